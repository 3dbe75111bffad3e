using CodeBase.CommonCode;
using CodeBase.PlayerCode;
using Delvehold.Engine.UI;

namespace CodeBase.BoosterCode;

/// <summary>The booster catalogue: a normal and a premium booster of each kind, read from its data file.</summary>
public sealed class BoosterStorage
{
    public const string FileName = "boosters.json";

    private readonly List<BoosterUnit> boosters;

    public BoosterStorage(IEnumerable<BoosterUnit> boosters) => this.boosters = new List<BoosterUnit>(boosters);

    public IReadOnlyList<BoosterUnit> Boosters => boosters;

    /// <summary>The first booster of that class and kind, or none.</summary>
    public BoosterUnit? GetBooster(BoosterClass boosterClass, BoosterType boosterType)
    {
        for (var i = 0; i < boosters.Count; i++)
        {
            if (boosters[i].GetBoosterClass == boosterClass && boosters[i].GetBoosterType == boosterType)
            {
                return boosters[i];
            }
        }
        return null;
    }

    /// <summary>
    /// Reads the catalogue; every pair of class and kind must appear exactly once, and icons are named
    /// and looked up by <paramref name="icons"/> (an unknown name fails naming the field). Prices follow the
    /// file's <c>coinPriceFactor</c> or <c>crystalPriceFactor</c> by <paramref name="level"/>, the strength of regeneration and power its
    /// <c>strengthFactor</c> (a speed booster's share stays as it is).
    /// </summary>
    public static BoosterStorage Load(DataReader data, Func<string, Sprite?> icons, Func<int>? level = null)
    {
        // Without a factor a catalogue keeps its first-level prices and strengths at every level.
        var coinPriceFactor = data.Has("coinPriceFactor") ? GameStorage.Curve(data, "coinPriceFactor") : null;
        var crystalPriceFactor = data.Has("crystalPriceFactor") ? GameStorage.Curve(data, "crystalPriceFactor") : null;
        var strengthFactor = data.Has("strengthFactor") ? GameStorage.Curve(data, "strengthFactor") : null;
        var units = new List<BoosterUnit>();
        foreach (var entry in data.Objects("boosters", minCount: 1))
        {
            var unit = new BoosterUnit
            {
                GetBoosterClass = entry.Enum<BoosterClass>("class"),
                GetBoosterType = entry.Enum<BoosterType>("type"),
                GetWorkingTime = entry.Int("workingTime", 1, 3600),
                GetBoosterIndex = entry.Float("index", 0f, 1000f),
                BoosterName = entry.String("name"),
                BoosterDescription = entry.String("description", ""),
            };
            unit.LevelSource = level;
            unit.StrengthFactor = unit.GetBoosterType == BoosterType.MoveSpeed ? null : strengthFactor;
            var cost = entry.Object("cost");
            unit.GetBoosterCost = new ResourceUnit(cost.Enum<ResourceType>("resource"), cost.Int("count", 0, 1_000_000));
            unit.PriceFactor = unit.GetBoosterCost.GetResourceType == ResourceType.Crystal ? crystalPriceFactor : coinPriceFactor;
            var iconName = entry.String("icon");
            unit.BoosterIcon = icons(iconName) ?? throw entry.Fail("icon", $"names no known icon: \"{iconName}\"");
            foreach (var other in units)
            {
                if (other.GetBoosterClass == unit.GetBoosterClass && other.GetBoosterType == unit.GetBoosterType)
                {
                    throw entry.Fail("type", $"{unit.GetBoosterClass} {unit.GetBoosterType} is listed twice");
                }
            }
            units.Add(unit);
        }
        var storage = new BoosterStorage(units);
        foreach (var type in Enum.GetValues<BoosterType>())
        {
            foreach (var boosterClass in Enum.GetValues<BoosterClass>())
            {
                if (type != BoosterType.None && boosterClass != BoosterClass.None && storage.GetBooster(boosterClass, type) == null)
                {
                    throw data.Fail("boosters", $"has no {boosterClass} {type} booster");
                }
            }
        }
        return storage;
    }
}
