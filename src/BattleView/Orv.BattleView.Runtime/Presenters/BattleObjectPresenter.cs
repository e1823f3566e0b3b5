using System.Numerics;
using Orv.BattlerFramework;
using Orv.BattleService.Runtime.BattleView.Events;
using Orv.Engine;
using Orv.Tools.FloatTextManager.Runtime;

namespace Orv.BattleService.Runtime.BattleView;

/// <summary>Finds the presenters of a battle by battle object id (the scene's battle view).</summary>
public interface IPresenterProvider
{
    BattleObjectPresenter? GetPresenter(long characterId);
    IEnumerable<BattleObjectPresenter> GetAllPresenters();
}

/// <summary>
/// Shows one battle object of the simulation: it is handed target positions and rotations and eases towards them each
/// frame (a critically damped follow, turns at 720 degrees a second), and plays the view events of its object.
/// </summary>
public class BattleObjectPresenter : Component
{
    public const float TURN_SPEED = 720f;
    public const float SMOOTH_TIME = 0.1f;
    public const float SNAP_DISTANCE = 0.1f;

    private bool _isMoving;
    private Vector3 _targetPosition;
    private bool _isRotating;
    private Quaternion _targetRotation = Quaternion.Identity;
    private IBattleUnit? _battleObject;
    private Vector3 _velocity;
    private Vector3 _spread;

    public BattleEffectReceiver? EffectReceiver { get; set; }

    /// <summary>Above the head: the HP bar follows its screen point, damage numbers appear a little above it.</summary>
    public Transform? UIBarTransform { get; set; }

    public IFloatTextManager? FloatTextManager { get; set; }
    public Transform? EffectContainer { get; private set; }
    public BattleObjectUIBar? UIBar { get; private set; }
    public bool HasUiBar { get; private set; }

    public IBattleUnit? BattleObject => _battleObject;
    public long Id => _battleObject?.Id ?? 0;
    public bool IsMoving => _isMoving;
    public bool IsRotating => _isRotating;
    public Vector3 TargetPosition => _targetPosition;

    /// <summary>
    /// How far the figure stands aside from its place on the field so that figures close together each read on their
    /// own; the figure moves with it at once, its place on the field (<see cref="FieldPosition"/>) stays.
    /// </summary>
    public Vector3 Spread
    {
        get => _spread;
        set
        {
            Transform.Position += value - _spread;
            _spread = value;
        }
    }

    /// <summary>Where the figure stands on the field, without its <see cref="Spread"/>.</summary>
    public Vector3 FieldPosition => Transform.Position - _spread;
    public Quaternion TargetRotation => _targetRotation;

    public virtual void SetModel(IBattleUnit? battleObject)
    {
        if (ReferenceEquals(battleObject, _battleObject)) return;
        _battleObject = battleObject;
        if (battleObject != null) MoveTo(battleObject.Position.ToEngineVector3());
    }

    public virtual void PlayEvent(BattleEvent battleEvent) => battleEvent.Apply(this);

    public void MoveTo(Vector3 position)
    {
        _targetPosition = position;
        _isMoving = true;
    }

    public void RunTo(Vector3 position)
    {
        MoveTo(position);
        LookAt(position);
    }

    public void RotateTo(Quaternion rotation)
    {
        _targetRotation = rotation;
        _isRotating = true;
    }

    public void LookAt(Vector3 position)
    {
        // A point where the presenter already stands gives no direction: it keeps its facing.
        var direction = BattleViewUtils.Direction(Transform.Position, position);
        if (direction == Vector3.Zero) return;
        RotateTo(MathEx.LookRotation(direction, Vector3.UnitY));
    }

    public void LookAt(BattleObjectPresenter? other)
    {
        if (other != null) LookAt(other.Transform.Position);
    }

    public void StopMovementAndRotation()
    {
        _isMoving = false;
        _isRotating = false;
        _velocity = Vector3.Zero;
    }

    public void SetPreparingMode() => UIBar?.SetAdditionalInfoActive(true);

    public void SetBattleMode() => UIBar?.SetAdditionalInfoActive(false);

    public void SetEffectContainer(Transform container)
    {
        EffectContainer = container;
        foreach (var mover in GetComponentsInChildren<MoveToSceneObject>(includeInactive: true)) mover.SetEffectContainer(container);
    }

    public void SetUIBar(BattleObjectUIBar? bar)
    {
        UIBar = bar;
        HasUiBar = bar != null;
    }

    protected override void OnEnable()
    {
        if (UIBar != null && !UIBar.IsDestroying) UIBar.SceneObject.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (UIBar != null && !UIBar.IsDestroying) UIBar.SceneObject.SetActive(false);
    }

    protected override void Update() => Tick(World.Time.DeltaTime);

    /// <summary>One frame of easing towards the targets.</summary>
    protected virtual void Tick(float deltaTime)
    {
        if (_isMoving)
        {
            var position = MathEx.SmoothDamp(FieldPosition, _targetPosition, ref _velocity, SMOOTH_TIME, deltaTime);
            if (Vector3.Distance(position, _targetPosition) < SNAP_DISTANCE)
            {
                position = _targetPosition;
                _isMoving = false;
                _velocity = Vector3.Zero;
            }
            Transform.Position = position + _spread;
        }
        if (_isRotating)
        {
            var current = Transform.Rotation;
            var step = TURN_SPEED * deltaTime;
            var angle = AngleBetween(current, _targetRotation);
            if (step >= angle)
            {
                Transform.Rotation = _targetRotation;
                _isRotating = false;
            }
            else
            {
                Transform.Rotation = Quaternion.Slerp(current, _targetRotation, MathF.Min(1f, step / angle));
            }
        }
    }

    /// <summary>Degrees between two rotations; 0 when nearly equal.</summary>
    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        var dot = MathF.Abs(Quaternion.Dot(a, b));
        if (dot > 0.999999f) return 0f;
        return 2f * MathF.Acos(MathF.Min(dot, 1f)) * (180f / MathF.PI);
    }
}
