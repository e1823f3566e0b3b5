/*
 * Runs the quest log window: tabs choose a chapter, growth or daily page, and a redraw rebuilds
 * the rows of the chosen page only. Showing the window picks the page, and SelectFrame stores the
 * type, opens the matching frame and calls OnUpdateQuestWindow. While the window listens, a
 * quest-system change leads to that same redraw, and added daily points refresh just the chests,
 * the track and the bar. Rows and chapter rewards come from a pool and return to it before their
 * page is filled again, so each list holds what its page showed last.
 */
using System.Globalization;
using Orv.Core.Runtime.UI.BuildingWindow;
using Orv.Core.Runtime.UI.Windows.Reward;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.LocalMapSystem.Abstractions;
using Orv.Localization.Runtime;
using Orv.QuestSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.Ui.GameWindows;
using Orv.Ui.Layers;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Windows;
using Quest.Core.View.Rpc;

namespace Orv.Core.Runtime.UI.Windows;

/// <summary>A tab button of the quests window.</summary>
public sealed class QuestWindowBtn : FrameBtn
{
    /// <summary>
    /// SelectFrame marks the tab whose type equals the chosen one. OnInitialize also copies this
    /// value into the click handler, so it must be set before then.
    /// </summary>
    public QuestsWindow.QuestType QuestType { get; set; }
}

/// <summary>A page of the quests window; its title is shown while it is open.</summary>
public sealed class QuestWindowFrame : FrameWindow
{
    /// <summary>The page's title key, shown as the window's title while the page is open.</summary>
    public string NameTitle { get; set; } = string.Empty;
    /// <summary>
    /// Decides which page opens: SelectFrame opens frames whose type equals the chosen one and
    /// closes the others.
    /// </summary>
    public QuestsWindow.QuestType QuestType { get; set; }
}

/// <summary>
/// The quest log of the turf map: chapter, growth and daily pages of quest rows, the chapter's reward and
/// completion, the daily points bar with its chests and the claim-all button.
/// </summary>
[WindowName(WindowKeys.NewQuestWindow)]
public sealed class QuestsWindow : WindowBase, Orv.Ui.GameWindows.IQuestsWindow
{
    public enum QuestType
    {
        /// <summary>
        /// The numbers are part of the contract with callers of IQuestsWindow: SelectQuestList
        /// casts an int straight to this type, and GetQuestGoButton switches on the same 0 and 1.
        /// Renumbering here means changing both.
        /// </summary>
        Chapter = 0,
        Growth = 1,
        Daily = 2,
    }

    public const string WindowName = "QuestsWindow";
    public const string CompleteChapterReason = "Complete_Chapter";

    /// <summary>
    /// Places of the chests along the bar as fractions of its width. Its length matches that of
    /// _milestoneValues, and DailyFill uses no more thresholds than there are places here.
    /// </summary>
    private static readonly float[] MilestonePositions = [0.2f, 0.4f, 0.6f, 0.8f, 1.0f];

    private readonly List<QuestWindowRow> _chapterQuestItems = new();
    private readonly List<QuestWindowRow> _growthQuestItems = new();
    private readonly List<QuestWindowRow> _dailyQuestItems = new();
    private readonly List<RewardItem> _rewardItems = new();
    /// <summary>
    /// Points threshold of each chest by its index, written when the chests are bound. Slots
    /// without a chest stay 0, so readers must stop at _milestoneCount.
    /// </summary>
    private readonly long[] _milestoneValues = new long[5];
    /// <summary>How many chests, from the first, have their threshold.</summary>
    private int _milestoneCount;
    /// <summary>
    /// Set on the first drawing of the daily page, so that the chests are bound to their quests and
    /// thresholds once; later drawings only refresh them.
    /// </summary>
    private bool _dailyIsInited;
    private string _chapterNameLocaleKey = "chapter_name_{0}";
    /// <summary>
    /// The fields set to null! are filled by the Inject overloads, which must run before the window
    /// is shown: OnShowCallback reads _hud and _mapCamera with no null check of its own.
    /// </summary>
    private IQuestSystem _questSystem = null!;
    private IUILayersManager _layers = null!;
    private TurfMapHud _hud = null!;
    private PrefabsPool? _pool;
    /// <summary>
    /// True between subscribing to the quest system and unsubscribing, so that a repeated show
    /// callback does not add the handlers twice.
    /// </summary>
    private bool _listening;

