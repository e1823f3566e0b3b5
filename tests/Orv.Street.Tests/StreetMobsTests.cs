/*
 * Loads whole street scenes headless through StreetRig and checks the mobs in them: head counts, a
 * first fight, reloading, kill goals, follower spacing and turret aim. The tests look mobs up by
 * type, team or name and then push the simulation on, since the fake clock moves just when frames
 * are run. Yard tests use StreetRig.Mission, which returns after the mission graph has started;
 * those on the gang's street build a plain rig. Exceptions raised while the host runs are gathered
 * in rig.Errors, so it takes the empty check at the end to turn them into a failure.
 */
using Orv.Combat.Mob.StateId;
using Orv.Combat.Pedestrians;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;
using Orv.Core.Runtime.CombatMob;
using Orv.DirectControlMissionLoot.Runtime;
using Orv.Engine;
using Orv.MissionSystem.Abstractions;
using Orv.Pedestrians.Runtime;

namespace Orv.Street.Tests;

/// <summary>The gang's back street: the squad, the gang and the people, and the first fight.</summary>
public sealed class StreetMobsTests
{
    [Fact]
    public void The_gangs_street_holds_its_squad_gang_and_people_and_the_first_fight_frightens_the_people_and_drops_loot()
    {
        using var rig = new StreetRig(StreetLayouts.BackStreetGang.SceneName);
        var mobs = rig.World.FindObjectsOfType<Mob>();
        Assert.Equal(StreetMobsShowcase.Mobs + StreetMobsShowcase.Followers, mobs.Length);
        Assert.Equal(StreetMobsShowcase.Followers, mobs.Count(m => m.TeamId == Orv.Core.Abstractions.CombatTeam.Allies));
        Assert.Equal(StreetMobsShowcase.People, rig.World.FindObjectsOfType<PedestrianUnit>().Length);

        var loot = (LootService)rig.World.Scenes.ActiveScene!.Container.Resolve<ILootService>();
        var dropped = 0;
        var storage = rig.World.Scenes.ActiveScene!.Container.Resolve<ILootStorage>();
        // The condition doubles as a probe: cash can be picked up soon after it falls, so the
        // highest count seen on the ground is kept while waiting. A count taken after the wait
        // could be zero although loot had dropped. The limit is 1800 frames, thirty seconds of
        // game time.
        rig.Host.RunUntil(() =>
        {
            dropped = Math.Max(dropped, loot.GetLootsById(StreetCombatServices.CashLootId).Count);
            return storage.GetValue(StreetCombatServices.CashLootId) > 0;
        }, 60 * 30);

        Assert.Empty(rig.Errors);
        // The array was taken before the fight, so it still holds mobs whose objects have since
        // been destroyed; a casualty may be found in either condition.
        Assert.Contains(mobs, m => m.StateId == MobStateIds.Death || m.SceneObject.IsDestroyed);
        Assert.True(dropped > 0);
        Assert.True(storage.GetValue(StreetCombatServices.CashLootId) > 0);
        Assert.Contains(rig.World.FindObjectsOfType<PedestrianUnit>(), p => p.State == PedestrianState.FEAR);
    }
    [Fact]
    public void A_gunman_back_in_his_reload_while_it_runs_is_refused_a_second_one_and_comes_out_when_it_ends()
    {
        // Declared before the rig so that it records from the scene's load on and, as using
        // variables are disposed in reverse order, outlives it.
        using var log = new Orv.Tests.Shared.LogRecorder();
        using var rig = StreetRig.Mission(StreetMissionScenes.Clear.SceneName);
        var mob = rig.World.FindObjectsOfType<Mob>().First(m => m.SceneObject.Name == "Gunman_1");
        var gun = mob.SceneObject.GetComponent<Orv.Combat.Mob.Reactors.AMobRangedWeaponHandler>()!;
        gun.ForceInstantRemoveAllMagazineAmmo();
        mob.StateMachine!.ForceSwitchTo(MobStateIds.RechargeWeapon, null, true);
        rig.Host.RunFrames(5);
        Assert.True(gun.Logic!.IsReloading);
        // The recorder keeps what it has heard, so the message must be absent here for its
        // presence after the second start to prove anything.
        Assert.False(log.Has("Failed to reload weapon, Mob will stuck"));

        // A stun and back: the reload under way goes on, so the second start is refused (and logged).
        mob.StateMachine.ForceSwitchTo(MobStateIds.Stun, null, true);
        rig.Host.RunFrames(2);
        mob.StateMachine.ForceSwitchTo(MobStateIds.RechargeWeapon, null, true);
        Assert.True(log.Has("Failed to reload weapon, Mob will stuck"));
        rig.Host.RunUntil(() => mob.StateId != MobStateIds.RechargeWeapon, 60 * 5);
        Assert.NotEqual(MobStateIds.RechargeWeapon, mob.StateId);
        // Leaving the state is not enough: a magazine with rounds in it shows that the first
        // reload ran to its end in spite of the stun.
        Assert.False(gun.IsMagazineEmpty);
    }

