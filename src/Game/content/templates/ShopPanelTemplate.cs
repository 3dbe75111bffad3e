/*
 * Builds the interface tree of three shop panels and wires their components to the game's
 * storages. Each public method adds its panel component to the given root, then calls Screen,
 * which makes the hidden container, window, header, focus group and close button, and only then
 * fills the window with goods. Cards and rows come from SkillCard and BoosterRow, which share
 * BuyButton, MaxMarker and Picture. Labels and icons that depend on the player's state start empty
 * and are handed to viewer components through their fields. Buy buttons join the focus group in
 * reading order, with the close button last.
 */
using System.Numerics;
using CodeBase.CommonCode;
using CodeBase.UserInterface;
using Delvehold.Engine.Core;
using Delvehold.Engine.Mathematics;
using Delvehold.Engine.UI;

namespace CodeBase.Content.Templates;

/// <summary>
/// The three shop panels of the base's rooms: upgrades (a card per technology), boosters (a scrolled row
/// per kind, normal and premium side by side) and recruits. Each is a dimmed screen with one window:
/// a header with the room's icon, title, the player's coins and crystals and a close button, and the
/// goods below. Buy buttons carry their price; a price that cannot be paid greys its button.
/// </summary>
public static class ShopPanelTemplate
{
    /// <summary>
    /// Screen gives the header this height and draws the dividing rule at its lower edge, and the
    /// panels place their goods by adding to it, so changing it moves the content of all three
    /// windows.
    /// </summary>
    public const float HeaderHeight = 150f;

    private static readonly Color Card = Color.FromHex("#2B384C");
    private static readonly Color CardDeep = Color.FromHex("#222D3E");
    private static readonly Color BuyColor = Color.FromHex("#3FAE5F");
    private static readonly Color PriceOff = Color.FromHex("#4A5466");
    private static readonly Color Gold = Color.FromHex("#FFCF4A");

    /// <summary>
    /// The array order is both the left-to-right order of the cards and their order in the focus
    /// group. The caption is fixed text; the name, level and values are left to the card's viewer.
    /// </summary>
    private static readonly (TechnologyType Type, string Caption)[] Technologies =
    {
        (TechnologyType.HealthAmount, "hit points"),
        (TechnologyType.Weapon, "damage per shot"),
        (TechnologyType.AttackDistance, "shooting range"),
        (TechnologyType.MercenaryLevel, "mercenary hit points"),
    };

    /// <summary>
    /// One row is built per entry, from top to bottom in this order, and the scrolled height is
    /// computed from the number of entries.
    /// </summary>
    private static readonly (BoosterType Type, string Effect)[] Boosters =
    {
        (BoosterType.Regeneration, "Heals the hero in the dungeon"),
        (BoosterType.MoveSpeed, "The hero walks faster"),
        (BoosterType.ExtraPower, "Every bullet hits harder"),
    };

    public static UpgradePanel BuildUpgradePanel(GameObject root, GameContent content)
    {
        var panel = root.AddComponent<UpgradePanel>();
        // Screen has to run before anything else here, because it assigns the focusGroup and
        // closeButton that the lines below use with a null-forgiving operator.
        var window = Screen(root, panel, content, "UpgradePanel", new Vector2(1680f, 900f), "Workshop", "Upgrades: lasting training for the hero and the squad", "rifle");

        const float cardWidth = 375f;
        const float gap = 22f;
        // Centres the row of cards in the 1680-wide window. Four cards take 4 * 375 + 3 * 22 =
        // 1566, which leaves 57 on each side. A fifth would need 1963 and make this negative, so
        // the width or the gap must shrink if the list grows.
        var left = (1680f - Technologies.Length * cardWidth - (Technologies.Length - 1) * gap) * 0.5f;
        for (var i = 0; i < Technologies.Length; i++)
        {
            // Cards start 20 below the header, at 170, and are 700 tall, so they end at 870 and
            // leave a margin of 30 in the 900-high window.
            var viewer = SkillCard(window, content, Technologies[i].Type, Technologies[i].Caption, new Vector2(left + i * (cardWidth + gap), HeaderHeight + 20f), new Vector2(cardWidth, 700f));
            panel.focusGroup!.Items.Add(viewer.actionButton!);
        }
        // Added after the loop so the close button comes last in the focus group, behind every
        // card's buy button.
        panel.focusGroup!.Items.Add(panel.closeButton!);
        return panel;
    }

