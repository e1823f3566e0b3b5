/*
 * Checks how ProgressTracker turns weighted boot steps into a target and moves the shown value
 * towards it. Most tests take a tracker from Create, which has six steps and a fixed frame time,
 * so the shown value depends only on the steps reported and the number of Update calls. The rest
 * cover the smoothing function alone, reporting through a running host, and the refusal of
 * duplicate step names.
 */
using Orv.Boot.Abstractions;
using Orv.Boot.Runtime;

namespace Orv.Game.Tests;

public sealed class ProgressTrackerTests
{
    /// <summary>
    /// Frame time handed to the tracker through a delegate, one sixtieth of a second, in place of a
    /// real clock.
    /// </summary>
    private float _delta = 1f / 60f;

    /// <summary>
    /// The weights add up to 1, so the target at any point is the sum of the completed weights plus
    /// the reported share of the current step.
    /// </summary>
    private (ProgressTracker Tracker, List<ProgressStep> Steps) Create()
    {
        var tracker = new ProgressTracker(() => _delta);
        var steps = new List<ProgressStep>
        {
            new("ConnectToServer", 0.1f, null),
            new("AccountLogin", 0.2f, null),
            new("LoadConfigs", 0.3f, null),
            new("LoadSavesData", 0.2f, null),
            new("InitGameModules", 0.1f, null),
            new("InitGameStateMachine", 0.1f, null),
        };
        tracker.Initialize(steps);
        return (tracker, steps);
    }

    [Fact]
    public void The_target_follows_the_weights_of_the_steps()
    {
        var (tracker, steps) = Create();
        Assert.Equal(1.0f, steps.Sum(s => s.Weight), 4);
        Assert.Equal("[0/0] Start boot", tracker.CurrentStepWithNumber);
        tracker.StartStep("ConnectToServer");
        tracker.CompleteStep("ConnectToServer");
        tracker.StartStep("AccountLogin");
        tracker.CompleteStep("AccountLogin");
        tracker.StartStep("LoadConfigs");
        // Two completed steps give 0.1 + 0.2 = 0.3; starting a step adds nothing by itself.
        Assert.Equal(0.3f, tracker.TargetProgress, 4);
        tracker.UpdateStepProgress("LoadConfigs", 0.5f);
        // Half of LoadConfigs adds 0.5 × 0.3 = 0.15 to the 0.3 already reached.
        Assert.Equal(0.45f, tracker.TargetProgress, 4);
        // AccountLogin is already complete, so a late report for it must not move the target.
        tracker.UpdateStepProgress("AccountLogin", 1f);
        Assert.Equal(0.45f, tracker.TargetProgress, 4);
        tracker.CompleteStep("LoadConfigs");
        Assert.Equal(0.6f, tracker.TargetProgress, 4);
        tracker.StartStep("LoadSavesData");
        Assert.Equal(0.6f, tracker.TargetProgress, 4);
        Assert.Equal("[4/6] LoadSavesData", tracker.CurrentStepWithNumber);
        // An unknown name is ignored and the current step stays as it was.
        tracker.StartStep("NoSuchStep");
        Assert.Equal("LoadSavesData", tracker.CurrentStep);
    }

    /// <summary>
    /// AccountLogin covers the range 0.1 to 0.3. A report of 1.7 counts as 1 and gives 0.3, while
    /// -0.2 and NaN count as 0 and give 0.1.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 0.3f)]
    [InlineData(-0.2f, 0.1f)]
    [InlineData(float.NaN, 0.1f)]
    public void Reports_outside_the_range_are_clamped(float report, float target)
    {
        var (tracker, _) = Create();
        tracker.StartStep("ConnectToServer");
        tracker.CompleteStep("ConnectToServer");
        tracker.StartStep("AccountLogin");
        // Puts the target at 0.2 first, so a bad report that was merely dropped would fail the
        // check.
        tracker.UpdateStepProgress("AccountLogin", 0.5f);
        tracker.UpdateStepProgress("AccountLogin", report);
        Assert.Equal(target, tracker.TargetProgress, 4);
    }

