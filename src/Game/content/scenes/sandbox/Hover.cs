using Delvehold.Engine.Core;
using Delvehold.Engine.Tweening;

namespace CodeBase.Content.Scenes.Sandbox;

/// <summary>Floats its object up and down for ever with an eased tween.</summary>
public sealed class Hover : Component
{
    public float Height { get; set; } = 0.3f;

    /// <summary>Seconds from the bottom to the top.</summary>
    public float Seconds { get; set; } = 1.2f;

    protected override void Start() =>
        Transform.TweenLocalMoveY(Transform.LocalPosition.Y + Height, Seconds)
            .SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.Yoyo);

    protected override void OnDestroy() => Transform.KillTweens();
}
