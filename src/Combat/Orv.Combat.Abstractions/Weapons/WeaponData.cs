using System.Text.Json.Serialization;
using Orv.Combat.Config.Weapon;
using Orv.Engine;

namespace Orv.Core.Runtime.Weapon;

/// <summary>The kinds of gun. <see cref="None"/> (5) is every "no weapon" answer; the name is what analytics receives for a pickup.</summary>
public enum WeaponType
{
    Revolver = 0,
    AK = 1,
    SniperRifle = 2,
    Shotgun = 3,
    SMG = 4,
    None = 5,
    RocketLauncher = 6,
    Flamethrower = 7,
}

/// <summary>Which gun it is, and its id in the main character's gun service (0 for guns the player never owns).</summary>
public sealed record WeaponIdentityConfig
{
    public WeaponIdentityConfig()
    {
    }

    /// <summary>Reading a table: a member the row leaves out keeps its usual value.</summary>
    [JsonConstructor]
    internal WeaponIdentityConfig(WeaponType weaponType = WeaponType.None) => WeaponType = weaponType;

    public WeaponType WeaponType { get; init; } = WeaponType.None;

    public long WeaponId { get; init; }
}

/// <summary>How the gun looks in a character's hand.</summary>
public sealed record WeaponViewConfig
{
    /// <summary>The weapon id handed to the character's animator (hold pose, shots, reloads).</summary>
    public int WeaponAnimationId { get; init; }

    /// <summary>Catalogue key of the gun model's template (it holds a shot point and may hold a shot effect).</summary>
    [JsonPropertyName("weaponViewPrefab")]
    public string? WeaponViewPrefabKey { get; init; }

    /// <summary>The gun model's template, once resolved from <see cref="WeaponViewPrefabKey"/> (or set in code).</summary>
    [JsonIgnore]
    public ITemplateHandle? WeaponViewPrefab { get; init; }
}

/// <summary>What the gun fires: one projectile per shot or per pellet.</summary>
public sealed record WeaponProjectileConfig
{
    /// <summary>Catalogue key of the projectile's template.</summary>
    [JsonPropertyName("projectilePrefab")]
    public string? ProjectilePrefabKey { get; init; }

    /// <summary>The projectile's template (its object carries an <see cref="Projectile.IProjectileLauncher"/>), once resolved or set in code.</summary>
    [JsonIgnore]
    public ITemplateHandle? ProjectilePrefab { get; init; }
}

/// <summary>A fan of pellets and a random deviation of every projectile, about the world's up axis.</summary>
public sealed record WeaponSpreadConfig
{
    private readonly bool _enabled;

    public WeaponSpreadConfig()
    {
    }

    [JsonConstructor]
    public WeaponSpreadConfig(bool enabled, float angle, int projectiles, float randomSpreadAngle)
    {
        _enabled = enabled;
        Angle = angle;
        Projectiles = projectiles;
        RandomSpreadAngle = randomSpreadAngle;
    }

    /// <summary>A fan is fired: the fan is switched on and has more than one pellet.</summary>
    public bool Enabled => _enabled && Projectiles > 1;

    /// <summary>The whole horizontal width of the fan, degrees.</summary>
    public float Angle { get; init; }

    /// <summary>Pellets per shot.</summary>
    public int Projectiles { get; init; } = 1;

    /// <summary>The largest random horizontal deviation of every projectile, degrees; 0 or less is none.</summary>
    public float RandomSpreadAngle { get; init; }
}

/// <summary>Sound events of a shot, by event path; empty is no sound.</summary>
public sealed record WeaponAudioConfig
{
    /// <summary>The shot as the player hears their own gun.</summary>
    public string? ShotSfxReference { get; init; }

    /// <summary>The shot of another character's gun.</summary>
    public string? EnemyShotSfxReference { get; init; }
}

/// <summary>
/// One gun of street combat (the player's, a picked-up one, an enemy's, a mob's): seven records, shared and never
/// changed. Loaded from the "weaponData" table (templates by catalogue key) or made in code.
/// </summary>
public sealed record WeaponData
{
    public WeaponData()
    {
    }

    /// <summary>Reading a table: a member the row leaves out keeps its usual value.</summary>
    [JsonConstructor]
    internal WeaponData(WeaponIdentityConfig? identity = null, WeaponViewConfig? view = null, WeaponAttackConfig? attack = null,
        WeaponProjectileConfig? projectile = null, WeaponSpreadConfig? spread = null, WeaponMagazineConfig? magazine = null,
        WeaponAudioConfig? audio = null)
    {
        Identity = identity ?? new();
        View = view ?? new();
        Attack = attack ?? new();
        Projectile = projectile ?? new();
        Spread = spread ?? new();
        Magazine = magazine ?? new();
        Audio = audio ?? new();
    }

    public WeaponIdentityConfig Identity { get; init; } = new();

    public WeaponViewConfig View { get; init; } = new();

    public WeaponAttackConfig Attack { get; init; } = new();

    public WeaponProjectileConfig Projectile { get; init; } = new();

    public WeaponSpreadConfig Spread { get; init; } = new();

    public WeaponMagazineConfig Magazine { get; init; } = new();

    public WeaponAudioConfig Audio { get; init; } = new();

    [JsonIgnore]
    public WeaponType WeaponType => Identity.WeaponType;

    [JsonIgnore]
    public long WeaponId => Identity.WeaponId;

    /// <summary>A copy whose model and projectile templates are found by their keys (a key not found leaves none).</summary>
    public WeaponData WithTemplates(Func<string, ITemplateHandle?> find)
    {
        ArgumentNullException.ThrowIfNull(find);
        return this with
        {
            View = View with { WeaponViewPrefab = Find(View.WeaponViewPrefabKey, View.WeaponViewPrefab) },
            Projectile = Projectile with { ProjectilePrefab = Find(Projectile.ProjectilePrefabKey, Projectile.ProjectilePrefab) },
        };

        ITemplateHandle? Find(string? key, ITemplateHandle? current) => string.IsNullOrEmpty(key) ? current : find(key) ?? current;
    }
}
