using Orv.QuestSystem.Models;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Quest.Core.View.Rpc;

namespace Orv.QuestSystem.Abstractions;

/// <summary>One quest: a condition to meet and a reward the player claims.</summary>
public interface IQuest
{
    event Action<IQuest, int>? OnValueChanged;
    event Action<IQuest>? OnComplete;
    event Action<IQuest>? OnStart;
    int Id { get; }
    int ChainId { get; }
    int ChainOrder { get; }
    IRewards Rewards { get; }
    long Progress { get; }
    QuestStateView State { get; }
    IRequirement Condition { get; }
    void ChangeProgress(int delta);
    void CompleteQuest();
    void StartQuest();
    bool IsCanComplete();
    string GetProgress();
    long GetTargetProgress();
    string ToStringQuest();
    void InitializeByServerView(QuestView? view);
}

/// <summary>Quests run one after another.</summary>
public interface IQuestChain
{
    event Action<IQuestChain>? OnCompleteChain;
    int Id { get; }
    IReadOnlyList<IQuest> Quests { get; }
    IRequirements Requirements { get; }
    void StartChain();
    bool IsComplete();
}

/// <summary>A story chapter: chains and a chapter reward.</summary>
public interface IQuestChapter
{
    int Id { get; }
    int Order { get; }
    string Label { get; }
    bool IsCompleted { get; }
    IRewards Reward { get; }
    IReadOnlyList<IQuestChain> Chains { get; }
    string ImageName { get; }
    string ImageBannerName { get; }
    void StartChapter();
    bool IsCompleteChains();
    bool TryCompleteChapter();
}

/// <summary>The game's quests, chains, chapters and daily quests.</summary>
public interface IQuestSystem
{
    event Action? OnChangeQuestSystem;
    event Action? OnAddDailyPoints;
    IReadOnlyDictionary<long, IQuest> Quests { get; }
    IReadOnlyDictionary<long, IQuestChain> ChainsQuest { get; }
    IReadOnlyDictionary<long, IQuestChapter> ChaptersQuest { get; }
    IReadOnlyList<IQuestChain> DailyChains { get; }
    IReadOnlyList<IQuestChain> DailyChest { get; }
    IQuestChapter? CurrentChapter { get; }
    IReadOnlyList<IQuestChain> GrowthChains { get; }
    IReadOnlyDictionary<int, OfferQuestClientDataModel> OfferQuestClientDataLib { get; }
    IReadOnlyDictionary<int, IQuestChain> QuestOfferChains { get; }
    IReadOnlyDictionary<long, IQuestChain> HeroStoryQuestChains { get; }
    bool IsInitialized { get; }
    long DailyPoints { get; }
    IQuest? IsHasCompleteGrowthQuest();
    IQuest? IsHasCompleteChapterQuest();
    IQuest? IsHasUncompleteGrowthQuest();
    IQuest? IsHasUncompleteChapterQuest();
    IRewards ClaimAllDaily();
    IQuest? IsHasCompletedDailyQuest();
    IQuest? IsHasCompletedDailyChest();
    void AddDailyPoint(long value);
    TimeSpan GetLastTimeToReset();
    bool IsOpenDailyQuests();
    bool IsOpenGrowthQuests();
    /// <summary>Opens the quests window (key "NewQuestWindow") through the window manager.</summary>
    void ShowQuestWindow();
    bool IsCanOpenWindow();
    void StartTimedPackChain(int packId);
    bool IsChainCompleted(long chainId);
}

/// <summary>The daily reset moment: 05:00 of the server clock.</summary>
public static class DailyReset
{
    public const int HOURS_RESET_TIME = 5;

    /// <summary>05:00 of the same day before 05:00, else 05:00 of the next day.</summary>
    public static DateTime Next(DateTime now)
    {
        var today = now.Date.AddHours(HOURS_RESET_TIME);
        return now.Hour >= HOURS_RESET_TIME ? today.AddDays(1) : today;
    }

    /// <summary>The first wait of the reset loop: the time left, cut to whole seconds.</summary>
    public static TimeSpan WholeSecondsLeft(DateTime now, DateTime next)
    {
        var left = next - now;
        return left <= TimeSpan.Zero ? TimeSpan.Zero : TimeSpan.FromSeconds(Math.Floor(left.TotalSeconds));
    }
}
