using System.Numerics;
using Orv.Core.Runtime.UI.Windows;
using Orv.Core.Runtime.UI.Windows.Reward;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Rendering;
using Orv.Engine.Ui.Text;
using Orv.Localization.Runtime;
using Orv.Ui.Runtime;
using Orv.Content.GameUi.Windows;
using Orv.Game.Content.GameUi.Windows;
using Orv.Content.GameUi;

namespace Orv.Game.Content.GameUi.Windows;

/// <summary>Colours of the game windows beyond the frame colours of <see cref="WindowPalette"/>; every kit draws from these two.</summary>
public static class GamePalette
{
    public static readonly Color Gold = WindowPalette.Accent;
    public static readonly Color GoldDark = Color.FromBytes(0xB9, 0x7A, 0x12);
    public static readonly Color Orange = Color.FromBytes(0xE8, 0x7A, 0x22);
    public static readonly Color Green = WindowPalette.Green;
    public static readonly Color GreenDark = Color.FromBytes(0x2E, 0x7D, 0x32);
    public static readonly Color Red = WindowPalette.Close;
    public static readonly Color RedDark = Color.FromBytes(0x8E, 0x24, 0x24);
    public static readonly Color Blue = Color.FromBytes(0x2F, 0x6F, 0xC4);
    public static readonly Color BlueDark = Color.FromBytes(0x1C, 0x45, 0x80);
    public static readonly Color Navy = Color.FromBytes(0x16, 0x1A, 0x26);
    public static readonly Color Steel = Color.FromBytes(0x8A, 0x93, 0xA6);
    public static readonly Color Gem = Color.FromBytes(0x3C, 0xD0, 0x8A);
    public static readonly Color Skin = Color.FromBytes(0xE0, 0xA8, 0x7C);
    public static readonly Color Border = Color.FromBytes(0x5A, 0x64, 0x80);
}

