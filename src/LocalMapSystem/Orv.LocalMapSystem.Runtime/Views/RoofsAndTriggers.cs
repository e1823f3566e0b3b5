/*
 * Gives scene objects three independent behaviours: roofs tweened away from a building, tagged
 * characters switched between two layers, and a collider moved with day and night. FlyRoof
 * measures its lift and its drop from recorded roof positions. The indoor trigger counts colliders
 * per character root, switches the layer on the first entry and starts a delayed routine on the
 * last exit. MoveLightCollider listens to the day-night service from Awake to OnDestroy, so the
 * service must be injected before Awake.
 */
using System.Collections;
using System.Numerics;
using Orv.DayNight.Abstraction;
using Orv.Engine;
using Orv.Engine.Tweens;
using Orv.Engine.Physics;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;

namespace Orv.LocalMapSystem.Runtime.Views;

/// <summary>Lifts a building's roof pieces away while it is focused, and drops them back with a bounce.</summary>
public sealed class FlyRoof : Component
{
    /// <summary>
    /// Shares its indexes with Roofs and _tweens, so Roofs must keep its order and count after
    /// InitPositions has run.
    /// </summary>
    private Vector3[]? _roofStartPositions;
    private Tween?[] _tweens = [];

    public List<SceneObject?> Roofs { get; } = new();
    public float TimeTween { get; set; } = 1f;
    public float HightUp { get; set; } = 6f;

    protected override void Start() => InitPositions();

    public void InitPositions()
    {
        _roofStartPositions = new Vector3[Roofs.Count];
        for (var i = 0; i < Roofs.Count; i++) _roofStartPositions[i] = Roofs[i]?.Transform.Position ?? Vector3.Zero;
        _tweens = new Tween?[Roofs.Count];
    }

    public void UpRoof()
    {
        // A roof whose object never started has no recorded rest position: it takes the current one.
        if (_roofStartPositions is null) InitPositions();
        for (var i = 0; i < _tweens.Length; i++)
        {
            // The earlier tween is stopped first, so that a lift and a drop never pull the same
            // roof in opposite directions.
            _tweens[i]?.Kill();
            _tweens[i] = null;
            if (Roofs[i] is not { } roof || roof.IsDestroyed) continue;
            roof.SetActive(true);
            // The target comes from the rest position, not the current one, so repeated calls do
            // not climb: rest Y 3 with HightUp 6 gives 9 each time.
            var up = _roofStartPositions![i] with { Y = _roofStartPositions[i].Y + HightUp };
            _tweens[i] = roof.Transform.MoveTo(up, TimeTween * 0.3f).SetEase(Ease.Linear).OnComplete(() => roof.SetActive(false));
        }
    }

    public void DownRoof(Action? onComplete)
    {
        if (_roofStartPositions is null) InitPositions();
        for (var i = 0; i < _tweens.Length; i++)
        {
            _tweens[i]?.Kill();
            _tweens[i] = null;
            if (Roofs[i] is not { } roof || roof.IsDestroyed) continue;
            roof.SetActive(true);
            // onComplete runs once for each roof whose drop finishes: three roofs give three
            // calls, an empty list none.
            _tweens[i] = roof.Transform.MoveTo(_roofStartPositions![i], TimeTween).SetEase(Ease.OutBounce).OnComplete(() => onComplete?.Invoke());
        }
    }

    protected override void OnDestroy()
    {
        foreach (var t in _tweens) t?.Kill();
    }
}

/// <summary>
/// A trigger around a building's inside: a tagged character inside is drawn on the indoor layer, and goes back to
/// the outdoor layer a short while after its last collider left (so several colliders crossing do not flicker).
/// </summary>
public sealed class IndoorTriggerStableByTag : Component, ITriggerHandler
{
    private int _outdoorLayer = -1;
    private int _indoorLayer = -1;
    /// <summary>
    /// Colliders inside per character root; an entry of 0 stays until the exit delay has passed.
    /// </summary>
    private readonly Dictionary<Transform, int> _insideCount = new();
    private readonly Dictionary<Transform, Routine> _pendingExit = new();

    public string TargetTag { get; set; } = "Citizen";
    public string OutdoorLayerName { get; set; } = "Default";
    public string IndoorLayerName { get; set; } = "Walls";
    public float ExitDelay { get; set; } = 0.25f;
    public bool DebugLog { get; set; } = true;

    public int OutdoorLayer => _outdoorLayer;
    public int IndoorLayer => _indoorLayer;

