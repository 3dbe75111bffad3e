using Delvehold.Engine.Core;
using Delvehold.Engine.UI;

namespace CodeBase.UserInterface;

/// <summary>Null-tolerant showing and writing for the optional parts of a panel.</summary>
internal static class Widgets
{
    /// <summary>Activates or deactivates an object, touching it only when its state changes.</summary>
    public static void SetShown(GameObject? obj, bool shown)
    {
        if (obj != null && obj.ActiveSelf != shown)
        {
            obj.SetActive(shown);
        }
    }

    public static void SetText(Text? text, string value)
    {
        if (text != null)
        {
            text.Value = value;
        }
    }
}
