using Delvehold.Engine.Mathematics;

namespace Delvehold.Engine.UI;

/// <summary>
/// An on/off switch: a click flips it. Its look is <see cref="Checkmark"/>, enabled while it is on and
/// tinted for hover and press like the target graphic, since it may cover that graphic entirely.
/// </summary>
public sealed class Toggle : Selectable
{
    private bool isOn;
    private Graphic? checkmark;

    /// <summary>Raised with the new state whenever it changes, by a click or by code.</summary>
    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value)
            {
                return;
            }
            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value);
        }
    }

    public Graphic? Checkmark
    {
        get => checkmark;
        set
        {
            if (checkmark != null)
            {
                checkmark.Tint = Color.White;
            }
            checkmark = value;
            ShowState();
        }
    }

    /// <summary>Changes the state and its look without raising <see cref="OnValueChanged"/> (loading settings into the switch).</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        ShowState();
    }

    protected override void OnPointerClick() => IsOn = !IsOn;

    private protected override void TintParts(Color tint)
    {
        if (checkmark != null)
        {
            checkmark.Tint = tint;
        }
    }

    private void ShowState()
    {
        if (checkmark != null)
        {
            checkmark.Enabled = isOn;
        }
    }
}
