/*
 * Builds quests, quest chains and chapters from table records and login state, sorts the chains
 * into groups, and reports progress. PreInitialize registers callbacks that fill the record
 * dictionaries, and Initialize then builds quests before chains and chains before chapters and
 * groups, because each step looks up the results of the one before. Quest and chapter events lead
 * to handlers that send analytics and a server request and then raise OnChangeQuestSystem. A
 * background task watches the daily reset time and clears the daily points. CleanUp drops the
 * records as well as the built objects, so a new start needs PreInitialize again.
 * QuestRewardProvider feeds daily point rewards back into AddDailyPoint.
 */
using System.Globalization;
using Orv.AddressablesSystem.Abstractions;
using Orv.Analytics.Abstractions;
using Orv.Game.Abstractions;
using Orv.MechanicUnlocking.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.MissionSystem.Runtime;
using Orv.Offers.Abstractions;
using Orv.QuestSystem.Abstractions;
using Orv.QuestSystem.Models;
using Orv.RequirementFactoty.Abstraction;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.SimpleDebugger.Runtime;
using Orv.TimeSystem.Abstractions;
using Orv.Ui.Runtime.Windows;
using Orv.WebService.Abstractions;
using ApiGateway.Api.Feature;
using Quest.Core.View.Rpc;
using Quest.View.Chapter.Rpc;

namespace Orv.QuestSystem.Runtime;

/// <summary>
/// The game's quests: builds quests, chains and chapters from the tables and the login state, starts what
/// must run, keeps the current chapter and the daily points, and reports every quest start, quest
/// completion and chapter completion to the server and to analytics.
/// </summary>
public sealed class QuestSystem : ModelBase, IQuestSystem, IRewardInfoHelper, Orv.ServiceLocator.Runtime.IService
{
    public const string QuestFeature = "quest";
    public const string DailyPointType = RewardTypeName.DailyPoint;
    /// <summary>
    /// Stands for "no chapter chosen" until InitChapter picks one, and remains when the chapter
    /// table is empty.
    /// </summary>
    private const long NoChapter = long.MaxValue;

    /// <summary>
    /// The Lib dictionaries hold table records by id and are the input of Initialize. The
    /// dictionaries and lists after them hold the live objects built from those records.
    /// </summary>
    private readonly Dictionary<long, QuestModel> _questLib = new();
    private readonly Dictionary<long, ChapterModel> _chapterLib = new();
    private readonly Dictionary<long, QuestChainModel> _chainLib = new();
    private readonly Dictionary<long, DailyQuestPackModel> _dailyLib = new();
    private readonly Dictionary<long, OfferQuestModel> _offerLib = new();
    private readonly Dictionary<long, TimedPackQuestModel> _timedPackLib = new();
    private readonly Dictionary<long, HeroQuestsModel> _heroLib = new();
    /// <summary>
    /// Keyed by quest chain id, not by a record id of its own.
    /// </summary>
    private readonly Dictionary<int, OfferQuestClientDataModel> _offerClientData = new();

    private readonly Dictionary<long, IQuest> _quests = new();
    private readonly Dictionary<long, IQuestChain> _chains = new();
    private readonly Dictionary<long, IQuestChapter> _chapters = new();
    /// <summary>
    /// The groups below share the chain objects held in _chains, so a change to a chain shows in
    /// both.
    /// </summary>
    private readonly List<IQuestChain> _growthChains = new();
    private readonly List<IQuestChain> _dailyChains = new();
    private readonly List<IQuestChain> _dailyChest = new();
    private readonly Dictionary<int, IQuestChain> _offerChains = new();
    private readonly Dictionary<long, IQuestChain> _timedPackChains = new();
    /// <summary>
    /// Keyed by hero id, unlike the offer and timed pack groups, which are keyed by chain id.
    /// </summary>
    private readonly Dictionary<long, IQuestChain> _heroStoryChains = new();

