/*
 * Checks that the portrait studio lights its pictures with its own lighting even when the host
 * world is set to night. The world is darkened first, then the studio is built in it and asked for
 * one card portrait and one full figure, and a frame is run before the studio's views are compared
 * with the studio light. The hero data comes from dispatch proxies that answer just the members
 * listed in them.
 */
using System.Reflection;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.CharacterService.Abstractions;
using Orv.Content.GameUi.Heroes;
using Orv.Content.GameUi.Portraits;
using Orv.Engine;
using Orv.GameUi.Tests.Portraits;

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
        var settings = StudioNight.Fall(world);
        var studio = new HeroPortraitStudio(world, Roster.Create());
        Assert.NotNull(studio.GetPortrait("hero_2"));
        Assert.NotNull(studio.ShowFigure("hero_2"));
        _host.RunFrame();

        var studioViews = StudioNight.StudioViews(world, settings);
        // One view for the card and one for the figure; the exact count keeps the loop below from
        // passing on an empty or partial list.
        Assert.Equal(2, studioViews.Count);
        foreach (var view in studioViews)
            StudioNight.AssertLitBy(view, StudioLight.Lighting);
    }

    /// <summary>A roster of one: the killer hero 2 of the rare rarity.</summary>
    public class Roster : DispatchProxy
    {
        /// <summary>
        /// DispatchProxy derives a type from Roster at run time, so the class must stay unsealed
        /// and keep a parameterless constructor.
        /// </summary>
        public static ICharacterService Create() => Create<ICharacterService, Roster>();

        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) =>
            targetMethod?.Name == nameof(ICharacterService.GetPlayableTemplates) ? new List<ICharacterTemplate> { Hero.Create() } : null;
    }

    public class Hero : DispatchProxy
    {
        public static ICharacterTemplate Create() => Create<ICharacterTemplate, Hero>();

        /// <summary>
        /// Property reads arrive as accessor methods, hence the "get_" prefix. Each value is boxed
        /// and then unboxed to the property's own type, so 2L and 2 are not interchangeable.
        /// </summary>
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
