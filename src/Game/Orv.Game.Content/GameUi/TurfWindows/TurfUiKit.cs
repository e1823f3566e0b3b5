/*
 * Builds the recurring pieces of the turf windows out of UiBuild primitives and hands back the
 * parts a caller has to drive later. A typical builder creates a child under the given parent,
 * sets its rectangle, adds images and text, and returns the image, label, component or transform
 * to work with. The class holds no state beyond its fixed colours, so calls meet only through a
 * shared parent, where later children draw over earlier ones. The framed variants differ only in
 * placement and end in the same Frame step. Tab and Page also attach a component type chosen by
 * the caller and wire its references.
 */
using System.Numerics;
using Orv.Content.GameUi.Windows;
using Orv.Game.Content.GameUi.Windows;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Core.Runtime.UI.Windows;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Rendering;
using Orv.Engine.Ui.Text;
using Orv.Ui.Runtime;
using Orv.Content.GameUi;

namespace Orv.Game.Content.GameUi.TurfWindows;

/// <summary>What the turf windows are built from: bars, badges, action buttons, tabs and scrolling lists.</summary>
public static class TurfUiKit
{
    public static readonly Color Row = Color.FromBytes(0x2E, 0x35, 0x48);
    public static readonly Color RowEdge = Color.FromBytes(0x46, 0x50, 0x6A);
    public static readonly Color BarBack = Color.FromBytes(0x12, 0x16, 0x20);
    /// <summary>
    /// Taken from the shared game palette, so a change there shows here too; the other colours of
    /// this kit are set by their own bytes.
    /// </summary>
    public static readonly Color Orange = GamePalette.Orange;
    public static readonly Color Red = Color.FromBytes(0xD2, 0x40, 0x14);
    public static readonly Color Blue = Color.FromBytes(0x2F, 0x6F, 0xB8);
    public static readonly Color Purple = Color.FromBytes(0x7B, 0x46, 0xB5);
    /// <summary>
    /// Doubles as the inactive colour of the buttons built by Action.
    /// </summary>
    public static readonly Color Grey = Color.FromBytes(0x5A, 0x60, 0x70);

    /// <summary>Anchors stretched between two corners of the parent, with pixel offsets.</summary>
    public static RectTransform Span(SceneObject o, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        // Each edge is its anchor's point in the parent plus its offset, so the size follows the
        // parent. With anchors (0,0) and (1,1) and offsets (10,10) and (-10,-10), a 400 by 300
        // parent gives 380 by 280. Upper offsets are negative to move inwards.
        var rt = UiBuild.Rect(o);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.OffsetMin = offsetMin;
        rt.OffsetMax = offsetMax;
        return rt;
    }

    /// <summary>A framed panel placed in its parent: a light edge around a darker face.</summary>
    public static SceneObject FramedAt(SceneObject parent, string name, Color face, Color edge, Vector2 anchor, Vector2 position, Vector2 size,
        Vector2? pivot = null, float border = 3f)
    {
        var o = UiBuild.Child(parent, name);
        UiBuild.Place(o, anchor, position, size, pivot);
        return Frame(o, face, edge, border);
    }

    /// <summary>A framed panel stretched between two corners of its parent.</summary>
    public static SceneObject FramedSpan(SceneObject parent, string name, Color face, Color edge, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 offsetMin, Vector2 offsetMax, float border = 3f)
    {
        // Uses Span where FramedAt uses Place: this panel resizes with its parent, while FramedAt
        // takes a size of its own.
        var o = UiBuild.Child(parent, name);
        Span(o, anchorMin, anchorMax, offsetMin, offsetMax);
        return Frame(o, face, edge, border);
    }

    /// <summary>A framed panel filling its parent.</summary>
    public static SceneObject Framed(SceneObject parent, string name, Color face, Color edge, float border = 3f)
    {
        var o = UiBuild.Child(parent, name);
        UiBuild.Fill(o);
        return Frame(o, face, edge, border);
    }

    /// <summary>
    /// Shared last step of the framed builders; the object must already have its rectangle. It
    /// returns the same outer object it was given, so callers add their content there and not to
    /// the inner face.
    /// </summary>
    private static SceneObject Frame(SceneObject o, Color face, Color edge, float border)
    {
        UiBuild.Bordered(o, face, edge, border, "Face");
        return o;
    }

    /// <summary>
    /// Pivot comes before bold here, but UiBuild.TextAt takes bold first, so the last two arguments
    /// change places on the way through.
    /// </summary>
    public static Label Text(SceneObject parent, string name, string text, float size, Color color, Vector2 anchor, Vector2 position, Vector2 sizeDelta,
        TextAlignment alignment = TextAlignment.Center, Vector2? pivot = null, bool bold = false)
        => UiBuild.TextAt(parent, name, text, size, color, anchor, position, sizeDelta, alignment, bold, pivot);

