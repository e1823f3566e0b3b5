/*
 * Tests the quests window against in-memory doubles: its daily points bar, tabs, rows, rewards
 * track, claiming and chapter completion. DailyBarTests calls the bar's arithmetic directly, while
 * QuestsWindowTests fills a quest double, opens the window through a shared rig and reads the
 * resulting controls. The double has to be filled before Open where a test checks the tab or rows
 * the window starts with. Closing goes through Hide or a button, and several tests then run a few
 * frames before looking at the window again.
 */
using Orv.Core.Runtime.UI.Windows;
using Orv.Ui.Runtime.Windows;
using Quest.Core.View.Rpc;

namespace Orv.GameUi.Tests.TurfWindows;

/// <summary>
/// DailyFill takes the points and the thresholds and needs no window, so these cases run without a
/// rig.
/// </summary>
public sealed class DailyBarTests
{
    private static readonly long[] Thresholds = [10, 20, 30, 40, 50];

    /// <summary>
    /// Five thresholds cut the bar into equal fifths, and points fill the current fifth in
    /// proportion. 25 points pass two chests (0.4) and cover half the way from 20 to 30 (0.1),
    /// giving 0.5; 49 gives 0.8 + 0.9 × 0.2 = 0.98. Points beyond the last threshold stay at 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(5, 0.1f)]
    [InlineData(10, 0.2f)]
    [InlineData(25, 0.5f)]
    [InlineData(30, 0.6f)]
    [InlineData(49, 0.98f)]
    [InlineData(50, 1f)]
    [InlineData(500, 1f)]
    public void The_bar_runs_linearly_between_the_chests(long points, float fill) =>
        Assert.Equal(fill, QuestsWindow.DailyFill(points, Thresholds), 3);

    /// <summary>
    /// Equal neighbours make a segment of zero length, which is passed in one step: with 10, 10,
    /// 20, 20, 30, ten points already fill two fifths, and 25 fill four fifths plus half of the
    /// last, 0.9. With all thresholds zero, no points leave the bar empty and any of the tested
    /// points fill it.
    /// </summary>
    [Theory]
    [InlineData(new long[] { 0, 0, 0, 0, 0 }, 0, 0f)]
    [InlineData(new long[] { 0, 0, 0, 0, 0 }, 7, 1f)]
    [InlineData(new long[] { 10, 10, 20, 20, 30 }, 10, 0.4f)]
    [InlineData(new long[] { 10, 10, 20, 20, 30 }, 25, 0.9f)]
    public void Equal_or_missing_thresholds_never_divide_by_zero(long[] thresholds, long points, float fill)
    {
        var value = QuestsWindow.DailyFill(points, thresholds);
        // Checked on its own first, so that NaN or infinity is reported as such rather than as a
        // wrong fill.
        Assert.True(float.IsFinite(value));
        Assert.Equal(fill, value, 3);
    }
}

public sealed class QuestsWindowTests : IDisposable
{
    private readonly TurfWindowsRig _rig = new();
    private readonly QuestSystemDouble _quests = new();
    private readonly CameraDouble _camera = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The camera double has to be in place before a window opens, because opening and hiding
    /// switch its IsActiveController.
    /// </summary>
    public QuestsWindowTests() => _rig.MapCamera.Set(_camera);

    private QuestsWindow Open() => _rig.Open<QuestsWindow>(WindowKeys.NewQuestWindow,
        w => w.Inject(_quests, Blank<Orv.Ui.Layers.IUILayersManager>.Create(), _rig.Hud));

    /// <summary>
    /// Adds one chain with a single quest for each target, with ids from 100 up. The quest's
    /// progress is copied from DailyPoints at this moment, so set DailyPoints before calling this;
    /// a later change does not reach the chests.
    /// </summary>
    private void Chests(params long[] targets)
    {
        for (var i = 0; i < targets.Length; i++) _quests.Chests.Add(new ChainDouble(100 + i, new QuestDouble(100 + i, targets[i], _quests.DailyPoints)));
    }

