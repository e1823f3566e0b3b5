namespace Orv.Core.Abstractions;

/// <summary>Health as others may read it.</summary>
public interface IHealthReadonly
{
    float CurrentHealth { get; }
    float MaxHealth { get; }
}

/// <summary>The street-mission player character as combat and loot see it.</summary>
public interface ICombatPlayer : IDamageable, IHealthReadonly
{
}
