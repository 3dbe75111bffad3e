using System.Numerics;
using CodeBase.BoosterCode;
using CodeBase.Effects;
using CodeBase.Tutorial;
using CodeBase.UserInterface;
using Delvehold.Engine.Core;
using Delvehold.Engine.Injection;

namespace CodeBase.CommonCode.Infrastructure;

/// <summary>
/// The game-wide installer: creates the seven services that live for the whole run from their templates
/// and registers each as the single shared instance of its type. Each template can only receive the
/// services registered before it, so the order matters.
/// </summary>
public sealed class BootstrapInstaller : Installer
{
    public Template? metricPrefab;
    public Template? sceneLoaderPrefab;
    public Template? tutorialPrefab;
    public Template? boosterManagerPrefab;
    public Template? uiPrefab;
    public Template? cameraPrefab;
    public Template? joyPrefab;

    public override void InstallBindings(DiContainer container)
    {
        Bind<MetricController>(container, metricPrefab, nameof(metricPrefab));
        Bind<SceneLoader>(container, sceneLoaderPrefab, nameof(sceneLoaderPrefab));
        Bind<TutorialSystem>(container, tutorialPrefab, nameof(tutorialPrefab));
        Bind<BoosterManager>(container, boosterManagerPrefab, nameof(boosterManagerPrefab));
        Bind<UIController>(container, uiPrefab, nameof(uiPrefab));
        var cameras = Bind<CameraController>(container, cameraPrefab, nameof(cameraPrefab));
        // The camera rig stands in for the device's vibrator: every pulse of the game reaches it here.
        if (cameras.GetComponentInChildren<CameraShakeVibrator>(includeInactive: true) is { } vibrator)
        {
            container.RegisterInstance<IVibrator>(vibrator);
        }
        Bind<JoyPanelController>(container, joyPrefab, nameof(joyPrefab));
    }

    private static T Bind<T>(DiContainer container, Template? template, string field) where T : Component
    {
        if (template == null)
        {
            throw new InvalidOperationException($"BootstrapInstaller has no {field}");
        }
        var created = container.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var service = created.GetComponentInChildren<T>(includeInactive: true)
                      ?? throw new InvalidOperationException($"template '{template.Name}' has no {typeof(T).Name}");
        container.RegisterInstance(service);
        return service;
    }
}
