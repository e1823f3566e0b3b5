using Orv.Engine;
using Orv.Engine.Tweens;

namespace Orv.Ui.Runtime.Tools;

/// <summary>
/// A running value animation of the window framework (fades, moves, punches): a duration, a setter for the
/// eased progress 0..1 (linear unless given an easing, e.g. one of <see cref="Eases"/>) and a completion callback.
/// It lives on the object it animates: it pauses while that object is switched off and is killed (with its kill
/// callback) when the object is destroyed. The world's tweens keep running on switched-off objects, which is why
/// window animations that must hold still with their object (and the click punch that restores the scale when it is
/// stopped) stay on this runner.
/// </summary>
public sealed class UiTween
{
    private readonly Action<float> _apply;
    private readonly Func<float, float> _ease;
    private float _time;

    internal UiTween(float duration, bool unscaled, Action<float> apply, Func<float, float>? ease)
    {
        Duration = duration;
        Unscaled = unscaled;
        _apply = apply;
        _ease = ease ?? Linear;
    }

    private static float Linear(float t) => t;

    public float Duration { get; }
    public bool Unscaled { get; }
    public bool IsActive { get; private set; } = true;
    public bool IsCompleted { get; private set; }
    public float Elapsed => _time;

    /// <summary>Runs once when the tween reaches its end (not when it is killed).</summary>
    public Action? OnComplete { get; set; }

    /// <summary>Runs once when the tween ends or is killed.</summary>
    public Action? OnKill { get; set; }

    /// <summary>Stops the tween where it stands.</summary>
    public void Kill()
    {
        if (!IsActive)
            return;
        IsActive = false;
        OnKill?.Invoke();
    }

    internal void Step(float dt)
    {
        if (!IsActive)
            return;
        _time += dt;
        var t = Duration <= 0f ? 1f : Math.Clamp(_time / Duration, 0f, 1f);
        _apply(_ease(t));
        if (t >= 1f)
        {
            IsCompleted = true;
            IsActive = false;
            OnComplete?.Invoke();
            OnKill?.Invoke();
        }
    }

    /// <summary>Starts a tween on <paramref name="owner"/>; the first value is applied at once.</summary>
    public static UiTween Start(SceneObject owner, float duration, Action<float> apply, bool unscaled = true, Func<float, float>? ease = null)
    {
        var runner = owner.GetComponent<UiTweenRunner>() ?? owner.AddComponent<UiTweenRunner>();
        var tween = new UiTween(duration, unscaled, apply, ease);
        apply(tween._ease(0f));
        runner.Add(tween);
        if (duration <= 0f)
            tween.Step(0f);
        return tween;
    }

    /// <summary>A tween of a float from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static UiTween Float(SceneObject owner, float from, float to, float duration, Action<float> set, bool unscaled = true, Func<float, float>? ease = null) =>
        Start(owner, duration, k => set(from + (to - from) * k), unscaled, ease);
}

/// <summary>Steps the tweens that live on its object.</summary>
public sealed class UiTweenRunner : Component
{
    private readonly List<UiTween> _tweens = new();

    internal void Add(UiTween tween) => _tweens.Add(tween);

    public int ActiveCount => _tweens.Count(t => t.IsActive);

    protected override void Update()
    {
        if (_tweens.Count == 0)
            return;
        var scaled = World.Time.DeltaTime;
        var unscaled = World.Time.UnscaledDeltaTime;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            tween.Step(tween.Unscaled ? unscaled : scaled);
        }
        _tweens.RemoveAll(static t => !t.IsActive);
    }

    protected override void OnDestroy()
    {
        foreach (var tween in _tweens.ToArray())
            tween.Kill();
        _tweens.Clear();
    }
}
