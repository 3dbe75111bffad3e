using CodeBase.CommonCode;
using CodeBase.PlayerCode;
using Delvehold.Engine.Core;
using Delvehold.Engine.UI;

namespace CodeBase.UserInterface;

/// <summary>
/// The player's holding of one resource in a shop's header, so every price can be weighed against it.
/// Unlike the game display's counters it also shows an empty holding: "0 crystals" explains a grey button.
/// </summary>
public sealed class ShopWallet : Component
{
    public PlayerStorage? playerStorage;
    public ResourceType resourceType;
    public Text? viewerText;

    private Action<ResourceType, int>? changed;

    protected override void OnEnable()
    {
        changed ??= ChangeResCount;
        Player.ChangeResCountAction += changed;
        Show(playerStorage?.ConcretePlayer.HaveResources(resourceType) ?? 0);
    }

    protected override void OnDisable()
    {
        if (changed != null)
        {
            Player.ChangeResCountAction -= changed;
        }
    }

    private void ChangeResCount(ResourceType _resourceType, int _count)
    {
        if (_resourceType == resourceType)
        {
            Show(Math.Max(0, _count));
        }
    }

    private void Show(int count)
    {
        if (viewerText != null)
        {
            viewerText.Value = NumberText.Of(count);
        }
    }
}
