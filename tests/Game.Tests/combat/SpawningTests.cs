/*
 * Checks how a level's enemies are chosen and how spawn points are filled. The first tests ask a
 * bare EnemyStorage, built by Order, for common kinds, bosses and the maximum count. The later
 * ones call Dungeon, which lays out spawn points in a CombatWorld and returns a generator that has
 * already spawned, then read the result through Filled. Random choices run from fixed seeds, so a
 * result repeats from one run to the next.
 */
using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.EnemyCode;
using Delvehold.Engine.Core;
using Delvehold.Engine.Curves;

namespace Delvehold.Game.Tests.Combat;

public class SpawningTests
{
    /// <summary>
    /// Gives each common kind three levels and always the same three bosses, so the expected values
    /// in the tests below can be worked out from the level alone.
    /// </summary>
    private static EnemyStorage Order(params EnemyType[] order) => new()
    {
        EnemyOrder = order.ToList(),
        BossOrder = new List<EnemyType> { EnemyType.Gloomcap, EnemyType.Lurcher, EnemyType.Brute },
        CounterForOneEnemyLevels = 3,
    };

    /// <summary>
    /// With three levels per kind the index works out as (level - 1) / 3: levels 1 and 3 give 0,
    /// the Imp, and levels 4 and 6 give 1, the Brute. The random generator passed in must not
    /// affect the result here.
    /// </summary>
    [Theory]
    [InlineData(1, EnemyType.Imp)]
    [InlineData(3, EnemyType.Imp)]
    [InlineData(4, EnemyType.Brute)]
    [InlineData(6, EnemyType.Brute)]
    public void EachCommonKindLastsItsLevelsInTurn(int level, EnemyType expected)
    {
        var storage = Order(EnemyType.Imp, EnemyType.Brute);

        Assert.Equal(expected, storage.EnemyOrder[storage.SelectCommonEnemyType(level, new Random(1))]);
    }

    /// <summary>
    /// Two kinds of three levels each cover levels 1 to 6, so level 7 is the first with a free
    /// draw. The method returns an index into EnemyOrder, hence the set of 0 and 1, and 50 draws
    /// leave ample room for both to turn up.
    /// </summary>
    [Fact]
    public void PastTheIntroductionEveryDrawPicksItsOwnKind()
    {
        var storage = Order(EnemyType.Imp, EnemyType.Brute);
        var random = new Random(5);
        var kinds = new HashSet<int>();
        for (var i = 0; i < 50; i++)
        {
            kinds.Add(storage.SelectCommonEnemyType(7, random));
        }

        Assert.Equal(new HashSet<int> { 0, 1 }, kinds);
    }

    /// <summary>
    /// The index works out as (level - 1) % 3: level 1 gives 0, level 3 gives 2, the Brute, and
    /// level 4 wraps round to 0, the Gloomcap again.
    /// </summary>
    [Theory]
    [InlineData(1, EnemyType.Gloomcap)]
    [InlineData(3, EnemyType.Brute)]
    [InlineData(4, EnemyType.Gloomcap)]
    public void TheBossOrderStartsAtLevelOneAndRepeats(int level, EnemyType boss)
    {
        Assert.Equal(boss, Order(EnemyType.Imp).GetBossType(level));
    }

    [Theory]
    [InlineData(12.9f, 12)]
    [InlineData(5f, 5)]
    public void TheMaximumDropsTheFraction(float curveValue, int maximum)
    {
        var storage = Order(EnemyType.Imp);
        // A constant curve gives the same value at any level, so the level passed below does not
        // matter and only the dropped fraction is tested.
        storage.maximumEnemyOnLevel = AnimationCurve.Constant(curveValue);

        Assert.Equal(maximum, storage.GetMaximumEnemyCount(4));
    }

