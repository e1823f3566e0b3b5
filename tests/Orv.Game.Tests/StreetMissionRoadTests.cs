using System.Text.Json;
using ApiGateway.Api;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;
using Orv.Core.Runtime.Player;
using Orv.Core.Runtime.StateMachine;
using Orv.Core.Runtime.UI.Windows;
using Orv.Engine;
using Orv.Game.Tests.Support;
using Orv.MissionSystem.Abstractions;
using Orv.ScenarioNodeGraph.Runtime;
using Orv.ScenarioNodeGraph.Runtime.Goals;
using Orv.Ui.Runtime.Windows;
using Orv.WebService.Abstractions;
using StateFusion.View.Rpc;
using Xunit.Abstractions;

namespace Orv.Game.Tests;

/// <summary>
/// Street missions reached from the building window's enemy page, played with the keyboard to their end and paid by
/// the server as the client showed it: the back street run, and the missions with a fight in them (the player's gun
/// and kick do the fighting while the street-mission steering walks at the goal's enemies).
/// </summary>
public sealed class StreetMissionRoadTests(ITestOutputHelper output)
{
    [Fact]
    public void The_back_street_run_is_walked_to_its_exit_by_keys_and_the_server_stores_its_reward_and_loot()
    {
        using var rig = new GameRig();
        var keys = OnTheMap(rig);
        var missions = rig.Service<IMissionSystem>();
        var server = rig.Service<IGameServer>();
        var user = server.InitSessionResponse!.UserId;
        // The earlier fights of the chapter, won at once: the back street run is the pizzeria's next mission.
        rig.OnMain(() =>
        {
            foreach (var id in new long[] { 5, 6, 7 }) missions.GetBuildingMissionById(id)!.CompleteMission();
        });
        var street = missions.GetCurrentMissionByBuildingId(5) as IDirectControlMission;
        Assert.NotNull(street);
        Assert.Equal("mission_backstreet_run", street!.SceneName);
        rig.OnMain(() => rig.Service<IMissionLauncher>().LaunchTurfMission(5));
        ScenarioGraph? graph = null;
        rig.PumpAtMost(() => (graph = rig.World.FindObjectOfType<ScenarioSceneGraph>()?.Graph) is { IsInitialized: true } && rig.World.FindObjectOfType<Player>() != null, 20_000);
        // The goal's place is picked for the arrow and the camera.
        var provider = rig.World.FindObjectOfType<GoalTargetProvider>()!;
        rig.PumpAtMost(() => provider.PriorityTarget?.SceneObject.Name == "Exit", 120);
        // The goal list shows the goal's own text from the goals' table.
        rig.PumpAtMost(() => rig.World.FindObjectOfType<Orv.ScenarioNodeGraph.UI.Hud.GoalView.DirectControlMissionGoalView>()?.GoalValue?.Text.Contains("Reach the far end of the street") == true, 120);
        var loot = rig.World.Scenes.ActiveScene.Container.Resolve<ILootStorage>();
        // What the map left in flight lands first (the turf's income); the mission's own pay is counted from here.
        var settle = 0;
        rig.PumpAtMost(() => ++settle > 300, 400);
        var before = Material(rig);
        // The cash counter counts the player's own cash with what the mission has dropped so far.
        var cash = rig.World.FindObjectOfType<Orv.ScenarioNodeGraph.UI.Hud.DirectControlMissionCashPanel>()!;
        Assert.Equal((loot.GetValue(cash.LootId) + before).ToString(System.Globalization.CultureInfo.InvariantCulture), cash.ValueText!.Text);

        // Steer with the keys along the walkable path to the goal, as a player follows the arrow, stepping aside when a
        // parked car's corner stops the run.
        var steering = new StreetMissionSteering();
        rig.PumpAtMost(() =>
        {
            steering.Apply(rig.World, keys);
            return graph!.GoalSystem!.IsEnded;
        }, 60 * 90);
        steering.Release(keys);
        Assert.True(graph!.GoalSystem!.IsEnded);
        Assert.All(graph.GoalSystem.CurrentGoalContainer!.Goals, g => Assert.True(g.IsCompleted));
        // The exit's bonus went into the mission's loot.
        Assert.Equal(50, loot.GetValue("cash"));

        var windows = rig.Service<IWindowManager>();
        MissionCompleteWindow? complete = null;
        rig.PumpAtMost(() => windows.TryGetOpenedWindow(out complete) && complete is { IsOpened: true }, 20_000);
        Assert.True(street.IsCompleted);
        // The mission's reward (150) and what of its loot stands for the coins.
        var paidLoot = loot.GetMissionLootReward().Where(r => r.Type == "material" && r.Id == 1).Sum(r => r.Amount);
        var expected = before + 150 + paidLoot;
        Assert.Equal(expected, Material(rig));
        // The window shows what the mission paid, the chain of building 5 and the street job's title.
        Assert.Equal(150 + paidLoot, complete!.RewardItems.Single(i => i.Reward is { Type: "material", Id: 1 }).Reward!.Amount);
        Assert.Equal("Turf taken 2 / 2", complete.UpgradeBarLabel!.Text);
        Assert.Equal("Job done!", complete.TitleLabel!.Text);
        rig.OnMain(server.SendAllRequestsImmediately);
        rig.PumpAtMost(() => Stored(rig, user).CompletedMissions?.Any(m => m.MissionId == 15) == true, 20_000);
        Assert.DoesNotContain(rig.Server.ReadJournal(user), e => e.ResultJson?.Contains("\"_error\"", StringComparison.Ordinal) == true);
        Assert.Equal(Material(rig), Stored(rig, user).Inventory!.Items!.Single(i => i.Type == "material" && i.Id == 1).Quantity);

        // Completing it again pays nothing more.
        rig.OnMain(() => street.CompleteMission());
        Assert.Equal(expected, Material(rig));
    }

