/*
 * Builds the start-up windows in code and enters them in the content catalogue. Each template
 * pairs a key with a builder that receives a root object, hangs the visual tree under it and adds
 * the window component, then hands that component references to the controls it works with.
 * LoadScreen lays out its whole tree itself, while the other windows start from WindowChrome.Build
 * and fill the body it returns. Texts that must be readable before the server's tables arrive go
 * through BootTexts. Offsets are written by hand and depend on each other, so moving one control
 * usually means checking its neighbours.
 */
using System.Numerics;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Core.Runtime.UI;
using Orv.Core.Runtime.UI.Windows;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Rendering;
using Orv.Engine.Ui.Text;
using Orv.Localization.Runtime;
using Orv.Ui.Runtime.Windows;
using Orv.WebService.Runtime.UI;
using Orv.Content.Boot;
using Orv.Game.Content.Boot;

namespace Orv.Game.Content.Boot;

/// <summary>Templates of the start-up windows: the load screen, the privacy consent and the connection-lost window.</summary>
public static class BootWindowTemplates
{
    public const string LoadScreenKey = "LoadScreenWindow";
    public const string PrivacyPolicyKey = "PrivacyPolicyWindow";
    /// <summary>
    /// The string is shorter than the constant's name suggests. The template and the catalogue
    /// entry both take it from here, so refer to the constant rather than retyping the text.
    /// </summary>
    public const string ConnectionLostKey = "ConnectLostWindow";
    public const string ReadMoreKey = "ReadMoreWindow";

    /// <summary>Seconds the made-up fill of the load screen takes from empty to full.</summary>
    public const float FakeProgressSeconds = 2.5f;

    /// <summary>
    /// Used twice on the load screen: as the backdrop behind the picture and as the empty part of
    /// the progress bar.
    /// </summary>
    private static readonly Color Night = Color.FromBytes(0x0E, 0x11, 0x1A);

    /// <summary>
    /// Each key is used twice, as the catalogue entry and as the template's own name, and the two
    /// must stay equal. TermsPoint is not entered here because ReadMore passes it straight to its
    /// window.
    /// </summary>
    public static void Register(IContentCatalogue catalogue)
    {
        catalogue.Register(LoadScreenKey, LoadScreen());
        catalogue.Register(PrivacyPolicyKey, PrivacyPolicy());
        catalogue.Register(ConnectionLostKey, ConnectionLost());
        catalogue.Register(ReadMoreKey, ReadMore());
    }

