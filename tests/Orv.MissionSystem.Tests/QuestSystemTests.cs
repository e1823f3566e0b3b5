/*
 * Exercises the quest system: chains, chapters, daily quests with their chest milestones, the
 * daily reset and the quests window. Each test builds a Rig around a real quest system, adds
 * records, calls Initialize, and then claims quests or moves the manual clock. Results are read
 * from the request list, the rewards and the quest states. Quest conditions are requirement JSON
 * checked by real visitors, which look back into the quest system, so finishing one quest can open
 * another. The order of requests matters in many tests and is compared exactly.
 */
using ApiGateway.Api.Feature;
using Orv.Engine;
using Orv.QuestSystem.Abstractions;
using Orv.QuestSystem.Models;
using Orv.RequirementFactoty.Runtime;
using Quest.Core.View.Rpc;
using Quest.View.Chapter.Rpc;
using Quests = Orv.QuestSystem.Runtime.QuestSystem;

namespace Orv.MissionSystem.Tests;

public sealed class QuestSystemTests
{
    /// <summary>
    /// A condition that is met in these tests, so a quest using it can be claimed as soon as it is
    /// in progress.
    /// </summary>
    private const string Holds = """{"name":"dailyLogin","args":{"operator":"ge","operands":[1]}}""";
    private static string QuestDone(int id) => "{\"name\":\"questCompleted\",\"args\":{\"entityId\":" + id + "}}";
    /// <summary>
    /// The doubled dollar sign makes single braces literal, so only the doubled ones are replaced:
    /// Points(20) ends in "target":20}.
    /// </summary>
    private static string Points(int target) => $$"""{"name":"dailyPointsTotal","target":{{target}}}""";

    /// <summary>
    /// Stops after PreInitialize, unlike a fully started system, because each test still has to add
    /// its own records and call Initialize.
    /// </summary>
    private sealed class Rig
    {
        public RecordingServer Server { get; } = new();
        public ManualTime Time { get; } = new();
        public RecordingRewards Rewards { get; } = new();
        public ManualDispatcher Dispatcher { get; } = new();
        public QuestAnalytics Analytics { get; } = new();
        public Orv.Tests.Shared.WindowManagerDouble Windows { get; } = new();
        public FormatTexts Texts { get; } = new();
        /// <summary>
        /// Breaks a circular dependency: the visitor factory needs this container, the quest system
        /// needs the factory, and visitors need the quest system. The container starts empty and
        /// receives the system once it has been built.
        /// </summary>
        private readonly Container _visitorServices = new();
        public RequirementVisitorFactory Factory { get; }
        public Quests System { get; }
        public Orv.MissionSystem.Abstractions.MissionStatesHost States { get; } = new();

        public Rig(string state = "{}", bool unlocked = true, DateTime? now = null, bool windows = true)
        {
            // The clock and the login state are set before the quest system is constructed, so it
            // sees the test's time from the start.
            if (now is { } at) Time.CurrentDateTime = at;
            Server.InitState = RecordingServer.EmptyState(state);
            var factory = Factory = new RequirementVisitorFactory(_visitorServices);
            var ui = new Orv.Ui.Runtime.Windows.UiHost();
            if (windows) ui.Attach(Windows, null);
            System = new Quests(Time, Orv.Tests.Shared.Blank<Orv.WebService.Abstractions.IDataCache>.Create(), Server, Analytics, Rewards, new Unlocks(unlocked), Dispatcher, factory, factory, ui, States, Texts);
            // Must come before any condition is checked, since visitors resolve IQuestSystem from
            // this container.
            _visitorServices.BindInstance<IQuestSystem>(System);
            // The replacement delay ends only by cancellation, so the reset timer does not fire by
            // itself. Tests call CheckDailyReset after moving the clock, which keeps them free of
            // real waiting.
            System.SetDelay((_, token) => Task.Delay(Timeout.Infinite, token));
            System.PreInitialize();
        }

        /// <summary>
        /// Rebuilt from the recorded requests at each read, in sending order, so clearing
        /// Server.Sent also empties this list.
        /// </summary>
        public IReadOnlyList<string> Requests => Server.Sent.Select(Describe).ToList();

