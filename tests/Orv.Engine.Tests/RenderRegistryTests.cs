/*
 * Checks what the render registry reports for a world: which camera is the main one, and which
 * views, lights and meshes Collect puts into a frame. It also covers camera projection and the
 * limits on settings and label positions. Tests with a world start from their own headless host,
 * set up components, then read the registry directly or collect a fresh frame. Colours and
 * directions are compared with a tolerance through RenderMeshTests.AssertClose, since they pass
 * through floating-point conversions.
 */
using System.Numerics;
using Orv.Engine.Rendering;

namespace Orv.Engine.Tests;

public class RenderRegistryTests
{
    [Fact]
    public void Main_camera_is_the_tagged_one_else_the_deepest_and_disabled_cameras_leave()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var low = world.CreateObject("low").AddComponent<Camera>();
        var high = world.CreateObject("high").AddComponent<Camera>();
        // Both cameras are untagged, so the greater depth decides.
        high.Depth = 5;
        var registry = RenderRegistry.Of(world);
        Assert.Same(high, registry.MainCamera);

        var tagged = world.CreateObject("tagged");
        tagged.Tag = Camera.MainCameraTag;
        var main = tagged.AddComponent<Camera>();
        // The tag outranks depth: this camera wins although its depth was left at the default,
        // below the other's 5.
        Assert.Same(main, registry.MainCamera);

