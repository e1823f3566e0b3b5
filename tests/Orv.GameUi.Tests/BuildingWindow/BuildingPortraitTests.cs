using System.Globalization;
using Orv.Content.GameUi.BuildingWindow;
using Orv.Content.TurfMap;
using Orv.Core.Runtime.UI.BuildingWindow;
using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Ui.GameWindows;
using Window = Orv.Core.Runtime.UI.BuildingWindow.BuildingWindow;

namespace Orv.GameUi.Tests.BuildingWindow;

public sealed class BuildingPortraitTests : IDisposable
{
    private const int Bar = 2;
    private const int Diner = 3;
    private const int Gym = Window.GymBuildingId;

    private readonly HeadlessHost _host = new();

    public BuildingPortraitTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public void Dispose() => _host.Dispose();

    private BuildingPortraitStudio Studio => BuildingPortraitStudio.Of(_host.World);

    private (Window Window, BuildingPortraitView Picture) Open(FakeBuilding building)
    {
        var root = _host.World.Instantiate(BuildingWindowTemplates.Window());
        var window = root.GetComponent<Window>()!;
        Point(window, building);
        window.MissionSystem = new FakeMissions(true);
        window.CharacterStats = new FakeStats(false);
        window.WeaponSystem = new FakeWeapons(false);
        window.Initialize(new Orv.GameUi.Tests.Hud.WindowManagerDouble());
        window.Show();
        window.SelectFrame(FrameType.BuildingUpgrade);
        _host.RunFrames(1);
        return (window, root.GetComponentInChildren<BuildingPortraitView>(includeInactive: true)!);
    }

    private static void Point(Window window, FakeBuilding building)
    {
        window.BuildingsManager = new FakeBuildings(building);
        window.SetBuildingId(building.BuildingId);
    }

    [Fact]
    public void A_new_picture_is_drawn_for_a_few_frames_then_held_and_the_camera_goes_off_with_the_window()
    {
        var (window, picture) = Open(new FakeBuilding(Bar, 2));
        Assert.True(Studio.Drawing);
        Assert.Equal(Studio.Texture.SpriteKey, picture.Portrait!.SpriteKey);
        Assert.Equal(Color.White, picture.Portrait.Color);
        Assert.False(picture.Fallback!.ActiveSelf);

        _host.RunFrames(10);
        // Held: the texture stays known to the UI, but the camera draws nothing.
        Assert.True(Studio.CameraOn);
        Assert.False(Studio.Drawing);
        Assert.Equal(1, Studio.Pictures);

        // The picture fades out with the window; the camera goes off when the window has gone.
        window.Hide();
        _host.RunFrames(1);
        Assert.True(Studio.CameraOn);
        _host.Advance(TimeSpan.FromSeconds(Orv.Content.Windows.WindowChrome.HideTime + 0.1f));
        Assert.False(Studio.CameraOn);
        Assert.Null(picture.Shown);
        // Nothing of the studio is left for the map's frame: no camera, no renderer.
        var registry = Orv.Engine.Rendering.RenderRegistry.Of(_host.World);
        Assert.DoesNotContain(registry.Cameras, c => c.TargetTexture == Studio.Texture);
        Assert.DoesNotContain(registry.Renderers, r => r.Transform.Position.Y < BuildingPortraitStudio.Origin.Y + 100f);
    }

    [Fact]
    public void The_picture_follows_the_building_and_its_level_and_the_same_one_is_not_drawn_again()
    {
        var (window, picture) = Open(new FakeBuilding(Bar, 2));
        _host.RunFrames(10);

        Point(window, new FakeBuilding(Bar, 3));
        _host.RunFrames(1);
        Assert.Equal((Bar, 3), picture.Shown);
        Assert.Equal((Bar, 3), (Studio.ShownBuildingId, Studio.ShownLevel));
        Assert.True(Studio.Drawing);

        Point(window, new FakeBuilding(Diner, 1));
        _host.RunFrames(10);
        Assert.Equal((Diner, 1), picture.Shown);
        Assert.Equal(3, Studio.Pictures);
        Assert.False(Studio.Drawing);
    }

    [Fact]
    public void Leaving_the_page_lets_the_camera_go_and_coming_back_draws_the_picture_again()
    {
        var (window, picture) = Open(new FakeBuilding(Bar, 2));
        window.SelectFrame(FrameType.Enemy);
        _host.RunFrames(1);
        Assert.False(Studio.CameraOn);
        Assert.Null(picture.Shown);

        window.SelectFrame(FrameType.BuildingUpgrade);
        _host.RunFrames(1);
        Assert.True(Studio.Drawing);
        Assert.Equal(2, Studio.Pictures);
    }

    [Fact]
    public void A_building_without_a_model_keeps_the_drawn_house_and_the_camera_stays_off()
    {
        Assert.False(BuildingPortraitStudio.HasModel(Gym));
        var (_, picture) = Open(new FakeBuilding(Gym, 1));
        Assert.True(picture.Fallback!.ActiveSelf);
        Assert.Equal(Color.Clear, picture.Portrait!.Color);
        Assert.False(Studio.CameraOn);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]
    public void The_whole_building_and_its_lot_fit_in_the_picture(int level)
    {
        Open(new FakeBuilding(Bar, level));
        var camera = Studio.Camera!;
        var plot = TurfMapLayout.PlotOf(Bar)!;
        var bounds = BuildingPortraitStudio.ModelOf(new Orv.Content.ModelKit.KitMaterials(), plot, level).Bounds;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (var i = 0; i < 8; i++)
        {
            var corner = BuildingPortraitStudio.Origin + new System.Numerics.Vector3(
                (i & 1) == 0 ? bounds.Min.X : bounds.Max.X, (i & 2) == 0 ? bounds.Min.Y : bounds.Max.Y, (i & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
            var p = camera.WorldToScreenPoint(corner);
            Assert.InRange(p.X, 0f, BuildingPortraitStudio.PixelWidth);
            Assert.InRange(p.Y, 0f, BuildingPortraitStudio.PixelHeight);
            Assert.True(p.Z > 0f);
            (minX, maxX, minY, maxY) = (MathF.Min(minX, p.X), MathF.Max(maxX, p.X), MathF.Min(minY, p.Y), MathF.Max(maxY, p.Y));
        }
        // Not lost in the picture: the building spans most of its width or height.
        Assert.True(MathF.Max((maxX - minX) / BuildingPortraitStudio.PixelWidth, (maxY - minY) / BuildingPortraitStudio.PixelHeight) > 0.55f);
    }
}
