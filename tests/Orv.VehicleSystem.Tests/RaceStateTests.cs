/*
 * Checks the race rules one at a time on a RaceRig, adding only the components each rule needs. A
 * test places the car or calls a trigger by hand, runs a counted number of frames and reads the
 * recorded events. Each frame is 0.02 s, so 50 frames make a second, and many counts are chosen to
 * fall just before or just after a limit. Some assertions follow a call with no frame between,
 * which requires the effect to happen within the call.
 */
using System.Numerics;
using Orv.Core.Abstractions;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.Engine.Ui;
using Orv.GameEvents.Runtime;
using Orv.Tests.Shared;
using Orv.VehicleSystem.Runtime.Race;
using Orv.VehicleSystem.Runtime.Race.Analytics;
using Orv.VehicleSystem.Runtime.Race.Tutorial;
using Orv.VehicleSystem.Runtime.Race.UI;

namespace Orv.VehicleSystem.Tests;

public class RaceStateTests
{
    [Fact]
    public void A_race_starts_on_its_first_frame_and_publishes_one_failure_with_the_first_reason()
    {
        using var rig = new RaceRig();
        Assert.True(rig.Race.IsRunning);
        var finished = 0;
        rig.Race.OnFinishRace += () => finished++;

        // The first result wins. Everything after this line tries to end the race again in another
        // way and must change nothing.
        rig.Race.LoseRace("race_lose_caught");
        rig.Race.LoseRace("race_lose_wrong_way"); // a second rule in the same frame
        rig.Race.FinishRace();
        rig.Race.AbortMission(); // leaving after the loss
        rig.Race.CompleteRace();
        rig.Car.ApplyDamage(new Damage { HitPoints = 1000, IsFatal = true });
        // Lets a few frames pass, so a second result published late would be caught too.
        rig.Host.RunFrames(3);

        Assert.Equal(["race_lose_caught"], rig.Failed);
        Assert.Equal(0, rig.Completed);
        Assert.Equal(1, finished);
        Assert.True(rig.Race.IsFinished);
        // Ending the race hides the HUD once; the repeated endings must not stack further hides.
        Assert.Equal(1, rig.Hud.HideCounter);
    }

    [Fact]
    public void A_wrecked_car_loses_with_the_cars_reason_and_a_completed_race_takes_no_later_loss()
    {
        using var rig = new RaceRig();
        rig.Race.PlayerDieMessage = "race_lose_car";
        // The loss is published from within the damage call, as no frame runs before the check.
        // Its reason is the controller's PlayerDieMessage.
        rig.Car.ApplyDamage(new Damage { HitPoints = 1000, IsFatal = true });
        Assert.Equal(["race_lose_car"], rig.Failed);

        // A fresh world, because the first race already has its result.
        using var won = new RaceRig();
        won.Race.CompleteRace();
        won.Race.CompleteRace();
        won.Race.LoseRace("race_lose_caught");
        won.Car.ApplyDamage(new Damage { HitPoints = 1000, IsFatal = true });
        Assert.Equal(1, won.Completed);
        Assert.Empty(won.Failed);
    }

    [Fact]
    public void Pause_resume_and_abort_drive_the_time_scale_and_the_hud_and_an_abort_before_the_start_restores_the_time_scale()
    {
        using var rig = new RaceRig();
        rig.Race.PauseMission();
        Assert.Equal(0, rig.World.Time.TimeScale);
        Assert.Equal(1, rig.Hud.HideCounter);
        rig.Race.ResumeMission();
        Assert.Equal(1, rig.World.Time.TimeScale);
        // Resume takes back the one hide that pause made, leaving the counter balanced.
        Assert.Equal(0, rig.Hud.HideCounter);
        rig.Race.PauseMission();
        rig.Race.AbortMission();
        Assert.Equal(1, rig.World.Time.TimeScale);
        Assert.Equal([null], rig.Failed);

        // No frame has run, so the race has not begun. Aborting then only restores the time scale:
        // no failure is published and the race does not count as started.
        using var early = new RaceRig(start: false);
        early.World.Time.TimeScale = 0; // paused before the race began
        early.Race.AbortMission();
        Assert.Equal(1, early.World.Time.TimeScale);
        Assert.Empty(early.Failed);
        Assert.False(early.Race.IsStarted);
    }

