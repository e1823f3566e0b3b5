/*
 * Tests the start-up from first launch to the map, and its recovery when the server, the stored
 * state or the client version gets in the way. GameRig runs the real game on a headless host
 * against a development server that tests can stop and restart. Pump and PumpAtMost run the game
 * until a condition holds, and OnMain performs presses and checks on the game's side. A restart is
 * recognized by a new state machine, so tests keep the old one to compare.
 */
using Orv.Boot.Runtime;
using Orv.Core.Runtime.StateMachine;
using Orv.Game.Tests.Support;
using Orv.AddressablesSystem.Abstractions;
using Orv.WebService.Abstractions;

namespace Orv.Game.Tests;

public sealed class BootFlowTests
{
    /// <summary>
    /// Compared as a whole sequence, so a step that is missing, repeated or out of place fails the
    /// test.
    /// </summary>
    private static readonly string[] StepOrder =
        ["ConnectToServer", "AccountLogin", "LoadConfigs", "LoadSavesData", "InitGameModules", "InitGameStateMachine"];

    [Theory]
    [InlineData("en", "What we collect")]
    [InlineData("ru", "Что мы собираем")]
    public void The_terms_summary_opened_from_the_consent_form_is_written_in_the_stored_language(string language, string firstTitle)
    {
        using var rig = new GameRig();
        // Stored before Start, so that the start-up already finds the language.
        rig.World.KeyValueStore.SetString(LocalizationService.LANGUAGE_KEY, language);
        rig.Start();
        rig.Pump(() => rig.Ready && rig.Screens.PrivacyPolicyShown);
        rig.OnMain(rig.Screens.OpenReadMore);
        rig.Pump(() => rig.Screens.ReadMoreShown);
        rig.Host.RunFrames(10);
        rig.OnMain(() =>
        {
            var window = rig.World.FindObjectOfType<Orv.Core.Runtime.UI.Windows.ReadMoreWindow>(true)!;
            Assert.Equal(firstTitle, window.Points[0].TitleLabel!.Text);
        });
    }

    [Fact]
    public void Boots_against_the_development_server_through_the_six_steps_into_the_map()
    {
        using var rig = new GameRig();
        rig.Start();

        // First launch: the consent is asked behind the load screen.
        rig.Pump(() => rig.Ready && (rig.Screens.PrivacyPolicyShown || rig.InMap));
        // Waiting also ended if the map was reached, which would mean that the consent was
        // skipped; this tells the two apart.
        Assert.True(rig.Screens.PrivacyPolicyShown);
        Assert.True(rig.Screens.LoadScreenShown);
        Assert.True(rig.Machine!.IsStateActive<PreloadState>());
        // The two documents open in the browser (a headless run records them).
        rig.OnMain(() =>
        {
            var form = rig.World.FindObjectOfType<Orv.Core.Runtime.UI.Windows.PrivacyPolicyWindow>(true)!;
            form.BtnLinkPp!.Press();
            form.BtnLinkTou!.Press();
            // The order counts: the privacy document was pressed first, the terms second.
            Assert.Equal([form.Config!.PrivacyLink, form.Config.TermsLink], ((Orv.Engine.RecordingBrowser)rig.World.Browser).Opened);
        });
        rig.OnMain(rig.Screens.AcceptPrivacyPolicy);
        rig.Pump(() => rig.InMap);

        Assert.Equal(StepOrder, rig.Bootstrapper.StepTimes.Select(s => s.Step));
        Assert.False(rig.Screens.LoadScreenShown);
        Assert.False(rig.Screens.ConnectionLostShown);
        // The consent is stored as text under the policy key.
        Assert.Equal("True", rig.World.KeyValueStore.GetString(PreloadState.AgreePolicyKey, ""));
        Assert.NotNull(rig.World.Scenes.GetSceneByName("TurfMap"));
        // The machine must also be registered in the context, as the very same instance.
        Assert.Same(rig.Machine, rig.Context.Get<GameStateMachine>());

        // The configuration reached the modules: the texts are served by the development server.
        var texts = rig.Service<ILocalizationService>();
        Assert.True(texts.IsInitialized);
        Assert.Equal("Connection lost", texts.Translate("Error_Title_Lost_Connect"));
        Assert.DoesNotContain(rig.Lines, l => l.Text.Contains(" failed: ", StringComparison.Ordinal) && l.Text.StartsWith("Step ", StringComparison.Ordinal));
        // Every table the server sends has its reader in the game.
        Assert.DoesNotContain(rig.Lines, l => l.Text.Contains("[DataCache] No handler for ", StringComparison.Ordinal));
        Assert.True(rig.Service<Orv.VehicleSystem.Model.IRaceCatalogue>().TryGet("race_harbour", out var race) && race.Title is { Length: > 0 });
    }

