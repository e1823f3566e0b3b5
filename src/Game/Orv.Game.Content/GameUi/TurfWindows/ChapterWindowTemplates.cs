/*
 * Builds the chapter presentation, the new-chapter splash and the street pictures as templates.
 * The two windows follow one pattern: WindowChrome builds the frame and the window component, the
 * component is fetched from the root, and the labels and buttons made afterwards are assigned to
 * its fields. Number, name and story texts go through LocalizationLabel components whose patterns
 * take the chapter. Picture draws its scene from flat panels and a seeded random generator, at the
 * same size as the presentation's image container.
 */
using System.Numerics;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Core.Runtime.UI.Windows;
using Orv.Engine;
using Orv.Ui.Runtime.Windows;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Rendering;
using Orv.Engine.Ui.Text;
using Orv.Localization.Runtime;
using static Orv.Game.Content.GameUi.TurfWindows.TurfUiKit;
using Orv.Content.GameUi;

namespace Orv.Game.Content.GameUi.TurfWindows;

/// <summary>The two chapter windows and the chapter pictures, built in code.</summary>
public static class ChapterWindowTemplates
{
    /// <summary>
    /// Picture uses the key it is given as it stands, so a caller that wants this prefix has to add
    /// it.
    /// </summary>
    public const string PictureKeyPrefix = "chapter_";

