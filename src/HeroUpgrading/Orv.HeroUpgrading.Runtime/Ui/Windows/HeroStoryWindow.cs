/*
 * Shows a hero's quest chain as a book with one tab per quest and lets the player claim a finished
 * chapter. The window holds the hero, chain and current quest and decides what to show; the view
 * draws it and runs the typing, pulse and claim timers; each tab fades its own dot. Inject comes
 * first, then SetCharacter fills the view and opens a chapter. A tab click then travels from tab
 * to view to window, which redraws. A claim completes the quest and opens the reward window, whose
 * closing lights the next claimable chapter's dot.
 */
using System.Globalization;
using System.Numerics;
using Orv.AddressablesSystem.Abstractions;
using Orv.CharacterService.Abstractions;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.QuestSystem.Abstractions;
using Quest.Core.View.Rpc;
using Orv.Ui.GameWindows;
using Orv.Ui.Runtime.Windows;
using Orv.Ui.Runtime;

namespace Orv.HeroUpgrading.Runtime.Ui.Windows;

/// <summary>One chapter tab of the story: its number and the dot telling that its reward can be taken.</summary>
public sealed class HeroStoryChapterTab : Component
{
    public const float IndicatorFadeDuration = 0.1f;

    private bool _wired;
    private float _fadeFrom;
    private float _fadeTo;
    /// <summary>
    /// Negative means that no fade is running; from zero up it counts the seconds elapsed. _delay
    /// is idle below zero too, but counts down the seconds still to wait.
    /// </summary>
    private float _fadeTime = -1f;
    private float _delay = -1f;

    public Button? Button { get; set; }
    public Image? Background { get; set; }
    public Label[] Labels { get; set; } = [];
    public Image? Indicator { get; set; }

    public int Index { get; private set; }
    public bool IndicatorOn { get; private set; }
    public event Action<HeroStoryChapterTab>? OnTabSelected;

    /// <summary>
    /// The flag keeps a repeated call from adding a second listener, which would report each click
    /// twice. The lambda reads OnTabSelected at click time, so handlers added after this still hear
    /// it.
    /// </summary>
    protected override void Awake()
    {
        if (_wired)
            return;
        _wired = true;
        Button?.OnClick.AddListener(() => OnTabSelected?.Invoke(this));
    }

    public void SetIndex(int index) => Index = index;

    public void SetTitle(string title)
    {
        foreach (var label in Labels)
            label.Text = title;
    }

    public void SetSelected(bool selected, Color on, Color off)
    {
        if (Background != null)
            Background.Color = selected ? on : off;
    }

    public void SetIndicatorState(bool value, bool withAnimation)
    {
        IndicatorOn = value;
        if (Indicator == null)
            return;
        // Any running fade is dropped first, or the next Update would overwrite the alpha set
        // below.
        _fadeTime = -1f;
        if (!withAnimation)
        {
            Indicator.Alpha = 1f;
            Indicator.SceneObject.SetActive(value);
            return;
        }
        // The object is activated even for a fade-out, because the dot must be visible while its
        // alpha falls from 1 to 0.
        Indicator.Alpha = value ? 0f : 1f;
        Indicator.SceneObject.SetActive(true);
        _fadeFrom = Indicator.Alpha;
        _fadeTo = value ? 1f : 0f;
        _fadeTime = 0f;
    }

    /// <summary>Turns the indicator on with a fade after <paramref name="delay"/> seconds of unscaled time; a newer call replaces an older one.</summary>
    public void ShowIndicatorDelayed(float delay) => _delay = delay;

    /// <summary>
    /// Both timers use unscaled time, so the dot keeps its pace when game time is slowed or
    /// stopped. A delay that runs out starts the fade, which takes its first step in this same
    /// call.
    /// </summary>
    protected override void Update()
    {
        var dt = World.Time.UnscaledDeltaTime;
        if (_delay >= 0f)
        {
            _delay -= dt;
            if (_delay < 0f)
                SetIndicatorState(true, true);
        }
        if (_fadeTime < 0f || Indicator == null)
            return;
        _fadeTime += dt;
        // After 0.05 s of the 0.1 s fade t is 0.5, so a dot fading in has alpha 0.5. The clamp
        // makes a long frame land exactly on the end value.
        var t = Math.Clamp(_fadeTime / IndicatorFadeDuration, 0f, 1f);
        Indicator.Alpha = _fadeFrom + (_fadeTo - _fadeFrom) * t;
        if (t >= 1f)
            _fadeTime = -1f;
    }