    /// <summary>A dark full-screen picture with the logo and a progress bar near the bottom.</summary>
    public static Template LoadScreen() => new(LoadScreenKey, root =>
    {
        UiBuild.Rect(root).Stretch();
        var canvas = root.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        UiBuild.Panel(root, Night);
        var window = root.AddComponent<LoadScreenWindow>();
        window.Canvas = canvas;
        // The picture covers the screen whatever its shape (cropped, not stretched).
        var art = UiBuild.Child(root, "Art");
        UiBuild.Fill(art);
        var fitter = art.AddComponent<AspectFitter>();
        fitter.Mode = AspectMode.EnvelopeParent;
        // The cast keeps the division fractional: whole-number sizes of 1600 by 900 would
        // otherwise divide to 1 instead of about 1.78, and the picture would be fitted as a
        // square.
        fitter.AspectRatio = LoadScreenArt.Width / (float)LoadScreenArt.Height;
        var background = UiBuild.Panel(art, Color.White, raycast: false);
        // The sprite is kept on the window as well as on the image, so the default picture can
        // still be reached after a custom background has replaced it.
        window.DefaultBackgroundSprite = LoadScreenArt.Register(UiSystem.Of(root.World).Textures);
        background.Sprite = window.DefaultBackgroundSprite;
        window.Background = background;

        var logo = UiBuild.Child(root, "Logo");
        UiBuild.Place(logo, new Vector2(0.5f, 0.5f), new Vector2(0f, 150f), new Vector2(900f, 220f));
        // The shadow is the same words in black at 55% opacity, 5 units right and 6 down. It is
        // added before the face so that the coloured text lies over it, and it carries no colour
        // tag, which would tint part of the shadow. Change both texts together.
        var shadow = UiBuild.Child(logo, "Shadow");
        UiBuild.Place(shadow, new Vector2(0.5f, 0.5f), new Vector2(5f, -6f), new Vector2(900f, 220f));
        UiBuild.Text(shadow, "<b>STREET TURF</b>", 120f, new Color(0f, 0f, 0f, 0.55f), TextAlignment.Center, wrap: false);
        var face = UiBuild.Child(logo, "Face");
        UiBuild.Fill(face);
        UiBuild.Text(face, "<b><color=#F2B13C>STREET</color> TURF</b>", 120f, WindowPalette.Text, TextAlignment.Center, wrap: false);
        window.LogoObject = logo;

        var bar = UiBuild.Child(root, "ProgressBar");
        // The bar is made of nested layers. In its 820 by 34 box, the track is inset by 2 and
        // leaves an accent border, and the fill area is inset by 4, so a full bar measures 812 by
        // 26 with a dark gap of 2 inside the border.
        UiBuild.Place(bar, new Vector2(0.5f, 0.5f), new Vector2(0f, -230f), new Vector2(820f, 34f));
        UiBuild.Panel(bar, WindowPalette.Accent, raycast: false);
        var track = UiBuild.Child(bar, "Track");
        UiBuild.Fill(track, 2f);
        UiBuild.Panel(track, Night, raycast: false);
        var fillArea = UiBuild.Child(bar, "FillArea");
        UiBuild.Fill(fillArea, 4f);
        var fill = UiBuild.Child(fillArea, "Fill");
        UiBuild.Fill(fill);
        UiBuild.Panel(fill, WindowPalette.Accent, raycast: false);
        // The slider only displays: it is not interactable, so the player cannot drag it, and its
        // range of 0 to 1 makes its value the loaded fraction. It drives the fill's rect inside
        // the fill area, which keeps the border and the gap intact.
        var slider = bar.AddComponent<Slider>();
        slider.FillRect = UiBuild.Rect(fill);
        slider.Interactable = false;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        window.ProgressBar = slider;
        // The made-up fill for loads that report no progress: off until the screen comes up.
        var fake = UiBuild.Child(root, "FakeProgress");
        // Switched off before the component is added, so the made-up fill cannot start while its
        // slider and duration are still unset. It drives the same slider as real progress does, so
        // only one of the two should be feeding the bar at a time.
        fake.SetActive(false);
        var fakeFill = fake.AddComponent<FakeLoadScreenWindow>();
        fakeFill.ProgressBar = slider;
        fakeFill.FakeProgressTime = FakeProgressSeconds;
        window.FakeProgress = fake;

        var caption = UiBuild.Child(root, "Caption");
        UiBuild.Place(caption, new Vector2(0.5f, 0.5f), new Vector2(0f, -182f), new Vector2(820f, 40f));
        // The label starts empty because Caption writes the packaged text at once and attaches the
        // component that later swaps in the game's own text for this key.
        BootTexts.Caption(UiBuild.Text(caption, string.Empty, 28f, WindowPalette.Text, TextAlignment.Center, wrap: false), "UI_Screens_Loading");
        // A child of the bar and not of the fill, so the number stays centred while the fill
        // grows, and added after the fill so that it is drawn over it.
        var percent = UiBuild.Child(bar, "Percent");
        UiBuild.Fill(percent);
        window.ProgressText = UiBuild.Text(percent, "0%", 22f, WindowPalette.Text, TextAlignment.Center, wrap: false);
        window.ProgressText.FontStyle = UiFontStyle.Bold;
        var version = UiBuild.Child(root, "Version");
        // Anchor and pivot are both the bottom right corner, so the box keeps 16 units from the
        // right edge and 10 from the bottom on a screen of any size.
        UiBuild.Place(version, new Vector2(1f, 0f), new Vector2(-16f, 10f), new Vector2(300f, 30f), new Vector2(1f, 0f));
        window.VersionText = UiBuild.Text(version, string.Empty, 20f, WindowPalette.Muted, TextAlignment.Right, wrap: false);
    });

    /// <summary>The consent form: two required toggles, one optional, accept and accept-all.</summary>
    /// <summary>The frame of the consent boxes: light, so an empty box stands out from the dark panel.</summary>
    private static readonly Color BoxFrame = Color.FromBytes(0xC8, 0xCD, 0xD8);

