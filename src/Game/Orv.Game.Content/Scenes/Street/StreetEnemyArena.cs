using System.Numerics;
using Orv.Content.GameUi.Hud;
using Orv.Game.Content.GameUi.Hud;
using Orv.Content.ModelKit;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Enemies;
using Orv.Core.Runtime.Enemies.Bosses;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Text;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;

namespace Orv.Game.Content.Scenes.Street;

/// <summary>The boss's health across the top of the street HUD: its name and a long bar that drains as it is hit.</summary>
public sealed class BossHealthBar : Component, IHealthBar
{
    public Slider? Health { get; set; }
    public Slider? Damage { get; set; }
    public Label? Title { get; set; }
    public float Fraction { get; private set; } = 1f;

    public void UpdateHp(float currentHp, float maxHp)
    {
        Fraction = maxHp > 0f ? Math.Clamp(currentHp / maxHp, 0f, 1f) : 0f;
        if (Health != null) Health.Value = Fraction;
    }

    protected override void Update()
    {
        // The trailing bar follows the health down.
        if (Damage != null && Damage.Value > Fraction) Damage.Value = MathF.Max(Fraction, Damage.Value - World.Time.DeltaTime * 0.35f);
    }

    /// <summary>The bar's plate, <paramref name="width"/> reference pixels wide (narrower beside a mission's goal list).</summary>
    public static BossHealthBar Build(Scene scene, string name, float width = 560f)
    {
        var root = scene.CreateObject("BossHud");
        root.AddComponent<RectTransform>();
        root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(StreetHud.ReferenceWidth, StreetHud.ReferenceHeight);
        root.AddComponent<Canvas>().SortingOrder = 11;
        var plate = UiBuild.Child(root, "BossPlate");
        UiBuild.Place(plate, new Vector2(0.5f, 1f), new Vector2(0f, -74f), new Vector2(width, 62f), new Vector2(0.5f, 1f));
        HudArt.Sliced(plate, Color.FromBytes(0x12, 0x14, 0x1C, 0xD8), pill: true, raycast: false);
        var title = UiBuild.TextAt(plate, "Name", name, 22f, Color.FromBytes(0xFF, 0xD8, 0x60), new Vector2(0.5f, 1f), new Vector2(0f, -4f),
            new Vector2(width - 40f, 28f), TextAlignment.Center, bold: true, pivot: new Vector2(0.5f, 1f));
        var (health, damage) = StreetHud.Bar(plate, new Vector2(0f, 8f), new Vector2(width - 40f, 20f), Color.FromBytes(0xE5, 0x3A, 0x35));
        var bar = root.AddComponent<BossHealthBar>();
        bar.Health = health;
        bar.Damage = damage;
        bar.Title = title;
        return bar;
    }
}

/// <summary>
/// What a street scene gets for its classic enemies: the enemy catalogue bound for its spawners, and in the boss yard
/// the boss standing in the middle with its bar across the top of the HUD.
/// </summary>
public static class StreetEnemyArena
{
    public const string BossName = "UI_Boss_GunShop";

    public static void Dress(StreetSceneContext context, StreetLayout layout)
    {
        var catalogue = StreetEnemies.Catalogue();
        context.Container.Bind<EnemyData>().FromInstance(catalogue);
        if (!StreetBossMissions.Arenas.TryGetValue(layout.SceneName, out var arenaBoss)) return;
        var at = context.Points.TryGetValue("Markers/Arena", out var arena) ? arena : context.Points["SpawnPoints/Boss"];
        var boss = context.Container.Instantiate(catalogue.Bosses[arenaBoss.Boss], at.Position, Quaternion.Identity, context.Actors.Transform, active: false);
        boss.Transform.Rotation = MathEx.FromEulerDegrees(0f, 180f, 0f);
        boss.Name = "Boss";
        var enemy = boss.GetComponent<Enemy>()!;
        var bar = BossHealthBar.Build(context.Scene, arenaBoss.Title);
        enemy.UiPanel = bar;
        if (enemy.UiPanelObject != null)
        {
            enemy.UiPanelObject.Destroy();
            enemy.UiPanelObject = null;
        }
        boss.SetActive(true);
    }
}
