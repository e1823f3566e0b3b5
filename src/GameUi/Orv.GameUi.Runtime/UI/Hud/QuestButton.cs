/*
 * Turns the quest system's state into one shown quest and one flag. Init wires the buttons and
 * calls StartCheck, which subscribes to the change event and starts a routine; both lead to
 * UpdateIndicator. That method has IsActiveCondition look for something to claim first, falls back
 * to an unfinished quest, then writes texts and icons. The click handlers act on _showedQuest and
 * _conditionComplete as the last refresh left them. Inject must come before Init, which uses the
 * input service when there is a claim button.
 */
using System.Collections;
using System.Globalization;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.QuestSystem.Abstractions;
using Orv.ServiceLocator.Runtime;
using Orv.Ui.Layers;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Navigation;
using Orv.Ui.Runtime.Tools;
using Orv.Ui.Runtime.Windows;
using Orv.Utils.Runtime;

namespace Orv.Core.Runtime.UI;

/// <summary>
/// The quest panel of the turf-map HUD. It shows a quest that can be claimed, else the quest in progress, else
/// "Daily quests", and offers claim, navigate (or complete the chapter) and open-the-quests-window presses.
/// It refreshes from the quest system's change event and once a second while it runs.
/// </summary>
public sealed class QuestButton : Component, INotificationIndicator
{
    public const string CompleteChapterText = "Complete Chapter";
    public const string DailyQuestsText = "Daily quests";

    /// <summary>
    /// One delegate kept for the component's life, so subscribing and unsubscribing pass the same
    /// handler without a new allocation.
    /// </summary>
    private readonly Action _updateIndicator;
    private IQuestSystem? _questSystem;
    private IWindowManager? _windowManager;
    private INavigationSystem? _navigationSystem;
    private IInterceptInputService _interceptInput = null!;
    private IUILayersManager _layers = null!;
    private Routine? _routine;
    private bool _isRunning;
    /// <summary>
    /// True when the last refresh found a quest to claim or a chapter ready to complete;
    /// NavigateToQuest picks its action by it.
    /// </summary>
    private bool _conditionComplete;
    /// <summary>
    /// The claimable quest if there is one, else the unfinished one; null when neither exists or
    /// when only the chapter waits to be completed.
    /// </summary>
    private IQuest? _showedQuest;
    private bool _isInited;
    private string _shownProgress = string.Empty;

    public QuestButton() => _updateIndicator = UpdateIndicator;

    public Transform? IconDesk { get; set; }
    public SceneObject? FxLine { get; set; }
    public SceneObject? FxDesc { get; set; }
    public SceneObject? IconDone { get; set; }
    public SceneObject? GreenLine { get; set; }
    public SceneObject? DailyIndicator { get; set; }
    public Label? ProgressQuest { get; set; }
    public Label? DescQuest { get; set; }
    public Button? ButtonClaimQuest { get; set; }
    public Button? ButtonNavigateQuest { get; set; }
    public Button? ButtonQuestWindow { get; set; }
    /// <summary>Where claimed rewards fly from; the task label when not set.</summary>
    public Transform? FlyFrom { get; set; }

    /// <summary>The indicator contract's change event; the button itself never raises it.</summary>
    public event Action? StateChanged
    {
        add => _stateChanged += value;
        remove => _stateChanged -= value;
    }

    /// <summary>
    /// Explicit storage lets HasStateListeners test for subscribers and UnSubscribe drop them all
    /// at once.
    /// </summary>
    private Action? _stateChanged;
    public bool HasStateListeners => _stateChanged != null;

    public SceneObject Indicator => GreenLine ?? SceneObject;
    public IQuest? ShowedQuest => _showedQuest;
    public bool ConditionComplete => _conditionComplete;
    public bool IsRunning => _isRunning;

    private Orv.TutorialSystem.Abstractions.IComicService _comics = null!;

