using Delvehold.Engine.Mathematics;

namespace Delvehold.Engine.UI;

/// <summary>The look of a button's states: each colour is multiplied into its target graphic's own colour.</summary>
public readonly record struct ColorBlock(Color Normal, Color Hover, Color Pressed, Color Disabled)
{
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    public Color For(SelectionState state) => state switch
    {
        SelectionState.Hover => Hover,
        SelectionState.Pressed => Pressed,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}
