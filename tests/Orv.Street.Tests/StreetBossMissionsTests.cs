/*
 * Runs the street scenes in a simulated world and checks the enemy catalogue, the gun-run mission
 * and the boss arenas by their observable state. Most tests build their own StreetRig, which is
 * disposed at the end, so no world is shared between them. A scene test first waits for its scene
 * or scenario graph to be ready, then places the player or hurts an enemy, advances frames and
 * asserts on positions, health or weapons. The waits carry frame limits, so the order of steps
 * matters more than exact timing.
 */
using System.Globalization;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Enemies;
using Orv.Core.Runtime.Enemies.Bosses;
using Orv.Core.Runtime.Weapon;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.ScenarioNodeGraph.Runtime;

namespace Orv.Street.Tests;

/// <summary>The classic enemies' kinds and the missions and arenas that put them, their guns and the bosses in play.</summary>
public sealed class StreetBossMissionsTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so every case starts under the invariant
    /// culture and numbers format alike on any machine.
    /// </summary>
    public StreetBossMissionsTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    [Fact]
    public void Every_enemy_type_but_the_bosses_is_one_kind_of_the_catalogue()
    {
        var bosses = new[] { EnemyType.ShotgunBoss, EnemyType.JumpBoss, EnemyType.ChargerBoss };
        // Except yields distinct values while the catalogue side is not deduplicated, so a type
        // listed twice in All makes the sequences differ, just as a missing type does. Sorting
        // both sides makes the catalogue's own order irrelevant.
        var expected = Enum.GetValues<EnemyType>().Except(bosses).Order();
        Assert.Equal(expected, StreetEnemyKinds.All.Select(k => k.Type).Order());
        Assert.Throws<ArgumentOutOfRangeException>(() => StreetEnemyKinds.Of(EnemyType.ChargerBoss));
    }

    /// <summary>
    /// Each row pairs a type with the exact class it must be built as; IsType does not accept a
    /// subclass.
    /// </summary>
    public static TheoryData<EnemyType, Type> Kinds() => new()
    {
        { EnemyType.AxeEnemy, typeof(MeleeEnemy) }, { EnemyType.BaseBallBitEnemy, typeof(MeleeEnemy) },
        { EnemyType.GunEnemy, typeof(RangeEnemy) }, { EnemyType.AkEnemy, typeof(RangeEnemy) },
        { EnemyType.GrenadeEnemy, typeof(GrenadeEnemy) }, { EnemyType.SniperEnemy, typeof(SniperEnemy) },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void An_enemy_of_the_catalogue_is_built_from_its_kind_record(EnemyType type, Type component)
    {
        using var rig = new StreetRig();
        var scene = rig.World.Scenes.ActiveScene;
        var kind = StreetEnemyKinds.Of(type);
        foreach (var group in new[] { ClassEnemyType.Default, ClassEnemyType.Biker })
        {
            // The copy stays inactive, which is why the animator search below passes true to
            // include inactive objects.
            var o = scene.Container.Instantiate(scene.Container.Resolve<EnemyData>().TemplateOf(group, type)!, active: false);
            var enemy = o.GetComponent<Enemy>()!;
            Assert.IsType(component, enemy);
            Assert.Equal(type, enemy.EnemyType);
            Assert.Equal(kind.Stats().maxHp, enemy.CurrentEnemyData.maxHp);
            Assert.Same(kind.Controller, o.GetComponentsInChildren<Animator>(true).Single().Controller);
            // Comparing two booleans checks both directions: a RangeEnemy must carry a WeaponView
            // and any other enemy must not. The next two lines work the same way.
            Assert.Equal(enemy is RangeEnemy, o.GetComponent<WeaponView>() != null);
            Assert.Equal(enemy is GrenadeEnemy, o.Find("TargetCircle") != null);
            Assert.Equal(kind.DroppedWeapon != WeaponType.None, o.GetComponent<WeaponDropper>() != null);
        }
    }

    [Fact]
    public void A_rifleman_of_the_gun_run_drops_his_gun_and_the_player_standing_on_it_fires_it_as_a_temporary_gun()
    {
        using var rig = new StreetRig(StreetBossMissions.GunRun.SceneName);
        // Until the graph object exists the pattern sees null and yields false, so the wait goes
        // on; the enemies are looked up by name only afterwards.
        rig.Host.RunUntil(() => rig.World.FindObjectOfType<ScenarioSceneGraph>()?.Graph is { IsInitialized: true }, 600);
        var rifleman = rig.World.FindObjectsOfType<Enemy>().Single(e => e.SceneObject.Name == "Rifleman_1");
        // The sniper up the street drops his gun only by chance: none in this mission.
        Assert.Equal(0f, rig.World.FindObjectsOfType<Enemy>().Single(e => e.SceneObject.Name == "Sniper_1").WeaponDropper!.DropWeaponProbability);
        rifleman.ApplyDamage(new Damage { HitPoints = 1_000f });
        rig.Host.RunFrames(60);
        // Inactive drops are filtered out, so exactly one gun may be lying in the scene after the
        // frames given for the death and the fall.
        var drop = Assert.Single(rig.World.FindObjectsOfType<WeaponDrop>(), d => d.SceneObject.ActiveInHierarchy);
        Assert.Equal(WeaponType.AK, drop.WeaponType);
        Assert.True(drop.Transform.Position.Y < 0.1f, "the gun lands on the ground");
        // Checked before the player moves, so that the same flag being true later can only come
        // from the pickup.
        Assert.False(rig.Player.WeaponView!.IsTemporaryInUse);

        // TeleportTo takes a transform, so a marker object carries the target position.
        var point = rig.World.CreateObject("Drop point");
        point.Transform.Position = drop.Transform.Position;
        ((Orv.Core.Runtime.Player.IMovable)rig.Player).TeleportTo(point.Transform);
        rig.Host.RunFrames(90);
        Assert.True(drop.PickedUp);
        Assert.True(rig.Player.WeaponView.IsTemporaryInUse);
        Assert.Equal(WeaponType.AK, rig.Player.WeaponView.WeaponType);
    }

    [Theory]
    // Behind the fence, where a jump from the pavement lands: the riflemen's street is no walk away.
    [InlineData(-9.5f, 25f)]
    // On the pavement's pad: its jump lands the player on the alley's pad, which does not jump it straight back.
    [InlineData(-5.7f, 22.6f)]
    public void A_player_steered_to_the_gang_from_behind_the_alleys_fence_jumps_back_by_its_pad(float x, float z)
    {
        using var rig = new StreetRig(StreetBossMissions.GunRun.SceneName);
        rig.Host.RunUntil(() => rig.World.FindObjectOfType<ScenarioSceneGraph>()?.Graph is { IsInitialized: true }, 600);
        var start = rig.World.CreateObject("Start");
        start.Transform.Position = new System.Numerics.Vector3(x, 0f, z);
        ((Orv.Core.Runtime.Player.IMovable)rig.Player).TeleportTo(start.Transform);
        rig.Host.RunFrames(5);
        var steering = new StreetMissionSteering();
        var behind = false;
        var back = rig.Host.TryRunUntil(() =>
        {
            steering.Apply(rig.World, rig.Input);
            // Latches once the player is seen left of -7, and the return counts only after that. A
            // start at -9.5 latches at once; a start at -5.7 is already right of -6.5 and would
            // pass immediately without the latch, so it must first be carried across.
            behind |= rig.Player.Transform.Position.X < -7f;
            return behind && rig.Player.Transform.Position.X > -6.5f;
        }, 60 * 30, out _);
        // Released before the asserts, so a failed assertion does not leave the steering's input
        // held.
        steering.Release(rig.Input);
        Assert.True(behind, "the player never was behind the fence");
        Assert.True(back, "the player stayed behind the fence at " + rig.Player.Transform.Position);
    }

    public static TheoryData<string, Type, string> Arenas() => new()
    {
        { StreetBossMissions.ChargerArena.SceneName, typeof(ChargerBoss), StreetBossMissions.ChargerName },
        { StreetBossMissions.JumpArena.SceneName, typeof(JumpBoss), StreetBossMissions.JumpBossName },
        { StreetLayouts.BossYard.SceneName, typeof(BeholderBoss), StreetEnemyArena.BossName },
    };

    [Theory]
    [MemberData(nameof(Arenas))]
    public void Each_boss_arena_holds_its_boss_with_its_bar_across_the_hud(string sceneName, Type boss, string title)
    {
        using var rig = new StreetRig(sceneName);
        rig.Host.RunUntil(() => rig.World.Scenes.ActiveScene.Name == sceneName, 600);
        rig.Host.RunFrames(10);
        // Other enemies may be present; only a second boss, or none, fails this.
        var enemy = Assert.Single(rig.World.FindObjectsOfType<Enemy>(), e => e.IsItBoss());
        Assert.IsType(boss, enemy);
        var bar = Assert.IsType<BossHealthBar>(enemy.UiPanel);
        // Compares the localization key rather than the displayed text, so the check does not
        // depend on the language. A title without a label gives null and fails.
        Assert.Equal(title, bar.Title!.SceneObject.GetComponent<Orv.Localization.Runtime.LocalizationLabel>()?.CurrentKey);
    }

    [Fact]
    public void The_charger_of_its_ring_charges_at_a_player_out_of_reach_and_ends_the_charge_inside_the_ring()
    {
        using var rig = new StreetRig(StreetBossMissions.ChargerFight.SceneName);
        rig.Host.RunUntil(() => rig.World.FindObjectOfType<ScenarioSceneGraph>()?.Graph is { IsInitialized: true }, 600);
        var boss = rig.World.FindObjectOfType<ChargerBoss>()!;
        // The hit points set in the mission's layout must reach the spawned boss.
        Assert.Equal(StreetBossMissions.ChargerFight.Boss!.Hp, boss.CurrentEnemyData.maxHp);
        // Out of his reach in the far corner: he cannot walk the way in one cool-down.
        var corner = rig.World.CreateObject("Corner");
        corner.Transform.Position = new System.Numerics.Vector3(16f, 0f, -14f);
        ((Orv.Core.Runtime.Player.IMovable)rig.Player).TeleportTo(corner.Transform);
        var charged = false;
        // The assignment's value is also the condition, so the wait ends on the first frame the
        // charge is seen and the flag keeps it for the assert.
        rig.Host.RunUntil(() => charged |= boss.IsChargeAttack, 60 * 12);
        Assert.True(charged, "a charge within its cool-down and a little");
        rig.Host.RunUntil(() => !boss.IsChargeAttack, 60 * 5);
        // The ring's walls stand at ±20 and ±17: the charge ends inside them, short of the player.
        var at = boss.Transform.Position;
        // Half a unit in from each wall: 20 - 0.5 = 19.5 here and 17 - 0.5 = 16.5 below.
        Assert.InRange(at.X, -19.5f, 19.5f);
        Assert.InRange(at.Z, -16.5f, 16.5f);
    }
    [Fact]
    public void The_chargers_run_strikes_the_player_it_meets_once_and_his_melee_clip_strikes_after_it()
    {
        using var rig = new StreetRig(StreetBossMissions.ChargerFight.SceneName);
        rig.Host.RunUntil(() => rig.World.FindObjectOfType<ScenarioSceneGraph>()?.Graph is { IsInitialized: true }, 600);
        var boss = rig.World.FindObjectOfType<ChargerBoss>()!;
        // With automatic charges off, the run measured below is the one started by StartCharge.
        boss.AutoCharge = false;
        var full = rig.Player.CurrentHealth;
        // Let go once his intro has played, he walks at the player standing still; a charge from 8 away runs into him.
        rig.Host.RunUntil(() => !boss.IsHeld && boss.DistanceToPlayer < 8f, 60 * 10);
        // Proves no blow landed during the approach, so the loss measured later belongs to the run
        // alone.
        Assert.Equal(full, rig.Player.CurrentHealth);
        boss.StartCharge();
        // The wait for the charge to begin comes first; otherwise the next wait could be met
        // before the run had started.
        rig.Host.RunUntil(() => boss.IsChargeAttack, 10);
        rig.Host.RunUntil(() => !boss.IsChargeAttack, 60 * 5);
        // Exact equality is what proves a single strike: with 100 health and a blow of 30, one hit
        // leaves 70, while a second would leave 40 and fail.
        Assert.Equal(full - boss.BossData.ChargeDamage.HitPoints, rig.Player.CurrentHealth);

        // Beside the player after the run: the melee clip's event lands the default blow.
        var afterRun = rig.Player.CurrentHealth;
        // Stops at the first further loss, so the amount compared is that of one blow.
        rig.Host.RunUntil(() => rig.Player.CurrentHealth < afterRun, 60 * 5);
        Assert.Equal(afterRun - boss.BossData.DefaultDamage.HitPoints, rig.Player.CurrentHealth);
    }
}
