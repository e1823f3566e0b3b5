using System.Numerics;
using Orv.Content.GameUi.Hud;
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

    private sealed class PlayerDouble : IDamageable
    {
        public CombatTeam TeamId => CombatTeam.Allies;
        public Transform? HitPoint => null;
        public Transform? TargetPoint => null;
        public bool IsDead { get; private set; }
        public event Action? Died;
        public void ApplyDamage(Damage damage) { }
        public bool IsFatalDamage(float amount) => false;

        public void Die()
        {
            IsDead = true;
            Died?.Invoke();
        }
    }

    private readonly HeadlessHost _host = Blanks.StandInFor(UiServices.BindQuiet(new HeadlessHost()));
    private readonly PlayerDouble _player = new();
    private readonly PointerService _service;
    private int _changes;

    public PointerServiceTests()
    {
        var world = _host.World;
        UiSystem.Of(world).SetScreenSize(1280, 720);
        var camera = world.CreateObject("Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.Transform.LookAt(Vector3.Zero);
        camera.AddComponent<Camera>();
        var canvas = world.CreateObject("Hud");
        var rect = canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        _service = canvas.AddComponent<PointerService>();
        _service.Inject(new DataCenter { uIConfig = new UIConfig { pointers = PointerTemplates.All } }, new Optional<IDamageable>(_player));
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
        Assert.Equal((2, 2), (_service.PointerCount, _changes));

        _host.RunFrames(2);
        var arrows = _host.World.FindObjectsOfType<Pointer>().ToDictionary(p => p.Target!);
        Assert.False(arrows[ahead].View!.ActiveSelf);
        Assert.True(arrows[far].View!.ActiveSelf);
        Assert.Equal("PointerRaid", arrows[far].SceneObject.Name);

        _service.RemoveArrow(ahead);
        _service.RemoveArrow(ahead);
        Assert.Equal((1, 3), (_service.PointerCount, _changes));
    }

    [Fact]
    public void The_players_death_takes_every_arrow_away_and_an_empty_service_raises_nothing()
    {
        _service.CreateArrow(Target(Vector3.Zero), PointerArrowType.FINGER);
        _service.CreateArrow(Target(Vector3.One), PointerArrowType.FINGER);

        _player.Die();
        Assert.Equal((0, 3), (_service.PointerCount, _changes));
        _host.RunFrames(1);
        Assert.Empty(_host.World.FindObjectsOfType<Pointer>());
        _service.RemoveAllArrows();
        Assert.Equal(3, _changes);
    }
}
