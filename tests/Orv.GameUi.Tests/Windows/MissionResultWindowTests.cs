/*
 * Opens the victory and defeat windows in a GameWindowsRig and checks what they show for a
 * mission, its rewards and its place in a chain. A test sets the rig's mission progress first,
 * because UpdateView reads it, then opens the window, runs frames for whatever is animated, and
 * reads labels, buttons and boxes. Mission doubles of the street and race kinds stand for the
 * cases where the kind changes the wording. The last tests go through MissionWindows, which opens
 * the windows and ties their buttons to the caller's actions.
 */
using Orv.Core.Runtime.UI.Windows;
using Orv.GameFlow.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.GameUi.Tests.Windows;

public sealed class MissionResultWindowTests : IDisposable
{
    private readonly GameWindowsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// A missing button counts as not shown. The button's own active flag is read, so a hidden
    /// parent does not turn the answer to false.
    /// </summary>
    private static bool Shown(Orv.Engine.Ui.Button? button) => button != null && button.SceneObject.ActiveSelf;

    [Theory]
    [InlineData(1, 3, true, true, false, true, "UI_Turf_Progress_Uncompleted|2")]
    [InlineData(1, 3, false, true, false, false, "UI_Turf_Progress_Uncompleted|2")]
    [InlineData(3, 3, true, false, true, false, "UI_Turf_Progress_Completed|3 / 3")]
    public void The_chain_progress_decides_the_bar_the_label_and_the_buttons(int completed, int total, bool mapObjectOneDone, bool next, bool @continue, bool back, string label)
    {
        // Both values have to be set before UpdateView, which works out the bar, the label and the
        // buttons from them. An unfinished chain offers next, and back as well once map object one
        // is done; a finished chain offers continue alone.
        _rig.Missions.Progress = (completed, total);
        _rig.Missions.MapObjectOneDone = mapObjectOneDone;
        var window = _rig.Open<MissionCompleteWindow>();
        window.UpdateView(new MissionDouble());
        Assert.Equal(next, Shown(window.NextButton));
        Assert.Equal(@continue, Shown(window.ContinueButton));
        Assert.Equal(back, Shown(window.BackButton));
        // The bar starts one mission short and then climbs: 1 of 3 starts at 0 and ends at 0.333,
        // 3 of 3 starts at 0.667 and ends at 1. The start can be read here because no frame has
        // run since UpdateView. The cast to float keeps the division from being cut to a whole
        // number.
        Assert.Equal((completed - 1) / (float)total, window.UpgradeBarSlider!.Value, 3);
        // Enough frames for the fill to reach its end value, which the next assertion expects.
        _rig.Host.RunFrames(130);
        Assert.Equal(completed / (float)total, window.UpgradeBarSlider.Value, 3);
        Assert.Equal(label, window.UpgradeBarLabel!.Text);
        Assert.Equal("UI_Victory", window.TitleLabel!.Text);
    }

    [Fact]
    public void The_progress_bars_star_and_sparks_sit_on_the_ends_of_its_track()
    {
        _rig.Missions.Progress = (3, 3);
        var window = _rig.Open<MissionCompleteWindow>(w => w.UpdateView(new MissionDouble()));
        _rig.Host.RunFrames(2);
        // Corners 0 and 2 lie diagonally opposite, so they are enough for the middle and the
        // horizontal ends of an upright box.
        static (float X, float Y, float XMin, float XMax) Box(Orv.Engine.SceneObject o)
        {
            Span<System.Numerics.Vector3> c = stackalloc System.Numerics.Vector3[4];
            o.GetComponent<Orv.Engine.Ui.RectTransform>()!.GetWorldCorners(c);
            float xMin = MathF.Min(c[0].X, c[2].X), xMax = MathF.Max(c[0].X, c[2].X);
            return ((xMin + xMax) / 2f, (c[0].Y + c[2].Y) / 2f, xMin, xMax);
        }
        var group = window.UpgradeBarGroup!;
        var track = Box(group.Find("Track")!);
        var star = Box(group.Find("Star")!);
        var (start, end) = (Box(window.UpgradeBarParticle1!.SceneObject), Box(window.UpgradeBarParticle2!.SceneObject));
        // The star and the last spark belong on the right end of the track and the first spark on
        // the left end, each within half a unit of the track's middle line.
        foreach (var (what, x, y, atX) in new[] { ("star", star.X, star.Y, track.XMax), ("first spark", start.X, start.Y, track.XMin), ("last spark", end.X, end.Y, track.XMax) })
            Assert.True(MathF.Abs(x - atX) < 0.5f && MathF.Abs(y - track.Y) < 0.5f, $"the {what} at ({x}, {y}), the track's end at ({atX}, {track.Y})");
    }