    [Fact]
    public void The_finish_trigger_counts_only_while_the_race_runs_and_plays_the_final_cutscene_once_to_the_completion()
    {
        // Held back before its first frame, so that a car can enter the trigger before the race
        // runs.
        using var rig = new RaceRig(start: false);
        var cutscene = rig.World.CreateObject("Final").AddComponent<Orv.Engine.Sequencing.Cutscene>();
        cutscene.Duration = 1;
        var starter = cutscene.SceneObject.AddComponent<CutsceneStarter>();
        starter.Cutscene = cutscene;
        var hidden = rig.World.CreateObject("Hud while driving");
        starter.HideObjects.Add(hidden);
        var finisher = cutscene.SceneObject.AddComponent<RaceSceneFinisher>();
        finisher.Cutscene = cutscene;
        var trigger = rig.World.CreateObject("Finish").AddComponent<FinalCutsceneTrigger>();
        trigger.Target = rig.Car.SceneObject;
        trigger.CutsceneStarter = starter;
        // The collider sits on a child of the car, so the trigger has to trace it back to the
        // target instead of comparing objects directly.
        var wheel = rig.Car.SceneObject.CreateChild("Wheel").AddComponent<BoxCollider>();
        var other = rig.FloatingCar("Rival", new Vector3(5, 0, 0)).SceneObject.AddComponent<BoxCollider>();

        // Ignored and not remembered: the trigger is still unset after the race has started.
        trigger.OnTriggerEnter(wheel); // before the start
        rig.Host.RunFrame();
        Assert.False(trigger.IsTriggered);
        // The rival's collider belongs to another body and must not set off the finish.
        trigger.OnTriggerEnter(other);
        trigger.OnTriggerEnter(wheel); // a collider of the target's body
        rig.Host.RunFrames(2);
        Assert.True(trigger.IsPlayed);
        Assert.True(cutscene.IsPlaying);
        Assert.False(hidden.ActiveSelf);
        // 80 frames are 1.6 s, enough for the one-second cut-scene to end and the finisher to
        // complete the race.
        rig.Host.RunFrames(80);
        Assert.Equal(1, rig.Completed);
        Assert.Empty(rig.Failed);
        // A repeated stop message and an unrelated one both leave the completion count at one.
        finisher.OnCutsceneMessage("OnCutsceneStopped", cutscene);
        finisher.OnCutsceneMessage("Other", cutscene);
        Assert.Equal(1, rig.Completed);
    }

    [Fact]
    public void The_chase_countdown_shows_its_text_announces_itself_once_and_loses_the_race_after_five_seconds()
    {
        // Seconds and hundredths, two digits each, with a point between them.
        Assert.Equal("02.50", PursuitTargetDistanceMessage.Format(TimeSpan.FromSeconds(2.5)));
        Assert.Equal("04.98", PursuitTargetDistanceMessage.Format(TimeSpan.FromSeconds(4.98)));
        // The same time gives the same string object, so showing it again makes no new text.
        Assert.Same(PursuitTargetDistanceMessage.Format(TimeSpan.FromSeconds(4.98)), PursuitTargetDistanceMessage.Format(TimeSpan.FromSeconds(4.98)));

        using var rig = new RaceRig();
        // 31 ahead is just beyond the range of 30, so the countdown starts without the target
        // moving.
        var target = rig.FloatingCar("Target", new Vector3(0, 0, 31));
        var ui = rig.World.CreateObject("Countdown");
        ui.AddComponent<RectTransform>();
        var group = ui.AddComponent<CanvasGroup>();
        var text = ui.CreateChild("Text").AddComponent<Orv.Engine.Ui.Label>();
        var message = ui.AddComponent<PursuitTargetDistanceMessage>();
        message.CanvasGroup = group;
        message.TimerText = text;
        var follow = rig.World.CreateObject("Follow").AddComponent<PursuitFollowController>();
        follow.Target = target.Transform;
        follow.Follower = rig.Car.Transform;
        follow.TimerEventTag = "far";
        follow.DistanceMessage = message;
        follow.LoseMessage = "race_lose_target_lost";
        rig.Host.RunUntil(() => follow.LoseTimer > 0, 5);
        // Five seconds less one frame: 5 - 0.02 = 4.98.
        Assert.Equal("04.98", text.Text); // the first frame out of range
        Assert.True(message.IsShowing);
        rig.Host.RunFrames(150); // 3 s out of range, then back in range
        target.Transform.Position = new Vector3(0, 0, 20);
        rig.Host.RunFrame();
        Assert.False(message.IsShowing);
        // Coming back into range clears the count completely; the 3 s already spent are not
        // carried over.
        Assert.Equal(0, follow.LoseTimer);
        // Hidden, it is hidden again every frame in range: nothing is made for it; its fade ends by switching it off.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Measured over ten calls on this thread. The message is already hidden here, which is the
        // state it is in for most of a chase.
        for (var i = 0; i < 10; i++) message.Hide();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two seconds, long enough for the fade to finish and switch the object off.
        rig.Host.RunFrames(100);
        Assert.False(ui.ActiveSelf);
        target.Transform.Position = new Vector3(0, 0, 30); // exactly 30 is out of range
        // 249 frames are 4.98 s, just short of the limit; the two that follow bring it to 5.02 s
        // and the race is lost.
        rig.Host.RunFrames(249);
        Assert.Empty(rig.Failed);
        rig.Host.RunFrames(2);
        // One tag for each time the target got away, not one for each frame out of range.
        Assert.Equal(["far", "far"], rig.Tags);
        Assert.Equal(["race_lose_target_lost"], rig.Failed);
    }

