using System.Numerics;
using CodeBase.Behaviour;
using CodeBase.CommonCode;
using CodeBase.Content.Templates;
using Delvehold.Engine.Animation;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;

namespace CodeBase.Content;

/// <summary>
/// The recruits' data and templates: the fighting mercenary, its figure standing in the base, the base's
/// villagers, and how hard the hero shoves loose things. Read after the behaviour states, whose mercenary
/// graph the fighter runs on.
/// </summary>
public sealed class SquadContent
{
    public const string FileName = "mercenary.json";

    private SquadContent()
    {
    }

    public AnimatorController MercenaryAnimator { get; private init; } = new();

    public BehaviourGraph MercenaryGraph { get; private init; } = null!;

    /// <summary>A mercenary's top running speed, world units per second.</summary>
    public float RunSpeed { get; private init; }

    public float Acceleration { get; private init; }

    public Color DeathColor { get; private init; }

    public Vector3 UiRotation { get; private init; }

    /// <summary>Where the formation slots sit round the hero, in the world's axes.</summary>
    public IReadOnlyList<Vector3> Slots { get; private init; } = [];

    /// <summary>How fast a slot catches up with its spot when that spot was off walkable ground.</summary>
    public float SlotSpeed { get; private init; }

    public AnimatorController FigureAnimator { get; private init; } = new();

    public float ChangePoseTime { get; private init; }

    public float FigureWalkSpeed { get; private init; }

    public float FigureDrag { get; private init; }

    public float PushForce { get; private init; }

    /// <summary>The mercenary the hero brings into a dungeon.</summary>
    public Template Mercenary { get; private set; } = null!;

    /// <summary>A recruit standing in the base.</summary>
    public Template MercenaryFigure { get; private set; } = null!;

    /// <summary>A villager idling in the base, in one of its outfits.</summary>
    public Template Villager { get; private set; } = null!;

    public static SquadContent Load(string dataDirectory, GameContent content)
    {
        var data = DataReader.Load(dataDirectory, FileName);
        var mercenary = data.Object("mercenary");
        var figures = data.Object("figures");
        var graphName = mercenary.String("behaviour");
        var behaviour = content.Combat.Behaviour;
        if (!behaviour.HasGraph(graphName))
        {
            throw mercenary.Fail("behaviour", $"names no graph of {BehaviourStorage.FileName} (\"{graphName}\")");
        }
        var slotData = mercenary.Objects("slots");
        var slots = new Vector3[slotData.Count];
        for (var i = 0; i < slots.Length; i++)
        {
            slots[i] = HeroSettings.VectorOf(slotData[i], "offset");
        }
        var most = content.GameStorage.GameBaseParameters.MercenariesMaximumCount;
        if (slots.Length < most)
        {
            throw mercenary.Fail("slots", $"has {slots.Length} slots, but {GameStorage.FileName} lets the player hold {most} mercenaries");
        }
        var squad = new SquadContent
        {
            MercenaryAnimator = Animator(dataDirectory, mercenary),
            MercenaryGraph = behaviour.GetGraph(graphName),
            RunSpeed = mercenary.Float("runSpeed", 0.5f, 50f),
            Acceleration = mercenary.Float("acceleration", 1f, 500f),
            DeathColor = HeroSettings.ColorOf(mercenary, "deathColor"),
            UiRotation = HeroSettings.VectorOf(mercenary, "uiRotation"),
            Slots = slots,
            SlotSpeed = mercenary.Float("slotSpeed", 1f, 500f),
            FigureAnimator = Animator(dataDirectory, figures),
            ChangePoseTime = figures.Float("changePoseTime", 0.1f, 600f),
            FigureWalkSpeed = figures.Float("walkSpeed", 0.1f, 20f),
            FigureDrag = figures.Float("drag", 0f, 100f),
            PushForce = data.Object("push").Float("forceMagnitude", 0f, 100f),
        };
        squad.Mercenary = MercenaryTemplate.Create(squad, content);
        squad.MercenaryFigure = MercenaryTemplate.CreateFigure(squad);
        squad.Villager = VillagerTemplate.Create(squad);
        return squad;
    }

    private static AnimatorController Animator(string dataDirectory, DataReader entry)
    {
        var name = entry.String("animator");
        return DataFiles.Animator(dataDirectory, DataFiles.NamedFile(entry, "animator", dataDirectory, CombatContent.AnimatorFolder, name, ".json"));
    }
}
