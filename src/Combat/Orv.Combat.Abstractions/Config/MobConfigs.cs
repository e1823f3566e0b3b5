using System.Text.Json.Serialization;
using Orv.Combat.Config.Weapon;
using Orv.Combat.Mob.Patrolling.Abstract;
using Orv.Core.Abstractions;

namespace Orv.Combat.Config.Mob
{
    /// <summary>A thrown grenade: flight time, blast radius and the delay before it goes off.</summary>
    public sealed record GrenadeAttackConfig : ICombatConfig
    {
        public GrenadeAttackConfig()
        {
        }

        [JsonConstructor]
        public GrenadeAttackConfig(float timeFly = 1f, float radius = 0f, float detonationDelay = 0f)
        {
            TimeFly = timeFly;
            Radius = radius;
            DetonationDelay = detonationDelay;
        }

        public float TimeFly { get; init; } = 1f;
        public float Radius { get; init; }
        public float DetonationDelay { get; init; }
    }

    /// <summary>When a mob notices enemies and gives them up.</summary>
    public sealed record MobAgroConfig : ICombatConfig
    {
        public MobAgroConfig()
        {
        }

        /// <summary>Reading a table: a member the row leaves out keeps its usual value.</summary>
        [JsonConstructor]
        internal MobAgroConfig(float agroDropDistance = 30f) => AgroDropDistance = agroDropDistance;

        /// <summary>An enemy seen within this radius is attacked.</summary>
        public float AgroDistance { get; init; }

        /// <summary>When a mob takes damage, the others within this radius join the attack.</summary>
        public float AgroDistanceNearEnemy { get; init; }

        /// <summary>When set, all mobs of this group join whatever their distance.</summary>
        public string? AgroGroupId { get; init; }

        /// <summary>A target farther than this stops being the target.</summary>
        public float AgroDropDistance { get; init; } = 30f;
    }

    public sealed record MobHealthConfig : ICombatConfig
    {
        public MobHealthConfig()
        {
        }

        public MobHealthConfig(float maxHp, float regenHp)
        {
            MaxHp = maxHp;
            RegenHp = regenHp;
        }

        public float MaxHp { get; init; }

        /// <summary>Hit points regained per second.</summary>
        public float RegenHp { get; init; }
    }

    /// <summary>Navigation speeds.</summary>
    public sealed record MobMovementConfig : ICombatConfig
    {
        public MobMovementConfig()
        {
        }

        public MobMovementConfig(float speedRun, float speedWalk)
        {
            SpeedRun = speedRun;
            SpeedWalk = speedWalk;
        }

        public float SpeedRun { get; init; }
        public float SpeedWalk { get; init; }
    }

    /// <summary>The route a mob patrols; without one it does not patrol. A scene reference, so never in a table.</summary>
    public sealed record MobPatrollingConfig : ICombatConfig
    {
        [JsonIgnore]
        public IMobPatrolPathProvider? PathProvider { get; init; }
    }

    /// <summary>Percent of the incoming damage, stun and impact blocked (25 takes a quarter off; a negative value adds).</summary>
    public sealed record MobResistanceConfig : ICombatConfig
    {
        public MobResistanceConfig()
        {
        }

        public MobResistanceConfig(float damageResistance, float stunResistance, float impactResistance)
        {
            DamageResistance = damageResistance;
            StunResistance = stunResistance;
            ImpactResistance = impactResistance;
        }

        public float DamageResistance { get; init; }
        public float StunResistance { get; init; }
        public float ImpactResistance { get; init; }
    }

    /// <summary>Where an allied follower keeps itself around the leader (the player).</summary>
    public sealed record MobSquadAlignConfig : ICombatConfig
    {
        public MobSquadAlignConfig()
        {
        }

        [JsonConstructor]
        public MobSquadAlignConfig(float distanceFromLeader = 5f, float outerCircleW = 3f, float maxDistanceFromLeader = 30f)
        {
            DistanceFromLeader = distanceFromLeader;
            OuterCircleW = outerCircleW;
            MaxDistanceFromLeader = maxDistanceFromLeader;
        }

        public float DistanceFromLeader { get; init; } = 5f;

        /// <summary>Width of the band around <see cref="DistanceFromLeader"/>; leaving it makes the follower reposition.</summary>
        public float OuterCircleW { get; init; } = 3f;

