using CodeBase.CommonCode;
using CodeBase.PlayerBaseCode;
using CodeBase.PlayerCode;
using CodeBase.Tutorial;
using CodeBase.UserInterface;
using Delvehold.Engine.Core;

namespace Delvehold.Game.Tests.Tutorial;

/// <summary>Setting up tutorial situations in the headless game: returning players and what the tutorial said and showed.</summary>
internal static class TutorialPlay
{
    public static TutorialSystem TutorialSystemOf(GameHarness game) => game.Find<TutorialSystem>();

    public static TutorialStorage Storage(GameHarness game) => game.Content.TutorialStorage;

    /// <summary>Stores a record of a player who has moved before, on that level, with those rooms paid for.</summary>
    public static void SaveReturningPlayer(GameHarness game, int level, IEnumerable<RoomType> openRooms, int coins = 100, int crystals = 0,
        bool completed = false, int cylinders = 0)
    {
        var player = new Player { MoveTutorialCompleted = true, IsTutorialCompleted = completed, CurrentLevel = level };
        foreach (var technology in new[] { TechnologyType.Weapon, TechnologyType.AttackDistance, TechnologyType.HealthAmount, TechnologyType.MercenaryLevel })
        {
            player.AddUpgradeTechnology(technology);
        }
        foreach (var room in openRooms)
        {
            player.AddRoom(new PlayerRoom(room, 0, game.Content.BaseSettings.For(room).OpeningCost));
        }
        player.AddResource(ResourceType.Coin, coins);
        player.AddResource(ResourceType.Crystal, crystals);
        player.AddResource(ResourceType.Cylinder, cylinders);
        game.Store.Set("_playerSave", PlayerJson.ToJson(player));
        game.Store.Save();
    }

    /// <summary>Reaches the base and lets the first banner run out, as a player who just waits would.</summary>
    public static void ReachBaseAndSettle(GameHarness game)
    {
        Play.ReachBase(game);
        var panel = game.Find<GamePanelController>();
        game.StepUntil(() => !panel.IsShowingInfo || panel.ConcreteInfoType != InfoType.NewLevel, what: "the new-level banner over");
        game.Step();
    }

    /// <summary>The object the real game built for that room.</summary>
    public static RoomController Room(GameHarness game, RoomType type)
    {
        var rooms = new List<RoomController>();
        game.World.ActiveScene!.FindComponents(rooms, includeInactive: true);
        return rooms.Single(r => r.thisRoomType == type);
    }

    public static string BannerText(GameHarness game) => game.Find<GamePanelController>().infoText!.Value;

    public static Transform Arrow(GameHarness game) => TutorialSystemOf(game).Arrow!;

    public static TutorialStep Step(GameHarness game, TutorialType type, RoomType room = RoomType.None) =>
        Storage(game).tutorial.First(s => s.GetTutorialType == type && s.GetRoomType == room);
}
