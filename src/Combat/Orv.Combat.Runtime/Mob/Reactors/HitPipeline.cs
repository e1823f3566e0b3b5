using System.Numerics;
using Orv.Extensions.Runtime;
using Orv.AudioSystem.Abstractions;
using Orv.Combat.Config;
using Orv.Combat.Config.Mob;
using Orv.Combat.Mob.Core;
using Orv.Combat.Mob.Logic;
using Orv.Combat.Mob.StateId;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.CombatMob;
using Orv.Core.Runtime.Resistances;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.SimpleDebugger.Runtime;
using Orv.Tools.FloatTextManager.Runtime;

namespace Orv.Combat.Mob.Reactors;

/// <summary>Halves every gun hit that lands within 0.1 s of the gun hit that opened the window; the next full hit opens the next one.</summary>
public class MobHitPreprocessorBurstDamage : Component, IMobHitPreprocessor
{
    private const double DELTA_TIME = 0.1;
    private const float REDUCTION = 0.5f;
    private double _reducedModeUntil;

    public void PreprocessorDamage(ref Damage damage)
    {
        if (damage.Source != DamageSource.Gun) return;
        var now = World.Time.Time;
        if (now > _reducedModeUntil)
        {
            _reducedModeUntil = now + DELTA_TIME;
            return;
        }
        damage.HitPoints *= REDUCTION;
    }
}

/// <summary>A shield in front of the mob: hits of the listed sources from within the sector keep only 1 − resistance of their points.</summary>
public class MobHitPreprocessorFrontShield : Component, IMobHitPreprocessor, IMobStateContextUser
{
    private Transform? _mobTransform;

    /// <summary>Degrees: the whole width of the shielded sector.</summary>
    public float ShieldSector { get; set; } = 90f;

    /// <summary>0 to 1: the share of a shielded hit's points taken off.</summary>
    public float ShieldResistance { get; set; } = 0.9f;

    public List<DamageSource> Sources { get; } = [DamageSource.Gun, DamageSource.Kick, DamageSource.Melee];

    public void SetupContext(MobContext context) => _mobTransform = context.State.Transform;

    public void PreprocessorDamage(ref Damage damage)
    {
        if (_mobTransform == null || !Sources.Contains(damage.Source)) return;
        var position = _mobTransform.Position;
        var forward = _mobTransform.Forward;
        var angle = GroundAngle(new Vector2(damage.SourcePosition.X - position.X, damage.SourcePosition.Z - position.Z), new Vector2(forward.X, forward.Z));
        // The border counts as inside: the sector is "at most" half its width, within rounding.
        if (angle <= ShieldSector / 2f + CombatConstants.EPSILON) damage.HitPoints *= 1f - ShieldResistance;
    }

    /// <summary>Degrees between two ground-plane directions; 0 when either is (nearly) zero.</summary>
    public static float GroundAngle(Vector2 a, Vector2 b)
    {
        var lengths = (double)a.Length() * b.Length();
        if (lengths < 1e-15) return 0f;
        var cos = Math.Clamp(Vector2.Dot(a, b) / lengths, -1.0, 1.0);
        return (float)(Math.Acos(cos) * (180.0 / Math.PI));
    }
}

/// <summary>
/// Keeps the mob at or above a minimum: a hit shrinks in proportion to the health left and is capped so that it leaves
/// at least the minimum; at or below it, hits do nothing. The minimum is the larger of 1 and the share of the maximum.
/// </summary>
public class MobHitPreprocessorMaintainMinHp : Component, IMobHitPreprocessor, IMobStateContextUser
{
    public const float MIN_HP_ABS = 1f;

    private float _minHp = MIN_HP_ABS;
    private MobContext? _context;

    public float MinHpPercentage { get; set; } = 0.3f;

    public float MinHp => _minHp;

    public void SetupContext(MobContext context)
    {
        _context = context;
        if (context.Data.TryGet<MobHealthConfig>(out var health)) _minHp = MathF.Max(MIN_HP_ABS, health.MaxHp * MinHpPercentage);
    }

