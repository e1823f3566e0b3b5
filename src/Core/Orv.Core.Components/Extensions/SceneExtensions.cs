using System.Numerics;
using Orv.Engine;
using Orv.Engine.Tweens;

namespace Orv.Extensions.Runtime;

public static class SceneEnumerableExtensions
{
    /// <summary>Entry i is the component of type <typeparamref name="TComponent"/> on the scene object of element i, or null.</summary>
    public static TComponent?[] GetComponentInEnumerable<TOrigin, TComponent>(this IEnumerable<TOrigin> enumerable)
        where TOrigin : Component where TComponent : class
    {
        return enumerable.Select(origin => origin.GetComponent<TComponent>()).ToArray();
    }
}

public static class TransformAnimationExtension
{
    /// <summary>
    /// A short bounce of 1.15 s: up by one unit, scale 1.15, 1.05, 1.2, 1, then down by one unit;
    /// ends at the starting height and scale 1.
    /// </summary>
    public static Sequence Bounce(this Transform transform)
    {
        var runner = transform.SceneObject.World.Tweens();
        var sequence = new Sequence()
            .Append(LocalYBy(runner, transform, 1f, 0.2f))
            .Append(runner.To(() => transform.LocalScale, v => transform.LocalScale = v, new Vector3(1.15f), 0.15f, transform))
            .Append(runner.To(() => transform.LocalScale, v => transform.LocalScale = v, new Vector3(1.05f), 0.3f, transform))
            .Append(runner.To(() => transform.LocalScale, v => transform.LocalScale = v, new Vector3(1.2f), 0.1f, transform))
            .Append(runner.To(() => transform.LocalScale, v => transform.LocalScale = v, Vector3.One, 0.2f, transform))
            .Append(LocalYBy(runner, transform, -1f, 0.2f));
        sequence.SetTarget(transform).SetLink(transform.SceneObject);
        return runner.Add(sequence);
    }

    private static Tween LocalYBy(TweenRunner runner, Transform transform, float by, float duration)
    {
        var applied = 0f;
        return runner.Value(0, by, duration, v =>
        {
            var p = transform.LocalPosition;
            transform.LocalPosition = new Vector3(p.X, p.Y + (v - applied), p.Z);
            applied = v;
        }, transform);
    }
}