    [Fact]
    public void A_server_lost_during_start_up_opens_the_window_and_its_reset_recovers()
    {
        using var rig = new GameRig();
        rig.Start();
        // At least one step is complete before the server goes, so the loss falls in the middle of
        // the start-up.
        rig.Pump(() => rig.Ready && rig.Bootstrapper.StepTimes.Count >= 1);
        rig.StopServer();

        // Waits for the end of initialization as well as for the window, so the checks below see a
        // start-up that has finished failing.
        rig.Pump(() => rig.Screens.ConnectionLostShown && !rig.Bootstrapper.IsInitializing);
        Assert.True(rig.Logged("Step "));
        Assert.Contains(rig.Lines, l => l.Text.Contains("Step ", StringComparison.Ordinal) && l.Text.Contains(" failed: ", StringComparison.Ordinal));
        Assert.Equal(ServerErrorType.Common, rig.Screens.ConnectionLost!.Frame);
        Assert.Contains(rig.Screens.ConnectionLost!.LogLines, l => l.StartsWith("ErrorHandler CustomMessage: Bootstrap initialization failed: ", StringComparison.Ordinal));
        // The machine belongs to the last step, which a failed start-up never reaches.
        Assert.Null(rig.Machine);

        rig.RestartServer();
        // The server is back before the press. The reset's task is passed on, because it can only
        // be judged once the game has been pumped to the map.
        AssertBackOnTheMap(rig, rig.OnMain(rig.Screens.Reset));
    }

    /// <summary>After "Try again": the whole start-up ran again and the game is on the map, the window gone.</summary>
    private static void AssertBackOnTheMap(GameRig rig, Task reset)
    {
        rig.PumpToMap();
        Assert.True(reset.IsCompletedSuccessfully);
        Assert.False(rig.Screens.ConnectionLostShown);
        Assert.Equal(StepOrder, rig.Bootstrapper.StepTimes.Select(s => s.Step));
    }

