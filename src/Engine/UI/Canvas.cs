using System.Numerics;
using Delvehold.Engine.Core;

namespace Delvehold.Engine.UI;

/// <summary>
/// The root of a piece of interface: everything below its object is laid out, drawn and hit-tested
/// together. A canvas under another canvas is part of the outer one.
/// </summary>
/// <remarks>
/// <para>Screen space: the canvas is laid out in reference pixels (1920 × 1080 unless set) and scaled to the
/// window by a factor between "match the width" and "match the height", blended in log space by
/// <see cref="MatchWidthOrHeight"/> (0 = width, 1 = height, default 0.5). A 1280 × 720 window gives a
/// factor of 2/3 at any match value; a window twice as wide as the reference at the reference height gives
/// √2 at 0.5. The canvas's own rect is always the whole window.</para>
/// <para>World space: the canvas's <see cref="UiRect"/> size is in canvas units; one canvas unit is
/// <c>Transform.LossyScale.X</c> world units. The rect's pivot sits on the projection of the canvas's world
/// position and faces the screen (it is not turned or foreshortened). World canvases draw under every screen
/// canvas and are never hit-tested, so a health bar never swallows a click.</para>
/// <para>Inside a canvas a <see cref="UiRect"/> decides where an object is; the transform's local scale is
/// applied around the rect's pivot (tweening it pops a counter), its local position and rotation are not used.</para>
/// </remarks>
public sealed class Canvas : Component
{
    private UiSystem? system;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpace;

    /// <summary>Screen canvases draw in ascending order (higher on top); equal orders keep the order they were enabled in.</summary>
    public int SortOrder { get; set; }

    public Vector2 ReferenceResolution { get; set; } = new(1920f, 1080f);

    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>
    /// Screen space: when true the factor is the smaller of the width and height factors instead, so the
    /// whole reference rect fits in any window shape (a 4:3 window gets room to spare below, not cut sides).
    /// </summary>
    public bool FitReference { get; set; }

    /// <summary>World space: the fewest window pixels per canvas unit it is drawn at, however far or small the window (0 for no floor), so its text stays readable.</summary>
    public float MinimumScale { get; set; }

    /// <summary>World space: while any of it is on screen, the canvas is slid in from the window's edges so none of it is cut off.</summary>
    public bool KeepInsideScreen { get; set; }

    /// <summary>When false, presses pass through this canvas as if it were not there (it still draws).</summary>
    public bool ReceivesPointer { get; set; } = true;

    /// <summary>Window pixels per canvas unit from the last layout (for a world canvas, at its projected depth).</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>Whether the last layout put this canvas on screen (a world canvas behind the camera is not).</summary>
    public bool IsVisible { get; internal set; }

    internal bool IsRoot { get; set; }

    internal int EnableOrder { get; set; }

    internal float Depth { get; set; }

    internal List<UiElement> Elements { get; } = new();

    /// <summary>The screen factor for a window of the given size (see the remarks).</summary>
    public float ComputeScreenScale(float width, float height)
    {
        var refW = MathF.Max(1f, ReferenceResolution.X);
        var refH = MathF.Max(1f, ReferenceResolution.Y);
        if (FitReference)
        {
            return MathF.Min(MathF.Max(1f, width) / refW, MathF.Max(1f, height) / refH);
        }
        var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        var logWidth = MathF.Log2(MathF.Max(1f, width) / refW);
        var logHeight = MathF.Log2(MathF.Max(1f, height) / refH);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }

    protected override void OnEnable()
    {
        system = World.GetSystem<UiSystem>();
        system.Register(this);
    }

    protected override void OnDisable()
    {
        system?.Unregister(this);
        Elements.Clear();
        IsVisible = false;
    }
}
