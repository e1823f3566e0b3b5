using System.Numerics;
using Orv.Core.Runtime.UI.Layers;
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
        Assert.DoesNotContain(ui.Ui.DrawList.Commands.ToArray(), c => c.SpriteKey == "icons/coin");
    }
}
