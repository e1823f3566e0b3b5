using System.Numerics;
using Orv.Engine;
using Orv.Engine.Rendering;

namespace Orv.Content.TurfMap;

/// <summary>
/// Keeps a close-up's view clear of what moves about the map (the street's cars, the birds): while this object is
/// active, each mover under <see cref="Movers"/> that comes between <see cref="Eye"/> and one of the
/// <see cref="Subjects"/>, or near the lens (<see cref="NearReach"/>), is not drawn until it has passed (the scenery, which stands still, is
/// kept out of the view by where the camera stands, <see cref="CloseUpFraming"/>). A mover is whatever hangs under a
/// <see cref="CloseUpMover"/>, hidden whole when any part of it is in the way; a renderer under no such root is a mover
/// of its own. Whatever it hid is drawn again when the object is deactivated.
/// </summary>
public sealed class CloseUpSightKeeper : Component
{
    private readonly List<MeshRenderer> _renderers = new();
    private readonly HashSet<MeshRenderer> _hidden = new();
    private readonly HashSet<object> _blocking = new();
    private readonly List<object?> _moverOf = new();
    private readonly List<MeshBounds> _box = [default];

    /// <summary>Where the close-up's camera stands (its pose).</summary>
    public Transform? Eye { get; set; }

    /// <summary>What the close-up shows: its subjects' feet.</summary>
    public Transform[] Subjects { get; set; } = [];

    /// <summary>What moves about the map: every renderer under it is a mover's.</summary>
    public SceneObject? Movers { get; set; }

    public int HiddenCount => _hidden.Count;

    protected override void LateUpdate()
    {
        if (Eye == null || Movers == null || Movers.IsDestroyed) return;
        var eye = Eye.Position;
        _renderers.Clear();
        Movers.GetComponentsInChildren(_renderers);
        // First which movers are in the way (by any of their parts), then every part of each follows its mover.
        // Each renderer's mover is found once a frame: none for a renderer the keeper leaves alone.
        _blocking.Clear();
        _moverOf.Clear();
        foreach (var renderer in _renderers)
        {
            var mover = Watched(renderer) ? MoverOf(renderer) : null;
            _moverOf.Add(mover);
            if (mover != null && Blocks(renderer.WorldBounds, eye)) _blocking.Add(mover);
        }
        for (var i = 0; i < _renderers.Count; i++)
        {
            if (_moverOf[i] is not { } mover) continue;
            var renderer = _renderers[i];
            var hidden = _hidden.Contains(renderer);
            var blocks = _blocking.Contains(mover);
            if (blocks == hidden) continue;
            renderer.Enabled = !blocks;
            if (blocks) _hidden.Add(renderer);
            else _hidden.Remove(renderer);
        }
        // Renderers that left the movers (back in a pool, destroyed) are no longer this keeper's.
        _hidden.RemoveWhere(r => r.SceneObject.IsDestroyed || !_renderers.Contains(r) && Restore(r));
    }

    /// <summary>A renderer switched off by its own mover (a headlight by day) is left to it.</summary>
    private bool Watched(MeshRenderer renderer) => renderer.Enabled || _hidden.Contains(renderer);

    private static object MoverOf(MeshRenderer renderer) => (object?)renderer.SceneObject.GetComponentInParent<CloseUpMover>(includeInactive: true) ?? renderer;

    /// <summary>Metres round the lens, at most, where a mover is not drawn even clear of every sight line (a car passing
    /// just under the camera fills the bottom of the picture), and the share of the nearest subject's distance that reach
    /// keeps to, so nothing near the subjects is ever hidden for it.</summary>
    public const float NearReach = 6f;
    public const float NearShare = 0.5f;

    private bool Blocks(MeshBounds box, Vector3 eye)
    {
        _box[0] = box;
        var nearest = float.MaxValue;
        foreach (var subject in Subjects)
        {
            if (subject == null) continue;
            if (!CloseUpFraming.Sees(eye, subject.Position, _box)) return true;
            nearest = MathF.Min(nearest, Vector3.Distance(eye, subject.Position));
        }
        var reach = MathF.Min(NearReach, nearest * NearShare);
        return Vector3.Distance(Vector3.Clamp(eye, box.Min, box.Max), eye) < reach;
    }

    private static bool Restore(MeshRenderer renderer)
    {
        renderer.Enabled = true;
        return true;
    }

    protected override void OnDisable()
    {
        foreach (var renderer in _hidden)
            if (!renderer.SceneObject.IsDestroyed) renderer.Enabled = true;
        _hidden.Clear();
    }
}
