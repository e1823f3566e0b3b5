/*
 * Carries out a mob's attacks, either as a direct hit on a target or as shots fired from gun
 * muzzles. SetupContext has to run before the first attack: it takes the mob's damage modifiers
 * and attack records, and the ranged handlers use them to build a WeaponLogic. From then on a
 * ranged TryDamage picks a point on the target and passes it to the TryShoot of the concrete
 * handler, which chooses the muzzle and asks the weapon logic for a shot. Sound and particles
 * follow only when the logic accepts. OnTick advances that same logic.
 */
using System.Numerics;
using Orv.Combat.Config.Mob;
using Orv.Combat.Config.Weapon;
using Orv.Combat.Mob.Core;
using Orv.Combat.Mob.Logic;
using Orv.Combat.Mob.StateId;
using Orv.Core.Abstractions;
using Orv.Core.Runtime;
using Orv.Core.Runtime.Weapon;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Combat.Mob.Reactors;

/// <summary>Hits its target directly with the mob's attack record (crit, then the mob's damage modifiers); no magazine.</summary>
public class MobMeleeWeaponHandler : AWeaponHandler, IMobStateContextUser
{
    private IMob? _mob;
    private IDamageModifier[] _damageModifiers = [];
    private WeaponAttackConfig? _attackConfig;

    /// <summary>The crit rolls; shared randomness unless a test gives its own.</summary>
    public Random Random { get; set; } = Random.Shared;

    /// <summary>
    /// May run again for a new context: each call replaces the mob, the modifiers and the attack
    /// config together. A missing config is logged here, once per setup, not at every hit.
    /// </summary>
    public void SetupContext(MobContext context)
    {
        _mob = context.Mob;
        _damageModifiers = context.Mob.GetDamageModifiers();
        if (!context.Data.TryGet(out _attackConfig)) Debugger.LogError("Can't find attack config");
    }

    public override bool IsMagazineEmpty => false;

    public override IWeaponLogic? CurrentWeapon => null;

    public override bool IsRangeWeapon() => false;

    /// <summary>
    /// The result tells only that there was a target: it is true after ApplyDamage whatever the
    /// amount, and false just for a null target. The owner plays no part in a direct hit.
    /// </summary>
    public override bool TryDamage(IDamageable target, IAttackable owner)
    {
        if (target == null) return false;
        var damage = new Damage();
        if (_attackConfig != null)
        {
            damage = _attackConfig.CritModifier.ModifyDamage(_attackConfig.Damage, Random);
            // Each modifier receives the result of the one before it, so the array's order can
            // change the final damage.
            for (var i = 0; i < _damageModifiers.Length; i++) damage = _damageModifiers[i].ModifyDamage(damage);
        }
        // The position is written after the modifiers have run, so it is the mob's place at the
        // moment of the hit, whatever they returned.
        if (_mob != null) damage.SourcePosition = _mob.Transform.Position;
        target.ApplyDamage(damage);
        return true;
    }

    public override bool TryShoot(Vector3 point, IAttackable owner)
    {
        Debugger.LogError("Do not call TryShoot(..) use TryDamage(..) instead");
        return false;
    }

    public override bool TryStartReload() => false;

    public override void ForceInstantReload()
    {
    }

    public override void ForceInstantRemoveAllMagazineAmmo()
    {
    }
}

/// <summary>What the four ranged handlers share: one weapon logic, its magazine operations and its tick.</summary>
public abstract class AMobRangedWeaponHandler : AWeaponHandler, IMobStateContextUser, IMobStateTickListener
{
    /// <summary>
    /// Null until SetupContext has run. Up to then the magazine reads as empty, reloads and shots
    /// return false, and ticks do nothing.
    /// </summary>
    protected WeaponLogic? _currentWeapon;
    protected IDamageModifier[] _damageModifiers = [];
    /// <summary>
    /// Keeps the weapon logic, and with it the ammunition and any model, from being built twice: a
    /// later SetupContext only swaps the context.
    /// </summary>
    protected bool _isInitialized;
    protected MobContext? _context;

    /// <summary>The gun the mob carries.</summary>
    public WeaponData? DefaultWeapon { get; set; }

    public override bool IsMagazineEmpty => _currentWeapon?.IsMagazineEmpty ?? true;

    public override IWeaponLogic? CurrentWeapon => _currentWeapon;

    public WeaponLogic? Logic => _currentWeapon;