    protected override void Awake()
    {
        _outdoorLayer = Layer(OutdoorLayerName);
        _indoorLayer = Layer(IndoorLayerName);
        if (SceneObject.GetComponent<Collider>() is { IsTrigger: false })
            Debugger.LogWarning(SceneObject.Name + ": Collider должен быть IsTrigger=true", SceneObject);
    }

    private int Layer(string name)
    {
        var layer = Layers.NameToLayer(name);
        if (layer < 0) Debugger.LogError("Layer '" + name + "' не найден", SceneObject);
        return layer;
    }

    /// <summary>
    /// Climbs from the collider through its parents to the nearest object with the tag, so the
    /// colliders on a character's limbs count for one root; null when none has it.
    /// </summary>
    public Transform? GetTaggedRoot(Collider other)
    {
        for (var t = other.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.CompareTag(TargetTag)) return t;
        return null;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (GetTaggedRoot(other) is not { } root) return;
        if (DebugLog) Debugger.Log(SceneObject.Name + " ENTER by " + other.SceneObject.Name + " root=" + root.SceneObject.Name);
        // Coming back within the delay cancels the pending exit, which would otherwise stay
        // registered and block a new one.
        if (_pendingExit.Remove(root, out var pending)) StopRoutine(pending);
        var count = _insideCount.GetValueOrDefault(root) + 1;
        _insideCount[root] = count;
        if (count == 1 && _indoorLayer >= 0) SetLayerRecursive(root.SceneObject, _indoorLayer);
    }

    public void OnTriggerExit(Collider other)
    {
        if (GetTaggedRoot(other) is not { } root) return;
        if (DebugLog) Debugger.Log(SceneObject.Name + " EXIT by " + other.SceneObject.Name + " root=" + root.SceneObject.Name);
        if (!_insideCount.TryGetValue(root, out var count)) return;
        count = Math.Max(0, count - 1);
        _insideCount[root] = count;
        // Two colliders entering give a count of 2; the first exit leaves 1 and does nothing, the
        // second reaches 0 and starts the delay.
        if (count == 0 && !_pendingExit.ContainsKey(root)) _pendingExit[root] = StartRoutine(DelayedExit(root));
    }

    private IEnumerator DelayedExit(Transform root)
    {
        var elapsed = 0f;
        // Time is added up frame by frame, so the wait ends on a frame: 0.25 with frames of 0.1 s
        // ends after the third.
        while (elapsed < ExitDelay)
        {
            yield return null;
            elapsed += World.Time.DeltaTime;
        }
        if (_insideCount.TryGetValue(root, out var count) && count == 0)
        {
            _insideCount.Remove(root);
            if (_outdoorLayer >= 0 && !root.SceneObject.IsDestroyed) SetLayerRecursive(root.SceneObject, _outdoorLayer);
        }
        _pendingExit.Remove(root);
    }

    public static void SetLayerRecursive(SceneObject target, int layer)
    {
        target.Layer = layer;
        for (var i = 0; i < target.Transform.ChildCount; i++) SetLayerRecursive(target.Transform.GetChild(i).SceneObject, layer);
    }
}

/// <summary>Moves a light collider down to the ground at night and back up by day, 4 seconds after the change.</summary>
public sealed class MoveLightCollider : Component
{
    public const float ReactionDelay = 4f;
    private IDayNightService? _dayNight;
    private float _startLocalPositionY;

    public Transform? ColTransform { get; set; }
    public IDayNightService? DayNight { get; set; }

    public void Inject(IDayNightService dayNight) => DayNight = dayNight;

    protected override void Awake()
    {
        // Keeps the instance subscribed to here, so that OnDestroy unsubscribes from the same one
        // even if DayNight is set again later.
        _dayNight = DayNight;
        _startLocalPositionY = ColTransform?.LocalPosition.Y ?? 0f;
        if (_dayNight is not null) _dayNight.StateChanged += MoveUp;
    }

    public void MoveUp(DayNightState state)
    {
        // The state is captured per call, so each change later moves the collider by its own
        // state, not by the one current when the delay ends.
        SceneObject.DelayedCall(ReactionDelay, () =>
        {
            if (ColTransform is not { } t) return;
            var p = t.LocalPosition;
            // Only the local Y changes; a state other than Night returns to the height recorded in
            // Awake.
            t.LocalMoveTo(p with { Y = state == DayNightState.Night ? 0f : _startLocalPositionY }, 0.1f).SetLink(SceneObject);
        }, unscaled: true);
    }

    protected override void OnDestroy()
    {
        if (_dayNight is not null) _dayNight.StateChanged -= MoveUp;
    }
}
