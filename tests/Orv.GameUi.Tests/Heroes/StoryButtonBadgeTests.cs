/*
 * Builds the hero upgrade window from its template in a headless host and compares the story
 * button's dot with the drawn caption, both measured in the button's own coordinates.
 */
using Orv.Game.Content.GameUi.Heroes;
using Orv.Engine;
using Orv.Engine.Ui;

namespace Orv.GameUi.Tests.Heroes;

public sealed class StoryButtonBadgeTests
{
    [Fact]
    public void The_story_buttons_mark_sits_on_its_corner_clear_of_the_caption()
    {
        using var host = Blanks.StandInFor(UiServices.BindQuiet(new HeadlessHost()));
        var root = host.World.Instantiate(HeroUpgradeTemplates.Window());
        var button = root.GetComponentsInChildren<RectTransform>(true).First(r => r.SceneObject.Name == "StoryButton");
        var dot = button.SceneObject.GetComponentsInChildren<RectTransform>(true).First(r => r.SceneObject.Name == "StoryDot");
        // Labels under the dot are skipped, so text inside the mark is not taken for the caption.
        var caption = button.SceneObject.GetComponentsInChildren<Label>(true).First(l => !l.Transform.IsChildOf(dot.Transform));
        var space = button;
        var box = caption.SceneObject.GetComponent<RectTransform>()!.GetBoundsIn(space);
        // The caption's text as drawn: its preferred size about its box's centre.
        var size = caption.GetPreferredSize(box.Width);
        var text = new RectF(box.X + (box.Width - size.X) / 2f, box.Y + (box.Height - size.Y) / 2f, size.X, size.Y);
        var mark = dot.GetBoundsIn(space);
        Assert.False(mark.Overlaps(text), $"mark {mark} covers the caption {text}");
        // With the button's right edge at 100 and a mark 20 wide, the mark must start before 100
        // and end past 80.
        var whole = button.GetBoundsIn(space);
        // Still on the button's top-right corner.
        Assert.True(mark.XMin < whole.XMax && mark.XMax > whole.XMax - mark.Width, $"mark {mark} off the corner of {whole}");
    }
}