    public static BoosterPanel BuildBoosterPanel(GameObject root, GameContent content)
    {
        var panel = root.AddComponent<BoosterPanel>();
        var window = Screen(root, panel, content, "BoosterPanel", new Vector2(1680f, 900f), "Apothecary", "Boosters: one at a time; it lasts into the dungeon", "power");

        // The visible part of the list: 720 high, starting at 160, so it ends 20 above the
        // window's lower edge. The clip on it cuts off rows that reach outside, while the taller
        // Rows child is what scrolls.
        var viewport = UiBuilder.Rect(window, "List", UiBuilder.TopLeft, new Vector2(1600f, 900f - HeaderHeight - 30f), new Vector2(40f, HeaderHeight + 10f)).GameObject;
        viewport.AddComponent<RectClip>();
        var scroll = viewport.AddComponent<ScrollRect>();
        const float rowHeight = 220f;
        const float rowGap = 20f;
        // Subtracting one gap removes the one after the last row, and the added 20 is a margin of
        // 10 above and 10 below. Three rows give 3 * 240 - 20 + 20 = 720, exactly the viewport's
        // height; a fourth would give 960 and make the list longer than its view.
        var rows = UiBuilder.Rect(viewport, "Rows", UiBuilder.Top, new Vector2(1600f, Boosters.Length * (rowHeight + rowGap) - rowGap + 20f));
        scroll.Content = rows;
        panel.viewersContainer = rows;
        for (var i = 0; i < Boosters.Length; i++)
        {
            var viewer = BoosterRow(rows.GameObject, content, Boosters[i].Type, Boosters[i].Effect, new Vector2(0f, 10f + i * (rowHeight + rowGap)), new Vector2(1580f, rowHeight));
            // The first button is the normal variant and the second the premium one, so the order
            // in the group follows the row from left to right.
            panel.focusGroup!.Items.Add(viewer.firstActionButton!);
            panel.focusGroup.Items.Add(viewer.secondActionButton!);
        }
        panel.focusGroup!.Items.Add(panel.closeButton!);
        return panel;
    }

    public static MercenaryPanel BuildMercenaryPanel(GameObject root, GameContent content)
    {
        var panel = root.AddComponent<MercenaryPanel>();
        var size = new Vector2(1180f, 720f);
        var window = Screen(root, panel, content, "MercenaryPanel", size, "Barracks", "Mercenaries who follow the hero into the dungeon", "squad");
        panel.playerStorage = content.PlayerStorage;
        panel.gameStorage = content.GameStorage;

        // A corner radius of half the side turns the square into a circle. The icon is a child of
        // this disc, so anything done to the portrait transform carries the icon along.
        var disc = UiBuilder.Image(window, "Portrait", UiBuilder.TopLeft, new Vector2(360f, 360f), new Vector2(70f, HeaderHeight + 60f), Card, cornerRadius: 180f);
        disc.RaycastTarget = false;
        Picture(disc.GameObject, "Icon", new Vector2(300f, 300f), Vector2.Zero, UpgradeIcons.Get("mercenary"));
        panel.portrait = disc.Transform;

        // The text column starts 50 to the right of the portrait, which ends at 430, and ends at
        // 1120, 60 short of the window's edge.
        const float x = 480f;
        const float width = 640f;
        var squad = UiBuilder.Label(window, "Squad", UiBuilder.TopLeft, new Vector2(width, 70f), new Vector2(x, HeaderHeight + 60f), "", 52f, Gold, HorizontalAlignment.Left);
        squad.Effect = TextEffect.Shadow;
        panel.squadText = squad;
        panel.statsText = UiBuilder.Label(window, "Stats", UiBuilder.TopLeft, new Vector2(width, 50f), new Vector2(x, HeaderHeight + 140f), "", 36f, Palette.TextLight, HorizontalAlignment.Left);
        var note = UiBuilder.Label(window, "Note", UiBuilder.TopLeft, new Vector2(width, 130f), new Vector2(x, HeaderHeight + 200f),
            "A mercenary fights at your side until it falls; a fallen mercenary is gone for good. Train the squad in the Workshop.", 32f, Palette.TextMuted,
            HorizontalAlignment.Left);
        // Keeps the first line at the top of the box, so a longer or shorter note grows downwards
        // and does not shift.
        note.VerticalAlignment = VerticalAlignment.Top;
        panel.additionalText = note;

        var (button, price) = BuyButton(window, content, "Hire", UiBuilder.TopLeft, new Vector2(420f, 130f), new Vector2(x, HeaderHeight + 370f));
        panel.buyButton = button;
        panel.resourceViewer = price;
        // Uses the same anchor, size and offset as the hire button, so it takes exactly that
        // button's place. Move the two together.
        panel.max = MaxMarker(window, "Full", "Squad complete", UiBuilder.TopLeft, new Vector2(420f, 130f), new Vector2(x, HeaderHeight + 370f));
        panel.focusGroup!.Items.Add(button);
        panel.focusGroup.Items.Add(panel.closeButton!);
        return panel;
    }

