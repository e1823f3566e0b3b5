using System.Numerics;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Hints.Runtime;
using Orv.Localization.Runtime;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Tools;
using Orv.Ui.Runtime.Windows;

namespace Orv.Core.Runtime.UI.Layers;

/// <summary>
/// The pointing hand: fades in on a target (following it) or at a position, and hides itself after its show time
/// (2 s by default) counted in scaled time. Its hint bubble stays whole on the screen and clear of the glove: under the
/// glove where it fits, otherwise beside it (the side towards the screen's middle first), above it only when nothing
/// else fits, and off what the hand points at wherever it can.
/// </summary>
public sealed class NavigationHand : Component
{
    public const float TIME_SHOW_FINGER_STANDARD = 2.0f;
    public const float FadeTime = 0.3f;
    public const float MoveTime = 0.1f;

    private float _timeShowFingerCurrent;
    private float _timer;
    private UiTween? _hideTween;
    private UiTween? _moveTween;
    private bool _isShowed;
    private Vector3 _startPos;
    private Canvas? _canvas;

    private static readonly TooltipSide[] LeftOfGloveFirst = [TooltipSide.Top, TooltipSide.Right, TooltipSide.Left, TooltipSide.Bottom];
    private static readonly TooltipSide[] RightOfGloveFirst = [TooltipSide.Top, TooltipSide.Left, TooltipSide.Right, TooltipSide.Bottom];

    public CanvasGroup? CanvasGroupFinger { get; set; }
    public FollowTarget? FollowTarget { get; set; }
    /// <summary>The hand's animator; its transform is the one moved.</summary>
    public WindowAnimator? Animator { get; set; }
    public SceneObject? FxPress { get; set; }
    /// <summary>The bubble beside the hand saying what to do, and its text (a localization key's).</summary>
    public SceneObject? HintBubble { get; set; }
    public LocalizationLabel? HintText { get; set; }
    /// <summary>The room between the hint bubble and the glove, and between the bubble and the screen's edge.</summary>
    public float HintGap { get; set; } = 4f;
    public float HintScreenPadding { get; set; } = 8f;

    /// <summary>The localization key of the hint the bubble shows; empty while it shows none.</summary>
    public string HintKey { get; private set; } = string.Empty;

    public bool IsShowed => _isShowed;
    public float Timer => _timer;
    public float TimeShowFingerCurrent => _timeShowFingerCurrent;

    private Transform HandTransform => Animator?.Transform ?? Transform;

    protected override void Start() => _startPos = HandTransform.LocalPosition;

    private void Prepare(float timeShow)
    {
        if (_isShowed)
            _timer = 0f;
        _isShowed = true;
        _timeShowFingerCurrent = timeShow == 0f ? TIME_SHOW_FINGER_STANDARD : timeShow;
        if (Animator is { Enabled: false })
            Animator.Enabled = true;
        _hideTween?.Kill();
    }

    public void MoveToPos(Vector3 pos, float timeShow)
    {
        Prepare(timeShow);
        FxPress?.SetActive(true);
        if (FollowTarget is { Enabled: true })
        {
            FollowTarget.StopFollow();
            FollowTarget.Enabled = false;
        }
        _hideTween = FadeTo(1f);
        var hand = HandTransform;
        var from = hand.Position;
        _moveTween?.Kill();
        _moveTween = UiTween.Start(SceneObject, MoveTime, k => hand.Position = Vector3.Lerp(from, pos, k), unscaled: false);
    }

    public void MoveToTarget(Transform? target, float timeShow)
    {
        Prepare(timeShow);
        if (target != null && FollowTarget != null)
        {
            FxPress?.SetActive(true);
            FollowTarget.Enabled = true;
            // An element of a screen is pointed at in its middle; a function's target is a point made for the finger.
            FollowTarget.AtRectMiddle = true;
            FollowTarget.SetTarget(target);
            FollowTarget.StartFollow();
        }
        _hideTween = FadeTo(1f);
    }

