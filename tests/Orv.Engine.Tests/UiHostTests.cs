using System.Numerics;
using Orv.Engine.Rendering;
using Orv.Engine.Ui;
using Orv.Engine.Ui.Rendering;

namespace Orv.Engine.Tests;

public class UiHostTests
{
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
        f.World.Services.Set<ITextMeasurer>(new WideMeasurer());
        var label = f.Rect("l", f.Canvas, Vector2.Zero, new Vector2(100, 100)).SceneObject.AddComponent<Label>();
        label.FontSize = 20;
        label.Text = "abcdef"; // 6 × 20 = 120 > 100
        f.Frame();
        Assert.Equal(2, label.Layout.LineCount);
        f.Host.AppInfo.SetScreen(1280, 720, 96);
        var img = f.Image("i", f.Canvas, Vector2.Zero, new Vector2(1920, 1080));
        f.Frame();
        Assert.Equal(new RectF(0, 0, 1280, 720), f.Ui.DrawList.Commands.ToArray().First(c => c.Kind == UiDrawKind.Rect).Rect);
    }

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
        f.Ui.RaycastAll(new Vector2(960, 540 + cmd.Rect.Height), hits);
        Assert.Empty(hits);
        Assert.True(f.Ui.WorldToScreen(canvas.WorldCamera, new Vector3(0, 0, 10), out var s));
        Assert.Equal(new Vector2(960, 540), new Vector2(MathF.Round(s.X), MathF.Round(s.Y)));
    }
}
