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

    public void ShowSplashInfo(Vector3 _position, int _amount, Color _color, Sprite? _icon) => GetFreeSplash()?.ShowSplashInfo(_position, _amount, _color, _icon);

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
