/*
 * Tracks which tagged walkers stand in a trigger and moves a door leaf to match. The trigger
 * handlers add walkers to a shared set or remove them; an entry starts the opening at once, while
 * the last exit only starts a countdown. Update feeds the frame time to Tick, which drops vanished
 * walkers, runs the countdown and then advances the leaf. Awake has to record the closed pose
 * first, because both the open and closed targets are computed from it.
 */
using System.Numerics;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.SimpleDebugger.Runtime;

namespace Orv.Core.Runtime.Civil;

/// <summary>
/// A door of the city that opens when a walker (an object tagged <see cref="TargetTag"/>, or on a body so tagged)
/// enters its trigger and closes <see cref="CloseDelay"/> seconds after the last one has left. The leaf slides by
/// <see cref="OpenOffset"/> or swings by <see cref="OpenRotation"/> in its parent's space. A walker destroyed or
/// deactivated inside the trigger counts as gone, so it never holds the door open.
/// </summary>
public sealed class AutoDoor : Component, ITriggerHandler
{
    public enum DoorAnimationType
    {
        Slide = 0,
        Rotate = 1,
    }

    /// <summary>
    /// Holds one entry per walker, compared by reference, so several colliders on one body count
    /// once.
    /// </summary>
    private readonly HashSet<Transform> _pedestriansInRange = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch list reused between ticks; it gathers removals so the set is not changed while being
    /// enumerated.
    /// </summary>
    private readonly List<Transform> _gone = new();
    private Vector3 _doorClosedPosition;
    private Quaternion _doorClosedRotation = Quaternion.Identity;
    /// <summary>
    /// Changes when a move starts, not when it ends, so it is already true while the leaf is still
    /// opening.
    /// </summary>
    private bool _isOpen;
    private bool _moving;
    private bool _movingOpens;
    /// <summary>
    /// Negative means no countdown is running; zero or more is the seconds left.
    /// </summary>
    private float _closeTimer = -1f;

    /// <summary>The moving leaf.</summary>
    public Transform? DoorModel { get; set; }

    public DoorAnimationType AnimationType { get; set; } = DoorAnimationType.Slide;

    public Vector3 OpenOffset { get; set; } = new(1.5f, 0f, 0f);

    public Vector3 OpenRotation { get; set; } = new(0f, 90f, 0f);

    /// <summary>Metres per second of a slide; a swing turns 90 times this in degrees per second.</summary>
    public float OpenSpeed { get; set; } = 2f;

    public float CloseDelay { get; set; } = 2f;

    public string TargetTag { get; set; } = "Citizen";

    public bool DebugLog { get; set; }

    public bool IsOpen => _isOpen;

    public int PedestriansInRange => _pedestriansInRange.Count;

    protected override void Awake()
    {
        if (DoorModel == null)
        {
            Debugger.LogError("AutoDoor on " + Name + ": doorModel is not assigned!");
            // Disabling also stops both trigger handlers at their first check, so they never reach
            // the missing leaf.
            Enabled = false;
            return;
        }
        _doorClosedPosition = DoorModel.LocalPosition;
        _doorClosedRotation = DoorModel.LocalRotation;
        var collider = GetComponent<Collider>();
        if (collider == null)
        {
            Debugger.LogError("AutoDoor on " + Name + ": No Collider component found!");
            Enabled = false;
            return;
        }
        if (!collider.IsTrigger) Debugger.LogWarning("AutoDoor on " + Name + ": Collider should be IsTrigger=true");
    }

