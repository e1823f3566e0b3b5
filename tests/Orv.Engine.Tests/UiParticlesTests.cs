/*
 * Checks that particles reach the UI draw list as sprites, from an emitter of the UI's own and
 * from a particle system painted through a ScreenParticles component. Both tests run frames and
 * then filter the draw commands by sprite key, which separates the particles from anything else
 * drawn. The second also collects a RenderFrame for the 3D view, to show that one effect appears
 * in just one of the two places, depending on its ScreenSpace flag.
 */
using System.Numerics;
using Orv.Core.Runtime.UI.Layers;
using Orv.Engine.Rendering;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Rendering;
using Xunit;

namespace Orv.Engine.Tests;

public class UiParticlesTests
{
    [Fact]
    public void The_ui_particle_emitter_paints_its_live_particles_as_sprites()
    {
        using var ui = new UiFixture();
        var rect = ui.Rect("fx", ui.Canvas, Vector2.Zero, new Vector2(10, 10));
        var emitter = rect.SceneObject.AddComponent<UiParticleEmitter>();
        emitter.Texture = new Sprite("icons/coin", 32, 32);
        // The emission time is shorter than a frame and the lifetime far longer than the test, so
        // all five particles are out and none has died when they are counted.
        emitter.EmissionCount = 5;
        emitter.Duration = 0.01f;
        emitter.Lifetime = 10f;
        ui.Frame(); // laid out: the rectangle has its place now
        emitter.EmitterPosition = rect.Transform.Position;
        emitter.Play();
        ui.Frame(2);
        Assert.Equal(5, emitter.AliveCount);
        Assert.Equal(5, emitter.Graphic.Count);
        var sprites = ui.Ui.DrawList.Commands.ToArray().Where(c => c is { Kind: UiDrawKind.Sprite, SpriteKey: "icons/coin" }).ToArray();
        Assert.Equal(5, sprites.Length);
        Assert.All(sprites, c => Assert.Equal(32, c.Rect.Width, 2));
        emitter.Stop();
        ui.Frame();
        // Stopping must remove living particles too: with 10 seconds of life they would otherwise
        // still be painted.
        Assert.DoesNotContain(ui.Ui.DrawList.Commands.ToArray(), c => c.SpriteKey == "icons/coin");
    }

    [Fact]
    public void A_screen_space_effect_is_painted_by_the_ui_where_its_pixels_are_and_left_out_of_the_3d_view()
    {
        using var ui = new UiFixture();
        var camera = ui.World.CreateObject("camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -500);
        var effect = ui.World.CreateObject("flash");
        var sparks = effect.AddComponent<ParticleSystem>();
        sparks.PlayOnAwake = false;
        sparks.ScreenSpace = true;
        // No speed, no spread and one fixed size make the result exact: the three particles stay
        // on the emitter's position, 20 wide.
        sparks.StartSpeedMin = sparks.StartSpeedMax = 0f;
        sparks.StartSizeMin = sparks.StartSizeMax = 20f;
        sparks.StartLifetimeMin = sparks.StartLifetimeMax = 10f;
        sparks.Radius = 0f;
        var rect = ui.Rect("fx", ui.Canvas, Vector2.Zero, new Vector2(100, 100));
        var painted = rect.SceneObject.AddComponent<ScreenParticles>();
        painted.Source = sparks;
        painted.Sprite = new Sprite("icons/dot", 16, 16);
        ui.Frame();
        // For a screen space effect the world position is read as pixels, so each sprite must be
        // centred on (200, 150) whatever the camera sees.
        effect.Transform.Position = new Vector3(200f, 150f, 0f);
        sparks.Emit(3);
        ui.Frame();

        Assert.Equal(3, painted.PaintedCount);
        var dots = ui.Ui.DrawList.Commands.ToArray().Where(c => c.SpriteKey == "icons/dot").ToArray();
        Assert.Equal(3, dots.Length);
        // Drawn where their pixels are, at their size in pixels.
        Assert.All(dots, d =>
        {
            Assert.Equal(200f, d.Rect.X + d.Rect.Width / 2f, 1);
            Assert.Equal(150f, d.Rect.Y + d.Rect.Height / 2f, 1);
            Assert.Equal(20f, d.Rect.Width, 1);
        });
        // The effect must not be drawn twice, so the 3D view has to leave out its billboards while
        // the UI paints it.
        var frame = new RenderFrame();
        RenderRegistry.Of(ui.World).Collect(frame, RenderSettings.Of(ui.World));
        Assert.Empty(frame.Main.Billboards);

        // The same effect in the 3D view is drawn there and not by the UI.
        sparks.ScreenSpace = false;
        effect.Transform.Position = Vector3.Zero;
        // Without the clear, the three earlier particles would still be alive and the billboard
        // count would be six.
        sparks.Clear();
        sparks.Emit(3);
        ui.Frame();
        Assert.Equal(0, painted.PaintedCount);
        // A new frame is used for each collection, so the count holds nothing from the one before.
        frame = new RenderFrame();
        RenderRegistry.Of(ui.World).Collect(frame, RenderSettings.Of(ui.World));
        Assert.Equal(3, frame.Main.Billboards.Count);
    }
}
