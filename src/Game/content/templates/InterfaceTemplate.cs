/*
 * Builds the object tree of the whole screen interface under one root. The template callback runs
 * Build, which adds the panel switcher and the canvas and then calls the panel builders one after
 * another on that same root. The builders written out here put their controller on the root and
 * their widgets in a child object, then join the two by assigning controller fields. Later
 * siblings draw over earlier ones, so the order of the calls is also the order of the layers.
 */
using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.PlayerCode;
using CodeBase.UserInterface;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.UI;

namespace CodeBase.Content.Templates;

/// <summary>The whole screen interface, made once at start: the panel switcher and every panel.</summary>
public static class InterfaceTemplate
{
    /// <summary>
    /// The storage, loading time and version prefix are read from the content inside the callback,
    /// so they have the values of the moment the template is built, not of this call.
    /// </summary>
    public static Template Create(GameContent content) =>
        new("Interface", root => Build(root, content, content.PlayerStorage, content.LoadingTime, content.VersionPrefix));

    private static void Build(GameObject root, GameContent content, PlayerStorage playerStorage, float loadingTime, string versionPrefix)
    {
        root.AddComponent<UIController>();
        // The panels are laid out for 1920 × 1080; in a squarer or wider window they shrink to fit whole.
        UiBuilder.ScreenCanvas(root, sortOrder: 10).FitReference = true;

        // A new panel belongs above the pause overlay call. Added after it, the panel would draw
        // over the pause menu.
        GamePanelTemplate.Build(root, content);
        BuildPromoPanel(root, playerStorage, loadingTime, versionPrefix);
        BuildMainPanel(root);
        BuildResultPanel(root, content);
        BuildUpgradePanel(root, content);
        BuildBoosterPanel(root, content);
        BuildMercenaryPanel(root, content);
        PauseOverlayTemplate.Build(root, playerStorage);
        BuildSaveNotice(root, playerStorage);
    }

    /// <summary>Built last, so it shows over every panel and the pause menu; it takes no presses.</summary>
    private static void BuildSaveNotice(GameObject root, PlayerStorage playerStorage)
    {
        // The component sits on the root and not on the strip, so hiding the strip at the end of
        // this method leaves the component's own object active and able to show it again.
        var notice = root.AddComponent<SaveNotice>();
        notice.playerStorage = playerStorage;
        var strip = UiBuilder.Image(root, "SaveNotice", UiBuilder.Bottom, new Vector2(1500f, 96f), new Vector2(0f, -24f), new Color(0.56f, 0.13f, 0.14f, 0.94f), cornerRadius: 22f);
        strip.RaycastTarget = false;
        notice.noticeContainer = strip.GameObject;
        notice.noticeText = UiBuilder.Label(strip.GameObject, "Reason", UiBuilder.Center, new Vector2(1440f, 90f), Vector2.Zero, "", 30f, Palette.TextLight);
        strip.GameObject.SetActive(false);
    }

    /// <summary>
    /// Makes a full-size holder for a panel's widgets, hidden from the start. The panel's
    /// controller lives on the root, outside this holder, so switching the holder off does not
    /// switch off the controller's object.
    /// </summary>
    private static GameObject Container(GameObject root, string name)
    {
        var container = UiBuilder.Fill(root, name).GameObject;
        container.SetActive(false);
        return container;
    }

    private static void BuildPromoPanel(GameObject root, PlayerStorage playerStorage, float loadingTime, string versionPrefix)
    {
        var panel = root.AddComponent<PromoPanelController>();
        var container = Container(root, "PromoPanel");
        // Up from the very first frame: the start scene takes a few frames to load before it asks for this
        // panel, and those frames would otherwise show an empty window.
        container.SetActive(true);
        panel.panelContainer = container;
        panel.playerStorageSO = playerStorage;
        // The bar's filling time is the loading time from the content. The bar itself is assigned
        // further down, once it exists.
        panel.fillingTime = loadingTime;
        panel.builVersionPrefixString = versionPrefix;

        var backdrop = UiBuilder.Panel(container, "Backdrop", 0f, Color.White);
        var shade = backdrop.GameObject.AddComponent<UIGradient>();
        shade.color1 = Palette.PanelDark.WithAlpha(1f);
        shade.color2 = Palette.PanelLight;
        shade.angle = 90f;
        // The corner radius is half the side, 550 of 1100, which turns the square image into a
        // disc.
        UiBuilder.Image(container, "Glow", UiBuilder.Center, new Vector2(1100f, 1100f), new Vector2(0f, -60f), Palette.PanelMid.WithAlpha(0.6f), cornerRadius: 550f);
        var title = UiBuilder.Label(container, "Title", UiBuilder.Center, new Vector2(1400f, 200f), new Vector2(0f, -170f), "DELVEHOLD", 150f, Palette.Accent);
        title.Effect = TextEffect.Shadow;
        UiBuilder.Label(container, "Tagline", UiBuilder.Center, new Vector2(1400f, 80f), new Vector2(0f, -40f),
            "Raid the deep. Build the hold.", 48f, Palette.TextLight);
        panel.loadingSlider = UiBuilder.Bar(container, "LoadingBar", UiBuilder.Center, new Vector2(900f, 46f), new Vector2(0f, 170f), Palette.PanelDark, Palette.Accent);
        UiBuilder.Label(container, "Loading", UiBuilder.Center, new Vector2(900f, 60f), new Vector2(0f, 240f), "Loading…", 36f, Palette.TextMuted);
        // Starts empty. The controller holds both this label and the version prefix, so the text
        // can be put together there.
        panel.buildVersionText = UiBuilder.Label(container, "Version", UiBuilder.BottomRight, new Vector2(500f, 60f), new Vector2(-30f, -20f), "", 30f,
            Palette.TextMuted, HorizontalAlignment.Right);
    }

