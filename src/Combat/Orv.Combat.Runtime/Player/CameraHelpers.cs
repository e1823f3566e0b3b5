/*
 * Sets a follow camera's height from the weapon in hand and, separately, places the point the
 * camera follows. CameraPlayerWeaponAdjustor listens to the player's WeaponChanged event, looks up
 * a height in its Adjustments and passes it to CameraShiftYAnimated, which writes it into the Y of
 * the CameraOrbitalFollow offset. CameraPointControl shares no state with these two: each
 * LateUpdate it reads the agent's velocity through PlayerMoveController and moves CameraPoint.
 */
using System.Collections;
using System.Numerics;
using Orv.Core.Runtime.Weapon;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Rendering;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Core.Runtime.Player;

/// <summary>The follow height of the camera for one kind of gun.</summary>
public sealed record WeaponAdjustment(WeaponType Type, float DistanceY);

/// <summary>Moves the follow camera's height with the gun in hand: at once at the start, softly at every change.</summary>
public sealed class CameraPlayerWeaponAdjustor : Component
{
    public const WeaponType DEFAULT_WEAPON = WeaponType.None;

    private IPlayer _player = null!;
    private bool _subscribed;

    /// <summary>
    /// Must run before OnEnable: with no player, enabling logs an error and returns without
    /// subscribing.
    /// </summary>
    public void Inject(IPlayer player) => _player = player;

    public bool IsOn { get; set; } = true;
    public List<WeaponAdjustment> Adjustments { get; } = new();
    public CameraShiftYAnimated? CameraAnimator { get; set; }

    protected override void OnEnable()
    {
        if (!IsOn) return;
        CameraAnimator ??= GetComponent<CameraShiftYAnimated>();
        if (CameraAnimator == null || _player == null)
        {
            Debugger.LogError("Initialisation error");
            return;
        }
        SetOffsetForWeapon(_player.WeaponView?.WeaponType ?? WeaponType.None, animated: false);
        if (_subscribed) return;
        _player.WeaponChanged += OnWeaponChanged;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!IsOn || !_subscribed) return;
        _player.WeaponChanged -= OnWeaponChanged;
        _subscribed = false;
    }

    private void OnWeaponChanged(WeaponType type) => SetOffsetForWeapon(type, animated: true);

    public void SetOffsetForWeapon(WeaponType type, bool animated)
    {
        // The first entry for the type wins over later duplicates; a type with no entry takes the
        // DEFAULT_WEAPON entry, and only when both are missing does the height stay as it was.
        var adjustment = Adjustments.FirstOrDefault(a => a.Type == type) ?? Adjustments.FirstOrDefault(a => a.Type == DEFAULT_WEAPON);
        if (adjustment == null)
        {
            Debugger.LogError("Can't find config for weapon: " + type);
            return;
        }
        // The negative duration makes SetOffset use the animator's DefaultDuration.
        if (animated) CameraAnimator?.SetOffset(adjustment.DistanceY, -1f);
        else CameraAnimator?.SetOffsetInstant(adjustment.DistanceY);
    }
}

/// <summary>Moves the height of a follow camera's offset, softly (smoothstep or a curve) or at once.</summary>
public sealed class CameraShiftYAnimated : Component
{
    private CameraOrbitalFollow? _body;
    private bool _checked;
    private Routine? _shift;

    public float DefaultDuration { get; set; } = 0.25f;

    /// <summary>An easing curve from 0 to 1; smoothstep when none.</summary>
    public Curve? Easing { get; set; }

    public bool IsShifting => _shift is { IsRunning: true };

    private CameraOrbitalFollow? Body
    {
        get
        {
            // A failed lookup is remembered too, so the error is logged once and a body added
            // later is not picked up.
            if (_checked) return _body;
            _checked = true;
            _body = GetComponent<CameraOrbitalFollow>();
            if (_body == null) Debugger.LogError("CameraShiftYAnimated: the camera's body must be a follow-offset body", SceneObject);
            return _body;
        }
    }

    protected override void Awake() => _ = Body;

    /// <summary>
    /// Eases in and out with zero slope at both ends: 0.25 gives 0.0625 * 2.5 = 0.156, and 0.5
    /// gives 0.5.
    /// </summary>
    public static float Smoothstep01(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    public void SetOffset(float targetOffsetY, float duration)
    {
        if (Body is not { } body) return;
        if (duration < 0f) duration = DefaultDuration;
        // Stopping first keeps two routines from writing the same offset; the new shift then
        // starts from the height reached so far.
        StopShift();
        var start = body.FollowOffset;
        var goal = start with { Y = targetOffsetY };
        if (duration <= 0f)
        {
            body.FollowOffset = goal;
            return;
        }
        _shift = StartRoutine(Shift(body, start, goal, duration));
    }

    public void SetOffsetInstant(float targetOffsetY)
    {
        if (Body is not { } body) return;
        StopShift();
        body.FollowOffset = body.FollowOffset with { Y = targetOffsetY };
    }

    private void StopShift()
    {
        _shift?.Stop();
        _shift = null;
    }

    private IEnumerator Shift(CameraOrbitalFollow body, Vector3 from, Vector3 to, float duration)
    {
        var t = 0f;
        while (t < 1f)
        {
            // The last step may pass 1, hence the clamps: with a duration of 0.25 and frames of
            // 0.1, t runs 0.4, 0.8, 1.2.
            t += World.Time.DeltaTime / duration;
            var eased = Easing is { KeyCount: > 0 } curve ? curve.Evaluate(Math.Clamp(t, 0f, 1f)).X : Smoothstep01(t);
            body.FollowOffset = from + (to - from) * eased;
            yield return null;
        }
        // Lands exactly on the goal even if the curve does not end at 1.
        body.FollowOffset = to;
        _shift = null;
    }
}

/// <summary>Keeps the camera's follow point a little ahead of the player in its walking direction (the last one while it stands).</summary>
public sealed class CameraPointControl : Component
{
    private float _offset;
    private Vector3 _direction;
    private bool _taken;

    public Transform? CameraPoint { get; set; }
    public PlayerMoveController? PlayerMoveController { get; set; }
    public bool Enable { get; set; } = true;

    public Vector3 LookDirection => _direction;

    protected override void Awake() => Take();

    private void Take()
    {
        if (_taken || CameraPoint == null) return;
        _taken = true;
        // The lead distance is the point's local Z, read once before Step first overwrites the
        // position; Step calls Take again in case CameraPoint was set after Awake.
        _offset = CameraPoint.LocalPosition.Z;
    }

    protected override void LateUpdate() => Step();

    /// <summary>Puts the camera point ahead of the player in its walking direction.</summary>
    public void Step()
    {
        Take();
        if (!Enable || CameraPoint == null) return;
        var velocity = (PlayerMoveController ??= GetComponent<PlayerMoveController>())?.MoveDirection ?? Vector3.Zero;
        // Near-zero velocity keeps the last direction and avoids normalizing a zero vector. Until
        // the first move the direction is zero, so the point sits on the player.
        if (velocity.LengthSquared() >= 1e-10f) _direction = Vector3.Normalize(velocity);
        CameraPoint.Position = Transform.Position + _direction * _offset;
    }
}
