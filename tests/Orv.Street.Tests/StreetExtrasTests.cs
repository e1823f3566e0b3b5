using System.Globalization;
using System.Numerics;
using Orv.Content.Scenes.Street;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Engine.Ui;

namespace Orv.Street.Tests;

/// <summary>Pieces of the street scenes a player meets: the tap flash over the HUD and the scene's dressings.</summary>
public sealed class StreetExtrasTests
{
    public StreetExtrasTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    [Fact]
    public void A_press_on_the_street_screen_flashes_sparks_where_it_pressed_painted_over_the_hud_and_not_in_the_street()
    {
        using var rig = new StreetRig();
        var layer = rig.World.FindObjectOfType<Orv.PointClick.Runtime.PointClickLayer>()!;
        var sparks = layer.PointClickEffect!;
        var painted = rig.World.FindObjectOfType<ScreenParticles>()!;
        Assert.True(sparks.ScreenSpace);
        Assert.Equal(0, sparks.ParticleCount);

        rig.Input.MoveTo(new Vector2(300f, 200f));
        rig.Input.Press();
        rig.Host.RunFrames(2);
        rig.Input.Release();
        rig.Host.RunFrames(2);
        Assert.Equal(new Vector3(300f, 200f, 0f), sparks.Transform.Position);
        Assert.InRange(sparks.ParticleCount, 1, 14);
        foreach (var p in sparks.Particles) Assert.InRange(Vector2.Distance(new Vector2(p.Position.X, p.Position.Y), new Vector2(300f, 200f)), 0f, 60f);

        // A second press elsewhere starts the flash again from clear.
        rig.Input.MoveTo(new Vector2(900f, 500f));
        rig.Input.Press();
        rig.Host.RunFrames(1);
        Assert.Equal(new Vector3(900f, 500f, 0f), sparks.Transform.Position);
        Assert.All(sparks.Particles.ToArray(), p => Assert.True(Vector2.Distance(new Vector2(p.Position.X, p.Position.Y), new Vector2(900f, 500f)) < 60f));
        rig.Input.Release();
        // It dies out by itself.
        rig.Host.RunFrames(40);
        Assert.Equal(0, sparks.ParticleCount);
        Assert.Empty(rig.Errors);
    }
}