    [Fact]
    public void In_the_yard_clear_out_the_kill_goals_mobs_are_its_goals_and_bear_the_goal_arrow_and_the_squad_does_not()
    {
        using var rig = StreetRig.Mission(StreetMissionScenes.Clear.SceneName);
        var cache = rig.World.FindObjectOfType<Orv.ScenarioNodeGraph.UI.SceneIndication.DirectControlMissionMobsToKillCache>();
        Assert.NotNull(cache);
        rig.Host.RunFrames(2);
        // ToDictionary throws on a repeated key, so mob names have to be unique in this scene.
        var mobs = rig.World.FindObjectsOfType<Mob>().ToDictionary(m => m.SceneObject.Name);
        // A panel that is null or of another type fails the pattern and counts as no arrow, so for
        // the goals this also proves that the right kind of panel is there.
        static bool Arrow(Mob mob) =>
            mob.SceneObject.GetComponent<Orv.Combat.Mob.Reactors.MobUiEffects>()!.UiPanel is Orv.Core.Runtime.UI.CharacterPanels.CharacterUiPanel { Arrow.ActiveSelf: true };
        string[] goals = ["Thug_1", "Gunman_1", "Gunman_2", "Gunman_3"];
        foreach (var name in goals)
        {
            Assert.True(cache.IsMissionGoal(mobs[name]), name + " is not a goal");
            Assert.True(Arrow(mobs[name]), name + " shows no goal arrow");
        }
        foreach (var name in new[] { "Follower_1", "Follower_2" })
        {
            Assert.False(cache.IsMissionGoal(mobs[name]), name + " is a goal");
            Assert.False(Arrow(mobs[name]), name + " shows the goal arrow");
        }
        Assert.False(cache.IsMissionGoal(rig.Player));

        // A killed gunman leaves the goal's live set; the others stay in it.
        mobs["Gunman_1"].ApplyDamage(new Orv.Core.Abstractions.Damage { HitPoints = 100_000f });
        rig.Host.RunFrames(5);
        Assert.False(cache.IsMissionGoal(mobs["Gunman_1"]));
        Assert.True(cache.IsMissionGoal(mobs["Gunman_2"]));
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// The yard's two followers trail the player from spot to spot about the yard; each time they have settled on his
    /// ring they stand a stride apart, not shoulder in shoulder on one point of it.
    /// </summary>
    [Fact]
    public void Two_followers_settled_round_the_player_stand_a_stride_apart()
    {
        using var rig = StreetRig.Mission(StreetMissionScenes.Clear.SceneName);
        // The four stops can last 4 × (3 + 30 + 1200) frames, about 82 seconds, in a yard with
        // gunmen, and the test needs the player alive to the end.
        rig.Player.PlayerHealth!.SetMaxHealth(100_000f);
        var followers = rig.World.FindObjectsOfType<Mob>().Where(m => m.TeamId == Orv.Core.Abstractions.CombatTeam.Allies).ToList();
        Assert.Equal(2, followers.Count);
        foreach (var (x, z) in new[] { (-4f, -2f), (4f, -1f), (-4f, 1.7f), (4f, 3f) })
        {
            rig.Teleport(new System.Numerics.Vector3(x, 0f, z));
            // Just after the teleport the followers may still be in their idle state from the last
            // spot, which would end the wait below at once; half a second lets them react to the
            // player's move.
            rig.Host.RunFrames(30);
            rig.Host.RunUntil(() => followers.All(f => f.StateId == MobStateIds.IdleFollowPlayer), 60 * 20);
            var apart = Orv.Engine.MathEx.GroundDistance(followers[0].Transform.Position, followers[1].Transform.Position);
            Assert.True(apart >= 0.75f * Orv.Combat.Mob.Reactors.MobStateMoveToSquadPosition.MateSpacing, $"at ({x}, {z}) the followers stand {apart:F2} apart");
        }
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// A gang turret's barrel lies level, out of the front of its head to the muzzle its shots and flash leave from;
    /// a player in its sector, off its first heading, it turns its barrel on as it fires at him.
    /// </summary>
    [Fact]
    public void A_gang_turret_lays_its_barrel_level_to_its_muzzle_and_turns_it_on_the_player_it_fires_at()
    {
        using var rig = new StreetRig(StreetLayouts.BackStreetGang.SceneName);
        var turret = rig.World.FindObjectsOfType<Mob>().First(m => m.SceneObject.Name.StartsWith(StreetMobFactory.Turret + "_", StringComparison.Ordinal));
        var head = turret.SceneObject.Find("Model/Head")!;
        var muzzle = head.Find("Muzzle")!.Transform;
        // The muzzle is a child of the head, so its local position and the mesh's local bounds
        // share one space and compare directly.
        var bounds = head.GetComponent<Orv.Engine.Rendering.MeshRenderer>()!.LocalBounds;
        // Nothing stands up out of the head higher than its hatch; the barrel reaches forward to the muzzle.
        Assert.True(bounds.Max.Y < 0.35f, $"the head reaches {bounds.Max.Y:F2} up");
        Assert.InRange(bounds.Max.Z, muzzle.LocalPosition.Z - 0.02f, muzzle.LocalPosition.Z + 0.02f);
        Assert.InRange(muzzle.LocalPosition.Y, bounds.Min.Y, bounds.Max.Y);

        var start = turret.Transform.Forward;
        // 0.45 radians is about 26 degrees. With a turret facing +z the player ends up some 2.6 to
        // the side and 5.4 ahead, six away in all, so a barrel that stayed on its first heading
        // would be far outside the five degrees allowed below.
        var off = System.Numerics.Vector3.Transform(start, System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, 0.45f));
        var place = turret.Transform.Position + off * 6f;
        rig.Teleport(new System.Numerics.Vector3(place.X, rig.Player.Transform.Position.Y, place.Z));
        rig.Host.RunUntil(() => turret.StateId == Orv.Combat.Mob.StateId.MobStateIds.Attack, 60 * 3);
        rig.Host.RunFrames(30);
        Assert.Equal(Orv.Combat.Mob.StateId.MobStateIds.Attack, turret.StateId);
        var aim = muzzle.Forward;
        var to = rig.Player.Transform.Position - muzzle.Position;
        Assert.True(MathF.Abs(aim.Y) < 0.05f, $"the barrel points {aim} off the level");
        // Height is dropped and both directions are normalised, so the dot product is the cosine
        // of the angle between them on the ground; five degrees gives a floor of about 0.996. The
        // barrel's level is checked apart, because the player's position need not be at muzzle
        // height.
        var along = System.Numerics.Vector2.Dot(System.Numerics.Vector2.Normalize(new(aim.X, aim.Z)), System.Numerics.Vector2.Normalize(new(to.X, to.Z)));
        Assert.True(along > MathF.Cos(5f * MathF.PI / 180f), $"the barrel points {MathF.Acos(along) * 180f / MathF.PI:F1} degrees off the player");
        Assert.Empty(rig.Errors);
    }
}
