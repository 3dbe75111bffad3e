using System.Collections;
using CodeBase.CommonCode;
using CodeBase.PlayerCode;
using CodeBase.ResourceCode;
using CodeBase.Tutorial;
using Delvehold.Engine.Tweening;

namespace CodeBase.PlayerBaseCode;

/// <summary>
/// The factory's delivery zone: while the hero stands in it, one cylinder every 0.2 s leaves the hero
/// and hops into the next free slot of the rack, until the rack is full or the hero has none. It shows
/// the rack's fill as "count/maximum".
/// </summary>
public sealed class StorageZone : ResourceZone
{
    private readonly ResourceType resourceType = ResourceType.Cylinder;

    private Action? afterTakeAction;
    private CylindersStorage? cylindersStorage;
    private TutorialSystem? tutorialSystem;
    private Action? finishTutorial;

    public CylindersStorage? CylindersStorage => cylindersStorage;

    public void Construct(ResourcesPool _resourcesPool, PlayerController _playerController, TutorialSystem _tutorialSystem)
    {
        resourcesPool = _resourcesPool;
        playerController = _playerController;
        tutorialSystem = _tutorialSystem;
    }

    /// <summary>Ties the zone to its rack and shows it; called by the rack when it is enabled.</summary>
    public void Init(CylindersStorage _cylindersStorage)
    {
        if (border != null)
        {
            border.FillAmount = 0f;
        }
        cylindersStorage = _cylindersStorage;
        afterTakeAction = CheckStorage;
        ShowIcon(resourceType);
        CheckStorage();
        SetActive(true);
    }

    /// <summary>Refreshes the count and the rack after a cylinder came in or went out.</summary>
    public void CheckStorage()
    {
        if (cylindersStorage == null)
        {
            return;
        }
        if (priceText != null)
        {
            priceText.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", cylindersStorage.CurrentCount, cylindersStorage.MaximumCount);
        }
        PulseText();
        cylindersStorage.ShowStorage();
        Transform.TweenScale(1f, 1f).OnComplete(finishTutorial ??= FinishTutorialStep);
    }

    protected override IEnumerator Process()
    {
        var stepTimer = 0f;
        yield return Charge();
        while (inProcess)
        {
            if (cylindersStorage != null && cylindersStorage.CanPlace)
            {
                stepTimer += Time.DeltaTime;
                if (stepTimer >= periodTime)
                {
                    stepTimer = 0f;
                    if ((playerStorage?.ConcretePlayer.HaveResources(resourceType) ?? 0) >= 1)
                    {
                        resourcesPool?.RaiseTakeCylinder(HeroPoint, cylindersStorage.GetFreePosition(), afterTakeAction);
                        cylindersStorage.PlaceCylinder();
                    }
                }
            }
            yield return null;
        }
        Rest();
    }

    private void FinishTutorialStep() => tutorialSystem?.RaiseFinishTutorialRoomStep(TutorialType.RoomInteractFirst, RoomType.ProcessingRoom);
}
