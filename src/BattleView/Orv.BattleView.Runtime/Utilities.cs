using System.Numerics;
using Orv.Engine;
using Orv.Engine.Animation;

namespace Orv.BattleService.Runtime.BattleView;

/// <summary>Copies between the simulation's vectors and the engine's (both are three single-precision components).</summary>
public static class Vector3Extension
{
    public static Vector3 ToEngineVector3(this Vector3 simulation) => new(simulation.X, simulation.Y, simulation.Z);

    public static Vector3 ToSimulationVector3(this Vector3 engine) => new(engine.X, engine.Y, engine.Z);
}

public static class BattleViewUtils
{
    public static void SetActiveIfNotNull(Component? component, bool active)
    {
        if (component != null) component.SceneObject.SetActive(active);
    }

    public static void SetActiveIfNotNull(SceneObject? sceneObject, bool active) => sceneObject?.SetActive(active);

    /// <summary>The flat direction from a to b, normalised (zero when the points stand on one vertical).</summary>
    public static Vector3 FlatDirection(Vector3 a, Vector3 b)
    {
        var d = new Vector3(b.X - a.X, 0f, b.Z - a.Z);
        var length = d.Length();
        return length <= 0.00001f ? Vector3.Zero : d / length;
    }

    /// <summary>The normalised direction from a to b, zero within 0.00001.</summary>
    public static Vector3 Direction(Vector3 a, Vector3 b)
    {
        var d = b - a;
        var length = d.Length();
        return length <= 0.00001f ? Vector3.Zero : d / length;
    }
}

/// <summary>
/// Marks an object of a character template that leaves the character's hierarchy when the character gets its effect
/// container (effects that must stay in place while the character moves).
/// </summary>
public sealed class MoveToSceneObject : Component
{
    public void SetEffectContainer(Transform container) => Transform.SetParent(container, keepWorldPose: true);
}

/// <summary>Fires an animator trigger again and again after random pauses (idle fidgets).</summary>
public sealed class PlayWithRandomTime : Component
{
    private static readonly Random SharedRandom = new();

    private float _time;

    public string TriggerName { get; set; } = string.Empty;
    public Animator? Animator { get; set; }
    public float MinTime { get; set; } = 3f;
    public float MaxTime { get; set; } = 6f;

    protected override void Awake() => _time = Next();

    private float Next() => MinTime + (float)SharedRandom.NextDouble() * (MaxTime - MinTime);

    protected override void Update()
    {
        _time -= World.Time.DeltaTime;
        if (_time > 0f) return;
        Animator?.SetTrigger(TriggerName);
        _time = Next();
    }
}
