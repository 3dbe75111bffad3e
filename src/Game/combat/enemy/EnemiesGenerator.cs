using CodeBase.CommonCode;
using CodeBase.PlayerCode;
using Delvehold.Engine.Core;

namespace CodeBase.EnemyCode;

/// <summary>
/// Fills a dungeon's spawn points at once when the layout starts: every boss point with the level's boss,
/// every required point, and optional points while the level's cap allows, in a shuffled order so the
/// optional points filled change from run to run. There are no later spawns.
/// </summary>
public sealed class EnemiesGenerator : Component
{
    public PlayerStorage? playerStorage;
    public EnemyStorage? enemyStorage;
    public List<EnemyLoader> enemyLoaders = new();
    public int spawnedEnemies;
    public int maximumEnemies;

    /// <summary>Seed of the shuffle and the kind draws; 0 takes the clock, so runs differ.</summary>
    public int randomSeed;

    protected override void Awake()
    {
        enemyLoaders.Clear();
        var found = new List<EnemyLoader>();
        GameObject.GetComponentsInChildren(found);
        for (var i = 0; i < found.Count; i++)
        {
            if (found[i].Enabled)
            {
                enemyLoaders.Add(found[i]);
            }
        }
    }

    protected override void OnEnable()
    {
        if (enemyStorage == null)
        {
            return;
        }
        // Without a seed of its own the shuffle follows the world's random source, so a seeded world lays
        // every dungeon out the same way each time it is played.
        var random = new Random(randomSeed != 0 ? randomSeed : World.Random.Next());
        spawnedEnemies = 0;
        var level = playerStorage?.ConcretePlayer.CurrentLevel ?? 1;
        maximumEnemies = Math.Min(enemyStorage.GetMaximumEnemyCount(level), enemyLoaders.Count);

        var keys = new int[enemyLoaders.Count];
        for (var i = 0; i < keys.Length; i++)
        {
            keys[i] = random.Next();
        }
        var shuffled = new EnemyLoader[enemyLoaders.Count];
        enemyLoaders.CopyTo(shuffled);
        // Array.Sort is not stable; sorting indices by (key, index) keeps equal keys in hierarchy order.
        var order = new int[shuffled.Length];
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }
        Array.Sort(order, (a, b) => keys[a] != keys[b] ? keys[a].CompareTo(keys[b]) : a.CompareTo(b));

        for (var i = 0; i < order.Length; i++)
        {
            var point = shuffled[order[i]];
            if (point.GetEnemyClass == EnemyClass.Boss)
            {
                point.LoadEnemy(enemyStorage.GetBossType(level));
            }
        }
        for (var i = 0; i < order.Length; i++)
        {
            var point = shuffled[order[i]];
            if (point.GetEnemyClass == EnemyClass.Common && point.Required)
            {
                spawnedEnemies++;
                point.LoadEnemy(CommonKind(level, random));
            }
        }
        for (var i = 0; i < order.Length; i++)
        {
            var point = shuffled[order[i]];
            if (point.GetEnemyClass != EnemyClass.Common || point.Required || spawnedEnemies > maximumEnemies)
            {
                continue;
            }
            spawnedEnemies++;
            point.LoadEnemy(CommonKind(level, random));
        }
    }

    private EnemyType CommonKind(int level, Random random) => enemyStorage!.EnemyOrder[enemyStorage.SelectCommonEnemyType(level, random)];
}
