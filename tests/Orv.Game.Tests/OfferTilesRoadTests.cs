/*
 * Opens the offer windows inside a full GameRig and checks the measured geometry, pictures and
 * texts of their reward tiles. Each test builds its own rig, brings one window to its opened state
 * and then reads it: plan windows come from RewardPlanRoad.Open, pack windows from OpenPack, and
 * the story window is opened within its test. Changes to the UI go through rig.OnMain, and waiting
 * is done by pumping until a condition holds. Rectangles are compared only after Bounds has
 * brought them into one common space, with Inside allowing a small rounding error.
 */
using System.Globalization;
using Orv.Core.Runtime.UI.Windows.Reward;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Game.Tests.Support;
using Orv.Offers.Runtime.UI.Windows;
using Orv.Offers.Runtime.UI.Windows.HeroOfferGoldUpgrade;
using Orv.Offers.Runtime.UI.Windows.TimedPacks;
using Orv.QuestSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Ui.Runtime.Windows;

namespace Orv.Game.Tests;

/// <summary>How the offer windows lay out their reward tiles, as a player sees them in the whole game.</summary>
public sealed class OfferTilesRoadTests
{
    /// <summary>
    /// xUnit creates the class anew for each case, so this runs ahead of every test body and keeps
    /// text formatted on this thread independent of the machine's locale.
    /// </summary>
    public OfferTilesRoadTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    /// <summary>
    /// Tolerance for rounding in layout, in units of the measured space: an inner edge at 100.4
    /// still counts as inside an outer edge at 100, one at 100.6 does not.
    /// </summary>
    private const float Slack = 0.5f;

    /// <summary>
    /// Compares the four edges separately, so equal rectangles count as inside. Both must have been
    /// measured in the same space or the result means nothing.
    /// </summary>
    private static bool Inside(RectF inner, RectF outer) =>
        inner.XMin >= outer.XMin - Slack && inner.XMax <= outer.XMax + Slack && inner.YMin >= outer.YMin - Slack && inner.YMax <= outer.YMax + Slack;

    /// <summary>
    /// Converts the component's rectangle into the coordinates of the given space, which makes
    /// elements with different parents comparable. The component must sit on an object with a
    /// RectTransform.
    /// </summary>
    private static RectF Bounds(Component c, RectTransform space) => c.SceneObject.GetComponent<RectTransform>()!.GetBoundsIn(space);

    /// <summary>
    /// Each listed type needs at least one plan day with it as the main reward, because First
    /// throws when nothing matches.
    /// </summary>
    [Theory]
    [InlineData("hero")]
    [InlineData("premium")]
    [InlineData("heroShardUniversal")]
    public void A_plan_day_shows_its_heading_over_the_reward_and_the_rewards_name_beside_its_tile(string rewardType)
    {
        using var rig = new GameRig();
        var window = RewardPlanRoad.Open(rig, "en");
        var view = window.View!;
        var day = view.Days.First(d => d.Value.MainReward?.Type == rewardType);
        rig.OnMain(() => view.SelectDay(day.Key));
        // The rectangles are read only after two frames have run on the new selection.
        rig.Host.RunFrames(2);
        var reward = day.Value.MainReward!;
        // The heading's parent serves as the common space for all the rectangles below.
        var stage = view.DayTitle!.SceneObject.Parent!.GetComponent<RectTransform>()!;
        var tile = Bounds(view.MainReward!, stage);
        var title = Bounds(view.DayTitle, stage);
        var name = Bounds(view.MainRewardName!, stage);
        var what = Bounds(view.MainRewardWhat!, stage);

        // Y grows upwards, so "above" means that the heading's lower edge is at or over the tile's
        // upper edge. No slack is given here.
        Assert.True(title.YMin >= tile.YMax, "the day's heading sits above its reward");
        // The heading has to reach across the gap between tile and name. With a tile ending at 200
        // and a name starting at 220, a heading from 150 to 230 passes and one from 210 to 400
        // fails.
        Assert.True(title.XMin <= tile.XMax && title.XMax >= name.XMin, "the heading spans the reward and its name");
        Assert.True(name.XMin >= tile.XMax && what.XMin >= tile.XMax, "the name and what it is stand beside the tile");
        Assert.True(Inside(name, stage.Rect) && Inside(what, stage.Rect));
        Assert.True(name.YMin >= what.YMax - Slack, "what it is reads under the name");
        // A day with nothing more to give leaves no gap for other rewards: the text stands level with the tile.
        Assert.Empty(day.Value.OtherRewards.VisibleItems);
        // The middle of the text block, from the top of the name to the bottom of the line under
        // it, may be 30 units off the tile's middle. A tile from 100 to 300 accepts 170 to 230.
        Assert.InRange((name.YMax + what.YMin) / 2f, (tile.YMin + tile.YMax) / 2f - 30f, (tile.YMin + tile.YMax) / 2f + 30f);
        var names = rig.Service<IRewardDataManager>();
        // Only the beginning is compared, so the label may carry more text after the display name.
        Assert.StartsWith(names.DisplayName(reward.Id, reward.Type), view.MainRewardName!.Text, StringComparison.Ordinal);
        Assert.False(string.IsNullOrWhiteSpace(view.MainRewardWhat!.Text), "the page says what the reward is");
        // Whatever the reward, every picture of the tile stays inside it and its strip says what it gives.
        foreach (var image in view.MainReward!.SceneObject.GetComponentsInChildren<Image>().Where(i => i.SceneObject.ActiveInHierarchy))
            Assert.True(Inside(Bounds(image, stage), tile), image.SceneObject.Name + " stays inside the tile");
        Assert.True(view.MainReward.ResourceAmount!.SceneObject.ActiveInHierarchy);
        Assert.False(string.IsNullOrWhiteSpace(view.MainReward.ResourceAmount.Text), "the strip says what the tile gives");
    }