    public Label? MainTitle { get; set; }
    public QuestWindowBtn[] FrameBtns { get; set; } = [];
    public QuestWindowFrame[] Frames { get; set; } = [];
    public LocalizationLabel? ChapterNumber { get; set; }
    public LocalizationLabel? ChapterDescription { get; set; }
    /// <summary>
    /// The chapter and claim-all buttons each have two properties: the coloured one is switched to
    /// show whether the action is available, the plain Button receives the click.
    /// </summary>
    public ColoredButton? ColoredBtnCompleteChapter { get; set; }
    public Button? BtnCompleteChapter { get; set; }
    public Transform? ParentChapterQuests { get; set; }
    public Transform? ParentRewardChapter { get; set; }
    public Image? ChapterImage { get; set; }
    public Transform? ParentGrowthQuests { get; set; }
    public Transform? ParentDailyQuests { get; set; }
    public Button? BtnClaimAll { get; set; }
    public ColoredButton? ColoredBtnClaimAll { get; set; }
    public Image? DailyProgress { get; set; }
    public DailyChestItem[] DailyQuestChests { get; set; } = [];
    /// <summary>The day's rewards track under the quests: every milestone of the chest chains, in order.</summary>
    public DailyMilestoneTile[] DailyTrack { get; set; } = [];
    public Label? TimerDaily { get; set; }
    public Label? CurrentDailyPoints { get; set; }
    public SceneObject? ChapterIndicator { get; set; }
    public SceneObject? GrowthIndicator { get; set; }
    public SceneObject? DailyIndicator { get; set; }
    public Template? QuestItemTemplate { get; set; }
    public Template? RewardItemTemplate { get; set; }

    public QuestType CurrentQuestType { get; private set; }
    public IReadOnlyList<QuestWindowRow> ChapterRows => _chapterQuestItems;
    public IReadOnlyList<QuestWindowRow> GrowthRows => _growthQuestItems;
    public IReadOnlyList<QuestWindowRow> DailyRows => _dailyQuestItems;
    public IReadOnlyList<RewardItem> ChapterRewardItems => _rewardItems;

    public void Inject(IQuestSystem questSystem, IUILayersManager layers, TurfMapHud hud)
    {
        _questSystem = questSystem;
        _layers = layers;
        _hud = hud;
    }

    private Orv.Ui.Runtime.Navigation.INavigationSystem _navigation = null!;

    /// <summary>Where the go button of a quest row leads (to the place its condition is worked on).</summary>
    public void Inject(Orv.Ui.Runtime.Navigation.INavigationSystem navigation, Orv.TutorialSystem.Abstractions.IComicService comics)
    {
        _navigation = navigation;
        _comics = comics;
    }

    private Orv.TutorialSystem.Abstractions.IComicService _comics = null!;

    public override string GetWindowName() => WindowName;

    private IQuestSystem? Quests => _questSystem;

    /// <summary>The turf map's camera, while a turf map is loaded.</summary>
    private TurfMapCamera _mapCamera = null!;

    /// <summary>The turf map's camera, there while a map is loaded.</summary>
    public void Inject(TurfMapCamera mapCamera) => _mapCamera = mapCamera;

    /// <summary>
    /// Null when the camera holder has no instance, in which case showing and hiding simply skip
    /// the camera calls.
    /// </summary>
    private IMapCameraController? Camera => _mapCamera.Instance;
    /// <summary>
    /// Takes the pool already on the window's scene object, or adds one, at first use, and keeps it
    /// from then on.
    /// </summary>
    private PrefabsPool Pool => _pool ??= SceneObject.GetComponent<PrefabsPool>() ?? SceneObject.AddComponent<PrefabsPool>();

    protected override void OnInitialize()
    {
        foreach (var btn in FrameBtns)
        {
            var type = btn.QuestType;
            btn.Btn?.OnClick.AddListener(() => SelectFrame(type));
        }
        BtnClaimAll?.OnClick.AddListener(OnClickClaimAllDailyQuests);
        BtnCompleteChapter?.OnClick.AddListener(OnClickCompleteChapter);
        // The label's own key serves as a format pattern for the chapter id: "chapter_name_{0}"
        // gives "chapter_name_3" for chapter 3. It is read here, before UpdateChapterPage puts a
        // finished key on the same label.
        if (ChapterDescription != null && !string.IsNullOrEmpty(ChapterDescription.CurrentKey))
            _chapterNameLocaleKey = ChapterDescription.CurrentKey;
    }

