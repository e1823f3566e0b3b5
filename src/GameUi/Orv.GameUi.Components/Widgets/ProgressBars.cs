using System.Collections;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Extensions.Runtime;

namespace Orv.Core.Runtime.UI;

/// <summary>
/// The easing the progress bars share: each frame the value moves by speed x scaled frame time of the remaining
/// distance (clamped to 0..1) and snaps to the target once within 0.01.
/// </summary>
public static class ProgressEasing
{
    public const float SnapDistance = 0.01f;

    public static float Step(float value, float target, float smoothSpeed, float deltaTime)
    {
        if (MathF.Abs(target - value) <= SnapDistance) return target;
        var t = Math.Clamp(smoothSpeed * deltaTime, 0f, 1f);
        return value + (target - value) * t;
    }

    /// <summary>A safe fraction: 0 when <paramref name="goal"/> is not positive or the result is not finite.</summary>
    public static float Fraction(float current, float goal)
    {
        if (!(goal > 0f)) return 0f;
        var f = current / goal;
        return float.IsFinite(f) ? f : 0f;
    }
}

/// <summary>A fraction shown by a component, set at once or eased toward with <see cref="ProgressEasing"/>.</summary>
public abstract class EasedProgress : Component
{
    private Routine? _easing;
    private float _value;

    public float SmoothSpeed { get; set; } = 0.1f;

    public float Value => Shown ?? _value;

    /// <summary>The fraction the component shows, or null while it has nothing to show it on.</summary>
    protected abstract float? Shown { get; }

    /// <summary>Shows a (finite) fraction.</summary>
    protected abstract void Show(float value);

    public void SetValueInstant(float targetValue)
    {
        StopEasing();
        Write(targetValue);
    }

    public void SmoothSetValue(float targetValue)
    {
        StopEasing();
        if (!SceneObject.ActiveInHierarchy)
        {
            Write(targetValue);
            return;
        }
        _easing = StartRoutine(Ease(targetValue));
    }

    private IEnumerator Ease(float target)
    {
        while (true)
        {
            var next = ProgressEasing.Step(Value, target, SmoothSpeed, World.Time.DeltaTime);
            Write(next);
            if (next == target) yield break;
            yield return null;
        }
    }

    private void StopEasing()
    {
        _easing?.Stop();
        _easing = null;
    }

    private void Write(float value)
    {
        _value = float.IsFinite(value) ? value : 0f;
        Show(_value);
    }
}

/// <summary>A fraction shown on a slider with an optional "current/goal" text, set at once or eased.</summary>
public class ProgressBar : EasedProgress
{
    public Slider? Slider { get; set; }
    public Label? Numbers { get; set; }

    public void SetValueInstant(float current, float goal)
    {
        SetValueInstant(ProgressEasing.Fraction(current, goal));
        if (Numbers != null) Numbers.Text = current.Format() + "/" + goal.Format();
    }

    protected override float? Shown => Slider?.Value;

    protected override void Show(float value)
    {
        if (Slider != null) Slider.Value = value;
    }
}

/// <summary>The same easing on a filled image.</summary>
public class ImageProgressBar : EasedProgress
{
    public Image? FillImage { get; set; }

    public void SetValueInstant(float current, float goal) => SetValueInstant(ProgressEasing.Fraction(current, goal));

    protected override float? Shown => FillImage?.FillAmount;

    protected override void Show(float value)
    {
        if (FillImage != null) FillImage.FillAmount = value;
    }
}

/// <summary>A stat row: the current fill, a preview fill behind it and the two value texts.</summary>
public class ProgressBarStatItem : Component
{
    public Image? PreviewFill { get; set; }
    public Image? CurrentFill { get; set; }
    public Label? TxtCurretValue { get; set; }
    public Label? TxtNextValue { get; set; }

    public void UpdateItem(float currentValueBar, float previewValueBar, string txtCurretValue, string txtNextValue)
    {
        if (PreviewFill != null) PreviewFill.FillAmount = Clamp01(previewValueBar);
        if (CurrentFill != null) CurrentFill.FillAmount = Clamp01(currentValueBar);
        if (TxtCurretValue != null) TxtCurretValue.Text = txtCurretValue;
        if (TxtNextValue != null) TxtNextValue.Text = txtNextValue;
    }

    private static float Clamp01(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
}

/// <summary>A marker that rides along the end of a filled image.</summary>
public class ProgressPointer : Component
{
    public Image? Image { get; set; }
    /// <summary>x is the image's full width.</summary>
    public System.Numerics.Vector2 ImageSize { get; set; }
    public RectTransform? RectTransform { get; set; }

    public static float GetValueByPercent(float percent, float fullValue)
    {
        var value = percent * fullValue;
        return float.IsFinite(value) ? value : 0f;
    }

    protected override void Update()
    {
        if (Image == null || RectTransform == null) return;
        RectTransform.AnchoredPosition = new System.Numerics.Vector2(GetValueByPercent(Image.FillAmount, ImageSize.X), 0f);
    }
}

/// <summary>The ammunition count of a character panel, replaced by a reloading label while a reload runs.</summary>
public class AmmoBar : Component
{
    public const string PREFIX = "×";

    private bool _started;

    public Image? BulletIcon { get; set; }
    public Label? AmmoCountLabel { get; set; }
    public Label? ReloadingLabel { get; set; }

    public bool IsReloading { get; private set; }

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        ReloadingLabel?.SceneObject.SetActive(false);
        BulletIcon?.SceneObject.SetActive(true);
        AmmoCountLabel?.SceneObject.SetActive(true);
    }

    public void UpdateAmmo(int currentValue, int maxValue)
    {
        if (IsReloading) return;
        if (AmmoCountLabel != null) AmmoCountLabel.Text = PREFIX + currentValue.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void StartReloadAmmo(float time)
    {
        if (IsReloading) return;
        IsReloading = true;
        BulletIcon?.SceneObject.SetActive(false);
        AmmoCountLabel?.SceneObject.SetActive(false);
        ReloadingLabel?.SceneObject.SetActive(true);
    }

    public void StopReloadAmmo()
    {
        IsReloading = false;
        BulletIcon?.SceneObject.SetActive(true);
        AmmoCountLabel?.SceneObject.SetActive(true);
        ReloadingLabel?.SceneObject.SetActive(false);
    }
}
