using System.Text.Json;
using ApiGateway.Api;
using Orv.Content.Scenes.Race;
using Orv.Game.Content.Scenes.Race;
using Orv.Core.Runtime.StateMachine;
using Orv.Core.Runtime.UI.Windows;
using Orv.Game.Tests.Support;
using Orv.MissionSystem.Abstractions;
using Orv.MissionSystem.Runtime.UI;
using Orv.MissionSystem.Runtime.View;
using Orv.Ui.Runtime.Windows;
using Orv.WebService.Abstractions;
using StateFusion.View.Rpc;

namespace Orv.Game.Tests;

/// <summary>
/// The harbour race started from its giver on the turf map and driven to the line, paid by the development server and
/// still paid after a restart, which opens the dockside chase's giver.
/// </summary>
public sealed class RaceRoadTests
{
    private const long RacerMapObject = 5;
    private const long ChaseMapObject = 6;
    private const long HarbourMapMission = 107;
    private const long ChaseMapMission = 108;
    private const long HarbourReward = 120;

    [Fact]
    public void The_harbour_race_runs_from_its_giver_to_the_line_and_the_server_stores_and_pays_it()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        var server = rig.Service<IGameServer>();
        var user = server.InitSessionResponse!.UserId;
        var missions = rig.Service<IMissionSystem>();
        // Nobody holds the stick: the player's car drives itself along the racing line.
        rig.World.Container.BindInstance(new RaceSceneOptions { Autopilot = true, Tutorial = false });
        // The chase's giver waits for the race to be won.
        var objects = MapObjects(rig);
        rig.PumpAtMost(() => Giver(objects, RacerMapObject) is { IsObjActive: true }, 600);
        Assert.False(Giver(objects, ChaseMapObject)!.IsObjActive);

        // The giver's window offers the race and its reward; its button starts it.
        var windows = rig.Service<IWindowManager>();
        var offer = OpenGiver(rig, objects, RacerMapObject);
        Assert.Equal(HarbourMapMission, offer.CurrentMission!.Id);
        Assert.Contains(offer.CurrentMission.Rewards.VisibleItems, r => r.Type == "material" && r.Id == 1 && r.Amount == HarbourReward);
        // What the map left in flight lands first; the race's own pay is counted from here.
        rig.OnMain(server.SendAllRequestsImmediately);
        var settle = 0;
        rig.PumpAtMost(() => ++settle > 120, 200);
        var before = ClientCash(rig);
        rig.OnMain(() => offer.ColoredBtnStartMission!.Button!.Press());
        rig.PumpAtMost(() => rig.Machine?.IsStateActive<RaceState>() == true && RaceScenes.Find(rig.World) is { Race.IsRunning: true }, 20_000);
        var race = RaceScenes.Find(rig.World)!;
        Assert.Equal(RaceScenes.TrackSceneName, rig.World.Scenes.ActiveScene.Name);
        Assert.Equal(RaceScenes.Definitions[RaceScenes.TrackSceneName].Rivals!.Count, race.Rivals.Count);

        // A lap of the harbour at racing speed is well under four minutes of game time.
        MissionCompleteWindow? complete = null;
        rig.PumpAtMost(() => (windows.TryGetOpenedWindow<MissionCompleteWindow>(out var w) && (complete = w) is { IsOpened: true }) || race.Race.LoseReason != null,
            60 * 240);
        Assert.Null(race.Race.LoseReason);
        Assert.NotNull(complete);
        // A race won for a giver: its own title and the giver's jobs, not a turf taken.
        Assert.Equal("Race won!", complete!.TitleLabel!.Text);
        Assert.Equal("Jobs done 1 / 1", complete.UpgradeBarLabel!.Text);
        // The window follows a change of language while it is open: its title and the rating line.
        rig.OnMain(() => rig.Service<Orv.AddressablesSystem.Abstractions.ILanguageSelection>().SetLanguage("ru"));
        rig.Host.RunFrames(2);
        Assert.Equal("Гонка выиграна!", complete.TitleLabel.Text);
        Assert.StartsWith("Ты лучше ", complete.SceneObject.GetComponentInChildren<Orv.Core.Runtime.UI.ShowRating>(true)!.Text!.Text);
        rig.OnMain(() => rig.Service<Orv.AddressablesSystem.Abstractions.ILanguageSelection>().SetLanguage("en"));
        rig.Host.RunFrames(2);
        Assert.Equal("Race won!", complete.TitleLabel.Text);
        Assert.True(missions.IsCompleteMissionMapObjectId(RacerMapObject));
        Assert.Equal(before + HarbourReward, ClientCash(rig));

