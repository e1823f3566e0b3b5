using System.Numerics;
using Orv.Core.Runtime.UI.Layers;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Text;
using Orv.Hints.Runtime;
using Orv.Ui.Runtime.WindowBackground;
using Orv.Ui.Runtime.Windows;
using Orv.Ui.Runtime;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;

namespace Orv.Game.Content.Windows;

/// <summary>
/// Templates of the application-wide UI objects: the window host (window manager with its shared close button and
/// blur) and the screen-wide layers (letterbox, flying icons, hints, pointing hand, versus splash).
/// </summary>
public static class UiHostTemplates
{
    public const string WindowHostKey = "WindowHost";
    public const string UiLayersKey = "UILayers";
    public const string FlyResourceKey = "FlyFXResources";
    public const int LayersSortingOrder = 1000;

    /// <summary>
    /// The versus splash sorts on its own: over the scenes' screens (the squad battle's HUD sorts at 5) and under the
    /// window stack (from 20, its blur one below the top window), so a window opened over a battle (its pause) covers it.
    /// </summary>
    public const int VsEffectSortingOrder = 10;

    public static void Register(IContentCatalogue catalogue)
    {
        catalogue.Register(WindowHostKey, WindowHost());
        catalogue.Register(UiLayersKey, UiLayers());
    }

    /// <summary>The window manager on a screen canvas, with the shared close-on-outside-click button and blur.</summary>
    public static Template WindowHost() => new(WindowHostKey, root =>
    {
        root.AddComponent<Canvas>();
        var manager = root.AddComponent<WindowManager>();

        var blur = UiBuild.Child(root, "CommonWindowBlurBackground");
        UiBuild.Fill(blur);
        var blurCanvas = blur.AddComponent<Canvas>();
        blurCanvas.OverrideSorting = true;
        var blurImage = UiBuild.Panel(blur, WindowPalette.Dim.WithAlpha(0f), raycast: false);
        var animator = blur.AddComponent<BackdropAnimator>();
        animator.Target = blurImage;
        animator.VisibleAlpha = WindowPalette.Dim.A;
        var background = blur.AddComponent<CommonWindowBlurBackground>();
        background.Canvas = blurCanvas;
        background.Animator = animator;
        background.RawImage = blurImage;

        var close = UiBuild.Child(root, "CloseTopWindowButton");
        UiBuild.Fill(close);
        var closeCanvas = close.AddComponent<Canvas>();
        closeCanvas.OverrideSorting = true;
        var catcher = UiBuild.Panel(close, Color.Clear);
        var button = close.AddComponent<Button>();
        button.TargetGraphic = catcher;
        button.TintTransition = false;
        var closer = close.AddComponent<CloseTopWindowButton>();
        closer.Canvas = closeCanvas;
        closer.Button = button;
        close.SetActive(false);

        manager.BlurBackground = background;
        manager.CloseTopWindowButton = closer;
    });

