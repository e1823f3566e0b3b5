/*
 * Builds the battle's interface from code and wires it to the components that run it. PreBattleHud
 * and BattleHud create their trees under the canvas, fill the fields of the HUD component with the
 * parts, and return the controller. Repeated items, such as hero cards, ability panels, HP bars
 * and damage numbers, are templates instead. Siblings draw in order of creation, so that order, or
 * a set SiblingIndex, decides what covers what. Parts that depend on state are built in all their
 * variants and handed over as references for the components to switch.
 */
using System.Numerics;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.BattleService.Runtime.BattleView;
using Orv.BattleService.Runtime.BattleView.UI;
using Orv.CharacterService.Abstractions;
using Orv.Content.GameUi.Heroes;
using Orv.Game.Content.GameUi.Heroes;
using Orv.Content.GameUi.Windows;
using Orv.Game.Content.GameUi.Windows;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Rendering;
using Orv.Engine.Ui.Text;
using Orv.Tools.FloatTextManager.Runtime;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Tools;

namespace Orv.Game.Content.Scenes.Battle;

/// <summary>
/// The battle's screens, built in code on the scene's canvas: the squad picker before the battle, the HUD during it,
/// the HP bars over the figures and the floating damage numbers. Buttons carry fixed names ("StartButton",
/// "AutoDeployButton", "BackButton", "PauseButton", "SpeedButton", "AutoButton", "HeroCard1"..., "AbilityPanel1"...).
/// </summary>
public static class BattleHudTemplates
{
    /// <summary>
    /// Translucent, so the scene shows through the top band and the picker's strip.
    /// </summary>
    public static readonly Color Band = new(0.06f, 0.07f, 0.1f, 0.82f);
    public static readonly Color PanelFill = Color.FromBytes(0x1A, 0x1F, 0x2C, 0xF0);
    /// <summary>
    /// The player's side: the header's frame, the health sectors and the HP bar. EnemyRed does the
    /// same for the other side and also colours the knocked-out caption.
    /// </summary>
    public static readonly Color HeroGreen = Color.FromBytes(0x5C, 0xD6, 0x4A);
    public static readonly Color EnemyRed = Color.FromBytes(0xE8, 0x44, 0x3A);
    /// <summary>
    /// Gold for the ultra's charge and badge; power figures, the timer's frame and selected tabs
    /// borrow it.
    /// </summary>
    public static readonly Color Ultra = Color.FromBytes(0xFF, 0xB8, 0x2E);

    /// <summary>
    /// Corners as fractions of the parent, with y pointing up. They serve as anchor and pivot
    /// together, so an offset is the gap between the parent's corner and the element's own: from
    /// the top right, x and y are negative to move inwards.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 BottomLeft = new(0f, 0f);
    private static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>
    /// Colours the cards' frames and the ability panels' borders; a rarity without an arm of its
    /// own gets the green.
    /// </summary>
    public static Color RarityColor(CharacterRarityType rarity) => rarity switch
    {
        CharacterRarityType.S => Color.FromBytes(0xFF, 0xC4, 0x28),
        CharacterRarityType.A => Color.FromBytes(0xAA, 0x5A, 0xF0),
        CharacterRarityType.B => Color.FromBytes(0x3C, 0x8C, 0xF0),
        _ => Color.FromBytes(0x46, 0xBE, 0x64),
    };

    private static Color ClassColor(CharacterClassType type) => type switch
    {
        CharacterClassType.Bruiser => Color.FromBytes(0xE0, 0x5A, 0x3C),
        CharacterClassType.Killer => Color.FromBytes(0x5A, 0x8C, 0xE6),
        CharacterClassType.Bomber => Color.FromBytes(0x8C, 0xC8, 0x3C),
        _ => Color.Grey,
    };

    private static string ClassIcon(CharacterClassType type) => IconIds.HeroClass(type);

    /// <summary>A class badge: a coloured diamond with the class's drawn icon (greyed for a knocked-out hero).</summary>
    private static SceneObject ClassBadge(SceneObject parent, string name, CharacterClassType type, Vector2 anchor, Vector2 position, float size, bool dead = false)
    {
        // The root stays upright and just the diamond inside it is turned, so the icon on top is
        // not tilted.
        var root = UiBuild.Child(parent, name);
        UiBuild.Place(root, anchor, position, new Vector2(size, size));
        var diamond = UiBuild.Child(root, "Diamond");
        // A square of 0.72 turned by 45 degrees spans 0.72 × 1.414, about 1.02 of the size, so the
        // diamond just fills the badge: at size 30 its side is 21.6 and its diagonal about 30.5.
        UiBuild.Place(diamond, Kit.Center, Vector2.Zero, new Vector2(size * 0.72f, size * 0.72f));
        diamond.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        UiBuild.Bordered(diamond, dead ? Color.FromBytes(0x5A, 0x5E, 0x68) : ClassColor(type), Color.FromBytes(0x10, 0x12, 0x1A), 2f);
        UiBuild.Icon(root, "Icon", ClassIcon(type), Kit.Center, Vector2.Zero, new Vector2(size * 0.58f, size * 0.58f), dead ? Color.FromBytes(0x8A, 0x8E, 0x98) : null);
        return root;
    }

