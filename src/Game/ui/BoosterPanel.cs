using System.Numerics;
using CodeBase.CommonCode;
using Delvehold.Engine.UI;

namespace CodeBase.UserInterface;

/// <summary>The boosters room's panel: a scrolled list with one row per kind of booster, opened at its top.</summary>
public sealed class BoosterPanel : PurchasePanel
{
    public UiRect? viewersContainer;

    public BoosterPanel() => uiPanelType = UIPanelType.Booster;

    public override RoomType Room => RoomType.BoostersRoom;

    public override void Show()
    {
        if (viewersContainer != null)
        {
            viewersContainer.AnchoredPosition = Vector2.Zero;
        }
        base.Show();
    }
}
