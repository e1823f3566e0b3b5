/*
 * Checks how the tutorial system starts, resumes, queues and finishes scenarios, using small JSON
 * scripts put together by the string helpers. A test creates a ScenarioRig with a script and
 * optional login statuses, prepares flags or table rows, calls Start and then reads the active
 * step, the statuses and the recorded requests. A step made of Pass finishes while its scenario is
 * being activated, and one made of Hold keeps the scenario there, so the choice decides where a
 * test can look. One scenario is active at a time, and several tests turn on which one holds that
 * slot.
 */
using User.View;

namespace Orv.TutorialSystem.Tests;

public sealed class ScenarioTests
{
    /// <summary>
    /// A wait far longer than a test runs, so the step stays active until something else ends it.
    /// </summary>
    private const string Hold = "wait:100000";
    private const string Pass = "log:done";

    private static string Script(params string[] scenarios) => "{\"scenarios\":[" + string.Join(",", scenarios) + "]}";

    /// <summary>
    /// The three requirement parameters are raw JSON arrays, so callers pass the brackets and
    /// quotes themselves. The tests expect an empty abort or lock list to leave the scenario
    /// running, although FlagRequirements says an empty list holds.
    /// </summary>
    private static string Scenario(int id, string steps, string entry = "a", bool savable = true, string start = "[]", string abort = "[]", string lockList = "[]") =>
        $"{{\"id\":{id},\"description\":\"S{id}\",\"entryStepId\":\"{entry}\",\"isSavable\":{(savable ? "true" : "false")}," +
        $"\"requirementsStart\":{start},\"requirementsAbort\":{abort},\"requirementsLock\":{lockList},\"steps\":[{steps}]}}";

    /// <summary>
    /// The values go into the JSON unescaped, so an action text must not contain quotes. An empty
    /// next id marks the last step.
    /// </summary>
    private static string Step(string id, string next, string actions, string skip = "") =>
        $"{{\"id\":\"{id}\",\"nextStepId\":\"{next}\",\"actions\":\"{actions}\",\"skipActions\":\"{skip}\"}}";

    private static string Abc(string first = Pass, string second = Hold, string third = Hold) =>
        Step("a", "b", first) + "," + Step("b", "c", second) + "," + Step("c", "", third);

    [Fact]
    public void Resumes_after_the_last_finished_step_whatever_the_start_requirements()
    {
        using var rig = new ScenarioRig(Script(Scenario(1, Abc(), start: "[{\"name\":\"never\"}]")),
            ("a", TutorialStatus.Completed), ("b", TutorialStatus.InProgress));
        // The flag "never" is not set, so a fresh scenario could not start; the login statuses
        // alone bring it back at b. Step c reads Unknown because it has not been reached, while d
        // and e are in no scenario.
        rig.Start();
        Assert.True(rig.System.IsInited);
        Assert.Equal("b", rig.System.ActiveScenario?.ActiveStep?.Id);
        Assert.Equal(["startTutorial b"], rig.Server.Requests);
        Assert.Equal("a=Completed, b=InProgress, c=Unknown, d=Completed, e=Completed", rig.Statuses);
    }

    [Fact]
    public void A_skipped_last_step_or_a_holding_lock_finishes_the_scenario_silently()
    {
        using (var rig = new ScenarioRig(Script(Scenario(1, Abc())), ("c", TutorialStatus.Skipped)))
        {
            rig.Start();
            Assert.Null(rig.System.ActiveScenario);
            // The first 37 characters are exactly the entries of a, b and c: three times 11 plus
            // two separators of 2. It also shows that the Skipped status from the login is read
            // back as Completed.
            Assert.Equal("a=Completed, b=Completed, c=Completed", rig.Statuses[..37]);
        }

        using (var rig = new ScenarioRig(Script(Scenario(1, Abc(), lockList: "[{\"name\":\"locked\"}]"))))
        {
            // The lock flag has to be set before Start, because the scenario is expected to be
            // finished right after it, with no request sent.
            rig.Flags.Add("locked");
            rig.Start();
            Assert.Null(rig.System.ActiveScenario);
            Assert.Empty(rig.Server.Sent);
            Assert.Equal(TutorialStatus.Completed, rig.System.GetTutorialStepStatus("a"));
        }
    }

    [Fact]
    public void Steps_run_in_turn_reporting_each_completion_and_paying_its_reward()
    {
        using var rig = new ScenarioRig(Script(Scenario(1, Abc(Pass, Pass, Hold))));
        // Only step b has a row in the reward table, so finishing a pays nothing and the single
        // reward of 5 belongs to b.
        rig.Tables.Deliveries.Single()("{\"b\":{\"reward\":[{\"type\":\"material\",\"id\":1,\"amount\":5}]}}");
        var completed = new List<string>();
        rig.Bus.Subscribe<Orv.GameEvents.Runtime.TutorStepCompletedEvent>(e => completed.Add(e.TutorStepName));
        rig.Start();
        // Listeners run only on request in this rig, so the abort is followed by a Check to let
        // the scenario activate again. That second activation accounts for the repeated
        // "startTutorial c".
        rig.System.Abort(1);
        rig.Dispatcher.Check();
        Assert.Equal("c", rig.System.ActiveScenario?.ActiveStep?.Id);
        // a and b finish inside the activation; the start names the step active afterwards, and an abort resumes at c.
        Assert.Equal(["completeTutorial a", "completeTutorial b", "startTutorial c", "startTutorial c"], rig.Server.Requests);
        Assert.Equal(5, Assert.Single(rig.Rewards.Given, g => g.Reason == "TutorStepReward").Reward.Amount);
        Assert.Equal(["a", "b"], completed);
    }

