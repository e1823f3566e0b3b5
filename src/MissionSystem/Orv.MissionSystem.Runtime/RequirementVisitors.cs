/*
 * Decides whether conditions on missions, quests, chains, chapters and daily points hold. The
 * static class registers a factory for each kind, and a visitor receives its mission or quest
 * system through Inject, which has to happen before a lookup can succeed. Check works in one of
 * two ways: some visitors give a plain yes or no from a completion state, others compare a
 * progress number with the operator and operands. In the lookups, a missing entity id, system or
 * entity makes the condition fail without an exception.
 */
using Orv.MissionSystem.Abstractions;
using Orv.QuestSystem.Abstractions;
using Orv.RequirementFactoty.Abstraction;
using Orv.RequirementSystem.Abstractions;

namespace Orv.MissionSystem.Runtime;

/// <summary>The requirement kinds that read missions and quests.</summary>
public static class MissionRequirementVisitors
{
    /// <summary>
    /// Registers factories rather than shared instances because visitors can hold state, such as
    /// the reused list in BattlerWinTotalVisitor. A null registry is ignored.
    /// </summary>
    public static void Register(IRequirementVisitorRegistry? registry)
    {
        if (registry == null) return;
        registry.RegisterVisitor(RequirementKinds.TurfMissionCompleted, () => new TurfMissionCompletedVisitor());
        registry.RegisterVisitor(RequirementKinds.MapObjectMissionCompleted, () => new MapObjectMissionCompletedVisitor());
        registry.RegisterVisitor(RequirementKinds.MissionComplete, () => new MissionCompleteVisitor());
        registry.RegisterVisitor(RequirementKinds.BattlerMissionComplete, () => new BattlerMissionCompleteVisitor());
        registry.RegisterVisitor(RequirementKinds.BattlerWinTotal, () => new BattlerWinTotalVisitor());
    }

    /// <summary>
    /// Kept apart from Register so that the quest kinds, whose visitors need IQuestSystem, can be
    /// registered separately from the mission kinds. DailyPointsTotalVisitor follows a single
    /// requirement at a time, so it too relies on the factory for separate instances.
    /// </summary>
    public static void RegisterQuestKinds(IRequirementVisitorRegistry? registry)
    {
        if (registry == null) return;
        registry.RegisterVisitor(RequirementKinds.QuestChainCompleted, () => new ChainCompleteVisitor());
        registry.RegisterVisitor(RequirementKinds.QuestChapterCompleted, () => new ChapterCompleteVisitor());
        registry.RegisterVisitor(RequirementKinds.QuestCompleted, () => new QuestCompletedVisitor());
        registry.RegisterVisitor(RequirementKinds.DailyPointsTotal, () => new DailyPointsTotalVisitor());
        registry.RegisterVisitor(RequirementKinds.CanCompleteChapterClientOnly, () => new CanCompleteChapterClientOnlyVisitor());
    }

    /// <summary>
    /// Turns a completion state into progress 1 or 0, stores it on the requirement and lets the
    /// operator decide. A false value is still evaluated as 0 instead of failing at once, so the
    /// operands determine whether "not completed" satisfies the condition.
    /// </summary>
    internal static bool Flag(IRequirement requirement, bool value)
    {
        var progress = value ? 1 : 0;
        requirement.SetProgress(progress);
        return RequirementOperator.Evaluate(progress, requirement.Args?.Operator, requirement.Args?.Operands);
    }
}

/// <summary>"turfMissionCompleted": the building mission's completion (1 or 0) against the operator.</summary>
public sealed class TurfMissionCompletedVisitor : RequirementVisitorBase<IRequirement>
{
    private IMissionSystem? _missionSystem;

    public void Inject(IMissionSystem missionSystem) => _missionSystem = missionSystem;

    public override bool Check(IRequirement requirement)
    {
        // An unknown mission fails here, before Flag, so the requirement keeps its earlier
        // progress instead of being set to 0.
        if (requirement.Args?.EntityId is not { } id || _missionSystem?.GetBuildingMissionById(id) is not { } mission) return false;
        return MissionRequirementVisitors.Flag(requirement, mission.IsCompleted);
    }
}

/// <summary>"mapObjectMissionCompleted": the map-object mission's completion (1 or 0) against the operator.</summary>
public sealed class MapObjectMissionCompletedVisitor : RequirementVisitorBase<IRequirement>
{
    private IMissionSystem? _missionSystem;

    public void Inject(IMissionSystem missionSystem) => _missionSystem = missionSystem;

