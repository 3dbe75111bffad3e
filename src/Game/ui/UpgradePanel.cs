using CodeBase.CommonCode;

namespace CodeBase.UserInterface;

/// <summary>The upgrades room's panel: one row per technology.</summary>
public sealed class UpgradePanel : PurchasePanel
{
    public UpgradePanel() => uiPanelType = UIPanelType.Upgrade;

    public override RoomType Room => RoomType.UpgradesRoom;
}