    protected override void OnDestroy() => OnTabSelected = null;
}

/// <summary>The story book: chapter tabs, the hero's picture, the chapter's text typed out on first reading and its reward button.</summary>
public sealed class HeroStoryWindowView : Component
{
    public const float GetRewardAnimationDuration = 0.1f;
    public const float RewardReadyAnimationDuration = 0.4f;
    public const float IndicatorAnimationDelay = 0.3f;
    /// <summary>How much larger the claim button grows at the top of its pulse.</summary>
    public const float RewardReadyPulse = 0.2f;
    /// <summary>Characters typed per second by the typewriter.</summary>
    public const float TypingSpeed = 90f;

    private readonly List<HeroStoryChapterTab> _tabs = new();
    /// <summary>
    /// Chapters whose text is shown whole at once. It starts from the marks stored on the device
    /// and grows as chapters are drawn.
    /// </summary>
    private readonly List<int> _visited = new();
    private string _currentText = string.Empty;
    /// <summary>
    /// This and the next two fields are independent timers advanced by Update, each idle at -1 and
    /// started by setting it to 0. _typed counts characters; the other two count seconds.
    /// </summary>
    private float _typed = -1f;
    private float _pulse = -1f;
    private float _getReward = -1f;
    private bool _wired;

    public Label? Title { get; set; }
    public Image? HeroImage { get; set; }
    /// <summary>Shows the hero's figure when the story has no picture of its own.</summary>
    public HeroFigureLoader? Figure { get; set; }
    public Button? GetRewardButton { get; set; }
    public Image? ButtonDot { get; set; }
    public Image? GotRewardImage { get; set; }
    /// <summary>What claiming the chapter gives, beside its claim button: the item's icon and amount.</summary>
    public SceneObject? RewardRow { get; set; }
    public IconView? RewardIcon { get; set; }
    public Label? RewardAmount { get; set; }
    public Label? ChapterTitle { get; set; }
    /// <summary>The key of a chapter's heading ("Chapter {0}" in English).</summary>
    public const string ChapterTitleKey = "UI_Story_Chapter";
    public Label? ChapterText { get; set; }
    public SceneObject? ChapterContent { get; set; }
    public SceneObject? ChapterUnavailable { get; set; }
    public Transform? TabsParent { get; set; }
    public Template? ChapterTabTemplate { get; set; }
    public Color SelectedTabColor { get; set; } = Color.FromBytes(0xF2, 0xB1, 0x3C);
    public Color TabColor { get; set; } = Color.FromBytes(0x3A, 0x2F, 0x5E);

    public IReadOnlyList<HeroStoryChapterTab> Tabs => _tabs;
    public IReadOnlyList<int> VisitedChapters => _visited;
    public int ActiveChapter { get; private set; }
    public bool IsTyping => _typed >= 0f;
    public bool IsPulsing => _pulse >= 0f;
    public string ShownText => ChapterText?.Text ?? string.Empty;

    public event Action? OnRewardGot;
    public event Action<int>? OnChapterChanged;

    /// <summary>
    /// Enabling can happen many times in a window's life, so the claim listener is added only on
    /// the first. The button has to be assigned before that.
    /// </summary>
    protected override void OnEnable()
    {
        if (_wired)
            return;
        _wired = true;
        GetRewardButton?.OnClick.AddListener(() => OnRewardGot?.Invoke());
    }

    /// <summary>
    /// Replaces the whole list. It has to run before the first SetChapterText, which looks here to
    /// decide whether to type the text out.
    /// </summary>
    public void SetVisitedChapters(IEnumerable<int> visitedChapters)
    {
        _visited.Clear();
        _visited.AddRange(visitedChapters);
    }

    /// <summary>Removes every chapter tab, so that a window object set up again starts from an empty book.</summary>
    public void ClearChapterTabs()
    {
        foreach (var tab in _tabs)
        {
            tab.OnTabSelected -= SelectTab;
            tab.SceneObject.Destroy();
        }
        _tabs.Clear();
    }

