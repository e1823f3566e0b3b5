/*
 * Runs guided tutorial actions from script text against small recording windows and checks what
 * the player is left able to do. Each test builds an ActionRig, places a window or a tutorial
 * system in it, and starts one script through RunOne. The function RunOne returns is then called
 * to read the outcome, while the rig's input filter, hand and window stack show the side effects.
 * Windows count only once they are opened on the rig's stack, so creating one is not enough.
 */
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Reward.Abstractions;
using Orv.TutorialSystem.Abstractions;
using Orv.Ui.GameWindows;
using Orv.Ui.Runtime.Windows;
using User.View;

namespace Orv.TutorialSystem.Tests;

public sealed class GuidedWindowActionTests
{
    [WindowName(WindowKeys.NewQuestWindow)]
    private sealed class Quests : WindowBase, IQuestsWindow
    {
        /// <summary>
        /// Keyed by list and quest id together; a test must add its button here before the script
        /// runs, or the lookup gives null.
        /// </summary>
        public Dictionary<(int List, int Quest), Button> Rows { get; } = new();
        public List<string> Calls { get; } = new();
        public override string GetWindowName() => "QuestsWindow";
        public void SelectQuestList(int list) => Calls.Add("list " + list);
        /// <summary>
        /// Lists other than 0 and 1 share the rows of list 2, so asking for (7, 15) finds the
        /// button stored under (2, 15), while SelectQuestList still records the 7 it was given.
        /// </summary>
        public Button? GetQuestGoButton(int list, int questId) => Rows.GetValueOrDefault((list is 0 or 1 ? list : 2, questId));
        public void LockChapterQuests() => Calls.Add("lock");
    }

    [WindowName(WindowKeys.TurfIncomeWindow)]
    private sealed class Income : WindowBase, IBuildingIncomeWindow
    {
        public List<IReward>? External { get; private set; }
        public override string GetWindowName() => "BuildingIncomeWindow";
        public void SetExternalRewards(IReadOnlyList<IReward>? rewards) => External = rewards?.ToList();
    }

    [Theory]
    [InlineData("navigateonquestitem:0,15", 0, "list 0,lock")]
    [InlineData("navigateonquestitem:2,15", 2, "list 2")]
    [InlineData("navigateonquestitem:7,15", 2, "list 7")]
    public void Navigateonquestitem_opens_the_list_leaves_only_the_quests_go_button_and_closes_the_window_after_it(string script, int list, string calls)
    {
        using var rig = new ActionRig();
        var window = rig.World.CreateObject("Quests").AddComponent<Quests>();
        var go = rig.Button("Go");
        // The button starts disabled so that finding it enabled later proves that the action did
        // it.
        go.Interactable = false;
        window.Rows[(list, 15)] = go;
        rig.Windows.Open(window);
        var run = rig.RunOne(script);
        // Only the list 0 case expects a "lock" call after the selection; lists 2 and 7 expect the
        // selection alone.
        Assert.Equal(calls, string.Join(",", window.Calls));
        Assert.True(go.Interactable);
        Assert.True(rig.Input.IsActive);
        Assert.Equal("target Go 100", rig.Hand.Calls[^1]);
        // The press is what completes the action: the filter is dropped, the window closed and the
        // hand hidden after it, not before.
        go.Press();
        Assert.True(run());
        Assert.False(rig.Input.IsActive);
        Assert.Empty(rig.Windows.OpenedWindows);
        Assert.Equal("hide", rig.Hand.Calls[^1]);
    }

    [Theory]
    [InlineData("navigateonquestitem:0,15")]
    [InlineData("navigateonweaponitem:4")]
    [InlineData("navigateresidentfreeslot")]
    [InlineData("waitclickonrequirementitem:0")]
    [InlineData("waitbuildingreadytoupgrade")]
    [InlineData("lockbuildingsrequirements:1")]
    [InlineData("customincomebuildingfortutor:step")]
    [InlineData("unlockincomebtn")]
    public void A_guided_action_whose_window_or_element_is_missing_fails_at_once_and_leaves_the_filter_alone(string script)
    {
        // No window is opened in this rig, and the null rewards make even "step" unknown, so each
        // script lacks what it asks for and must answer false without any frame being run.
        using var rig = new ActionRig();
        rig.Container.BindInstance<ITutorialSystem>(new StepRewards(null));
        Assert.False(rig.RunOne(script)());
        Assert.False(rig.Input.IsActive);
        Assert.Empty(rig.Hand.Calls);
    }

    private sealed class StepRewards(IRewards? rewards) : ITutorialSystem
    {
        public event Action<ITutorialScenario, bool>? OnTutorScenarioActiveChanged;
        public bool IsInited => true;
        public bool IsActive => true;
        public ITutorialScenario? ActiveScenario => null;
        public ITutorialScenario? GetScenarioById(int id) => null;
        public TutorialStatus GetTutorialStepStatus(string stepId) => TutorialStatus.Completed;
        public void ClaimRewardOnStep(string stepId) { }
        public void Abort(int scenarioId) { }
        public void CleanUp() => OnTutorScenarioActiveChanged?.Invoke(null!, false);
        public void SetActive(bool active) { }
        /// <summary>
        /// Only the id "step" can succeed, and only if rewards were given; a null reward set is
        /// reported as not found.
        /// </summary>
        public bool TryGetRewardOnStep(string stepId, out IRewards? found)
        {
            found = stepId == "step" ? rewards : null;
            return found != null;
        }
    }

    [Fact]
    public void Customincomebuildingfortutor_hands_the_open_income_window_the_steps_rewards()
    {
        using var rig = new ActionRig();
        var rewards = new Orv.Reward.Model.Rewards(new List<Orv.Reward.Model.Reward> { new("material", 1, 250) });
        rig.Container.BindInstance<ITutorialSystem>(new StepRewards(rewards));
        var window = rig.World.CreateObject("Income").AddComponent<Income>();
        // The window exists but is not on the stack yet, so the action fails although the step has
        // rewards.
        Assert.False(rig.RunOne("customincomebuildingfortutor:step")());
        rig.Windows.Open(window);
        // Now the window is open but the step id has no rewards, which isolates the second way to
        // fail.
        Assert.False(rig.RunOne("customincomebuildingfortutor:other")());
        Assert.True(rig.RunOne("customincomebuildingfortutor:step")());
        Assert.Equal(250, window.External!.Single().Amount);
    }
}
