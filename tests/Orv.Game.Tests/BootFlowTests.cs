using Orv.Boot.Runtime;
using Orv.Core.Runtime.StateMachine;
using Orv.Game.Tests.Support;
using Orv.AddressablesSystem.Abstractions;
using Orv.WebService.Abstractions;

namespace Orv.Game.Tests;

[Collection(GameContextCollection.Name)]
public sealed class BootFlowTests
{
    private static readonly string[] StepOrder =
        ["ConnectToServer", "AccountLogin", "LoadConfigs", "LoadSavesData", "InitGameModules", "InitGameStateMachine"];

    [Fact]
    public void Boots_against_the_development_server_through_the_six_steps_into_the_map()
    {
        using var rig = new GameRig();
        rig.Start();

        // First launch: the consent is asked behind the load screen.
        rig.Pump(() => rig.Ready && (rig.Screens.PrivacyPolicyShown || rig.InMap));
        Assert.True(rig.Screens.PrivacyPolicyShown);
        Assert.True(rig.Screens.LoadScreenShown);
        Assert.True(rig.Machine!.IsStateActive<PreloadState>());
        rig.OnMain(rig.Screens.AcceptPrivacyPolicy);
        rig.Pump(() => rig.InMap);

        Assert.Equal(StepOrder, rig.Bootstrapper.StepTimes.Select(s => s.Step));
        Assert.False(rig.Screens.LoadScreenShown);
        Assert.False(rig.Screens.ConnectionLostShown);
        Assert.Equal("True", rig.World.KeyValueStore.GetString(PreloadState.AgreePolicyKey, ""));
        Assert.NotNull(rig.World.Scenes.GetSceneByName("TurfMap"));
        Assert.Same(rig.Machine, rig.Context.Get<GameStateMachine>());

        // The configuration reached the modules: the texts are served by the development server.
        var texts = rig.Context.GetByInterface<ILocalizationService>()!;
        Assert.True(texts.IsInitialized);
        Assert.Equal("Connection lost", texts.Translate("Error_Title_Lost_Connect"));
        Assert.DoesNotContain(rig.Lines, l => l.Text.Contains(" failed: ", StringComparison.Ordinal) && l.Text.StartsWith("Step ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_server_lost_during_start_up_opens_the_window_and_its_reset_recovers()
    {
        using var rig = new GameRig();
        rig.Start();
        rig.Pump(() => rig.Ready && rig.Bootstrapper.StepTimes.Count >= 1);
        rig.StopServer();

        rig.Pump(() => rig.Screens.ConnectionLostShown && !rig.Bootstrapper.IsInitializing);
        Assert.True(rig.Logged("Step "));
        Assert.Contains(rig.Lines, l => l.Text.Contains("Step ", StringComparison.Ordinal) && l.Text.Contains(" failed: ", StringComparison.Ordinal));
        Assert.Equal(ServerErrorType.Common, rig.Screens.ConnectionLost!.Frame);
        Assert.Contains(rig.Screens.ConnectionLost!.LogLines, l => l.StartsWith("ErrorHandler CustomMessage: Bootstrap initialization failed: ", StringComparison.Ordinal));
        Assert.Null(rig.Machine);

        rig.RestartServer();
        var reset = rig.OnMain(rig.Screens.Reset);
        rig.PumpToMap();
        Assert.True(reset.IsCompletedSuccessfully);
        Assert.False(rig.Screens.ConnectionLostShown);
        Assert.Equal(StepOrder, rig.Bootstrapper.StepTimes.Select(s => s.Step));
    }

    [Fact]
    public void A_refused_client_version_opens_the_version_update_form()
    {
        using var rig = new GameRig(options =>
        {
            options.ForbiddenVersionFrom = "0.0.1";
            options.ForbiddenVersionTo = "1.5.0";
        });
        rig.Start();
        rig.Pump(() => rig.Ready && rig.Screens.ConnectionLostShown && !rig.Bootstrapper.IsInitializing);
        Assert.Contains(rig.Lines, l => l.Text.Contains("Step AccountLogin failed: ", StringComparison.Ordinal));
        Assert.Equal(ServerErrorType.VersionForbidden, rig.Screens.ConnectionLost!.Frame);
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

        rig.World.SetPaused(true);
        rig.Host.Clock.Advance(TimeSpan.FromSeconds(119));
        rig.World.SetPaused(false);
        rig.Host.RunFrames(5);
        Assert.Same(firstMachine, rig.Machine);
        Assert.False(rig.Bootstrapper.IsInitializing);

        rig.World.SetPaused(true);
        rig.Host.Clock.Advance(TimeSpan.FromMinutes(2));
        rig.World.SetPaused(false);
        rig.Pump(() => rig.Machine != null && !ReferenceEquals(rig.Machine, firstMachine) && rig.InMap);
        Assert.True(rig.Logged("Tracker start step: [1/6] ConnectToServer"));
        Assert.False(rig.Screens.ConnectionLostShown);
    }
}