    [Fact]
    public void Wrong_way_darkens_and_warns_as_the_car_falls_back_clears_when_it_drives_on_and_loses_beyond_fifteen()
    {
        using var rig = new RaceRig();
        // A straight path along Z from the origin, so the distance along it equals the car's Z and
        // the figures below can be read off directly.
        var path = rig.Path(new Vector3(0, 0, 0), new Vector3(0, 0, 100), new Vector3(0, 0, 200));
        var shadow = rig.World.CreateObject("Shadow");
        var message = rig.World.CreateObject("Message");
        var view = rig.World.CreateObject("Wrong way").AddComponent<WrongWayMessage>();
        view.ShadowGroup = shadow.AddComponent<CanvasGroup>();
        view.MessageGroup = message.AddComponent<CanvasGroup>();
        var wrong = rig.World.CreateObject("Rule").AddComponent<WrongWayController>();
        wrong.Target = rig.Car;
        wrong.Path = path;
        wrong.WrongWayMessage = view;
        // Two frames at 50 make this the best point, from which falling back is measured.
        RaceRig.Place(rig.Car, new Vector3(0, 0, 50), Vector3.UnitZ, Vector3.Zero);
        rig.Host.RunFrames(2);
        Assert.False(wrong.IsWrongWay);

        // Reversing 10 behind the best point.
        RaceRig.Place(rig.Car, new Vector3(0, 0, 40), Vector3.UnitZ, new Vector3(0, 0, -3));
        rig.Host.RunFrame();
        // In one frame at speed -3 the car backs 0.06, so the shadow is (10.06 - 6) / 9 = 0.451,
        // within the range.
        Assert.InRange(wrong.Shadow, 0.44f, 0.46f); // (10 - 6) / (15 - 6), the car backing a few centimetres on
        Assert.True(wrong.IsWrongWay);
        Assert.True(message.ActiveSelf);

        // Driving on at speed, facing along the path: the message goes; the overlay stays until the best point.
        RaceRig.Place(rig.Car, new Vector3(0, 0, 41), Vector3.UnitZ, new Vector3(0, 0, 12));
        rig.Host.RunFrame();
        Assert.False(wrong.IsWrongWay);
        // Near 41 the car is still about 9 behind the best point, and (9 - 6) / 9 is about 0.33, a
        // little less as it moves forward.
        Assert.True(wrong.Shadow > 0.3f);
        // 52 passes the old best of 50 and becomes the new one, so nothing is left to darken.
        RaceRig.Place(rig.Car, new Vector3(0, 0, 52), Vector3.UnitZ, new Vector3(0, 0, 12));
        rig.Host.RunFrame();
        Assert.Equal(0, wrong.Shadow);
        Assert.False(shadow.ActiveSelf);

        // Turned round at the best point: the message by the heading alone.
        RaceRig.Place(rig.Car, new Vector3(0, 0, 52), -Vector3.UnitZ, Vector3.Zero);
        rig.Host.RunFrame();
        Assert.True(wrong.IsWrongWay);
        Assert.Empty(rig.Failed);

        // More than 16 behind the best point and facing backwards: beyond 15 the race is lost on
        // the next frame, with no time to linger.
        RaceRig.Place(rig.Car, new Vector3(0, 0, 36), -Vector3.UnitZ, new Vector3(0, 0, -8));
        rig.Host.RunFrame();
        Assert.Equal([wrong.LoseMessage], rig.Failed);
    }

