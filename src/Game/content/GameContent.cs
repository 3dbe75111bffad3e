using CodeBase.BoosterCode;
using CodeBase.CommonCode;
using CodeBase.Content.Templates;
using CodeBase.PlayerCode;
using CodeBase.ResourceCode;
using CodeBase.Technologies;
using CodeBase.Tutorial;
using Delvehold.Engine.Diagnostics;
using Delvehold.Engine.Storage;
using SoundManagerCode;

namespace CodeBase.Content;

/// <summary>
/// The data assets of the game, each existing once and shared by everything that uses it: read and
/// checked from the data folder at start-up, before any scene exists.
/// </summary>
public sealed class GameContent
{
    public const string InterfaceFile = "interface.json";

    private GameContent(PlayerStorage playerStorage, GameStorage gameStorage, SoundsStorage sounds, float loadingTime, string versionPrefix, HeroSettings hero,
        HudSettings hud, ResourceSettings resources, BaseSettings baseSettings)
    {
        Sounds = sounds;
        PlayerStorage = playerStorage;
        GameStorage = gameStorage;
        LoadingTime = loadingTime;
        VersionPrefix = versionPrefix;
        Hero = hero;
        Hud = hud;
        Resources = resources;
        BaseSettings = baseSettings;
        ResourcesStorage = new ResourcesStorage(new[]
        {
            new Resource(ResourceType.Coin, Icons.Coin, ResourcePieceTemplate.Create(resources.For(ResourceType.Coin))),
            new Resource(ResourceType.Crystal, Icons.Crystal, ResourcePieceTemplate.Create(resources.For(ResourceType.Crystal))),
            new Resource(ResourceType.Cylinder, Icons.Cylinder, ResourcePieceTemplate.Create(resources.For(ResourceType.Cylinder))),
        });
    }

    public PlayerStorage PlayerStorage { get; }

    public GameStorage GameStorage { get; }

    /// <summary>What each sound type sounds like; the clips are made when the data is read.</summary>
    public SoundsStorage Sounds { get; }

    /// <summary>Behaviour states, enemies and dungeons.</summary>
    public CombatContent Combat { get; private set; } = null!;

    /// <summary>The mercenaries, their figures in the base and the villagers.</summary>
    public SquadContent Squad { get; private set; } = null!;

    /// <summary>The fog of war over the dungeons, and its programs.</summary>
    public FogSettings Fog { get; private set; } = null!;

    /// <summary>Seconds the loading bar takes to fill.</summary>
    public float LoadingTime { get; }

    public string VersionPrefix { get; }

    public HeroSettings Hero { get; }

    public HudSettings Hud { get; }

    public ResourcesStorage ResourcesStorage { get; }

    /// <summary>How the resource pool splits amounts and how its pieces move.</summary>
    public ResourceSettings Resources { get; }

    /// <summary>The rooms' prices, the zones' timing and the factory's rack and grid.</summary>
    public BaseSettings BaseSettings { get; }

    /// <summary>The tutorial's steps and the target its active step points at.</summary>
    public TutorialStorage TutorialStorage { get; private set; } = new();

    /// <summary>The technologies the upgrades room sells.</summary>
    public TechnologyStorage TechnologyStorage { get; private set; } = null!;

    /// <summary>The boosters the boosters room sells.</summary>
    public BoosterStorage BoosterStorage { get; private set; } = null!;

    /// <summary>The data folder shipped next to the game.</summary>
    public static string DefaultDataDirectory => Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>Reads every data file; a missing file or a bad value throws a <see cref="DataException"/> naming it.</summary>
    public static GameContent Load(string dataDirectory, KeyValueStore store, Log log)
    {
        DataReader.WatchUnused();
        try
        {
            var loaded = LoadAll(dataDirectory, store, log);
            foreach (var field in DataReader.UnusedFields())
            {
                log.Warning($"Game data: {field} is not a field the game knows (misspelt?); it is ignored");
            }
            return loaded;
        }
        finally
        {
            DataReader.UnusedFields();
        }
    }

    private static GameContent LoadAll(string dataDirectory, KeyValueStore store, Log log)
    {
        var balance = GameStorage.Load(DataReader.Load(dataDirectory, GameStorage.FileName));
        var ui = DataReader.Load(dataDirectory, InterfaceFile);
        var sounds = SoundsStorage.Load(DataReader.Load(dataDirectory, SoundsStorage.FileName));
        var content = new GameContent(
            new PlayerStorage(store, log),
            balance,
            sounds,
            ui.Float("fillingTime", 0f, 30f),
            ui.String("buildVersionPrefix", allowEmpty: true),
            HeroSettings.Load(dataDirectory),
            HudSettings.Load(ui),
            ResourceSettings.Load(dataDirectory),
            BaseSettings.Load(dataDirectory));
        content.Fog = FogSettings.Load(dataDirectory);
        content.TutorialStorage = TutorialStorage.Load(DataReader.Load(dataDirectory, TutorialStorage.FileName));
        // The dungeons' chests and portals take their data from the rest of the content.
        content.Combat = CombatContent.Load(dataDirectory, content);
        content.TechnologyStorage = TechnologyStorage.Load(DataReader.Load(dataDirectory, TechnologyStorage.FileName), UpgradeIcons.Find);
        var players = content.PlayerStorage;
        content.BoosterStorage = BoosterStorage.Load(DataReader.Load(dataDirectory, BoosterStorage.FileName), UpgradeIcons.Find, () => players.ConcretePlayer.CurrentLevel);
        content.Squad = SquadContent.Load(dataDirectory, content);
        return content;
    }
}