    /// <summary>
    /// Does nothing without a template and a parent, or when the template carries no tab component.
    /// The new tab is activated last, once its number, title and dot are in place.
    /// </summary>
    public void AddChapterTab(int index, string chapterTabTitle, bool indicatorState)
    {
        if (ChapterTabTemplate == null || TabsParent == null)
            return;
        var tab = World.Instantiate(ChapterTabTemplate, TabsParent).GetComponent<HeroStoryChapterTab>();
        if (tab == null)
            return;
        tab.SetIndex(index);
        tab.SetTitle(chapterTabTitle);
        tab.SetIndicatorState(indicatorState, false);
        tab.OnTabSelected += SelectTab;
        tab.SceneObject.SetActive(true);
        _tabs.Add(tab);
    }

    /// <summary>
    /// The tab is highlighted before the event goes out, so a listener already finds the new number
    /// in ActiveChapter.
    /// </summary>
    private void SelectTab(HeroStoryChapterTab tab)
    {
        ActivateChapterTab(tab.Index);
        OnChapterChanged?.Invoke(tab.Index);
    }

    /// <summary>
    /// Only recolours the tabs and raises no event, so code that opens a chapter itself must also
    /// have its content drawn, as SetCharacter does.
    /// </summary>
    public void ActivateChapterTab(int index)
    {
        ActiveChapter = index;
        foreach (var tab in _tabs)
            tab.SetSelected(tab.Index == index, SelectedTabColor, TabColor);
    }