/// <summary>Builders shared by the game window templates: framed panels, punchy buttons, texts and icons drawn from shapes.</summary>
public static class Kit
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    public static SceneObject Box(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, bool raycast = false, Vector2? pivot = null)
    {
        var o = UiBuild.Child(parent, name);
        UiBuild.Place(o, anchor, position, size, pivot);
        UiBuild.Panel(o, color, raycast);
        return o;
    }

    /// <summary>A panel with a light border: an outer border box and the inner fill.</summary>
    public static SceneObject Framed(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color fill, Color? border = null, float width = 3f, Vector2? pivot = null)
    {
        var outer = UiBuild.Child(parent, name);
        UiBuild.Place(outer, anchor, position, size, pivot);
        return UiBuild.Bordered(outer, fill, border ?? GamePalette.Border, width).Inner;
    }

    public static Label Text(SceneObject parent, string name, string text, float size, Color color, Vector2 anchor, Vector2 position, Vector2 box,
        TextAlignment alignment = TextAlignment.Center, bool bold = false, Vector2? pivot = null)
        => UiBuild.TextAt(parent, name, text, size, color, anchor, position, box, alignment, bold, pivot);

    public static LocalizationLabel Localized(Label label, string key) => LocalizationLabel.Of(label).Configure(key);

    /// <summary>A chunky button: darker lip under a bright face, bold caption (a localization key when <paramref name="key"/> is set).</summary>
    public static (Button Button, Label Caption) Button(SceneObject parent, string name, string caption, Color face, Color lip,
        Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 30f, string? key = null)
    {
        var (button, label) = UiBuild.Button(parent, name, caption, lip, anchor, position, size, fontSize);
        var faceObject = UiBuild.Child(button.SceneObject, "Face");
        var rt = UiBuild.Rect(faceObject);
        rt.Stretch();
        rt.OffsetMin = new Vector2(0f, 6f);
        rt.OffsetMax = Vector2.Zero;
        UiBuild.Panel(faceObject, face, raycast: false);
        UiBuild.Shine(faceObject, 0.14f);
        // The caption draws above the face.
        label.SceneObject.Transform.SiblingIndex = int.MaxValue;
        label.FontStyle = UiFontStyle.Bold;
        label.Color = WindowPalette.CaptionOn(face);
        if (key != null) Localized(label, key);
        return (button, label);
    }

    /// <summary>A button wrapped in a colour style, its face image tinted by the window as active or inactive.</summary>
    public static (Button Button, ColoredButton Colored, Label Caption) ColoredButton(SceneObject parent, string name, string caption, Color face, Color lip,
        Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 30f, string? key = null)
    {
        var (button, label) = Button(parent, name, caption, face, lip, anchor, position, size, fontSize, key);
        var colored = button.SceneObject.AddComponent<Orv.Ui.Runtime.ColoredButton>();
        colored.Button = button;
        colored.Background = FindFace(button.SceneObject);
        colored.Lip = button.SceneObject.GetComponent<Image>();
        return (button, colored, label);
    }

    private static Image? FindFace(SceneObject o)
    {
        for (var i = 0; i < o.ChildCount; i++)
        {
            if (o.GetChild(i).Name == "Face") return o.GetChild(i).GetComponent<Image>();
        }
        return null;
    }

    public static SceneObject Rotated(SceneObject o, float degrees)
    {
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        return o;
    }

    /// <summary>A coin: the cash icon.</summary>
    public static SceneObject Coin(SceneObject parent, Vector2 anchor, Vector2 position, float size) =>
        UiBuild.Icon(parent, "Coin", IconIds.Cash, anchor, position, new Vector2(size, size)).SceneObject;

    /// <summary>A cut gem: the gems icon, or a hero shard's crystal when tinted another colour.</summary>
    public static SceneObject Gem(SceneObject parent, Vector2 anchor, Vector2 position, float size, Color? color = null) =>
        UiBuild.Icon(parent, "Gem", color == null ? IconIds.Gems : IconIds.Shard, anchor, position, new Vector2(size, size)).SceneObject;

    /// <summary>A five-pointed star; <paramref name="color"/> other than gold tints it.</summary>
    public static SceneObject Star(SceneObject parent, Vector2 anchor, Vector2 position, float size, Color color) =>
        UiBuild.Icon(parent, "Star", IconIds.Star, anchor, position, new Vector2(size, size), color == GamePalette.Gold ? Color.White : color).SceneObject;

    /// <summary>A padlock.</summary>
    public static SceneObject Lock(SceneObject parent, Vector2 anchor, Vector2 position, float size) =>
        UiBuild.Icon(parent, "Lock", IconIds.Lock, anchor, position, new Vector2(size, size)).SceneObject;

    /// <summary>The kind of gun a gun's label names ("pistol", "revolver", "shotgun", "smg", "rifle"); a pistol for any other.</summary>
    public static GunKind GunKindOf(string? label) => label?.Trim().ToLowerInvariant() switch
    {
        "revolver" => GunKind.Revolver,
        "shotgun" => GunKind.Shotgun,
        "smg" => GunKind.Smg,
        "rifle" => GunKind.Rifle,
        _ => GunKind.Pistol,
    };

    /// <summary>The icon of a kind of gun in the icon kit.</summary>
    public static string GunIcon(GunKind kind) => kind switch
    {
        GunKind.Revolver => IconIds.GunRevolver,
        GunKind.Shotgun => IconIds.GunShotgun,
        GunKind.Smg => IconIds.GunSmg,
        GunKind.Rifle => IconIds.GunRifle,
        _ => IconIds.GunPistol,
    };

    /// <summary>
    /// A gun's silhouette in a box of <paramref name="size"/> by 0.7 of it: the icon kit's drawing of a pistol, a
    /// revolver, a pump shotgun, a sub-machine gun or a scoped rifle, each one joined shape. The picture is the
    /// holder's image "Slide", tinted by <paramref name="color"/> (its own colours when none is given).
    /// </summary>
    public static SceneObject GunShape(SceneObject parent, Vector2 anchor, Vector2 position, float size, Color? color = null, GunKind kind = GunKind.Pistol)
    {
        var root = UiBuild.Child(parent, "GunSilhouette");
        UiBuild.Place(root, anchor, position, new Vector2(size, size * 0.7f));
        // The drawing fills the middle band of a square icon, so the square overhangs the box above and below.
        UiBuild.Icon(root, "Slide", GunIcon(kind), Center, Vector2.Zero, new Vector2(size, size), color ?? Color.White);
        return root;
    }

    /// <summary>
    /// The silhouette of the gun that <paramref name="label"/> names now, one of each kind under one holder, the
    /// right one shown (<see cref="GunPicture"/>). The holder is what a window switches on and off.
    /// </summary>
    public static GunPicture GunPicture(SceneObject parent, Vector2 anchor, Vector2 position, float size, Func<string?> label)
    {
        var holder = UiBuild.Child(parent, "GunPicture");
        UiBuild.Place(holder, anchor, position, new Vector2(size, size * 0.7f));
        var picture = holder.AddComponent<GunPicture>();
        foreach (var kind in Enum.GetValues<GunKind>())
        {
            var shape = GunShape(holder, Center, Vector2.Zero, size, kind: kind);
            shape.Name = "Gun" + kind;
            picture.Add(kind, shape);
        }
        picture.Label = label;
        picture.Refresh();
        return picture;
    }

    /// <summary>A fighter's bust: head over broad shoulders.</summary>
    public static SceneObject HeroBust(SceneObject parent, Vector2 anchor, Vector2 position, float size)
    {
        var root = UiBuild.Child(parent, "HeroSilhouette");
        UiBuild.Place(root, anchor, position, new Vector2(size, size));
        var u = size / 10f;
        Box(root, "Shoulders", Center, new Vector2(0f, -2.6f * u), new Vector2(8.4f * u, 4f * u), GamePalette.Blue);
        Box(root, "Neck", Center, new Vector2(0f, -0.3f * u), new Vector2(1.8f * u, 1.4f * u), GamePalette.Skin);
        Rotated(Box(root, "Head", Center, new Vector2(0f, 1.9f * u), new Vector2(3.6f * u, 3.6f * u), GamePalette.Skin), 45f);
        Box(root, "Cap", Center, new Vector2(0f, 3.4f * u), new Vector2(4.4f * u, 1.2f * u), GamePalette.Red);
        return root;
    }

    /// <summary>A dumbbell: two plates on a bar.</summary>
    public static SceneObject Dumbbell(SceneObject parent, Vector2 anchor, Vector2 position, float size)
    {
        var root = UiBuild.Child(parent, "Dumbbell");
        UiBuild.Place(root, anchor, position, new Vector2(size, size * 0.5f));
        var u = size / 20f;
        Box(root, "Bar", Center, Vector2.Zero, new Vector2(16f * u, 1.6f * u), GamePalette.Steel);
        Box(root, "PlateL", Center, new Vector2(-6f * u, 0f), new Vector2(2.6f * u, 8f * u), GamePalette.Navy);
        Box(root, "PlateR", Center, new Vector2(6f * u, 0f), new Vector2(2.6f * u, 8f * u), GamePalette.Navy);
        Box(root, "PlateL2", Center, new Vector2(-8.2f * u, 0f), new Vector2(1.8f * u, 5.6f * u), GamePalette.Red);
        Box(root, "PlateR2", Center, new Vector2(8.2f * u, 0f), new Vector2(1.8f * u, 5.6f * u), GamePalette.Red);
        return root;
    }

    /// <summary>A tick mark of two bars.</summary>
    public static SceneObject Check(SceneObject parent, Vector2 anchor, Vector2 position, float size, Color color)
    {
        var root = UiBuild.Child(parent, "Check");
        UiBuild.Place(root, anchor, position, new Vector2(size, size));
        var u = size / 10f;
        Rotated(Box(root, "Short", Center, new Vector2(-2f * u, -0.8f * u), new Vector2(1.8f * u, 4.5f * u), color), 45f);
        Rotated(Box(root, "Long", Center, new Vector2(1.4f * u, 0.6f * u), new Vector2(1.8f * u, 8f * u), color), -38f);
        return root;
    }

    /// <summary>A flash of light for the windows' effects: a soft glow square that pops and fades.</summary>
    public static UiBurst Burst(SceneObject parent, string name, Vector2 anchor, Vector2 position, float size, Color color)
    {
        var o = UiBuild.Child(parent, name);
        UiBuild.Place(o, anchor, position, new Vector2(size, size));
        var image = UiBuild.Panel(o, color, raycast: false);
        Rotated(o, 45f);
        var burst = o.AddComponent<UiBurst>();
        burst.Image = image;
        image.Color = color.WithAlpha(0f);
        return burst;
    }

    /// <summary>A horizontal row that centres its children.</summary>
    public static SceneObject Row(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float spacing)
        => UiBuild.Stack<HorizontalLayoutGroup>(parent, name, anchor, position, size, spacing, LayoutAlignment.MiddleCenter).SceneObject;

    public static SceneObject Column(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float spacing)
        => UiBuild.Stack<VerticalLayoutGroup>(parent, name, anchor, position, size, spacing, LayoutAlignment.UpperCenter).SceneObject;

    /// <summary>
    /// A full-screen root on its own canvas for windows without the common frame. Its veil takes the clicks that miss
    /// the window; the dimming behind is the window manager's shared backdrop, the same under every modal window. Only
    /// a window that stages a scene of its own over the whole screen asks for an <paramref name="opaqueStage"/>.
    /// </summary>
    public static (SceneObject Root, CanvasGroup Group) Overlay(SceneObject root, bool opaqueStage = false)
    {
        var (_, group) = WindowChrome.Root(root);
        var shade = UiBuild.Child(root, "Veil");
        UiBuild.Fill(shade);
        UiBuild.Panel(shade, opaqueStage ? WindowPalette.Dim.WithAlpha(1f) : Color.Clear, raycast: true);
        return (root, group);
    }

    public static Orv.Ui.Runtime.Windows.WindowAnimator FadeAnimator(SceneObject root, CanvasGroup group, Transform? pop = null)
    {
        var animator = root.AddComponent<Orv.Ui.Runtime.Windows.WindowAnimator>();
        animator.AddClip(new Orv.Ui.Runtime.Windows.WindowAnimationClip("Window_Show", 0.25f, t =>
        {
            group.Alpha = t;
            if (pop != null)
            {
                var s = 0.85f + 0.15f * Orv.Engine.Tweens.Eases.Evaluate(Orv.Engine.Tweens.Ease.OutBack, t);
                pop.LocalScale = new Vector3(s, s, 1f);
            }
        }));
        animator.AddClip(new Orv.Ui.Runtime.Windows.WindowAnimationClip("Window_Hide", 0.15f, t => group.Alpha = 1f - t));
        return animator;
    }
}