    /// <summary>A side's header: framed avatar, name and power.</summary>
    private static BattleUserView UserHeader(SceneObject parent, string name, bool right, Color accent)
    {
        // One layout serves both sides: the anchor picks the corner and the sign flips the
        // horizontal offsets, so the right header mirrors the left.
        var anchor = right ? TopRight : TopLeft;
        var sign = right ? -1f : 1f;
        var root = UiBuild.Child(parent, name);
        // The 96 leaves the corner free for a button: the picker's back button ends at 12 + 68 =
        // 80 from the left edge.
        UiBuild.Place(root, anchor, new Vector2(sign * 96f, -8f), new Vector2(340f, 78f), anchor);
        var view = root.AddComponent<BattleUserView>();
        var (frame, _) = HeroUi.Framed(root, "AvatarFrame", right ? TopRight : TopLeft, Vector2.Zero, new Vector2(74f, 74f), Color.FromBytes(0x2A, 0x30, 0x44), accent, 3f, anchor);
        var avatarObject = UiBuild.Child(frame, "Avatar");
        UiBuild.Fill(avatarObject, 3f);
        view.Avatar = UiBuild.Panel(avatarObject, Color.FromBytes(0x3A, 0x44, 0x5E), raycast: false);
        var textAnchor = right ? TopRight : TopLeft;
        view.Nick = HeroUi.Text(root, "Nick", "", 26f, Color.White, textAnchor, new Vector2(sign * 86f, -6f), new Vector2(240f, 34f), right ? TextAlignment.Right : TextAlignment.Left, bold: true, pivot: anchor);
        var power = UiBuild.Child(root, "PowerBox");
        // Sits just below the name, which takes up the space from -6 to -40.
        UiBuild.Place(power, textAnchor, new Vector2(sign * 86f, -42f), new Vector2(170f, 30f), anchor);
        UiBuild.Panel(power, new Color(0f, 0f, 0f, 0.45f), raycast: false);
        HeroUi.Text(power, "Caption", "UI_Power_Caps", 15f, Color.FromBytes(0xC8, 0xCE, 0xDC), new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(70f, 28f), TextAlignment.Left, bold: true, pivot: new Vector2(0f, 0.5f));
        view.Power = HeroUi.Text(power, "Power", "0", 22f, Ultra, new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(100f, 28f), TextAlignment.Right, bold: true, pivot: new Vector2(1f, 0.5f));
        return view;
    }

    /// <summary>
    /// Returns the time label alone, because the caption stays as built while the HUD needs to
    /// write the time.
    /// </summary>
    private static Label Timer(SceneObject parent, string caption)
    {
        var (box, _) = HeroUi.Framed(parent, "Timer", Kit.Top, new Vector2(0f, -8f), new Vector2(150f, 70f), Color.FromBytes(0x12, 0x15, 0x1E), Ultra, 3f, Kit.Top);
        HeroUi.Text(box, "Caption", caption, 14f, Color.FromBytes(0xC8, 0xCE, 0xDC), Kit.Top, new Vector2(0f, -4f), new Vector2(140f, 20f), bold: true, pivot: Kit.Top);
        return HeroUi.Text(box, "Time", "90s", 32f, Color.White, Kit.Bottom, new Vector2(0f, 4f), new Vector2(140f, 40f), bold: true, pivot: Kit.Bottom);
    }

    private static void TopBand(SceneObject parent)
    {
        var band = Kit.Box(parent, "TopBand", Kit.Top, Vector2.Zero, new Vector2(2400f, 96f), Band, pivot: Kit.Top);
        // Moved to the first place, so that it lies under the bars area and everything else,
        // although it is made after some of them.
        band.Transform.SiblingIndex = 0;
    }

    // ---------------------------------------------------------------- squad picker

    /// <summary>The picker's class tabs: all of one width, wide enough for every class's caption at one font size in each language.</summary>
    public const float ClassTabWidth = 172f;
    /// <summary>
    /// The distance from one tab's left edge to the next; less the width of 172 it leaves a gap of
    /// 8.
    /// </summary>
    public const float ClassTabStep = 180f;
    public const float ClassTabFontSize = 18f;

