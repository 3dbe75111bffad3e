/*
 * Builds the object tree for a short floating message: a root with the logic, a "Content" child
 * that moves, and a world-space canvas inside it. InfoSplashObject receives the label, icon and
 * canvas rectangle to fill, while SplashRise receives the splash, the canvas group and the content
 * transform to animate. Text and icon picture start empty.
 */
using System.Numerics;
using CodeBase.World;
using Delvehold.Engine.Core;
using Delvehold.Engine.UI;

namespace CodeBase.Content.Templates;

/// <summary>A floating number: a world-space label with an optional icon to its left, rising and fading while shown.</summary>
public static class InfoSplashTemplate
{
    public static Template Create() => new("InfoSplash", Build);

    private static void Build(GameObject root)
    {
        var splash = root.AddComponent<InfoSplashObject>();
        var content = root.CreateChild("Content");
        content.Transform.LocalScale = Vector3.One;
        var canvasObject = content.CreateChild("Canvas");
        // Shrinks canvas units to world size with the status bars' factor. It is kept apart from
        // the content's own scale, so animating that scale does not overwrite it.
        canvasObject.Transform.LocalScale = new Vector3(StatusBarTemplate.CanvasUnit);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        // A number rising into the display's top row stays just below it.
        canvas.KeepInsideScreen = true;
        var rect = canvasObject.AddComponent<UiRect>();
        rect.SizeDelta = new Vector2(220f, 70f);
        var group = canvasObject.AddComponent<CanvasGroup>();
        splash.canvasContainer = rect;

        var text = UiBuilder.Label(canvasObject, "Text", UiBuilder.Center, new Vector2(160f, 70f), new Vector2(20f, 0f), "", 54f, Palette.TextLight);
        text.Effect = TextEffect.Outline;
        text.EffectColor = new Delvehold.Engine.Mathematics.Color(0f, 0f, 0f, 0.75f);
        splash.splashText = text;
        var icon = UiBuilder.Image(canvasObject, "Icon", UiBuilder.Left, new Vector2(54f, 54f), new Vector2(8f, 0f), Delvehold.Engine.Mathematics.Color.White);
        icon.RaycastTarget = false;
        splash.splashIcon = icon;

        var rise = root.AddComponent<SplashRise>();
        rise.splash = splash;
        rise.group = group;
        rise.content = content.Transform;
    }
}
