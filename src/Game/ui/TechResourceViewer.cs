using CodeBase.PlayerCode;
using CodeBase.ResourceCode;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.UI;

namespace CodeBase.UserInterface;

/// <summary>
/// A price tag: the resource's icon and the amount on a background that is lit while the price can be
/// paid and dull while it cannot. A price in a resource the catalogue does not know hides the tag.
/// </summary>
public sealed class TechResourceViewer : Component
{
    public PlayerStorage? playerStorage;
    public ResourcesStorage? resourcesStorageSo;
    public Text? viewerText;
    public Image? viewerIcon;
    public Image? viewerBackground;
    public Color normalColor = Color.White;
    public Color inactiveColor = new(0.5f, 0.5f, 0.5f, 1f);

    public bool IsShown => GameObject.ActiveSelf;

    public bool IsLit { get; private set; } = true;

    public void ShowResource(ResourceUnit _resourceUnit)
    {
        var icon = resourcesStorageSo?.GetResourceSprite(_resourceUnit.GetResourceType);
        if (icon == null)
        {
            GameObject.SetActive(false);
            return;
        }
        if (viewerIcon != null)
        {
            viewerIcon.Sprite = icon;
        }
        if (viewerText != null)
        {
            viewerText.Value = NumberText.Of(_resourceUnit.ResourceCount);
        }
    }

    /// <summary>Only the background's colour changes; the tag stays where it is.</summary>
    public void SetActive(bool _active)
    {
        IsLit = _active;
        if (viewerBackground != null)
        {
            viewerBackground.Color = _active ? normalColor : inactiveColor;
        }
    }
}
