using Orv.Content.GameUi.Heroes;
using Orv.Game.Content.GameUi.Heroes;
using Orv.Engine;
using Orv.Engine.Ui;

namespace Orv.GameUi.Tests.Heroes;

/// <summary>
/// The hero windows' parts stand apart: in the star window the big star above its count line, the count above the first
/// stat row; in the story window the claim button below the story page and the portrait.
/// </summary>
public sealed class HeroScreenLayoutTests : IDisposable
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

    [Theory]
    [InlineData("GetReward")]
    [InlineData("GotReward")]
    public void The_claim_button_stands_clear_below_the_story_page_and_the_portrait(string name)
    {
        var root = _host.World.Instantiate(HeroScreenTemplates.Story());
        var button = Find(root, name);
        var body = button.ParentRect!;
        var bounds = button.GetBoundsIn(body);
        var inside = body.GetBoundsIn(body);
        foreach (var other in new[] { "Page", "Picture" })
        {
            var box = Find(root, other).GetBoundsIn(body);
            Assert.True(bounds.YMax <= box.YMin - MinGap, $"{name} {bounds} does not stand {MinGap} below the {other} {box}");
        }
        Assert.True(bounds.YMin >= inside.YMin && bounds.XMax <= inside.XMax, $"{name} {bounds} leaves the window's body {inside}");
    }

    /// <summary>The least room between the button and the boxes above it, so that neither frame seems to touch the other.</summary>
    private const float MinGap = 16f;
}
