/*
 * Shows a booster's countdown by listening to the BoosterManager handed over in Construct. The
 * start event sets the icon and opens the container, each tick rewrites the time and the bar, and
 * the stop event closes it. Construct must run before the component is enabled, since OnEnable is
 * where the events are attached.
 */
using System.Globalization;
using CodeBase.BoosterCode;
using Delvehold.Engine.Core;
using Delvehold.Engine.UI;

namespace CodeBase.UserInterface;

/// <summary>The running booster's countdown: its icon, the time left and a draining bar.</summary>
public sealed class TimerViewer : Component
{
    public Image? boosterIcon;
    public GameObject? timerContainer;
    public Text? timerText;
    public Slider? filler;
    public float interactionTime = 0.5f;

    private BoosterManager? boosterManager;
    /// <summary>
    /// Kept after the booster stops, so it names the last one announced.
    /// </summary>
    private BoosterUnit? currentBooster;

    public BoosterUnit? CurrentBooster => currentBooster;

    public bool IsShown => timerContainer?.ActiveSelf ?? false;

    public void Construct(BoosterManager _boosterManager) => boosterManager = _boosterManager;

    /// <summary>Minutes and seconds, "m:ss", down to "0:00"; a long booster counts its minutes on past an hour.</summary>
    public static string FormatTime(int seconds)
    {
        // Negative input reads "0:00"; 75 gives "1:15" and 3725 gives "62:05".
        var left = Math.Max(0, seconds);
        return string.Create(CultureInfo.InvariantCulture, $"{left / 60}:{left % 60:00}");
    }

    protected override void OnEnable()
    {
        // Starts hidden until a start or a tick arrives.
        timerContainer?.SetActive(false);
        if (boosterManager != null)
        {
            boosterManager.StartBoosterAction += StartBooster;
            boosterManager.TimerAction += Tick;
            boosterManager.StopBoosterAction += StopBooster;
        }
    }

    protected override void OnDisable()
    {
        if (boosterManager != null)
        {
            boosterManager.StartBoosterAction -= StartBooster;
            boosterManager.TimerAction -= Tick;
            boosterManager.StopBoosterAction -= StopBooster;
        }
    }

    protected override void OnDestroy() => filler?.KillTweens();

    private void StartBooster(BoosterUnit _boosterUnit)
    {
        currentBooster = _boosterUnit;
        timerContainer?.SetActive(true);
        if (boosterIcon != null)
        {
            boosterIcon.Sprite = _boosterUnit.BoosterIcon;
        }
    }

    private void Tick(int _timer, int _delay)
    {
        if (timerText != null)
        {
            timerText.Value = FormatTime(_timer);
        }
        if (filler != null)
        {
            // The previous slide is dropped so two tweens never pull the bar at once.
            filler.KillTweens();
            // The cast keeps the fraction: 15 of 60 seconds gives 0.25. A zero or negative total
            // empties the bar instead of dividing.
            filler.TweenValue(_delay <= 0 ? 0f : (float)_timer / _delay, interactionTime);
        }
        // A viewer enabled halfway through a countdown reappears on the next tick, without a new
        // start event.
        timerContainer?.SetActive(true);
    }

    private void StopBooster(BoosterUnit _boosterUnit) => timerContainer?.SetActive(false);
}
