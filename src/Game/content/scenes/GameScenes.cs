using CodeBase.CommonCode;
using CodeBase.Content.Templates;
using Delvehold.Engine.Core;
using Delvehold.Engine.Injection;
using Delvehold.Engine.Scenes;

namespace CodeBase.Content.Scenes;

/// <summary>Registers the game's scenes and starts the game: game-wide services first, then the start scene.</summary>
public static class GameScenes
{
    public const string StartSceneName = "Start";

    public static void Register(SceneManager scenes, GameContent content)
    {
        scenes.Register(StartSceneName, scene => StartScene.Build(scene, content));
        scenes.Register(nameof(SceneType.PlayerBase), scene => PlayerBaseScene.Build(scene, content));
        scenes.Register(nameof(SceneType.Dungeon), scene => DungeonScene.Build(scene, content));
    }

    /// <summary>Makes the game-wide services and begins loading the start scene; the rest follows from its events.</summary>
    public static void Launch(EngineWorld world, GameContent content)
    {
        var scenes = world.GetSystem<SceneManager>();
        Register(scenes, content);
        world.GetSystem<ProjectContext>().Install(BootstrapTemplate.Create(content));
        scenes.LoadSceneAsync(StartSceneName);
    }
}