/// <summary>
/// The drawn pictures of the held items, one set per view: by asset id where one type holds items that look
/// different (the materials, the premium goods, the two kinds of crate), by reward type otherwise, and a star for
/// anything else (""). <see cref="RarityTinted"/> are the parts that take the item's rarity colour (the shards).
/// </summary>
public sealed record ItemPictureSet(Dictionary<string, SceneObject> Pictures, List<Image> RarityTinted);

/// <summary>The item pictures of the kit: loot boxes, building materials, tickets and hero shards.</summary>
public static class ItemKit
{
    public static readonly Color Wood = Color.FromBytes(0xB0, 0x74, 0x3C);
    public static readonly Color WoodDark = Color.FromBytes(0x6E, 0x43, 0x1E);
    public static readonly Color Brick = Color.FromBytes(0xD0, 0x5A, 0x34);
    public static readonly Color BrickDark = Color.FromBytes(0x8A, 0x32, 0x1C);
    public static readonly Color Outline = Color.FromBytes(0x12, 0x15, 0x1E);

    /// <summary>A box with a dark outline around it: the outline object (the fill is its child "Fill").</summary>
    private static (SceneObject Outer, Image Fill) Outlined(SceneObject parent, string name, Vector2 position, Vector2 size, Color fill, float width)
    {
        var outer = UiBuild.Child(parent, name);
        UiBuild.Place(outer, Kit.Center, position, size + new Vector2(width * 2f, width * 2f));
        var (_, image) = UiBuild.Bordered(outer, fill, Outline, width);
        return (outer, image);
    }

