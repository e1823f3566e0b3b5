using System.Numerics;
using Orv.LocalMapSystem.Runtime.Views;

namespace Orv.LocalMapSystem.Tests;

public sealed class LabelDeclutterTests
{
    [Fact]
    public void Of_crowded_labels_the_nearest_shows_and_a_held_label_holds_back_no_other()
    {
        var spacing = new Vector2(100f, 40f);
        var labels = new List<(int, Vector3)>
        {
            (1, new Vector3(100f, 100f, 50f)),
            (2, new Vector3(150f, 110f, 40f)), // nearer than 1 and overlapping it: 1 waits
            (3, new Vector3(20f, 100f, 60f)) , // overlaps only 1, which is held: it shows
            (4, new Vector3(150f, 110f, 40f)), // same place and depth as 2: the lower id wins
            (5, new Vector3(150f, 150f, 30f)), // 40 px below 2: spaced exactly a box apart, shows
        };
        var hidden = new HashSet<int> { 99 };
        LabelDeclutter.Pick(labels, spacing, hidden);
        Assert.Equal([1, 4], hidden.Order());
    }

    [Theory]
    [InlineData(720f, 240f, 100f)]
    [InlineData(1440f, 480f, 200f)]
    [InlineData(0f, 240f, 100f)]
    public void The_label_box_scales_with_the_screen_height(float height, float width, float tall) =>
        Assert.Equal(new Vector2(width, tall), LabelDeclutter.SpacingFor(height));
}
