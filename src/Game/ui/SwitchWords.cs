using Delvehold.Engine.Core;
using Delvehold.Engine.UI;

namespace CodeBase.UserInterface;

/// <summary>Says what a switch is set to: "On" while it is on, "Off" while it is off.</summary>
public sealed class SwitchWords : Component
{
    public Toggle? toggle;
    public Text? onText;
    public Text? offText;

    protected override void LateUpdate()
    {
        if (toggle == null)
        {
            return;
        }
        var on = toggle.IsOn;
        if (onText != null && onText.Enabled != on)
        {
            onText.Enabled = on;
        }
        if (offText != null && offText.Enabled == on)
        {
            offText.Enabled = !on;
        }
    }
}
