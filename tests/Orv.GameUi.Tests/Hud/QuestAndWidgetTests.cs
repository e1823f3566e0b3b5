/*
 * Drives HUD widgets through HudRig and compares their texts, icons, positions and opened windows
 * with the state of hand-written doubles. Tests build a widget under the rig's layer, assign its
 * child references, and then run a frame, activate it or call its init method. Some changes reach
 * a widget through an event and show at once, while others are noticed only after frames or time
 * have passed, so each test advances the host only where that matters. The doubles at the end
 * supply rewards, conditions and quest chains for the clue marker tests.
 */
using System.Numerics;
using Orv.Core.Runtime.UI;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Windows;
using Quest.Core.View.Rpc;

namespace Orv.GameUi.Tests.Hud;

public sealed class ResidentsDouble : Orv.Core.Runtime.UI.TurfMapHUD.ITurfResidentsCount
{
    public int ResidentsReadyToWork { get; set; }
    public int ResidentPlaces { get; set; }
    public event Action? Changed;
    /// <summary>
    /// The setters are silent, so a test must call this after changing a number to let listeners
    /// know.
    /// </summary>
    public void Raise() => Changed?.Invoke();
}

public sealed class QuestAndWidgetTests : IDisposable
{
    private readonly HudRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private QuestButton Quest => _rig.Layer.QuestButton!;

    [Fact]
    public void The_quest_button_claims_the_shown_quest_and_moves_on_to_the_next_one_in_progress()
    {
        var first = new QuestDouble { Id = 1, Progress = 3 };
        var second = new QuestDouble { Id = 2, Progress = 1 };
        // Completing the first quest raises the quest system's change event. The move to the
        // second quest is checked with no frame in between, so it depends on this link.
        first.OnCompleted = _rig.Quests.RaiseChanged;
        _rig.Quests.ChapterQuests.AddRange([first, second]);
        _rig.Inject();
        _rig.Host.RunFrame();

        Assert.Same(first, Quest.ShowedQuest);
        Assert.True(Quest.ButtonClaimQuest!.SceneObject.ActiveSelf);
        Assert.False(Quest.ButtonNavigateQuest!.SceneObject.ActiveSelf);
        Assert.True(Quest.GreenLine!.ActiveSelf);
        Assert.Equal("Quest 1", Quest.DescQuest!.Text);

        Quest.ButtonClaimQuest.Press();
        // The second press lands after the button has moved on to an unfinished quest, and must
        // not complete the first one again.
        Quest.ButtonClaimQuest.Press();
        Assert.Equal(1, first.Completions);
        Assert.Same(second, Quest.ShowedQuest);
        Assert.False(Quest.ButtonClaimQuest.SceneObject.ActiveSelf);
        Assert.True(Quest.ButtonNavigateQuest.SceneObject.ActiveSelf);
        Assert.Equal("(1/3)", Quest.ProgressQuest!.Text);
        Assert.False(Quest.GreenLine.ActiveSelf);

        second.Progress = 3; // no change event: the one-second check finds it
        // Just over one second, enough for the periodic check to run once.
        _rig.Host.Advance(TimeSpan.FromSeconds(1.1));
        Assert.Same(second, Quest.ShowedQuest);
        Assert.True(Quest.ButtonClaimQuest.SceneObject.ActiveSelf);
    }

    [Fact]
    public void With_nothing_in_progress_the_button_offers_the_daily_quests_and_the_window_opens_by_key()
    {
        _rig.Inject();
        _rig.Host.RunFrame();
        Assert.Equal(QuestButton.DailyQuestsText, Quest.DescQuest!.Text);
        Assert.Equal(string.Empty, Quest.ProgressQuest!.Text);
        Quest.ButtonNavigateQuest!.Press();
        // With no quest shown, the navigate button opens no window; only the quest window button
        // does.
        Assert.Empty(_rig.Windows.Shown);
        Quest.ButtonQuestWindow!.Press();
        Assert.Equal([WindowKeys.NewQuestWindow], _rig.Windows.Shown);
    }

    [Fact]
    public void An_uninitialised_quest_system_draws_nothing_until_a_later_check()
    {
        _rig.Quests.IsInitialized = false;
        _rig.Quests.ChapterQuests.Add(new QuestDouble { Id = 4, Progress = 3 });
        _rig.Inject();
        _rig.Host.RunFrame();
        Assert.Null(Quest.ShowedQuest);
        _rig.Quests.IsInitialized = true;
        // No event follows the switch to initialised, so the quest appears through the periodic
        // check.
        _rig.Host.Advance(TimeSpan.FromSeconds(1.1));
        Assert.Equal(4, Quest.ShowedQuest?.Id);
    }

