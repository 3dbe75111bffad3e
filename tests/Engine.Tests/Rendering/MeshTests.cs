/*
 * Checks the mesh's own rules: which way a triangle faces, what SetData refuses, and how bounds
 * and version follow edits. SetData validates its arrays and works out normals when none are
 * given, while edits made straight to Positions count once MarkChanged is called. The last test
 * covers Bounds.Transform.
 */
using System.Numerics;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;

namespace Delvehold.Engine.Tests.Rendering;

public class MeshTests
{
    [Fact]
    public void ATriangleClockwiseSeenFromAboveFacesUp()
    {
        // Seen from above with +x to the right and +z up the screen, (0,0,0) -> (0,0,1) -> (1,0,0) runs clockwise.
        var mesh = new Mesh();
        mesh.SetData(new[] { Vector3.Zero, Vector3.UnitZ, Vector3.UnitX }, new[] { 0, 1, 2 });

        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
    }

    /// <summary>
    /// One row has an incomplete triangle, one an index just past the last vertex (0 to 2 are
    /// valid), and one a negative index.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, "whole number of triangles")]
    [InlineData(new[] { 0, 1, 3 }, "outside the 3 vertices")]
    [InlineData(new[] { 0, -1, 2 }, "outside the 3 vertices")]
    public void BadIndicesAreRefusedWithAReason(int[] indices, string reason)
    {
        var mesh = new Mesh("broken");

        var error = Assert.Throws<ArgumentException>(() => mesh.SetData(new[] { Vector3.Zero, Vector3.UnitZ, Vector3.UnitX }, indices));

        Assert.Contains("broken", error.Message);
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void ArraysOfTheWrongLengthAreRefused()
    {
        var mesh = new Mesh();

        // Three vertices need three entries: two UVs are too few, and four colours below are too
        // many.
        Assert.Throws<ArgumentException>(() => mesh.SetData(new[] { Vector3.Zero, Vector3.UnitZ, Vector3.UnitX }, new[] { 0, 1, 2 }, uvs: new Vector2[2]));
        Assert.Throws<ArgumentException>(() => mesh.SetData(new[] { Vector3.Zero, Vector3.UnitZ, Vector3.UnitX }, new[] { 0, 1, 2 }, colors: new Color[4]));
    }

    [Fact]
    public void EditingInPlaceAndMarkingItUpdatesBoundsAndVersion()
    {
        var mesh = Primitives.Box(1f);
        var before = mesh.Version;

        mesh.Positions[0] = new Vector3(0f, 5f, 0f);
        // A write into the array goes unnoticed by the mesh, so this call is what refreshes the
        // bounds and moves the version.
        mesh.MarkChanged();

        Assert.True(mesh.Version > before);
        Assert.Equal(5f, mesh.Bounds.Max.Y);
    }

    [Fact]
    public void RotatedBoundsGrowToHoldTheTurnedBox()
    {
        var bounds = new Bounds(Vector3.Zero, new Vector3(1f, 1f, 1f));

        var turned = bounds.Transform(Matrix4x4.CreateRotationY(MathF.PI / 4f) * Matrix4x4.CreateTranslation(3f, 0f, 0f));

        Assert.Equal(new Vector3(3f, 0f, 0f), turned.Center);
        // At 45 degrees the half size in X becomes cos 45 + sin 45 = 1.414, while Y, the turning
        // axis, keeps its 1.
        Assert.Equal(MathF.Sqrt(2f), turned.Extents.X, 4);
        Assert.Equal(1f, turned.Extents.Y, 4);
    }
}
