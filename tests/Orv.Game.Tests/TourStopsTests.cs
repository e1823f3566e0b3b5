/*
 * Runs single stops of the photo tour in the headless game and checks the state of the screen at
 * the moment each reports itself shown. The tests share one pattern: start the rig, pump to the
 * map, register a group of stops, attach them to the world and pick a stop. Most then poll IsShown
 * frame by frame until it is true, look at the windows or HUD, and finish with the stop's Leave.
 * The reward test instead drives Answering, which tells whether the tour is still busy with a
 * window that the game opened by itself.
 */
using Orv.DialogueSystem.Runtime;
using Orv.Game.Drivers.Tour;
using Orv.Game.Tests.Support;
using Orv.Ui.Runtime.Windows;

namespace Orv.Game.Tests;

/// <summary>Tour stops run in the headless game: what they wait for and what they put on screen themselves.</summary>
public sealed class TourStopsTests
{
    [Fact]
    public void The_dialogue_stop_waits_on_the_game_clock_until_the_hint_hand_has_faded_in()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        var stops = TutorialTour.Register(new TourStops());
        stops.Attach(rig.World);
        var stop = stops.All.Single(s => s.Name == TutorialTour.DialogueStopName);
        var windows = rig.Service<IWindowManager>();
        // The map greets a new player with an offer or two: the tour has photographed and closed them by then.
        var closedSince = -1L;
        // closedSince holds the frame at which the windows were last found closed, or -1 while one
        // is open. Any new window resets it, so the wait ends after more than 60 quiet frames in a
        // row: closed since frame 100, it ends at frame 161.
        rig.PumpAtMost(() =>
        {
            if (!windows.IsAllClosed)
            {
                windows.HideAllWindows();
                closedSince = -1;
            }
            else if (closedSince < 0) closedSince = rig.Host.FrameCount;
            return closedSince >= 0 && rig.Host.FrameCount - closedSince > 60;
        }, 60 * 30);
        double? openedAt = null;
        DialogueWindow? window = null;
        rig.PumpAtMost(() =>
        {
            // The null check keeps the first moment the dialogue is seen open; later frames must
            // not move it, or the delay measured below would come out too short.
            if (openedAt == null && windows.TryGetOpenedWindow(WindowKeys.DialoguesWindow, out var w) && w is DialogueWindow { IsOpened: true } opened)
            {
                window = opened;
                openedAt = rig.World.Time.UnscaledTime;
            }
            // The dialogue is looked for before the stop is asked, so a window already open in the
            // last polled frame is still recorded.
            return stop.IsShown(rig.World);
        }, 60 * 30);
        var view = window!.DialogueController!.View!;
        Assert.True(TutorialTour.IsHintShown(view));
        Assert.Equal(1f, view.HintHand!.Alpha, 0.01f);
        // The hand comes the view's hint delay after the text is typed out, never with the window.
        Assert.True(rig.World.Time.UnscaledTime - openedAt!.Value >= view.HintDelay, $"the stop was shown {rig.World.Time.UnscaledTime - openedAt.Value} s after the window opened");
        stop.Leave!(rig.World);
    }

    [Fact]
    public void The_turret_stop_photographs_the_player_on_the_gun_with_its_hud_and_no_result_window()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        var stops = StreetMissionTour.Register(new TourStops());
        stops.Attach(rig.World);
        var stop = stops.All.Single(s => s.Name == StreetMissionTour.Turret);
        var windows = rig.Service<IWindowManager>();
        // The limit is 60 x 90 = 5400 frames, three times that of the dialogue stop.
        rig.PumpAtMost(() => stop.IsShown(rig.World), 60 * 90);
        Assert.False(windows.TryGetOpenedWindow<Orv.Core.Runtime.UI.Windows.MissionCompleteWindow>(out _), "the result window is up");
        Assert.True(rig.World.FindObjectsOfType<Orv.ScenarioNodeGraph.UI.Hud.DirectControlMissionTurretExitButton>().Any(b => b.SceneObject.ActiveInHierarchy), "no turret EXIT button");
        stop.Leave!(rig.World);
    }

    [Fact]
    public void A_reward_window_the_game_opens_on_its_own_is_claimed_before_a_picture_and_the_tours_own_is_left_for_its_picture()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        var stops = GameTour.RegisterDefaults(new TourStops());
        stops.Attach(rig.World);
        var windows = rig.Service<IWindowManager>();
        var own = stops.All.Single(s => s.Name == WindowKeys.RewardWindow);
        var other = stops.All.Single(s => s.Name == HeroTour.SkillsStop);
        // With no reward window up there is nothing to answer, which gives the baseline for the
        // checks that follow.
        Assert.False(stops.Answering(rig.World, other));
        // The rewards of a building level reached meanwhile, as the game announces them.
        rig.OnMain(() => _ = windows.ShowAsync(WindowKeys.RewardWindow, w => (w as Orv.Ui.GameWindows.IRewardWindow)?.UpdateRewards(
            new Orv.Reward.Model.Rewards([new Orv.Reward.Model.Reward("material", 2, 10)]))));
        WindowBase? reward = null;
        rig.PumpAtMost(() => windows.TryGetOpenedWindow(WindowKeys.RewardWindow, out reward) && reward is { IsOpened: true }, 60 * 10);

        // The reward stop pictures the window: left alone there.
        for (var i = 0; i < 90; i++)
        {
            // Answering is asked for 90 frames in a row with the reward stop as the current one.
            // It has to refuse each time, and the window has to be open still afterwards.
            Assert.False(stops.Answering(rig.World, own));
            rig.Host.RunFrames(1);
        }
        Assert.True(reward!.IsOpened);
        // Anywhere else it is claimed with its button, and the stop waits until it has gone.
        var answered = 0;
        rig.PumpAtMost(() =>
        {
            // Each call may act on the window as well as report on it, so the pump repeats it
            // until it returns false. The counter shows that at least one call found something to
            // answer; without it the test would also pass if the window had closed by itself.
            if (!stops.Answering(rig.World, other)) return true;
            answered++;
            return false;
        }, 60 * 10);
        Assert.True(answered > 0);
        Assert.False(windows.IsWindowOpened(WindowKeys.RewardWindow));
        // The bricks have flown into their counter before the picture.
        Assert.Empty(rig.World.FindObjectOfType<Orv.Core.Runtime.UI.Layers.ResourceFlyLayer>()!.ActiveFlyResources);
        Assert.False(stops.Answering(rig.World, other));
    }

    [Fact]
    public void The_hero_story_stop_waits_until_the_chapter_has_typed_itself_out()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        var stops = HeroTour.Register(new TourStops());
        stops.Attach(rig.World);
        var stop = stops.All.Single(s => s.Name == Orv.HeroUpgrading.Runtime.Ui.Windows.HeroStoryWindow.WindowName);
        var windows = rig.Service<IWindowManager>();
        var typingSeen = false;
        rig.PumpAtMost(() =>
        {
            // The flag stays set once typing has been seen. Checking just the end state would not
            // tell a chapter that typed itself out from one that appeared whole.
            if (windows.TryGetOpenedWindow<Orv.HeroUpgrading.Runtime.Ui.Windows.HeroStoryWindow>(out var open) && open?.View is { IsTyping: true }) typingSeen = true;
            return stop.IsShown(rig.World);
        }, 60 * 30);
        Assert.True(windows.TryGetOpenedWindow<Orv.HeroUpgrading.Runtime.Ui.Windows.HeroStoryWindow>(out var story));
        Assert.True(typingSeen, "the chapter was not typed out on its first reading");
        Assert.False(story!.View!.IsTyping);
        Assert.NotEmpty(story.View.ShownText);
        stop.Leave!(rig.World);
    }

    [Fact]
    public void The_hud_stop_raises_a_message_true_of_the_map_in_the_language_the_tour_is_played_in()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        // The language is switched before the stops are registered and shown, so the message
        // checked below is expected in Russian.
        rig.OnMain(() => rig.Service<Orv.AddressablesSystem.Abstractions.ILanguageSelection>().SetLanguage("ru"));
        var stops = HudTour.Register(new TourStops());
        stops.Attach(rig.World);
        // Single also states that this group registers exactly one stop; a second one would make
        // the test throw here.
        var stop = stops.All.Single();
        rig.PumpAtMost(() => stop.IsShown(rig.World), 60 * 30);
        var hud = rig.World.FindObjectOfType<Orv.Core.Runtime.UI.TurfMapHUD.TurfsMapHUDController>()!;
        // A resident works in the bar from the start, so the income button's "not working" message would be untrue.
        Assert.Contains(rig.Service<Orv.GameUi.Abstractions.TurfWindows.IOutpostWindowsData>().ResidentProducers, p => p.Residents.Count > 0);
        Assert.Equal("Район закрыт. Сначала возьми соседние кварталы.", hud.TurfsHUDItems!.MessageTxt!.Text);
        stop.Leave!(rig.World);
    }

    [Fact]
    public void The_income_summary_stop_counts_the_residents_the_outpost_has_at_work()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        var stops = TurfWindowsTour.Register(new TourStops());
        stops.Attach(rig.World);
        var stop = stops.All.Single(s => s.Name == WindowKeys.ChangeIncomeWindow);
        rig.PumpAtMost(() => stop.IsShown(rig.World), 60 * 30);
        // The expected number is summed from the same outpost data at this moment, not fixed in
        // the test, and must be above zero so that the text is checked against a real count.
        var working = rig.Service<Orv.GameUi.Abstractions.TurfWindows.IOutpostWindowsData>().ResidentProducers.Sum(p => p.Residents.Count);
        Assert.True(working > 0);
        Assert.True(rig.Service<IWindowManager>().TryGetOpenedWindow<Orv.Core.Runtime.UI.Windows.ChangeIncomeWindow>(out var summary));
        // The leading space makes the whole number match: with 2 residents at work, a text ending
        // in " 12" is refused.
        Assert.EndsWith(" " + working, summary!.AssignedInfo!.Text, StringComparison.Ordinal);
        stop.Leave!(rig.World);
    }

    [Fact]
    public void The_build_queue_stop_starts_only_an_upgrade_the_policy_allows_and_so_logs_no_refusal()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        // The hideout's upgrade already runs (as after the tour's close-up): starting it again would be refused.
        var manager = (Com.Morvale.Tessel.Strategic.Outpost.Buildings.StrategicOutpostBuildingsManager)rig.Service<Orv.Outpost.Abstractions.IStrategicOutpostBuildingsManager>();
        rig.OnMain(() => manager.Service.StartConstruction(BuildingWindowTour.QueuedBuildingId));
        // A timer on the building shows that its construction is running before the stop gets its
        // turn.
        Assert.True(manager.Model.TryGetBuildingContextById(BuildingWindowTour.QueuedBuildingId, out var hideout) && hideout!.Timer != null);
        var stops = BuildingWindowTour.Register(new TourStops());
        stops.Attach(rig.World);
        var stop = stops.All.Single(s => s.Name == WindowKeys.BuildQueueWindow);

        rig.PumpAtMost(() => stop.IsShown(rig.World), 60 * 30);

        Assert.True(rig.Service<IWindowManager>().TryGetOpenedWindow(WindowKeys.BuildQueueWindow, out _));
        // The log is searched because a refused start need not change anything on screen; the
        // window would open either way. The timer checked next shows that the running upgrade was
        // left in place.
        Assert.False(rig.Logged("StartConstruction cant be executed by upgrade policy"));
        Assert.NotNull(hideout!.Timer);
        stop.Leave!(rig.World);
    }
}
