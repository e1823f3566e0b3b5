using System.Numerics;
using Orv.Content.Windows;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Text;
using Orv.Engine.Ui.Rendering;

namespace Orv.Content.GameUi.Hud;

/// <summary>The HUD's look: colours, the icon sprites packaged under "ui/hud/" and small builders.</summary>
public static class HudArt
{
    public const string Folder = "ui/hud/";
    public static readonly Color Navy = Color.FromBytes(0x17, 0x1D, 0x33, 0xF2);
    public static readonly Color NavyLight = Color.FromBytes(0x26, 0x30, 0x52);
    public static readonly Color Border = Color.FromBytes(0xC9, 0xD6, 0xF2, 0xD0);
    public static readonly Color Gold = Color.FromBytes(0xFF, 0xC2, 0x3A);
    public static readonly Color Orange = Color.FromBytes(0xF5, 0x8A, 0x1F);
    public static readonly Color Green = Color.FromBytes(0x4C, 0xC2, 0x3A);
    public static readonly Color GreenDark = Color.FromBytes(0x2B, 0x7D, 0x22);
    public static readonly Color Red = Color.FromBytes(0xE8, 0x3B, 0x3B);
    public static readonly Color Purple = Color.FromBytes(0x7A, 0x4C, 0xD9);
    public static readonly Color Blue = Color.FromBytes(0x2F, 0x7F, 0xE0);
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.35f);

    public static Sprite Icon(string name) => new(Folder + name + ".png", 128, 128, name: name);

    /// <summary>The top bar's currencies in its order, each by its item label with the HUD icon it is drawn with.
    /// Prices and rewards in text draw the same icons (see <c>InlineIcons</c>), so a currency has one look.</summary>
    public static readonly IReadOnlyList<(string Label, string Icon)> Currencies =
        [("cash", "coin"), ("bricks", "bricks"), ("steel", "steel"), ("gems", "gem")];

    public static Sprite Rounded() => new(Folder + "rounded.png", 64, 64, border: new Vector4(22f), name: "rounded");

    public static Sprite Pill() => new(Folder + "pill.png", 64, 64, border: new Vector4(30f), name: "pill");

    /// <summary>A rounded panel with a light border and a soft shadow under it.</summary>
    public static Image Panel(SceneObject o, Color fill, Color? border = null, float borderWidth = 3f, bool shadow = true, bool pill = false)
    {
        if (shadow)
        {
            var s = UiBuild.Child(o, "Shadow");
            var sr = UiBuild.Fill(s);
            sr.OffsetMin = new Vector2(0f, -4f);
            sr.OffsetMax = new Vector2(0f, -4f);
            Sliced(s, Shadow, pill, raycast: false);
        }
        var edge = UiBuild.Child(o, "Edge");
        UiBuild.Fill(edge);
        Sliced(edge, border ?? Border, pill, raycast: false);
        var body = UiBuild.Child(o, "Body");
        UiBuild.Fill(body, borderWidth);
        return Sliced(body, fill, pill, raycast: false);
    }

    public static Image Sliced(SceneObject o, Color color, bool pill = false, bool raycast = true)
    {
        var image = UiBuild.Panel(o, color, raycast);
        image.Sprite = pill ? Pill() : Rounded();
        image.Type = ImageType.Sliced;
        return image;
    }

    /// <summary>An icon image of <paramref name="size"/> centred at <paramref name="position"/> from <paramref name="anchor"/>.</summary>
    public static SceneObject IconAt(SceneObject parent, string name, string icon, Vector2 anchor, Vector2 position, float size)
    {
        var o = UiBuild.Child(parent, name);
        UiBuild.Place(o, anchor, position, new Vector2(size, size), new Vector2(0.5f, 0.5f));
        var image = UiBuild.Panel(o, Color.White, raycast: false);
        image.Sprite = Icon(icon);
        image.PreserveAspect = true;
        return o;
    }

    /// <summary>A bold label with a dark outline-like shadow copy under it.</summary>
    public static Label Text(SceneObject parent, string name, string text, float size, Color color, TextAlignment alignment = TextAlignment.Center)
    {
        var o = UiBuild.Child(parent, name);
        UiBuild.Fill(o);
        var label = UiBuild.Text(o, text, size, color, alignment, wrap: false);
        return label;
    }

    /// <summary>A round button with an icon and an optional caption plate under it.</summary>
    public static (Button Button, SceneObject Root) RoundButton(SceneObject parent, string name, string icon, Color color, string caption, float size = 92f)
    {
        var o = UiBuild.Child(parent, name);
        UiBuild.Rect(o).SizeDelta = new Vector2(size, size);
        var shadow = UiBuild.Child(o, "Shadow");
        var sr = UiBuild.Fill(shadow);
        sr.OffsetMin = new Vector2(0f, -5f);
        sr.OffsetMax = new Vector2(0f, -5f);
        UiBuild.Panel(shadow, Shadow, raycast: false).Sprite = Icon("circle");
        var ring = UiBuild.Child(o, "Ring");
        UiBuild.Fill(ring);
        var ringImage = UiBuild.Panel(ring, Border);
        ringImage.Sprite = Icon("circle");
        var body = UiBuild.Child(o, "Body");
        UiBuild.Fill(body, 4f);
        UiBuild.Panel(body, color, raycast: false).Sprite = Icon("circle");
        var button = o.AddComponent<Button>();
        button.TargetGraphic = ringImage;
        IconAt(o, "Icon", icon, new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), size * 0.62f);
        if (!string.IsNullOrEmpty(caption))
        {
            var plate = UiBuild.Child(o, "Caption");
            UiBuild.Place(plate, new Vector2(0.5f, 0f), new Vector2(0f, -6f), new Vector2(size + 8f, 28f), new Vector2(0.5f, 0f));
            Sliced(plate, Navy, pill: true, raycast: false);
            var text = UiBuild.Child(plate, "Text");
            UiBuild.Fill(text);
            // A caption given as a localization key is translated (and drawn bold by its label).
            var label = UiBuild.Text(text, UiBuild.IsTextKey(caption) ? caption : "<b>" + caption + "</b>", 18f, WindowPalette.Text, wrap: false);
            label.FontStyle = UiFontStyle.Bold;
        }
        return (button, o);
    }

    /// <summary>A small red dot with an optional count.</summary>
    public static SceneObject RedDot(SceneObject parent, Vector2 anchor, Vector2 position, float size = 26f)
    {
        var dot = UiBuild.Child(parent, "RedDot");
        UiBuild.Place(dot, anchor, position, new Vector2(size, size), new Vector2(0.5f, 0.5f));
        UiBuild.Panel(dot, Color.White, raycast: false).Sprite = Icon("circle");
        var inner = UiBuild.Child(dot, "Inner");
        UiBuild.Fill(inner, 3f);
        UiBuild.Panel(inner, Red, raycast: false).Sprite = Icon("circle");
        return dot;
    }
}
