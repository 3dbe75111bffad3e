/*
 * Builds the in-game display under a root object and hands its pieces to the GamePanelController
 * it returns. Build makes a hidden container first, then passes it, or the hud inside it, to a
 * helper for each group of controls; the helpers store what they make in the controller or in a
 * small viewer component. The booster's TimerViewer hangs from the root instead, outside the
 * container. A second call on the same root would add a second controller and container. Sizes and
 * offsets are in units of a 1080-high screen, x growing rightward and y downward from the named
 * anchor.
 */
using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.UserInterface;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.UI;

namespace CodeBase.Content.Templates;

/// <summary>
/// The game display: counters at the top left, the settings cog at the top right, the dungeon's
/// progress bar at the top centre, the booster countdown under the counters, the "move" hint and the
/// portal button at the bottom, the banner across the upper middle, and the settings window.
/// </summary>
public static class GamePanelTemplate
{
    public const string PortalKeyHint = "Enter / Space / pad A";
    public const string MoveHint = "Drag anywhere or use WASD to move";

    /// <summary>How far down the screen (a share of its height) the top row of the display reaches, progress bar included.</summary>
    public const float TopBandShare = (ProgressTop + ProgressHeight) / 1080f;

    /// <summary>
    /// The booster plate repeats this 124 as a literal, so both start 18 units below the counters,
    /// which end at 30 + 76 = 106. Moving one leaves the other behind.
    /// </summary>
    private const float ProgressTop = 124f;
    /// <summary>
    /// With ProgressTop this gives the top band (124 + 90) / 1080, about 0.198 of the height, so
    /// changing either value also shifts the limit handed to the UI system.
    /// </summary>
    private const float ProgressHeight = 90f;

    /// <summary>
    /// The root must already belong to a world with a UiSystem, because KeepInsideTop is set on
    /// that system and not on this panel. The container comes back inactive, so nothing shows until
    /// other code turns it on.
    /// </summary>
    public static GamePanelController Build(GameObject root, GameContent content)
    {
        var panel = root.AddComponent<GamePanelController>();
        // Signs slid in from the window's edges stay under the counters and the progress bar.
        root.World.GetSystem<UiSystem>().KeepInsideTop = TopBandShare;
        var container = UiBuilder.Fill(root, "GamePanel").GameObject;
        container.SetActive(false);
        panel.panelContainer = container;
        panel.playerStorageSO = content.PlayerStorage;
        panel.battleColor = content.Hud.BattleColor;
        panel.baseColor = content.Hud.BaseColor;
        panel.timeToShowInfo = content.Hud.TimeToShowInfo;
        panel.newLevelSprite = Icons.Star;
        panel.newWaveSprite = Icons.Swords;

        // Controls under this object are hidden together through interfaceContainer. The progress
        // bar, portal button, banner and settings window are its siblings, so they keep their own
        // state when it is switched off.
        var hud = UiBuilder.Fill(container, "Interface").GameObject;
        panel.interfaceContainer = hud;
        Counter(hud, content, ResourceType.Coin, 0);
        Counter(hud, content, ResourceType.Crystal, 1);
        Counter(hud, content, ResourceType.Cylinder, 2);
        // Outside the regular controls: it must hear every enemy fall, also while a banner covers them.
        Progress(container, panel);
        BoosterTimer(root, hud);
        panel.settingsButton = SettingsButton(hud);

        var hint = UiBuilder.Label(hud, "MoveHint", UiBuilder.Bottom, new Vector2(1000f, 70f), new Vector2(0f, -120f), MoveHint, 44f, Palette.TextLight);
        hint.Effect = TextEffect.Outline;
        hint.EffectColor = new Color(0f, 0f, 0f, 0.6f);
        panel.moveTutorial = hint.GameObject;

        PortalButton(container, panel);
        Banner(container, panel);
        Settings(container, panel);
        return panel;
    }

    /// <summary>
    /// Slots step by 240 units for plates 220 wide: x is 30, 270 and 510 for slots 0, 1 and 2, so
    /// the last plate ends at 730. The viewer sits on the holder while its container is the plate
    /// below, so hiding the plate does not deactivate the viewer itself.
    /// </summary>
    private static void Counter(GameObject hud, GameContent content, ResourceType type, int slot)
    {
        var holder = UiBuilder.Rect(hud, $"{type}Counter", UiBuilder.TopLeft, new Vector2(220f, 76f), new Vector2(30f + slot * 240f, 30f)).GameObject;
        var viewer = holder.AddComponent<ResourceViewer>();
        viewer.playerStorage = content.PlayerStorage;
        viewer.resourcesStorageSo = content.ResourcesStorage;
        viewer.resourceType = type;
        var plate = UiBuilder.Panel(holder, "Plate", 0f, Palette.PanelDark, cornerRadius: 38f);
        // The plate ignores the pointer, so a drag that starts on a counter is not taken by it and
        // can still steer the hero.
        plate.RaycastTarget = false;
        viewer.viewerContainer = plate.GameObject;
        var icon = UiBuilder.Image(plate.GameObject, "Icon", UiBuilder.Left, new Vector2(60f, 60f), new Vector2(10f, 0f), Color.White);
        icon.RaycastTarget = false;
        viewer.viewerIcon = icon;
        var text = UiBuilder.Label(plate.GameObject, "Count", UiBuilder.Right, new Vector2(140f, 70f), new Vector2(-18f, 0f), "0", 44f, Palette.TextLight,
            HorizontalAlignment.Right);
        text.Effect = TextEffect.Shadow;
        viewer.viewerText = text;
    }

