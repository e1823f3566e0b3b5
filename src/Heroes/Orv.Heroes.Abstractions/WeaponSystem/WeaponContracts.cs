/*
 * Describes the main character's guns, from configuration rows to the contracts used in play.
 * GunTables declares the gun and gun level tables with their checks, and each level row points to
 * its gun through GunId. LevelsOf turns the flat level rows into a lookup for one gun. IWeapon
 * exposes a gun's current state and its neighbouring level rows, while IWeaponSystem holds the
 * guns by id and names the equipped one.
 */
using Orv.Commons.Configs;
using Orv.Cost.Abstractions;
using Orv.Inventory.Abstractions;
using Orv.RequirementFactoty.Abstraction;
using Orv.RequirementSystem.Abstractions;
using Orv.Reward.Abstractions;
using Orv.Reward.Model;
using Orv.ServiceLocator.Runtime;
using Orv.WeaponSystem.Models;

namespace Orv.WeaponSystem.Models
{
    /// <summary>"gun": one gun of the main character.</summary>
    public sealed record GunModel
    {
        public long Id { get; init; }
        public string? Label { get; init; }
        public string? AssetId { get; init; }
        public long RarityId { get; init; }
        public string? Name { get; init; }
    }

    /// <summary>"gunLevel": one level of one gun, with the price and conditions of reaching it.</summary>
    public sealed record WeaponLevelModel
    {
        public long Id { get; init; }
        public string? Label { get; init; }
        public long GunId { get; init; }
        /// <summary>
        /// Together with GunId this identifies a level row, and the GunLevel check rejects a second
        /// row with the same pair.
        /// </summary>
        public long Level { get; init; }
        /// <summary>
        /// Nullable because a row may lack it when read; the GunLevel table marks it as required.
        /// </summary>
        public WeaponStatsModel? Stats { get; init; }
        public List<CostItemModel>? Cost { get; init; }
        public List<Requirement>? Requirements { get; init; }
    }

    /// <summary>A gun's values at one level.</summary>
    public sealed record WeaponStatsModel
    {
        public int Damage { get; init; }
        public float Speed { get; init; }
        public int CritPercentage { get; init; }
    }

    /// <summary>The gun tables.</summary>
    public static class GunTables
    {
        /// <summary>
        /// The id inside a row must equal the key it stands under, so lookups by either agree. A
        /// row under key 3 with id 4 fails.
        /// </summary>
        public static readonly ConfigTable<int, GunModel> Gun = new ConfigTable<int, GunModel>("gun")
            .Required("label", r => r.Label)
            .Check(c =>
            {
                if (c.Record.Id != c.Id) c.Fail("id", $"is {c.Record.Id}, not the row key {c.Id}");
            });

        /// <summary>
        /// GunId is a long but the gun table has int keys, hence the cast in the reference.
        /// </summary>
        public static readonly ConfigTable<int, WeaponLevelModel> GunLevel = new ConfigTable<int, WeaponLevelModel>("gunLevel")
            .Reference("gunId", "gun", r => (int?)r.GunId, "gun")
            .Range("level", r => r.Level, 1)
            .Required("stats", r => r.Stats)
            .Check(c =>
            {
                // The current row is part of the count, so 1 is normal. Level 2 of gun 5 listed
                // twice counts 2 and fails both rows, while level 2 of gun 6 is unaffected.
                if (c.Tables.Get(GunLevel!) is { } rows && rows.Values.Count(r => r.GunId == c.Record.GunId && r.Level == c.Record.Level) > 1)
                    c.Fail("level", $"gun {c.Record.GunId} has level {c.Record.Level} more than once");
            });

        /// <summary>
        /// Must stay below both table fields: static initializers run in textual order, and an
        /// earlier list would capture nulls.
        /// </summary>
        public static IReadOnlyList<IConfigTable> All { get; } = new IConfigTable[] { Gun, GunLevel };

        /// <summary>The level rows of one gun by level number.</summary>
        public static Dictionary<long, WeaponLevelModel> LevelsOf(IEnumerable<WeaponLevelModel> rows, long gunId)
        {
            var result = new Dictionary<long, WeaponLevelModel>();
            foreach (var row in rows)
            {
                // The indexer overwrites, so the last of two rows with the same level wins instead
                // of throwing. For gun 2, rows (gun 2, level 1), (gun 5, level 1) and (gun 2,
                // level 2) give the keys 1 and 2; a gun without rows gives an empty dictionary.
                if (row.GunId == gunId) result[row.Level] = row;
            }
            return result;
        }
    }
}

namespace Orv.WeaponSystem.Abstractions
{
    /// <summary>One gun of the main character; level 0 is locked.</summary>
    public interface IWeapon
    {
        event Action<IWeapon>? UpgradeWeapon;

        long Id { get; }
        int Level { get; }
        RarityColor RarityColor { get; }
        string Label { get; }
        string Name { get; }
        string AssetId { get; }
        ICost? UpgradeCost { get; }
        long MaxLvl { get; }
        long CurrentDamage { get; }
        long CurrentCritPercentage { get; }
        float CurrentSpeed { get; }
        bool IsUnlock { get; }
        /// <summary>
        /// This and the next two models are nullable, so test each before reading stats, cost or
        /// requirements from it.
        /// </summary>
        WeaponLevelModel? CurrentLevelModel { get; }
        WeaponLevelModel? NextLevelModel { get; }
        WeaponLevelModel? LastLevelModel { get; }
        IRequirements? Requirements { get; }

        bool IsCanUpgrade();

        bool IsMaxLvl();

        void Upgrade();

        void CleanUp();
    }

    /// <summary>The guns of the main character and the equipped one.</summary>
    public interface IWeaponSystem : IService
    {
        event Action<IWeapon>? OnUpgradedWeapon;
        event Action<IWeapon>? OnEquipedWeapon;

        IReadOnlyDictionary<long, IWeapon> WeaponsMap { get; }
        long EquipedWeaponID { get; }
        bool IsInitialized { get; }

        bool IsCanUpgradeOneWeapon();

        void EquipWeapon(IWeapon weapon);
    }
}
