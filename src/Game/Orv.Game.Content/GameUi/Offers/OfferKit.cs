using System.Numerics;
using Orv.Content.GameUi.Windows;
using Orv.Game.Content.GameUi.Windows;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Core.Runtime.UI.Windows.Reward;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Text;
using Orv.Engine.Ui.Rendering;
using Orv.Offers.Runtime.UI;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Windows;
using static Orv.Game.Content.GameUi.Windows.Kit;
using Orv.Content.GameUi;

namespace Orv.Game.Content.GameUi.Offers;

/// <summary>The look of the shop and offer screens: their frame, price buttons, benefit badges and reward rows.</summary>
public static class OfferKit
{
    public const string RewardCellKey = "OfferRewardCell";
    public static readonly Color Purple = Color.FromBytes(0x7A, 0x4C, 0xD9);
    public static readonly Color PurpleDark = Color.FromBytes(0x46, 0x28, 0x86);
    public static readonly Color Teal = Color.FromBytes(0x1F, 0x9E, 0x9A);
    public static readonly Color TealDark = Color.FromBytes(0x12, 0x5E, 0x5C);
    public static readonly Color Card = Color.FromBytes(0x22, 0x29, 0x3D);
    public static readonly Color CardLight = Color.FromBytes(0x2E, 0x37, 0x52);

    /// <summary>The shop screens are drawn on a 1920 x 1080 grid; the game's screens are 1280 x 720.</summary>
    public const float Scale = 2f / 3f;

    public const string NamedRewardCellKey = "OfferNamedRewardCell";

    /// <summary>A reward cell that can be tapped (its tooltip) and marked claimed; a <paramref name="named"/> one names
    /// its reward under it, for rows with room below.</summary>
    public static Template RewardCell(bool named = false) => named
        ? ResultWindowTemplates.RewardCell<RewardItemWithButton>(NamedRewardCellKey, named: true)
        : ResultWindowTemplates.RewardCell<RewardItemWithButton>(RewardCellKey);

    /// <summary>
    /// The window's frame: a dark veil, a bordered card with a ribbon carrying the title, a close button in the
    /// card's corner; it fades and pops in. Returns the card's inner body.
    /// </summary>
    public static SceneObject Frame<T>(SceneObject root, Vector2 size, string title, string? key, Color ribbon, Color ribbonDark, out T window,
        bool closeButton = true) where T : WindowBase, new()
    {
        var (_, group) = Overlay(root);
        var pop = UiBuild.Child(root, "Card");
        UiBuild.Place(pop, Center, new Vector2(0f, -16f), size * Scale);
        // The card is laid out on a 1920 x 1080 grid and shown on the screens' 1280 x 720 one.
        var card = UiBuild.Child(pop, "Scaled");
        UiBuild.Place(card, Center, Vector2.Zero, size);
        card.Transform.LocalScale = new Vector3(Scale, Scale, 1f);
        var body = Framed(card, "Panel", Center, Vector2.Zero, size, WindowPalette.Frame, GamePalette.Border, 4f);
        // Hint panels opened from inside the card stay within its frame where they fit.
        body.Parent!.AddComponent<Orv.Hints.Runtime.TooltipBounds>();
        var inner = Box(body, "Inner", Center, new Vector2(0f, -20f), size - new Vector2(36f, 80f), WindowPalette.Body);
        window = root.AddComponent<T>();
        window.Canvas = root.GetComponent<Canvas>();
        window.Animator = FadeAnimator(root, group, pop.Transform);
        window.ShowBlurBackground = true;
        window.CloseOnBackButton = true;
        Ribbon(card, title, key, ribbon, ribbonDark, size.X);
        if (closeButton)
        {
            var (close, caption) = UiBuild.Button(card, "CloseButton", "X", WindowPalette.Close, Vector2.One, new Vector2(-16f, -16f), new Vector2(72f, 72f), 42f);
            UiBuild.IconInPlaceOf(caption, IconIds.Close, 18f);
            window.CloseButton = close;
        }
        return inner;
    }

