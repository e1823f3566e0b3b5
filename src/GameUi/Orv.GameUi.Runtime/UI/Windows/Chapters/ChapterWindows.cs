/*
 * Presents a newly opened chapter through one of two windows, chosen by whether a comic exists for
 * the chapter's picture name. The helper opens the window and passes it the chapter id in the show
 * callback; the window then looks that id up in the quest system and fills its labels. The splash
 * leads on to the comic, while the page reveals its story through ChapterTextReveal, loads a
 * picture and holds its continue button back for a while. Both windows need Inject before
 * SetChapter, because the lookup goes through the injected quest system.
 */
using System.Globalization;
using Orv.AddressablesSystem.Abstractions;
using Orv.Engine;
using Orv.Engine.Tweens;
using Orv.Engine.Ui;
using Orv.GameUi.Abstractions.TurfWindows;
using Orv.Localization.Runtime;
using Orv.QuestSystem.Abstractions;
using Orv.SimpleDebugger.Runtime;
using Orv.TutorialSystem.Abstractions;
using Orv.Ui.Runtime.Windows;

namespace Orv.Core.Runtime.UI.Windows;

/// <summary>Presents a new chapter: the comic splash when the chapter has a comic, else the chapter page.</summary>
public static class ChapterPresentationHelper
{
    /// <summary>Presents the chapter, asking <paramref name="comics"/> whether its comic exists.</summary>
    public static void ShowChapterPresentation(IWindowManager windowManager, IQuestChapter questChapter, IComicService? comics)
    {
        ArgumentNullException.ThrowIfNull(windowManager);
        ArgumentNullException.ThrowIfNull(questChapter);
        var id = questChapter.Id;
        // A null service, an empty picture name and a name without a comic all lead to the chapter
        // page. The show task is discarded, so a failure stored in it does not reach the caller.
        if (comics != null && !string.IsNullOrEmpty(questChapter.ImageName) && comics.HaveComic(questChapter.ImageName))
            _ = windowManager.ShowAsync(WindowKeys.NewChapterWindow, w => (w as NewChapterWindow)?.SetChapter(id));
        else
            _ = windowManager.ShowAsync(WindowKeys.ChapterPresentationWindow, w => (w as ChapterPresentationWindow)?.SetChapter(id));
    }
}

/// <summary>Reveals a label's characters at <see cref="Speed"/> characters per second of unscaled time.</summary>
public sealed class ChapterTextReveal : Component
{
    /// <summary>
    /// Characters revealed so far, kept with their fraction so that short frames add up: at speed
    /// 60 a frame of 0.01 s adds 0.6, and the label shows 0 characters after one frame and 1 after
    /// two (1.2).
    /// </summary>
    private float _shown;

    public Label? Target { get; set; }
    public float Speed { get; set; } = 60f;

    /// <summary>
    /// A negative character limit is the mark Step leaves once the whole text is out. A missing
    /// label counts as finished, so a window waiting for the reveal is not held up by it.
    /// </summary>
    public bool IsFinished => Target == null || Target.MaxVisibleCharacters < 0 || _shown >= Target.VisibleCharacterCount;

    /// <summary>Starts the reveal from the first character.</summary>
    public void Restart()
    {
        _shown = 0f;
        if (Target != null) Target.MaxVisibleCharacters = 0;
    }

    /// <summary>Advances the reveal by <paramref name="seconds"/>.</summary>
    public void Step(float seconds)
    {
        if (Target == null || Target.MaxVisibleCharacters < 0) return;
        // A negative speed counts as zero, which halts the reveal instead of taking characters
        // back.
        _shown += Math.Max(0f, Speed) * seconds;
        // At the end the limit is lifted with -1, which also makes later steps return early until
        // Restart sets it to 0 again. A text of 120 characters at speed 60 gets there after about
        // 2 seconds; an empty one on the first step.
        if (_shown >= Target.VisibleCharacterCount) Target.MaxVisibleCharacters = -1;
        else Target.MaxVisibleCharacters = (int)_shown;
    }

    /// <summary>
    /// Unscaled time keeps the text appearing while game time is slowed or stopped.
    /// </summary>
    protected override void Update() => Step(World.Time.UnscaledDeltaTime);
}

/// <summary>The splash of a new chapter that can start the chapter's comic.</summary>
[WindowName(WindowKeys.NewChapterWindow)]
public sealed class NewChapterWindow : WindowBase, Orv.Ui.GameWindows.INewChapterWindow
{
    private IQuestSystem _questSystem = null!;
    private IComicService _comicService = null!;
    private string _comicsName = string.Empty;
    private bool _chapterMissing;

    public LocalizationLabel? ChapterNumberLabelSplash { get; set; }
    public Button? ComicButton { get; set; }

    /// <summary>The line under the chapter's number: the story begins with the first chapter and goes on with the others.</summary>
    public Label? HintLabel { get; set; }

