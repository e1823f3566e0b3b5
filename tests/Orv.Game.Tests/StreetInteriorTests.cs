using System.Globalization;
using System.Numerics;
using Orv.Core.Runtime.Player;
using Orv.Core.Runtime.StateMachine;
using Orv.Core.Runtime.UI.Windows;
using Orv.Engine;
using Orv.Game.Content.Scenes.Street;
using Orv.Game.Drivers.Bot;
using Orv.Game.Tests.Support;
using Orv.GameFlow.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.ScenarioNodeGraph.Runtime;
using Orv.Ui.Runtime.Windows;

namespace Orv.Game.Tests;

/// <summary>
/// The hot street's door into the lock-up and the lock-up's way back out: both load a numbered scene behind the load
/// screen, and the street mission goes on through them (the state stays, takes each scene's loot storage on, and the
/// street's verdict still ends the mission).
/// </summary>
public sealed class StreetInteriorTests
{
    public StreetInteriorTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    [Fact]
    public void The_hot_streets_door_leads_into_the_lock_up_and_back_with_the_mission_going_on()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        var missions = rig.Service<IMissionSystem>();
        var mission = (IDirectControlMission)missions.GetBuildingMissionById(LoopBot.ConsumablesMissionId)!;
        Assert.Equal(StreetSupplyMissions.HotStreet.SceneName, mission.SceneName);
        rig.OnMain(() => rig.Machine!.Enter<DirectControlMissionGameplayState, IDirectControlMission>(mission));
        InScene(rig, StreetSupplyMissions.HotStreet.SceneName);
        var loot = rig.World.Container.Resolve<ScenePart<ILootStorage>>();
        var loader = rig.World.Container.Resolve<ISceneLoader>();
        Assert.Equal(-1, loader.CurrentLocation);
        Assert.NotNull(rig.World.FindObjectOfType<Orv.Core.Runtime.City.TransferPots.SceneLoaderPot>());
        // The door's ring reads as the way in: an arrow on the ground in it points at the door.
        var doorPot = rig.World.FindObjectsOfType<Orv.Core.Runtime.City.TransferPots.SceneLoaderPot>().Single(p => p.SceneObject.Name == StreetInterior.DoorName).SceneObject;
        var wayIn = doorPot.Transform.Find(StreetInterior.WayInName)!;
        Assert.True(wayIn.SceneObject.GetComponent<Orv.Engine.Rendering.MeshRenderer>() is { Enabled: true });
        var toDoor = Vector3.Normalize(doorPot.Transform.Find("Door")!.Position - doorPot.Transform.Position);
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, wayIn.Rotation), toDoor) > 0.95f, "the arrow does not point at the door");

        // Stepping on the door's pot loads the lock-up by its number, behind the load screen.
        Assert.True(StepOn(rig, StreetInterior.DoorPotPlace));
        InScene(rig, StreetInterior.Layout.SceneName);
        Assert.Equal(StreetInterior.Number, loader.CurrentLocation);
        AssertMissionGoesOn(rig, mission, loot);
        var inside = rig.World.FindObjectOfType<Player>()!;
        Assert.True(Vector3.Distance(inside.Transform.Position, StreetInterior.Layout.PlayerSpawn.Position) < 0.5f);
        // The mission's HUD goes on in the room, its pause button answering for the mission entered from the map.
        Assert.NotNull(rig.World.FindObjectOfType<Orv.ScenarioNodeGraph.UI.Hud.DirectControlMissionPauseButton>(includeInactive: true));

        // Out again through the open front: the street, with the player by the door and off its pot.
        Assert.True(StepOn(rig, StreetInterior.ExitPotPlace));
        InScene(rig, StreetSupplyMissions.HotStreet.SceneName);
        Assert.Equal(StreetInterior.StreetNumber, loader.CurrentLocation);
        AssertMissionGoesOn(rig, mission, loot);
        Assert.False(mission.IsCompleted);
        rig.PumpAtMost(() => rig.World.FindObjectOfType<StreetDoorArrival>() is { Arrived: true }, 120);
        rig.Host.RunFrames(30);
        Assert.Equal(StreetSupplyMissions.HotStreet.SceneName, rig.World.Scenes.ActiveScene.Name);
        var outside = rig.World.FindObjectOfType<Player>()!;
        Assert.True(Vector3.Distance(outside.Transform.Position, StreetInterior.ArrivalPlace) < 1f, "at " + outside.Transform.Position);

        // The street's verdict still ends the mission that was entered from the map.
        var windows = rig.Service<IWindowManager>();
        rig.OnMain(() => rig.Service<Orv.EventBus.Runtime.EventBus>().Fire<Orv.GameEvents.Runtime.DirectControlMissionCompletedEvent>());
        rig.PumpAtMost(() => windows.TryGetOpenedWindow<MissionCompleteWindow>(out var w) && w is { IsOpened: true }, 20_000);
        Assert.True(mission.IsCompleted);
        Assert.DoesNotContain(rig.Lines, l => l.Level == Orv.SimpleDebugger.Runtime.DebugLogLevel.Error);
    }

    private static void InScene(GameRig rig, string name) =>
        rig.PumpAtMost(() => rig.World.Scenes.ActiveScene.Name == name && !rig.Screens.LoadScreenShown
            && rig.World.FindObjectOfType<Player>() != null && rig.World.FindObjectOfType<ScenarioSceneGraph>() is not { Graph.IsInitialized: false }, 20_000);

    /// <summary>Puts the player on the pot at <paramref name="place"/>; true when the load screen came up over the load that followed.</summary>
    private static bool StepOn(GameRig rig, Vector3 place)
    {
        var scene = rig.World.Scenes.ActiveScene;
        rig.OnMain(() =>
        {
            var point = scene.CreateObject("Teleport point");
            point.Transform.Position = place;
            ((IMovable)rig.World.FindObjectOfType<Player>()!).TeleportTo(point.Transform);
        });
        var shown = false;
        rig.PumpAtMost(() =>
        {
            shown |= rig.Screens.LoadScreenShown;
            return rig.World.Scenes.ActiveScene != scene && !rig.Screens.LoadScreenShown;
        }, 20_000);
        return shown;
    }

    private static void AssertMissionGoesOn(GameRig rig, IDirectControlMission mission, ScenePart<ILootStorage> loot)
    {
        Assert.True(rig.Machine!.IsStateActive<DirectControlMissionGameplayState>());
        Assert.Same(mission, rig.Machine.GetState<DirectControlMissionGameplayState>().CurrentMission);
        // The mission's loot is kept in the scene it goes on in.
        Assert.Same(rig.World.Scenes.ActiveScene.Container.Resolve<ILootStorage>(), loot.Instance);
    }
}