    /// <summary>
    /// The title ribbon over the card's top edge, its tails ending short of the close button in the card's corner
    /// (<see cref="CloseCorner"/> from each edge).
    /// </summary>
    public static Label Ribbon(SceneObject card, string title, string? key, Color face, Color dark, float cardWidth)
    {
        var width = RibbonWidth(cardWidth);
        Box(card, "RibbonTailL", Top, new Vector2(-width / 2f - 30f, 12f), new Vector2(90f, 64f), dark, pivot: Top);
        Box(card, "RibbonTailR", Top, new Vector2(width / 2f + 30f, 12f), new Vector2(90f, 64f), dark, pivot: Top);
        var ribbon = Framed(card, "Ribbon", Top, new Vector2(0f, 44f), new Vector2(width, 88f), face, dark, 4f, pivot: Top);
        // Hint panels opened from inside the card leave its title in view.
        ribbon.AddComponent<Orv.Hints.Runtime.TooltipKeepOut>();
        Box(ribbon, "Shine", Top, Vector2.Zero, new Vector2(width - 8f, 30f), Color.White.WithAlpha(0.18f), pivot: Top);
        var label = Text(ribbon, "Title", title, 50f, Color.White, Center, new Vector2(0f, 2f), new Vector2(width - 20f, 84f), bold: true);
        if (key != null) Localized(label, key);
        return label;
    }

    /// <summary>The room the close button takes in the card's top corners (its 72 px, its 16 px margin and a gap).</summary>
    public const float CloseCorner = 100f;

    /// <summary>How far a ribbon's tail reaches past the ribbon's face on each side.</summary>
    public const float RibbonTailReach = 75f;

    /// <summary>The face width of a card's title ribbon: as wide as 760 px, its tails clear of the close corners.</summary>
    public static float RibbonWidth(float cardWidth) => Math.Min(760f, cardWidth - 2f * (CloseCorner + RibbonTailReach));

    /// <summary>
    /// A chunky button whose face shows either its caption or a price (one cost line with the currency's inline
    /// icon), as its <see cref="ColoredButton"/> is set.
    /// </summary>
    public static ColoredButton PriceButton(SceneObject parent, string name, string caption, Color face, Color lip, Vector2 anchor, Vector2 position,
        Vector2 size, float fontSize = 34f, string? key = null)
    {
        var (button, colored, label) = Kit.ColoredButton(parent, name, caption, face, lip, anchor, position, size, fontSize, key);
        var styler = label.SceneObject.AddComponent<TextStyler>();
        styler.TextElement = label;
        colored.Title = styler;
        colored.InactiveFontStyleName = string.Empty;
        var cost = UiBuild.Child(button.SceneObject, "CostGroup");
        var costRect = UiBuild.Fill(cost);
        costRect.OffsetMin = new Vector2(8f, 6f);
        var line = UiBuild.Child(cost, "Cost");
        UiBuild.Fill(line);
        var text = UiBuild.Text(line, string.Empty, fontSize, Color.White, TextAlignment.Center, wrap: false);
        text.FontStyle = UiFontStyle.Bold;
        var costItem = line.AddComponent<CostUIItem>();
        costItem.TxtCost = text;
        colored.CostGroup = cost;
        colored.ShowCostGroup = false;
        cost.SetActive(false);
        return colored;
    }

    /// <summary>
    /// A tilted round seal with a short text ("+50%"): a saw-toothed rim round a disc that holds the text, which
    /// shrinks to stay inside it whatever its length or language.
    /// </summary>
    public static Label Badge(SceneObject parent, string name, Vector2 anchor, Vector2 position, float size, Color color, string text, float fontSize = 30f)
    {
        var root = UiBuild.Child(parent, name);
        UiBuild.Place(root, anchor, position, new Vector2(size, size));
        UiBuild.Icon(root, "Rim", IconIds.Burst, Center, Vector2.Zero, new Vector2(size * BadgeRim, size * BadgeRim), GamePalette.GoldDark);
        UiBuild.Icon(root, "Face", IconIds.Burst, Center, Vector2.Zero, new Vector2(size, size), color);
        Rotated(root, -12f);
        var label = Text(root, "Text", text, fontSize, Color.White, Center, Vector2.Zero, BadgeTextBox(size), bold: true);
        label.WordWrap = false;
        label.AutoSize = true;
        label.FontSizeMax = fontSize;
        label.FontSizeMin = Math.Min(fontSize, 10f);
        return label;
    }

