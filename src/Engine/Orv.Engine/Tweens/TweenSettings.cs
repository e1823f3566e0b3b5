namespace Orv.Engine.Tweens;

/// <summary>Fluent settings of tweens, typed so that chains keep the tween's own type.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.SetEaseCore(ease, null); return t; }
    public static T SetEase<T>(this T t, EaseCurve curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        t.SetEaseCore(Ease.Curve, curve);
        return t;
    }

    /// <summary>Number of loops (−1 forever) and how they follow each other.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween { t.SetLoopsCore(loops, type); return t; }
    public static T SetDelay<T>(this T t, float seconds) where T : Tween { t.SetDelayCore(seconds); return t; }
    /// <summary>True: runs on unscaled time (moves while the game is paused).</summary>
    public static T SetUpdate<T>(this T t, bool unscaled) where T : Tween { t.SetUnscaledCore(unscaled); return t; }
    public static T SetAutoKill<T>(this T t, bool autoKill) where T : Tween { t.SetAutoKillCore(autoKill); return t; }
    public static T SetTarget<T>(this T t, object? target) where T : Tween { t.Target = target; return t; }
    public static T SetId<T>(this T t, object? id) where T : Tween { t.Id = id; return t; }
    public static T SetTimeScale<T>(this T t, float scale) where T : Tween { t.TimeScale = scale; return t; }
    /// <summary>Kills the tween (without completing it) when the owner is destroyed.</summary>
    public static T SetLink<T>(this T t, ITweenLifetime? owner) where T : Tween { t.SetLinkCore(owner); return t; }
    /// <summary>Kills the tween (without completing it) when the scene object is destroyed.</summary>
    public static T SetLink<T>(this T t, SceneObject? owner) where T : Tween { t.SetLinkObjectCore(owner); return t; }
    public static T OnStart<T>(this T t, Action? action) where T : Tween { t.SetOnStart(action); return t; }
    public static T OnUpdate<T>(this T t, Action? action) where T : Tween { t.SetOnUpdate(action); return t; }
    public static T OnStepComplete<T>(this T t, Action? action) where T : Tween { t.SetOnStepComplete(action); return t; }
    public static T OnComplete<T>(this T t, Action? action) where T : Tween { t.SetOnComplete(action); return t; }
    public static T OnKill<T>(this T t, Action? action) where T : Tween { t.SetOnKill(action); return t; }

    /// <summary>For routines: <c>yield return tween.WaitForCompletion();</c> resumes once it completed or was killed.</summary>
    public static Wait WaitForCompletion(this Tween t)
    {
        ArgumentNullException.ThrowIfNull(t);
        return Wait.Until(() => t.IsComplete || !t.IsActive);
    }
}
