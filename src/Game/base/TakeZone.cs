using System.Collections;
using CodeBase.CommonCode;
using CodeBase.PlayerCode;
using CodeBase.ResourceCode;
using CodeBase.UserInterface;
using Delvehold.Engine.Core;
using Delvehold.Engine.Tweening;
using Delvehold.Engine.UI;
using SoundManagerCode;

namespace CodeBase.PlayerBaseCode;

/// <summary>
/// A room's payment zone: while the hero stands in it, it takes the room's currency in steps of 1, 2, 4,
/// 8 … every 0.2 s, never more than is owed or held, sends the pieces flying from the hero, and calls the
/// room back when the price is paid. The amount still owed is kept in the room's saved record.
/// </summary>
public sealed class TakeZone : ResourceZone
{
    public Transform? takeTarget;
    public Image? progress;

    private ResourceType resourceType;
    private int counter;
    private int maxCount;
    private Action? afterCompliteCallback;
    private PlayerRoom? playerRoom;

    public ResourceType ResourceType => resourceType;

    /// <summary>Amount still owed.</summary>
    public int Counter => counter;

    public int MaxCount => maxCount;

    public void Construct(ResourcesPool _resourcesPool, PlayerController _playerController)
    {
        resourcesPool = _resourcesPool;
        playerController = _playerController;
    }

    /// <summary>Shows the zone for a closed room that may be paid now.</summary>
    public void Init(PlayerRoom _playerRoom, ResourceType _resourceType, Action _callback)
    {
        if (border != null)
        {
            border.FillAmount = 0f;
        }
        playerRoom = _playerRoom;
        resourceType = _resourceType;
        afterCompliteCallback = _callback;
        counter = _playerRoom.OpeningStatus;
        maxCount = _playerRoom.RoomCost;
        ShowCounter();
        if (progress != null)
        {
            progress.FillAmount = Paid();
        }
        ShowIcon(resourceType);
        SetActive(true);
    }

    /// <summary>Books one payment step: lowers the amount owed here and in the room's record.</summary>
    public void TakeResource(int count)
    {
        counter -= count;
        if (playerRoom != null)
        {
            playerRoom.OpeningStatus -= count;
        }
        ShowCounter();
        progress?.KillTweens();
        progress?.TweenFill(Paid(), 0.1f);
        PulseText();
        if (counter == 0)
        {
            afterCompliteCallback?.Invoke();
            inProcess = false;
        }
    }

    public void HideZone() => SetActive(false);

    protected override IEnumerator Process()
    {
        var stepTimer = 0f;
        yield return Charge();
        var step = 1;
        while (inProcess)
        {
            if (counter <= 0)
            {
                inProcess = false;
                HideZone();
            }
            else
            {
                stepTimer += Time.DeltaTime;
                if (stepTimer >= periodTime)
                {
                    stepTimer = 0f;
                    var held = playerStorage?.ConcretePlayer.HaveResources(resourceType) ?? 0;
                    step = Math.Min(counter, Math.Min(step, held));
                    if (held <= 0)
                    {
                        GameManager.RaisePlayerNoMoney();
                    }
                    else
                    {
                        resourcesPool?.RaiseTakeResource(resourceType, HeroPoint, takeTarget != null ? takeTarget.Position : Transform.Position, step);
                        TakeResource(step);
                        SoundManager.RaisePlaySomeSoundOnceAtPosition(SoundType.PaymentTick, HeroPoint);
                    }
                    step *= 2;
                }
            }
            yield return null;
        }
        Rest();
    }

    private float Paid() => maxCount <= 0 ? 1f : 1f - (float)counter / maxCount;

    private void ShowCounter()
    {
        if (priceText != null)
        {
            priceText.Value = NumberText.Of(counter);
        }
    }
}
