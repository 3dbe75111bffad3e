using System.Collections;
using CodeBase.CommonCode;
using CodeBase.Effects;
using CodeBase.PlayerCode;
using CodeBase.ResourceCode;
using CodeBase.Tutorial;
using Delvehold.Engine.Animation;
using Delvehold.Engine.Core;
using Delvehold.Engine.Physics;
using SoundManagerCode;

namespace CodeBase.World;

/// <summary>
/// A chest that opens when the hero walks into it and drops its reward, scaled by the player's level,
/// through the scene's resource pool. A locked chest waits for a boss to unlock it; a chest linked to a
/// portal unlocks that portal when opened.
/// </summary>
public sealed class ChestController : Component, ITriggerListener
{
    private static readonly int OpenKey = Animator.StringToHash("OpenChest");

    public TutorialStorage? tutorialStorage;
    public PlayerStorage? playerStorage;
    public GameStorage? gameStorage;
    public Animator? chestAnimator;
    public float timeToInteract = 0.3f;
    public Collider? chestCollider;
    public PortalController? portalController;

    /// <summary>The glow of a chest that can be opened.</summary>
    public GameObject? chestEffect;

    public bool isLocked;
    public List<ResourceUnit> reward = new();
    public int openKey = OpenKey;

    private ResourcesPool? resourcesPool;
    private TutorialSystem? tutorialSystem;
    private WaitForSeconds? interactWait;
    private WaitForSeconds? tutorialWait;

    /// <summary>Whether the chest has been opened (it opens once).</summary>
    public bool IsOpened { get; private set; }

    public void Construct(ResourcesPool _resourcesPool, TutorialSystem _tutorialSystem)
    {
        resourcesPool = _resourcesPool;
        tutorialSystem = _tutorialSystem;
    }

    /// <summary>Makes the chest openable; a boss calls this when it dies.</summary>
    public void UnlockChest()
    {
        isLocked = false;
        chestEffect?.SetActive(true);
    }

    public void LockChest() => isLocked = true;

    public void OnTriggerEnter(Collider other)
    {
        if (!isLocked && other.Tag == Tags.Player)
        {
            StartRoutine(Open());
        }
    }

    public void OnTriggerStay(Collider other) => OnTriggerEnter(other);

    public void OnTriggerExit(Collider other)
    {
    }

    protected override void OnEnable()
    {
        if (tutorialSystem != null)
        {
            tutorialSystem.StartChestStep += StartChestStep;
        }
        chestEffect?.SetActive(!isLocked);
    }

    protected override void OnDisable()
    {
        if (tutorialSystem != null)
        {
            tutorialSystem.StartChestStep -= StartChestStep;
        }
    }

    private IEnumerator Open()
    {
        // Locked at the first touch, so a second touch while it opens is ignored.
        if (chestCollider != null)
        {
            chestCollider.Enabled = false;
        }
        isLocked = true;
        IsOpened = true;
        chestAnimator?.SetTrigger(openKey);
        SoundManager.RaisePlaySomeSoundOnceAtPosition(SoundType.ChestOpen, Transform.Position);
        interactWait ??= new WaitForSeconds(timeToInteract);
        yield return interactWait;

        chestEffect?.SetActive(false);
        VibrationController.Vibrate(World, 30);
        var level = playerStorage?.ConcretePlayer.CurrentLevel ?? 1;
        for (var i = 0; i < reward.Count; i++)
        {
            var entry = reward[i];
            var factor = gameStorage?.GetResourceFactor(entry.GetResourceType, level) ?? 1;
            resourcesPool?.RaiseSpawnDrop(entry.GetResourceType, Transform.Position, entry.ResourceCount * factor);
        }

        if (portalController == null)
        {
            yield break;
        }
        portalController.UnlockPortal();
        tutorialWait ??= new WaitForSeconds(3f * timeToInteract);
        yield return tutorialWait;
        tutorialSystem?.RaiseFinishTutorialStep(TutorialType.Chest);
    }

    private void StartChestStep()
    {
        if (portalController != null && tutorialStorage != null)
        {
            tutorialStorage.TutorialTarget = Transform;
        }
    }
}