    [Fact]
    public void A_hero_tile_shows_the_heros_portrait_with_the_hero_named_on_its_strip()
    {
        using var rig = new GameRig();
        var window = RewardPlanRoad.Open(rig, "en");
        var view = window.View!;
        var day = view.Days.First(d => d.Value.MainReward?.Type == RewardTypeName.Hero);
        // No frames are run after this, since the test reads texts and active flags instead of
        // rectangles; the tile must be filled by the time the call returns.
        rig.OnMain(() => view.SelectDay(day.Key));
        var hero = day.Value.MainReward!;
        var tile = view.MainReward!;

        // For a hero the strip carries the display name where other rewards may show an amount.
        Assert.Equal(rig.Service<IRewardDataManager>().DisplayName(hero.Id, hero.Type), tile.ResourceAmount!.Text);
        Assert.True(tile.ResourceIcon!.SceneObject.ActiveSelf);
        Assert.StartsWith("portrait", tile.ResourceIcon.Sprite!.Name, StringComparison.Ordinal);
        // The portrait was found, so no fallback picture may be active beside it.
        Assert.All(tile.FallbackIcons.Values, o => Assert.False(o.ActiveSelf));
        Assert.False(tile.ShardMark!.ActiveSelf, "a hero is not its shards");
    }

    /// <summary>
    /// Starts the game, waits on the map until pack 1 is active, and only then reads its data for
    /// the window's Init. Returns once the window reports itself opened and two more frames have
    /// run, so callers can measure at once.
    /// </summary>
    private static TimedPackWindow OpenPack(GameRig rig)
    {
        rig.Start();
        rig.PumpToMap();
        var windows = rig.Service<IWindowManager>();
        var packs = rig.Service<Orv.Offers.Abstractions.ITimedPackService>();
        rig.Pump(() => packs.IsActive(1));
        // The returned task is discarded; the pump below learns of the opening from the window
        // manager.
        _ = rig.OnMain(() => windows.ShowAsync<TimedPackWindow>(w => w.Init(packs.GetLocalData(1)!, packs.GetTimedPackClientModel(1)!)));
        TimedPackWindow? pack = null;
        rig.Pump(() => windows.TryGetOpenedWindow(out pack) && pack is { IsOpened: true });
        rig.Host.RunFrames(2);
        return pack!;
    }

    [Fact]
    public void A_packs_tiles_sit_on_one_tray_that_fills_the_gaps_between_them_over_the_glow()
    {
        using var rig = new GameRig();
        var pack = OpenPack(rig);
        // The row object holds the tiles and also carries the tray's Image, while its parent holds
        // the glow, so that parent is the space in which all three are compared.
        var row = pack.ActivePanel!.Rewards!.SceneObject;
        var space = row.Parent!.GetComponent<RectTransform>()!;
        var tray = Bounds(row.GetComponent<Image>()!, space);
        // Inactive tiles are left out, and sorting by left edge makes the first and last entries
        // the outer ends of the group.
        var tiles = row.GetComponentsInChildren<RewardItem>().Where(t => t.SceneObject.ActiveInHierarchy)
            .Select(t => Bounds(t, space)).OrderBy(b => b.XMin).ToList();

        Assert.True(tiles.Count >= 2, "the pack gives more than one reward");
        Assert.True(row.GetComponent<Image>()!.Enabled);
        Assert.All(tiles, t => Assert.True(Inside(t, tray), "each tile lies on the tray"));
        // The tray hugs its tiles: only a thin rim shows round them, so the glow behind shows round the group.
        Assert.InRange(tray.XMin, tiles[0].XMin - 20f, tiles[0].XMin);
        // With tiles from 100 to 400, the tray must start between 80 and 100 and end between 400
        // and 420. Slack is not applied, so this is stricter than Inside about a tray that is a
        // little too short.
        Assert.InRange(tray.XMax, tiles[^1].XMax, tiles[^1].XMax + 20f);
        var glow = row.Parent!.Find("Glow")!.GetComponent<RectTransform>()!.GetBoundsIn(space);
        // Reaching past the tray in one direction is enough.
        Assert.True(glow.Width > tray.Width || glow.Height > tray.Height, "the glow reaches out round the tray");
    }

