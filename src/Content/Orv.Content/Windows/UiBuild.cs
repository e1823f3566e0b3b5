using System.Numerics;
using Orv.Content.ModelKit;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Rendering;
using Orv.Engine.Ui.Text;
using Orv.Ui.Runtime;
using Orv.Localization.Runtime;

namespace Orv.Content.Windows;

/// <summary>The look of the game's windows: colours and sizes shared by every template.</summary>
public static class WindowPalette
{
    public static readonly Color Frame = Color.FromBytes(0x1B, 0x1F, 0x2A);
    public static readonly Color Panel = Color.FromBytes(0x2A, 0x30, 0x40);
    public static readonly Color Header = Color.FromBytes(0x3A, 0x2F, 0x5E);
    public static readonly Color Accent = Color.FromBytes(0xF2, 0xB1, 0x3C);
    public static readonly Color Body = Color.FromBytes(0x22, 0x27, 0x34);
    public static readonly Color Text = Color.FromBytes(0xF4, 0xF1, 0xEA);
    public static readonly Color Muted = Color.FromBytes(0xA9, 0xB0, 0xC2);
    public static readonly Color Green = Color.FromBytes(0x4C, 0xAF, 0x50);
    public static readonly Color Close = Color.FromBytes(0xC6, 0x3F, 0x3F);
    /// <summary>The shared backdrop under every modal window: dark enough that nothing behind reads as live.</summary>
    public static readonly Color Dim = new(0.02f, 0.03f, 0.06f, 0.8f);
    public static readonly Color Tooltip = Color.FromBytes(0x10, 0x14, 0x1C, 0xF0);

    /// <summary>The caption ink for light faces (gold, amber), where the usual light text washes out.</summary>
    public static readonly Color Ink = Color.FromBytes(0x2B, 0x1D, 0x0A);

    /// <summary>The caption colour that reads on a button face: dark ink on a light face, the light text on the rest.</summary>
    public static Color CaptionOn(Color face) =>
        0.2126f * MathF.Pow(face.R, 2.2f) + 0.7152f * MathF.Pow(face.G, 2.2f) + 0.0722f * MathF.Pow(face.B, 2.2f) > 0.4f ? Ink : Text;
}

/// <summary>Small builders for code-made templates: rectangles, panels, texts and buttons.</summary>
public static partial class UiBuild
{
    public static SceneObject Child(SceneObject parent, string name)
    {
        var child = parent.CreateChild(name);
        child.AddComponent<RectTransform>();
        return child;
    }

    public static RectTransform Rect(SceneObject o) => o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();

