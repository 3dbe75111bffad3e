/*
 * Checks how FogSetup.AddTo turns a dungeon's bounds and the fog settings into a manager with a
 * map size, a grid resolution and a plane, and how those settings load from the data directory.
 * The parent sits away from the origin or the area is off-centre where placement matters, so a
 * mix-up of local and world positions shows. FogWorld provides the scene and verifies on disposal
 * that the manager is gone.
 */
using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.Content;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;

namespace Delvehold.Game.Tests.Fog;

public sealed class FogSetupTests : IDisposable
{
    private readonly FogWorld fog = new();

    public void Dispose() => fog.Dispose();

    /// <summary>
    /// Each side grows by the margin at both ends and is rounded up to an even number: 34 + 2 × 4 =
    /// 42, and 33 becomes 34. The wider side times four cells per unit gives the resolution, so 42
    /// gives 168. For 128 units that would be 512, which the maximum cuts to 256.
    /// </summary>
    [Theory]
    [InlineData(34f, 30f, 4, 42, 38, 168)]
    [InlineData(33f, 9f, 0, 34, 10, 136)]
    [InlineData(120f, 40f, 4, 128, 48, 256)]
    public void TheFogCoversTheAreaAndItsMarginInEvenUnitsWithWholeGroupsOfCells(float sizeX, float sizeZ, int margin, int width, int height, int resolution)
    {
        var settings = new FogSettings { Margin = margin, CellsPerUnit = 4, MaxResolution = 256 };
        var parent = fog.Scene.CreateObject("Dungeon");
        parent.Transform.Position = new Vector3(100f, 0f, 50f);
        var area = Bounds.FromMinMax(new Vector3(-3f, 0f, 2f), new Vector3(-3f + sizeX, 3f, 2f + sizeZ));

        var manager = FogSetup.AddTo(parent.Transform, area, settings, new Vector3(0f, 11f, -9.5f));

        Assert.Equal((width, height, resolution), (manager.m_MapWidth, manager.m_MapHeight, manager.m_Resolution));
        Assert.Equal(0, manager.m_Resolution % 8);
        Assert.Equal(new Vector3(100f - 3f + sizeX / 2f, 0f, 50f + 2f + sizeZ / 2f), manager.Transform.Position);
        // The plane mesh is ten units wide at scale 1, hence the division by ten.
        Assert.Equal(new Vector3(width / 10f, 1f, height / 10f), manager.m_FogPlane!.LocalScale);
    }

    [Fact]
    public void ThePlaneHangsOverTheFloorShiftedTowardTheCameraAndCoversWhatTheFogShows()
    {
        var settings = new FogSettings { PlaneHeight = 2.2f, FogColor = Color.FromHex("#0B0E15") };
        var parent = fog.Scene.CreateObject("Dungeon");
        var manager = FogSetup.AddTo(parent.Transform, Bounds.FromMinMax(Vector3.Zero, new Vector3(20f, 3f, 20f)), settings, new Vector3(0f, 11f, -9.5f));
        fog.Step();

        var plane = manager.m_FogPlane!;
        // The shift keeps the plane on the camera's line of sight to the floor: 2.2 / 11 is a
        // fifth of the camera's height, so it moves a fifth of -9.5, which is -1.9.
        Assert.Equal(new Vector3(0f, 2.2f, -9.5f * 2.2f / 11f), plane.LocalPosition);
        var material = plane.GameObject.GetComponent<MeshRenderer>()!.Material!;
        Assert.True(material.RevealMask && material.Transparent && !material.Lit);
        Assert.True(material.RenderQueue > Material.TransparentQueue, "drawn after the other transparent things");
        Assert.Equal(settings.FogColor, material.Color);
        Assert.Same(manager.FinalTexture, material.MainTexture);
    }

    [Fact]
    public void TheShippedFogDataLoads()
    {
        var settings = FogSettings.Load(GameContent.DefaultDataDirectory);

        Assert.True(settings.HeroVisionRange > 0f && settings.MercenaryVisionRange > 0f);
        Assert.NotNull(settings.Shaders.m_FogOfWarComputeShader);
    }

    [Fact]
    public void ABadFogValueIsRefusedNamingItsFileAndField()
    {
        var directory = Directory.CreateTempSubdirectory("delvehold-fog-").FullName;
        try
        {
            var text = File.ReadAllText(Path.Combine(GameContent.DefaultDataDirectory, FogSettings.FileName));
            // Only this one value differs from the shipped file, so the error can have no other
            // cause. If the pattern stopped matching, the copy would load and the Throws below
            // would fail.
            File.WriteAllText(Path.Combine(directory, FogSettings.FileName), System.Text.RegularExpressions.Regex.Replace(text, "\"blurIterations\":\\s*\\d+", "\"blurIterations\": -3"));

            var error = Assert.Throws<DataException>(() => FogSettings.Load(directory));

            Assert.Equal((FogSettings.FileName, "blurIterations"), (error.File, error.Field));
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }
}
