using Delvehold.Engine.Mathematics;

namespace Delvehold.Engine.UI;

/// <summary>
/// The behaviour shared by buttons, toggles and sliders: on or off for the player, hovered, pressed. Its
/// look is only <see cref="Colors"/> applied to <see cref="TargetGraphic"/>; presses reach it through a
/// raycast-target graphic on its object or below it.
/// </summary>
public abstract class Selectable : UiElement
{
    private Graphic? targetGraphic;

    /// <summary>When false it shows the disabled look and ignores presses, which it still blocks.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Interactable itself and under interactable groups.</summary>
    public bool IsInteractable => Interactable && GroupInteractable;

    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            if (targetGraphic != null)
            {
                targetGraphic.Tint = Color.White;
                targetGraphic.Owner = null;
            }
            targetGraphic = value;
            if (value != null)
            {
                value.Owner = this;
            }
            ApplyLook();
        }
    }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public SelectionState State =>
        !IsInteractable ? SelectionState.Disabled :
        (IsPressed && IsHovered) || IsFlashing ? SelectionState.Pressed :
        IsHovered && !IsPressedElsewhere ? SelectionState.Hover :
        SelectionState.Normal;

    /// <summary>How long a press by key or pad shows the pressed look, in real seconds.</summary>
    public const float KeyPressFlash = 0.12f;

    private double flashUntil = -1.0;

    /// <summary>Shows the pressed look for a moment, as a key or pad press has no pointer to hold it.</summary>
    public void FlashPressed() => flashUntil = Time.RealTime + KeyPressFlash;

    private bool IsFlashing => flashUntil >= 0.0 && Time.RealTime < flashUntil;

    /// <summary>The keyboard and pad act on this control: it is the focused one of the group that has it.</summary>
    public bool IsFocused => FocusGroup != null;

    /// <summary>The group whose focus this control holds, if any.</summary>
    internal FocusGroup? FocusGroup { get; set; }

    /// <summary>Set while some other element holds the press, so passing over this one does not light it up.</summary>
    internal bool IsPressedElsewhere { get; set; }

    protected override bool HandlesPointer => true;

    protected override bool AcceptsPointer => IsInteractable;

    internal void ApplyLook()
    {
        var tint = Colors.For(State);
        if (targetGraphic != null)
        {
            targetGraphic.Tint = tint;
        }
        TintParts(tint);
    }

    /// <summary>Gives the state's tint to the other graphics that make up the control's look (a toggle's checkmark).</summary>
    private protected virtual void TintParts(Color tint)
    {
    }

    protected override void OnDisable()
    {
        if (targetGraphic != null)
        {
            targetGraphic.Tint = Color.White;
        }
        TintParts(Color.White);
    }
}