    /// <summary>
    /// The order matters. The modifiers are read first because the weapon logic takes them in its
    /// constructor, and the field is assigned before LoadDefaultWeapon because an override may
    /// reach the logic through the field instead of the parameter.
    /// </summary>
    public virtual void SetupContext(MobContext context)
    {
        _context = context;
        if (_isInitialized) return;
        _isInitialized = true;
        _damageModifiers = context.Mob.GetDamageModifiers();
        OnFirstSetup();
        _currentWeapon = new WeaponLogic(_damageModifiers, null, PrefabsPool.GetDefault(World));
        LoadDefaultWeapon(_currentWeapon);
        // Comes after the gun's data, so that the mob's own attack and magazine records are
        // applied last.
        ApplyMobRecords(context, _currentWeapon);
        AfterSetup(context);
    }

    protected virtual void OnFirstSetup()
    {
    }

    protected virtual void LoadDefaultWeapon(WeaponLogic logic)
    {
        if (DefaultWeapon != null) logic.SetData(DefaultWeapon);
    }

    /// <summary>
    /// Runs at the end of the first setup only, when the weapon logic exists and holds its gun and
    /// records.
    /// </summary>
    protected virtual void AfterSetup(MobContext context)
    {
    }

    /// <summary>
    /// The two records are independent: a mob with only an attack record still keeps the magazine
    /// that came with the gun.
    /// </summary>
    protected static void ApplyMobRecords(MobContext context, WeaponLogic logic)
    {
        if (context.Data.TryGet<WeaponAttackConfig>(out var attack)) logic.Reset(attack);
        if (context.Data.TryGet<WeaponMagazineConfig>(out var magazine)) logic.Reset(magazine);
    }

    /// <summary>
    /// Turns a damage request into a shot at the target's hit point, or at its target point when it
    /// has no hit point. True means that a shot was fired; a null target or one without either
    /// point gives false.
    /// </summary>
    public override bool TryDamage(IDamageable target, IAttackable owner)
    {
        var hit = target?.HitPoint ?? target?.TargetPoint;
        return hit != null && TryShoot(hit.Position, owner);
    }

    public override bool TryStartReload() => _currentWeapon?.TryStartReload() ?? false;

    public override void ForceInstantReload() => _currentWeapon?.ForceInstantReload();

    public override void ForceInstantRemoveAllMagazineAmmo() => _currentWeapon?.ForceInstantEmpty();

    public virtual void OnTick(float dt) => _currentWeapon?.Tick(dt);

    /// <summary>
    /// Lifts or lowers the aim to the muzzle's height so that the shot flies flat: a point (4, 0,
    /// 7) with the muzzle at height 1.5 becomes (4, 1.5, 7).
    /// </summary>
    protected static Vector3 Level(Vector3 point, Vector3 muzzle) => new(point.X, muzzle.Y, point.Z);

    protected static ParticleSystem? FirstParticles(SceneObject root) => root.GetComponentInChildren<ParticleSystem>(includeInactive: true);

    protected static Transform? FindShotPoint(SceneObject root) => root.GetComponentInChildren<ShotPoint>(includeInactive: true)?.Transform;
}

/// <summary>A gun model in the mob's hand, fired from its muzzle; the attack states pace the shots.</summary>
public class MobRangeWeaponHandler : AMobRangedWeaponHandler, IMobNewStateListener
{
    private SceneObject? _currentWeaponView;
    /// <summary>
    /// Stays null until a model with a ShotPoint has been placed, and TryShoot refuses while it is
    /// null.
    /// </summary>
    private Transform? _shotPoint;
    private ParticleSystem? _shotEffect;

    public Transform? WeaponParent { get; set; }

    public bool ForwardMobLayerToWeapon { get; set; }

    public bool AlignToPlane { get; set; } = true;

    public SceneObject? CurrentWeaponView => _currentWeaponView;

    protected override void LoadDefaultWeapon(WeaponLogic logic)
    {
        if (DefaultWeapon != null) SetPermanentWeapon(DefaultWeapon);
    }

    /// <summary>Loads the gun and places its model under the weapon parent.</summary>
    public void SetPermanentWeapon(WeaponData data)
    {
        if (_currentWeaponView != null) _currentWeaponView.Destroy();
        _currentWeaponView = null;
        // Needs the weapon logic, so SetupContext must have run before a caller changes the gun
        // from outside.
        _currentWeapon!.SetData(data);
        var prefab = _currentWeapon.WeaponPrefab;
        // Without a prefab or a parent the gun's data is still loaded, but no model is made.
        if (prefab == null || WeaponParent == null) return;
        var view = World.Instantiate(prefab, WeaponParent);
        _currentWeaponView = view;
        _shotPoint = FindShotPoint(view);
        _shotEffect = FirstParticles(view);
        if (ForwardMobLayerToWeapon) Layers.SetLayerRecursively(view, SceneObject.Layer);
        // Drops the rotation stored in the prefab, so the model points the way its parent does.
        view.Transform.LocalRotation = Quaternion.Identity;
    }

