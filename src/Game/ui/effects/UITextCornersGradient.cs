using Delvehold.Engine.UI;

namespace CodeBase.UserInterface;

/// <summary>The four-corner gradient for a label's glyphs.</summary>
public sealed class UITextCornersGradient : UICornersGradient
{
    protected override Graphic? Target() => GetComponent<Text>();
}
