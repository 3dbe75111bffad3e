using System.Numerics;

namespace Delvehold.Engine.Desktop.Graphics;

/// <summary>The light of one frame and the eye it is seen from, as every lit program takes them.</summary>
internal readonly record struct FrameLight(Vector3 Direction, Vector3 Color, Vector3 Ambient, Vector3 Eye);
