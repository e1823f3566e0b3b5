/*
 * Builds the templates of the reward, main settings and in-mission settings windows in code, and
 * registers them together with the result and shop windows. Register walks the list from All and
 * adds each template under its own name unless that name is taken. Each template pairs a window
 * key with a delegate that receives the root object, builds the visuals under it, and stores the
 * buttons, labels and toggles in the window component's fields. Toggle, VolumeBar and the small
 * icon methods are the shared parts of the settings windows; VolumeBar depends on the object
 * layout and names that Toggle creates.
 */
using System.Numerics;
using Orv.Core.Runtime.UI;
using Orv.Core.Runtime.UI.BuildingWindow;
using Orv.Core.Runtime.UI.Windows;
using Orv.Core.Runtime.UI.Windows.Reward;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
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

/// <summary>The game windows' templates, built in code and registered under their window keys.</summary>
public static class GameWindowTemplates
{
    public static void Register(IContentCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        foreach (var template in All())
        {
            // The key is the template's own name, so the template has to exist before the check.
            // An entry already registered under that name stays as it is.
            if (!catalogue.Contains(template.Name)) catalogue.Register(template.Name, template);
        }
    }

    /// <summary>
    /// The list is put together in full on each call, with new Reward, MainSettings and
    /// InMissionSettings templates, so call it once and keep the result where identity matters. A
    /// new window has to be listed here to be registered.
    /// </summary>
    public static IEnumerable<Template> All() =>
    [
        ResultWindowTemplates.MissionComplete(), ResultWindowTemplates.MissionLose(), ResultWindowTemplates.Dead(), ResultWindowTemplates.RaceLose(),
        Reward(), MainSettings(), InMissionSettings(), ShopWindowTemplates.GunShop(), ShopWindowTemplates.UnlockWeapon(), ShopWindowTemplates.Gym(),
        ShopWindowTemplates.UnlockFeature(),
    ];

    /// <summary>
    /// Reward screen: a fading stage with a title, a grid that receives the reward cells, and a
    /// claim button that is wired as the window's close button.
    /// </summary>
    public static Template Reward() => new(WindowKeys.RewardWindow, root =>
    {
        var (_, group) = Overlay(root);
        var window = root.AddComponent<RewardWindow>();
        window.Canvas = root.GetComponent<Canvas>();
        window.ShowBlurBackground = true;
        window.CloseOnBackButton = true;
        var stage = UiBuild.Child(root, "Stage");
        UiBuild.Place(stage, Center, Vector2.Zero, new Vector2(1100f, 600f));
        // The fade needs both the overlay's group and the stage's transform, so the stage has to
        // be created first.
        window.Animator = FadeAnimator(root, group, stage.Transform);
        // Rays and glow are added before the texts and the grid so that they draw behind them;
        // their low alpha keeps them in the background.
        var rays = Burst(stage, "Rays", Center, new Vector2(0f, 40f), 520f, GamePalette.Gold.WithAlpha(0.25f));
        rays.Duration = 1.2f;
        Offers.OfferKit.Glow(stage, "Glow", Center, new Vector2(0f, 40f), 520f, GamePalette.Gold.WithAlpha(0.22f));
        var title = Text(stage, "Title", "Rewards!", 72f, GamePalette.Gold, Top, new Vector2(0f, -10f), new Vector2(900f, 100f), bold: true);
        Localized(title, "UI_RewardWindow_Title");
        var sub = Text(stage, "Subtitle", "Well done, boss. It's all yours.", 30f, WindowPalette.Muted, Top, new Vector2(0f, -100f), new Vector2(900f, 44f));
        Localized(sub, "UI_RewardWindow_Subtitle");
        var rewards = UiBuild.Child(stage, "Rewards");
        UiBuild.Place(rewards, Center, new Vector2(0f, 10f), new Vector2(1060f, 360f));
        var grid = rewards.AddComponent<GridLayoutGroup>();
        // The grid imposes this size on its children. It comes from the same class that builds the
        // item prototype below, which keeps cell and content matched.
        grid.CellSize = new Vector2(ResultWindowTemplates.CellWidth, ResultWindowTemplates.CellHeight);
        grid.Spacing = new Vector2(22f, 22f);
        grid.ChildAlignment = LayoutAlignment.MiddleCenter;
        // The grid starts empty: the window gets the container and a prototype cell, and the times
        // below, in seconds, pace how the items appear.
        window.RewardsContent = rewards.Transform;
        window.RewardItemPrototype = ResultWindowTemplates.RewardCell<RewardWindowItem>("RewardWindowItem");
        window.RewardShowInterval = 0.12f;
        window.FlyResourcesDelay = 0.3f;
        window.AutoShowItemsDelay = 0.25f;
        var (close, _) = Button(stage, "ClaimButton", "Claim", GamePalette.Green, GamePalette.GreenDark, Bottom, new Vector2(0f, 10f), new Vector2(340f, 92f), 38f, "UI_Claim");
        // With the pivot on the bottom edge, the offset of 10 is the gap under the button, which
        // then reaches from 10 to 102 above the stage's bottom. The rewards area starts at 130
        // (300 + 10 - 180), so 28 stay free between them.
        UiBuild.Rect(close.SceneObject).Pivot = new Vector2(0.5f, 0f);
        window.CloseButton = close;
        // Tags the button with an id so that the tutorial can find it; keep the tag if the button
        // is rebuilt.
        Story.TutorialIds.Mark(close.SceneObject, Story.TutorialIds.RewardClaim);
    });

