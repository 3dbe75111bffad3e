namespace Delvehold.Engine.UI;

/// <summary>What a <see cref="UiDrawCommand"/> draws.</summary>
public enum UiDrawKind
{
    /// <summary>A filled rectangle: plain colour, or a sprite tinted by the colour; maybe partly filled, maybe rounded.</summary>
    Rect,

    /// <summary>A string laid out inside the rectangle.</summary>
    Text,
}