        /// <summary>
        /// Shortens a request to its name and id, such as "startQuest 31". Other argument types
        /// give the name alone.
        /// </summary>
        private static string Describe(RpcRequest r) => r.Arguments switch
        {
            StartQuestArgs a => $"{r.Name} {a.QuestId}",
            CompleteQuestArgs a => $"{r.Name} {a.QuestId}",
            CompleteChapterArgs a => $"{r.Name} {a.ChapterId}",
            _ => r.Name,
        };
    }

    /// <summary>
    /// The default reward is 10 of material 1. The order given is the position within the chain and
    /// is independent of the id.
    /// </summary>
    private static QuestModel Quest(int id, int chain, int order, string condition, string reward = """[{"type":"material","id":1,"amount":10}]""") =>
        MissionSystemTests.Read<QuestModel>($$"""{"id":{{id}},"chainId":{{chain}},"chainOrder":{{order}},"reward":{{reward}},"condition":{{condition}}}""");

    private static QuestChainModel Chain(int id, string requirements = "[]") =>
        MissionSystemTests.Read<QuestChainModel>($$"""{"id":{{id}},"requirements":{{requirements}}}""");

    /// <summary>
    /// Order and id are separate on purpose, so tests can tell sorting by order from sorting by id.
    /// </summary>
    private static ChapterModel Chapter(int id, int order, params long[] chains) =>
        new() { Id = id, Order = order, QuestChainIds = chains, Reward = [new Orv.Reward.Model.Reward("premium", 1, 5)] };

    [Fact]
    public void A_new_player_starts_the_first_chapter_by_order_and_every_growth_chain()
    {
        var rig = new Rig();
        // Chapter 4 comes first because its order is 1, although chapter 5 is added before it.
        // Chain 3 belongs to no chapter and so counts as a growth chain. Only the first quest of a
        // chain starts, which leaves 32 alone, and chain 2 waits for its chapter, so 21 stays
        // Unknown.
        rig.System.AddRecords([Chain(1), Chain(2), Chain(3)],
            [Quest(11, 1, 1, Holds), Quest(21, 2, 1, Holds), Quest(31, 3, 1, Holds), Quest(32, 3, 2, Holds)],
            [Chapter(5, 2, 2), Chapter(4, 1, 1)]);

        rig.System.Initialize();

        Assert.Equal(4, rig.System.CurrentChapter!.Id);
        Assert.Equal([3], rig.System.GrowthChains.Select(c => c.Id));
        // Growth chains start before the current chapter's chains, and the analytics calls follow
        // the same order.
        Assert.Equal(["startQuest 31", "startQuest 11"], rig.Requests);
        Assert.Equal(QuestStateView.Unknown, rig.System.Quests[21].State);
        Assert.Equal(["Start Growth 31", "Start Chapter 11"], rig.Analytics.Calls);
    }

    [Fact]
    public void Claiming_runs_a_chain_quest_by_quest_and_completeQuest_comes_before_the_next_startQuest()
    {
        var rig = new Rig();
        // The quests are added out of order and must be sorted by chainOrder. Quest 33 depends on
        // quest 32, so it cannot be completed while only 31 is done.
        rig.System.AddRecords([Chain(3)], [Quest(32, 3, 2, Holds), Quest(31, 3, 1, Holds), Quest(33, 3, 3, QuestDone(32))]);
        rig.System.Initialize();
        var chain = rig.System.ChainsQuest[3];
        var changes = 0;
        var completedChains = 0;
        rig.System.OnChangeQuestSystem += () => changes++;
        chain.OnCompleteChain += _ => completedChains++;

        Assert.Equal([31, 32, 33], chain.Quests.Select(q => q.Id));
        chain.Quests[0].CompleteQuest();
        Assert.False(chain.Quests[2].IsCanComplete());
        chain.Quests[1].CompleteQuest();
        chain.Quests[2].CompleteQuest();
        // Claiming a finished quest again has no effect: no request, no further reward and no
        // second chain event.
        chain.Quests[2].CompleteQuest();

        Assert.Equal(["startQuest 31", "completeQuest 31", "startQuest 32", "completeQuest 32", "startQuest 33", "completeQuest 33"], rig.Requests);
        Assert.True(chain.IsComplete());
        Assert.Equal(1, completedChains);
        // Five fits three claims plus the starts of 32 and 33. The start of 31 happened in
        // Initialize, before the handler was attached.
        Assert.Equal(5, changes);
        Assert.Equal(3, rig.Rewards.Given.Count(g => g.Reason == "Complete_Quest"));
    }

