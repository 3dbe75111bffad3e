using System.Numerics;
using CodeBase.UserInterface;
using Delvehold.Engine.Core;
using Delvehold.Engine.Curves;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.UI;

namespace CodeBase.Content.Templates;

/// <summary>
/// A unit's health bar: a small world-space canvas floating over its head, a hundredth of a unit per canvas unit,
/// with the unit's level beside it unless <c>showLevel</c> is false.
/// </summary>
public static class StatusBarTemplate
{
    public const float CanvasUnit = 0.01f;
    public static readonly Vector2 Size = new(150f, 24f);

    /// <summary>Window pixels per canvas unit the bar never goes under: its numbers stay readable in a small window.</summary>
    public const float MinimumScale = 0.62f;

    public static StatusBarController Build(GameObject unit, Vector3 localPosition, Color fullColor, bool showLevel = true)
    {
        var root = unit.CreateChild("StatusBar");
        root.Transform.LocalPosition = localPosition;
        var bar = root.AddComponent<StatusBarController>();
        bar.barGradient = new Gradient(new[]
        {
            new GradientColorKey(0f, Palette.Danger),
            new GradientColorKey(0.5f, Palette.Accent),
            new GradientColorKey(1f, fullColor),
        });

        var canvasObject = root.CreateChild("Canvas");
        canvasObject.Transform.LocalScale = new Vector3(CanvasUnit);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        // A bar that would sit under the display's top row (a boss far ahead) slides down below it.
        canvas.KeepInsideScreen = true;
        canvas.MinimumScale = MinimumScale;
        var canvasRect = canvasObject.AddComponent<UiRect>();
        canvasRect.SizeDelta = Size + new Vector2(0f, 30f);

        var container = UiBuilder.Fill(canvasObject, "SliderContainer").GameObject;
        bar.sliderContainer = container;
        var slider = UiBuilder.Bar(container, "Bar", UiBuilder.Bottom, Size, Vector2.Zero, Palette.PanelDark, fullColor);
        bar.barSlider = slider;
        bar.barImage = slider.FillImage;
        var hp = UiBuilder.Label(container, "Hp", UiBuilder.Bottom, new Vector2(Size.X, Size.Y), new Vector2(0f, -1f), "", 21f, Palette.TextLight);
        hp.Effect = TextEffect.Outline;
        bar.hpText = hp;
        // The unit's level in a round badge beside the bar; the level icon is a separate marker the bar keeps hidden.
        var badge = UiBuilder.Image(container, "LevelBadge", UiBuilder.BottomLeft, new Vector2(30f, 30f), new Vector2(-34f, 3f), Palette.Accent, cornerRadius: 15f);
        badge.GameObject.SetActive(showLevel);
        bar.levelText = UiBuilder.Label(badge.GameObject, "Level", UiBuilder.Center, new Vector2(30f, 30f), Vector2.Zero, "", 20f, Palette.PanelDark);
        var levelIcon = UiBuilder.Image(badge.GameObject, "LevelIcon", UiBuilder.TopRight, new Vector2(10f, 10f), new Vector2(2f, 2f), Palette.Good, cornerRadius: 5f);
        bar.levelIcon = levelIcon.GameObject;
        var splash = UiBuilder.Label(container, "Splash", UiBuilder.Top, new Vector2(Size.X, 26f), Vector2.Zero, "", 22f, Palette.TextLight);
        bar.splashText = splash.GameObject;
        bar.splashTransform = splash.Transform;
        return bar;
    }
}