    public const int FirstChapter = 1;
    public const string StoryBeginsKey = "UI_Chapter_Hint_First";
    public const string StoryGoesOnKey = "UI_Chapter_Hint";

    public string ComicsName => _comicsName;

    public void Inject(IQuestSystem questSystem, IComicService comicService)
    {
        _questSystem = questSystem;
        _comicService = comicService;
    }

    public override string GetWindowName() => WindowKeys.NewChapterWindow;

    protected override void OnInitialize() => ComicButton?.OnClick.AddListener(ShowComics);

    protected override void OnShowCallback()
    {
        base.OnShowCallback();
        // A chapter set before the window showed and not found closes the splash as soon as it is up.
        if (_chapterMissing) SceneObject.DelayedCall(0f, Hide, unscaled: true);
    }

    public void SetChapter(int chapter)
    {
        ChapterNumberLabelSplash?.SetFormatValue(chapter);
        if (HintLabel != null) LocalizationLabel.Of(HintLabel).SetKeyNoFormat(chapter == FirstChapter ? StoryBeginsKey : StoryGoesOnKey);
        // The chapter is matched by its Id, not by the key it is stored under.
        var found = _questSystem.ChaptersQuest.Values.FirstOrDefault(c => c.Id == chapter);
        if (found == null)
        {
            Debugger.LogError(string.Format(CultureInfo.InvariantCulture, "NewChapterWindow Error: Chapter quest {0} not found.", chapter));
            // The flag covers a window that is not up yet, which OnShowCallback then closes; the
            // Hide below covers one already showing.
            _chapterMissing = true;
            Hide();
            return;
        }
        _chapterMissing = false;
        _comicsName = found.ImageName;
    }

    public void ShowComics()
    {
        // Without a comic name the button only closes the splash.
        if (!string.IsNullOrEmpty(_comicsName)) _comicService.ShowComic(_comicsName);
        Hide();
    }
}

/// <summary>The page of a new chapter: its number, name, progressively revealed story and picture.</summary>
[WindowName(WindowKeys.ChapterPresentationWindow)]
public sealed class ChapterPresentationWindow : WindowBase
{
    public const float ContinueDelay = 2f;
    public const string IsVisibleFlag = "IsVisible";

    /// <summary>
    /// Key patterns whose {0} takes the chapter number, so chapter 3 asks for "chapter_name_3".
    /// OnInitialize replaces them with the labels' own keys where those are set.
    /// </summary>
    private string _chapterNameLocaleKey = "chapter_name_{0}";
    private string _chapterStoryLocaleKey = "chapter_story_{0}";
    /// <summary>
    /// The reveal speed read at initialization, before Continue can raise it, so that a later show
    /// can put it back.
    /// </summary>
    private float _textAppearNormalSpeed = 60f;
    private bool _animFinished;
    private Tween? _dealyTween;
    private IResourceLoader _resourceLoader = null!;

    public Button? ContinueButton { get; set; }
    public LocalizationLabel? ChapterNumberLabel { get; set; }
    public LocalizationLabel? ChapterNumberLabelSplash { get; set; }
    public LocalizationLabel? ChapterNameLabel { get; set; }
    public LocalizationLabel? ChapterStoryLabel { get; set; }
    public Transform? ChapterImageContainer { get; set; }
    public ChapterTextReveal? TextAppearAnimator { get; set; }
    public float TextAppearSkipSpeed { get; set; } = 2000f;

    /// <summary>The window animator's "IsVisible" parameter.</summary>
    public bool IsVisible { get; private set; }

    public bool AnimFinished => _animFinished;

    /// <summary>
    /// Whether the page is fully out: its story revealed and its continue button taking presses (until then the
    /// button wears its disabled tint).
    /// </summary>
    public bool IsSettled => (TextAppearAnimator == null || TextAppearAnimator.IsFinished) && (ContinueButton == null || ContinueButton.IsInteractable());

    /// <summary>The load of the last picture asked for (tests wait on it).</summary>
    public Task? PictureLoad { get; private set; }

    private IQuestSystem _questSystem = null!;

    public void Inject(IResourceLoader resourceLoader, IQuestSystem questSystem)
    {
        _resourceLoader = resourceLoader;
        _questSystem = questSystem;
    }

    public override string GetWindowName() => WindowKeys.ChapterPresentationWindow;

    protected override void OnInitialize()
    {
        // A key set on the label wins over the default pattern. It must contain {0}, or
        // string.Format gives the same key for all chapters.
        if (ChapterNameLabel != null && !string.IsNullOrEmpty(ChapterNameLabel.CurrentKey)) _chapterNameLocaleKey = ChapterNameLabel.CurrentKey;
        if (ChapterStoryLabel != null && !string.IsNullOrEmpty(ChapterStoryLabel.CurrentKey)) _chapterStoryLocaleKey = ChapterStoryLabel.CurrentKey;
        if (TextAppearAnimator != null) _textAppearNormalSpeed = TextAppearAnimator.Speed;
        ContinueButton?.OnClick.AddListener(Continue);
    }

