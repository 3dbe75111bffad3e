/*
 * Listens to the button only while enabled, and keeps the count when disabled.
 */
using Delvehold.Engine.Core;
using Delvehold.Engine.UI;

namespace CodeBase.Content.Scenes.Sandbox;

/// <summary>Counts presses of a button and shows the count on a label.</summary>
public sealed class ClickCounter : Component
{
    public Button? Button { get; set; }

    public Text? Label { get; set; }

    public int Clicks { get; private set; }

    /// <summary>
    /// Button must be set before this runs; one assigned later is not heard until the component is
    /// enabled again.
    /// </summary>
    protected override void OnEnable() => Button?.OnClick.AddListener(Count);

    protected override void OnDisable() => Button?.OnClick.RemoveListener(Count);

    private void Count()
    {
        Clicks++;
        if (Label != null)
        {
            Label.Value = Clicks == 1 ? "Clicked once" : $"Clicked {Clicks} times";
        }
    }
}
