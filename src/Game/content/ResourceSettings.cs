/*
 * Reads how resource pieces are pooled and moved into one settings object. Load collects one Piece
 * per resource type, refusing repeats, then uses For to prove that coin, crystal and cylinder are
 * all present. GameContent's constructor calls For for the same three types to build the piece
 * templates.
 */
using CodeBase.CommonCode;
using Delvehold.Engine.Curves;

namespace CodeBase.Content;

/// <summary>The resource pieces' tuning from their data file: how the pool splits amounts and how each kind of piece moves.</summary>
public sealed class ResourceSettings
{
    public const string FileName = "resources.json";

    public int StartPoolCount { get; init; } = 20;

    /// <summary>
    /// Load accepts 1 to 100, so unlike StartPoolCount it cannot be zero.
    /// </summary>
    public int MaximumCoinCount { get; init; } = 5;

    public float SplashDelay { get; init; } = 0.05f;

    public IReadOnlyList<Piece> Pieces { get; init; } = Array.Empty<Piece>();

    /// <summary>
    /// A linear search that throws when the type has no entry, so the result is never null.
    /// </summary>
    public Piece For(ResourceType type)
    {
        for (var i = 0; i < Pieces.Count; i++)
        {
            if (Pieces[i].Type == type)
            {
                return Pieces[i];
            }
        }
        throw new DataException(FileName, "resources", $"has no entry for {type}");
    }

    public static ResourceSettings Load(string dataDirectory)
    {
        var data = DataReader.Load(dataDirectory, FileName);
        var pieces = new List<Piece>();
        foreach (var entry in data.Objects("resources", minCount: 1))
        {
            var type = entry.Enum<ResourceType>("type");
            // Without this check a repeated type would load, but For would return only the earlier
            // entry and the later values would have no effect.
            foreach (var earlier in pieces)
            {
                if (earlier.Type == type)
                {
                    throw entry.Fail("type", $"is {type} a second time; each resource has one entry");
                }
            }
            pieces.Add(new Piece
            {
                Type = type,
                MoveSpeed = entry.Float("moveSpeed", 0.5f, 100f),
                TimeInteraction = entry.Float("timeInteraction", 0.05f, 10f),
                YMultiplier = entry.Float("yMultiplier", 0f, 50f),
                MoveCurve = GameStorage.Curve(entry, "resourceMoveCurve"),
            });
        }
        var settings = new ResourceSettings
        {
            StartPoolCount = data.Int("startPoolCount", 0, 1000),
            MaximumCoinCount = data.Int("maximumCoinCount", 1, 100),
            SplashDelay = data.Float("splashDelay", 0f, 5f),
            Pieces = pieces,
        };
        // Turns a missing entry into a load error. A further resource type needs adding here to
        // get the same guarantee.
        foreach (var type in new[] { ResourceType.Coin, ResourceType.Crystal, ResourceType.Cylinder })
        {
            settings.For(type);
        }
        return settings;
    }

    /// <summary>How one kind of piece moves.</summary>
    public sealed class Piece
    {
        public ResourceType Type { get; init; }

        /// <summary>
        /// This default and those below hold only for a Piece created elsewhere; Load sets each of
        /// them from the entry.
        /// </summary>
        public float MoveSpeed { get; init; } = 10f;

        public float TimeInteraction { get; init; } = 0.5f;

        public float YMultiplier { get; init; } = 4f;

        public AnimationCurve MoveCurve { get; init; } = AnimationCurve.Constant(0f);
    }
}
