/*
 * Runs scripted bot steps against the game on a headless GameRig and judges each run by the
 * runner's Done and Failed flags and by the text it writes. A BotRunner takes a list of steps and
 * is attached to the rig's world together with a synthetic pointer; pumping the rig then lets the
 * steps advance until the runner finishes. One test plays the default steps over two starts, while
 * the others force a step to stall or the connection to drop and check what the report says.
 */
using Orv.Engine;
using Orv.Game.Drivers.Bot;
using Orv.Game.Tests.Support;

namespace Orv.Game.Tests;

/// <summary>The bot plays a new player's loop through the headless host's input path, over two starts of the game.</summary>
public sealed class BotRoadTests
{
    [Fact]
    public void The_bot_reaches_every_step_of_the_loop()
    {
        // Both switches are off here, so the opening and the tutorial are left for the bot's own
        // steps to play through.
        using var rig = new GameRig { WinOpeningAtOnce = false, SkipTutorial = false };
        var output = new StringWriter();
        // The same writer serves as both outputs, so a failed assert can show everything the
        // runner wrote.
        var runner = new BotRunner(GameBot.RegisterDefaults(new BotSteps(), user => rig.Server.ReadPlayerState(user)), output, output,
            verbose: Environment.GetEnvironmentVariable("ORV_TEST_LOG") != null);
        var pointer = new SyntheticInputDevice();
        rig.Host.Devices.Add(pointer);
        rig.Start();
        runner.Attach(rig.World, pointer);
        // Two starts are the limit. If the runner still wants another after the second, the loop
        // ends and the assert on Done below fails with the log.
        for (var start = 1; start <= 2 && !runner.Done; start++)
        {
            try
            {
                // A quit request has to end the wait as well, because the game may quit between
                // starts while the runner is not yet done.
                rig.Pump(() => runner.Done || rig.World.IsQuitRequested);
            }
            catch (TimeoutException e)
            {
                Assert.Fail(output + "\n" + e.Message);
            }
            if (!runner.WantsNextStart) break;
            // The order matters: the runner lets go of the old world before the restart, then the
            // pointer is added to the rig's host again and the runner attached to the new world.
            // Runner and pointer are the same objects throughout, so the steps carry on where they
            // stopped.
            runner.Detach();
            rig.RestartClient();
            rig.Host.Devices.Add(pointer);
            runner.Attach(rig.World, pointer);
        }
        Assert.True(runner is { Done: true, Failed: false }, output.ToString());
        if (Environment.GetEnvironmentVariable("ORV_TEST_LOG") != null) Console.WriteLine(output);
    }

    [Fact]
    public void A_street_step_that_runs_out_of_time_tells_where_the_player_is_what_it_holds_the_goal_and_the_gang_up()
    {
        using var rig = new GameRig();
        var output = new StringWriter();
        // The gun run started from the promoter, then the keys let go once the street's goals are up: the step stalls.
        IEnumerable<object?> Stall(BotPlayer p)
        {
            foreach (var w in StreetBossBot.GunRun(p))
            {
                if (p.World.FindObjectOfType<Orv.ScenarioNodeGraph.Runtime.ScenarioSceneGraph>()?.Graph is { IsInitialized: true }
                    && p.World.FindObjectOfType<Orv.Core.Runtime.Player.Player>() != null) break;
                yield return w;
            }
            // Letting go of the keys is what makes the report say "keys held: none". The endless
            // yield after it keeps the step unfinished until its 40 seconds run out.
            p.StreetSteering.Release(p.Pointer);
            while (true) yield return null;
        }
        var runner = new BotRunner(new BotSteps().Add(new BotStep("stand in the gun run", Stall, 40)), output, output);
        var player = rig.PlayerOnMap();
        runner.Attach(rig.World, player.Pointer);
        rig.Pump(() => runner.Done);

        Assert.True(runner.Failed);
        var line = output.ToString();
        Assert.Contains("step 'stand in the gun run' not reached within 40 s of game time (on a mission or the start-up", line);
        Assert.Matches(@"in the street: player at \(-?[0-9.]+,-?[0-9.]+,-?[0-9.]+\) with [A-Za-z]+ [0-9]+/[0-9]+ range [0-9.]+, health [0-9]+/[0-9]+", line);
        Assert.Contains("keys held: none", line);
        // The count is left open from 0 to 3 because the bot may already have hit riflemen before
        // it let go.
        Assert.Matches(@"goal 'beat_riflemen' [0-3]/3 at \(", line);
        Assert.Matches(@"gang up: .*Rifleman_1 \(-?[0-9.]+,-?[0-9.]+,-?[0-9.]+\) [A-Za-z]+ [0-9]+/100", line);
        Assert.Contains("Sniper_1", line);
        // Said once: where the player stands and the keys down, then where the step's walk heads.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(line, "player at"));
        // The pattern counts both wordings together, so the "keys held: none" found above must be
        // the sole mention of keys.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(line, "keys held|holding"));
        Assert.Matches(@"; W walks towards .*; (not walking|walking to )", line);
    }

    [Fact]
    public void The_bot_stops_at_the_connection_lost_window_and_plays_nothing_behind_it()
    {
        using var rig = new GameRig();
        var output = new StringWriter();
        var lookedBehind = false;
        IEnumerable<object?> Look(BotPlayer p)
        {
            while (true)
            {
                // This turns true if the step is resumed even once while the connection-lost
                // window is up, which is what the runner must prevent.
                lookedBehind |= p.World.FindObjectOfType<Orv.Game.Content.Boot.BootScreens>(true) is { ConnectionLostShown: true };
                yield return null;
            }
        }
        var runner = new BotRunner(new BotSteps().Add(new BotStep("look at the consent", Look, 600)), output, output);
        var pointer = new SyntheticInputDevice();
        rig.Host.Devices.Add(pointer);
        rig.Start();
        runner.Attach(rig.World, pointer);
        rig.Pump(() => rig.Ready && rig.Screens.PrivacyPolicyShown);

        rig.OnMain(() => _ = rig.Screens.ShowConnectionLost(Orv.WebService.Abstractions.ServerErrorType.Common,
            new Orv.WebService.Abstractions.ServerError("Batch failed.", new InvalidOperationException("HTTP request failed after 3 attempts"),
                Orv.WebService.Abstractions.ServerErrorType.Common)));
        // Waiting for either outcome lets a wrong look behind the window fail at the next assert
        // instead of running into a timeout.
        rig.Pump(() => runner.Done || lookedBehind);

        Assert.False(lookedBehind);
        Assert.True(runner.Failed);
        Assert.Contains("step 'look at the consent' stopped: the connection to the game server was lost: Batch failed., Exception message: HTTP request failed after 3 attempts",
            output.ToString());
    }
}
