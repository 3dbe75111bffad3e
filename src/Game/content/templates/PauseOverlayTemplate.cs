using System.Numerics;
using CodeBase.PlayerCode;
using CodeBase.UserInterface;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.UI;

namespace CodeBase.Content.Templates;

/// <summary>
/// The pause overlay: a dimmer over play and a small window with the menu (Resume, Settings, Quit) or the
/// settings (three switches, with a volume bar beside the music and the sound switch). Built last into
/// the interface, so it draws over every panel and takes every press while it shows.
/// </summary>
public static class PauseOverlayTemplate
{
    private static readonly Vector2 WindowSize = new(700f, 720f);
    private static readonly Vector2 ButtonSize = new(460f, 110f);
    private static readonly Vector2 SwitchSize = new(180f, 90f);
    private static readonly Vector2 VolumeBarSize = new(170f, 40f);

    // The highlight stands this far out round the focused control.
    private const float HighlightMargin = 12f;

    public static PauseOverlay Build(GameObject interfaceRoot, PlayerStorage playerStorage)
    {
        var holder = UiBuilder.Fill(interfaceRoot, "PauseOverlay").GameObject;
        var overlay = holder.AddComponent<PauseOverlay>();
        overlay.playerStorage = playerStorage;

        var container = UiBuilder.Fill(holder, "Overlay").GameObject;
        overlay.overlayContainer = container;
        UiBuilder.Panel(container, "Dimmer", 0f, new Color(0.02f, 0.03f, 0.06f, 0.66f));
        var window = UiBuilder.Image(container, "Window", UiBuilder.Center, WindowSize, Vector2.Zero, Palette.PanelMid, cornerRadius: 40f).GameObject;
        var title = UiBuilder.Label(window, "Title", UiBuilder.Top, new Vector2(640f, 110f), new Vector2(0f, 30f), "Paused", 76f, Palette.Accent);
        title.Effect = TextEffect.Shadow;

        var menu = UiBuilder.Fill(window, "Menu").GameObject;
        overlay.menuView = menu;
        overlay.menuFocus = UiBuilder.Focus(menu);
        overlay.resumeButton = MenuButton(overlay, menu, "Resume", 0, Palette.AccentDark);
        overlay.settingsButton = MenuButton(overlay, menu, "Settings", 1, Palette.PanelLight);
        overlay.quitButton = MenuButton(overlay, menu, "Quit", 2, Palette.Danger);
        UiBuilder.Label(menu, "Keys", UiBuilder.Bottom, new Vector2(640f, 50f), new Vector2(0f, -24f), "Esc resumes  ·  arrows and Enter choose", 30f,
            Palette.TextMuted);

        var settings = UiBuilder.Fill(window, "Settings").GameObject;
        settings.SetActive(false);
        overlay.settingsView = settings;
        overlay.settingsFocus = UiBuilder.Focus(settings);
        // Each switch is followed by its row's volume bar in the focus order, so Tab walks row by row.
        overlay.musicToggle = Switch(overlay, settings, "Music", 0);
        overlay.musicVolumeSlider = VolumeSlider(overlay, settings, "Music", 0);
        overlay.soundToggle = Switch(overlay, settings, "Sound", 1);
        overlay.effectsVolumeSlider = VolumeSlider(overlay, settings, "Sound", 1);
        overlay.vibrationToggle = Switch(overlay, settings, "Vibration", 2);
        Highlighted(overlay.settingsHighlights, settings, "Back", UiBuilder.Bottom, ButtonSize, new Vector2(0f, -50f));
        overlay.backButton = UiBuilder.Button(settings, "Back", UiBuilder.Bottom, ButtonSize, new Vector2(0f, -50f), "Back", Palette.PanelLight, 50f);
        overlay.settingsFocus.Items.Add(overlay.backButton);
        return overlay;
    }

    private static Button MenuButton(PauseOverlay overlay, GameObject menu, string caption, int row, Color color)
    {
        var offset = new Vector2(0f, 170f + row * 150f);
        Highlighted(overlay.menuHighlights, menu, caption, UiBuilder.Top, ButtonSize, offset);
        var button = UiBuilder.Button(menu, caption, UiBuilder.Top, ButtonSize, offset, caption, color, 52f);
        overlay.menuFocus!.Items.Add(button);
        return button;
    }

    private static Toggle Switch(PauseOverlay overlay, GameObject view, string caption, int row)
    {
        var y = 170f + row * 130f;
        UiBuilder.Label(view, caption + "Label", UiBuilder.TopLeft, new Vector2(380f, SwitchSize.Y), new Vector2(90f, y), caption, 50f, Palette.TextLight,
            HorizontalAlignment.Left);
        var at = new Vector2(-90f, y);
        Highlighted(overlay.settingsHighlights, view, caption, UiBuilder.TopRight, SwitchSize, at);
        var toggle = UiBuilder.Switch(view, caption + "Switch", UiBuilder.TopRight, SwitchSize, at);
        overlay.settingsFocus!.Items.Add(toggle);
        return toggle;
    }

    /// <summary>
    /// A volume bar between a switch's caption and the switch itself: dragged, or stepped by the arrows and
    /// the pad while it has the focus.
    /// </summary>
    private static Slider VolumeSlider(PauseOverlay overlay, GameObject view, string caption, int row)
    {
        var y = 170f + row * 130f + (SwitchSize.Y - VolumeBarSize.Y) * 0.5f;
        var at = new Vector2(250f, y);
        Highlighted(overlay.settingsHighlights, view, caption + "Volume", UiBuilder.TopLeft, VolumeBarSize, at);
        var slider = UiBuilder.Bar(view, caption + "Volume", UiBuilder.TopLeft, VolumeBarSize, at, Palette.PanelDark, Palette.Accent);
        slider.Interactable = true;
        slider.GetComponent<Image>()!.RaycastTarget = true;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.Value = 1f;
        slider.KeyStep = 0.1f;
        overlay.settingsFocus!.Items.Add(slider);
        return slider;
    }

    /// <summary>The focus ring of a control: a bright rounded plate just larger than it, drawn before (under) it.</summary>
    private static GameObject Highlighted(List<GameObject> highlights, GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var grown = size + new Vector2(2f * HighlightMargin, 2f * HighlightMargin);
        // The control sits at an offset from its anchor by its own edge; the larger ring starts a margin further out.
        var outward = new Vector2(anchor.X == 0.5f ? 0f : (anchor.X < 0.5f ? -HighlightMargin : HighlightMargin),
            anchor.Y == 0.5f ? 0f : (anchor.Y < 0.5f ? -HighlightMargin : HighlightMargin));
        var ring = UiBuilder.Image(parent, name + "Focus", anchor, grown, offset + outward, Palette.TextLight,
            cornerRadius: MathF.Min(grown.X, grown.Y) * 0.25f + HighlightMargin * 0.5f);
        ring.RaycastTarget = false;
        ring.GameObject.SetActive(false);
        highlights.Add(ring.GameObject);
        return ring.GameObject;
    }
}
