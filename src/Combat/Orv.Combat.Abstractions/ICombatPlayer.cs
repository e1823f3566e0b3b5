using Orv.Core.Abstractions;

namespace Orv.Core.Abstractions
{
    /// <summary>The street-mission player character as combat, loot and the scene's services see it.</summary>
    public interface ICombatPlayer : IDamageable, ITeamMember, IAttackable, IDamageModifier, IHealthReadonly
    {
    }
}

namespace Orv.Core.Runtime.Player
{
    /// <summary>
    /// The street-mission player character. The combat core needs its current target (the combat checker, the mobs
    /// that stop being its target); the player character adds the rest of its contract here.
    /// </summary>
    public interface IPlayer : ICombatPlayer
    {
        /// <summary>The damageable the player aims at, or none.</summary>
        IDamageable? CurrentTarget { get; set; }
    }
}
