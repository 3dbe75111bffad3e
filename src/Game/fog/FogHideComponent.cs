using Delvehold.Engine.Core;
using Delvehold.Engine.Rendering;

/// <summary>
/// Hides listed renderers and objects while its own object stands in fog, testing every 0.1 s. List parts
/// of the object (its model, its bars), never the object itself: a deactivated object stops its timers.
/// </summary>
public sealed class FogHideComponent : Component
{
    public const float CheckInterval = 0.1f;

    public MeshRenderer[] m_RenderersToHide = [];
    public GameObject[] m_ObjectsToHide = [];

    /// <summary>Whether the latest test found the object in fog.</summary>
    public bool IsHidden { get; private set; }

    /// <summary>Adds a hide component that hides every renderer on and under <paramref name="root"/> and the given objects.</summary>
    public static FogHideComponent AddTo(GameObject root, params GameObject[] objectsToHide)
    {
        var hide = root.AddComponent<FogHideComponent>();
        hide.m_RenderersToHide = root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToArray();
        hide.m_ObjectsToHide = objectsToHide;
        return hide;
    }

    protected override void Start() => InvokeRepeating("CheckIfInFog", CheckIfInFog, CheckInterval, CheckInterval);

    public void CheckIfInFog()
    {
        var manager = FogOfWarManager.INSTANCE;
        if (manager == null)
        {
            return;
        }
        var inFog = manager.IsPositionInFog(Transform.Position);
        IsHidden = inFog;
        foreach (var renderer in m_RenderersToHide)
        {
            if (renderer != null && !renderer.IsDestroyed)
            {
                renderer.Enabled = !inFog;
            }
        }
        foreach (var obj in m_ObjectsToHide)
        {
            if (obj != null && !obj.IsDestroyed)
            {
                obj.SetActive(!inFog);
            }
        }
    }
}
