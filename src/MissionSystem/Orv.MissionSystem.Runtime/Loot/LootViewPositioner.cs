using System.Numerics;
using Orv.Engine;
using Orv.Engine.Navigation;
using Orv.Engine.Physics;
using Orv.MissionSystem.Abstractions;
using Orv.ServiceLocator.Runtime;

namespace Orv.DirectControlMissionLoot.Runtime;

/// <summary>
/// Finds where a dropped view lands: a random point at the config's spread distance around the source, moved
/// onto the navigation mesh, that the source can see; after <see cref="MAX_ITERATIONS"/> blocked tries the next
/// sample is taken unseen. Without navigation mesh near a sample the search fails.
/// </summary>
public sealed class LootViewPositioner : Component, ILootViewPositioner, IService
{
    public const float MAX_ALIGNMENT_DISTANCE = 10f;
    public const int MAX_ITERATIONS = 8;

    /// <summary>A uniform random number in [0, 1].</summary>
    public Func<float> Random { get; set; } = static () => System.Random.Shared.NextSingle();

    public bool TryFindDropDstPos(Vector3 srcPos, LootViewConfig config, out Vector3 dstPos)
    {
        var navigation = NavMeshSystem.Of(World);
        var physics = PhysicsWorld.Of(World);
        return TryFind(srcPos, config, Random,
            (Vector3 candidate, float distance, out Vector3 onMesh) =>
            {
                var found = navigation.SamplePosition(candidate, out var hit, distance);
                onMesh = found ? hit.Position : default;
                return found;
            },
            (from, to) =>
            {
                var toward = to - from;
                var length = toward.Length();
                return length > 1e-5f && physics.Raycast(from, toward / length, out _, length, Layers.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
            },
            out dstPos);
    }

    /// <summary>Samples a point on the mesh near a candidate within a distance.</summary>
    public delegate bool MeshSample(Vector3 candidate, float maxDistance, out Vector3 onMesh);

    /// <summary>The search itself, over a mesh sampler and a line-of-sight test (true when something blocks).</summary>
    public static bool TryFind(Vector3 srcPos, LootViewConfig config, Func<float> random, MeshSample sample, Func<Vector3, Vector3, bool> blocked,
        out Vector3 dstPos)
    {
        for (var attempts = MAX_ITERATIONS; ; attempts--)
        {
            var angle = random() * 2f * MathF.PI;
            var radius = config.SpreadRadiusMin + random() * (config.SpreadRadiusMax - config.SpreadRadiusMin);
            var candidate = srcPos + new Vector3(MathF.Sin(angle) * radius, 0f, MathF.Cos(angle) * radius);
            if (!sample(candidate, MAX_ALIGNMENT_DISTANCE, out var onMesh))
            {
                dstPos = Vector3.Zero;
                return false;
            }
            if (attempts > 0 && blocked(srcPos, onMesh)) continue;
            dstPos = onMesh;
            return true;
        }
    }
}