    /// <summary>Shows the chapter's reward (its first item: the icon and "+amount"); hides the row when it gives nothing.</summary>
    public void SetReward(Orv.Reward.Abstractions.IRewards? rewards)
    {
        // Null rewards and an empty item list both end as null here, which hides the row.
        var reward = rewards?.VisibleItems.FirstOrDefault();
        RewardRow?.SetActive(reward != null);
        if (reward == null)
            return;
        var icon = IconIds.Item(reward.Type, reward.Id);
        RewardIcon?.SceneObject.SetActive(icon != null);
        if (icon != null)
            RewardIcon!.Show(icon);
        // An amount of 50 reads "+50" beside an icon; without an icon the item's letter and a
        // space come first, so the player can still tell what is given.
        if (RewardAmount != null)
            RewardAmount.Text = (icon == null ? HeroLook.ItemLetter(reward.Type, reward.Id) + " " : string.Empty)
                + "+" + reward.Amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Hides everything that belongs to a readable chapter and shows the unavailable notice
    /// instead. SetChapterText and the reward state methods bring those parts back for the next
    /// open chapter.
    /// </summary>
    public void SetChapterLockMode()
    {
        RewardRow?.SetActive(false);
        GetRewardButton?.SceneObject.SetActive(false);
        GotRewardImage?.SceneObject.SetActive(false);
        ChapterTitle?.SceneObject.SetActive(false);
        ChapterContent?.SetActive(false);
        ChapterUnavailable?.SetActive(true);
        StopPulse();
    }

    public void SetChapterText(int index, string chapterText, bool withTextAnimation)
    {
        if (ChapterTitle != null)
        {
            Orv.Localization.Runtime.LocalizationLabel.Of(ChapterTitle).SetKeyAndFormatValue(ChapterTitleKey, index);
            ChapterTitle.SceneObject.SetActive(true);
        }
        ChapterContent?.SetActive(true);
        ChapterUnavailable?.SetActive(false);
        _currentText = chapterText;
        _typed = -1f;
        // Text is typed only when the caller asks for it and the chapter is not on the visited
        // list. Otherwise it appears whole and any typing still running for the previous chapter
        // is ended.
        if (!withTextAnimation || _visited.Contains(index))
            ShowWholeText();
        else
        {
            _typed = 0f;
            if (ChapterText != null)
                ChapterText.Text = string.Empty;
        }
        // Added after the check above; adding it earlier would make a first reading look like a
        // repeated one, and nothing would ever be typed.
        _visited.Add(index);
    }

    public void SkipTyping() => ShowWholeText();

    /// <summary>
    /// Ends the typing and puts up the full text kept by the last SetChapterText, so that call has
    /// to come before the reward methods that use this.
    /// </summary>
    private void ShowWholeText()
    {
        _typed = -1f;
        if (ChapterText != null)
            ChapterText.Text = _currentText;
    }

    /// <summary>
    /// The claim animation leaves the dot and the button at alpha 0, and the same images serve the
    /// next chapter. Without this reset its claim button would be active but invisible.
    /// </summary>
    private void Opaque()
    {
        foreach (var image in new[] { ButtonDot, GetRewardButton?.SceneObject.GetComponent<Image>(), GotRewardImage })
            if (image != null)
                image.Alpha = 1f;
    }

    public void SetChapterRewardNotReady()
    {
        StopPulse();
        Opaque();
        GetRewardButton?.SceneObject.SetActive(true);
        ButtonDot?.SceneObject.SetActive(false);
        GotRewardImage?.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Starts the pulse from zero, where the scale is 1, so the button does not jump in size.
    /// Update keeps it going until StopPulse.
    /// </summary>
    public void SetChapterRewardReady()
    {
        Opaque();
        GetRewardButton?.SceneObject.SetActive(true);
        ButtonDot?.SceneObject.SetActive(true);
        GotRewardImage?.SceneObject.SetActive(false);
        _pulse = 0f;
    }

    public void SetChapterRewardGot()
    {
        StopPulse();
        ShowWholeText();
        Opaque();
        GetRewardButton?.SceneObject.SetActive(false);
        ButtonDot?.SceneObject.SetActive(false);
        GotRewardImage?.SceneObject.SetActive(true);
    }

    /// <summary>
    /// Swaps the claim button and its dot for the "got" image by cross-fading them in Update. All
    /// three objects must be active at once for that.
    /// </summary>
    public void PlayRewardAnimation()
    {
        StopPulse();
        ShowWholeText();
        Opaque();
        if (GotRewardImage != null)
        {
            // Must follow Opaque, which has just set this image to alpha 1; the fade-in starts
            // from 0.
            GotRewardImage.Alpha = 0f;
            GotRewardImage.SceneObject.SetActive(true);
        }
        ButtonDot?.SceneObject.SetActive(true);
        GetRewardButton?.SceneObject.SetActive(true);
        _getReward = 0f;
    }

    /// <summary>
    /// Only turning a dot on can be delayed; turning it off takes effect at once. A number with no
    /// tab is ignored.
    /// </summary>
    public void UpdateIndicatorState(int index, bool state, bool withDelay)
    {
        var tab = _tabs.FirstOrDefault(t => t.Index == index);
        if (tab == null)
            return;
        if (withDelay && state)
            tab.ShowIndicatorDelayed(IndicatorAnimationDelay);
        else
            tab.SetIndicatorState(state, false);
    }

    public void SetTitle(string title)
    {
        if (Title != null)
            Title.Text = title;
    }

    /// <summary>
    /// A null picture leaves the present one in place.
    /// </summary>
    public void SetHeroImage(Sprite? heroImage)
    {
        if (HeroImage != null && heroImage != null)
            HeroImage.Sprite = heroImage;
    }

    /// <summary>
    /// The scale is put back as well, or the button would stay at whatever size the pulse had
    /// reached, up to 1.2.
    /// </summary>
    private void StopPulse()
    {
        _pulse = -1f;
        if (GetRewardButton != null)
            GetRewardButton.Transform.LocalScale = Vector3.One;
    }

    protected override void Update()
    {
        var dt = World.Time.UnscaledDeltaTime;
        if (_typed >= 0f && ChapterText != null)
        {
            _typed += dt * TypingSpeed;
            // The fraction stays in _typed while only whole characters are shown: a 0.02 s frame
            // adds 1.8, so the first frame shows 1 character and the second 3. An empty text
            // finishes on its first frame.
            var count = Math.Min(_currentText.Length, (int)_typed);
            ChapterText.Text = _currentText[..count];
            if (count >= _currentText.Length)
                _typed = -1f;
        }
        if (_pulse >= 0f && GetRewardButton != null)
        {
            _pulse += dt;
            var phase = _pulse / RewardReadyAnimationDuration;
            // A cosine gives a smooth swing between 0 and 1: at 0.2 s k is 0.5 and the scale 1.1,
            // at 0.4 s it peaks at 1.2, and at 0.8 s it is back to 1. The timer is not wrapped,
            // since the cosine repeats by itself.
            var k = 0.5f - 0.5f * MathF.Cos(phase * MathF.PI);
            var s = 1f + RewardReadyPulse * k;
            GetRewardButton.Transform.LocalScale = new Vector3(s, s, 1f);
        }
        if (_getReward >= 0f)
        {
            _getReward += dt;
            // The button and dot fade out by the same share as the "got" image fades in, and the
            // clamp makes the last step end exactly at 0 and 1.
            var t = Math.Clamp(_getReward / GetRewardAnimationDuration, 0f, 1f);
            if (ButtonDot != null) ButtonDot.Alpha = 1f - t;
            if (GetRewardButton?.SceneObject.GetComponent<Image>() is { } b) b.Alpha = 1f - t;
            if (GotRewardImage != null) GotRewardImage.Alpha = t;
            if (t >= 1f)
                _getReward = -1f;
        }
    }

    protected override void OnDestroy()
    {
        foreach (var tab in _tabs)
            tab.OnTabSelected -= SelectTab;
        OnRewardGot = null;
        OnChapterChanged = null;
    }
}

/// <summary>
/// A hero's story as a book of chapters, one per quest of the hero's story chain; a chapter in progress can be
/// claimed here. The chapters read are remembered on the device.
/// </summary>
[WindowName(WindowKeys.HeroStoryWindow)]
public sealed class HeroStoryWindow : WindowBase
{
    public const string WindowName = WindowKeys.HeroStoryWindow;
    public const string IMAGE_NAME_PATTERN = "img_story_hero_{0}";
    /// <summary>
    /// Serves both as the localization key of the chapter's text and as the device key marking it
    /// as read, so changing it would also lose the stored reading marks.
    /// </summary>
    public const string CHAPTER_TEXT_PATTERN = "story_hero_{0}_chapter_{1}";

    private ILocalizationService _localization = null!;
    private bool _listening;

    public HeroStoryWindowView? View { get; set; }
    public ICharacterInstance? Character { get; private set; }
    public IQuestChain? Chain { get; private set; }
    public IQuest? CurrentQuest { get; private set; }
    public IKeyValueStore? Settings { get; set; }

    public override string GetWindowName() => WindowName;

    private Orv.AssetsManager.Abstractions.IAssetsManager _assets = null!;

    public void Inject(ILocalizationService localization, Orv.AssetsManager.Abstractions.IAssetsManager assets)
    {
        _localization = localization;
        _assets = assets;
    }

    /// <summary>
    /// Hero 7, chapter 2 gives "story_hero_7_chapter_2". The invariant culture keeps the key the
    /// same on every device.
    /// </summary>
    public static string ChapterKey(long heroId, int chapter) =>
        string.Format(CultureInfo.InvariantCulture, CHAPTER_TEXT_PATTERN, heroId, chapter);

    /// <summary>
    /// Fills the book for one hero and opens a chapter. A hero without a story chain gets only the
    /// title and picture. Null is refused with an exception.
    /// </summary>
    public void SetCharacter(ICharacterInstance character)
    {
        ArgumentNullException.ThrowIfNull(character);
        Settings ??= World.KeyValueStore;
        Character = character;
        Chain = character.Template.StoryQuestChain;
        View?.SetTitle(HeroServices.Text(_localization, character.Template.Name));
        var assets = _assets;
        var picture = assets?.GetAsset<Sprite>(string.Format(CultureInfo.InvariantCulture, IMAGE_NAME_PATTERN, character.Template.Id), string.Empty,
            Orv.AssetsManager.Abstractions.AssetType.None);
        // The story's own picture, such as "img_story_hero_7", comes first; the animated figure is
        // used only when there is none.
        if (picture != null)
            View?.SetHeroImage(picture);
        else
            View?.Figure?.LoadCharacterAnimation(character.Template.AssetId, 0f, 0f, 1f, 1f);
        if (View == null || Chain == null)
            return;
        // Reading marks go in before a chapter is opened below, because the drawing already needs
        // them to choose between typed and whole text.
        View.SetVisitedChapters(Chain.Quests.Where(q => Settings.HasKey(ChapterKey(character.Template.Id, q.ChainOrder))).Select(q => q.ChainOrder));
        // A window object set up a second time starts from an empty book: tabs of the last hero are removed.
        View.ClearChapterTabs();
        // Chapter 1 opens when no quest is in progress. Otherwise the last one in progress wins:
        // with 1 completed and 2 in progress, the book opens at 2.
        var opening = 1;
        foreach (var quest in Chain.Quests)
        {
            View.AddChapterTab(quest.ChainOrder, quest.ChainOrder.ToString(CultureInfo.InvariantCulture),
                quest.State == QuestStateView.InProgress && quest.IsCanComplete());
            if (quest.State == QuestStateView.InProgress)
                opening = quest.ChainOrder;
        }
        View.ActivateChapterTab(opening);
        // Called directly, since ActivateChapterTab raises no event and the window may not be
        // listening to the view yet.
        OnChapterChanged(opening);
    }

    protected override void OnShowCallback()
    {
        // Subscribes once per showing; the flag keeps a second call from doubling the handlers,
        // which would handle each claim twice. OnHideCallback undoes the same three subscriptions.
        if (!_listening && View != null)
        {
            _listening = true;
            if (WindowManager != null)
                WindowManager.OnCloseWindow += OnWindowClosed;
            View.OnRewardGot += OnRewardGot;
            View.OnChapterChanged += OnChapterChanged;
        }
        base.OnShowCallback();
    }

    protected override void OnHideCallback()
    {
        if (_listening && View != null)
        {
            _listening = false;
            if (WindowManager != null)
                WindowManager.OnCloseWindow -= OnWindowClosed;
            View.OnRewardGot -= OnRewardGot;
            View.OnChapterChanged -= OnChapterChanged;
        }
        // The figure is shared with the upgrade window under this one; alone, the story stops it.
        if (WindowManager?.TryGetOpenedWindow<HeroUpgradeWindow>(out _) != true)
            View?.Figure?.Stop();
        base.OnHideCallback();
    }

    /// <summary>
    /// Draws the chapter with that chain number and remembers it on the device. A number without a
    /// quest draws nothing and clears CurrentQuest, so a claim then does nothing.
    /// </summary>
    private void OnChapterChanged(int chapter)
    {
        if (Chain == null || Character == null || View == null)
            return;
        CurrentQuest = Chain.Quests.FirstOrDefault(q => q.ChainOrder == chapter);
        if (CurrentQuest == null)
            return;
        DrawChapter(CurrentQuest);
        // The stored mark is read back only in SetCharacter; while the book stays open, the view's
        // own list prevents a second typing.
        Settings?.SetInt(ChapterKey(Character.Template.Id, chapter), 1);
        Settings?.Save();
    }

    private void DrawChapter(IQuest quest)
    {
        // The quest's condition decides whether the chapter can be read at all, so it is checked
        // before any text or reward is shown.
        if (!quest.Condition.Check())
        {
            View!.SetChapterLockMode();
            return;
        }
        var heroId = Character!.Template.Id;
        var key = ChapterKey(heroId, quest.ChainOrder);
        var text = HeroServices.Text(_localization, key);
        // A completed chapter is never typed out. The text goes in before the reward state,
        // because SetChapterRewardGot shows the stored text again.
        View!.SetChapterText(quest.ChainOrder, text, quest.State != QuestStateView.Completed);
        View.SetReward(quest.Rewards);
        switch (quest.State)
        {
            case QuestStateView.Completed:
                View.SetChapterRewardGot();
                break;
            case QuestStateView.InProgress:
                View.SetChapterRewardReady();
                break;
            default:
                View.SetChapterRewardNotReady();
                break;
        }
    }

    private void OnRewardGot()
    {
        var quest = CurrentQuest;
        // Checked again at the click, whatever the button looks like: only a quest in progress
        // that can be completed goes on to be claimed.
        if (quest == null || quest.State != QuestStateView.InProgress || !quest.IsCanComplete())
            return;
        View?.PlayRewardAnimation();
        quest.CompleteQuest();
        // Number and quest are held in locals, so the callback below still clears the claimed
        // chapter's dot if the player has turned to another one meanwhile.
        var chapter = quest.ChainOrder;
        _ = WindowManager?.ShowAsync(WindowKeys.RewardWindow, w =>
        {
            View?.UpdateIndicatorState(chapter, false, false);
            (w as IRewardWindow)?.UpdateRewards(quest.Rewards);
        });
    }

    /// <summary>
    /// Hears the closing of any window but reacts only to the reward window, so the next dot lights
    /// up when the player is back at the book.
    /// </summary>
    private void OnWindowClosed(WindowBase window)
    {
        if (window.GetWindowName() != WindowKeys.RewardWindow || Chain == null)
            return;
        // Takes the first claimable quest in chain order. Its dot waits 0.3 s and then fades in
        // over 0.1 s.
        var next = Chain.Quests.FirstOrDefault(q => q.State == QuestStateView.InProgress && q.IsCanComplete());
        if (next != null)
            View?.UpdateIndicatorState(next.ChainOrder, true, true);
    }
}
