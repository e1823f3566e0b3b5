using System.Numerics;
using Orv.ComicSystem.Runtime.View;
using Orv.Content.GameUi.Portraits;
using Orv.Content.GameUi.Windows;
using Orv.Game.Content.GameUi.Windows;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Core.Runtime.UI;
using Orv.DialogueSystem.Runtime;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Text;
using Orv.Tools.TypingTextOutput.Runtime;
using Orv.Ui.Runtime.Windows;
using static Orv.Game.Content.GameUi.Windows.Kit;
using Orv.Content.GameUi.Story;
using Orv.Game.Content.GameUi.Story;
using Orv.Content.GameUi;

namespace Orv.Game.Content.GameUi.Story;

/// <summary>The story windows' templates: the two dialogue windows and the comic window, with the comics' pages.</summary>
public static class StoryWindowTemplates
{
    /// <summary>A speaker's portrait in the dialogue windows: head and shoulders (a bust picture's shape).</summary>
    public static readonly Vector2 PortraitSize = PortraitKit.BustSize(220f);

    /// <summary>The width of the gold edge round a speaker's portrait.</summary>
    public const float PortraitEdge = 5f;

    /// <summary>How far the portrait frames stand in from the sides of the screen and above the text panel's top.</summary>
    public static readonly Vector2 PortraitInset = new(30f, 36f);

    public static void Register(IContentCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        foreach (var template in new[] { Dialogue(), DialogueWithPicture(), Comic() }.Concat(ComicPages.All()))
            if (!catalogue.Contains(template.Name)) catalogue.Register(template.Name, template);
    }

    public static Template Dialogue() => new(WindowKeys.DialoguesWindow, root =>
    {
        var (_, group) = WindowChrome.Root(root);
        var window = root.AddComponent<DialogueWindow>();
        window.Canvas = root.GetComponent<Canvas>();
        window.Animator = FadeAnimator(root, group);
        window.DialogueController = Controller(root, null);
    });

    public static Template DialogueWithPicture() => new(WindowKeys.DialogueWithPictureWindow, root =>
    {
        var (_, group) = WindowChrome.Root(root);
        var window = root.AddComponent<DialogueWithPictureWindow>();
        window.Canvas = root.GetComponent<Canvas>();
        window.Animator = FadeAnimator(root, group);
        var controller = Controller(root, frame =>
        {
            var picture = Framed(frame, "PictureFrame", Top, new Vector2(0f, -40f), new Vector2(760f, 330f), GamePalette.Navy, GamePalette.Gold, 5f, Top);
            window.PictureContainer = picture.Transform;
        });
        window.DialogueController = controller;
        window.LeftActorImage = controller.View?.LeftPortrait;
        window.RightActorImage = controller.View?.RightPortrait;
    });