    public void PreprocessorDamage(ref Damage damage)
    {
        var health = _context?.State.Health;
        if (health == null) return;
        var current = health.CurrentHealth;
        var max = health.MaxHealth;
        if (current <= _minHp)
        {
            damage.HitPoints = 0f;
            return;
        }
        var share = max > 0f ? current / max : 1f;
        damage.HitPoints = MathF.Min(damage.HitPoints * share, current - _minHp);
    }
}

/// <summary>A fatal hit becomes the largest finite hit.</summary>
public class MobHitPreprocessorMakeFatal : Component, IMobHitPreprocessor
{
    public void PreprocessorDamage(ref Damage damage)
    {
        if (damage.IsFatal) damage.HitPoints = float.MaxValue;
    }
}

/// <summary>Scales hits by the mob's resistance record (read once, at setup), by the same rule as every resistance.</summary>
public class MobHitPreprocessorResistance : Component, IMobHitPreprocessor, IMobStateContextUser
{
    private Dictionary<DamageType, float>? _influenceMap;

    public void SetupContext(MobContext context)
    {
        if (!context.Data.TryGet<MobResistanceConfig>(out var config)) return;
        _influenceMap = new Dictionary<DamageType, float>();
        Add(DamageType.Damage, config.DamageResistance);
        Add(DamageType.Impact, config.ImpactResistance);
        Add(DamageType.Stun, config.StunResistance);
    }

    private void Add(DamageType type, float resistance)
    {
        if (MathF.Abs(resistance) > CombatConstants.EPSILON) _influenceMap![type] = ResistanceRule.Influence(resistance);
    }

    public void PreprocessorDamage(ref Damage damage)
    {
        if (_influenceMap == null) return;
        damage = ResistanceRule.Apply(damage, Influence(DamageType.Damage), Influence(DamageType.Stun), Influence(DamageType.Impact));
    }

    private float Influence(DamageType type) => _influenceMap!.TryGetValue(type, out var value) ? value : ResistanceRule.Influence(0f);
}

/// <summary>
/// A hit draws the mob's attention: from the listed states it runs at its target, or looks for the hit's source; and,
/// at most once per cool-down, it alerts its team-mates around it (or of its agro group) with a hit that carries nothing.
/// </summary>
public class MobHitApplyAgro : Component, IMobHitApplier, IMobStateContextUser
{
    private float _agroDistance;
    private float _agroDistanceNearEnemy;
    private string? _agroGroupId;
    private readonly Damage _agroDamage = new() { WithoutTeleAgro = true };
    private double _nextTeleAgroTime;
    private MobProvider? _mobProvider;
    private MobContext? _context;

    /// <summary>The states from which a hit switches the mob.</summary>
    public List<string> CanSwitchFrom { get; } = new();

    /// <summary>Seconds between two alerts of the neighbours.</summary>
    public float TeleAgroCooldown { get; set; } = 1.5f;

    public void Inject(MobProvider mobProvider) => _mobProvider = mobProvider;

    public void SetupContext(MobContext context)
    {
        _context = context;
        if (!context.Data.TryGet<MobAgroConfig>(out var agro)) return;
        _agroDistance = agro.AgroDistance;
        _agroDistanceNearEnemy = agro.AgroDistanceNearEnemy;
        _agroGroupId = agro.AgroGroupId;
    }

    void IMobHitApplier.ApplyDamage(ref Damage damage) => ApplyDamage(damage);

    public void ApplyDamage(Damage damage)
    {
        var context = _context;
        if (context == null) return;
        var state = context.State;
        if (CanSwitchFrom.Contains(state.StateId))
        {
            if (state.CurrentTarget != null) state.ForceSwitchTo(MobStateIds.MoveToTarget, null);
            else state.ForceSwitchTo(MobStateIds.LookForTarget, new MobStateActMoveToArgs(damage.SourcePosition, _agroDistance * 0.5f));
        }
        var now = World.Time.Time;
        if (damage.WithoutTeleAgro || now < _nextTeleAgroTime) return;
        _nextTeleAgroTime = now + TeleAgroCooldown;
        if (_agroDistanceNearEnemy < CombatConstants.EPSILON || _mobProvider == null) return;
        var alert = _agroDamage with { SourcePosition = damage.SourcePosition };
        var mobs = _mobProvider.ActiveMobs;
        for (var i = 0; i < mobs.Count; i++)
        {
            var mob = mobs[i];
            if (IsNeighbour(context.Mob, mob)) mob.ApplyDamage(alert);
        }
    }

