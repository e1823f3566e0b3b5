using Orv.Commons.Configs;
using Orv.Reward.Abstractions;
using Orv.ServiceLocator.Runtime;
using User.View;

namespace Orv.TutorialSystem.Abstractions;

/// <summary>The step ids other modules ask about to keep features hidden until the tutorial reaches them.</summary>
public static class TutorId
{
    public const string ShowNextMissionUnlock = "step_1_2";
    public const string QuestsUnlock = "tasks_tutorial";
    public const string IncomeUnlock = "first_income_claim";
    public const string HeroesUnlock = "upgrade_hero_level";
    public const string ShowHeroOffer = "open_hero_offer";
    public const string UpgradeStar = "upgrade_hero_star";
    public const string UpgradeAbility = "upgrade_hero_ability";
}

public interface ITutorialStep
{
    event Action<ITutorialStep, bool>? OnStepActiveChanged;
    event Action<ITutorialStep>? OnStepComplete;

    string Id { get; }

    string? NextStepId { get; }

    bool IsDone { get; }

    bool IsReadyToSkip { get; }

    void Activate();

    void Deactivate();
}

public interface ITutorialScenario
{
    event Action<ITutorialScenario, bool>? OnScenarioActiveChanged;
    event Action<ITutorialScenario>? OnScenarioCompleted;
    event Action<ITutorialScenario, ITutorialStep?>? OnScenarioStepChanged;

    int Id { get; }

    bool IsActive { get; }

    IReadOnlyList<ITutorialStep> Steps { get; }

    ITutorialStep? ActiveStep { get; }

    void Activate();

    void Deactivate();

    void Reset();

    void ForceComplete();

    void CleanUp();
}

/// <summary>The tutorial service: scenarios, the status of each step, step rewards, restrictions' clean-up.</summary>
public interface ITutorialSystem : IService
{
    event Action<ITutorialScenario, bool>? OnTutorScenarioActiveChanged;

    bool IsInited { get; }

    bool IsActive { get; }

    ITutorialScenario? ActiveScenario { get; }

    ITutorialScenario? GetScenarioById(int id);

    /// <summary>The step's status; a step id the tutorial does not know reads <see cref="TutorialStatus.Completed"/>.</summary>
    TutorialStatus GetTutorialStepStatus(string stepId);

    void ClaimRewardOnStep(string stepId);

    void Abort(int scenarioId);

    /// <summary>Ends every scenario and lifts every restriction the tutorial set (windows, buttons, hand, map camera).</summary>
    void CleanUp();

    void SetActive(bool active);

    bool TryGetRewardOnStep(string stepId, out IRewards? rewards);
}

/// <summary>The tutorial script: scenarios in the order they are built and offered the active slot.</summary>
public sealed record TutorialListModel(IReadOnlyList<TutorialModel>? scenarios);

/// <summary>One scenario of the script.</summary>
public sealed record TutorialModel(
    int id,
    string? entryStepId,
    IReadOnlyList<TutorialStepModel>? steps,
    bool? isSavable,
    string? description,
    IReadOnlyList<Orv.RequirementSystem.Abstractions.Requirement>? requirementsStart,
    IReadOnlyList<Orv.RequirementSystem.Abstractions.Requirement>? requirementsAbort,
    IReadOnlyList<Orv.RequirementSystem.Abstractions.Requirement>? requirementsLock)
{
    [System.Text.Json.Serialization.JsonIgnore]
    public bool IsSavable => isSavable ?? true;
}

/// <summary>One step of a scenario: its script, an optional skip script, and the step that follows.</summary>
public sealed record TutorialStepModel(string id, string? nextStepId, string? actions, string? skipActions);

/// <summary>The rewards a tutorial step pays, from the table "tutorial" keyed by step id.</summary>
public sealed record TutorialStepRewardModel(IReadOnlyList<Orv.Reward.Model.Reward>? Reward);

public static class TutorialTables
{
    public const string TUTORIAL_STEPS_CONFIG_ID = "tutorial";

    public static readonly ConfigTable<string, TutorialStepRewardModel> Steps = new(TUTORIAL_STEPS_CONFIG_ID);

    public static IReadOnlyList<IConfigTable> All { get; } = [Steps];
}
