using System.Globalization;
using CodeBase.CommonCode;
using CodeBase.PlayerCode;
using CodeBase.Tutorial;
using Delvehold.Engine.Core;
using Delvehold.Engine.Physics;
using Delvehold.Engine.UI;
using SoundManagerCode;

namespace CodeBase.World;

/// <summary>
/// The way out of a scene: tells the game display when the hero steps in or out, so it can offer the
/// button to the other scene. A locked portal shows its closed look and ignores the hero; one that opens
/// or closes while the hero stands in it tells the display at once, so the hero need not step out and in.
/// </summary>
public sealed class PortalController : Component, ITriggerListener
{
    public TutorialStorage? tutorialStorage;
    public PlayerStorage? playerStorage;
    public SceneType sceneType;
    public bool isLocked;
    public GameObject? normalEffect;
    public GameObject? closeEffect;
    public Text? dungeonText;
    public string dungeonTextPrefix = "Dungeon level ";

    private TutorialSystem? tutorialSystem;
    private bool heroInside;

    public void Construct(TutorialSystem _tutorialSystem) => tutorialSystem = _tutorialSystem;

    public void LockPortal()
    {
        var wasOpen = !isLocked;
        isLocked = true;
        UpdateEffects();
        if (wasOpen && heroInside)
        {
            GameManager.RaisePlayerInPortal(false, sceneType);
        }
    }

    public void UnlockPortal()
    {
        var wasLocked = isLocked;
        isLocked = false;
        UpdateEffects();
        if (wasLocked)
        {
            SoundManager.RaisePlaySomeSoundOnceAtPosition(SoundType.PortalOpen, Transform.Position);
        }
        if (wasLocked && heroInside)
        {
            GameManager.RaisePlayerInPortal(true, sceneType);
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.Tag != Tags.Player)
        {
            return;
        }
        heroInside = true;
        if (!isLocked)
        {
            SoundManager.RaisePlaySomeSoundOnceAtPosition(SoundType.PortalEnter, Transform.Position);
            GameManager.RaisePlayerInPortal(true, sceneType);
        }
    }

    public void OnTriggerStay(Collider other)
    {
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.Tag != Tags.Player)
        {
            return;
        }
        heroInside = false;
        if (!isLocked)
        {
            GameManager.RaisePlayerInPortal(false, sceneType);
        }
    }

    protected override void OnEnable()
    {
        if (dungeonText != null && playerStorage != null)
        {
            dungeonText.Value = string.Format(CultureInfo.InvariantCulture, "{0}{1}", dungeonTextPrefix, playerStorage.ConcretePlayer.CurrentLevel);
        }
        UpdateEffects();
        if (tutorialSystem != null)
        {
            tutorialSystem.StartPortalStep += StartPortalStep;
        }
    }

    protected override void OnDisable()
    {
        if (tutorialSystem != null)
        {
            tutorialSystem.StartPortalStep -= StartPortalStep;
        }
    }

    private void StartPortalStep()
    {
        if (!isLocked && tutorialStorage != null)
        {
            tutorialStorage.TutorialTarget = Transform;
        }
    }

    private void UpdateEffects()
    {
        normalEffect?.SetActive(!isLocked);
        closeEffect?.SetActive(isLocked);
    }
}
