using Delvehold.Engine.UI;

namespace CodeBase.UserInterface;

/// <summary>The two-colour gradient for a label's glyphs.</summary>
public sealed class UITextGradient : UIGradient
{
    protected override Graphic? Target() => GetComponent<Text>();
}
