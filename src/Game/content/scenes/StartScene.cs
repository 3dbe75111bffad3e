using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.CommonCode.Infrastructure;
using CodeBase.Content.Sounds;
using Delvehold.Engine.Scenes;

namespace CodeBase.Content.Scenes;

/// <summary>The first scene: the game's spine and its installer. It stays loaded for the whole run.</summary>
public static class StartScene
{
    public static void Build(Scene scene, GameContent content)
    {
        scene.CreateObject("LoaderInstaller").AddComponent<LoaderInstaller>();
        var manager = scene.CreateObject("GameManager").AddComponent<GameManager>();
        manager.playerStorageSO = content.PlayerStorage;
        // The sound players live here so that music and sounds carry on across scene loads.
        SoundTemplates.Manager(content.Sounds).Instantiate(scene, Vector3.Zero, Quaternion.Identity);
    }
}
