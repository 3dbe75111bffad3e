using CodeBase.CommonCode;
using CodeBase.PlayerCode;
using Delvehold.Engine.Curves;
using Delvehold.Engine.UI;

namespace CodeBase.Technologies;

/// <summary>
/// One technology of the catalogue: its name and icons, the highest level on sale, and what each level
/// costs. Every tenth level is paid in crystals, every other one in coins.
/// </summary>
public sealed class TechnologyUnit
{
    public const int DefaultMaximumLevel = 100;

    /// <summary>Every level that is a multiple of this is paid in crystals.</summary>
    public const int CrystalLevelStep = 10;

    public TechnologyUnit(TechnologyType type, AnimationCurve coinCostCurve, AnimationCurve crystalCostCurve)
    {
        GetTechnologyType = type;
        skillCoinCostCurve = coinCostCurve;
        skillCrystalCostCurve = crystalCostCurve;
    }

    public TechnologyType GetTechnologyType { get; }

    /// <summary>Icons by level band; the weapon has one per weapon tier.</summary>
    public List<Sprite> TechnologyIcons { get; } = new();

    public int MaximumTechnologyLevel { get; set; } = DefaultMaximumLevel;

    public AnimationCurve skillCoinCostCurve { get; }

    public AnimationCurve skillCrystalCostCurve { get; }

    public string TechnologyName { get; set; } = "";

    public string TechnologyDescription { get; set; } = "";

    public int GetSkillCoinCost(int level) => GameStorage.RoundUpToFive(skillCoinCostCurve.Evaluate(level));

    public int GetSkillCrystalCost(int level) => GameStorage.RoundUpToFive(skillCrystalCostCurve.Evaluate(level));

    /// <summary>What the level after <paramref name="currentLevel"/> costs: crystals for every tenth level, coins otherwise.</summary>
    public ResourceUnit GetNextLevelCost(int currentLevel)
    {
        var next = currentLevel + 1;
        return next % CrystalLevelStep == 0
            ? new ResourceUnit(ResourceType.Crystal, GetSkillCrystalCost(next))
            : new ResourceUnit(ResourceType.Coin, GetSkillCoinCost(next));
    }

    public bool IsMaximal(int level) => level >= MaximumTechnologyLevel;

    /// <summary>The icon at a band, or the last one when there are fewer; none when the unit has no icons.</summary>
    public Sprite? GetIcon(int band)
    {
        if (TechnologyIcons.Count == 0)
        {
            return null;
        }
        return TechnologyIcons[Math.Clamp(band, 0, TechnologyIcons.Count - 1)];
    }
}
