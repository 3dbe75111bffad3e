using System.Numerics;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.Tweening;

namespace Delvehold.Engine.UI;

/// <summary>
/// Tweens of interface values, keyed to the component they change: <c>bar.TweenFill(0.75f, 0.3f)</c>,
/// ended together by <c>bar.KillTweens()</c> and silently when the component is destroyed. The accessors
/// are static, so starting a tween allocates nothing.
/// </summary>
public static class UiTweenExtensions
{
    public static Tween TweenFill(this Image image, float end, float duration) =>
        Tweens(image).To(image, static o => ((Image)o).FillAmount, static (o, v) => ((Image)o).FillAmount = v, end, duration);

    /// <summary>Tweens the whole colour, alpha included, of an image or a label.</summary>
    public static Tween TweenColor(this Graphic graphic, Color end, float duration) =>
        Tweens(graphic).To(graphic, static o => ((Graphic)o).Color, static (o, c) => ((Graphic)o).Color = c, end, duration);

    /// <summary>Fades an image or a label, keeping its red, green and blue.</summary>
    public static Tween TweenAlpha(this Graphic graphic, float end, float duration) =>
        Tweens(graphic).To(graphic, static o => ((Graphic)o).Color.A,
            static (o, a) => ((Graphic)o).Color = ((Graphic)o).Color.WithAlpha(a), end, duration);

    public static Tween TweenAlpha(this CanvasGroup group, float end, float duration) =>
        Tweens(group).To(group, static o => ((CanvasGroup)o).Alpha, static (o, a) => ((CanvasGroup)o).Alpha = a, end, duration);

    /// <summary>Moves the slider's value; each change is reported to its listeners like any other.</summary>
    public static Tween TweenValue(this Slider slider, float end, float duration) =>
        Tweens(slider).To(slider, static o => ((Slider)o).Value, static (o, v) => ((Slider)o).Value = v, end, duration);

    public static Tween TweenAnchoredPosition(this UiRect rect, Vector2 end, float duration) =>
        Tweens(rect).To(rect, static o => new Vector3(((UiRect)o).AnchoredPosition, 0f),
            static (o, p) => ((UiRect)o).AnchoredPosition = new Vector2(p.X, p.Y), new Vector3(end, 0f), duration);

    public static Tween TweenSizeDelta(this UiRect rect, Vector2 end, float duration) =>
        Tweens(rect).To(rect, static o => new Vector3(((UiRect)o).SizeDelta, 0f),
            static (o, s) => ((UiRect)o).SizeDelta = new Vector2(s.X, s.Y), new Vector3(end, 0f), duration);

    /// <summary>Ends every tween keyed to this component; returns how many ended.</summary>
    public static int KillTweens(this Graphic graphic, bool complete = false) => Tweens(graphic).Kill(graphic, complete);

    public static int KillTweens(this Slider slider, bool complete = false) => Tweens(slider).Kill(slider, complete);

    public static int KillTweens(this CanvasGroup group, bool complete = false) => Tweens(group).Kill(group, complete);

    public static int KillTweens(this UiRect rect, bool complete = false) => Tweens(rect).Kill(rect, complete);

    private static TweenSystem Tweens(Component component) => component.World.GetSystem<TweenSystem>();
}
