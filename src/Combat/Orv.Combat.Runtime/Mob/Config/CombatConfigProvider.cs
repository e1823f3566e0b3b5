/*
 * Tuning records reach a mob as components, and the mob's other code reads them back by record
 * type. MobConfigHolders wraps each record of a set in a matching holder component and puts it on
 * the mob's object. On its first query, CombatConfigProvider walks the mob's object and its direct
 * children, asks each holder for its type and record, and stores the pairs in one map. Later
 * queries answer from that map, so holders must be in place, with their final records, before
 * anything asks the provider.
 */
using System.Diagnostics.CodeAnalysis;
using Orv.Combat.Config;
using Orv.Combat.Config.Mob;
using Orv.Combat.Config.Weapon;
using Orv.Combat.Mob.Core;
using Orv.Core.Abstractions;
using Orv.Engine;
using Orv.MissionSystem.Abstractions;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Combat.Mob.Core
{
    /// <summary>A component holding one tuning record.</summary>
    public interface IMobConfigComponent
    {
        /// <summary>
        /// The type is the key under which the provider files the record, so two holders giving the
        /// same type compete for one entry.
        /// </summary>
        void GetConfig(out Type type, out ICombatConfig config);
    }

    /// <summary>Holds one record of type <typeparamref name="T"/> for the mob's <see cref="Logic.CombatConfigProvider"/>.</summary>
    public abstract class AMobConfigComponent<T> : Component, IMobConfigComponent where T : class, ICombatConfig, new()
    {
        /// <summary>
        /// A holder that is never assigned still offers a record with default values, and it takes
        /// the entry for its type if it is met first. Assigning another record after the provider
        /// has gathered has no effect on what the provider returns.
        /// </summary>
        public T Config { get; set; } = new();

        public void GetConfig(out Type type, out ICombatConfig config)
        {
            // The key is the declared T, not the runtime type of the record, so it matches the
            // typeof(T) lookup in TryGet.
            type = typeof(T);
            config = Config;
        }
    }
}

namespace Orv.Combat.Mob.Logic
{
    /// <summary>
    /// Gathers a mob's tuning records once, on first use: the holders of its own object, then those of each direct child
    /// (active or not, one level), in hierarchy order. A second holder of a type is reported and the first one kept.
    /// </summary>
    public class CombatConfigProvider : Component, ICombatConfigProvider
    {
        /// <summary>
        /// Null until the first successful gathering; nothing resets it afterwards.
        /// </summary>
        private IReadOnlyDictionary<Type, ICombatConfig>? _cache;

        public IReadOnlyDictionary<Type, ICombatConfig> GetConfigs()
        {
            if (_cache != null) return _cache;
            var map = new Dictionary<Type, ICombatConfig>();
            // The mob's own object goes first, so its record wins over one of the same type on a
            // child. With a WeaponAttackConfig on both, the child's is reported and dropped.
            Collect(SceneObject, map);
            for (var i = 0; i < SceneObject.ChildCount; i++) Collect(SceneObject.GetChild(i), map);
            // Stored only once the map is complete: if a holder throws on the way, the next call
            // gathers again instead of serving half a map.
            _cache = map;
            return map;
        }

        public bool TryGet<T>([NotNullWhen(true)] out T? config) where T : class, ICombatConfig
        {
            // The lookup is by exact type, so asking for ICombatConfig itself finds nothing even
            // when the map is full.
            config = GetConfigs().TryGetValue(typeof(T), out var found) ? found as T : null;
            return config != null;
        }

        private void Collect(SceneObject source, Dictionary<Type, ICombatConfig> map)
        {
            foreach (var holder in source.GetComponents<IMobConfigComponent>())
            {
                holder.GetConfig(out var type, out var config);
                // TryAdd leaves the existing entry untouched. The report carries the provider's
                // own object, even when the duplicate sits on a child.
                if (!map.TryAdd(type, config)) Debugger.LogError("Duplicate config " + type.Name, SceneObject);
            }
        }
    }
}

namespace Orv.Combat.Config
{
    /// <summary>The loot drop rules of a mob (scene data: the rules are assets, so never in a table).</summary>
    public sealed record CombatLootRulesConfig : ICombatConfig
    {
        /// <summary>
        /// Null when no rules were set, which readers must handle apart from an empty list.
        /// </summary>
        public IReadOnlyList<ALootDropRule>? Rules { get; init; }
    }
}

