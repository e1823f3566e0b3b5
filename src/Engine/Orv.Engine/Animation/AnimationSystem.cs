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
    private Animator[] _animatorRun = Array.Empty<Animator>();
    private LegacyAnimation[] _legacyRun = Array.Empty<LegacyAnimation>();
    private bool _dirty;

    private AnimationSystem() { }

    public static AnimationSystem Of(World world) => WorldSystemInstall.GetOrInstall(world, static _ => new AnimationSystem(), WorldPhase.Update, SystemOrder.Animation);

    public IReadOnlyList<Animator> Animators => _animators;

    internal void Register(Animator animator)
    {
        if (_animators.Contains(animator)) return;
        _animators.Add(animator);
        _dirty = true;
    }

    internal void Unregister(Animator animator) => _dirty |= _animators.Remove(animator);

    internal void Register(LegacyAnimation animation)
    {
        if (_legacy.Contains(animation)) return;
        _legacy.Add(animation);
        _dirty = true;
    }

    internal void Unregister(LegacyAnimation animation) => _dirty |= _legacy.Remove(animation);

    public void Run(World world, WorldPhase phase)
    {
        var time = world.Time;
        // A snapshot, so that animators switched on or off by events during the run neither skip nor repeat others.
        if (_dirty)
        {
            _animatorRun = _animators.ToArray();
            _legacyRun = _legacy.ToArray();
            _dirty = false;
        }
        for (var i = 0; i < _animatorRun.Length; i++)
        {
            var a = _animatorRun[i];
            if (!a.IsActiveAndEnabled) continue;
            try
            {
                a.Step(a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
            }
            catch (Exception e)
            {
                world.ReportError(e, a);
            }
        }
        for (var i = 0; i < _legacyRun.Length; i++)
        {
            var a = _legacyRun[i];
            if (!a.IsActiveAndEnabled) continue;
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
