/*
 * Holds the shared colours and stateless builders from which window templates assemble their scene
 * objects. A builder adds a child under the given parent through UiBuild, places it by anchor,
 * offset and size, and returns what the caller goes on with. Box is the base piece; the drawn
 * icons are stacks of boxes, some turned by Rotated, measured in fractions of the requested size
 * so that they scale as a whole. Children added later draw over earlier ones, so call order
 * matters. A window without the common frame calls Overlay first and hands the resulting
 * CanvasGroup to FadeAnimator.
 */
using System.Numerics;
using Orv.Core.Runtime.UI.Windows;
using Orv.Core.Runtime.UI.Windows.Reward;
using Orv.Content.Windows;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Rendering;
using Orv.Engine.Ui.Text;
using Orv.Localization.Runtime;
using Orv.Ui.Runtime;

namespace Orv.Content.GameUi.Windows;

/// <summary>Colours of the game windows beyond the frame colours of <see cref="WindowPalette"/>; every kit draws from these two.</summary>
public static class GamePalette
{
    /// <summary>
    /// Gold, Green and Red are taken from WindowPalette, so a change to the frame colours carries
    /// over here; the remaining colours are fixed bytes.
    /// </summary>
    public static readonly Color Gold = WindowPalette.Accent;
    public static readonly Color GoldDark = Color.FromBytes(0xB9, 0x7A, 0x12);
    public static readonly Color Orange = Color.FromBytes(0xE8, 0x7A, 0x22);
    public static readonly Color Green = WindowPalette.Green;
    public static readonly Color GreenDark = Color.FromBytes(0x2E, 0x7D, 0x32);
    public static readonly Color Red = WindowPalette.Close;
    public static readonly Color RedDark = Color.FromBytes(0x8E, 0x24, 0x24);
    public static readonly Color Blue = Color.FromBytes(0x2F, 0x6F, 0xC4);
    public static readonly Color Navy = Color.FromBytes(0x16, 0x1A, 0x26);
    public static readonly Color Steel = Color.FromBytes(0x8A, 0x93, 0xA6);
    public static readonly Color Gem = Color.FromBytes(0x3C, 0xD0, 0x8A);
    public static readonly Color Skin = Color.FromBytes(0xE0, 0xA8, 0x7C);
    public static readonly Color Border = Color.FromBytes(0x5A, 0x64, 0x80);
}