    [Fact]
    public void The_residents_counter_shows_ready_over_places_and_follows_changes()
    {
        var residents = new ResidentsDouble { ResidentsReadyToWork = 3, ResidentPlaces = 5 };
        _rig.Sources.Residents = residents;
        var panel = HudRig.Child(_rig.Layer.SceneObject, "Residents").AddComponent<ResidentHudPanel>();
        panel.CountTxt = HudRig.Child(panel.SceneObject, "Count").AddComponent<Label>();
        panel.BtnWindow = panel.SceneObject.AddComponent<Button>();
        _rig.Host.RunFrame();
        Assert.Equal("3/5", panel.CountTxt.Text);
        residents.ResidentPlaces = 0;
        residents.Raise();
        // Zero places is printed as it stands, and the text changes on the event without another
        // frame.
        Assert.Equal("3/0", panel.CountTxt.Text);
        panel.BtnWindow.Press();
        Assert.Equal([WindowKeys.ResidentsWindow], _rig.Windows.Shown);
    }

    /// <summary>
    /// One object plays manager, model, service and queue, with Model and Service returning itself,
    /// so a test changes Limit and Queue in one place.
    /// </summary>
    private sealed class BuildersDouble : Orv.Outpost.Abstractions.IStrategicOutpostBuildingsManager, Orv.Outpost.Abstractions.IOutpostBuildingsModel,
        Orv.Outpost.Abstractions.IOutpostBuildingsService, Orv.Outpost.Abstractions.IStrategicOutpostBuildQueues
    {
        public int Limit { get; set; }
        public Dictionary<int, Orv.TimeSystem.Runtime.OneShotTimer> Queue { get; } = new();
        public Orv.Outpost.Abstractions.IOutpostBuildingsModel Model => this;
        public Orv.Outpost.Abstractions.IOutpostBuildingsService Service => this;
        public int LastActiveBuildingId { get; set; }
        public IReadOnlyList<Orv.Outpost.Abstractions.IStrategicOutpostBuildingContext> BuildingContexts => [];
        public IReadOnlyDictionary<int, Orv.TimeSystem.Runtime.OneShotTimer> BuildingsInQueue => Queue;
        public int BuildersQueuesLimit() => Limit;

        public bool TryGetBuildingContextById(int id, out Orv.Outpost.Abstractions.IStrategicOutpostBuildingContext? context)
        {
            context = null;
            return false;
        }
    }

    [Fact]
    public void The_builders_counter_shows_free_over_all_and_follows_upgrades_and_new_builders()
    {
        var builders = new BuildersDouble { Limit = 1 };
        // The manager is bound in the container before the panel is added, so the panel can find
        // it there.
        _rig.Host.World.Container.BindInstance<Orv.Outpost.Abstractions.IStrategicOutpostBuildingsManager>(builders);
        var panel = HudRig.Child(_rig.Layer.SceneObject, "Builders").AddComponent<BuildersHudPanel>();
        panel.CountTxt = HudRig.Child(panel.SceneObject, "Count").AddComponent<Label>();
        _rig.Host.RunFrame();
        Assert.Equal("<b>1/1</b>", panel.CountTxt.Text);
        builders.Queue[4] = new Orv.TimeSystem.Runtime.OneShotTimer(60_000, 0);
        // The double has no change event, so the panel picks up a new queue entry or limit when a
        // frame runs. Free builders are the limit less the queued buildings: 1 - 1 gives 0/1, then
        // 2 - 1 gives 1/2.
        _rig.Host.RunFrame();
        Assert.Equal("<b>0/1</b>", panel.CountTxt.Text);
        builders.Limit = 2;
        _rig.Host.RunFrame();
        Assert.Equal("<b>1/2</b>", panel.CountTxt.Text);
    }