    /// <summary>A wooden crate: a plank box with a darker frame and a diagonal brace.</summary>
    public static SceneObject Crate(SceneObject parent, Vector2 anchor, Vector2 position, float size)
    {
        var root = UiBuild.Child(parent, "Crate");
        UiBuild.Place(root, anchor, position, new Vector2(size, size));
        var u = size / 20f;
        var (box, _) = Outlined(root, "Body", Vector2.Zero, new Vector2(16f * u, 15f * u), Wood, 0.8f * u);
        var body = box.GetChild(0);
        for (var i = -1; i <= 1; i += 2) Kit.Box(body, i < 0 ? "PlankLine1" : "PlankLine2", Kit.Center, new Vector2(0f, i * 2.6f * u), new Vector2(16f * u, 0.5f * u), WoodDark.WithAlpha(0.6f));
        Kit.Rotated(Kit.Box(body, "Brace", Kit.Center, Vector2.Zero, new Vector2(19f * u, 2f * u), WoodDark), 43f);
        Kit.Box(body, "FrameT", Kit.Top, Vector2.Zero, new Vector2(16f * u, 2.2f * u), WoodDark, pivot: Kit.Top);
        Kit.Box(body, "FrameB", Kit.Bottom, Vector2.Zero, new Vector2(16f * u, 2.2f * u), WoodDark, pivot: Kit.Bottom);
        Kit.Box(body, "FrameL", Kit.Left, Vector2.Zero, new Vector2(2.2f * u, 15f * u), WoodDark, pivot: Kit.Left);
        Kit.Box(body, "FrameR", Kit.Right, Vector2.Zero, new Vector2(2.2f * u, 15f * u), WoodDark, pivot: Kit.Right);
        for (var x = -1; x <= 1; x += 2)
        for (var y = -1; y <= 1; y += 2)
            Kit.Box(body, "Nail", Kit.Center, new Vector2(x * 6.9f * u, y * 6.4f * u), new Vector2(0.9f * u, 0.9f * u), GamePalette.Steel);
        return root;
    }

    /// <summary>A treasure chest: a rounded lid over the body, metal bands of <paramref name="trim"/> and a lock plate.</summary>
    public static SceneObject Chest(SceneObject parent, Vector2 anchor, Vector2 position, float size, Color? trim = null)
    {
        var root = UiBuild.Child(parent, "Chest");
        UiBuild.Place(root, anchor, position, new Vector2(size, size));
        var u = size / 20f;
        var band = trim ?? GamePalette.Gold;
        var (lidOuter, _) = Outlined(root, "Lid", new Vector2(0f, 3.6f * u), new Vector2(16f * u, 5.4f * u), Wood, 0.8f * u);
        var lid = lidOuter.GetChild(0);
        Kit.Box(lid, "LidShine", Kit.Top, Vector2.Zero, new Vector2(16f * u, 1.4f * u), Color.White.WithAlpha(0.22f), pivot: Kit.Top);
        var (bodyOuter, _) = Outlined(root, "Body", new Vector2(0f, -3.6f * u), new Vector2(16f * u, 8.4f * u), WoodDark, 0.8f * u);
        var body = bodyOuter.GetChild(0);
        Kit.Box(body, "Planks", Kit.Center, new Vector2(0f, 1f * u), new Vector2(16f * u, 0.5f * u), Color.Black.WithAlpha(0.25f));
        foreach (var x in new[] { -5.4f, 5.4f })
        {
            Kit.Box(lid, "BandL", Kit.Center, new Vector2(x * u, 0f), new Vector2(1.8f * u, 5.4f * u), band);
            Kit.Box(body, "BandB", Kit.Center, new Vector2(x * u, 0f), new Vector2(1.8f * u, 8.4f * u), band);
        }
        Kit.Box(root, "Rim", Kit.Center, new Vector2(0f, 0.6f * u), new Vector2(17.6f * u, 1.2f * u), band);
        var (plate, _) = Outlined(root, "LockPlate", new Vector2(0f, -0.8f * u), new Vector2(3.4f * u, 4f * u), band, 0.5f * u);
        Kit.Box(plate.GetChild(0), "Keyhole", Kit.Center, new Vector2(0f, -0.2f * u), new Vector2(0.9f * u, 1.8f * u), Outline);
        return root;
    }