    /// <summary>
    /// The back street run left standing until its clock runs out: the defeat window says the time is up, in English
    /// and after a switch to Russian, and its gym link leads to the gym's page of the gym's building window.
    /// </summary>
    [Fact]
    public void The_back_street_run_lost_to_the_clock_tells_time_is_up_and_the_gym_link_opens_the_gym()
    {
        using var rig = new GameRig();
        var graph = StartBackStreetRun(rig);
        // The player stands still; the 90 s of the run's clock pass at ten times the speed.
        rig.OnMain(() => rig.World.Time.TimeScale = 10f);
        rig.PumpAtMost(() => graph.GoalSystem!.IsEnded, 60 * 20);
        rig.OnMain(() => rig.World.Time.TimeScale = 1f);
        Assert.True(graph.GoalSystem!.IsEnded);

        var windows = rig.Service<IWindowManager>();
        MissionLoseWindow? lose = null;
        rig.PumpAtMost(() => windows.TryGetOpenedWindow(out lose) && lose is { IsOpened: true }, 2_000);
        Assert.True(lose!.ReasonLabel!.SceneObject.ActiveInHierarchy);
        Assert.Equal("Time's up!", lose.ReasonLabel.Text);
        var language = rig.Service<Orv.AddressablesSystem.Abstractions.ILanguageSelection>();
        rig.OnMain(() => language.SetLanguage("ru"));
        rig.OnMain(() => lose.ShowReason(Orv.GameEvents.Runtime.MissionLoseReasons.TimeUp));
        Assert.Equal("Время вышло!", lose.ReasonLabel.Text);
        rig.OnMain(() => language.SetLanguage("en"));

        Assert.True(lose.GymLink!.SceneObject.ActiveSelf);
        var settle = 0;
        rig.PumpAtMost(() => ++settle > 5, 10);
        rig.OnMain(() => lose.GymLink.Button!.Press());
        rig.PumpAtMost(() => rig.InMap, 20_000);
        Orv.Core.Runtime.UI.BuildingWindow.BuildingWindow? building = null;
        rig.PumpAtMost(() => windows.TryGetOpenedWindow(out building) && building is { IsOpened: true }, 600);
        Assert.Equal(DirectControlMissionGameplayState.GymBuildingId, building!.BuildingId);
        Assert.Equal(Orv.Ui.GameWindows.FrameType.Gym, building.CurrentFrameType);
    }

