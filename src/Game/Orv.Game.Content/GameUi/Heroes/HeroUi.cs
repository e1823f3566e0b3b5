using System.Numerics;
using Orv.Content.GameUi.Windows;
using Orv.Game.Content.GameUi.Windows;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Rendering;
using Orv.Engine.Ui.Text;
using Orv.HeroUpgrading.Runtime.Ui;
using Orv.Ui.Runtime;
using Orv.Content.GameUi.Heroes;
using Orv.Game.Content.GameUi.Heroes;
using Orv.Content.GameUi;

namespace Orv.Game.Content.GameUi.Heroes;

/// <summary>The look of the hero screens: colours and small builders shared by their templates.</summary>
public static class HeroUi
{
    public static readonly Color Navy = Color.FromBytes(0x16, 0x1C, 0x2E);
    public static readonly Color NavyLight = Color.FromBytes(0x24, 0x2D, 0x47);
    public static readonly Color Border = Color.FromBytes(0x5A, 0x6B, 0x9A);
    public static readonly Color Gold = GamePalette.Gold;
    public static readonly Color Orange = GamePalette.Orange;
    public static readonly Color Green = Color.FromBytes(0x4C, 0xB9, 0x50);
    public static readonly Color Red = Color.FromBytes(0xE0, 0x3A, 0x3A);
    public static readonly Color TextColor = WindowPalette.Text;
    public static readonly Color Muted = WindowPalette.Muted;
    public static readonly Color Shade = new(0f, 0f, 0f, 0.45f);

    /// <summary>A panel with a light border: an outer panel in the border colour and the fill inset by <paramref name="border"/>.</summary>
    public static (SceneObject Outer, Image Fill) Framed(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Color fill, Color? borderColor = null, float border = 3f, Vector2? pivot = null)
    {
        var outer = UiBuild.Child(parent, name);
        UiBuild.Place(outer, anchor, position, size, pivot);
        return (outer, UiBuild.Bordered(outer, fill, borderColor ?? Border, border).Fill);
    }

    public static Label Text(SceneObject parent, string name, string text, float size, Color color, Vector2 anchor, Vector2 position, Vector2 rectSize,
        TextAlignment alignment = TextAlignment.Center, bool bold = false, Vector2? pivot = null)
        => UiBuild.TextAt(parent, name, text, size, color, anchor, position, rectSize, alignment, bold, pivot, wrap: false);

    /// <summary>A coloured game button with a darker lower edge and a bold caption, wrapped in a <see cref="ColoredButton"/>.</summary>
    public static ColoredButton Button(SceneObject parent, string name, string caption, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 28f, Vector2? pivot = null)
    {
        var o = UiBuild.Child(parent, name);
        UiBuild.Place(o, anchor, position, size, pivot);
        UiBuild.Panel(o, new Color(color.R * 0.6f, color.G * 0.6f, color.B * 0.6f, 1f));
        var face = UiBuild.Child(o, "Face");
        var faceRect = UiBuild.Fill(face);
        faceRect.OffsetMin = new Vector2(0f, 5f);
        var image = UiBuild.Panel(face, color, raycast: false);
        UiBuild.Shine(face, 0.16f);
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        var captionObject = UiBuild.Child(face, "Caption");
        UiBuild.Fill(captionObject, 4f);
        var label = UiBuild.ButtonCaption(UiBuild.Text(captionObject, caption, fontSize, WindowPalette.CaptionOn(color), wrap: false));
        label.FontStyle = UiFontStyle.Bold;
        var styler = captionObject.AddComponent<TextStyler>();
        styler.TextElement = label;
        var colored = o.AddComponent<ColoredButton>();
        colored.Button = button;
        colored.Background = image;
        colored.Title = styler;
        colored.InactiveFontStyleName = string.Empty;
        return colored;
    }