    protected override void OnShowCallback()
    {
        // The map camera and the HUD buttons are switched off while the window is up;
        // OnHideCallback has to switch both on again, or the map would stay without them.
        Camera?.DeactivateController();
        _hud.Instance?.SetTurfHUDBtnEnabled(false);
        var quests = Quests;
        if (quests != null && !_listening)
        {
            quests.OnChangeQuestSystem += OnUpdateQuestWindow;
            quests.OnAddDailyPoints += UpdateDailyProgress;
            _listening = true;
        }
        base.OnShowCallback();
        // Something to claim decides the first page: daily quests or chests come before growth
        // quests, and the chapter page is the fallback, also when there is no quest system.
        if (quests != null && (quests.IsHasCompletedDailyQuest() != null || quests.IsHasCompletedDailyChest() != null))
            SelectFrame(QuestType.Daily);
        else if (quests?.IsHasCompleteGrowthQuest() != null)
            SelectFrame(QuestType.Growth);
        else
            SelectFrame(QuestType.Chapter);
    }

    protected override void OnHideCallback()
    {
        base.OnHideCallback();
        if (_listening)
        {
            // _listening is only set after a successful subscription, so _questSystem cannot be
            // null here. Both handlers must mirror those added in OnShowCallback.
            _questSystem.OnChangeQuestSystem -= OnUpdateQuestWindow;
            _questSystem.OnAddDailyPoints -= UpdateDailyProgress;
        }
        _listening = false;
        Camera?.ActivateController();
        _hud.Instance?.SetTurfHUDBtnEnabled(true);
    }

    protected override void Update()
    {
        // The countdown is rewritten each frame, but only while the window is open on the daily
        // page, the one page that needs it.
        if (!IsOpened || CurrentQuestType != QuestType.Daily || TimerDaily == null || Quests == null) return;
        TimerDaily.Text = WindowLook.Clock(Quests.GetLastTimeToReset());
    }

    public void SelectFrame(QuestType type)
    {
        // Stored first because OnUpdateQuestWindow, called at the end, chooses the page to rebuild
        // by this value.
        CurrentQuestType = type;
        foreach (var btn in FrameBtns) btn.SetSelected(btn.QuestType == type);
        foreach (var frame in Frames)
        {
            var open = frame.QuestType == type;
            frame.SetOpened(open);
            if (open) SetMainTitle(frame.NameTitle);
        }
        OnUpdateQuestWindow();
    }

    /// <summary>
    /// Searches the rows of the last drawn chapter page, so it finds nothing before that page has
    /// been drawn. The growth and daily lookups work the same way on their own lists.
    /// </summary>
    public QuestWindowRow? GetChapterQuestItem(int id) => _chapterQuestItems.FirstOrDefault(r => r.Quest?.Id == id);
    public QuestWindowRow? GetGrowthQuestItem(int id) => _growthQuestItems.FirstOrDefault(r => r.Quest?.Id == id);
    public QuestWindowRow? GetDailyQuestItem(int id) => _dailyQuestItems.FirstOrDefault(r => r.Quest?.Id == id);

    void Orv.Ui.GameWindows.IQuestsWindow.SelectQuestList(int list) => SelectFrame((QuestType)list);

    /// <summary>
    /// List numbers follow QuestType, with any number other than 0 and 1 read as daily. The result
    /// is null when the quest has no row or its row has no go button.
    /// </summary>
    Button? Orv.Ui.GameWindows.IQuestsWindow.GetQuestGoButton(int list, int questId) => (list switch
    {
        0 => GetChapterQuestItem(questId),
        1 => GetGrowthQuestItem(questId),
        _ => GetDailyQuestItem(questId),
    })?.BtnGo;

    /// <summary>
    /// The lock lasts until the chapter page is next redrawn, because QuestWindowRow.UpdateItem
    /// makes the go button interactable again.
    /// </summary>
    public void LockChapterQuests()
    {
        foreach (var row in _chapterQuestItems)
            if (row.BtnGo != null) row.BtnGo.Interactable = false;
    }

