using System.Numerics;
using System.Reflection;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.CharacterService.Abstractions;
using Orv.Content.GameUi.Heroes;
using Orv.Engine;
using Orv.Engine.Rendering;

namespace Orv.GameUi.Tests.Heroes;

/// <summary>The hero portraits' studio keeps its own light: the host world's night must not tint the heroes blue.</summary>
public sealed class HeroPortraitLightTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Cards_and_figure_are_filmed_in_the_studio_light_with_its_key_on_the_faces_whatever_the_world_night()
    {
        var world = _host.World;
        var settings = RenderSettings.Of(world);
        settings.AmbientColor = new Rgba(78, 90, 138);
        settings.Fog = FogMode.Linear;
        var moon = world.CreateObject("Moon");
        moon.Transform.LookAt(new Vector3(0.3f, -1f, -0.6f));
        moon.AddComponent<Light>().Color = new Rgba(110, 132, 196);
        world.CreateObject("Map camera").AddComponent<Camera>().Depth = 10;
        var studio = new HeroPortraitStudio(world, Roster.Create());
        Assert.NotNull(studio.GetPortrait("hero_2"));
        Assert.NotNull(studio.ShowFigure("hero_2"));
        _host.RunFrame();

        var frame = new RenderFrame();
        RenderRegistry.Of(world).Collect(frame, settings);
        var studioViews = frame.Views.Where(v => v.Target != null).ToList();
        Assert.Equal(2, studioViews.Count);
        var ambient = new Vector3(HeroPortraitStudio.Lighting.Ambient.RFloat, HeroPortraitStudio.Lighting.Ambient.GFloat, HeroPortraitStudio.Lighting.Ambient.BFloat);
        foreach (var view in studioViews)
        {
            Assert.True(view.OwnLighting);
            Assert.Equal(ambient, view.Ambient);
            Assert.NotEmpty(view.Opaque);
            // The brightest light falls on the side of the hero his camera sees, from above.
            var key = view.Lights.MaxBy(l => l.Color.LengthSquared());
            var hero = view.Opaque.Select(i => i.World.Translation).Aggregate((a, b) => a + b) / view.Opaque.Count;
            var toCamera = Vector3.Normalize(view.CameraPosition - hero);
            Assert.True(Vector3.Dot(-key.Direction, toCamera) > 0.5f, $"the key light {key.Direction} lights the hero's back");
            Assert.True(key.Direction.Y < -0.3f, $"the key light {key.Direction} is not from above");
        }
    }

    /// <summary>A roster of one: the killer hero 2 of the rare rarity.</summary>
    public class Roster : DispatchProxy
    {
        public static ICharacterService Create() => Create<ICharacterService, Roster>();

        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) =>
            targetMethod?.Name == nameof(ICharacterService.GetPlayableTemplates) ? new List<ICharacterTemplate> { Hero.Create() } : null;
    }

    public class Hero : DispatchProxy
    {
        public static ICharacterTemplate Create() => Create<ICharacterTemplate, Hero>();

        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) => targetMethod?.Name switch
        {
            "get_" + nameof(ICharacterTemplate.Id) => 2L,
            "get_" + nameof(ICharacterTemplate.AssetId) => "hero_2",
            "get_" + nameof(ICharacterTemplate.Class) => CharacterClassType.Killer,
            "get_" + nameof(ICharacterTemplate.Rarity) => CharacterRarityType.B,
            "get_" + nameof(ICharacterTemplate.ShardId) => 2,
            _ => null,
        };
    }
}