    public static PreBattlerHUDController PreBattleHud(SceneObject canvas, IBattlePortraits? portraits)
    {
        // Builds the squad picker and returns it switched off, so the caller has to activate it.
        // The portraits, which may be null, are passed on to the card template.
        var root = UiBuild.Child(canvas, "PreBattlerHUD");
        UiBuild.Fill(root);
        var controller = root.AddComponent<PreBattlerHUDController>();
        var hud = root.AddComponent<PreBattlerHUD>();
        controller.PreBattlerHud = hud;

        // Created before the picker's parts, so the HP bars over the figures pass behind the
        // buttons and cards.
        var bars = UiBuild.Child(root, "UIBarsArea");
        hud.UIBarsArea = UiBuild.Fill(bars);

        TopBand(root);
        var (back, backCaption) = Kit.Button(root, "BackButton", string.Empty, GamePalette.Red, GamePalette.RedDark, TopLeft, new Vector2(12f, -14f), new Vector2(68f, 64f), 36f);
        UiBuild.IconInPlaceOf(backCaption, IconIds.ArrowLeft, 12f);
        // Changed after the button is made, so that the offset (12, -14) runs to the button's own
        // top left corner. The other corner buttons do likewise.
        UiBuild.Rect(back.SceneObject).Pivot = TopLeft;
        hud.BackButton = back;
        hud.SelfUser = UserHeader(root, "SelfUser", right: false, HeroGreen);
        hud.EnemyUser = UserHeader(root, "EnemyUser", right: true, EnemyRed);
        hud.DeadlineTimerLabel = Timer(root, "UI_Battle_Time_Limit");

        // The picker along the bottom: class tabs, the cards, and the buttons.
        var panel = Kit.Box(root, "Picker", Kit.Bottom, Vector2.Zero, new Vector2(2400f, 214f), Band, raycast: true, pivot: Kit.Bottom);
        // A child of the root, not of the panel: the panel is 2400 wide and centred, so its left
        // edge can lie outside the canvas, while the tabs must start 16 from the canvas's edge.
        var tabs = UiBuild.Child(root, "ClassTabs");
        // Four steps less the last gap: 4 × 180 - 8 = 712.
        UiBuild.Place(tabs, BottomLeft, new Vector2(16f, 180f), new Vector2(4 * ClassTabStep - (ClassTabStep - ClassTabWidth), 44f), BottomLeft);
        var group = tabs.AddComponent<TabGroup>();
        hud.CharTypesTabGroup = group;
        // The order is fixed by the lines after the loop, which hand the tabs to the HUD by index;
        // moving an entry would attach a class's field to the wrong tab.
        var names = new[] { ("AllTab", "UI_Battle_Tab_All"), ("BruiserTab", "UI_Battle_Tab_Bruisers"), ("KillerTab", "UI_Battle_Tab_Killers"), ("BomberTab", "UI_Battle_Tab_Bombers") };
        var made = new List<Tab>();
        for (var i = 0; i < names.Length; i++)
        {
            var (tabObject, caption) = UiBuild.Button(tabs, names[i].Item1, names[i].Item2, Color.FromBytes(0x2A, 0x30, 0x44), BottomLeft, new Vector2(i * ClassTabStep, 0f), new Vector2(ClassTabWidth, 40f), ClassTabFontSize);
            UiBuild.Rect(tabObject.SceneObject).Pivot = BottomLeft;
            caption.FontStyle = UiFontStyle.Bold;
            var selected = UiBuild.Child(tabObject.SceneObject, "Selected");
            UiBuild.Fill(selected);
            UiBuild.Bordered(selected, GamePalette.Blue, Ultra, 2f);
            // The highlight goes to the bottom and the caption to the top; otherwise the
            // highlight, being created later, would cover the text.
            selected.Transform.SiblingIndex = 0;
            caption.SceneObject.Transform.SiblingIndex = int.MaxValue;
            var tab = tabObject.SceneObject.AddComponent<Tab>();
            tab.Button = tabObject;
            // What the tab shows as its content is its own highlight, not a page of cards.
            tab.TabContent = selected;
            made.Add(tab);
        }
        hud.AllCharsTab = made[0];
        hud.BruiserCharsTab = made[1];
        hud.KillerCharsTab = made[2];
        hud.BomberCharsTab = made[3];

        var list = UiBuild.Child(root, "Cards");
        // A card takes 118 and a gap 10, so seven fit in the width of 900 (7 × 118 + 6 × 10 = 886)
        // and an eighth does not.
        UiBuild.Place(list, BottomLeft, new Vector2(16f, 10f), new Vector2(900f, 166f), BottomLeft);
        var layout = list.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 10f;
        layout.ChildAlignment = LayoutAlignment.MiddleLeft;
        // With expansion off the cards keep their preferred size and stand together at the left,
        // however few there are.
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        hud.CharacterGroup = list.Transform;
        hud.CharacterItemPrototype = Card(portraits);

        // Its right edge is 262 from the side; the start button reaches to 24 + 220 = 244, which
        // leaves 18 between them.
        var (auto, _) = Kit.Button(root, "AutoDeployButton", "UI_Battle_Auto", GamePalette.Blue, Color.FromBytes(0x1C, 0x44, 0x80), BottomRight, new Vector2(-262f, 40f), new Vector2(150f, 76f), 28f);
        UiBuild.Rect(auto.SceneObject).Pivot = BottomRight;
        hud.AutoDeployButton = auto;
        // Marks the button for the tutorial, as is done for the start button; a rebuilt button
        // needs its mark again.
        Orv.Game.Content.GameUi.Story.TutorialIds.Mark(auto.SceneObject, Orv.Game.Content.GameUi.Story.TutorialIds.BattleAutoDeploy);
        var (start, active) = Kit.Button(root, "StartButton", "UI_Battle_Fight", GamePalette.Green, GamePalette.GreenDark, BottomRight, new Vector2(-24f, 34f), new Vector2(220f, 90f), 36f);
        UiBuild.Rect(start.SceneObject).Pivot = BottomRight;
        Orv.Game.Content.GameUi.Story.TutorialIds.Mark(start.SceneObject, Orv.Game.Content.GameUi.Story.TutorialIds.BattleStart);
        hud.StartButton = start;
        hud.StartButtonActiveLabel = active;
        // Shares the middle of the start button with the active caption, so one of the two has to
        // be hidden at a time; the HUD gets both labels for that.
        var inactive = HeroUi.Text(start.SceneObject, "InactiveCaption", "UI_Battle_Pick_Heroes", 22f, Color.FromBytes(0xD0, 0xD4, 0xDC), Kit.Center, new Vector2(0f, 3f), new Vector2(210f, 40f), bold: true);
        hud.StartButtonInactiveLabel = inactive;
        var (gacha, _) = Kit.Button(root, "GachaButton", "UI_Battle_Get_Heroes", GamePalette.Orange, GamePalette.GoldDark, BottomRight, new Vector2(-24f, 136f), new Vector2(220f, 48f), 20f);
        UiBuild.Rect(gacha.SceneObject).Pivot = BottomRight;
        hud.GachaButton = gacha;
        // Hidden at first, although the HUD holds a reference to show it.
        gacha.SceneObject.SetActive(false);
        root.SetActive(false);
        return controller;
    }

