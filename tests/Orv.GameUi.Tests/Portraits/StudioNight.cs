using System.Numerics;
using Orv.Engine;
using Orv.Engine.Rendering;

namespace Orv.GameUi.Tests.Portraits;

/// <summary>A world at night (blue ambient, a cold moon, fog, a map camera) and what its studios' views must show.</summary>
public static class StudioNight
{
    public static RenderSettings Fall(World world)
    {
        var settings = RenderSettings.Of(world);
        settings.AmbientColor = new Rgba(78, 90, 138);
        settings.Fog = FogMode.Linear;
        var moon = world.CreateObject("Moon");
        moon.Transform.LookAt(new Vector3(0.3f, -1f, -0.6f));
        moon.AddComponent<Light>().Color = new Rgba(110, 132, 196);
        world.CreateObject("Map camera").AddComponent<Camera>().Depth = 10;
        return settings;
    }

    /// <summary>The studio views of the frame: those drawn into a texture.</summary>
    public static List<RenderView> StudioViews(World world, RenderSettings settings)
    {
        var frame = new RenderFrame();
        RenderRegistry.Of(world).Collect(frame, settings);
        return frame.Views.Where(v => v.Target != null).ToList();
    }

    /// <summary>The view is drawn in the given light, its key from above on the side of the subject its camera sees.</summary>
    public static void AssertLitBy(RenderView view, CameraLighting lighting)
    {
        Assert.True(view.OwnLighting);
        Assert.Equal(new Vector3(lighting.Ambient.RFloat, lighting.Ambient.GFloat, lighting.Ambient.BFloat), view.Ambient);
        Assert.NotEmpty(view.Opaque);
        var key = view.Lights.MaxBy(l => l.Color.LengthSquared());
        var subject = view.Opaque.Select(i => i.World.Translation).Aggregate((a, b) => a + b) / view.Opaque.Count;
        var toCamera = Vector3.Normalize(view.CameraPosition - subject);
        Assert.True(Vector3.Dot(-key.Direction, toCamera) > 0.5f, $"the key light {key.Direction} lights the subject's back");
        Assert.True(key.Direction.Y < -0.3f, $"the key light {key.Direction} is not from above");
    }
}
