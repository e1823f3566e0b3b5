using System.Text;
using System.Text.Json.Nodes;
using ApiGateway.Api;
using Orv.Combat.Config;
using Orv.Combat.Config.Mob;
using Orv.Combat.Config.Mob.ConfigHolders;
using Orv.Combat.Mob.Logic;
using Orv.Combat.Runtime;
using Orv.Commons.Configs;
using Orv.Configs;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Weapon;
using Orv.Engine;

namespace Orv.Combat.Tests;

public sealed class CombatTablesTests
{
    private static Dictionary<string, byte[]> Content()
    {
        var folder = Path.Combine(ContentLocator.Find() ?? throw new InvalidOperationException("no content folder"), "configs");
        return Directory.EnumerateFiles(folder, "*.json").ToDictionary(f => Path.GetFileNameWithoutExtension(f), File.ReadAllBytes, StringComparer.Ordinal);
    }

    private static (ConfigTableSet Tables, List<ConfigIssue> Errors) Load(Dictionary<string, byte[]> texts)
    {
        var issues = new List<ConfigIssue>();
        var tables = ConfigTableLoader.Load(GameTables.All, texts, ApiJson.SerializerOptions, issues);
        return (tables, issues.Where(i => i.IsError).ToList());
    }

    [Fact]
    public void The_content_guns_keeper_and_tuning_read_into_their_records()
    {
        var (tables, errors) = Load(Content());
        Assert.Empty(errors.Select(e => e.ToString()));
        var weapons = tables.Get(CombatTables.Weapons)!;
        var shotgun = weapons["shotgun"];
        Assert.Equal((WeaponType.Shotgun, 3L, true, 5, 30f), (shotgun.WeaponType, shotgun.WeaponId, shotgun.Spread.Enabled, shotgun.Spread.Projectiles, shotgun.Spread.Angle));
        Assert.Equal((12f, true, 0.05f, 1.5f, 6f, 2f), (shotgun.Attack.Damage.HitPoints, shotgun.Attack.Damage.EnableImpact, shotgun.Attack.CritModifier.CritChance,
            shotgun.Attack.CritModifier.CritMulty, shotgun.Attack.Range, shotgun.Magazine.ReloadTime));
        Assert.Equal(("Weapons/Shotgun", "Projectiles/Pellet"), (shotgun.View.WeaponViewPrefabKey, shotgun.Projectile.ProjectilePrefabKey));
        Assert.False(weapons["pistol"].Spread.Enabled);

        var brute = tables.Get(CombatTables.Configs)!["brute"];
        Assert.Equal((CombatTeam.Enemies, 400f, 25f, "brutes"), (brute.Team!.TeamId, brute.Health!.MaxHp, brute.Resistance!.DamageResistance, brute.Agro!.AgroGroupId));
    }

    [Fact]
    public void The_data_provider_gives_the_guns_by_id_the_keeper_by_type_and_tuning_sets_onto_mobs()
    {
        var cache = new FakeCache(Content());
        var provider = new CombatDataProvider(cache);
        provider.PreInitialize();
        Assert.Empty(cache.Deliver());

        Assert.True(provider.TryGetWeapon("rifle", out var rifle));
        Assert.Same(rifle, provider.WeaponsKeeper.weaponsDic[WeaponType.AK]);
        Assert.False(provider.WeaponsKeeper.TryGet(WeaponType.Flamethrower, out _));
        Assert.Null(provider.WeaponsKeeper.GetEquippedWeapon());

        using var host = Hosts.Create();
        var mob = host.World.CreateObject("Gunman");
        var configs = mob.AddComponent<CombatConfigProvider>();
        Assert.True(provider.TryGetConfig("gunman", out var set));
        MobConfigHolders.AddTo(mob, set);
        Assert.True(configs.TryGet<Orv.Combat.Config.Weapon.WeaponMagazineConfig>(out var magazine));
        Assert.Equal(6, magazine.Capacity);
        Assert.Equal(set.Configs().Count(), configs.GetConfigs().Count);

        var bullet = new Template("Bullet", _ => { });
        var resolved = rifle.WithTemplates(key => key == "Projectiles/Bullet" ? bullet : null);
        Assert.Same(bullet, resolved.Projectile.ProjectilePrefab);
        Assert.Null(resolved.View.WeaponViewPrefab);
    }