    [Fact]
    public void Login_states_resume_a_chain_where_the_server_left_it()
    {
        // Quest 31 is already completed and 32 is running, so Initialize has nothing to start and
        // sends nothing. The saved progress of 4 must reach both the quest and its condition.
        var rig = new Rig("""{"quests":[{"id":31,"state":"Completed","progress":0},{"id":32,"state":"InProgress","progress":4}]}""");
        rig.System.AddRecords([Chain(3)], [Quest(31, 3, 1, Holds), Quest(32, 3, 2, Holds), Quest(33, 3, 3, Holds)]);
        rig.System.Initialize();
        var quests = rig.System.ChainsQuest[3].Quests;

        Assert.Empty(rig.Server.Sent);
        Assert.Equal((4L, 4L), (quests[1].Progress, quests[1].Condition.Progress));
        quests[1].CompleteQuest();
        Assert.Equal(["completeQuest 32", "startQuest 33"], rig.Requests);
    }

    [Fact]
    public void A_chain_waits_for_its_start_requirements_and_starts_when_the_dispatcher_finds_them_met()
    {
        var rig = new Rig();
        // Chain 2 requires quest 11 to be completed, so Initialize cannot start it and it waits on
        // the dispatcher instead.
        rig.System.AddRecords([Chain(1), Chain(2, "[" + QuestDone(11) + "]")], [Quest(11, 1, 1, Holds), Quest(21, 2, 1, Holds)]);
        rig.System.Initialize();

        // Trying again while the requirement is unmet must not add a second listener.
        rig.System.ChainsQuest[2].StartChain();
        Assert.Single(rig.Dispatcher.Listeners);
        Assert.Equal(QuestStateView.Unknown, rig.System.Quests[21].State);

        rig.System.Quests[11].CompleteQuest();
        // Completing quest 11 is not enough by itself here: the manual dispatcher re-evaluates
        // only when Check is called. Once the chain starts, its listener is removed.
        rig.Dispatcher.Check();

        Assert.Equal(QuestStateView.InProgress, rig.System.Quests[21].State);
        Assert.Empty(rig.Dispatcher.Listeners);
    }

    [Fact]
    public void A_chapter_completes_once_its_chains_are_done_and_the_next_id_becomes_current()
    {
        var rig = new Rig();
        rig.System.AddRecords([Chain(1), Chain(2)], [Quest(11, 1, 1, Holds), Quest(12, 1, 2, Holds), Quest(21, 2, 1, Holds)],
            [Chapter(1, 1, 1), Chapter(2, 2, 2)]);
        rig.System.Initialize();
        var chapter = rig.System.CurrentChapter!;

        rig.System.Quests[11].CompleteQuest();
        // Quest 12 is still open, so the chain is not done and the attempt is refused. After it is
        // claimed the chapter completes once, and a repeat returns false.
        Assert.False(chapter.TryCompleteChapter());
        rig.System.Quests[12].CompleteQuest();
        Assert.True(chapter.TryCompleteChapter());
        Assert.False(chapter.TryCompleteChapter());

        Assert.Equal(2, rig.System.CurrentChapter!.Id);
        Assert.Equal("completeChapter 1", rig.Requests[^1]);
        Assert.Single(rig.Rewards.Given, g => g.Reason == "Complete_Chapter");
        // Making chapter 2 current does not start its chain: quest 21 stays Unknown and
        // completeChapter remains the last request.
        Assert.Equal(QuestStateView.Unknown, rig.System.Quests[21].State);
    }