    [Fact]
    public void The_first_victory_on_a_fresh_device_says_53_percent()
    {
        // The test class, and with it the rig, is made anew for each test, so this is the first
        // victory its world has seen.
        var window = _rig.Open<MissionCompleteWindow>(w => w.UpdateView(new MissionDouble()));
        var rating = window.SceneObject.GetComponentInChildren<Orv.Core.Runtime.UI.ShowRating>(true)!;
        Assert.Equal("You beat 53% of players!", rating.Text!.Text);
    }

    [Fact]
    public void A_mission_of_map_object_one_is_a_completed_stage()
    {
        var window = _rig.Open<MissionCompleteWindow>(w => w.UpdateView(new MissionDouble { MapObjectId = 1 }));
        Assert.Equal("UI_StageComplete", window.TitleLabel!.Text);
    }

    [Fact]
    public void Without_a_mission_only_continue_shows_and_a_mission_of_no_chain_shows_no_progress()
    {
        // UpdateView accepts null. The rig still answers its default progress of 1 of 3 here, so
        // it is the missing mission that hides the bar and leaves continue alone.
        var window = _rig.Open<MissionCompleteWindow>(w => w.UpdateView(null));
        Assert.True(Shown(window.ContinueButton));
        Assert.False(Shown(window.NextButton) || Shown(window.BackButton) || window.UpgradeBarGroup!.ActiveSelf);

        // A practice run belongs to no building or map object: no "0 / 0" under a full bar.
        _rig.Missions.Progress = (0, 0);
        // The window from the null case is used again, so this also shows that a second UpdateView
        // settles the whole view anew.
        window.UpdateView(new StreetDouble());
        Assert.False(window.UpgradeBarGroup.ActiveSelf);
        Assert.True(window.NoRewardsCaption!.ActiveSelf);
        Assert.False(window.RewardsCaption!.SceneObject.ActiveSelf);
        Assert.True(Shown(window.ContinueButton));
        Assert.False(Shown(window.NextButton) || Shown(window.BackButton));
    }

    /// <summary>
    /// Takes the smallest and largest coordinates over all four corners. The extreme starting
    /// values make the first corner set all four bounds.
    /// </summary>
    private static (float XMin, float YMin, float XMax, float YMax) ScreenBox(Orv.Engine.SceneObject o)
    {
        Span<System.Numerics.Vector3> c = stackalloc System.Numerics.Vector3[4];
        o.GetComponent<Orv.Engine.Ui.RectTransform>()!.GetWorldCorners(c);
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (var p in c)
        {
            (xMin, xMax) = (MathF.Min(xMin, p.X), MathF.Max(xMax, p.X));
            (yMin, yMax) = (MathF.Min(yMin, p.Y), MathF.Max(yMax, p.Y));
        }
        return (xMin, yMin, xMax, yMax);
    }

