using System.Numerics;
using Orv.AudioSystem.Abstractions;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Enemies;
using Orv.Core.Runtime.Managers;
using Orv.Core.Runtime.Player;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.GameEvents.Runtime;
using Orv.Tools.FloatTextManager.Runtime;
using Bus = Orv.EventBus.Runtime.EventBus;

namespace Orv.Combat.Tests;

/// <summary>The classic enemy, its kinds and its spawners, on the headless host's stepped clock.</summary>
public sealed class EnemyTests : IDisposable
{
    private readonly HeadlessHost _host = Hosts.Create(0.05);
    private readonly TestPlayer _player;
    private readonly Bus _bus = new();
    private readonly List<EnemyDiedEvent> _deaths = new();

    public EnemyTests()
    {
        var c = World.Container;
        c.BindInstance<ITargetingSceneCache>(new TargetingSceneCache(World));
        var sound = new NoSound();
        c.BindInstance<IAudioManager>(sound);
        c.BindInstance<IFloatTextManager>(new NoNumbers());
        c.BindInstance<IGameDataCenter>(new DataCenter());
        c.BindInstance(_bus);
        c.BindInstance<IMusicPlayer>(sound);
        c.BindInstance<Orv.MissionSystem.Abstractions.IMissionSystem>(new NoMissions());
        c.BindInstance(new EnemyData());
        c.BindInstance(new Orv.Core.Runtime.UI.TestAndDebug.DebugOptions(false));
        var shakes = World.CreateObject("Shakes").AddComponent<CameraShakingManager>();
        shakes.Impulses = CameraShakingManager.DefaultImpulses;
        c.BindInstance(shakes);
        _bus.Subscribe<EnemyDiedEvent>(_deaths.Add);
        var p = World.CreateObject("player");
        p.Transform.Position = new Vector3(0f, 0f, 20f);
        p.Layer = Layers.Player;
        var capsule = p.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 1f, 0f);
        capsule.Height = 2f;
        capsule.Radius = 0.4f;
        var hit = World.CreateObject("hit", p);
        hit.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        _player = p.AddComponent<TestPlayer>();
        _player.Hit = hit.Transform;
        c.BindInstance<ICombatPlayer>(_player);
    }

    public void Dispose() => _host.Dispose();

    private World World => _host.World;

    private T Spawn<T>(Vector3 at, EnemyDataItem? data = null, Action<T>? setUp = null) where T : Enemy, new()
    {
        var o = World.CreateObject(typeof(T).Name);
        o.SetActive(false);
        o.Transform.Position = at;
        var health = o.AddComponent<Health>();
        var animator = o.AddComponent<Animator>();
        animator.Controller = Controller();
        var enemy = o.AddComponent<T>();
        enemy.Health = health;
        enemy.Animator = animator;
        var hit = World.CreateObject("hit", o);
        hit.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        enemy.PosForHitBullet = hit.Transform;
        enemy.IdleDuration = 1f;
        enemy.AgroDuration = 8f;
        enemy.SetData(data ?? new EnemyDataItem { maxHp = 100f, agroDistance = 8f, distanceAttack = 2f, withouPatrolling = true, agroDistanceNearEnemy = 0f }, null);
        setUp?.Invoke(enemy);
        o.SetActive(true);
        _host.RunFrame();
        return enemy;
    }

    private static AnimatorController Controller()
    {
        var c = new AnimatorController("test enemy");
        foreach (var b in new[] { "Walk", "Run", "Attack", "Stun", "IsReloading", "Aiming" }) c.AddParameter(b, AnimatorParameterType.Bool);
        c.AddParameter("SpeedRun", AnimatorParameterType.Float, 1f);
        c.AddParameter("SpeedAttack", AnimatorParameterType.Float, 1f);
        c.AddLayer("Base").AddState("Idle");
        return c;
    }

    [Theory]
    [InlineData(PatrolPath.PatrolPattern.CYCLE, new[] { 1, 2, 3, 0, 1, 2 })]
    [InlineData(PatrolPath.PatrolPattern.QUEUE, new[] { 1, 2, 3, 2, 1, 0, 1 })]
    public void The_patrol_visits_its_points_round_or_there_and_back(PatrolPath.PatrolPattern pattern, int[] expected)
    {
        var route = World.CreateObject("route");
        for (var i = 0; i < 4; i++) World.CreateObject("p" + i, route).Transform.Position = new Vector3(i * 10f, 0f, 0f);
        var o = World.CreateObject("patroller");
        o.SetActive(false);
        var path = o.AddComponent<PatrolPath>();
        path.Pattern = pattern;
        path.Path = route;
        o.SetActive(true);

        var visited = expected.Select(_ => (int)(path.GetNextPosition().X / 10f)).ToArray();

        Assert.Equal(expected, visited);
    }

    [Fact]
    public void A_melee_enemy_notices_the_target_chases_it_and_attacks_it_in_range()
    {
        var enemy = Spawn<MeleeEnemy>(Vector3.Zero);
        Assert.Equal(EnemyState.Idle, enemy.CurrentState);

        _player.Transform.Position = new Vector3(0f, 0f, 8f);
        _host.RunFrame();
        Assert.True(enemy.IsAgro);
        Assert.Equal(EnemyState.MoveToTarget, enemy.CurrentState);
        Assert.True(enemy.Animator!.GetBool("Run"));

        _player.Transform.Position = new Vector3(0f, 0f, 1.5f);
        _host.RunFrames(2);
        Assert.Equal(EnemyState.Attack, enemy.CurrentState);
        Assert.True(enemy.Animator.GetBool("Attack"));

        enemy.DealDamage();
        Assert.Single(_player.Hits);
    }

    [Fact]
    public void A_target_at_exactly_the_agro_distance_is_noticed_whatever_its_height()
    {
        var enemy = Spawn<MeleeEnemy>(Vector3.Zero);

        _player.Transform.Position = new Vector3(0f, 5f, 8f);
        _host.RunFrame();

        Assert.True(enemy.IsAgro);
    }

    [Fact]
    public void An_enemy_that_cannot_reach_its_target_in_the_agro_time_gives_up_and_runs_back()
    {
        // The way back leads to a drawn point of the patrol disc: angle 0, 0.8 of the radius of 5, out of reach of
        // where the enemy stands (a point within reach would end the run, and the chase would start again, at once).
        var enemy = Spawn<MeleeEnemy>(Vector3.Zero, setUp: e => e.Random = new ScriptedRandom(singles: [0f, 0.64f]));
        enemy.AgroDuration = 1f;
        _player.Transform.Position = new Vector3(0f, 0f, 6f);
        _host.RunFrame();
        Assert.Equal(EnemyState.MoveToTarget, enemy.CurrentState);

        _host.RunFrames(22);

        Assert.False(enemy.IsAgro);
        Assert.Equal(EnemyState.RunToPatrolPoint, enemy.CurrentState);
        Assert.Equal(4f, enemy.CurrentPatrolPointPosition.X, 3);
        Assert.Equal(0f, enemy.CurrentPatrolPointPosition.Z, 3);
    }

    [Theory]
    // stun seconds, seconds later, stun bool still set, still stunned
    [InlineData(0.5f, 0.45f, true, true)]
    [InlineData(0.5f, 0.55f, false, false)]
    [InlineData(2f, 1.05f, true, true)]
    [InlineData(2f, 1.15f, false, true)]
    [InlineData(2f, 2.05f, false, false)]
    public void A_stun_ends_its_animation_0_9_s_early_and_restores_the_state_when_it_is_over(float stun, float after, bool stunAnimation, bool stunned)
    {
        var enemy = Spawn<MeleeEnemy>(Vector3.Zero);

        enemy.ApplyDamage(new Damage { HitPoints = 1f, EnableStun = true, Stun = stun });
        Assert.Equal(EnemyState.Stun, enemy.CurrentState);
        _host.RunFrames((int)MathF.Round(after / 0.05f));

        Assert.Equal(stunAnimation, enemy.Animator!.GetBool("Stun"));
        Assert.Equal(stunned, enemy.CurrentState == EnemyState.Stun);
    }

    [Fact]
    public void A_second_stun_first_finishes_the_first_then_stuns_again()
    {
        var enemy = Spawn<MeleeEnemy>(Vector3.Zero);
        enemy.ApplyDamage(new Damage { HitPoints = 1f, EnableStun = true, Stun = 2f });
        _host.RunFrames(10);

        enemy.ApplyDamage(new Damage { HitPoints = 1f, EnableStun = true, Stun = 0.5f });
        _host.RunFrames(12);

        Assert.NotEqual(EnemyState.Stun, enemy.CurrentState);
        Assert.False(enemy.Animator!.GetBool("Stun"));
    }

    [Fact]
    public void A_dead_enemy_announces_its_death_falls_and_is_gone_10_s_later()
    {
        var enemy = Spawn<MeleeEnemy>(Vector3.Zero);
        var died = 0;
        enemy.Died += () => died++;

        enemy.ApplyDamage(new Damage { HitPoints = 500f });

        Assert.True(enemy.IsDead);
        Assert.Equal(1, died);
        Assert.Same(enemy, Assert.Single(_deaths).Enemy);
        _host.RunFrames(195);
        Assert.False(enemy.SceneObject.IsDestroyed);
        _host.RunFrames(20);
        Assert.True(enemy.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_revived_enemy_is_not_removed_by_its_first_death()
    {
        var enemy = Spawn<MeleeEnemy>(Vector3.Zero);
        enemy.ApplyDamage(new Damage { HitPoints = 500f });
        _host.RunFrames(100);

        enemy.ResetEnemy();
        Assert.False(enemy.IsDead);
        Assert.Equal(100f, enemy.Health!.CurrentHealth);
        Assert.True(enemy.Animator!.Enabled);
        _host.RunFrames(300);

        Assert.False(enemy.SceneObject.IsDestroyed);
        Assert.Equal(EnemyState.Idle, enemy.CurrentState);
    }

    [Fact]
    public void A_hit_alerts_idle_enemies_around_but_not_busy_ones_nor_those_left_out_of_the_cache()
    {
        var data = new EnemyDataItem { maxHp = 100f, agroDistance = 1f, distanceAttack = 2f, withouPatrolling = true, agroDistanceNearEnemy = 6f };
        Enemy Near(float x, bool listed = true) => Spawn<MeleeEnemy>(new Vector3(x, 0f, 0f), data.Copy(), e =>
        {
            e.AddToPlayerDamagableList = listed;
            e.SceneObject.Layer = Layers.Enemy;
            var capsule = e.SceneObject.AddComponent<CapsuleCollider>();
            capsule.Center = new Vector3(0f, 1f, 0f);
            e.Collider = capsule;
        });
        var hit = Near(0f);
        var idle = Near(3f);
        var unlisted = Near(-3f, listed: false);
        var far = Near(12f);
        _host.RunFrame();

        hit.ApplyDamage(new Damage { HitPoints = 1f });

        Assert.True(idle.IsAgro);
        Assert.False(unlisted.IsAgro);
        Assert.False(far.IsAgro);
    }

    [Fact]
    public void A_sniper_record_with_a_bigger_magazine_is_fixed_to_one_bullet_and_logged()
    {
        using var log = new LogRecorder();
        var data = new EnemyDataItem { maxHp = 50f, WeaponCapacitySize = 5, withouPatrolling = true, agroDistanceNearEnemy = 0f };

        var sniper = Spawn<SniperEnemy>(Vector3.Zero, data);

        Assert.Equal(1, sniper.CurrentEnemyData.WeaponCapacitySize);
        Assert.Single(log.Errors, e => e == "Sniper's magazine size was 5 and fixed to 1");
    }

    [Fact]
    public void When_every_point_around_the_player_fails_the_grenade_enemy_still_goes_to_one_more()
    {
        var bomber = Spawn<GrenadeEnemy>(Vector3.Zero, setUp: e => e.Random = new ScriptedRandom(singles: [0.5f]));
        _player.Transform.Position = new Vector3(0f, 0f, 1f);
        bomber.AttackDistance = 100f;

        var p = bomber.GetPosAroundPlayer();

        Assert.Equal(new Vector3(0f, 0f, 0f), p);
    }

    [Fact]
    public void A_spawner_without_a_stored_flag_completes_for_the_scene_and_tells_its_listeners()
    {
        var spawner = World.CreateObject("spawner").AddComponent<EnemySpawner>();
        var enemies = new[] { Spawn<MeleeEnemy>(new Vector3(40f, 0f, 0f)), Spawn<MeleeEnemy>(new Vector3(44f, 0f, 0f)), Spawn<MeleeEnemy>(new Vector3(48f, 0f, 0f)) };
        foreach (var e in enemies) spawner.AddEnemy(e);
        _host.RunFrame();
        var completed = 0;
        spawner.SpawnerCompleted += () => completed++;

        enemies[0].ApplyDamage(new Damage { HitPoints = 500f });
        enemies[1].ApplyDamage(new Damage { HitPoints = 500f });
        Assert.False(spawner.IsSpawnerCompleted);
        Assert.Equal(1, spawner.LiveEnemiesCount);
        enemies[2].ApplyDamage(new Damage { HitPoints = 500f });

        Assert.True(spawner.IsSpawnerCompleted);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_stored_completion_flag_still_reads_true_in_the_next_scene()
    {
        var spawner = World.CreateObject("spawner").AddComponent<EnemySpawner>();
        spawner.CompletionKey = "yard_gang_Completed";
        var enemy = Spawn<MeleeEnemy>(new Vector3(40f, 0f, 0f));
        spawner.AddEnemy(enemy);
        _host.RunFrame();
        enemy.ApplyDamage(new Damage { HitPoints = 500f });

        var again = World.CreateObject("spawner again").AddComponent<EnemySpawner>();
        again.CompletionKey = "yard_gang_Completed";
        _host.RunFrame();

        Assert.True(again.IsSpawnerCompleted);
    }

    [Fact]
    public void Alerting_a_group_twice_alerts_it_once()
    {
        var spawner = World.CreateObject("spawner").AddComponent<EnemySpawner>();
        var enemy = Spawn<MeleeEnemy>(new Vector3(40f, 0f, 0f));
        spawner.AddEnemy(enemy);
        _host.RunFrame();

        spawner.AgroAllSpawner();
        enemy.DeactivateAgro();
        spawner.AgroAllSpawner();

        Assert.True(spawner.IsAgroActive);
        Assert.False(enemy.IsAgro);
    }

    [Fact]
    public void An_arena_whose_groups_were_finished_before_the_player_came_in_opens_at_once()
    {
        var spawner = World.CreateObject("spawner").AddComponent<EnemySpawner>();
        var enemy = Spawn<MeleeEnemy>(new Vector3(40f, 0f, 0f));
        spawner.AddEnemy(enemy);
        _host.RunFrame();
        enemy.ApplyDamage(new Damage { HitPoints = 500f });
        var (area, border) = Arena(spawner);

        area.Enter();

        Assert.True(area.SpawnersAreDone);
        Assert.False(border.ActiveSelf);
    }

    [Fact]
    public void An_arena_of_three_groups_opens_only_when_the_third_is_done()
    {
        var spawners = new List<EnemySpawner>();
        var enemies = new List<Enemy>();
        for (var i = 0; i < 3; i++)
        {
            var spawner = World.CreateObject("spawner " + i).AddComponent<EnemySpawner>();
            var enemy = Spawn<MeleeEnemy>(new Vector3(40f + i * 5f, 0f, 0f));
            spawner.AddEnemy(enemy);
            spawners.Add(spawner);
            enemies.Add(enemy);
        }
        _host.RunFrame();
        var (area, border) = Arena(spawners.ToArray());
        area.Enter();
        Assert.True(border.ActiveSelf);

        enemies[0].ApplyDamage(new Damage { HitPoints = 500f });
        enemies[1].ApplyDamage(new Damage { HitPoints = 500f });
        Assert.True(border.ActiveSelf);
        enemies[2].ApplyDamage(new Damage { HitPoints = 500f });

        Assert.False(border.ActiveSelf);
    }

    private (FixCameraArea Area, SceneObject Border) Arena(params EnemySpawner[] spawners)
    {
        World.Container.BindInstance<IPlayer>(new PlayerStub());
        var area = World.CreateObject("arena").AddComponent<FixCameraArea>();
        area.Spawners.AddRange(spawners);
        var border = World.CreateObject("border");
        border.SetActive(false);
        area.Borders.Add(border);
        _host.RunFrame();
        return (area, border);
    }

    [Theory]
    [InlineData(0.25f, 270)]
    [InlineData(-1f, 360)]
    [InlineData(2f, 0)]
    public void The_revive_disc_closes_its_arc_with_the_progress(float progress, int arc)
    {
        var o = World.CreateObject("disc");
        var renderer = o.AddComponent<MeshRenderer>();
        var zone = o.AddComponent<ProgressIndicatorZone>();
        zone.Sprite = renderer;

        zone.SetProgress(progress);

        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        Assert.Equal(arc, (int)block.GetFloat(MaterialProperty.Arc2));
    }

    private T SpawnBoss<T>(Vector3 at, Action<T>? setUp = null) where T : Enemy, new() =>
        Spawn<T>(at, new EnemyDataItem { maxHp = 500f, agroDistance = 30f, distanceAttack = 2f, withouPatrolling = true, agroDistanceNearEnemy = 0f, speedRun = 3f }, setUp);

    /// <summary>An animator that idles and plays a short hit clip whenever its "Hit" trigger is set.</summary>
    private static AnimatorController HitClipController(string name)
    {
        var c = new AnimatorController(name);
        c.AddParameter("IsDied", AnimatorParameterType.Bool);
        c.AddParameter("Hit", AnimatorParameterType.Trigger);
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        var hit = layer.AddState("Hit", new AnimationClip("Hit", 0.4f));
        layer.AddAnyStateTransition(hit).When("Hit", AnimatorConditionMode.If).Blend(0f).CanTransitionToSelf = false;
        hit.AddTransition(idle).AfterExitTime(1f).Blend(0f);
        return c;
    }

    private static Template Bullet() => new("bullet", o =>
    {
        var body = o.AddComponent<RigidBody>();
        body.UseGravity = false;
        o.AddComponent<SphereCollider>().IsTrigger = true;
        o.AddComponent<Orv.Core.Runtime.Enemies.Bosses.BossBullet>().Rigidbody = body;
    });

    [Fact]
    public void The_gun_shop_boss_fires_a_burst_of_three_fans_waiting_between_them_and_not_after_the_last()
    {
        _player.Transform.Position = new Vector3(0f, 0f, 5f);
        var boss = SpawnBoss<Orv.Core.Runtime.Enemies.Bosses.BeholderBoss>(Vector3.Zero, b =>
        {
            b.BossData = new Orv.Core.Runtime.Enemies.Bosses.Settings.BeholderBossData
            {
                Hp = 500f, MissilesPerShot = 5, ShotsCount = 3, ShootCooldown = 0.5f, AbilityCooldown = 1.7f, ShotRange = 20f, PlayerDistance = 100f,
                GrenadeAttackCooldown = 1000f, MissileSpeed = 10f,
            };
            b.BossBulletTemplate = Bullet();
        });
        _host.RunUntil(() => boss.BulletsFired > 0, 60);
        Assert.Equal(5, boss.BulletsFired);
        Assert.Equal(EnemyState.Attack, boss.CurrentState);

        _host.RunFrames(11);
        Assert.Equal(10, boss.BulletsFired);
        _host.RunFrames(10);
        Assert.Equal(15, boss.BulletsFired);
        _host.RunFrames(11);
        Assert.Equal(EnemyState.Idle, boss.CurrentState);
        Assert.True(boss.IsLeftShot, "three fans flip the side three times");
    }

    [Fact]
    public void The_gun_shop_boss_plays_its_hit_clip_when_hurt_but_not_for_the_blow_that_kills_it()
    {
        _player.Transform.Position = new Vector3(0f, 0f, 40f);
        var c = HitClipController("gun shop boss");
        var boss = SpawnBoss<Orv.Core.Runtime.Enemies.Bosses.BeholderBoss>(Vector3.Zero, b =>
        {
            b.BossData = new Orv.Core.Runtime.Enemies.Bosses.Settings.BeholderBossData { Hp = 500f, AbilityCooldown = 1000f, GrenadeAttackCooldown = 1000f };
            b.Animator!.Controller = c;
            var controller = b.SceneObject.AddComponent<Orv.Core.Runtime.Enemies.Bosses.BeholderBossAnimationController>();
            controller.Animator = b.Animator;
            b.AnimationController = controller;
        });
        var animator = boss.Animator!;
        _host.RunFrames(2);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        boss.ApplyDamage(new Damage { HitPoints = 10f });
        _host.RunFrames(2);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Hit"));
        _host.RunFrames(60);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        boss.ApplyDamage(new Damage { HitPoints = 1000f });
        _host.RunFrames(2);
        Assert.True(boss.IsDead);
        // The death stops the animator: a trigger set by the killing blow would stay set.
        Assert.False(animator.GetBool("Hit"));
    }

    [Theory]
    [InlineData(false, "Hit")]
    [InlineData(true, "Idle")]
    public void The_charger_plays_its_hit_clip_when_hurt_but_never_in_the_middle_of_a_charge(bool charging, string expectedState)
    {
        _player.Transform.Position = new Vector3(0f, 0f, 40f);
        var c = HitClipController("charger");
        var boss = SpawnBoss<Orv.Core.Runtime.Enemies.Bosses.ChargerBoss>(Vector3.Zero, b =>
        {
            b.BossData = new Orv.Core.Runtime.Enemies.Bosses.Settings.ChargerBossData { AbilityCooldown = 1000f, PlayerDistance = 2f, ChargeDistance = 20f, ChargeSpeed = 2f };
            b.IsMoveLocked = true;
            b.Animator!.Controller = c;
            var controller = b.SceneObject.AddComponent<Orv.Core.Runtime.Enemies.Bosses.ChargerBossAnimationController>();
            controller.Animator = b.Animator;
            b.AnimationController = controller;
        });
        var animator = boss.Animator!;
        _host.RunFrames(2);
        if (charging)
        {
            boss.StartCharge();
            _host.RunFrames(2);
            Assert.True(boss.IsChargeAttack);
        }

        boss.ApplyDamage(new Damage { HitPoints = 10f });
        _host.RunFrames(2);

        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(expectedState));
        Assert.Equal(charging, boss.IsChargeAttack);
    }

    [Fact]
    public void An_air_strike_check_that_finds_the_target_too_far_restarts_the_cooldown()
    {
        _player.Transform.Position = new Vector3(0f, 0f, 20f);
        var boss = SpawnBoss<Orv.Core.Runtime.Enemies.Bosses.BeholderBoss>(Vector3.Zero, b =>
        {
            b.BossData = new Orv.Core.Runtime.Enemies.Bosses.Settings.BeholderBossData { Hp = 500f, GrenadeAttackCooldown = 1f, DistanceGrenadesAttack = 10f, AbilityCooldown = 1000f };
            b.SetAttackState(false);
        });
        _host.RunFrames(21);

        Assert.False(boss.CanSecondAttack());
        _player.Transform.Position = new Vector3(0f, 0f, 5f);
        Assert.False(boss.CanSecondAttack());
        _host.RunFrames(21);
        Assert.True(boss.CanSecondAttack());
    }

    [Fact]
    public void The_charger_charges_from_its_own_loop_and_stops_short_of_a_wall()
    {
        var wall = World.CreateObject("wall");
        wall.Layer = Layers.Walls;
        wall.Transform.Position = new Vector3(0f, 1.5f, 3.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(6f, 3f, 1f);
        _player.Transform.Position = new Vector3(0f, 0f, 12f);
        var boss = SpawnBoss<Orv.Core.Runtime.Enemies.Bosses.ChargerBoss>(Vector3.Zero, b =>
        {
            b.BossData = new Orv.Core.Runtime.Enemies.Bosses.Settings.ChargerBossData { AbilityCooldown = 1f, PlayerDistance = 2f, ChargeDistance = 5f, ChargeSpeed = 10f };
            b.IsMoveLocked = true;
        });
        _host.RunFrame();
        Assert.False(boss.IsChargeAttack);

        _host.RunUntil(() => boss.IsChargeAttack, 40);
        // The wall's face is 3 ahead and 1.5 up from the boss's feet: 0.7 of that distance.
        var expected = 0.7f * MathF.Sqrt(3f * 3f + 1.5f * 1.5f);
        Assert.True(boss.IsChargeAttack);
        Assert.Equal(expected, boss.LastChargeLength, 2);
        _host.RunUntil(() => !boss.IsChargeAttack, 40);
        // The run follows its curve frame by frame and stops with the last frame before its time is up, short of the end.
        Assert.InRange(boss.Transform.Position.Z, expected - 0.3f, expected + 0.001f);
    }

    [Fact]
    public void A_charge_asked_for_with_the_target_near_leaves_the_charger_walking()
    {
        _player.Transform.Position = new Vector3(0f, 0f, 3f);
        var boss = SpawnBoss<Orv.Core.Runtime.Enemies.Bosses.ChargerBoss>(Vector3.Zero, b =>
        {
            b.BossData = new Orv.Core.Runtime.Enemies.Bosses.Settings.ChargerBossData { AbilityCooldown = 0.2f, PlayerDistance = 2f };
            b.IsMoveLocked = true;
        });

        _host.RunFrames(20);

        Assert.False(boss.IsChargeAttack);
    }

    [Fact]
    public void A_target_that_walks_out_of_the_landing_radius_escapes_the_jump()
    {
        _player.Transform.Position = new Vector3(0f, 0f, 5f);
        var boss = SpawnBoss<Orv.Core.Runtime.Enemies.Bosses.JumpBoss>(Vector3.Zero, b =>
            b.BossData = new Orv.Core.Runtime.Enemies.Bosses.Settings.JumpBossData { Hp = 500f, AttackRange = 8f, DamageRadius = 2f, PreloadTime = 0.2f, AttackDuration = 0.5f, MeleeAgroAttackRange = 1f });
        _host.RunUntil(() => boss.IsJumping, 20);
        Assert.Equal(new Vector3(0f, 0f, 5f), boss.AimedSpot);

        _player.Transform.Position = new Vector3(4f, 0f, 5f);
        _host.RunUntil(() => !boss.JumpIsReady, 60);

        Assert.Empty(_player.Hits);
        Assert.Equal(5f, boss.Transform.Position.Z, 1);
    }

    /// <summary>The player as the enemies see it: a damageable on the player's layer.</summary>
    private sealed class TestPlayer : Component, ICombatPlayer
    {
        public Transform? Hit { get; set; }
        public List<Damage> Hits { get; } = new();
        public bool Dead { get; set; }
        public CombatTeam TeamId => CombatTeam.Allies;
        public Transform? HitPoint => Hit ?? Transform;
        public Transform? TargetPoint => Transform;
        public void ApplyDamage(Damage damage) => Hits.Add(damage);
        public bool IsFatalDamage(float amount) => false;
        public bool IsDead => Dead;
        public float CurrentHealth => 100f;
        public float MaxHealth => 100f;
        public int ModifierPriority => 0;
        public Damage ModifyDamage(Damage damage) => damage;
        public bool IsAttack(IDamageable damageable) => false;
        public void SetAttackState(bool canAttack) { }
        public void AttackTo(IDamageable damageable) { }
#pragma warning disable CS0067
        public event Action? Died;
        public event Action? Attack;
#pragma warning restore CS0067
    }

    private sealed class NoNumbers : IFloatTextManager
    {
        public SceneObject? ShowNumbers(Transform transformWithNumber, NumberType numberType, string txt) => null;
        public SceneObject? ShowNumbers(Vector3 position, NumberType numberType, string txt) => null;
        public void HideAllNumbers() { }
    }

    private sealed class DataCenter : IGameDataCenter
    {
        public UIConfig uIConfig { get; } = new();
        public Orv.Core.Runtime.Weapon.WeaponsKeeper WeaponsKeeper { get; } = new(new Dictionary<Orv.Core.Runtime.Weapon.WeaponType, Orv.Core.Runtime.Weapon.WeaponData>());
    }
}
