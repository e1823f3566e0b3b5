using System.Numerics;
using System.Text.Json.Serialization;

namespace Orv.Core.Abstractions
{
    /// <summary>What dealt a hit.</summary>
    public enum DamageSource
    {
        Melee = 0,
        Gun = 1,
        Grenade = 2,
        Kick = 3,
        Wall = 4,
        God = 5,
    }

    /// <summary>
    /// One hit of street combat, from whoever deals it to whatever takes it: a bullet, a grenade, a blow, a kick, a wall
    /// slam or a scripted kill. It is a value: every stage works on its own copy.
    /// </summary>
    public record struct Damage
    {
        /// <summary>Hit points the hit removes.</summary>
        public float HitPoints { get; set; }

        /// <summary>Whether <see cref="Impact"/> applies.</summary>
        public bool EnableImpact { get; set; }

        /// <summary>Knock-back strength.</summary>
        public float Impact { get; set; }

        /// <summary>Knock-back given to the body when the hit kills.</summary>
        public float ImpactForRagdoll { get; set; }

        /// <summary>Whether <see cref="Stun"/> applies.</summary>
        public bool EnableStun { get; set; }

        /// <summary>Stun duration, seconds.</summary>
        public float Stun { get; set; }

        /// <summary>The hit is a critical one (set by the critical-hit roll of the weapon's attack).</summary>
        public bool IsCrit { get; set; }

        /// <summary>The hit kills outright: the victim's health replaces <see cref="HitPoints"/> by what it has left.</summary>
        public bool IsFatal { get; set; }

        public DamageSource Source { get; set; }

        /// <summary>The hit does not draw the victim's attention to <see cref="SourcePosition"/>.</summary>
        public bool WithoutTeleAgro { get; set; }

        /// <summary>World position the hit came from; zero when the dealer does not set it.</summary>
        [JsonIgnore]
        public Vector3 SourcePosition { get; set; }
    }
}

namespace Orv.Core.Runtime.Resistances
{
    /// <summary>The three parts of a hit that a resistance scales.</summary>
    public enum DamageType
    {
        Damage = 0,
        Stun = 1,
        Impact = 2,
    }
}