    /// <summary>The screen-wide layers above the window stack.</summary>
    public static Template UiLayers() => new(UiLayersKey, root =>
    {
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = LayersSortingOrder;
        var manager = root.AddComponent<UILayersManager>();

        // Letterbox bars of cinematic moments.
        var movie = UiBuild.Child(root, "MovieEffectLayer");
        UiBuild.Fill(movie);
        var bars = movie.AddComponent<MovieEffectLayer>();
        var top = UiBuild.Child(movie, "TopBar");
        var topRect = UiBuild.Rect(top);
        topRect.AnchorMin = new Vector2(0f, 1f);
        topRect.AnchorMax = new Vector2(1f, 1f);
        topRect.Pivot = new Vector2(0.5f, 1f);
        topRect.SizeDelta = new Vector2(0f, 120f);
        var topImage = UiBuild.Panel(top, Color.Black.WithAlpha(0f), raycast: false);
        var barAnimator = top.AddComponent<BackdropAnimator>();
        barAnimator.Target = topImage;
        bars.Animator = barAnimator;

        // Flying resource icons.
        var fly = UiBuild.Child(root, "ResourceFlyLayer");
        UiBuild.Fill(fly);
        var flyLayer = fly.AddComponent<ResourceFlyLayer>();
        flyLayer.FlyResourcePrefab = new Template(FlyResourceKey, o =>
        {
            o.AddComponent<RectTransform>();
            o.AddComponent<UiParticleEmitter>();
            o.AddComponent<FlyFXResources>();
        });

        // Hints and tooltips.
        var hints = UiBuild.Child(root, "HintsLayer");
        UiBuild.Fill(hints);
        var hintsLayer = hints.AddComponent<HintsLayer>();
        hintsLayer.Canvas = canvas;
        hintsLayer.Tooltips = [HintPanels.HintPopup(hints), HintPanels.LinePopup(hints)];

        // The pointing hand.
        var hand = UiBuild.Child(root, "NavigationHand");
        UiBuild.Place(hand, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96f, 96f));
        var handGroup = hand.AddComponent<CanvasGroup>();
        handGroup.Alpha = 0f;
        handGroup.BlocksRaycasts = false;
        var handComponent = hand.AddComponent<NavigationHand>();
        var finger = UiBuild.Child(hand, "Finger");
        UiBuild.Fill(finger);
        // The press mark sits under the fingertip, on the finger that follows the target, and is drawn below the glove.
        var press = UiBuild.Child(finger, "Press");
        UiBuild.Place(press, new Vector2(0.5f, 1f), new Vector2(-8f, -6f), new Vector2(44f, 44f), new Vector2(0.5f, 0.5f));
        var pulse = press.AddComponent<HandPressPulse>();
        // The round end-cap sprite drawn whole: a disc.
        pulse.Glow = UiBuild.Panel(press, WindowPalette.Accent.WithAlpha(0.7f), raycast: false);
        pulse.Glow.Sprite = Orv.Content.GameUi.Hud.HudArt.Pill();
        pulse.Color = WindowPalette.Accent.WithAlpha(0.7f);
        press.SetActive(false);
        DrawGlove(finger);
        var handAnimator = finger.AddComponent<WindowAnimator>();
        var follow = hand.AddComponent<FollowTarget>();
        follow.Moved = finger.Transform;
        follow.Enabled = false;
        handComponent.CanvasGroupFinger = handGroup;
        handComponent.Animator = handAnimator;
        handComponent.FollowTarget = follow;
        handComponent.FxPress = press;

        // The versus splash.
        var vs = UiBuild.Child(root, "VsEffectLayer");
        UiBuild.Fill(vs);
        var vsCanvas = vs.AddComponent<Canvas>();
        vsCanvas.OverrideSorting = true;
        vsCanvas.SortingOrder = VsEffectSortingOrder;
        var vsLayer = vs.AddComponent<VsEffectLayer>();
        var splash = UiBuild.Child(vs, "VsEffect");
        UiBuild.Place(splash, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420f, 260f));
        UiBuild.Text(splash, "<b><color=#F2B13C>VS</color></b>", 200f, WindowPalette.Text, TextAlignment.Center, wrap: false);
        vsLayer.VsEffect = splash;
        vsLayer.VsSoundReference = "sound_vs_effect";

        manager.MovieEffectLayer = bars;
        manager.ResourceFlyLayer = flyLayer;
        manager.Hints = hintsLayer;
        manager.NavigationHandLayer = handComponent;
        manager.VsEffectLayer = vsLayer;
    });

    /// <summary>
    /// A white glove pointing up, drawn from rounded shapes (the font has no hand): the finger's tip at the top middle of
    /// <paramref name="into"/>, the fist under it, with a dark rim.
    /// </summary>
    internal static void DrawGlove(SceneObject into)
    {
        var ink = Color.FromBytes(0x1B, 0x1F, 0x2B);
        var glove = Color.FromBytes(0xFA, 0xF7, 0xEE);
        var fist = UiBuild.Child(into, "Fist");
        UiBuild.Place(fist, new Vector2(0.5f, 0f), new Vector2(4f, 6f), new Vector2(58f, 52f));
        Orv.Content.GameUi.Hud.HudArt.Panel(fist, glove, ink, 4f, shadow: true);
        var tip = UiBuild.Child(into, "Tip");
        UiBuild.Place(tip, new Vector2(0.5f, 1f), new Vector2(-8f, 0f), new Vector2(24f, 60f));
        Orv.Content.GameUi.Hud.HudArt.Panel(tip, glove, ink, 4f, shadow: false, pill: true);
    }
}

public static class HintPanels
{
    public const float HintWidth = 440f;
    public const float HintHeight = 210f;