    public override bool TryShoot(Vector3 point, IAttackable owner)
    {
        if (_shotPoint == null || _currentWeapon == null) return false;
        var muzzle = _shotPoint.Position;
        if (AlignToPlane) point = Level(point, muzzle);
        // The logic may turn the shot down; returning here keeps the sound and the muzzle effect
        // from playing for a shot that was not fired.
        if (!_currentWeapon.TryShoot(muzzle, point, owner)) return false;
        _currentWeapon.PlayShootSfx(SceneObject);
        _shotEffect?.Play();
        return true;
    }

    /// <summary>
    /// On death the model leaves the layer it had, whether or not the mob's layer was forwarded to
    /// it earlier.
    /// </summary>
    public void OnStateChanged(string nextState)
    {
        if (nextState == MobStateIds.Death && _currentWeaponView != null) Layers.SetLayerRecursively(_currentWeaponView, Layers.Default);
    }
}

/// <summary>A gun built into the mob's model (a turret's barrel): its own shot point and effect, optional fire-rate control.</summary>
public class MobEmbeddedRangeWeaponHandler : AMobRangedWeaponHandler
{
    public Transform? ShotPoint { get; set; }

    public ParticleSystem? ShotEffect { get; set; }

    public bool ControlFireRateByWeapon { get; set; }

    public bool AlignToPlane { get; set; }

    /// <summary>
    /// Passed on once, during the first setup, so the flag has to be set before SetupContext runs.
    /// </summary>
    protected override void AfterSetup(MobContext context) => _currentWeapon!.EnableFireRateControl(ControlFireRateByWeapon);

    public override bool TryShoot(Vector3 point, IAttackable owner)
    {
        if (ShotPoint == null || _currentWeapon == null) return false;
        var muzzle = ShotPoint.Position;
        if (AlignToPlane) point = Level(point, muzzle);
        if (!_currentWeapon.TryShoot(muzzle, point, owner)) return false;
        _currentWeapon.PlayShootSfx(SceneObject);
        ShotEffect?.Play();
        return true;
    }
}

/// <summary>
/// Decides what one TryShoot call does: OneByOne uses a single gun and moves round the list, All
/// tries every gun in that call.
/// </summary>
public enum MultiFireMode
{
    OneByOne = 0,
    All = 1,
}

/// <summary>One gun model under each of several parents, fired in turn or all together through one weapon logic.</summary>
public class MobRangeMultiWeaponHandler : AMobRangedWeaponHandler
{
    private readonly List<MobWeaponView> _views = new();
    /// <summary>
    /// Holds the gun used last, since it is advanced before the shot. With three views the first
    /// call fires index 1, then come 2, 0 and 1 again.
    /// </summary>
    private int _nextViewId;

    public List<Transform> WeaponParents { get; } = new();

    public bool ForwardMobLayerToWeapon { get; set; }

    public MultiFireMode MultiFireMode { get; set; } = MultiFireMode.OneByOne;

    public bool AlignToPlane { get; set; } = true;

    public IReadOnlyList<MobWeaponView> Views => _views;

    public sealed record MobWeaponView(SceneObject? View, Transform? ShotPoint, ParticleSystem? Effect);

    /// <summary>For the scene data: views made by hand instead of from the gun's model.</summary>
    public void AddView(MobWeaponView view) => _views.Add(view);

    protected override void LoadDefaultWeapon(WeaponLogic logic)
    {
        if (DefaultWeapon == null) return;
        // Views are rebuilt only when there are parents to put them under. With no parents, the
        // views added by hand stay as they are and only the gun's data is loaded.
        foreach (var v in _views)
            if (v.View != null && WeaponParents.Count > 0) v.View.Destroy();
        if (WeaponParents.Count > 0) _views.Clear();
        logic.SetData(DefaultWeapon);
        var prefab = logic.WeaponPrefab;
        if (prefab == null) return;
        foreach (var parent in WeaponParents)
        {
            var view = World.Instantiate(prefab, parent);
            if (ForwardMobLayerToWeapon) view.Layer = SceneObject.Layer;
            view.Transform.LocalRotation = Quaternion.Identity;
            _views.Add(new MobWeaponView(view, FindShotPoint(view), FirstParticles(view)));
        }
    }

