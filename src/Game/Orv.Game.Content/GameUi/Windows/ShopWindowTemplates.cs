/*
 * Builds the scene trees of four windows (gun shop, new weapon, gym, unlocked feature) and of the
 * repeated pieces they need: a requirement row, a gun tile and a fly icon. Each template method
 * returns a new Template holding a name and a callback that fills a root object, adds the
 * behaviour component and hands it references to the parts made. The behaviour classes use those
 * fields later, so a part that is built but not assigned stays mere decoration. Child order
 * matters throughout: later siblings draw over earlier ones.
 */
using Orv.Ui.GameWindows;
using System.Numerics;
using Orv.Core.Runtime.UI.Windows;
using Orv.Content.GameUi.Portraits;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.ServiceLocator.Runtime;
using Orv.WeaponSystem.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Text;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Windows;
using static Orv.Game.Content.GameUi.Windows.Kit;
using Orv.Content.GameUi.Windows;
using Orv.Game.Content.GameUi.Windows;
using Orv.Content.GameUi;

namespace Orv.Game.Content.GameUi.Windows;

/// <summary>Templates of the gun shop, the weapon unlock, the gym and the feature unlock windows.</summary>
public static class ShopWindowTemplates
{
    /// <summary>
    /// One requirement line, used by both the gun shop and the gym, so a change of size or field
    /// shows in both. Measured from the left edge, the text covers 46 to 406 and the button 420 to
    /// 516 of the 520 width, which leaves 14 between a long text and the button.
    /// </summary>
    public static Template RequirementRow() => new("GameRequirementRow", root =>
    {
        UiBuild.Place(root, Center, Vector2.Zero, new Vector2(520f, 44f));
        // Repeats the placed size as a layout preference, because a layout group that controls its
        // children asks for preferred sizes and not for the rectangle. Keep the two in step when
        // resizing.
        var element = root.AddComponent<LayoutElement>();
        element.PreferredWidth = 520f;
        element.PreferredHeight = 44f;
        var bg = UiBuild.Child(root, "Bg");
        UiBuild.Fill(bg);
        var bgImage = UiBuild.Panel(bg, WindowPalette.Panel, raycast: false);
        var check = Box(root, "CheckIcon", Left, new Vector2(22f, 0f), new Vector2(26f, 26f), GamePalette.Red);
        var text = Text(root, "Text", string.Empty, 22f, WindowPalette.Text, Left, new Vector2(46f, 0f), new Vector2(360f, 40f), TextAlignment.Left, pivot: Left);
        // The row component receives this styler rather than the label itself, so the styler must
        // point at the label before the row is used to show a requirement.
        var styler = text.SceneObject.AddComponent<TextStyler>();
        styler.TextElement = text;
        var goParent = UiBuild.Child(root, "Go");
        UiBuild.Place(goParent, Right, new Vector2(-4f, 0f), new Vector2(96f, 38f), Right);
        var (go, _) = Button(goParent, "BtnGo", "Go", GamePalette.Green, GamePalette.GreenDark, Center, Vector2.Zero, new Vector2(96f, 38f), 22f, "UI_Go");
        var row = root.AddComponent<RequirementUIItem>();
        row.Bg = bgImage;
        row.TextStyler = styler;
        row.CheckIcon = check.GetComponent<Image>();
        row.BtnGo = go;
    });

    /// <summary>A picker tile's size: four whole tiles side by side fill the picker's view, with room for the selected frame.</summary>
    public static readonly Vector2 GunTileSize = new(140f, 130f);

    /// <summary>Space between the picker's tiles.</summary>
    public const float GunTileSpacing = 12f;

