using CodeBase.CommonCode;
using Delvehold.Engine.Core;
using Delvehold.Engine.UI;

namespace CodeBase.UserInterface;

/// <summary>
/// A sign hanging in the world (a price, a portal's level, a notice) that turns see-through while it lies
/// over the hero or a recruit on the screen, so a figure is never hidden behind writing.
/// </summary>
public sealed class FadingPlate : Component
{
    public UiRect? plate;
    public CanvasGroup? group;

    /// <summary>The sign's opacity while it covers a figure.</summary>
    public float fadedAlpha = 0.3f;

    /// <summary>Whether it lay over a figure the last time it was looked at.</summary>
    public bool OverAFigure { get; internal set; }

    /// <summary>Makes the canvas on <paramref name="canvasObject"/> fade when it covers a figure.</summary>
    public static FadingPlate Add(GameObject canvasObject)
    {
        var fading = canvasObject.AddComponent<FadingPlate>();
        fading.plate = canvasObject.GetComponent<UiRect>();
        fading.group = canvasObject.GetComponent<CanvasGroup>() ?? canvasObject.AddComponent<CanvasGroup>();
        return fading;
    }

    protected override void OnEnable() => World.GetSystem<OccluderSet>().Add(this);

    protected override void OnDisable()
    {
        World.GetSystem<OccluderSet>().Remove(this);
        OverAFigure = false;
        if (group != null)
        {
            group.Alpha = 1f;
        }
    }
}