        // The completion reaches the server, which checks it and pays the same.
        rig.OnMain(server.SendAllRequestsImmediately);
        rig.PumpAtMost(() => Stored(rig, user).CompletedMapObjectMissions?.Any(m => m.MissionId == HarbourMapMission) == true
                             || Refused(rig, user), 20_000);
        Assert.False(Refused(rig, user), "the server refused a command: " + string.Join(", ", rig.Server.ReadJournal(user).Where(IsRefusal).Select(e => e.Name)));
        Assert.Contains(rig.Server.ReadJournal(user), e => e.Name == "completeMapObjectMission");
        Assert.Equal(ClientCash(rig), Cash(Stored(rig, user)));

        // The window's button leads back to the turf map (a map giver's race shows only the continue button).
        var leave = new[] { complete!.ContinueButton, complete.BackButton }.FirstOrDefault(b => b != null && b.SceneObject.ActiveInHierarchy);
        Assert.NotNull(leave);
        rig.OnMain(leave!.Press);
        rig.PumpAtMost(() => rig.InMap, 20_000);

        // The next start shows what the server stored: the race won and paid, the chase's giver waiting with its chase.
        rig.RestartClient();
        rig.PumpToMap();
        missions = rig.Service<IMissionSystem>();
        Assert.True(missions.IsCompleteMissionMapObjectId(RacerMapObject));
        Assert.Equal(Cash(Stored(rig, user)), ClientCash(rig));
        Assert.Equal(before + HarbourReward, ClientCash(rig));
        objects = MapObjects(rig);
        rig.PumpAtMost(() => Giver(objects, ChaseMapObject) is { IsObjActive: true }, 600);
        var chase = OpenGiver(rig, objects, ChaseMapObject);
        Assert.Equal(ChaseMapMission, chase.CurrentMission!.Id);
        rig.OnMain(() => chase.ColoredBtnStartMission!.Button!.Press());
        rig.PumpAtMost(() => RaceScenes.Find(rig.World) is { Race.IsRunning: true, Chased: not null }, 20_000);
        Assert.Equal(RaceScenes.ChaseSceneName, rig.World.Scenes.ActiveScene.Name);
    }

    private static MapObjectsManager MapObjects(GameRig rig) =>
        (MapObjectsManager)rig.World.Container.Resolve<Orv.Engine.ScenePart<Orv.MissionSystem.Abstractions.IMapObjectsManager>>().Instance!;

    private static MapObjectBase? Giver(MapObjectsManager objects, long id) => objects.Objects.FirstOrDefault(o => o.Id == id);

    /// <summary>Taps the giver (its focus) and waits for its window with the next job.</summary>
    private static MapMissionObjectWindow OpenGiver(GameRig rig, MapObjectsManager objects, long id)
    {
        var giver = Giver(objects, id)!;
        rig.OnMain(() => giver.MapMissionObject!.Focus());
        MapMissionObjectWindow? window = null;
        rig.PumpAtMost(() => (window = rig.World.FindObjectOfType<MapMissionObjectWindow>()) is { IsOpened: true, CurrentMission: not null }
                             && window.MapMissionObject?.Id == id && window.ColoredBtnStartMission?.Button is { Interactable: true }, 1_200);
        return window!;
    }

    private static bool IsRefusal(Orv.DevServer.Storage.JournalEntry e) => e.ResultJson?.Contains("\"_error\"", StringComparison.Ordinal) == true;

    private static bool Refused(GameRig rig, Guid user) => rig.Server.ReadJournal(user).Any(IsRefusal);

    private static long ClientCash(GameRig rig) =>
        rig.Service<Orv.Inventory.Abstractions.IInventory>().GetItemByTypeAndId("material", 1)?.Quantity ?? 0;

    private static long Cash(GetStateResponse stored) =>
        (stored.Inventory?.Items ?? []).Where(i => i.Type == "material" && i.Id == 1).Sum(i => i.Quantity);

    private static GetStateResponse Stored(GameRig rig, Guid user) =>
        JsonSerializer.Deserialize<GetStateResponse>(rig.Server.ReadPlayerState(user)!, ApiJson.SerializerOptions)!;
}