    /// <summary>The window's title: a page's title key, shown in the player's language and following a change of it.</summary>
    public void SetMainTitle(string titleKey)
    {
        if (MainTitle != null) Orv.Localization.Runtime.LocalizationLabel.Of(MainTitle).SetKeyNoFormat(titleKey);
    }

    public void OnUpdateQuestWindow()
    {
        var quests = Quests;
        if (quests == null) return;
        var chapter = quests.CurrentChapter;
        // The chapter tab is flagged for a claimable quest, and also when the chains are all done
        // but the chapter itself still waits to be completed.
        ChapterIndicator?.SetActive(quests.IsHasCompleteChapterQuest() != null
            || (chapter != null && chapter.IsCompleteChains() && !chapter.IsCompleted));
        GrowthIndicator?.SetActive(quests.IsHasCompleteGrowthQuest() != null);
        DailyIndicator?.SetActive(DailyClaimable(quests));
        // The daily and growth tabs appear only once the quest system opens them; the chapter tab
        // is left as it is.
        foreach (var btn in FrameBtns)
        {
            if (btn.QuestType == QuestType.Daily) btn.SceneObject.SetActive(quests.IsOpenDailyQuests());
            else if (btn.QuestType == QuestType.Growth) btn.SceneObject.SetActive(quests.IsOpenGrowthQuests());
        }
        switch (CurrentQuestType)
        {
            case QuestType.Chapter: UpdateChapterPage(quests); break;
            case QuestType.Growth: UpdateGrowthPage(quests); break;
            case QuestType.Daily: UpdateDailyPage(quests); break;
        }
    }

    private static bool DailyClaimable(IQuestSystem quests) =>
        quests.IsHasCompletedDailyQuest() != null || quests.IsHasCompletedDailyChest() != null;

    private void UpdateChapterPage(IQuestSystem quests)
    {
        // Old rows and rewards are returned before the chapter is checked, so having no current
        // chapter leaves an empty page rather than the previous chapter's content.
        ReclaimRows(_chapterQuestItems);
        var chapter = quests.CurrentChapter;
        foreach (var item in _rewardItems) Pool.Reclaim(item);
        _rewardItems.Clear();
        if (chapter == null)
        {
            WindowLook.SetActive(ColoredBtnCompleteChapter, false);
            return;
        }
        if (ChapterImage != null)
            ChapterImage.SpriteKey = chapter.ImageBannerName;
        ChapterNumber?.SetFormatValue(chapter.Id);
        ChapterDescription?.SetKeyNoFormat(string.Format(CultureInfo.InvariantCulture, _chapterNameLocaleKey, chapter.Id));
        WindowLook.FallbackText(ChapterDescription, chapter.Label);
        foreach (var chain in chapter.Chains)
        {
            foreach (var quest in chain.Quests)
            {
                // Completed quests stay on this page, and SortRows moves them down; the growth and
                // daily pages keep only quests in progress.
                if (quest.State == QuestStateView.Unknown) continue;
                AddRow(_chapterQuestItems, ParentChapterQuests, quest);
            }
        }
        SortRows(_chapterQuestItems);
        if (RewardItemTemplate != null && ParentRewardChapter != null)
        {
            foreach (var reward in chapter.Reward.VisibleItems)
            {
                var item = Pool.Get<RewardItem>(RewardItemTemplate, ParentRewardChapter);
                if (item == null) continue;
                Relayout(ParentRewardChapter);
                item.UpdateItem(reward);
                _rewardItems.Add(item);
            }
        }
        WindowLook.SetActive(ColoredBtnCompleteChapter, chapter.IsCompleteChains() && !chapter.IsCompleted);
    }

    private void UpdateGrowthPage(IQuestSystem quests)
    {
        ReclaimRows(_growthQuestItems);
        foreach (var chain in quests.GrowthChains)
            foreach (var quest in chain.Quests)
                if (quest.State == QuestStateView.InProgress) AddRow(_growthQuestItems, ParentGrowthQuests, quest);
        SortRows(_growthQuestItems);
    }