    /// <summary>The rim's size over the badge's face.</summary>
    public const float BadgeRim = 1.12f;

    /// <summary>
    /// The radius of the face's plain disc over the badge's size (the burst icon's teeth start at 42 of its 100 units).
    /// </summary>
    public const float BadgeDisc = 0.42f;

    /// <summary>The text's box: a wide rectangle whose corners stay inside the face's disc.</summary>
    public static Vector2 BadgeTextBox(float size) => new(size * 0.66f, size * 0.5f);

    /// <summary>A row of reward cells filled by an <see cref="OfferRewardContainer"/>.</summary>
    public static OfferRewardContainer RewardRow(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float spacing = 18f,
        bool named = false)
    {
        var row = Row(parent, name, anchor, position, size, spacing);
        var container = row.AddComponent<OfferRewardContainer>();
        container.ItemTemplate = RewardCell(named);
        container.RewardContainer = row.Transform;
        return container;
    }

    /// <summary>A soft round glow: rings of a light colour, brighter towards the middle.</summary>
    public static SceneObject Glow(SceneObject parent, string name, Vector2 anchor, Vector2 position, float size, Color color, Vector2? pivot = null)
    {
        var root = UiBuild.Child(parent, name);
        UiBuild.Place(root, anchor, position, new Vector2(size, size), pivot);
        foreach (var (part, scale, alpha) in new[] { ("Outer", 1f, 0.35f), ("Middle", 0.72f, 0.45f), ("Inner", 0.44f, 0.6f) })
        {
            var disc = Box(root, part, Center, Vector2.Zero, new Vector2(size * scale, size * scale), color.WithAlpha(color.A * alpha));
            disc.GetComponent<Image>()!.Sprite = Orv.Content.GameUi.Hud.HudArt.Icon("circle");
        }
        return root;
    }

    /// <summary>
    /// Joins a row of reward tiles into one block over a glow: the row hugs its tiles and a dark backing
    /// fills the gaps between them (and a thin rim round them), so the glow shows only round the group.
    /// </summary>
    public static void TileGroup(SceneObject row, float rim = 6f)
    {
        var fitter = row.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        row.GetComponent<HorizontalLayoutGroup>()!.Padding = Padding.All(rim);
        UiBuild.Panel(row, GroupBacking, raycast: false);
    }

    /// <summary>The backing's colour: a dark tray under the tiles.</summary>
    public static readonly Color GroupBacking = Color.FromBytes(0x1B, 0x21, 0x33);

    /// <summary>A caption above a part of a window.</summary>
    public static Label Caption(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, float width, string? key = null, float size = 30f)
    {
        var label = Text(parent, name, text, size, WindowPalette.Muted, anchor, position, new Vector2(width, 40f), bold: true);
        if (key != null) Localized(label, key);
        return label;
    }

    /// <summary>A dark plate for one block of a window.</summary>
    public static SceneObject Plate(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? fill = null) =>
        Framed(parent, name, anchor, position, size, fill ?? Card, GamePalette.Border, 3f);

    /// <summary>The lock over the buy side while buying is not possible.</summary>
    public static Image LockImage(SceneObject parent)
    {
        var o = UiBuild.Child(parent, "Lock");
        UiBuild.Fill(o);
        var image = UiBuild.Panel(o, new Color(0f, 0f, 0f, 0.55f));
        Lock(o, Center, Vector2.Zero, 120f);
        o.SetActive(false);
        return image;
    }
}