    public override bool Check(IRequirement requirement)
    {
        // Uses the map-object lookup, so the entity id must belong to a map-object mission; when
        // none is found the progress stays as it was.
        if (requirement.Args?.EntityId is not { } id || _missionSystem?.GetMapObjectMissionById(id) is not { } mission) return false;
        return MissionRequirementVisitors.Flag(requirement, mission.IsCompleted);
    }
}

/// <summary>"missionComplete": the building mission is completed.</summary>
public sealed class MissionCompleteVisitor : RequirementVisitorBase<IRequirement>
{
    private IMissionSystem? _missionSystem;

    public void Inject(IMissionSystem missionSystem) => _missionSystem = missionSystem;

    /// <summary>
    /// Unlike TurfMissionCompletedVisitor, it ignores the operator and operands and leaves the
    /// progress alone.
    /// </summary>
    public override bool Check(IRequirement requirement) =>
        requirement.Args?.EntityId is { } id && _missionSystem?.GetBuildingMissionById(id) is { IsCompleted: true };
}

/// <summary>"battlerMissionComplete": the mission that fights this battle level is completed.</summary>
public sealed class BattlerMissionCompleteVisitor : RequirementVisitorBase<IRequirement>
{
    private IMissionSystem? _missionSystem;

    public void Inject(IMissionSystem missionSystem) => _missionSystem = missionSystem;

    /// <summary>
    /// The entity id goes to the battler lookup, so it is not interchangeable with the building
    /// mission id that MissionCompleteVisitor expects.
    /// </summary>
    public override bool Check(IRequirement requirement) =>
        requirement.Args?.EntityId is { } id && _missionSystem?.GetBattlerMissionById(id) is { IsCompleted: true };
}

/// <summary>"battlerWinTotal": the number of completed turf-building missions that are battles, shown as progress.</summary>
public sealed class BattlerWinTotalVisitor : RequirementVisitorBase<IRequirement>
{
    /// <summary>
    /// Working buffer that is refilled on each count, so it carries no result from one Check to the
    /// next.
    /// </summary>
    private readonly List<long> _completedMissions = [];
    private IMissionSystem? _missionSystem;

    public void Inject(IMissionSystem missionSystem) => _missionSystem = missionSystem;

    public override bool Check(IRequirement requirement)
    {
        if (requirement.Name != RequirementKinds.BattlerWinTotal || requirement.Args == null || _missionSystem == null) return false;
        _completedMissions.Clear();
        // Distinct matters because several missions can share a building and the next call fetches
        // the completed missions of a whole building. Three missions on one building with two
        // completed battles would otherwise count 6 wins instead of 2. Map-object missions and
        // building id 0 are left out.
        foreach (var building in _missionSystem.AllMissions.Where(m => !m.IsMapObjectMission && m.BuildingId != 0).Select(m => m.BuildingId).Distinct())
            _completedMissions.AddRange(_missionSystem.GetCompletedMissionsByBuildingId(building));
        // Completed missions that are not battles drop out here, as do ids for which the lookup
        // finds no mission.
        var wins = _completedMissions.Count(id => _missionSystem.GetBuildingMissionById(id) is IBattleMission);
        // Stored before the evaluation, which reads requirement.Progress, so the number shown and
        // the number compared are the same.
        requirement.SetProgress(wins);
        var holds = RequirementOperator.Evaluate(requirement.Progress, requirement.Args.Operator, requirement.Args.Operands);
        // Once the target is met, progress updates are no longer needed.
        if (holds) UnsubscribeUpdateProgress();
        return holds;
    }

    /// <summary>
    /// Offers the first operand, the one that serves as the goal, as the single text parameter.
    /// </summary>
    public override object[] GetParamsRequirement(IRequirement requirement) => [FirstOperandText(requirement)];
}

/// <summary>"questChainCompleted": the chain's completion (1 or 0) against the operator.</summary>
public sealed class ChainCompleteVisitor : RequirementVisitorBase<IRequirement>
{
    private IQuestSystem? _questSystem;

    public void Inject(IQuestSystem questSystem) => _questSystem = questSystem;

    public override bool Check(IRequirement requirement)
    {
        // An id missing from ChainsQuest gives null and fails, leaving the progress untouched. A
        // chain that is found but unfinished goes on to Flag as 0.
        if (requirement.Args?.EntityId is not { } id || _questSystem?.ChainsQuest.GetValueOrDefault(id) is not { } chain) return false;
        return MissionRequirementVisitors.Flag(requirement, chain.IsComplete());
    }
}

