using System.Numerics;
using Orv.Content.ModelKit;
using Orv.Core.Abstractions;
using Orv.Core.Runtime.Player;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.Engine.Rendering;
using Orv.Engine.Tweens;
using Orv.Extensions.Runtime;
using Orv.GameEvents.Runtime;
using Orv.Tools.FloatTextManager.Runtime;
using Bus = Orv.EventBus.Runtime.EventBus;

namespace Orv.Content.Scenes.Street;

/// <summary>
/// A training dummy on a post, an enemy the player's gun and kick can practise on: it wobbles at every hit, shows the
/// hit points taken, goes down at 0 and stands up again at full health a moment later.
/// </summary>
public sealed class TrainingDummy : Component, IDamageable, ITeamMemberEnemy, IEnemy
{
    public const float STAND_UP_TIME = 2.5f;

    private ITargetingSceneCache _cache = null!;
    private IFloatTextManager _numbers = null!;
    private float _hitPoints;
    private bool _down;
    // The wobble of the last hit, stepped here (every shot wobbles the dummy): seconds since the hit, < 0 when still.
    private float _wobbleTime = -1f;
    private float _wobbleStrength;
    private Vector3 _wobbleTilt;
    private const float WobbleTime = 0.45f;

    public void Inject(ITargetingSceneCache cache, IFloatTextManager numbers)
    {
        _cache = cache;
        _numbers = numbers;
    }

    public float MaxHitPoints { get; set; } = 400f;
    public Transform? Body { get; set; }
    public Transform? HitPointTransform { get; set; }
    public IHealthBar? Bar { get; set; }

    public float CurrentHitPoints => _hitPoints;
    public int Hits { get; private set; }
    public Transform? HitPoint => HitPointTransform ?? Transform;
    public Transform? TargetPoint => Transform;
    public bool IsDead => _down;
    public event Action? Died;

    protected override void Awake() => _hitPoints = MaxHitPoints;

    protected override void Start()
    {
        _cache.TryAddToDamageableList(this, CombatTeam.Enemies);
        Bar?.UpdateHp(_hitPoints, MaxHitPoints);
    }

    protected override void OnDestroy() => _cache.RemoveFromDamageableList(this);

    protected override void Update()
    {
        if (_wobbleTime < 0f) return;
        _wobbleTime += World.Time.DeltaTime;
        var k = MathF.Max(0f, 1f - _wobbleTime / WobbleTime);
        var angle = _wobbleStrength * k * MathF.Sin((1f - k) * 18f);
        (Body ?? Transform).LocalRotation = MathEx.AngleAxis(angle, new Vector3(_wobbleTilt.Z, 0f, -_wobbleTilt.X));
        if (k <= 0f) _wobbleTime = -1f;
    }

    public bool IsFatalDamage(float amount) => !_down && amount >= _hitPoints;

    public void ApplyDamage(Damage damage)
    {
        if (_down) return;
        Hits++;
        var points = damage.IsFatal ? _hitPoints : damage.HitPoints;
        _hitPoints = MathF.Max(0f, _hitPoints - points);
        Bar?.UpdateHp(_hitPoints, MaxHitPoints);
        if (points >= 1f) _numbers.ShowNumbers(Transform, NumberType.Damage, _hitText.Of(points));
        var body = Body ?? Transform;
        body.LocalRotation = Quaternion.Identity;
        var away = Transform.InverseTransformDirection((Transform.Position - damage.SourcePosition).Flat());
        var tilt = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.UnitZ;
        _wobbleStrength = damage.EnableImpact ? 28f : 10f;
        _wobbleTilt = tilt;
        _wobbleTime = 0f;
        if (_hitPoints <= 0f) GoDown(tilt);
    }

    // The dummy is knocked down again and again: its tweens come from the runner's pool, its callback is made once.
    private HitText _hitText;
    private Action? _standUp;

    private void GoDown(Vector3 tilt)
    {
        _down = true;
        _wobbleTime = -1f;
        var body = Body ?? Transform;
        body.PooledLocalRotateTo(MathEx.AngleAxis(80f, new Vector3(tilt.Z, 0f, -tilt.X)), 0.35f).SetEase(Ease.OutBounce).SetLink(SceneObject);
        Died?.Invoke();
        SceneObject.PooledDelayedCall(STAND_UP_TIME, _standUp ??= StandUp);
    }