    /// <summary>The dimmed screen, the window with its header and close button; returns the window.</summary>
    private static GameObject Screen(GameObject root, PurchasePanel panel, GameContent content, string name, Vector2 size, string title, string subtitle, string icon)
    {
        // The panel component sits on the root and not in this container, so switching the
        // container off hides the whole screen without deactivating the panel's own object.
        var container = UiBuilder.Fill(root, name).GameObject;
        container.SetActive(false);
        panel.panelContainer = container;
        panel.focusGroup = UiBuilder.Focus(container);

        // The dim layer takes presses, so nothing under the window reacts to a click beside it.
        UiBuilder.Panel(container, "Dim", 0f, new Color(0.02f, 0.03f, 0.06f, 0.72f));
        // The gradient is multiplied over the colour, so the colour stays white.
        var window = UiBuilder.Image(container, "Window", UiBuilder.Center, size, new Vector2(0f, 10f), Color.White, cornerRadius: 36f);
        window.VertexColors = new CornerColors(Color.FromHex("#2A3548"), Color.FromHex("#2A3548"), Color.FromHex("#161D29"), Color.FromHex("#161D29"));
        var frame = window.GameObject;

        var header = UiBuilder.Rect(frame, "Header", UiBuilder.Top, new Vector2(size.X, HeaderHeight)).GameObject;
        var badge = UiBuilder.Image(header, "Badge", UiBuilder.Left, new Vector2(104f, 104f), new Vector2(36f, 0f), Card, cornerRadius: 52f);
        badge.RaycastTarget = false;
        Picture(badge.GameObject, "Icon", new Vector2(88f, 88f), Vector2.Zero, UpgradeIcons.Get(icon));
        var heading = UiBuilder.Label(header, "Title", UiBuilder.TopLeft, new Vector2(700f, 80f), new Vector2(162f, 22f), title, 66f, Palette.Accent, HorizontalAlignment.Left);
        heading.Effect = TextEffect.Shadow;
        UiBuilder.Label(header, "Subtitle", UiBuilder.TopLeft, new Vector2(900f, 44f), new Vector2(164f, 96f), subtitle, 30f, Palette.TextMuted, HorizontalAlignment.Left);
        // Offsets run inwards from the right edge: the close button takes 30 to 126, the crystals
        // 150 to 350 and the coins 370 to 570. A third wallet would need another step of 220.
        Wallet(header, content, ResourceType.Crystal, new Vector2(-150f, 0f));
        Wallet(header, content, ResourceType.Coin, new Vector2(-370f, 0f));

        var close = UiBuilder.Button(header, "Close", UiBuilder.Right, new Vector2(96f, 96f), new Vector2(-30f, 0f), "×", Palette.Danger, 76f);
        panel.closeButton = close;
        UiBuilder.Image(frame, "Rule", UiBuilder.TopLeft, new Vector2(size.X - 72f, 3f), new Vector2(36f, HeaderHeight), Palette.PanelLight.WithAlpha(0.6f)).RaycastTarget = false;
        return frame;
    }

