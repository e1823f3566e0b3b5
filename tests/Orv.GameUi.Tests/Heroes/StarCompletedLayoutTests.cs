using Orv.Content.GameUi.Heroes;
using Orv.Game.Content.GameUi.Heroes;
using Orv.Engine;
using Orv.Engine.Ui;

namespace Orv.GameUi.Tests.Heroes;

/// <summary>The star window's parts stand apart: the big star above its count line, the count above the first stat row.</summary>
public sealed class StarCompletedLayoutTests : IDisposable
{
    private readonly HeadlessHost _host = Blanks.StandInFor(UiServices.BindQuiet(new HeadlessHost()));

    public void Dispose() => _host.Dispose();

    private static RectTransform Find(SceneObject root, string name) =>
        root.GetComponentsInChildren<RectTransform>(true).First(r => r.SceneObject.Name == name);

    [Fact]
    public void The_star_and_its_count_line_do_not_cover_each_other_or_the_stats()
    {
        var root = _host.World.Instantiate(HeroScreenTemplates.StarCompleted());
        var label = Find(root, "StarsLabel");
        var space = label.ParentRect!;
        var labelBounds = label.GetBoundsIn(space);
        var firstStat = Find(root, "StatATK").GetBoundsIn(space);
        var star = Find(root, "BigStar");
        var bounds = star.GetBoundsIn(space);
        Assert.False(bounds.Overlaps(labelBounds), $"star {bounds} covers the count line {labelBounds}");
        Assert.False(bounds.Overlaps(firstStat), $"star {bounds} covers the first stat row {firstStat}");
        Assert.False(labelBounds.Overlaps(firstStat), $"count line {labelBounds} covers the first stat row {firstStat}");
        // The star turns and pops about its own centre.
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), star.Pivot);
    }
}