    /// <summary>
    /// One gun in the shop's picker. The callback creates the visuals first and the GunShopTile
    /// last, then stores them in its fields; the tile starts unselected and without a price tag,
    /// and the component switches marks according to the weapon it is given.
    /// </summary>
    public static Template GunTile() => new("GunShopTile", root =>
    {
        UiBuild.Place(root, Center, Vector2.Zero, GunTileSize);
        var element = root.AddComponent<LayoutElement>();
        element.PreferredWidth = GunTileSize.X;
        element.PreferredHeight = GunTileSize.Y;
        // The gold box is 148 by 138, 4 beyond the tile on each side, and the frame added after it
        // is inset by 4 to 132 by 122. What remains visible of the gold is a ring 8 wide, so the
        // box has to stay behind the frame.
        var selected = Box(root, "Selected", Center, Vector2.Zero, GunTileSize + new Vector2(8f, 8f), GamePalette.Gold);
        var frame = UiBuild.Child(root, "Frame");
        UiBuild.Fill(frame, 4f);
        var frameImage = UiBuild.Panel(frame, WindowPalette.Panel);
        var button = frame.AddComponent<Button>();
        button.TargetGraphic = frameImage;
        Box(frame, "Shade", Bottom, Vector2.Zero, new Vector2(GunTileSize.X - 8f, 44f), new Color(0f, 0f, 0f, 0.35f), pivot: Bottom);
        // The picture's label callback is created before the tile component exists, so it captures
        // this variable instead. Until the assignment near the end, and while the tile has no
        // weapon, the callback returns null. The variable lives inside the build callback, so each
        // built tile has its own.
        GunShopTile? tileOfPicture = null;
        // The gun sits between the level in the top corner and the name plate, clear of both.
        GunPicture(frame, Center, new Vector2(0f, 6f), 80f, () => tileOfPicture?.Weapon?.Label);
        // A long name takes two lines (breaking only between words or after a hyphen) and shrinks a little to fit.
        var name = Text(frame, "Name", string.Empty, 20f, Color.White, Bottom, new Vector2(0f, 1f), new Vector2(GunTileSize.X - 14f, 42f), bold: true, pivot: Bottom);
        name.LineSpacing = -4f;
        var level = Text(frame, "Level", string.Empty, 17f, GamePalette.Gold, Top, new Vector2(-20f, -3f), new Vector2(80f, 24f), TextAlignment.Left, bold: true, pivot: Top);
        var lockMark = Lock(frame, Top, new Vector2(48f, -24f), 40f);
        // The check mark takes nearly the same corner as the lock, so the two are readable only
        // one at a time. Moving one means checking the other, and the level text, which ends at 20
        // right of the middle.
        var equipped = Check(frame, Top, new Vector2(50f, -20f), 36f, GamePalette.Green);
        // A gun on sale carries its price across the tile's top, where an owned one shows its level.
        var priceTag = Box(frame, "PriceTag", Top, new Vector2(0f, -2f), new Vector2(GunTileSize.X - 12f, 26f), new Color(0f, 0f, 0f, 0.55f), pivot: Top);
        var price = Text(priceTag, "Price", string.Empty, 16f, Color.White, Center, Vector2.Zero, new Vector2(GunTileSize.X - 16f, 24f), bold: true);
        // The tag is only 26 high, so a wrapped second line of a long price would fall outside it.
        price.WordWrap = false;
        priceTag.SetActive(false);
        var tile = root.AddComponent<GunShopTile>();
        tile.PriceTag = priceTag;
        tile.PriceText = price;
        tile.BtnSelect = button;
        tile.Frame = frameImage;
        tile.NameText = name;
        tile.LevelText = level;
        tile.SelectedMark = selected;
        tile.LockMark = lockMark;
        tile.EquippedMark = equipped;
        // Completes the link for the picture callback above; without it the callback would go on
        // returning null and the drawn gun would never learn its weapon.
        tileOfPicture = tile;
        selected.SetActive(false);
    });

    /// <summary>The label of a weapon of the player's weapon system, or null.</summary>
    private static string? LabelOfWeapon(World world, long weaponId) =>
        world.Container.TryResolve<IWeaponSystem>(out var weapons) && weapons.WeaponsMap.TryGetValue(weaponId, out var weapon)
            ? weapon.Label
            : null;

    /// <summary>
    /// Builds one figure row: caption, current value and next value on top, a two-layer bar below.
    /// Across the 440 width, measured from the middle, the caption covers -220 to -20, the current
    /// value -20 to 90 and the next value 100 to 220, so the columns meet without overlap. Height
    /// is 32 for text and 28 for the track out of 72, leaving 12 between.
    /// </summary>
    private static GunStatBar StatBar(SceneObject parent, string name, string caption, string key, float y, Color color)
    {
        var row = UiBuild.Child(parent, name);
        UiBuild.Place(row, Top, new Vector2(0f, y), new Vector2(StatRowWidth, 72f), Top);
        var label = Text(row, "Caption", caption, 26f, WindowPalette.Muted, Top, new Vector2(-StatRowWidth / 2f, 0f), new Vector2(200f, 32f), TextAlignment.Left, pivot: new Vector2(0f, 1f));
        Localized(label, key);
        var current = Text(row, "Current", string.Empty, 28f, Color.White, Top, new Vector2(90f, 0f), new Vector2(110f, 32f), TextAlignment.Right, bold: true, pivot: new Vector2(1f, 1f));
        var next = Text(row, "Next", string.Empty, 26f, GamePalette.Green, Top, new Vector2(100f, 0f), new Vector2(120f, 32f), TextAlignment.Left, bold: true, pivot: new Vector2(0f, 1f));
        var track = Framed(row, "Track", Bottom, Vector2.Zero, new Vector2(StatRowWidth, 28f), GamePalette.Navy, GamePalette.Border, 2f, pivot: Bottom);
        // The translucent preview is added before the solid fill and so lies under it: only the
        // part of the preview that reaches past the current value shows, which reads as the gain.
        // Swapping the two would tint the whole current bar.
        var preview = UiBuild.Child(track, "Preview");
        UiBuild.Fill(preview);
        var previewImage = UiBuild.Panel(preview, GamePalette.Green.WithAlpha(0.45f), raycast: false);
        // A filled image is cut off by its fill amount instead of being resized, so both layers
        // can cover the whole track and still show different lengths.
        previewImage.Type = ImageType.Filled;
        var fill = UiBuild.Child(track, "Fill");
        UiBuild.Fill(fill);
        var fillImage = UiBuild.Panel(fill, color, raycast: false);
        fillImage.Type = ImageType.Filled;
        var bar = row.AddComponent<GunStatBar>();
        bar.CurrentFill = fillImage;
        bar.PreviewFill = previewImage;
        bar.CurrentText = current;
        bar.NextText = next;
        return bar;
    }

