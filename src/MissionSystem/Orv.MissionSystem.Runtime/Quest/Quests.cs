/*
 * Tracks story progress on three levels: quests with a condition and rewards, chains that run
 * quests in order, and chapters that group chains. Objects are filled through Initialize from the
 * bottom up, since a chain takes ready quests and a chapter takes ready chains. Starting flows
 * down: StartChapter calls StartChain, which starts the first quest not yet completed. Completion
 * flows up by events: CompleteQuest raises OnComplete, and the chain then starts the next quest or
 * raises OnCompleteChain. A chapter does not listen to its chains; TryCompleteChapter has to be
 * called to close it.
 */
using System.Globalization;
using Orv.QuestSystem.Abstractions;
using Orv.QuestSystem.Models;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.SimpleDebugger.Runtime;
using Quest.Core.View.Rpc;

namespace Orv.QuestSystem.Runtime;

/// <summary>One quest; its progress lives in its condition, and it completes only when claimed.</summary>
public sealed class Quest : IQuest
{
    private IRewardDataManager? _rewardDataManager;
    private Func<string, object[], string>? _format;

    public event Action<IQuest, int>? OnValueChanged;
    public event Action<IQuest>? OnComplete;
    public event Action<IQuest>? OnStart;

    public int Id { get; private set; }
    public int ChainId { get; private set; }
    public int ChainOrder { get; private set; }
    public string? TaskLocale { get; private set; }
    public IRewards Rewards { get; private set; } = new Rewards(new List<Reward.Model.Reward>());
    public long Progress { get; private set; }
    public QuestStateView State { get; private set; }
    public IRequirement Condition { get; private set; } = new Requirement(string.Empty, null);

    /// <summary>Fills the quest from its record and the server's view of it (none: not started).</summary>
    public void Initialize(QuestModel record, QuestView? view, IRequirement condition, IRewardDataManager? rewardDataManager,
        Func<string, object[], string>? format = null)
    {
        Id = record.Id;
        ChainId = record.ChainId;
        ChainOrder = record.ChainOrder;
        TaskLocale = record.TaskLocale;
        Rewards = new Rewards(record.Reward ?? []);
        Condition = condition;
        _rewardDataManager = rewardDataManager;
        _format = format;
        // Must come after Condition is assigned, because it pushes the progress into that
        // condition and may start its tracking.
        InitializeByServerView(view);
    }

    public void InitializeByServerView(QuestView? view)
    {
        State = view?.State ?? QuestStateView.Unknown;
        Progress = view?.Progress ?? 0;
        Condition.SetProgress(Progress);
        // Resumes tracking only for a quest already running; an Unknown quest gets it in
        // StartQuest. The stored progress is set first, so tracking begins from the server's
        // number and not from zero.
        if (State == QuestStateView.InProgress) Condition.InitializeProgressableVisitor();
    }

    public void StartQuest()
    {
        // Only an Unknown quest can start, so repeated calls neither start tracking twice nor
        // raise OnStart again.
        if (State != QuestStateView.Unknown) return;
        Condition.InitializeProgressableVisitor();
        State = QuestStateView.InProgress;
        OnStart?.Invoke(this);
    }

    public bool IsCanComplete() => State != QuestStateView.Completed && Condition.Check();

    public void CompleteQuest()
    {
        if (!IsCanComplete()) return;
        // Set before the reward and the event: a nested CompleteQuest call then stops at the guard
        // instead of granting twice, and OnComplete handlers already see Completed.
        State = QuestStateView.Completed;
        _rewardDataManager?.GiveRewards(Rewards, "Complete_Quest");
        OnComplete?.Invoke(this);
    }

    /// <summary>
    /// Adds to the quest's own counter and hands listeners the change, not the new total; the
    /// condition is not touched.
    /// </summary>
    public void ChangeProgress(int delta)
    {
        Progress += delta;
        OnValueChanged?.Invoke(this, delta);
    }

    /// <summary>
    /// Reads the condition's counter, which visitors write through SetProgress, and not the
    /// Progress property.
    /// </summary>
    public string GetProgress() => Condition.Progress.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The first operand serves as the goal: operands 10 and 20 give 10. Missing or empty operands
    /// give 0, so a caller that divides by the target must handle zero.
    /// </summary>
    public long GetTargetProgress() => Condition.Args?.Operands is { Length: > 0 } operands ? operands[0] : 0;

    public string ToStringQuest()
    {
        var (conditionKey, parameters) = Condition.GetLocaleWithParams();
        // The quest's own text key wins over the condition's, but the parameters come from the
        // condition either way. Without a formatter the bare key is returned.
        var key = string.IsNullOrEmpty(TaskLocale) ? conditionKey : TaskLocale;
        return _format?.Invoke(key, parameters) ?? key;
    }

    public override string ToString() => "Quest " + Id.ToString(CultureInfo.InvariantCulture) + " " + State;
}

/// <summary>Quests run one after another; the next starts when the previous is claimed.</summary>
public sealed class QuestChain : IQuestChain
{
    private readonly List<IQuest> _quests = new();
    private IRequirementDispatcher? _dispatcher;
    /// <summary>
    /// Guid.Empty means that no requirement listener is waiting.
    /// </summary>
    private Guid _listenerId;