    private static void Progress(GameObject container, GamePanelController panel)
    {
        // Below the counters' row, which reaches past the middle when all three show.
        var holder = UiBuilder.Rect(container, "DungeonProgress", UiBuilder.Top, new Vector2(640f, ProgressHeight), new Vector2(0f, ProgressTop)).GameObject;
        holder.SetActive(false);
        var progress = holder.AddComponent<LevelProgress>();
        UiBuilder.Label(holder, "Title", UiBuilder.Top, new Vector2(640f, 40f), Vector2.Zero, "Enemies beaten", 30f, Palette.TextLight).Effect = TextEffect.Shadow;
        var bar = UiBuilder.Bar(holder, "Bar", UiBuilder.Bottom, new Vector2(640f, 40f), Vector2.Zero, Palette.PanelDark, Palette.Danger);
        progress.levelSlider = bar;
        var text = UiBuilder.Label(bar.GameObject, "Percent", UiBuilder.Center, new Vector2(200f, 40f), Vector2.Zero, "0 %", 28f, Palette.TextLight);
        text.Effect = TextEffect.Outline;
        progress.progressText = text;
        // The panel gets the whole holder, title included, although the field is called a slider;
        // the bar itself goes only to LevelProgress. Both components hold the same percent label,
        // so the last one to write decides its text.
        panel.progressSlider = holder;
        panel.progressText = text;
    }

    /// <summary>The countdown sits on the always-active interface root, so it hears boosters while the panel is hidden.</summary>
    private static void BoosterTimer(GameObject root, GameObject hud)
    {
        var viewer = root.CreateChild("BoosterTimer").AddComponent<TimerViewer>();
        var plate = UiBuilder.Image(hud, "BoosterPlate", UiBuilder.TopLeft, new Vector2(340f, 76f), new Vector2(30f, 124f), Palette.PanelDark, cornerRadius: 38f);
        plate.RaycastTarget = false;
        viewer.timerContainer = plate.GameObject;
        var icon = UiBuilder.Image(plate.GameObject, "Icon", UiBuilder.Left, new Vector2(60f, 60f), new Vector2(10f, 0f), Color.White);
        icon.Sprite = Icons.Bolt;
        icon.RaycastTarget = false;
        viewer.boosterIcon = icon;
        // The filler runs from 84 to 234 across the plate, after the icon's 10 to 70. The time's
        // box starts at 224, but its text is right-aligned, so short times stay clear of the bar.
        viewer.filler = UiBuilder.Bar(plate.GameObject, "Filler", UiBuilder.Left, new Vector2(150f, 22f), new Vector2(84f, 0f), Palette.PanelMid, Palette.Accent);
        var text = UiBuilder.Label(plate.GameObject, "Time", UiBuilder.Right, new Vector2(100f, 70f), new Vector2(-16f, 0f), "", 38f, Palette.TextLight,
            HorizontalAlignment.Right);
        viewer.timerText = text;
    }

    private static Button SettingsButton(GameObject hud)
    {
        var button = UiBuilder.Button(hud, "SettingsButton", UiBuilder.TopRight, new Vector2(96f, 96f), new Vector2(-30f, 30f), "", Palette.PanelDark);
        var cog = UiBuilder.Image(button.GameObject, "Cog", UiBuilder.Center, new Vector2(64f, 64f), Vector2.Zero, Color.White);
        cog.Sprite = Icons.Cog;
        // The cog covers the middle of the button, so it must let clicks through to the button
        // beneath.
        cog.RaycastTarget = false;
        return button;
    }

    private static void PortalButton(GameObject container, GamePanelController panel)
    {
        // In the bottom-right corner, clear of the hero and of the plates that stand on the floor around it.
        var button = UiBuilder.Button(container, "PortalButton", UiBuilder.BottomRight, new Vector2(440f, 140f), new Vector2(-60f, -60f), "", Palette.Danger, 60f);
        panel.portalButton = button;
        panel.portalButtonImage = button.GetComponent<Image>();
        // Finds the caption that the button builder made, even though the caption is empty. This
        // must run before the "Keys" label is added, or the search would have two texts to choose
        // from.
        var label = button.GameObject.GetComponentInChildren<Text>(includeInactive: true)!;
        // Moves the caption 12 units up to make room for the key hint along the button's lower
        // edge.
        label.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(0f, -12f);
        panel.portalButtonText = label;
        var keys = UiBuilder.Label(button.GameObject, "Keys", UiBuilder.Bottom, new Vector2(440f, 40f), new Vector2(0f, -10f), PortalKeyHint, 30f,
            Palette.TextLight.WithAlpha(0.8f));
        keys.Effect = TextEffect.Shadow;
    }

