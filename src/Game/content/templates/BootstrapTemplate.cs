/*
 * Fills the installer's seven prefab fields with templates made by the service, tutorial and
 * interface factories, passing the game content on where a factory needs it.
 */
using CodeBase.CommonCode.Infrastructure;
using Delvehold.Engine.Core;

namespace CodeBase.Content.Templates;

/// <summary>The game-wide installer with the seven service templates it creates.</summary>
public static class BootstrapTemplate
{
    public static Template Create(GameContent content) => new("Bootstrap", root =>
    {
        var installer = root.AddComponent<BootstrapInstaller>();
        installer.metricPrefab = ServiceTemplates.Metric();
        installer.sceneLoaderPrefab = ServiceTemplates.SceneLoader();
        installer.tutorialPrefab = TutorialTemplate.Service(content);
        installer.boosterManagerPrefab = ServiceTemplates.BoosterManager();
        installer.uiPrefab = InterfaceTemplate.Create(content);
        // The rig is given only the hero, while the tutorial and interface templates receive the
        // whole content.
        installer.cameraPrefab = ServiceTemplates.CameraRig(content.Hero);
        installer.joyPrefab = ServiceTemplates.Joystick();
    });
}
