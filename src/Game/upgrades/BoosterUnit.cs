using CodeBase.CommonCode;
using CodeBase.PlayerCode;
using Delvehold.Engine.Curves;
using Delvehold.Engine.UI;

namespace CodeBase.BoosterCode;

/// <summary>
/// One booster of the catalogue: its class and kind, strength, duration and price. Price and (for the
/// kinds whose strength is an amount rather than a share) strength grow with the player's level by the
/// catalogue's factors, so a booster stays a choice however deep the player goes.
/// </summary>
public sealed class BoosterUnit
{
    private ResourceUnit baseCost = new(ResourceType.Coin, 0);
    private ResourceUnit cost = new(ResourceType.Coin, 0);
    private int costLevel = -1;

    public BoosterClass GetBoosterClass { get; set; }

    public BoosterType GetBoosterType { get; set; }

    public Sprite? BoosterIcon { get; set; }

    /// <summary>Seconds the booster works.</summary>
    public int GetWorkingTime { get; set; } = 60;

    /// <summary>The player's level, which price and strength follow; none keeps them at their first-level values.</summary>
    public Func<int>? LevelSource { get; set; }

    /// <summary>What the first-level price is multiplied by at a level; none keeps it.</summary>
    public AnimationCurve? PriceFactor { get; set; }

    /// <summary>What the first-level strength is multiplied by at a level; none keeps it.</summary>
    public AnimationCurve? StrengthFactor { get; set; }

    /// <summary>Strength at the player's level; per minute for regeneration, percent for speed, points for power. Set as the first level's.</summary>
    public float GetBoosterIndex
    {
        get => IndexAt(Level);
        set => BaseIndex = value;
    }

    public float BaseIndex { get; private set; }

    /// <summary>Price at the player's level; set as the first level's.</summary>
    public ResourceUnit GetBoosterCost
    {
        get => CostAt(Level);
        set
        {
            baseCost = value;
            costLevel = -1;
        }
    }

    public string BoosterName { get; set; } = "";

    public string BoosterDescription { get; set; } = "";

    private int Level => LevelSource?.Invoke() ?? 1;

    /// <summary>The strength at a level: whole points, never below the first level's.</summary>
    public float IndexAt(int level) => StrengthFactor == null ? BaseIndex : MathF.Floor(BaseIndex * MathF.Max(1f, StrengthFactor.Evaluate(level)));

    /// <summary>The price at a level: whole units, never below the first level's. The last one asked for is kept, as the shop asks every frame.</summary>
    public ResourceUnit CostAt(int level)
    {
        if (PriceFactor == null)
        {
            return baseCost;
        }
        if (level != costLevel || cost.GetResourceType != baseCost.GetResourceType)
        {
            var count = (int)MathF.Max(baseCost.ResourceCount, MathF.Floor(baseCost.ResourceCount * PriceFactor.Evaluate(level)));
            cost = new ResourceUnit(baseCost.GetResourceType, count);
            costLevel = level;
        }
        return cost;
    }
}