/// <summary>Builders shared by the game window templates: framed panels, punchy buttons, texts and icons drawn from shapes.</summary>
public static class Kit
{
    /// <summary>
    /// Anchors are fractions of the parent's rectangle: x runs from 0 at the left to 1 at the
    /// right, y from 0 at the bottom to 1 at the top.
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>
    /// Makes the plain coloured rectangle the other shapes are built from. Raycast is off by
    /// default, so decoration does not take pointer input meant for the control beneath it; a null
    /// pivot leaves the choice to UiBuild.Place.
    /// </summary>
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
        // The name and placement belong to the outer box, while the caller gets the inner fill, so
        // content added to the result sits inside the border. Border is nullable because a static
        // readonly colour cannot be a parameter default; null means GamePalette.Border.
        var outer = UiBuild.Child(parent, name);
        UiBuild.Place(outer, anchor, position, size, pivot);
        return UiBuild.Bordered(outer, fill, border ?? GamePalette.Border, width).Inner;
    }

    public static Label Text(SceneObject parent, string name, string text, float size, Color color, Vector2 anchor, Vector2 position, Vector2 box,
        TextAlignment alignment = TextAlignment.Center, bool bold = false, Vector2? pivot = null)
        => UiBuild.TextAt(parent, name, text, size, color, anchor, position, box, alignment, bold, pivot);

    /// <summary>
    /// Attaches a LocalizationLabel to the label's own object. The target is assigned before
    /// Configure, so the component already knows its label when the key arrives.
    /// </summary>
    public static LocalizationLabel Localized(Label label, string key)
    {
        var localized = label.SceneObject.AddComponent<LocalizationLabel>();
        localized.TextComponent = label;
        localized.Configure(key);
        return localized;
    }

    /// <summary>A chunky button: darker lip under a bright face, bold caption (a localization key when <paramref name="key"/> is set).</summary>
    public static (Button Button, Label Caption) Button(SceneObject parent, string name, string caption, Color face, Color lip,
        Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 30f, string? key = null)
    {
        var (button, label) = UiBuild.Button(parent, name, caption, lip, anchor, position, size, fontSize);
        var faceObject = UiBuild.Child(button.SceneObject, "Face");
        var rt = UiBuild.Rect(faceObject);
        rt.Stretch();
        // The base button is painted in the lip colour, and raising the face's lower edge by 6
        // units leaves a strip of it in view: a button 80 high gets a face of 74. The other edges
        // stay flush.
        rt.OffsetMin = new Vector2(0f, 6f);
        rt.OffsetMax = Vector2.Zero;
        UiBuild.Panel(faceObject, face, raycast: false);
        UiBuild.Shine(faceObject, 0.14f);
        // The caption draws above the face.
        label.SceneObject.Transform.SiblingIndex = int.MaxValue;
        label.FontStyle = UiFontStyle.Bold;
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
        // Background gets the bright face, not the lip, so recolouring the button leaves the lip
        // as it is.
        colored.Background = FindFace(button.SceneObject);
        return (button, colored, label);
    }

    /// <summary>
    /// Looks through direct children only and takes the first one called "Face", the name Button
    /// gives its face object; renaming it there but not here would leave Background null.
    /// </summary>
    private static Image? FindFace(SceneObject o)
    {
        for (var i = 0; i < o.ChildCount; i++)
        {
            if (o.GetChild(i).Name == "Face") return o.GetChild(i).GetComponent<Image>();
        }
        return null;
    }

    /// <summary>
    /// Turns the object about its z axis, counter-clockwise for positive degrees, and returns the
    /// same object so calls can be nested. The rotation is set, not added, so a second call
    /// replaces the first.
    /// </summary>
    public static SceneObject Rotated(SceneObject o, float degrees)
    {
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        return o;
    }

    /// <summary>A coin: the packaged coin picture.</summary>
    public static SceneObject Coin(SceneObject parent, Vector2 anchor, Vector2 position, float size)
    {
        var o = UiBuild.Child(parent, "Coin");
        UiBuild.Place(o, anchor, position, new Vector2(size, size));
        var image = UiBuild.Panel(o, Color.White, raycast: false);
        image.SpriteKey = "ui/icons/coin.png";
        image.PreserveAspect = true;
        return o;
    }

    /// <summary>A cut gem: a turned square with a light facet.</summary>
    public static SceneObject Gem(SceneObject parent, Vector2 anchor, Vector2 position, float size, Color? color = null)
    {
        var root = UiBuild.Child(parent, "Gem");
        UiBuild.Place(root, anchor, position, new Vector2(size, size));
        // A square turned by 45 degrees is about 1.41 times as wide, so a side of 0.68 keeps the
        // gem within its root: at size 100 the body is 68 and spans about 96 from corner to
        // corner.
        var body = Box(root, "Body", Center, Vector2.Zero, new Vector2(size * 0.68f, size * 0.68f), color ?? GamePalette.Gem);
        Rotated(body, 45f);
        // Being a child of the body, the facet turns with it; its anchor is measured in the body's
        // unturned rectangle.
        var facet = Box(body, "Facet", new Vector2(0.3f, 0.7f), Vector2.Zero, new Vector2(size * 0.24f, size * 0.24f), Color.White.WithAlpha(0.5f));
        _ = facet;
        return root;
    }

    /// <summary>A star of two turned squares.</summary>
    public static SceneObject Star(SceneObject parent, Vector2 anchor, Vector2 position, float size, Color color)
    {
        var root = UiBuild.Child(parent, "Star");
        UiBuild.Place(root, anchor, position, new Vector2(size, size));
        Box(root, "A", Center, Vector2.Zero, new Vector2(size * 0.62f, size * 0.62f), color);
        Rotated(Box(root, "B", Center, Vector2.Zero, new Vector2(size * 0.62f, size * 0.62f), color), 45f);
        return root;
    }

    /// <summary>A padlock: shackle above a body with a keyhole.</summary>
    public static SceneObject Lock(SceneObject parent, Vector2 anchor, Vector2 position, float size)
    {
        var root = UiBuild.Child(parent, "Lock");
        UiBuild.Place(root, anchor, position, new Vector2(size, size));
        // One unit is a tenth of the size, and offsets are taken from the root's centre. The posts
        // run from 0 to 3.6 units up and the body reaches 1.2, so drawing the body afterwards
        // hides their lower ends.
        var u = size / 10f;
        Box(root, "ShackleL", Center, new Vector2(-2.6f * u, 1.8f * u), new Vector2(1.2f * u, 3.6f * u), GamePalette.Steel);
        Box(root, "ShackleR", Center, new Vector2(2.6f * u, 1.8f * u), new Vector2(1.2f * u, 3.6f * u), GamePalette.Steel);
        Box(root, "ShackleT", Center, new Vector2(0f, 3.6f * u), new Vector2(6.4f * u, 1.2f * u), GamePalette.Steel);
        Box(root, "Body", Center, new Vector2(0f, -1.6f * u), new Vector2(8f * u, 5.6f * u), GamePalette.Gold);
        Box(root, "Hole", Center, new Vector2(0f, -1.4f * u), new Vector2(1.2f * u, 2.4f * u), GamePalette.Navy);
        return root;
    }

    /// <summary>A pistol silhouette: slide, barrel, grip and trigger guard.</summary>
    public static SceneObject GunShape(SceneObject parent, Vector2 anchor, Vector2 position, float size, Color? color = null)
    {
        var root = UiBuild.Child(parent, "GunSilhouette");
        UiBuild.Place(root, anchor, position, new Vector2(size, size * 0.7f));
        var c = color ?? Color.FromBytes(0x2B, 0x2F, 0x3A);
        var u = size / 20f;
        Box(root, "Slide", Center, new Vector2(1.5f * u, 3.2f * u), new Vector2(15f * u, 3.4f * u), c);
        Box(root, "SlideTop", Center, new Vector2(1.5f * u, 4.6f * u), new Vector2(14f * u, 0.8f * u), Color.FromBytes(0x4A, 0x50, 0x60));
        Box(root, "Muzzle", Center, new Vector2(9.4f * u, 2.6f * u), new Vector2(1.2f * u, 1.6f * u), Color.FromBytes(0x10, 0x12, 0x18));
        Rotated(Box(root, "Grip", Center, new Vector2(-4.2f * u, -2.2f * u), new Vector2(3.6f * u, 7.5f * u), Color.FromBytes(0x6B, 0x45, 0x2A)), -14f);
        Box(root, "Guard", Center, new Vector2(-0.5f * u, -0.6f * u), new Vector2(4.4f * u, 0.9f * u), c);
        Box(root, "Trigger", Center, new Vector2(-1.2f * u, 0.4f * u), new Vector2(0.8f * u, 1.6f * u), c);
        return root;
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
        // One unit is a twentieth of the size, giving a root 20 wide and 10 high. The inner plates
        // span 4.7 to 7.3 and the outer ones 7.3 to 9.1, so they touch without a gap.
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
        // The short bar falls to the right and the long one rises from near its lower end, so
        // their angles and offsets have to be changed together to keep the corner closed.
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
        // The image starts fully transparent, so nothing shows until its alpha is raised; the
        // colour channels are already in place for that moment.
        image.Color = color.WithAlpha(0f);
        return burst;
    }

    /// <summary>A horizontal row that centres its children.</summary>
    public static SceneObject Row(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float spacing)
        => UiBuild.Stack<HorizontalLayoutGroup>(parent, name, anchor, position, size, spacing, LayoutAlignment.MiddleCenter).SceneObject;

    public static SceneObject Column(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float spacing)
        => UiBuild.Stack<VerticalLayoutGroup>(parent, name, anchor, position, size, spacing, LayoutAlignment.UpperCenter).SceneObject;

    /// <summary>A full-screen root on its own canvas with a dark veil, for windows without the common frame.</summary>
    public static (SceneObject Root, CanvasGroup Group) Overlay(SceneObject root, float veil = 0.72f)
    {
        var (_, group) = WindowChrome.Root(root);
        var shade = UiBuild.Child(root, "Veil");
        UiBuild.Fill(shade);
        // The veil takes raycasts, so presses do not fall through to whatever lies behind the
        // window. It is added before the caller's content, which therefore draws above it.
        UiBuild.Panel(shade, new Color(0.02f, 0.03f, 0.06f, veil), raycast: true);
        return (root, group);
    }

    /// <summary>
    /// Adds a show and a hide clip to the root; pop is the part that also grows in, or null for a
    /// plain fade. The clips are told apart by their string names, so whoever plays them has to use
    /// the same ones.
    /// </summary>
    public static Orv.Ui.Runtime.Windows.WindowAnimator FadeAnimator(SceneObject root, CanvasGroup group, Transform? pop = null)
    {
        var animator = root.AddComponent<Orv.Ui.Runtime.Windows.WindowAnimator>();
        animator.AddClip(new Orv.Ui.Runtime.Windows.WindowAnimationClip("Window_Show", 0.25f, t =>
        {
            group.Alpha = t;
            if (pop != null)
            {
                // OutBack maps 0 to 0 and 1 to 1 but overshoots on the way, so the scale starts at
                // 0.85, goes slightly past 1 and settles at 1.
                var s = 0.85f + 0.15f * Orv.Engine.Tweens.Eases.Evaluate(Orv.Engine.Tweens.Ease.OutBack, t);
                pop.LocalScale = new Vector3(s, s, 1f);
            }
        }));
        // Hiding only fades: the scale is left alone, and the next show starts it from 0.85 again.
        animator.AddClip(new Orv.Ui.Runtime.Windows.WindowAnimationClip("Window_Hide", 0.15f, t => group.Alpha = 1f - t));
        return animator;
    }
}