    /// <summary>The width of the gun shop's figure rows, inside the figures panel.</summary>
    public const float StatRowWidth = 440f;

    /// <summary>The width of the gun's stage and of the picker under it, which lines up with it.</summary>
    public const float GunStageWidth = 640f;

    /// <summary>
    /// The shop has the gun's stage at top left, its figures at top right, the picker at bottom
    /// left and the price with the buttons at bottom right. The stage and the figures panel share a
    /// height of 330 and a top margin of 16, so resize them together.
    /// </summary>
    public static Template GunShop() => new(WindowKeys.GunShopWindow, root =>
    {
        var parts = WindowChrome.Build<WeaponsWindow>(root, new Vector2(1200f, 680f));
        // Relies on the chrome builder having put the window component on this same root. The
        // null-forgiving mark only silences the compiler; if the component were absent, the next
        // line would throw.
        var window = root.GetComponent<WeaponsWindow>()!;
        window.ShowBlurBackground = true;
        window.CloseOnBackButton = true;
        parts.TitleText.SetKeyNoFormat("UI_GunShop");
        parts.Title.Text = "Gun shop";
        var body = parts.Body;

        // Left: the selected gun on its rarity colour.
        var stage = Framed(body, "Stage", new Vector2(0f, 1f), new Vector2(16f, -16f), new Vector2(GunStageWidth, 330f), WindowPalette.Panel, GamePalette.Border, 3f, new Vector2(0f, 1f));
        var bg = UiBuild.Child(stage, "RarityBg");
        UiBuild.Fill(bg);
        window.BgImage = UiBuild.Panel(bg, WindowPalette.Panel, raycast: false);
        Box(stage, "Floor", Bottom, Vector2.Zero, new Vector2(GunStageWidth - 6f, 80f), new Color(0f, 0f, 0f, 0.3f), pivot: Bottom);
        // The three bursts are made before the pose, so they flash behind the gun but in front of
        // the rarity colour and the floor.
        window.SelectVFXSet = Burst(stage, "SelectFx", Center, new Vector2(0f, 20f), 300f, Color.White.WithAlpha(0.35f));
        window.UpgradeVFXSet = Burst(stage, "UpgradeFx", Center, new Vector2(0f, 20f), 360f, GamePalette.Green.WithAlpha(0.6f));
        window.EquipVFXSet = Burst(stage, "EquipFx", Center, new Vector2(0f, 20f), 340f, GamePalette.Gold.WithAlpha(0.6f));
        // The icon and the drawn silhouette share this holder and its middle, so moving the pose
        // moves both and they stay aligned. The window gets a reference to each.
        var pose = UiBuild.Child(stage, "Pose");
        UiBuild.Place(pose, Center, new Vector2(0f, 26f), new Vector2(280f, 200f));
        var icon = UiBuild.Child(pose, "WeaponIcon");
        UiBuild.Fill(icon);
        window.WeaponIcon = UiBuild.Panel(icon, Color.White, raycast: false);
        window.WeaponIcon.PreserveAspect = true;
        // The callback reads the window's current weapon each time it is asked, so nothing has to
        // be rebound when the player pages through guns; with no current weapon it yields null.
        window.WeaponSilhouette = GunPicture(pose, Center, Vector2.Zero, 280f, () => window.CurrentWeapon?.Label).SceneObject;
        // The rarity badge, as on the hero cards: the drawn gem of the gun's rarity on a dark framed square, so the gem
        // reads on a stage of its own colour.
        var badgeFace = Framed(stage, "RarityLetter", new Vector2(0f, 1f), new Vector2(12f, -12f), new Vector2(66f, 66f), RarityPalette.BadgeBacking,
            Color.FromBytes(0x10, 0x12, 0x1A), 3f, new Vector2(0f, 1f));
        var badge = UiBuild.Child(badgeFace, "Gem");
        UiBuild.Fill(badge, 5f);
        var gem = UiBuild.SetIcon(badge, IconIds.RarityB);
        window.RarityLetterIcon = gem;
        // The badge as a whole is the parent of the returned face, since the face is only the
        // inner part of the frame. Hiding the face alone would leave its border on the stage.
        window.RarityLetterObj = badgeFace.Parent!;
        // The icon view and RarityLetterIcon refer to the same image, so a write through one is
        // seen through the other. The view also needs the icon map of this root's world before it
        // can look up a gem.
        window.RarityGem = badge.AddComponent<IconView>();
        window.RarityGem.Icons = IconsMap.Of(root.World);
        window.RarityGem.Image = gem;
        window.TxtLvl = Text(stage, "Level", "Level 1", 30f, Color.White, new Vector2(1f, 1f), new Vector2(-16f, -16f), new Vector2(220f, 40f), TextAlignment.Right, bold: true, pivot: new Vector2(1f, 1f));
        window.NameWeapon = Text(stage, "Name", string.Empty, 40f, Color.White, Bottom, new Vector2(0f, 16f), new Vector2(GunStageWidth - 20f, 50f), bold: true, pivot: Bottom);
        window.LockIcon = Lock(stage, Center, new Vector2(0f, 40f), 120f);
        window.LockTxt = Text(stage, "LockText", "Locked", 30f, GamePalette.Gold, Center, new Vector2(0f, -50f), new Vector2(300f, 40f), bold: true);
        Localized(window.LockTxt, "UI_Locked");
        // Lies 90 to 130 above the stage's bottom edge, clear of the name, which takes 16 to 66.
        var equipped = Box(stage, "Equipped", new Vector2(1f, 0f), new Vector2(-12f, 90f), new Vector2(150f, 40f), GamePalette.Green, pivot: new Vector2(1f, 0f));
        var equippedText = Text(equipped, "Text", "Equipped", 24f, Color.White, Center, Vector2.Zero, new Vector2(146f, 38f), bold: true);
        Localized(equippedText, "UI_Equipped");
        window.EquippedObj = equipped;
        var (prev, prevCaption) = Button(stage, "Previous", "<", WindowPalette.Header, Color.FromBytes(0x26, 0x1E, 0x40), Left, new Vector2(40f, 30f), new Vector2(56f, 90f), 40f);
        var (next, nextCaption) = Button(stage, "Next", ">", WindowPalette.Header, Color.FromBytes(0x26, 0x1E, 0x40), Right, new Vector2(-40f, 30f), new Vector2(56f, 90f), 40f);
        UiBuild.IconInPlaceOf(prevCaption, IconIds.ArrowLeft, 10f);
        UiBuild.IconInPlaceOf(nextCaption, IconIds.ArrowRight, 10f);
        window.PreviousWeaponBtn = prev;
        window.NextWeaponBtn = next;

        // Right: figures, requirements, price and buttons.
        var info = UiBuild.Child(body, "Info");
        UiBuild.Place(info, new Vector2(1f, 1f), new Vector2(-16f, -16f), new Vector2(480f, 330f), new Vector2(1f, 1f));
        UiBuild.Panel(info, WindowPalette.Panel, raycast: false);
        // The rows start 90 apart and are 72 high, leaving 18 between them. The last ends 272
        // below the panel's top and the requirements begin at 280, so a fourth row would not fit
        // without moving those.
        window.DamageBar = StatBar(info, "Damage", "Damage", "UI_Damage", -20f, GamePalette.Red);
        window.SpeedBar = StatBar(info, "Speed", "Fire rate", "UI_Speed", -110f, GamePalette.Blue);
        window.CritBar = StatBar(info, "Crit", "Critical", "UI_Crit", -200f, GamePalette.Gold);
        var reqs = Column(info, "Requirements", Top, new Vector2(0f, -280f), new Vector2(StatRowWidth, 44f), 6f);
        window.ParentRequirementItems = reqs.Transform;
        window.RequirementItemTemplate = RequirementRow();
        // Stands in the strip the requirements use: 278 to 318 below the panel's top against 280
        // to 324. The two can be read only one at a time.
        window.MaxLvlTitleObj = Text(info, "MaxTitle", "Maximum level", 30f, GamePalette.Gold, Bottom, new Vector2(0f, 12f), new Vector2(StatRowWidth, 40f), bold: true, pivot: Bottom).SceneObject;
        Localized(window.MaxLvlTitleObj.GetComponent<Label>()!, "UI_MaxLevel");

        // Bottom: the picker (a horizontal scroll of tiles) and the two action buttons.
        var picker = Framed(body, "Picker", new Vector2(0f, 0f), new Vector2(16f, 16f), new Vector2(GunStageWidth, 156f), GamePalette.Navy, GamePalette.Border, 2f, new Vector2(0f, 0f));
        var (scroll, row, _) = UiBuild.ScrollArea(picker, vertical: false, viewportInset: 6f, contentName: "Row");
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = GunTileSpacing;
        layout.Padding = new Padding(6f, 6f, 0f, 0f);
        // With child control and expansion off, tiles keep the size they were placed with instead
        // of being stretched over the row.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = LayoutAlignment.MiddleLeft;
        // Lets the row grow with the number of tiles. The scroll range follows from the content's
        // width, so with a fixed width the tiles past the view could not be reached.
        row.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        // An empty child of zero width whose only effect is the spacing after it, so the first
        // tile starts at 6 + 0 + 12 = 18. With four tiles the row is 18 + 4 × 140 + 3 × 12 + 6 =
        // 620 wide, just inside the 628 left of the picker after its insets.
        var first = UiBuild.Child(row, "Lead");
        UiBuild.Rect(first).SizeDelta = Vector2.Zero;
        first.AddComponent<LayoutElement>().PreferredWidth = 0f;
        window.ParentWeaponItem = row.Transform;
        window.WeaponItemTemplate = GunTile();

        var actions = UiBuild.Child(body, "Actions");
        UiBuild.Place(actions, new Vector2(1f, 0f), new Vector2(-16f, 12f), new Vector2(480f, 156f), new Vector2(1f, 0f));
        window.CostUpgrade = Text(actions, "Cost", string.Empty, 28f, Color.White, Top, Vector2.Zero, new Vector2(480f, 40f), bold: true, pivot: Top);
        var upgradeParent = UiBuild.Child(actions, "UpgradeGroup");
        // The two buttons sit 112 either side of the middle and are 210 wide, so they span -217 to
        // -7 and 7 to 217 with a gap of 14.
        UiBuild.Place(upgradeParent, Bottom, new Vector2(-112f, 0f), new Vector2(210f, 96f), Bottom);
        var (upgrade, coloredUpgrade, _) = ColoredButton(upgradeParent, "UpgradeButton", "Upgrade", GamePalette.Green, GamePalette.GreenDark, Center, Vector2.Zero, new Vector2(210f, 96f), 32f, "UI_Upgrade");
        window.UpgradeBtn = upgrade;
        window.ColoredBtnUpgrade = coloredUpgrade;
        var equipParent = UiBuild.Child(actions, "EquipGroup");
        UiBuild.Place(equipParent, Bottom, new Vector2(112f, 0f), new Vector2(210f, 96f), Bottom);
        var (equip, coloredEquip, _) = ColoredButton(equipParent, "EquipButton", "Equip", GamePalette.Gold, GamePalette.GoldDark, Center, Vector2.Zero, new Vector2(210f, 96f), 32f, "UI_Equip");
        window.EquipBtn = equip;
        window.ColoredBtnEquip = coloredEquip;
        // Has the same place and size as the upgrade group and is drawn over it, so it covers the
        // upgrade button whenever it is active.
        var maxBtn = Box(actions, "MaxLevel", Bottom, new Vector2(-112f, 0f), new Vector2(210f, 96f), Color.FromBytes(0x5A, 0x5F, 0x6B), pivot: Bottom);
        var maxText = Text(maxBtn, "Text", "UI_Max_Caps", 40f, GamePalette.Gold, Center, Vector2.Zero, new Vector2(200f, 90f), bold: true);
        _ = maxText;
        window.MaxLvlBtnObj = maxBtn;
    });