    /// <summary>A generator over spawn points laid in a row: boss points first, then required, then optional ones.</summary>
    private static EnemiesGenerator Dungeon(CombatWorld fight, int bosses, int required, int optional, float maximum, int seed)
    {
        var content = CombatWorld.Content.Combat.Enemies;
        // A new storage that borrows the units and orders of the shared content but has its own
        // maximum, so the constant curve does not leak into other tests.
        var storage = new EnemyStorage
        {
            enemyUnits = content.enemyUnits,
            EnemyOrder = content.EnemyOrder,
            BossOrder = content.BossOrder,
            maximumEnemyOnLevel = AnimationCurve.Constant(maximum),
        };
        var root = fight.Scene.CreateObject("Dungeon");
        // Held while the generator and its points are built, so nothing spawns from a half-laid
        // row.
        root.Hold();
        var generator = root.AddComponent<EnemiesGenerator>();
        generator.enemyStorage = storage;
        generator.playerStorage = CombatWorld.Content.PlayerStorage;
        generator.randomSeed = seed;
        var index = 0;
        void Point(EnemyClass enemyClass, bool isRequired)
        {
            var point = root.CreateChild($"Point{index}");
            // The name uses the index before it is raised here, so Point0 stands at x = 0, Point1
            // at x = 3 and so on. Distinct names let a test tell which points were filled.
            point.Transform.Position = new Vector3(index++ * 3f, 0f, 0f);
            var loader = point.AddComponent<EnemyLoader>();
            loader.enemyStorage = storage;
            loader.GetEnemyClass = enemyClass;
            loader.Required = isRequired;
        }
        for (var i = 0; i < bosses; i++)
        {
            Point(EnemyClass.Boss, false);
        }
        for (var i = 0; i < required; i++)
        {
            Point(EnemyClass.Common, true);
        }
        for (var i = 0; i < optional; i++)
        {
            Point(EnemyClass.Common, false);
        }
        // Every dungeon ends with one point of class None, which must stay empty whatever the
        // maximum allows.
        Point(EnemyClass.None, false);
        // Injection comes before the release, so the components have their services when they
        // start. Callers read the spawned enemies without stepping the world, so spawning must be
        // complete when this method returns.
        fight.Container.InjectGameObject(root);
        root.ReleaseHold();
        return generator;
    }

    private static List<EnemyLoader> Filled(EnemiesGenerator generator) =>
        generator.enemyLoaders.Where(l => l.SpawnedEnemy != null).ToList();

    [Fact]
    public void RequiredPointsAreAlwaysFilledAndOptionalOnesUpToOneMoreThanTheMaximum()
    {
        using var fight = new CombatWorld();
        var generator = Dungeon(fight, bosses: 1, required: 2, optional: 8, maximum: 5f, seed: 3);

        var filled = Filled(generator);
        // A maximum of 5 lets common enemies reach 6: the 2 required ones and 4 of the 8 optional
        // ones. The boss is left out of that count, which is why the target storage holds 7.
        Assert.Equal(5, generator.maximumEnemies);
        Assert.Equal(6, generator.spawnedEnemies);
        Assert.Single(filled, l => l.GetEnemyClass == EnemyClass.Boss);
        Assert.Equal(2, filled.Count(l => l.Required));
        Assert.Equal(4, filled.Count(l => l.GetEnemyClass == EnemyClass.Common && !l.Required));
        Assert.DoesNotContain(filled, l => l.GetEnemyClass == EnemyClass.None);
        Assert.Equal(7, fight.Targets.Enemies.Count);
        // Spawned enemies stay children of their points.
        Assert.All(filled, l => Assert.Same(l.Transform, l.SpawnedEnemy!.Transform.Parent));
    }

    [Fact]
    public void RequiredPointsAreFilledEvenBeyondTheMaximum()
    {
        using var fight = new CombatWorld();
        // One more than the maximum would be 2, yet all 4 required points are filled. The total of
        // exactly 4 also shows that none of the 3 optional points was used.
        var generator = Dungeon(fight, bosses: 0, required: 4, optional: 3, maximum: 1f, seed: 3);

        Assert.Equal(4, Filled(generator).Count);
    }

    [Fact]
    public void WhichOptionalPointsAreFilledChangesFromRunToRun()
    {
        var choices = new HashSet<string>();
        for (var seed = 1; seed <= 6; seed++)
        {
            using var fight = new CombatWorld();
            var generator = Dungeon(fight, bosses: 0, required: 0, optional: 8, maximum: 2f, seed: seed);
            // Joins the names of the filled points into one key per seed, so two runs count as
            // different as soon as one chosen point differs. Six seeds need to yield only two
            // distinct keys.
            choices.Add(string.Join(",", Filled(generator).Select(l => l.Name)));
        }

        Assert.True(choices.Count > 1);
    }

    [Fact]
    public void TheLevelsBossAndCommonKindAreSpawned()
    {
        using var fight = new CombatWorld();
        // Has to be set before Dungeon is called, because the enemies are chosen and spawned
        // inside it. Level 4 is expected to have moved on to the second common kind, index 1 of
        // the order.
        fight.Level = 4;
        var generator = Dungeon(fight, bosses: 1, required: 3, optional: 0, maximum: 5f, seed: 3);

        var filled = Filled(generator);
        Assert.IsType<BossGloomcapController>(filled.Single(l => l.GetEnemyClass == EnemyClass.Boss).SpawnedEnemy);
        var commonKind = CombatWorld.Content.Combat.Enemies.EnemyOrder[1];
        Assert.All(filled.Where(l => l.Required), l => Assert.Equal(commonKind, l.enemy!.GetEnemyType));
    }
}