    /// <summary>The player's holding of one resource, so a price can be weighed against it.</summary>
    private static void Wallet(GameObject header, GameContent content, ResourceType type, Vector2 offset)
    {
        var plate = UiBuilder.Image(header, $"{type}Wallet", UiBuilder.Right, new Vector2(200f, 70f), offset + new Vector2(0f, -12f), CardDeep, cornerRadius: 35f);
        plate.RaycastTarget = false;
        var wallet = plate.GameObject.AddComponent<ShopWallet>();
        wallet.playerStorage = content.PlayerStorage;
        wallet.resourceType = type;
        Picture(plate.GameObject, "Icon", new Vector2(54f, 54f), new Vector2(-63f, 0f), content.ResourcesStorage.GetResourceSprite(type));
        wallet.viewerText = UiBuilder.Label(plate.GameObject, "Count", UiBuilder.Right, new Vector2(124f, 64f), new Vector2(-18f, 0f), "0", 40f, Palette.TextLight,
            HorizontalAlignment.Right);
    }

    private static SkillViewer SkillCard(GameObject window, GameContent content, TechnologyType type, string caption, Vector2 position, Vector2 size)
    {
        var card = UiBuilder.Image(window, $"{type}Card", UiBuilder.TopLeft, size, position, Card, cornerRadius: 28f);
        card.RaycastTarget = false;
        var obj = card.GameObject;
        var viewer = obj.AddComponent<SkillViewer>();
        viewer.viewerTechnologyType = type;
        viewer.playerStorage = content.PlayerStorage;
        viewer.technologyStorage = content.TechnologyStorage;
        viewer.gameStorage = content.GameStorage;

        var name = UiBuilder.Label(obj, "Name", UiBuilder.Top, new Vector2(size.X - 30f, 56f), new Vector2(0f, 22f), "", 42f, Palette.TextLight);
        name.Effect = TextEffect.Shadow;
        viewer.techName = name;
        var levelPlate = UiBuilder.Image(obj, "LevelPlate", UiBuilder.Top, new Vector2(170f, 46f), new Vector2(0f, 84f), CardDeep, cornerRadius: 23f);
        levelPlate.RaycastTarget = false;
        viewer.techLevel = UiBuilder.Label(levelPlate.GameObject, "Level", UiBuilder.Center, new Vector2(170f, 46f), Vector2.Zero, "", 30f, Palette.Accent);

        var disc = UiBuilder.Image(obj, "IconDisc", UiBuilder.Top, new Vector2(210f, 210f), new Vector2(0f, 146f), CardDeep, cornerRadius: 105f);
        disc.RaycastTarget = false;
        viewer.techIcon = Picture(disc.GameObject, "Icon", new Vector2(184f, 184f), Vector2.Zero, null);

        UiBuilder.Label(obj, "Caption", UiBuilder.Top, new Vector2(size.X - 30f, 40f), new Vector2(0f, 372f), caption, 28f, Palette.TextMuted);
        var value = UiBuilder.Label(obj, "Value", UiBuilder.Top, new Vector2(size.X - 30f, 76f), new Vector2(0f, 410f), "", 66f, Palette.TextLight);
        value.Effect = TextEffect.Shadow;
        viewer.presentValue = value;
        var gain = UiBuilder.Label(obj, "Gain", UiBuilder.Top, new Vector2(size.X - 30f, 50f), new Vector2(0f, 486f), "", 40f, Palette.Good);
        viewer.additionalValue = gain;
        // Occupies the same area as the value and gain labels, which span 410 to 536, so it starts
        // hidden; showing it along with them would print text over text.
        var third = UiBuilder.Label(obj, "Locked", UiBuilder.Top, new Vector2(size.X - 50f, 120f), new Vector2(0f, 410f), "", 34f, Palette.Torch);
        third.GameObject.SetActive(false);
        viewer.thirdText = third;

        // Shared by the buy button and the Max marker so that one replaces the other in place. The
        // negative offset lifts them 28 from the card's lower edge.
        var buySize = new Vector2(size.X - 60f, 126f);
        var buyOffset = new Vector2(0f, -28f);
        var (button, price) = BuyButton(obj, content, "Upgrade", UiBuilder.Bottom, buySize, buyOffset);
        viewer.actionButton = button;
        viewer.resViewer = price;
        viewer.maxButton = MaxMarker(obj, "Max", "Max", UiBuilder.Bottom, buySize, buyOffset);
        return viewer;
    }

