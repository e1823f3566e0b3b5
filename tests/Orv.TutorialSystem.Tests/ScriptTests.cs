/*
 * Checks that TutorialScript.Read reports faults in a script precisely and drops the scenarios
 * concerned, and that the packaged script has none. Read returns the scenarios it kept and adds
 * its findings to the list passed in, so the tests look at both. The broken scripts are made from
 * short tokens by a switch, with Script building the surrounding JSON.
 */
using Orv.TutorialSystem.Runtime;

namespace Orv.TutorialSystem.Tests;

public sealed class ScriptTests
{
    /// <summary>
    /// Text in "more" lands right after the first scenario, so it has to begin with its own comma.
    /// </summary>
    private static string Script(string steps, string entry = "a", int id = 1, string more = "") =>
        $$"""{ "scenarios": [ { "id": {{id}}, "entryStepId": "{{entry}}", "steps": [ {{steps}} ] }{{more}} ] }""";

    private const string Good = """{ "id": "a", "nextStepId": "b", "actions": "waitframe:1; log:hi" }, { "id": "b", "nextStepId": "", "actions": "wait:1" }""";

    [Theory]
    [InlineData("", "the script is empty")]
    [InlineData("{ \"scenarios\": [", "the script cannot be read: ")]
    [InlineData("{ }", "the script has no \"scenarios\"")]
    [InlineData("steps:[]", "scenario 1: has no steps")]
    [InlineData("entry:z", "scenario 1: entryStepId 'z' is not a step of the scenario")]
    [InlineData("next:z", "scenario 1: step 'a': nextStepId 'z' is not a step of the scenario")]
    [InlineData("action:jump:3", "scenario 1: step 'a': actions: 'jump:3' is not an action of the tutorial language")]
    [InlineData("twice", "scenario 1: the id is repeated")]
    [InlineData("hint:Tap", "scenario 1: step 'a': actions: 'navigatetobutton:go,,Tap': the hint 'Tap' is not a localization key")]
    public void A_broken_script_is_named_by_scenario_step_and_field_and_the_broken_scenario_is_left_out(string broken, string problem)
    {
        // Only the named tokens are expanded; the other rows, such as "{ }" and the empty text,
        // are the script itself.
        var text = broken switch
        {
            "steps:[]" => Script(""),
            "entry:z" => Script(Good, entry: "z"),
            "next:z" => Script("""{ "id": "a", "nextStepId": "z" }"""),
            "action:jump:3" => Script("""{ "id": "a", "actions": "waitframe:1; jump:3" }"""),
            "hint:Tap" => Script("""{ "id": "a", "actions": "navigatetobuilding:2,100,UI_Tutorial_Hint_Upgrade; navigatetobutton:go,,Tap" }"""),
            "twice" => Script(Good, more: """, { "id": 1, "entryStepId": "c", "steps": [ { "id": "c" } ] }"""),
            _ => broken,
        };
        var problems = new List<string>();

        var list = TutorialScript.Read(text, problems);

        // Exactly one problem is expected, compared by its beginning because the unreadable-script
        // message goes on after the colon.
        Assert.StartsWith(problem, Assert.Single(problems), StringComparison.Ordinal);
        // The list may be null when there is no usable script. Otherwise the faulty scenario is
        // gone, leaving none, except that a repeated id keeps the first of the two.
        if (list != null) Assert.Equal(broken == "twice" ? 1 : 0, list.scenarios!.Count);
    }

    [Fact]
    public void The_packaged_script_passes_its_checks()
    {
        // Climbs from the test's output folder until a parent holds the script, and ends with null
        // at the root if none does.
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder != null && !File.Exists(Path.Combine(folder.FullName, "content", "Tutorials", "tutorial.json"))) folder = folder.Parent;
        Assert.NotNull(folder);
        var problems = new List<string>();

        var list = TutorialScript.Read(File.ReadAllText(Path.Combine(folder!.FullName, "content", "Tutorials", "tutorial.json")), problems);

        Assert.Empty(problems);
        Assert.NotEmpty(list!.scenarios!);
    }
}
