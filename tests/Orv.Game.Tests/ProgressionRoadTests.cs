/*
 * Plays client sessions against the development server through a GameRig and compares what the
 * client shows or holds with what the server stored. A test pumps the rig until a condition holds,
 * makes its game calls through OnMain, and keeps pumping until their effect can be seen. Stored
 * state lags behind the client, so SendAllRequestsImmediately comes first and the server's copy is
 * then polled through Stored. AnswerResult stands in for the player at result windows, and the two
 * Items overloads bring both inventories into one comparable form.
 */
using System.Text.Json;
using ApiGateway.Api;
using Orv.Core.Runtime.StateMachine;
using Orv.Core.Runtime.UI.Windows;
using Orv.Game.Tests.Support;
using Orv.MissionSystem.Abstractions;
using Orv.Ui.Runtime.Windows;
using Orv.WebService.Abstractions;
using StateFusion.View.Rpc;

namespace Orv.Game.Tests;

/// <summary>A new player's first start played through the game's own flow, then a second start.</summary>
public sealed class ProgressionRoadTests
{
    [Fact]
    public void A_first_start_plays_map_object_ones_missions_in_order_and_the_next_start_opens_the_map()
    {
        // The opening has to be played here, because the walk and the number of battles are
        // asserted below; the other tests keep the rig's default.
        using var rig = new GameRig { WinOpeningAtOnce = false };
        var keys = new Orv.Engine.SyntheticInputDevice();
        rig.Host.Devices.Add(keys);
        var steering = new Orv.Game.Content.Scenes.Street.StreetMissionSteering();
        var walked = false;
        rig.Start();
        var battles = 0;
        Orv.BattleService.Runtime.BattleView.BattleView? placed = null;
        // The callback is the player: each pass looks at what is on screen, does at most what that
        // calls for, and ends the wait only once the map is reached.
        rig.Pump(() =>
        {
            if (!rig.Ready) return false;
            if (rig.Screens.PrivacyPolicyShown) rig.OnMain(rig.Screens.AcceptPrivacyPolicy);
            // The opening street mission is walked with the keys to each of its goals.
            if (rig.Machine?.IsStateActive<DirectControlMissionGameplayState>() == true
                && rig.World.FindObjectOfType<Orv.ScenarioNodeGraph.Runtime.ScenarioSceneGraph>()?.Graph is { IsInitialized: true, GoalSystem.IsEnded: false })
            {
                walked = true;
                steering.Apply(rig.World, keys);
                return false;
            }
            // Reached on each pass that is not walking, so no steering key stays down once the
            // street mission's goals have ended.
            steering.Release(keys);
            // A view can still be placing on later passes. Comparing it with the last one started
            // keeps a battle from being started or counted twice.
            if (rig.World.FindObjectOfType<Orv.BattleService.Runtime.BattleView.BattleView>() is { IsPlacing: true } view && !ReferenceEquals(view, placed))
            {
                // The squad is placed and started through the pre-battle HUD's own buttons.
                rig.OnMain(() =>
                {
                    // The view is remembered only when the start succeeded, so a refused attempt
                    // is repeated on the next pass.
                    if (Orv.Game.Content.Scenes.Battle.BattleAutopilot.StartPlacedBattle(rig.World)) placed = view;
                });
                // Relies on OnMain having run the action before it returns: were it run later, the
                // next pass would skip the view as already placed and the battle would not be
                // counted.
                if (ReferenceEquals(view, placed)) battles++;
            }
            AnswerResult(rig);
            return rig.InMap;
        });

        var missions = rig.Service<IMissionSystem>();
        // The street mission first, then the two squad battles.
        Assert.True(walked);
        Assert.Equal(2, battles);
        Assert.True(missions.IsCompleteMissionMapObjectId(PreloadState.FirstMapObjectId));
        var server = rig.Service<IGameServer>();
        var user = server.InitSessionResponse!.UserId;
        rig.OnMain(server.SendAllRequestsImmediately);
        // A missing list compares as null with 3, which is false, so the wait goes on until three
        // missions are stored.
        rig.Pump(() => Stored(rig, user).CompletedMapObjectMissions?.Count == 3);
        // Compares as a sequence, so 102 stored before 101 would fail even with the same three
        // missions present.
        Assert.Equal([101L, 102, 103], Stored(rig, user).CompletedMapObjectMissions!.Select(m => m.MissionId));

        rig.RestartClient();
        var fought = false;
        rig.Pump(() =>
        {
            // The flag is sticky: a battle state seen on one pass still fails the test if it has
            // ended by the time the map opens.
            fought |= rig.Machine?.IsStateActive<BattlerMissionGameplayState>() == true;
            return rig.InMap;
        });
        Assert.False(fought);
    }

