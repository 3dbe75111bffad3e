/*
 * Builds everything a fight needs from the data files and hands it out as one object. Load gives
 * the enemy and dungeon storages callbacks that turn a data entry into a template. The enemy
 * callback resolves its graph from the behaviour states, and the dungeon callbacks capture the
 * finished enemy storage, so the three loads cannot be reordered.
 */
using CodeBase.Behaviour;
using CodeBase.CommonCode;
using CodeBase.Content.Templates;
using CodeBase.DungeonCode;
using CodeBase.EnemyCode;
using CodeBase.PlayerCode;
using Delvehold.Engine.Animation;

namespace CodeBase.Content;

/// <summary>
/// The fight's data assets: behaviour states, animator controllers, the enemy catalogue with its templates,
/// and the dungeon list with its layouts, read in that order because each builds on the one before.
/// </summary>
public sealed class CombatContent
{
    /// <summary>
    /// Below the data directory; SquadContent looks up its animators here too.
    /// </summary>
    public const string AnimatorFolder = "animators";
    public const string LayoutFolder = "dungeons";

    private CombatContent(BehaviourStorage behaviour, EnemyStorage enemies, DungeonStorage dungeons)
    {
        Behaviour = behaviour;
        Enemies = enemies;
        Dungeons = dungeons;
    }

    public BehaviourStorage Behaviour { get; }

    public EnemyStorage Enemies { get; }

    public DungeonStorage Dungeons { get; }

    /// <summary>
    /// GameContent assigns its Combat property from this result, so content.Combat is still null
    /// while the templates are being created, as are its technologies, boosters and squad.
    /// </summary>
    public static CombatContent Load(string dataDirectory, GameContent content)
    {
        var playerStorage = content.PlayerStorage;
        var behaviour = BehaviourStorage.Load(DataReader.Load(dataDirectory, BehaviourStorage.FileName));
        // Keyed by the name in the data, so enemies that name the same animator share one
        // controller and its file is read once.
        var animators = new Dictionary<string, AnimatorController>();
        var enemies = EnemyStorage.Load(DataReader.Load(dataDirectory, EnemyStorage.FileName), (entry, enemyClass, enemyType) =>
        {
            var graphName = entry.String("behaviour");
            // Tested before GetGraph so the error points at the enemy's own entry and field.
            if (!behaviour.HasGraph(graphName))
            {
                throw entry.Fail("behaviour", $"names no graph of {BehaviourStorage.FileName} (\"{graphName}\")");
            }
            var animatorName = entry.String("animator");
            if (!animators.TryGetValue(animatorName, out var controller))
            {
                controller = DataFiles.Animator(dataDirectory, DataFiles.NamedFile(entry, "animator", dataDirectory, AnimatorFolder, animatorName, ".json"));
                animators.Add(animatorName, controller);
            }
            // The field names come from nameof, so renaming either property also changes the key
            // the enemy data must use.
            var reach = entry.Object(nameof(EnemyUnit.GetEnemyParameters)).Float(nameof(EnemyParameters.AttackDistance), 0f, 50f);
            return EnemyTemplates.Create(new EnemyTemplates.Recipe(enemyClass, enemyType, entry.Float("size", 0.3f, 5f),
                behaviour.GetGraph(graphName), controller, playerStorage, reach));
        });
        // Two ways to a dungeon: the first callback gets a name and reads that layout file, the
        // second gets a layout already in memory. Both end in the same template call.
        var dungeons = DungeonStorage.Load(DataReader.Load(dataDirectory, DungeonStorage.FileName), (data, name) =>
        {
            var layout = DungeonLayout.Load(DataReader.Load(dataDirectory, DataFiles.NamedFile(data, "dungeons", dataDirectory, LayoutFolder, name, ".json")));
            return new Dungeon(DungeonTemplates.Create(layout, enemies, content));
        }, layout => new Dungeon(DungeonTemplates.Create(layout, enemies, content)), enemies.GetMaximumEnemyCount);
        return new CombatContent(behaviour, enemies, dungeons);
    }
}
