using System.Numerics;
using Orv.Core.Runtime.CombatMob;
using Orv.Game.Content.Scenes.Street;
using Orv.ScenarioNodeGraph.UI.Hud;

namespace Orv.Street.Tests;

/// <summary>The gun on the tripod manned: the player is seen at its handles, and walks on whole once he leaves it.</summary>
public sealed class StreetTurretGunnerTests
{
    [Fact]
    public void The_player_mans_the_gun_standing_at_its_handles_and_gets_his_figure_back_when_he_leaves_it()
    {
        using var rig = StreetRig.Mission(StreetSupplyMissions.Turret.SceneName);
        var gunName = StreetSupplyMissions.Turret.Mobs.First(m => m.Template == StreetMobFactory.TurretMount).Name;
        var gun = rig.World.FindObjectsOfType<Mob>().Single(m => m.SceneObject.Name == gunName);
        var player = rig.Player;
        var figure = player.SceneObject.Find("Model")!;
        rig.Teleport(gun.Transform.Position - gun.Transform.Forward * 1.2f);
        rig.Host.RunUntil(() => gun.StateId == StreetMobFactory.MannedState, 600);
        rig.Host.RunFrames(2);

        Assert.False(player.SceneObject.ActiveSelf);
        Assert.True(figure.ActiveInHierarchy, "the player's figure is hidden while he mans the gun");
        var handles = gun.Transform.Find(StreetMobFactory.HandlesName)!;
        Assert.Same(handles, figure.Transform.Parent);
        Assert.True(Vector3.Distance(figure.Transform.Position, gun.Transform.Position) < 1.2f);
        // He faces the way the gun points, behind it.
        Assert.True(Vector3.Dot(figure.Transform.Forward, gun.Transform.Forward) > 0.99f);
        Assert.True(Vector3.Dot(figure.Transform.Position - gun.Transform.Position, gun.Transform.Forward) < -0.5f);

        rig.World.FindObjectOfType<DirectControlMissionTurretExitButton>()!.Button!.Press();
        rig.Host.RunUntil(() => gun.StateId != StreetMobFactory.MannedState, 120);
        rig.Host.RunFrames(2);
        Assert.True(player.SceneObject.ActiveSelf);
        Assert.Same(player.Transform, figure.Transform.Parent);
        Assert.Equal(Vector3.Zero, figure.Transform.LocalPosition);
        Assert.True(figure.ActiveInHierarchy);
    }
}