    /// <summary>A builder's toolbox: a red box with a handle on its lid, a hammer resting across it.</summary>
    public static SceneObject Toolbox(SceneObject parent, Vector2 anchor, Vector2 position, float size)
    {
        var root = UiBuild.Child(parent, "Toolbox");
        UiBuild.Place(root, anchor, position, new Vector2(size, size));
        var u = size / 20f;
        var red = Color.FromBytes(0xD2, 0x3C, 0x32);
        Outlined(root, "HandleL", new Vector2(-3.6f * u, 3.4f * u), new Vector2(1.2f * u, 3f * u), GamePalette.Steel, 0.6f * u);
        Outlined(root, "HandleR", new Vector2(3.6f * u, 3.4f * u), new Vector2(1.2f * u, 3f * u), GamePalette.Steel, 0.6f * u);
        Outlined(root, "Grip", new Vector2(0f, 5f * u), new Vector2(8.4f * u, 1.4f * u), GamePalette.Steel, 0.6f * u);
        var (bodyOuter, _) = Outlined(root, "Body", new Vector2(0f, -2.6f * u), new Vector2(17f * u, 9f * u), red, 0.8f * u);
        var body = bodyOuter.GetChild(0);
        Kit.Box(body, "Lid", Kit.Top, Vector2.Zero, new Vector2(17f * u, 2.6f * u), Color.Black.WithAlpha(0.22f), pivot: Kit.Top);
        Kit.Box(body, "Shine", Kit.Top, new Vector2(0f, -2.6f * u), new Vector2(17f * u, 0.8f * u), Color.White.WithAlpha(0.25f), pivot: Kit.Top);
        Outlined(body, "Clasp", new Vector2(0f, 1.4f * u), new Vector2(2.6f * u, 1.8f * u), GamePalette.Gold, 0.5f * u);
        Kit.Rotated(Orv.Content.GameUi.Hud.HudArt.IconAt(root, "Hammer", "hammer", Kit.Center, new Vector2(1.6f * u, -3.6f * u), 10f * u), -20f);
        return root;
    }

    /// <summary>A coin pouch: a tied leather bag with a gold coin in front of it.</summary>
    public static SceneObject Pouch(SceneObject parent, Vector2 anchor, Vector2 position, float size)
    {
        var root = UiBuild.Child(parent, "Pouch");
        UiBuild.Place(root, anchor, position, new Vector2(size, size));
        var u = size / 20f;
        var leather = Color.FromBytes(0x9A, 0x62, 0x34);
        Kit.Rotated(Outlined(root, "EarL", new Vector2(-2.2f * u, 6.6f * u), new Vector2(3f * u, 3.4f * u), leather, 0.7f * u).Outer, 30f);
        Kit.Rotated(Outlined(root, "EarR", new Vector2(2.2f * u, 6.6f * u), new Vector2(3f * u, 3.4f * u), leather, 0.7f * u).Outer, -30f);
        Outlined(root, "Neck", new Vector2(0f, 4.2f * u), new Vector2(5f * u, 2.6f * u), leather, 0.7f * u);
        var (bagOuter, _) = Outlined(root, "Bag", new Vector2(0f, -2.6f * u), new Vector2(14f * u, 11f * u), leather, 0.8f * u);
        var bag = bagOuter.GetChild(0);
        Kit.Box(bag, "Shade", Kit.Bottom, Vector2.Zero, new Vector2(14f * u, 2.6f * u), Color.Black.WithAlpha(0.22f), pivot: Kit.Bottom);
        Kit.Box(bag, "Shine", Kit.Left, new Vector2(1.4f * u, 1f * u), new Vector2(1.4f * u, 6f * u), Color.White.WithAlpha(0.22f), pivot: Kit.Left);
        Outlined(root, "Cord", new Vector2(0f, 3f * u), new Vector2(7.4f * u, 1.2f * u), GamePalette.Gold, 0.5f * u);
        Kit.Coin(root, Kit.Center, new Vector2(4.4f * u, -5.4f * u), 8f * u);
        return root;
    }