    private readonly ITimeSystem _timeSystem;
    private readonly IDataCache _dataCache;
    private readonly IGameServer _gameServer;
    private readonly IAnalytics _analytics;
    private readonly IRewardDataManager _rewardDataManager;
    private readonly IMechanicUnlockService _mechanicUnlockService;
    private readonly IRequirementDispatcher _dispatcher;
    private readonly IRequirementsFactory _requirementsFactory;
    private readonly MissionStatesHost _statesHost;
    private readonly Orv.Ui.Runtime.Windows.UiHost _ui;
    private readonly ILocalizationService _localization;
    /// <summary>
    /// An override set through SetStates. While it is null, IsCanOpenWindow reads the host instead.
    /// </summary>
    private IMissionStates? _states;
    private QuestRewardProvider? _rewardProvider;
    private long _currentChapterId = NoChapter;
    private Func<TimeSpan, CancellationToken, Task> _delay = Task.Delay;

    /// <param name="ui">The window manager, which the boot scene attaches after the modules are made.</param>
    /// <param name="states">The game states, which the start-up attaches after the modules are made.</param>
    public QuestSystem(ITimeSystem timeSystem, IDataCache dataCache, IGameServer gameServer, IAnalytics analytics,
        IRewardDataManager rewardDataManager, IMechanicUnlockService mechanicUnlockService,
        IRequirementDispatcher dispatcher, IRequirementsFactory requirementsFactory,
        IRequirementVisitorRegistry visitorRegistry, Orv.Ui.Runtime.Windows.UiHost ui, MissionStatesHost states, ILocalizationService localization)
    {
        _ui = ui;
        _statesHost = states;
        _localization = localization;
        _timeSystem = timeSystem;
        _dataCache = dataCache;
        _gameServer = gameServer;
        _analytics = analytics;
        _rewardDataManager = rewardDataManager;
        _mechanicUnlockService = mechanicUnlockService;
        _dispatcher = dispatcher;
        _requirementsFactory = requirementsFactory;
        // Registers the quest kinds of requirement at construction, ahead of the Initialize steps
        // that create requirements.
        MissionRequirementVisitors.RegisterQuestKinds(visitorRegistry);
    }

    /// <summary>Where the window check finds the game states (by default the start-up's state machine, read when asked).</summary>
    public void SetStates(IMissionStates? states) => _states = states;

    /// <summary>How the daily loop waits (a real delay by default).</summary>
    public void SetDelay(Func<TimeSpan, CancellationToken, Task> delay) => _delay = delay ?? throw new ArgumentNullException(nameof(delay));

    public event Action? OnChangeQuestSystem;
    public event Action? OnAddDailyPoints;

    public IReadOnlyDictionary<long, IQuest> Quests => _quests;
    public IReadOnlyDictionary<long, IQuestChain> ChainsQuest => _chains;
    public IReadOnlyDictionary<long, IQuestChapter> ChaptersQuest => _chapters;
    public IReadOnlyList<IQuestChain> DailyChains => _dailyChains;
    public IReadOnlyList<IQuestChain> DailyChest => _dailyChest;
    public IQuestChapter? CurrentChapter { get; private set; }
    public IReadOnlyList<IQuestChain> GrowthChains => _growthChains;
    public IReadOnlyDictionary<int, OfferQuestClientDataModel> OfferQuestClientDataLib => _offerClientData;
    public IReadOnlyDictionary<int, IQuestChain> QuestOfferChains => _offerChains;
    public IReadOnlyDictionary<long, IQuestChain> HeroStoryQuestChains => _heroStoryChains;
    public IReadOnlyDictionary<long, TimedPackQuestModel> TimedPackLib => _timedPackLib;
    public bool IsInitialized { get; private set; }
    public long DailyPoints { get; private set; }
    public DateTime NextResetDailyTime { get; private set; }

