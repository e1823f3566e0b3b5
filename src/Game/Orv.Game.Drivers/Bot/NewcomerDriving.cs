using System.Numerics;
using Orv.Content.Demos;
using Orv.Game.Content.Demos;
using Orv.Content.Scenes.Race;
using Orv.Game.Content.Scenes.Race;
using Orv.Engine;
using Orv.VehicleSystem.Runtime.Race.Tutorial;

namespace Orv.Game.Drivers.Bot;

/// <summary>
/// Driving a race's car as a newcomer does: the car steered towards the road a fixed distance ahead of it (the track's
/// own middle, not a racing line), the gas held and the brake touched only when the road ahead bends sharply. At the
/// first corner the newcomer misjudges it once: full throttle straight on into it until the car stands, then it backs
/// out, steering its nose towards the road, and drives on. A car that stands anywhere else is backed out the same way.
/// </summary>
public sealed class NewcomerDriving
{
    /// <summary>How far ahead along the track the newcomer looks, metres.</summary>
    public const float LookAhead = 12f;

    /// <summary>The turn of the road over <see cref="LookAhead"/> metres that makes a corner, degrees.</summary>
    public const float CornerDegrees = 35f;

    /// <summary>Metres before the first corner where the newcomer stops steering and holds the gas.</summary>
    public const float CrashFrom = 6f;

    /// <summary>Frames straight on into the corner after which it gives up waiting for the crash (the car got past).</summary>
    public const int CrashFrames = 480;

    private readonly HeldKeys _keys = new();
    private readonly SceneRoster<BaseJoystickTutorialStep> _lessons;

    /// <param name="lessons">The race's driving lessons, whose active one says when to push the stick and when to let go.</param>
    public NewcomerDriving(SceneRoster<BaseJoystickTutorialStep> lessons) => _lessons = lessons ?? throw new ArgumentNullException(nameof(lessons));
    private float _steerDebt;
    private int _standing;
    private int _reversing;
    private float _reverseSide;
    private double? _corner;
    private int _crashFrames;

    public enum Phase { ToTheCorner, IntoTheCorner, Driving }

    public Phase Now { get; private set; }

    /// <summary>Whether the car has stood against the first corner (the crash happened).</summary>
    public bool Crashed { get; private set; }

    public IReadOnlyList<Key> Held => _keys.Held;

    public void Apply(World world, SyntheticInputDevice device, Action<string>? note = null)
    {
        ArgumentNullException.ThrowIfNull(device);
        _keys.Hold(device, RaceSteering.WithTrigger(world, Next(world, note)));
    }

    public void Release(SyntheticInputDevice device) => _keys.Release(device);

    public Key[] Next(World world, Action<string>? note = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (RaceScenes.Find(world) is not { Race.IsRunning: true } race || race.Player.IsDead) return [];
        // The lessons ask to push the stick, then to let it go.
        foreach (var lesson in _lessons.Active)
        {
            if (lesson.State != TutorialStepState.Active) continue;
            return lesson is BrakeTutorialStep ? [] : [Key.W];
        }
        var body = race.Player.Rigidbody;
        var at = body.Position;
        var forward = new Vector2(body.Transform.Forward.X, body.Transform.Forward.Z);
        var speed = body.Velocity.Length();
        var path = race.Path;
        var here = path.Project(at);
        _corner ??= FirstCorner(path, here);
        var aim = path.EvaluatePosition(path.Travel(here, LookAhead));
        var angle = RaceSteering.SignedAngle(forward, new Vector2(aim.X - at.X, aim.Z - at.Z));

        if (_reversing > 0)
        {
            _reversing--;
            // Backing up with the wheels turned away from the road swings the nose towards it.
            return [Key.S, _reverseSide > 0 ? Key.A : Key.D];
        }
        _standing = speed < 1.5f ? _standing + 1 : 0;
        if (Now == Phase.ToTheCorner && here <= _corner && path.CalculateLength(here, _corner.Value) < CrashFrom)
        {
            Now = Phase.IntoTheCorner;
            note?.Invoke("straight on into the first corner");
        }
        if (Now == Phase.IntoTheCorner)
        {
            _crashFrames++;
            if (_standing > 30)
            {
                Crashed = true;
                note?.Invoke("stuck in the first corner: back out and drive on");
                Now = Phase.Driving;
                Reverse(angle);
                return [Key.S];
            }
            if (_crashFrames > CrashFrames)
            {
                note?.Invoke("through the first corner without standing");
                Now = Phase.Driving;
            }
            return [Key.W];
        }
        if (_standing > RaceSteering.StuckFrames)
        {
            note?.Invoke("the car stands: back out");
            Reverse(angle);
            return [Key.S];
        }
        var ahead = path.Evaluate(path.Travel(here, LookAhead)).Forward;
        var bend = MathF.Abs(RaceSteering.SignedAngle(new Vector2(path.Evaluate(here).Forward.X, path.Evaluate(here).Forward.Z), new Vector2(ahead.X, ahead.Z))) * 180f / MathF.PI;
        return RaceSteering.Keys(angle, speed, RaceSteering.TargetSpeed(bend), ref _steerDebt);
    }

    private void Reverse(float angle)
    {
        _standing = 0;
        _reversing = RaceSteering.ReverseFrames;
        _reverseSide = angle;
    }

    /// <summary>Where the road first turns by <see cref="CornerDegrees"/> over <see cref="LookAhead"/> metres after a point.</summary>
    public static double FirstCorner(Orv.Engine.Splines.SplinePath path, double from)
    {
        ArgumentNullException.ThrowIfNull(path);
        for (var s = from; s < 1; )
        {
            var next = path.Travel(s, 2f);
            if (next <= s) break;
            var a = path.Evaluate(next).Forward;
            var b = path.Evaluate(path.Travel(next, LookAhead)).Forward;
            if (MathF.Abs(RaceSteering.SignedAngle(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z))) * 180f / MathF.PI > CornerDegrees) return next;
            s = next;
        }
        return 1;
    }
}