    public void MoveToTarget(Func<Transform?>? getTargetFunc, float timeShow)
    {
        Prepare(timeShow);
        if (getTargetFunc != null && FollowTarget != null)
        {
            FxPress?.SetActive(true);
            FollowTarget.Enabled = true;
            FollowTarget.AtRectMiddle = false;
            FollowTarget.SetTarget(getTargetFunc);
            FollowTarget.StartFollow();
        }
        _hideTween = FadeTo(1f);
    }

    /// <summary>Shows the hint bubble with the text of <paramref name="key"/> while the hand shows, or hides it (none
    /// or empty).</summary>
    public void ShowHint(string? key)
    {
        HintKey = key ?? string.Empty;
        if (HintKey.Length > 0) HintText?.Configure(HintKey);
        HintBubble?.SetActive(HintKey.Length > 0);
    }

    public void HideFinger()
    {
        ShowHint(null);
        _isShowed = false;
        _timer = 0f;
        _hideTween?.Kill();
        var tween = FadeTo(0f);
        tween.OnComplete = () =>
        {
            FxPress?.SetActive(false);
            if (Animator != null)
                Animator.Enabled = false;
            if (FollowTarget != null)
            {
                FollowTarget.Enabled = false;
                FollowTarget.StopFollow();
            }
            HandTransform.LocalPosition = _startPos;
        };
        _hideTween = tween;
    }

    /// <summary>Restarts the press effect; the entry for the hand's animation.</summary>
    public void OnScaleTarget()
    {
        if (FxPress == null)
            return;
        FxPress.SetActive(false);
        FxPress.SetActive(true);
    }

    private UiTween FadeTo(float alpha)
    {
        var group = CanvasGroupFinger;
        var from = group?.Alpha ?? 0f;
        return UiTween.Float(SceneObject, from, alpha, FadeTime, a => { if (group != null) group.Alpha = a; }, unscaled: false);
    }

    protected override void OnBeforeUi() => PlaceHint();

    /// <summary>Moves the hint bubble to its place round the glove where the hand stands now (see the class summary).</summary>
    public void PlaceHint()
    {
        if (HintBubble is not { ActiveInHierarchy: true } bubble || bubble.GetComponent<RectTransform>() is not { } bubbleRect
            || HandTransform.SceneObject.GetComponent<RectTransform>() is not { } gloveRect
            || (_canvas ??= SceneObject.GetComponentInParent<Canvas>()) is not { } canvas)
            return;
        var space = canvas.RectTransform;
        var glove = Bounds(gloveRect.GetBoundsIn(space));
        var body = Bounds(bubbleRect.GetBoundsIn(space));
        var screen = space.Rect;
        var sides = glove.Center.X > screen.XMin + screen.Width / 2f ? LeftOfGloveFirst : RightOfGloveFirst;
        CanvasBounds[]? keepOut = FollowTarget is { IsFollowing: true, CurrentTarget: { } target }
            && target.SceneObject.GetComponent<RectTransform>() is { } targetRect
            ? [Bounds(targetRect.GetBoundsIn(space))]
            : null;
        var chosen = TooltipLayout.Choose(glove, body, HintGap, screen.XMin, screen.YMin, screen.Width, screen.Height, HintScreenPadding, sides, keepOut);
        if (Vector2.DistanceSquared(chosen.Center, body.Center) < 0.0001f)
            return;
        var parent = bubble.Transform.Parent ?? space.Transform;
        var from = parent.InverseTransformPoint(space.Transform.TransformPoint(new Vector3(body.Center, 0f)));
        var to = parent.InverseTransformPoint(space.Transform.TransformPoint(new Vector3(chosen.Center, 0f)));
        bubbleRect.AnchoredPosition += new Vector2(to.X - from.X, to.Y - from.Y);
    }

    private static CanvasBounds Bounds(RectF r) => new(r.XMin, r.XMax, r.YMin, r.YMax);

    protected override void Update()
    {
        if (!_isShowed)
            return;
        _timer += World.Time.DeltaTime;
        if (_timer > _timeShowFingerCurrent)
            HideFinger();
    }
}