    /// <summary>A bar: a dark track and a horizontally filled face.</summary>
    public static Image Bar(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color fill, Vector2? pivot = null)
    {
        // The named object is the track and carries the placement. The coloured face is its child,
        // so the returned image is not the object called by the given name; to move or hide the
        // whole bar, go through its parent.
        var track = UiBuild.Child(parent, name);
        UiBuild.Place(track, anchor, position, size, pivot);
        UiBuild.Panel(track, BarBack, raycast: false);
        var face = UiBuild.Child(track, "Fill");
        UiBuild.Fill(face, 3f);
        var image = UiBuild.Panel(face, fill, raycast: false);
        // The image keeps its full rectangle and only the drawn share changes, so callers show
        // progress through FillAmount, from 0 for empty to 1 for full.
        image.Type = ImageType.Filled;
        image.FillMethod = UiFillMethod.Horizontal;
        // Only a starting value: a bar whose caller never sets FillAmount stays half full.
        image.FillAmount = 0.5f;
        return image;
    }

    /// <summary>A square badge with a glyph: the icon of a resource, a resident or a building drawn from shapes.</summary>
    public static (Image Face, Label Glyph) Badge(SceneObject parent, string name, Vector2 anchor, Vector2 position, float size, Color color, string glyph,
        Vector2? pivot = null)
    {
        var o = UiBuild.Child(parent, name);
        UiBuild.Place(o, anchor, position, new Vector2(size, size), pivot);
        // The outer square uses the text colour and shows as a thin rim around the coloured face.
        UiBuild.Panel(o, WindowPalette.Text, raycast: false);
        var face = UiBuild.Child(o, "Face");
        UiBuild.Fill(face, 3f);
        var image = UiBuild.Panel(face, color, raycast: false);
        var text = UiBuild.Child(o, "Glyph");
        UiBuild.Fill(text);
        // The glyph's font grows with the badge: a size of 60 gives 30. It is a sibling added
        // after the face, so it draws on top and stays put when the face is recoloured.
        var label = UiBuild.Text(text, glyph, size * 0.5f, WindowPalette.Text, wrap: false);
        label.FontStyle = UiFontStyle.Bold;
        return (image, label);
    }

    /// <summary>A worker figure: a head over shoulders, tinted by its image colour.</summary>
    public static Image Worker(SceneObject parent, string name, Vector2 anchor, Vector2 position, float size, Color color)
    {
        var o = UiBuild.Child(parent, name);
        UiBuild.Place(o, anchor, position, new Vector2(size, size));
        // This tile is what gets returned and recoloured. The figure over it is dark and about
        // three quarters opaque (0xC0 of 0xFF), so the tile's colour shows through. On a tile of
        // size 100 the figure is 80 high and leaves 20 free above.
        var back = UiBuild.Panel(o, color, raycast: false);
        // The figure's shoulders end at the tile's lower edge (the picture cuts them there).
        UiBuild.Icon(o, "Figure", IconIds.ResidentSlot, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(size * 0.8f, size * 0.8f),
            Color.FromBytes(0x1B, 0x1F, 0x2A, 0xC0), new Vector2(0.5f, 0f));
        return back;
    }

    /// <summary>A coloured action button that greys out while inactive.</summary>
    public static (ColoredButton Colored, Button Button, Label Caption) Action(SceneObject parent, string name, string caption, Color color,
        Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 26f, Vector2? pivot = null)
    {
        var (button, label) = UiBuild.Button(parent, name, caption, color, anchor, position, size, fontSize);
        // UiBuild.Button is called without a pivot, so a requested one is applied afterwards; the
        // given position then refers to that point of the button.
        if (pivot is { } p) UiBuild.Rect(button.SceneObject).Pivot = p;
        label.FontStyle = UiFontStyle.Bold;
        var shade = UiBuild.Child(button.SceneObject, "Shade");
        var shadeRect = UiBuild.Rect(shade);
        // Both anchors lie on the bottom edge, so the strip is as wide as the button at any size
        // (width delta 0) and 5 high, growing upwards from its bottom pivot.
        shadeRect.AnchorMin = Vector2.Zero;
        shadeRect.AnchorMax = new Vector2(1f, 0f);
        shadeRect.Pivot = new Vector2(0.5f, 0f);
        shadeRect.SizeDelta = new Vector2(0f, 5f);
        UiBuild.Panel(shade, new Color(0f, 0f, 0f, 0.25f), raycast: false);
        // The caption already exists by now, so the strip is moved to the first place to be drawn
        // beneath it.
        shade.Transform.SiblingIndex = 0;
        var colored = button.SceneObject.AddComponent<ColoredButton>();
        colored.Button = button;
        colored.Background = button.SceneObject.GetComponent<Image>();
        colored.PlayClickSfx = true;
        // Carries both colours for the button's background. The active one repeats the colour the
        // button was built with, so an enabled button looks unchanged.
        var tint = button.SceneObject.AddComponent<ButtonTint>();
        tint.ActiveColor = color;
        tint.InactiveColor = Grey;
        return (colored, button, label);
    }