    /// <summary>
    /// The form has no close button, so its frame offers no way round the consents.
    /// BootScreens.AcceptPrivacyPolicy relies on Toggle1 and Toggle2 being the required ones and
    /// leaves Toggle3 alone, so keep that order when rows are changed.
    /// </summary>
    public static Template PrivacyPolicy() => new(PrivacyPolicyKey, root =>
    {
        // Build also puts the window component on the root, which is why the next statement can
        // fetch it without a null check. Nothing may ask for the window before this call.
        var parts = WindowChrome.Build<PrivacyPolicyWindow>(root, new Vector2(860f, 560f), closeButton: false);
        var window = root.GetComponent<PrivacyPolicyWindow>()!;
        window.ShowBlurBackground = true;
        // The key goes in first and the packaged text second, so the packaged text is what the
        // title holds when the builder ends, whatever setting the key wrote there.
        parts.TitleText.SetKeyNoFormat("Privacy_Title");
        parts.Title.Text = BootTexts.Packaged(root.World, "Privacy_Title");

        // Builds one consent row and returns its toggle; y is the distance of the row's top from
        // the top of the body, negative going down. The toggle sits on the box, and the well and
        // the green fill ignore the pointer, so clicks reach the box image.
        Toggle Row(string name, string text, float y, bool on)
        {
            var row = UiBuild.Child(parts.Body, name);
            UiBuild.Place(row, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(760f, 64f), new Vector2(0.5f, 1f));
            // A light frame round a dark well, so the box reads on the dark panel; ticked, the well turns green under a white tick.
            var box = UiBuild.Child(row, "Box");
            UiBuild.Place(box, new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(48f, 48f), new Vector2(0f, 0.5f));
            var boxImage = UiBuild.Panel(box, BoxFrame);
            var well = UiBuild.Child(box, "Well");
            UiBuild.Fill(well, 3f);
            UiBuild.Panel(well, WindowPalette.Panel, raycast: false);
            var check = UiBuild.Child(box, "Check");
            UiBuild.Fill(check, 3f);
            var checkImage = UiBuild.Panel(check, WindowPalette.Green, raycast: false);
            var tick = Orv.Game.Content.GameUi.Windows.Kit.Check(box, new Vector2(0.5f, 0.5f), Vector2.Zero, 38f, Color.White);
            var toggle = box.AddComponent<Toggle>();
            toggle.TargetGraphic = boxImage;
            toggle.Checkmark = checkImage;
            toggle.IsOn = on;
            // The toggle itself knows only the green fill as its checkmark. The white tick is a
            // separate object, so its first state is set by hand and the listener keeps it in step
            // with later changes.
            tick.SetActive(on);
            toggle.OnValueChanged.AddListener(ticked => tick.SetActive(ticked));
            var label = UiBuild.Child(row, "Label");
            var rect = UiBuild.Rect(label);
            rect.Stretch();
            // The box starts at 10 and is 48 wide, so it ends at 58; starting the text at 76
            // leaves a gap of 18.
            rect.OffsetMin = new Vector2(76f, 0f);
            UiBuild.Text(label, text, 26f, WindowPalette.Text, TextAlignment.Left);
            return toggle;
        }

        // All consents start off, so each one has to be given. Rows are 64 high and 76 apart,
        // which leaves 12 between them: the first covers 24 to 88 below the top, the second starts
        // at 100.
        window.Toggle1 = Row("Toggle1", "Privacy_Toggle_Policy", -24f, false);
        window.Toggle2 = Row("Toggle2", "Privacy_Toggle_Terms", -100f, false);
        window.Toggle3 = Row("Toggle3", "Privacy_Toggle_Transfer", -176f, false);

        window.Config = GamePolicy.Config;
        Button Link(string name, string caption, float x)
        {
            var (link, label) = UiBuild.Button(parts.Body, name, caption, WindowPalette.Body,
                new Vector2(0.5f, 0f), new Vector2(x, 150f), new Vector2(250f, 48f), 24f);
            // With the pivot on the bottom edge, y is the height of the link's underside: links
            // cover 150 to 198, clear of the accept buttons, which cover 28 to 112. At 250 wide
            // and 260 apart, neighbouring links are 10 units apart.
            UiBuild.Rect(link.SceneObject).Pivot = new Vector2(0.5f, 0f);
            // A link reads as text in its own case, not as a button.
            label.AllCaps = false;
            label.Color = WindowPalette.Accent;
            return link;
        }
        window.BtnLinkPp = Link("BtnLinkPp", "Privacy_Link_Policy", -260f);
        window.BtnLinkTou = Link("BtnLinkTou", "Privacy_Link_Terms", 0f);
        window.BtnLinkRm = Link("BtnLinkRm", "Privacy_Link_Read_More", 260f);

        // Starts in the window's own off colour because the required toggles start unticked. The
        // window also receives the button's image, the part that carries this colour.
        var (accept, _) = UiBuild.Button(parts.Body, "BtnAccept", "Privacy_Button_Accept", window.OffColor,
            new Vector2(0.5f, 0f), new Vector2(-180f, 28f), new Vector2(320f, 84f), 32f);
        UiBuild.Rect(accept.SceneObject).Pivot = new Vector2(0.5f, 0f);
        window.BtnAccept = accept;
        window.AcceptImage = accept.SceneObject.GetComponent<Image>();
        var (acceptAll, _) = UiBuild.Button(parts.Body, "BtnAcceptAll", "Privacy_Button_Accept_All", WindowPalette.Green,
            new Vector2(0.5f, 0f), new Vector2(180f, 28f), new Vector2(320f, 84f), 32f);
        UiBuild.Rect(acceptAll.SceneObject).Pivot = new Vector2(0.5f, 0f);
        window.BtnAcceptAll = acceptAll;
    });

