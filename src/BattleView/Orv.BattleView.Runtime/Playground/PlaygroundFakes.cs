/*
 * Answers the window, gacha and tutorial interfaces of a battle scene with fixed results. Queries
 * report no open window, no gacha to spin and completed tutorial steps, while commands return
 * without doing anything. Only the window manager leaves a trace: requests to show or find a
 * window go to the error log, whereas hiding and closing stay silent. The three classes are
 * independent of one another, and the only value kept between calls is TutorialAllowedWindow.
 */
using Orv.GachaSystem.Abstractions;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.TutorialSystem.Abstractions;
using Orv.Ui.Runtime.Windows;
using User.View;

namespace Orv.BattlerPlayground;

/// <summary>The battle test scene's window manager: it opens nothing and logs every window asked for, so a flow that needs a window shows up in the log.</summary>
public sealed class FakeWindowManager : IWindowManager, IService
{
#pragma warning disable CS0067
    /// <summary>
    /// Nothing here raises either event, hence the disabled CS0067 (event never used); code that
    /// waits for one of them will not continue.
    /// </summary>
    public event Action<WindowBase>? OnOpenWindow;
    public event Action<WindowBase>? OnCloseWindow;
#pragma warning restore CS0067
    /// <summary>
    /// Agrees with the empty OpenedWindows and the null LastOpenedWindow, which must stay in step
    /// since showing a window never adds one.
    /// </summary>
    public bool IsAllClosed => true;
    public IReadOnlyList<WindowBase> OpenedWindows => [];
    public WindowBase? LastOpenedWindow => null;
    public string? TutorialAllowedWindow { get; set; }
    public BaseContext? Context => null;
    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>
    /// The task is already completed, so an awaiting caller goes straight on; initAction is never
    /// invoked, so any setup placed inside it does not happen.
    /// </summary>
    public Task ShowAsync<T>(Action<T>? initAction = null) where T : WindowBase
    {
        Debugger.LogError(string.Format("ShowAsync<{0}>", typeof(T).Name));
        return Task.CompletedTask;
    }

    public Task ShowAsync(string key, Action<WindowBase>? initAction = null)
    {
        Debugger.LogError(string.Format("ShowAsync<{0}>", key));
        return Task.CompletedTask;
    }

    public bool TryGetOpenedWindow<T>(out T? window) where T : WindowBase
    {
        Debugger.LogError(string.Format("TryGetOpenedWindow<{0}>", typeof(T).Name));
        window = null;
        return false;
    }

    public bool TryGetOpenedWindow(string key, out WindowBase? window)
    {
        Debugger.LogError(string.Format("TryGetOpenedWindow<{0}>", key));
        window = null;
        return false;
    }

    public bool Hide<T>() where T : WindowBase => false;
    public bool Hide(string key) => false;
    public bool IsWindowOpened(string key) => false;
    public void HideAllWindows() { }
    public void CloseAll() { }
}

/// <summary>The battle test scene's gacha: initialised, with no gacha running and nothing to spin.</summary>
public sealed class FakeGatchaSystem : IGachaSystem, IService
{
#pragma warning disable CS0067
    public event Action<long>? GachaSpinTaken;
#pragma warning restore CS0067
    public bool IsInitialized => true;
    public IBonusSystem? BonusSystem => null;
    public bool IsGachaSpinAvailable => false;
    /// <summary>
    /// The callback is dropped rather than called with an empty list, so a flow that resumes from
    /// it stops here.
    /// </summary>
    public void OpenPremiumChests(Action<IReadOnlyList<IReward>>? showChests, int gachaId) { }
    public void OpenOneChest(Action<IReadOnlyList<IReward>>? showChest, int gachaId) { }
    public IReadOnlyDictionary<long, ProbabilityItemModel> GetAllRewardsProbabilities(int gachaId) => new Dictionary<long, ProbabilityItemModel>();
    public IGachaConfigModel? GetGachaModel(int gachaId) => null;
    public string GetPoolName(int groupId) => string.Empty;
    public int GetGachaTotalCount(long gachaId) => 0;
    public bool CheckRequirementsGachaModel(int gachaId) => false;
    public IRequirements GetRequirementsGachaModel(int gachaId) => null!;

    public bool TryGetActiveGachaModel(out IGachaConfigModel? gachaModel)
    {
        gachaModel = null;
        return false;
    }
}

/// <summary>The battle test scene's tutorial: active, every step completed, nothing to claim.</summary>
public sealed class FakeTutorialSystem : ITutorialSystem
{
#pragma warning disable CS0067
    public event Action<ITutorialScenario, bool>? OnTutorScenarioActiveChanged;
#pragma warning restore CS0067
    public bool IsInited => true;
    /// <summary>
    /// Stays true whatever SetActive receives, and goes together with a null ActiveScenario, so
    /// callers have to test the scenario separately.
    /// </summary>
    public bool IsActive => true;
    public ITutorialScenario? ActiveScenario => null;
    public ITutorialScenario? GetScenarioById(int id) => null;
    /// <summary>
    /// Any id counts as completed, even an unknown one, so logic gated on a tutorial step passes.
    /// </summary>
    public TutorialStatus GetTutorialStepStatus(string stepId) => TutorialStatus.Completed;
    public void ClaimRewardOnStep(string stepId) { }
    public void Abort(int scenarioId) { }
    public void CleanUp() { }
    public void SetActive(bool active) { }

    public bool TryGetRewardOnStep(string stepId, out IRewards? rewards)
    {
        rewards = null;
        return false;
    }
}