    /// <summary>
    /// Announces a newly gained gun on a card over a full-screen overlay. The window keeps only a
    /// weapon id, so the drawn picture finds its label through the weapon system, unlike in the
    /// shop, where the window holds the weapon itself.
    /// </summary>
    public static Template UnlockWeapon() => new(WindowKeys.UnlockWeaponWindow, root =>
    {
        var (_, group) = Overlay(root);
        var window = root.AddComponent<UnlockWeaponWindow>();
        window.Canvas = root.GetComponent<Canvas>();
        window.ShowBlurBackground = true;
        var card = UiBuild.Child(root, "Card");
        UiBuild.Place(card, Center, Vector2.Zero, new Vector2(760f, 600f));
        // The card must exist by now because the fade animator takes its transform along with the
        // overlay's group.
        window.Animator = FadeAnimator(root, group, card.Transform);
        var title = Text(card, "Title", "New gun!", 64f, GamePalette.Gold, Top, Vector2.Zero, new Vector2(700f, 90f), bold: true, pivot: Top);
        Localized(title, "UI_NewGun");
        Offers.OfferKit.Glow(card, "Glow", Center, new Vector2(0f, 70f), 380f, GamePalette.Gold.WithAlpha(0.3f));
        var icon = UiBuild.Child(card, "Icon");
        UiBuild.Place(icon, Center, new Vector2(0f, 70f), new Vector2(320f, 220f));
        window.IconWeapon = UiBuild.Panel(icon, Color.White, raycast: false);
        window.IconWeapon.PreserveAspect = true;
        // Id and world are read when the callback runs, not while the window is built, so an id
        // set afterwards is still picked up. An id that is not in the weapon map gives null.
        window.WeaponSilhouette = GunPicture(card, Center, new Vector2(0f, 70f), 320f, () => LabelOfWeapon(window.World, window.WeaponId)).SceneObject;
        window.NameWeapon = Text(card, "Name", string.Empty, 42f, Color.White, Center, new Vector2(0f, -70f), new Vector2(700f, 56f), bold: true);
        var stats = Row(card, "Stats", Center, new Vector2(0f, -150f), new Vector2(700f, 80f), 20f);
        // Makes one figure tile and returns only its value label; the caption is bound to its key
        // here and needs no further care. Three tiles of 200 with two gaps of 20 take 640 of the
        // row's 700.
        Label Stat(string n, string caption, string key, Color color)
        {
            var o = UiBuild.Child(stats, n);
            UiBuild.Place(o, Center, Vector2.Zero, new Vector2(200f, 80f));
            o.AddComponent<LayoutElement>().PreferredWidth = 200f;
            UiBuild.Panel(o, WindowPalette.Panel, raycast: false);
            Localized(Text(o, "Caption", caption, 20f, WindowPalette.Muted, Top, new Vector2(0f, -4f), new Vector2(190f, 26f), pivot: Top), key);
            return Text(o, "Value", string.Empty, 32f, color, Bottom, new Vector2(0f, 6f), new Vector2(190f, 40f), bold: true, pivot: Bottom);
        }
        window.DamageWeapon = Stat("Damage", "Damage", "UI_Damage", GamePalette.Red);
        window.SpeedWeapon = Stat("Speed", "Fire rate", "UI_Speed", Color.FromBytes(0x6C, 0xA8, 0xF0));
        window.CriticalWeapon = Stat("Crit", "Critical", "UI_Crit", GamePalette.Gold);
        var (equip, _) = Button(card, "ContinueButton", "Equip", GamePalette.Green, GamePalette.GreenDark, Bottom, Vector2.Zero, new Vector2(320f, 92f), 36f, "UI_Equip");
        // The button is anchored to the card's bottom edge, so its pivot has to be its own bottom
        // too; pivoted at its middle, the 92 high button would hang 46 below the card.
        UiBuild.Rect(equip.SceneObject).Pivot = new Vector2(0.5f, 0f);
        window.BtnContinue = equip;
    });