    /// <summary>At most three minutes of play (each mission here takes under half a minute).</summary>
    private const int PlayFrames = 60 * 180;

    [Theory]
    [InlineData(8, 17, "mission_yard_clear", 220, 10)]
    [InlineData(9, 18, "mission_backstreet_gauntlet", 240, 11)]
    public void A_fight_mission_is_played_by_keys_to_its_end_and_the_server_stores_what_the_client_paid(int building, long missionId, string scene, long reward, long lastBattle)
    {
        using var rig = new GameRig();
        var keys = OnTheMap(rig);
        var missions = rig.Service<IMissionSystem>();
        var server = rig.Service<IGameServer>();
        var user = server.InitSessionResponse!.UserId;
        // The chapter's battles up to this building's, won at once: the fight is the building's next mission.
        rig.OnMain(() =>
        {
            for (var id = 5L; id <= lastBattle; id++) missions.GetBuildingMissionById(id)!.CompleteMission();
        });
        var street = missions.GetCurrentMissionByBuildingId(building) as IDirectControlMission;
        Assert.NotNull(street);
        Assert.Equal(missionId, street!.Id);
        Assert.Equal(scene, street.SceneName);
        rig.OnMain(() => rig.Service<IMissionLauncher>().LaunchTurfMission(building));
        ScenarioGraph? graph = null;
        rig.PumpAtMost(() => (graph = rig.World.FindObjectOfType<ScenarioSceneGraph>()?.Graph) is { IsInitialized: true } && rig.World.FindObjectOfType<Player>() != null, 20_000);
        var loot = rig.World.Scenes.ActiveScene.Container.Resolve<ILootStorage>();
        var settle = 0;
        rig.PumpAtMost(() => ++settle > 120, 200);
        var before = Material(rig);

        var player = rig.World.FindObjectOfType<Player>()!;
        // The fighters' dodges, blows and picks are drawn from the shared random numbers, so a plain player falls now
        // and then before the steering has cleared the street: the player is kept standing, as this run judges the
        // mission's end and its pay, not the dice.
        rig.OnMain(() =>
        {
            player.PlayerHealth!.SetMaxHealth(1_000_000f);
            player.PlayerHealth.SetCurrentHealth(1_000_000f);
        });
        var steering = new StreetMissionSteering();
        var frames = 0;
        rig.PumpAtMost(() =>
        {
            if (++frames % 600 == 0) output.WriteLine($"{frames / 60} s: at {player.Transform.Position}, hp {player.PlayerHealth?.CurrentHealth}, goal {graph!.GoalSystem!.CurrentGoalContainer?.PrimaryGoal?.CurrentProgressValue}/{graph.GoalSystem.CurrentGoalContainer?.PrimaryGoal?.MaxProgressValue}");
            steering.Apply(rig.World, keys);
            return graph!.GoalSystem!.IsEnded;
        }, PlayFrames);
        steering.Release(keys);
        output.WriteLine($"ended after {frames / 60} s, hp {player.PlayerHealth?.CurrentHealth}");
        Assert.All(graph!.GoalSystem!.CurrentGoalContainer!.Goals, g => Assert.True(g.IsCompleted, g.LocKey + " not reached"));

        var windows = rig.Service<IWindowManager>();
        rig.PumpAtMost(() => windows.TryGetOpenedWindow<MissionCompleteWindow>(out var w) && w is { IsOpened: true }, 20_000);
        Assert.True(street.IsCompleted);
        var paidLoot = loot.GetMissionLootReward().Where(r => r.Type == "material" && r.Id == 1).Sum(r => r.Amount);
        Assert.True(paidLoot > 0);
        var expected = before + reward + paidLoot;
        Assert.Equal(expected, Material(rig));
        rig.OnMain(server.SendAllRequestsImmediately);
        rig.PumpAtMost(() => Stored(rig, user).CompletedMissions?.Any(m => m.MissionId == missionId) == true, 20_000);
        Assert.DoesNotContain(rig.Server.ReadJournal(user), e => e.ResultJson?.Contains("\"_error\"", StringComparison.Ordinal) == true);
        Assert.Equal(Material(rig), Stored(rig, user).Inventory!.Items!.Single(i => i.Type == "material" && i.Id == 1).Quantity);
    }

