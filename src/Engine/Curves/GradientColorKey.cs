using Delvehold.Engine.Mathematics;

namespace Delvehold.Engine.Curves;

/// <summary>A colour of a <see cref="Gradient"/> at a time from 0 to 1.</summary>
public readonly record struct GradientColorKey(float Time, Color Color);
