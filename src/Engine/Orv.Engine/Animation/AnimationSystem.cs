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
    // The run's snapshots, refilled in place (grown only when a list outgrows them), so that animators coming and
    // going cost no allocation in a scene's steady state.
    private Animator[] _animatorRun = Array.Empty<Animator>();
    private LegacyAnimation[] _legacyRun = Array.Empty<LegacyAnimation>();
    private int _animatorCount;
    private int _legacyCount;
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
            _animatorCount = Snapshot(_animators, ref _animatorRun);
            _legacyCount = Snapshot(_legacy, ref _legacyRun);
            _dirty = false;
        }
        for (var i = 0; i < _animatorCount; i++)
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
        for (var i = 0; i < _legacyCount; i++)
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

    private static int Snapshot<T>(List<T> list, ref T[] run) where T : class
    {
        var count = list.Count;
        if (run.Length < count) run = new T[Math.Max(count, run.Length * 2)];
        list.CopyTo(run);
        // Slots past the count would keep destroyed components alive.
        Array.Clear(run, count, run.Length - count);
        return count;
    }
}
