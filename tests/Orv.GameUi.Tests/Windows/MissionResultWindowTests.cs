using Orv.Core.Runtime.UI.Windows;
using Orv.GameFlow.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.GameUi.Tests.Windows;

public sealed class MissionResultWindowTests : IDisposable
{
    private readonly GameWindowsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private static bool Shown(Orv.Engine.Ui.Button? button) => button != null && button.SceneObject.ActiveSelf;

    [Theory]
    [InlineData(1, 3, true, true, false, true, "UI_Turf_Progress_Uncompleted|2")]
    [InlineData(1, 3, false, true, false, false, "UI_Turf_Progress_Uncompleted|2")]
    [InlineData(3, 3, true, false, true, false, "UI_Turf_Progress_Completed|3 / 3")]
    public void The_chain_progress_decides_the_bar_the_label_and_the_buttons(int completed, int total, bool mapObjectOneDone, bool next, bool @continue, bool back, string label)
    {
        _rig.Missions.Progress = (completed, total);
        _rig.Missions.MapObjectOneDone = mapObjectOneDone;
        var window = _rig.Open<MissionCompleteWindow>();
        window.UpdateView(new MissionDouble());
        Assert.Equal(next, Shown(window.NextButton));
        Assert.Equal(@continue, Shown(window.ContinueButton));
        Assert.Equal(back, Shown(window.BackButton));
        Assert.Equal((completed - 1) / (float)total, window.UpgradeBarSlider!.Value, 3);
        _rig.Host.RunFrames(130);
        Assert.Equal(completed / (float)total, window.UpgradeBarSlider.Value, 3);
        Assert.Equal(label, window.UpgradeBarLabel!.Text);
        Assert.Equal("localizationCommon:UI_Victory", window.TitleLabel!.Text);
    }

    [Fact]
    public void A_mission_of_map_object_one_is_a_completed_stage()
    {
        var window = _rig.Open<MissionCompleteWindow>(w => w.UpdateView(new MissionDouble { MapObjectId = 1 }));
        Assert.Equal("localizationCommon:UI_StageComplete", window.TitleLabel!.Text);
    }

    [Fact]
    public void Without_a_mission_only_continue_shows_and_a_chain_without_missions_shows_a_full_bar()
    {
        var window = _rig.Open<MissionCompleteWindow>(w => w.UpdateView(null));
        Assert.True(Shown(window.ContinueButton));
        Assert.False(Shown(window.NextButton) || Shown(window.BackButton) || window.UpgradeBarGroup!.ActiveSelf);

        _rig.Missions.Progress = (0, 0);
        window.UpdateView(new MissionDouble());
        Assert.Equal(1f, window.UpgradeBarSlider!.Value);
        Assert.True(Shown(window.ContinueButton));
    }

    [Fact]
    public void A_reused_window_lists_only_the_last_rewards_and_invisible_ones_get_no_item()
    {
        var window = _rig.Open<MissionCompleteWindow>();
        window.UpdateRewards(GameWindowsRig.Rewards(("material", 1, 10), ("premium", 1, 2)));
        window.UpdateRewards(GameWindowsRig.Rewards(("material", 2, 30), ("rewardPlan", 1, 1)));
        Assert.Equal(["material:2"], window.RewardItems.Select(i => i.Reward!.Type + ":" + i.Reward.Id));
        _rig.Host.RunFrames(70);
        Assert.Equal(["material"], _rig.Layers.Flown.Select(r => r.Type));
    }

    [Theory]
    [InlineData("back", "stop")]
    [InlineData("next", "resume")]
    [InlineData("continue", "stop")]
    public void A_complete_button_sets_the_music_raises_its_event_once_and_hides(string name, string music)
    {
        _rig.Missions.Progress = name == "continue" ? (3, 3) : (1, 3);
        var window = _rig.Open<MissionCompleteWindow>(w => w.UpdateView(new MissionDouble()));
        var raised = new List<string>();
        window.OnBackButtonClicked += () => raised.Add("back");
        window.OnNextButtonClicked += () => raised.Add("next");
        window.OnContinueButtonClicked += () => raised.Add("continue");
        var button = name switch { "back" => window.BackButton, "next" => window.NextButton, _ => window.ContinueButton };
        button!.Press();
        Assert.Equal([name], raised);
        Assert.Equal(music, _rig.Music.Calls.Last());
        Assert.False(window.IsOpened);
        Assert.Equal(1, _rig.Layers.Stops);
    }

    [Fact]
    public void The_lose_window_shows_retry_only_for_a_mission_and_no_links_without_the_services()
    {
        var window = _rig.Open<MissionLoseWindow>(w => w.UpdateView(null));
        Assert.False(Shown(window.RetryButton));
        Assert.False(window.LinksLabel!.ActiveSelf);
        window.UpdateView(new MissionDouble());
        Assert.True(Shown(window.RetryButton));
        Assert.False(window.HeroesLink!.SceneObject.ActiveSelf || window.GymLink!.SceneObject.ActiveSelf);

        var raised = 0;
        window.OnRetryButtonClicked += () => raised++;
        window.RetryButton!.Press();
        Assert.Equal(1, raised);
        Assert.False(window.IsOpened);
    }

    [Fact]
    public async Task The_mission_windows_bind_the_state_actions_and_release_them()
    {
        var context = _rig.Host.World.CreateObject("Context").AddComponent<SceneContext>();
        context.Bind(_rig.Manager);
        var windows = new MissionWindows(() => context);
        var pressed = new List<string>();
        var task = windows.ShowMissionComplete(new MissionDouble(), () => pressed.Add("back"), () => pressed.Add("continue"), () => pressed.Add("next"));
        _rig.Host.RunFrames(2);
        Assert.True(task.IsCompletedSuccessfully);
        var binding = (await task)!;
        Assert.True(_rig.Manager.TryGetOpenedWindow<MissionCompleteWindow>(out var window));
        window!.NextButton!.Press();
        Assert.Equal(["next"], pressed);

        var lose = windows.ShowMissionLose(new MissionDouble(), new MissionLoseActions { Exit = () => pressed.Add("exit") });
        _rig.Host.RunFrames(2);
        var loseBinding = (await lose)!;
        loseBinding.Release();
        Assert.True(_rig.Manager.TryGetOpenedWindow<MissionLoseWindow>(out var loseWindow));
        loseWindow!.ExitButton!.Press();
        Assert.Equal(["next"], pressed);
        binding.Release();
    }
}