    private bool IsNeighbour(IMob self, IMob mob)
    {
        if (ReferenceEquals(mob, self) || mob.StateId == MobStateIds.Death || mob.TeamId != self.TeamId) return false;
        if (!string.IsNullOrEmpty(_agroGroupId) && mob.GetConfigProvider().TryGet<MobAgroConfig>(out var agro) && agro.AgroGroupId == _agroGroupId)
            return true;
        return Vector3.DistanceSquared(self.Transform.Position, mob.Transform.Position) <= _agroDistanceNearEnemy * _agroDistanceNearEnemy;
    }
}

/// <summary>Shows a hit that removed hit points: the impact particles, the wound sound and the floating number.</summary>
public class MobHitApplyEffects : Component, IMobHitApplier
{
    private IAudioManager _audioManager = null!;
    private IFloatTextManager _floatTextManager = null!;

    public ParticleSystem? FxImpact { get; set; }

    public string SfxName { get; set; } = "sound_enemy_wound_hit";

    public bool ShowDamageText { get; set; } = true;

    private HitText _hitText;

    public void Inject(IAudioManager audioManager, IFloatTextManager floatTextManager)
    {
        _audioManager = audioManager;
        _floatTextManager = floatTextManager;
    }

    void IMobHitApplier.ApplyDamage(ref Damage damage) => ApplyDamage(damage);

    public void ApplyDamage(Damage damage)
    {
        if (damage.HitPoints < CombatConstants.EPSILON) return;
        if (FxImpact != null) FxImpact.Play();
        else Debugger.LogError("MobHitApplyEffects Error: _fxImpact == null");
        if (!string.IsNullOrEmpty(SfxName)) _audioManager.Play(SfxName);
        if (ShowDamageText) _floatTextManager.ShowNumbers(Transform, NumberType.Damage, _hitText.Of(damage.HitPoints));
    }
}

/// <summary>Takes the hit from the mob's health; a mob that dies of it enters "Death" at once.</summary>
public class MobHitApplyHpDamage : Component, IMobHitApplier, IMobStateContextUser
{
    private MobContext? _context;

    public void SetupContext(MobContext context) => _context = context;

    public void ApplyDamage(ref Damage damage)
    {
        var state = _context?.State;
        var health = state?.Health;
        if (state == null || health == null || health.IsDied) return;
        health.ApplyDamage(ref damage);
        if (health.IsDied) state.ForceSwitchTo(MobStateIds.Death, null);
    }
}

/// <summary>Pushes the mob's body away from the hit's source (a continuous force over the next physics step).</summary>
public class MobHitApplyImpact : Component, IMobHitApplier, IMobStateContextUser
{
    private MobContext? _context;

    public float ImpactMultiplayer { get; set; } = 500f;

    public void SetupContext(MobContext context) => _context = context;

    public void ApplyDamage(ref Damage damage)
    {
        if (!damage.EnableImpact) return;
        var away = Transform.Position - damage.SourcePosition;
        var length = away.Length();
        var direction = length <= 1e-5f ? Vector3.Zero : away / length;
        _context?.State.Rigidbody?.AddForce(direction * (ImpactMultiplayer * damage.Impact), Orv.Engine.Physics.ForceMode.Force);
    }
}

/// <summary>A stunning hit sends the mob from the listed states into "Stun" for the hit's stun time.</summary>
public class MobHitApplyStun : Component, IMobHitApplier, IMobStateContextUser
{
    private MobContext? _context;

    public List<string> CanSwitchFrom { get; } = [MobStateIds.Attack, MobStateIds.Idle, MobStateIds.MoveToTarget, MobStateIds.RechargeWeapon];

    public void SetupContext(MobContext context) => _context = context;

    public void ApplyDamage(ref Damage damage)
    {
        var state = _context?.State;
        if (state == null || !damage.EnableStun || damage.Stun <= 0f || !CanSwitchFrom.Contains(state.StateId)) return;
        state.ForceSwitchTo(MobStateIds.Stun, new MobStateSwitchByTimerArgs(damage.Stun));
    }
}
