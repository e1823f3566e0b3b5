/*
 * Checks how PointerService adds, places and removes the arrows that point at off-screen targets,
 * using a headless host. The constructor builds a world with a player, a main camera and a HUD
 * canvas, then counts OnPointersChanged in _changes. Tests create arrows through the service, run
 * frames so that they are laid out, and inspect the Pointer components in the world. xUnit
 * constructs the class anew for every case, so counts start at zero.
 */
using System.Numerics;
using Orv.Content.GameUi.Hud;
using Orv.Game.Content.GameUi.Hud;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Managers;
using Orv.Core.Runtime.UI.Pointers;
using Orv.Core.Runtime.Weapon;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Engine.Ui;

namespace Orv.GameUi.Tests.Hud;

public sealed class PointerServiceTests : IDisposable
{
    private sealed class DataCenter : IGameDataCenter
    {
        public UIConfig uIConfig { get; init; } = new();
        public WeaponsKeeper WeaponsKeeper { get; } = new(new Dictionary<WeaponType, WeaponData>());
    }

    private sealed class PlayerDouble : Orv.Tests.Shared.StreetPlayerDouble
    {
        private bool _dead;
        public override bool IsDead => _dead;

        public void Die()
        {
            // The flag is set before the event goes out, so a handler that reads IsDead already
            // sees true.
            _dead = true;
            RaiseDied();
        }
    }

    private readonly HeadlessHost _host = Blanks.StandInFor(UiServices.BindQuiet(new HeadlessHost()));
    private readonly PlayerDouble _player;
    private readonly PointerService _service;
    private int _changes;

    public PointerServiceTests()
    {
        var world = _host.World;
        _player = world.CreateObject("Player").AddComponent<PlayerDouble>();
        UiSystem.Of(world).SetScreenSize(1280, 720);
        var camera = world.CreateObject("Camera");
        camera.Tag = Camera.MainCameraTag;
        // From ten units back the camera has the origin in mid-view, while a target 500 units to
        // one side lies off screen.
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.Transform.LookAt(Vector3.Zero);
        camera.AddComponent<Camera>();
        var canvas = world.CreateObject("Hud");
        var rect = canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        _service = canvas.AddComponent<PointerService>();
        // Configuration and player are injected before the first frame runs.
        _service.Inject(new DataCenter { uIConfig = new UIConfig { pointers = PointerTemplates.All } }, _player);
        _service.CanvasRect = rect;
        _service.OnPointersChanged += () => _changes++;
        _host.RunFrames(1);
    }

    public void Dispose() => _host.Dispose();

    private SceneObject Target(Vector3 at)
    {
        var target = _host.World.CreateObject("Target");
        target.Transform.Position = at;
        return target;
    }

    [Fact]
    public void An_arrow_per_target_from_the_hud_configuration_shown_only_while_its_target_is_off_screen()
    {
        var ahead = Target(Vector3.Zero);
        var far = Target(new Vector3(500f, 0f, 0f));
        _service.CreateArrow(ahead, PointerArrowType.FINGER);
        _service.CreateArrow(ahead, PointerArrowType.RAID);
        _service.CreateArrow(far, PointerArrowType.RAID);
        // Three calls give two arrows and two events: the second call for the same target adds
        // nothing, even with another arrow type.
        Assert.Equal((2, 2), (_service.PointerCount, _changes));

        _host.RunFrames(2);
        // ToDictionary throws on a repeated key, so this also proves that no target has two
        // Pointer components.
        var arrows = _host.World.FindObjectsOfType<Pointer>().ToDictionary(p => p.Target!);
        Assert.False(arrows[ahead].View!.ActiveSelf);
        Assert.True(arrows[far].View!.ActiveSelf);
        Assert.Equal("PointerRaid", arrows[far].SceneObject.Name);

        _service.RemoveArrow(ahead);
        // Removing an arrow that is already gone is silent, so the event count rises from 2 to 3
        // only once.
        _service.RemoveArrow(ahead);
        Assert.Equal((1, 3), (_service.PointerCount, _changes));
    }

    [Theory]
    [InlineData(0f, 500f, 90f)]
    [InlineData(0f, -500f, -90f)]
    [InlineData(500f, 0f, 0f)]
    [InlineData(-500f, 0f, 180f)]
    public void An_off_screen_targets_arrow_stands_at_the_edge_on_its_side_and_points_its_way(float x, float y, float degrees)
    {
        var target = Target(new Vector3(x, y, 0f));
        _service.CreateArrow(target, PointerArrowType.FINGER);
        _host.RunFrames(2);
        var arrow = _host.World.FindObjectsOfType<Pointer>().Single();
        Assert.True(arrow.View!.ActiveSelf);
        var at = arrow.GetComponent<RectTransform>()!.AnchoredPosition;
        // Up the world is up the screen and up the canvas; right is right.
        Assert.True(Vector2.Dot(Vector2.Normalize(at), Vector2.Normalize(new Vector2(x, y))) > 0.99f, at.ToString());
        var rotation = arrow.Transform.LocalRotation;
        // Takes the turn about Z out of the quaternion. For 90 degrees W and Z are both about
        // 0.707, giving Atan2(1, 0), which is 90.
        var angle = MathF.Atan2(2f * (rotation.W * rotation.Z + rotation.X * rotation.Y), 1f - 2f * (rotation.Y * rotation.Y + rotation.Z * rotation.Z)) * 180f / MathF.PI;
        // A half turn may come out as 180 or -180, so the sign is dropped for that case alone.
        Assert.InRange(MathF.Abs(degrees) == 180f ? MathF.Abs(angle) : angle, degrees - 1f, degrees + 1f);
    }

    [Fact]
    public void The_players_death_takes_every_arrow_away_and_an_empty_service_raises_nothing()
    {
        _service.CreateArrow(Target(Vector3.Zero), PointerArrowType.FINGER);
        _service.CreateArrow(Target(Vector3.One), PointerArrowType.FINGER);

        _player.Die();
        // Two creations raise two events and the death one more, however many arrows it clears.
        Assert.Equal((0, 3), (_service.PointerCount, _changes));
        _host.RunFrames(1);
        Assert.Empty(_host.World.FindObjectsOfType<Pointer>());
        _service.RemoveAllArrows();
        Assert.Equal(3, _changes);
    }
}
