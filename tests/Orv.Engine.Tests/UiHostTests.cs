/*
 * Checks where the UI meets its host: the draw list and text metrics shared through
 * `World.Services`, the screen size taken from `AppInfo`, and canvases placed in the 3D world and
 * seen through a camera. World-space tests build their own cameras and canvases beside the
 * fixture's screen canvas, run a frame, then compare draw commands, raycasts and conversions
 * between screen and world. Without an own camera a world canvas uses the main one, and with none
 * at all its plane is measured in screen pixels.
 */
using System.Numerics;
using Orv.Engine.Rendering;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Rendering;

namespace Orv.Engine.Tests;

public class UiHostTests
{
    /// <summary>
    /// Makes each character as wide as the font size, so line breaks can be worked out by hand and
    /// do not depend on a real font.
    /// </summary>
    private sealed class WideMeasurer : ITextMeasurer
    {
        public float Advance(char c, string font, float fontSize, UiFontStyle style) => fontSize;
        public float LineHeight(string font, float fontSize) => fontSize;
        public float Ascent(string font, float fontSize) => fontSize;
    }

    [Fact]
    public void The_host_finds_the_draw_list_and_supplies_metrics_and_screen_size()
    {
        using var f = new UiFixture();
        Assert.Same(f.Ui.DrawList, f.World.Services.Find<UiDrawList>());
        // Registered before the label's first frame, so its text is laid out with these metrics
        // from the start.
        f.World.Services.Set<ITextMeasurer>(new WideMeasurer());
        var label = f.Rect("l", f.Canvas, Vector2.Zero, new Vector2(100, 100)).SceneObject.AddComponent<Label>();
        label.FontSize = 20;
        label.Text = "abc def"; // 7 × 20 = 140 > 100: the words go on two lines
        f.Frame();
        Assert.Equal(2, label.Layout.LineCount);
        // The frame passes the host's screen size on to the UI, with no call to `SetScreenSize`.
        // The scale becomes 1280 / 1920 = 2/3, so the 1920×1080 image fills exactly 1280×720.
        f.Host.AppInfo.SetScreen(1280, 720, 96);
        var img = f.Image("i", f.Canvas, Vector2.Zero, new Vector2(1920, 1080));
        f.Frame();
        // The label draws too and comes first among the siblings, so the image is picked out by
        // its kind.
        Assert.Equal(new RectF(0, 0, 1280, 720), f.Ui.DrawList.Commands.ToArray().First(c => c.Kind == UiDrawKind.Rect).Rect);
    }

    /// <summary>
    /// The camera stands at the origin and the panel straight ahead at z = 10, so it must show at
    /// the middle of the screen. Its size there depends on the camera, so the test checks the 2:1
    /// shape just by width being larger than height.
    /// </summary>
    [Fact]
    public void World_canvas_projects_through_the_camera_and_is_hit_where_it_shows()
    {
        using var f = new UiFixture();
        var camObj = f.World.CreateObject("camera");
        var camera = camObj.AddComponent<Camera>();
        var label = f.World.CreateObject("label");
        label.AddComponent<RectTransform>().SizeDelta = new Vector2(2, 1);
        var canvas = label.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldCamera = new CameraUiView(camera);
        canvas.FaceCamera = true;
        label.Transform.Position = new Vector3(0, 0, 10);
        var img = f.Image("panel", canvas, Vector2.Zero, new Vector2(2, 1));
        f.Frame();
        var cmd = f.Ui.DrawList.Commands.ToArray().Single(c => c.Kind == UiDrawKind.Rect);
        var centre = cmd.Rect.Min + cmd.Rect.Size / 2;
        Assert.Equal(960f, centre.X, 0);
        Assert.Equal(540f, centre.Y, 0);
        Assert.True(cmd.Rect.Width > cmd.Rect.Height);
        var hits = new List<UiRaycastHit>();
        f.Ui.RaycastAll(new Vector2(960, 540), hits);
        Assert.Equal("panel", Assert.Single(hits).SceneObject.Name);
        // One full height below the centre is half a height past the lower edge. The list still
        // holds the earlier hit, so it comes back empty only because `RaycastAll` clears it first.
        f.Ui.RaycastAll(new Vector2(960, 540 + cmd.Rect.Height), hits);
        Assert.Empty(hits);
        Assert.True(f.Ui.WorldToScreen(canvas.WorldCamera, new Vector3(0, 0, 10), out var s));
        Assert.Equal(new Vector2(960, 540), new Vector2(MathF.Round(s.X), MathF.Round(s.Y)));
    }