    private Transform? WalkerOf(Collider other)
    {
        var body = other.AttachedBody;
        // The tag may sit on the collider's object or on its body, but the body's transform is
        // preferred as the key, so enter and exit agree whichever collider reports.
        if (other.SceneObject.CompareTag(TargetTag) || body != null && body.SceneObject.CompareTag(TargetTag)) return body != null ? body.Transform : other.Transform;
        return null;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!Enabled || WalkerOf(other) is not { } walker) return;
        if (DebugLog) Debugger.Log("Door " + DoorModel!.SceneObject.Name + ": Pedestrian entered - " + walker.SceneObject.Name);
        _pedestriansInRange.Add(walker);
        _closeTimer = -1f;
        // A door that is closing already has _isOpen false, so a new walker reverses it from
        // wherever the leaf is.
        if (!_isOpen) StartMove(opens: true);
    }

    public void OnTriggerExit(Collider other)
    {
        if (!Enabled || WalkerOf(other) is not { } walker) return;
        if (DebugLog) Debugger.Log("Door " + DoorModel!.SceneObject.Name + ": Pedestrian exited - " + walker.SceneObject.Name);
        _pedestriansInRange.Remove(walker);
        if (_pedestriansInRange.Count == 0 && _isOpen) _closeTimer = CloseDelay;
    }

    private void StartMove(bool opens)
    {
        _moving = true;
        _movingOpens = opens;
        _isOpen = opens;
    }

    protected override void Update() => Tick(World.Time.DeltaTime);

    public void Tick(float dt)
    {
        // Runs before the countdown, so a delay started here already loses this tick's dt.
        ForgetGoneWalkers();
        if (_closeTimer >= 0f)
        {
            _closeTimer -= dt;
            // With a delay of 2 and dt of 0.5, the timer goes 1.5, 1, 0.5, 0 and closing starts on
            // the fourth tick.
            if (_closeTimer <= 0f)
            {
                _closeTimer = -1f;
                if (_pedestriansInRange.Count == 0) StartMove(opens: false);
            }
        }
        if (_moving) Move(dt);
    }

    private void ForgetGoneWalkers()
    {
        if (_pedestriansInRange.Count == 0) return;
        _gone.Clear();
        foreach (var walker in _pedestriansInRange)
            if (walker.SceneObject.IsDestroying || !walker.SceneObject.ActiveInHierarchy) _gone.Add(walker);
        if (_gone.Count == 0) return;
        foreach (var walker in _gone) _pedestriansInRange.Remove(walker);
        _gone.Clear();
        // No exit is handled for these walkers here, so the countdown starts now; one already
        // running is not restarted.
        if (_pedestriansInRange.Count == 0 && _isOpen && _closeTimer < 0f) _closeTimer = CloseDelay;
    }

    private void Move(float dt)
    {
        var leaf = DoorModel!;
        if (AnimationType == DoorAnimationType.Rotate)
        {
            // Built from the recorded closed pose, not the current one, so repeated or reversed
            // moves do not accumulate drift.
            var target = _movingOpens ? _doorClosedRotation * MathEx.FromEulerDegrees(OpenRotation) : _doorClosedRotation;
            if (MathEx.Angle(leaf.LocalRotation, target) > 0.1f)
            {
                leaf.LocalRotation = RotateTowards(leaf.LocalRotation, target, OpenSpeed * 90f * dt);
                return;
            }
            // Snaps away the remainder within tolerance; the move ends on this call, not on the
            // step that got there.
            leaf.LocalRotation = target;
        }
        else
        {
            var target = _movingOpens ? _doorClosedPosition + OpenOffset : _doorClosedPosition;
            if (Vector3.Distance(leaf.LocalPosition, target) > 0.01f)
            {
                leaf.LocalPosition = MathEx.MoveTowards(leaf.LocalPosition, target, OpenSpeed * dt);
                return;
            }
            leaf.LocalPosition = target;
        }
        _moving = false;
    }

    private static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = MathEx.Angle(from, to);
        if (angle <= maxDegrees || angle < 1e-4f) return to;
        // Turns the step into a fraction of the remaining angle: 18 of 90 degrees gives 0.2, then
        // 18 of 72 gives 0.25, keeping the speed constant. The check above prevents overshoot and
        // division by almost zero.
        return Quaternion.Slerp(from, to, maxDegrees / angle);
    }

    protected override void OnDestroy() => _pedestriansInRange.Clear();
}
