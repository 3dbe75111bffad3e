namespace Delvehold.Engine.Curves;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes (value per unit of time)
/// the curve has just before the key (<see cref="InTangent"/>) and just after it (<see cref="OutTangent"/>).
/// </summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
