using System.Numerics;
using Orv.Combat.CombatLootId;
using Orv.Content.GameUi.Hud;
using Orv.Game.Content.GameUi.Hud;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.DestroyObjects;
using Orv.Core.Runtime.Player;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Engine.Ui;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Engine.Ui.Rendering;
using Orv.Engine.Ui.Text;
using Orv.Inventory.Abstractions;
using Orv.MissionSystem.Abstractions;
using Orv.ScenarioNodeGraph.UI.Hud;
using Orv.SimpleDebugger.Runtime;
using Color = Orv.Engine.Ui.Color;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;

namespace Orv.Game.Content.Scenes.Street;

/// <summary>
/// The street missions' combat consumables: the first aid kit (heals at once) and the grenade (dropped at the player's
/// feet, it goes off a moment later and hurts the gang around). They are carried in the inventory (the
/// "combatConsumable" table names each one's material and how many go into one mission); the mission's loot storage
/// starts with what is held, up to that limit, the HUD shows a button for each one the player carries, and every use
/// spends one of the material through the server.
/// </summary>
public static class StreetConsumables
{
    public const string FirstAid = "first_aid";
    public const string Grenade = "grenade";

    /// <summary>The share of the maximum health a first aid kit gives back.</summary>
    public const float FirstAidHealPercent = 40f;

    public const float GrenadeRadius = 5f;
    public const float GrenadeDamage = 140f;
    public const float GrenadeFuse = 1f;

