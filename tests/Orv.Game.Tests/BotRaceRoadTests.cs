using Orv.Content.Scenes.Race;
using Orv.Game.Content.Scenes.Race;
using Orv.Engine;
using Orv.Game.Drivers.Bot;
using Orv.Game.Drivers.Tour;
using Orv.Game.Tests.Support;
using Orv.MissionSystem.Abstractions;
using Orv.Ui.Runtime.Windows;

namespace Orv.Game.Tests;

/// <summary>The bot's driving keys take the player's car round the harbour race to the line and back to the map.</summary>
public sealed class BotRaceRoadTests
{
    /// <summary>The harbour race's mission (the race of map object 5).</summary>
    private const long HarbourRaceMissionId = 107;

    /// <summary>The newcomer drives by the road ahead and runs once into the first corner before it wins.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_bot_drives_the_harbour_race_to_the_line_with_the_driving_keys(bool newcomer)
    {
        using var rig = new GameRig();
        var output = new StringWriter();
        var keysHeld = 0;
        var rivalsPassed = false;
        var crashed = false;
        IEnumerable<object?> Race(BotPlayer p)
        {
            foreach (var w in p.CloseAll()) yield return w;
            // The race is started by code here (no building leads to it yet for a new player); from then on only keys and the pointer play.
            p.Game.Launcher.LaunchMapObjectMission(RaceTour.TrackMapObject);
            foreach (var w in p.WaitUntil(() => RaceScenes.Find(p.World) != null)) yield return w;
            while (!p.InMap)
            {
                if (RaceScenes.Find(p.World) is { Race.IsRunning: true } race)
                {
                    if (p.RaceKeys.Count > 0) keysHeld++;
                    crashed |= p.NewcomerDriving.Crashed;
                    if (race.Hud.Place < race.Rivals.Count + 1) rivalsPassed = true;
                }
                if (p.IsOpen(WindowKeys.DialoguesWindow))
                {
                    foreach (var w in p.Click("NextButton")) yield return w;
                    continue;
                }
                foreach (var w in GameBot.FightAndAnswer(p)) yield return w;
                yield return null;
            }
        }
        var runner = new BotRunner(new BotSteps().Add(new BotStep("race", Race, 180)), output, output, newcomer: newcomer);
        var pointer = new SyntheticInputDevice();
        rig.Host.Devices.Add(pointer);
        rig.Start();
        rig.PumpToMap();
        runner.Attach(rig.World, pointer);
        try
        {
            rig.PumpAtMost(() => runner.Done, 60 * 240);
        }
        catch (TimeoutException e)
        {
            Assert.Fail(output + "\n" + e.Message);
        }
        Assert.True(runner is { Done: true, Failed: false }, output.ToString());
        Assert.False(rig.World.Container.HasBinding<RaceSceneOptions>(), "the race ran on its autopilot");
        Assert.True(keysHeld > 600, "the keys were held on " + keysHeld + " frames of the race");
        Assert.True(rivalsPassed, "the car never passed a rival");
        Assert.Equal(newcomer, crashed);
        Assert.True(rig.Service<IMissionSystem>().GetMapObjectMissionById(HarbourRaceMissionId)?.IsCompleted, "the race was not won");
    }
}