    [Fact]
    public void A_server_lost_mid_battle_is_left_by_try_again_for_the_start_up_even_when_the_ended_sessions_last_batch_fails()
    {
        // The opening has to be really played to get into a battle, so the rig's shortcut for
        // winning it is off until the restart.
        using var rig = new GameRig { WinOpeningAtOnce = false };
        var keys = new Orv.Engine.SyntheticInputDevice();
        rig.Host.Devices.Add(keys);
        var steering = new Orv.Game.Content.Scenes.Street.StreetMissionSteering();
        rig.Start();
        // The opening's street mission comes before its battles: it is walked to each of its goals with the keys.
        rig.PumpAtMost(() =>
        {
            // The condition runs again and again, so it also does the work: it accepts the
            // consent, steers while the street mission has open goals, and yields true only once
            // the battle state is active and has its view.
            if (rig.Ready && rig.Screens.PrivacyPolicyShown) rig.OnMain(rig.Screens.AcceptPrivacyPolicy);
            if (rig.Machine?.IsStateActive<DirectControlMissionGameplayState>() == true
                && rig.World.FindObjectOfType<Orv.ScenarioNodeGraph.Runtime.ScenarioSceneGraph>()?.Graph is { IsInitialized: true, GoalSystem.IsEnded: false })
            {
                steering.Apply(rig.World, keys);
                return false;
            }
            // Lets go of the keys as soon as there is nothing to steer, so none stays pressed into
            // the battle.
            steering.Release(keys);
            return rig.Machine?.GetState<BattlerMissionGameplayState>() is { BattleView: not null } && rig.Machine.IsStateActive<BattlerMissionGameplayState>();
        }, 200_000);
        var battle = rig.Machine!;
        var fight = battle.GetState<BattlerMissionGameplayState>();
        // The battle can be started only while the view is placing its characters.
        rig.PumpAtMost(() => fight.BattleView is Orv.BattleService.Runtime.BattleView.BattleView { IsPlacing: true }, 100_000);
        rig.OnMain(() => Orv.Game.Content.Scenes.Battle.BattleAutopilot.StartPlacedBattle(rig.World));
        rig.PumpAtMost(() => fight.BattleCore is { State: Orv.BattlerFramework.InputModels.Enums.BattleState.Running }, 100_000);
        // The battle goes on while the server is away: when it ends during the retries or the restart, its mission
        // report goes to the ended session, which no longer opens a window over the new start-up.

        rig.StopServer();
        // A command the battle's session sends while the server is away (the battle's own start was answered
        // before), and which the server refuses once it is back: its failed send raises the window, and the restart's
        // stop sends it in its last batch, which fails.
        var server = rig.Service<IGameServer>();
        // Each call builds a request with a new id, so the second is a command of its own and not
        // a repeat of the first.
        void SendRefused() => rig.OnMain(() => server.SendRequest<ApiGateway.Api.Common.ApiUnit>(
            new ApiGateway.Api.Feature.RpcRequest(Guid.NewGuid(), "test", "refused", null), DateTime.UtcNow, null));
        SendRefused();
        rig.PumpAtMost(() => rig.Screens.ConnectionLostShown, 200_000);
        // Sent with the window already open, so a command is still waiting when the reset stops
        // the session.
        SendRefused();
        rig.RestartServer();
        // Registered on the server that is now running, so the command gets an answer, and that
        // answer is a failure.
        rig.Server.Features.Register("test", "refused", _ => ApiGateway.Api.Feature.FeatureResult.Failure("refused"));
        var reset = rig.OnMain(rig.Screens.Reset);

        // The battle is left and the start-up runs again, to the pending first mission and from it to the map.
        rig.PumpAtMost(() => !ReferenceEquals(rig.Machine, battle) && rig.Machine != null && !rig.Bootstrapper.IsInitializing, 200_000);
        Assert.False(battle.IsStateActive<BattlerMissionGameplayState>());
        Assert.True(rig.Logged("Bootstrapper: the last batch of the ended session failed, its commands are dropped: Batch data is incorrect"));
        // The second start-up may win its opening at once, so that it reaches the map without
        // being played again.
        rig.WinOpeningAtOnce = true;
        AssertBackOnTheMap(rig, reset);
    }

    [Fact]
    public void What_the_ended_session_still_reports_after_try_again_opens_no_window_over_the_restart_and_stops_nothing_of_it()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        var server = (Orv.WebService.Runtime.GameServer)rig.Service<IGameServer>();
        rig.StopServer();
        rig.OnMain(() => server.SendRequest(new ApiGateway.Api.Feature.RpcRequest(Guid.NewGuid(), "test", "lost", null), DateTime.UtcNow));
        // Forces the queued command out now, so that its failure raises the window.
        rig.OnMain(server.SendAllRequestsImmediately);
        rig.PumpAtMost(() => rig.Screens.ConnectionLostShown, 200_000);
        // Taken before the reset, because the restart gives the server another error handler. This
        // one stands for whatever in the old game still holds on to it.
        var ended = server.ErrorHandler!;
        rig.RestartServer();
        var reset = rig.OnMain(rig.Screens.Reset);

        // A battle of the ended game that finishes while the start-up runs again reports through the ended session.
        rig.PumpAtMost(() => rig.Bootstrapper.IsInitializing, 100_000);
        rig.OnMain(() => ended.HandleError(new ServerError("Batch send failed", new InvalidOperationException("late mission report"), ServerErrorType.Common)));
        Assert.False(rig.Screens.ConnectionLostShown);
        AssertBackOnTheMap(rig, reset);
        // A second late error, this time with the new session on the map. The frames that follow
        // give a wrongly opened window time to show.
        rig.OnMain(() => ended.HandleError(new ServerError("Batch failed.", null, ServerErrorType.Common)));
        rig.Host.RunFrames(120);