    /// <summary>One hero card: the hero's picture, class, level, stars and rarity frame; selected cards carry a check.</summary>
    public static Template Card(IBattlePortraits? portraits) => new("BattleSelectCharacterView", root =>
    {
        UiBuild.Place(root, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(118f, 160f));
        var element = root.AddComponent<LayoutElement>();
        // The layout group sizes cards by these preferred values, so they have to match the size
        // set above.
        element.PreferredWidth = 118f;
        element.PreferredHeight = 160f;
        var card = root.AddComponent<BattleSelectCharacterView>();
        card.Portraits = portraits;
        var back = UiBuild.Panel(root, Color.FromBytes(0x10, 0x12, 0x1A));
        card.RankBg = back;
        var button = root.AddComponent<Button>();
        // The background is the card's click area. The panels laid over it have raycasts turned
        // off, so that a press on the picture still reaches the button.
        button.TargetGraphic = back;
        card.Button = button;
        foreach (var (name, rarity, set) in new (string, CharacterRarityType, Action<SceneObject>)[]
                 {
                     ("FrameB", CharacterRarityType.B, o => card.SelectedBRarityGroup = o),
                     ("FrameA", CharacterRarityType.A, o => card.SelectedARarityGroup = o),
                     ("FrameS", CharacterRarityType.S, o => card.SelectedSRarityGroup = o),
                 })
        {
            // Each frame is a full panel in its rarity's colour. The picture comes later and is
            // inset by 4, so just a rim of 4 stays visible. All start hidden, and a rarity without
            // an entry here has no frame and keeps the dark background as its rim.
            var frame = UiBuild.Child(root, name);
            UiBuild.Fill(frame);
            UiBuild.Panel(frame, RarityColor(rarity), raycast: false);
            frame.SetActive(false);
            set(frame);
        }
        var picture = UiBuild.Child(root, "Picture");
        UiBuild.Fill(picture, 4f);
        UiBuild.Panel(picture, Color.FromBytes(0x2A, 0x33, 0x4A), raycast: false);
        var avatar = UiBuild.Child(picture, "Avatar");
        UiBuild.Fill(avatar);
        card.Avatar = UiBuild.Panel(avatar, Color.White, raycast: false);
        // Portraits are fitted into the frame without being stretched.
        card.Avatar.PreserveAspect = true;
        var shade = Kit.Box(picture, "Shade", Kit.Bottom, Vector2.Zero, new Vector2(110f, 44f), new Color(0f, 0f, 0f, 0.6f), pivot: Kit.Bottom);
        card.LevelLabel = HeroUi.Text(shade, "Level", string.Empty, 18f, Color.White, new Vector2(0f, 1f), new Vector2(6f, -2f), new Vector2(80f, 22f), TextAlignment.Left, bold: true, pivot: TopLeft);
        var stars = UiBuild.Child(shade, "Stars");
        UiBuild.Place(stars, new Vector2(0f, 0f), new Vector2(8f, 4f), new Vector2(100f, 16f), BottomLeft);
        var starImages = new List<Image>();
        for (var i = 0; i < 5; i++)
        {
            var cell = UiBuild.Child(stars, "Star" + i);
            // The stars are 12-unit squares turned by 45 degrees, about 17 across; with their
            // centres 19 apart they stand with a gap of about 2.
            UiBuild.Place(cell, new Vector2(0f, 0.5f), new Vector2(8f + i * 19f, 0f), new Vector2(12f, 12f), new Vector2(0.5f, 0.5f));
            cell.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
            UiBuild.Panel(cell, Color.FromBytes(0x0C, 0x0E, 0x14), raycast: false);
            var fillObject = UiBuild.Child(cell, "Fill");
            UiBuild.Fill(fillObject, 2f);
            var fill = UiBuild.Panel(fillObject, Color.FromBytes(0xFF, 0xC8, 0x3A), raycast: false);
            // A filled image can be shown in part, so a star need not be either full or empty.
            fill.Type = ImageType.Filled;
            fill.FillMethod = UiFillMethod.Vertical;
            starImages.Add(fill);
        }
        card.Stars = starImages.ToArray();
        var classes = UiBuild.Child(root, "Class");
        UiBuild.Place(classes, TopLeft, new Vector2(4f, -4f), new Vector2(30f, 30f), TopLeft);
        // The three badges lie on the same spot, and the card gets all of them so that the one for
        // the hero's class can be shown.
        card.BruiserIconObject = ClassBadge(classes, "Bruiser", CharacterClassType.Bruiser, Kit.Center, Vector2.Zero, 30f);
        card.KillerIconObject = ClassBadge(classes, "Killer", CharacterClassType.Killer, Kit.Center, Vector2.Zero, 30f);
        card.BomberIconObject = ClassBadge(classes, "Bomber", CharacterClassType.Bomber, Kit.Center, Vector2.Zero, 30f);
        var selected = UiBuild.Child(root, "Selected");
        UiBuild.Fill(selected);
        // A placed hero's card is edged in green with a tick; its portrait keeps its own colours.
        UiBuild.Edges(selected, GamePalette.Green, 5f);
        var (tick, _) = HeroUi.Framed(selected, "Tick", TopRight, new Vector2(-4f, -4f), new Vector2(32f, 32f), GamePalette.Green, Color.White, 2f, TopRight);
        Kit.Check(tick, Kit.Center, Vector2.Zero, 24f, Color.White);
        // Hidden until the card is selected; the edges and the tick hang under this one object and
        // switch together.
        selected.SetActive(false);
        card.SelectedStateGroup = selected;
        var upgrade = UiBuild.Child(root, "Upgrade");
        UiBuild.Place(upgrade, TopRight, new Vector2(-4f, -40f), new Vector2(26f, 26f), TopRight);
        upgrade.SetActive(false);
        // An empty holder: the card receives the place for an upgrade mark, with nothing in it
        // yet.
        card.UpgradeViewContainer = upgrade;
        var locked = UiBuild.Child(root, "Lock");
        // Made last, so its shade and padlock lie over the picture, the badges and the tick.
        UiBuild.Fill(locked);
        UiBuild.Panel(locked, new Color(0f, 0f, 0f, 0.35f), raycast: false);
        Kit.Lock(locked, Kit.Center, new Vector2(0f, 14f), 30f);
        locked.SetActive(false);
        card.LockImage = locked;
    });

    // ---------------------------------------------------------------- battle HUD

