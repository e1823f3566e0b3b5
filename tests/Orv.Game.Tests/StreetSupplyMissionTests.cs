using System.Text.Json;
using ApiGateway.Api;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;
using Orv.Core.Runtime.Player;
using Orv.Core.Runtime.UI.Windows;
using Orv.Engine;
using Orv.Game.Drivers.Bot;
using Orv.Game.Tests.Support;
using Orv.MissionSystem.Abstractions;
using Orv.ScenarioNodeGraph.Runtime;
using Orv.Ui.Runtime.Windows;
using Orv.WebService.Abstractions;
using StateFusion.View.Rpc;
using Xunit.Abstractions;

namespace Orv.Game.Tests;

/// <summary>
/// The resident house's street missions after its squad battle, played through the input path as the bot plays them:
/// the yard held from the gun (walked to, aimed with the turret stick, left with the EXIT button) paying first aid kits
/// and grenades, then the burning back street where they are used from the HUD and spent on the server.
/// </summary>
public sealed class StreetSupplyMissionTests(ITestOutputHelper output)
{
    private const int PlayFrames = 60 * 240;

    /// <summary>Frames a dialogue window was open over the street with the mission HUD put away.</summary>
    private int _dialogueFrames;

    [Fact]
    public void The_gun_mission_pays_consumables_that_the_hot_street_spends_through_the_server()
    {
        using var rig = new GameRig();
        var pointer = AtTheGunsMission(rig);
        var missions = rig.Service<IMissionSystem>();
        var server = rig.Service<IGameServer>();
        var user = server.InitSessionResponse!.UserId;
        var bot = new BotPlayer(rig.World, pointer, output.WriteLine);
        // A new player carries one of each; the gun's mission pays two more of each.
        Assert.Equal(1, Held(rig, 5));
        Assert.Equal(1, Held(rig, 6));

        var turret = Play(rig, bot, LoopBot.ResidentHouseId, LoopBot.TurretMissionId, "mission_yard_turret");
        Assert.True(bot.StreetBot.AimedFrames > 0);
        Assert.Equal(1, bot.StreetBot.TurretExits);
        Assert.True(turret.IsCompleted);
        // The player may already have used one of them at the gun (a kit when hurt, a grenade when the gang came close).
        Assert.Equal(3 - bot.StreetBot.FirstAidUsed, Held(rig, 5));
        Assert.Equal(3 - bot.StreetBot.GrenadesUsed, Held(rig, 6));

        Assert.Equal(0, _dialogueFrames);
        var hot = Play(rig, bot, LoopBot.ResidentHouseId, LoopBot.ConsumablesMissionId, "mission_backstreet_hot");
        Assert.True(hot.IsCompleted);
        // The hot street opens on its dialogue, read with the HUD put away.
        Assert.True(_dialogueFrames > 0);
        var used = bot.StreetBot.FirstAidUsed + bot.StreetBot.GrenadesUsed;
        Assert.True(used > 0);
        Assert.Equal(6 - used, Held(rig, 5) + Held(rig, 6));
        rig.OnMain(server.SendAllRequestsImmediately);
        rig.PumpAtMost(() => Stored(rig, user).CompletedMissions?.Any(m => m.MissionId == LoopBot.ConsumablesMissionId) == true, 20_000);
        Assert.DoesNotContain(rig.Server.ReadJournal(user), e => e.ResultJson?.Contains("\"_error\"", StringComparison.Ordinal) == true);
        var stored = Stored(rig, user).Inventory!.Items!;
        foreach (var material in new long[] { 5, 6 })
            Assert.Equal(Held(rig, material), stored.SingleOrDefault(i => i.Type == "material" && i.Id == material)?.Quantity ?? 0);
    }

    /// <summary>
    /// The gun's mission played as the bot's step plays it, from the map to the map, on a slow window's frames: the result
    /// can show before another look at the street, and a walking key it left down walked the next mission's player
    /// into the street's end wall whatever the new walk held.
    /// </summary>
    [Fact]
    public void The_gun_missions_step_leaves_no_key_down_for_the_next_mission()
    {
        using var rig = new GameRig();
        var pointer = AtTheGunsMission(rig);
        var missions = rig.Service<IMissionSystem>();
        var bot = new BotPlayer(rig.World, pointer, output.WriteLine);
        rig.Host.FrameDelta = TimeSpan.FromSeconds(0.1);
        rig.Play(LoopBot.TurretMission(bot), 10 * 600);
        Assert.True(missions.GetBuildingMissionById(LoopBot.TurretMissionId)!.IsCompleted);
        Assert.DoesNotContain(new[] { Key.W, Key.A, Key.S, Key.D }, pointer.IsDown);
        Assert.Empty(bot.StreetSteering.Held);
    }

