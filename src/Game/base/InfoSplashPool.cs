using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.UI;

namespace CodeBase.World;

/// <summary>
/// The scene's floating numbers and texts: a stock of splashes made up front, one taken for each request
/// of its three events, and one more made only when every splash is showing. Registered per scene by the
/// scene installer.
/// </summary>
public sealed class InfoSplashPool : Component
{
    public Transform? poolContainer;
    public Template? infoSplashPrefab;
    public int poolSize = 15;

    /// <summary>Gains of one kind (icon and colour) this many seconds apart join into one number.</summary>
    public float joinTime = 0.4f;

    /// <summary>Amounts shown this recently near a new one push it aside a step, so they do not cover each other.</summary>
    public float stackTime = 0.8f;

    /// <summary>
    /// World units between stacked amounts (along the world's right, away from the hero they stand beside;
    /// sideways because every splash rises at the same speed, so one above would meet the one before), and
    /// how near counts as near.
    /// </summary>
    public float stackStep = 1.3f;

    public float stackReach = 3f;

    /// <summary>Steps an amount moves aside at most before it starts again at the first place.</summary>
    public int stackSteps = 3;

    private readonly List<InfoSplashObject> infoSplashObjects = new();

    /// <summary>Show an amount for the long time: position, amount, colour, icon (or none).</summary>
    public event Action<Vector3, int, Color, Sprite?>? ShowInfoSplashAction;

    /// <summary>Show a hit or a heal for the short time: position, amount (negative heals), colour.</summary>
    public event Action<Vector3, int, Color>? ShowDamageSplashAction;

    /// <summary>Show a text for the long time: position, text, colour, icon (or none).</summary>
    public event Action<Vector3, string, Color, Sprite?>? ShowStringInfoSplashAction;

    public IReadOnlyList<InfoSplashObject> InfoSplashObjects => infoSplashObjects;

    public bool HasInfoSplashListeners => ShowInfoSplashAction != null;

    public bool HasDamageSplashListeners => ShowDamageSplashAction != null;

    public bool HasStringSplashListeners => ShowStringInfoSplashAction != null;

    public void RaiseShowInfoSplash(Vector3 position, int amount, Color color, Sprite? icon) => ShowInfoSplashAction?.Invoke(position, amount, color, icon);

    public void RaiseShowDamageSplash(Vector3 position, int amount, Color color) => ShowDamageSplashAction?.Invoke(position, amount, color);

    public void RaiseShowStringInfoSplash(Vector3 position, string text, Color color, Sprite? icon) =>
        ShowStringInfoSplashAction?.Invoke(position, text, color, icon);

    public void ShowSplashInfo(Vector3 _position, int _amount, Color _color, Sprite? _icon)
    {
        var now = Time.Time;
        InfoSplashObject? joinable = null;
        var near = 0;
        for (var i = 0; i < infoSplashObjects.Count; i++)
        {
            var shown = infoSplashObjects[i];
            if (!shown.IsBusy || !shown.ShowsAmount)
            {
                continue;
            }
            var age = now - shown.ShownAt;
            if (_amount > 0 && shown.Amount > 0 && age <= joinTime && shown.Icon == _icon && shown.TextColor == _color
                && (joinable == null || shown.ShownAt > joinable.ShownAt))
            {
                joinable = shown;
            }
            if (age <= stackTime && HorizontalDistance(shown.Transform.Position, _position) <= stackReach)
            {
                near++;
            }
        }
        if (joinable != null)
        {
            joinable.Join(_amount);
            return;
        }
        var aside = stackStep * (near % Math.Max(1, stackSteps + 1));
        GetFreeSplash()?.ShowSplashInfo(_position + new Vector3(aside, 0f, 0f), _amount, _color, _icon);
    }

    public void ShowSplashInfo(Vector3 _position, int _amount, Color _color) => GetFreeSplash()?.ShowSplashInfo(_position, _amount, _color);

    public void ShowSplashInfo(Vector3 _position, string _text, Color _color, Sprite? _icon) => GetFreeSplash()?.ShowSplashInfo(_position, _text, _color, _icon);

    protected override void Awake()
    {
        for (var i = 0; i < poolSize; i++)
        {
            CreateSplash();
        }
    }

    protected override void OnEnable()
    {
        ShowInfoSplashAction += ShowSplashInfo;
        ShowDamageSplashAction += ShowSplashInfo;
        ShowStringInfoSplashAction += ShowSplashInfo;
    }

    protected override void OnDisable()
    {
        ShowInfoSplashAction -= ShowSplashInfo;
        ShowDamageSplashAction -= ShowSplashInfo;
        ShowStringInfoSplashAction -= ShowSplashInfo;
    }

    private static float HorizontalDistance(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    private InfoSplashObject? GetFreeSplash()
    {
        for (var i = 0; i < infoSplashObjects.Count; i++)
        {
            if (!infoSplashObjects[i].IsBusy)
            {
                return infoSplashObjects[i];
            }
        }
        return CreateSplash();
    }

    private InfoSplashObject? CreateSplash()
    {
        if (infoSplashPrefab == null)
        {
            return null;
        }
        var created = infoSplashPrefab.Instantiate(poolContainer ?? Transform);
        var splash = created.GetComponent<InfoSplashObject>();
        if (splash == null)
        {
            Log.Error($"splash template '{infoSplashPrefab.Name}' has no InfoSplashObject");
            World.Destroy(created);
            return null;
        }
        infoSplashObjects.Add(splash);
        return splash;
    }
}
