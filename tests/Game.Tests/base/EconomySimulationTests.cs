using System.Text;
using CodeBase.CommonCode;
using Xunit.Abstractions;

namespace Delvehold.Game.Tests.Base;

/// <summary>
/// The progression from level 1 to past level 100, played as numbers with the shipped data: it must never
/// get stuck and never flood. With DELVEHOLD_BALANCE_DOC set to a file, its table replaces the one
/// between that file's economy markers (docs/balance.md).
/// </summary>
public class EconomySimulationTests
{
    public const int LastLevel = 150;

    /// <summary>Tries at one level before the player is stuck.</summary>
    public const int Patience = 3;

    /// <summary>Most a won run may bring home, in multiples of what the next things on sale for coins cost on average.</summary>
    public const float CoinFlood = 5f;

    /// <summary>Most crystals the player may hold, in multiples of the next tenth technology level's price.</summary>
    public const float CrystalFlood = 4f;

    /// <summary>
    /// The levels after the first crystal levels and before the squad is sure to have come: the hero alone,
    /// with no booster, must be able to win them, or a player who does not think of boosters stops there.
    /// </summary>
    public const int AloneFrom = 11;

    public const int AloneTo = 20;

    private const string TableStart = "<!-- economy table: made by EconomySimulationTests -->";
    private const string TableEnd = "<!-- end of economy table -->";

    private readonly ITestOutputHelper output;

    public EconomySimulationTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void FromLevelOnePastLevelAHundredEveryLevelIsWonWithinAFewTriesAndNothingFloods()
    {
        var simulation = new EconomySimulation(EconomyWorld.Content);

        simulation.PlayTo(LastLevel, Patience);

        var table = Table(simulation);
        output.WriteLine(table);
        var doc = Environment.GetEnvironmentVariable("DELVEHOLD_BALANCE_DOC");
        if (!string.IsNullOrEmpty(doc))
        {
            WriteInto(doc, table);
        }
        Assert.True(simulation.Level > LastLevel, $"stuck at level {simulation.Level}: lost it {Patience} times in a row");
        var problems = new List<string>();
        foreach (var visit in simulation.Visits)
        {
            var tries = simulation.Visits.Count(v => v.Level == visit.Level);
            if (tries > Patience)
            {
                problems.Add($"level {visit.Level} took {tries} tries");
            }
            // The first levels' purchases are rooms, which this bound does not cover.
            if (visit.Level > 10 && visit.Won && visit.NextCoinPurchase != int.MaxValue && visit.Coins > CoinFlood * visit.NextCoinPurchase)
            {
                problems.Add($"level {visit.Level}: a run brought {visit.Coins} coins, the next purchases cost {visit.NextCoinPurchase}");
            }
            if (visit.Level > 10 && visit.NextCrystalPurchase != int.MaxValue && visit.CrystalsBefore > CrystalFlood * visit.NextCrystalPurchase)
            {
                problems.Add($"level {visit.Level}: {visit.CrystalsBefore} crystals held, the next crystal level costs {visit.NextCrystalPurchase}");
            }
        }
        // A booster makes these levels comfortable, not possible: within a few tries the technologies held would win without one.
        for (var level = AloneFrom; level <= AloneTo; level++)
        {
            var tries = simulation.Visits.Where(v => v.Level == level).Take(Patience).ToList();
            if (!tries.Any(v => v.UnboostedMargin < 1f))
            {
                problems.Add($"level {level} is only won with a booster: without one its fights would take {string.Join(", ", tries.Select(v => v.UnboostedMargin.ToString("0.00")))} of the hero's hit points");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct().Take(20)));
        // Crystals must be a decision: some visits wait at a crystal level, and the factory earns a real part of them.
        var late = simulation.Visits.Where(v => v.Level > 10).ToList();
        Assert.Contains(late, v => v.WaitedForCrystals);
        var factory = late.Sum(v => v.FactoryCrystals);
        var chests = late.Sum(v => v.ChestCrystals);
        Assert.InRange(factory / (float)(factory + chests), 0.25f, 0.85f);
        Assert.Contains(late, v => v.Premium);
    }

    /// <summary>
    /// A player who never buys a booster, bringing home all a run offers or, like the built-in player, about
    /// seven tenths of it (drops left lying, chests passed by), wins every level up to the squad's within a few tries.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.7f)]
    public void WithoutBoostersEveryLevelUpToTheSquadsIsWonWithinAFewTries(float broughtHome)
    {
        var simulation = new EconomySimulation(EconomyWorld.Content, buysBoosters: false, broughtHome);

        simulation.PlayTo(AloneTo, Patience);

        Assert.True(simulation.Level > AloneTo, $"stuck at level {simulation.Level}: lost it {Patience} times in a row, "
            + $"its fight taking {simulation.LastMargin:0.00} of the hero's hit points");
    }

    private static string Table(EconomySimulation simulation)
    {
        var text = new StringBuilder();
        text.AppendLine("| levels | tries | coins a won run | crystals a won run (chests + factory) | coins / crystals held before shopping | next coin buys (average) / next crystal level | bought | boosters (premium) | weapon, vitality, range, squad at the end | squad |");
        text.AppendLine("|---|---|---|---|---|---|---|---|---|---|");
        var replay = new EconomySimulation(EconomyWorld.Content);
        for (var from = 1; from <= LastLevel; from += 10)
        {
            var to = from + 9;
            replay.PlayTo(to, Patience);
            var band = simulation.Visits.Where(v => v.Level >= from && v.Level <= to).ToList();
            var won = band.Where(v => v.Won).ToList();
            if (won.Count == 0)
            {
                break;
            }
            var last = band[^1];
            text.AppendLine($"| {from}–{to} | {band.Count} | {won.Min(v => v.Coins)}–{won.Max(v => v.Coins)} | {won.Min(v => v.ChestCrystals)}–{won.Max(v => v.ChestCrystals)} + {band.Min(v => v.FactoryCrystals)}–{band.Max(v => v.FactoryCrystals)} "
                + $"| {last.CoinsBefore} / {last.CrystalsBefore} | {Price(last.NextCoinPurchase)} / {Price(last.NextCrystalPurchase)} | {band.Sum(v => v.Bought)} | {band.Count(v => v.Booster)} ({band.Count(v => v.Premium)}) "
                + $"| {replay.Technology(TechnologyType.Weapon)}, {replay.Technology(TechnologyType.HealthAmount)}, {replay.Technology(TechnologyType.AttackDistance)}, {replay.Technology(TechnologyType.MercenaryLevel)} | {replay.Mercenaries} |");
        }
        return text.ToString();
    }

    private static string Price(int price) => price == int.MaxValue ? "–" : price.ToString();

    private static void WriteInto(string path, string table)
    {
        var doc = File.ReadAllText(path);
        var start = doc.IndexOf(TableStart, StringComparison.Ordinal);
        var end = doc.IndexOf(TableEnd, StringComparison.Ordinal);
        Assert.True(start >= 0 && end > start, $"{path} has no economy table markers");
        File.WriteAllText(path, doc[..(start + TableStart.Length)] + "\n\n" + table + "\n" + doc[end..]);
    }
}
