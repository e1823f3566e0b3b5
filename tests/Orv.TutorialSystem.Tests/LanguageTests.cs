/*
 * Pins down the script language: how text splits into keys and parameters, how the queue runs,
 * stops and branches, and which keys the real factory knows. ScriptFactory lets the queue run on
 * recorded actions, so the order in Ran is the visible result of a script. The queue creates its
 * actions as it reaches them, through Create, which also applies the Inject hook. The last two
 * tests use QuestActionFactory instead, one for its key table and one for waits on a stepped
 * clock.
 */
using Orv.ActionSystem.Abstractions;
using Orv.ActionSystem.Runtime;
using Orv.ActionSystem.Runtime.Actions;
using Orv.Engine;
using Action = Orv.ActionSystem.Abstractions.Action;

namespace Orv.TutorialSystem.Tests;

/// <summary>A factory of recording actions: every key creates an action that logs its key and parameters and completes at once,
/// except "hold" (completes only when told), "boom" (throws when activated) and keys starting with "x" (unknown).</summary>
internal sealed class ScriptFactory : ActionFactory
{
    public List<string> Ran { get; } = new();
    public List<RecordedAction> Created { get; } = new();
    public System.Action<Action>? Inject { get; set; }

    /// <summary>
    /// Null stands for an unknown key, which the queue skips. "if" gets the real action and the
    /// queue itself, since it has to drop pending actions; it is not put in Created.
    /// </summary>
    public override Action? Create(string key, string[] parameters, ActionQueue queue)
    {
        if (key.StartsWith('x')) return null;
        var action = key == "if" ? (Action)new IfAction(parameters, queue) : new RecordedAction(this, key, parameters);
        if (action is RecordedAction recorded) Created.Add(recorded);
        Inject?.Invoke(action);
        return action;
    }

    internal sealed class RecordedAction(ScriptFactory owner, string key, string[] parameters) : Action
    {
        public string Key => key;
        public string[] Parameters => parameters;
        public int Deactivations { get; private set; }

        public override void Activate()
        {
            // Throws before anything is logged, so "boom" never shows up in Ran.
            if (key == "boom") throw new InvalidOperationException("boom");
            owner.Ran.Add(parameters.Length == 0 ? key : key + ":" + string.Join("|", parameters));
            // "hold" never completes by itself, so it stays the current action and the queue waits
            // behind it.
            if (key != "hold") Complete(true);
        }

        public override void Deactivate() => Deactivations++;
    }
}

public sealed class LanguageTests
{
    /// <summary>
    /// The key ends at the first colon and is lower-cased, so "log:a:b" keeps "a:b" as its
    /// parameter. Commas split only outside parentheses: "(a,b)" stays whole, while "(a),b" gives
    /// two. A colon with nothing after it still yields one empty parameter.
    /// </summary>
    [Theory]
    [InlineData("Wait:1", "wait", new[] { "1" })]
    [InlineData("log:a:b", "log", new[] { "a:b" })]
    [InlineData("log:(a,b)", "log", new[] { "(a,b)" })]
    [InlineData("log:(a),b", "log", new[] { "(a)", "b" })]
    [InlineData("log", "log", new string[0])]
    [InlineData("log:", "log", new[] { "" })]
    [InlineData("on:a,,b", "on", new[] { "a", "", "b" })]
    public void One_action_splits_into_key_and_parameters(string raw, string key, string[] parameters)
    {
        Assert.True(ActionFactory.TryParse(raw, out var k, out var p));
        Assert.Equal(key, k);
        Assert.Equal(parameters, p);
        Assert.False(ActionFactory.TryParse("", out _, out _));
    }

    /// <summary>
    /// Spaces are removed even inside a parameter, empty entries are dropped and unknown keys are
    /// passed over.
    /// </summary>
    [Theory]
    [InlineData("a;;b;", new[] { "a", "b" })]
    [InlineData("log:two words; wait : 1", new[] { "log:twowords", "wait:1" })]
    [InlineData("a;x1;b;xx", new[] { "a", "b" })]
    [InlineData("   ", new string[0])]
    public void A_script_runs_its_actions_in_order_and_then_completes(string script, string[] ran)
    {
        var factory = new ScriptFactory();
        var queue = new ActionQueue(factory);
        var completed = 0;
        queue.OnComplete += () => completed++;
        queue.Parse(script);
        queue.Start();
        Assert.Equal(ran, factory.Ran);
        // Completion is raised exactly once, also for a blank script that runs nothing.
        Assert.Equal(1, completed);
        // The queue deactivates each action once after it completes, so cleanup placed there is
        // not repeated.
        Assert.All(factory.Created, a => Assert.Equal(1, a.Deactivations));
    }