    public void Inject(IInterceptInputService interceptInput, IUILayersManager layers, Orv.TutorialSystem.Abstractions.IComicService comics)
    {
        _interceptInput = interceptInput;
        _layers = layers;
        _comics = comics;
    }

    public void Init(IQuestSystem questSystem, IWindowManager? windowManager, INavigationSystem? navigationSystem)
    {
        // Clearing first keeps a second Init from making one press run a handler twice; it also
        // removes listeners added elsewhere.
        ButtonClaimQuest?.OnClick.RemoveAllListeners();
        ButtonClaimQuest?.OnClick.AddListener(OnClickClaimQuest);
        ButtonQuestWindow?.OnClick.RemoveAllListeners();
        ButtonQuestWindow?.OnClick.AddListener(OnClickQuestWindow);
        ButtonNavigateQuest?.OnClick.RemoveAllListeners();
        ButtonNavigateQuest?.OnClick.AddListener(NavigateToQuest);
        _questSystem = questSystem;
        _windowManager = windowManager;
        _navigationSystem = navigationSystem;
        _isInited = true;
        if (ButtonClaimQuest != null) _interceptInput.AllowAlwaysClickable([ButtonClaimQuest]);
        StartCheck();
    }

    protected override void OnEnable()
    {
        // Enabling before Init starts nothing, because there is no quest system to read yet.
        if (_isInited) StartCheck();
    }

    public void StartCheck()
    {
        // An inactive object starts nothing here; OnEnable calls again once it is shown.
        if (!SceneObject.ActiveInHierarchy) return;
        // Subscribes only on the change from stopped to running, while the routine below is
        // replaced on every call, so repeated calls leave one handler and one routine.
        if (!_isRunning) Subscribe();
        _isRunning = true;
        if (_routine != null) StopRoutine(_routine);
        _routine = StartRoutine(Check());
    }

    private IEnumerator Check()
    {
        while (true)
        {
            if (!_isRunning)
            {
                _routine = null;
                yield break;
            }
            // Runs before the wait, so the panel is refreshed on the routine's first step and not
            // a second later.
            UpdateIndicator();
            yield return Wait.Seconds(1);
        }
    }

    public void StopCheck()
    {
        if (_isRunning) UnSubscribe();
        _isRunning = false;
        if (_routine != null) StopRoutine(_routine);
        _routine = null;
        if (ButtonClaimQuest != null) _interceptInput.RemoveAlwaysAllowButton([ButtonClaimQuest]);
    }

    public void Subscribe()
    {
        if (_questSystem != null) _questSystem.OnChangeQuestSystem += _updateIndicator;
    }

    public void UnSubscribe()
    {
        if (_questSystem != null) _questSystem.OnChangeQuestSystem -= _updateIndicator;
        // Listeners of StateChanged are dropped too, so they must subscribe again after a stop.
        _stateChanged = null;
    }

    /// <summary>
    /// False without a quest system or a current chapter, and also once the chapter has been
    /// completed.
    /// </summary>
    private bool ChapterReady => _questSystem?.CurrentChapter is { IsCompleted: false } chapter && chapter.IsCompleteChains();

    /// <summary>
    /// More than a query: it sets _showedQuest and switches the claim and navigate buttons. Chapter
    /// quests come before growth quests, which are asked only when open.
    /// </summary>
    public bool IsActiveCondition()
    {
        var qs = _questSystem;
        if (qs == null) return false;
        _showedQuest = qs.IsHasCompleteChapterQuest() ?? (qs.IsOpenGrowthQuests() ? qs.IsHasCompleteGrowthQuest() : null);
        if (_showedQuest != null)
        {
            ButtonNavigateQuest?.SceneObject.SetActive(false);
            ButtonClaimQuest?.SceneObject.SetActive(true);
            return true;
        }
        ButtonNavigateQuest?.SceneObject.SetActive(true);
        ButtonClaimQuest?.SceneObject.SetActive(false);
        // With no quest to claim the navigate button stays up and also serves to complete the
        // chapter, so a true result here leaves _showedQuest null.
        return ChapterReady;
    }

