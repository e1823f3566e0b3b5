/*
 * Presents one newly unlocked feature and sends its icon flying to a target on the screen. The
 * opener calls SetFeature before showing; OnShowCallback then looks up the matching record in
 * Dates, and the later steps read that stored record. The opening hooks play the effects and
 * picture and finally enable the continue button. Pressing it starts FlyIcon and a fade of the
 * content side by side, and the end of the flight, not of the fade, raises FinishFlyIcon and hides
 * the window.
 */
using System.Numerics;
using Orv.AddressablesSystem.Abstractions;
using Orv.Core.Runtime.UI.Windows.Reward;
using Orv.Engine;
using Orv.Engine.Tweens;
using Orv.Engine.Ui;
using Orv.SimpleDebugger.Runtime;
using Orv.Ui.Runtime.Tools;
using Orv.Ui.GameWindows;
using Orv.Ui.Runtime.Windows;

namespace Orv.Core.Runtime.UI.Windows;

/// <summary>The picture of an unlocked feature: it pops in and keeps a gentle pulse while shown.</summary>
public sealed class FeatureAnimation : Component
{
    private UiTween? _tween;

    public void Play()
    {
        // Ends a run still in progress, so two tweens never write the same scale.
        _tween?.Kill();
        var transform = Transform;
        _tween = UiTween.Start(SceneObject, 0.6f, k =>
        {
            // OutBack takes the scale from 0 to slightly above 1 and settles at exactly 1, where
            // the tween leaves it.
            var s = Eases.Evaluate(Ease.OutBack, k);
            transform.LocalScale = new Vector3(s, s, 1f);
        }, unscaled: false);
    }
}

/// <summary>One feature the window can present.</summary>
public sealed class GameFeatureData
{
    public GameFeatureType FeatureType { get; set; }
    public FeatureAnimation? Animation { get; set; }
    public Template? FlyTemplate { get; set; }
    public string LocaleId { get; set; } = string.Empty;
    public bool HideTitle { get; set; }
}

/// <summary>
/// Announces that a part of the game has opened up: it plays the feature's picture and effects, and on continue
/// flies the feature's icon to the target its opener named, tells the opener and closes.
/// </summary>
[WindowName(WindowKeys.UnlockGameFeature)]
public class UnlockGameFeatureWindow : WindowBase, IUnlockGameFeatureWindow
{
    public const string WindowNameForLogs = "UnlockGameFeatureWindow";
    public const float FadeOutTime = 0.5f;
    public const float GrowTime = 0.5f;
    public const float ShrinkTime = 0.6f;
    public const float FlyTime = 0.7f;

    private Transform? _targetToFly;
    private GameFeatureData? _currentData;
    private SceneObject? _currentObj;
    private ILocalizationService? _localizationService;

    public GameFeatureType CurrentFeature { get; set; }
    public UiBurst? FxSystem { get; set; }
    public UiBurst? SecondFxSystem { get; set; }
    public Button? BtnContinue { get; set; }
    public Label? FeatureText { get; set; }
    public Label? TitleName { get; set; }
    public CanvasGroup? CanvasGroupForAnimation { get; set; }
    public List<GameFeatureData> Dates { get; set; } = new();

    /// <summary>When set, the window plays its opening hooks itself (first effect, picture, second effect, continue enabled).</summary>
    public bool PlayOpeningSequence { get; set; }

    public event Action? FinishFlyIcon;

    public Button? NextButton => BtnContinue;

    public Button? ContinueButton => BtnContinue;
    public GameFeatureData? CurrentData => _currentData;
    public SceneObject? FlownIcon => _currentObj;

    public void Inject(ILocalizationService localization) => _localizationService = localization;

    public override string GetWindowName() => WindowNameForLogs;

    /// <summary>
    /// Only stores its arguments. The feature is resolved at the next OnShowCallback, while the
    /// target's position is read later, when the icon sets off.
    /// </summary>
    public void SetFeature(GameFeatureType feature, Transform? targetFly)
    {
        CurrentFeature = feature;
        _targetToFly = targetFly;
    }

    protected override void OnInitialize() => BtnContinue?.OnClick.AddListener(OnClickContinue);

