/*
 * Checks technology pricing, weapon icon choice and catalogue loading. Pricing rules run on small
 * hand-made curves, where the expected number can be worked out by hand, while the shipped data
 * files are walked level by level for gain and price. Broken catalogues are built as JSON text by
 * two helpers and must fail with an error that names the file and the field.
 */
using CodeBase.CommonCode;
using CodeBase.Content.Templates;
using CodeBase.Technologies;
using CodeBase.UserInterface;
using Delvehold.Engine.Curves;

namespace Delvehold.Game.Tests.Upgrades;

public class TechnologyTests
{
    private static readonly string DataDirectory = Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>Coins cost ten per level, crystals one per level, so a price tells which curve it came from.</summary>
    private static TechnologyUnit Linear() => new(TechnologyType.Weapon,
        new AnimationCurve(new Keyframe(0f, 0f, 10f, 10f), new Keyframe(100f, 1000f, 10f, 10f)),
        new AnimationCurve(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(100f, 100f, 1f, 1f)));

    /// <summary>
    /// The argument is the level already owned, and the price is for the one after it. Owning 8
    /// buys level 9 for 9 × 10 = 90 coins; owning 9 buys level 10, read from the crystal curve as
    /// 10.
    /// </summary>
    [Theory]
    [InlineData(1, ResourceType.Coin, 20)]
    [InlineData(8, ResourceType.Coin, 90)]
    [InlineData(9, ResourceType.Crystal, 10)]
    [InlineData(10, ResourceType.Coin, 110)]
    [InlineData(19, ResourceType.Crystal, 20)]
    public void EveryTenthLevelIsPaidInCrystals(int currentLevel, ResourceType resource, int price)
    {
        var cost = Linear().GetNextLevelCost(currentLevel);
        Assert.Equal(resource, cost.GetResourceType);
        Assert.Equal(price, cost.ResourceCount);
    }

    /// <summary>
    /// The order of the two steps shows at 10.1: dropping the fraction first gives 10, which stays
    /// 10, whereas rounding up directly would give 15. 12.9 becomes 12, then 15.
    /// </summary>
    [Theory]
    [InlineData(12.9f, 15)]
    [InlineData(10.0f, 10)]
    [InlineData(10.1f, 10)]
    [InlineData(15f, 15)]
    [InlineData(0f, 0)]
    public void PricesDropTheFractionThenRoundUpToFive(float curveValue, int price)
    {
        // Constant curves make the levels passed below irrelevant to the price, so only the
        // rounding is tested.
        var unit = new TechnologyUnit(TechnologyType.HealthAmount, AnimationCurve.Constant(curveValue), AnimationCurve.Constant(curveValue));
        Assert.Equal(price, unit.GetSkillCoinCost(4));
        Assert.Equal(price, unit.GetSkillCrystalCost(10));
    }

    /// <summary>
    /// The index grows by one per ten levels and stops at 3, so level 99 still gets the last icon.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(9, 0)]
    [InlineData(10, 1)]
    [InlineData(25, 2)]
    [InlineData(35, 3)]
    [InlineData(99, 3)]
    public void WeaponIconFollowsTheWeaponTier(int level, int icon) => Assert.Equal(icon, SkillViewer.WeaponIconIndex(level));

