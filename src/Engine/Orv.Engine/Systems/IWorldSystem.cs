namespace Orv.Engine.Systems;

/// <summary>
/// A per-world extension run by the frame loop (physics, navigation, animation, audio, tweens, UI,
/// rendering, network dispatch). One system may be added to several phases; <see cref="Run"/> tells it
/// which one is running. A system that throws is reported through <see cref="World.Error"/> and the
/// other systems of the phase still run.
/// </summary>
public interface IWorldSystem
{
    /// <summary>Runs the system's work of <paramref name="phase"/> for this frame (or fixed step).</summary>
    void Run(World world, WorldPhase phase);
}
