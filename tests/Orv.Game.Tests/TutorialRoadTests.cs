using System.Text.Json;
using ApiGateway.Api;
using Orv.Engine;
using Orv.Game.Drivers.Bot;
using Orv.Game.Tests.Support;
using Orv.TutorialSystem.Abstractions;
using Orv.WebService.Abstractions;
using StateFusion.View.Rpc;
using User.View;

namespace Orv.Game.Tests;

/// <summary>The first-session tutorial played where its hand points, quit half-way and resumed by the next start.</summary>
public sealed class TutorialRoadTests
{
    private const string Upgrade = "fs_first_upgrade";
    private const string Gacha = "fs_first_gacha";
    private const string LastStep = "fs_quest_claim";

    // A new player holds offer 1; no timed pack runs and no building window is open.
    [Theory]
    [InlineData("HaveOffer1", true)]
    [InlineData("CanFarmTimedPack1", false)]
    [InlineData("IsGymTabSelected", false)]
    public void The_conditions_of_if_answer_from_the_running_games_modules(string condition, bool holds)
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        var ran = new List<string>();
        rig.OnMain(() =>
        {
            var factory = ((Orv.TutorialSystem.Runtime.TutorialSystem)rig.Service<ITutorialSystem>()).Factory!;
            var queue = new Orv.ActionSystem.Abstractions.ActionQueue(factory);
            queue.Parse("log:yes;log:no");
            var action = factory.Create("if:" + condition + ",1,1", queue)!;
            Assert.IsType<Orv.ActionSystem.Runtime.Actions.IfAction>(action);
            action.Activate();
            ran.AddRange(queue.Pending);
        });
        Assert.Equal([holds ? "log:yes" : "log:no"], ran);
    }

    [Fact]
    public void A_restart_mid_way_resumes_the_first_session_at_the_step_the_server_stored()
    {
        using var rig = new GameRig { WinOpeningAtOnce = false, SkipTutorial = false };
        var pointer = new SyntheticInputDevice();
        rig.Host.Devices.Add(pointer);
        rig.Start();
        var notes = new List<string>();
        var player = new BotPlayer(rig.World, pointer, notes.Add);
        var steps = new List<string>();
        Play(rig, player, steps, notes, () => TutorialBot.Step(player) == Gacha);
        Assert.Equal(["fs_consent", "fs_first_mission", "fs_turf_arrival", Upgrade, Gacha], steps);
        var user = rig.Service<IGameServer>().InitSessionResponse!.UserId;
        // Each finished step goes out with the next batch; the one under way is not stored yet.
        rig.PumpAtMost(() => Status(rig, user, Upgrade) == TutorialStatus.Completed, 20_000);
        Assert.Null(Status(rig, user, Gacha));
        var upgraded = BuildingLevel(rig, 2);

        rig.RestartClient();
        rig.Host.Devices.Add(pointer);
        player = new BotPlayer(rig.World, pointer, notes.Add);
        rig.PumpAtMost(() => !player.StartingUp && TutorialBot.Tutorial(player) is { IsInited: true, ActiveScenario.ActiveStep: not null }, 20_000);
        Assert.Equal(Gacha, TutorialBot.Step(player));
        // The resumed scenario tells the server where it starts.
        rig.PumpAtMost(() => Status(rig, user, Gacha) == TutorialStatus.InProgress, 20_000);
        steps.Clear();
        Play(rig, player, steps, notes, null);
        Assert.Equal([Gacha, "fs_first_battle", LastStep], steps);
        Assert.True(TutorialBot.FirstSessionDone(player));
        rig.PumpAtMost(() => Status(rig, user, LastStep) == TutorialStatus.Completed, 20_000);
        // The upgrade was not played again.
        Assert.Equal(upgraded, BuildingLevel(rig, 2));
        // Each battle the hand led to (the opening's two and the first turf battle) was won at the first try.
        Assert.DoesNotContain(notes, n => n.Contains("the battle was lost", StringComparison.Ordinal));
    }

    /// <summary>Follows the tutorial until the condition (or its end), listing the steps as they start.</summary>
    private static void Play(GameRig rig, BotPlayer player, List<string> steps, List<string> notes, Func<bool>? until)
    {
        var follow = TutorialBot.Follow(player, until).GetEnumerator();
        try
        {
            rig.PumpAtMost(() =>
            {
                if (TutorialBot.Step(player) is { Length: > 0 } step && (steps.Count == 0 || steps[^1] != step)) steps.Add(step);
                return !follow.MoveNext();
            }, 60_000);
        }
        catch (TimeoutException e)
        {
            Assert.Fail("steps " + string.Join(", ", steps) + "\n" + string.Join("\n", notes.TakeLast(20)) + "\n" + e.Message);
        }
    }

    private static TutorialStatus? Status(GameRig rig, Guid user, string step) =>
        JsonSerializer.Deserialize<GetStateResponse>(rig.Server.ReadPlayerState(user)!, ApiJson.SerializerOptions)!
            .Tutorials?.FirstOrDefault(t => t.TutorialId == step)?.Status;

    private static int BuildingLevel(GameRig rig, int id) =>
        rig.Service<Orv.Outpost.Abstractions.IStrategicOutpostBuildingsManager>().Model.TryGetBuildingContextById(id, out var building) && building != null
            ? building.Level
            : -1;
}