/// <summary>"questChapterCompleted": the chapter is completed.</summary>
public sealed class ChapterCompleteVisitor : RequirementVisitorBase<IRequirement>
{
    private IQuestSystem? _questSystem;

    public void Inject(IQuestSystem questSystem) => _questSystem = questSystem;

    /// <summary>
    /// Reads the chapter's own flag, which QuestChapter sets when the chapter is claimed, so
    /// finishing the last chain is not enough.
    /// </summary>
    public override bool Check(IRequirement requirement) =>
        requirement.Args?.EntityId is { } id && _questSystem?.ChaptersQuest.GetValueOrDefault(id) is { IsCompleted: true };
}

/// <summary>"canCompleteChapterClientOnly": the chapter is open and every quest of its unfinished chains is done or can be finished now.</summary>
public sealed class CanCompleteChapterClientOnlyVisitor : RequirementVisitorBase<IRequirement>
{
    public const string REQUIREMENT_NAME = RequirementKinds.CanCompleteChapterClientOnly;

    private IQuestSystem? _questSystem;

    public void Inject(IQuestSystem questSystem) => _questSystem = questSystem;

    public override bool Check(IRequirement requirement)
    {
        if (requirement.Name != REQUIREMENT_NAME || requirement.Args?.EntityId is not { } id) return false;
        // The pattern rejects both a missing chapter and one already completed, so the condition
        // stops holding once the chapter is claimed.
        if (_questSystem?.ChaptersQuest.GetValueOrDefault(id) is not { IsCompleted: false } chapter) return false;
        // Completed is tested separately because IsCanComplete returns false for a completed
        // quest. In an unfinished chain with one quest completed and one ready to claim the result
        // is true; a third quest whose condition fails makes it false. If no unfinished chain
        // remains, the result is true.
        return chapter.Chains.Where(c => !c.IsComplete())
            .All(c => c.Quests.All(q => q.State == Quest.Core.View.Rpc.QuestStateView.Completed || q.IsCanComplete()));
    }
}

/// <summary>"questCompleted": the quest is in the completed state.</summary>
public sealed class QuestCompletedVisitor : RequirementVisitorBase<IRequirement>
{
    private IQuestSystem? _questSystem;

    public void Inject(IQuestSystem questSystem) => _questSystem = questSystem;

    /// <summary>
    /// A quest that is ready to claim does not count; its state becomes Completed only through
    /// CompleteQuest or the server's view.
    /// </summary>
    public override bool Check(IRequirement requirement) =>
        requirement.Args?.EntityId is { } id && _questSystem?.Quests.GetValueOrDefault(id) is { State: Quest.Core.View.Rpc.QuestStateView.Completed };
}

/// <summary>"dailyPointsTotal": once started, the progress follows the daily points; the total against the operator.</summary>
public sealed class DailyPointsTotalVisitor : RequirementVisitorBase<IRequirement>
{
    private IQuestSystem? _questSystem;
    /// <summary>
    /// The requirement being followed; null means that this visitor is not subscribed.
    /// </summary>
    private IRequirement? _requirement;

    public void Inject(IQuestSystem questSystem) => _questSystem = questSystem;

    public override bool Check(IRequirement requirement)
    {
        // Compares the progress already stored on the requirement and does not read DailyPoints
        // itself; OnPoints brings the number up to date.
        var holds = RequirementOperator.Evaluate(requirement.Progress, requirement.Args?.Operator, requirement.Args?.Operands);
        if (holds) UnsubscribeUpdateProgress();
        return holds;
    }

    public override void SubscribeUpdateProgress(IRequirement requirement)
    {
        // Inject must come first, or the call does nothing. While one requirement is followed,
        // another call is ignored, which keeps the handler attached once.
        if (_questSystem == null || _requirement != null) return;
        _requirement = requirement;
        _questSystem.OnAddDailyPoints += OnPoints;
    }

    public override void UnsubscribeUpdateProgress()
    {
        // Removing a handler that is not attached has no effect, so Check may call this without a
        // subscription. Clearing the requirement afterwards lets the visitor subscribe again.
        if (_questSystem != null) _questSystem.OnAddDailyPoints -= OnPoints;
        _requirement = null;
    }

    private void OnPoints()
    {
        // Replaces the progress with the day's total instead of adding to it: totals of 30 and
        // then 50 leave 50, not 80. The null test also covers an event already being raised when
        // another handler unsubscribes this one.
        if (_requirement != null && _questSystem != null) _requirement.SetProgress(_questSystem.DailyPoints);
    }
}