    private void UpdateDailyPage(IQuestSystem quests)
    {
        if (!_dailyIsInited)
        {
            _dailyIsInited = true;
            _milestoneCount = 0;
            for (var i = 0; i < DailyQuestChests.Length && i < _milestoneValues.Length; i++)
            {
                // A chest whose chain is missing or empty is skipped and stays without a quest,
                // which makes its UpdateItem hide it.
                if (i >= quests.DailyChest.Count || quests.DailyChest[i].Quests.Count == 0) continue;
                var quest = quests.DailyChest[i].Quests[0];
                DailyQuestChests[i].Init(quest);
                _milestoneValues[i] = quest.GetTargetProgress();
                // Counts the unbroken run of bound chests from the first. With chests 0, 1 and 3
                // bound and 2 skipped, the count stops at 2, so the gap's 0 never enters the bar's
                // thresholds.
                if (_milestoneCount == i) _milestoneCount = i + 1;
            }
        }
        WindowLook.SetActive(ColoredBtnClaimAll, DailyClaimable(quests));
        UpdateDailyProgress();
        ReclaimRows(_dailyQuestItems);
        foreach (var chain in quests.DailyChains)
        {
            foreach (var quest in chain.Quests)
            {
                if (quest.State != QuestStateView.InProgress) continue;
                AddRow(_dailyQuestItems, ParentDailyQuests, quest);
                Debugger.Message(string.Format(CultureInfo.InvariantCulture, "Daily Quest id {0}, State {1}, progress quest {2}",
                    quest.Id, quest.State, quest.GetProgress()));
            }
        }
        SortRows(_dailyQuestItems);
    }

    /// <summary>
    /// Also the handler for added daily points, so it refreshes the chests, the track and the bar
    /// without touching the quest rows.
    /// </summary>
    public void UpdateDailyProgress()
    {
        foreach (var chest in DailyQuestChests) chest.UpdateItem();
        UpdateDailyTrack();
        var points = Quests?.DailyPoints ?? 0;
        if (CurrentDailyPoints != null) CurrentDailyPoints.Text = points.ToString(CultureInfo.InvariantCulture);
        // Only the bound thresholds are passed. With 20 and 40 bound and 50 points the fill is
        // 0.4; passing the whole array would end on a threshold of 0 and fill the bar completely.
        if (DailyProgress != null) DailyProgress.FillAmount = DailyFill(points, new ArraySegment<long>(_milestoneValues, 0, _milestoneCount));
    }

    // Every quest of the chest chains is a milestone of the day, the ones not yet started included: the track shows
    // the whole day's way ahead, each milestone with its points and its reward.
    private void UpdateDailyTrack()
    {
        if (DailyTrack.Length == 0) return;
        var milestones = Quests?.DailyChest.SelectMany(chain => chain.Quests).ToList() ?? [];
        // Tiles and milestones are paired by position. Tiles beyond the last milestone get null
        // and hide themselves, and milestones beyond the last tile are not shown.
        for (var i = 0; i < DailyTrack.Length; i++) DailyTrack[i].Show(i < milestones.Count ? milestones[i] : null);
    }

    /// <summary>
    /// The fill of the daily bar: the chests sit at 0.2, 0.4, 0.6, 0.8 and 1.0 and the fill runs linearly between
    /// neighbouring thresholds. With fewer chests than places (the day's chests given in order) the bar stops at the
    /// last chest's marker, so a chest's threshold always fills the bar to its own marker. Equal or missing
    /// thresholds never divide by zero.
    /// </summary>
    public static float DailyFill(long points, IReadOnlyList<long> thresholds)
    {
        var count = Math.Min(thresholds.Count, MilestonePositions.Length);
        if (count == 0) return 0f;
        float p = points;
        if (p <= 0f) return 0f;
        // Below the first threshold the bar grows from zero: 10 points of 20 give 0.5 * 0.2 = 0.1.
        // A first threshold of 0 never gets here, since p is above 0.
        if (p < thresholds[0]) return p / thresholds[0] * MilestonePositions[0];
        for (var i = 0; i < count - 1; i++)
        {
            float low = thresholds[i];
            float high = thresholds[i + 1];
            // With thresholds 20, 40, 60, 80, 100 and 50 points, the pair 40 and 60 matches: 0.4 +
            // 0.5 * 0.2 = 0.5. The strict upper comparison means that high is greater than low, so
            // equal thresholds are passed over and the division is never by zero.
            if (low <= p && p < high)
                return MilestonePositions[i] + Math.Clamp((p - low) / (high - low), 0f, 1f) * (MilestonePositions[i + 1] - MilestonePositions[i]);
        }
        // If p lay between the first and last thresholds, some neighbouring pair would have held
        // it, so reaching this line means that the last threshold is met.
        return p >= thresholds[count - 1] ? MilestonePositions[count - 1] : 0f;
    }