    /// <summary>The dialogue's view and controller: the veil, the speakers, the text panel, the continue arrow and the hint.</summary>
    private static DialogueWindowController Controller(SceneObject root, Action<SceneObject>? above)
    {
        var viewObject = UiBuild.Child(root, "DialogueView");
        UiBuild.Fill(viewObject);
        var view = viewObject.AddComponent<DialogueView>();
        view.Portraits = new DialoguePortraits(root.World);

        var dark = UiBuild.Child(viewObject, "DarkBackground");
        UiBuild.Fill(dark);
        // The story's own backdrop, opaque: nothing of the map, its labels or its HUD buttons shows behind a story
        // dialogue. A dusk sky darkening towards the text panel, crossed by a few broad beams, as a comic's panel is.
        UiBuild.Panel(dark, BackdropBase, raycast: false);
        PortraitKit.Backdrop(dark, BackdropTop, BackdropBase);
        var beams = UiBuild.Child(dark, "Beams");
        UiBuild.Fill(beams);
        foreach (var (x, width) in BackdropBeams)
        {
            var beam = Box(beams, "Beam", new Vector2(x, 0.5f), Vector2.Zero, new Vector2(width, 2400f), BeamColor);
            Rotated(beam, -24f);
        }
        view.DarkBackground = dark;
        above?.Invoke(viewObject);

        // The text panel: a dark plate with a gold edge along the bottom of the screen.
        var panelObject = UiBuild.Child(viewObject, "TextPanel");
        var panel = UiBuild.Place(panelObject, Bottom, new Vector2(0f, TextPanelBottom), TextPanelSize, Bottom);
        view.TextPanel = panel;
        var (inner, _) = UiBuild.Bordered(panelObject, new Color(0.07f, 0.08f, 0.12f, 0.96f), GamePalette.Gold, 4f);
        var stripe = Box(inner, "Stripe", Top, Vector2.Zero, new Vector2(1212f, 6f), GamePalette.Gold.WithAlpha(0.35f), pivot: Top);
        UiBuild.Rect(stripe).AnchorMin = new Vector2(0f, 1f);
        UiBuild.Rect(stripe).AnchorMax = new Vector2(1f, 1f);
        UiBuild.Rect(stripe).SizeDelta = new Vector2(0f, 6f);

        view.LeftArrow = Tail(panelObject, "LeftArrow", 0.2f);
        view.RightArrow = Tail(panelObject, "RightArrow", 0.8f);

        var plate = UiBuild.Child(panelObject, "NamePlate");
        UiBuild.Place(plate, new Vector2(0f, 1f), new Vector2(40f, 0f), new Vector2(330f, 56f), new Vector2(0f, 0.5f));
        UiBuild.Bordered(plate, GamePalette.Gold, GamePalette.GoldDark, 3f);
        view.NamePlate = plate;
        view.NameLabel = Text(plate, "Name", string.Empty, 30f, GamePalette.Navy, Center, Vector2.Zero, new Vector2(310f, 50f), TextAlignment.Center, bold: true);

        var textObject = UiBuild.Child(panelObject, "Text");
        var textRect = UiBuild.Rect(textObject);
        textRect.Stretch();
        textRect.OffsetMin = new Vector2(44f, 40f);
        textRect.OffsetMax = new Vector2(-TextRightInset, -44f);
        var text = UiBuild.Text(textObject, string.Empty, 32f, WindowPalette.Text, TextAlignment.TopLeft);
        text.LineSpacing = 1.15f;
        var typing = textObject.AddComponent<CharByCharOutput>();
        typing.TmpText = text;
        typing.TimeDelay = 0.022f;
        view.TextOutput = typing;

        var arrow = Text(panelObject, "ContinueArrow", "\u25BC", 40f, GamePalette.Gold, new Vector2(1f, 0f), new Vector2(-46f, 44f), new Vector2(50f, 50f));
        view.ContinueArrow = arrow.SceneObject;
        var hint = Text(arrow.SceneObject, "TapHint", string.Empty, 20f, WindowPalette.Muted, new Vector2(0f, 0.5f), new Vector2(-HintGap, -2f), new Vector2(240f, 30f), TextAlignment.Right, bold: true,
            pivot: new Vector2(1f, 0.5f));
        Localized(hint, "UI_Dialogue_TapToContinue");

        // The whole screen goes on to the next message.
        var nextObject = UiBuild.Child(root, "NextButton");
        UiBuild.Fill(nextObject);
        var catcher = UiBuild.Panel(nextObject, Color.Clear);
        var next = nextObject.AddComponent<Button>();
        next.TargetGraphic = catcher;
        next.TintTransition = false;

        // The hint: a hand once the player has waited a while, standing in the text panel over the continue arrow with
        // its finger pointing down at it, so the arrow and the tap hint stay in sight and the hand stays in the panel.
        var handObject = UiBuild.Child(panelObject, "HintHand");
        UiBuild.Place(handObject, new Vector2(1f, 0f), HintHandCentre, new Vector2(HintHandSize, HintHandSize), new Vector2(0.5f, 0.5f));
        Rotated(handObject, 180f);
        var handGroup = handObject.AddComponent<CanvasGroup>();
        handGroup.BlocksRaycasts = false;
        handGroup.Alpha = 0f;
        Orv.Game.Content.Windows.UiHostTemplates.DrawGlove(handObject);
        var hand = handObject.AddComponent<TutorHand>();
        hand.CanvasGroup = handGroup;
        hand.PressTarget = arrow.SceneObject.Transform;
        handObject.SetActive(false);
        view.HintHand = hand;
        view.HintDelay = 5f;

        // The speaker's portrait: head and shoulders in a gold frame standing on the text panel, on the speaker's side.
        var portraitsY = TextPanelBottom + TextPanelSize.Y + PortraitInset.Y;
        (view.LeftPortraitFrame, view.LeftPortrait) = Portrait(viewObject, "LeftPortrait", new Vector2(0f, 0f), new Vector2(PortraitInset.X, portraitsY));
        (view.RightPortraitFrame, view.RightPortrait) = Portrait(viewObject, "RightPortrait", new Vector2(1f, 0f), new Vector2(-PortraitInset.X, portraitsY));

        var controller = root.AddComponent<DialogueWindowController>();
        controller.View = view;
        controller.NextButton = next;
        return controller;
    }

