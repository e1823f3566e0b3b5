/*
 * Tests the pictures of buildings and people that the building window shows in place of its drawn
 * fallbacks. Open shows a window with fake services on the upgrade page; the tests then change the
 * page, the building or the visibility, let frames run, and read the two studios and the world's
 * RenderRegistry. A picture has two phases: a camera draws it for a few frames, then its texture
 * is held with the camera off until its user lets it go. The last tests call the people studio
 * directly, without a window.
 */
using System.Globalization;
using Orv.Game.Content.GameUi.BuildingWindow;
using Orv.Content.GameUi.Portraits;
using Orv.Content.TurfMap;
using Orv.Game.Content.TurfMap;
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

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has its own world, and the
    /// picture counts asserted below do not carry over from one test to another.
    /// </summary>
    private readonly HeadlessHost _host = Blanks.StandInFor(UiServices.BindQuiet(new HeadlessHost()));

    /// <summary>
    /// Fixes the culture so that number formatting does not depend on the machine running the
    /// tests.
    /// </summary>
    public BuildingPortraitTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The studios and the registry are looked up through the host's world, so the tests read the
    /// same ones that serve the window living in it.
    /// </summary>
    private BuildingPortraitStudio Studio => BuildingPortraitStudio.Of(_host.World);
    private PeoplePortraitStudio People => PeoplePortraitStudio.Of(_host.World);
    private Orv.Engine.Rendering.RenderRegistry Registry => Orv.Engine.Rendering.RenderRegistry.Of(_host.World);

    /// <summary>
    /// Sets the building and services before Initialize, Show and SelectFrame, then runs a single
    /// frame. That frame lets the view ask for its picture but is too short to finish it, so
    /// callers start with a picture still being drawn.
    /// </summary>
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

    /// <summary>
    /// Swaps in a manager that knows just this building, then selects it by id. A FakeBuilding
    /// cannot change its level, so a level change is also made by passing a new one.
    /// </summary>
    private static void Point(Window window, FakeBuilding building)
    {
        window.BuildingsManager = new FakeBuildings(building);
        window.SetBuildingId(building.BuildingId);
    }

    [Fact]
    public void A_new_picture_is_drawn_for_a_few_frames_then_held_without_a_camera_and_let_go_with_the_window()
    {
        var (window, picture) = Open(new FakeBuilding(Bar, 2));
        Assert.True(Studio.Drawing);
        Assert.True(Studio.Held);
        Assert.Equal(Studio.Texture.SpriteKey, picture.Portrait!.SpriteKey);
        Assert.Equal(Color.White, picture.Portrait.Color);
        Assert.False(picture.Fallback!.ActiveSelf);

        _host.RunFrames(10);
        // Held: the UI still finds the texture, and no camera draws into it.
        Assert.False(Studio.Drawing);
        Assert.True(Registry.TryGetRenderTexture(Studio.Texture.SpriteKey, out _));
        Assert.Equal(1, Studio.Pictures);
        Assert.DoesNotContain(Registry.Cameras, c => c.TargetTexture == Studio.Texture);
        // The studio's model stands near Origin, below the other renderers, so finding none under
        // this height shows that the model was removed once drawn.
        Assert.DoesNotContain(Registry.Renderers, r => r.Transform.Position.Y < BuildingPortraitStudio.Origin.Y + 100f);

        // The picture fades out with the window and is let go when the window has gone.
        window.Hide();
        _host.RunFrames(1);
        Assert.True(Studio.Held);
        // Goes 0.1 seconds past the hide time so that the fade is surely over before the release
        // is checked.
        _host.Advance(TimeSpan.FromSeconds(Orv.Content.Windows.WindowChrome.HideTime + 0.1f));
        Assert.False(Studio.Held);
        Assert.Null(picture.Shown);
        Assert.False(Registry.TryGetRenderTexture(Studio.Texture.SpriteKey, out _));
    }

    /// <summary>
    /// Three pictures are begun in all: the bar at level 2, the bar at level 3 and the diner at
    /// level 1. A new level alone is enough to start one, and the extra frames on an unchanged
    /// building add none, so the count ends at 3.
    /// </summary>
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

    /// <summary>
    /// The count of pictures tells a redraw from a reuse. It is 1 after opening, 2 after the
    /// unfinished picture is asked for again, and still 2 when the finished one is taken up again.
    /// </summary>
    [Fact]
    public void Leaving_the_page_lets_the_picture_go_and_coming_back_draws_only_what_was_not_finished()
    {
        var (window, picture) = Open(new FakeBuilding(Bar, 2));
        // Left while the picture is still being drawn: the camera stops, the picture is drawn again on return.
        window.SelectFrame(FrameType.Enemy);
        _host.RunFrames(1);
        Assert.False(Studio.Drawing);
        Assert.False(Studio.Held);
        Assert.Null(picture.Shown);
        window.SelectFrame(FrameType.BuildingUpgrade);
        _host.RunFrames(1);
        Assert.True(Studio.Drawing);
        Assert.Equal(2, Studio.Pictures);

        // Left once finished: coming back holds the same picture again, with no drawing.
        _host.RunFrames(10);
        window.SelectFrame(FrameType.Enemy);
        _host.RunFrames(1);
        window.SelectFrame(FrameType.BuildingUpgrade);
        _host.RunFrames(1);
        Assert.True(Studio.Held);
        Assert.False(Studio.Drawing);
        Assert.Equal(2, Studio.Pictures);
        Assert.Equal((Bar, 2), picture.Shown);
    }

    [Fact]
    public void A_building_without_a_model_keeps_the_drawn_house_and_the_camera_stays_off()
    {
        Assert.False(BuildingPortraitStudio.HasModel(Gym));
        var (_, picture) = Open(new FakeBuilding(Gym, 1));
        Assert.True(picture.Fallback!.ActiveSelf);
        // The portrait is fully transparent while it has no picture, so it does not cover the
        // fallback house.
        Assert.Equal(Color.Clear, picture.Portrait!.Color);
        Assert.False(Studio.Drawing);
        Assert.False(Studio.Held);
    }

    /// <summary>
    /// The levels run from an unbuilt lot, 0, to 5, the top level of a FakeBuilding by default.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]
    public void The_whole_building_and_its_lot_fit_in_the_picture(int level)
    {
        Open(new FakeBuilding(Bar, level));
        var camera = Studio.Camera!;
        var plot = TurfMapLayout.PlotOf(Bar)!;
        // The bounds come from a model built again from the same plot and level, so they do not
        // depend on the studio still keeping its own. They are in local space, and CornersOf adds
        // Origin to bring them into the world.
        var bounds = BuildingPortraitStudio.ModelOf(new Orv.Content.ModelKit.KitMaterials(), plot, level).Bounds;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        // CornersOf reads the numbers 0 to 7 as three bits that pick the minimum or maximum on X,
        // Y and Z: 5 gives maximum X, minimum Y and maximum Z.
        foreach (var corner in CornersOf(bounds))
        {
            var p = camera.WorldToScreenPoint(corner);
            Assert.InRange(p.X, 0f, BuildingPortraitStudio.PixelWidth);
            Assert.InRange(p.Y, 0f, BuildingPortraitStudio.PixelHeight);
            // Z is the depth before the camera. A point behind it could still project to pixels
            // within range, so the range checks need this one too.
            Assert.True(p.Z > 0f);
            (minX, maxX, minY, maxY) = (MathF.Min(minX, p.X), MathF.Max(maxX, p.X), MathF.Min(minY, p.Y), MathF.Max(maxY, p.Y));
        }
        // Not lost in the picture: the building spans most of its width or height.
        Assert.True(MathF.Max((maxX - minX) / BuildingPortraitStudio.PixelWidth, (maxY - minY) / BuildingPortraitStudio.PixelHeight) > 0.55f);
        // The paving under it stands whole in the frame: no corner of the lot runs out at an edge.
        var lot = Studio.LotBounds!.Value;
        foreach (var corner in CornersOf(lot))
        {
            var p = camera.WorldToScreenPoint(corner);
            Assert.InRange(p.X, 0f, BuildingPortraitStudio.PixelWidth);
            Assert.InRange(p.Y, 0f, BuildingPortraitStudio.PixelHeight);
        }
    }

    /// <summary>The eight corners of a box of the studio's local space, in the world.</summary>
    private static IEnumerable<System.Numerics.Vector3> CornersOf(Orv.Engine.Rendering.MeshBounds b) =>
        Enumerable.Range(0, 8).Select(i => BuildingPortraitStudio.Origin + new System.Numerics.Vector3(
            (i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z));

    /// <summary>
    /// The picture is finished before the page is left, so returning holds the same texture again
    /// and the count stays at 1. While the page is closed the view drops the texture and shows its
    /// fallback.
    /// </summary>
    [Fact]
    public void The_enemy_page_shows_the_gang_boss_drawn_once_and_held_only_while_the_page_is_open()
    {
        var (window, _) = Open(new FakeBuilding(Diner, 0));
        window.SelectFrame(FrameType.Enemy);
        _host.RunFrames(1);
        var boss = window.EnemyFrameObj!.SceneObject.GetComponentInChildren<PersonPortraitView>(includeInactive: true)!;
        Assert.Equal(PersonPicture.GangBoss, boss.Shown);
        var texture = People.TextureOf(PersonPicture.GangBoss)!;
        Assert.Equal(texture.SpriteKey, boss.Portrait!.SpriteKey);
        Assert.False(boss.Fallback!.ActiveSelf);
        Assert.True(Registry.IsHeld(texture));

        _host.RunFrames(10);
        Assert.False(People.CameraOf(PersonPicture.GangBoss)!.Enabled);
        Assert.True(Registry.IsHeld(texture));
        Assert.DoesNotContain(Registry.Renderers, r => r.Transform.Position.Y < PeoplePortraitStudio.Origin.Y + 100f);

        window.SelectFrame(FrameType.BuildingUpgrade);
        _host.RunFrames(1);
        Assert.Null(boss.Shown);
        Assert.False(Registry.IsHeld(texture));
        Assert.True(boss.Fallback.ActiveSelf);
        window.SelectFrame(FrameType.Enemy);
        _host.RunFrames(1);
        Assert.True(Registry.IsHeld(texture));
        Assert.Equal(1, People.Pictures);
    }

    /// <summary>
    /// Follows the use count of one shared picture. Residents 1 and 7 bring it to 2, and the
    /// texture stays held until both are released, whichever number is used to release it. No
    /// frames run here, so the pictures stay unfinished throughout.
    /// </summary>
    [Fact]
    public void Pictures_of_one_person_share_a_texture_let_go_with_the_last_of_them()
    {
        // Residents 1 and 7 dress alike: one picture serves both.
        var first = People.Show(PersonPicture.Resident(1));
        var seventh = People.Show(PersonPicture.Resident(7));
        var other = People.Show(PersonPicture.Resident(2));
        Assert.Equal(first, seventh);
        Assert.NotEqual(first, other);
        Assert.Equal(2, People.Drawing);

        var texture = People.TextureOf(PersonPicture.Resident(1))!;
        People.Release(PersonPicture.Resident(1));
        Assert.True(Registry.IsHeld(texture));
        People.Release(PersonPicture.Resident(7));
        // One release more than there were uses: the count must stop at 0, or the next Show would
        // not bring it back to 1.
        People.Release(PersonPicture.Resident(7));
        Assert.False(Registry.IsHeld(texture));
        Assert.Equal(0, People.UsesOf(PersonPicture.Resident(1)));
        // Let go before it was drawn: it is drawn when asked for again.
        Assert.Equal(1, People.Drawing);
        People.Show(PersonPicture.Resident(1));
        // The three are the shared picture, the one of resident 2, and the shared one begun again
        // after it was dropped unfinished.
        Assert.Equal(3, People.Pictures);
    }

    /// <summary>
    /// Plain names keep each case readable in the test list; the test turns them into pictures, and
    /// a name other than the first two gives resident 3.
    /// </summary>
    public static TheoryData<string> People_pictures() => new() { "player", "gang boss", "resident" };

    [Theory]
    [MemberData(nameof(People_pictures))]
    public void The_person_fills_the_picture_and_stays_inside_it(string who)
    {
        var picture = who switch { "player" => PersonPicture.Player, "gang boss" => PersonPicture.GangBoss, _ => PersonPicture.Resident(3) };
        People.Show(picture);
        var camera = People.CameraOf(picture)!;
        var texture = People.TextureOf(picture)!;
        var spot = People.SpotOf(picture)!.Value;
        var (bottom, top) = PeoplePortraitStudio.FramedSpan(picture.Look, picture.Framing);
        // The half width to be checked grows with the person. At height 1.8 it is 0.3 standing and
        // 0.15 in the other framing; a heavy person of that height gets 0.375 and 0.1875.
        var s = picture.Look.Height / 1.8f * (picture.Look.Heavy ? 1.25f : 1f);
        var half = picture.Framing == PersonFraming.Standing ? 0.3f * s : 0.15f * s;
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var y in new[] { bottom, top })
            foreach (var x in new[] { -half, half })
            {
                var p = camera.WorldToScreenPoint(spot + new System.Numerics.Vector3(x, y, 0f));
                Assert.InRange(p.X, 0f, texture.Width);
                Assert.InRange(p.Y, 0f, texture.Height);
                Assert.True(p.Z > 0f);
                (minY, maxY) = (MathF.Min(minY, p.Y), MathF.Max(maxY, p.Y));
            }
        // Being inside the frame is not enough, as a tiny figure would pass; the framed span must
        // also fill over three quarters of the height.
        Assert.True((maxY - minY) / texture.Height > 0.75f);
        // Nobody else is in the picture: the next spot is outside the camera's view.
        var beside = camera.WorldToScreenPoint(spot + new System.Numerics.Vector3(10f, (bottom + top) / 2f, 0f));
        // The point 10 units to the side passes if it misses on any one count: outside 0 to 1000
        // pixels across, behind the camera, or beyond its far plane.
        Assert.False(beside.X is >= 0f and <= 1000f && beside.Z > 0f && beside.Z < camera.FarClip);
    }
}