    /// <summary>A red notification dot in the top right corner of its parent.</summary>
    public static SceneObject Dot(SceneObject parent)
    {
        var dot = UiBuild.Child(parent, "Indicator");
        // With anchor and pivot both in the top right corner, the offset of 6 pushes the dot 6
        // beyond the parent's top and right edges, so it straddles the corner.
        UiBuild.Place(dot, new Vector2(1f, 1f), new Vector2(6f, 6f), new Vector2(24f, 24f), new Vector2(1f, 1f));
        UiBuild.Panel(dot, WindowPalette.Text, raycast: false);
        var face = UiBuild.Child(dot, "Face");
        UiBuild.Fill(face, 3f);
        UiBuild.Panel(face, Red, raycast: false);
        var mark = UiBuild.Child(dot, "Mark");
        UiBuild.Fill(mark);
        UiBuild.Text(mark, "!", 16f, WindowPalette.Text, wrap: false).FontStyle = UiFontStyle.Bold;
        // Starts hidden; the caller keeps the returned object and activates it when there is
        // something to show.
        dot.SetActive(false);
        return dot;
    }

    /// <summary>A vertical scrolling list; returns the transform rows go under.</summary>
    public static Transform List(SceneObject parent, string name, float spacing = 10f)
    {
        // The scroll view itself is dropped; only the content object matters to callers, since
        // rows parented elsewhere would not scroll.
        var (_, content) = UiBuild.VerticalScroll(parent, name, spacing, Padding.All(4f));
        return content.Transform;
    }

    /// <summary>A horizontal row that lays its children out from the left.</summary>
    public static Transform HorizontalRow(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float spacing, Vector2? pivot = null,
        LayoutAlignment alignment = LayoutAlignment.MiddleLeft)
        => UiBuild.Stack<HorizontalLayoutGroup>(parent, name, anchor, position, size, spacing, alignment, pivot).Transform;

    /// <summary>A tab button: a caption switching between the selected and unselected styles, and a gold marker while selected.</summary>
    public static T Tab<T>(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
        where T : Orv.Core.Runtime.UI.BuildingWindow.FrameBtn, new()
    {
        var o = UiBuild.Child(parent, name);
        UiBuild.Place(o, anchor, position, size, pivot);
        var face = UiBuild.Panel(o, WindowPalette.Panel);
        var button = o.AddComponent<Button>();
        // The face on the root is the graphic the button reacts through; the overlay panels below
        // are built with raycast off so that they do not catch the press.
        button.TargetGraphic = face;
        var active = UiBuild.Child(o, "Active");
        UiBuild.Fill(active);
        UiBuild.Panel(active, WindowPalette.Header, raycast: false);
        // Child of the overlay, so it shows and hides with it and needs no reference of its own.
        // Its anchors span the left edge, which makes it 8 wide and as tall as the tab.
        var marker = UiBuild.Child(active, "Marker");
        var markerRect = UiBuild.Rect(marker);
        markerRect.AnchorMin = Vector2.Zero;
        markerRect.AnchorMax = new Vector2(0f, 1f);
        markerRect.Pivot = new Vector2(0f, 0.5f);
        markerRect.SizeDelta = new Vector2(8f, 0f);
        UiBuild.Panel(marker, WindowPalette.Accent, raycast: false);
        // Added after the overlay so that the caption stays readable on top of it while the tab is
        // selected.
        var text = UiBuild.Child(o, "Caption");
        UiBuild.Fill(text, 6f);
        var label = UiBuild.ButtonCaption(UiBuild.Text(text, caption, 26f, WindowPalette.Text, wrap: false));
        var styler = text.AddComponent<TextStyler>();
        styler.TextElement = label;
        // Nothing here chooses a selected state: the overlay is left active, and the component
        // receives the references it needs to switch it and the caption style.
        var tab = o.AddComponent<T>();
        tab.Btn = button;
        tab.ActiveBtn = active;
        tab.StylerOnBtn = styler;
        return tab;
    }

    /// <summary>A page that fades in and out inside its parent.</summary>
    public static T Page<T>(SceneObject parent, string name, Vector2 offsetMin, Vector2 offsetMax) where T : Orv.Core.Runtime.UI.BuildingWindow.FrameWindow, new()
    {
        var o = UiBuild.Child(parent, name);
        Span(o, Vector2.Zero, Vector2.One, offsetMin, offsetMax);
        // One group on the page's root lets a single alpha fade everything inside it, which is why
        // the component gets the group and not the separate images.
        var group = o.AddComponent<CanvasGroup>();
        var page = o.AddComponent<T>();
        page.Frame = group;
        return page;
    }
}