    /// <summary>A labelled sliding switch row: icon, caption and the switch on the right.</summary>
    private static PanelToggle Toggle(SceneObject parent, string name, string caption, string key, float y, Func<SceneObject, SceneObject> icon)
    {
        // The pivot is at the top, so y is the row's upper edge and the next row must start at
        // least 86 lower. Main settings steps by 88, which leaves a gap of 2; the pause window
        // steps by 94, which leaves 8.
        var row = Framed(parent, name, Top, new Vector2(0f, y), new Vector2(620f, 86f), WindowPalette.Panel, GamePalette.Border, 2f, pivot: Top);
        var pic = UiBuild.Child(row, "IconSlot");
        UiBuild.Place(pic, Left, new Vector2(50f, 0f), new Vector2(60f, 60f));
        // Called for its effect only: it draws into the slot, and the returned object is ignored.
        icon(pic);
        var label = Text(row, "Caption", caption, 32f, WindowPalette.Text, Left, new Vector2(130f, 0f), new Vector2(300f, 60f), TextAlignment.Left, bold: true, pivot: Left);
        Localized(label, key);
        // The name "IconSlot" above and the switch's place directly under the row are relied on by
        // VolumeBar; change them together.
        var track = UiBuild.Child(row, "Switch");
        UiBuild.Place(track, Right, new Vector2(-24f, 0f), new Vector2(130f, 54f), Right);
        // The off track stays underneath; the on track fades in over it.
        var bgOff = UiBuild.Child(track, "BgOff");
        UiBuild.Fill(bgOff);
        var offImage = UiBuild.Panel(bgOff, Color.FromBytes(0x4A, 0x50, 0x60));
        var bgOn = UiBuild.Child(track, "BgOn");
        UiBuild.Fill(bgOn);
        // Lies over the off track but ignores raycasts, so a press passes through to the off
        // track, which is the button's target graphic.
        var onImage = UiBuild.Panel(bgOn, GamePalette.Green, raycast: false);
        var button = track.AddComponent<Button>();
        button.TargetGraphic = offImage;
        var knob = Box(track, "Knob", Center, Vector2.Zero, new Vector2(64f, 48f), WindowPalette.Text);
        // The knob's face names the state.
        var pinOn = Text(knob, "On", "UI_On", 22f, GamePalette.GreenDark, Center, Vector2.Zero, new Vector2(60f, 44f), bold: true);
        var pinOff = Text(knob, "Off", "UI_Off", 22f, GamePalette.Steel, Center, Vector2.Zero, new Vector2(60f, 44f), bold: true);
        // The component sits on the switch, not on the row. Both tracks and both captions are left
        // active here, so the state shown depends on what the toggle does with these references.
        var toggle = track.AddComponent<PanelToggle>();
        toggle.Btn = button;
        toggle.BgOn = onImage;
        toggle.BgOff = offImage;
        toggle.PinMovable = knob;
        toggle.PinOn = pinOn.SceneObject;
        toggle.PinOff = pinOff.SceneObject;
        return toggle;
    }

