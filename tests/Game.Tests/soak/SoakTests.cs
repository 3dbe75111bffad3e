using System.Globalization;
using CodeBase.AutoPlay;
using CodeBase.CommonCode;
using CodeBase.PlayerCode;
using Delvehold.Engine.Diagnostics;
using SoundManagerCode;
using Xunit.Abstractions;

namespace Delvehold.Game.Tests.Soak;

/// <summary>
/// The built-in player plays dungeon after dungeon from a new record, headless and as fast as the machine
/// steps it. Nothing may throw or log a warning, the pools may grow only until they hold a burst, and
/// neither the objects left in the base nor the managed heap may creep up from visit to visit.
/// </summary>
/// <remarks>
/// CI plays a short run; <c>DELVEHOLD_SOAK_VISITS=200 dotnet test tests/Game.Tests -c Release --filter SoakTests</c>
/// plays the long one (the figures are printed to the test output; <c>DELVEHOLD_SOAK_LOG=file</c> also
/// writes every line of figures to that file as it comes, to follow a long run).
/// </remarks>
public sealed class SoakTests
{
    private const int DefaultVisits = 12;
    // Visits before these are not judged: the first ones open rooms, recruit and fill the factory.
    private const int WarmUpVisits = 4;
    // A dungeon visit with the walk there and back is well under this much game time; one that takes
    // longer than the limit means the player is stuck.
    private const float SecondsPerVisit = 300f;
    private const float VisitLimit = 1200f;
    // How often the pools are looked at while playing.
    private const int CensusFrames = 60;

    private readonly ITestOutputHelper output;

    public SoakTests(ITestOutputHelper output) => this.output = output;

