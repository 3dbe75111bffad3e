using System.Numerics;

namespace Delvehold.Engine.Navigation;

/// <summary>The answer of a mesh query: the point found, how far it is from where the query began, and the border's normal.</summary>
public readonly record struct NavHit(Vector3 Position, Vector3 Normal, float Distance, bool Hit);
