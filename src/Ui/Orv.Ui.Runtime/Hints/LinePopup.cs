/*
 * Shows a short message whose lifetime timer ends in a fade and then in deactivation. SetLifetime
 * starts the timer at once on a visible panel, or stores the time for OnEnable to start when the
 * panel appears. FadeOut leads to SetActive(false), and OnDeactivated then clears the timers and
 * runs the closed callback.
 */
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Ui.Runtime;
using Orv.Ui.Runtime.Tools;

namespace Orv.Hints.Runtime;

/// <summary>A one-line message that fades in, and fades out by itself after its lifetime (unscaled time).</summary>
public sealed class LinePopup : TooltipBase
{
    private Orv.Engine.Tweens.Tween? _timeOut;
    private UiTween? _fade;
    private float? _pendingLifetime;

    public CanvasGroup? CanvasGroup { get; set; }
    public Label? TextView { get; set; }
    public float FadeTime { get; set; } = 0.1f;

    public void SetText(string text)
    {
        if (TextView != null)
            TextView.Text = text ?? string.Empty;
    }

    /// <summary>Arms the fade-out after <paramref name="time"/> seconds of real time (from the show when still hidden).</summary>
    public void SetLifetime(float time)
    {
        // The old timer is killed first, so the latest call alone decides when the message ends.
        _timeOut?.Kill();
        _timeOut = null;
        _pendingLifetime = null;
        if (SceneObject.ActiveInHierarchy)
            _timeOut = DelayedCall.After(SceneObject, time, FadeOut, unscaled: true);
        else
            _pendingLifetime = time;
    }

    protected override void OnEnable()
    {
        if (_pendingLifetime is { } pending)
        {
            _pendingLifetime = null;
            _timeOut = DelayedCall.After(SceneObject, pending, FadeOut, unscaled: true);
        }
        _fade?.Kill();
        if (CanvasGroup == null)
            return;
        var group = CanvasGroup;
        group.Alpha = 0f;
        // The fade-in runs within the lifetime, whereas the fade-out comes after it.
        _fade = UiTween.Float(SceneObject, 0f, 1f, FadeTime, a => group.Alpha = a);
    }

    public void FadeOut()
    {
        _timeOut = null;
        _fade?.Kill();
        // Without a group there is nothing to fade, so the panel closes at once.
        if (CanvasGroup == null)
        {
            SceneObject.SetActive(false);
            return;
        }
        var group = CanvasGroup;
        group.Alpha = 1f;
        _fade = UiTween.Float(SceneObject, 1f, 0f, FadeTime, a => group.Alpha = a);
        _fade.OnComplete = () => SceneObject.SetActive(false);
    }

    protected override void OnDeactivated()
    {
        _timeOut?.Kill();
        _timeOut = null;
        _pendingLifetime = null;
        _fade?.Kill();
        _fade = null;
        // Called last because it runs the closed callback; a lifetime armed by that callback would
        // otherwise be cleared here.
        base.OnDeactivated();
    }
}
