/*
 * Enabling the component records the press target's scale, makes the hand transparent and then
 * starts whichever gesture StartType selects; callers can also start one through ShowPress or
 * ShowArrow. Both fade the hand in and set an animator trigger, and OnScaleTarget then squeezes
 * the target on each press. The remembered scale links these steps: squeezes start from it, and
 * Hide and OnDisable write it back.
 */
using System.Numerics;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Rendering;
using Orv.Engine.Tweens;
using Orv.Engine.Ui;

namespace Orv.Core.Runtime.UI;

public enum TutorHandType
{
    /// <summary>
    /// Enabling starts no gesture, so the hand stays transparent until ShowPress or ShowArrow is
    /// called.
    /// </summary>
    None = 0,
    Press = 1,
    Arrow = 2,
}

/// <summary>
/// The tutorial hand: presses on a target (the target squeezes and an optional burst plays on each press) or
/// points as an arrow, fading in on unscaled time and out on game time.
/// </summary>
public sealed class TutorHand : Component
{
    public const float FadeInTime = 0.3f;
    public const float FadeOutTime = 0.3f;
    public const float SqueezeScale = 0.9f;
    public const float SqueezeTime = 0.1f;
    private static readonly int PressHash = Animator.StringToHash("Press");
    private static readonly int ArrowHash = Animator.StringToHash("Arrow");

    private Vector3 _startScaleTarget = Vector3.One;
    private Tween? _scaleTweenTarget;
    /// <summary>
    /// Holds the running fade in either direction, so starting one fade can kill the other before
    /// both drive the same alpha.
    /// </summary>
    private Tween? _hideTween;

    public TutorHandType StartType { get; set; }
    public Animator? Animator { get; set; }
    public CanvasGroup? CanvasGroup { get; set; }
    public ParticleSystem? FxPress { get; set; }
    public Transform? PressTarget { get; set; }

    public Vector3 RememberedTargetScale => _startScaleTarget;
    public float Alpha => CanvasGroup?.Alpha ?? 0f;

    protected override void OnEnable()
    {
        if (PressTarget != null) _startScaleTarget = PressTarget.LocalScale;
        if (CanvasGroup != null) CanvasGroup.Alpha = 0f;
        switch (StartType)
        {
            case TutorHandType.Arrow: ShowArrow(); break;
            case TutorHandType.Press: ShowPress(PressTarget); break;
        }
    }

    protected override void OnDisable()
    {
        KillTweens();
        RestoreTarget();
        if (CanvasGroup != null) CanvasGroup.Alpha = 0f;
    }

    public void ShowPress(Transform? target)
    {
        // A null target keeps the one already set, as when OnEnable passes PressTarget itself.
        if (target != null) PressTarget = target;
        if (PressTarget != null) _startScaleTarget = PressTarget.LocalScale;
        FadeIn();
        Animator?.SetTrigger(PressHash);
    }

    public void ShowArrow()
    {
        FadeIn();
        Animator?.SetTrigger(ArrowHash);
    }

    private void FadeIn()
    {
        if (Animator != null && !Animator.Enabled) Animator.Enabled = true;
        _hideTween?.Kill();
        if (CanvasGroup != null) _hideTween = CanvasGroup.FadeTo(1f, FadeInTime).SetUpdate(true).SetLink(CanvasGroup.SceneObject);
    }

    /// <summary>The press moment (an event of the press animation): the target squeezes and the burst plays.</summary>
    public void OnScaleTarget()
    {
        if (PressTarget != null)
        {
            // A press can come while the last squeeze still runs; killing it and resetting the
            // scale keeps squeezes from compounding (0.9, then 0.81).
            _scaleTweenTarget?.Kill();
            PressTarget.LocalScale = _startScaleTarget;
            var target = PressTarget;
            var start = _startScaleTarget;
            // Two yoyo loops go down and back: a start scale of 2 shrinks to 1.8 in 0.1 s and
            // returns to 2 in another 0.1 s.
            _scaleTweenTarget = target.ScaleTo(start * SqueezeScale, SqueezeTime).SetLoops(2, LoopType.Yoyo).SetLink(target.SceneObject);
        }
        if (FxPress != null)
        {
            FxPress.Stop();
            FxPress.Play();
        }
    }

    public void Hide()
    {
        // The squeeze is killed before the scale is restored, otherwise its next step would
        // overwrite the restored value.
        _scaleTweenTarget?.Kill();
        _scaleTweenTarget = null;
        _hideTween?.Kill();
        RestoreTarget();
        if (CanvasGroup != null) _hideTween = CanvasGroup.FadeTo(0f, FadeOutTime).SetLink(CanvasGroup.SceneObject);
    }

    private void KillTweens()
    {
        _scaleTweenTarget?.Kill();
        _scaleTweenTarget = null;
        _hideTween?.Kill();
        _hideTween = null;
    }

    private void RestoreTarget()
    {
        if (PressTarget != null) PressTarget.LocalScale = _startScaleTarget;
    }
}
