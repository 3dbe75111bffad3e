using System.Numerics;
using CodeBase.PlayerCode;
using CodeBase.UserInterface;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.UI;

namespace CodeBase.Content.Templates;

/// <summary>The whole screen interface, made once at start: the panel switcher and every panel.</summary>
public static class InterfaceTemplate
{
    public static Template Create(GameContent content) =>
        new("Interface", root => Build(root, content, content.PlayerStorage, content.LoadingTime, content.VersionPrefix));

    private static void Build(GameObject root, GameContent content, PlayerStorage playerStorage, float loadingTime, string versionPrefix)
    {
        root.AddComponent<UIController>();
        // The panels are laid out for 1920 × 1080; in a squarer or wider window they shrink to fit whole.
        UiBuilder.ScreenCanvas(root, sortOrder: 10).FitReference = true;

        GamePanelTemplate.Build(root, content);
        BuildPromoPanel(root, playerStorage, loadingTime, versionPrefix);
        BuildMainPanel(root);
        BuildResultPanel(root);
        BuildUpgradePanel(root, content);
        BuildBoosterPanel(root, content);
        BuildMercenaryPanel(root, content);
        PauseOverlayTemplate.Build(root, playerStorage);
    }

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
        panel.fillingTime = loadingTime;
        panel.builVersionPrefixString = versionPrefix;

        var backdrop = UiBuilder.Panel(container, "Backdrop", 0f, Color.White);
        var shade = backdrop.GameObject.AddComponent<UIGradient>();
        shade.color1 = Palette.PanelDark.WithAlpha(1f);
        shade.color2 = Palette.PanelLight;
        shade.angle = 90f;
        UiBuilder.Image(container, "Glow", UiBuilder.Center, new Vector2(1100f, 1100f), new Vector2(0f, -60f), Palette.PanelMid.WithAlpha(0.6f), cornerRadius: 550f);
        var title = UiBuilder.Label(container, "Title", UiBuilder.Center, new Vector2(1400f, 200f), new Vector2(0f, -170f), "DELVEHOLD", 150f, Palette.Accent);
        title.Effect = TextEffect.Shadow;
        UiBuilder.Label(container, "Tagline", UiBuilder.Center, new Vector2(1400f, 80f), new Vector2(0f, -40f),
            "Raid the deep. Build the hold.", 48f, Palette.TextLight);
        panel.loadingSlider = UiBuilder.Bar(container, "LoadingBar", UiBuilder.Center, new Vector2(900f, 46f), new Vector2(0f, 170f), Palette.PanelDark, Palette.Accent);
        UiBuilder.Label(container, "Loading", UiBuilder.Center, new Vector2(900f, 60f), new Vector2(0f, 240f), "Loading…", 36f, Palette.TextMuted);
        panel.buildVersionText = UiBuilder.Label(container, "Version", UiBuilder.BottomRight, new Vector2(500f, 60f), new Vector2(-30f, -20f), "", 30f,
            Palette.TextMuted, HorizontalAlignment.Right);
    }

    private static void BuildMainPanel(GameObject root)
    {
        var panel = root.AddComponent<MainPanelController>();
        var container = Container(root, "MainPanel");
        panel.panelContainer = container;
        UiBuilder.Panel(container, "Backdrop", 0f, Palette.PanelDark);
        UiBuilder.Label(container, "Title", UiBuilder.Center, new Vector2(1400f, 200f), new Vector2(0f, -100f), "DELVEHOLD", 130f, Palette.Accent);
    }

    private static void BuildResultPanel(GameObject root)
    {
        var panel = root.AddComponent<ResultPanelController>();
        var container = Container(root, "ResultPanel");
        panel.panelContainer = container;
        UiBuilder.Panel(container, "Backdrop", 0f, Palette.PanelDark);
        UiBuilder.Label(container, "Title", UiBuilder.Center, new Vector2(1200f, 160f), new Vector2(0f, -120f), "Defeated", 110f, Palette.Danger);
        panel.playAgainButton = UiBuilder.Button(container, "PlayAgain", UiBuilder.Center, new Vector2(420f, 120f), new Vector2(0f, 120f), "Play again", Palette.AccentDark, 48f);
        UiBuilder.Focus(container).Items.Add(panel.playAgainButton);
    }

    private static void BuildUpgradePanel(GameObject root, GameContent content) => ShopPanelTemplate.BuildUpgradePanel(root, content);

    private static void BuildBoosterPanel(GameObject root, GameContent content) => ShopPanelTemplate.BuildBoosterPanel(root, content);

    private static void BuildMercenaryPanel(GameObject root, GameContent content) => ShopPanelTemplate.BuildMercenaryPanel(root, content);
}
