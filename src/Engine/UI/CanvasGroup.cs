using Delvehold.Engine.Core;

namespace Delvehold.Engine.UI;

/// <summary>Fades and switches a whole subtree of the interface at once; nested groups multiply.</summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    /// <summary>0 to 1, multiplied into the colour of everything below.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, buttons, toggles and sliders below do not react (they still block presses).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, nothing below catches a press: it goes to whatever lies underneath, or to the world.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
