using System.Numerics;
using Orv.Engine.Systems;

namespace Orv.Engine.Navigation;

/// <summary>
/// The navigation of one world: its baked mesh, re-baked when asked, and its agents. Each frame (in
/// <see cref="WorldPhase.Update"/> at <see cref="SystemOrder.Navigation"/>) it re-bakes when a bake was
/// requested, computes the pending paths, steers and moves every enabled agent, separates touching agents and
/// writes their positions and rotations to their objects. Main thread only.
/// </summary>
public sealed class NavMeshSystem : IWorldSystem
{
    private readonly List<NavMeshAgent> _agents = new();
    private readonly World _world;
    private NavMesh? _mesh;
    private bool _bakeRequested;

    private NavMeshSystem(World world) => _world = world;

    /// <summary>The world's navigation system, added to its frame on first use.</summary>
    public static NavMeshSystem Of(World world) => WorldSystemInstall.GetOrInstall(world, static w => new NavMeshSystem(w), WorldPhase.Update, SystemOrder.Navigation);

    /// <summary>The current mesh; setting it re-attaches every agent to it.</summary>
    public NavMesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            foreach (var agent in _agents) agent.AttachTo(value);
        }
    }

    /// <summary>Settings of the next bake.</summary>
    public NavMeshBakeSettings BakeSettings { get; set; } = new();

    /// <summary>How far from the mesh a destination or warp target may lie and still be accepted.</summary>
    public float DestinationSnapDistance { get; set; } = 4f;

    public IReadOnlyList<NavMeshAgent> Agents => _agents;

    /// <summary>Bakes the mesh from the scene now and attaches the agents to it.</summary>
    public NavMesh Bake(NavMeshBakeSettings? settings = null)
    {
        if (settings != null) BakeSettings = settings;
        _bakeRequested = false;
        var mesh = NavMeshBuilder.Bake(_world, BakeSettings);
        Mesh = mesh;
        return mesh;
    }

    /// <summary>Asks for a bake at the start of the system's next run (after a scene has changed its geometry).</summary>
    public void RequestBake() => _bakeRequested = true;

    /// <summary>The mesh point nearest to <paramref name="position"/>; false without a mesh or a point within the distance.</summary>
    public bool SamplePosition(Vector3 position, out NavMeshHit hit, float maxDistance, int areaMask = NavMesh.AllAreas)
    {
        hit = default;
        return _mesh != null && _mesh.SamplePosition(position, out hit, maxDistance, areaMask);
    }

    /// <summary>A path query on the current mesh; an invalid path without a mesh.</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (_mesh == null)
        {
            path.ClearCorners();
            return false;
        }
        return _mesh.CalculatePath(from, to, areaMask, path, DestinationSnapDistance);
    }

    internal void Register(NavMeshAgent agent)
    {
        if (!_agents.Contains(agent)) _agents.Add(agent);
        agent.AttachTo(_mesh);
    }

    internal void Unregister(NavMeshAgent agent) => _agents.Remove(agent);

    public void Run(World world, WorldPhase phase)
    {
        if (_bakeRequested) Bake();
        var mesh = _mesh;
        if (mesh == null) return;
        var dt = world.Time.DeltaTime;
        for (var i = 0; i < _agents.Count; i++)
        {
            var agent = _agents[i];
            if (!agent.IsOnNavMesh)
            {
                agent.AttachTo(mesh);
                if (!agent.IsOnNavMesh) continue;
            }
            // A move made to the object from outside is taken as a warp onto the mesh.
            var p = agent.Transform.Position;
            if (p != agent.LastWritten && mesh.SamplePosition(p, out var moved, DestinationSnapDistance, agent.AreaMask)) agent.Position = moved.Position;
            if (agent.PendingRequest) Plan(mesh, agent);
            Steer(mesh, agent, dt);
        }
        Separate(mesh);
        for (var i = 0; i < _agents.Count; i++)
        {
            var agent = _agents[i];
            if (!agent.IsOnNavMesh) continue;
            agent.Transform.Position = agent.Position;
            agent.LastWritten = agent.Transform.Position;
            Turn(agent, dt);
        }
    }

    private void Plan(NavMesh mesh, NavMeshAgent agent)
    {
        agent.PendingRequest = false;
        var ok = mesh.CalculatePath(agent.Position, agent.Destination, agent.AreaMask, agent.PathData, DestinationSnapDistance);
        agent.PathStatus = agent.PathData.Status;
        agent.CornerIndex = 0;
        if (!ok) agent.PathData.CornerList.Clear();
    }

    private static void Steer(NavMesh mesh, NavMeshAgent agent, float dt)
    {
        var velocity = agent.RawVelocity;
        if (agent.ManualVelocity)
        {
            agent.ManualVelocity = false;
            agent.DesiredVelocity = velocity;
        }
        else if (agent.HasPath && !agent.IsStopped)
        {
            var corners = agent.PathData.CornerList;
            // Skip the corners already reached (the start corner first of all).
            while (agent.CornerIndex < corners.Count - 1 && MathEx.GroundDistance(agent.Position, corners[agent.CornerIndex]) < 0.05f) agent.CornerIndex++;
            var left = agent.RemainingDistance - agent.StoppingDistance;
            var desiredSpeed = agent.Speed;
            if (left <= 0f) desiredSpeed = 0f;
            else if (agent.AutoBraking) desiredSpeed = MathF.Min(desiredSpeed, MathF.Sqrt(2f * MathF.Max(agent.Acceleration, 0.01f) * left) + agent.Acceleration * dt);
            var direction = MathEx.SafeNormalize((corners[agent.CornerIndex] - agent.Position).Flat());
            agent.DesiredVelocity = direction * desiredSpeed;
            var speed = MathEx.MoveTowards(velocity.Length(), desiredSpeed, agent.Acceleration * dt);
            // Walk the path itself, corner by corner, so that a fast step never overshoots a corner.
            var move = speed * dt;
            var arrived = left > 0f && move >= left;
            if (arrived) move = left;
            else if (left <= 0f) move = 0f;
            while (move > 1e-6f)
            {
                var target = corners[agent.CornerIndex];
                var toTarget = (target - agent.Position).Flat();
                var d = toTarget.Length();
                if (d <= move)
                {
                    agent.Position = mesh.MoveAlongSurface(agent.Position, new Vector3(target.X, agent.Position.Y, target.Z), agent.AreaMask);
                    move -= d;
                    if (agent.CornerIndex == corners.Count - 1) break;
                    agent.CornerIndex++;
                }
                else
                {
                    direction = toTarget / d;
                    agent.Position = mesh.MoveAlongSurface(agent.Position, agent.Position + direction * move, agent.AreaMask);
                    move = 0f;
                }
            }
            agent.RawVelocity = arrived || (left <= 0f && speed < 0.01f) ? Vector3.Zero : direction * speed;
            return;
        }
        else
        {
            agent.DesiredVelocity = Vector3.Zero;
            velocity = MathEx.MoveTowards(velocity, Vector3.Zero, agent.Acceleration * dt);
        }
        agent.RawVelocity = velocity;
        if (velocity != Vector3.Zero) agent.Position = mesh.MoveAlongSurface(agent.Position, agent.Position + velocity * dt, agent.AreaMask);
    }

    /// <summary>How many times a frame touching agents are pushed apart: a crowd pressing on one point needs a few
    /// passes, as each push can press a figure into the next.</summary>
    public const int SeparationPasses = 4;

    private void Separate(NavMesh mesh)
    {
        for (var pass = 0; pass < SeparationPasses; pass++)
            if (!SeparateOnce(mesh, pass == 0 ? 0.5f : 1f)) break;
    }

    /// <summary>Pushes every touching pair apart by <paramref name="share"/> of their overlap; false when none touched.</summary>
    private bool SeparateOnce(NavMesh mesh, float share)
    {
        var any = false;
        var n = _agents.Count;
        for (var i = 0; i < n; i++)
        {
            var a = _agents[i];
            if (!a.IsOnNavMesh) continue;
            for (var j = i + 1; j < n; j++)
            {
                var b = _agents[j];
                if (!b.IsOnNavMesh) continue;
                var delta = (b.Position - a.Position).Flat();
                var min = a.Radius + b.Radius;
                var d2 = delta.LengthSquared();
                if (d2 >= min * min) continue;
                var d = MathF.Sqrt(d2);
                // A sliver of overlap is left for the next frame: pushing it out as well only makes a crowd shiver.
                if (min - d < 0.005f) continue;
                any = true;
                var dir = d > 1e-4f ? delta / d : new Vector3(1f, 0f, 0f);
                // Half of the overlap on the first pass keeps a single push smooth; the further passes take out what
                // a crowd pressed back in.
                var push = (min - d) * share;
                var shareA = a.AvoidancePriority == b.AvoidancePriority ? 0.5f : a.AvoidancePriority > b.AvoidancePriority ? 1f : 0f;
                if (shareA > 0f) a.Position = mesh.MoveAlongSurface(a.Position, a.Position - dir * push * shareA, a.AreaMask);
                if (shareA < 1f) b.Position = mesh.MoveAlongSurface(b.Position, b.Position + dir * push * (1f - shareA), b.AreaMask);
            }
        }
        return any;
    }

    private static void Turn(NavMeshAgent agent, float dt)
    {
        if (!agent.UpdateRotation) return;
        var flat = agent.RawVelocity.Flat();
        if (flat.LengthSquared() < 0.01f) return;
        var t = agent.Transform;
        var want = MathEx.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
        var current = t.Rotation;
        var angle = MathEx.Angle(Vector3.Transform(Vector3.UnitZ, current), flat);
        var maxStep = agent.AngularSpeed * dt;
        t.Rotation = angle <= maxStep || angle < 1e-3f ? want : Quaternion.Slerp(current, want, maxStep / angle);
    }
}
