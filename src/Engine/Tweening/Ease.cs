namespace Delvehold.Engine.Tweening;

/// <summary>
/// The shape of a tween's progress over its duration. "In" starts slowly, "Out" ends slowly, "InOut" does
/// both; Back overshoots a little. <see cref="Easing.Evaluate"/> gives the values.
/// </summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
}