    /// <summary>
    /// A volume slider in a switch's row, between the caption and the switch: a track filling in gold, and a red cross
    /// over the row's icon while the volume is at 0 (the icon itself always shows).
    /// </summary>
    private static SettingsBar VolumeBar(PanelToggle toggle)
    {
        // The toggle lives on the switch, whose parent is the row, so this works only for toggles
        // made by Toggle.
        var row = toggle.SceneObject.Transform.Parent!.SceneObject;
        var barObject = UiBuild.Child(row, "VolumeBar");
        // The bar's right edge is 176 from the row's right edge. The switch takes up 24 to 154
        // there, so 22 remain between them. In the 620 wide row the bar starts at 274 and the
        // caption at 130, which leaves 144 for the caption.
        UiBuild.Place(barObject, Right, new Vector2(-176f, 0f), new Vector2(170f, 16f), Right);
        UiBuild.Panel(barObject, Color.FromBytes(0x4A, 0x50, 0x60));
        var fillArea = UiBuild.Child(barObject, "FillArea");
        UiBuild.Fill(fillArea, 3f);
        var fill = UiBuild.Child(fillArea, "Fill");
        UiBuild.Fill(fill);
        UiBuild.Panel(fill, GamePalette.Gold, raycast: false);
        var slider = barObject.AddComponent<Slider>();
        // The slider resizes this rectangle to show its value; the surrounding fill area sets the
        // limits it moves within.
        slider.FillRect = UiBuild.Rect(fill);
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        UiBuild.SliderKnob(slider, fillArea, 10f, 30f, Color.White);
        // Looked up by name among the row's direct children; First throws if no child is called
        // "IconSlot".
        var icon = row.Transform.Children.First(c => c.SceneObject.Name == "IconSlot").SceneObject;
        var off = Text(icon, "Muted", "\u2715", 40f, GamePalette.Red, Center, Vector2.Zero, new Vector2(60f, 60f), bold: true);
        var bar = barObject.AddComponent<SettingsBar>();
        bar.Bar = slider;
        // The cross is a child of this slot, so deactivating the slot would hide the cross as
        // well. That is why the icon stays visible while muted.
        bar.OnIcon = icon;
        bar.OffIcon = off.SceneObject;
        // Hidden until the volume is known, so a fresh bar does not look muted.
        off.SceneObject.SetActive(false);
        return bar;
    }

    /// <summary>
    /// This and the next two methods have the signature of Toggle's icon parameter, so they can be
    /// passed by name.
    /// </summary>
    private static SceneObject Note(SceneObject p) => DrawnIcon(p, IconIds.Music);

    private static SceneObject Speaker(SceneObject p) => DrawnIcon(p, IconIds.Sound);

    private static SceneObject Phone(SceneObject p) => DrawnIcon(p, IconIds.Vibration);

    /// <summary>
    /// Draws a 50 by 50 gold icon in the middle of the given slot and returns the slot, not the
    /// icon.
    /// </summary>
    private static SceneObject DrawnIcon(SceneObject p, string id)
    {
        UiBuild.Icon(p, "Icon", id, Center, Vector2.Zero, new Vector2(50f, 50f), GamePalette.Gold);
        return p;
    }

