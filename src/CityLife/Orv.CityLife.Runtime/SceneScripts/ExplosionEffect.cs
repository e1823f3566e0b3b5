/*
 * Blows an object's parts apart and puts them back, driven by calls to Explode and Reset. Start
 * gathers the parts and records each one's place, rotation and scale in three lists that share the
 * index of the parts array. Explode starts a routine that plays the particles, waits out the delay
 * and then runs Blast, which rolls random values per part and hands its tweens to the world's
 * tween runner. The sequences are kept in a list so that the next blast, or the component's
 * destruction, can kill them. Start must have run before Reset has anything to restore.
 */
using System.Collections;
using System.Numerics;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Engine.Tweens;
using Orv.SimpleDebugger.Runtime;

/// <summary>
/// Makes an object fly apart: after a delay each part jumps outward along an arc to the ground, tumbles, shrinks to
/// nothing and is switched off, while a particle effect plays. The starting arrangement is remembered when the
/// component starts, so <see cref="Reset"/> puts the object together again.
/// </summary>
public sealed class ExplosionEffect : Component
{
    private readonly List<Sequence> _explodeSequences = new();

    /// <summary>Whose descendants are the parts; its own transform when none is set.</summary>
    public Transform? partsRoot { get; set; }
    /// <summary>The flying parts; every transform under the root when none are set.</summary>
    public Transform[] parts { get; set; } = [];
    public float minExplosionRadius { get; set; } = 3f;
    public float maxExplosionRadius { get; set; } = 3f;
    public float duration { get; set; } = 1f;
    public float minPower { get; set; } = 1f;
    public float maxPower { get; set; } = 10f;
    public float explosionDelay { get; set; }
    public ParticleSystem? explosionParticles { get; set; }

    /// <summary>
    /// Index i here, in the rotations and in the scales belongs to parts[i], so the array must keep
    /// its order after Start. Positions and rotations are in world space, scales are local.
    /// </summary>
    public List<Vector3> originalPositions { get; } = new();
    public List<Vector3> originalRotations { get; } = new();
    public List<Vector3> originalScales { get; } = new();

    /// <summary>The dice (tests pin them).</summary>
    public Random Random { get; set; } = Random.Shared;

    public IReadOnlyList<Sequence> ExplodeSequences => _explodeSequences;

    protected override void Start()
    {
        // An array filled in beforehand wins over the search, so the root is not looked at then.
        if (parts.Length == 0)
        {
            var root = partsRoot ?? Transform;
            var all = new List<Transform>();
            Collect(root, all);
            parts = all.ToArray();
        }
        originalPositions.Clear();
        originalRotations.Clear();
        originalScales.Clear();
        foreach (var part in parts)
        {
            originalPositions.Add(part.Position);
            originalRotations.Add(MathEx.ToEulerDegrees(part.Rotation));
            originalScales.Add(part.LocalScale);
        }
    }

    /// <summary>
    /// Walks the tree depth first and leaves out the starting transform itself. A parent lands in
    /// the list before its children, so Reset, which writes world positions in list order, places a
    /// parent first and its children after it.
    /// </summary>
    private static void Collect(Transform parent, List<Transform> into)
    {
        foreach (var child in parent.Children)
        {
            into.Add(child);
            Collect(child, into);
        }
    }

    public void Explode() => Explode(explosionDelay);

    public void Explode(float delay) => StartRoutine(ExplodeAfter(delay));

    /// <summary>
    /// The particles start at once, before the wait. With a delay of zero or less there is no wait
    /// step, so Blast follows directly.
    /// </summary>
    private IEnumerator ExplodeAfter(float delay)
    {
        explosionParticles?.Play();
        if (delay > 0f) yield return Wait.Seconds(delay);
        Blast();
    }

    private void Blast()
    {
        if (parts.Length == 0)
        {
            Debugger.LogWarning("ExplosionEffect: No parts found.");
            return;
        }
        // Ends the sequences of an earlier blast first, so that they don't move the same parts as
        // the new ones.
        KillSequences();
        var runner = World.Tweens();
        foreach (var part in parts)
        {
            if (part == null || part.SceneObject.IsDestroying) continue;
            // The end of an earlier blast switches the part off, so it is switched on again before
            // it flies.
            part.SceneObject.SetActive(true);
            var away = part.Position - Transform.Position;
            // A part lying exactly at the centre has no outward direction, and normalizing a zero
            // vector would give NaN; it gets its direction from the random offsets below.
            var direction = away.LengthSquared() > 0f ? Vector3.Normalize(away) : Vector3.Zero;
            var x = direction.X + Range(-0.5f, 0.5f);
            var z = direction.Z + Range(-0.5f, 0.5f);
            // The upward 1 keeps the vector from being zero and takes a share of the length: with
            // no offset, a direction of (1, 0, 0) becomes about (0.71, 0.71, 0), so a radius of 3
            // lands the part about 2.1 away.
            var spread = Vector3.Normalize(new Vector3(x, 1f, z));
            var radius = Range(minExplosionRadius, maxExplosionRadius);
            var flight = duration * Range(0.6f, 0.8f);
            var height = Range(minPower, maxPower);
            var angles = new Vector3(Range(-180f, 180f), Range(-180f, 180f), Range(-180f, 180f));
            var start = part.Position;
            // The landing height is world zero, whatever height the object stands at.
            var landing = new Vector3(start.X + spread.X * radius, 0f, start.Z + spread.Z * radius);
            var target = part;
            var sequence = new Sequence()
                .Append(part.JumpTo(landing, height, 1, flight).SetEase(Ease.OutQuad))
                .Join(part.ScaleTo(Vector3.Zero, 0.25f).SetDelay(0.7f * flight).SetEase(Ease.InBack))
                .AppendCallback(() =>
                {
                    // The part may have been destroyed during the flight, so this is checked when
                    // the callback runs.
                    if (!target.SceneObject.IsDestroying) target.SceneObject.SetActive(false);
                });
            sequence.SetTarget(part).SetLink(SceneObject);
            runner.Add(sequence);
            // Both lambdas share this variable: the tween reads its current angles from it and
            // writes them back, so they are not read again from the quaternion, whose Euler form
            // can jump. The goal angles are absolute, not added to the start.
            var from = MathEx.ToEulerDegrees(part.Rotation);
            runner.To(() => from, v =>
            {
                from = v;
                if (!target.SceneObject.IsDestroying) target.Rotation = MathEx.FromEulerDegrees(v);
            }, angles, flight, part).SetEase(Ease.Linear);
            _explodeSequences.Add(sequence);
        }
    }

    public void Reset()
    {
        if (parts.Length == 0)
        {
            Debugger.LogWarning("ExplosionEffect: No parts to reset.");
            return;
        }
        explosionParticles?.Stop();
        for (var i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            // The index check covers an array that has grown longer than the arrangement recorded
            // in Start.
            if (part == null || part.SceneObject.IsDestroying || i >= originalPositions.Count) continue;
            part.SceneObject.SetActive(true);
            part.Position = originalPositions[i];
            part.Rotation = MathEx.FromEulerDegrees(originalRotations[i]);
            part.LocalScale = originalScales[i];
        }
        Debugger.Log("ExplosionEffect: Reset complete.");
    }

    protected override void OnDestroy() => KillSequences();

    private void KillSequences()
    {
        foreach (var sequence in _explodeSequences) sequence.Kill();
        _explodeSequences.Clear();
    }

    /// <summary>
    /// Equal bounds give that very value, so the default radii of 3 and 3 yield 3.
    /// </summary>
    private float Range(float min, float max) => min + (float)Random.NextDouble() * (max - min);
}