    /// <summary>On the map with a pointer for the bot, the battles before the resident house's street missions won.</summary>
    private static SyntheticInputDevice AtTheGunsMission(GameRig rig)
    {
        var pointer = new SyntheticInputDevice();
        rig.Host.Devices.Add(pointer);
        rig.Start();
        rig.PumpToMap();
        var missions = rig.Service<IMissionSystem>();
        rig.OnMain(() =>
        {
            foreach (var id in new long[] { 5, 6 }) missions.GetBuildingMissionById(id)!.CompleteMission();
        });
        return pointer;
    }

    /// <summary>Launches the building's next mission and plays it with the bot's street play until its result window shows.</summary>
    private IDirectControlMission Play(GameRig rig, BotPlayer bot, int building, long missionId, string scene)
    {
        var missions = rig.Service<IMissionSystem>();
        var street = missions.GetCurrentMissionByBuildingId(building) as IDirectControlMission;
        Assert.NotNull(street);
        Assert.Equal(missionId, street!.Id);
        Assert.Equal(scene, street.SceneName);
        rig.OnMain(() => rig.Service<IMissionLauncher>().LaunchTurfMission(building));
        ScenarioGraph? graph = null;
        rig.PumpAtMost(() => (graph = rig.World.FindObjectOfType<ScenarioSceneGraph>()?.Graph) is { IsInitialized: true } && rig.World.FindObjectOfType<Player>() != null, 20_000);
        var player = rig.World.FindObjectOfType<Player>()!;
        IEnumerator<object?>? look = null;
        var frames = 0;
        rig.PumpAtMost(() =>
        {
            if (++frames % 600 == 0)
                output.WriteLine($"{frames / 60} s: at {player.Transform.Position}, hp {player.PlayerHealth?.CurrentHealth}, goal {graph!.GoalSystem!.CurrentGoalContainer?.PrimaryGoal?.LocKey} {graph.GoalSystem.CurrentGoalContainer?.PrimaryGoal?.CurrentProgressValue}/{graph.GoalSystem.CurrentGoalContainer?.PrimaryGoal?.MaxProgressValue}; "
                    + string.Join(", ", rig.World.FindObjectsOfType<Orv.Core.Runtime.CombatMob.Mob>().Where(m => !m.IsDead).Select(m => m.SceneObject.Name + " " + m.Transform.Position + " yaw " + m.Transform.EulerAngles.Y.ToString("0") + " hp " + m.Health?.CurrentHealth + " " + m.StateId)));
            if (graph!.GoalSystem!.IsEnded) return true;
            if (bot.IsOpen(WindowKeys.DialoguesWindow) && rig.World.FindObjectOfType<DirectControlMissionHud>(includeInactive: true) is { IsActive: false }) _dialogueFrames++;
            look ??= GameBot.FightAndAnswer(bot).GetEnumerator();
            if (!look.MoveNext()) look = null;
            return false;
        }, PlayFrames);
        bot.StreetSteering.Release(bot.Pointer);
        bot.StreetBot.ReleaseStick(bot);
        Assert.All(graph!.GoalSystem!.CurrentGoalContainer!.Goals, g => Assert.True(g.IsCompleted, g.LocKey + " not reached"));
        var windows = rig.Service<IWindowManager>();
        rig.PumpAtMost(() => windows.TryGetOpenedWindow<MissionCompleteWindow>(out var w) && w is { IsOpened: true }, 20_000);
        // Back to the map as a player answers the result: BACK while the house has more, else CONTINUE.
        rig.PumpAtMost(() => bot.FindButton("BackButton", WindowKeys.MissionCompleteWindow) != null || bot.FindButton("ContinueButton", WindowKeys.MissionCompleteWindow) != null, 600);
        var answer = bot.FindButton("BackButton", WindowKeys.MissionCompleteWindow) != null ? "BackButton" : "ContinueButton";
        using (var click = bot.Click(answer, WindowKeys.MissionCompleteWindow).GetEnumerator()) rig.PumpAtMost(() => !click.MoveNext(), 600);
        rig.PumpAtMost(() => bot.InMap && windows.IsAllClosed, 20_000);
        return street;
    }

    private static long Held(GameRig rig, long material) =>
        rig.Service<Orv.Inventory.Abstractions.IInventory>().GetItemByTypeAndId("material", material)?.Quantity ?? 0;

    private static GetStateResponse Stored(GameRig rig, Guid user) =>
        JsonSerializer.Deserialize<GetStateResponse>(rig.Server.ReadPlayerState(user)!, ApiJson.SerializerOptions)!;
}