    private static BoosterViewer BoosterRow(GameObject list, GameContent content, BoosterType type, string effect, Vector2 position, Vector2 size)
    {
        var row = UiBuilder.Image(list, $"{type}Row", UiBuilder.Top, size, position, Card, cornerRadius: 28f);
        row.RaycastTarget = false;
        var obj = row.GameObject;
        var viewer = obj.AddComponent<BoosterViewer>();
        viewer.boosterType = type;
        viewer.playerStorage = content.PlayerStorage;
        viewer.boosterStorage = content.BoosterStorage;

        // Picture measures from the centre, so half the row's width is subtracted to place the
        // icon from the left. For a 1580-wide row its centre is at -670, which is 120 in from the
        // edge, and it ends at 208, before the name at 232.
        viewer.boosterIcon = Picture(obj, "Icon", new Vector2(176f, 176f), new Vector2(-size.X * 0.5f + 120f, 0f), null);
        var name = UiBuilder.Label(obj, "Name", UiBuilder.TopLeft, new Vector2(440f, 64f), new Vector2(232f, 48f), "", 44f, Palette.TextLight, HorizontalAlignment.Left);
        name.Effect = TextEffect.Shadow;
        viewer.boosterName = name;
        var about = UiBuilder.Label(obj, "Effect", UiBuilder.TopLeft, new Vector2(430f, 80f), new Vector2(234f, 118f), effect, 30f, Palette.TextMuted, HorizontalAlignment.Left);
        about.VerticalAlignment = VerticalAlignment.Top;

        // Premium stands at the right end and normal one block further left: 440 is the block's
        // width of 420 plus a gap of 20. The viewer's "first" fields then take the normal variant
        // and its "second" fields the premium one.
        var premium = Variant(obj, content, "Premium", new Vector2(-20f, 0f), Gold);
        var normal = Variant(obj, content, "Normal", new Vector2(-20f - 440f, 0f), Palette.TextMuted);
        (viewer.firstActionButton, viewer.firstResViewer, viewer.firstAddText, viewer.firstTimeText) = normal;
        (viewer.secondActionButton, viewer.secondResViewer, viewer.secondAddText, viewer.secondTimeText) = premium;

        // Spans both variant blocks, 420 + 20 + 420 = 860, at the same height and right margin, so
        // when shown it stands in place of the pair.
        var marker = UiBuilder.Image(obj, "Working", UiBuilder.Right, new Vector2(860f, 170f), new Vector2(-20f, 0f), CardDeep, cornerRadius: 26f);
        marker.RaycastTarget = false;
        var badge = Picture(marker.GameObject, "Badge", new Vector2(90f, 90f), new Vector2(-330f, 0f), Icons.Bolt);
        badge.Color = Gold;
        var text = UiBuilder.Label(marker.GameObject, "Text", UiBuilder.Center, new Vector2(640f, 80f), new Vector2(50f, 0f), "", 42f, Gold);
        text.Effect = TextEffect.Shadow;
        viewer.maxText = text;
        viewer.maxButton = marker.GameObject;
        marker.GameObject.SetActive(false);
        return viewer;
    }

    /// <summary>One variant of a booster: its class, strength and duration on the left, the buy button on the right.</summary>
    private static (Button, TechResourceViewer, Text, Text) Variant(GameObject row, GameContent content, string label, Vector2 offset, Color labelColor)
    {
        var block = UiBuilder.Image(row, label, UiBuilder.Right, new Vector2(420f, 170f), offset, CardDeep, cornerRadius: 26f);
        block.RaycastTarget = false;
        var obj = block.GameObject;
        UiBuilder.Label(obj, "Class", UiBuilder.TopLeft, new Vector2(180f, 36f), new Vector2(22f, 16f), label, 26f, labelColor, HorizontalAlignment.Left);
        var value = UiBuilder.Label(obj, "Value", UiBuilder.TopLeft, new Vector2(215f, 70f), new Vector2(20f, 52f), "", 48f, Palette.TextLight, HorizontalAlignment.Left);
        value.Effect = TextEffect.Shadow;
        var time = UiBuilder.Label(obj, "Time", UiBuilder.TopLeft, new Vector2(180f, 36f), new Vector2(22f, 120f), "", 28f, Palette.TextMuted, HorizontalAlignment.Left);
        // The button is 136 high in a 170-high block, which leaves 17 above and below, matching
        // the 17 at its right.
        var (button, price) = BuyButton(obj, content, "Buy", UiBuilder.Right, new Vector2(180f, 136f), new Vector2(-17f, 0f));
        // The order must match the tuple assignments in BoosterRow. Value and time are both Text,
        // so swapping them would still compile and put each in the other's field.
        return (button, price, value, time);
    }