    [Theory]
    [InlineData(4.9f, false)]
    [InlineData(5.1f, true)]
    public void A_car_backing_out_of_a_crash_may_linger_five_seconds_beyond_the_lose_distance_before_the_race_is_lost(float seconds, bool lost)
    {
        using var rig = new RaceRig();
        var path = rig.Path(new Vector3(0, 0, 0), new Vector3(0, 0, 100), new Vector3(0, 0, 200));
        var wrong = rig.World.CreateObject("Rule").AddComponent<WrongWayController>();
        wrong.Target = rig.Car;
        wrong.Path = path;
        RaceRig.Place(rig.Car, new Vector3(0, 0, 50), Vector3.UnitZ, Vector3.Zero);
        rig.Host.RunFrames(2);

        // Backed up 20 behind the best point, still facing along the path: warned, darkened, not lost yet.
        RaceRig.Place(rig.Car, new Vector3(0, 0, 30), Vector3.UnitZ, Vector3.Zero);
        // Two seconds of the five allowed are used up here.
        rig.Host.RunFrames(100);
        Assert.Empty(rig.Failed);
        Assert.True(wrong.IsWrongWay);
        // (20 - 6) / 9 would be 1.56; the shadow stops at 1.
        Assert.Equal(1, wrong.Shadow);
        // Driving on along the path does not count, however slowly it wins the ground back.
        RaceRig.Place(rig.Car, new Vector3(0, 0, 20), Vector3.UnitZ, new Vector3(0, 0, 1.2f));
        // Six seconds, longer than the limit. At 1.2 per second the car gains only 7.2 and ends
        // near 27, still over 20 behind, so only its driving forward keeps the race from being
        // lost.
        rig.Host.RunFrames(300);
        Assert.Empty(rig.Failed);
        Assert.False(wrong.IsWrongWay);
        // Back within the lose distance the count starts again.
        RaceRig.Place(rig.Car, new Vector3(0, 0, 40), Vector3.UnitZ, Vector3.Zero);
        // 40 is 10 behind the best point, inside the lose distance, and one frame there is enough
        // to restart the count. Were the earlier two seconds kept, the 4.9 case would be lost as
        // well.
        rig.Host.RunFrame();
        RaceRig.Place(rig.Car, new Vector3(0, 0, 30), Vector3.UnitZ, Vector3.Zero);
        // Rounded, since a quotient a hair under 245 would lose a frame if it were cut off.
        rig.Host.RunFrames((int)MathF.Round(seconds / 0.02f));
        Assert.Equal(lost ? [wrong.LoseMessage] : [], rig.Failed);
    }

    private sealed class RecordingAnalytics : AnalyticsDouble
    {
        public readonly List<(float Time, Vector3 Position)> Coordinates = [];
        public readonly List<string> Turns = [];
        /// <summary>
        /// Replaceable, so that a test can stamp each record with its own world's time.
        /// </summary>
        public Func<float> Clock = () => 0;
        public override void SendRaceCoordinates(float x, float y, float z) => Coordinates.Add((Clock(), new Vector3(x, y, z)));
        public override void SendRaceTurn(string id) => Turns.Add(id);
    }

    [Fact]
    public void Coordinates_go_out_at_the_first_delay_and_then_every_interval_and_each_turn_once()
    {
        using var rig = new RaceRig();
        var analytics = new RecordingAnalytics { Clock = () => (float)rig.World.Time.Time };
        // Bound before the senders are created, so they find it when they start.
        rig.World.Container.BindInstance<Orv.Analytics.Abstractions.IAnalytics>(analytics);
        var sender = rig.World.CreateObject("Coordinates").AddComponent<CoordinatesSender>();
        sender.FirstSendDelay = 2;
        RaceRig.Place(rig.Car, new Vector3(10.5f, 0.4f, -3.5f), Vector3.UnitZ, Vector3.Zero);
        // The rig has already run a frame, so the times are taken relative to this moment.
        var start = (float)rig.World.Time.Time;
        // 650 frames are 13 s: sends fall at 2, 7 and 12, and the next would come at 17.
        rig.Host.RunFrames(650);
        // Rounding absorbs the frame or so by which a send can miss the exact second.
        Assert.Equal([2f, 7f, 12f], analytics.Coordinates.Select(c => MathF.Round(c.Time - start)).ToArray());
        Assert.Equal(new Vector3(10.5f, 0.4f, -3.5f), analytics.Coordinates[0].Position);

        var turns = rig.World.CreateObject("Turns");
        var first = turns.CreateChild("Turn 1").AddComponent<TurnsTrigger>();
        first.Id = "harbour_gate";
        var idle = turns.CreateChild("Turn 2");
        idle.AddComponent<TurnsTrigger>().Id = "idle";
        // Switched off before the sender is added, so it takes no part even though its handler is
        // called directly below.
        idle.SetActive(false);
        // Added last, when the turns below it already exist, and given a frame to start.
        turns.AddComponent<TurnsSender>();
        rig.Host.RunFrame();
        // A rival's collider is enough: a turn does not ask whose car entered it.
        var any = rig.FloatingCar("Rival", Vector3.Zero).SceneObject.AddComponent<BoxCollider>();
        first.OnTriggerEnter(any);
        // The second entry sends nothing, as each turn reports once.
        first.OnTriggerEnter(any);
        idle.GetComponent<TurnsTrigger>()!.OnTriggerEnter(any);
        Assert.Equal(["harbour_gate"], analytics.Turns);
    }

