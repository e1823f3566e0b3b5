using Orv.Ui.Runtime;

namespace Orv.Ui.Tests;

public sealed class ScrollMoreHintTests
{
    // A view 400 high; position 1 is the top of the content, 0 its bottom.
    [Theory]
    [InlineData(700f, 1f, true)]     // at the top of a longer list
    [InlineData(700f, 0.5f, true)]   // halfway down
    [InlineData(700f, 0.01f, false)] // within a few points of the end
    [InlineData(700f, 0f, false)]    // at the end
    [InlineData(700f, -0.2f, false)] // pulled past the end
    [InlineData(400f, 1f, false)]    // the list fits
    [InlineData(402f, 1f, false)]    // overhangs by less than the slack
    [InlineData(300f, 1f, false)]    // shorter than the view
    public void The_hint_shows_only_while_content_waits_below_the_view(float content, float position, bool expected) =>
        Assert.Equal(expected, ScrollMoreHint.MoreBelow(content, 400f, position));
}
