/*
 * Tests the booster countdown in a bare engine world, then the loading of the booster catalogue.
 * The constructor puts a BoosterManager in an empty scene and records each start and stop as a
 * line of text with its world time, which the timing tests read back. Time moves only through
 * world.Step, in frames of a sixtieth of a second. Dispose shuts the world down and then checks
 * that no GameManager event still has a listener.
 */
using CodeBase.BoosterCode;
using CodeBase.CommonCode;
using CodeBase.Content.Templates;
using CodeBase.PlayerCode;
using Delvehold.Engine.Core;

namespace Delvehold.Game.Tests.Upgrades;

public class BoosterManagerTests : IDisposable
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Exceptions thrown inside components are passed on, so a failure in the manager fails the
    /// test instead of going unnoticed.
    /// </summary>
    private readonly EngineWorld world = new(3) { RethrowComponentExceptions = true };
    private readonly BoosterManager manager;
    private readonly List<string> events = new();

    public BoosterManagerTests()
    {
        world.Log.WriteToConsole = false;
        manager = world.CreateScene("start").CreateObject("BoosterManager").AddComponent<BoosterManager>();
        manager.StartBoosterAction += unit => events.Add($"{world.Time.Time:0.00} start {unit.BoosterName}");
        manager.StopBoosterAction += unit => events.Add($"{world.Time.Time:0.00} stop {unit.BoosterName}");
    }

    public void Dispose()
    {
        // The shutdown has to come first, since it is what makes the manager let go of the static
        // events. A listener left there would react to level starts raised by other tests.
        world.Shutdown();
        Assert.Empty(GameManager.EventsWithListeners());
    }

    private static BoosterUnit Booster(string name, int seconds) =>
        new() { BoosterName = name, GetWorkingTime = seconds, GetBoosterType = BoosterType.MoveSpeed, GetBoosterClass = BoosterClass.Normal, GetBoosterIndex = 25f };

    /// <summary>
    /// Turns the time into whole frames, rounded to the nearest: 59.5 seconds are 3570 steps.
    /// </summary>
    private void StepSeconds(float seconds)
    {
        for (var i = 0; i < (int)MathF.Round(seconds / Frame); i++)
        {
            world.Step(Frame);
        }
    }

    [Fact]
    public void ABoosterCountsDownEverySecondAndStopsWhenItsTimeIsUp()
    {
        var ticks = new List<(int Left, int Total, double At)>();
        manager.TimerAction += (left, total) => ticks.Add((left, total, world.Time.Time));
        world.Step(Frame);
        var started = world.Time.Time;

        manager.RaiseActivateBooster(Booster("boots", 60));
        Assert.False(manager.CanGetBooster);
        // Stops half a second short of the end, where only the start may have been recorded; the
        // next second passes the end at 60.
        StepSeconds(59.5f);
        Assert.False(manager.CanGetBooster);
        Assert.Single(events);
        StepSeconds(1f);

        Assert.True(manager.CanGetBooster);
        // The ticks run from 60 down to 1, the first on activation, and the stop takes the place
        // of a tick at 0. Pairing each tick with the next then checks that they are one second
        // apart.
        Assert.Equal(Enumerable.Range(1, 60).Reverse(), ticks.Select(t => t.Left));
        Assert.All(ticks, t => Assert.Equal(60, t.Total));
        Assert.All(ticks.Zip(ticks.Skip(1)), pair => Assert.Equal(1.0, pair.Second.At - pair.First.At, 0.02));
        Assert.Equal(2, events.Count);
        // An entry begins with its time, so the first word of the second entry is the moment of
        // the stop.
        var stoppedAt = double.Parse(events[1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(60.0, stoppedAt - started, 0.05);
    }

    [Fact]
    public void ALevelStartWhileABoosterWorksAnnouncesItAgainWithoutRestartingTheCountdown()
    {
        var boots = Booster("boots", 10);
        manager.RaiseActivateBooster(boots);
        StepSeconds(4.5f);
        var left = manager.SecondsLeft;

        GameManager.RaiseLevelStart();
        Assert.Equal(2, events.Count(e => e.EndsWith("start boots")));
        // No frame passes between the two readings, so any difference would come from the level
        // start itself. Of ten seconds 4.5 are gone, and six more end the booster only if the
        // countdown was not restarted.
        Assert.Equal(left, manager.SecondsLeft);
        StepSeconds(6f);
        Assert.True(manager.CanGetBooster);

        // Once it has stopped, a new scene hears nothing of it.
        GameManager.RaiseLevelStart();
        Assert.Equal(2, events.Count(e => e.EndsWith("start boots")));
    }

    [Fact]
    public void AZeroSecondBoosterStartsAndStopsAtOnce()
    {
        // No step is taken, so start and stop both have to happen within this call, in that order
        // and at time 0.
        manager.RaiseActivateBooster(Booster("nothing", 0));
        Assert.True(manager.CanGetBooster);
        Assert.Equal(new[] { "0.00 start nothing", "0.00 stop nothing" }, events);
    }

    [Fact]
    public void ShippedCatalogueHasBothClassesOfEveryKind()
    {
        // Reads the catalogue from the data folder beside the test assembly, so it must have been
        // copied there by the build.
        var storage = BoosterStorage.Load(DataReader.Load(Path.Combine(AppContext.BaseDirectory, "data"), BoosterStorage.FileName), UpgradeIcons.Find);
        foreach (var type in new[] { BoosterType.Regeneration, BoosterType.MoveSpeed, BoosterType.ExtraPower })
        {
            var normal = storage.GetBooster(BoosterClass.Normal, type)!;
            var premium = storage.GetBooster(BoosterClass.Premium, type)!;
            Assert.True(premium.GetBoosterIndex > normal.GetBoosterIndex, $"premium {type} is no stronger");
            Assert.NotSame(normal.BoosterIcon, premium.BoosterIcon);
            Assert.Equal(ResourceType.Coin, normal.GetBoosterCost.GetResourceType);
            Assert.Equal(ResourceType.Crystal, premium.GetBoosterCost.GetResourceType);
        }
        // A class without boosters gives null, not an exception, so callers have to check the
        // result.
        Assert.Null(storage.GetBooster(BoosterClass.None, BoosterType.MoveSpeed));
    }

    /// <summary>
    /// The first entry is sound in itself, so the complaint is about the list as a whole; the
    /// others each spoil one field: the icon, the resource, the working time. The quotation marks
    /// are part of the expected text, so 'boosters' does not match a message that names only
    /// 'boosters[0].icon'. A working time of 0 is refused here, although the manager itself accepts
    /// one.
    /// </summary>
    [Theory]
    [InlineData("""{"class":"Normal","type":"MoveSpeed","name":"a","icon":"speed","workingTime":60,"index":5,"cost":{"resource":"Coin","count":5}}""", "'boosters'")]
    [InlineData("""{"class":"Normal","type":"MoveSpeed","name":"a","icon":"wings","workingTime":60,"index":5,"cost":{"resource":"Coin","count":5}}""", "'boosters[0].icon'")]
    [InlineData("""{"class":"Normal","type":"MoveSpeed","name":"a","icon":"speed","workingTime":60,"index":5,"cost":{"resource":"Gold","count":5}}""", "'boosters[0].cost.resource'")]
    [InlineData("""{"class":"Normal","type":"MoveSpeed","name":"a","icon":"speed","workingTime":0,"index":5,"cost":{"resource":"Coin","count":5}}""", "'boosters[0].workingTime'")]
    public void BadCataloguesNameTheField(string entry, string field)
    {
        // With two dollar signs only the doubled braces insert the entry; the single ones are
        // plain JSON.
        var json = $$"""{"boosters":[{{entry}}]}""";
        var error = Assert.Throws<DataException>(() => BoosterStorage.Load(DataReader.Parse(BoosterStorage.FileName, json), UpgradeIcons.Find));
        Assert.Contains(field, error.Message);
    }
}