namespace Orv.Combat.Config.Mob.ConfigHolders
{
    /// <summary>
    /// These closed types only fix T. A new record type needs a holder here and an arm in
    /// MobConfigHolders.Add, which otherwise throws for it.
    /// </summary>
    public sealed class GrenadeAttackConfigComponent : AMobConfigComponent<GrenadeAttackConfig>;
    public sealed class MobAgroConfigComponent : AMobConfigComponent<MobAgroConfig>;
    public sealed class MobHealthConfigComponent : AMobConfigComponent<MobHealthConfig>;
    public sealed class MobLootRulesConfigComponent : AMobConfigComponent<CombatLootRulesConfig>;
    public sealed class MobMovementConfigComponent : AMobConfigComponent<MobMovementConfig>;
    public sealed class MobPatrollingConfigComponent : AMobConfigComponent<MobPatrollingConfig>;
    public sealed class MobRandomLootConfigComponent : AMobConfigComponent<CombatRandomLootConfig>;
    public sealed class MobResistanceConfigComponent : AMobConfigComponent<MobResistanceConfig>;
    public sealed class MobSquadAlignConfigComponent : AMobConfigComponent<MobSquadAlignConfig>;
    public sealed class MobSquadReviveConfigComponent : AMobConfigComponent<MobSquadReviveConfig>;
    public sealed class MobTeamConfigComponent : AMobConfigComponent<MobTeamConfig>;
    public sealed class MobTurretViewSectorConfigComponent : AMobConfigComponent<MobTurretViewSectorConfig>;
    public sealed class MobUltimateAttackKiraConfigComponent : AMobConfigComponent<MobUltimateAttackKiraConfig>;
    public sealed class MobVisualConfigComponent : AMobConfigComponent<MobVisualConfig>;
    public sealed class WeaponAttackConfigComponent : AMobConfigComponent<WeaponAttackConfig>;
    public sealed class WeaponMagazineConfigComponent : AMobConfigComponent<WeaponMagazineConfig>;

    /// <summary>Puts the records of a "combatConfig" row on a mob, one holder per record.</summary>
    public static class MobConfigHolders
    {
        /// <summary>
        /// Adds holders without looking for existing ones, so a second set does not override the
        /// first: the provider keeps the earlier holder of a type and reports the later.
        /// </summary>
        public static void AddTo(SceneObject mob, CombatConfigSet set)
        {
            // An unknown record type throws out of the loop, leaving the holders added before it
            // on the mob.
            foreach (var config in set.Configs()) Add(mob, config);
        }

        /// <summary>A holder for the record on <paramref name="target"/>.</summary>
        public static IMobConfigComponent Add(SceneObject target, ICombatConfig config) => config switch
        {
            GrenadeAttackConfig c => target.AddComponent(new GrenadeAttackConfigComponent { Config = c }),
            MobAgroConfig c => target.AddComponent(new MobAgroConfigComponent { Config = c }),
            MobHealthConfig c => target.AddComponent(new MobHealthConfigComponent { Config = c }),
            CombatLootRulesConfig c => target.AddComponent(new MobLootRulesConfigComponent { Config = c }),
            MobMovementConfig c => target.AddComponent(new MobMovementConfigComponent { Config = c }),
            MobPatrollingConfig c => target.AddComponent(new MobPatrollingConfigComponent { Config = c }),
            CombatRandomLootConfig c => target.AddComponent(new MobRandomLootConfigComponent { Config = c }),
            MobResistanceConfig c => target.AddComponent(new MobResistanceConfigComponent { Config = c }),
            MobSquadAlignConfig c => target.AddComponent(new MobSquadAlignConfigComponent { Config = c }),
            MobSquadReviveConfig c => target.AddComponent(new MobSquadReviveConfigComponent { Config = c }),
            MobTeamConfig c => target.AddComponent(new MobTeamConfigComponent { Config = c }),
            MobTurretViewSectorConfig c => target.AddComponent(new MobTurretViewSectorConfigComponent { Config = c }),
            MobUltimateAttackKiraConfig c => target.AddComponent(new MobUltimateAttackKiraConfigComponent { Config = c }),
            MobVisualConfig c => target.AddComponent(new MobVisualConfigComponent { Config = c }),
            WeaponAttackConfig c => target.AddComponent(new WeaponAttackConfigComponent { Config = c }),
            WeaponMagazineConfig c => target.AddComponent(new WeaponMagazineConfigComponent { Config = c }),
            _ => throw new ArgumentException("No holder for " + config.GetType().Name, nameof(config)),
        };
    }
}

namespace Orv.Combat.Config.Editor
{
    /// <summary>A free note for scene authors; no behaviour.</summary>
    public sealed class EditorNoteComponent : Component
    {
        /// <summary>
        /// The component is not an IMobConfigComponent, so the provider passes over it when
        /// gathering.
        /// </summary>
        public string Note { get; set; } = string.Empty;
    }
}
