using System.Numerics;
using Orv.Engine;
using Orv.Engine.Physics;

namespace Orv.Combat.Mob.Logic;

/// <summary>The wall test of sight and targeting, and turning a mob towards a point.</summary>
public static class MobUtils
{
    /// <summary>Two points closer than this never have a wall between them.</summary>
    public const float MIN_WALL_TEST_DISTANCE = 0.0001f;

    /// <summary>The layers "Walls" and "NavMeshBake".</summary>
    public static readonly int LayerWalls = (1 << Layers.Walls) | (1 << Layers.NavMeshBake);

    /// <summary>A ray from <paramref name="from"/> to <paramref name="to"/> meets a wall (trigger colliders ignored).</summary>
    public static bool HasWallsBetween(PhysicsWorld physics, Vector3 from, Vector3 to)
    {
        var d = to - from;
        var length = d.Length();
        if (length <= MIN_WALL_TEST_DISTANCE) return false;
        return physics.Raycast(from, d / length, out _, length, LayerWalls, QueryTriggerInteraction.Ignore);
    }

    public static bool HasWallsBetween(World world, Vector3 from, Vector3 to) => HasWallsBetween(PhysicsWorld.Of(world), from, to);

    /// <summary>
    /// Turns <paramref name="attacker"/> about the vertical towards <paramref name="targetPos"/> (its height is not used): at
    /// once, or a tenth of the way per 0.01 s of <paramref name="dt"/>. A point straight above or below leaves it as it is.
    /// </summary>
    public static void LookToTarget(Transform attacker, Vector3 targetPos, bool immediate, float dt) =>
        Orv.Combat.Mob.Core.MobFacing.LookToTarget(attacker, targetPos, immediate, dt);
}

/// <summary>Collects the components a mob's dispatcher and states listen to.</summary>
public static class ComponentExtractorUtil
{
    /// <summary>The components of that one object whose enabled flag is set, skipping destroyed ones, in component order.</summary>
    public static List<Component> GetEnabledOn(SceneObject sceneObject)
    {
        var result = new List<Component>();
        foreach (var component in sceneObject.Components)
        {
            if (component.Enabled && !component.IsDestroying) result.Add(component);
        }
        return result;
    }

    /// <summary>The members of the list that are a <typeparamref name="T"/>, in list order, in an array of exactly their number.</summary>
    public static T[] Extract<T>(IReadOnlyList<Component> components) where T : class
    {
        var count = 0;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T) count++;
        }
        var result = new T[count];
        var n = 0;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t) result[n++] = t;
        }
        return result;
    }
}