    public event Action<IQuestChain>? OnCompleteChain;

    public int Id { get; private set; }
    public IReadOnlyList<IQuest> Quests => _quests;
    public IRequirements Requirements { get; private set; } = new Requirements(0);

    public void Initialize(QuestChainModel record, IRequirements requirements, IReadOnlyList<IQuest> quests, IRequirementDispatcher? dispatcher)
    {
        Id = record.Id;
        Requirements = requirements;
        _quests.Clear();
        _quests.AddRange(quests);
        _dispatcher = dispatcher;
        // Completed quests are skipped because CompleteQuest does nothing for them, so their event
        // would not fire.
        foreach (var quest in _quests.Where(q => q.State != QuestStateView.Completed)) quest.OnComplete += OnCompleteQuest;
        if (_quests.Count == 0)
        {
            Debugger.LogWarning(string.Format(CultureInfo.InvariantCulture, "Quest chain {0} has no quests", Id));
            return;
        }
        // A listener is added only while the first quest is untouched and there are requirements
        // to wait for. A chain without requirements therefore needs a direct StartChain call.
        if (_quests[0].State == QuestStateView.Unknown && Requirements.Items.Count > 0 && _dispatcher != null)
            _listenerId = _dispatcher.AddListener(Requirements, StartChain, Priority.Medium);
    }

    public void StartChain()
    {
        if (!Requirements.Check()) return;
        // Starts at most one quest. With states Completed, Unknown, Unknown the second starts and
        // the third waits; if the second is InProgress, nothing starts.
        foreach (var quest in _quests)
        {
            if (quest.State == QuestStateView.Completed) continue;
            if (quest.State == QuestStateView.Unknown) quest.StartQuest();
            break;
        }
        if (_listenerId != Guid.Empty)
        {
            _dispatcher?.RemoveListener(_listenerId);
            _listenerId = Guid.Empty;
        }
    }

    public void OnCompleteQuest(IQuest quest)
    {
        quest.OnComplete -= OnCompleteQuest;
        // ChainOrder counts from 1, so used as an index it points at the next quest. In a chain of
        // three, finishing order 1 starts index 1, the second quest, and finishing order 3 ends
        // the chain. The list must therefore be sorted by ChainOrder without gaps.
        if (quest.ChainOrder < _quests.Count) _quests[quest.ChainOrder].StartQuest();
        else OnCompleteChain?.Invoke(this);
    }

    /// <summary>
    /// True for a chain with no quests as well.
    /// </summary>
    public bool IsComplete() => _quests.All(q => q.State == QuestStateView.Completed);
}

/// <summary>A story chapter: its chains, and a reward the player takes once they are all complete.</summary>
public sealed class QuestChapter : IQuestChapter
{
    private readonly List<IQuestChain> _chains = new();
    private IRewardDataManager? _rewardDataManager;

    public event Action<QuestChapter>? OnCompleteChapter;
    public event Action<QuestChapter>? OnStartChapter;

    public int Id { get; private set; }
    public int Order { get; private set; }
    public string Label { get; private set; } = string.Empty;
    public long[] QuestChainIds = [];
    /// <summary>
    /// Set by Initialize or a successful TryCompleteChapter; finished chains alone leave it false.
    /// </summary>
    public bool IsCompleted { get; private set; }
    public IRewards Reward { get; private set; } = new Rewards(new List<Reward.Model.Reward>());
    public IReadOnlyList<IQuestChain> Chains => _chains;
    public string ImageName { get; private set; } = string.Empty;
    public string ImageBannerName { get; private set; } = string.Empty;

    public void Initialize(ChapterModel record, IReadOnlyList<IQuestChain> chains, bool isCompleted, IRewardDataManager? rewardDataManager)
    {
        Id = record.Id;
        Order = record.Order;
        Label = record.Label ?? string.Empty;
        QuestChainIds = record.QuestChainIds ?? [];
        ImageName = record.ImageName ?? string.Empty;
        ImageBannerName = record.ImageBannerName ?? string.Empty;
        Reward = new Rewards(record.Reward ?? []);
        _chains.Clear();
        _chains.AddRange(chains);
        IsCompleted = isCompleted;
        _rewardDataManager = rewardDataManager;
    }

    public void StartChapter()
    {
        // Chains are not started in sequence: each one checks its own requirements, and
        // OnStartChapter is raised even if none of them starts a quest.
        foreach (var chain in _chains) chain.StartChain();
        OnStartChapter?.Invoke(this);
    }

    public bool IsCompleteChains() => _chains.All(c => c.IsComplete());

    /// <summary>
    /// Returns true only for the call that closes the chapter; unfinished chains or an earlier
    /// completion give false and no reward.
    /// </summary>
    public bool TryCompleteChapter()
    {
        if (!IsCompleteChains() || IsCompleted) return false;
        _rewardDataManager?.GiveRewards(Reward, "Complete_Chapter");
        IsCompleted = true;
        OnCompleteChapter?.Invoke(this);
        return true;
    }
}
