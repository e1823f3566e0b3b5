using System.Numerics;
using Orv.ActionSystem.Runtime.Actions;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Player;
using Orv.Engine;
using Orv.GameEvents.Runtime;
using Action = System.Action;

namespace Orv.TutorialSystem.Tests;

/// <summary>The action classes no script key creates, built by code over a street fixture.</summary>
public sealed class KeylessActionTests
{
    /// <summary>A street character: it can be hit, attack and walk; it records what it was told.</summary>
    private sealed class Fighter : Component, IEnemy, IAttackable, IMovable
    {
        public List<string> Calls { get; } = new();
        public Action? Arrive { get; private set; }
        public HashSet<IDamageable> Attacking { get; } = new();
        public CombatTeam TeamId => CombatTeam.Enemies;
        public Transform? HitPoint => Transform;
        public Transform? TargetPoint => Transform;
        public bool IsDead { get; set; }
        public event Action? Died;
        public event Action? Attack { add { } remove { } }
        public bool IsFatalDamage(float amount) => true;
        public void ApplyDamage(Damage damage)
        {
            Calls.Add($"hit {damage.HitPoints} fatal {damage.IsFatal} {damage.Source}");
            IsDead = true;
            Died?.Invoke();
        }
        public bool IsAttack(IDamageable damageable) => Attacking.Contains(damageable);
        public void SetAttackState(bool canAttack) => Calls.Add("attack " + canAttack);
        public void AttackTo(IDamageable damageable) => Calls.Add("attack to " + ((Component)damageable).SceneObject.Name);
        public void SetMoveState(bool isActive) => Calls.Add("move " + isActive);
        public void MoveTo(Vector3 position, Action? onComplete)
        {
            Calls.Add($"walk {position.X},{position.Z}");
            Arrive = onComplete;
        }
        public void MoveTo(IDamageable target) => Calls.Add("chase " + ((Component)target).SceneObject.Name);
        public void TeleportTo(Transform point) => Calls.Add("teleport " + point.SceneObject.Name);
        public void SetSpeed(float speed) => Calls.Add("speed " + speed);
        public void ResetSpeed() => Calls.Add("speed default");
    }

    private static Fighter Spawn(ActionRig rig, string id, Vector3? at = null)
    {
        var o = rig.World.CreateObject(id);
        if (at is { } position) o.Transform.Position = position;
        rig.Register(id, o);
        return o.AddComponent<Fighter>();
    }

    private static SceneObject Point(ActionRig rig, string id, Vector3 at)
    {
        var o = rig.World.CreateObject(id);
        o.Transform.Position = at;
        rig.Register(id, o);
        return o;
    }

    private static Func<bool?> Run(ActionRig rig, Orv.ActionSystem.Abstractions.Action action)
    {
        bool? result = null;
        action.ComponentGetter = rig.Elements;
        rig.Container.Inject(action);
        action.OnComplete += (_, ok) => result = ok;
        rig.World.Run(() =>
        {
            action.Activate();
            return Task.CompletedTask;
        });
        return () => result;
    }

    [Fact]
    public void Staging_actions_kill_arm_stop_send_and_place_the_marked_characters()
    {
        using var rig = new ActionRig();
        var thug = Spawn(rig, "thug");
        var boss = Spawn(rig, "boss");
        Point(rig, "corner", new Vector3(4, 0, 9));

        Assert.True(Run(rig, new KillAction(["thug", "nobody"]))());
        Assert.Equal(["hit 0 fatal True God"], thug.Calls);
        Assert.True(Run(rig, new SetAtackStateAction(["boss"], false))());
        Assert.True(Run(rig, new SetAttackToAction(["boss", "thug"]))());
        Assert.False(Run(rig, new SetAttackToAction(["boss", "corner"]))());
        Assert.True(Run(rig, new SetMoveStateAction(["boss"], true))());
        Assert.True(Run(rig, new SetSpeedAction(["boss", "2.5"]))());
        Assert.True(Run(rig, new SetSpeedAction(["boss", "default"]))());
        Assert.True(Run(rig, new TeleportAction(["boss", "corner"]))());
        Assert.True(Run(rig, new SetMoveToAction(["boss", "thug"]))());
        Assert.Equal(["attack False", "attack to thug", "move True", "speed 2.5", "speed default", "teleport corner", "chase thug"], boss.Calls);
        Assert.False(Run(rig, new KillAction([]))());
        Assert.False(Run(rig, new SetSpeedAction(["corner", "1"]))());
    }