    private static void BuildMainPanel(GameObject root)
    {
        var panel = root.AddComponent<MainPanelController>();
        var container = Container(root, "MainPanel");
        // The container is the only widget reference this controller gets. The title is fixed text
        // that nothing needs to reach later.
        panel.panelContainer = container;
        UiBuilder.Panel(container, "Backdrop", 0f, Palette.PanelDark);
        UiBuilder.Label(container, "Title", UiBuilder.Center, new Vector2(1400f, 200f), new Vector2(0f, -100f), "DELVEHOLD", 130f, Palette.Accent);
    }

    /// <summary>The outcome screen: a window over the dimmed base with the visit's result, its haul in three counters and one button.</summary>
    private static void BuildResultPanel(GameObject root, GameContent content)
    {
        var panel = root.AddComponent<ResultPanelController>();
        var container = Container(root, "ResultPanel");
        panel.panelContainer = container;
        panel.playerStorage = content.PlayerStorage;
        // The title label below is built in the same accent colour as a win. Its text and the
        // note's start empty, since both depend on the visit's outcome.
        panel.winColor = Palette.Accent;
        panel.lossColor = Palette.Danger;
        UiBuilder.Panel(container, "Dimmer", 0f, new Color(0.02f, 0.03f, 0.06f, 0.6f));
        // Wide enough to cover the banner that may still be fading out across the lower middle.
        var window = UiBuilder.Image(container, "Window", UiBuilder.Center, new Vector2(1500f, 740f), Vector2.Zero, Palette.PanelMid, cornerRadius: 40f).GameObject;
        panel.titleText = UiBuilder.Label(window, "Title", UiBuilder.Top, new Vector2(1000f, 130f), new Vector2(0f, 30f), "", 90f, Palette.Accent);
        panel.titleText.Effect = TextEffect.Shadow;
        panel.noteText = UiBuilder.Label(window, "Note", UiBuilder.Top, new Vector2(1000f, 70f), new Vector2(0f, 165f), "", 46f, Palette.TextLight);
        UiBuilder.Label(window, "HaulTitle", UiBuilder.Top, new Vector2(1000f, 56f), new Vector2(0f, 255f), "Brought home", 38f, Palette.TextMuted);
        // Columns -1, 0 and 1 place the counters left of, on and right of the window's centre
        // line. Each result goes to its own controller field, so a swapped resource type here
        // would show the wrong count beside an icon.
        panel.coinsText = HaulCounter(window, content, ResourceType.Coin, -1);
        panel.crystalsText = HaulCounter(window, content, ResourceType.Crystal, 0);
        panel.cylindersText = HaulCounter(window, content, ResourceType.Cylinder, 1);
        panel.enemiesText = UiBuilder.Label(window, "Enemies", UiBuilder.Top, new Vector2(1000f, 60f), new Vector2(0f, 425f), "", 40f, Palette.TextLight);
        panel.playAgainButton = UiBuilder.Button(window, "Continue", UiBuilder.Bottom, new Vector2(420f, 120f), new Vector2(0f, -50f), "Continue", Palette.AccentDark, 52f);
        // The button is put in the panel's focus group by hand. Another control added to this
        // window needs its own entry to be reached the same way.
        UiBuilder.Focus(container).Items.Add(panel.playAgainButton);
    }

    /// <summary>
    /// Builds one rounded plate with a resource icon and a number, and returns only the number's
    /// label, the one part that changes after the build.
    /// </summary>
    private static Text HaulCounter(GameObject window, GameContent content, ResourceType type, int column)
    {
        // Columns are 320 apart and a plate is 290 wide, which leaves a gap of 30. The three
        // plates span 930 of the window's 1500. Vertically a plate runs from 315 to 405, between
        // the caption that ends at 311 and the enemies line that starts at 425.
        var plate = UiBuilder.Image(window, $"{type}Haul", UiBuilder.Top, new Vector2(290f, 90f), new Vector2(column * 320f, 315f), Palette.PanelDark, cornerRadius: 45f);
        plate.RaycastTarget = false;
        var icon = UiBuilder.Image(plate.GameObject, "Icon", UiBuilder.Left, new Vector2(70f, 70f), new Vector2(12f, 0f), Color.White);
        icon.Sprite = content.ResourcesStorage.GetResourceSprite(type);
        icon.RaycastTarget = false;
        // In the 290 wide plate the icon covers 12 to 82 and this label 88 to 268, so a long
        // number, aligned right, grows towards the icon with 6 to spare.
        var count = UiBuilder.Label(plate.GameObject, "Count", UiBuilder.Right, new Vector2(180f, 80f), new Vector2(-22f, 0f), "0", 50f, Palette.TextLight,
            HorizontalAlignment.Right);
        count.Effect = TextEffect.Shadow;
        return count;
    }

    /// <summary>
    /// The three shop panels are built elsewhere but are called with the same root, so they take
    /// their place in the layer order between the result panel and the pause overlay.
    /// </summary>
    private static void BuildUpgradePanel(GameObject root, GameContent content) => ShopPanelTemplate.BuildUpgradePanel(root, content);

    private static void BuildBoosterPanel(GameObject root, GameContent content) => ShopPanelTemplate.BuildBoosterPanel(root, content);

    private static void BuildMercenaryPanel(GameObject root, GameContent content) => ShopPanelTemplate.BuildMercenaryPanel(root, content);
}
