/*
 * Checks the geometry and look of the dialogue and comic windows by instantiating their templates
 * in a headless world and measuring the laid-out rectangles. AtSize sets the screen size and
 * scaling before it creates a window and runs frames, Find picks elements by object name, Pixels
 * turns them into screen boxes, and Inside holds such a box against the screen's edges. Tests that
 * change the view, by showing a portrait, setting a text or passing a message, run another frame
 * before they measure. The dialogue tests loop over both dialogue templates, so a layout change
 * has to suit the two of them.
 */
using System.Numerics;
using Orv.Content.GameUi.Portraits;
using Orv.Content.GameUi.Story;
using Orv.Game.Content.GameUi.Story;
using Orv.DialogueSystem.Abstractions;
using Orv.DialogueSystem.Runtime;
using Orv.DialogueSystem.Runtime.Models;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Engine.Ui;

namespace Orv.GameUi.Tests.Windows;

public sealed class DialogueLayoutTests : IDisposable
{
    private readonly HeadlessHost _host = Blanks.StandInFor(UiServices.BindQuiet(new HeadlessHost()));

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Inactive objects are searched too. A missing name throws, and where a name occurs more than
    /// once the first match is taken, so renaming an object in a template breaks these tests.
    /// </summary>
    private static RectTransform Find(SceneObject root, string name) =>
        root.GetComponentsInChildren<RectTransform>(true).First(r => r.SceneObject.Name == name);

    [Fact]
    public void The_tap_hint_reads_beside_the_continue_arrow_inside_the_text_panel()
    {
        foreach (var template in new[] { StoryWindowTemplates.Dialogue(), StoryWindowTemplates.DialogueWithPicture() })
        {
            var root = _host.World.Instantiate(template);
            var panel = Find(root, "TextPanel");
            // The three boxes are taken in the panel's parent space, because edges can be compared
            // only within one coordinate space.
            var space = panel.ParentRect!;
            var arrow = Find(root, "ContinueArrow").GetBoundsIn(space);
            var hint = Find(root, "TapHint").GetBoundsIn(space);
            var inside = panel.GetBoundsIn(space);
            Assert.False(hint.Overlaps(arrow), $"{template.Name}: the hint {hint} runs under the arrow {arrow}");
            // Not overlapping would also hold with the hint above or below the arrow, or on its
            // far side; this pins it to the left.
            Assert.True(hint.XMax <= arrow.XMin, $"{template.Name}: the hint {hint} does not end left of the arrow {arrow}");
            Assert.True(hint.XMin >= inside.XMin && hint.XMax <= inside.XMax, $"{template.Name}: the hint {hint} leaves the panel {inside}");
        }
    }

    /// <summary>The screen at a window size, as the game scales its windows, and the corners of an element in pixels.</summary>
    private SceneObject AtSize(Template template, int width, int height)
    {
        // Scaling and size are set before the window exists, and the frames afterwards let the
        // layout settle at that size. The sizes used by the tests are all 16:9, so width and
        // height scale alike: 800x450 is 0.625 of 1280x720 on both axes, and 2560x1440 is twice
        // it.
        var ui = UiSystem.Of(_host.World);
        ui.DefaultScaling = new CanvasScaling(new Vector2(1280f, 720f));
        ui.SetScreenSize(width, height);
        var root = _host.World.Instantiate(template);
        _host.RunFrames(2);
        return root;
    }