    [Fact]
    public void ShippedCatalogueSellsEveryTechnologyWithAGainAtEveryLevelUpToItsCap()
    {
        var storage = TechnologyStorage.Load(DataReader.Load(DataDirectory, TechnologyStorage.FileName), UpgradeIcons.Find);
        var balance = GameStorage.Load(DataReader.Load(DataDirectory, GameStorage.FileName));
        // Four icons match the indexes 0 to 3 that the weapon icon lookup is tested to return.
        Assert.Equal(4, storage.GetTech(TechnologyType.Weapon)!.TechnologyIcons.Count);
        foreach (var type in new[] { TechnologyType.HealthAmount, TechnologyType.Weapon, TechnologyType.AttackDistance, TechnologyType.MercenaryLevel })
        {
            var unit = storage.GetTech(type)!;
            Assert.NotEmpty(unit.TechnologyName);
            // Stops one short of the cap because each pass examines the purchase of level + 1.
            for (var level = 1; level < unit.MaximumTechnologyLevel; level++)
            {
                // The last arm serves MercenaryLevel; a type added to the array without its own
                // arm would be measured by mercenary health.
                var gain = type switch
                {
                    TechnologyType.HealthAmount => balance.GetPlayerHP(level + 1) - balance.GetPlayerHP(level),
                    TechnologyType.Weapon => balance.GetPlayerPower(level + 1) - balance.GetPlayerPower(level),
                    TechnologyType.AttackDistance => balance.GetPlayerAttackDistance(level + 1) - balance.GetPlayerAttackDistance(level),
                    _ => balance.GetMercenaryHP(level + 1) - balance.GetMercenaryHP(level),
                };
                Assert.True(gain > 0f, $"{type} gains nothing from level {level} to {level + 1}");
                var price = unit.GetNextLevelCost(level).ResourceCount;
                Assert.True(price > 0, $"{type} level {level + 1} is free");
                // Compares coin prices only. At level 9 the current price is in crystals, and at
                // level 10 the previous one was, so both are skipped. Level 1 has no earlier
                // purchase to compare with.
                if (level >= 2 && (level + 1) % 10 != 0 && level % 10 != 0)
                {
                    Assert.True(price >= unit.GetNextLevelCost(level - 1).ResourceCount, $"{type} level {level + 1} is cheaper than the one before");
                }
            }
        }
        // Lookup by an owned technology must return the same object as lookup by type, whatever
        // its level.
        Assert.Same(storage.GetTech(TechnologyType.Weapon), storage.GetTech(new CodeBase.PlayerCode.Technology(TechnologyType.Weapon, 7)));
        Assert.Null(storage.GetTech((CodeBase.PlayerCode.Technology?)null));
    }

    /// <summary>
    /// A repeated type is blamed on the second entry, index 1. The lone "heart" entry is reported
    /// against the whole list, not against a field of its own.
    /// </summary>
    public static TheoryData<string, string> BadCatalogues => new()
    {
        { """{"technologies":[]}""", "technologies" },
        { Catalogue(Entry("Weapon", "\"smg\"") + "," + Entry("Weapon", "\"smg\"")), "technologies[1].type" },
        { Catalogue(Entry("HealthAmount", "\"no such picture\"")), "technologies[0].icons[0]" },
        { Catalogue(Entry("HealthAmount", "\"heart\"")), "technologies" },
        { Catalogue(Entry("HealthAmount", "")), "technologies[0].icons" },
    };

    [Theory]
    [MemberData(nameof(BadCatalogues))]
    public void BadCataloguesNameTheField(string json, string field)
    {
        // The quotes around the field in the last check stop 'technologies' from matching a longer
        // path such as 'technologies[0].icons'.
        var error = Assert.Throws<DataException>(() => TechnologyStorage.Load(DataReader.Parse(TechnologyStorage.FileName, json), UpgradeIcons.Find));
        Assert.Contains(TechnologyStorage.FileName, error.Message);
        Assert.Contains($"'{field}'", error.Message);
    }

    private static string Catalogue(string entries) => $$"""{"technologies":[{{entries}}]}""";

    /// <summary>
    /// Icons arrive as raw JSON, quotes included, so an empty string yields an empty array. Three
    /// dollar signs are needed because the text ends in two literal closing braces.
    /// </summary>
    private static string Entry(string type, string icons) =>
        $$$"""{"type":"{{{type}}}","name":"n","icons":[{{{icons}}}],"coinCost":{"keys":[{"time":1,"value":5}]},"crystalCost":{"keys":[{"time":1,"value":5}]}}""";
}
