using System.Numerics;

namespace Orv.Engine.Tweens;

/// <summary>
/// The world's tween runner and tween shortcuts for transforms. Transform tweens target their transform (so
/// <see cref="KillTweens"/> finds them) and are linked to its scene object: they die with it.
/// </summary>
public static class TransformTweens
{
    /// <summary>The tween runner of the world, stepped every frame after the frame ticks and routines.</summary>
    public static TweenRunner Tweens(this World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.TryGet<TweenRunner>(out var existing) ? existing : CreateTweens(world);
    }

    // Apart from Tweens, which is called every frame: the factory's closure over the world is made only on first use.
    private static TweenRunner CreateTweens(World world) => world.Services.GetOrAdd(() =>
    {
        var runner = new TweenRunner { ErrorSink = (e, t) => world.ReportError(e, t) };
        world.Systems.Add(new TweenSystem(runner), Systems.WorldPhase.Update, Systems.SystemOrder.Tweens);
        return runner;
    });

    private static T Bind<T>(T tween, Transform t) where T : Tween => tween.SetTarget(t).SetLink(t.SceneObject);

    private static TweenRunner R(Transform t) => t.SceneObject.World.Tweens();

    public static ValueTween<Vector3, Vector3Math> MoveTo(this Transform t, Vector3 position, float duration) =>
        Bind(R(t).To(() => t.Position, v => t.Position = v, position, duration), t);

    public static ValueTween<Vector3, Vector3Math> LocalMoveTo(this Transform t, Vector3 localPosition, float duration) =>
        Bind(R(t).To(() => t.LocalPosition, v => t.LocalPosition = v, localPosition, duration), t);

    public static ValueTween<Vector3, Vector3Math> ScaleTo(this Transform t, Vector3 scale, float duration) =>
        Bind(R(t).To(() => t.LocalScale, v => t.LocalScale = v, scale, duration), t);

    public static ValueTween<Vector3, Vector3Math> ScaleTo(this Transform t, float scale, float duration) => t.ScaleTo(new Vector3(scale), duration);

    public static ValueTween<Quaternion, QuaternionMath> RotateTo(this Transform t, Quaternion rotation, float duration) =>
        Bind(R(t).To(() => t.Rotation, v => t.Rotation = v, rotation, duration), t);

    public static ValueTween<Quaternion, QuaternionMath> LocalRotateTo(this Transform t, Quaternion rotation, float duration) =>
        Bind(R(t).To(() => t.LocalRotation, v => t.LocalRotation = v, rotation, duration), t);

    /// <summary>Turns by Euler angles in degrees (any amount, several turns included) around the local axes.</summary>
    public static ValueTween<Vector3, Vector3Math> LocalRotateBy(this Transform t, Vector3 eulerDegrees, float duration)
    {
        var start = Quaternion.Identity;
        var angles = Vector3.Zero;
        return Bind(R(t).To(() => angles, v =>
        {
            angles = v;
            t.LocalRotation = start * Quaternion.CreateFromYawPitchRoll(v.Y * MathF.PI / 180f, v.X * MathF.PI / 180f, v.Z * MathF.PI / 180f);
        }, eulerDegrees, duration).OnStart(() => start = t.LocalRotation), t);
    }

    public static PunchTween PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Bind(R(t).Punch(() => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity), t);

    public static PunchTween PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Bind(R(t).Punch(() => t.LocalPosition, v => t.LocalPosition = v, punch, duration, vibrato, elasticity), t);

    public static ShakeTween ShakePosition(this Transform t, Vector3 strength, float duration, int vibrato = 10, bool fadeOut = true) =>
        Bind(R(t).Shake(() => t.LocalPosition, v => t.LocalPosition = v, strength, duration, vibrato, fadeOut), t);

    public static ShakeTween ShakeScale(this Transform t, Vector3 strength, float duration, int vibrato = 10, bool fadeOut = true) =>
        Bind(R(t).Shake(() => t.LocalScale, v => t.LocalScale = v, strength, duration, vibrato, fadeOut), t);

    public static JumpTween JumpTo(this Transform t, Vector3 position, float power, int jumps, float duration) =>
        Bind(R(t).Jump(() => t.Position, v => t.Position = v, position, power, jumps, duration), t);

    public static JumpTween LocalJumpTo(this Transform t, Vector3 localPosition, float power, int jumps, float duration) =>
        Bind(R(t).Jump(() => t.LocalPosition, v => t.LocalPosition = v, localPosition, power, jumps, duration), t);

    // Pooled forms: the tween goes back to the runner's pool once it ends (see TweenRunner.PooledValue); the start
    // value is read when the tween starts.

    public static TweenHandle PooledMoveTo(this Transform t, Vector3 position, float duration) =>
        R(t).PooledTransform(t, PooledTarget.Position, position, default, duration);

    public static TweenHandle PooledLocalMoveTo(this Transform t, Vector3 localPosition, float duration) =>
        R(t).PooledTransform(t, PooledTarget.LocalPosition, localPosition, default, duration);

    public static TweenHandle PooledScaleTo(this Transform t, Vector3 scale, float duration) =>
        R(t).PooledTransform(t, PooledTarget.LocalScale, scale, default, duration);

    public static TweenHandle PooledRotateTo(this Transform t, Quaternion rotation, float duration) =>
        R(t).PooledTransform(t, PooledTarget.Rotation, default, rotation, duration);

    public static TweenHandle PooledLocalRotateTo(this Transform t, Quaternion rotation, float duration) =>
        R(t).PooledTransform(t, PooledTarget.LocalRotation, default, rotation, duration);

    /// <summary>Kills the tweens that target this transform; returns how many.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => R(t).Kill(t, complete);

    /// <summary>A delayed call owned by a scene object: it does not fire once the object is destroyed.</summary>
    public static Tween DelayedCall(this SceneObject owner, float delay, Action callback, bool unscaled = false) =>
        owner.World.Tweens().DelayedCall(delay, callback, unscaled).SetLink(owner);

    /// <summary>A pooled delayed call owned by a scene object (see <see cref="TweenRunner.PooledDelayedCall"/>).</summary>
    public static TweenHandle PooledDelayedCall(this SceneObject owner, float delay, Action callback, bool unscaled = false) =>
        owner.World.Tweens().PooledDelayedCall(delay, callback, unscaled, owner);
}

/// <summary>Steps the world's tween runner once per frame.</summary>
internal sealed class TweenSystem(TweenRunner runner) : Systems.IWorldSystem
{
    public void Run(World world, Systems.WorldPhase phase) => runner.Step(world.Time.FrameDeltaTime, world.Time.UnscaledDeltaTime);
}