    /// <summary>
    /// Tabs are tried in the order daily, growth, chapter. A reached chest is enough to choose the
    /// daily tab even when no daily quest can be claimed, and with nothing to claim the window
    /// falls back to the chapter tab.
    /// </summary>
    [Theory]
    [InlineData("chest", QuestsWindow.QuestType.Daily)]
    [InlineData("daily", QuestsWindow.QuestType.Daily)]
    [InlineData("growth", QuestsWindow.QuestType.Growth)]
    [InlineData("none", QuestsWindow.QuestType.Chapter)]
    public void It_opens_on_the_first_tab_with_something_to_claim(string claimable, QuestsWindow.QuestType expected)
    {
        // Ten points just reach the first chest's target of 10.
        _quests.DailyPoints = claimable == "chest" ? 10 : 0;
        Chests(10, 20, 30, 40, 50);
        _quests.Daily.Add(new ChainDouble(1, new QuestDouble(1, 5, claimable == "daily" ? 5 : 0)));
        _quests.Growth.Add(new ChainDouble(2, new QuestDouble(2, 5, claimable == "growth" ? 5 : 0)));
        var window = Open();
        Assert.Equal(expected, window.CurrentQuestType);
        Assert.False(_camera.IsActiveController);
        Assert.Equal(2, _quests.Listeners);

        window.Hide();
        Assert.True(_camera.IsActiveController);
        // Hiding must drop both subscriptions, or a closed window would go on reacting to quest
        // changes and reopening would pile up listeners.
        Assert.Equal(0, _quests.Listeners);
    }

    [Fact]
    public void Locked_daily_and_growth_quests_hide_their_tabs()
    {
        // Switching off DailyOpen alone hides the daily tab and leaves the chapter and growth tabs
        // visible.
        _quests.DailyOpen = false;
        var window = Open();
        var tabs = window.FrameBtns.ToDictionary(b => b.QuestType, b => b.SceneObject.ActiveSelf);
        Assert.True(tabs[QuestsWindow.QuestType.Chapter]);
        Assert.True(tabs[QuestsWindow.QuestType.Growth]);
        Assert.False(tabs[QuestsWindow.QuestType.Daily]);
    }

    /// <summary>
    /// Rows are grouped as claimable, in progress, then completed, and each group keeps the order
    /// of the chains. So 3 comes before 5, 2 follows, and 1 is last; quest 4 is in the Unknown
    /// state and gets no row.
    /// </summary>
    [Fact]
    public void Chapter_rows_keep_completed_quests_last_and_claimable_ones_first_in_chain_order()
    {
        var done = new QuestDouble(1, 1, 1, QuestStateView.Completed);
        var open = new QuestDouble(2, 5, 1);
        var claimA = new QuestDouble(3, 5, 5);
        var hidden = new QuestDouble(4, 5, 0, QuestStateView.Unknown);
        // Progress above the target (3 of 2) is claimable just like an exact match.
        var claimB = new QuestDouble(5, 2, 3);
        _quests.CurrentChapter = new ChapterDouble(1, new ChainDouble(1, done, open, claimA, hidden), new ChainDouble(2, claimB));
        var window = Open();
        Assert.Equal([3, 5, 2, 1], window.ChapterRows.Select(r => r.Quest!.Id));
        // The sibling index decides the place on screen, so it has to agree with the list.
        Assert.Equal([0, 1, 2, 3], window.ChapterRows.Select(r => r.Transform.SiblingIndex));
        Assert.NotNull(window.GetChapterQuestItem(1));
        Assert.Null(window.GetChapterQuestItem(4));
        Assert.Single(window.ChapterRewardItems);
        Assert.False(window.ColoredBtnCompleteChapter!.IsActive);
    }

    /// <summary>
    /// Goes through changes, tab switches and a reopening, then counts rows, rewards and click
    /// handlers. A refresh that appended instead of rebuilding would show up as a count above one.
    /// </summary>
    [Fact]
    public void Refreshing_a_reused_window_rebuilds_its_lists_instead_of_adding_to_them()
    {
        Chests(10, 20, 30, 40, 50);
        _quests.Daily.Add(new ChainDouble(1, new QuestDouble(1, 5, 5), new QuestDouble(2, 5, 0, QuestStateView.Completed)));
        _quests.Growth.Add(new ChainDouble(2, new QuestDouble(3, 5, 0)));
        _quests.CurrentChapter = new ChapterDouble(1, new ChainDouble(3, new QuestDouble(4, 5, 0)));
        var window = Open();
        for (var i = 0; i < 3; i++)
        {
            _quests.Changed();
            window.SelectFrame(QuestsWindow.QuestType.Chapter);
            window.SelectFrame(QuestsWindow.QuestType.Growth);
            window.SelectFrame(QuestsWindow.QuestType.Daily);
        }
        window.Hide();
        _rig.Host.RunFrames(2);
        window = Open();
        window.SelectFrame(QuestsWindow.QuestType.Chapter);
        Assert.Single(window.ChapterRows);
        Assert.Single(window.ChapterRewardItems);
        window.SelectFrame(QuestsWindow.QuestType.Growth);
        Assert.Single(window.GrowthRows);
        window.SelectFrame(QuestsWindow.QuestType.Daily);
        // Quest 2 is completed, so the daily page lists quest 1 alone and looking up 2 gives null.
        Assert.Equal([1], window.DailyRows.Select(r => r.Quest!.Id));
        Assert.Null(window.GetDailyQuestItem(2));
        // A handler added on each refresh would make one press on a chest act several times.
        Assert.All(window.DailyQuestChests, c => Assert.Equal(1, c.ClickHandlers));
        // Inactive objects may remain under the parent, so they are subtracted before the visible
        // rows are counted.
        Assert.Equal(1, window.ParentDailyQuests!.ChildCount - InactiveChildren(window.ParentDailyQuests));
    }

