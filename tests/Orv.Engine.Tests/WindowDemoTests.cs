/*
 * Boots the demo scene in a headless host and checks its contents, its spinning box, its button
 * and its pyramid mesh. The scene tests share an order: boot the world, run a few frames so that
 * objects start and lay out, act, then run more frames before looking. The mesh test needs no
 * host.
 */
using System.Numerics;
using Orv.Engine.Rendering;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Text;
using Orv.Engine.Window.Demo;

namespace Orv.Engine.Tests;

public class WindowDemoTests
{
    [Fact]
    public void Demo_scene_boots_in_the_headless_host_and_its_box_turns()
    {
        using var host = new HeadlessHost();
        DemoScene.Boot(host.World);
        host.RunFrames(3);
        var registry = RenderRegistry.Of(host.World);
        Assert.NotNull(registry.MainCamera);
        Assert.Single(registry.Lights);
        Assert.True(registry.Renderers.Count >= 5);

        var spin = host.World.FindObjectOfType<Spin>()!;
        var before = spin.Transform.Rotation;
        host.RunFrames(30);
        // A dot product of 1 or -1 means the same rotation, hence the absolute value. Staying
        // under 0.9999 takes a turn of more than about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(before, spin.Transform.Rotation)) < 0.9999f);
    }

    [Fact]
    public void Clicking_the_demo_button_changes_the_label()
    {
        using var host = new HeadlessHost();
        DemoScene.Boot(host.World);
        host.RunFrames(2);
        var label = host.World.Find("Title")!.GetComponent<Label>()!;
        Assert.Equal(DemoScene.LabelText, label.Text);

        // The button sits at the bottom centre: 36 px above the edge, 68 px tall, on a canvas scaled from 1280 x 720.
        var app = host.World.AppInfo;
        var scale = MathF.Min(app.ScreenWidth / 1280f, app.ScreenHeight / 720f);
        // The centre is 36 + 34 = 70 canvas units above the bottom edge. On a 1280 x 720 screen
        // the scale is 1 and the tap lands at (640, 650).
        var centre = new Vector2(app.ScreenWidth / 2f, app.ScreenHeight - (36 + 34) * scale);
        UiSystem.Of(host.World).SetScreenSize(app.ScreenWidth, app.ScreenHeight);
        host.Input.Tap(centre);
        host.RunFrames(3);
        Assert.Contains("Clicked 1", label.Text);
        Assert.Contains("Нажато: 1", label.Text);

        host.Input.Tap(new Vector2(5, app.ScreenHeight / 2f)); // beside the button
        host.RunFrames(3);
        // A tap that counted would have changed the text to 2.
        Assert.Contains("Clicked 1", label.Text);
    }

    [Fact]
    public void Demo_pyramid_is_a_closed_coloured_run_time_mesh_facing_outwards()
    {
        var mesh = DemoScene.Pyramid();
        Assert.True(mesh.HasColors);
        Assert.Equal(6, mesh.TriangleCount);
        // This point lies inside the pyramid, so on a convex shape each outward face must point
        // away from it.
        var centre = new Vector3(0, 0.4f, 0);
        var p = mesh.Positions;
        var idx = mesh.Indices;
        for (var i = 0; i < idx.Length; i += 3)
        {
            // The cross product follows the order of the indices, so this tests the winding; the
            // check against the stored normal then shows that lighting and winding agree.
            var face = Vector3.Cross(p[idx[i + 1]] - p[idx[i]], p[idx[i + 2]] - p[idx[i]]);
            var centroid = (p[idx[i]] + p[idx[i + 1]] + p[idx[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, centroid - centre) > 0, $"triangle {i / 3} faces inwards");
            Assert.True(Vector3.Dot(face, mesh.Normals[idx[i]]) > 0);
        }
    }
}
