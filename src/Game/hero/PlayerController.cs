using CodeBase.BoosterCode;
using CodeBase.CommonCode;
using CodeBase.Effects;
using CodeBase.ResourceCode;
using CodeBase.Tutorial;
using CodeBase.UserInterface;
using CodeBase.WarCode;
using Delvehold.Engine.Core;

namespace CodeBase.PlayerCode;

/// <summary>
/// The hero of a scene: created by the scene's installer at its spawn point, given the game-wide and
/// scene services, and followed by the camera from the moment the level starts.
/// </summary>
public sealed class PlayerController : Component
{
    public Transform? body;

    private CameraController? cameraController;
    private JoyPanelController? joyPanel;

    /// <summary>Whether this hero is in a dungeon (true) or the base (false).</summary>
    public bool IsDungeon { get; private set; }

    public TargetStorage? TargetStorage { get; private set; }

    public BulletPool? BulletPool { get; private set; }

    public ParticlePool? ParticlePool { get; private set; }

    public ResourcesPool? ResourcesPool { get; private set; }

    public World.InfoSplashPool? InfoSplashPool { get; private set; }

    public BoosterManager? BoosterManager { get; private set; }

    public TutorialSystem? TutorialSystem { get; private set; }

    public JoyPanelController? JoyPanel => joyPanel;

    public void Construct(CameraController _cameraController, JoyPanelController _joyPanel, TargetStorage _targetStorage,
        BulletPool _bulletPool, ParticlePool _particlePool, ResourcesPool _resourcesPool, World.InfoSplashPool _infoSplashPool,
        BoosterManager _boosterManager, TutorialSystem _tutorialSystem)
    {
        cameraController = _cameraController;
        joyPanel = _joyPanel;
        TargetStorage = _targetStorage;
        BulletPool = _bulletPool;
        ParticlePool = _particlePool;
        ResourcesPool = _resourcesPool;
        InfoSplashPool = _infoSplashPool;
        BoosterManager = _boosterManager;
        TutorialSystem = _tutorialSystem;
    }

    /// <summary>Turns the body to the spawn point's facing and records which kind of scene this is.</summary>
    public void Init(bool _isDungeon)
    {
        IsDungeon = _isDungeon;
        var parent = Transform.Parent;
        if (body != null && parent != null)
        {
            body.Rotation = parent.Rotation;
        }
    }

    protected override void OnEnable() => GameManager.LevelStartAction += PrepareForPlay;

    protected override void OnDisable() => GameManager.LevelStartAction -= PrepareForPlay;

    private void PrepareForPlay() => cameraController?.RaiseSetHeroFollow(Transform);
}
