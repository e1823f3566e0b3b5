/*
 * Checks that person portraits and comic panels keep the studio's own lighting when the world
 * around them is dark. Each test lets StudioNight.Fall darken the world, asks a studio to show a
 * subject, runs one frame, and collects the views drawn into textures. The settings returned by
 * Fall are handed on to that collection, so it runs under the night values.
 */
using System.Numerics;
using Orv.Content.GameUi.Portraits;
using Orv.Content.GameUi.Story;
using Orv.Content.ModelKit;
using Orv.Engine;
using Orv.Engine.Rendering;

namespace Orv.GameUi.Tests.Portraits;

/// <summary>People's pictures and comic panels are filmed in the studio light, not in the night of the world around them.</summary>
public sealed class PeopleAndComicLightTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so every case darkens a world of its own.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(PersonFraming.Bust)]
    [InlineData(PersonFraming.Standing)]
    public void A_person_picture_taken_at_night_is_lit_by_the_studio(PersonFraming framing)
    {
        var settings = StudioNight.Fall(_host.World);
        PeoplePortraitStudio.Of(_host.World).Show(new PersonPicture("giver", StreetPeople.Player, framing));
        _host.RunFrame();

        // Fall gives its map camera no target texture, so the single view expected here is the
        // studio's.
        StudioNight.AssertLitBy(Assert.Single(StudioNight.StudioViews(_host.World, settings)), StudioLight.Lighting);
    }

    [Fact]
    public void A_comic_panel_taken_at_night_is_lit_by_the_studio()
    {
        var settings = StudioNight.Fall(_host.World);
        var shot = new ComicShot("night street", 320, 180, new Rgba(20, 24, 48), set => set.Person(StreetPeople.Player, 0f, 0f, 180f),
            new Vector3(0f, 1.7f, -5.2f), new Vector3(0f, 1.55f, 2f));
        ComicStudio.Of(_host.World).Show(shot);
        _host.RunFrame();

        StudioNight.AssertLitBy(Assert.Single(StudioNight.StudioViews(_host.World, settings)), StudioLight.Lighting);
    }
}