    /// <summary>
    /// The unattended runs' autopilot sends the player to the goal's place once and lets the walk go on (sending the
    /// walk again every frame asked the navigation for a new path every frame), and the player walks it in the moving
    /// state: the joystick's idle frames used to put it back in its idle state (the idle pose sliding along the path).
    /// </summary>
    [Fact]
    public void The_autopilot_sends_the_walk_once_and_walks_the_back_street_run_to_its_exit()
    {
        using var rig = new GameRig();
        var graph = StartBackStreetRun(rig);
        var provider = rig.World.FindObjectOfType<GoalTargetProvider>()!;
        rig.PumpAtMost(() => provider.PriorityTarget?.SceneObject.Name == "Exit", 120);
        var player = rig.World.FindObjectOfType<Player>()!;
        var agent = player.GetComponent<Orv.Engine.Navigation.NavMeshAgent>()!;
        var goals = new CachedSearch<GoalTargetProvider>();
        var players = new CachedSearch<Player>();

        var sent = false;
        rig.OnMain(() => sent = StreetMissionAutopilot.Step(rig.World, goals, players) && agent.PathPending);
        Assert.True(sent);
        rig.PumpAtMost(() => !agent.PathPending && agent.HasPath, 60);
        var start = player.Transform.Position;

        // While the walk to the same place goes on, a step asks for no new path.
        var asked = 0;
        var frames = 0;
        var still = 0;
        rig.PumpAtMost(() =>
        {
            StreetMissionAutopilot.Step(rig.World, goals, players);
            if (agent.PathPending) asked++;
            if (!player.IsMoving) still++;
            return ++frames == 120;
        }, 200);
        Assert.Equal(0, asked);
        Assert.Equal(0, still);
        Assert.True(player.Movement!.IsWalkingScripted);
        Assert.True(System.Numerics.Vector3.Distance(start, player.Transform.Position) > 2f);

        rig.PumpAtMost(() =>
        {
            StreetMissionAutopilot.Step(rig.World, goals, players);
            return graph!.GoalSystem!.IsEnded;
        }, 60 * 90);
        Assert.All(graph!.GoalSystem!.CurrentGoalContainer!.Goals, g => Assert.True(g.IsCompleted));
    }

    /// <summary>From the turf map, building 5's back street run (its earlier fights won at once), up to its graph's start.</summary>
    private static ScenarioGraph StartBackStreetRun(GameRig rig)
    {
        OnTheMap(rig);
        var missions = rig.Service<IMissionSystem>();
        rig.OnMain(() =>
        {
            foreach (var id in new long[] { 5, 6, 7 }) missions.GetBuildingMissionById(id)!.CompleteMission();
        });
        rig.OnMain(() => rig.Service<IMissionLauncher>().LaunchTurfMission(5));
        ScenarioGraph? graph = null;
        rig.PumpAtMost(() => (graph = rig.World.FindObjectOfType<ScenarioSceneGraph>()?.Graph) is { IsInitialized: true } && rig.World.FindObjectOfType<Player>() != null, 20_000);
        return graph!;
    }

    /// <summary>The game started with a keyboard of the test's, up to the turf map.</summary>
    private static SyntheticInputDevice OnTheMap(GameRig rig)
    {
        var keys = new SyntheticInputDevice();
        rig.Host.Devices.Add(keys);
        rig.Start();
        rig.PumpToMap();
        return keys;
    }

    private static long Material(GameRig rig) =>
        rig.Service<Orv.Inventory.Abstractions.IInventory>().GetItemByTypeAndId("material", 1)!.Quantity;

    private static GetStateResponse Stored(GameRig rig, Guid user) =>
        JsonSerializer.Deserialize<GetStateResponse>(rig.Server.ReadPlayerState(user)!, ApiJson.SerializerOptions)!;
}