    [Fact]
    public void A_walk_to_a_point_ends_at_once_or_with_the_wait_flag_on_arrival()
    {
        using var rig = new ActionRig();
        var runner = Spawn(rig, "runner");
        Point(rig, "door", new Vector3(2, 0, 3));
        Assert.True(Run(rig, new SetMoveToAction(["runner", "door"]))());
        Assert.Equal("walk 2,3", runner.Calls[^1]);
        var waiting = Run(rig, new SetMoveToAction(["runner", "door", "true"]));
        Assert.Null(waiting());
        runner.Arrive!();
        Assert.True(waiting());
        Assert.False(Run(rig, new SetMoveToAction(["runner", "door", "maybe"]))());
    }

    [Fact]
    public void A_death_wait_counts_enemy_deaths_or_waits_for_the_marked_characters()
    {
        using var rig = new ActionRig();
        var bus = new Orv.EventBus.Runtime.EventBus();
        rig.Container.BindInstance(bus);
        var a = Spawn(rig, "a");
        var b = Spawn(rig, "b");
        var stranger = Spawn(rig, "stranger");

        var three = Run(rig, new WaitDeathAction(["3"]));
        var marked = Run(rig, new WaitDeathAction(["a", "b"]));
        bus.Fire(new EnemyDiedEvent { Enemy = stranger });
        bus.Fire(new EnemyDiedEvent { Enemy = a });
        Assert.Null(three());
        Assert.Null(marked());
        bus.Fire(new EnemyDiedEvent { Enemy = b });
        Assert.True(three());
        Assert.True(marked());

        a.IsDead = b.IsDead = true;
        Assert.True(Run(rig, new WaitDeathAction(["a", "b"]))());
        Assert.False(new WaitDeathAction(["0"]).IsValid);
        Assert.False(Run(rig, new WaitDeathAction(["nobody"]))());
    }

    [Fact]
    public void The_no_enemy_wait_tests_every_second_until_no_marked_attacker_attacks_the_target()
    {
        using var rig = new ActionRig();
        var victim = Spawn(rig, "victim");
        var gang = rig.World.CreateObject("gang");
        rig.Register("gang", gang);
        var one = gang.CreateChild("one").AddComponent<Fighter>();
        var two = gang.CreateChild("two").AddComponent<Fighter>();
        one.Attacking.Add(victim);
        var wait = Run(rig, new WaitNoEnemyAction(["victim", "gang"]));
        rig.Frames(120);
        Assert.Null(wait());
        one.Attacking.Clear();
        rig.Frames(65);
        Assert.True(wait());
        Assert.True(Run(rig, new WaitNoEnemyAction(["victim", "gang"]))());
        Assert.Empty(two.Attacking);
    }

    [Fact]
    public void Buttons_time_scale_sounds_and_the_obsolete_entries_answer_as_the_script_expects()
    {
        using var rig = new ActionRig();
        var button = rig.Button("Go", "go");
        Assert.True(Run(rig, new InactiveButtonAction(["go"], false))());
        Assert.False(button.Interactable);
        Assert.False(Run(rig, new InactiveButtonAction(["none"], true))());
        Assert.True(Run(rig, new TimescaleAction(["0.5"]))());
        Assert.Equal(0.5f, rig.World.Time.TimeScale);
        Assert.False(new TimescaleAction(["fast"]).IsValid);
        Assert.Equal("sound_on_click_button", PlaySoundAction.SoundId("onclickbutton"));
        Assert.Equal("sound_enemy_died_1", PlaySoundAction.SoundId("EnemyDied_1"));
        Assert.Equal("door_slam", PlaySoundAction.SoundId("door_slam"));
        Assert.True(Run(rig, new MoneyAction(["25"]))());
        Assert.False(Run(rig, new SetFriendlyFireAction(["on"]))());
        Assert.True(Run(rig, new SetTargetAction([]))());
        Assert.False(Run(rig, new SetTargetListAction(["true", "a"]))());
        Assert.True(Run(rig, new SetTargetListAction(["true", "a", "b"]))());
    }
}
