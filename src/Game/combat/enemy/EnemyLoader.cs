using CodeBase.CommonCode;
using CodeBase.World;
using Delvehold.Engine.Core;
using Delvehold.Engine.Injection;

namespace CodeBase.EnemyCode;

/// <summary>
/// A spawn point in a dungeon layout: a boss point or a common point, the latter required or optional.
/// It creates its enemy through the container, as its own child, and starts it with the kind's parameters.
/// </summary>
public sealed class EnemyLoader : Component
{
    [Inject] public DiContainer? diContainer;

    public EnemyStorage? enemyStorage;
    public EnemyClass GetEnemyClass;
    public bool Required;
    public PortalController? portalController;
    public ChestController? chestController;

    /// <summary>The unit last spawned here.</summary>
    public EnemyUnit? enemy;

    /// <summary>The enemy last spawned here.</summary>
    public EnemyController? SpawnedEnemy { get; private set; }

    public void LoadEnemy(EnemyType _enemyType)
    {
        enemy = enemyStorage?.GetConcreteEnemy(GetEnemyClass, _enemyType);
        if (enemy == null || diContainer == null)
        {
            return;
        }
        var created = diContainer.Instantiate(enemy.GetEnemy, Transform.Position, Transform.Rotation, Transform);
        SpawnedEnemy = created.GetComponent<EnemyController>();
        SpawnedEnemy?.InitUnit(enemy.GetEnemyParameters, portalController, chestController);
    }
}
