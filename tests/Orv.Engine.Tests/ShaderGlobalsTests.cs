/*
 * Pins two behaviours of the engine on a headless host. One test collects a render frame twice,
 * before and after a global fog colour is set, to show which source wins for the fog and the clear
 * colour, and then reads global floats by name and by id. The other drives a spline follower onto
 * a second path from inside its own junction event and counts the end events that follow.
 */
using System.Numerics;
using Orv.Engine.Rendering;
using Orv.Engine.Splines;

namespace Orv.Engine.Tests;

public sealed class ShaderGlobalsTests
{
    [Fact]
    public void The_global_fog_colour_colours_the_fog_and_the_sky_of_a_camera_that_clears_to_it()
    {
        using var host = new HeadlessHost();
        var main = host.World.CreateObject("camera");
        main.Tag = Camera.MainCameraTag;
        var camera = main.AddComponent<Camera>();
        camera.ClearColor = new Rgba(1, 2, 3);
        var settings = RenderSettings.Of(host.World);
        settings.FogColor = new Rgba(150, 182, 214);
        host.RunFrame();
        var frame = new RenderFrame();
        RenderRegistry.Of(host.World).Collect(frame, settings);
        // With no global set, the fog comes from the render settings, scaled from bytes to 0..1,
        // and the camera keeps its own clear colour.
        Assert.Equal(new Vector3(150, 182, 214) / 255f, frame.FogColor);
        Assert.Equal(new Rgba(1, 2, 3), frame.ClearColor);

        var globals = ShaderGlobals.Of(host.World);
        globals.SetColor("FogColor", new Rgba(20, 30, 60, 128));
        camera.ClearWithFogColor = true;
        // The same frame object is collected again, so the old colours must be overwritten. The
        // global now wins over the settings' fog.
        RenderRegistry.Of(host.World).Collect(frame, settings);
        Assert.Equal(new Vector3(20, 30, 60) / 255f, frame.FogColor);
        Assert.Equal(new Rgba(20, 30, 60), frame.ClearColor);
        Assert.Equal(new Rgba(20, 30, 60), frame.Main.ClearColor);

        // Ids are shared by name; unset values read as zero.
        Assert.Equal(ShaderGlobals.PropertyToId("IntensityLightmap"), ShaderGlobals.PropertyToId("IntensityLightmap"));
        Assert.Equal(0f, globals.GetFloat("IntensityLightmap"));
        globals.SetFloat("IntensityLightmap", 0.25f);
        Assert.Equal(0.25f, globals.GetFloat(ShaderGlobals.PropertyToId("IntensityLightmap")));
    }

    [Fact]
    public void A_follower_moved_onto_another_spline_by_a_node_at_its_end_does_not_report_the_old_splines_end()
    {
        using var host = new HeadlessHost();
        SplinePath Road(string name, params Vector3[] points)
        {
            var s = host.World.CreateObject(name).AddComponent<SplinePath>();
            s.SetPoints(points);
            return s;
        }
        var a = Road("a", Vector3.Zero, new Vector3(10, 0, 0));
        var b = Road("b", new Vector3(10, 0, 0), new Vector3(20, 0, 0), new Vector3(30, 0, 0));
        // Point 1 is the last point of a, at x = 10, which is also where b starts.
        host.World.CreateObject("node").AddComponent<SplineJunction>().AddConnection(a, 1);
        var follower = host.World.CreateObject("car").AddComponent<SplineFollower>();
        follower.Spline = a;
        follower.FollowSpeed = 30f;
        var ends = 0;
        follower.EndReached += _ => ends++;
        follower.JunctionsPassed += passed =>
        {
            // This runs while the move along a is still being reported, so a's end must not be
            // raised once the spline has changed.
            follower.Spline = b;
            follower.SetPercent(0);
        };
        host.RunFrames(30);
        Assert.Same(b, follower.Spline);
        Assert.Equal(0, ends);
        // The longer run shows that b's own end is still reported after the switch.
        host.RunFrames(60);
        Assert.True(ends > 0);
    }
}