    /// <summary>The summary of the terms: one expandable point per entry of the policy settings, and the two links.</summary>
    public static Template ReadMore() => new(ReadMoreKey, root =>
    {
        var parts = WindowChrome.Build<ReadMoreWindow>(root, new Vector2(900f, 680f));
        var window = root.GetComponent<ReadMoreWindow>()!;
        window.ShowBlurBackground = true;
        parts.TitleText.SetKeyNoFormat("Privacy_Terms_Short_Title");
        parts.Title.Text = BootTexts.Packaged(root.World, "Privacy_Terms_Short_Title");
        window.Config = GamePolicy.Config;

        var listArea = UiBuild.Child(parts.Body, "Points");
        var listRect = UiBuild.Rect(listArea);
        listRect.Stretch();
        // The list stops 108 above the bottom of the body to leave room for the two buttons, whose
        // tops are at 24 + 72 = 96.
        listRect.OffsetMin = new Vector2(0f, 108f);
        var (_, content) = UiBuild.VerticalScroll(listArea, "Scroll", 10f, new Padding(16f, 16f, 16f, 16f));
        // No point is built here: the window gets the scroll's content as the parent and the
        // template to make points from. Points must go under this content, not under the list
        // area, to be stacked and scrolled.
        window.TermsPointParent = content.Transform;
        window.TermsPointPrototype = TermsPoint();

        var (pp, _) = UiBuild.Button(parts.Body, "BtnPp", "Privacy_Button_Policy", WindowPalette.Header,
            new Vector2(0.5f, 0f), new Vector2(-190f, 24f), new Vector2(340f, 72f), 28f);
        UiBuild.Rect(pp.SceneObject).Pivot = new Vector2(0.5f, 0f);
        window.BtnPp = pp;
        var (tou, _) = UiBuild.Button(parts.Body, "BtnTou", "Privacy_Button_Terms", WindowPalette.Header,
            new Vector2(0.5f, 0f), new Vector2(190f, 24f), new Vector2(340f, 72f), 28f);
        UiBuild.Rect(tou.SceneObject).Pivot = new Vector2(0.5f, 0f);
        window.BtnTou = tou;
    });

    /// <summary>One terms point: a header row with an arrow and the title, and the text shown while it is open.</summary>
    public static Template TermsPoint() => new("ReadMorePoint", root =>
    {
        UiBuild.Rect(root);
        // The column takes its height from its children and the fitter passes that on to the root,
        // so the list moves up and down as points open. A closed point is 60 high; an open one is
        // 60 + 4 + 96 = 160. Forced height expansion stays off so that rows keep their preferred
        // heights.
        var column = root.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 4f;
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;
        root.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var item = root.AddComponent<ItemReadMoreWindow>();
        // The item receives the captioning as a delegate, so its title and text, left empty below,
        // can show packaged text first and follow the game's tables later.
        item.Caption = (label, key) => BootTexts.Caption(label, key);

        var header = UiBuild.Child(root, "Header");
        header.AddComponent<LayoutElement>().PreferredHeight = 60f;
        var headerImage = UiBuild.Panel(header, WindowPalette.Panel);
        // The button is on the whole header, so a press anywhere along the row counts, not just
        // one on the arrow.
        var button = header.AddComponent<Button>();
        button.TargetGraphic = headerImage;
        item.Btn = button;
        var arrow = UiBuild.Child(header, "Arrow");
        // Turned about its middle as the point opens and closes, so it stays beside the title.
        UiBuild.Place(arrow, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(32f, 32f), new Vector2(0.5f, 0.5f));
        UiBuild.SetIcon(arrow, Orv.Ui.Runtime.IconIds.ArrowRight, WindowPalette.Accent);
        item.Image = arrow.Transform;
        var title = UiBuild.Child(header, "Title");
        var titleRect = UiBuild.Rect(title);
        titleRect.Stretch();
        // The arrow is 32 wide and centred at 40, so it ends at 56 and the title starts 18 further
        // on.
        titleRect.OffsetMin = new Vector2(74f, 0f);
        item.TitleLabel = UiBuild.Text(title, string.Empty, 28f, WindowPalette.Text, TextAlignment.Left, wrap: false);

        var text = UiBuild.Child(root, "Text");
        text.AddComponent<LayoutElement>().PreferredHeight = 96f;
        item.TextLabel = UiBuild.Text(text, string.Empty, 22f, WindowPalette.Muted, TextAlignment.Left);
        // Points start closed, in keeping with the arrow pointing right.
        text.SetActive(false);
    });

