using Orv.Engine;
using Orv.Game.Runtime.Bot;
using Orv.Game.Tests.Support;

namespace Orv.Game.Tests;

/// <summary>The bot plays a new player's loop through the headless host's input path, over two starts of the game.</summary>
public sealed class BotRoadTests
{
    [Fact]
    public void The_bot_reaches_every_step_of_the_loop()
    {
        using var rig = new GameRig { WinOpeningAtOnce = false, SkipTutorial = false };
        var output = new StringWriter();
        var runner = new BotRunner(GameBot.RegisterDefaults(new BotSteps(), user => rig.Server.ReadPlayerState(user)), output, output,
            verbose: Environment.GetEnvironmentVariable("ORV_TEST_LOG") != null);
        var pointer = new SyntheticInputDevice();
        rig.Host.Devices.Add(pointer);
        rig.Start();
        runner.Attach(rig.World, pointer);
        for (var start = 1; start <= 2 && !runner.Done; start++)
        {
            try
            {
                rig.Pump(() => runner.Done || rig.World.IsQuitRequested);
            }
            catch (TimeoutException e)
            {
                Assert.Fail(output + "\n" + e.Message);
            }
            if (!runner.WantsNextStart) break;
            runner.Detach();
            rig.RestartClient();
            rig.Host.Devices.Add(pointer);
            runner.Attach(rig.World, pointer);
        }
        Assert.True(runner is { Done: true, Failed: false }, output.ToString());
        if (Environment.GetEnvironmentVariable("ORV_TEST_LOG") != null) Console.WriteLine(output);
    }
}
