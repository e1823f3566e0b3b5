/*
 * Drives a ComicView from three buttons. Inject must come before Init, which copies the template,
 * listens for the view's page-end event and starts it. That event, raised when a page plays out or
 * is shown whole at once, brings in the next-page button; its press asks the view for another
 * page, and a refusal closes the window. The copied view belongs to the window, which unsubscribes
 * from it and destroys it on closing or hiding.
 */
using System.Numerics;
using Orv.AudioSystem.Abstractions;
using Orv.ComicSystem.Runtime.View.ComicComponents;
using Orv.Engine;
using Orv.Engine.Tweens;
using Orv.Engine.Ui;
using Orv.Ui.Runtime.Windows;

namespace Orv.ComicSystem.Runtime.View;

/// <summary>
/// The comic window (window key "ComicWindow"): a copy of the comic's view plays page after page; when a page ends
/// the next-page button slides in and then takes a press; the skip-strip button shows the whole page at once, the
/// skip-page button, shown while a page plays, leaves it. After the last page the window closes. Comic timing is unscaled.
/// </summary>
[WindowName(WindowKeys.ComicWindow)]
public class ComicWindow : WindowBase
{
    private IAudioManager _audio = null!;
    private IInstantiator _instantiator = null!;
    private Tween? _nextPageTween;
    /// <summary>
    /// Resting place of the next-page button, read once at start-up because the slide moves the
    /// button away from it.
    /// </summary>
    private Vector2 _nextPageHome;

    public Button? NextPageButton { get; set; }
    public Button? SkipStripButton { get; set; }
    public Button? SkipPageButton { get; set; }
    public Transform? ViewParent { get; set; }
    public float NextPageButtonDelay { get; set; } = 0.5f;
    public float SlideDuration { get; set; } = 0.3f;
    public float SlideOffset { get; set; } = 200f;

    public ComicView? View { get; private set; }

    public void Inject(IAudioManager audio, IInstantiator instantiator)
    {
        _audio = audio;
        _instantiator = instantiator;
    }

    public override string GetWindowName() => "ComicWindow";

    protected override void OnInitialize()
    {
        NextPageButton?.OnClick.AddListener(ShowNextPage);
        SkipStripButton?.OnClick.AddListener(SkipStripAnimation);
        SkipPageButton?.OnClick.AddListener(SkipPageAnimation);
        if (NextPageButton?.GetComponent<RectTransform>() is { } rect) _nextPageHome = rect.AnchoredPosition;
        NextPageButton?.SceneObject.SetActive(false);
        SkipPageButton?.SceneObject.SetActive(false);
    }

    /// <summary>Plays a copy of the comic's view template.</summary>
    public void Init(Template template)
    {
        // A second Init replaces the earlier copy; the check skips one that is already destroyed.
        if (View != null && !View.SceneObject.IsDestroyed) View.SceneObject.Destroy();
        var copy = _instantiator.Instantiate(template, ViewParent);
        View = copy.GetComponentInChildren<ComicView>(includeInactive: true);
        if (View == null) return;
        View.Initialize(_audio);
        // Subscribed before Play, because a page without steps ends inside that call.
        View.OnPageAnimEnded += OnPageAnimationEnded;
        NextPageButton?.SceneObject.SetActive(false);
        if (SkipStripButton != null) SkipStripButton.Interactable = true;
        View.Play();
        // Checked after Play, since the page may already have ended by now and then has nothing to
        // skip.
        SkipPageButton?.SceneObject.SetActive(View.CurrentPage is { IsPlaying: true });
    }

    private void OnPageAnimationEnded()
    {
        SkipPageButton?.SceneObject.SetActive(false);
        if (SkipStripButton != null) SkipStripButton.Interactable = false;
        _nextPageTween?.Kill();
        if (NextPageButton == null) return;
        var button = NextPageButton;
        var rect = button.GetComponent<RectTransform>();
        if (rect != null) rect.AnchoredPosition = _nextPageHome + new Vector2(SlideOffset, 0f);
        // Blocks presses during the delay and the slide, by default 0.5 + 0.3 = 0.8 seconds; the
        // completion below lifts the block.
        button.Interactable = false;
        button.SceneObject.SetActive(true);
        var sequence = World.Tweens().Sequence().SetUpdate(true).AppendInterval(NextPageButtonDelay);
        if (rect != null) sequence.Append(rect.AnchorPosTo(_nextPageHome, SlideDuration).SetEase(Ease.OutCubic));
        _nextPageTween = sequence.OnComplete(() => button.Interactable = true).SetLink(SceneObject);
    }

    public void ShowNextPage()
    {
        _nextPageTween?.Kill();
        if (View != null && View.TryShowNextPage())
        {
            NextPageButton?.SceneObject.SetActive(false);
            SkipPageButton?.SceneObject.SetActive(View.CurrentPage is { IsPlaying: true });
            if (SkipStripButton != null) SkipStripButton.Interactable = true;
            return;
        }
        // Reached without a view or when the view has no further page to show.
        Close();
    }

    public void SkipStripAnimation()
    {
        if (View == null) return;
        if (SkipStripButton != null) SkipStripButton.Interactable = false;
        // Completing the page raises its end event, so the next-page button comes in by the same
        // path as after a normal ending.
        if (View.CurrentPage is { IsPlaying: true } page) page.InstantCompletePage();
    }

    public void SkipPageAnimation()
    {
        if (View == null) return;
        // The page left behind raises no end event, so the button is set here. On the last page,
        // or one that is not playing, the window closes instead.
        if (View.CurrentPage is { IsPlaying: true } && View.TrySkipPageAnimation())
        {
            // The page skipped to plays in its turn and may be skipped as well.
            SkipPageButton?.SceneObject.SetActive(View.CurrentPage is { IsPlaying: true });
            return;
        }
        Close();
    }

    private void Close()
    {
        if (View != null)
        {
            View.OnPageAnimEnded -= OnPageAnimationEnded;
            if (!View.SceneObject.IsDestroyed) View.SceneObject.Destroy();
            // Cleared before Hide, so that a hide callback finds no view to destroy a second time.
            View = null;
        }
        Hide();
    }

    /// <summary>
    /// Repeats the clean-up of Close for a hide that did not come through it.
    /// </summary>
    protected override void OnHideCallback()
    {
        base.OnHideCallback();
        _nextPageTween?.Kill();
        if (View == null) return;
        View.OnPageAnimEnded -= OnPageAnimationEnded;
        if (!View.SceneObject.IsDestroyed) View.SceneObject.Destroy();
        View = null;
    }
}