    /// <summary>Anchors and pivot at <paramref name="anchor"/>, at <paramref name="position"/> from it, of <paramref name="size"/>.</summary>
    public static RectTransform Place(SceneObject o, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rt = Rect(o);
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>Fills the parent, keeping <paramref name="inset"/> free on every side.</summary>
    public static RectTransform Fill(SceneObject o, float inset = 0f)
    {
        var rt = Rect(o);
        rt.Stretch();
        rt.OffsetMin = new Vector2(inset, inset);
        rt.OffsetMax = new Vector2(-inset, -inset);
        return rt;
    }

    public static Image Panel(SceneObject o, Color color, bool raycast = true)
    {
        var image = o.GetComponent<Image>() ?? o.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>
    /// A label. A text written as a localization key ("UI_Heroes_Title": letters and digits joined by underscores, no
    /// spaces) is the caption's key: the label shows that key's text in the player's language and follows every change
    /// of language or table.
    /// </summary>
    public static Label Text(SceneObject o, string text, float size, Color color, TextAlignment alignment = TextAlignment.Center, bool wrap = true)
    {
        var label = o.GetComponent<Label>() ?? o.AddComponent<Label>();
        label.RichText = true;
        label.Text = text;
        if (IsTextKey(text) && o.GetComponent<LocalizationLabel>() == null)
        {
            var localized = o.AddComponent<LocalizationLabel>();
            localized.TextComponent = label;
            localized.Configure(text);
        }
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.WordWrap = wrap;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>Whether a template's text is a localization key rather than a text to show as written.</summary>
    public static bool IsTextKey(string text) => TextKeyPattern().IsMatch(text);

    [System.Text.RegularExpressions.GeneratedRegex(@"^[A-Za-z][A-Za-z0-9]*(_[A-Za-z0-9]+)+$")]
    private static partial System.Text.RegularExpressions.Regex TextKeyPattern();

    /// <summary>
    /// Makes <paramref name="scrollObject"/> a scroll view: a masked viewport filling it (inset by
    /// <paramref name="viewportInset"/>) and an empty content the caller lays out. A vertical list's content hangs
    /// from the viewport's top edge across its width; a horizontal row's content starts at its left edge across its height.
    /// </summary>
    public static (ScrollView Scroll, SceneObject Content, RectTransform ContentRect) ScrollArea(SceneObject scrollObject, bool vertical, float viewportInset = 0f,
        string contentName = "Content")
    {
        var scroll = scrollObject.AddComponent<ScrollView>();
        scroll.Horizontal = !vertical;
        scroll.Vertical = vertical;
        var viewport = Child(scrollObject, "Viewport");
        Fill(viewport, viewportInset);
        Panel(viewport, Color.Clear);
        viewport.AddComponent<RectMask>();
        var content = Child(viewport, contentName);
        var contentRect = Rect(content);
        if (vertical)
        {
            contentRect.AnchorMin = new Vector2(0f, 1f);
            contentRect.AnchorMax = new Vector2(1f, 1f);
            contentRect.Pivot = new Vector2(0.5f, 1f);
        }
        else
        {
            contentRect.AnchorMin = new Vector2(0f, 0f);
            contentRect.AnchorMax = new Vector2(0f, 1f);
            contentRect.Pivot = new Vector2(0f, 0.5f);
        }
        contentRect.SizeDelta = Vector2.Zero;
        scroll.Viewport = Rect(viewport);
        scroll.Content = contentRect;
        return (scroll, content, contentRect);
    }

    /// <summary>
    /// A vertical scrolling list named <paramref name="name"/> filling <paramref name="parent"/> (inset by
    /// <paramref name="inset"/>): rows under the returned content stack top-down at the list's full width, each at
    /// its preferred height, and the content grows with them.
    /// </summary>
    public static (ScrollView Scroll, SceneObject Content) VerticalScroll(SceneObject parent, string name, float spacing, Padding padding = default, float inset = 0f)
    {
        var scrollObject = Child(parent, name);
        Fill(scrollObject, inset);
        var (scroll, content, _) = ScrollArea(scrollObject, vertical: true);
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.Spacing = spacing;
        column.Padding = padding;
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        return (scroll, content);
    }

    /// <summary>
    /// A row or a column named <paramref name="name"/>, placed like <see cref="Place"/>, that lines its children up
    /// at their own sizes with <paramref name="spacing"/> between them.
    /// </summary>
    public static T Stack<T>(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float spacing, LayoutAlignment alignment,
        Vector2? pivot = null) where T : LinearLayoutGroup, new()
    {
        var o = Child(parent, name);
        Place(o, anchor, position, size, pivot);
        var group = o.AddComponent<T>();
        group.Spacing = spacing;
        group.ChildControlWidth = false;
        group.ChildControlHeight = false;
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        group.ChildAlignment = alignment;
        return group;
    }

    /// <summary>A text of its own child <paramref name="name"/>, placed like <see cref="Place"/>; bold when asked.</summary>
    public static Label TextAt(SceneObject parent, string name, string text, float size, Color color, Vector2 anchor, Vector2 position, Vector2 box,
        TextAlignment alignment = TextAlignment.Center, bool bold = false, Vector2? pivot = null, bool wrap = true)
    {
        var o = Child(parent, name);
        Place(o, anchor, position, box, pivot);
        var label = Text(o, text, size, color, alignment, wrap);
        if (bold) label.FontStyle = UiFontStyle.Bold;
        return label;
    }

    /// <summary>
    /// Gives <paramref name="o"/> a light border: <paramref name="o"/> itself draws the edge colour and a child
    /// <paramref name="innerName"/>, inset by <paramref name="border"/>, draws the fill. Neither catches clicks.
    /// </summary>
    public static (SceneObject Inner, Image Fill) Bordered(SceneObject o, Color fill, Color edge, float border, string innerName = "Fill")
    {
        Panel(o, edge, raycast: false);
        var inner = Child(o, innerName);
        Fill(inner, border);
        return (inner, Panel(inner, fill, raycast: false));
    }

    /// <summary>
    /// Four edges of <paramref name="width"/> in <paramref name="color"/> along the inside of <paramref name="o"/>'s
    /// rectangle, hollow so whatever lies under it keeps its own colours; none catches clicks.
    /// </summary>
    public static void Edges(SceneObject o, Color color, float width)
    {
        foreach (var (name, min, max, pivot, size) in new[]
        {
            ("Top", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, width)),
            ("Bottom", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, width)),
            ("Left", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(width, 0f)),
            ("Right", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(1f, 0.5f), new Vector2(width, 0f)),
        })
        {
            var edge = Child(o, name);
            var rt = Rect(edge);
            rt.AnchorMin = min;
            rt.AnchorMax = max;
            rt.Pivot = pivot;
            rt.SizeDelta = size;
            rt.AnchoredPosition = Vector2.Zero;
            Panel(edge, color, raycast: false);
        }
    }

    /// <summary>The light gloss over the upper part of a button face.</summary>
    public static Image Shine(SceneObject face, float alpha)
    {
        var shine = Child(face, "Shine");
        var rt = Rect(shine);
        rt.AnchorMin = new Vector2(0f, 0.55f);
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = new Vector2(4f, 0f);
        rt.OffsetMax = new Vector2(-4f, -4f);
        return Panel(shine, Color.White.WithAlpha(alpha), raycast: false);
    }

    /// <summary>A coloured button with a caption label as its child.</summary>
    public static (Button Button, Label Caption) Button(SceneObject parent, string name, string caption, Color color, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 30f)
    {
        var o = Child(parent, name);
        Place(o, anchor, position, size);
        var image = Panel(o, color);
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = Child(o, "Caption");
        var captionBox = Fill(label);
        var margin = ButtonTextMargin(size);
        captionBox.OffsetMin = new Vector2(margin, 0f);
        captionBox.OffsetMax = new Vector2(-margin, 0f);
        var text = Text(label, caption, fontSize, WindowPalette.Text);
        ButtonCaption(text);
        return (button, text);
    }

    /// <summary>
    /// The look every button's and tab's caption shares, whatever case its table row is written in and in every language:
    /// capitals. Each kind of button or tab built by hand takes its caption's look from here too.
    /// </summary>
    public static Label ButtonCaption(Label caption)
    {
        caption.AllCaps = true;
        return caption;
    }

    /// <summary>The widest room kept between a button's caption and either end of the button.</summary>
    public const float MaxButtonTextMargin = 12f;

    /// <summary>
    /// Room between a button's caption and its ends: a wide button keeps its text clear of both ends (a longer text
    /// shrinks to fit inside), a square one (a glyph or an icon) keeps its whole face.
    /// </summary>
    public static float ButtonTextMargin(Vector2 size) => Math.Clamp((size.X - size.Y) * 0.5f, 0f, MaxButtonTextMargin);

    /// <summary>An image of icon <paramref name="iconId"/> from the world's icons map (installed on first use) (aspect kept, not a raycast target).</summary>
    public static Image Icon(SceneObject parent, string name, string iconId, Vector2 anchor, Vector2 position, Vector2 size, Color? tint = null, Vector2? pivot = null)
    {
        var o = Child(parent, name);
        Place(o, anchor, position, size, pivot);
        return SetIcon(o, iconId, tint);
    }

    /// <summary>
    /// A round knob riding <paramref name="slider"/>'s value across <paramref name="area"/> (the rectangle its fill
    /// spans, <paramref name="areaHeight"/> high), larger than the track and with a dark rim, so the player sees where
    /// to take hold of it.
    /// </summary>
    public static RectTransform SliderKnob(Slider slider, SceneObject area, float areaHeight, float diameter, Color color)
    {
        var knob = Child(area, "Handle");
        var rect = Rect(knob);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        // The slider stretches its handle over the area's height: the size given is on top of that.
        rect.SizeDelta = new Vector2(diameter, diameter - areaHeight);
        Orv.Content.GameUi.Hud.HudArt.Sliced(knob, Color.FromBytes(0x14, 0x18, 0x24), pill: true, raycast: false);
        var face = Child(knob, "Face");
        Fill(face, MathF.Max(2f, diameter * 0.14f));
        Orv.Content.GameUi.Hud.HudArt.Sliced(face, color, pill: true, raycast: false);
        slider.HandleRect = rect;
        slider.UpdateVisuals();
        return rect;
    }

    /// <summary>Shows icon <paramref name="iconId"/> on <paramref name="o"/>'s own image (added when missing).</summary>
    public static Image SetIcon(SceneObject o, string iconId, Color? tint = null)
    {
        var image = o.GetComponent<Image>() ?? o.AddComponent<Image>();
        image.Sprite = IconKit.Install(o.World)[iconId];
        image.PreserveAspect = true;
        image.Color = tint ?? Color.White;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>An <see cref="IconView"/> in place of the glyph <paramref name="caption"/> showed, starting with <paramref name="iconId"/>.</summary>
    public static IconView IconViewInPlaceOf(Label caption, string iconId, float inset)
    {
        var image = IconInPlaceOf(caption, iconId, inset);
        var view = image.SceneObject.AddComponent<IconView>();
        view.Icons = IconsMap.Of(image.SceneObject.World);
        view.Image = image;
        view.Show(iconId);
        return view;
    }

    /// <summary>Puts icon <paramref name="iconId"/> in place of the glyph <paramref name="caption"/> showed (a button's "X", an arrow),
    /// <paramref name="inset"/> in from the caption's box on every side.</summary>
    public static Image IconInPlaceOf(Label caption, string iconId, float inset, Color? tint = null)
    {
        caption.Text = string.Empty;
        var o = Child(caption.SceneObject, "Icon");
        Fill(o, inset);
        return SetIcon(o, iconId, tint);
    }
}
