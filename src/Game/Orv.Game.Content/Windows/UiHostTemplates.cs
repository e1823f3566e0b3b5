using System.Numerics;
using Orv.Core.Runtime.UI.Layers;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Text;
using Orv.Hints.Runtime;
using Orv.Localization.Runtime;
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

    /// <summary>
    /// The letterbox bars sort over the street's HUD (10) and boss bar (11) and under the window stack (from 20, its
    /// blur one below the top window).
    /// </summary>
    public const int LetterboxSortingOrder = 15;

    /// <summary>The pointing hand's side, in the layers' pixels.</summary>
    public const float HandSize = 96f;
    /// <summary>The pointing hand's hint bubble: its size and its gap under the glove.</summary>
    public static readonly Vector2 HintBubbleSize = new(320f, 76f);
    public const float HintBubbleGap = 4f;

    /// <summary>Where the glove's fingertip is, from the top middle of the hand.</summary>
    public static readonly Vector2 FingertipOffset = new(-8f, -6f);

    /// <summary>Each letterbox bar's height, in the layers' pixels.</summary>
    public const float LetterboxBarHeight = 120f;

    public static void Register(IContentCatalogue catalogue)
    {
        catalogue.Register(WindowHostKey, WindowHost());
        catalogue.Register(UiLayersKey, UiLayers(heroCards: true));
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
    /// <param name="heroCards">The hints include the hero card, the hero skill panel and the reward item panel, which read
    /// the heroes', skills' and items' tables and the inventory: the game's layers have them; a demo scene or the window showcase, without those tables, does not.</param>
    public static Template UiLayers(bool heroCards = false) => new(UiLayersKey, root =>
    {
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = LayersSortingOrder;
        var manager = root.AddComponent<UILayersManager>();

        // Letterbox bars of cinematic moments, top and bottom, on a canvas of their own: over the scenes' HUDs, under
        // the window stack, so that a dialogue read during a cut-scene shows over the bottom bar.
        var movie = UiBuild.Child(root, "MovieEffectLayer");
        UiBuild.Fill(movie);
        var movieCanvas = movie.AddComponent<Canvas>();
        movieCanvas.OverrideSorting = true;
        movieCanvas.SortingOrder = LetterboxSortingOrder;
        var bars = movie.AddComponent<MovieEffectLayer>();
        foreach (var (name, edge) in new[] { ("TopBar", 1f), ("BottomBar", 0f) })
        {
            var bar = UiBuild.Child(movie, name);
            var rect = UiBuild.Rect(bar);
            rect.AnchorMin = new Vector2(0f, edge);
            rect.AnchorMax = new Vector2(1f, edge);
            rect.Pivot = new Vector2(0.5f, edge);
            rect.SizeDelta = new Vector2(0f, LetterboxBarHeight);
            var image = UiBuild.Panel(bar, Color.Black.WithAlpha(0f), raycast: false);
            var animator = bar.AddComponent<BackdropAnimator>();
            animator.Target = image;
            bars.Animators.Add(animator);
        }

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
        hintsLayer.Tooltips = heroCards
            ? [HintPanels.HintPopup(hints), HintPanels.LinePopup(hints), HintPanels.HeroTooltip(hints), HintPanels.HeroSkillTooltip(hints),
                HintPanels.SimpleRewardItemTooltip(hints)]
            : [HintPanels.HintPopup(hints), HintPanels.LinePopup(hints)];

        // The pointing hand.
        var hand = UiBuild.Child(root, "NavigationHand");
        UiBuild.Place(hand, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(HandSize, HandSize));
        var handGroup = hand.AddComponent<CanvasGroup>();
        handGroup.Alpha = 0f;
        handGroup.BlocksRaycasts = false;
        var handComponent = hand.AddComponent<NavigationHand>();
        // The finger's pivot is the glove's fingertip, so following a target (or moving to a point) puts the tip on it
        // and the glove stands below, pointing up, leaving what it points at readable.
        var finger = UiBuild.Child(hand, "Finger");
        UiBuild.Place(finger, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(HandSize, HandSize),
            new Vector2(0.5f + FingertipOffset.X / HandSize, 1f + FingertipOffset.Y / HandSize));
        // The press mark sits under the fingertip, on the finger that follows the target, and is drawn below the glove.
        var press = UiBuild.Child(finger, "Press");
        UiBuild.Place(press, new Vector2(0.5f, 1f), FingertipOffset, new Vector2(44f, 44f), new Vector2(0.5f, 0.5f));
        var pulse = press.AddComponent<HandPressPulse>();
        // The round end-cap sprite drawn whole: a disc.
        pulse.Glow = UiBuild.Panel(press, WindowPalette.Accent.WithAlpha(0.7f), raycast: false);
        pulse.Glow.Sprite = Orv.Content.GameUi.Hud.HudArt.Pill();
        pulse.Color = WindowPalette.Accent.WithAlpha(0.7f);
        press.SetActive(false);
        DrawGlove(finger);
        // The hint: a bubble under the glove, moving with it, saying in words what the hand points at.
        var bubble = UiBuild.Child(finger, "HintBubble");
        UiBuild.Place(bubble, new Vector2(0.5f, 0f), new Vector2(0f, -HintBubbleGap), HintBubbleSize, new Vector2(0.5f, 1f));
        UiBuild.Bordered(bubble, WindowPalette.Tooltip.WithAlpha(1f), Orv.Content.GameUi.Hud.HudArt.Gold, 3f);
        var bubbleText = UiBuild.Child(bubble, "Text");
        UiBuild.Fill(bubbleText, 8f);
        var bubbleLabel = UiBuild.Text(bubbleText, string.Empty, 22f, WindowPalette.Text, TextAlignment.Center);
        bubble.SetActive(false);
        handComponent.HintBubble = bubble;
        handComponent.HintText = LocalizationLabel.Of(bubbleLabel);
        handComponent.HintGap = HintBubbleGap;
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

    /// <summary>A white glove pointing up, its finger's tip at the top middle of <paramref name="into"/>.</summary>
    internal static void DrawGlove(SceneObject into)
    {
        var glove = UiBuild.Icon(into, "Glove", Orv.Ui.Runtime.IconIds.PointingHand, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1f, 1f));
        UiBuild.Rect(glove.SceneObject).Stretch();
    }
}

public static class HintPanels
{
    public const float HintWidth = 440f;
    public const float HintHeight = 210f;

    /// <param name="opaque">The body hides what lies under it entirely (a panel over another panel).</param>
    private static (SceneObject Root, RectTransform Body, RectTransform Arrow) Frame(SceneObject parent, string name, float width, float height, bool opaque = false)
    {
        var fill = opaque ? WindowPalette.Tooltip.WithAlpha(1f) : WindowPalette.Tooltip;
        var root = UiBuild.Child(parent, name);
        UiBuild.Place(root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, height));
        var body = UiBuild.Child(root, "Body");
        UiBuild.Fill(body);
        UiBuild.Panel(body, fill);
        var arrow = UiBuild.Child(root, "Arrow");
        UiBuild.Place(arrow, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(28f, 14f), new Vector2(0.5f, 0f));
        // The tip: a square turned by 45 degrees around the arrow's base, so that only its outer half shows
        // beyond the body's edge, as a triangle of the body's colour.
        var tip = UiBuild.Child(arrow, "Tip");
        UiBuild.Place(tip, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(20f, 20f), new Vector2(0.5f, 0.5f));
        tip.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        UiBuild.Panel(tip, fill, raycast: false);
        return (root, UiBuild.Rect(body), UiBuild.Rect(arrow));
    }

    public static HintPopup HintPopup(SceneObject parent)
    {
        const float iconSize = 72f;
        const float textLeft = 16f + iconSize + 16f;
        var popup = Panel<HintPopup>(parent, "HintPopup", TooltipType.HINT, HintWidth, HintHeight);
        var body = popup.BodyRect!;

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

    public const float HeroCardWidth = 460f;
    public const float HeroCardHeight = 248f;
    public const float SkillPanelWidth = 460f;
    public const float SkillPanelHeight = 232f;
    private const float SkillSlot = 76f;

    private static readonly Color Well = Color.FromBytes(0x24, 0x2B, 0x3B);

    private static T Panel<T>(SceneObject parent, string name, TooltipType type, float width, float height, bool opaque = false) where T : TooltipBase, new()
    {
        var (root, body, arrow) = Frame(parent, name, width, height, opaque);
        var panel = root.AddComponent<T>();
        panel.Type = type;
        panel.RootRect = UiBuild.Rect(root);
        panel.BodyRect = body;
        panel.ArrowRect = arrow;
        return panel;
    }

    /// <summary>An icon of the icons map whose id the panel sets as it is filled.</summary>
    private static IconView IconViewAt(SceneObject parent, string name, string iconId, float inset)
    {
        var o = UiBuild.Child(parent, name);
        UiBuild.Fill(o, inset);
        var view = o.AddComponent<IconView>();
        view.Icons = IconsMap.Of(o.World);
        view.Image = UiBuild.SetIcon(o, iconId);
        view.Show(iconId);
        return view;
    }

    /// <summary>A framed square at the top left of a panel's body: the picture (hidden while it has none), the kind's
    /// icon in its place, and a level badge at its lower right corner.</summary>
    private static (Image Picture, IconView Fallback, Label? Level) IconFrame(SceneObject parent, string name, Vector2 position, float size, string fallbackId, bool level)
    {
        var frame = UiBuild.Child(parent, name);
        UiBuild.Place(frame, new Vector2(0f, 1f), position, new Vector2(size, size), new Vector2(0f, 1f));
        UiBuild.Bordered(frame, Well, WindowPalette.Accent.WithAlpha(0.8f), 3f);
        var picture = UiBuild.Child(frame, "Picture");
        UiBuild.Fill(picture, 6f);
        var image = UiBuild.Panel(picture, Color.White, raycast: false);
        image.PreserveAspect = true;
        var fallback = IconViewAt(frame, "KindIcon", fallbackId, size * 0.16f);
        return (image, fallback, level ? LevelBadge(frame) : null);
    }

    private static Label LevelBadge(SceneObject frame)
    {
        var badge = UiBuild.Child(frame, "Level");
        UiBuild.Place(badge, new Vector2(1f, 0f), new Vector2(8f, -8f), new Vector2(32f, 26f), new Vector2(1f, 0f));
        var (face, _) = UiBuild.Bordered(badge, WindowPalette.Accent, Color.FromBytes(0x10, 0x14, 0x1C), 2f);
        var text = UiBuild.Child(face, "Text");
        UiBuild.Fill(text);
        var label = UiBuild.Text(text, "1", 19f, Color.FromBytes(0x10, 0x14, 0x1C), TextAlignment.Center, wrap: false);
        label.FontStyle = Orv.Engine.Ui.Rendering.UiFontStyle.Bold;
        return label;
    }

    /// <summary>
    /// The hero card: the portrait (or the class's icon) framed at the top left, the name and the class beside it, the
    /// stats at the hero's best, and a row of four skill slots that each open the skill's panel over the card.
    /// </summary>
    public static HeroTooltip HeroTooltip(SceneObject parent)
    {
        const float portrait = 104f;
        const float right = 16f + portrait + 16f;
        var card = Panel<HeroTooltip>(parent, "HeroTooltip", TooltipType.HERO, HeroCardWidth, HeroCardHeight, opaque: true);
        // The card opens beside the reward or the button that names its hero, leaving that tile and the window's title
        // in view: above the tile, else to its right or left, else below it.
        card.StandsBesideSource = true;
        card.PreferredSides = [TooltipSide.Bottom, TooltipSide.Left, TooltipSide.Right, TooltipSide.Top];
        var body = card.BodyRect!.SceneObject;
        var (picture, fallback, _) = IconFrame(body, "Portrait", new Vector2(16f, -16f), portrait, IconIds.ClassUnknown, level: false);
        card.IconView = picture;
        card.PortraitFallback = fallback;
        card.TitleText = UiBuild.TextAt(body, "Title", string.Empty, 30f, WindowPalette.Accent, new Vector2(0f, 1f), new Vector2(right, -14f),
            new Vector2(HeroCardWidth - right - 16f, 40f), TextAlignment.Left, bold: true, pivot: new Vector2(0f, 1f), wrap: false);
        var classHolder = UiBuild.Child(body, "Class");
        UiBuild.Place(classHolder, new Vector2(0f, 1f), new Vector2(right, -58f), new Vector2(28f, 28f), new Vector2(0f, 1f));
        var classPicture = UiBuild.Child(classHolder, "Picture");
        UiBuild.Fill(classPicture);
        card.ClassImage = UiBuild.Panel(classPicture, Color.White, raycast: false);
        card.ClassImage.PreserveAspect = true;
        card.ClassIcon = IconViewAt(classHolder, "Icon", IconIds.ClassUnknown, 0f);
        card.TextView = UiBuild.TextAt(body, "ClassName", string.Empty, 22f, WindowPalette.Muted, new Vector2(0f, 1f), new Vector2(right + 36f, -56f),
            new Vector2(HeroCardWidth - right - 52f, 32f), TextAlignment.Left, pivot: new Vector2(0f, 1f), wrap: false);
        Label Stat(string name, string icon, float x)
        {
            var cell = UiBuild.Child(body, name);
            UiBuild.Place(cell, new Vector2(0f, 1f), new Vector2(x, -96f), new Vector2(100f, 30f), new Vector2(0f, 1f));
            UiBuild.Icon(cell, "Icon", icon, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(26f, 26f), pivot: new Vector2(0f, 0.5f));
            return UiBuild.TextAt(cell, "Value", "0", 22f, WindowPalette.Text, new Vector2(0f, 0.5f), new Vector2(32f, 0f), new Vector2(68f, 30f),
                TextAlignment.Left, bold: true, pivot: new Vector2(0f, 0.5f), wrap: false);
        }
        card.AttackValue = Stat("Attack", IconIds.Attack, right);
        card.DefenceValue = Stat("Defence", IconIds.Defense, right + 102f);
        card.HpValue = Stat("Health", IconIds.Health, right + 204f);

        var divider = UiBuild.Child(body, "Divider");
        UiBuild.Place(divider, new Vector2(0.5f, 1f), new Vector2(0f, -136f), new Vector2(HeroCardWidth - 32f, 2f), new Vector2(0.5f, 1f));
        UiBuild.Panel(divider, WindowPalette.Accent.WithAlpha(0.35f), raycast: false);
        const float gap = 24f;
        var start = (HeroCardWidth - (4f * SkillSlot + 3f * gap)) / 2f;
        var slots = new HeroTooltipSkillItem[4];
        for (var i = 0; i < slots.Length; i++)
        {
            var (icon, kind, level) = IconFrame(body, "Skill" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(start + i * (SkillSlot + gap), -152f),
                SkillSlot, IconIds.SkillUnknown, level: true);
            var o = icon.SceneObject.Parent!;
            var button = o.AddComponent<Button>();
            button.TargetGraphic = o.GetComponent<Image>();
            o.GetComponent<Image>()!.RaycastTarget = true;
            var slot = o.AddComponent<HeroTooltipSkillItem>();
            slot.TooltipRoot = UiBuild.Rect(o);
            slot.SkillIcon = icon;
            slot.KindIcon = kind;
            slot.LevelText = level;
            slot.Button = button;
            slots[i] = slot;
        }
        card.SkillItems = slots;
        return card;
    }

    /// <summary>
    /// A hero skill: its picture (or its kind's icon) with the level on a badge, the name, the description with its
    /// values in green and, under it, the star bonuses after a star.
    /// </summary>
    public static HeroSkillTooltip HeroSkillTooltip(SceneObject parent)
    {
        const float iconSize = 88f;
        const float right = 16f + iconSize + 16f;
        var panel = Panel<HeroSkillTooltip>(parent, "HeroSkillTooltip", TooltipType.HERO_SKILL, SkillPanelWidth, SkillPanelHeight, opaque: true);
        // The skills sit in the hero card's bottom row: the panel opens under its skill, leaving the card's name and the
        // window's title above it in view; above the skill where there is no room below inside the window, beside it only
        // where neither fits.
        panel.StandsBesideSource = true;
        panel.PreferredSides = [TooltipSide.Top, TooltipSide.Bottom, TooltipSide.Left, TooltipSide.Right];
        // Over the card the panel's tail would vanish in the card's own colour: it is drawn in the accent colour, behind
        // the body, so that only the triangle pointing at the skill shows.
        panel.ArrowRect!.Transform.SetAsFirstSibling();
        foreach (var tip in panel.ArrowRect.SceneObject.GetComponentsInChildren<Image>(true))
            tip.Color = WindowPalette.Accent;
        var body = panel.BodyRect!.SceneObject;
        var (picture, kind, level) = IconFrame(body, "Icon", new Vector2(16f, -16f), iconSize, IconIds.SkillUnknown, level: true);
        panel.IconView = picture;
        panel.KindIcon = kind;
        panel.LevelText = level;
        panel.TitleText = UiBuild.TextAt(body, "Title", string.Empty, 28f, WindowPalette.Accent, new Vector2(0f, 1f), new Vector2(right, -40f),
            new Vector2(SkillPanelWidth - right - 16f, 44f), TextAlignment.Left, bold: true, pivot: new Vector2(0f, 1f), wrap: false);

        var column = UiBuild.Child(body, "Texts");
        var columnRect = UiBuild.Rect(column);
        columnRect.Stretch();
        columnRect.OffsetMin = new Vector2(18f, 14f);
        columnRect.OffsetMax = new Vector2(-18f, -(16f + iconSize + 12f));
        var lines = column.AddComponent<VerticalLayoutGroup>();
        lines.Spacing = 10f;
        lines.ChildForceExpandHeight = false;
        lines.ChildAlignment = LayoutAlignment.UpperLeft;
        var description = UiBuild.Child(column, "Description");
        panel.SubtitleView = UiBuild.Text(description, string.Empty, 21f, WindowPalette.Text, TextAlignment.TopLeft);
        var stars = UiBuild.Child(column, "Stars");
        var row = stars.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 8f;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        row.ChildAlignment = LayoutAlignment.UpperLeft;
        var star = UiBuild.Child(stars, "Star");
        var starSize = star.AddComponent<LayoutElement>();
        starSize.MinWidth = starSize.PreferredWidth = 26f;
        starSize.MinHeight = starSize.PreferredHeight = 26f;
        UiBuild.SetIcon(star, IconIds.Star, WindowPalette.Accent);
        panel.StarImage = star;
        var starText = UiBuild.Child(stars, "Text");
        starText.AddComponent<LayoutElement>().FlexibleWidth = 1f;
        panel.TextView = UiBuild.Text(starText, string.Empty, 21f, WindowPalette.Muted, TextAlignment.TopLeft);
        return panel;
    }

    public const float RewardItemWidth = 440f;
    public const float RewardItemHeight = 180f;
    /// <summary>The "have" line's text: the held quantity is its one format value.</summary>
    public const string RewardItemHaveKey = "UI_RewardItem_Have";

    /// <summary>
    /// A reward item: the name at the top with the info button (a hero shard's hero card) at its right, the quantity the
    /// player holds under it, and the item's description below a divider.
    /// </summary>
    public static SimpleRewardItemTooltip SimpleRewardItemTooltip(SceneObject parent)
    {
        const float info = 44f;
        var panel = Panel<SimpleRewardItemTooltip>(parent, "SimpleRewardItemTooltip", TooltipType.SIMPLE_REWARD_ITEM, RewardItemWidth, RewardItemHeight, opaque: true);
        // The panel opens beside the item's tile, leaving the tile it describes in view.
        panel.StandsBesideSource = true;
        panel.PreferredSides = [TooltipSide.Right, TooltipSide.Left, TooltipSide.Top, TooltipSide.Bottom];
        var body = panel.BodyRect!.SceneObject;
        panel.NameAndAmount = UiBuild.TextAt(body, "Name", string.Empty, 30f, WindowPalette.Accent, new Vector2(0f, 1f), new Vector2(18f, -14f),
            new Vector2(RewardItemWidth - 18f - info - 20f, 40f), TextAlignment.Left, bold: true, pivot: new Vector2(0f, 1f), wrap: false);
        var have = UiBuild.TextAt(body, "Have", string.Empty, 22f, WindowPalette.Muted, new Vector2(0f, 1f), new Vector2(18f, -56f),
            new Vector2(RewardItemWidth - 36f, 30f), TextAlignment.Left, pivot: new Vector2(0f, 1f), wrap: false);
        panel.HaveAmount = LocalizationLabel.Of(have).Configure(RewardItemHaveKey, useFormatting: true, updateTextOnInit: false);

        var divider = UiBuild.Child(body, "Divider");
        UiBuild.Place(divider, new Vector2(0.5f, 1f), new Vector2(0f, -94f), new Vector2(RewardItemWidth - 32f, 2f), new Vector2(0.5f, 1f));
        UiBuild.Panel(divider, WindowPalette.Accent.WithAlpha(0.35f), raycast: false);
        var description = UiBuild.Child(body, "Description");
        var descriptionRect = UiBuild.Rect(description);
        descriptionRect.Stretch();
        descriptionRect.OffsetMin = new Vector2(18f, 14f);
        descriptionRect.OffsetMax = new Vector2(-18f, -106f);
        panel.Description = LocalizationLabel.Of(UiBuild.Text(description, string.Empty, 22f, WindowPalette.Text, TextAlignment.TopLeft));

        var (button, caption) = UiBuild.Button(body, "Info", string.Empty, WindowPalette.Accent, new Vector2(1f, 1f), new Vector2(-12f, -12f), new Vector2(info, info), 22f);
        UiBuild.IconInPlaceOf(caption, IconIds.Info, 8f);
        UiBuild.Rect(button.SceneObject).Pivot = new Vector2(1f, 1f);
        panel.InfoButton = button;
        return panel;
    }

    public static LinePopup LinePopup(SceneObject parent)
    {
        var popup = Panel<LinePopup>(parent, "LinePopup", TooltipType.LINE, 520f, 72f);
        popup.CanvasGroup = popup.SceneObject.AddComponent<CanvasGroup>();
        var text = UiBuild.Child(popup.BodyRect!.SceneObject, "Text");
        UiBuild.Fill(text, 10f);
        popup.TextView = UiBuild.Text(text, string.Empty, 28f, WindowPalette.Text, TextAlignment.Center, wrap: false);
        return popup;
    }
}
