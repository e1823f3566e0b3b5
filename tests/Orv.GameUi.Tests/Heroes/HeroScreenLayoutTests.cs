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
        // The burst of rays stays behind the star: clear of the count line and its backing.
        var rays = Find(root, "Rays").GetBoundsIn(space);
        var backing = Find(root, "StarsBacking").GetBoundsIn(space);
        Assert.False(rays.Overlaps(labelBounds) || rays.Overlaps(backing), $"rays {rays} run through the count line {labelBounds} or its backing {backing}");
        // The star turns and pops about its own centre.
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), star.Pivot);
    }

    [Theory]
    [InlineData("GetReward")]
    [InlineData("GotReward")]
    [InlineData("ChapterReward")]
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

    [Fact]
    public void The_reward_stands_beside_the_claim_button_without_touching_it()
    {
        var root = _host.World.Instantiate(HeroScreenTemplates.Story());
        var reward = Find(root, "ChapterReward");
        var body = reward.ParentRect!;
        var bounds = reward.GetBoundsIn(body);
        foreach (var name in new[] { "GetReward", "GotReward" })
        {
            var button = Find(root, name).GetBoundsIn(body);
            // The claim button pulses about its right end: at the top of the pulse it still leaves the reward room.
            var pulsed = button.XMax - button.Width * (1f + Orv.HeroUpgrading.Runtime.Ui.Windows.HeroStoryWindowView.RewardReadyPulse);
            Assert.True(bounds.XMax <= pulsed - 8f, $"reward {bounds} touches the {name} {button} at the top of its pulse");
            Assert.True(bounds.YMin < button.YMax && button.YMin < bounds.YMax, $"reward {bounds} is not beside the {name} {button}");
        }
    }

    [Fact]
    public void The_story_button_stands_below_the_heroes_feet_beside_the_power_and_the_stars_page_keeps_its_power_clear_of_the_stars()
    {
        var root = _host.World.Instantiate(HeroUpgradeTemplates.Window());
        var story = Find(root, "StoryButton");
        var panel = story.ParentRect!;
        var button = story.GetBoundsIn(panel);
        foreach (var other in new[] { "Power", "PowerInfoButton", "PreviousHero" })
        {
            var box = Find(root, other).GetBoundsIn(panel);
            Assert.False(button.Overlaps(box), $"story button {button} covers the {other} {box}");
        }
        var stars = Find(root, "Stars");
        var page = stars.ParentRect!;
        var row = stars.GetBoundsIn(page);
        foreach (var other in new[] { "PowerTitle", "Power", "StatATK" })
        {
            var box = Find(root, other).GetBoundsIn(page);
            Assert.False(row.Overlaps(box), $"stars {row} touch the {other} {box}");
        }
    }

    [Fact]
    public void The_stars_page_draws_whole_stars_and_tells_the_pieces_in_words()
    {
        var root = _host.World.Instantiate(HeroUpgradeTemplates.Window());
        var stars = Find(root, "Stars").SceneObject.GetComponent<Orv.HeroUpgrading.Runtime.Ui.StarsView>()!;
        stars.Construct(1, 2);
        Assert.All(stars.StarViews, star => Assert.Null(star.PiecesFill));
        Assert.DoesNotContain(root.GetComponentsInChildren<RectTransform>(true), r => r.SceneObject.Name == "Pieces" && r.SceneObject.ActiveInHierarchy);
        Assert.NotNull(stars.StarTierView);
    }

    /// <summary>The least room between the button and the boxes above it, so that neither frame seems to touch the other.</summary>
    private const float MinGap = 16f;
}