    public static Template PresentationWindow() => new(WindowKeys.ChapterPresentationWindow, root =>
    {
        // The chrome is asked for no close button, which leaves Continue as the button this
        // template offers for moving on.
        var parts = WindowChrome.Build<ChapterPresentationWindow>(root, new Vector2(1100f, 640f), closeButton: false);
        var window = root.GetComponent<ChapterPresentationWindow>()!;
        window.ShowBlurBackground = true;
        parts.TitleText.SetKeyNoFormat("UI_Chapter_Presentation_Title");
        parts.Title.Text = "A New Chapter";
        var body = parts.Body;
        var picture = FramedAt(body, "Picture", Color.FromBytes(0x14, 0x18, 0x22), WindowPalette.Accent, new Vector2(0f, 0.5f), new Vector2(24f, 20f), new Vector2(440f, 420f), new Vector2(0f, 0.5f), border: 4f);
        var container = UiBuild.Child(picture, "Image");
        // The frame is 440 by 420, so this leaves 10 on each side. The size equals the root of
        // Picture, 420 by 400, so a chapter picture fills the container exactly.
        UiBuild.Place(container, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420f, 400f));
        window.ChapterImageContainer = container.Transform;

        // The text column starts at x = 500, 36 past the picture's right edge at 24 + 440 = 464.
        // Downwards the number takes 26 to 60, the name 62 to 118, the rule 126 to 130 and the
        // story 146 to 396, so a taller part has to push down those below it.
        var number = Text(body, "Number", string.Empty, 26f, WindowPalette.Accent, new Vector2(0f, 1f), new Vector2(500f, -26f), new Vector2(520f, 34f),
            TextAlignment.Left, new Vector2(0f, 1f), bold: true);
        // Formatting with 1 gives the label a complete text, "CHAPTER 1", before the window sets
        // the real number.
        window.ChapterNumberLabel = number.SceneObject.AddComponent<LocalizationLabel>().Configure("CHAPTER {0}", useFormatting: true, formatValue: 1);
        window.ChapterNumberLabel.TextComponent = number;
        var name = Text(body, "Name", string.Empty, 44f, WindowPalette.Text, new Vector2(0f, 1f), new Vector2(500f, -62f), new Vector2(540f, 56f),
            TextAlignment.Left, new Vector2(0f, 1f), bold: true);
        // Here {0} is part of the key itself, so there is nothing to look up until the chapter is
        // known. Updating on init is therefore off, and the story label below does the same.
        window.ChapterNameLabel = name.SceneObject.AddComponent<LocalizationLabel>().Configure("chapter_name_{0}", updateTextOnInit: false);
        window.ChapterNameLabel.TextComponent = name;
        var rule = UiBuild.Child(body, "Rule");
        UiBuild.Place(rule, new Vector2(0f, 1f), new Vector2(500f, -126f), new Vector2(520f, 4f), new Vector2(0f, 1f));
        UiBuild.Panel(rule, WindowPalette.Accent, raycast: false);
        var story = Text(body, "Story", string.Empty, 26f, WindowPalette.Text, new Vector2(0f, 1f), new Vector2(500f, -146f), new Vector2(540f, 250f),
            TextAlignment.TopLeft, new Vector2(0f, 1f));
        window.ChapterStoryLabel = story.SceneObject.AddComponent<LocalizationLabel>().Configure("chapter_story_{0}", updateTextOnInit: false);
        window.ChapterStoryLabel.TextComponent = story;
        // The reveal sits on the story's own object and works on the same text that the
        // localization label fills.
        var animator = story.SceneObject.AddComponent<ChapterTextReveal>();
        animator.Target = story;
        animator.Speed = 90f;
        window.TextAppearAnimator = animator;
        // About 55 times the normal speed of 90, so skipping still runs the reveal but finishes it
        // almost at once.
        window.TextAppearSkipSpeed = 5000f;

        // The tag belongs to the frame and not to the image container, so changing the picture
        // leaves it alone. With a top left pivot at (-12, 12) it sticks out 12 beyond the frame's
        // corner.
        var tag = UiBuild.Child(picture, "Tag");
        UiBuild.Place(tag, new Vector2(0f, 1f), new Vector2(-12f, 12f), new Vector2(86f, 86f), new Vector2(0f, 1f));
        UiBuild.Panel(tag, WindowPalette.Accent, raycast: false);
        var splash = Text(tag, "Splash", string.Empty, 46f, WindowPalette.Frame, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(86f, 70f), bold: true);
        window.ChapterNumberLabelSplash = splash.SceneObject.AddComponent<LocalizationLabel>().Configure("{0}", useFormatting: true, formatValue: 1);
        window.ChapterNumberLabelSplash.TextComponent = splash;
        var go = Action(body, "Continue", "UI_Chapter_LetsGo", WindowPalette.Green, new Vector2(1f, 0f), new Vector2(-40f, 24f), new Vector2(260f, 68f), 28f,
            new Vector2(1f, 0f));
        window.ContinueButton = go.Button;
    });

    /// <summary>
    /// Unlike the presentation, this window keeps the chrome's default close button, so watching
    /// the comic is a choice.
    /// </summary>
    public static Template SplashWindow() => new(WindowKeys.NewChapterWindow, root =>
    {
        var parts = WindowChrome.Build<NewChapterWindow>(root, new Vector2(760f, 460f));
        var window = root.GetComponent<NewChapterWindow>()!;
        window.ShowBlurBackground = true;
        parts.TitleText.SetKeyNoFormat("UI_Chapter_New_Title");
        parts.Title.Text = "New Chapter";
        var body = parts.Body;
        var splash = Text(body, "Splash", string.Empty, 72f, WindowPalette.Accent, new Vector2(0.5f, 0.5f), new Vector2(0f, 50f), new Vector2(680f, 100f), bold: true);
        window.ChapterNumberLabelSplash = splash.SceneObject.AddComponent<LocalizationLabel>().Configure("CHAPTER {0}", useFormatting: true, formatValue: 1);
        window.ChapterNumberLabelSplash.TextComponent = splash;
        // The window picks the line for its chapter.
        window.HintLabel = Text(body, "Hint", NewChapterWindow.StoryGoesOnKey, 24f, WindowPalette.Muted, new Vector2(0.5f, 0.5f), new Vector2(0f, -20f),
            new Vector2(620f, 34f));
        var comic = Action(body, "Comic", "UI_Chapter_Watch", Orange, new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(260f, 68f), 28f, new Vector2(0.5f, 0f));
        window.ComicButton = comic.Button;
    });

    /// <summary>A chapter picture: a night street of the turf drawn from blocks.</summary>
    public static Template Picture(string key, int seed) => new(key, root =>
    {
        // The pieces are added from back to front: sky, glow, moon, buildings, then street. Moving
        // a block changes what covers what.
        UiBuild.Place(root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420f, 400f));
        UiBuild.Panel(root, Color.FromBytes(0x1E, 0x24, 0x48), raycast: false);
        var glow = UiBuild.Child(root, "Glow");
        UiBuild.Place(glow, new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(420f, 120f), new Vector2(0.5f, 0f));
        UiBuild.Panel(glow, Color.FromBytes(0xC0, 0x4A, 0x2A, 0x90), raycast: false);
        // A round full moon in a soft halo, a darker crater or two on its face.
        var halo = UiBuild.Child(root, "MoonHalo");
        // Halo and moon hang from the same corner by their top right corners. Their centres meet
        // at (-80, -70): 36 + 44 and 26 + 44 for the halo, 50 + 30 and 40 + 30 for the moon.
        // Moving one means moving the other.
        UiBuild.Place(halo, new Vector2(1f, 1f), new Vector2(-36f, -26f), new Vector2(88f, 88f), new Vector2(1f, 1f));
        UiBuild.Panel(halo, Color.FromBytes(0xF4, 0xE9, 0xC8, 0x30), raycast: false).Sprite = Orv.Content.GameUi.Hud.HudArt.Icon("circle");
        var moon = UiBuild.Child(root, "Moon");
        UiBuild.Place(moon, new Vector2(1f, 1f), new Vector2(-50f, -40f), new Vector2(60f, 60f), new Vector2(1f, 1f));
        UiBuild.Panel(moon, Color.FromBytes(0xF4, 0xE9, 0xC8), raycast: false).Sprite = Orv.Content.GameUi.Hud.HudArt.Icon("circle");
        // Offsets are from the moon's centre. The farther crater reaches about 14 + 4 = 18 out,
        // well within the radius of 30.
        foreach (var (at, size) in new[] { (new Vector2(-8f, 6f), 12f), (new Vector2(10f, -10f), 8f) })
        {
            var crater = UiBuild.Child(moon, "Crater");
            UiBuild.Place(crater, new Vector2(0.5f, 0.5f), at, new Vector2(size, size));
            UiBuild.Panel(crater, Color.FromBytes(0xD8, 0xCB, 0xA6), raycast: false).Sprite = Orv.Content.GameUi.Hud.HudArt.Icon("circle");
        }
        // The same seed repeats the same street. Widths, heights and lit windows draw from one
        // sequence, so adding or removing a draw changes everything after it.
        var random = new Random(seed);
        var x = 0f;
        var i = 0;
        while (x < 420f)
        {
            // A building takes 50 to 89, cut to what is left of the 420, so the row ends exactly
            // at the edge. With x at 400, for example, the last one gets 20.
            var width = Math.Min(50f + random.Next(0, 40), 420f - x);
            var height = 120f + random.Next(0, 160);
            var building = UiBuild.Child(root, "Building" + i++);
            // The base at 60 is the height of the street strip added below. Heights run from 120
            // to 279, so the tallest roof reaches 339 of the picture's 400. Drawing 4 less than
            // the width leaves a gap to the neighbour.
            UiBuild.Place(building, new Vector2(0f, 0f), new Vector2(x, 60f), new Vector2(width - 4f, height), new Vector2(0f, 0f));
            UiBuild.Panel(building, Color.FromBytes(0x10, 0x13, 0x1E), raycast: false);
            // Windows stand on a grid that keeps clear of the roof and sides. A building 50 wide
            // and 120 high has rows at 20, 50 and 80 and columns at 8 and 26; one no wider than 24
            // has none.
            for (var wy = 20f; wy < height - 20f; wy += 30f)
                for (var wx = 8f; wx < width - 16f; wx += 18f)
                {
                    // Skips about 45 in 100 places, which stay dark.
                    if (random.NextDouble() < 0.45) continue;
                    var window = UiBuild.Child(building, "Window");
                    UiBuild.Place(window, new Vector2(0f, 0f), new Vector2(wx, wy), new Vector2(9f, 13f), new Vector2(0f, 0f));
                    UiBuild.Panel(window, WindowPalette.Accent, raycast: false);
                }
            x += width;
        }
        var street = UiBuild.Child(root, "Street");
        UiBuild.Place(street, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(420f, 60f), new Vector2(0.5f, 0f));
        UiBuild.Panel(street, Color.FromBytes(0x2A, 0x2A, 0x30), raycast: false);
        var stripe = UiBuild.Child(street, "Stripe");
        UiBuild.Place(stripe, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420f, 4f));
        UiBuild.Panel(stripe, WindowPalette.Accent, raycast: false);
    });
}