    [Theory]
    [InlineData(800, 450)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    public void The_victory_stars_and_the_glow_behind_them_stay_whole_on_screen(int width, int height)
    {
        var ui = Orv.Engine.Ui.UiSystem.Of(_rig.Host.World);
        ui.DefaultScaling = new Orv.Engine.Ui.CanvasScaling(new System.Numerics.Vector2(1280f, 720f));
        // Scaling and screen size are set before Open, so the window is laid out for them from the
        // start. The three sizes share the shape of the 1280 by 720 reference and scale it by
        // 0.625, 1 and 2.
        ui.SetScreenSize(width, height);
        _rig.Missions.Progress = (3, 3);
        // The mission pays something because a run without rewards can cut the card shorter, and
        // the full card is the one that reaches furthest.
        var window = _rig.Open<MissionCompleteWindow>(w => w.UpdateView(new MissionDouble { Rewards = GameWindowsRig.Rewards(("material", 1, 80)) }));
        _rig.Host.RunFrames(40);
        // The card and what stands over its top edge.
        var parts = window.Card!.SceneObject.GetComponentsInChildren<Orv.Engine.Ui.RectTransform>(true)
            .Where(r => r == window.Card || r.ParentRect == window.Card && r.SceneObject.Name is "Star" or "TitleGlow").ToList();
        // The card itself and four direct children named Star or TitleGlow. The count keeps the
        // loop from passing on too few parts after a rename or a move in the template.
        Assert.Equal(5, parts.Count);
        foreach (var part in parts)
        {
            var box = ScreenBox(part.SceneObject);
            // Half a pixel of slack on each edge allows for rounding; beyond that, a part is cut
            // off by the screen.
            Assert.True(box.YMin >= -0.5f && box.YMax <= height + 0.5f && box.XMin >= -0.5f && box.XMax <= width + 0.5f,
                $"{part.SceneObject.Name} spans ({box.XMin}, {box.YMin})-({box.XMax}, {box.YMax}) on a {width}x{height} screen");
        }
    }

    [Fact]
    public void A_replay_that_pays_nothing_cuts_the_card_to_its_line_and_a_paying_one_keeps_the_full_card()
    {
        _rig.Missions.Progress = (0, 0);
        var window = _rig.Open<MissionCompleteWindow>(w => w.UpdateView(new StreetDouble()));
        // This is the height of the shortened card, since the run just shown pays nothing. A
        // paying run must be taller than this, and a return to no rewards must give exactly this
        // height again.
        var full = window.Card!.SizeDelta.Y;
        Assert.True(window.IsCompact);
        Assert.True(window.NoRewardsCaption!.ActiveSelf);
        // A run of no chain is a practice run: the line says that is why it paid nothing.
        Assert.Equal(MissionCompleteWindow.PracticeNoRewardsKey, NoRewardsKeyOf(window));
        // Lets the layout settle before the corners are read.
        _rig.Host.RunFrames(2);
        // The line and the button both sit inside the shorter card, one above the other.
        var card = ScreenBox(window.Card.SceneObject);
        var line = ScreenBox(window.NoRewardsCaption);
        var button = ScreenBox(window.ContinueButton!.SceneObject);
        // Y grows upwards here, so the line's lower edge above the button's upper edge means that
        // the line stands over the button.
        Assert.True(line.YMin > button.YMax && line.YMax < card.YMax && button.YMin > card.YMin, $"card {card}, line {line}, button {button}");

        window.UpdateView(new StreetDouble { Rewards = GameWindowsRig.Rewards(("material", 1, 20)) });
        Assert.False(window.IsCompact);
        Assert.True(window.Card.SizeDelta.Y > full);
        window.UpdateView(new StreetDouble());
        Assert.Equal(full, window.Card.SizeDelta.Y);
        // The mission kind stays the same and the progress alone changes from 0 of 0 to 1 of 3, so
        // it is the chain that decides which wording is used.
        _rig.Missions.Progress = (1, 3);
        window.UpdateView(new StreetDouble());
        Assert.Equal(MissionCompleteWindow.NoRewardsKey, NoRewardsKeyOf(window));
    }

    /// <summary>
    /// Reads the key the label is bound to, not its text, so the tests can tell the two wordings
    /// apart whatever the translation gives.
    /// </summary>
    private static string NoRewardsKeyOf(MissionCompleteWindow window) =>
        Orv.Localization.Runtime.LocalizationLabel.Of(window.NoRewardsCaption!.GetComponent<Orv.Engine.Ui.Label>()!).CurrentKey;

    /// <summary>
    /// A street mission with no loot unless a test sets PaidLoot, which the window adds to Rewards.
    /// </summary>
    private sealed class StreetDouble : MissionDouble, Orv.MissionSystem.Abstractions.IDirectControlMission
    {
        public string SceneName => "street";
        public Orv.Reward.Abstractions.IRewards AdditionalRewardLimits => GameWindowsRig.Rewards();
        public Orv.Reward.Abstractions.IRewards PaidLoot { get; init; } = GameWindowsRig.Rewards();
    }

    /// <summary>
    /// Kind is left at the enum's default unless a test sets it, and the title test expects the
    /// plain race wording for that default.
    /// </summary>
    private sealed class RaceDouble : MissionDouble, Orv.MissionSystem.Abstractions.IRaceMission
    {
        public string SceneName => "race";
        public Orv.MissionSystem.Abstractions.RaceKind Kind { get; init; }
    }

    [Theory]
    [InlineData("street", 0L, "UI_Victory_Street")]
    [InlineData("race", 0L, "UI_Victory_Race")]
    [InlineData("chase", 0L, "UI_Victory_Chase")]
    [InlineData("battle", 0L, "UI_Victory")]
    [InlineData("street", 1L, "UI_StageComplete")]
    [InlineData("battle", 1L, "UI_StageComplete")]
    public void The_title_tells_the_kind_of_mission_won(string kind, long mapObject, string title)
    {
        // Map object 1 outranks the kind: a street mission there reads "UI_StageComplete", as a
        // plain one does. The "battle" rows fall through to the plain MissionDouble, which has no
        // title of its own.
        MissionDouble mission = kind switch
        {
            "street" => new StreetDouble { MapObjectId = mapObject },
            "race" => new RaceDouble { MapObjectId = mapObject },
            "chase" => new RaceDouble { MapObjectId = mapObject, Kind = Orv.MissionSystem.Abstractions.RaceKind.Chase },
            _ => new MissionDouble { MapObjectId = mapObject },
        };
        var window = _rig.Open<MissionCompleteWindow>(w => w.UpdateView(mission));
        Assert.Equal(title, window.TitleLabel!.Text);
    }

    [Theory]
    [InlineData(1, 3, "UI_Jobs_Progress_Uncompleted|2")]
    [InlineData(1, 1, "UI_Jobs_Progress_Completed|1 / 1")]
    public void A_map_objects_chain_counts_jobs_not_turf(int completed, int total, string label)
    {
        _rig.Missions.Progress = (completed, total);
        // Map object 5 takes the jobs wording where a building's mission takes the turf wording.
        // The completed text is used when both counts are equal, as in 1 of 1.
        var window = _rig.Open<MissionCompleteWindow>(w => w.UpdateView(new RaceDouble { MapObjectId = 5 }));
        Assert.True(window.UpgradeBarGroup!.ActiveSelf);
        Assert.Equal(label, window.UpgradeBarLabel!.Text);
    }

    [Fact]
    public void A_street_missions_window_shows_its_rewards_with_what_its_loot_paid()
    {
        var mission = new StreetDouble
        {
            Rewards = GameWindowsRig.Rewards(("material", 1, 150), ("premium", 1, 5)),
            PaidLoot = GameWindowsRig.Rewards(("material", 1, 50), ("material", 2, 3)),
        };
        var window = _rig.Open<MissionCompleteWindow>(w => w.UpdateView(mission));
        // Entries merge when both type and id match: 150 and 50 of material 1 become 200, while
        // material 2 keeps its own item. The mission's rewards come first, in their order, and
        // loot of a new kind follows.
        Assert.Equal(["material:1x200", "premium:1x5", "material:2x3"], window.RewardItems.Select(i => i.Reward!.Type + ":" + i.Reward.Id + "x" + i.Reward.Amount));
        Assert.True(window.RewardsCaption!.SceneObject.ActiveSelf);
        Assert.Equal(MissionCompleteWindow.RewardsKey, window.RewardsCaption.Text);
        Assert.False(window.NoRewardsCaption!.ActiveSelf);
    }

    [Fact]
    public void A_single_reward_is_captioned_in_the_singular()
    {
        var mission = new StreetDouble { Rewards = GameWindowsRig.Rewards(("material", 1, 150)) };
        var window = _rig.Open<MissionCompleteWindow>(w => w.UpdateView(mission));
        // The caption goes by the number of items, not by the amount: 150 of one material is still
        // a single reward.
        Assert.Single(window.RewardItems);
        Assert.Equal(MissionCompleteWindow.RewardKey, window.RewardsCaption!.Text);
    }

    [Fact]
    public void A_reused_window_lists_only_the_last_rewards_and_invisible_ones_get_no_item()
    {
        var window = _rig.Open<MissionCompleteWindow>();
        window.UpdateRewards(GameWindowsRig.Rewards(("material", 1, 10), ("premium", 1, 2)));
        // The second call replaces the items of the first instead of adding to them, and the
        // "rewardPlan" entry gets no item.
        window.UpdateRewards(GameWindowsRig.Rewards(("material", 2, 30), ("rewardPlan", 1, 1)));
        Assert.Equal(["material:2"], window.RewardItems.Select(i => i.Reward!.Type + ":" + i.Reward.Id));
        _rig.Host.RunFrames(70);
        // One entry proves two things: the first batch, replaced before any frame ran, does not
        // fly, and neither does the reward without an item.
        Assert.Equal(["material"], _rig.Layers.Flown.Select(r => r.Type));
    }

    [Theory]
    [InlineData("back", "stop")]
    [InlineData("next", "resume")]
    [InlineData("continue", "stop")]
    public void A_complete_button_sets_the_music_raises_its_event_once_and_hides(string name, string music)
    {
        // The button under test has to be on screen: continue needs a finished chain, next and
        // back an unfinished one. Back also relies on the rig's default that map object one is
        // done.
        _rig.Missions.Progress = name == "continue" ? (3, 3) : (1, 3);
        var window = _rig.Open<MissionCompleteWindow>(w => w.UpdateView(new MissionDouble()));
        var raised = new List<string>();
        window.OnBackButtonClicked += () => raised.Add("back");
        window.OnNextButtonClicked += () => raised.Add("next");
        window.OnContinueButtonClicked += () => raised.Add("continue");
        var button = name switch { "back" => window.BackButton, "next" => window.NextButton, _ => window.ContinueButton };
        button!.Press();
        // All three events are listened to, so this also proves that a press raises no other
        // button's event.
        Assert.Equal([name], raised);
        // Only the last call is compared, as the window may have touched the music before the
        // press.
        Assert.Equal(music, _rig.Music.Calls.Last());
        // No frame runs between the press and this line, so the window has to count as closed at
        // once.
        Assert.False(window.IsOpened);
        Assert.Equal(1, _rig.Layers.Stops);
    }

    [Fact]
    public void The_lose_window_shows_retry_only_for_a_mission_and_no_links_without_the_services()
    {
        var window = _rig.Open<MissionLoseWindow>(w => w.UpdateView(null));
        Assert.False(Shown(window.RetryButton));
        Assert.False(window.LinksLabel!.ActiveSelf);
        // The same window goes from no mission to a mission, so retry has to be switched back on.
        window.UpdateView(new MissionDouble());
        Assert.True(Shown(window.RetryButton));
        Assert.False(window.HeroesLink!.SceneObject.ActiveSelf || window.GymLink!.SceneObject.ActiveSelf);

        var raised = 0;
        window.OnRetryButtonClicked += () => raised++;
        window.RetryButton!.Press();
        Assert.Equal(1, raised);
        Assert.False(window.IsOpened);
    }

    [Theory]
    [InlineData(MissionCompleteWindow.StreetVictoryKey)]
    [InlineData(MissionCompleteWindow.RaceVictoryKey)]
    [InlineData(MissionCompleteWindow.ChaseVictoryKey)]
    [InlineData(MissionCompleteWindow.JobsUncompletedKey)]
    [InlineData(MissionCompleteWindow.JobsCompletedKey)]
    [InlineData(MissionCompleteWindow.NoRewardsKey)]
    [InlineData(MissionCompleteWindow.PracticeNoRewardsKey)]
    [InlineData(Orv.ScenarioNodeGraph.UI.Hud.DirectControlMissionBlockedHint.LOC_KEY)]
    [InlineData(Orv.GameEvents.Runtime.MissionLoseReasons.PlayerKilled)]
    [InlineData(Orv.GameEvents.Runtime.MissionLoseReasons.TimeUp)]
    [InlineData(Orv.GameEvents.Runtime.MissionLoseReasons.Abandoned)]
    [InlineData(Orv.GameEvents.Runtime.MissionLoseReasons.Failed)]
    public void Each_wording_of_the_result_windows_has_an_english_and_a_russian_text(string key)
    {
        // Reads the real localization table from the content folder, since the rig's localization
        // double would return any key as its own text.
        var file = System.IO.Path.Combine(Orv.Engine.ContentLocator.Find()!, "configs", "localizationCommon.json");
        using var table = System.Text.Json.JsonDocument.Parse(System.IO.File.ReadAllText(file));
        // Each value in the top-level object is a row that carries its key under "label". Single
        // fails on a missing key and on one listed twice.
        var row = table.RootElement.EnumerateObject().Select(p => p.Value).Single(r => r.GetProperty("label").GetString() == key);
        Assert.False(string.IsNullOrWhiteSpace(row.GetProperty("en").GetString()));
        Assert.False(string.IsNullOrWhiteSpace(row.GetProperty("ru").GetString()));
    }

    [Theory]
    [InlineData("mission_lose_time_up", true)]
    [InlineData("race_lose_wrong_way", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public async Task The_lose_window_tells_the_reason_it_is_given(string? reason, bool shown)
    {
        var ui = new UiHost();
        ui.Attach(_rig.Manager, null);
        var windows = new MissionWindows(ui);
        var task = windows.ShowMissionLose(new MissionDouble(), new MissionLoseActions { Reason = reason });
        // The frames have to run before the await: the opening goes on in them, and nothing else
        // in this test drives the host.
        _rig.Host.RunFrames(2);
        Assert.NotNull(await task);
        Assert.True(_rig.Manager.TryGetOpenedWindow<MissionLoseWindow>(out var window));
        Assert.Equal(shown, window!.ReasonLabel!.SceneObject.ActiveSelf);
        // The label shows the reason key itself because the localization double returns keys
        // untranslated. Null and the empty string both end as a hidden label with empty text.
        Assert.Equal(shown ? reason : string.Empty, window.ReasonLabel.Text);
    }

    [Fact]
    public async Task The_mission_windows_bind_the_state_actions_and_release_them()
    {
        var ui = new UiHost();
        ui.Attach(_rig.Manager, null);
        var windows = new MissionWindows(ui);
        var pressed = new List<string>();
        var task = windows.ShowMissionComplete(new MissionDouble(), () => pressed.Add("back"), () => pressed.Add("continue"), () => pressed.Add("next"));
        _rig.Host.RunFrames(2);
        // Two frames are enough to finish the show, so the await below returns at once.
        Assert.True(task.IsCompletedSuccessfully);
        var binding = (await task)!;
        Assert.True(_rig.Manager.TryGetOpenedWindow<MissionCompleteWindow>(out var window));
        window!.NextButton!.Press();
        // The actions for back and continue are bound as well, so a press that reached the wrong
        // one would show up in this list.
        Assert.Equal(["next"], pressed);

        var lose = windows.ShowMissionLose(new MissionDouble(), new MissionLoseActions { Exit = () => pressed.Add("exit") });
        _rig.Host.RunFrames(2);
        var loseBinding = (await lose)!;
        // Released while the window is still open: the press on exit below must then no longer
        // reach the action, and the list keeps its one entry from before.
        loseBinding.Release();
        Assert.True(_rig.Manager.TryGetOpenedWindow<MissionLoseWindow>(out var loseWindow));
        loseWindow!.ExitButton!.Press();
        Assert.Equal(["next"], pressed);
        // The first binding is released after its window's button has already been pressed, and
        // that has to work without an error.
        binding.Release();
    }
}
