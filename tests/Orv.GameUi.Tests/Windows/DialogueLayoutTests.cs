using System.Numerics;
using Orv.Content.GameUi.Portraits;
using Orv.Content.GameUi.Story;
using Orv.Game.Content.GameUi.Story;
using Orv.DialogueSystem.Runtime;
using Orv.Engine;
using Orv.Engine.Ui;

namespace Orv.GameUi.Tests.Windows;

public sealed class DialogueLayoutTests : IDisposable
{
    private readonly HeadlessHost _host = Blanks.StandInFor(UiServices.BindQuiet(new HeadlessHost()));

    public void Dispose() => _host.Dispose();

    private static RectTransform Find(SceneObject root, string name) =>
        root.GetComponentsInChildren<RectTransform>(true).First(r => r.SceneObject.Name == name);

    [Fact]
    public void The_tap_hint_reads_beside_the_continue_arrow_inside_the_text_panel()
    {
        foreach (var template in new[] { StoryWindowTemplates.Dialogue(), StoryWindowTemplates.DialogueWithPicture() })
        {
            var root = _host.World.Instantiate(template);
            var panel = Find(root, "TextPanel");
            var space = panel.ParentRect!;
            var arrow = Find(root, "ContinueArrow").GetBoundsIn(space);
            var hint = Find(root, "TapHint").GetBoundsIn(space);
            var inside = panel.GetBoundsIn(space);
            Assert.False(hint.Overlaps(arrow), $"{template.Name}: the hint {hint} runs under the arrow {arrow}");
            Assert.True(hint.XMax <= arrow.XMin, $"{template.Name}: the hint {hint} does not end left of the arrow {arrow}");
            Assert.True(hint.XMin >= inside.XMin && hint.XMax <= inside.XMax, $"{template.Name}: the hint {hint} leaves the panel {inside}");
        }
    }

    /// <summary>The screen at a window size, as the game scales its windows, and the corners of an element in pixels.</summary>
    private SceneObject AtSize(Template template, int width, int height)
    {
        var ui = UiSystem.Of(_host.World);
        ui.DefaultScaling = new CanvasScaling(new Vector2(1280f, 720f));
        ui.SetScreenSize(width, height);
        var root = _host.World.Instantiate(template);
        _host.RunFrames(2);
        return root;
    }

    private static RectF Pixels(RectTransform rect)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        var xs = new[] { c[0].X, c[1].X, c[2].X, c[3].X };
        var ys = new[] { c[0].Y, c[1].Y, c[2].Y, c[3].Y };
        return new RectF(xs.Min(), ys.Min(), xs.Max() - xs.Min(), ys.Max() - ys.Min());
    }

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
        var page = Pixels(Find(root, "Pages"));
        Inside(page, width, height, $"the page at {width}x{height}");
        foreach (var name in new[] { "NextPageButton", "SkipPageButton" })
        {
            var button = Pixels(Find(root, name));
            Inside(button, width, height, $"{name} at {width}x{height}");
            Assert.False(button.Overlaps(page), $"{name} at {width}x{height} covers the page: {button} over {page}");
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
            _host.RunFrames(1);
            var panel = Pixels(view.TextPanel!);
            foreach (var (frame, picture) in new[] { (view.LeftPortraitFrame!, view.LeftPortrait!), (view.RightPortraitFrame!, view.RightPortrait!) })
            {
                Assert.True(picture.Transform.IsChildOf(frame.Transform), $"{template.Name}: {picture.SceneObject.Name} is not in its frame");
                var box = Pixels(frame.GetComponent<RectTransform>()!);
                Inside(box, width, height, $"{template.Name}: {frame.Name} at {width}x{height}");
                Assert.False(box.Overlaps(panel), $"{template.Name}: {frame.Name} {box} runs into the text panel {panel}");
                // A bust's shape (about as wide as tall), not a standing figure's, and not taller than a third of the screen.
                Assert.InRange(box.Width / box.Height, 0.95f, 1.2f);
                Assert.True(box.Height <= height / 3f + 1f, $"{template.Name}: {frame.Name} is {box.Height} of {height} tall");
            }
        }
        Assert.All(DialoguePortraits.Names, name => Assert.Equal(PersonFraming.Bust, DialoguePortraits.Framing(name)));
    }
}