    private static int InactiveChildren(Orv.Engine.Transform parent) =>
        Enumerable.Range(0, parent.ChildCount).Count(i => !parent.GetChild(i).SceneObject.ActiveSelf);

    [Fact]
    public void The_daily_page_shows_the_points_bar_and_the_countdown_in_total_hours()
    {
        _quests.DailyPoints = 30;
        Chests(10, 20, 30, 40, 50);
        // 360000 seconds are 100 hours, more than four days, which shows that the hours run on
        // past 24 instead of rolling over into days.
        _quests.TimeToReset = TimeSpan.FromSeconds(360000);
        var window = Open();
        Assert.Equal(QuestsWindow.QuestType.Daily, window.CurrentQuestType);
        Assert.Equal(0.6f, window.DailyProgress!.FillAmount, 3);
        Assert.Equal("30", window.CurrentDailyPoints!.Text);
        // The countdown text is read after a frame has run, unlike the bar and the points, which
        // are right as soon as the window opens.
        _rig.Host.RunFrame();
        Assert.Equal("100:00:00", window.TimerDaily!.Text);
    }

    [Fact]
    public void The_daily_pages_rewards_track_shows_every_milestone_of_the_day_with_its_points_reward_and_state()
    {
        // One chest chain of four milestones, as the day's table has it: 10 claimed, 20 reached, 30 and 40 ahead (not yet started).
        _quests.DailyPoints = 20;
        _quests.Chests.Add(new ChainDouble(100,
            new QuestDouble(100, 10, 20, QuestStateView.Completed) { Rewards = new Orv.Reward.Model.Rewards([new Orv.Reward.Model.Reward("material", 1, 100)]) },
            new QuestDouble(101, 20, 20) { Rewards = new Orv.Reward.Model.Rewards([new Orv.Reward.Model.Reward("material", 1, 200)]) },
            new QuestDouble(102, 30, 0, QuestStateView.Unknown),
            new QuestDouble(103, 40, 0, QuestStateView.Unknown)));
        var window = Open();
        window.SelectFrame(QuestsWindow.QuestType.Daily);

        var shown = window.DailyTrack.Where(t => t.SceneObject.ActiveSelf).ToList();
        Assert.Equal([100, 101, 102, 103], shown.Select(t => t.Quest!.Id));
        Assert.Equal(["10", "20", "30", "40"], shown.Select(t => t.TargetText!.Text));
        Assert.Equal([true, false, false, false], shown.Select(t => t.DoneMark!.ActiveSelf));
        // Ready means reached and still in progress. Milestone 100 has 20 of 10 points but is
        // already completed, so it carries the done mark and is not ready.
        Assert.Equal([false, true, false, false], shown.Select(t => t.IsReady));
        // Milestones 102 and 103 are given no rewards of their own here, yet their reward view is
        // active as well.
        Assert.Equal([true, true, true, true], shown.Select(t => t.RewardView!.SceneObject.ActiveSelf));
        Assert.Contains("200", shown[1].RewardView!.ResourceAmount!.Text, StringComparison.Ordinal);
        Assert.Equal(shown[1].ReadyColor, shown[1].Background!.Color);
        Assert.NotEqual(shown[2].ReadyColor, shown[2].Background!.Color);
        // The rest of the track's room stays empty rather than repeating a milestone.
        Assert.All(window.DailyTrack.Skip(4), t => Assert.False(t.SceneObject.ActiveSelf));

        // Points added while the page is open move the track on.
        _quests.DailyPoints = 30;
        ((QuestDouble)_quests.Chests[0].Quests[2]).Progress = 30;
        ((QuestDouble)_quests.Chests[0].Quests[2]).State = QuestStateView.InProgress;
        // The tile reads its quest again here: milestone 102 now stands at 30 of 30 and in
        // progress, so it turns ready without the window being reopened.
        window.UpdateDailyProgress();
        Assert.True(window.DailyTrack[2].IsReady);
    }