    private void StandUp()
    {
        (Body ?? Transform).PooledLocalRotateTo(Quaternion.Identity, 0.5f).SetEase(Ease.OutBack).SetLink(SceneObject);
        _hitPoints = MaxHitPoints;
        _down = false;
        Bar?.UpdateHp(_hitPoints, MaxHitPoints);
    }

    /// <summary>A dummy standing at <paramref name="position"/>: a post, a padded body with a target, a head.</summary>
    public static TrainingDummy Spawn(World world, KitMaterials kit, SceneObject parent, NamedPoint at)
    {
        var root = world.CreateObject(at.Name, parent);
        root.Transform.Position = at.Position;
        root.Transform.Rotation = MathEx.FromEulerDegrees(0f, at.Yaw, 0f);
        var stand = new ModelBuilder("dummy stand");
        stand.Cylinder(kit.Metal, Vector3.Zero, 0.42f, 0.08f, new Rgba(50, 52, 58), 14);
        stand.Build().AddRenderers(root.CreateChild("Stand"));
        var body = root.CreateChild("Body");
        var b = new ModelBuilder("dummy");
        b.Cylinder(kit.Wood, new Vector3(0f, 0.05f, 0f), 0.06f, 1.1f, new Rgba(120, 86, 52), 8);
        b.Cylinder(kit.Cloth, new Vector3(0f, 0.8f, 0f), 0.3f, 0.75f, new Rgba(196, 170, 120), 12, topRadius: 0.26f);
        b.Cylinder(kit.Paint, new Vector3(0f, 1.08f, 0.27f), 0.17f, 0.02f, new Rgba(220, 40, 40), 14);
        b.Cylinder(kit.Paint, new Vector3(0f, 1.08f, 0.285f), 0.1f, 0.02f, new Rgba(240, 240, 236), 14);
        b.Cylinder(kit.Paint, new Vector3(0f, 1.08f, 0.3f), 0.045f, 0.02f, new Rgba(220, 40, 40), 12);
        b.Box(kit.Wood, new Vector3(0f, 1.45f, 0f), new Vector3(0.9f, 0.09f, 0.09f), new Rgba(120, 86, 52));
        b.Ball(kit.Cloth, new Vector3(0f, 1.78f, 0f), 0.2f, new Rgba(196, 170, 120));
        b.Build().AddRenderers(body);
        var hit = root.CreateChild("HitPoint");
        hit.Transform.LocalPosition = new Vector3(0f, 1.15f, 0f);
        var panel = root.CreateChild("PanelPoint");
        panel.Transform.LocalPosition = new Vector3(0f, 2.25f, 0f);
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 1f, 0f);
        capsule.Radius = 0.35f;
        capsule.Height = 2f;
        var dummy = root.AddComponent<TrainingDummy>();
        dummy.Body = body.Transform;
        dummy.HitPointTransform = hit.Transform;
        Layers.SetLayerRecursively(root, Layers.Enemy);
        return dummy;
    }
}

/// <summary>
/// The rules of a street scene played without a mission scenario (the developers' practice and the screenshot tour):
/// the player's death and the leave button end the mission as failed, which brings the mission-lose window (try again,
/// or back to the map). A scenario graph's goal system takes this role in real missions.
/// </summary>
public sealed class PracticeRules : Component
{
    public const float DEATH_DELAY = 1.5f;

    private IPlayer _player = null!;
    private Bus _bus = null!;
    private bool _ended;

    public void Inject(IPlayer player, Bus bus)
    {
        _player = player;
        _bus = bus;
    }

    public Orv.Engine.Ui.Button? LeaveButton { get; set; }

    public bool Ended => _ended;

    protected override void Start()
    {
        _player.Died += OnDied;
        LeaveButton?.OnClick.AddListener(Leave);
    }

    protected override void OnDestroy() => _player.Died -= OnDied;

    private void OnDied() => SceneObject.DelayedCall(DEATH_DELAY, () => End(byPlayerDeath: true));

    public void Leave() => End(byPlayerDeath: false);

    private void End(bool byPlayerDeath)
    {
        if (_ended) return;
        _ended = true;
        _bus.Fire(new DirectControlMissionFailedEvent(byPlayerDeath, byPlayerDeath ? MissionLoseReasons.PlayerKilled : MissionLoseReasons.Abandoned));
    }
}