    public static BattlerHUDController BattleHud(SceneObject canvas, IBattlePortraits? portraits)
    {
        // Builds the HUD shown during the fight. Unlike the picker, the root is not switched off
        // here, so the caller receives it active.
        var root = UiBuild.Child(canvas, "BattlerHUD");
        UiBuild.Fill(root);
        var controller = root.AddComponent<BattlerHUDController>();
        var hud = root.AddComponent<BattlerHUD>();
        controller.BattlerHud = hud;
        var bars = UiBuild.Child(root, "UIBarsArea");
        hud.UIBarsArea = UiBuild.Fill(bars);
        TopBand(root);
        hud.SelfUser = UserHeader(root, "SelfUser", right: false, HeroGreen);
        // There is no back button on this screen, so the left header moves from 96 out towards the
        // edge.
        UiBuild.Rect(hud.SelfUser.SceneObject).AnchoredPosition = new Vector2(14f, -8f);
        hud.EnemyUser = UserHeader(root, "EnemyUser", right: true, EnemyRed);
        // The right header keeps its distance of 96, because the pause button takes up the space
        // from 14 to 80.
        UiBuild.Rect(hud.EnemyUser.SceneObject).AnchoredPosition = new Vector2(-96f, -8f);
        hud.DeadlineTimerLabel = Timer(root, "UI_Battle_Time_Left");

        var (pause, pauseCaption) = Kit.Button(root, "PauseButton", "", Color.FromBytes(0x3A, 0x44, 0x5E), Color.FromBytes(0x22, 0x28, 0x38), TopRight, new Vector2(-14f, -14f), new Vector2(66f, 62f), 30f);
        UiBuild.Rect(pause.SceneObject).Pivot = TopRight;
        UiBuild.IconInPlaceOf(pauseCaption, IconIds.Pause, 16f);
        hud.PauseButton = pause;
        // Hangs below the top band, and the auto button follows 10 lower: this one ends at -104 -
        // 62 = -166 and the next starts at -176.
        hud.IncreaseSpeedButton = Locked(root, "SpeedButton", "×1", new Vector2(-14f, -104f));
        var auto = Locked(root, "AutoButton", "UI_Battle_Auto", new Vector2(-14f, -176f));
        hud.AutoBuffLockedButton = auto;
        // This field takes the image of the button's face, not a Button; presses go through the
        // LockedButton.
        hud.AutoBuffButton = auto.ButtonImage;
        // Taken from the HUD's own colour for an inactive button, so the unlocked look and the
        // HUD's switched-off look agree.
        auto.UnlockedButtonColor = hud.InactiveButtonColor;

        var panels = UiBuild.Child(root, "Abilities");
        // Five panels of 150 with gaps of 12 need 798 and fit in the 860; six would need 960.
        UiBuild.Place(panels, Kit.Bottom, new Vector2(0f, 10f), new Vector2(860f, 176f), Kit.Bottom);
        var layout = panels.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 12f;
        layout.ChildAlignment = LayoutAlignment.LowerCenter;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        hud.AbilitiesContainer = panels.Transform;
        // One template per rarity, because the border colour is fixed when the template is built
        // and not changed by the panel.
        hud.BRarityAbilityPrototype = AbilityPanel(CharacterRarityType.B, portraits);
        hud.ARarityAbilityPrototype = AbilityPanel(CharacterRarityType.A, portraits);
        hud.SRarityAbilityPrototype = AbilityPanel(CharacterRarityType.S, portraits);
        return controller;
    }

    /// <summary>
    /// Makes a button with two looks, open and locked, over one face. The LockedButton gets both
    /// sets of views to switch between.
    /// </summary>
    private static LockedButton Locked(SceneObject parent, string name, string caption, Vector2 position)
    {
        var o = UiBuild.Child(parent, name);
        UiBuild.Place(o, TopRight, position, new Vector2(124f, 62f), TopRight);
        // The dark root panel takes the clicks and is also the visible lip: the face on top has
        // raycasts off and ends 5 above the bottom.
        var lip = UiBuild.Panel(o, new Color(0f, 0f, 0f, 0.55f));
        var button = o.AddComponent<Button>();
        button.TargetGraphic = lip;
        var face = UiBuild.Child(o, "Face");
        var faceRect = UiBuild.Fill(face);
        faceRect.OffsetMin = new Vector2(0f, 5f);
        var image = UiBuild.Panel(face, GamePalette.Blue, raycast: false);
        UiBuild.Shine(face, 0.14f);
        var locked = o.AddComponent<LockedButton>();
        locked.Button = button;
        locked.ButtonImage = image;
        locked.LabelUnlocked = HeroUi.Text(face, "Caption", caption, 26f, Color.White, Kit.Center, Vector2.Zero, new Vector2(118f, 40f), bold: true);
        var lockedLook = UiBuild.Child(o, "Locked");
        UiBuild.Fill(lockedLook);
        // Padlock and caption share the 124 of width: the lock is centred at about 21, the caption
        // at about 78 with a width of 76, so they do not overlap.
        Kit.Lock(lockedLook, new Vector2(0.17f, 0.55f), Vector2.Zero, 22f);
        locked.LabelLocked = HeroUi.Text(lockedLook, "Caption", caption, 19f, Color.FromBytes(0xB0, 0xB4, 0xC0), new Vector2(0.63f, 0.55f), Vector2.Zero, new Vector2(76f, 40f), bold: true);
        locked.LockedViews = [lockedLook];
        // Holds just the caption, so the face stays visible in both states. The label must have
        // been made above before it can be listed.
        locked.UnlockedViews = [locked.LabelUnlocked.SceneObject];
        return locked;
    }