    /// <summary>
    /// Adds nothing to the base step; it is only a type that can be attached to an object.
    /// </summary>
    private sealed class Step : BaseTutorialStep;

    [Fact]
    public void The_tutorial_slows_the_game_while_a_step_shows_and_gives_the_speed_back_when_it_is_switched_off_mid_step()
    {
        using var rig = new RaceRig();
        var root = rig.World.CreateObject("Tutorial");
        var tutorial = root.AddComponent<VehicleTutorialController>();
        var step = root.CreateChild("Step").AddComponent<Step>();
        step.Key = "gas";
        step.GameplayTimeScale = 0.2f;
        var trigger = root.CreateChild("Trigger").AddComponent<TutorialTimeTrigger>();
        // The key ties the trigger to the step it starts.
        trigger.Key = "gas";
        trigger.Time = 0.1f;
        // 0.16 s, past the trigger's 0.1 s, which leaves a few frames for the step to become
        // active.
        rig.Host.RunFrames(8);
        Assert.Equal(TutorialStepState.Active, step.State);
        Assert.Equal(0.2f, rig.World.Time.TimeScale, 3);
        Assert.True(rig.Race.HasActiveTutorial);

        rig.Race.LoseRace("race_lose_caught"); // the race ends mid-step: the tutorial switches itself off
        // No frame runs after the loss, so the speed must be given back within the call; otherwise
        // the result would play out in slow motion.
        Assert.Equal(1, rig.World.Time.TimeScale);
        Assert.False(tutorial.IsActive);
        Assert.Equal(TutorialStepState.Inactive, step.State);
    }

    [Fact]
    public void Finished_steps_are_numbered_across_the_races_of_a_run_never_shown_again_and_a_new_run_starts_afresh()
    {
        var completed = new List<(string, int, string)>();
        using (var rig = new RaceRig())
        {
            rig.Bus.Subscribe<TutorStepCompletedEvent>(e => completed.Add((e.TutorScenarioName, e.TutorScenarioNumber, e.TutorStepName)));
            for (var race = 0; race < 2; race++)
            {
                // The second lesson gives its other step the key finished in the first. The
                // trigger for "gas" then points at a step already done, which must stay inactive.
                var (root, step, repeat) = Lesson(rig, race == 0 ? "gas" : "brake", race == 0 ? "unused" : "gas");
                rig.Host.RunFrames(3);
                if (race == 1) Assert.Equal(TutorialStepState.Inactive, repeat.State); // finished in the first race
                // Finished by hand, so the "brake" step completes although no trigger started it.
                step.Finish();
                // The old tutorial is destroyed and a frame run before the next lesson is built,
                // so two never exist side by side.
                root.Destroy();
                rig.Host.RunFrame();
            }
        }
        // The number goes on from 1 to 2 because both lessons ran in the same world.
        Assert.Equal([("Race", 1, "gas"), ("Race", 2, "brake")], completed);

        // Another run of the game (a new world: the next soak round, another test) has finished nothing yet.
        using var next = new RaceRig();
        var (_, gas, _) = Lesson(next, "gas", "unused");
        next.Host.RunFrames(3);
        Assert.Equal(TutorialStepState.Active, gas.State);
        // Progress belongs to the world, so the key finished above is unknown here even in the
        // same process.
        Assert.Empty(VehicleTutorialProgress.Of(next.World).CompletedKeys);
    }

    /// <summary>A tutorial with two steps and a start trigger for "gas" at once.</summary>
    private static (SceneObject Root, Step Step, Step Other) Lesson(RaceRig rig, string key, string otherKey)
    {
        var root = rig.World.CreateObject("Tutorial");
        root.AddComponent<VehicleTutorialController>();
        var step = root.CreateChild("Step").AddComponent<Step>();
        step.Key = key;
        var other = root.CreateChild("Other step").AddComponent<Step>();
        other.Key = otherKey;
        var trigger = root.CreateChild("Trigger").AddComponent<TutorialTimeTrigger>();
        // Fixed to "gas" whichever keys the steps get, so the caller decides by its keys which
        // step the trigger starts, if any.
        trigger.Key = "gas";
        return (root, step, other);
    }
}
