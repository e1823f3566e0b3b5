/*
 * Resolves the enemy catalogue from a street scene's container, instantiates three of its bosses
 * and checks that each one's component class and reported EnemyType match its catalogue key.
 */
using Orv.Core.Runtime.Enemies;
using Orv.Core.Runtime.Enemies.Bosses;

namespace Orv.Street.Tests;

/// <summary>The street scenes' enemy catalogue.</summary>
public sealed class StreetEnemiesTests
{
    [Fact]
    public void Each_boss_of_the_catalogue_is_its_own_kind_and_says_so()
    {
        using var rig = new StreetRig();
        var scene = rig.World.Scenes.ActiveScene;
        var catalogue = scene.Container.Resolve<EnemyData>();
        foreach (var (type, kind) in new[] { (EnemyType.ShotgunBoss, typeof(BeholderBoss)), (EnemyType.JumpBoss, typeof(JumpBoss)), (EnemyType.ChargerBoss, typeof(ChargerBoss)) })
        {
            // Created inactive, since only the component's class and type are read.
            var boss = scene.Container.Instantiate(catalogue.Bosses[type], active: false).GetComponent<Enemy>();
            Assert.IsType(kind, boss);
            Assert.Equal(type, boss!.EnemyType);
        }
    }
}
