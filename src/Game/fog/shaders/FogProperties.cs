/*
 * Resolves each parameter name to an id once, at class initialisation, so kernels can look up
 * their bindings by field. One id can stand for different kinds of resource: Result is a texture
 * for the blend but a uint buffer for the fog check.
 */
using Delvehold.Engine.Compute;

/// <summary>The property ids the fog's programs and their passes share.</summary>
public static class FogProperties
{
    public static readonly int Result = ComputeProgram.PropertyId("Result");
    public static readonly int Input = ComputeProgram.PropertyId("Input");
    public static readonly int CollisionMask = ComputeProgram.PropertyId("CollisionMask");
    public static readonly int VisionPoints = ComputeProgram.PropertyId("VisionPoints");
    public static readonly int VisionPointCount = ComputeProgram.PropertyId("VisionPointCount");
    public static readonly int CellSize = ComputeProgram.PropertyId("CellSize");
    public static readonly int WorldPosition = ComputeProgram.PropertyId("WorldPosition");
    public static readonly int Size = ComputeProgram.PropertyId("Size");
    /// <summary>
    /// The upscale kernel reads this and ResolutionY as the coarse grid's cell counts; its output
    /// size comes from the Result texture.
    /// </summary>
    public static readonly int ResolutionX = ComputeProgram.PropertyId("ResolutionX");
    public static readonly int ResolutionY = ComputeProgram.PropertyId("ResolutionY");
    /// <summary>
    /// The blend uses this as its largest change per texel, with negative values raised to 0.
    /// </summary>
    public static readonly int DeltaTime = ComputeProgram.PropertyId("DeltaTime");
    public static readonly int DissapearVision = ComputeProgram.PropertyId("DissapearVision");
    /// <summary>Optional word the blend sets to 1 when it moved any texel.</summary>
    public static readonly int Changed = ComputeProgram.PropertyId("Changed");
    public static readonly int TexPosition = ComputeProgram.PropertyId("TexPosition");
}