    private const float TextPanelBottom = 22f;
    /// <summary>The story dialogue's backdrop: its sky at the top, the colour it darkens to, and its beams (where each
    /// stands across the screen and how wide it is).</summary>
    private static readonly Color BackdropTop = new(0.16f, 0.19f, 0.33f, 1f);
    private static readonly Color BackdropBase = new(0.03f, 0.04f, 0.08f, 1f);
    private static readonly Color BeamColor = new(1f, 0.86f, 0.55f, 0.05f);
    private static readonly (float X, float Width)[] BackdropBeams = [(0.12f, 120f), (0.34f, 60f), (0.62f, 160f), (0.86f, 80f)];
    /// <summary>The room at the text's right end kept for the continue arrow and the hint hand over it.</summary>
    private const float TextRightInset = 112f;
    private const float HintHandSize = 72f;
    /// <summary>The hint hand's centre from the text panel's bottom right: over the continue arrow (its box 50 wide,
    /// 46 in from the panel's right and 44 up from its bottom), the finger's tip a few pixels above the arrow's top.</summary>
    private static readonly Vector2 HintHandCentre = new(-71f, 44f + 50f + 4f + HintHandSize / 2f);
    /// <summary>The room between the tap hint's end and the continue arrow, where the hint hand's palm rests.</summary>
    private const float HintGap = 24f;
    private static readonly Vector2 TextPanelSize = new(1220f, 214f);

    /// <summary>A portrait frame in a screen's bottom corner: a gold edge round a dusk backdrop, the picture filling it.</summary>
    private static (SceneObject Frame, Image Picture) Portrait(SceneObject parent, string name, Vector2 anchor, Vector2 position)
    {
        var frame = UiBuild.Child(parent, name + "Frame");
        UiBuild.Place(frame, anchor, position, PortraitSize + new Vector2(PortraitEdge * 2f), anchor);
        var (inner, _) = UiBuild.Bordered(frame, Color.Clear, GamePalette.Gold, PortraitEdge, "Inner");
        PortraitKit.Backdrop(inner, new Color(0.36f, 0.42f, 0.62f, 1f), new Color(0.12f, 0.13f, 0.22f, 1f));
        var o = UiBuild.Child(inner, name);
        UiBuild.Fill(o);
        var image = UiBuild.Panel(o, Color.Clear, raycast: false);
        o.SetActive(false);
        frame.SetActive(false);
        return (frame, image);
    }

    /// <summary>The small arrow from the text panel's top edge towards the speaker.</summary>
    private static SceneObject Tail(SceneObject panel, string name, float x)
    {
        var o = UiBuild.Child(panel, name);
        UiBuild.Place(o, new Vector2(x, 1f), new Vector2(0f, 2f), new Vector2(34f, 34f));
        UiBuild.Panel(o, GamePalette.Gold, raycast: false);
        Rotated(o, 45f);
        o.Transform.SiblingIndex = 0;
        o.SetActive(false);
        return o;
    }

    /// <summary>The comic page's scale in its window and how far it is raised above the middle.</summary>
    public const float ComicPageScale = 0.86f;
    public const float ComicPageRaise = 34f;

    /// <summary>The comic window: the page area, the next-page button, the skip-page button and the tap-to-finish area.</summary>
    public static Template Comic() => new(WindowKeys.ComicWindow, root =>
    {
        // A story page covers the map whole, as the full-screen dialogue does.
        var (_, group) = Overlay(root, opaqueStage: true);
        var window = root.AddComponent<ComicWindow>();
        window.Canvas = root.GetComponent<Canvas>();
        window.Animator = FadeAnimator(root, group);

        var skipStripObject = UiBuild.Child(root, "SkipStripButton");
        UiBuild.Fill(skipStripObject);
        var catcher = UiBuild.Panel(skipStripObject, Color.Clear);
        var skipStrip = skipStripObject.AddComponent<Button>();
        skipStrip.TargetGraphic = catcher;
        skipStrip.TintTransition = false;
        window.SkipStripButton = skipStrip;

        // The page a little smaller than the screen, raised over a strip along the bottom that holds the two buttons,
        // so neither covers the pictures and both stay whole at every window size.
        var pages = UiBuild.Child(root, "Pages");
        UiBuild.Place(pages, Center, new Vector2(0f, ComicPageRaise), ComicPages.PageSize);
        pages.Transform.LocalScale = new Vector3(ComicPageScale, ComicPageScale, 1f);
        window.ViewParent = pages.Transform;

        var (next, _) = Button(root, "NextPageButton", "NEXT >", GamePalette.Gold, GamePalette.GoldDark, new Vector2(1f, 0f), new Vector2(-40f, 22f),
            new Vector2(230f, 76f), 32f, "UI_Comic_Next");
        UiBuild.Rect(next.SceneObject).Pivot = new Vector2(1f, 0f);
        window.NextPageButton = next;
        var (skip, _) = Button(root, "SkipPageButton", "SKIP", GamePalette.Blue, GamePalette.BlueDark, new Vector2(0f, 0f), new Vector2(40f, 28f),
            new Vector2(230f, 64f), 26f, "UI_Comic_Skip");
        UiBuild.Rect(skip.SceneObject).Pivot = new Vector2(0f, 0f);
        window.SkipPageButton = skip;
    });
}