    [Fact]
    public void The_chapters_first_fight_on_the_map_is_pointed_at_and_can_be_started()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        var quests = rig.Service<Orv.QuestSystem.Abstractions.IQuestSystem>();
        var navigation = rig.Service<Orv.Ui.Runtime.Navigation.INavigationSystem>();
        // Navigation is asked for only once at least one marker exists; the last assertion checks
        // that no marker lookup was logged as failed.
        rig.Pump(() => rig.Service<Orv.Ui.Runtime.Navigation.INavigationSystem>() is Orv.Ui.Runtime.Navigation.NavigationSystem { Markers.Count: > 0 });
        // Quest 3 of the first chapter: the Diner's mission, open to a new player.
        var condition = quests.Quests[3].Condition;
        rig.OnMain(() => navigation.Navigate(condition));
        var windows = rig.Service<IWindowManager>();
        Orv.Core.Runtime.UI.BuildingWindow.BuildingWindow? window = null;
        // The assignment inside the condition hands the window out of the wait. A window of
        // another type leaves it null, so the wait continues.
        rig.Pump(() => windows.TryGetOpenedWindow(WindowKeys.TurfInfoWindow, out var w) && (window = w as Orv.Core.Runtime.UI.BuildingWindow.BuildingWindow) is { IsOpened: true });
        Assert.Equal(3, window!.BuildingId);
        Assert.Equal(Orv.Ui.GameWindows.FrameType.Enemy, window.CurrentFrameType);
        // Both flags are needed: a button can be interactable while a parent is hidden, or visible
        // while disabled. A frame not there yet counts as not ready.
        rig.Pump(() => window.EnemyFrame?.BtnStartMission is { Interactable: true, SceneObject.ActiveInHierarchy: true });
        Assert.False(rig.Logged("can't find marker"));
    }

    [Fact]
    public void After_a_session_the_clients_inventory_is_the_servers_item_by_item()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        var server = rig.Service<IGameServer>();
        var user = server.InitSessionResponse!.UserId;
        var tutorial = rig.Service<Orv.TutorialSystem.Abstractions.ITutorialSystem>();
        // The rig skips the first-session tutorial: its last step reaches the server as skipped.
        rig.Pump(() => tutorial.GetTutorialStepStatus("fs_quest_claim") == User.View.TutorialStatus.Completed);

        // The interfaces are cast to their concrete managers because the calls below go through
        // the managers' Service property.
        var buildings = (Com.Morvale.Tessel.Strategic.Outpost.Buildings.StrategicOutpostBuildingsManager)
            rig.Service<Orv.Outpost.Abstractions.IStrategicOutpostBuildingsManager>();
        var production = (Com.Morvale.Tessel.Strategic.ResourceProduction.StrategicResourceProductionManager)
            rig.Service<Orv.Outpost.Abstractions.IStrategicResourceProductionManager>();
        var quests = rig.Service<Orv.QuestSystem.Abstractions.IQuestSystem>();
        var heroes = rig.Service<Orv.CharacterService.Abstractions.ICharacterService>();
        // The actions run in one OnMain call and in this order: construction 2 is started before
        // it is completed, and the requests are sent last.
        rig.OnMain(() =>
        {
            production.Service.CollectResourceFromProducer(1);
            buildings.Service.StartConstruction(2);
            buildings.Service.CompleteConstructionWithResources(2);
            heroes.GetCharacterInstance(1)!.IncreaseLevel();
            // ToList settles the set before the first completion, so a quest that becomes
            // completable during the loop is not picked up.
            foreach (var quest in quests.Quests.Values.Where(q => q.ChainId == 1 && q.IsCanComplete()).ToList()) quest.CompleteQuest();
            // A drawn box and a chosen one: the server draws the same contents from the stored seed.
            var inventory = rig.Service<Orv.Inventory.Abstractions.IInventory>();
            inventory.OpenLootBox(new Orv.Cost.Abstractions.CostItem(inventory, "lootboxChanced", 1, 2), 0, out _);
            inventory.OpenLootBox(new Orv.Cost.Abstractions.CostItem(inventory, "lootboxChoiced", 1, 1), 1, out _);
            server.SendAllRequestsImmediately();
        });
        string[] calls = ["completeTutorial", "collectResource", "startConstruction", "upgradeHeroLevel", "completeQuest", "openLootBoxes"];
        // Each name must appear at least once; neither their order nor the number of entries is
        // checked here.
        rig.Pump(() => calls.All(c => rig.Server.ReadJournal(user).Any(e => e.Name == c)));
        // Whatever the client still holds back goes out too, then both sides are read.
        rig.OnMain(server.SendAllRequestsImmediately);
        rig.Pump(() => Items(Stored(rig, user)).SequenceEqual(Items(rig)));
        Assert.Equal(Items(Stored(rig, user)), Items(rig));
        // Entries without a result pass; only a result containing the "_error" key counts as a
        // refusal.
        Assert.DoesNotContain(rig.Server.ReadJournal(user), e => e.ResultJson?.Contains("\"_error\"", StringComparison.Ordinal) == true);
    }

    /// <summary>The client's inventory as "type id: quantity" lines; an item of quantity 0 counts as not held.</summary>
    private static List<string> Items(GameRig rig) =>
        rig.Service<Orv.Inventory.Abstractions.IInventory>().Items.SelectMany(t => t.Value.Values)
            .Where(i => i.Quantity != 0).Select(i => $"{i.Type} {i.Id}: {i.Quantity}").Order(StringComparer.Ordinal).ToList();

    /// <summary>
    /// Gives the same line format and order as the client's overload, which the comparison depends
    /// on; a state without an inventory gives an empty list.
    /// </summary>
    private static List<string> Items(GetStateResponse stored) =>
        (stored.Inventory?.Items ?? []).Where(i => i.Quantity != 0).Select(i => $"{i.Type} {i.Id}: {i.Quantity}").Order(StringComparer.Ordinal).ToList();

    /// <summary>Answers a result window with the button that leads on; a lost battle is fought again.</summary>
    private static void AnswerResult(GameRig rig)
    {
        // Called from inside a pump, so a missing window manager just ends this pass and the next
        // one looks again.
        var windows = rig.Context.GetByInterface<IWindowManager>();
        if (windows == null) return;
        if (windows.TryGetOpenedWindow<MissionCompleteWindow>(out var complete) && complete is { IsOpened: true })
        {
            // Next is preferred over Continue, and only a button active in the hierarchy is
            // pressed. If neither is showing yet, nothing happens until the next pass.
            var button = new[] { complete.NextButton, complete.ContinueButton }.FirstOrDefault(b => b != null && b.SceneObject.ActiveInHierarchy);
            if (button != null) rig.OnMain(button.Press);
        }
        else if (windows.TryGetOpenedWindow<MissionLoseWindow>(out var lose) && lose is { IsOpened: true } && lose.RetryButton is { } retry)
        {
            rig.OnMain(retry.Press);
        }
    }

    /// <summary>
    /// Reads the server's copy anew on each call, which is what makes it usable for polling. The
    /// user must already have a stored state: deserializing a null string throws.
    /// </summary>
    private static GetStateResponse Stored(GameRig rig, Guid user) =>
        JsonSerializer.Deserialize<GetStateResponse>(rig.Server.ReadPlayerState(user)!, ApiJson.SerializerOptions)!;
}