    /// <summary>A stack of three bricks, two below and one on top.</summary>
    public static SceneObject Bricks(SceneObject parent, Vector2 anchor, Vector2 position, float size)
    {
        var root = UiBuild.Child(parent, "Bricks");
        UiBuild.Place(root, anchor, position, new Vector2(size, size));
        var u = size / 20f;
        void One(string name, Vector2 at)
        {
            var (outer, _) = Outlined(root, name, at, new Vector2(8f * u, 4.4f * u), Brick, 0.7f * u);
            var fill = outer.GetChild(0);
            Kit.Box(fill, "Top", Kit.Top, Vector2.Zero, new Vector2(8f * u, 1.1f * u), Color.White.WithAlpha(0.25f), pivot: Kit.Top);
            Kit.Box(fill, "Shade", Kit.Bottom, Vector2.Zero, new Vector2(8f * u, 1f * u), BrickDark, pivot: Kit.Bottom);
            Kit.Box(fill, "HoleL", Kit.Center, new Vector2(-2f * u, 0.2f * u), new Vector2(1.2f * u, 1f * u), BrickDark);
            Kit.Box(fill, "HoleR", Kit.Center, new Vector2(2f * u, 0.2f * u), new Vector2(1.2f * u, 1f * u), BrickDark);
        }
        One("BrickL", new Vector2(-4.5f * u, -3.2f * u));
        One("BrickR", new Vector2(4.5f * u, -3.2f * u));
        One("BrickTop", new Vector2(0f, 2.2f * u));
        return root;
    }

    /// <summary>Steel: three bars, two below and one on top, each with a light upper face.</summary>
    public static SceneObject SteelBars(SceneObject parent, Vector2 anchor, Vector2 position, float size)
    {
        var root = UiBuild.Child(parent, "SteelBars");
        UiBuild.Place(root, anchor, position, new Vector2(size, size));
        var u = size / 20f;
        void One(string name, Vector2 at)
        {
            var (outer, _) = Outlined(root, name, at, new Vector2(8.4f * u, 4f * u), GamePalette.Steel, 0.7f * u);
            var fill = outer.GetChild(0);
            Kit.Box(fill, "Face", Kit.Top, Vector2.Zero, new Vector2(8.4f * u, 1.6f * u), Color.FromBytes(0xD4, 0xDA, 0xE6), pivot: Kit.Top);
            Kit.Box(fill, "Shade", Kit.Bottom, Vector2.Zero, new Vector2(8.4f * u, 0.9f * u), Color.FromBytes(0x5A, 0x62, 0x74), pivot: Kit.Bottom);
            Kit.Box(fill, "Glint", Kit.Center, new Vector2(-2.2f * u, 1.3f * u), new Vector2(2f * u, 0.5f * u), Color.White);
        }
        One("BarL", new Vector2(-4.6f * u, -3f * u));
        One("BarR", new Vector2(4.6f * u, -3f * u));
        One("BarTop", new Vector2(0f, 2.1f * u));
        return root;
    }

    /// <summary>The gacha ticket: the ticket icon, the one picture of the ticket in counters, prices and item tiles.</summary>
    public static SceneObject GachaTicket(SceneObject parent, Vector2 anchor, Vector2 position, float size) =>
        UiBuild.Icon(parent, "Ticket", IconIds.Ticket, anchor, position, new Vector2(size, size)).SceneObject;

    /// <summary>
    /// The wild shards' pictures into <paramref name="pictures"/>: each item ("heroShardUniversal_2") by its own icon,
    /// and the type ("heroShardUniversal") by the first's, so a wild shard looks the same on every tile and card.
    /// </summary>
    public static void WildShards(Dictionary<string, SceneObject> pictures, SceneObject parent, Vector2 anchor, Vector2 position, float size)
    {
        foreach (var id in IconIds.WildShardIds)
            pictures["heroShardUniversal_" + id.ToString(System.Globalization.CultureInfo.InvariantCulture)] =
                UiBuild.Icon(parent, "WildShard", IconIds.WildShard(id), anchor, position, new Vector2(size, size)).SceneObject;
        pictures["heroShardUniversal"] = UiBuild.Icon(parent, "WildShard", IconIds.ShardUniversal, anchor, position, new Vector2(size, size)).SceneObject;
    }

    /// <summary>A ticket of <paramref name="color"/>, slightly turned, with notched ends and a perforation.</summary>
    public static SceneObject Ticket(SceneObject parent, Vector2 anchor, Vector2 position, float size, Color color)
    {
        var root = UiBuild.Child(parent, "Ticket");
        UiBuild.Place(root, anchor, position, new Vector2(size, size));
        var u = size / 20f;
        var (outer, fill) = Outlined(root, "Body", Vector2.Zero, new Vector2(17f * u, 9f * u), color, 0.8f * u);
        Kit.Rotated(outer, -14f);
        var body = fill.SceneObject;
        Kit.Box(body, "Shine", Kit.Top, Vector2.Zero, new Vector2(17f * u, 2.4f * u), Color.White.WithAlpha(0.22f), pivot: Kit.Top);
        Kit.Box(body, "NotchL", Kit.Left, new Vector2(-1.2f * u, 0f), new Vector2(2.4f * u, 2.6f * u), Outline, pivot: Kit.Left);
        Kit.Box(body, "NotchR", Kit.Right, new Vector2(1.2f * u, 0f), new Vector2(2.4f * u, 2.6f * u), Outline, pivot: Kit.Right);
        for (var i = -3; i <= 3; i++)
            Kit.Box(body, "Perf", Kit.Center, new Vector2(3.6f * u, i * 1.2f * u), new Vector2(0.6f * u, 0.6f * u), Color.Black.WithAlpha(0.35f));
        Kit.Star(body, Kit.Center, new Vector2(-2f * u, 0f), 5f * u, Color.White.WithAlpha(0.85f));
        return root;
    }