    private static int Visits =>
        int.TryParse(Environment.GetEnvironmentVariable("DELVEHOLD_SOAK_VISITS"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : DefaultVisits;

    [Fact]
    [Trait("Category", "Slow")]
    public void ManyDungeonVisitsLeaveNoErrorsNoGrowingPoolsAndNoGrowingHeap()
    {
        var visits = Visits;
        using var game = new GameHarness();
        var player = new AutoPlayer(game.World, game.Content);
        game.Launch();

        var atBase = new List<SoakCensus>();
        var roomsAtBase = new List<int>();
        var peaks = new List<SoakCensus>();
        var peak = default(SoakCensus);
        var lastVisits = 0;
        var wasInDungeon = false;
        var maxFrames = (long)(visits * SecondsPerVisit / GameHarness.FrameTime);
        var started = DateTime.UtcNow;
        var visitFrames = (long)(VisitLimit / GameHarness.FrameTime);
        long visitStart = 0;
        var visitWall = started;
        long frame = 0;
        for (; frame < maxFrames && atBase.Count < visits; frame++)
        {
            game.World.Input.BeginFrame();
            player.Drive(game.World.Input);
            game.World.Step(GameHarness.FrameTime);

            var inDungeon = Play.IsReady(game, SceneType.Dungeon);
            if (inDungeon && frame % CensusFrames == 0)
            {
                peak = Max(peak, SoakCensus.Take(game.World, withHeap: false));
            }
            if (wasInDungeon && Play.IsReady(game, SceneType.PlayerBase))
            {
                // Home from a visit: what the dungeon held at its busiest, and what the base holds now.
                peaks.Add(peak);
                peak = default;
                atBase.Add(SoakCensus.Take(game.World, withHeap: true));
                roomsAtBase.Add(game.Content.PlayerStorage.ConcretePlayer.Rooms.Count(r => r.OpeningStatus == 0));
                var line = $"visit {atBase.Count} (level {game.Content.PlayerStorage.ConcretePlayer.CurrentLevel}, {player.Wins} won, {player.Losses} lost, " +
                    $"{(frame - visitStart) * GameHarness.FrameTime:0} s game, {(DateTime.UtcNow - visitWall).TotalSeconds:0.0} s wall): " +
                    $"dungeon peak {peaks[^1]}; base {atBase[^1]}; process {Environment.WorkingSet / (1024 * 1024)} MB";
                Report(line);
                wasInDungeon = false;
                visitStart = frame;
                visitWall = DateTime.UtcNow;
            }
            if (inDungeon)
            {
                wasInDungeon = true;
            }
            Assert.True(player.DungeonVisits >= lastVisits);
            lastVisits = player.DungeonVisits;
            if (frame - visitStart > visitFrames)
            {
                Assert.Fail($"visit {atBase.Count + 1} has taken over {VisitLimit / 60f:0} game minutes: {Describe(game, player)}");
            }
        }
        var wall = DateTime.UtcNow - started;
        Report($"{atBase.Count} visits in {frame / 60f / 60f:0.0} game minutes, {wall.TotalSeconds:0} s of wall time; " +
            $"{player.Wins} won, {player.Losses} lost, {player.RoomsPaid} rooms paid, {player.Purchases} purchases, {player.Stalls} stalls, {player.GoalsGivenUp} goals given up");

        Assert.True(atBase.Count == visits, $"only {atBase.Count} of {visits} visits in {maxFrames / 3600} game minutes (doing: {player.Goal})");
        Assert.Empty(game.Log.Messages(LogLevel.Warning));
        Assert.True(player.Wins > 0, "the built-in player never won a dungeon");

        // Pools grow to a burst and stop there. The game-wide ones (voices, tweens) must be done growing
        // after the first visits. A dungeon's own pools are made with it, so each visit's size is that
        // visit's biggest burst: over many visits a rarer, somewhat bigger burst comes along (a quarter
        // more is allowed), while a pooled object never given back would grow the pool with every use,
        // hundreds a visit. The dropped pieces rise with the level's rewards and are only reported.
        var judged = Math.Min(WarmUpVisits, visits / 2);
        var early = peaks.Take(judged).Aggregate(default(SoakCensus), Max);
        var late = peaks.Skip(judged).Aggregate(default(SoakCensus), Max);
        Report($"pool peaks, first {judged} visits: {early}; after: {late}");
        AssertBounded("bullets", BurstBound(early.Bullets), late.Bullets);
        AssertBounded("particles", BurstBound(early.Particles), late.Particles);
        // Every piece picked up shows its value in a splash, so the splashes of a burst may follow the pieces.
        AssertBounded("splashes", BurstBound(early.Splashes) + Math.Max(0, late.Pieces - early.Pieces), late.Splashes);
        // The two sound pools (flat and positional) grow with the loudest moment of play, a bigger heap of
        // pieces picked up at once later on, but never past their cap: from there the oldest voice is reused.
        var sounds = game.Find<SoundManager>();
        AssertBounded("voices", 2 * sounds.maxPlayersPerPool, late.Voices);
        AssertBounded("tweens", early.TweenCapacity, late.TweenCapacity);

        // The base and the heap, visit by visit after the warm-up: a leak shows as a steady climb. A room
        // opened later brings its contents once (the factory builds its crystal grid), so the objects are
        // judged from the last room on.
        var lastRoom = roomsAtBase.FindLastIndex(n => n != roomsAtBase[^1]) + 1;
        var settled = atBase.Skip(judged).ToList();
        var objectsPerVisit = Slope(atBase.Skip(Math.Min(Math.Max(judged, lastRoom), atBase.Count - 2)).Select(c => (double)c.Objects).ToList());
        var heapPerVisit = Slope(settled.Select(c => (double)c.HeapBytes).ToList());
        Report($"after the warm-up: objects {objectsPerVisit:+0.0;-0.0} a visit, heap {heapPerVisit / 1024:+0.0;-0.0} KB a visit " +
            $"(from {settled[0].HeapBytes / 1024} KB to {settled[^1].HeapBytes / 1024} KB)");
        Assert.True(objectsPerVisit < 1.0, $"the base gains {objectsPerVisit:0.0} objects a visit");
        Assert.True(heapPerVisit < 64 * 1024, $"the heap grows {heapPerVisit / 1024:0.0} KB a visit");
    }

    /// <summary>A line of figures for the test output, and for the progress file when one is named.</summary>
    private void Report(string line)
    {
        output.WriteLine(line);
        var progress = Environment.GetEnvironmentVariable("DELVEHOLD_SOAK_LOG");
        if (!string.IsNullOrEmpty(progress))
        {
            File.AppendAllText(progress, line + Environment.NewLine);
        }
    }

    /// <summary>Where the player is stuck: its goal, the hero, the exit and what the display offers.</summary>
    private static string Describe(GameHarness game, AutoPlayer player)
    {
        var scene = game.World.ActiveScene;
        var hero = scene?.FindComponent<PlayerController>();
        var markers = scene?.FindComponent<CodeBase.DungeonCode.DungeonMarkers>();
        var portal = markers?.exitPortal?.GameObject.GetComponent<CodeBase.World.PortalController>();
        var panel = game.Find<CodeBase.UserInterface.GamePanelController>();
        var enemies = scene?.FindComponent<CodeBase.WarCode.TargetStorage>()?.Enemies.Count(e => e.IsAlive);
        return $"doing '{player.Goal}' in {scene?.Name}, level {game.Content.PlayerStorage.ConcretePlayer.CurrentLevel}; " +
            $"hero at {hero?.Transform.Position} (alive {hero?.IsAlive}), exit at {markers?.exitPortal?.Position} (locked {portal?.isLocked}), " +
            $"portal button shown {panel.IsPortalButtonShown}, {enemies} enemies alive; {player.Stalls} stalls, {player.GoalsGivenUp} goals given up";
    }

    private static int BurstBound(int early) => early + early / 4;

    private static void AssertBounded(string pool, int bound, int late) =>
        Assert.True(late <= bound, $"the {pool} pool kept growing: {late} later, over the {bound} the first visits allow");

    private static SoakCensus Max(SoakCensus a, SoakCensus b) => new(
        Math.Max(a.Objects, b.Objects), Math.Max(a.Bullets, b.Bullets), Math.Max(a.Particles, b.Particles), Math.Max(a.Pieces, b.Pieces),
        Math.Max(a.Splashes, b.Splashes), Math.Max(a.Voices, b.Voices), Math.Max(a.TweenCapacity, b.TweenCapacity), Math.Max(a.HeapBytes, b.HeapBytes));

    /// <summary>The least-squares slope of the values against their index: how much each visit adds.</summary>
    private static double Slope(IReadOnlyList<double> values)
    {
        if (values.Count < 2)
        {
            return 0;
        }
        var meanX = (values.Count - 1) / 2.0;
        var meanY = values.Average();
        double top = 0, bottom = 0;
        for (var i = 0; i < values.Count; i++)
        {
            top += (i - meanX) * (values[i] - meanY);
            bottom += (i - meanX) * (i - meanX);
        }
        return top / bottom;
    }
}
