using Orv.Engine.Systems;

namespace Orv.Engine.Animation;

/// <summary>
/// Steps the world's enabled animators and legacy clip players once per frame, in
/// <see cref="WorldPhase.Update"/> at <see cref="SystemOrder.Animation"/>, in the order they were enabled.
/// </summary>
public sealed class AnimationSystem : IWorldSystem
{
    private readonly List<Animator> _animators = new();
    private readonly List<LegacyAnimation> _legacy = new();

    private AnimationSystem() { }

    public static AnimationSystem Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(() =>
        {
            var system = new AnimationSystem();
            world.Systems.Add(system, WorldPhase.Update, SystemOrder.Animation);
            return system;
        });
    }

    public IReadOnlyList<Animator> Animators => _animators;

    internal void Register(Animator animator)
    {
        if (!_animators.Contains(animator)) _animators.Add(animator);
    }

    internal void Unregister(Animator animator) => _animators.Remove(animator);

    internal void Register(LegacyAnimation animation)
    {
        if (!_legacy.Contains(animation)) _legacy.Add(animation);
    }

    internal void Unregister(LegacyAnimation animation) => _legacy.Remove(animation);

    public void Run(World world, WorldPhase phase)
    {
        var time = world.Time;
        for (var i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            try
            {
                a.Step(a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
            }
            catch (Exception e)
            {
                world.ReportError(e, a);
            }
        }
        for (var i = 0; i < _legacy.Count; i++)
        {
            var a = _legacy[i];
            try
            {
                a.Step(a.UnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
            }
            catch (Exception e)
            {
                world.ReportError(e, a);
            }
        }
    }
}
