using System.Numerics;
using Orv.Content.Demos;
using Orv.Game.Content.Demos;
using Orv.Content.Scenes.Race;
using Orv.Game.Content.Scenes.Race;
using Orv.Engine;
using Orv.VehicleSystem.Runtime.Race.Tutorial;

namespace Orv.Game.Drivers.Bot;

/// <summary>
/// Driving a race's car with the driving keys as a player follows the road: the gas held, the car steered towards a
/// point of the racing line ahead of it (the further the faster it goes), the brake on before a bend that is too sharp
/// for its speed, and a short reverse when a wall has stopped it. The keys are all or nothing, so a light steer is
/// given by holding the steering key on some frames only. The in-race lessons are answered as they ask: the gas
/// pushed, then the stick let go.
/// </summary>
public sealed class RaceSteering
{
    /// <summary>Frames the car may stand (barely moving, not braking) before it backs away from what stops it.</summary>
    public const int StuckFrames = 90;

    /// <summary>Frames it reverses, steering the other way.</summary>
    public const int ReverseFrames = 50;

    private readonly HeldKeys _keys = new();
    private readonly SceneRoster<BaseJoystickTutorialStep> _lessons;

    /// <param name="lessons">The race's driving lessons, whose active one says when to push the stick and when to let go.</param>
    public RaceSteering(SceneRoster<BaseJoystickTutorialStep> lessons) => _lessons = lessons ?? throw new ArgumentNullException(nameof(lessons));
    private float _steerDebt;
    private int _standing;
    private int _reversing;
    private float _reverseSide;

    public IReadOnlyList<Key> Held => _keys.Held;

    /// <summary>Presses and releases on the device the keys the race wants this frame (none outside a running race).</summary>
    public void Apply(World world, SyntheticInputDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        _keys.Hold(device, WithTrigger(world, Next(world)));
    }

    /// <summary>The driving keys, with the space bar held while the car's gunner has a target in sight.</summary>
    public static Key[] WithTrigger(World world, Key[] keys)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(keys);
        return RaceScenes.Find(world) is { Race.IsRunning: true, Gunner.Shooter.IsAiming: true } ? [.. keys, Key.Space] : keys;
    }

    /// <summary>Lets every held key go.</summary>
    public void Release(SyntheticInputDevice device) => _keys.Release(device);

    public Key[] Next(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (RaceScenes.Find(world) is not { Race.IsRunning: true } race || race.Player.IsDead) return [];
        // The lessons: push the stick forward when asked to, let it go when asked to brake.
        foreach (var lesson in _lessons.Active)
        {
            if (lesson.State != TutorialStepState.Active) continue;
            return lesson is BrakeTutorialStep ? [] : [Key.W];
        }
        var body = race.Player.Rigidbody;
        var at = body.Position;
        var forward = Flat(body.Transform.Forward);
        var speed = body.Velocity.Length();
        var path = race.Path;
        var here = path.Project(at);
        var aim = path.EvaluatePosition(path.Travel(here, AimDistance(speed)));
        var bend = Bend(path.Evaluate(here).Forward, path.Evaluate(path.Travel(here, BrakeDistance(speed))).Forward);

        if (_reversing > 0)
        {
            _reversing--;
            return [Key.S, _reverseSide > 0 ? Key.A : Key.D];
        }
        var angle = SignedAngle(forward, Flat(aim - at));
        _standing = speed < 1.5f ? _standing + 1 : 0;
        if (_standing > StuckFrames)
        {
            _standing = 0;
            _reversing = ReverseFrames;
            _reverseSide = angle;
        }
        return Keys(angle, speed, TargetSpeed(bend), ref _steerDebt);
    }

    /// <summary>How far ahead along the line the car aims, metres.</summary>
    public static float AimDistance(float speed) => 7f + 0.45f * speed;

    /// <summary>How far ahead the bends are looked at for braking, metres.</summary>
    public static float BrakeDistance(float speed) => 8f + 1.1f * speed;

    /// <summary>The speed a bend of that many degrees (the line's turn over the braking distance) is taken at, metres per second.</summary>
    public static float TargetSpeed(float bendDegrees) => bendDegrees switch
    {
        > 60f => 12f,
        > 35f => 15f,
        > 15f => 21f,
        _ => float.MaxValue,
    };

    /// <summary>
    /// The keys for one frame: the gas (or the brake when the car is faster than the bend ahead allows) and, on as many
    /// frames as the steer asks for, the steering key on the side of the aim (<paramref name="angle"/> in radians, right
    /// positive). <paramref name="steerDebt"/> carries the steer not given yet from frame to frame.
    /// </summary>
    public static Key[] Keys(float angle, float speed, float targetSpeed, ref float steerDebt)
    {
        var keys = new List<Key>(2);
        var braking = speed > targetSpeed + 1.5f;
        keys.Add(braking ? Key.S : Key.W);
        // Full steer from about 25 degrees off the aim; under 2 degrees the car runs straight.
        var want = MathF.Abs(angle) < 0.035f ? 0f : Math.Clamp(MathF.Abs(angle) / 0.45f, 0f, 1f);
        steerDebt += want;
        if (steerDebt >= 1f)
        {
            steerDebt -= 1f;
            keys.Add(angle > 0 ? Key.D : Key.A);
        }
        else if (want == 0f) steerDebt = 0f;
        return keys.ToArray();
    }

    /// <summary>The angle in radians from one flat direction to another, positive when the second is to the right (+x of +z).</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        if (from.LengthSquared() < 1e-6f || to.LengthSquared() < 1e-6f) return 0f;
        // Right of a heading (x, z) is (z, -x): +x is right of +z.
        var cross = from.Y * to.X - from.X * to.Y;
        var dot = Vector2.Dot(from, to);
        return MathF.Atan2(cross, dot);
    }

    private static float Bend(Vector3 now, Vector3 ahead) => MathF.Abs(SignedAngle(Flat(now), Flat(ahead))) * 180f / MathF.PI;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