    protected override void OnShowCallback()
    {
        if (BtnContinue != null) BtnContinue.Interactable = false;
        base.OnShowCallback();
        // The first record wins if two share a feature type. With none, the error is logged, the
        // title is emptied and every picture is switched off.
        _currentData = Dates.FirstOrDefault(d => d.FeatureType == CurrentFeature);
        if (_currentData == null) Debugger.LogError("UnlockGameFeatureWindow: no record for feature " + CurrentFeature);
        if (CanvasGroupForAnimation != null)
        {
            // Undoes what OnClickContinue did to the group, so a window shown again is visible and
            // usable.
            CanvasGroupForAnimation.Alpha = 1f;
            CanvasGroupForAnimation.Interactable = true;
            CanvasGroupForAnimation.BlocksRaycasts = true;
        }
        // Falls back to the raw LocaleId when no localization service was injected or it returns
        // null.
        if (TitleName != null) TitleName.Text = _currentData == null ? string.Empty : _localizationService?.Translate(_currentData.LocaleId) ?? _currentData.LocaleId;
        if (FeatureText != null) FeatureText.Enabled = _currentData is { HideTitle: false };
        foreach (var data in Dates) data.Animation?.SceneObject.SetActive(data.FeatureType == CurrentFeature);
        if (PlayOpeningSequence)
        {
            // The four delays all count from this moment rather than from each other. The picture
            // starts at 0.3 s and pops for 0.6 s, so the button is enabled at 0.9 s, just as it
            // settles.
            DelayedCall.After(SceneObject, 0.1f, PlayFirstFX, unscaled: false);
            DelayedCall.After(SceneObject, 0.3f, PlayFeatureAnimation, unscaled: false);
            DelayedCall.After(SceneObject, 0.6f, PlaySecondFX, unscaled: false);
            DelayedCall.After(SceneObject, 0.9f, OnFinishAnimation, unscaled: false);
        }
    }

    public void PlayFirstFX() => FxSystem?.Play();

    public void PlayFeatureAnimation() => _currentData?.Animation?.Play();

    public void PlaySecondFX() => SecondFxSystem?.Play();

    public void OnFinishAnimation()
    {
        if (BtnContinue != null) BtnContinue.Interactable = true;
    }

    public void OnClickContinue()
    {
        // Comes before the group check, so the icon flies even when there is no group to fade.
        FlyIcon();
        if (CanvasGroupForAnimation == null) return;
        var group = CanvasGroupForAnimation;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        var from = group.Alpha;
        UiTween.Float(SceneObject, from, 0f, FadeOutTime, a => group.Alpha = a, unscaled: false);
    }

    private void FlyIcon()
    {
        var data = _currentData;
        if (data?.FlyTemplate == null || data.Animation == null) return;
        var start = data.Animation.Transform.Position;
        _currentObj = World.Instantiate(data.FlyTemplate, start, Quaternion.Identity, Transform);
        var icon = _currentObj;
        var t = icon.Transform;
        var baseScale = t.LocalScale;
        var grow = UiTween.Start(icon, GrowTime, k =>
        {
            // Runs from 1 down to 0.7 of the template's own scale, dipping a little below 0.7 on
            // the way because OutBack overshoots.
            var s = 1f + (0.7f - 1f) * Eases.Evaluate(Ease.OutBack, k);
            t.LocalScale = baseScale * s;
        }, unscaled: false);
        grow.OnComplete = () =>
        {
            var scaleFrom = t.LocalScale;
            UiTween.Start(icon, ShrinkTime, k => t.LocalScale = Vector3.Lerp(scaleFrom, baseScale * 0.3f, Eases.Evaluate(Ease.InSine, k)), unscaled: false);
            var from = t.Position;
            // Without a target the icon stays in place, yet the move still runs its full time and
            // completes.
            var to = _targetToFly?.Position ?? from;
            var move = UiTween.Start(icon, FlyTime, k => t.Position = Vector3.Lerp(from, to, Eases.Evaluate(Ease.InBack, k)), unscaled: false);
            // Hooked to the move because it outlasts the shrink, 0.7 s against 0.6 s; the finish
            // comes about 1.2 s after the press.
            move.OnComplete = OnFinishFlyIcon;
        };
    }

    private void OnFinishFlyIcon()
    {
        // Listeners are told before Hide is called, so they run ahead of the closing.
        FinishFlyIcon?.Invoke();
        Hide();
    }

    protected override void OnHideCallback()
    {
        base.OnHideCallback();
        _currentObj?.SetActive(false);
    }
}