    public void UpdateIndicator()
    {
        var qs = _questSystem;
        if (qs == null || !qs.IsInitialized) return;
        _conditionComplete = IsActiveCondition();
        // Looks for an unfinished quest only when nothing can be claimed, so a claimable quest is
        // not overwritten.
        if (!_conditionComplete)
            _showedQuest = qs.IsHasUncompleteChapterQuest() ?? (qs.IsOpenGrowthQuests() ? qs.IsHasUncompleteGrowthQuest() : null);
        if (ChapterReady)
        {
            SetText(DescQuest, CompleteChapterText);
            SetProgress("1/1");
        }
        else if (_showedQuest != null)
        {
            SetText(DescQuest, _showedQuest.ToStringQuest());
            // A progress of 3 towards a target of 5 reads "(3/5)".
            SetProgress(string.Format(CultureInfo.InvariantCulture, "({0}/{1})", _showedQuest.GetProgress(), _showedQuest.GetTargetProgress()));
        }
        else
        {
            SetText(DescQuest, DailyQuestsText);
            SetProgress(string.Empty);
        }
        DailyIndicator?.SetActive(qs.IsHasCompletedDailyQuest() != null || qs.IsHasCompletedDailyChest() != null);
        IconDone?.SetActive(_conditionComplete);
        GreenLine?.SetActive(_conditionComplete);
        FxLine?.SetActive(_conditionComplete);
        FxDesc?.SetActive(_conditionComplete);
        ProgressQuest?.SceneObject.SetActive(!_conditionComplete);
    }

    private void SetProgress(string text)
    {
        if (string.Equals(_shownProgress, text, StringComparison.Ordinal)) return;
        _shownProgress = text;
        SetText(ProgressQuest, text);
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null && !string.Equals(label.Text, text, StringComparison.Ordinal)) label.Text = text;
    }

    public void OnClickQuestWindow()
    {
        if (IconDesk != null) ButtonAction.ClickEffect(IconDesk, withSound: false);
        _ = _windowManager?.ShowAsync(WindowKeys.NewQuestWindow);
    }

    public void OnClickClaimQuest()
    {
        if (ButtonClaimQuest != null) ButtonAction.ClickEffect(ButtonClaimQuest.Transform, withSound: false);
        // The local keeps both steps below on the same quest, even if a refresh replaces
        // _showedQuest in between.
        var quest = _showedQuest;
        if (quest == null) return;
        FlyRewards(quest.Rewards);
        quest.CompleteQuest();
    }

    public void NavigateToQuest()
    {
        if (ButtonNavigateQuest != null) ButtonAction.ClickEffect(ButtonNavigateQuest.Transform, withSound: false);
        if (!_conditionComplete)
        {
            if (_showedQuest != null) _navigationSystem?.Navigate(_showedQuest.Condition);
            return;
        }
        // The flag dates from the last refresh and is also true for a claimable quest, so the
        // chapter is tested again as it stands now.
        if (!ChapterReady || _questSystem?.CurrentChapter is not { } chapter) return;
        FlyRewards(chapter.Reward);
        // The chapter that follows is presented as the quests window presents it: its comic, or its page with its picture and texts.
        if (chapter.TryCompleteChapter() && _questSystem.CurrentChapter is { IsCompleted: false } next && _windowManager != null)
            Orv.Core.Runtime.UI.Windows.ChapterPresentationHelper.ShowChapterPresentation(_windowManager, next, _comics);
    }

    private void FlyRewards(Orv.Reward.Abstractions.IRewards? rewards)
    {
        if (rewards == null) return;
        var layers = _layers;
        if (layers == null) return;
        // The start point falls back from FlyFrom to the task label and then to this object, so
        // there is one even with nothing assigned.
        var from = (FlyFrom ?? DescQuest?.Transform ?? Transform).Position;
        foreach (var reward in rewards.VisibleItems) layers.FlyFxResource(from, reward, null);
    }
}