    private void AddRow(List<QuestWindowRow> list, Transform? parent, IQuest quest)
    {
        if (QuestItemTemplate == null) return;
        var row = Pool.Get<QuestWindowRow>(QuestItemTemplate, parent);
        if (row == null) return;
        Relayout(parent);
        // Must precede UpdateItem, which asks Navigation whether the go button can be shown; a row
        // that went through Reclaim has lost its navigation.
        row.Navigation = _navigation;
        row.UpdateItem(quest);
        row.OnGo = Hide;
        list.Add(row);
    }

    /// <summary>
    /// A row or reward back from the pool comes at the pool's own place, while its list would put it where it stood
    /// before and so sees nothing to move: the list lays all its children out again.
    /// </summary>
    private static void Relayout(Transform? list) => list?.SceneObject.GetComponent<LayoutGroup>()?.SetDirty();

    private void ReclaimRows(List<QuestWindowRow> rows)
    {
        foreach (var row in rows)
        {
            Pool.Reclaim(row);
            // Drops the quest, the owner's callback and the navigation, so a pooled row keeps no
            // link to this window and AddRow has to set them again.
            row.Reclaim();
        }
        rows.Clear();
    }

    /// <summary>Claimable first, then in progress, then completed; equal keys keep their order.</summary>
    public static int SortKey(IQuest? quest)
    {
        if (quest == null) return 3;
        // Tested before the state, because a claimable quest may still be InProgress and would
        // otherwise be ranked 1.
        if (quest.IsCanComplete() && quest.State != QuestStateView.Completed) return 0;
        return quest.State switch
        {
            QuestStateView.InProgress => 1,
            QuestStateView.Completed => 2,
            _ => 3,
        };
    }

    private static void SortRows(List<QuestWindowRow> rows)
    {
        // The original index is the second key, which spells out that rows of equal rank stay in
        // the order the chains gave them.
        var sorted = rows.Select((row, index) => (row, index)).OrderBy(p => SortKey(p.row.Quest)).ThenBy(p => p.index).Select(p => p.row).ToList();
        rows.Clear();
        rows.AddRange(sorted);
        // The list order alone does not move anything on screen; the sibling index carries it over
        // to the scene objects.
        for (var i = 0; i < rows.Count; i++) rows[i].Transform.SiblingIndex = i;
    }

    private void OnClickCompleteChapter()
    {
        var quests = Quests;
        var chapter = quests?.CurrentChapter;
        if (quests == null || chapter == null) return;
        var layers = _layers;
        var from = BtnCompleteChapter?.Transform.Position ?? System.Numerics.Vector3.Zero;
        // The rewards are read from the chapter before completing it, as CurrentChapter may point
        // to another one afterwards.
        foreach (var reward in chapter.Reward.VisibleItems) layers?.FlyFxResource(from, reward, null);
        if (!chapter.TryCompleteChapter()) return;
        Hide();
        // Read again after completion to get the chapter that now follows; it is presented only if
        // there is one and it is not completed yet.
        var next = quests.CurrentChapter;
        if (next != null && !next.IsCompleted && WindowManager != null)
            ChapterPresentationHelper.ShowChapterPresentation(WindowManager, next, _comics);
    }

    private void OnClickClaimAllDailyQuests()
    {
        var quests = Quests;
        if (quests == null) return;
        Hide();
        var rewards = quests.ClaimAllDaily();
        // The task is not awaited; the claimed rewards are handed over in the callback, which does
        // nothing if the window shown is not an IRewardWindow.
        _ = WindowManager?.ShowAsync(WindowKeys.RewardWindow, w => (w as IRewardWindow)?.UpdateRewards(rewards));
    }
}
