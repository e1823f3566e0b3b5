using System.Numerics;
using Orv.Engine.Rendering;

namespace Orv.Engine.Animation;

/// <summary>What a clip curve drives.</summary>
public enum ClipProperty
{
    /// <summary>The part's local position.</summary>
    Position = 0,

    /// <summary>The part's local rotation.</summary>
    Rotation = 1,

    /// <summary>The part's local scale.</summary>
    Scale = 2,

    /// <summary>A named float of the part's material (x of the value).</summary>
    MaterialFloat = 3,

    /// <summary>A named colour of the part's material (r, g, b, a as 0 to 1).</summary>
    MaterialColor = 4,
}

/// <summary>
/// One curve of a clip: the part it drives, by its path below the animated object ("" for the object itself,
/// "Hips/LegL" for a grandchild), and the property.
/// </summary>
public sealed record ClipCurve(string Path, ClipProperty Property, Curve Curve, string? MaterialProperty = null);

/// <summary>
/// A call made by a clip when its state passes <see cref="NormalizedTime"/> (0 to 1 of the clip): the method named
/// <see cref="FunctionName"/> is called on every component of the animated object that has it, with no argument or
/// with the one argument its signature asks for (float, int, string, or the event itself).
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float normalizedTime, string functionName)
    {
        if (!float.IsFinite(normalizedTime)) throw new ArgumentOutOfRangeException(nameof(normalizedTime));
        ArgumentException.ThrowIfNullOrWhiteSpace(functionName);
        NormalizedTime = normalizedTime;
        FunctionName = functionName;
    }

    public float NormalizedTime { get; }

    public string FunctionName { get; }

    public float FloatParameter { get; init; }

    public int IntParameter { get; init; }

    public string StringParameter { get; init; } = string.Empty;

    public object? ObjectParameter { get; init; }
}

/// <summary>
/// A named animation: curves over the parts of a model and their materials, its length in seconds, whether it
/// loops, timed events and, for code-made motion, a sampler called with the normalised time. Built once,
/// shared by every animator that plays it.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipCurve> _curves = new();
    private readonly List<AnimationEvent> _events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (!(length >= 0f) || !float.IsFinite(length)) throw new ArgumentOutOfRangeException(nameof(length), length, "A clip's length is 0 or more seconds.");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<ClipCurve> Curves => _curves;

    /// <summary>The events by normalised time (equal times keep the order they were added in).</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Called with the clip's normalised time (0 to 1, looped) whenever the clip is applied at full weight.</summary>
    public Action<float>? Sampler { get; init; }

    public AnimationClip AddCurve(ClipCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (curve.Property is ClipProperty.MaterialFloat or ClipProperty.MaterialColor && string.IsNullOrEmpty(curve.MaterialProperty))
            throw new ArgumentException($"clip {Name}: curve on '{curve.Path}': a material curve needs a property name.", nameof(curve));
        if (curve.Curve.IsRotation != (curve.Property == ClipProperty.Rotation))
            throw new ArgumentException($"clip {Name}: curve on '{curve.Path}': rotation curves and only they hold rotations.", nameof(curve));
        _curves.Add(curve);
        return this;
    }

    /// <summary>Position keys (seconds, local position) for the part at <paramref name="path"/>.</summary>
    public AnimationClip Move(string path, params (float Time, Vector3 Position)[] keys) =>
        AddCurve(new ClipCurve(path, ClipProperty.Position, new Curve(keys.Select(k => new CurveKey(k.Time, new Vector4(k.Position, 0f))), CurveInterpolation.Smooth)));

    /// <summary>Rotation keys (seconds, Euler degrees applied Z, X, then Y) for the part at <paramref name="path"/>.</summary>
    public AnimationClip Rotate(string path, params (float Time, Vector3 Euler)[] keys) =>
        AddCurve(new ClipCurve(path, ClipProperty.Rotation,
            new Curve(keys.Select(k => new CurveKey(k.Time, Curve.FromQuaternion(MathEx.FromEulerDegrees(k.Euler)))), CurveInterpolation.Smooth, rotation: true)));

    public AnimationClip Scale(string path, params (float Time, Vector3 Scale)[] keys) =>
        AddCurve(new ClipCurve(path, ClipProperty.Scale, new Curve(keys.Select(k => new CurveKey(k.Time, new Vector4(k.Scale, 0f))), CurveInterpolation.Smooth)));

    public AnimationClip MaterialFloat(string path, string property, params (float Time, float Value)[] keys) =>
        AddCurve(new ClipCurve(path, ClipProperty.MaterialFloat, new Curve(keys.Select(k => new CurveKey(k.Time, new Vector4(k.Value, 0f, 0f, 0f)))), property));

    public AnimationClip MaterialColor(string path, string property, params (float Time, Rgba Color)[] keys) =>
        AddCurve(new ClipCurve(path, ClipProperty.MaterialColor,
            new Curve(keys.Select(k => new CurveKey(k.Time, new Vector4(k.Color.RFloat, k.Color.GFloat, k.Color.BFloat, k.Color.AFloat)))), property));

    public AnimationClip AddEvent(AnimationEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var i = _events.Count;
        while (i > 0 && _events[i - 1].NormalizedTime > e.NormalizedTime) i--;
        _events.Insert(i, e);
        return this;
    }

    /// <summary>Adds an event calling <paramref name="functionName"/> at <paramref name="normalizedTime"/>.</summary>
    public AnimationClip Event(float normalizedTime, string functionName) => AddEvent(new AnimationEvent(normalizedTime, functionName));

    public override string ToString() => Name;
}
