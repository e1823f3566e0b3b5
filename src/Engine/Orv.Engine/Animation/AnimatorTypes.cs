using System.Numerics;
using Orv.Engine.Rendering;

namespace Orv.Engine.Animation;

/// <summary>A report on one state of a layer, as <see cref="Animator.GetCurrentAnimatorStateInfo"/> gives it.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState state, float normalizedTime, float length, float speedMultiplier)
    {
        FullPathHash = state.FullPathHash;
        ShortNameHash = state.ShortNameHash;
        TagHash = state.TagHash;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = state.Speed;
        SpeedMultiplier = speedMultiplier;
        Loop = state.Motion?.Loop ?? false;
        State = state;
    }

    internal AnimatorState? State { get; }

    public int FullPathHash { get; }

    public int ShortNameHash { get; }

    public int TagHash { get; }

    /// <summary>Time in clip lengths since the state began: the integer part counts loops.</summary>
    public float NormalizedTime { get; }

    /// <summary>Clip length in seconds (1 for a state without a clip).</summary>
    public float Length { get; }

    public float Speed { get; }

    public float SpeedMultiplier { get; }

    public bool Loop { get; }

    /// <summary>True when this report is for a state at all (the next-state report of a layer outside a transition is empty).</summary>
    public bool IsValid => State != null;

    /// <summary>True for the state's name or its full path ("Layer.State").</summary>
    public bool IsName(string name)
    {
        var h = AnimatorHash.Of(name);
        return State != null && (h == FullPathHash || h == ShortNameHash);
    }

    public bool IsTag(string tag) => State != null && AnimatorHash.Of(tag) == TagHash;
}

/// <summary>A report on a layer's running transition.</summary>
public readonly record struct AnimatorTransitionInfo(float NormalizedTime, float Duration, bool AnyState, int DestinationFullPathHash);

/// <summary>
/// Code run by an animator as a state is entered (when a transition into it begins, or it is played), every frame
/// while it plays, and when it is left (when the transition out of it ends). Each animator has its own instances.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
}

/// <summary>Whether an animator runs while nothing sees it (<see cref="Animator.IsVisible"/> false).</summary>
public enum AnimatorCullingMode
{
    /// <summary>Runs and poses as if seen.</summary>
    AlwaysAnimate = 0,

    /// <summary>Runs its states, timings and events but leaves the parts where they are.</summary>
    CullUpdateTransforms = 1,

    /// <summary>Stops altogether until seen again.</summary>
    CullCompletely = 2,
}

/// <summary>
/// Named float and colour properties of a part's material, as clips animate them. The renderer's materials
/// implement it; <see cref="MeshRendererMaterial"/> covers the plain mesh renderer's colour.
/// </summary>
public interface IAnimatedMaterial
{
    bool TryGetFloat(string property, out float value);

    void SetFloat(string property, float value);

    bool TryGetColor(string property, out Vector4 value);

    void SetColor(string property, Vector4 value);
}

/// <summary>
/// Lets clips animate a <see cref="MeshRenderer"/>'s colour ("_Color", or "_Alpha" as a float); put it next to the renderer.
/// </summary>
public sealed class MeshRendererMaterial : Component, IAnimatedMaterial
{
    public const string ColorProperty = "_Color";
    public const string AlphaProperty = "_Alpha";
    private MeshRenderer? _renderer;

    private MeshRenderer? Renderer => _renderer ??= GetComponent<MeshRenderer>();

    public bool TryGetFloat(string property, out float value)
    {
        value = 0f;
        if (property != AlphaProperty || Renderer == null) return false;
        value = Renderer.Color.AFloat;
        return true;
    }

    public void SetFloat(string property, float value)
    {
        if (property != AlphaProperty || Renderer == null) return;
        var c = Renderer.Color;
        Renderer.Color = Rgba.FromFloats(c.RFloat, c.GFloat, c.BFloat, value);
    }

    public bool TryGetColor(string property, out Vector4 value)
    {
        value = default;
        if (property != ColorProperty || Renderer == null) return false;
        var c = Renderer.Color;
        value = new Vector4(c.RFloat, c.GFloat, c.BFloat, c.AFloat);
        return true;
    }

    public void SetColor(string property, Vector4 value)
    {
        if (property != ColorProperty || Renderer == null) return;
        Renderer.Color = Rgba.FromFloats(value.X, value.Y, value.Z, value.W);
    }
}
