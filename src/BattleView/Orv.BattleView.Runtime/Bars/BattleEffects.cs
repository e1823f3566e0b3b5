/*
 * Runs timed callbacks for a character's visual effects and lets them be paused.
 * BattleEffectReceiver indexes its views by type in Awake, so AllBattleEffects has to be filled
 * before then; later calls look a view up or go to all indexed views. Applying a view runs its
 * start callbacks at once and queues the rest as countdown timers, which Update advances by the
 * frame's delta time. Freezing holds those timers and the playing particles until Unfreeze or
 * Stop.
 */
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.SimpleDebugger.Runtime;

namespace Orv.BattleService.Runtime.BattleView;

/// <summary>The effect views a character presenter switches on.</summary>
public enum BattleEffectType
{
    None = 0,
    AnyDamage = 1,
    PhysicalDamage = 10,
    FireDamage = 11,
    SkullMark = 20,
    FastSpeedMark = 21,
}

/// <summary>A callback list run after a set time of an effect view.</summary>
public sealed class TimeEvent
{
    public float Time { get; set; }
    public List<Action> Event { get; } = new();
}

/// <summary>
/// One effect of a character (a hit flash, burning, a mark): callbacks at its start, after set times and at its end;
/// it can be frozen with the character (its timers and particles stand still).
/// </summary>
public sealed class BattleEffectView : Component
{
    private readonly List<LocalTimer> _timers = new();
    private readonly List<ParticleSystem> _frozenParticles = new();
    private bool _frozen;
    /// <summary>
    /// Raised by Apply and Stop so that Update can tell when a callback has replaced the timers it
    /// is looping over.
    /// </summary>
    private int _version;

    public BattleEffectType Type { get; set; }
    public List<Action> StartEvent { get; } = new();
    public List<TimeEvent> CustomEvents { get; } = new();
    public List<Action> FinishEvent { get; } = new();

    public bool IsFrozen => _frozen;
    public int PendingTimers => _timers.Count;

    public sealed class LocalTimer
    {
        public float Time;
        public List<Action> Event = null!;
    }

    public void Apply(float? duration = null)
    {
        _version++;
        _timers.Clear();
        foreach (var callback in StartEvent) callback();
        // Times count from this call, not from the previous event. The timer shares the callback
        // list, so callbacks added to it later still run.
        foreach (var custom in CustomEvents) _timers.Add(new LocalTimer { Time = custom.Time, Event = custom.Event });
        // Queued last, so a custom event due in the same update runs before the finish callbacks.
        // Without a duration, FinishEvent runs only through Stop.
        if (duration.HasValue) _timers.Add(new LocalTimer { Time = duration.Value, Event = FinishEvent });
    }

    protected override void Update()
    {
        if (_frozen || _timers.Count == 0) return;
        var dt = World.Time.DeltaTime;
        var fired = false;
        var version = _version;
        for (var i = 0; i < _timers.Count; i++)
        {
            var timer = _timers[i];
            timer.Time -= dt;
            // With Time 0.05 and steps of 0.02 the timer goes 0.03, 0.01, -0.01 and fires on the
            // third update.
            if (timer.Time > 0f) continue;
            fired = true;
            foreach (var callback in timer.Event) callback();
            // A callback that restarted or stopped the effect has replaced the timers.
            if (version != _version) return;
        }
        // Removal waits until the loop is over so that indexes stay valid. It also keeps a fired
        // timer from firing again on the next update.
        if (fired) _timers.RemoveAll(t => t.Time <= 0f);
    }

    public void Stop()
    {
        _version++;
        _timers.Clear();
        foreach (var callback in FinishEvent) callback();
        // Only a frozen view has its particles stopped and cleared here, after the finish
        // callbacks; otherwise paused ones would stay on screen.
        if (!_frozen) return;
        foreach (var particles in _frozenParticles) particles.Stop(withChildren: true, clear: true);
        _frozenParticles.Clear();
        _frozen = false;
    }

    public void Freeze()
    {
        if (_frozen) return;
        _frozen = true;
        foreach (var particles in GetComponentsInChildren<ParticleSystem>())
        {
            if (!particles.IsPlaying) continue;
            // Children are visited by this loop themselves. Pausing them along with the parent
            // would make them fail the IsPlaying test and go unrecorded.
            particles.Pause(withChildren: false);
            _frozenParticles.Add(particles);
        }
    }

    public void Unfreeze()
    {
        if (!_frozen) return;
        _frozen = false;
        foreach (var particles in _frozenParticles) particles.Play(withChildren: true);
        _frozenParticles.Clear();
    }

    /// <summary>
    /// Pending timers are dropped without running their callbacks, FinishEvent included.
    /// </summary>
    protected override void OnDestroy() => _timers.Clear();
}

/// <summary>The effect views of one character by type.</summary>
public sealed class BattleEffectReceiver : Component
{
    private readonly Dictionary<BattleEffectType, BattleEffectView> _battleEffects = new();

    /// <summary>The effect views among the character's children.</summary>
    public List<BattleEffectView> AllBattleEffects { get; set; } = new();

    protected override void Awake()
    {
        _battleEffects.Clear();
        if (AllBattleEffects.Count == 0)
        {
            Debugger.LogWarning("BattleEffectReceiver: All BattleEffectViews must be in children");
            return;
        }
        foreach (var view in AllBattleEffects)
        {
            if (view.Type == BattleEffectType.None)
            {
                Debugger.LogWarning("BattleEffectReceiver: BattleEffectView type is None");
                continue;
            }
            // The first view of a type wins. A duplicate is not indexed, so Stop, Freeze and
            // Unfreeze here do not reach it.
            if (!_battleEffects.TryAdd(view.Type, view))
                Debugger.LogWarning(string.Format("BattleEffectReceiver: Duplicate BattleEffectView type {0}", view.Type));
        }
        if (!_battleEffects.ContainsKey(BattleEffectType.AnyDamage))
            Debugger.LogWarning("BattleEffectReceiver: AnyDamage BattleEffectView is not found");
    }

    public BattleEffectView? Find(BattleEffectType type) => _battleEffects.GetValueOrDefault(type);

    public void TryApplyEffect(BattleEffectType type, float? duration = null)
    {
        if (_battleEffects.TryGetValue(type, out var view)) view.Apply(duration);
        else Debugger.LogWarning(string.Format("BattleEffectReceiver: Effect {0} is not found", type));
    }

    public void ApplyEffect(BattleEffectType type, float? duration = null)
    {
        // None and undefined values are ignored silently, whereas TryApplyEffect logs a warning
        // for them.
        if (type is BattleEffectType.AnyDamage or BattleEffectType.PhysicalDamage or BattleEffectType.FireDamage
            or BattleEffectType.SkullMark or BattleEffectType.FastSpeedMark)
            TryApplyEffect(type, duration);
    }

    public void Stop()
    {
        // Runs the finish callbacks of every indexed view, even one that was not applied.
        foreach (var view in _battleEffects.Values) view.Stop();
    }

    public void Freeze()
    {
        foreach (var view in _battleEffects.Values) view.Freeze();
    }

    public void Unfreeze()
    {
        foreach (var view in _battleEffects.Values) view.Unfreeze();
    }
}
