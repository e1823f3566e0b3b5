using System.Numerics;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;

namespace Orv.Game.Content.Scenes.Street;

/// <summary>
/// A flat ring on the ground (the gun's range) drawn only over the ground its centre can reach: a segment shows while
/// no wall or solid prop stands between the ring's centre and the segment, tested a little above the ground. The ring
/// so stops at the yard's wall, a building's front or a rooftop's parapet instead of running up over them. Its meshes
/// are built again only when the set of open segments changes; the ticks just inside the ring are cut the same way.
/// The ring turns with its object, so the test follows the segments' directions in the world.
/// </summary>
public sealed class WallClippedRing : Component
{
    private bool[] _open = [];
    private bool _built;

    public MeshRenderer? Ring { get; set; }
    public MeshRenderer? Ticks { get; set; }

    /// <summary>The ring's inner and outer radius in its object's space.</summary>
    public float Inner { get; set; } = 0.975f;
    public float Outer { get; set; } = 1f;
    public int Segments { get; set; } = 72;
    public int TickCount { get; set; } = 24;

    /// <summary>Where the ticks run, from and to, in the object's space.</summary>
    public float TickInner { get; set; } = 0.93f;
    public float TickOuter { get; set; } = 0.975f;

    /// <summary>How high over the ring the rays towards its segments run (metres): over kerbs, under a parapet's top.</summary>
    public float TestHeight { get; set; } = 0.5f;

    /// <summary>What cuts the ring: the walls' and the solid props' boxes.</summary>
    public int Mask { get; set; } = 1 << Layers.Walls;

    /// <summary>Whether segment <paramref name="i"/> was drawn at the last test.</summary>
    public bool IsOpen(int i) => i >= 0 && i < _open.Length && _open[i];

    protected override void LateUpdate() => Clip();

    /// <summary>Draws the whole ring and its ticks (before the first test, and where nothing stands near).</summary>
    public void DrawWhole()
    {
        _open = Enumerable.Repeat(true, Math.Max(Segments, 0)).ToArray();
        _built = true;
        if (Ring != null) Ring.Mesh = RingMesh();
        if (Ticks != null) Ticks.Mesh = TicksMesh();
    }

    /// <summary>Tests each segment against the walls and rebuilds the meshes if any segment opened or closed.</summary>
    public void Clip()
    {
        if (Segments <= 0) return;
        if (_open.Length != Segments)
        {
            _open = new bool[Segments];
            _built = false;
        }
        var physics = PhysicsWorld.Of(World);
        var centre = Transform.Position + new Vector3(0f, TestHeight, 0f);
        var changed = !_built;
        for (var i = 0; i < Segments; i++)
        {
            var a = MathF.Tau * (i + 0.5f) / Segments;
            var edge = Transform.TransformPoint(new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * Outer);
            var to = new Vector3(edge.X - centre.X, 0f, edge.Z - centre.Z);
            var length = to.Length();
            var open = length < 1e-4f || !physics.Raycast(centre, to / length, out _, length, Mask, QueryTriggerInteraction.Ignore);
            if (open == _open[i]) continue;
            _open[i] = open;
            changed = true;
        }
        if (!changed) return;
        _built = true;
        if (Ring != null) Ring.Mesh = RingMesh();
        if (Ticks != null) Ticks.Mesh = TicksMesh();
    }

    private MeshData RingMesh()
    {
        var b = new MeshBuilder();
        for (var i = 0; i < Segments; i++)
        {
            if (!_open[i]) continue;
            var a0 = MathF.Tau * i / Segments;
            var a1 = MathF.Tau * (i + 1) / Segments;
            var d0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            var v0 = b.AddVertex(d0 * Inner, Vector3.UnitY, null, new Vector2(i / (float)Segments, 0f));
            var v1 = b.AddVertex(d0 * Outer, Vector3.UnitY, null, new Vector2(i / (float)Segments, 1f));
            var v2 = b.AddVertex(d1 * Inner, Vector3.UnitY, null, new Vector2((i + 1) / (float)Segments, 0f));
            var v3 = b.AddVertex(d1 * Outer, Vector3.UnitY, null, new Vector2((i + 1) / (float)Segments, 1f));
            b.AddTriangle(v0, v1, v3);
            b.AddTriangle(v0, v3, v2);
        }
        return b.Build("range ring");
    }

    // Short dashes just inside the ring, so that it reads as a gauge on asphalt.
    private MeshData TicksMesh()
    {
        var b = new MeshBuilder();
        for (var i = 0; i < TickCount; i++)
        {
            var k = i / (float)TickCount;
            if (!_open[Math.Min((int)(k * Segments), Segments - 1)]) continue;
            var a = MathF.Tau * k;
            var d = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            var side = new Vector3(d.Z, 0f, -d.X) * 0.012f;
            var v0 = b.AddVertex(d * TickInner - side, Vector3.UnitY);
            var v1 = b.AddVertex(d * TickOuter - side, Vector3.UnitY);
            var v2 = b.AddVertex(d * TickOuter + side, Vector3.UnitY);
            var v3 = b.AddVertex(d * TickInner + side, Vector3.UnitY);
            b.AddQuad(v0, v3, v2, v1);
        }
        return b.Build("range ticks");
    }
}
