using Orv.Content.Scenes.Street;
using Orv.Engine.Rendering;

namespace Orv.Street.Tests;

public sealed class StreetSceneScriptsTests
{
    [Fact]
    public void The_yards_helicopter_patrols_hovers_at_its_stops_and_lights_the_parked_cars()
    {
        using var rig = new StreetRig(StreetLayouts.Yard.SceneName);
        var heli = Assert.Single(rig.World.FindObjectsOfType<HelicopterSpotlightController>());
        var stops = heli.SceneObject.GetComponent<SplineAnimateStops>()!;
        // The parked cars and the traffic's.
        Assert.True(CarRegistry.Of(rig.World).Cars.Count >= 2);
        Assert.Equal(2, rig.World.FindObjectsOfType<ClubSpotlight>().Length);
        var tracked = new HashSet<CarTarget>();
        var hovered = false;
        for (var i = 0; i < 60 * 60 && (tracked.Count < 2 || !hovered); i++)
        {
            rig.Host.RunFrames(1);
            if (heli.currentTarget is { } car) tracked.Add(car);
            hovered |= stops.state == SplineAnimateStops.State.Waiting;
        }
        Assert.True(tracked.Count >= 2);
        Assert.True(hovered);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void The_back_streets_bar_sign_types_its_words_out()
    {
        using var rig = new StreetRig(StreetLayouts.BackStreet.SceneName);
        var sign = Assert.Single(rig.World.FindObjectsOfType<TypewriterEffect>());
        var text = (WorldText)sign.textComponent!;
        Assert.True(text.Text.Length < sign.fullText.Length);
        rig.Host.RunUntil(() => !sign.IsTyping, 60 * 10);
        Assert.Equal("BAR  OPEN ALL NIGHT", text.Text);
        Assert.Empty(rig.Errors);
    }
}
