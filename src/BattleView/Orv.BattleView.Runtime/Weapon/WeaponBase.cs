using Orv.BattlerFramework;
using Orv.Engine;
using Orv.Engine.Audio;
using Orv.Engine.Tweens;

namespace Orv.BattleService.Runtime.BattleView.Weapon;

/// <summary>
/// Shows the hits one ability schedules: the attacker turning to its target, start effects, sounds, bullets, hit
/// effects, and above all the moment the target's held results are released
/// (<see cref="BattleCharacterPresenter.PlayQueuedHitEvents"/>). Results no weapon releases are shown when they
/// expire, so a weapon only decides when a hit is seen, never whether.
/// </summary>
public abstract class BattleWeaponPresenter : Component
{
    public IBattleSkill? Ability;
    public Transform? EffectContainer;

    public IPresenterProvider? PresenterProvider { get; set; }

    public virtual void Initialize(IBattleSkill ability, Transform effectContainer, IPresenterProvider? presenterProvider)
    {
        Teardown();
        Ability = ability;
        EffectContainer = effectContainer;
        PresenterProvider = presenterProvider;
        ability.OnHitStart += OnTargetStart;
        ability.OnHitReach += OnTargetReached;
    }

    public virtual void Freeze()
    {
    }

    public virtual void Unfreeze()
    {
    }

    /// <summary>Unsubscribes from the ability; the pools and pending sounds go in the subclasses.</summary>
    protected virtual void Teardown()
    {
        if (Ability == null) return;
        Ability.OnHitStart -= OnTargetStart;
        Ability.OnHitReach -= OnTargetReached;
    }

    protected override void OnDestroy() => Teardown();

    public abstract void OnTargetStart(IBattleHit data);

    public abstract void OnTargetReached(IBattleHit data);

    protected BattleObjectPresenter? PresenterOf(IBattleUnit? unit) => unit == null ? null : PresenterProvider?.GetPresenter(unit.Id);

    /// <summary>Releases the results of that hit on the target; with an effect pool also plays a hit effect there.</summary>
    protected void LandHit(IBattleUnit target, int hitIndex, ComponentPool<VFX>? effects)
    {
        if (PresenterOf(target) is not BattleCharacterPresenter presenter || Ability == null) return;
        presenter.PlayQueuedHitEvents(Ability.Owner.Id, hitIndex);
        if (effects != null) effects.GetOrCreate()?.PlayAt(presenter.HitFxTransform ?? presenter.Transform);
    }
}

/// <summary>An ability that shows no weapon.</summary>
public sealed class NoneWeaponPresenter : BattleWeaponPresenter
{
    public override void OnTargetStart(IBattleHit data)
    {
    }

    public override void OnTargetReached(IBattleHit data)
    {
    }
}

/// <summary>
/// How every weapon and bullet plays a sound: one instance per sound, made on first use from its event path by the
/// engine's sound system (an empty or unknown path stays silent); a delay runs on real time, so neither the battle
/// speed nor the pause stretches it, and a new play or the teardown kills a pending one.
/// </summary>
public sealed class BattleSound
{
    private EventInstance? _instance;
    private Tween? _pending;

    public string Reference { get; set; } = string.Empty;
    public float Delay { get; set; }

    /// <summary>Plays made so far (also on a machine without a sound device).</summary>
    public int Plays { get; private set; }

    public void Play(SceneObject owner, bool allowDelay = true)
    {
        if (_instance is not { IsValid: true })
        {
            if (string.IsNullOrEmpty(Reference)) return;
            if (!SoundSystem.Of(owner.World).TryCreateInstance(Reference, out var made)) return;
            _instance = made;
        }
        if (!allowDelay || Delay <= 0f)
        {
            Start(owner);
            return;
        }
        _pending?.Kill();
        _pending = owner.World.Tweens().DelayedCall(Delay, () => Start(owner), unscaled: true);
    }

    private void Start(SceneObject owner)
    {
        if (_instance == null || owner.IsDestroying) return;
        _instance.Position = owner.Transform.Position;
        _instance.Start();
        Plays++;
    }

    public void Kill()
    {
        _pending?.Kill();
        _pending = null;
    }
}

/// <summary>
/// Copies of a template that weapons reuse: a copy is free exactly when its scene object is inactive; the users
/// activate what they take and the pooled components deactivate themselves when done.
/// </summary>
public sealed class ComponentPool<T> where T : Component
{
    private readonly List<T> _pool = new();
    private readonly Template _template;
    private readonly Transform? _parent;

    public ComponentPool(Template template, Transform? parent)
    {
        _template = template;
        _parent = parent;
    }

    public int Count => _pool.Count;

    public T? GetOrCreate()
    {
        foreach (var copy in _pool)
        {
            if (!copy.IsDestroying && !copy.SceneObject.ActiveSelf) return copy;
        }
        var world = _parent?.SceneObject.World;
        if (world == null) return null;
        var root = world.Instantiate(_template, _parent);
        var component = root.GetComponent<T>() ?? root.GetComponentInChildren<T>(includeInactive: true);
        if (component == null)
        {
            root.Destroy();
            return null;
        }
        _pool.Add(component);
        return component;
    }

    public void Foreach(Action<T> action)
    {
        foreach (var copy in _pool)
        {
            if (!copy.IsDestroying) action(copy);
        }
    }

    public IEnumerable<T> GetAll() => _pool;

    public void Destroy()
    {
        foreach (var copy in _pool)
        {
            if (!copy.IsDestroying) copy.SceneObject.Destroy();
        }
        _pool.Clear();
    }
}

/// <summary>The same for plain scene objects (start effects).</summary>
public sealed class SceneObjectPool
{
    private readonly List<SceneObject> _pool = new();
    private readonly Template _template;
    private readonly Transform? _parent;

    public SceneObjectPool(Template template, Transform? parent)
    {
        _template = template;
        _parent = parent;
    }

    public int Count => _pool.Count;

    public SceneObject? GetOrCreate()
    {
        foreach (var copy in _pool)
        {
            if (!copy.IsDestroying && !copy.ActiveSelf) return copy;
        }
        var world = _parent?.SceneObject.World;
        if (world == null) return null;
        var root = world.Instantiate(_template, _parent);
        _pool.Add(root);
        return root;
    }

    public void Foreach(Action<SceneObject> action)
    {
        foreach (var copy in _pool)
        {
            if (!copy.IsDestroying) action(copy);
        }
    }

    public IEnumerable<SceneObject> GetAll() => _pool;

    public void Destroy()
    {
        foreach (var copy in _pool)
        {
            if (!copy.IsDestroying) copy.Destroy();
        }
        _pool.Clear();
    }
}