    [Fact]
    public void The_last_chapter_stays_current_after_completion_and_is_still_reported()
    {
        // Chapter 3 is completed at login, so chapter 4 is current from the start. With no chapter
        // after it, completing it leaves CurrentChapter in place rather than null.
        var rig = new Rig("""{"completedChapters":[3]}""");
        rig.System.AddRecords([Chain(1), Chain(2)], [Quest(11, 1, 1, Holds), Quest(21, 2, 1, Holds)], [Chapter(3, 1, 1), Chapter(4, 2, 2)]);
        rig.System.Initialize();
        Assert.Equal(4, rig.System.CurrentChapter!.Id);

        rig.System.Quests[21].CompleteQuest();
        Assert.True(rig.System.CurrentChapter.TryCompleteChapter());

        Assert.Equal(4, rig.System.CurrentChapter!.Id);
        Assert.Equal("completeChapter 4", rig.Requests[^1]);
    }

    [Fact]
    public void When_every_chapter_is_done_the_last_by_order_stays_current()
    {
        // Both chapters are done and are added in reverse, so the result of 2 comes from the order
        // value and not from the position in the list.
        var rig = new Rig("""{"completedChapters":[1,2]}""");
        rig.System.AddRecords([Chain(1), Chain(2)], [Quest(11, 1, 1, Holds), Quest(21, 2, 1, Holds)], [Chapter(2, 2, 2), Chapter(1, 1, 1)]);
        rig.System.Initialize();

        Assert.Equal(2, rig.System.CurrentChapter!.Id);
        Assert.True(rig.System.CurrentChapter.IsCompleted);
    }