    /// <summary>
    /// The banner's lower edge is 216 units above the bottom and the portal button's top is at 60 +
    /// 140 = 200, which leaves 16 units between them. A taller or higher button needs a larger
    /// offset here.
    /// </summary>
    private static void Banner(GameObject container, GamePanelController panel)
    {
        // Between the hero's feet (the camera keeps the hero about two thirds down the screen) and the portal
        // button, so it hides neither the hero nor what the hero walks toward.
        var banner = UiBuilder.Rect(container, "InfoBanner", UiBuilder.Bottom, new Vector2(1300f, 108f), new Vector2(0f, -216f)).GameObject;
        banner.SetActive(false);
        panel.infoContainer = banner;
        var ribbon = UiBuilder.Panel(banner, "Background", 0f, Palette.PanelDark, cornerRadius: 34f);
        ribbon.RaycastTarget = false;
        panel.backGround = ribbon;
        var icon = UiBuilder.Image(banner, "Icon", UiBuilder.Left, new Vector2(92f, 92f), new Vector2(30f, 0f), Color.White);
        icon.RaycastTarget = false;
        panel.infoIcon = icon;
        // Centred with a shift of 50, the text box spans 130 to 1270 of the 1300 units, just past
        // the icon, which ends at 122.
        var text = UiBuilder.Label(banner, "Text", UiBuilder.Center, new Vector2(1140f, 100f), new Vector2(50f, 0f), "", 48f, Palette.Accent);
        text.Effect = TextEffect.Outline;
        text.EffectColor = new Color(0f, 0f, 0f, 0.7f);
        panel.infoText = text;
    }

    private static void Settings(GameObject container, GamePanelController panel)
    {
        var window = UiBuilder.Fill(container, "Settings").GameObject;
        window.SetActive(false);
        panel.settingsPanel = window;
        // Made before the window box, so it comes earlier among the siblings and lies behind it.
        var dimmer = UiBuilder.Panel(window, "Dimmer", 0f, new Color(0f, 0f, 0f, 0.55f));
        panel.backgroundImage = dimmer;

        var box = UiBuilder.Image(window, "Window", UiBuilder.Center, new Vector2(680f, 560f), Vector2.Zero, Palette.PanelMid, cornerRadius: 40f);
        box.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        // The box starts at zero size, so activating the settings panel alone shows only the
        // dimmer; settingsContainer must be scaled up as well. The centred pivot makes it grow
        // from its middle.
        box.Transform.LocalScale = Vector3.Zero;
        panel.settingsContainer = box.Transform;
        UiBuilder.Label(box.GameObject, "Title", UiBuilder.Top, new Vector2(600f, 100f), new Vector2(0f, 20f), "Settings", 60f, Palette.Accent).Effect = TextEffect.Shadow;
        panel.musicTogle = Switch(box.GameObject, "Music", 0);
        panel.soundTogle = Switch(box.GameObject, "Sound", 1);
        panel.vibrationTogle = Switch(box.GameObject, "Vibration", 2);
        panel.closeSettingsButton = UiBuilder.Button(box.GameObject, "Close", UiBuilder.TopRight, new Vector2(80f, 80f), new Vector2(-20f, 20f), "×", Palette.Danger, 64f);
        // The focus list is filled after the controls exist, in the order music, sound, vibration,
        // close. A control added to the window later must be added here too to be part of the
        // list.
        var focus = UiBuilder.Focus(window);
        focus.Items.Add(panel.musicTogle);
        focus.Items.Add(panel.soundTogle);
        focus.Items.Add(panel.vibrationTogle);
        focus.Items.Add(panel.closeSettingsButton);
        panel.settingsFocus = focus;
    }

    /// <summary>
    /// Rows start at 150, 270 and 390, so the last ends at 480 inside the 560-high box. The label
    /// spans 70 to 430 and the switch 430 to 610, so a wider label would run under the switch.
    /// </summary>
    private static Toggle Switch(GameObject box, string caption, int row)
    {
        var y = 150f + row * 120f;
        UiBuilder.Label(box, caption + "Label", UiBuilder.TopLeft, new Vector2(360f, 90f), new Vector2(70f, y), caption, 48f, Palette.TextLight, HorizontalAlignment.Left);
        return UiBuilder.Switch(box, caption + "Switch", UiBuilder.TopRight, new Vector2(180f, 90f), new Vector2(-70f, y));
    }
}
