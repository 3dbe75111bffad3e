using CodeBase.CommonCode;
using Delvehold.Engine.Core;
using Delvehold.Engine.Curves;

namespace CodeBase.EnemyCode;

/// <summary>
/// The enemy catalogue: every kind of every class with its template and parameters, the order in which
/// common kinds come in as levels rise, the boss of each level, and how many enemies a level may hold.
/// </summary>
public sealed class EnemyStorage
{
    public const string FileName = "enemies.json";

    public List<EnemyUnit> enemyUnits = new();
    public List<EnemyType> EnemyOrder = new();
    public List<EnemyType> BossOrder = new();
    public int CounterForOneEnemyLevels = 3;
    public AnimationCurve maximumEnemyOnLevel = AnimationCurve.Constant(0f);

    /// <summary>The first unit of the class and kind, or none.</summary>
    public EnemyUnit? GetConcreteEnemy(EnemyClass _enemyClass, EnemyType _enemyType)
    {
        for (var i = 0; i < enemyUnits.Count; i++)
        {
            var unit = enemyUnits[i];
            if (unit.GetEnemyClass == _enemyClass && unit.GetEnemyType == _enemyType)
            {
                return unit;
            }
        }
        return null;
    }

    /// <summary>A unit of the class drawn at random, or none when the class has no units.</summary>
    public EnemyUnit? GetAvailableEnemy(EnemyClass _enemyClass, Random _random)
    {
        var count = 0;
        for (var i = 0; i < enemyUnits.Count; i++)
        {
            if (enemyUnits[i].GetEnemyClass == _enemyClass)
            {
                count++;
            }
        }
        if (count == 0)
        {
            return null;
        }
        var pick = _random.Next(count);
        for (var i = 0; i < enemyUnits.Count; i++)
        {
            if (enemyUnits[i].GetEnemyClass == _enemyClass && pick-- == 0)
            {
                return enemyUnits[i];
            }
        }
        return null;
    }

    public int GetMaximumEnemyCount(int _level) => GameStorage.WholePart(maximumEnemyOnLevel.Evaluate(_level));

    /// <summary>
    /// The index into <see cref="EnemyOrder"/> of the common kind for a level: each kind lasts
    /// <see cref="CounterForOneEnemyLevels"/> levels in turn; past the last of them every call draws its own kind.
    /// </summary>
    public int SelectCommonEnemyType(int _level, Random _random)
    {
        var n = CounterForOneEnemyLevels;
        var m = EnemyOrder.Count;
        if (n * m < _level)
        {
            return _random.Next(m);
        }
        return (_level - 1) / n % m;
    }

    /// <summary>The boss of a level: the boss order, from its first entry at level 1, repeating.</summary>
    public EnemyType GetBossType(int _level) => BossOrder[(_level - 1) % BossOrder.Count];

    /// <summary>
    /// Reads and checks the catalogue. <paramref name="makeTemplate"/> builds the template of each entry
    /// from the entry's own data (its look and its behaviour graph).
    /// </summary>
    public static EnemyStorage Load(DataReader data, Func<DataReader, EnemyClass, EnemyType, Template> makeTemplate)
    {
        var storage = new EnemyStorage
        {
            CounterForOneEnemyLevels = data.Int(nameof(CounterForOneEnemyLevels), 3, 1, 1000),
            maximumEnemyOnLevel = GameStorage.Curve(data, nameof(maximumEnemyOnLevel)),
        };
        foreach (var entry in data.Objects(nameof(enemyUnits), minCount: 1))
        {
            var enemyClass = entry.Enum<EnemyClass>(nameof(EnemyUnit.GetEnemyClass));
            var enemyType = entry.Enum<EnemyType>(nameof(EnemyUnit.GetEnemyType));
            var p = entry.Object(nameof(EnemyUnit.GetEnemyParameters));
            var parameters = new EnemyParameters
            {
                EnemySpeed = p.Float(nameof(EnemyParameters.EnemySpeed), 0f, 50f),
                AttackDistance = p.Float(nameof(EnemyParameters.AttackDistance), 0f, 50f),
                DetectionRadius = p.Float(nameof(EnemyParameters.DetectionRadius), 9f, 0f, 200f),
                AttackDuration = p.Float(nameof(EnemyParameters.AttackDuration), 1.5f, 0.05f, 30f),
                AttackRadius = p.Float(nameof(EnemyParameters.AttackRadius), 6f, 0f, 100f),
                AttackPreparation = p.Float(nameof(EnemyParameters.AttackPreparation), 1f, 0.05f, 30f),
                ExitFromAttack = p.Float(nameof(EnemyParameters.ExitFromAttack), 1f, 0f, 30f),
                enemyHPCurve = GameStorage.Curve(p, nameof(EnemyParameters.enemyHPCurve)),
                enemyPowerCurve = GameStorage.Curve(p, nameof(EnemyParameters.enemyPowerCurve)),
                enemyRewardCurve = GameStorage.Curve(p, nameof(EnemyParameters.enemyRewardCurve)),
            };
            if (storage.GetConcreteEnemy(enemyClass, enemyType) != null)
            {
                throw entry.Fail($"repeats {enemyClass} {enemyType}; the second entry would never be used");
            }
            storage.enemyUnits.Add(new EnemyUnit(enemyClass, enemyType, makeTemplate(entry, enemyClass, enemyType), parameters));
        }
        storage.EnemyOrder = Order(data, nameof(EnemyOrder), EnemyClass.Common, storage);
        storage.BossOrder = Order(data, nameof(BossOrder), EnemyClass.Boss, storage);
        return storage;
    }

    private static List<EnemyType> Order(DataReader data, string field, EnemyClass enemyClass, EnemyStorage storage)
    {
        if (!data.Has(field) || data.Element.GetProperty(field).ValueKind != System.Text.Json.JsonValueKind.Array)
        {
            throw data.Fail(field, "must be a list of enemy kinds");
        }
        var order = new List<EnemyType>();
        var i = 0;
        foreach (var item in data.Element.GetProperty(field).EnumerateArray())
        {
            if (item.ValueKind != System.Text.Json.JsonValueKind.String || !Enum.TryParse<EnemyType>(item.GetString(), out var type) || type == EnemyType.None || !Enum.IsDefined(type))
            {
                throw data.Fail($"{field}[{i}]", $"must name an enemy kind ({string.Join(", ", Enum.GetNames<EnemyType>()[1..])}), not {item.GetRawText()}");
            }
            if (storage.GetConcreteEnemy(enemyClass, type) == null)
            {
                throw data.Fail($"{field}[{i}]", $"{type} has no {enemyClass} entry in {nameof(enemyUnits)}");
            }
            order.Add(type);
            i++;
        }
        if (order.Count == 0)
        {
            throw data.Fail(field, "must not be empty");
        }
        return order;
    }
}
