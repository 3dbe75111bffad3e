using CodeBase.CommonCode;
using Delvehold.Engine.Core;

namespace CodeBase.EnemyCode;

/// <summary>One entry of the enemy catalogue: a kind of a class, its template and its parameters.</summary>
public sealed class EnemyUnit
{
    public EnemyUnit(EnemyClass _enemyClass, EnemyType _enemyType, Template _enemy, EnemyParameters _parameters)
    {
        GetEnemyClass = _enemyClass;
        GetEnemyType = _enemyType;
        GetEnemy = _enemy;
        GetEnemyParameters = _parameters;
    }

    public EnemyClass GetEnemyClass { get; }

    public EnemyType GetEnemyType { get; }

    /// <summary>The template; its root carries an <see cref="EnemyController"/> or a boss's own kind of it.</summary>
    public Template GetEnemy { get; }

    public EnemyParameters GetEnemyParameters { get; }
}
