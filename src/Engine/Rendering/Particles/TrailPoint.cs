using System.Numerics;

namespace Delvehold.Engine.Rendering.Particles;

/// <summary>A point a trail passed through, in world space, and the game time it was recorded.</summary>
public readonly record struct TrailPoint(Vector3 Position, double Time);
