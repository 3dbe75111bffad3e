using CodeBase.CommonCode;
using Delvehold.Engine.Mathematics;

namespace CodeBase.Content;

/// <summary>The fog of war's tuning from its data file, and the fog's programs, shared by every dungeon.</summary>
public sealed class FogSettings
{
    public const string FileName = "fog.json";

    /// <summary>Fog cells per world unit across the grid.</summary>
    public int CellsPerUnit { get; init; } = 4;

    /// <summary>The most cells the grid may have along X.</summary>
    public int MaxResolution { get; init; } = 256;

    /// <summary>How far the fog reaches past the layout on each side.</summary>
    public int Margin { get; init; } = 4;

    public Color FogColor { get; init; } = Color.Black;

    /// <summary>How high over the floor the fog plane hangs.</summary>
    public float PlaneHeight { get; init; } = 2f;

    public float FogUpdateInterval { get; init; } = 0.02f;

    public float FogAppearSpeed { get; init; } = 3f;

    public bool VisionDissapear { get; init; }

    public int BlurIterations { get; init; } = 2;

    public float HeroVisionRange { get; init; } = 12f;

    public float MercenaryVisionRange { get; init; } = 8f;

    public ShaderReferencesObject Shaders { get; } = FogPrograms.CreateReferences();

    public static FogSettings Load(string dataDirectory)
    {
        var data = DataReader.Load(dataDirectory, FileName);
        return new FogSettings
        {
            CellsPerUnit = data.Int("cellsPerUnit", 1, 64),
            MaxResolution = data.Int("maxResolution", 8, 4096),
            Margin = data.Int("margin", 0, 100),
            FogColor = HeroSettings.ColorOf(data, "fogColor"),
            PlaneHeight = data.Float("planeHeight", 0f, 50f),
            FogUpdateInterval = data.Float("fogUpdateInterval", 0.001f, 10f),
            FogAppearSpeed = data.Float("fogAppearSpeed", 0f, 1000f),
            VisionDissapear = data.Bool("visionDissapear"),
            BlurIterations = data.Int("blurIterations", 0, 16),
            HeroVisionRange = data.Float("heroVisionRange", 0f, 1000f),
            MercenaryVisionRange = data.Float("mercenaryVisionRange", 0f, 1000f),
        };
    }
}