        // Cameras leave in three ways here: the object is deactivated, the component disabled, or
        // the object destroyed. After each one the choice falls back to the next best camera.
        tagged.SetActive(false);
        Assert.Same(high, registry.MainCamera);
        high.Enabled = false;
        Assert.Same(low, registry.MainCamera);
        low.SceneObject.Destroy();
        // The frame is run so that the destruction has taken effect before the registry is read.
        // The tagged and the high camera still exist, yet the list is empty because it holds only
        // active ones.
        host.RunFrame();
        Assert.Null(registry.MainCamera);
        Assert.Empty(registry.Cameras);
    }

    [Fact]
    public void Collect_gathers_the_view_lights_and_meshes_split_by_transparency()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var settings = RenderSettings.Of(world);
        // 51 of 255 is 0.2, the ambient value expected below.
        settings.AmbientColor = new Rgba(51, 51, 51);

        var cam = world.CreateObject("cam");
        cam.Transform.Position = new Vector3(0, 0, -5);
        var camera = cam.AddComponent<Camera>();
        camera.ClearColor = Rgba.Black;

        var sun = world.CreateObject("sun");
        sun.Transform.LookAt(new Vector3(0, -1, 0));
        var light = sun.AddComponent<Light>();
        light.Color = Rgba.White;
        light.Intensity = 0.5f;

        var solid = world.CreateObject("solid");
        solid.Transform.Position = new Vector3(1, 2, 3);
        var solidRenderer = solid.AddComponent<MeshRenderer>();
        solidRenderer.Color = Rgba.Red;
        var glass = world.CreateObject("glass").AddComponent<MeshRenderer>();
        // The alpha of 128 alone sends this renderer to the transparent list, as no blend mode is
        // set on it.
        glass.Color = new Rgba(255, 255, 255, 128);
        glass.Shape = PrimitiveShape.Sphere;
        // With alpha 0 there is nothing to see, so the renderer must appear in neither list. The
        // disabled one below is left out as well.
        world.CreateObject("invisible").AddComponent<MeshRenderer>().Color = new Rgba(0, 0, 0, 0);
        var custom = world.CreateObject("custom").AddComponent<MeshRenderer>();
        custom.Mesh = PrimitiveMeshes.Plane(1, 1);
        world.CreateObject("off").AddComponent<MeshRenderer>().Enabled = false;

        var frame = new RenderFrame();
        RenderRegistry.Of(world).Collect(frame, settings);

        Assert.True(frame.HasCamera);
        Assert.Equal(Rgba.Black, frame.ClearColor);
        Assert.Equal(new Vector3(0, 0, -5), frame.CameraPosition);
        RenderMeshTests.AssertClose(new Vector3(0.2f), frame.Ambient, 1e-3f);
        var l = Assert.Single(frame.Lights);
        RenderMeshTests.AssertClose(-Vector3.UnitY, l.Direction, 1e-4f);
        RenderMeshTests.AssertClose(new Vector3(0.5f), l.Color, 1e-4f);

        // The red box and the custom plane are left: the glass is blended, one renderer is
        // invisible and one is switched off.
        Assert.Equal(2, frame.Opaque.Count);
        var red = Assert.Single(frame.Opaque, i => i.Tint == Rgba.Red);
        Assert.Same(PrimitiveMeshes.Get(PrimitiveShape.Box), red.Mesh);
        Assert.Equal(new Vector3(1, 2, 3), red.World.Translation);
        Assert.Contains(frame.Opaque, i => ReferenceEquals(i.Mesh, custom.Mesh));
        var blended = Assert.Single(frame.Transparent);
        Assert.Same(PrimitiveMeshes.Get(PrimitiveShape.Sphere), blended.Mesh);
    }

    [Fact]
    public void A_camera_in_its_own_light_keeps_it_whatever_the_world_light_and_fog()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var settings = RenderSettings.Of(world);
        settings.AmbientColor = new Rgba(20, 30, 90);
        settings.Fog = FogMode.Linear;
        settings.FogStart = 0f;
        // Fog ends one unit from the camera and the figure stands 20 away, so under the world's
        // fog it would be completely hidden.
        settings.FogEnd = 1f;
        world.CreateObject("night sun").AddComponent<Light>().Color = new Rgba(60, 70, 200);
        // Its depth makes this the main view. It has no lighting of its own and so shows that the
        // studio's setup stays with the studio camera.
        world.CreateObject("main").AddComponent<Camera>().Depth = 10;
        var studio = world.CreateObject("studio");
        studio.Transform.Position = new Vector3(0, -100, 0);
        var camera = studio.AddComponent<Camera>();
        camera.TargetTexture = new RenderTexture("studio", 64, 64);
        camera.ClearWithFogColor = true;
        // Three lights go in and one must come out. The second has intensity 0 and the third has
        // no direction; the first has a direction of length 2, which must come out as length 1.
        camera.Lighting = new CameraLighting(new Rgba(51, 51, 51),
            [new CameraLight(new Vector3(0, -2, 0), Rgba.White, 0.5f), new CameraLight(Vector3.UnitX, Rgba.White, 0f), new CameraLight(Vector3.Zero, Rgba.White)]);
        var figure = world.CreateObject("figure");
        figure.Transform.Position = new Vector3(0, -100, 20);
        figure.AddComponent<MeshRenderer>();

        var frame = new RenderFrame();
        RenderRegistry.Of(world).Collect(frame, settings);

        Assert.False(frame.Main.OwnLighting);
        var own = Assert.Single(frame.Views, v => v.Target != null);
        Assert.True(own.OwnLighting);
        RenderMeshTests.AssertClose(new Vector3(0.2f), own.Ambient, 1e-3f);
        // Only the light that shines counts, its direction made a unit one.
        var light = Assert.Single(own.Lights);
        RenderMeshTests.AssertClose(-Vector3.UnitY, light.Direction, 1e-4f);
        RenderMeshTests.AssertClose(new Vector3(0.5f), light.Color, 1e-4f);
        // Far past the world's fog end and clearing to its colour, yet nothing of the studio is culled as fogged out.
        Assert.Single(own.Opaque);
        // The frame's own list holds just the world's night sun; the studio's lamp must not leak
        // into it.
        Assert.Single(frame.Lights);
    }

    [Fact]
    public void Without_a_camera_nothing_is_drawn_and_at_most_four_lights_count_brightest_first()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        world.CreateObject("box").AddComponent<MeshRenderer>();
        for (var i = 1; i <= 6; i++)
        {
            var light = world.CreateObject("light" + i).AddComponent<Light>();
            // The intensities run from 0.1 to 0.6, so the four to keep are 0.3 to 0.6. The limit
            // of 0.25 in the last check lies between the kept and the dropped ones.
            light.Intensity = i / 10f;
        }
        world.CreateObject("dark").AddComponent<Light>().Intensity = 0;

        var frame = new RenderFrame();
        RenderRegistry.Of(world).Collect(frame, RenderSettings.Of(world));
        Assert.False(frame.HasCamera);
        Assert.Empty(frame.Opaque);
        // Lights are gathered even though there is no camera and hence no meshes to draw.
        Assert.Equal(RenderFrame.MaxLights, frame.Lights.Count);
        Assert.DoesNotContain(frame.Lights, l => l.Color.X < 0.25f); // 0.1, 0.2 and the dark one are dropped
    }

    [Fact]
    public void Camera_projects_with_the_screen_size_of_the_host()
    {
        using var host = new HeadlessHost();
        var cam = host.World.CreateObject("cam");
        var camera = cam.AddComponent<Camera>();
        var app = host.World.AppInfo;
        var centre = camera.WorldToScreenPoint(new Vector3(0, 0, 10));
        // The third component is the depth in front of the camera, 10 here, and not a value
        // squeezed into 0..1.
        RenderMeshTests.AssertClose(new Vector3(app.ScreenWidth / 2f, app.ScreenHeight / 2f, 10), centre, 1e-2f);
        var (origin, direction) = camera.ScreenPointToRay(new Vector2(app.ScreenWidth / 2f, app.ScreenHeight / 2f));
        RenderMeshTests.AssertClose(Vector3.UnitZ, direction, 1e-4f);
        // The ray starts in front of the camera, no farther out than the near plane, with a little
        // room for rounding.
        Assert.True(origin.Z > 0 && origin.Z <= camera.NearClip + 1e-3f);
    }

    /// <summary>
    /// Finite values are clamped to the nearer limit. Infinity isn't treated as a very large
    /// number: like NaN it gives 1, not the maximum.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.01f, RenderSettings.MinRenderScale)]
    [InlineData(9f, RenderSettings.MaxRenderScale)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Render_scale_is_clamped_and_ignores_non_numbers(float value, float expected)
    {
        var settings = new RenderSettings { RenderScale = value };
        Assert.Equal(expected, settings.RenderScale);
    }

    [Fact]
    public void Camera_and_light_settings_refuse_nonsense()
    {
        using var host = new HeadlessHost();
        var camera = host.World.CreateObject("cam").AddComponent<Camera>();
        camera.FieldOfView = float.NaN;
        camera.NearClip = -1;
        camera.FarClip = float.NaN;
        // NaN and negative input leave the defaults standing: 60, 0.3 and 1000.
        Assert.Equal(60f, camera.FieldOfView);
        Assert.Equal(0.3f, camera.NearClip);
        Assert.Equal(1000f, camera.FarClip);
        camera.FieldOfView = 500;
        // A finite angle that is too large is clamped, not ignored. It has to stay below 180
        // degrees, where the tangent of the half angle that a perspective projection needs has no
        // finite value.
        Assert.Equal(179f, camera.FieldOfView);
        camera.NearClip = 50;
        camera.FarClip = 10;
        // The far plane was set to 10 with the near plane at 50. Whatever is assigned, the range
        // read back must not be empty or reversed, or the projection would break.
        Assert.True(camera.FarClip > camera.NearClip);

        var light = host.World.CreateObject("sun").AddComponent<Light>();
        light.Intensity = -2;
        Assert.Equal(1f, light.Intensity);
    }
    /// <summary>A label kept on screen is moved in whole at either side, left where it fits, and centred when wider than the picture.</summary>
    [Theory]
    [InlineData(-60f, 200f, 1280f, LabelItem.ScreenMargin)]
    [InlineData(300f, 200f, 1280f, 300f)]
    [InlineData(1200f, 200f, 1280f, 1280f - LabelItem.ScreenMargin - 200f)]
    [InlineData(-50f, 900f, 800f, -50f)]
    public void A_label_kept_on_screen_stands_whole_inside_the_picture(float left, float width, float screen, float expected)
    {
        // The third case would end at 1200 + 200 = 1400, past 1280, so its right edge is moved to
        // the margin. In the last one 900 doesn't fit into 800, and centring gives (800 - 900) / 2
        // = -50, the same overhang on both sides.
        Assert.Equal(expected, LabelItem.KeptLeft(left, width, screen), 3);
    }
}
