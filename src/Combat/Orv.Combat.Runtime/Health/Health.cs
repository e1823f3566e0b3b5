using System.Collections;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Resistances;
using Orv.Engine;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Core.Runtime.Player;

/// <summary>
/// The hit points of a character (the player, a classic enemy, a mob). Counts down with every hit, regenerates after a
/// quiet period of <see cref="QUIET_PERIOD"/> seconds without a hit while its regeneration condition holds, can be made
/// invincible, scales hits through the <see cref="Resistance"/> of its object and keeps the character's bar up to date.
/// <para>Order of one hit through <see cref="ApplyDamage(ref Damage)"/>: a hit of exactly 0 changes nothing; the quiet
/// period restarts; the points are taken (no lower bound); the bar; <see cref="OnDamageDone"/>; <see cref="HealthChanged"/>;
/// and at 0 or below <see cref="Died"/>, once until <see cref="Reset"/>.</para>
/// </summary>
public class Health : Component, IHealth, IHealable
{
    /// <summary>Seconds after the last hit before regeneration may resume.</summary>
    public const float QUIET_PERIOD = 10f;

    private float _regenerationSpeed;
    private float _currentHealth;
    private float _maxHealth = 100f;
    private bool _isDied;
    private IHealthBar? _characterUIPanel;
    private Func<bool>? _regenerationCondition;
    private float _timerWithDamage;
    private bool _withDamage;
    private Routine? _invincibilityRoutine;
    private bool _isInvincibility;
    private Resistance? _resistance;

    /// <summary>Raised with every hit that removed hit points, after they were taken.</summary>
    public event Action<Health, Damage>? OnDamageDone;

    public event Action<Health>? HealthChanged;

    public event Action? Died;

    public bool IsDied => _isDied;

    public float CurrentHealth => _currentHealth;

    public float MaxHealth => _maxHealth;

    /// <summary>Current over maximum health; 0 for a character without maximum health.</summary>
    public float CurrentHealthPercent => _maxHealth > 0f ? _currentHealth / _maxHealth : 0f;

    public Resistance? Resistance
    {
        get => _resistance;
        set => _resistance = value;
    }

    public float RegenerationSpeed => _regenerationSpeed;

    public bool IsInvincible => _isInvincibility;

    /// <summary>Starts a life at full health with its bar (none for mobs) and the condition regeneration needs (none: never).</summary>
    public void Initialize(IHealthBar? panel, Func<bool>? regenerationCondition)
    {
        _characterUIPanel = panel;
        _regenerationCondition = regenerationCondition;
        _currentHealth = _maxHealth;
        _characterUIPanel?.UpdateHp(_currentHealth, _maxHealth);
        HealthChanged?.Invoke(this);
        _resistance ??= GetComponent<Resistance>();
    }

    /// <summary>A character at full health stays at full health; a wounded one keeps its current health.</summary>
    public void SetMaxHealth(float max)
    {
        var wasFull = SameValue(_currentHealth, _maxHealth);
        _maxHealth = max;
        if (wasFull) SetCurrentHealth(max);
    }

    public void SetCurrentHealth(float value)
    {
        _currentHealth = value;
        HealthChanged?.Invoke(this);
        _characterUIPanel?.UpdateHp(_currentHealth, _maxHealth);
    }

    public void SetRegenerationSpeed(float speed) => _regenerationSpeed = speed;

    /// <summary>Invincible for <paramref name="seconds"/> of game time; a second call runs its own timer and the first to end clears it.</summary>
    public void SetInvincibility(float seconds)
    {
        Debugger.Log("SetInvincibility");
        _isInvincibility = true;
        _invincibilityRoutine = StartRoutine(ClearInvincibilityAfter(seconds));
    }

    public void EnableInvincibility() => _isInvincibility = true;

    public void DisableInvincibility() => _isInvincibility = false;

    private IEnumerator ClearInvincibilityAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        _isInvincibility = false;
        _invincibilityRoutine = null;
    }

    /// <summary>The whole path of a hit: nothing while invincible, then the fatal and resistance step, then the hit.</summary>
    public void ProcessAndApplyDamage(ref Damage damage)
    {
        if (_isInvincibility) return;
        PreprocessDamage(ref damage);
        ApplyDamage(ref damage);
    }

    /// <summary>A fatal hit takes exactly what is left; any other is scaled by the resistance, when there is one.</summary>
    public void PreprocessDamage(ref Damage damage)
    {
        if (damage.IsFatal)
        {
            damage.HitPoints = _currentHealth;
            return;
        }
        if (_resistance != null) damage = _resistance.ModifyDamage(damage);
    }

    /// <summary>Takes the hit as it is, without the invincibility and resistance steps.</summary>
    public void ApplyDamage(ref Damage damage)
    {
        if (damage.HitPoints == 0f) return;
        ResetDamageTimer();
        _currentHealth -= damage.HitPoints;
        _characterUIPanel?.UpdateHp(_currentHealth, _maxHealth);
        OnDamageDone?.Invoke(this, damage);
        HealthChanged?.Invoke(this);
        CheckDeath();
    }

    /// <summary>Full health, alive again; invincibility and the quiet period are left as they are.</summary>
    public void Reset()
    {
        _currentHealth = _maxHealth;
        _characterUIPanel?.UpdateHp(_currentHealth, _maxHealth);
        _isDied = false;
        HealthChanged?.Invoke(this);
    }

    public void SetHealthPercent(float fraction) => SetHealth(_maxHealth * fraction);

    /// <summary>Gives back <paramref name="percent"/> of the maximum, up to the maximum (the med kit).</summary>
    public void RestoreHealthPercent(float percent) => SetHealth(MathF.Min(_maxHealth, _currentHealth + percent / 100f * _maxHealth));

    private void SetHealth(float value)
    {
        _currentHealth = value;
        _characterUIPanel?.UpdateHp(_currentHealth, _maxHealth);
        HealthChanged?.Invoke(this);
    }

    /// <summary>Restarts the quiet period as a hit does.</summary>
    public void ResetDamageTimer()
    {
        _timerWithDamage = 0f;
        _withDamage = true;
    }

    /// <summary>Advances the quiet period by one frame.</summary>
    public void SetDamageTimer()
    {
        if (!_withDamage) return;
        _timerWithDamage += World.Time.DeltaTime;
        if (_timerWithDamage <= QUIET_PERIOD) return;
        _timerWithDamage = 0f;
        _withDamage = false;
    }

    public void CheckDeath()
    {
        if (_currentHealth > 0f || _isDied) return;
        _isDied = true;
        Died?.Invoke();
    }

    /// <summary>One regeneration step of the frame; the bar and <see cref="HealthChanged"/> follow every step, also at full health.</summary>
    public void Regeneration()
    {
        _currentHealth = _currentHealth < _maxHealth
            ? MathF.Min(_maxHealth, _currentHealth + _regenerationSpeed * World.Time.DeltaTime)
            : _maxHealth;
        _characterUIPanel?.UpdateHp(_currentHealth, _maxHealth);
        HealthChanged?.Invoke(this);
    }

    protected override void Update()
    {
        SetDamageTimer();
        if (!_isDied && _regenerationCondition != null && _regenerationCondition() && !_withDamage) Regeneration();
    }

    protected override void OnDisable()
    {
        // A timer stopped with its object would leave the character invincible for good.
        if (_invincibilityRoutine == null) return;
        _invincibilityRoutine = null;
        _isInvincibility = false;
    }

    private static bool SameValue(float a, float b) =>
        MathF.Abs(a - b) <= 1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
