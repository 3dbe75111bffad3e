using System.Collections;
using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.PlayerCode;
using CodeBase.ResourceCode;
using Delvehold.Engine.Core;
using Delvehold.Engine.Physics;
using Delvehold.Engine.Tweening;
using Delvehold.Engine.UI;

namespace CodeBase.PlayerBaseCode;

/// <summary>
/// What the payment zone and the cylinder zone share: a floor pad that reacts to the hero only, grows
/// and fills its border ring for a second before it starts taking, and returns to rest when the hero
/// leaves. Subclasses say what is taken in <see cref="Process"/>.
/// </summary>
public abstract class ResourceZone : Component, ITriggerListener
{
    public ResourcesStorage? resourcesStorage;
    public PlayerStorage? playerStorage;
    public float periodTime = 0.2f;
    public Vector3 activeSize = new(1.2f, 1.2f, 1.2f);
    public float activeTextSize = 1.2f;
    public float activeTextTime = 0.1f;
    public float activeBorderTime = 1f;
    public GameObject? zoneUI;
    public Text? priceText;
    public Image? coinIcon;
    public Collider? zoneCollider;
    public ZoneBorder? border;

    protected bool inProcess;
    protected RoutineHandle processCoroutine;
    protected ResourcesPool? resourcesPool;
    protected PlayerController? playerController;

    private WaitForSeconds? borderWait;

    /// <summary>The hero is inside and the zone is working.</summary>
    public bool InProcess => inProcess;

    public bool IsWorking => processCoroutine.IsRunning;

    public void OnTriggerEnter(Collider other)
    {
        if (other.Tag == Tags.Player && !inProcess)
        {
            if (processCoroutine.IsRunning)
            {
                StopRoutine(processCoroutine);
            }
            inProcess = true;
            processCoroutine = StartRoutine(Process());
        }
    }

    public void OnTriggerStay(Collider other) => OnTriggerEnter(other);

    public void OnTriggerExit(Collider other)
    {
        if (other.Tag == Tags.Player)
        {
            inProcess = false;
        }
    }

    /// <summary>The work done while the hero stands in the zone, after the charge (see <see cref="Charge"/>).</summary>
    protected abstract IEnumerator Process();

    /// <summary>Grows the zone, fills the border and waits for it; yield it first in <see cref="Process"/>.</summary>
    protected WaitForSeconds Charge()
    {
        Transform.TweenScale(activeSize, periodTime);
        border?.KillTweens();
        border?.TweenFill(1f, activeBorderTime);
        borderWait ??= new WaitForSeconds(activeBorderTime);
        borderWait.Seconds = activeBorderTime;
        return borderWait;
    }

    /// <summary>Empties the border and shrinks the zone back; the routine is over.</summary>
    protected void Rest()
    {
        if (border != null)
        {
            border.KillTweens();
            border.FillAmount = 0f;
        }
        Transform.TweenScale(1f, periodTime);
        processCoroutine = default;
    }

    /// <summary>A short swell of the price text, so each step is seen.</summary>
    protected void PulseText()
    {
        if (priceText == null)
        {
            return;
        }
        var text = priceText.Transform;
        text.KillTweens();
        text.LocalScale = Vector3.One;
        text.TweenScale(activeTextSize, activeTextTime).SetLoops(2, LoopType.Yoyo);
    }

    protected void ShowIcon(ResourceType type)
    {
        if (coinIcon != null && resourcesStorage?.GetResourceSprite(type) is { } sprite)
        {
            coinIcon.Sprite = sprite;
        }
    }

    protected void SetActive(bool on)
    {
        if (zoneCollider != null)
        {
            zoneCollider.Enabled = on;
        }
        zoneUI?.SetActive(on);
    }

    /// <summary>The point paid pieces leave from: the hero's chest.</summary>
    protected Vector3 HeroPoint => playerController != null ? playerController.ShotTarget.Position : Transform.Position;

    protected override void OnDisable()
    {
        // Hidden by its room while working: nothing may be left half-grown for the next time it shows.
        inProcess = false;
        processCoroutine = default;
        if (border != null)
        {
            border.KillTweens();
            border.FillAmount = 0f;
        }
        Transform.KillTweens();
        Transform.LocalScale = Vector3.One;
    }

    protected override void OnDestroy()
    {
        Transform.KillTweens();
        priceText?.Transform.KillTweens();
        border?.KillTweens();
    }
}
