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

    /// <summary>
    /// The mounted gun is a machine gun on a tripod, lit and shadowed like the street's other props: three legs splayed
    /// to the ground round its post, the barrel running out ahead of the head to the muzzle, an ammunition box at its
    /// side and grips at its back towards the gunner.
    /// </summary>
    [Fact]
    public void The_mounted_gun_is_a_machine_gun_on_a_tripod_lit_and_shadowed()
    {
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        using var rig = StreetRig.Mission(StreetSupplyMissions.Turret.SceneName);
        var gunName = StreetSupplyMissions.Turret.Mobs.First(m => m.Template == StreetMobFactory.TurretMount).Name;
        var gun = rig.World.FindObjectsOfType<Mob>().Single(m => m.SceneObject.Name == gunName);
        var model = gun.Transform.Find("Model")!.SceneObject;
        var head = gun.Transform.Find("Model/Head")!;
        var renderers = model.GetComponentsInChildren<Orv.Engine.Rendering.MeshRenderer>();
        Assert.NotEmpty(renderers);
        foreach (var r in renderers)
        {
            Assert.True(r.CastShadows, $"{r.SceneObject.Name} casts no shadow");
            Assert.NotEqual(Orv.Engine.Rendering.Shaders.Unlit, r.Material!.Shader);
        }
        // In the gun's own frame (forward +z, its feet at 0).
        var toGun = gun.Transform.WorldToLocalMatrix;
        Orv.Engine.Rendering.MeshBounds InGun(IEnumerable<Orv.Engine.Rendering.MeshRenderer> parts) =>
            parts.Select(r => r.LocalBounds.Transform(r.Transform.LocalToWorldMatrix * toGun)).Aggregate((a, b) => a.Encapsulate(b));
        bool OnHead(Orv.Engine.Rendering.MeshRenderer r)
        {
            for (var t = r.Transform; t != null; t = t.Parent) if (t == head) return true;
            return false;
        }
        var stand = InGun(renderers.Where(r => !OnHead(r)));
        var piece = InGun(renderers.Where(OnHead));
        Assert.InRange(stand.Min.Y, -0.02f, 0.02f);
        // The tripod's feet reach out round the post, well wider than a post on a base plate.
        Assert.True(stand.Max.X - stand.Min.X > 1.1f && stand.Max.Z - stand.Min.Z > 1f, $"the stand spans {stand.Max - stand.Min}");
        Assert.InRange(stand.Max.Y, StreetMobFactory.HeadHeight - 0.2f, StreetMobFactory.HeadHeight + 0.02f);
        // The barrel runs out ahead to the muzzle at its end; the grips stand behind the pivot for the gunner's hands;
        // the ammunition box hangs beside the receiver.
        var muzzle = Vector3.Transform(head.Find("Muzzle")!.Position, toGun);
        Assert.InRange(muzzle.Z, StreetMobFactory.MountMuzzleForward * StreetMobFactory.MountHeadScale - 0.05f, StreetMobFactory.MountMuzzleForward * StreetMobFactory.MountHeadScale + 0.05f);
        Assert.InRange(piece.Max.Z, muzzle.Z - 0.05f, muzzle.Z + 0.05f);
        Assert.True(piece.Min.Z < -0.35f * StreetMobFactory.MountHeadScale, $"the gun reaches back to {piece.Min.Z:F2} m");
        Assert.True(piece.Max.X - piece.Min.X > 0.35f, $"the gun is {piece.Max.X - piece.Min.X:F2} m wide");
        Assert.True(piece.Min.Y > stand.Max.Y - 0.25f, "the gun sits on its post");
    }
}