    [Fact]
    public void A_hero_shard_tile_shows_the_portrait_of_the_hero_the_shards_are_for_with_the_shard_mark()
    {
        using var rig = new GameRig();
        var pack = OpenPack(rig);
        // Single demands exactly one active shard tile and throws on none or several.
        var shard = pack.ActivePanel!.Rewards!.SceneObject.GetComponentsInChildren<RewardItem>()
            .Single(t => t.SceneObject.ActiveInHierarchy && t.Reward?.Type == RewardTypeName.HeroShard);
        // The reward only knows the shard's id, so the hero is found by searching the templates
        // for the one with that ShardId.
        var hero = rig.Service<Orv.CharacterService.Abstractions.ICharacterService>().GetPlayableTemplates().Single(t => t.ShardId == shard.Reward!.Id);

        Assert.True(shard.ResourceIcon!.SceneObject.ActiveSelf);
        Assert.Equal("portrait", shard.ResourceIcon.Sprite!.Name);
        Assert.True(shard.ShardMark!.ActiveSelf);
        Assert.All(shard.FallbackIcons.Values, o => Assert.False(o.ActiveSelf));
        var studio = Orv.Content.GameUi.Heroes.HeroPortraitStudio.Of(rig.World)!;
        // The sprite name checked above does not say whose portrait it is; the texture key is
        // therefore matched with the studio's portrait for this hero's asset.
        Assert.Equal(studio.GetPortrait(hero.AssetId)!.SpriteKey, shard.ResourceIcon.Sprite.TextureKey);
    }

    [Fact]
    public void A_story_job_card_shows_how_many_the_player_has_of_how_many_it_needs_and_what_it_pays()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        var windows = rig.Service<IWindowManager>();
        var quests = rig.Service<IQuestSystem>();
        // The key is tested before indexing, and the comparison with true also covers a null
        // collection. The window is opened only after the chain's requirements are met.
        rig.Pump(() => quests.ChainsQuest?.ContainsKey(60) == true && quests.ChainsQuest[60].Requirements.Check());
        _ = rig.OnMain(() => windows.ShowAsync<HeroOfferGoldUpgradeStoryWindowController>(w => w.Init(60)));
        HeroOfferGoldUpgradeStoryWindowController? story = null;
        rig.Pump(() => windows.TryGetOpenedWindow(out story) && story is { IsOpened: true });
        var cards = story!.View!.Cards.Where(c => c.SceneObject.ActiveSelf).ToList();
        // A card can be active and still be in the Hidden state, so both filters are needed.
        var shown = cards.Where(c => c.CurrentState != HeroOfferGoldUpgradeStoryWindowCard.State.Hidden).ToList();

        // Without this the loop below would pass on an empty list.
        Assert.NotEmpty(shown);
        foreach (var card in shown)
        {
            var quest = story.OfferQuests.Single(q => q.Id == card.QuestId);
            Assert.True(card.CountText!.SceneObject.ActiveInHierarchy);
            // The expected text is progress over target, such as 3/10, built from the same quest
            // the card names by its id.
            Assert.Equal(string.Format(CultureInfo.InvariantCulture, "{0}/{1}", quest.Condition.Progress, quest.GetTargetProgress()), card.CountText.Text);
            // The card has one pay tile, which is compared with the first visible reward.
            var pays = quest.Rewards.VisibleItems.First();
            Assert.True(card.PaysItem!.SceneObject.ActiveInHierarchy);
            Assert.Equal((pays.Type, pays.Id), (card.PaysItem.Reward!.Type, card.PaysItem.Reward.Id));
            Assert.False(string.IsNullOrEmpty(card.PaysItem.ResourceAmount!.Text));
        }
    }
}