    [Fact]
    public void The_second_scenario_waits_for_the_slot_and_takes_it_when_the_first_completes()
    {
        using var rig = new ScenarioRig(Script(
            Scenario(1, Step("a", "", Hold)),
            Scenario(2, Step("d", "", Pass), entry: "d", start: "[{\"name\":\"second\"}]")));
        // With its flag set, scenario 2 is ready at Start but finds the slot taken by scenario 1.
        rig.Flags.Add("second");
        rig.Start();
        Assert.Equal(1, rig.System.ActiveScenario?.Id);
        // The flag is cleared before the slot becomes free, and scenario 2 still runs: once it
        // waits for the slot, its start requirements no longer decide.
        rig.Flags.Clear();
        rig.System.ActiveScenario!.ForceComplete();
        Assert.Null(rig.System.ActiveScenario);
        Assert.Equal(TutorialStatus.Completed, rig.System.GetTutorialStepStatus("d"));
        // The second scenario's only step finishes while it is activated, so no start is sent for it.
        Assert.Equal(["startTutorial a", "completeTutorial a skipped", "completeTutorial d"], rig.Server.Requests);
        Assert.Empty(rig.Rewards.Given);
    }

    [Fact]
    public void A_scenario_that_is_not_savable_sends_nothing_pays_nothing_and_runs_again()
    {
        using var rig = new ScenarioRig(Script(Scenario(1, Step("a", "", Pass), savable: false, start: "[{\"name\":\"go\"}]")));
        rig.Tables.Deliveries.Single()("{\"a\":{\"reward\":[{\"type\":\"material\",\"id\":1,\"amount\":5}]}}");
        rig.Start();
        // The start flag is missing, so nothing runs until it is added and the dispatcher checked.
        Assert.Null(rig.System.ActiveScenario);
        rig.Flags.Add("go");
        rig.Dispatcher.Check();
        Assert.Equal(TutorialStatus.Completed, rig.System.GetTutorialStepStatus("a"));
        // The one remaining listener shows that the finished scenario is waiting for its start
        // requirements again, which a savable one would not need.
        Assert.Equal(1, rig.Dispatcher.Count);
        Assert.Empty(rig.Server.Sent);
        // The server never hears of the step, so it pays nothing: neither does the client.
        Assert.Empty(rig.Rewards.Given);
    }

    [Fact]
    public void A_scenario_without_its_entry_step_gives_the_slot_back()
    {
        // Both scenarios may start at once and scenario 1 comes first, so its missing entry step
        // must not keep scenario 2 out of the slot.
        using var rig = new ScenarioRig(Script(
            Scenario(1, Step("a", "", Hold), entry: "missing"),
            Scenario(2, Step("d", "", Hold), entry: "d")));
        rig.Start();
        Assert.Equal(2, rig.System.ActiveScenario?.Id);
        Assert.Equal("d", rig.System.ActiveScenario?.ActiveStep?.Id);
    }

    [Fact]
    public void A_step_with_no_actions_never_completes_and_unknown_steps_read_completed()
    {
        using var rig = new ScenarioRig(Script(Scenario(1, Step("a", "b", "") + "," + Step("b", "", Pass))));
        rig.Start();
        // Ten frames pass without progress: an empty action list counts as unfinished, not as
        // done, so b is never reached and stays Unknown.
        rig.Host.RunFrames(10);
        Assert.Equal("a", rig.System.ActiveScenario?.ActiveStep?.Id);
        Assert.Equal(TutorialStatus.Unknown, rig.System.GetTutorialStepStatus("b"));
        Assert.Equal(TutorialStatus.Completed, rig.System.GetTutorialStepStatus("nobody"));
    }

    [Fact]
    public void Clean_up_lifts_what_the_tutorial_held_the_buttons_the_hand_the_map_camera_and_the_allowed_window()
    {
        using var rig = new ScenarioRig(Script(Scenario(1, Abc())));
        var input = rig.Host.World.CreateObject("Intercept").AddComponent<Orv.Ui.Runtime.Tools.InterceptInputService>();
        var hand = new HandDouble();
        var camera = new CameraDouble(rig.Host.World.CreateObject("Camera"));
        // A non-null value restricts which windows may open, so the clean-up has to bring it back
        // to null.
        var windows = new StackWindows { TutorialAllowedWindow = "None" };
        rig.Ui.Attach(windows, hand, input);
        rig.MapCamera.Set(camera);
        rig.Start();
        // The test itself blocks the buttons and stops the camera, not a script action, so the
        // clean-up must lift them whatever step was active.
        input.BlockAllButtons();
        camera.DeactivateController();

        rig.System.CleanUp();

        Assert.False(input.IsActive);
        Assert.Equal(["hide"], hand.Calls);
        Assert.True(camera.IsActiveController);
        Assert.Equal(["off", "on"], camera.Calls);
        Assert.Null(windows.TutorialAllowedWindow);
    }

    [Fact]
    public void Clean_up_forgets_everything_but_the_components()
    {
        using var rig = new ScenarioRig(Script(Scenario(1, Abc())));
        rig.Start();
        var element = rig.Host.World.CreateObject("Button").AddComponent<Runtime.TutorialComponent>();
        rig.System.RegisterQuestComponent("", element);
        rig.System.RegisterQuestComponent("btn", element);
        rig.System.CleanUp();
        Assert.False(rig.System.IsInited);
        Assert.Null(rig.System.ActiveScenario);
        Assert.NotNull(rig.System.GetQuestComponent("btn"));
        // A registered component outlives the clean-up but not its scene object: after the
        // destruction and one frame the id finds nothing.
        element.SceneObject.Destroy();
        rig.Host.RunFrame();
        Assert.Null(rig.System.GetQuestComponent("btn"));
    }
}