    /// <summary>
    /// A shard: a cluster of three crystals in <paramref name="color"/> with light facets. The crystals' fills are
    /// added to <paramref name="tinted"/> when given, for the owner to colour.
    /// </summary>
    public static SceneObject Shard(SceneObject parent, Vector2 anchor, Vector2 position, float size, Color color, List<Image>? tinted = null)
    {
        var root = UiBuild.Child(parent, "Shard");
        UiBuild.Place(root, anchor, position, new Vector2(size, size));
        var u = size / 20f;
        void Crystal(string name, Vector2 at, Vector2 extent, float degrees)
        {
            var (outer, fill) = Outlined(root, name, at, extent, color, 0.8f * u);
            Kit.Rotated(outer, degrees);
            tinted?.Add(fill);
            Kit.Box(fill.SceneObject, "Facet", Kit.Left, Vector2.Zero, new Vector2(extent.X * 0.38f, extent.Y), Color.White.WithAlpha(0.35f), pivot: Kit.Left);
            Kit.Box(fill.SceneObject, "Tip", Kit.Top, Vector2.Zero, new Vector2(extent.X, extent.Y * 0.16f), Color.White.WithAlpha(0.3f), pivot: Kit.Top);
        }
        Crystal("Left", new Vector2(-4.6f * u, -2.4f * u), new Vector2(4f * u, 9f * u), 28f);
        Crystal("Right", new Vector2(4.6f * u, -2.6f * u), new Vector2(4f * u, 8f * u), -30f);
        Crystal("Middle", new Vector2(0f, 0.6f * u), new Vector2(5.4f * u, 14f * u), 0f);
        return root;
    }

    /// <summary>A hero shard: the fighter's bust with a shard of <paramref name="color"/> in the lower corner.</summary>
    public static SceneObject HeroShard(SceneObject parent, Vector2 anchor, Vector2 position, float size, Color color, List<Image>? tinted = null)
    {
        var root = UiBuild.Child(parent, "HeroShard");
        UiBuild.Place(root, anchor, position, new Vector2(size, size));
        Kit.HeroBust(root, Kit.Center, new Vector2(-size * 0.08f, size * 0.04f), size * 0.86f);
        Shard(root, Kit.Center, new Vector2(size * 0.3f, -size * 0.26f), size * 0.5f, color, tinted);
        return root;
    }

    /// <summary>An old key: a ring bow, a shaft and two teeth.</summary>
    public static SceneObject Key(SceneObject parent, Vector2 anchor, Vector2 position, float size, Color? color = null)
    {
        var root = UiBuild.Child(parent, "Key");
        UiBuild.Place(root, anchor, position, new Vector2(size, size));
        var u = size / 20f;
        var c = color ?? GamePalette.Gold;
        var turn = UiBuild.Child(root, "Turn");
        UiBuild.Fill(turn);
        Kit.Rotated(turn, 35f);
        var (bow, _) = Outlined(turn, "Bow", new Vector2(-5.5f * u, 0f), new Vector2(6.4f * u, 6.4f * u), c, 0.8f * u);
        Kit.Rotated(bow, 45f);
        Kit.Box(bow.GetChild(0), "Hole", Kit.Center, Vector2.Zero, new Vector2(2.6f * u, 2.6f * u), Outline);
        Outlined(turn, "Shaft", new Vector2(2.4f * u, 0f), new Vector2(11f * u, 1.8f * u), c, 0.7f * u);
        Outlined(turn, "ToothA", new Vector2(6.6f * u, -1.9f * u), new Vector2(1.6f * u, 2.4f * u), c, 0.6f * u);
        Outlined(turn, "ToothB", new Vector2(4.2f * u, -1.6f * u), new Vector2(1.4f * u, 1.8f * u), c, 0.6f * u);
        return root;
    }

