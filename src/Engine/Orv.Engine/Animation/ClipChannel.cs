/*
 * Resolves a clip curve's path and property to a live target once, so that posing a frame needs no
 * lookup. Bind finds the part and captures its current value as Rest; Write then pushes each
 * evaluated Vector4 to the transform or material that Bind stored. LegacyAnimation binds on a
 * state's first pose and reuses the channels after that.
 */
using System.Numerics;

namespace Orv.Engine.Animation;

/// <summary>One animated property of one part, bound once: where it is written and its rest value.</summary>
internal sealed class ClipChannel
{
    /// <summary>
    /// Bind sets either this or the two material fields, according to Property; the null-forgiving
    /// accesses in Write rely on that pairing.
    /// </summary>
    private Transform? _transform;
    private IAnimatedMaterial? _material;
    private string? _materialProperty;

    public ClipProperty Property { get; private init; }

    public Vector4 Rest { get; private set; }

    public static ClipChannel? Bind(SceneObject root, ClipCurve curve)
    {
        var target = curve.Path.Length == 0 ? root : root.Find(curve.Path);
        // A null result keeps its slot in LegacyAnimation's channel array, so channel i still
        // matches curve i and is skipped when posing.
        if (target == null) return null;
        var t = target.Transform;
        switch (curve.Property)
        {
            case ClipProperty.Position:
                return new ClipChannel { Property = curve.Property, _transform = t, Rest = new Vector4(t.LocalPosition, 0f) };
            case ClipProperty.Rotation:
                return new ClipChannel { Property = curve.Property, _transform = t, Rest = Curve.FromQuaternion(t.LocalRotation) };
            case ClipProperty.Scale:
                return new ClipChannel { Property = curve.Property, _transform = t, Rest = new Vector4(t.LocalScale, 0f) };
        }
        var material = target.GetComponent<IAnimatedMaterial>();
        if (material == null) return null;
        var name = curve.MaterialProperty!;
        Vector4 rest;
        // A property the material does not report rests at 0 as a float, or at (1, 1, 1, 1) as a
        // colour, and is still bound.
        if (curve.Property == ClipProperty.MaterialFloat) rest = new Vector4(material.TryGetFloat(name, out var f) ? f : 0f, 0f, 0f, 0f);
        else rest = material.TryGetColor(name, out var c) ? c : Vector4.One;
        return new ClipChannel { Property = curve.Property, _material = material, _materialProperty = name, Rest = rest };
    }

    public void Write(Vector4 v)
    {
        switch (Property)
        {
            case ClipProperty.Position:
                _transform!.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case ClipProperty.Rotation:
                _transform!.LocalRotation = Curve.AsQuaternion(v);
                break;
            case ClipProperty.Scale:
                _transform!.LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
            case ClipProperty.MaterialFloat:
                _material!.SetFloat(_materialProperty!, v.X);
                break;
            // Takes the same remaining properties as the colour branch in Bind.
            default:
                _material!.SetColor(_materialProperty!, v);
                break;
        }
    }
}