    private static (SceneObject Root, RectTransform Body, RectTransform Arrow) Frame(SceneObject parent, string name, float width, float height)
    {
        var root = UiBuild.Child(parent, name);
        UiBuild.Place(root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, height));
        var body = UiBuild.Child(root, "Body");
        UiBuild.Fill(body);
        UiBuild.Panel(body, WindowPalette.Tooltip);
        var arrow = UiBuild.Child(root, "Arrow");
        UiBuild.Place(arrow, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(28f, 14f), new Vector2(0.5f, 0f));
        // The tip: a square turned by 45 degrees around the arrow's base, so that only its outer half shows
        // beyond the body's edge, as a triangle of the body's colour.
        var tip = UiBuild.Child(arrow, "Tip");
        UiBuild.Place(tip, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(20f, 20f), new Vector2(0.5f, 0.5f));
        tip.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        UiBuild.Panel(tip, WindowPalette.Tooltip, raycast: false);
        return (root, UiBuild.Rect(body), UiBuild.Rect(arrow));
    }

    public static HintPopup HintPopup(SceneObject parent)
    {
        const float iconSize = 72f;
        const float textLeft = 16f + iconSize + 16f;
        var (root, body, arrow) = Frame(parent, "HintPopup", HintWidth, HintHeight);
        var popup = root.AddComponent<HintPopup>();
        popup.Type = TooltipType.HINT;
        popup.RootRect = UiBuild.Rect(root);
        popup.BodyRect = body;
        popup.ArrowRect = arrow;

        var icon = UiBuild.Child(body.SceneObject, "IconFrame");
        UiBuild.Place(icon, new Vector2(0f, 1f), new Vector2(16f, -16f), new Vector2(iconSize, iconSize), new Vector2(0f, 1f));
        var iconImage = UiBuild.Child(icon, "Icon");
        UiBuild.Fill(iconImage);
        popup.IconView = UiBuild.Panel(iconImage, Color.White, raycast: false);

        SceneObject Row(string name, float top, float height)
        {
            var row = UiBuild.Child(body.SceneObject, name);
            var rt = UiBuild.Rect(row);
            rt.AnchorMin = new Vector2(0f, 1f);
            rt.AnchorMax = new Vector2(1f, 1f);
            rt.Pivot = new Vector2(0f, 1f);
            rt.OffsetMin = new Vector2(textLeft, -(top + height));
            rt.OffsetMax = new Vector2(-56f, -top);
            return row;
        }

        popup.TitleText = UiBuild.Text(Row("Title", 14f, 44f), string.Empty, 32f, WindowPalette.Accent, TextAlignment.Center, wrap: false);
        var separator = Row("Separator", 60f, 3f);
        UiBuild.Panel(separator, WindowPalette.Accent.WithAlpha(0.7f), raycast: false);
        popup.SeparatorImage = separator;
        popup.SubtitleView = UiBuild.Text(Row("Subtitle", 66f, 30f), string.Empty, 24f, WindowPalette.Muted, TextAlignment.Center, wrap: false);

        var text = UiBuild.Child(body.SceneObject, "Text");
        var textRect = UiBuild.Rect(text);
        textRect.Stretch();
        textRect.OffsetMin = new Vector2(18f, 14f);
        textRect.OffsetMax = new Vector2(-18f, -(16f + iconSize + 12f));
        popup.TextView = UiBuild.Text(text, string.Empty, 26f, WindowPalette.Text, TextAlignment.TopLeft);

        var (close, closeCaption) = UiBuild.Button(body.SceneObject, "Close", "X", WindowPalette.Close, new Vector2(1f, 1f), new Vector2(-8f, -8f), new Vector2(36f, 36f), 22f);
        UiBuild.IconInPlaceOf(closeCaption, IconIds.Close, 9f);
        UiBuild.Rect(close.SceneObject).Pivot = new Vector2(1f, 1f);
        popup.CloseButton = close;
        return popup;
    }

    public static LinePopup LinePopup(SceneObject parent)
    {
        var (root, body, arrow) = Frame(parent, "LinePopup", 520f, 72f);
        var popup = root.AddComponent<LinePopup>();
        popup.Type = TooltipType.LINE;
        popup.RootRect = UiBuild.Rect(root);
        popup.BodyRect = body;
        popup.ArrowRect = arrow;
        popup.CanvasGroup = root.AddComponent<CanvasGroup>();
        var text = UiBuild.Child(body.SceneObject, "Text");
        UiBuild.Fill(text, 10f);
        popup.TextView = UiBuild.Text(text, string.Empty, 28f, WindowPalette.Text, TextAlignment.Center, wrap: false);
        return popup;
    }
}