    /// <summary>A first-aid kit: a white box with a handle on top and a red cross on its face.</summary>
    public static SceneObject MedKit(SceneObject parent, Vector2 anchor, Vector2 position, float size)
    {
        var root = UiBuild.Child(parent, "MedKit");
        UiBuild.Place(root, anchor, position, new Vector2(size, size));
        var u = size / 20f;
        Outlined(root, "Handle", new Vector2(0f, 6.2f * u), new Vector2(6f * u, 2.4f * u), GamePalette.Steel, 0.7f * u);
        var (box, _) = Outlined(root, "Body", new Vector2(0f, -1.2f * u), new Vector2(16f * u, 12f * u), Color.White, 0.8f * u);
        var body = box.GetChild(0);
        Kit.Box(body, "Shade", Kit.Bottom, Vector2.Zero, new Vector2(16f * u, 1.4f * u), Color.FromBytes(0xC8, 0xCE, 0xDA), pivot: Kit.Bottom);
        Kit.Box(body, "CrossH", Kit.Center, new Vector2(0f, 0.3f * u), new Vector2(8f * u, 2.8f * u), GamePalette.Red);
        Kit.Box(body, "CrossV", Kit.Center, new Vector2(0f, 0.3f * u), new Vector2(2.8f * u, 8f * u), GamePalette.Red);
        return root;
    }

    /// <summary>A hand grenade: a dark green ribbed body under a grey lever and ring.</summary>
    public static SceneObject Grenade(SceneObject parent, Vector2 anchor, Vector2 position, float size)
    {
        var root = UiBuild.Child(parent, "Grenade");
        UiBuild.Place(root, anchor, position, new Vector2(size, size));
        var u = size / 20f;
        var green = Color.FromBytes(0x2F, 0x5A, 0x2A);
        var (ring, _) = Outlined(root, "Ring", new Vector2(4.6f * u, 7.4f * u), new Vector2(3.2f * u, 3.2f * u), Outline, 0.7f * u);
        Kit.Box(ring.GetChild(0), "Hole", Kit.Center, Vector2.Zero, new Vector2(1.8f * u, 1.8f * u), GamePalette.Steel);
        Outlined(root, "Lever", new Vector2(1.6f * u, 6.8f * u), new Vector2(6.4f * u, 1.6f * u), GamePalette.Steel, 0.6f * u);
        Outlined(root, "Cap", new Vector2(0f, 5.2f * u), new Vector2(4.4f * u, 2.4f * u), GamePalette.Steel, 0.7f * u);
        var (shell, _) = Outlined(root, "Body", new Vector2(0f, -2.4f * u), new Vector2(11f * u, 13f * u), green, 0.8f * u);
        var body = shell.GetChild(0);
        for (var i = -1; i <= 1; i++) Kit.Box(body, "RibH" + (i + 1), Kit.Center, new Vector2(0f, i * 3.6f * u), new Vector2(11f * u, 0.6f * u), Color.FromBytes(0x1A, 0x36, 0x18));
        Kit.Box(body, "RibV", Kit.Center, Vector2.Zero, new Vector2(0.6f * u, 13f * u), Color.FromBytes(0x1A, 0x36, 0x18));
        Kit.Box(body, "Shine", Kit.Center, new Vector2(-3f * u, 3.4f * u), new Vector2(1.6f * u, 3f * u), Color.White.WithAlpha(0.22f));
        return root;
    }

    /// <summary>
    /// Every item picture, inactive, centred at <paramref name="position"/> of <paramref name="parent"/> in a square
    /// of <paramref name="size"/>; the owner shows the one of its item.
    /// </summary>
    public static ItemPictureSet ItemPictures(SceneObject parent, Vector2 position, float size)
    {
        var tinted = new List<Image>();
        var grey = GamePalette.Steel;
        var pictures = new Dictionary<string, SceneObject>(StringComparer.Ordinal)
        {
            ["material"] = Kit.Coin(parent, Kit.Center, position, size * 0.9f),
            ["material_2"] = Bricks(parent, Kit.Center, position, size),
            ["material_3"] = SteelBars(parent, Kit.Center, position, size),
            ["material_4"] = Ticket(parent, Kit.Center, position, size, GamePalette.Orange),
            ["material_5"] = MedKit(parent, Kit.Center, position, size),
            ["material_6"] = Grenade(parent, Kit.Center, position, size),
            ["premium"] = Kit.Gem(parent, Kit.Center, position, size * 0.95f),
            ["premium_2"] = GachaTicket(parent, Kit.Center, position, size),
            ["lootboxChanced"] = Crate(parent, Kit.Center, position, size),
            ["lootboxChanced_2"] = Chest(parent, Kit.Center, position, size, GamePalette.Gold),
            ["lootboxChoiced"] = Chest(parent, Kit.Center, position, size, GamePalette.Steel),
            ["lootboxChoiced_1"] = Toolbox(parent, Kit.Center, position, size),
            ["lootboxChoiced_2"] = Pouch(parent, Kit.Center, position, size),
            ["heroShard"] = HeroShard(parent, Kit.Center, position, size, grey, tinted),
            ["hero"] = Kit.HeroBust(parent, Kit.Center, position, size),
            ["gun"] = Kit.GunShape(parent, Kit.Center, position, size * 1.1f),
            ["questItem"] = Key(parent, Kit.Center, position, size),
            [string.Empty] = Kit.Star(parent, Kit.Center, position, size * 0.8f, GamePalette.Gold),
        };
        WildShards(pictures, parent, Kit.Center, position, size);
        foreach (var picture in pictures.Values) picture.SetActive(false);
        return new ItemPictureSet(pictures, tinted);
    }
}