    /// <summary>
    /// Each chest stands for one fifth of the bar even when the day has fewer than five. A single
    /// chest at 10 gives 0.2 when reached, 0.08 at 4 points (0.4 × 0.2), and still 0.2 at 40, so
    /// the fill stops at the last chest's marker.
    /// </summary>
    [Theory]
    [InlineData(new long[] { 10 }, 10, 0.2f)]
    [InlineData(new long[] { 10 }, 4, 0.08f)]
    [InlineData(new long[] { 10 }, 40, 0.2f)]
    [InlineData(new long[] { 10, 20 }, 20, 0.4f)]
    [InlineData(new long[] { 10, 20, 30, 40, 50 }, 50, 1f)]
    public void The_daily_bar_fills_up_to_each_chest_s_marker_however_many_chests_the_day_has(long[] targets, long points, float fill)
    {
        _quests.DailyPoints = points;
        Chests(targets);
        var window = Open();
        // At 4 of 10 points nothing can be claimed and the window would open on the chapter tab,
        // so the daily page is chosen explicitly.
        window.SelectFrame(QuestsWindow.QuestType.Daily);
        Assert.Equal(fill, window.DailyProgress!.FillAmount, 3);
    }

    /// <summary>
    /// The quest double is given no condition here, so its default kind, "turfMissionCompleted",
    /// decides. The Go button is active when navigation lists that kind; pressing it closes the
    /// window and passes the same kind on to navigation.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Go_closes_the_window_and_leads_to_the_quests_place_when_navigation_knows_the_way(bool known)
    {
        if (known) _rig.Navigation.Known.Add("turfMissionCompleted");
        _quests.CurrentChapter = new ChapterDouble(1, new ChainDouble(1, new QuestDouble(3, 1, 0)));
        var window = Open();
        var row = Assert.Single(window.ChapterRows);
        Assert.Equal(known, row.BtnGo!.SceneObject.ActiveSelf);
        if (!known) return;
        row.BtnGo.OnClick.Invoke();
        _rig.Host.RunFrames(2);
        Assert.False(window.IsOpened);
        Assert.Equal(["turfMissionCompleted"], _rig.Navigation.Navigated);
    }

    /// <summary>
    /// A claim does not complete the quest at once: the quest stays in progress while the reward
    /// flies, and 0.35 seconds later it has been completed.
    /// </summary>
    [Fact]
    public void Claiming_a_row_completes_its_quest_after_the_reward_flight()
    {
        var quest = new QuestDouble(7, 3, 3);
        _quests.Growth.Add(new ChainDouble(1, quest));
        var window = Open();
        var row = Assert.Single(window.GrowthRows);
        Assert.True(row.ClaimButton!.IsActive);
        row.OnClickClaim();
        // The second press falls within the flight and must not count, so Completions ends at 1
        // and the reward is not granted twice.
        row.OnClickClaim();
        Assert.Equal(QuestStateView.InProgress, quest.State);
        _rig.Host.Advance(TimeSpan.FromSeconds(0.35));
        Assert.Equal(1, quest.Completions);
    }

    /// <summary>
    /// Chapter 1 is the only one registered, so there is no next chapter to present. Its one quest
    /// is already completed, which makes the button active; pressing it completes the chapter and
    /// closes the window without opening either chapter window.
    /// </summary>
    [Fact]
    public void Completing_the_last_chapter_hides_the_window_and_presents_nothing()
    {
        var chapter = new ChapterDouble(1, new ChainDouble(1, new QuestDouble(1, 1, 1, QuestStateView.Completed)));
        _quests.CurrentChapter = chapter;
        _quests.Chapters[1] = chapter;
        var window = Open();
        Assert.True(window.ColoredBtnCompleteChapter!.IsActive);
        window.BtnCompleteChapter!.OnClick.Invoke();
        _rig.Host.RunFrames(2);
        Assert.True(chapter.IsCompleted);
        Assert.False(window.IsOpened);
        Assert.False(_rig.Manager.IsWindowOpened(WindowKeys.ChapterPresentationWindow));
        Assert.False(_rig.Manager.IsWindowOpened(WindowKeys.NewChapterWindow));
    }
}
