using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Tweening;

namespace CodeBase.World;

/// <summary>The chest's lid on its hinge; the opening clip's event swings it up.</summary>
public sealed class ChestLid : Component
{
    public Transform? lid;
    public float openAngle = -110f;
    public float openTime = 0.35f;

    /// <summary>Animation event of the chest's opening clip.</summary>
    public void OpenLid() => lid?.TweenLocalRotate(new Vector3(openAngle, 0f, 0f), openTime).SetEase(Ease.OutBack);

    protected override void OnDestroy() => lid?.KillTweens();
}
