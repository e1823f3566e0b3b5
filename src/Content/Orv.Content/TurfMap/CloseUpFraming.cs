using System.Numerics;
using Orv.Engine;
using Orv.Engine.Rendering;

namespace Orv.Content.TurfMap;

/// <summary>
/// Keeps a close-up camera's view of its subject clear of the map's scenery (trees, buildings, lamps: their boxes):
/// sight lines to the subject from its feet to over its head and a little to either side, and no box right at the
/// camera. A camera whose view of the subject some box cuts moves in along its own line of view, towards what it looks
/// at, until the view is clear; when even the nearest place it may come to is blocked, it swings around the subject,
/// a step to either side at a time, keeping its height and distance, and, when no such place is clear, moves in
/// there in the same way. A camera
/// whose view is clear is left where it is.
/// </summary>
public static class CloseUpFraming
{
    /// <summary>Heights over the subject's feet that must be seen: its legs, its middle, its head and just over it.</summary>
    public static readonly float[] SightHeights = [0.4f, 1.1f, 1.8f, 2.4f];

    /// <summary>How far to either side of the subject, across the camera's view, the sight lines also reach: the
    /// frame round the subject is kept clear, not only a thin line to it.</summary>
    public const float SightSideReach = 0.8f;

    /// <summary>How near to the camera no box may come: a canopy or a wall right at the lens would fill the frame
    /// though every sight line passes beside it.</summary>
    public const float CameraClearance = 1.5f;

    private const float Step = 0.25f;
    private const float SwingStepDegrees = 15f;
    private const float MaxSwingDegrees = 90f;

    /// <summary>
    /// Where the camera stands so that it sees <paramref name="subject"/> (its feet) past <paramref name="obstacles"/>,
    /// looking at <paramref name="lookAt"/> as before; <paramref name="nearest"/> is how close to the subject it may
    /// come. The same place when its view is clear already, or when no place is.
    /// </summary>
    public static Vector3 Clear(Vector3 camera, Vector3 lookAt, Vector3 subject, IReadOnlyList<MeshBounds> obstacles, float nearest) =>
        Clear(camera, lookAt, [subject], obstacles, nearest);

    /// <summary>As <see cref="Clear(Vector3, Vector3, Vector3, IReadOnlyList{MeshBounds}, float)"/> for a group seen
    /// together (two people talking): every one of them must be seen; the camera swings round their middle.</summary>
    public static Vector3 Clear(Vector3 camera, Vector3 lookAt, Vector3[] subjects, IReadOnlyList<MeshBounds> obstacles, float nearest)
    {
        var subject = Middle(subjects);
        if (Sees(camera, subjects, obstacles)) return camera;
        if (MoveIn(camera, lookAt, subjects, obstacles, nearest) is { } inward) return inward;
        // A place round the subject at the same height and distance first; only when none is clear, one moved in.
        foreach (var moveIn in (ReadOnlySpan<bool>)[false, true])
        for (var swing = SwingStepDegrees; swing <= MaxSwingDegrees + 0.01f; swing += SwingStepDegrees)
        {
            foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
            {
                var turn = Matrix4x4.CreateRotationY(side * swing * (MathF.PI / 180f), subject);
                var around = Vector3.Transform(camera, turn);
                var target = Vector3.Transform(lookAt, turn);
                if (!moveIn && Sees(around, subjects, obstacles)) return around;
                if (moveIn && MoveIn(around, target, subjects, obstacles, nearest) is { } moved) return moved;
            }
        }
        return camera;
    }

