using Orv.Core.Abstractions;
using Orv.Engine;

namespace Orv.Core.Runtime.Player;

/// <summary>Rewrites a hit before it reaches the player's health.</summary>
public interface IPlayerHitPreprocessor
{
    void PreprocessorDamage(ref Damage damage);
}

/// <summary>
/// The player's damage entry in front of its <see cref="Health"/>: the hit preprocessor of the health's object rewrites the
/// hit, a non-fatal hit may be dodged, the health takes it, and <see cref="PlayerHit"/> reports it as it was taken
/// (also when the health was invincible or the hit came to 0). A dead player ignores hits.
/// </summary>
public sealed class PlayerDamageable
{
    private readonly Health _health;
    private readonly DodgeAbility _dodgeAbility;
    private readonly IPlayerHitPreprocessor? _hitPreprocessor;

    public PlayerDamageable(Health health, Random? random = null)
    {
        _health = health;
        _dodgeAbility = new DodgeAbility(random);
        _hitPreprocessor = health.GetComponent<IPlayerHitPreprocessor>();
    }

    public event Action<Damage>? PlayerHit;

    public event Action? Dodge;

    public bool IsDead => _health.IsDied;

    public bool IsFatalDamage(float amount) => false;

    public void ApplyDamage(Damage damage)
    {
        if (_health.IsDied) return;
        _hitPreprocessor?.PreprocessorDamage(ref damage);
        if (!damage.IsFatal && _dodgeAbility.TryDodge(damage))
        {
            Dodge?.Invoke();
            return;
        }
        _health.ProcessAndApplyDamage(ref damage);
        PlayerHit?.Invoke(damage);
    }
}

/// <summary>The player's chance, in whole percent by source, to avoid a hit: grenades 10 (11 times in 100).</summary>
public sealed class DodgeAbility
{
    private readonly Dictionary<DamageSource, int> _chances = new() { [DamageSource.Grenade] = 10 };
    private readonly Random _random;

    public DodgeAbility(Random? random = null) => _random = random ?? Random.Shared;

    public bool TryDodge(Damage damage)
    {
        var roll = _random.Next(0, 100);
        return _chances.TryGetValue(damage.Source, out var chance) && chance >= roll;
    }
}

/// <summary>
/// The player's minimum-health guard: a hit shrinks in proportion to the health left and never takes the player below
/// <see cref="MinHpPercentage"/> of the maximum; at or below that floor non-fatal hits do nothing.
/// </summary>
public class PlayerMaintainMinHp : Component, IPlayerHitPreprocessor
{
    private Health? _health;

    /// <summary>The floor as a fraction of maximum health.</summary>
    public float MinHpPercentage { get; set; } = 0.05f;

    private Health? OwnHealth => _health ??= GetComponent<Health>();

    protected override void Awake() => _health ??= GetComponent<Health>();

    public void PreprocessorDamage(ref Damage damage)
    {
        var health = OwnHealth;
        if (health == null) return;
        var current = health.CurrentHealth;
        var max = health.MaxHealth;
        var floor = max * MinHpPercentage;
        if (current <= floor)
        {
            damage.HitPoints = 0f;
            return;
        }
        var share = max > 0f ? current / max : 1f;
        damage.HitPoints = MathF.Min(share * damage.HitPoints, current - floor);
    }
}
