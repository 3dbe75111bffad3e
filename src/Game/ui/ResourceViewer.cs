using CodeBase.CommonCode;
using CodeBase.PlayerCode;
using CodeBase.ResourceCode;
using Delvehold.Engine.Core;
using Delvehold.Engine.Tweening;
using Delvehold.Engine.UI;

namespace CodeBase.UserInterface;

/// <summary>
/// One resource counter: its icon and the player's count (0 when the player has none, so the row of
/// counters never has a hole), popping when the count changes. It listens for changes for its whole
/// life, shown or not.
/// </summary>
/// <remarks>
/// The counter sits on a holder that stays active and hides only its container, so whenever the panel
/// around it is shown again it reads the count afresh (a record loaded with coins shows them at once).
/// </remarks>
public sealed class ResourceViewer : Component
{
    public const float PopScale = 1.2f;
    public const float PopTime = 0.1f;

    public PlayerStorage? playerStorage;
    public ResourceType resourceType;
    public ResourcesStorage? resourcesStorageSo;
    public GameObject? viewerContainer;
    public Text? viewerText;
    public Image? viewerIcon;

    private Action? settle;
    private bool hasIcon;

    public bool IsShown => viewerContainer?.ActiveSelf ?? false;

    public void ShowResource(int _resourceCount)
    {
        if (!hasIcon)
        {
            viewerContainer?.SetActive(false);
            return;
        }
        if (viewerText != null)
        {
            // A debt reads as none, as the record's own holdings query does.
            viewerText.Value = NumberText.Of(Math.Max(0, _resourceCount));
        }
        if (viewerContainer != null)
        {
            var container = viewerContainer.Transform;
            container.KillTweens();
            settle ??= Settle;
            container.TweenScale(PopScale, PopTime).OnComplete(settle);
            if (!viewerContainer.ActiveSelf)
            {
                viewerContainer.SetActive(true);
            }
        }
    }

    /// <summary>Shows a unit of any resource: the counter takes up its type and icon.</summary>
    public void ShowResource(ResourceUnit _resourceUnit)
    {
        resourceType = _resourceUnit.GetResourceType;
        PickIcon();
        ShowResource(_resourceUnit.ResourceCount);
    }

    protected override void Awake()
    {
        PickIcon();
        Player.ChangeResCountAction += ChangeResCount;
    }

    protected override void OnEnable() => ShowResource(playerStorage?.ConcretePlayer.HaveResources(resourceType) ?? 0);

    protected override void OnDestroy()
    {
        Player.ChangeResCountAction -= ChangeResCount;
        viewerContainer?.Transform.KillTweens();
    }

    private void PickIcon()
    {
        var icon = resourcesStorageSo?.GetResourceSprite(resourceType);
        hasIcon = icon != null;
        if (viewerIcon != null)
        {
            viewerIcon.Sprite = icon;
        }
        if (!hasIcon)
        {
            viewerContainer?.SetActive(false);
        }
    }

    private void ChangeResCount(ResourceType _resourceType, int _count)
    {
        if (_resourceType == resourceType)
        {
            ShowResource(_count);
        }
    }

    private void Settle()
    {
        if (viewerContainer != null)
        {
            viewerContainer.Transform.LocalScale = System.Numerics.Vector3.One;
        }
    }
}