    /// <summary>One hero's panel: picture, class, health in ten sectors, buffs, and the ultra button whose charge rises over it.</summary>
    public static Template AbilityPanel(CharacterRarityType rarity, IBattlePortraits? portraits) => new("BattleCharacterAbilityPanel " + rarity, root =>
    {
        UiBuild.Place(root, Kit.Bottom, Vector2.Zero, new Vector2(150f, 170f));
        var element = root.AddComponent<LayoutElement>();
        element.PreferredWidth = 150f;
        element.PreferredHeight = 170f;
        var panel = root.AddComponent<BattleCharacterAbilityPanel>();
        panel.Portraits = portraits;
        // The whole root is painted in the rarity's colour and Inner covers it except for 3 units,
        // which leaves the border.
        UiBuild.Panel(root, RarityColor(rarity), raycast: false);
        var inner = UiBuild.Child(root, "Inner");
        UiBuild.Fill(inner, 3f);
        UiBuild.Panel(inner, PanelFill, raycast: false);

        var buttonObject = UiBuild.Child(inner, "UltButton");
        var buttonRect = UiBuild.Fill(buttonObject);
        // Keeps a strip of 34 free below the button for the health bar.
        buttonRect.OffsetMin = new Vector2(0f, 34f);
        var face = UiBuild.Panel(buttonObject, Color.FromBytes(0x2A, 0x33, 0x4A));
        var button = buttonObject.AddComponent<Button>();
        button.TargetGraphic = face;
        panel.Button = button;
        var charge = UiBuild.Child(buttonObject, "Charge");
        // Anchor and pivot are both at the bottom, so changing the height alone makes the charge
        // rise from the lower edge. Its width of 144 is the panel's 150 less the border on both
        // sides.
        var chargeRect = UiBuild.Place(charge, Kit.Bottom, Vector2.Zero, new Vector2(144f, 0f), Kit.Bottom);
        UiBuild.Panel(charge, Ultra.WithAlpha(0.55f), raycast: false);
        panel.CooldownRect = chargeRect;
        panel.CooldownMinHeight = 0f;
        // The top of the range that CooldownRect's height is given; the panel receives both limits
        // along with the rect.
        panel.CooldownMaxHeight = 133f;
        // Created after the charge, so the hero's picture is drawn in front of the rising colour.
        var avatarObject = UiBuild.Child(buttonObject, "Avatar");
        UiBuild.Fill(avatarObject, 4f);
        var avatar = UiBuild.Panel(avatarObject, Color.White, raycast: false);
        avatar.PreserveAspect = true;
        panel.Avatars.Add(avatar);
        var ready = UiBuild.Child(buttonObject, "Ready");
        UiBuild.Place(ready, Kit.Bottom, new Vector2(0f, 6f), new Vector2(96f, 30f), Kit.Bottom);
        UiBuild.Bordered(ready, Ultra, Color.White, 2f);
        HeroUi.Text(ready, "Caption", "UI_Battle_Ultra", 18f, Color.FromBytes(0x2A, 0x18, 0x00), Kit.Center, Vector2.Zero, new Vector2(96f, 28f), bold: true);
        panel.UltraBadge = ready;
        // The animator sits on the badge, not on the panel, so its clips scale the badge alone.
        panel.Animator = ready.AddComponent<Animator>();
        panel.Animator.Controller = ReadyController();

        // Makes a live and a greyed badge for each class on the same spot, all hidden. The panel
        // finds the pair by class in ClassTypeIcons and can swap one for the other when the hero
        // falls.
        foreach (var type in new[] { CharacterClassType.Bruiser, CharacterClassType.Killer, CharacterClassType.Bomber })
        {
            var live = ClassBadge(buttonObject, "Live" + type, type, TopLeft, new Vector2(16f, -16f), 28f);
            var dead = ClassBadge(buttonObject, "Dead" + type, type, TopLeft, new Vector2(16f, -16f), 28f, dead: true);
            live.SetActive(false);
            dead.SetActive(false);
            panel.ClassTypeIcons.Add(new ClassTypeIcons { ClassType = type, LiveIcon = live, DeadIcon = dead });
        }
        panel.DeadLabel = HeroUi.Text(buttonObject, "DeadLabel", "UI_Battle_Knocked_Out", 34f, EnemyRed, Kit.Center, new Vector2(0f, 8f), new Vector2(140f, 44f), bold: true);
        // Hidden until the hero is knocked out; made after the picture and the badges so that it
        // reads over them.
        panel.DeadLabel.SceneObject.SetActive(false);

        var buffs = UiBuild.Child(buttonObject, "Buffs");
        // A column for two groups: attack at 0 and defence at -36, each 32 high, which fills 68 of
        // the 70.
        UiBuild.Place(buffs, TopRight, new Vector2(-4f, -4f), new Vector2(36f, 70f), TopRight);
        (panel.AttackBuffsGroup, panel.AttackSingle, panel.AttackMultiply, panel.AttackMultiplyLabel) = Buff(buffs, "Attack", "UI_Battle_Atk", GamePalette.Red, 0f);
        (panel.DefenceBuffsGroup, panel.DefenceSingle, panel.DefenceMultiply, panel.DefenceMultiplyLabel) = Buff(buffs, "Defence", "UI_Battle_Def", GamePalette.Blue, -36f);

        var health = UiBuild.Child(inner, "Health");
        UiBuild.Place(health, Kit.Bottom, new Vector2(0f, 8f), new Vector2(136f, 18f), Kit.Bottom);
        UiBuild.Panel(health, Color.FromBytes(0x08, 0x0A, 0x10), raycast: false);
        for (var i = 0; i < 10; i++)
        {
            var sector = UiBuild.Child(health, "Sector" + i);
            // Ten sectors of 12 with gaps of 1.4: the last starts at 2 + 9 × 13.4 = 122.6 and ends
            // at 134.6, inside the bar's 136.
            UiBuild.Place(sector, new Vector2(0f, 0.5f), new Vector2(2f + i * 13.4f, 0f), new Vector2(12f, 14f), new Vector2(0f, 0.5f));
            var image = UiBuild.Panel(sector, HeroGreen, raycast: false);
            // A sector can be filled in part from one side, so health can be shown in finer steps
            // than tenths.
            image.Type = ImageType.Filled;
            image.FillMethod = UiFillMethod.Horizontal;
            panel.HealthSectors.Add(image);
        }
    });

    /// <summary>
    /// Builds one buff mark with a look for a single buff and one for several, and returns the
    /// parts so that the caller can assign four panel fields at once.
    /// </summary>
    private static (SceneObject Group, SceneObject Single, SceneObject Multiply, Label Count) Buff(SceneObject parent, string name, string caption, Color color, float y)
    {
        var group = UiBuild.Child(parent, name);
        UiBuild.Place(group, Kit.Top, new Vector2(0f, y), new Vector2(36f, 32f), Kit.Top);
        var single = UiBuild.Child(group, "Single");
        UiBuild.Fill(single);
        UiBuild.Bordered(single, color, Color.White, 2f);
        HeroUi.Text(single, "Caption", caption, 11f, Color.White, Kit.Center, Vector2.Zero, new Vector2(34f, 30f), bold: true);
        var multiply = UiBuild.Child(group, "Multiply");
        UiBuild.Fill(multiply);
        UiBuild.Bordered(multiply, color, Ultra, 2f);
        HeroUi.Text(multiply, "Caption", caption, 10f, Color.White, Kit.Top, new Vector2(0f, -1f), new Vector2(34f, 14f), bold: true, pivot: Kit.Top);
        // The count belongs to the group, not to the multiple look, so hiding that look does not
        // hide the number.
        var count = HeroUi.Text(group, "Count", "x2", 13f, Ultra, Kit.Bottom, new Vector2(0f, 1f), new Vector2(34f, 16f), bold: true, pivot: Kit.Bottom);
        // Hiding the group hides both looks and the count together, whatever their own state.
        group.SetActive(false);
        return (group, single, multiply, count);
    }