    /// <summary>The place the camera swung around the subject to by <see cref="Clear"/> looks at this point instead.</summary>
    public static Vector3 LookAtFor(Vector3 camera, Vector3 lookAt, Vector3 subject, Vector3 cleared)
    {
        // The swing turned both about the subject's vertical axis; moving in kept the line of view.
        var from = new Vector2(camera.X - subject.X, camera.Z - subject.Z);
        var to = new Vector2(cleared.X - subject.X, cleared.Z - subject.Z);
        if (from.LengthSquared() < 1e-6f || to.LengthSquared() < 1e-6f) return lookAt;
        var angle = MathF.Atan2(from.Y, from.X) - MathF.Atan2(to.Y, to.X);
        return Vector3.Transform(lookAt, Matrix4x4.CreateRotationY(angle, subject));
    }

    /// <summary>Whether every sight line from <paramref name="camera"/> to the subject misses all boxes.</summary>
    public static bool Sees(Vector3 camera, Vector3 subject, IReadOnlyList<MeshBounds> obstacles) => Sees(camera, [subject], obstacles);

    private static bool Sees(Vector3 camera, Vector3[] subjects, IReadOnlyList<MeshBounds> obstacles)
    {
        foreach (var box in obstacles)
            if (Vector3.Distance(Vector3.Clamp(camera, box.Min, box.Max), camera) < CameraClearance) return false;
        foreach (var subject in subjects)
        {
            // Across the view: square to the level line from the camera to the subject.
            var flat = new Vector3(subject.X - camera.X, 0f, subject.Z - camera.Z);
            var side = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, flat)) * SightSideReach : Vector3.Zero;
            foreach (var height in SightHeights)
            foreach (var across in (ReadOnlySpan<float>)[0f, -1f, 1f])
            {
                var target = subject + new Vector3(0f, height, 0f) + side * across;
                foreach (var box in obstacles)
                    if (Cuts(box, camera, target)) return false;
            }
        }
        return true;
    }

    private static Vector3 Middle(Vector3[] subjects)
    {
        var sum = Vector3.Zero;
        foreach (var s in subjects) sum += s;
        return subjects.Length > 0 ? sum / subjects.Length : sum;
    }

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> passes through the box.</summary>
    public static bool Cuts(MeshBounds box, Vector3 a, Vector3 b)
    {
        var d = b - a;
        float enter = 0f, leave = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var (start, delta, min, max) = axis switch
            {
                0 => (a.X, d.X, box.Min.X, box.Max.X),
                1 => (a.Y, d.Y, box.Min.Y, box.Max.Y),
                _ => (a.Z, d.Z, box.Min.Z, box.Max.Z),
            };
            if (MathF.Abs(delta) < 1e-6f)
            {
                if (start < min || start > max) return false;
                continue;
            }
            var t0 = (min - start) / delta;
            var t1 = (max - start) / delta;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave) return false;
        }
        return true;
    }

    private static Vector3? MoveIn(Vector3 camera, Vector3 lookAt, Vector3[] subjects, IReadOnlyList<MeshBounds> obstacles, float nearest)
    {
        var view = lookAt - camera;
        var length = view.Length();
        if (length < 1e-4f) return null;
        var along = view / length;
        for (var t = Step; t < length; t += Step)
        {
            var at = camera + along * t;
            foreach (var subject in subjects)
                if (Vector3.Distance(at, subject) < nearest) return null;
            if (Sees(at, subjects, obstacles)) return at;
        }
        return null;
    }

    /// <summary>
    /// The boxes of what stands under <paramref name="root"/> and rises over <paramref name="minHeight"/> above the
    /// ground (trees, buildings, lamps; not streets and lawns), each renderer's box in world space, leaving out what
    /// lies under any of <paramref name="except"/>.
    /// </summary>
    public static List<MeshBounds> ObstaclesUnder(SceneObject root, float minHeight, params SceneObject[] except)
    {
        var boxes = new List<MeshBounds>();
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(includeInactive: false))
        {
            if (Array.Exists(except, e => renderer.Transform.IsChildOf(e.Transform))) continue;
            var box = renderer.WorldBounds;
            if (box.Max.Y < minHeight) continue;
            boxes.Add(box);
        }
        return boxes;
    }
}
