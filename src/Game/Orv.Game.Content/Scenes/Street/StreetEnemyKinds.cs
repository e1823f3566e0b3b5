using Orv.Content.ModelKit;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Enemies;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Rendering;
using Orv.Core.Runtime.Weapon;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;

namespace Orv.Game.Content.Scenes.Street;

/// <summary>What a kind's equipment step works on: the enemy's root, its figure and its enemy component.</summary>
public sealed record StreetEnemyParts(World World, KitMaterials Kit, SceneObject Root, CharacterRig Figure, Enemy Enemy);

/// <summary>
/// One kind of classic street enemy, whole: its usual numbers (a fresh record each time, since a kind may correct
/// its own), its figure and face, its animator controller, the enemy component it fights with, what it carries (gun,
/// laser, grenades) and the gun it lets fall when it dies (<see cref="WeaponType.None"/> for none).
/// </summary>
public sealed record StreetEnemyKind(
    EnemyType Type,
    string Title,
    Func<EnemyDataItem> Stats,
    HeroFigureClass Figure,
    int Face,
    AnimatorController Controller,
    Func<SceneObject, Enemy> AddEnemy,
    Action<StreetEnemyParts> Equip)
{
    public WeaponType DroppedWeapon { get; init; } = WeaponType.None;
}

/// <summary>The kinds of classic enemy the street scenes know, one record each.</summary>
public static class StreetEnemyKinds
{
    public static StreetEnemyKind Axe { get; } = new(EnemyType.AxeEnemy, "Axe man",
        () => new EnemyDataItem { enemyType = EnemyType.AxeEnemy, damageValue = StreetEnemies.Hit(10f), maxHp = 120f, distanceAttack = 1.6f, speedAttack = 1f, speedRun = 4.2f },
        HeroFigureClass.Bruiser, 3, EnemyControllers.Melee, root => root.AddComponent<MeleeEnemy>(), StreetEnemies.Brawler);

    public static StreetEnemyKind Bat { get; } = new(EnemyType.BaseBallBitEnemy, "Bat man",
        () => new EnemyDataItem { enemyType = EnemyType.BaseBallBitEnemy, damageValue = StreetEnemies.Hit(8f), maxHp = 110f, distanceAttack = 1.7f, speedAttack = 1.2f, speedRun = 4.4f },
        HeroFigureClass.Bruiser, 10, EnemyControllers.Melee, root => root.AddComponent<MeleeEnemy>(), StreetEnemies.Brawler);

    public static StreetEnemyKind Gunman { get; } = new(EnemyType.GunEnemy, "Gunman",
        () => new EnemyDataItem { enemyType = EnemyType.GunEnemy, damageValue = StreetEnemies.Hit(6f), maxHp = 80f, distanceAttack = 7f, speedAttack = 1.2f, speedRun = 3.6f, WeaponCapacitySize = 6, WeaponReloadTime = 1.8f },
        HeroFigureClass.Killer, 1, EnemyControllers.Gunman, root => root.AddComponent<RangeEnemy>(), p => StreetEnemies.Gunman(p, "enemyPistol"))
    {
        DroppedWeapon = WeaponType.Revolver,
    };

    public static StreetEnemyKind Rifleman { get; } = new(EnemyType.AkEnemy, "Rifleman",
        () => new EnemyDataItem { enemyType = EnemyType.AkEnemy, damageValue = StreetEnemies.Hit(4f), maxHp = 100f, distanceAttack = 6f, speedAttack = 4f, speedRun = 3.4f, WeaponCapacitySize = 12, WeaponReloadTime = 2.2f },
        HeroFigureClass.Killer, 5, EnemyControllers.Gunman, root => root.AddComponent<RangeEnemy>(), p => StreetEnemies.Gunman(p, "enemyRifle"))
    {
        DroppedWeapon = WeaponType.AK,
    };

    public static StreetEnemyKind Bomber { get; } = new(EnemyType.GrenadeEnemy, "Grenade thrower",
        () => new EnemyDataItem { enemyType = EnemyType.GrenadeEnemy, damageValue = StreetEnemies.Hit(14f), maxHp = 90f, distanceAttack = 8f, speedAttack = 1f, speedRun = 3.4f, radiusGrenade = 2.2f, timeFlyGrenade = 1f, timeDetonationGrenade = 0.6f },
        HeroFigureClass.Bomber, 11, EnemyControllers.Bomber, root => root.AddComponent<GrenadeEnemy>(), StreetEnemies.Bomber);

    public static StreetEnemyKind Sniper { get; } = new(EnemyType.SniperEnemy, "Sniper",
        () => new EnemyDataItem { enemyType = EnemyType.SniperEnemy, damageValue = StreetEnemies.Hit(18f), maxHp = 60f, distanceAttack = 14f, agroDistance = 15f, speedAttack = 1f, speedRun = 3f, WeaponCapacitySize = 1, WeaponReloadTime = 1.6f, SniperAimingTime = 2.2f, speedBullet = 40f },
        HeroFigureClass.Killer, 5, EnemyControllers.Sniper, root => root.AddComponent<SniperEnemy>(), StreetEnemies.Sniper)
    {
        DroppedWeapon = WeaponType.SniperRifle,
    };

    public static IReadOnlyList<StreetEnemyKind> All { get; } = [Axe, Bat, Gunman, Rifleman, Bomber, Sniper];

    /// <summary>The kind of <paramref name="type"/>; a boss or an unknown type is not a kind.</summary>
    public static StreetEnemyKind Of(EnemyType type) =>
        All.FirstOrDefault(k => k.Type == type) ?? throw new ArgumentOutOfRangeException(nameof(type), type, "No street enemy kind of this type");
}