    /// <summary>
    /// Settings opened outside a mission: two tabs, each paired with a page through a shared
    /// FrameType. The first page holds toggles, volume bars, account buttons and the user id; the
    /// second holds the language choice and the section about the game.
    /// </summary>
    public static Template MainSettings() => new(WindowKeys.MainSettingsWindow, root =>
    {
        var parts = WindowChrome.Build<MainSettingsWindow>(root, new Vector2(780f, 680f));
        // The chrome builder puts the window component on the root, so it has to run before this
        // lookup; the result is assumed not to be null.
        var window = root.GetComponent<MainSettingsWindow>()!;
        window.ShowBlurBackground = true;
        window.CloseOnBackButton = true;
        window.CloseOnClickOutside = true;
        parts.TitleText.SetKeyNoFormat("UI_Settings");
        parts.Title.Text = "Settings";
        var body = parts.Body;
        var tabs = UiBuild.Child(body, "Tabs");
        // The tab strip ends 76 below the top of the body (12 + 64); the pages start at 86, which
        // leaves 10 between them.
        UiBuild.Place(tabs, Top, new Vector2(0f, -12f), new Vector2(620f, 64f), Top);
        (MainSettingFrameBtn, Label) Tab(string n, string caption, string key, float x, MainSettingsWindow.FrameType type)
        {
            var (b, l) = Button(tabs, n, caption, WindowPalette.Header, Color.FromBytes(0x26, 0x1E, 0x40), Center, new Vector2(x, 0f), new Vector2(300f, 60f), 28f, key);
            // A gold line along the button's bottom edge that marks the selected tab; it is handed
            // over as the object to show and hide.
            var mark = Box(b.SceneObject, "Selected", Bottom, Vector2.Zero, new Vector2(300f, 6f), GamePalette.Gold, pivot: Bottom);
            var frameBtn = b.SceneObject.AddComponent<MainSettingFrameBtn>();
            frameBtn.Btn = b;
            frameBtn.ActiveBtn = mark;
            // This value ties the tab to its page: a page built with the same FrameType belongs to
            // it, so each new tab needs a matching Page call.
            frameBtn.FrameType = type;
            var styler = l.SceneObject.AddComponent<TextStyler>();
            styler.TextElement = l;
            frameBtn.StylerOnBtn = styler;
            return (frameBtn, l);
        }
        // Tabs are 300 wide and centred at -155 and 155, so they cover -305 to -5 and 5 to 305,
        // with a gap of 10 and a total of 610 inside the 620 strip. A third tab would need new
        // widths.
        window.FrameBtns.Add(Tab("SettingsTab", "General", "UI_Settings_General", -155f, MainSettingsWindow.FrameType.Settings).Item1);
        window.FrameBtns.Add(Tab("OtherTab", "Language", "UI_Language", 155f, MainSettingsWindow.FrameType.Other).Item1);

        MainSettingWindowFrame Page(string n, MainSettingsWindow.FrameType type)
        {
            var page = UiBuild.Child(body, n);
            var rt = UiBuild.Rect(page);
            // Stretching comes first so that the offsets set next are the ones that stand. The -86
            // keeps the page clear of the tab strip.
            rt.Stretch();
            rt.OffsetMin = new Vector2(0f, 0f);
            rt.OffsetMax = new Vector2(0f, -86f);
            var frame = page.AddComponent<MainSettingWindowFrame>();
            frame.Frame = page.AddComponent<CanvasGroup>();
            frame.FrameType = type;
            // The page adds itself to the window's list, whereas a tab is added by the code that
            // calls Tab. Both pages cover the same area, so only one should be visible at a time.
            window.Frames.Add(frame);
            return frame;
        }
        var settings = Page("SettingsPage", MainSettingsWindow.FrameType.Settings).SceneObject;
        window.ToggleMusic = Toggle(settings, "Music", "Music", "UI_Music", -2f, Note);
        window.ToggleSound = Toggle(settings, "Sound", "Sound", "UI_Sound", -90f, Speaker);
        window.ToggleVibro = Toggle(settings, "Vibro", "Vibration", "UI_Vibration", -178f, Phone);
        // Needs the finished toggle, because the bar is placed in that toggle's row. Vibration has
        // no level and gets no bar.
        window.MusicBar = VolumeBar(window.ToggleMusic);
        window.SoundBar = VolumeBar(window.ToggleSound);
        var (pp, _) = Button(settings, "PrivacyButton", "Privacy policy", WindowPalette.Header, Color.FromBytes(0x26, 0x1E, 0x40), Top, new Vector2(-158f, -290f), new Vector2(304f, 46f), 24f, "UI_PrivacyPolicy");
        var (contact, _) = Button(settings, "ContactButton", "Contact us", WindowPalette.Header, Color.FromBytes(0x26, 0x1E, 0x40), Top, new Vector2(158f, -290f), new Vector2(304f, 46f), 24f, "UI_ContactUs");
        window.BtnPP = pp;
        window.BtnContactUs = contact;
        var uidRow = Framed(settings, "UidRow", Top, new Vector2(0f, -398f), new Vector2(620f, 56f), GamePalette.Navy, GamePalette.Border, 2f, pivot: Top);
        // Holds only the prefix at first; the window has the label so that it can write the actual
        // id.
        window.TxtUID = Text(uidRow, "Uid", "UID:", 20f, WindowPalette.Muted, Left, new Vector2(14f, 0f), new Vector2(430f, 50f), TextAlignment.Left, pivot: Left);
        // Wide enough for the Russian "Копировать" at its full size.
        var (copy, _) = Button(uidRow, "CopyButton", "Copy", GamePalette.Gold, GamePalette.GoldDark, Right, new Vector2(-6f, 0f), new Vector2(160f, 46f), 24f, "UI_Copy");
        // With the pivot on the right edge, the offset of -6 is the gap to the row's border, and a
        // wider button would grow to the left.
        UiBuild.Rect(copy.SceneObject).Pivot = new Vector2(1f, 0.5f);
        window.BtnCopyUID = copy;
        var (requestData, _) = Button(settings, "RequestDataButton", "Request my data", WindowPalette.Header, Color.FromBytes(0x26, 0x1E, 0x40), Top, new Vector2(-158f, -344f), new Vector2(304f, 46f), 24f, "ARENA_RequestData");
        var (removeData, _) = Button(settings, "RemoveDataButton", "Delete my data", WindowPalette.Header, Color.FromBytes(0x26, 0x1E, 0x40), Top, new Vector2(158f, -344f), new Vector2(304f, 46f), 24f, "ARENA_RemoveData");
        window.BtnRequestData = requestData;
        window.BtnRemoveData = removeData;
        // Created after the data buttons it overlaps, so the message draws over them.
        var copied = Box(settings, "CopiedMessage", Top, new Vector2(0f, -330f), new Vector2(300f, 44f), WindowPalette.Tooltip);
        var copiedText = Text(copied, "Text", "Copied!", 26f, GamePalette.Green, Center, Vector2.Zero, new Vector2(290f, 40f), bold: true);
        Localized(copiedText, "UI_Copied");
        // The window gets the group and not the label, so box and text can fade together through
        // one alpha.
        window.CopiedMessage = copied.AddComponent<CanvasGroup>();

        var other = Page("OtherPage", MainSettingsWindow.FrameType.Other).SceneObject;
        var languageCaption = Text(other, "LanguageCaption", "Language", 30f, GamePalette.Gold, Top, new Vector2(0f, -14f), new Vector2(600f, 44f), bold: true);
        Localized(languageCaption, "UI_Language");
        LanguageOption Language(string code, string caption, float x)
        {
            // The caption is the language's own name and has no localization key, so players can
            // find their language whatever the current one is. The code also ends the object's
            // name, as in "Language_en".
            var (b, _) = Button(other, "Language_" + code, caption, WindowPalette.Header, Color.FromBytes(0x26, 0x1E, 0x40), Top, new Vector2(x, -70f), new Vector2(280f, 72f), 30f);
            // Measured from the top edge, the buttons cover 70 to 142 below the page's top, which
            // leaves 28 before the section that starts at 170.
            UiBuild.Rect(b.SceneObject).Pivot = new Vector2(0.5f, 1f);
            var mark = Check(b.SceneObject, Left, new Vector2(30f, 3f), 34f, GamePalette.Gold);
            return new LanguageOption { Code = code, Button = b, Selected = mark };
        }
        window.LanguageButtons.Add(Language("en", "English", -150f));
        window.LanguageButtons.Add(Language("ru", "Русский", 150f));
        // About the game: a section that opens under its heading when pressed.
        var section = UiBuild.Child(other, "AboutSection");
        UiBuild.Place(section, Top, new Vector2(0f, -170f), new Vector2(600f, 300f), Top);
        var showMore = section.AddComponent<ItemShowMoreWindow>();
        var header = Framed(section, "Header", Top, Vector2.Zero, new Vector2(600f, 60f), WindowPalette.Panel, GamePalette.Border, 2f, pivot: Top);
        var headerButton = header.AddComponent<Button>();
        var headerImage = header.GetComponent<Image>()!;
        // A button reacts only if its graphic takes raycasts, so this is switched on for the
        // frame's image to make the whole heading pressable.
        headerImage.RaycastTarget = true;
        headerButton.TargetGraphic = headerImage;
        showMore.Btn = headerButton;
        var arrow = UiBuild.Child(header, "Arrow");
        // The centre pivot is passed explicitly: a transform turns around its pivot, so the arrow
        // can be rotated without leaving its place.
        UiBuild.Place(arrow, Left, new Vector2(40f, 0f), new Vector2(36f, 36f), new Vector2(0.5f, 0.5f));
        UiBuild.Text(arrow, "<b>></b>", 30f, GamePalette.Gold, TextAlignment.Center, wrap: false);
        showMore.Image = arrow.Transform;
        showMore.TitleLabel = Text(header, "Title", "About the game", 28f, WindowPalette.Text, Left, new Vector2(70f, 0f), new Vector2(500f, 50f), TextAlignment.Left, bold: true, pivot: Left);
        Localized(showMore.TitleLabel, "UIKIT_Settings_About");
        var content = UiBuild.Child(section, "Content");
        // The heading is 60 high, so the content starts 6 below it. It ends at 296, just inside
        // the section's height of 300; longer content needs both sizes raised.
        UiBuild.Place(content, Top, new Vector2(0f, -66f), new Vector2(600f, 230f), Top);
        Star(content, Top, new Vector2(0f, -10f), 70f, GamePalette.Gold);
        var about = Text(content, "About", "Run the streets, build your turf,\nand keep your crew strong.", 28f, WindowPalette.Text, Top, new Vector2(0f, -90f), new Vector2(600f, 90f));
        Localized(about, "UI_About_Text");
        Text(content, "Version", "v" + (typeof(GameWindowTemplates).Assembly.GetName().Version?.ToString(3) ?? "1.0.0"), 22f, WindowPalette.Muted, Top, new Vector2(0f, -186f), new Vector2(600f, 32f));
        showMore.HideObject = content;
        // The section starts closed, and the heading's component holds this object to open it.
        content.SetActive(false);
    });