    /// <summary>The left edge and the width of the gym's figures column, right of the portrait.</summary>
    public const float GymColumnLeft = 340f;
    /// <summary>
    /// The portrait ends at 16 + 300 = 316, so the column starts 24 to its right and ends at 340 +
    /// 580 = 920 of the window's 980.
    /// </summary>
    public const float GymColumnWidth = 580f;

    /// <summary>
    /// The gym pairs the player's portrait with three trainable figures. Its figure rows are 84
    /// apart and 74 high, the last ending 338 below the top; the price and the requirements both
    /// start from 350, so they compete for one place.
    /// </summary>
    public static Template Gym() => new(WindowKeys.GymWindow, root =>
    {
        var parts = WindowChrome.Build<StatsWindow>(root, new Vector2(980f, 640f));
        var window = root.GetComponent<StatsWindow>()!;
        window.ShowBlurBackground = true;
        window.CloseOnBackButton = true;
        parts.TitleText.SetKeyNoFormat("UI_Gym");
        parts.Title.Text = "Gym";
        var body = parts.Body;
        var portrait = Framed(body, "Portrait", new Vector2(0f, 1f), new Vector2(16f, -16f), new Vector2(300f, 360f), Color.FromBytes(0x24, 0x55, 0x9A), GamePalette.Border, 3f, new Vector2(0f, 1f));
        PortraitKit.Backdrop(portrait, Color.FromBytes(0x3A, 0x72, 0xC0), Color.FromBytes(0x18, 0x36, 0x66));
        Box(portrait, "Floor", Bottom, Vector2.Zero, new Vector2(294f, 80f), new Color(0f, 0f, 0f, 0.3f), pivot: Bottom);
        // The player's own character, drawn by the studio; the drawn bust while there is no picture.
        var bust = HeroBust(portrait, Center, new Vector2(0f, 10f), 240f);
        PortraitKit.PersonPortrait(portrait, bust, Bottom, new Vector2(-20f, 8f), PortraitKit.StandingSize(340f), () => PersonPicture.Player);
        // Added after the portrait, so this burst plays in front of the character.
        window.UpgradeVFX = Burst(portrait, "UpgradeFx", Center, Vector2.Zero, 320f, GamePalette.Green.WithAlpha(0.6f));
        window.LevelTxt = Text(body, "Level", string.Empty, 44f, Color.White, new Vector2(0f, 1f), new Vector2(340f, -20f), new Vector2(580f, 60f), TextAlignment.Left, bold: true, pivot: new Vector2(0f, 1f));
        (Label Current, Label Next) Stat(string n, string caption, string key, float y, Color color)
        {
            var row = Framed(body, n, new Vector2(0f, 1f), new Vector2(GymColumnLeft, y), new Vector2(GymColumnWidth, 74f), WindowPalette.Panel, GamePalette.Border, 2f, new Vector2(0f, 1f));
            Box(row, "Mark", Left, new Vector2(8f, 0f), new Vector2(10f, 52f), color, pivot: Left);
            Localized(Text(row, "Caption", caption, 28f, WindowPalette.Muted, Left, new Vector2(30f, 0f), new Vector2(220f, 60f), TextAlignment.Left, pivot: Left), key);
            var current = Text(row, "Current", string.Empty, 34f, Color.White, Left, new Vector2(250f, 0f), new Vector2(130f, 60f), TextAlignment.Right, bold: true, pivot: Left);
            var next = Text(row, "Next", string.Empty, 30f, GamePalette.Green, Left, new Vector2(400f, 0f), new Vector2(170f, 60f), TextAlignment.Left, bold: true, pivot: Left);
            return (current, next);
        }
        (window.CurrentValueHealth, window.NextValueHealth) = Stat("Health", "Health", "UI_Health", -96f, GamePalette.Red);
        (window.CurrentValueSpeed, window.NextValueSpeed) = Stat("Speed", "Speed", "UI_MoveSpeed", -180f, GamePalette.Blue);
        (window.CurrentValueStrength, window.NextValueStrength) = Stat("Strength", "Strength", "UI_Strength", -264f, GamePalette.Gold);
        // The 630 is the middle of the figures column, 340 + 580 / 2, while the price below is
        // placed by its left edge at 340. Both follow the column if it moves.
        var reqs = Column(body, "Requirements", new Vector2(0f, 1f), new Vector2(630f, -350f), new Vector2(580f, 60f), 6f);
        window.ParentRequirements = reqs.Transform;
        window.RequirementTemplate = RequirementRow();
        // The price and the button stand under the figures, centred on their column.
        window.CostTxt = Text(body, "Cost", string.Empty, 30f, Color.White, new Vector2(0f, 1f), new Vector2(GymColumnLeft, -350f), new Vector2(GymColumnWidth, 44f),
            bold: true, pivot: new Vector2(0f, 1f));
        var parent = UiBuild.Child(body, "UpgradeGroup");
        UiBuild.Place(parent, Vector2.Zero, new Vector2(GymColumnLeft + GymColumnWidth / 2f, 24f), new Vector2(320f, 96f), Bottom);
        var (upgrade, colored, _) = ColoredButton(parent, "UpgradeButton", "Train", GamePalette.Green, GamePalette.GreenDark, Center, Vector2.Zero, new Vector2(320f, 96f), 36f, "UI_Train");
        window.BtnUpgrade = upgrade;
        window.ColoredBtnUpgrade = colored;
        var max = Box(body, "MaxLevel", Vector2.Zero, new Vector2(GymColumnLeft + GymColumnWidth / 2f, 24f), new Vector2(320f, 96f), Color.FromBytes(0x5A, 0x5F, 0x6B), pivot: Bottom);
        Text(max, "Text", "UI_Max_Caps", 44f, GamePalette.Gold, Center, Vector2.Zero, new Vector2(300f, 90f), bold: true);
        window.MaxLvlBtn = max;
    });