    /// <summary>The connection-lost window: both forms, the player information, the hidden developer log and the reset button.</summary>
    public static Template ConnectionLost() => new(ConnectionLostKey, root =>
    {
        // There is no close button here, so the reset button is the control this form offers the
        // player.
        var parts = WindowChrome.Build<ConnectionLostWindow>(root, new Vector2(820f, 500f), closeButton: false);
        var window = root.GetComponent<ConnectionLostWindow>()!;
        window.ShowBlurBackground = true;
        parts.Title.Text = BootTexts.Packaged(root.World, ConnectionLostWindow.LOCALE_TITLE_CONNECTION_LOST);
        window.Title = parts.Title;

        // Builds one of the two message forms and hands out its label. Both fill the same area, so
        // only one may be active at a time. The bottom inset of 130 keeps the text above the reset
        // button, whose top is at 24 + 84 = 108.
        SceneObject Frame(string name, string text, out Label label)
        {
            var frame = UiBuild.Child(parts.Body, name);
            var rect = UiBuild.Rect(frame);
            rect.Stretch();
            rect.OffsetMin = new Vector2(28f, 130f);
            rect.OffsetMax = new Vector2(-28f, -24f);
            label = UiBuild.Text(frame, text, 30f, WindowPalette.Text, TextAlignment.Center);
            // The localization component is tied to the label without a key, so the packaged text
            // passed in is what shows at first.
            label.SceneObject.AddComponent<LocalizationLabel>().TextComponent = label;
            return frame;
        }

        window.FrameLostConnectWithServer = Frame("FrameLostConnect", BootTexts.Packaged(root.World, ConnectionLostWindow.LOCALE_INFO_CONNECTION_LOST), out var lost);
        window.InfoConnectionLost = lost;
        window.FrameVersionError = Frame("FrameVersionError", BootTexts.Packaged(root.World, ConnectionLostWindow.LOCALE_INFO_UPDATE_VERSION), out var version);
        window.InfoVersionError = version;
        // The window starts in its connection-lost form. BootScreens.ShowConnectionLost passes the
        // kind of error to UpdateWindowFrame as the window is shown.
        window.FrameVersionError.SetActive(false);

        var info = UiBuild.Child(parts.Body, "FrameInfoPlayer");
        UiBuild.Place(info, new Vector2(0.5f, 0f), new Vector2(0f, 112f), new Vector2(700f, 24f), new Vector2(0.5f, 0f));
        UiBuild.Text(info, string.Empty, 20f, WindowPalette.Muted, TextAlignment.Center, wrap: false);
        window.FrameInfoPlayer = info;

        // The log covers nearly the whole body and is added before the reset button, so the button
        // stays on top of it. The pattern line is switched off separately from the panel, so that
        // showing the log does not also show an empty line.
        var logs = UiBuild.Child(parts.Body, "FrameLogsForDevelop");
        UiBuild.Fill(logs, 12f);
        var template = UiBuild.Child(logs, "LogLine");
        window.LogLineTemplate = UiBuild.Text(template, string.Empty, 18f, WindowPalette.Muted, TextAlignment.Left);
        template.SetActive(false);
        window.FrameLogsForDevelop = logs;
        logs.SetActive(false);

        var (reset, resetCaption) = UiBuild.Button(parts.Body, "ResetButton", string.Empty, WindowPalette.Green,
            new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(340f, 84f), 32f);
        // Caption returns the label it was given, which lets the bold style be set in the same
        // statement. The button is created with an empty caption because this call fills it.
        BootTexts.Caption(resetCaption, "UI_Screens_Try_Again").FontStyle = UiFontStyle.Bold;
        UiBuild.Rect(reset.SceneObject).Pivot = new Vector2(0.5f, 0f);
        window.ResetButton = reset;
    });
}