    /// <summary>The consumables of the "combatConsumable" table with a look in the street (others are left out, with an error).</summary>
    public static void AddTo(CombatLootCatalog catalog, IInventory inventory)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        ArgumentNullException.ThrowIfNull(inventory);
        foreach (var row in inventory.CombatConsumables)
        {
            if (row.LootId is not { } id) continue;
            var template = TemplateOf(id);
            if (template == null)
            {
                Debugger.LogError("The combat consumable " + id + " has no look in the street");
                continue;
            }
            if (!catalog.LootIds.Contains(id)) catalog.LootIds.Add(id);
            catalog.UniqueCombatConsumableEntries.Add(new CombatLootCatalog.UniqueCombatConsumableEntry(id, row.Limit, template));
        }
    }

    public static Template? TemplateOf(string lootId) => lootId switch
    {
        FirstAid => FirstAidUse,
        Grenade => GrenadeUse,
        _ => null,
    };

    /// <summary>
    /// The HUD's use buttons, one for each consumable of the catalogue, stacked above the weapon button at the lower
    /// right; each shows only while the mission holds one, with "held/limit" under its icon.
    /// </summary>
    public static IReadOnlyList<DirectControlMissionUseConsumableButton> Buttons(SceneObject hudRoot, ICombatLootCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(hudRoot);
        ArgumentNullException.ThrowIfNull(catalog);
        var list = new List<DirectControlMissionUseConsumableButton>();
        foreach (var entry in catalog.UniqueCombatConsumables)
        {
            var grenade = entry.LootId == Grenade;
            var (button, o) = HudArt.RoundButton(hudRoot, "UseConsumable_" + entry.LootId, grenade ? "circle" : "plus", grenade ? HudArt.GreenDark : HudArt.Red,
                grenade ? "UI_Hud_Grenade" : "UI_Hud_First_Aid", 96f);
            UiBuild.Place(o, new Vector2(1f, 0f), new Vector2(ButtonsRight - ButtonsStep * list.Count, 96f), new Vector2(96f, 96f), new Vector2(0.5f, 0.5f));
            if (grenade) GrenadeIcon(o);
            var counter = UiBuild.Child(o, "Counter");
            UiBuild.Place(counter, new Vector2(1f, 1f), new Vector2(6f, 6f), new Vector2(56f, 30f), new Vector2(1f, 1f));
            HudArt.Sliced(counter, HudArt.Gold, pill: true, raycast: false);
            var text = UiBuild.Child(counter, "Text");
            UiBuild.Fill(text);
            var use = o.AddComponent<DirectControlMissionUseConsumableButton>();
            use.CounterLabel = UiBuild.Text(text, "0/" + entry.Limit, 18f, HudArt.Navy, TextAlignment.Center, wrap: false);
            use.Button = button;
            use.CurrentConsumableId = entry.LootId;
            use.ConsumableTemplate = TemplateOf(entry.LootId);
            use.CanvasGroup = o.AddComponent<CanvasGroup>();
            o.SetActive(false);
            list.Add(use);
        }
        return list;
    }

    /// <summary>The first use button's centre from the screen's right edge, and the step to the next one leftwards: the
    /// buttons, their caption plates and count badges stand clear of each other and of the weapon button, also where
    /// a small screen draws the HUD larger.</summary>
    public const float ButtonsRight = -250f;
    public const float ButtonsStep = 134f;

    /// <summary>The grenade's button shows the icon kit's drawn grenade (body, segments, lever and pin ring) in place
    /// of the round button's plain mark.</summary>
    public static void GrenadeIcon(SceneObject button)
    {
        if (button.Find("Icon") is { } icon)
            UiBuild.SetIcon(icon, Orv.Ui.Runtime.IconIds.Grenade);
    }

    private static readonly Material GlowGreen = new("first aid glow")
    {
        Shader = Shaders.Unlit, BlendMode = BlendMode.Additive, RenderQueue = RenderQueue.Transparent, BaseColor = new Rgba(90, 255, 120, 200),
    };

    private static readonly Material WarningRing = new("grenade warning")
    {
        Shader = Shaders.Unlit, BlendMode = BlendMode.Additive, RenderQueue = RenderQueue.Transparent, BaseColor = new Rgba(255, 70, 40, 220),
    };

    private static readonly Material GrenadeBody = new("grenade") { BaseColor = new Rgba(92, 108, 60) };

    /// <summary>A first aid kit used: the player gets health back at once, in a green ring that fades.</summary>
    public static Template FirstAidUse { get; } = new("FirstAidUse", o =>
    {
        var ring = o.CreateChild("Ring");
        ring.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        var r = ring.AddComponent<MeshRenderer>();
        r.Mesh = StreetCombatContent.Ring(0.7f, 1.1f, 40);
        r.Material = GlowGreen;
        r.CastShadows = false;
        var use = o.AddComponent<FirstAidUse>();
        use.Ring = ring.Transform;
    });

    /// <summary>A grenade dropped: its warning ring grows over the fuse, then the blast hurts the gang within its radius (not the player).</summary>
    public static Template GrenadeUse { get; } = new("GrenadeUse", o =>
    {
        var body = o.CreateChild("Body");
        body.Transform.LocalPosition = new Vector3(0f, 0.14f, 0f);
        var br = body.AddComponent<MeshRenderer>();
        br.Mesh = PrimitiveMeshes.Sphere(0.14f, 12, 8);
        br.Material = GrenadeBody;
        var explosion = o.AddComponent<ExplosionObject>();
        explosion.RadiusExpl = GrenadeRadius;
        explosion.TimeDetonation = GrenadeFuse;
        explosion.Damage = new Damage { HitPoints = GrenadeDamage, Source = DamageSource.Grenade, EnableImpact = true, Impact = 6f, ImpactForRagdoll = 8f };
        explosion.DamageFalloff = 0.5f;
        explosion.ImpactExpl = 6f;
        explosion.LayerMask = (1 << Layers.Enemy) | (1 << Layers.DestroyObject);
        var zone = o.CreateChild("BlastZone");
        zone.Transform.LocalPosition = new Vector3(0f, 0.04f, 0f);
        var ring = zone.AddComponent<MeshRenderer>();
        ring.Mesh = StreetCombatContent.Ring(0.9f, 1f, 40);
        ring.Material = WarningRing;
        ring.CastShadows = false;
        zone.SetActive(false);
        explosion.ExplosionZone = zone;
        var grenade = o.AddComponent<GrenadeUse>();
        grenade.Body = body;
        grenade.Explosion = explosion;
    });
}

