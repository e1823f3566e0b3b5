using Orv.Combat.Mob.Core;
using Orv.Combat.Pedestrians;
using Orv.Core.Abstractions;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Audio;
using Orv.Engine.Navigation;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.Engine.Sequencing;

namespace Orv.ScenarioNodeGraph.Runtime;

/// <summary>
/// The component types a scene reference of a graph may name, by name. A type is only ever taken from this list, never
/// loaded by its name. A module may offer more entries for its own components through a list of its own
/// (<see cref="With"/>).
/// </summary>
public sealed class SceneComponentTypes
{
    /// <summary>The name whose object is found with the last path segment as a pattern (the object's name contains it).</summary>
    public const string MobStateMachine = "MobStateMachine";

    private readonly Dictionary<string, Type> _types;

    private SceneComponentTypes(Dictionary<string, Type> types) => _types = types;

    public static SceneComponentTypes Default { get; } = new(new Dictionary<string, Type>(StringComparer.Ordinal)
    {
        ["Transform"] = typeof(Transform),
        ["Collider"] = typeof(Collider),
        ["BoxCollider"] = typeof(BoxCollider),
        ["SphereCollider"] = typeof(SphereCollider),
        ["CapsuleCollider"] = typeof(CapsuleCollider),
        ["Animator"] = typeof(Animator),
        ["NavMeshAgent"] = typeof(NavMeshAgent),
        ["Cutscene"] = typeof(Cutscene),
        ["SoundEmitter"] = typeof(SoundEmitter),
        ["SoundGlobalParameterTrigger"] = typeof(SoundGlobalParameterTrigger),
        ["SoundParameterTrigger"] = typeof(SoundParameterTrigger),
        ["FeedbackPlayer"] = typeof(FeedbackPlayer),
        ["VirtualCamera"] = typeof(VirtualCamera),
        ["ParticleSystem"] = typeof(ParticleSystem),
        [MobStateMachine] = typeof(IMobStateMachine),
        ["Mob"] = typeof(IMob),
        ["Enemy"] = typeof(IEnemy),
        ["Damageable"] = typeof(IDamageable),
        ["DestroyObject"] = typeof(IDamageable),
        ["PedestrianUnit"] = typeof(IPedestrianUnit),
    });

    public IEnumerable<string> Names => _types.Keys;

    public bool TryGet(string name, out Type type) => _types.TryGetValue(name, out type!);

    /// <summary>Whether the last path segment of a reference of this type is a pattern.</summary>
    public static bool IsPatternNameComponentType(string typeName) => typeName == MobStateMachine;

    /// <summary>This list and more entries (a later entry of the same name wins).</summary>
    public SceneComponentTypes With(IEnumerable<KeyValuePair<string, Type>> more)
    {
        var copy = new Dictionary<string, Type>(_types, StringComparer.Ordinal);
        foreach (var (name, type) in more) copy[name] = type;
        return new SceneComponentTypes(copy);
    }

    /// <summary>The object's component of the type (its transform for <see cref="Transform"/>), or null.</summary>
    public static object? ComponentOf(SceneObject sceneObject, Type type)
    {
        if (type == typeof(Transform)) return sceneObject.Transform;
        if (type == typeof(SceneObject)) return sceneObject;
        foreach (var component in sceneObject.Components)
        {
            if (type.IsInstanceOfType(component) && !component.IsDestroyed) return component;
        }
        return null;
    }
}