    /// <summary>A buy button that is its own price tag: a caption above the resource's icon and the amount.</summary>
    private static (Button, TechResourceViewer) BuyButton(GameObject parent, GameContent content, string caption, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var image = UiBuilder.Image(parent, "Buy", anchor, size, offset, BuyColor, cornerRadius: 28f);
        var obj = image.GameObject;
        var button = obj.AddComponent<Button>();
        // The same image serves as the button's target graphic and as the price viewer's
        // background, so both components hold one graphic. The button's colours and the viewer's
        // normal colour both come from BuyColor and should change together.
        button.TargetGraphic = image;
        button.Colors = ButtonLook.For(BuyColor);
        var price = obj.AddComponent<TechResourceViewer>();
        price.playerStorage = content.PlayerStorage;
        price.resourcesStorageSo = content.ResourcesStorage;
        price.viewerBackground = image;
        price.normalColor = BuyColor;
        price.inactiveColor = PriceOff;

        var top = UiBuilder.Label(obj, "Caption", UiBuilder.Top, new Vector2(size.X, 36f), new Vector2(0f, 12f), caption, 26f, Palette.TextLight.WithAlpha(0.85f));
        top.Effect = TextEffect.Shadow;
        // Icon and font scale with the button's height up to a cap. At a height of 126 the icon is
        // 55.4 and the font 50.4; at 136 the icon is 59.8, while the font has already reached its
        // limit of 52.
        var iconSize = MathF.Min(60f, size.Y * 0.44f);
        var fontSize = MathF.Min(52f, size.Y * 0.4f);
        // Icon and amount sit together just left and right of the middle, so short and long prices both read as one tag.
        var row = UiBuilder.Rect(obj, "Price", UiBuilder.Bottom, new Vector2(size.X, iconSize + 10f), new Vector2(0f, -14f)).GameObject;
        // Subtracting half the icon's size pins its right edge at 22 left of the middle, whatever
        // the size. The left-aligned amount starts at 12 left of the middle, so the gap between
        // them stays 10 however many digits the price has.
        price.viewerIcon = Picture(row, "Icon", new Vector2(iconSize, iconSize), new Vector2(-iconSize * 0.5f - 22f, 0f), null);
        var amountWidth = size.X * 0.5f;
        var amount = UiBuilder.Label(row, "Amount", UiBuilder.Center, new Vector2(amountWidth, iconSize + 10f), new Vector2(amountWidth * 0.5f - 12f, 0f), "", fontSize,
            Palette.TextLight, HorizontalAlignment.Left);
        amount.Effect = TextEffect.Shadow;
        price.viewerText = amount;
        return (button, price);
    }

    /// <summary>What stands where a buy button was once nothing more can be bought.</summary>
    private static GameObject MaxMarker(GameObject parent, string name, string text, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var plate = UiBuilder.Image(parent, name, anchor, size, offset, Color.White, cornerRadius: 28f);
        plate.VertexColors = new CornerColors(Color.FromHex("#FFE27A"), Color.FromHex("#FFE27A"), Color.FromHex("#E9A81F"), Color.FromHex("#E9A81F"));
        plate.RaycastTarget = false;
        var label = UiBuilder.Label(plate.GameObject, "Text", UiBuilder.Center, size, Vector2.Zero, text, MathF.Min(56f, size.Y * 0.42f), Color.FromHex("#3B2A06"));
        // Long markers shrink to stay on one line.
        label.FontSize = MathF.Min(label.FontSize, (size.X - 40f) / MathF.Max(1, text.Length) * 1.75f);
        // Starts hidden, since it shares its place with a buy button. The object is returned so
        // that the caller can hand it to the component holding that button.
        plate.GameObject.SetActive(false);
        return plate.GameObject;
    }

    /// <summary>A centred picture that takes no presses.</summary>
    private static Image Picture(GameObject parent, string name, Vector2 size, Vector2 offset, Sprite? sprite)
    {
        var image = UiBuilder.Image(parent, name, UiBuilder.Center, size, offset, Color.White);
        // May be null: the card, row and price icons begin without a sprite, and their Image is
        // stored on a viewer. The white colour leaves a sprite's own colours untinted; the booster
        // marker's badge sets its own afterwards.
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return image;
    }
}
