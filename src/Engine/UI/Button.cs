namespace Delvehold.Engine.UI;

/// <summary>Raises <see cref="OnClick"/> when a press begins and ends on it while it is interactable.</summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; } = new();

    protected override void OnPointerClick() => OnClick.Invoke();
}