    /// <summary>The ultra badge pulses while the ultra plays ("Show"), and the panel greys out when its hero dies ("Die").</summary>
    private static AnimatorController ReadyController()
    {
        var c = new AnimatorController("Ability panel");
        // Show is a bool and has to be held for as long as the pulse should run; Die is a trigger
        // and is set once.
        c.AddParameter("Show", AnimatorParameterType.Bool);
        c.AddParameter("Die", AnimatorParameterType.Trigger);
        var layer = c.AddLayer("Base Layer");
        // The empty path means the animated object itself. The one key at full size brings the
        // badge back to normal after a pulse was cut short.
        var idle = layer.AddState("Idle", new AnimationClip("panel idle", 1f, loop: true).Scale("", (0f, Vector3.One)));
        // Grows to 1.18 and back within half a second, and starts and ends at the same size so
        // that the loop shows no jump.
        var show = layer.AddState("Show", new AnimationClip("panel show", 0.5f, loop: true)
            .Scale("", (0f, Vector3.One), (0.25f, new Vector3(1.18f, 1.18f, 1f)), (0.5f, Vector3.One)));
        // Shrinks the badge to nothing and does not loop. No transition leads out of this state,
        // so the badge stays gone.
        var dead = layer.AddState("Dead", new AnimationClip("panel dead", 0.3f).Scale("", (0f, Vector3.One), (0.3f, new Vector3(0f, 0f, 1f))));
        layer.DefaultState = idle;
        idle.AddTransition(show).When("Show", AnimatorConditionMode.If).Blend(0.05f);
        show.AddTransition(idle).When("Show", AnimatorConditionMode.IfNot).Blend(0.1f);
        // Can start from idle or from the pulse. A second Die while already dead does not restart
        // the clip.
        layer.AddAnyStateTransition(dead).When("Die", AnimatorConditionMode.If).Blend(0.05f).CanTransitionToSelf = false;
        return c;
    }

    // ---------------------------------------------------------------- HP bars and numbers

    /// <summary>The HP bar over a figure: health over a damage trail, the class badge or a boss skull, the level before the battle.</summary>
    public static Template UiBar() => new("BattleObjectUIBar", root =>
    {
        // The pivot is at the middle of the bottom edge, so the bar stands on the anchor point
        // above the figure's head instead of being centred on it.
        UiBuild.Place(root, Kit.Center, Vector2.Zero, new Vector2(112f, 40f), new Vector2(0.5f, 0f));
        var bar = root.AddComponent<BattleObjectUIBar>();
        var track = UiBuild.Child(root, "Track");
        UiBuild.Place(track, Kit.Bottom, new Vector2(8f, 0f), new Vector2(92f, 14f), Kit.Bottom);
        UiBuild.Panel(track, Color.FromBytes(0x08, 0x0A, 0x10), raycast: false);
        // Made before the health slider and so lies under it: the pale trail shows just where
        // health has already dropped below it.
        bar.DamageSlider = Slide(track, "Damage", Color.FromBytes(0xF4, 0xE8, 0xC8));
        bar.HealthSlider = Slide(track, "Health", HeroGreen);
        // Slide sets FillRect and puts an Image on it, which the null-forgiving mark and this
        // lookup rely on. The bar needs the image to recolour it for a hero or an enemy.
        bar.HealthBarFillImage = bar.HealthSlider.FillRect!.SceneObject.GetComponent<Image>();
        bar.HeroHealthBarColor = HeroGreen;
        bar.EnemyHealthBarColor = EnemyRed;
        var badge = UiBuild.Child(root, "Badge");
        UiBuild.Place(badge, new Vector2(0f, 0f), new Vector2(-4f, -5f), new Vector2(24f, 24f), BottomLeft);
        // The class icons and the skull share one place in the badge, so the bar has to show one
        // of them at a time.
        bar.BruiserClassIcon = ClassBadge(badge, "Bruiser", CharacterClassType.Bruiser, Kit.Center, Vector2.Zero, 24f);
        bar.KillerClassIcon = ClassBadge(badge, "Killer", CharacterClassType.Killer, Kit.Center, Vector2.Zero, 24f);
        bar.BomberClassIcon = ClassBadge(badge, "Bomber", CharacterClassType.Bomber, Kit.Center, Vector2.Zero, 24f);
        var skull = UiBuild.Child(badge, "Skull");
        UiBuild.Place(skull, Kit.Center, Vector2.Zero, new Vector2(26f, 26f));
        UiBuild.Bordered(skull, Color.FromBytes(0x18, 0x18, 0x1C), EnemyRed, 2f);
        HeroUi.Text(skull, "Mark", "☠", 18f, Color.White, Kit.Center, Vector2.Zero, new Vector2(26f, 26f), bold: true);
        bar.SkullGroup = skull;
        var info = UiBuild.Child(root, "Info");
        UiBuild.Place(info, Kit.Bottom, new Vector2(8f, 14f), new Vector2(92f, 22f), Kit.Bottom);
        // Holds the level and the upgrade mark, so both can be hidden with one switch while the
        // health stays visible.
        bar.AdditionalInfoGroup = info;
        var level = UiBuild.Child(info, "Level");
        UiBuild.Place(level, new Vector2(0f, 0f), Vector2.Zero, new Vector2(60f, 20f), BottomLeft);
        UiBuild.Panel(level, new Color(0f, 0f, 0f, 0.6f), raycast: false);
        bar.LevelLabelObj = level;
        bar.LevelLabel = HeroUi.Text(level, "Label", string.Empty, 15f, Color.White, Kit.Center, Vector2.Zero, new Vector2(60f, 20f), bold: true);
        var upgrade = UiBuild.Child(info, "Upgrade");
        UiBuild.Place(upgrade, new Vector2(1f, 0f), Vector2.Zero, new Vector2(20f, 20f), BottomRight);
        bar.UpgradeViewContainer = upgrade;
    });

