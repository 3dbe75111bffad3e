using System.Numerics;
using CodeBase.CommonCode.Infrastructure;
using CodeBase.DungeonCode;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Rendering;
using Delvehold.Engine.Scenes;

namespace CodeBase.Content.Scenes;

/// <summary>
/// A dungeon: the scene's services, a cold light, and the loader that builds the layout of the player's
/// level around the spot the hero arrives on.
/// </summary>
public static class DungeonScene
{
    public static void Build(Scene scene, GameContent content)
    {
        PlayableSceneSetup.AddServices<DungeonInstaller>(scene, content, Vector3.Zero, 0f);
        PlayableSceneSetup.AddSun(scene, Color.FromHex("#C9D6FF"), 0.75f);
        scene.World.GetSystem<RenderSettings>().AmbientColor = Color.FromHex("#5A6378");
        scene.World.GetSystem<RenderSettings>().BackgroundColor = Color.FromHex("#141922");

        var container = scene.CreateObject("DungeonContainer");
        var loader = scene.CreateObject("DungeonLoader").AddComponent<DungeonLoader>();
        loader.dungeonStorage = content.Combat.Dungeons;
        loader.playerStorage = content.PlayerStorage;
        loader.dungeonContainer = container.Transform;
    }
}