    protected override void OnShowCallback()
    {
        base.OnShowCallback();
        _animFinished = false;
        if (TextAppearAnimator != null)
        {
            // An earlier showing may have left the skip speed on the animator.
            TextAppearAnimator.Speed = _textAppearNormalSpeed;
            TextAppearAnimator.Restart();
        }
        IsVisible = true;
        if (ContinueButton != null) ContinueButton.Interactable = false;
        // A call still pending from an earlier show would enable the button before this show's
        // delay is over.
        _dealyTween?.Kill();
        var button = ContinueButton;
        _dealyTween = SceneObject.DelayedCall(ContinueDelay, () =>
        {
            _dealyTween = null;
            // The button can be torn down during the delay, so it is checked again when the call
            // runs.
            if (button != null && !button.IsDestroying) button.Interactable = true;
        }, unscaled: true);
        // The show clip has no event track of its own: its end is reported once its length has passed.
        var length = GetClipLengthByStateName(ShowState);
        SceneObject.DelayedCall(length, OnAnimFinishEvent, unscaled: true);
    }

    protected override void OnHideCallback()
    {
        base.OnHideCallback();
        IsVisible = false;
    }

    public void OnAnimFinishEvent() => _animFinished = true;

    public void SetChapter(int chapter)
    {
        ChapterNameLabel?.SetKeyNoFormat(string.Format(CultureInfo.InvariantCulture, _chapterNameLocaleKey, chapter));
        ChapterStoryLabel?.SetKeyNoFormat(string.Format(CultureInfo.InvariantCulture, _chapterStoryLocaleKey, chapter));
        TextAppearAnimator?.Restart();
        // Pictures of the previous chapter go first, since the load adds a new child. Counting
        // down keeps the remaining indices valid even if a destroyed child leaves its parent at
        // once.
        if (ChapterImageContainer != null)
            for (var i = ChapterImageContainer.ChildCount - 1; i >= 0; i--) ChapterImageContainer.GetChild(i).SceneObject.Destroy();
        var quests = _questSystem;
        if (quests == null)
        {
            Debugger.LogError("ChapterPresentationWindow Error: IQuestSystem not found");
        }
        else
        {
            var found = quests.ChaptersQuest.Values.FirstOrDefault(c => c.Id == chapter);
            if (found != null)
            {
                WindowLook.FallbackText(ChapterNameLabel, found.Label);
                // The task is kept but not awaited, so the texts below are set without waiting for
                // the picture.
                PictureLoad = LoadChapterImage(found.ImageName);
            }
            else Debugger.LogError(string.Format(CultureInfo.InvariantCulture, "ChapterPresentationWindow Error: Chapter quest {0} not found.", chapter));
        }
        // Runs after the story key is set, and also when the chapter was not found.
        WindowLook.FallbackText(ChapterStoryLabel, StoryFallback);
        ChapterNumberLabel?.SetFormatValue(chapter);
        ChapterNumberLabelSplash?.SetFormatValue(chapter);
        // Restarts again because the fallback may have changed the text since the first restart;
        // the reveal then begins at the first character of the final story.
        TextAppearAnimator?.Restart();
    }

    /// <summary>The story shown for a chapter whose story has no text in the tables.</summary>
    public string StoryFallback { get; set; } =
        "The streets are talking. New faces, new rivals and new money are moving into the turf. Keep your crew close, your buildings running and your eyes open: this chapter is where the block learns your name.";

    /// <summary>
    /// Failures, including the exceptions thrown here on purpose, end in one logged error, so the
    /// page stays usable without a picture and awaiting PictureLoad does not throw for them.
    /// </summary>
    private async Task LoadChapterImage(string imageName)
    {
        try
        {
            var loader = _resourceLoader;
            if (loader == null || ChapterImageContainer == null) throw new InvalidOperationException("no resource loader");
            var picture = await loader.InstantiateAsync(imageName, ChapterImageContainer);
            if (picture == null) throw new InvalidOperationException("no picture " + imageName);
            picture.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        }
        catch (Exception)
        {
            Debugger.LogError("ChapterPresentationWindow Error: Chapter image failed to load.");
        }
    }

    public void Continue()
    {
        // Closing needs both the show clip and the reveal to be over; an earlier press only speeds
        // the text up. With 300 characters at speed 60, a press at 2 seconds finds 120 shown, and
        // the other 180 take about 0.09 seconds at 2000, after which another press closes the
        // page.
        if (_animFinished && (TextAppearAnimator == null || TextAppearAnimator.IsFinished))
        {
            Hide();
            return;
        }
        if (TextAppearAnimator != null) TextAppearAnimator.Speed = TextAppearSkipSpeed;
    }
}
