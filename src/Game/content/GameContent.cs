using CodeBase.CommonCode;
using CodeBase.PlayerCode;
using Delvehold.Engine.Diagnostics;
using Delvehold.Engine.Storage;

namespace CodeBase.Content;

/// <summary>
/// The data assets of the game, each existing once and shared by everything that uses it: read and
/// checked from the data folder at start-up, before any scene exists.
/// </summary>
public sealed class GameContent
{
    public const string InterfaceFile = "interface.json";

    private GameContent(PlayerStorage playerStorage, GameStorage gameStorage, float loadingTime, string versionPrefix)
    {
        PlayerStorage = playerStorage;
        GameStorage = gameStorage;
        LoadingTime = loadingTime;
        VersionPrefix = versionPrefix;
    }

    public PlayerStorage PlayerStorage { get; }

    public GameStorage GameStorage { get; }

    /// <summary>Seconds the loading bar takes to fill.</summary>
    public float LoadingTime { get; }

    public string VersionPrefix { get; }

    /// <summary>The data folder shipped next to the game.</summary>
    public static string DefaultDataDirectory => Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>Reads every data file; a missing file or a bad value throws a <see cref="DataException"/> naming it.</summary>
    public static GameContent Load(string dataDirectory, KeyValueStore store, Log log)
    {
        var balance = GameStorage.Load(DataReader.Load(dataDirectory, GameStorage.FileName));
        var ui = DataReader.Load(dataDirectory, InterfaceFile);
        return new GameContent(
            new PlayerStorage(store, log),
            balance,
            ui.Float("fillingTime", 0f, 30f),
            ui.String("buildVersionPrefix", allowEmpty: true));
    }
}