    [Fact]
    public void The_shown_value_rises_smoothly_never_passes_the_target_and_stops_at_the_last_step()
    {
        var (tracker, _) = Create();
        var events = new List<float>();
        tracker.OnProgressChanged += (value, _) => events.Add(value);
        tracker.StartStep("ConnectToServer");
        tracker.CompleteStep("ConnectToServer");
        var previous = 0f;
        // 120 updates of a sixtieth of a second make two seconds of smoothing towards 0.1.
        for (var i = 0; i < 120; i++)
        {
            tracker.Update();
            // The lower bound is the previous value, so this rules out stepping back as well as
            // overshooting.
            Assert.InRange(tracker.Progress, previous, 0.1f);
            previous = tracker.Progress;
        }
        Assert.InRange(tracker.Progress, 0.098f, 0.1f);

        // Close enough: nothing more is raised.
        events.Clear();
        tracker.Update();
        Assert.Empty(events);

        foreach (var name in new[] { "AccountLogin", "LoadConfigs", "LoadSavesData", "InitGameModules" })
        {
            tracker.StartStep(name);
            tracker.CompleteStep(name);
        }
        // Five of six steps are complete, but the answer turns true only when the last one is
        // started.
        Assert.False(tracker.IsLastStep());
        tracker.StartStep("InitGameStateMachine");
        var shown = tracker.Progress;
        // The target now stands at 0.9, far above the shown value, yet an update in the last step
        // leaves the shown value alone.
        tracker.Update();
        Assert.Equal(shown, tracker.Progress);
        Assert.True(tracker.IsLastStep());
    }

    [Fact]
    public void A_jump_of_the_target_is_approached_as_if_it_were_at_most_six_tenths_away()
    {
        var v1 = 0f;
        var v2 = 0f;
        // The distance taken into account is capped at speed times smoothing time, 2 × 0.3 = 0.6,
        // so a target of 1 moves the value just as 0.6 does. Each call has its own velocity, since
        // the function updates it.
        var far = ProgressTracker.SmoothDamp(0f, 1f, ref v1, 0.3f, 2f, 1f / 60f);
        var capped = ProgressTracker.SmoothDamp(0f, 0.6f, ref v2, 0.3f, 2f, 1f / 60f);
        Assert.Equal(capped, far, 5);
        var current = 0f;
        var velocity = 0f;
        for (var i = 0; i < 50; i++)
        {
            // The time step of 0.5 is longer than the smoothing time of 0.3, a coarse step at
            // which the value still must not pass its target.
            current = ProgressTracker.SmoothDamp(current, 0.5f, ref velocity, 0.3f, 2f, 0.5f);
            Assert.True(current <= 0.5f);
        }
    }

    [Fact]
    public void A_tracker_made_outside_the_frames_reports_on_the_main_thread_in_a_frame()
    {
        using var host = new Orv.Engine.HeadlessHost();
        var tracker = new ProgressTracker(host.World);
        var seen = new List<(float Value, bool OnMain)>();
        ((Progress<float>)tracker.ProgressReporter).ProgressChanged += (_, value) => seen.Add((value, host.World.IsMainThread));
        // The boot reports from its steps, which run in the frames.
        host.World.Post(() => tracker.ProgressReporter.Report(0.5f));
        // The posted report runs in a frame and its event may arrive after the Report call, so
        // several frames are given.
        host.RunFrames(3);
        Assert.Equal([(0.5f, true)], seen);
    }

    [Fact]
    public void Two_steps_with_one_name_are_refused()
    {
        var tracker = new ProgressTracker(() => _delta);
        Assert.Throws<ArgumentException>(() => tracker.Initialize([new ProgressStep("A", 0.5f, null), new ProgressStep("A", 0.5f, null)]));
        // After the refused plan the tracker must still answer and update without throwing, with
        // its progress at 0.
        Assert.False(tracker.IsLastStep());
        tracker.Update();
        Assert.Equal(0f, tracker.Progress);
    }
}