    /// <summary>
    /// The near canvas is created first, so painting in creation order would give red before blue;
    /// the expected order can come only from distance to the camera.
    /// </summary>
    [Fact]
    public void World_canvases_of_one_order_paint_far_to_near()
    {
        using var f = new UiFixture();
        var camera = f.World.CreateObject("camera").AddComponent<Camera>();
        var view = new CameraUiView(camera);
        Image Label(string name, float z, Color color)
        {
            var o = f.World.CreateObject(name);
            o.AddComponent<RectTransform>().SizeDelta = new Vector2(2, 1);
            var c = o.AddComponent<Canvas>();
            c.RenderMode = CanvasRenderMode.WorldSpace;
            c.WorldCamera = view;
            o.Transform.Position = new Vector3(0, 0, z);
            var img = o.AddComponent<Image>();
            img.Color = color;
            return img;
        }
        Label("near", 5, Color.Red);
        Label("far", 20, Color.Blue);
        f.Frame();
        var colors = f.Ui.DrawList.Commands.ToArray().Select(c => c.Color).ToArray();
        Assert.Equal(new[] { Color.Blue, Color.Red }, colors);
    }

    /// <summary>
    /// The tagged camera must be chosen although the untagged one was created first. Both it and
    /// the board are turned and moved off centre, so a conversion that ignores position or rotation
    /// would not pass.
    /// </summary>
    [Fact]
    public void World_canvas_without_a_camera_of_its_own_converts_screen_and_world_through_the_main_camera()
    {
        using var f = new UiFixture();
        var other = f.World.CreateObject("other camera").AddComponent<Camera>();
        other.Transform.Position = new Vector3(50, 0, 0);
        var camObj = f.World.CreateObject("camera");
        camObj.Tag = Camera.MainCameraTag;
        var camera = camObj.AddComponent<Camera>();
        camObj.Transform.Position = new Vector3(0, 2, -5);
        camObj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f);
        var board = f.World.CreateObject("board");
        board.AddComponent<RectTransform>().SizeDelta = new Vector2(4, 2);
        var canvas = board.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        board.Transform.Position = new Vector3(1, 1, 8);
        board.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        f.Frame();

        var view = Assert.IsType<CameraUiView>(canvas.EffectiveCamera);
        Assert.Same(camera, view.Camera);
        Assert.Same(view, f.Ui.MainCamera);
        // A point on the board in its own units, within its half size of 2 by 1, taken to world
        // space.
        var onBoard = board.Transform.TransformPoint(new Vector3(1.5f, -0.5f, 0));
        Assert.True(f.Ui.WorldToScreen(view, onBoard, out var screen));
        var expected = camera.WorldToScreenPoint(onBoard);
        Assert.Equal(expected.X, screen.X, 2);
        Assert.Equal(expected.Y, screen.Y, 2);
        // A screen point alone fixes just a ray; the canvas plane supplies the depth, so a point
        // lying on the board comes back unchanged.
        Assert.True(canvas.ScreenToWorld(screen, out var back));
        Assert.Equal(onBoard.X, back.X, 3);
        Assert.Equal(onBoard.Y, back.Y, 3);
        Assert.Equal(onBoard.Z, back.Z, 3);
        Assert.True(canvas.CanvasToScreen(new Vector2(1.5f, -0.5f), out var viaCanvas));
        Assert.Equal(screen.X, viaCanvas.X, 2);
        Assert.Equal(screen.Y, viaCanvas.Y, 2);

        // A camera of its own wins over the main one; with no camera at all the plane is screen pixels.
        canvas.WorldCamera = new CameraUiView(other);
        // No frame has run since the assignment, so `EffectiveCamera` answers from the current
        // state.
        Assert.Same(other, ((CameraUiView)canvas.EffectiveCamera!).Camera);
        canvas.WorldCamera = null;
        camObj.SetActive(false);
        other.SceneObject.SetActive(false);
        // Both cameras still exist, but inactive ones do not count as a fallback.
        Assert.Null(canvas.EffectiveCamera);
        // Screen y runs down and world y runs up from the bottom edge: 1080 - 40 = 1040 on screen
        // becomes 40.
        Assert.True(canvas.ScreenToWorld(new Vector2(100, 1080 - 40), out var flat));
        Assert.Equal(new Vector2(100, 40), new Vector2(MathF.Round(flat.X, 3), MathF.Round(flat.Y, 3)));
    }
}
