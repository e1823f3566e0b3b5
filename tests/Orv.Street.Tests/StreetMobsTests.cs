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
        rig.Host.RunUntil(() =>
        {
            dropped = Math.Max(dropped, loot.GetLootsById(StreetCombatServices.CashLootId).Count);
            return storage.GetValue(StreetCombatServices.CashLootId) > 0;
        }, 60 * 30);

        Assert.Empty(rig.Errors);
        Assert.Contains(mobs, m => m.StateId == MobStateIds.Death || m.SceneObject.IsDestroyed);
        Assert.True(dropped > 0);
        Assert.True(storage.GetValue(StreetCombatServices.CashLootId) > 0);
        Assert.Contains(rig.World.FindObjectsOfType<PedestrianUnit>(), p => p.State == PedestrianState.FEAR);
    }
    [Fact]
    public void A_gunman_back_in_his_reload_while_it_runs_is_refused_a_second_one_and_comes_out_when_it_ends()
    {
        using var log = new Orv.Tests.Shared.LogRecorder();
        using var rig = StreetRig.Mission(StreetMissionScenes.Clear.SceneName);
        var mob = rig.World.FindObjectsOfType<Mob>().First(m => m.SceneObject.Name == "Gunman_1");
        var gun = mob.SceneObject.GetComponent<Orv.Combat.Mob.Reactors.AMobRangedWeaponHandler>()!;
        gun.ForceInstantRemoveAllMagazineAmmo();
        mob.StateMachine!.ForceSwitchTo(MobStateIds.RechargeWeapon, null, true);
        rig.Host.RunFrames(5);
        Assert.True(gun.Logic!.IsReloading);
        Assert.False(log.Has("Failed to reload weapon, Mob will stuck"));

        // A stun and back: the reload under way goes on, so the second start is refused (and logged).
        mob.StateMachine.ForceSwitchTo(MobStateIds.Stun, null, true);
        rig.Host.RunFrames(2);
        mob.StateMachine.ForceSwitchTo(MobStateIds.RechargeWeapon, null, true);
        Assert.True(log.Has("Failed to reload weapon, Mob will stuck"));
        rig.Host.RunUntil(() => mob.StateId != MobStateIds.RechargeWeapon, 60 * 5);
        Assert.NotEqual(MobStateIds.RechargeWeapon, mob.StateId);
        Assert.False(gun.IsMagazineEmpty);
    }

    [Fact]
    public void In_the_yard_clear_out_the_kill_goals_mobs_are_its_goals_and_bear_the_goal_arrow_and_the_squad_does_not()
    {
        using var rig = StreetRig.Mission(StreetMissionScenes.Clear.SceneName);
        var cache = rig.World.FindObjectOfType<Orv.ScenarioNodeGraph.UI.SceneIndication.DirectControlMissionMobsToKillCache>();
        Assert.NotNull(cache);
        rig.Host.RunFrames(2);
        var mobs = rig.World.FindObjectsOfType<Mob>().ToDictionary(m => m.SceneObject.Name);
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
}