    /// <summary>
    /// Takes the smallest and largest coordinates of the four world corners, so a rotated or
    /// mirrored element still gets an upright box with a positive size. Callers compare the result
    /// with the screen size, which relies on one world unit being one pixel.
    /// </summary>
    private static RectF Pixels(RectTransform rect)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        var xs = new[] { c[0].X, c[1].X, c[2].X, c[3].X };
        var ys = new[] { c[0].Y, c[1].Y, c[2].Y, c[3].Y };
        return new RectF(xs.Min(), ys.Min(), xs.Max() - xs.Min(), ys.Max() - ys.Min());
    }

    /// <summary>
    /// Allows half a pixel of rounding at each edge: on a screen 800 wide, a right edge at 800.4
    /// passes and one at 800.6 fails. The text in where opens the failure message, so it should
    /// name the element and the screen size.
    /// </summary>
    private static void Inside(RectF what, int width, int height, string where)
    {
        Assert.True(what.XMin >= -0.5f && what.XMax <= width + 0.5f, where + " reaches past a side: " + what);
        Assert.True(what.YMin >= -0.5f && what.YMax <= height + 0.5f, where + " reaches past the top or bottom: " + what);
    }

    [Theory]
    [InlineData(800, 450)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    public void The_comic_s_next_and_skip_buttons_lie_inside_the_screen_and_off_the_page(int width, int height)
    {
        var root = AtSize(StoryWindowTemplates.Comic(), width, height);
        // The page is measured once and must itself fit the screen; otherwise a button could keep
        // clear of it while the page ran off the edge.
        var page = Pixels(Find(root, "Pages"));
        Inside(page, width, height, $"the page at {width}x{height}");
        foreach (var name in new[] { "NextPageButton", "SkipPageButton" })
        {
            var button = Pixels(Find(root, name));
            Inside(button, width, height, $"{name} at {width}x{height}");
            Assert.False(button.Overlaps(page), $"{name} at {width}x{height} covers the page: {button} over {page}");
        }
    }

    [Fact]
    public void The_comic_s_next_and_skip_buttons_wear_the_colours_of_buttons_that_can_be_pressed()
    {
        var root = _host.World.Instantiate(StoryWindowTemplates.Comic());
        foreach (var name in new[] { "NextPageButton", "SkipPageButton" })
        {
            // The colour is read from the button's child "Face", so that child must exist and
            // carry an Image.
            var face = Find(root, name).SceneObject.Find("Face")!.GetComponent<Image>()!.Color;
            // A grey face (its channels all alike) is how a button that cannot be pressed looks.
            var spread = MathF.Max(face.R, MathF.Max(face.G, face.B)) - MathF.Min(face.R, MathF.Min(face.G, face.B));
            // The spread is the largest channel minus the smallest: 0.5, 0.5, 0.5 gives 0 and
            // fails, while 0.9, 0.6, 0.2 gives 0.7 and passes.
            Assert.True(spread > 0.3f, $"{name}'s face {face} looks greyed out");
        }
    }

    [Theory]
    [InlineData(800, 450)]
    [InlineData(2560, 1440)]
    public void A_speaker_is_a_framed_head_and_shoulders_portrait_standing_on_the_text_panel(int width, int height)
    {
        foreach (var template in new[] { StoryWindowTemplates.Dialogue(), StoryWindowTemplates.DialogueWithPicture() })
        {
            var root = AtSize(template, width, height);
            var view = root.GetComponentInChildren<DialogueView>(true)!;
            // Both speakers shown, as a dialogue between the two sides shows them in turn.
            foreach (var shown in new SceneObject[] { view.LeftPortraitFrame!, view.RightPortraitFrame!, view.LeftPortrait!.SceneObject, view.RightPortrait!.SceneObject })
                shown.SetActive(true);
            // The portraits have just been switched on, so a frame must pass before the boxes are
            // read.
            _host.RunFrames(1);
            var panel = Pixels(view.TextPanel!);
            foreach (var (frame, picture) in new[] { (view.LeftPortraitFrame!, view.LeftPortrait!), (view.RightPortraitFrame!, view.RightPortrait!) })
            {
                // Only the frame's box is measured below, so this ties the picture to the frame in
                // the hierarchy.
                Assert.True(picture.Transform.IsChildOf(frame.Transform), $"{template.Name}: {picture.SceneObject.Name} is not in its frame");
                var box = Pixels(frame.GetComponent<RectTransform>()!);
                Inside(box, width, height, $"{template.Name}: {frame.Name} at {width}x{height}");
                Assert.False(box.Overlaps(panel), $"{template.Name}: {frame.Name} {box} runs into the text panel {panel}");
                // A bust's shape (about as wide as tall), not a standing figure's, and not taller than a third of the screen.
                Assert.InRange(box.Width / box.Height, 0.95f, 1.2f);
                // One pixel of slack on top of the third: the limit is 151 on a screen 450 tall
                // and 481 on one 1440 tall.
                Assert.True(box.Height <= height / 3f + 1f, $"{template.Name}: {frame.Name} is {box.Height} of {height} tall");
            }
        }
        // The boxes above say nothing of how the person is cropped, so the framing is checked
        // separately, for each portrait name.
        Assert.All(DialoguePortraits.Names, name => Assert.Equal(PersonFraming.Bust, DialoguePortraits.Framing(name)));
    }

    [Theory]
    [InlineData("CLICK TO CONTINUE", 800, 450)]
    [InlineData("CLICK TO CONTINUE", 2560, 1440)]
    [InlineData("НАЖМИ, ЧТОБЫ ПРОДОЛЖИТЬ", 800, 450)]
    [InlineData("НАЖМИ, ЧТОБЫ ПРОДОЛЖИТЬ", 1280, 720)]
    [InlineData("НАЖМИ, ЧТОБЫ ПРОДОЛЖИТЬ", 2560, 1440)]
    public void The_hint_hand_points_at_the_continue_arrow_from_inside_the_panel_covering_neither_it_nor_the_tap_hint(string hint, int width, int height)
    {
        foreach (var template in new[] { StoryWindowTemplates.Dialogue(), StoryWindowTemplates.DialogueWithPicture() })
        {
            var root = AtSize(template, width, height);
            var view = root.GetComponentInChildren<DialogueView>(true)!;
            view.HintHand!.SceneObject.SetActive(true);
            var label = Find(root, "TapHint").SceneObject.GetComponent<Label>()!;
            label.Text = hint;
            // The hint's text was replaced after the window was laid out, so its line count and
            // width are only current once another frame has run.
            _host.RunFrames(1);
            var handRect = view.HintHand.GetComponent<RectTransform>()!;
            var hand = Pixels(handRect);
            var text = Pixels(label.RectTransform);
            var arrow = Pixels(Find(root, "ContinueArrow"));
            var panel = Pixels(view.TextPanel!);
            // The message box counts as occupied whatever text it holds, so the hand has to stay
            // clear of the whole box.
            var message = Pixels(Find(root, "Text"));
            var where = $"{template.Name} at {width}x{height}";
            Inside(hand, width, height, $"{where}: the hand");
            // The hand must lie within the panel on all four sides, with half a pixel of slack;
            // the screen check above would allow it to stand outside the panel.
            Assert.True(hand.XMin >= panel.XMin - 0.5f && hand.XMax <= panel.XMax + 0.5f && hand.YMin >= panel.YMin - 0.5f && hand.YMax <= panel.YMax + 0.5f,
                $"{where}: the hand {hand} sticks out of the text panel {panel}");
            Assert.False(hand.Overlaps(text), $"{where}: the hand {hand} covers the hint {text}");
            Assert.False(hand.Overlaps(arrow), $"{where}: the hand {hand} covers the arrow {arrow}");
            Assert.False(hand.Overlaps(message), $"{where}: the hand {hand} covers the message {message}");
            // The glove's finger is at its picture's top middle: wherever the hand stands, that tip is over the arrow
            // and close to it.
            var c = new Vector3[4];
            handRect.GetWorldCorners(c);
            // Corners 1 and 2 are the two ends of the picture's top edge, so their midpoint is the
            // fingertip even when the hand is rotated, which an upright box could not tell.
            var tip = (c[1] + c[2]) / 2f;
            Assert.InRange(tip.X, arrow.XMin, arrow.XMax);
            // The vertical gap between the tip and the arrow, whichever side the tip is on. For an
            // arrow from y 100 to 130, a tip at 95 gives 5 and one at 135 also gives 5, while a
            // tip at 110, inside the arrow's height, gives -10 and fails the range.
            var reach = MathF.Max(arrow.YMin - tip.Y, tip.Y - arrow.YMax);
            // The allowed gap grows with the screen: 7.5 pixels at a height of 450, 12 at 720 and
            // 24 at 1440.
            Assert.InRange(reach, 0f, 12f * height / 720f);
            // A longer translation could wrap and still be narrow enough, so the single line and
            // the width are both checked.
            Assert.Equal(1, label.Layout.LineCount);
            Assert.True(label.Layout.Width <= label.RectTransform.Size.X + 0.01f, $"\"{hint}\" runs out of its box");
        }
    }

    [Fact]
    public void The_veil_behind_a_story_dialogue_hides_the_map_and_its_HUD()
    {
        foreach (var template in new[] { StoryWindowTemplates.Dialogue(), StoryWindowTemplates.DialogueWithPicture() })
        {
            var root = AtSize(template, 1280, 720);
            var veil = Find(root, "DarkBackground");
            var screen = Pixels(veil);
            // One pixel of slack against 1280x720. This compares the veil's size only, and the
            // next check asks for full opacity, since a veil of the right size could still be
            // see-through.
            Assert.True(screen.Width >= 1279f && screen.Height >= 719f, $"{template.Name}: the veil {screen} leaves part of the map uncovered");
            Assert.True(veil.SceneObject.GetComponent<Image>()!.Color.A >= 1f, $"{template.Name}: the map shows through the veil");
        }
    }

    /// <summary>
    /// A minimal actor whose label and name follow from its side: Left gives the player Ray, any
    /// other side the boss Vince. Both sides share Id 1, so the Id cannot be used to tell them
    /// apart.
    /// </summary>
    private sealed class Speaker(SideDialogue side) : IActorData
    {
        public int Id => 1;
        public string Label => side == SideDialogue.Left ? "player" : "boss";
        public string Name => side == SideDialogue.Left ? "Ray" : "Vince";
        public string IconPersonName => string.Empty;
        public Rgba MessageBackgroundTint => new(255, 255, 255, 255);
        public Rgba MessageTextColor => new(0, 0, 0, 255);
        public SideDialogue SideView => side;
    }

    [Fact]
    public void The_name_plate_stands_on_the_speaking_side_over_the_speaker_s_portrait()
    {
        foreach (var template in new[] { StoryWindowTemplates.Dialogue(), StoryWindowTemplates.DialogueWithPicture() })
        {
            const int width = 1280;
            var root = AtSize(template, width, 720);
            var view = root.GetComponentInChildren<DialogueView>(true)!;
            // Each side in turn, and back, as a conversation goes: the plate follows every turn.
            foreach (var side in new[] { SideDialogue.Right, SideDialogue.Left, SideDialogue.Right })
            {
                // The same view receives all three turns, so a plate that stayed where the
                // previous speaker had it fails here. Each turn is a dialogue of one message,
                // which is also passed as the current one.
                var speaker = new Speaker(side);
                var line = new DialogueMessage("Hello", speaker, string.Empty, string.Empty);
                view.SetMessage(new Dialogue("d", new IDialogueMessage[] { line }, false), line);
                _host.RunFrames(1);
                Assert.True(view.NamePlate!.ActiveInHierarchy, $"{template.Name}: no plate for {side}");
                var plate = Pixels(view.NamePlate.GetComponent<RectTransform>()!);
                var portrait = Pixels((side == SideDialogue.Left ? view.LeftPortraitFrame! : view.RightPortraitFrame!).GetComponent<RectTransform>()!);
                // The plate's centre is compared with the middle of the screen, 640, so the plate
                // may reach across the middle as long as its centre does not.
                var middle = plate.XMin + plate.Width / 2f;
                if (side == SideDialogue.Left) Assert.True(middle < width / 2f, $"{template.Name}: the left speaker's plate {plate} is not on the left");
                else Assert.True(middle > width / 2f, $"{template.Name}: the right speaker's plate {plate} is not on the right");
                // Two spans overlap when each starts before the other ends: a plate from 100 to
                // 300 and a portrait from 80 to 200 pass. Only the horizontal positions are
                // compared.
                Assert.True(plate.XMax > portrait.XMin && plate.XMin < portrait.XMax, $"{template.Name}: the plate {plate} is not under {side} portrait {portrait}");
                Inside(plate, width, 720, $"{template.Name}: the plate for {side}");
            }
        }
    }
}