    public override bool TryShoot(Vector3 point, IAttackable owner)
    {
        if (_currentWeapon == null || _views.Count == 0) return false;
        bool result;
        switch (MultiFireMode)
        {
            case MultiFireMode.OneByOne:
                _nextViewId = (_nextViewId + 1) % _views.Count;
                result = ShootFrom(_views[_nextViewId], point, owner);
                break;
            case MultiFireMode.All:
                result = false;
                // The non-short-circuit |= lets every gun try even after one has fired; the result
                // is true when at least one shot was accepted.
                for (var i = 0; i < _views.Count; i++) result |= ShootFrom(_views[i], point, owner);
                break;
            default:
                return false;
        }
        // Played here and not in ShootFrom, so a volley makes one sound however many guns fired.
        if (result) _currentWeapon.PlayShootSfx(SceneObject);
        return result;
    }

    private bool ShootFrom(MobWeaponView view, Vector3 point, IAttackable owner)
    {
        if (view.ShotPoint == null) return false;
        var muzzle = view.ShotPoint.Position;
        if (AlignToPlane) point = Level(point, muzzle);
        if (!_currentWeapon!.TryShoot(muzzle, point, owner)) return false;
        view.Effect?.Play();
        return true;
    }
}

/// <summary>A weapon handler with several guns, one of them chosen at a time (the volley ultimate fires them in turn).</summary>
public interface ICombatMultiWeaponHandler : ICombatWeaponHandler
{
    int GunCount { get; }

    /// <summary>
    /// Valid values run from 0 to GunCount - 1.
    /// </summary>
    int GunId { get; set; }
}

/// <summary>
/// A hero with several guns: the regular gun fires from the chosen gun's muzzle; the ultimate weapon (refilled before
/// every shot, never ticked) fires the volley of the ultimate attack.
/// </summary>
public class MobKiraWeaponHandler : AMobRangedWeaponHandler, ICombatMultiWeaponHandler
{
    private WeaponLogic? _ultWeaponLogic;
    private int _gunId;

    public WeaponData? UltWeapon { get; set; }

    public List<Gun> Guns { get; } = new();

    public sealed record Gun(string? Tag, Transform? ShotPoint, ParticleSystem? ShotEffect);

    public WeaponLogic? UltLogic => _ultWeaponLogic;

    public int GunCount => Guns.Count;

    public int GunId
    {
        get => _gunId;
        set
        {
            // A bad id is logged and the earlier choice kept: with three guns, 2 is accepted while
            // 3 and -1 change nothing.
            if (value < 0 || value >= Guns.Count)
            {
                Debugger.LogError("MobKiraWeaponHandler Error: invalid gun Id");
                return;
            }
            _gunId = value;
        }
    }

    protected override void OnFirstSetup()
    {
        if (Guns.Count == 0) Debugger.LogError("MobKiraWeaponHandler Error: invalid gun config");
    }

    /// <summary>
    /// Builds a second logic with the same modifiers, so the ultimate's ammunition is separate from
    /// the regular gun's. The ultimate record replaces only the attack; the magazine is the one
    /// that comes with UltWeapon.
    /// </summary>
    protected override void AfterSetup(MobContext context)
    {
        _ultWeaponLogic = new WeaponLogic(_damageModifiers, null, PrefabsPool.GetDefault(World));
        if (UltWeapon != null) _ultWeaponLogic.SetData(UltWeapon);
        if (context.Data.TryGet<MobUltimateAttackKiraConfig>(out var ult)) _ultWeaponLogic.Reset(ult.AttackConfig);
    }

    /// <summary>
    /// The point is used as given, without levelling to the muzzle, so these shots can go up or
    /// down.
    /// </summary>
    public override bool TryShoot(Vector3 point, IAttackable owner) => Shoot(_currentWeapon, point, owner);

    /// <summary>One shot of the ultimate weapon from the chosen gun, its magazine refilled first.</summary>
    public virtual bool TryShootUlt(Vector3 point, IAttackable owner)
    {
        _ultWeaponLogic?.ForceInstantReload();
        return Shoot(_ultWeaponLogic, point, owner);
    }

    private bool Shoot(WeaponLogic? logic, Vector3 point, IAttackable owner)
    {
        // The setter checks the id only when it is set, while the id starts at 0 and the list can
        // change. With no guns 0 >= 0 holds, and the shot is refused instead of indexing an empty
        // list.
        if (_gunId >= Guns.Count || logic == null) return false;
        var gun = Guns[_gunId];
        if (gun.ShotPoint == null) return false;
        if (!logic.TryShoot(gun.ShotPoint.Position, point, owner)) return false;
        logic.PlayShootSfx(SceneObject);
        gun.ShotEffect?.Play();
        return true;
    }
}