    private static Slider Slide(SceneObject track, string name, Color color)
    {
        var o = UiBuild.Child(track, name);
        UiBuild.Fill(o, 2f);
        var slider = o.AddComponent<Slider>();
        // The slider serves as a display: the player cannot drag it, and code sets its value.
        slider.Interactable = false;
        var fill = UiBuild.Child(o, "Fill");
        var rect = UiBuild.Fill(fill);
        UiBuild.Panel(fill, color, raycast: false);
        slider.FillRect = rect;
        // Values are shares of full health, from 0 to 1, and the bar starts full.
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.Value = 1f;
        return slider;
    }

    /// <summary>The floating numbers of the battle, one look per number type, over the figures.</summary>
    public static FloatTextManager Numbers(SceneObject canvas)
    {
        var root = UiBuild.Child(canvas, "FloatingNumbers");
        UiBuild.Fill(root);
        var samples = UiBuild.Child(root, "Samples");
        samples.SetActive(false);
        var manager = root.AddComponent<FloatTextManager>();
        manager.OnScreen = true;
        // Numbers of blows landing together on one fighter or its neighbours in a melee fan out upwards, one to each
        // side in turn, instead of printing over each other.
        manager.Stagger = NumberStagger;
        manager.StaggerReach = NumberStaggerReach;
        // By kind: a hit white, an ultimate's gold and larger, a critical red and larger, a heal green; each drawn over
        // a dark outline, so it reads on the grey asphalt as on the figures.
        var looks = new (Color Color, float Size)[]
        {
            (Color.White, 26f), (Color.White, 26f), (Color.White, 24f),
            (Color.White, 30f), (Ultra, 38f), (CriticalRed, 36f), (HealGreen, 30f),
        };
        // The list order is the lookup key: a number's kind selects its template by position, with
        // the ultra's at index 4, the critical at 5 and the heal at 6. An entry inserted in
        // between would shift the looks after it.
        foreach (var (color, size) in looks) manager.Templates.Add(Number(color, size));
        return manager;
    }

    /// <summary>How far apart (canvas units) the numbers of blows close together stand: sideways and upwards per place.</summary>
    public static readonly Vector2 NumberStagger = new(76f, 34f);

    /// <summary>Fighters nearer together than this (metres) share the places their numbers spread over.</summary>
    public const float NumberStaggerReach = 1.8f;

    /// <summary>A critical hit's number.</summary>
    public static readonly Color CriticalRed = Color.FromBytes(0xFF, 0x4A, 0x3A);

    /// <summary>A heal's number: brighter than the heroes' bars, to stand out over them.</summary>
    public static readonly Color HealGreen = Color.FromBytes(0x6B, 0xF0, 0x5A);

    /// <summary>The outline of a number: its text drawn dark around it (a thicker drop below right), under the text.</summary>
    private static readonly Vector2[] OutlineOffsets =
        [new(-2f, 0f), new(2f, 0f), new(0f, 2f), new(0f, -2f), new(-2f, 2f), new(2f, 2f), new(-2f, -2f), new(3f, -3f)];

    private static Template Number(Color color, float size) => new("Number", root =>
    {
        // The box is 12 higher than the font size, so a number of size 26 gets a height of 38; the
        // outline copies and the text use the same box so that they line up.
        UiBuild.Place(root, Kit.Center, Vector2.Zero, new Vector2(220f, size + 12f));
        var outline = new Label[OutlineOffsets.Length];
        // The dark copies are made before the text, which therefore covers them and leaves just
        // their edges visible.
        for (var i = 0; i < OutlineOffsets.Length; i++)
        {
            var shadowObject = UiBuild.Child(root, "Outline");
            UiBuild.Place(shadowObject, Kit.Center, OutlineOffsets[i], new Vector2(220f, size + 12f));
            var shadow = UiBuild.Text(shadowObject, "", size, new Color(0.08f, 0.06f, 0.05f, 0.9f), TextAlignment.Center, wrap: false);
            shadow.FontStyle = UiFontStyle.Bold;
            // Numbers float over the battle, so neither they nor their outline may catch clicks
            // meant for what lies beneath.
            shadow.RaycastTarget = false;
            outline[i] = shadow;
        }
        var textObject = UiBuild.Child(root, "Text");
        UiBuild.Place(textObject, Kit.Center, Vector2.Zero, new Vector2(220f, size + 12f));
        var label = UiBuild.Text(textObject, "", size, color, TextAlignment.Center, wrap: false);
        label.FontStyle = UiFontStyle.Bold;
        label.RaycastTarget = false;
        var number = root.AddComponent<FloatingNumber>();
        // The floating number knows this one label; NumberShadow carries its text and fade over to
        // the outline.
        number.Label = label;
        number.Lifetime = 0.9f;
        number.Rise = 56f;
        root.AddComponent<NumberShadow>().Set(label, outline);
    });

    /// <summary>Keeps a number's outline on the number's text and fade.</summary>
    public sealed class NumberShadow : Component
    {
        /// <summary>
        /// Null until Set is called, and OnBeforeUi does nothing as long as it is.
        /// </summary>
        private Label? _text;
        private Label[] _shadows = [];

        /// <summary>
        /// Keeps the array it is given rather than a copy, so the caller should not change it
        /// afterwards.
        /// </summary>
        public void Set(Label text, params Label[] shadows)
        {
            _text = text;
            _shadows = shadows;
        }

        /// <summary>
        /// Copies the state just before the interface is processed, so the outline takes over a
        /// text or fade that was changed earlier in the same frame.
        /// </summary>
        protected override void OnBeforeUi()
        {
            if (_text == null) return;
            foreach (var shadow in _shadows)
            {
                // Written just when it differs, so a number whose text stays the same does not set
                // it on eight labels again and again.
                if (shadow.Text != _text.Text) shadow.Text = _text.Text;
                // The outline fades by its own curve, taken from the text's alpha. The 0.9 repeats
                // the alpha that Number gives the outline's colour, so an opacity of 1 yields that
                // same 0.9.
                shadow.Alpha = Orv.Tools.FloatTextManager.Runtime.FloatingNumber.OutlineOpacity(_text.Alpha) * 0.9f;
            }
        }
    }
}