    /// <summary>
    /// The boundary is exclusive: at exactly 05:00:00 the next reset is a day later, while one
    /// minute earlier it is still the same morning.
    /// </summary>
    [Theory]
    [InlineData("2026-03-01T04:59:00", "2026-03-01T05:00:00")]
    [InlineData("2026-03-01T05:00:00", "2026-03-02T05:00:00")]
    [InlineData("2026-03-01T23:30:00", "2026-03-02T05:00:00")]
    public void The_next_daily_reset_is_the_coming_five_o_clock(string now, string expected)
    {
        var at = DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(DateTime.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), DailyReset.Next(at));
    }

    [Fact]
    public void The_daily_reset_waits_whole_seconds_then_clears_the_points_at_the_boundary()
    {
        // From 18:29:29.3 to 05:00 is 10:30:30.7, and the wait is cut to whole seconds, giving
        // 10:30:30. With 100 milliseconds left the remainder is returned as it is, since cutting
        // it would give a zero wait before the boundary.
        var rig = new Rig(now: new DateTime(2026, 3, 1, 18, 29, 29, 300));
        rig.System.AddRecords([Chain(4), Chain(5)], [Quest(41, 4, 1, Holds), Quest(51, 5, 1, Points(20))],
            dailyPacks: [new DailyQuestPackModel { Id = 1, QuestChainIds = [4], ChestQuestChainIds = [5] }]);
        rig.System.Initialize();
        rig.System.AddDailyPoint(15);
        var points = 0;
        // Attached after the 15 points were added, so the final count of 0 shows that a reset does
        // not raise this event.
        rig.System.OnAddDailyPoints += () => points++;

        Assert.Equal(new TimeSpan(10, 30, 30), rig.System.CheckDailyReset());
        rig.Time.CurrentDateTime = new DateTime(2026, 3, 2, 4, 59, 59, 900);
        Assert.Equal(TimeSpan.FromMilliseconds(100), rig.System.CheckDailyReset());
        Assert.Equal(15, rig.System.DailyPoints);

        // Reaching the boundary exactly is enough: points drop to 0, the daily quest is in
        // progress and a full 24 hours remain.
        rig.Time.CurrentDateTime = new DateTime(2026, 3, 2, 5, 0, 0);
        rig.System.CheckDailyReset();

        Assert.Equal(0, rig.System.DailyPoints);
        Assert.Equal(TimeSpan.FromHours(24), rig.System.GetLastTimeToReset());
        Assert.Equal(QuestStateView.InProgress, rig.System.Quests[41].State);
        Assert.Equal(0, points);
    }

    [Fact]
    public void Claim_all_takes_the_daily_quests_and_the_chest_milestones_their_points_reach()
    {
        // Each daily quest pays 10 points, so claiming two gives 20. That reaches the first chest
        // milestone at 20 but not the second at 40, which is started and left unclaimed. Material
        // adds up to 5 + 5 from the dailies and 10 from the chest, merged into one entry of 20.
        const string pointsReward = """[{"type":"dailyPoint","id":1,"amount":10},{"type":"material","id":1,"amount":5}]""";
        var rig = new Rig();
        rig.System.AddRecords([Chain(4), Chain(6), Chain(5)],
            [Quest(41, 4, 1, Holds, pointsReward), Quest(61, 6, 1, Holds, pointsReward), Quest(51, 5, 1, Points(20)), Quest(52, 5, 2, Points(40))],
            dailyPacks: [new DailyQuestPackModel { Id = 1, QuestChainIds = [4, 6], ChestQuestChainIds = [5] }]);
        rig.System.Initialize();
        // Drops the start requests sent by Initialize, so that only the claims are compared.
        rig.Server.Sent.Clear();

        var rewards = rig.System.ClaimAllDaily();

        Assert.Equal(["completeQuest 41", "completeQuest 61", "completeQuest 51", "startQuest 52"], rig.Requests);
        Assert.Equal([("dailyPoint", 1, 20L), ("material", 1, 20L)], rewards.AllItems.Select(r => (r.Type, r.Id, r.Amount)));
        Assert.Equal(20, rig.System.DailyPoints);
        rig.Server.Sent.Clear();
        Assert.Empty(rig.System.ClaimAllDaily().AllItems);
        Assert.Empty(rig.Server.Sent);
    }

    [Fact]
    public void An_empty_daily_list_at_login_resets_the_chest_but_keeps_the_daily_quests()
    {
        // The login state carries two quests but no daily list. Quest 41 keeps its progress state
        // without a request, while chest quest 51 loses its 30 points of progress and is started
        // again.
        var rig = new Rig("""{"quests":[{"id":41,"state":"InProgress","progress":0},{"id":51,"state":"InProgress","progress":30}]}""");
        rig.System.AddRecords([Chain(4), Chain(5)], [Quest(41, 4, 1, Holds), Quest(51, 5, 1, Points(50))],
            dailyPacks: [new DailyQuestPackModel { Id = 1, QuestChainIds = [4], ChestQuestChainIds = [5] }]);
        rig.System.Initialize();

        Assert.Equal(QuestStateView.InProgress, rig.System.Quests[41].State);
        Assert.Equal(0, rig.System.DailyPoints);
        Assert.Equal(["startQuest 51"], rig.Requests);
    }

    [Fact]
    public void A_daily_pack_without_chest_chains_is_skipped()
    {
        var rig = new Rig();
        rig.System.AddRecords([Chain(4), Chain(7)], [Quest(41, 4, 1, Holds), Quest(71, 7, 1, Holds)],
            dailyPacks: [new DailyQuestPackModel { Id = 1, QuestChainIds = [4], ChestQuestChainIds = [] },
                new DailyQuestPackModel { Id = 2, QuestChainIds = [7], ChestQuestChainIds = [7] }]);

        rig.System.Initialize();

        Assert.Equal([7], rig.System.DailyChains.Select(c => c.Id));
        Assert.Equal([4], rig.System.GrowthChains.Select(c => c.Id));
    }

    /// <summary>
    /// While locked, the completed-quest query answers null, which callers must tell apart from
    /// false. Asking about a chain id that does not exist gives false and does not throw.
    /// </summary>
    [Fact]
    public void Daily_queries_answer_nothing_while_the_mechanic_is_locked()
    {
        var rig = new Rig(unlocked: false);
        rig.System.AddRecords([Chain(4), Chain(5)], [Quest(41, 4, 1, Holds), Quest(51, 5, 1, Points(10))],
            dailyPacks: [new DailyQuestPackModel { Id = 1, QuestChainIds = [4], ChestQuestChainIds = [5] }]);
        rig.System.Initialize();

        Assert.Null(rig.System.IsHasCompletedDailyQuest());
        Assert.False(rig.System.IsChainCompleted(99));
    }

    [Fact]
    public void The_quests_window_can_open_once_the_map_is_up_though_the_states_came_after_initialisation()
    {
        var rig = new Rig();
        rig.System.Initialize();
        Assert.False(rig.System.IsCanOpenWindow());

        // A first start: the start-up makes its state machine after the modules have initialised.
        var states = new RecordingStates();
        // The quest system holds the host, not the states themselves, so attaching after
        // Initialize still takes effect. Attaching alone is not enough; the map must be active as
        // well.
        rig.States.Attach(states);
        Assert.False(rig.System.IsCanOpenWindow());
        states.IsMapActive = true;
        Assert.True(rig.System.IsCanOpenWindow());
    }

    [Fact]
    public void The_quests_window_opens_under_its_key_and_without_a_window_manager_nothing_is_shown()
    {
        var rig = new Rig();

        // This rig's window double is created but not attached to the UI host, so showing the
        // window must pass quietly and leave the double untouched.
        var bare = new Rig(windows: false);

        rig.System.ShowQuestWindow();
        bare.System.ShowQuestWindow();

        Assert.Equal(["NewQuestWindow"], rig.Windows.Shown);
        Assert.Empty(bare.Windows.Shown);
    }

    /// <summary>
    /// Returns keys instead of texts, so assertions can name the key that was chosen.
    /// TranslateFormat adds a "T:" prefix and the parameters, which shows that the formatting path
    /// was used.
    /// </summary>
    internal sealed class FormatTexts : Orv.AddressablesSystem.Abstractions.ILocalizationService
    {
        /// <summary>
        /// Empty accessors satisfy the interface without storing handlers, as this double does not
        /// change its texts.
        /// </summary>
        public event Action? OnUpdated { add { } remove { } }
        public bool IsInitialized => true;
        public string this[string table, string key] => key;
        public string this[string key] => key;
        public string Translate(string table, string key) => key;
        public string Translate(string key) => key;
        public string TranslateFormat(string key, params object[] parameters) => "T:" + key + "|" + string.Join(",", parameters);
        public string TranslateFormat(Orv.AddressablesSystem.Abstractions.LocalizationTable table, string key, params object[] parameters) => TranslateFormat(key, parameters);
        public bool HasIdent(string key) => true;
        public bool HasIdent(string table, string key) => true;
    }

    /// <summary>
    /// Supplies known text parameters for a condition. Check returns false, since the test needs
    /// only the wording and not a completed quest.
    /// </summary>
    private sealed class KillVisitor : Orv.RequirementSystem.Abstractions.RequirementVisitorBase<Orv.RequirementSystem.Abstractions.IRequirement>
    {
        public override bool Check(Orv.RequirementSystem.Abstractions.IRequirement requirement) => false;
        /// <summary>
        /// The test JSON gives only a target of 30, yet 30 is read here as the first operand, so
        /// this relies on the target being carried over into the operands.
        /// </summary>
        public override object[] GetParamsRequirement(Orv.RequirementSystem.Abstractions.IRequirement requirement) => [requirement.Args!.Operands![0], "thugs"];
    }

    [Fact]
    public void A_quest_text_is_its_task_key_or_else_its_condition_key_translated_with_the_condition_parameters()
    {
        var rig = new Rig();
        rig.Factory.RegisterVisitor("battlerWinTotal", () => new KillVisitor());
        const string kill = """{"name":"battlerWinTotal","target":30}""";
        // Quest 11 has its own task key, while quest 21 has none and falls back to "req_" plus the
        // condition name. Both use the same condition, so their parameters match and only the key
        // differs.
        var own = MissionSystemTests.Read<QuestModel>($$"""{"id":11,"chainId":1,"chainOrder":1,"taskLocale":"quest_kill","reward":[],"condition":{{kill}}}""");
        rig.System.AddRecords([Chain(1), Chain(2)], [own, Quest(21, 2, 1, kill)]);
        rig.System.Initialize();

        Assert.Equal("T:quest_kill|30,thugs", rig.System.Quests[11].ToStringQuest());
        Assert.Equal("T:req_battlerWinTotal|30,thugs", rig.System.Quests[21].ToStringQuest());
    }
}