        [JsonIgnore]
        public float InnerCircleW => OuterCircleW * 0.5f;

        /// <summary>In combat, a follower farther than this returns to the leader.</summary>
        public float MaxDistanceFromLeader { get; init; } = 30f;
    }

    /// <summary>How a downed follower is revived by the leader.</summary>
    public sealed record MobSquadReviveConfig : ICombatConfig
    {
        public MobSquadReviveConfig()
        {
        }

        [JsonConstructor]
        public MobSquadReviveConfig(float leaderRange = 2f, float reviveDuration = 2f)
        {
            LeaderRange = leaderRange;
            ReviveDuration = reviveDuration;
        }

        public float LeaderRange { get; init; } = 2f;
        public float ReviveDuration { get; init; } = 2f;
    }

    public sealed record MobTeamConfig : ICombatConfig
    {
        public MobTeamConfig()
        {
        }

        public MobTeamConfig(CombatTeam teamId) => TeamId = teamId;

        public CombatTeam TeamId { get; init; }
    }

    /// <summary>A turret turns at most half this angle either way from its starting orientation.</summary>
    public sealed record MobTurretViewSectorConfig : ICombatConfig
    {
        public MobTurretViewSectorConfig()
        {
        }

        /// <summary>Reading a table: a member the row leaves out keeps its usual value.</summary>
        [JsonConstructor]
        internal MobTurretViewSectorConfig(float sectorAngle = 90f) => SectorAngle = sectorAngle;

        public float SectorAngle { get; init; } = 90f;
    }

    /// <summary>The multi-gun ultimate attack.</summary>
    public sealed record MobUltimateAttackKiraConfig : ICombatConfig
    {
        public MobUltimateAttackKiraConfig()
        {
        }

        /// <summary>Reading a table: a member the row leaves out keeps its usual value.</summary>
        [JsonConstructor]
        internal MobUltimateAttackKiraConfig(WeaponAttackConfig? attackConfig = null) => AttackConfig = attackConfig ?? new();

        public float ShootDuration { get; init; }
        public int ShotCount { get; init; }
        public WeaponAttackConfig AttackConfig { get; init; } = new();
    }

    public sealed record MobVisualConfig : ICombatConfig
    {
        public MobVisualConfig()
        {
        }

        /// <summary>Reading a table: a member the row leaves out keeps its usual value.</summary>
        [JsonConstructor]
        internal MobVisualConfig(float sizeScale = 1f, float targetIndicatorScale = 1f)
        {
            SizeScale = sizeScale;
            TargetIndicatorScale = targetIndicatorScale;
        }

        /// <summary>The mob's uniform scale.</summary>
        public float SizeScale { get; init; } = 1f;

        public float TargetIndicatorScale { get; init; } = 1f;

        public bool ShowTutorialArrow { get; init; }
    }
}

namespace Orv.Combat.Config
{
    /// <summary>A fixed amount of one combat loot id.</summary>
    public sealed record FixLootConfigEntry
    {
        public string? LootId { get; init; }
        public int Value { get; init; }
    }

    /// <summary>Loot a mob always drops.</summary>
    public sealed record CombatLootConfig : ICombatConfig
    {
        public IReadOnlyList<FixLootConfigEntry>? Loot { get; init; }

        [JsonIgnore]
        public bool Empty => Loot is not { Count: > 0 };
    }

    /// <summary>Loot a mob may drop.</summary>
    public sealed record CombatRandomLootConfig : ICombatConfig
    {
        public IReadOnlyList<LootEntry>? Loot { get; init; }

        [JsonIgnore]
        public bool Empty => Loot is not { Count: > 0 };

        public sealed record LootEntry
        {
            public LootEntry()
            {
            }

            /// <summary>Reading a table: a member the row leaves out keeps its usual value.</summary>
            [JsonConstructor]
            internal LootEntry(float probability = 1f) => Probability = probability;

            public string? LootId { get; init; }
            public int MinValue { get; init; }

            /// <summary>0, or a value below <see cref="MinValue"/>, sets no maximum.</summary>
            public int MaxValue { get; init; }

            public float Probability { get; init; } = 1f;
        }
    }
}