    /// <summary>
    /// The small glowing copy of a feature's picture. It calls the same picture delegate as the
    /// feature's plate, so both show the same drawing; the drawing's size comes from that delegate
    /// and not from the 160 square here.
    /// </summary>
    private static Template FlyIcon(string name, Func<SceneObject, SceneObject> picture) => new(name, root =>
    {
        UiBuild.Place(root, Center, Vector2.Zero, new Vector2(160f, 160f));
        Offers.OfferKit.Glow(root, "Glow", Center, Vector2.Zero, 160f, GamePalette.Gold.WithAlpha(0.45f));
        picture(root);
    });

    /// <summary>The unlocked-feature screen's margin over the screen's bottom edge.</summary>
    public const float FeatureBottomMargin = 30f;

    public static Template UnlockFeature() => new(WindowKeys.UnlockGameFeature, root =>
    {
        var (_, group) = Overlay(root);
        var window = root.AddComponent<UnlockGameFeatureWindow>();
        window.Canvas = root.GetComponent<Canvas>();
        // Modal: the world behind is dimmed, its floating labels with it, as under the other windows.
        window.ShowBlurBackground = true;
        window.PlayOpeningSequence = true;
        // The content takes the screen's height below the HUD's top panel, so its heading never runs under the panel.
        var content = UiBuild.Child(root, "Content");
        var contentRect = UiBuild.Rect(content);
        // Anchored to the middle across and to both screen edges in height, so the offsets give a
        // fixed width of 900 and a height that follows the screen. If the panel's bottom were at
        // 100, a screen 1000 high would leave 1000 - 30 - 112 = 858.
        contentRect.AnchorMin = new Vector2(0.5f, 0f);
        contentRect.AnchorMax = new Vector2(0.5f, 1f);
        // The continue button keeps a margin over the screen's bottom edge.
        contentRect.OffsetMin = new Vector2(-450f, FeatureBottomMargin);
        contentRect.OffsetMax = new Vector2(450f, -Hud.TurfMapHudTemplates.TopPanelBottom - 12f);
        content.AddComponent<Hud.BelowTopPanel>();
        // A group on the content alone, apart from the overlay's group that goes to the fade
        // animator, so the content can be faded without the backdrop.
        window.CanvasGroupForAnimation = content.AddComponent<CanvasGroup>();
        window.Animator = FadeAnimator(root, group, content.Transform);
        var heading = Text(content, "FeatureText", "New feature unlocked!", 32f, WindowPalette.Muted, Top, Vector2.Zero, new Vector2(880f, 44f), bold: true, pivot: Top);
        Localized(heading, "UI_FeatureUnlocked");
        window.FeatureText = heading;
        window.TitleName = Text(content, "Title", string.Empty, 64f, GamePalette.Gold, Top, new Vector2(0f, -46f), new Vector2(880f, 80f), bold: true, pivot: Top);
        window.FxSystem = Burst(content, "Fx1", Center, new Vector2(0f, 20f), 420f, GamePalette.Gold.WithAlpha(0.5f));
        window.SecondFxSystem = Burst(content, "Fx2", Center, new Vector2(0f, 20f), 300f, Color.White.WithAlpha(0.6f));
        // Builds one feature's plate and picture and bundles them with its type, title key,
        // animation and fly template. All plates share one spot in the middle, so the window has
        // to show just the one that matches the unlocked type.
        GameFeatureData Feature(GameFeatureType type, string key, Func<SceneObject, SceneObject> picture)
        {
            var o = UiBuild.Child(content, "Feature_" + type);
            UiBuild.Place(o, Center, new Vector2(0f, 20f), new Vector2(260f, 260f));
            Framed(o, "Plate", Center, Vector2.Zero, new Vector2(240f, 240f), WindowPalette.Panel, GamePalette.Gold, 4f);
            picture(o);
            return new GameFeatureData
            {
                FeatureType = type,
                Animation = o.AddComponent<FeatureAnimation>(),
                FlyTemplate = FlyIcon("FeatureFly_" + type, picture),
                LocaleId = key,
                HideTitle = false,
            };
        }
        // A feature can be presented only if it has an entry here; a new one needs its type, a
        // title key and a picture delegate that can run more than once, since the plate and the
        // fly icon both call it.
        window.Dates.Add(Feature(GameFeatureType.Income, "UI_Feature_Income", p => Coin(p, Center, Vector2.Zero, 150f)));
        window.Dates.Add(Feature(GameFeatureType.Quest, "UI_Feature_Quest", p => Check(p, Center, Vector2.Zero, 140f, GamePalette.Green)));
        window.Dates.Add(Feature(GameFeatureType.Ranking, "UI_Feature_Ranking", p => Star(p, Center, Vector2.Zero, 150f, GamePalette.Gold)));
        window.Dates.Add(Feature(GameFeatureType.Gym, "UI_Feature_Gym", p => Dumbbell(p, Center, Vector2.Zero, 200f)));
        window.Dates.Add(Feature(GameFeatureType.Guns, "UI_Feature_Guns", p => GunShape(p, Center, Vector2.Zero, 200f)));
        window.Dates.Add(Feature(GameFeatureType.BattleHeroes, "UI_Feature_Heroes", p => HeroBust(p, Center, Vector2.Zero, 170f)));
        window.Dates.Add(Feature(GameFeatureType.SugarOfferQuest, "UI_Feature_OfferQuest", p => Gem(p, Center, Vector2.Zero, 150f)));
        var (next, _) = Button(content, "ContinueButton", "Continue", GamePalette.Gold, GamePalette.GoldDark, Bottom, Vector2.Zero, new Vector2(340f, 92f), 36f, "UI_Continue");
        // Puts the button's bottom edge on the content's, 30 above the screen's. Pivoted at its
        // middle it would reach 46 lower, which is 16 past the screen's edge.
        UiBuild.Rect(next.SceneObject).Pivot = new Vector2(0.5f, 0f);
        window.BtnContinue = next;
    });
}
