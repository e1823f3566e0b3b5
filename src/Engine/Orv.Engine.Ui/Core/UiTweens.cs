/*
 * Builds tweens that animate UI components over time. Each shortcut hands the world's tween runner
 * a getter, a setter that writes straight to the component, an end value and a duration, then
 * passes the tween through Bind. Bind makes the component the tween's target, which KillTweens
 * later uses to find it, and ties the tween to the scene object. The two label tweens keep their
 * running number in a captured local.
 */
using System.Globalization;
using System.Numerics;
using Orv.Engine.Tweens;

namespace Orv.Engine.Ui;

/// <summary>Tween shortcuts for UI elements; each targets its component and dies with its scene object.</summary>
public static class UiTweens
{
    /// <summary>
    /// Generic so that callers get the concrete tween type back and can go on chaining calls on it.
    /// </summary>
    private static T Bind<T>(T tween, Component c) where T : Tween => tween.SetTarget(c).SetLink(c.SceneObject);

    private static TweenRunner R(Component c) => c.World.Tweens();

    public static ValueTween<float, FloatMath> FadeTo(this Graphic g, float alpha, float duration) =>
        Bind(R(g).To(() => g.Alpha, v => g.Alpha = v, alpha, duration), g);

    public static ValueTween<float, FloatMath> FadeTo(this CanvasGroup group, float alpha, float duration) =>
        Bind(R(group).To(() => group.Alpha, v => group.Alpha = v, alpha, duration), group);

    public static ValueTween<Vector4, Vector4Math> ColorTo(this Graphic g, Color color, float duration) =>
        Bind(R(g).To(() => g.Color.ToVector4(), v => g.Color = Color.FromVector4(v), color.ToVector4(), duration), g);

    public static ValueTween<Vector2, Vector2Math> AnchorPosTo(this RectTransform rt, Vector2 anchored, float duration) =>
        Bind(R(rt).To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, anchored, duration), rt);

    public static ValueTween<Vector2, Vector2Math> SizeTo(this RectTransform rt, Vector2 sizeDelta, float duration) =>
        Bind(R(rt).To(() => rt.SizeDelta, v => rt.SizeDelta = v, sizeDelta, duration), rt);

    public static ValueTween<float, FloatMath> FillTo(this Image image, float amount, float duration) =>
        Bind(R(image).To(() => image.FillAmount, v => image.FillAmount = v, amount, duration), image);

    public static ValueTween<float, FloatMath> ValueTo(this Slider slider, float value, float duration) =>
        Bind(R(slider).To(() => slider.Value, v => slider.Value = v, value, duration), slider);

    public static ValueTween<Vector2, Vector2Math> NormalizedPosTo(this ScrollView view, Vector2 position, float duration) =>
        Bind(R(view).To(() => view.NormalizedPosition, v => view.NormalizedPosition = v, position, duration), view);

    /// <summary>Reveals the label's characters one by one at <paramref name="charsPerSecond"/>.</summary>
    public static ValueTween<float, FloatMath> Typewriter(this Label label, float charsPerSecond)
    {
        var count = label.VisibleCharacterCount;
        // A rate of zero or below gives duration 0, which avoids dividing by zero or a negative
        // duration. For example, 40 characters at 20 per second take 2 seconds.
        var duration = charsPerSecond > 0 ? count / charsPerSecond : 0f;
        label.MaxVisibleCharacters = 0;
        var shown = 0f;
        // The cast truncates, so a character shows only once the value reaches its whole number:
        // 2.9 still shows 2. Linear easing keeps the rate constant. The count was read once above,
        // so text changed midway doesn't alter the end value or duration.
        return Bind(R(label).To(() => shown, v => { shown = v; label.MaxVisibleCharacters = (int)v; }, count, duration)
            .SetEase(Ease.Linear).OnComplete(() => label.MaxVisibleCharacters = -1), label);
    }

    /// <summary>Counts a number up or down in the label, formatted with <paramref name="format"/> (invariant culture).</summary>
    public static ValueTween<float, FloatMath> CountTo(this Label label, float from, float to, float duration, string format = "0")
    {
        var current = from;
        var t = R(label).To(() => current, v =>
        {
            // Stored unrounded, so the getter returns the exact value rather than the formatted
            // text.
            current = v;
            label.Text = v.ToString(format, CultureInfo.InvariantCulture);
        }, to, duration);
        t.ChangeStartValue(from);
        return Bind(t, label);
    }

    /// <summary>
    /// Matches on the component itself, so pass the one the tween was created on, not a sibling on
    /// the same object.
    /// </summary>
    public static int KillTweens(this Component c, bool complete = false) => R(c).Kill(c, complete);
}