    [Theory]
    // table, row, JSON path of the field, the value written → the field the error names
    [InlineData("weaponData", "pistol", "attack.critModifier.critChance", "1.5", "attack.critModifier.critChance")]
    [InlineData("weaponData", "pistol", "magazine.reloadTime", "-1", "magazine.reloadTime")]
    [InlineData("weaponData", "pistol", "identity.weaponId", "77", "identity.weaponId")]
    [InlineData("weaponData", "pistol", "identity.weaponType", "\"Laser\"", "identity.weaponType")]
    [InlineData("weaponData", "shotgun", "spread.projectiles", "0", "spread.projectiles")]
    [InlineData("weaponData", "smg", "projectile.projectilePrefab", "\"\"", "projectile.projectilePrefab")]
    [InlineData("weaponKeeper", "AK", "weapon", "\"shotgun\"", "weapon")]
    [InlineData("weaponKeeper", "AK", "weapon", "\"laser\"", "weapon")]
    [InlineData("combatConfig", "thug", "health.maxHp", "0", "health.maxHp")]
    [InlineData("combatConfig", "brute", "resistance.damageResistance", "120", "resistance.damageResistance")]
    [InlineData("combatConfig", "thug", "weaponAttack.shootPerSecond", "-2", "weaponAttack.shootPerSecond")]
    [InlineData("combatConfig", "thug", "randomLoot.loot[0].probability", "2", "randomLoot.loot[0].probability")]
    public void A_bad_value_fails_the_load_naming_table_row_and_field(string table, string row, string path, string value, string field)
    {
        var texts = Content();
        var root = JsonNode.Parse(texts[table])!;
        var parts = path.Split('.');
        var node = root[row]!;
        foreach (var part in parts[..^1])
        {
            var at = part.IndexOf('[');
            node = at < 0 ? node[part]! : node[part[..at]]![int.Parse(part[(at + 1)..^1])]!;
        }
        node[parts[^1]] = JsonNode.Parse(value);
        texts[table] = Encoding.UTF8.GetBytes(root.ToJsonString());

        var error = Assert.Single(Load(texts).Errors);
        Assert.Equal((table, row, field), (error.Table, error.Id, error.Field));
    }

    [Fact]
    public void A_keeper_row_must_name_a_weapon_type()
    {
        var texts = Content();
        var root = JsonNode.Parse(texts["weaponKeeper"])!;
        root["None"] = JsonNode.Parse("""{"weapon": "pistol"}""");
        root["Laser"] = JsonNode.Parse("""{"weapon": "pistol"}""");
        texts["weaponKeeper"] = Encoding.UTF8.GetBytes(root.ToJsonString());
        Assert.Equal(["None", "Laser"], Load(texts).Errors.Select(e => e.Id));
    }

    /// <summary>A configuration cache that reads and checks the registered tables together, as the real one does.</summary>
    private sealed class FakeCache(Dictionary<string, byte[]> texts) : Orv.WebService.Abstractions.IDataCache
    {
        private readonly List<(IConfigTable Table, Action<IConfigRows> Deliver)> _typed = new();
        public event Action? OnIndexDownloaded { add { } remove { } }
        public event Action<int, long>? OnConfigsLoaded { add { } remove { } }
        public Task InitializeAsync(IProgress<float>? progress) => Task.CompletedTask;
        public void Clear() => _typed.Clear();
        public void AddParser(string key, Type type, Action<object?> callback) { }
        public void RegisterStorage<TKey, TValue>(Orv.WebService.Abstractions.ConfigStorage<TKey, TValue> storage) where TKey : notnull { }
        public void Register<TId, TRecord>(ConfigTable<TId, TRecord> table, Action<ConfigRows<TId, TRecord>> onLoaded) where TId : notnull =>
            _typed.Add((table, rows => onLoaded((ConfigRows<TId, TRecord>)rows)));

        public List<ConfigIssue> Deliver()
        {
            var issues = new List<ConfigIssue>();
            var set = ConfigTableLoader.Load(GameTables.All, texts, ApiJson.SerializerOptions, issues);
            foreach (var (table, deliver) in _typed)
            {
                if (set.TryGet(table.Key, out var rows)) deliver(rows);
            }
            return issues.Where(i => i.IsError).ToList();
        }
    }
}
