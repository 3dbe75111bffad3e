using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Tweening;
using Delvehold.Engine.UI;

namespace CodeBase.UserInterface;

/// <summary>Null-tolerant showing and writing for the optional parts of a panel, and the pop of a purchase.</summary>
internal static class Widgets
{
    public const float PopScale = 1.07f;
    public const float PopTime = 0.25f;

    /// <summary>A bought item swells a little and settles, so the purchase is felt.</summary>
    public static void Pop(Transform transform)
    {
        transform.KillTweens();
        transform.LocalScale = new Vector3(PopScale);
        transform.TweenScale(1f, PopTime).SetEase(Ease.OutQuad);
    }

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