/// <summary>A first aid kit used at the player: restores a share of the player's health, shows its ring for a moment and goes.</summary>
public sealed class FirstAidUse : Component
{
    public const float ShowSeconds = 0.8f;

    private IPlayer? _player;
    private float _time;

    public Transform? Ring { get; set; }

    public void Inject(IPlayer player) => _player = player;

    protected override void Start()
    {
        if (_player?.Health is IHealable health) health.RestoreHealthPercent(StreetConsumables.FirstAidHealPercent);
    }

    protected override void Update()
    {
        _time += World.Time.DeltaTime;
        if (Ring != null) Ring.LocalScale = new Vector3(1f + _time * 1.5f);
        if (_time >= ShowSeconds) SceneObject.Destroy();
    }
}

/// <summary>A dropped grenade: hides its body at the blast, plays the blast's effect and goes a moment later.</summary>
public sealed class GrenadeUse : Component
{
    public const float AfterBlastSeconds = 1.5f;

    private float? _since;

    public SceneObject? Body { get; set; }

    public ExplosionObject? Explosion { get; set; }

    /// <summary>Whether it has gone off (the fuse starts when the grenade is placed).</summary>
    public bool HasExploded { get; private set; }

    protected override void Start()
    {
        if (Explosion == null) return;
        Explosion.OnExplodeEvent += OnExplode;
        Explosion.InitExplode();
    }

    private void OnExplode()
    {
        HasExploded = true;
        _since = 0f;
        Body?.SetActive(false);
        if (StreetCombatContent.Templates.Find(StreetCombatContent.Explosion) is { } effect)
        {
            var fx = World.Instantiate(effect, Transform);
            fx.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
            fx.GetComponent<ParticleSystem>()?.Play();
        }
    }

    protected override void Update()
    {
        if (_since is not { } since) return;
        _since = since + World.Time.DeltaTime;
        if (_since >= AfterBlastSeconds) SceneObject.Destroy();
    }
}

/// <summary>
/// The mission's stock of consumables: at the start the loot storage gets what the inventory holds of each (up to its
/// limit), and every use the storage takes is spent from the inventory, which tells the server.
/// </summary>
public sealed class StreetConsumableStock : Component
{
    private ILootStorage _storage = null!;
    private IInventory _inventory = null!;
    private ICombatLootCatalog _catalog = null!;
    private bool _seeding;

    public void Inject(ILootStorage storage, IInventory inventory, ICombatLootCatalog catalog)
    {
        _storage = storage;
        _inventory = inventory;
        _catalog = catalog;
        _storage.LootValueChanged += OnChanged;
    }

    /// <summary>The uses spent through the inventory in this mission.</summary>
    public int Spent { get; private set; }

    protected override void Start()
    {
        _seeding = true;
        foreach (var entry in _catalog.UniqueCombatConsumables)
        {
            var row = _inventory.CombatConsumables.FirstOrDefault(c => c.LootId == entry.LootId);
            var held = row == null ? 0 : _inventory.GetItemByTypeAndId(Orv.Reward.Abstractions.RewardTypeName.Material, row.MaterialId)?.Quantity ?? 0;
            var take = Math.Min(held, entry.Limit) - _storage.GetValue(entry.LootId);
            if (take > 0) _storage.IncrementValue(entry.LootId, take);
        }
        _seeding = false;
    }

    private void OnChanged(string id, long previous, long value)
    {
        if (_seeding || value >= previous) return;
        if (!_catalog.UniqueCombatConsumables.Any(e => e.LootId == id)) return;
        for (var i = value; i < previous; i++)
        {
            if (_inventory.UseCombatConsumable(id)) Spent++;
            else Debugger.LogError("The inventory holds no " + id + " for the use the mission made");
        }
    }

    protected override void OnDestroy()
    {
        _storage.LootValueChanged -= OnChanged;
    }
}