    [Fact]
    public void Stop_keeps_the_pending_actions_and_start_resumes_after_the_current_one()
    {
        var factory = new ScriptFactory();
        var queue = new ActionQueue(factory);
        queue.Parse("a;hold;b;c");
        queue.Start();
        Assert.Equal(["a", "hold"], factory.Ran);
        queue.Stop();
        // Stopping discards the held action while "b" and "c" stay queued, so the next Start goes
        // on with "b" and does not run "hold" again.
        Assert.Null(queue.Current);
        Assert.Equal(["b", "c"], queue.Pending);
        queue.Start();
        Assert.Equal(["a", "hold", "b", "c"], factory.Ran);
    }

    [Fact]
    public void An_action_that_throws_is_logged_and_the_script_goes_on()
    {
        var factory = new ScriptFactory();
        var queue = new ActionQueue(factory);
        var completed = false;
        queue.OnComplete += () => completed = true;
        queue.Parse("a;boom;b");
        queue.Start();
        Assert.Equal(["a", "b"], factory.Ran);
        Assert.True(completed);
    }

    /// <summary>
    /// The two numbers are the lengths of the true and false branches. With 2,1 over a;b;c;d a true
    /// condition drops c, a false one drops a and b, and d runs either way. A count past the end
    /// takes all that is left, so 5,1 with a false condition runs nothing. A zero, negative or
    /// missing count leaves the script whole, and condition 99 counts as false.
    /// </summary>
    [Theory]
    [InlineData("if:HaveOpenedWindow,2,1;a;b;c;d", true, new[] { "a", "b", "d" })]
    [InlineData("if:HaveOpenedWindow,2,1;a;b;c;d", false, new[] { "c", "d" })]
    [InlineData("if:haveopenedwindow,1,0;a;b", false, new[] { "a", "b" })]
    [InlineData("if:HaveOpenedWindow,5,1;a;b", true, new[] { "a", "b" })]
    [InlineData("if:HaveOpenedWindow,5,1;a;b", false, new string[0])]
    [InlineData("if:99,1,1;a;b", true, new[] { "b" })]
    [InlineData("if:1,1,1;a;b", true, new[] { "a" })]
    [InlineData("if:HaveOpenedWindow,1;a;b", true, new[] { "a", "b" })]
    [InlineData("if:HaveOpenedWindow,-3,1;a;b", false, new[] { "a", "b" })]
    public void If_keeps_one_branch(string script, bool windowOpen, string[] ran)
    {
        var factory = new ScriptFactory();
        var queue = new ActionQueue(factory);
        queue.Parse(script);
        var windows = new FakeWindowManager { AllClosed = !windowOpen };
        // Setting the hook after Parse still works, because the "if" action is created only once
        // the queue starts.
        factory.Inject = action => (action as IfAction)?.Inject(windows, null!, new ScenePart<Orv.MissionSystem.Abstractions.IMapObjectsManager>(),
            null!, null!, null!, null!, new ScenePart<Orv.LocalMapSystem.Abstractions.IMapResidents>());
        queue.Start();
        Assert.Equal(ran, factory.Ran);
    }

    [Fact]
    public void The_key_table_binds_every_key_of_the_language_and_nothing_else()
    {
        var factory = new QuestActionFactory(_ => null, (_, _) => { }, null);
        // The exact number is pinned, so adding or removing a key must be matched here; the next
        // checks rule out duplicates and keys without a creator.
        Assert.Equal(74, QuestActionFactory.Keys.Count);
        Assert.Equal(QuestActionFactory.Keys.Count, QuestActionFactory.Keys.Distinct().Count());
        Assert.DoesNotContain(QuestActionFactory.Keys, k => !factory.IsRegistered(k));
        var queue = new ActionQueue(factory);
        Assert.IsType<ShowDialogueAction>(factory.Create("dialogue", ["1"], queue));
        Assert.Null(factory.Create("nosuchkey", [], queue));
        // Keys are matched without regard to case here too, not only when a script is parsed.
        Assert.IsType<LogAction>(factory.Create("LOG", ["x"], queue));
        // Register accepts only keys of the fixed table, so a new key has to be added to the table
        // first.
        Assert.Throws<ArgumentException>(() => factory.Register("nosuchkey", (_, _) => new LogAction([])));
    }

    [Fact]
    public void Wait_and_waitframe_hold_the_script_on_the_stepped_clock()
    {
        using var host = new HeadlessHost();
        var factory = new QuestActionFactory(_ => null, (_, _) => { }, host.World.Container);
        var queue = new ActionQueue(factory);
        var done = false;
        queue.OnComplete += () => done = true;
        // The three waits run one after another, so the 1.5 seconds start counting only after the
        // frame waits are over.
        queue.Parse("waitframe:0;waitframe:2;wait:1.5");
        // Started inside the world so that the waits run on its stepped clock and advance only
        // with RunFrames.
        host.World.Run(() => { queue.Start(); return Task.CompletedTask; });
        // The checks come after 3, 63 and 103 frames in total, so the whole script must end after
        // frame 63 and no later than frame 103.
        host.RunFrames(3);
        Assert.False(done);
        host.RunFrames(60);
        Assert.False(done);
        host.RunFrames(40);
        Assert.True(done);
    }
}