        Assert.False(rig.Screens.ConnectionLostShown);
        Assert.True(server.IsInitialized);
        Assert.NotSame(ended, server.ErrorHandler);
        Assert.True(rig.Logged("ErrorHandler: an error of an ended session is not shown: Batch send failed: late mission report"));
    }

    [Fact]
    public void A_damaged_stored_state_ends_the_start_up_with_a_closing_line_naming_the_real_cause()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        var file = Path.Combine(rig.Server.DataFolder, "devserver.db");
        // Pooling is off so that disposing the connection really closes the database file and does
        // not keep it open beside the server.
        using (var store = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + file + ";Pooling=False"))
        {
            store.Open();
            using var damage = store.CreateCommand();
            damage.CommandText = "UPDATE player_states SET state = '{\"heroes\": 5, broken'";
            // Exactly one row must change: none would mean that no state was damaged and the rest
            // of the test proved nothing.
            Assert.Equal(1, damage.ExecuteNonQuery());
        }

        // Only the client starts again, so it asks the same server for the state that was just
        // damaged.
        rig.RestartClient();
        rig.Pump(() => rig.Ready && rig.Bootstrapper.StartUpFailure != null);

        // The whole chain is expected on one line: the failed step outside, its cause in
        // parentheses, down to the server's own error code.
        Assert.Equal("Initialize saves data failed (The session ended before the state answer arrived: Batch send failed: " +
                     "Batch data is incorrect: state-fusion/getState was answered \"storedStateUnreadable\")",
            Bootstrapper.OneLine(rig.Bootstrapper.StartUpFailure!));
    }

    [Fact]
    public void A_refused_client_version_opens_the_version_update_form()
    {
        // The forbidden range has to cover the client's version for the login to be refused.
        using var rig = new GameRig(options =>
        {
            options.ForbiddenVersionFrom = "0.0.1";
            options.ForbiddenVersionTo = "1.5.0";
        });
        rig.Start();
        rig.Pump(() => rig.Ready && rig.Screens.ConnectionLostShown && !rig.Bootstrapper.IsInitializing);
        Assert.Contains(rig.Lines, l => l.Text.Contains("Step AccountLogin failed: ", StringComparison.Ordinal));
        Assert.Equal(ServerErrorType.VersionForbidden, rig.Screens.ConnectionLost!.Frame);
        // One window serves both cases with separate frames, so the lost-connection frame must be
        // hidden while the version frame is shown.
        Assert.False(rig.Screens.ConnectionLost.FrameLostConnectWithServer!.ActiveSelf);
        Assert.True(rig.Screens.ConnectionLost.FrameVersionError!.ActiveSelf);
        Assert.Null(rig.Machine);
    }

    [Fact]
    public void A_long_pause_restarts_the_game_and_a_short_one_does_not()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.PumpToMap();
        var firstMachine = rig.Machine;
        var firstMap = firstMachine!.GetState<MapState>();

        rig.World.SetPaused(true);
        // 119 seconds must keep the session, and the two minutes further down must end it, so the
        // limit lies above 119 and at or below 120 seconds. Advancing the clock directly makes the
        // pause pass without running frames.
        rig.Host.Clock.Advance(TimeSpan.FromSeconds(119));
        rig.World.SetPaused(false);
        rig.Host.RunFrames(5);
        Assert.Same(firstMachine, rig.Machine);
        Assert.False(rig.Bootstrapper.IsInitializing);

        rig.World.SetPaused(true);
        rig.Host.Clock.Advance(TimeSpan.FromMinutes(2));
        rig.World.SetPaused(false);
        // The old machine may still be there when the pause ends, so the wait asks for a different
        // one that has reached the map.
        rig.Pump(() => rig.Machine != null && !ReferenceEquals(rig.Machine, firstMachine) && rig.InMap);
        // The restart's machine has states of its own, none carried over from the ended one.
        Assert.NotSame(firstMap, rig.Machine!.GetState<MapState>());
        Assert.True(rig.Logged("Tracker start step: [1/6] ConnectToServer"));
        Assert.False(rig.Screens.ConnectionLostShown);
    }
}
