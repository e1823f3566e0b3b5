using System.Diagnostics.CodeAnalysis;
using Orv.Combat.Config;

namespace Orv.Core.Runtime.Weapon
{
    /// <summary>One <see cref="WeaponData"/> per <see cref="WeaponType"/>: weapon pickups without their own data take theirs here.</summary>
    public sealed class WeaponsKeeper
    {
        public WeaponsKeeper(IReadOnlyDictionary<WeaponType, WeaponData> weapons) => weaponsDic = weapons;

        /// <summary>The weapon of each type; a type without an entry is a content error (the lookup fails).</summary>
        public IReadOnlyDictionary<WeaponType, WeaponData> weaponsDic { get; }

        public bool TryGet(WeaponType type, [NotNullWhen(true)] out WeaponData? data) => weaponsDic.TryGetValue(type, out data);

        /// <summary>Always none: the equipped gun comes from the main character's gun service.</summary>
        public WeaponData? GetEquippedWeapon() => null;
    }
}

namespace Orv.Core.Abstractions
{
    using Orv.Core.Runtime.Weapon;

    /// <summary>The combat tables as the street scenes read them: guns by id, the keeper, tuning sets by id.</summary>
    public interface ICombatDataProvider
    {
        WeaponsKeeper WeaponsKeeper { get; }

        bool TryGetWeapon(string id, [NotNullWhen(true)] out WeaponData? data);

        /// <summary>Every gun of the "weaponData" table by id.</summary>
        IReadOnlyDictionary<string, WeaponData> Weapons { get; }

        bool TryGetConfig(string id, [NotNullWhen(true)] out CombatConfigSet? config);
    }
}