    /// <summary>
    /// Each store is cleared and given a callback that fills it when the data cache delivers the
    /// rows. Initialize reads the stores, so the rows must have arrived by then.
    /// </summary>
    public override void PreInitialize()
    {
        base.PreInitialize();
        Register(QuestTables.Quests, _questLib);
        Register(QuestTables.Chapters, _chapterLib);
        Register(QuestTables.Chains, _chainLib);
        Register(QuestTables.DailyPacks, _dailyLib);
        Register(QuestTables.OfferQuests, _offerLib);
        _timedPackLib.Clear();
        _dataCache.Register(TimedPackTables.TimedPack, rows =>
        {
            foreach (var pair in rows.Ordered) _timedPackLib[pair.Key] = pair.Value;
        });
        Register(QuestTables.HeroQuests, _heroLib);
        _offerClientData.Clear();
        _dataCache.Register(QuestTables.OfferQuestClientData, rows =>
        {
            foreach (var record in rows.Values)
                if (!_offerClientData.TryAdd(record.QuestChain, record))
                    throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture, "offerQuestClientData: quest chain {0} has two records", record.QuestChain));
        });
        _rewardProvider = new QuestRewardProvider(this);
    }

    /// <summary>
    /// Clears the store and has the callback copy rows in the table's order. A key that is already
    /// present is overwritten.
    /// </summary>
    private void Register<T>(Orv.Commons.Configs.ConfigTable<long, T> table, Dictionary<long, T> store)
    {
        store.Clear();
        _dataCache.Register(table, rows =>
        {
            foreach (var pair in rows.Ordered) store[pair.Key] = pair.Value;
        });
    }

    /// <summary>Adds table records directly, for tools and tests.</summary>
    public void AddRecords(IEnumerable<QuestChainModel> chains, IEnumerable<QuestModel> quests, IEnumerable<ChapterModel>? chapters = null,
        IEnumerable<DailyQuestPackModel>? dailyPacks = null, IEnumerable<OfferQuestModel>? offers = null,
        IEnumerable<TimedPackQuestModel>? timedPacks = null, IEnumerable<HeroQuestsModel>? heroes = null)
    {
        // A record with a known id replaces the earlier one. Calls must come after PreInitialize,
        // which clears these stores, and before Initialize, which reads them.
        foreach (var r in chains) _chainLib[r.Id] = r;
        foreach (var r in quests) _questLib[r.Id] = r;
        foreach (var r in chapters ?? []) _chapterLib[r.Id] = r;
        foreach (var r in dailyPacks ?? []) _dailyLib[r.Id] = r;
        foreach (var r in offers ?? []) _offerLib[r.Id] = r;
        foreach (var r in timedPacks ?? []) _timedPackLib[r.Id] = r;
        foreach (var r in heroes ?? []) _heroLib[r.Id] = r;
    }

    /// <summary>
    /// The order matters. Chains collect the quests made by InitQuests, chapters and groups look up
    /// chains, and the current chapter can be set only once InitChapter has filled _chapters.
    /// IsInitialized turns true last, so the checks for open daily and growth quests answer false
    /// while this runs.
    /// </summary>
    public override void Initialize()
    {
        base.Initialize();
        if (_rewardProvider != null) _rewardDataManager.RegisterProvider(_rewardProvider, this);
        // Set before the daily check task starts, since that task compares the clock with this
        // value at once.
        NextResetDailyTime = DailyReset.Next(Now);
        InitQuests();
        InitChains();
        var sortedChapters = InitChapter();
        InitGrowth();
        InitDailyQuest();
        InitOffers();
        InitTimedPacks();
        InitHeroStories();
        // With no chapters the id is still NoChapter, so this logs a warning and CurrentChapter
        // keeps its value, which is null after CleanUp.
        UpdateCurrentChapter(_currentChapterId);
        CurrentChapter?.StartChapter();
        _ = sortedChapters;
        _ = StartModelTask(CheckDailyTimeAsync, "Daily Quest Check");
        IsInitialized = true;
    }

    private DateTime Now => _timeSystem.CurrentDateTime;

    private void InitQuests()
    {
        _quests.Clear();
        // Without a ready server no quest is created. The later steps still run, but their chains
        // then hold no quests.
        if (!_gameServer.IsInitialized)
        {
            Debugger.LogWarning("Game server not initialized or quest data not available. Skipping quest initialization.");
            return;
        }
        var views = _gameServer.InitState?.Quests;
        if (views is not { Count: > 0 }) Debugger.Message("No quest statuses received from server.");
        foreach (var (key, record) in _questLib)
        {
            var quest = new Quest();
            var condition = Bind(record.Condition);
            // A quest the server does not list gets a null view here.
            quest.Initialize(record, views?.FirstOrDefault(v => v.Id == key), condition, _rewardDataManager, FormatQuestText);
            _quests[key] = quest;
            // Subscribing after Initialize means that nothing a quest raises while its stored
            // state is loaded is reported again. It still comes before any chain is started, so
            // quests started by StartChain are reported.
            quest.OnComplete += OnQuestCompleted;
            quest.OnStart += OnQuestStart;
        }
    }

    /// <summary>The quest's own live condition, bound to the visitor factory (a quest without one gets a kind that never holds).</summary>
    private IRequirement Bind(Requirement? condition) =>
        _requirementsFactory.Create([condition ?? new Requirement(string.Empty, null)]).Items[0];

    private void InitChains()
    {
        _chains.Clear();
        foreach (var record in _chainLib.Values)
        {
            // Quests find their chain through ChainId and are put in ChainOrder. A chain that no
            // quest names is still created, with an empty list.
            var quests = _quests.Values.Where(q => q.ChainId == record.Id).OrderBy(q => q.ChainOrder).ToList();
            var requirements = _requirementsFactory.Create(record.Requirements);
            var chain = new QuestChain();
            chain.Initialize(record, requirements, quests, _dispatcher);
            _chains[record.Id] = chain;
        }
    }

    /// <summary>
    /// Picks the current chapter id and builds the chapter objects. With chapters 1, 2 and 3 in
    /// order and 1 completed, the first one not completed is 2. With nothing completed it is the
    /// first chapter, and with everything completed it is the last, after a warning.
    /// </summary>
    private List<ChapterModel> InitChapter()
    {
        _currentChapterId = NoChapter;
        _chapters.Clear();
        var ordered = _chapterLib.Values.OrderBy(c => c.Order).ToList();
        if (ordered.Count == 0) return ordered;
        var completed = _gameServer.InitState?.CompletedChapters ?? [];
        if (completed.Count > 0)
        {
            var open = ordered.FirstOrDefault(c => !completed.Contains(c.Id));
            if (open != null) _currentChapterId = open.Id;
            else
            {
                Debugger.LogWarning(string.Format(CultureInfo.InvariantCulture, "Completed chapter is null. Completed chapters: {0}, all chapters: {1}",
                    completed.Count, ordered.Count));
                _currentChapterId = ordered.Last(c => completed.Contains(c.Id)).Id;
            }
        }
        else _currentChapterId = ordered[0].Id;

        foreach (var record in ordered)
        {
            var ids = record.QuestChainIds ?? [];
            // Chain ids that were never built are left out silently. The result follows the order
            // of _chains, not the order of QuestChainIds.
            var chains = _chains.Where(p => ids.Contains(p.Key)).Select(p => p.Value).ToList();
            var chapter = new QuestChapter();
            chapter.Initialize(record, chains, completed.Contains(record.Id), _rewardDataManager);
            if (!_chapters.TryAdd(record.Id, chapter))
                throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture, "chapter: id {0} is repeated", record.Id));
            chapter.OnCompleteChapter += OnChapterCompleted;
        }
        return ordered;
    }

    /// <summary>
    /// Collects the chain ids that a chapter, usable daily pack, offer, timed pack or hero claims.
    /// InitGrowth treats whatever is left as growth, so a new kind of owner must be added here or
    /// its chains would be started as growth chains.
    /// </summary>
    private HashSet<long> AssignedChains()
    {
        var set = new HashSet<long>();
        foreach (var c in _chapterLib.Values) set.UnionWith(c.QuestChainIds ?? []);
        foreach (var d in UsablePacks()) { set.UnionWith(d.QuestChainIds ?? []); set.UnionWith(d.ChestQuestChainIds ?? []); }
        foreach (var o in _offerLib.Values) set.UnionWith(o.QuestChainIds ?? []);
        foreach (var t in _timedPackLib.Values) set.UnionWith(t.QuestChainIds ?? []);
        foreach (var h in _heroLib.Values) set.Add(h.StoryQuestChainId);
        return set;
    }

    /// <summary>The daily packs in table order; a pack without chest chains is logged and skipped.</summary>
    private IEnumerable<DailyQuestPackModel> UsablePacks()
    {
        // Both AssignedChains and InitDailyQuest run through this, so a skipped pack claims no
        // chains in either place and its warning is logged once for each pass.
        foreach (var pack in _dailyLib.Values)
        {
            if (QuestTables.IsUsablePack(pack)) yield return pack;
            else Debugger.LogWarning(string.Format(CultureInfo.InvariantCulture, "dailyQuestPack: id {0}: field chestQuestChainIds: is empty; the pack is skipped", pack.Id));
        }
    }

    private void InitGrowth()
    {
        var assigned = AssignedChains();
        _growthChains.Clear();
        // The list is filled before any chain starts, because a quest that starts is looked up
        // here by QuestTypeByChainId for analytics.
        _growthChains.AddRange(_chains.Where(p => !assigned.Contains(p.Key)).Select(p => p.Value));
        foreach (var chain in _growthChains) chain.StartChain();
    }

    private void InitDailyQuest()
    {
        _dailyChains.Clear();
        _dailyChest.Clear();
        foreach (var pack in UsablePacks().ToList())
        {
            // Ids without a built chain are passed over. Both lists are complete before the loops
            // below start any chain.
            foreach (var id in pack.QuestChainIds ?? []) if (_chains.TryGetValue(id, out var chain)) _dailyChains.Add(chain);
            foreach (var id in pack.ChestQuestChainIds ?? []) if (_chains.TryGetValue(id, out var chain)) _dailyChest.Add(chain);
        }
        var views = _gameServer.InitState?.DailyQuests ?? [];
        foreach (var chain in _dailyChains)
        {
            // With no daily views at all, the quests keep the state InitQuests gave them. Once
            // there is at least one view, a quest that is not listed is initialised with null.
            if (views.Count > 0)
                foreach (var quest in chain.Quests) quest.InitializeByServerView(views.FirstOrDefault(v => v.Id == quest.Id));
            chain.StartChain();
        }
        foreach (var chain in _dailyChest)
        {
            // Chest quests are always set from the daily views, so with none received each is
            // initialised with null, unlike the daily quests above.
            foreach (var quest in chain.Quests) quest.InitializeByServerView(views.FirstOrDefault(v => v.Id == quest.Id));
            chain.StartChain();
        }
        // The points come from the first quest of the last chest chain: if its progress is 40,
        // DailyPoints becomes 40. This is read after the server views have been applied, as they
        // set the state of those quests.
        if (_dailyChest.Count > 0 && _dailyChest[^1].Quests.Count > 0) DailyPoints = _dailyChest[^1].Quests[0].Progress;
    }

    private void InitOffers()
    {
        _offerChains.Clear();
        foreach (var offer in _offerLib.Values)
        foreach (var id in offer.QuestChainIds ?? [])
        {
            if (!_chains.TryGetValue(id, out var chain)) continue;
            // A chain may belong to one offer only. A repeat, even within the same offer, throws
            // and ends initialisation.
            if (!_offerChains.TryAdd(chain.Id, chain))
                throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture, "offerQuest: quest chain {0} is listed twice", id));
            chain.StartChain();
        }
    }

    /// <summary>
    /// Only indexes the chains and starts none of them; StartTimedPackChain does that for a given
    /// pack. A chain listed twice throws.
    /// </summary>
    private void InitTimedPacks()
    {
        _timedPackChains.Clear();
        foreach (var pack in _timedPackLib.Values)
        foreach (var id in pack.QuestChainIds ?? [])
            if (_chains.TryGetValue(id, out var chain) && !_timedPackChains.TryAdd(id, chain))
                throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture, "timedPack: quest chain {0} is listed twice", id));
    }

    private void InitHeroStories()
    {
        _heroStoryChains.Clear();
        // A hero whose chain was not built is skipped, and a second built chain for the same hero
        // throws. The chains are not started here.
        foreach (var hero in _heroLib.Values)
            if (_chains.TryGetValue(hero.StoryQuestChainId, out var chain) && !_heroStoryChains.TryAdd(hero.HeroId, chain))
                throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture, "heroQuests: hero {0} has two story chains", hero.HeroId));
    }

    /// <summary>
    /// An unknown id is remembered in _currentChapterId, but CurrentChapter keeps the previous
    /// chapter and only a warning is logged.
    /// </summary>
    public void UpdateCurrentChapter(long id)
    {
        _currentChapterId = id;
        if (_chapters.TryGetValue(id, out var chapter)) CurrentChapter = chapter;
        else Debugger.LogWarning(string.Format(CultureInfo.InvariantCulture, "Not find chapter with id {0}", id));
    }

    /// <summary>
    /// The first match wins, in the order daily, growth, chapter, offer, timed pack, hero story.
    /// Daily and growth are looked up among the built groups and the others in the table records,
    /// so those are recognised even if the chain was never built.
    /// </summary>
    public MainQuestType QuestTypeByChainId(long chainId)
    {
        if (_dailyChains.Any(c => c.Id == chainId) || _dailyChest.Any(c => c.Id == chainId)) return MainQuestType.Daily;
        if (_growthChains.Any(c => c.Id == chainId)) return MainQuestType.Growth;
        if (_chapterLib.Values.Any(c => (c.QuestChainIds ?? []).Contains(chainId))) return MainQuestType.Chapter;
        if (_offerLib.Values.Any(o => (o.QuestChainIds ?? []).Contains(chainId))) return MainQuestType.Offer;
        if (_timedPackLib.Values.Any(t => (t.QuestChainIds ?? []).Contains(chainId))) return MainQuestType.TimedPack;
        if (_heroLib.Values.Any(h => h.StoryQuestChainId == chainId)) return MainQuestType.HeroStory;
        Debugger.LogError(string.Format(CultureInfo.InvariantCulture, "Cant find quest type by chain id {0}.", chainId));
        return MainQuestType.Unknown;
    }

    /// <summary>
    /// Analytics goes first, then the server request, then the change event, so listeners run after
    /// the request has been handed over.
    /// </summary>
    private void OnQuestStart(IQuest quest)
    {
        _analytics.SendMainQuest(ActionType.Start, QuestTypeByChainId(quest.ChainId), quest.ToStringQuest(), quest.Id);
        Send(QuestRpc.StartQuest, new StartQuestArgs(quest.Id));
        OnChangeQuestSystem?.Invoke();
    }

    private void OnQuestCompleted(IQuest quest)
    {
        _analytics.SendMainQuest(ActionType.GetReward, QuestTypeByChainId(quest.ChainId), quest.ToStringQuest(), quest.Id);
        Send(QuestRpc.CompleteQuest, new CompleteQuestArgs(quest.Id, null));
        OnChangeQuestSystem?.Invoke();
    }

    private void OnChapterCompleted(QuestChapter chapter)
    {
        _analytics.SendMainQuest(ActionType.GetReward, MainQuestType.Chapter, string.Empty, chapter.Id);
        // The time is taken before the chapter changes, so the request carries the moment of
        // completion.
        var stamp = Now;
        // The next chapter is the one whose id is one higher, not the next by Order: after 3 comes
        // 4. If the table has no such id, CurrentChapter stays, and the completion is still sent.
        var next = (long)chapter.Id + 1;
        if (_chapterLib.ContainsKey(next)) UpdateCurrentChapter(next);
        else Debugger.LogWarning(string.Format(CultureInfo.InvariantCulture, "Not find chapter with id {0}", next));
        _gameServer.SendRequest(new RpcRequest(Guid.NewGuid(), QuestFeature, ChapterRpc.CompleteChapter, new CompleteChapterArgs(chapter.Id)), stamp);
        OnChangeQuestSystem?.Invoke();
    }

    /// <summary>
    /// Each call makes a new request id and stamps the request with the time of sending.
    /// </summary>
    private void Send(string method, object args) =>
        _gameServer.SendRequest(new RpcRequest(Guid.NewGuid(), QuestFeature, method, args), Now);

    /// <summary>
    /// Walks the chains in order and each chain's quests in order, and returns the first that is
    /// running with its condition met, or null. FirstUnready makes the same walk for running quests
    /// whose condition is not met.
    /// </summary>
    private static IQuest? FirstReady(IEnumerable<IQuestChain> chains) =>
        chains.SelectMany(c => c.Quests).FirstOrDefault(q => q.State == QuestStateView.InProgress && q.IsCanComplete());

    private static IQuest? FirstUnready(IEnumerable<IQuestChain> chains) =>
        chains.SelectMany(c => c.Quests).FirstOrDefault(q => q.State == QuestStateView.InProgress && !q.IsCanComplete());

    public IQuest? IsHasCompleteGrowthQuest() => IsOpenGrowthQuests() ? FirstReady(_growthChains) : null;
    public IQuest? IsHasCompleteChapterQuest() => CurrentChapter == null ? null : FirstReady(CurrentChapter.Chains);
    public IQuest? IsHasUncompleteGrowthQuest() => FirstUnready(_growthChains);
    public IQuest? IsHasUncompleteChapterQuest() => CurrentChapter == null ? null : FirstUnready(CurrentChapter.Chains);
    public IQuest? IsHasCompletedDailyQuest() => IsOpenDailyQuests() ? FirstReady(_dailyChains) : null;
    public IQuest? IsHasCompletedDailyChest() => IsOpenDailyQuests() ? FirstReady(_dailyChest) : null;

    /// <summary>
    /// False until Initialize has finished, whatever the unlock service would say.
    /// </summary>
    public bool IsOpenDailyQuests() => IsInitialized && _mechanicUnlockService.IsUnlocked("dailyQuests");
    public bool IsOpenGrowthQuests() => IsInitialized && _mechanicUnlockService.IsUnlocked("growthQuests");
    // A quest's text: its key translated and filled with the condition's parameters; the key itself without texts.
    private string FormatQuestText(string key, object[] parameters)
    {
        return _localization.TranslateFormat(key, parameters);
    }

    public void ShowQuestWindow()
    {
        // The window manager is read at each call, because it is attached only after this object
        // is made.
        var windows = _ui.Windows;
        if (windows == null)
        {
            Debugger.LogWarning("Quests window not shown: no window manager.");
            return;
        }
        _ = windows.ShowAsync(WindowKeys.NewQuestWindow);
    }

    /// <summary>
    /// Whether the map is the active state. The states are read here, not kept from <see cref="Initialize"/>: on a first
    /// start the modules initialise before the start-up makes its state machine.
    /// </summary>
    public bool IsCanOpenWindow() => (_states ?? _statesHost.States)?.IsMapActive == true;

    /// <summary>
    /// Completes the ready daily and chest quests and returns their rewards summed by type and id:
    /// 10 and 5 of the same reward come back as one entry of 15. Chests go second, so whatever
    /// completing the daily quests changes is in place when the chests are checked.
    /// </summary>
    public IRewards ClaimAllDaily()
    {
        var collected = new List<IReward>();
        ClaimAll(_dailyChains, collected);
        ClaimAll(_dailyChest, collected);
        var merged = collected.GroupBy(r => (r.Type, r.Id)).Select(g => new Reward.Model.Reward(g.Key.Type, g.Key.Id, g.Sum(r => r.Amount))).ToList();
        return new Rewards(merged);
    }

    private static void ClaimAll(IEnumerable<IQuestChain> chains, List<IReward> collected)
    {
        // Running quests with a met condition are completed in chain order. State is read as each
        // quest is reached, so a later quest that an earlier completion has made ready is claimed
        // in the same pass.
        foreach (var chain in chains)
            for (var i = 0; i < chain.Quests.Count; i++)
            {
                var quest = chain.Quests[i];
                if (quest.State != QuestStateView.InProgress || !quest.IsCanComplete()) continue;
                // Rewards are noted before CompleteQuest, while the quest is still in its
                // unclaimed state.
                collected.AddRange(quest.Rewards.AllItems);
                quest.CompleteQuest();
            }
    }

    /// <summary>
    /// Reached through QuestRewardProvider when a daily point reward is claimed. It changes only
    /// the local total and sends nothing to the server.
    /// </summary>
    public void AddDailyPoint(long value)
    {
        DailyPoints += value;
        OnAddDailyPoints?.Invoke();
    }

    /// <summary>
    /// Negative once the reset time has passed and the daily check has not yet moved it on.
    /// </summary>
    public TimeSpan GetLastTimeToReset() => NextResetDailyTime - Now;

    /// <summary>Resets the daily points when the reset time has come; returns the wait until the next check.</summary>
    public TimeSpan CheckDailyReset()
    {
        var now = Now;
        if (now >= NextResetDailyTime)
        {
            ResetDailyQuests();
            // Zero tells the loop that a reset was made and that it should check again at once
            // against the new time.
            return TimeSpan.Zero;
        }
        var wait = DailyReset.WholeSecondsLeft(now, NextResetDailyTime);
        // When less than a whole second is left, the exact remainder is returned, say 0.4 seconds.
        // A zero here would make the loop run without waiting until the reset.
        return wait > TimeSpan.Zero ? wait : NextResetDailyTime - now;
    }

    public void ResetDailyQuests()
    {
        DailyPoints = 0;
        // The next reset falls on tomorrow's date at the fixed hour, whatever the time of this
        // call: made late on the 5th, it gives the 6th. The date is that of the time system, not
        // of the device clock.
        NextResetDailyTime = Now.Date.AddDays(1).AddHours(DailyReset.HOURS_RESET_TIME);
    }

    /// <summary>
    /// Runs until cancelled, checking the reset and then sleeping for the time it returns.
    /// Cancelling during the wait surfaces as an exception, which is caught so that the task ends
    /// normally.
    /// </summary>
    private async Task CheckDailyTimeAsync(CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            var wait = CheckDailyReset();
            if (wait <= TimeSpan.Zero) continue;
            try
            {
                await _delay(wait, token);
            }
            catch (OperationCanceledException)
            {
                Debugger.Message("Daily quest task canceled");
                return;
            }
        }
    }

    /// <summary>
    /// Starts the chains that InitTimedPacks indexed for this pack. An unknown pack returns before
    /// the change event; a known pack raises it even if none of its chains were built.
    /// </summary>
    public void StartTimedPackChain(int packId)
    {
        if (!_timedPackLib.TryGetValue(packId, out var pack)) return;
        foreach (var id in pack.QuestChainIds ?? [])
            if (_timedPackChains.TryGetValue(id, out var chain)) chain.StartChain();
        OnChangeQuestSystem?.Invoke();
    }

    /// <summary>
    /// An unknown chain is logged as an error and reported as not completed.
    /// </summary>
    public bool IsChainCompleted(long chainId)
    {
        if (_chains.TryGetValue(chainId, out var chain)) return chain.IsComplete();
        Debugger.LogError(string.Format(CultureInfo.InvariantCulture, "Quest chain with id {0} not found.", chainId));
        return false;
    }

    /// <summary>
    /// Clears the built objects and the table records. Both events lose their subscribers, so
    /// listeners must subscribe again after a restart.
    /// </summary>
    public override void CleanUp()
    {
        base.CleanUp();
        IsInitialized = false;
        _quests.Clear();
        _chapters.Clear();
        _chains.Clear();
        _growthChains.Clear();
        _dailyChains.Clear();
        _dailyChest.Clear();
        _questLib.Clear();
        _chapterLib.Clear();
        _chainLib.Clear();
        _dailyLib.Clear();
        _offerLib.Clear();
        _timedPackLib.Clear();
        _heroLib.Clear();
        _offerClientData.Clear();
        _offerChains.Clear();
        _timedPackChains.Clear();
        _heroStoryChains.Clear();
        CurrentChapter = null;
        OnChangeQuestSystem = null;
        OnAddDailyPoints = null;
    }

    /// <summary>
    /// These members describe the daily point reward for display, since Initialize registers this
    /// object as the provider's info helper. The answers are fixed, and id and type are ignored.
    /// </summary>
    public string GetAssetId(long id, string type) => "Img_daily_point";
    public RarityColor GetRarity(long id, string type) => RarityColor.Green;
    public string GetLabel(long id, string type) => "Daily point";
    public string GetNameLocale(long id, string type) => "Daily point";

    public string GetDescriptionLocale(long id, string type)
    {
        Debugger.LogError("Description locale for Daily point not implemented.");
        return string.Empty;
    }

    public string? GetResourceAmountText(long id, string type) => null;
}

/// <summary>Grants "dailyPoint" rewards as daily points.</summary>
public sealed class QuestRewardProvider : IRewardProvider
{
    private readonly IQuestSystem _questSystem;

    public QuestRewardProvider(IQuestSystem questSystem) => _questSystem = questSystem;

    public IEnumerable<string> GetSupportedRewardTypes() => [RewardTypeName.DailyPoint];

    /// <summary>
    /// Only the amount counts; the reward's id and the reason are not used.
    /// </summary>
    public void ClaimReward(IReward reward, string analReason) => _questSystem.AddDailyPoint(reward.Amount);
}