    /// <summary>A badge: a dark-framed coloured square with a bold letter.</summary>
    public static (Image Fill, Label Letter) Badge(SceneObject parent, string name, Vector2 anchor, Vector2 position, float size, Color color, string letter,
        float fontSize = 26f)
    {
        var (outer, fill) = Framed(parent, name, anchor, position, new Vector2(size, size), color, Color.FromBytes(0x10, 0x12, 0x1A), 3f, new Vector2(0.5f, 0.5f));
        var label = Text(outer, "Letter", letter, fontSize, TextColor, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size), bold: true);
        return (fill, label);
    }

    /// <summary>A star icon; a colour other than gold tints it.</summary>
    public static SceneObject StarShape(SceneObject parent, string name, Vector2 anchor, Vector2 position, float size, Color color, Vector2? pivot = null) =>
        UiBuild.Icon(parent, name, IconIds.Star, anchor, position, new Vector2(size, size), color == Gold ? Color.White : color, pivot).SceneObject;

    /// <summary>The green arrow of a "before, after" row, centred in the box of <paramref name="box"/> whose right edge is at
    /// <paramref name="position"/> from the row's right edge.</summary>
    public static SceneObject ChangeArrow(SceneObject row, Vector2 position, Vector2 box) =>
        UiBuild.Icon(row, "Arrow", IconIds.ChangeArrow, new Vector2(1f, 0.5f), position - new Vector2(4f, 0f), box - new Vector2(8f, 8f), Green,
            new Vector2(1f, 0.5f)).SceneObject;

    /// <summary>The red upgrade dot with its "!".</summary>
    public static SceneObject Dot(SceneObject parent, string name, Vector2 anchor, Vector2 position, float size = 30f, Vector2? pivot = null)
    {
        var (outer, _) = Framed(parent, name, anchor, position, new Vector2(size, size), Red, Color.White, 2f, pivot);
        Text(outer, "Mark", "!", size * 0.75f, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size), bold: true);
        outer.SetActive(false);
        return outer;
    }

    /// <summary>
    /// The upgrade dot sitting on a tab's or a button's top-right corner, standing out of it by a third of its size; a
    /// caption inside keeps <see cref="CornerDotRoom"/> clear at each side.
    /// </summary>
    public static SceneObject CornerDot(SceneObject parent, string name, float size) =>
        Dot(parent, name, Vector2.One, new Vector2(-size * CornerDotInset, -size * CornerDotInset), size, new Vector2(0.5f, 0.5f));

    /// <summary>How far the corner dot's centre stands in from the corner, in parts of its size.</summary>
    private const float CornerDotInset = 0.2f;

    /// <summary>The room a caption keeps at each side of its holder for a corner dot of <paramref name="size"/>: the dot's inner part and a gap.</summary>
    public static float CornerDotRoom(float size) => size * (0.5f + CornerDotInset) + 10f;

    /// <summary>A row of five stars with the pieces of the star in progress filling it from the bottom.</summary>
    public static StarsView Stars(SceneObject parent, string name, Vector2 anchor, Vector2 position, float gem, float spacing)
    {
        var row = UiBuild.Child(parent, name);
        UiBuild.Place(row, anchor, position, new Vector2(5 * gem + 4 * spacing + gem * 0.5f, gem * 1.5f));
        var view = row.AddComponent<StarsView>();
        var stars = new List<StarView>();
        for (var i = 0; i < 5; i++)
        {
            var cell = UiBuild.Child(row, "Star" + i);
            UiBuild.Place(cell, new Vector2(0f, 0.5f), new Vector2(gem * 0.75f + i * (gem + spacing), 0f), new Vector2(gem, gem), new Vector2(0.5f, 0.5f));
            var gemObject = UiBuild.Child(cell, "Gem");
            UiBuild.Fill(gemObject, -gem * 0.2f);
            var image = UiBuild.SetIcon(gemObject, IconIds.StarEmpty);
            var fillObject = UiBuild.Child(gemObject, "Pieces");
            UiBuild.Fill(fillObject);
            var fill = UiBuild.SetIcon(fillObject, IconIds.Star, Color.White.WithAlpha(0.85f));
            fill.Type = ImageType.Filled;
            fill.FillMethod = UiFillMethod.Vertical;
            var star = cell.AddComponent<StarView>();
            star.StarImage = image;
            star.PiecesFill = fill;
            var icons = IconsMap.Of(row.World);
            for (var s = 0; s < star.StarStateSprites.Length; s++)
                star.StarStateSprites[s] = icons[s == StarState.Full ? IconIds.Star : IconIds.StarEmpty];
            star.FullColor = Color.White;
            star.EmptyColor = Color.White;
            stars.Add(star);
        }
        view.StarViews = stars.ToArray();
        return view;
    }

    /// <summary>One price item: its picture (or a coloured badge with its icon) and "held/needed".</summary>
    public static Template CostView(float width = 150f) => new("UpgradeCostView", root =>
    {
        UiBuild.Place(root, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(width, 40f));
        var element = root.AddComponent<LayoutElement>();
        element.PreferredWidth = width;
        element.PreferredHeight = 40f;
        var (icon, letter) = Badge(root, "Icon", new Vector2(0f, 0.5f), new Vector2(17f, 0f), 34f, Gold, string.Empty, 22f);
        var value = Text(root, "Value", string.Empty, 26f, TextColor, new Vector2(0f, 0.5f), new Vector2(42f, 0f), new Vector2(width - 42f, 40f),
            TextAlignment.Left, bold: true, pivot: new Vector2(0f, 0.5f));
        var view = root.AddComponent<UpgradeCostView>();
        view.Icon = icon;
        view.IconText = letter;
        view.IconGlyph = UiBuild.IconViewInPlaceOf(letter, IconIds.Cash, 3f);
        view.ValueText = value;
        view.Badge = icon.Transform.Parent?.SceneObject;
        // The resources show the pictures of the HUD's counters; shards keep the badge with the shard crystal that the
        // hero cards and the inventory show, so a shard has one look everywhere.
        var picture = UiBuild.Child(root, "ItemPicture");
        UiBuild.Place(picture, new Vector2(0f, 0.5f), new Vector2(17f, 0f), new Vector2(38f, 38f), new Vector2(0.5f, 0.5f));
        view.ItemImage = picture.AddComponent<Image>();
        view.ItemImage.RaycastTarget = false;
        picture.SetActive(false);
        foreach (var (assetId, name) in Orv.Game.Content.GameUi.Hud.TurfMapHudTemplates.ResourceIcons) view.ItemIcons[assetId] = Orv.Content.GameUi.Hud.HudArt.Icon(name);
    });

    /// <summary>A floating stat popup: "+12 Attack".</summary>
    public static Template StatPopup() => new("StatPopupItem", root =>
    {
        var rt = UiBuild.Place(root, Vector2.Zero, Vector2.Zero, new Vector2(220f, 48f), Vector2.Zero);
        rt.Pivot = Vector2.Zero;
        var group = root.AddComponent<CanvasGroup>();
        UiBuild.Panel(root, new Color(0.05f, 0.07f, 0.12f, 0.8f), raycast: false);
        var value = Text(root, "Value", "+0", 28f, Color.FromBytes(0x79, 0xE4, 0x09), new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(80f, 44f),
            TextAlignment.Left, bold: true, pivot: new Vector2(0f, 0.5f));
        var name = Text(root, "Name", string.Empty, 24f, TextColor, new Vector2(0f, 0.5f), new Vector2(90f, 0f), new Vector2(124f, 44f),
            TextAlignment.Left, pivot: new Vector2(0f, 0.5f));
        var item = root.AddComponent<StatPopupItem>();
        item.CanvasGroup = group;
        item.StatNameLabel = name;
        item.StatValueLabel = value;
    });

    /// <summary>The power change popup over a power value.</summary>
    public static PowerPopupItem PowerPopup(SceneObject parent, Vector2 anchor, Vector2 position)
    {
        var root = UiBuild.Child(parent, "PowerPopup");
        UiBuild.Place(root, anchor, position, new Vector2(180f, 50f));
        var view = UiBuild.Child(root, "View");
        UiBuild.Fill(view);
        var group = view.AddComponent<CanvasGroup>();
        UiBuild.Panel(view, Color.FromBytes(0x1F, 0x6E, 0x2A), raycast: false);
        var label = Text(view, "Value", "+0", 32f, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180f, 50f), bold: true);
        var popup = root.AddComponent<PowerPopupItem>();
        popup.View = view;
        popup.ValueLabel = label;
        popup.Group = group;
        view.SetActive(false);
        return popup;
    }
}