    /// <summary>
    /// Pause window shown during a mission. It reuses the toggle rows without volume bars, adds
    /// leave and continue buttons, and, unlike the main settings, does not set CloseOnClickOutside.
    /// </summary>
    public static Template InMissionSettings() => new(WindowKeys.SettingWindow, root =>
    {
        var parts = WindowChrome.Build<SettingWindow>(root, new Vector2(760f, 640f), closeButton: true);
        var window = root.GetComponent<SettingWindow>()!;
        window.ShowBlurBackground = true;
        window.CloseOnBackButton = true;
        parts.TitleText.SetKeyNoFormat("UI_Pause");
        parts.Title.Text = "Pause";
        var body = parts.Body;
        window.ToggleMusic = Toggle(body, "Music", "Music", "UI_Music", -18f, Note);
        window.ToggleSound = Toggle(body, "Sound", "Sound", "UI_Sound", -112f, Speaker);
        window.ToggleVibro = Toggle(body, "Vibro", "Vibration", "UI_Vibration", -206f, Phone);
        // Under the toggles the privacy and support buttons, then the note on leaving just above the row of buttons it is about.
        var about = Text(body, "AboutMission", "Leaving ends the mission. Rewards are not kept.", 24f, WindowPalette.Muted, Bottom, new Vector2(0f, 136f), new Vector2(640f, 32f));
        Localized(about, "UI_Leave_Mission_Note");
        // The window takes the whole object here, not the label, so the note can be shown or
        // hidden but its text is not reached through this field.
        window.TxtAboutMission = about.SceneObject;
        var (pp, _) = Button(body, "PrivacyButton", "Privacy", WindowPalette.Header, Color.FromBytes(0x26, 0x1E, 0x40), Top, new Vector2(-140f, -302f), new Vector2(260f, 52f), 24f, "UI_Privacy");
        window.BtnPP = pp;
        var (support, _) = Button(body, "SupportButton", "Contact us", WindowPalette.Header, Color.FromBytes(0x26, 0x1E, 0x40), Top, new Vector2(140f, -302f), new Vector2(260f, 52f), 24f, "UI_ContactUs");
        window.BtnSupport = support;
        // One row: with the leave button hidden, continue stands alone in the middle.
        var actions = Row(body, "Actions", Bottom, new Vector2(0f, 34f), new Vector2(640f, 96f), 40f);
        // The bottom pivot makes 34 the gap under the row, which then reaches up to 130; the note
        // above is anchored at 136 and would collide with a taller row.
        UiBuild.Rect(actions).Pivot = new Vector2(0.5f, 0f);
        // The row places its children, so the anchor and position passed here do not decide where
        // the buttons end up. Two widths of 280 and the spacing of 40 make 600 of the row's 640.
        var (leave, _) = Button(actions, "LeaveButton", "Leave", GamePalette.Red, GamePalette.RedDark, Center, Vector2.Zero, new Vector2(280f, 96f), 34f, "UI_Leave");
        var (resume, _) = Button(actions, "ContinueButton", "Continue", GamePalette.Green, GamePalette.GreenDark, Center, Vector2.Zero, new Vector2(280f, 96f), 34f, "UI_Continue");
        window.BtnToMainMenu = leave;
        window.BtnContinue = resume;
    });
}