    [Fact]
    public void The_rating_line_grows_by_one_and_four_tenths_at_every_showing()
    {
        var o = HudRig.Child(_rig.Layer.SceneObject, "Rating");
        // Kept inactive until Text is assigned, since activation is what writes the line.
        o.SetActive(false);
        var rating = o.AddComponent<ShowRating>();
        rating.Text = HudRig.Child(o, "Text").AddComponent<Label>();
        // The percentage is kept in the key-value store, so a leftover value would shift the
        // expected numbers.
        _rig.Host.World.KeyValueStore.DeleteKey(ShowRating.RatingPercentKey);
        var shown = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            o.SetActive(true);
            shown.Add(rating.Text.Text);
            o.SetActive(false);
        }
        // Steps of 1 and then 2 show that the fraction survives between showings. Cut to a whole
        // number each time, the value would read 53, 54, 55.
        Assert.Equal(["You beat 53% of players!", "You beat 54% of players!", "You beat 56% of players!"], shown);
    }

    /// <summary>
    /// At zero both icons are lit, so the on icon is not simply the opposite of the off icon.
    /// </summary>
    [Theory]
    [InlineData(0f, true, true)]
    [InlineData(0.5f, false, true)]
    public void The_volume_bar_shows_its_icons_by_value(float value, bool off, bool on)
    {
        var bar = HudRig.Child(_rig.Layer.SceneObject, "Bar").AddComponent<SettingsBar>();
        bar.OffIcon = HudRig.Child(bar.SceneObject, "Off");
        bar.OnIcon = HudRig.Child(bar.SceneObject, "On");
        bar.Bar = bar.SceneObject.AddComponent<Slider>();
        var got = new List<float>();
        bar.Init(got.Add, value);
        Assert.Equal((off, on), (bar.OffIcon.ActiveSelf, bar.OnIcon.ActiveSelf));
        bar.Bar.Value = 1f;
        Assert.Equal((false, true), (bar.OffIcon.ActiveSelf, bar.OnIcon.ActiveSelf));
        // Only the last reported value is checked, which leaves open whether Init itself calls
        // back.
        Assert.Equal(1f, got[^1]);
    }

    [Fact]
    public void The_toggle_knob_sits_at_either_end_and_an_instant_switch_wins_over_a_running_tween()
    {
        var o = HudRig.Child(_rig.Layer.SceneObject, "Toggle");
        o.GetComponent<RectTransform>()!.SizeDelta = new Vector2(120f, 40f);
        var toggle = o.AddComponent<PanelToggle>();
        toggle.PinMovable = HudRig.Child(o, "Pin");
        toggle.PinMovable.GetComponent<RectTransform>()!.SizeDelta = new Vector2(60f, 40f);
        toggle.BgOn = HudRig.Child(o, "On").AddComponent<Image>();
        // Both sizes must be set first, because the end positions come from them: (120 - 60) / 2 =
        // 30 either side of the centre.
        toggle.InitializePositions();
        Assert.Equal((-30f, 30f), (toggle.OffPosition.X, toggle.OnPosition.X));

        toggle.UpdatePanel(true, withTween: true);
        _rig.Host.RunFrames(3);
        toggle.UpdatePanel(false, withTween: false);
        // Gives the interrupted tween time to go on. Were it still alive, it would pull the knob
        // and the background away from the off state.
        _rig.Host.Advance(TimeSpan.FromSeconds(0.5));
        Assert.Equal(-30f, toggle.PinMovable.GetComponent<RectTransform>()!.AnchoredPosition.X);
        Assert.Equal(0f, toggle.BgOn.Color.A);
    }

    [Fact]
    public void Two_presses_on_a_collapsible_section_close_it_again()
    {
        var o = HudRig.Child(_rig.Layer.SceneObject, "Section");
        var section = o.AddComponent<ItemShowMoreWindow>();
        section.Btn = o.AddComponent<Button>();
        section.HideObject = HudRig.Child(o, "Content");
        section.Image = HudRig.Child(o, "Arrow").Transform;
        o.SetActive(false);
        // Switching off and on runs the activation step again now that the references are
        // assigned, and leaves the section closed.
        o.SetActive(true);
        Assert.False(section.HideObject.ActiveSelf);
        section.Btn.Press();
        Assert.True(section.HideObject.ActiveSelf);
        section.Btn.Press();
        Assert.False(section.HideObject.ActiveSelf);
        var closed = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        // A dot product near 1 means nearly equal rotations; this limit allows under two degrees
        // of difference.
        Assert.True(Quaternion.Dot(closed, section.Image.LocalRotation) > 0.9999f);
    }

    [Fact]
    public void The_hand_fades_in_while_time_stands_still_and_a_hide_gives_the_target_back_its_scale()
    {
        var o = HudRig.Child(_rig.Layer.SceneObject, "Hand");
        o.SetActive(false);
        var hand = o.AddComponent<TutorHand>();
        hand.CanvasGroup = o.AddComponent<CanvasGroup>();
        var target = HudRig.Child(_rig.Layer.SceneObject, "Target").Transform;
        // A scale other than 1 tells giving back the old value apart from resetting to the
        // default.
        target.LocalScale = new Vector3(2f);
        o.SetActive(true);
        _rig.Host.World.Time.TimeScale = 0f;

        hand.ShowPress(target);
        // The fade-in must finish although scaled time is stopped.
        _rig.Host.Advance(TimeSpan.FromSeconds(0.4));
        Assert.Equal(1f, hand.Alpha, 3);
        hand.OnScaleTarget();
        _rig.Host.RunFrames(1);
        hand.Hide();
        Assert.Equal(new Vector3(2f), target.LocalScale);
        _rig.Host.Advance(TimeSpan.FromSeconds(0.5));
        // Hide returns the scale at once, but its fade-out follows scaled time, so alpha stays at
        // 1 until TimeScale is restored.
        Assert.Equal(1f, hand.Alpha, 3);
        _rig.Host.World.Time.TimeScale = 1f;
        _rig.Host.Advance(TimeSpan.FromSeconds(0.5));
        Assert.Equal(0f, hand.Alpha, 3);
    }

    [Fact]
    public void The_clue_marker_waits_for_its_quest_to_start_and_hides_once_the_turf_is_captured()
    {
        // The condition's entity id 41 matches the reward id below, which ties this quest to the
        // building's clue.
        var waiting = new QuestDouble { Id = 9, State = QuestStateView.Unknown, Condition = new ConditionDouble(41) };
        _rig.Quests.Chains[1] = new ChainDouble(1, waiting);
        var building = new BuildingDouble { Level = 0, NextLevelRewards = [new RewardDouble("questItem", 41)] };
        var marker = HudRig.Child(_rig.Layer.SceneObject, "Clue").AddComponent<SugarClueMarker>();
        marker.QuestChainId = 1;
        // The chain and QuestChainId are in place before Init, which decides at once whether to
        // show or wait.
        marker.Init(building);
        Assert.False(marker.SceneObject.ActiveSelf);
        Assert.True(marker.IsWaitingForQuest);

        waiting.StartQuest();
        Assert.True(marker.SceneObject.ActiveSelf);
        building.Level = 1;
        // Update is called after the new level is set, and the marker hides without a frame.
        building.Update();
        Assert.False(marker.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Turfs_without_a_quest_item_reward_never_show_the_clue()
    {
        // The id is again 41, but the type is not questItem, so Init takes no reward and Reward
        // stays null.
        var building = new BuildingDouble { Level = 0, NextLevelRewards = [new RewardDouble("material", 41)] };
        var marker = HudRig.Child(_rig.Layer.SceneObject, "Clue").AddComponent<SugarClueMarker>();
        marker.Init(building);
        Assert.False(marker.SceneObject.ActiveSelf);
        Assert.Null(marker.Reward);
    }
}

public sealed record RewardDouble(string Type, int Id, long Amount = 1, bool IsVisible = true) : Orv.Reward.Abstractions.IReward;

/// <summary>
/// Never satisfied and deaf to progress calls; the useful part is the entity id carried in Args.
/// </summary>
public sealed class ConditionDouble(int entityId) : Orv.RequirementSystem.Abstractions.IRequirement
{
    public string Name => "questItem";
    public long Progress => 0;
    public Orv.RequirementSystem.Abstractions.RequirementArgs? Args { get; } = new() { EntityId = entityId };
    public bool Check() => false;
    public void SetProgress(long progress) { }
    public void AddProgress(long value) { }
    public void InitializeProgressableVisitor() { }
    public (string Key, object[] Params) GetLocaleWithParams() => ("", []);
    public (string Key, object[] Params) GetShortLocaleWithParams() => ("", []);
}

public sealed class ChainDouble(int id, params Orv.QuestSystem.Abstractions.IQuest[] quests) : Orv.QuestSystem.Abstractions.IQuestChain
{
    /// <summary>
    /// The empty accessors discard handlers, so subscribing is allowed but completion is never
    /// announced.
    /// </summary>
    public event Action<Orv.QuestSystem.Abstractions.IQuestChain>? OnCompleteChain { add { } remove { } }
    public int Id => id;
    public IReadOnlyList<Orv.QuestSystem.Abstractions.IQuest> Quests => quests;
    public Orv.RequirementSystem.Abstractions.IRequirements Requirements => Blank<Orv.RequirementSystem.Abstractions.IRequirements>.Create();
    public void StartChain() { }
    public bool IsComplete() => false;
}
