/*
 * Lights cars from a helicopter by switching between an idle and a tracking state. Enabled cars
 * list themselves in a registry held by the world's services, and the controller draws its
 * candidates from it. Each Update first settles whether the lamp is on, then runs one step of the
 * current state, counting down a timer both states share. When the timer runs out, a car is picked
 * and tracked, or the controller goes idle and tries again after a short delay. A tracked car that
 * is lost or leaves the wider tracking limits also sends it back to idle.
 */
using System.Numerics;
using Orv.Engine;
using Orv.Engine.Rendering;

/// <summary>A car a helicopter's searchlight may pick; it is listed in <see cref="CarRegistry"/> while enabled.</summary>
public sealed class CarTarget : Component
{
    /// <summary>The point to light; the car's own place when none is set.</summary>
    public Transform? aimPoint { get; set; }

    /// <summary>Game time when a helicopter last picked this car.</summary>
    public float lastSelectedTime { get; set; } = -999f;

    public Vector3 Position => (aimPoint ?? Transform).Position;

    /// <summary>
    /// Taken from the same transform as Position, so the lead ahead of the car follows the aim
    /// point's facing when one is set.
    /// </summary>
    public Vector3 Forward => (aimPoint ?? Transform).Forward;

    protected override void OnEnable() => CarRegistry.Of(World).Register(this);

    protected override void OnDisable() => CarRegistry.Of(World).Unregister(this);
}

/// <summary>The cars that may be lit, one list per world.</summary>
public sealed class CarRegistry
{
    private readonly List<CarTarget> cars = new(256);

    /// <summary>
    /// This is the live list, not a copy: it changes as cars are enabled and disabled.
    /// </summary>
    public IReadOnlyList<CarTarget> Cars => cars;

    /// <summary>
    /// The first caller in a world creates the registry and later callers get the same one, so cars
    /// and helicopters may start in any order.
    /// </summary>
    public static CarRegistry Of(World world) =>
        world.Services.TryGet<CarRegistry>(out var registry) ? registry : world.Services.GetOrAdd(static () => new CarRegistry());

    /// <summary>
    /// A car already listed is not added twice, which would double its chance in the random picks.
    /// </summary>
    public void Register(CarTarget? car)
    {
        if (car == null || cars.Contains(car)) return;
        cars.Add(car);
    }

    public void Unregister(CarTarget? car)
    {
        if (car != null) cars.Remove(car);
    }
}

/// <summary>
/// A hovering helicopter's searchlight: it rests in its idle pose, then picks a random car that is in range, roughly
/// in front of the helicopter and within the lamp's joint limits, swings the lamp (and slowly the body) toward a
/// smoothed point just ahead of the car for a few seconds, and moves on to another car. The light is off while neither
/// the helicopter nor the lit point is on screen.
/// </summary>
public sealed class HelicopterSpotlightController : Component
{
    public enum State
    {
        Idle = 0,
        Tracking = 1,
    }

    public const int RandomPicks = 12;

    // References
    public Light? spotLight { get; set; }
    /// <summary>
    /// The transform that is turned. Without it the lamp stays still and CanSpotlightReach accepts
    /// any car.
    /// </summary>
    public Transform? spotPivot { get; set; }
    public Transform? helicopterBody { get; set; }
    // Targeting
    public float minSelectDistance { get; set; } = 12f;
    public float maxSelectDistance { get; set; } = 65f;
    public float reselectCooldownPerCar { get; set; } = 10f;
    public float leadDistance { get; set; } = 2f;
    public float aimHeightOffset { get; set; } = 0.8f;
    public float minTargetSwitchDistance { get; set; } = 12f;
    // Pseudo visibility
    public bool requireVisibleInFrontSector { get; set; } = true;
    public float maxHorizontalViewAngle { get; set; } = 75f;
    public float maxVerticalDifference { get; set; } = 70f;
    public float minDotToHelicopterForward { get; set; } = -0.2f;
    // Tracking timing
    public float minTrackTime { get; set; } = 3f;
    public float maxTrackTime { get; set; } = 5f;
    public float retargetDelayWhenNoCandidates { get; set; } = 0.5f;
    // Rotation
    public float spotlightRotateSpeed { get; set; } = 5.5f;
    public float helicopterYawSpeed { get; set; } = 1.8f;
    public float aimSmoothSpeed { get; set; } = 7f;
    // Idle pose
    public float idleReturnSpeed { get; set; } = 3.5f;
    // Spotlight local angle limits
    public bool clampLocalAngles { get; set; } = true;
    public float minLocalPitch { get; set; } = 35f;
    public float maxLocalPitch { get; set; } = 80f;
    public float minLocalYaw { get; set; } = -65f;
    public float maxLocalYaw { get; set; } = 65f;
    // Optional patrol center
    public Transform? centerPoint { get; set; }
    /// <summary>
    /// Has an effect when a centre point is set, and then for picking a car, not for keeping it.
    /// </summary>
    public float maxDistanceFromCenter { get; set; } = 120f;
    // Visibility culling
    public bool disableLightWhenOffscreen { get; set; } = true;
    public Camera? targetCamera { get; set; }
    public float screenMargin { get; set; } = 0.15f;

    /// <summary>The dice (tests pin them).</summary>
    public Random Random { get; set; } = Random.Shared;

    public State state { get; private set; }
    public CarTarget? currentTarget { get; private set; }
    /// <summary>
    /// Seconds left in the current state: until the next pick when idle, until the change of car
    /// when tracking.
    /// </summary>
    public float stateTimer { get; private set; }
    public Vector3 smoothedAimPoint { get; private set; }
    public Quaternion idleLocalRotation { get; private set; } = Quaternion.Identity;

    private float Now => (float)World.Time.Time;

    /// <summary>
    /// The idle pose is read here, before any step has turned the lamp, so the pivot must already
    /// stand in its resting rotation.
    /// </summary>
    protected override void Awake()
    {
        if (spotPivot != null) idleLocalRotation = spotPivot.LocalRotation;
        targetCamera ??= RenderRegistry.Of(World).MainCamera;
        if (spotLight != null) spotLight.Enabled = true;
        ScheduleIdle(retargetDelayWhenNoCandidates);
    }

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        if (spotLight != null)
        {
            // The lit point counts while there is a target; without one, smoothedAimPoint is left
            // over from an earlier car or was never set.
            var on = !disableLightWhenOffscreen || IsPointVisibleWithMargin(Transform.Position, screenMargin)
                     || (currentTarget != null && IsPointVisibleWithMargin(smoothedAimPoint, screenMargin));
            if (spotLight.Enabled != on) spotLight.Enabled = on;
        }
        if (state == State.Idle) IdleStep(dt);
        else TrackingStep(dt);
    }

    /// <summary>
    /// Leaves currentTarget alone; LoseTargetAndReturnToIdle clears it before coming here.
    /// </summary>
    public void ScheduleIdle(float delay)
    {
        state = State.Idle;
        stateTimer = delay;
    }

    public void LoseTargetAndReturnToIdle()
    {
        currentTarget = null;
        ScheduleIdle(retargetDelayWhenNoCandidates);
    }

    public bool IsPointVisibleWithMargin(Vector3 point, float margin)
    {
        // Looked up again while missing, since the main camera may appear after Awake. Until there
        // is one, points count as visible and the light stays on.
        targetCamera ??= RenderRegistry.Of(World).MainCamera;
        if (targetCamera == null) return true;
        var screen = targetCamera.WorldToScreenPoint(point);
        var width = MathF.Max(1f, World.AppInfo.ScreenWidth);
        var height = MathF.Max(1f, World.AppInfo.ScreenHeight);
        var x = screen.X / width;
        var y = screen.Y / height;
        // The margin is a share of the screen: 0.15 on a screen 1000 wide accepts x from -150 to
        // 1150. A negative Z means the point is behind the camera.
        return screen.Z >= 0f && x >= -margin && x <= 1f + margin && y >= -margin && y <= 1f + margin;
    }

    private void IdleStep(float dt)
    {
        if (spotPivot != null) spotPivot.LocalRotation = MathEx.Slerp(spotPivot.LocalRotation, idleLocalRotation, Rate(idleReturnSpeed, dt));
        // When no car fits, the timer is set anew, so the search runs about every half second by
        // default rather than every frame.
        stateTimer -= dt;
        if (stateTimer > 0f) return;
        if (PickRandomTarget() is { } car) BeginTracking(car);
        else ScheduleIdle(retargetDelayWhenNoCandidates);
    }

    private void TrackingStep(float dt)
    {
        // Checked before the lamp moves, so it does not swing toward a car that is destroyed,
        // disabled or out of limits.
        if (currentTarget is not { } car || !IsAlive(car) || !IsStillTrackable(car))
        {
            LoseTargetAndReturnToIdle();
            return;
        }
        smoothedAimPoint = Vector3.Lerp(smoothedAimPoint, AimPointOf(car), Rate(aimSmoothSpeed, dt));
        TurnLamp(smoothedAimPoint, dt);
        TurnBody(smoothedAimPoint, dt);
        stateTimer -= dt;
        if (stateTimer > 0f) return;
        // The present car is still currentTarget during this pick, so it is ruled out itself and
        // the next one must lie at least minTargetSwitchDistance from it.
        if (PickRandomTarget() is { } next) BeginTracking(next);
        else LoseTargetAndReturnToIdle();
    }

    /// <summary>A random valid car (a dozen random tries, then the first valid one in order), or null.</summary>
    public CarTarget? PickRandomTarget()
    {
        var cars = CarRegistry.Of(World).Cars;
        if (cars.Count == 0) return null;
        // Random tries may hit the same car twice or miss the valid ones altogether; the ordered
        // pass after them finds a valid car whenever there is one.
        for (var i = 0; i < RandomPicks; i++)
        {
            var car = cars[Random.Next(cars.Count)];
            if (IsValidTarget(car)) return car;
        }
        for (var i = 0; i < cars.Count; i++)
            if (IsValidTarget(cars[i])) return cars[i];
        return null;
    }

    public bool IsValidTarget(CarTarget? car)
    {
        if (car == null || !IsAlive(car) || ReferenceEquals(car, currentTarget)) return false;
        // A car that was never lit holds -999, so even at game time 0 it passes the default
        // cooldown of 10 seconds. The cooldown counts from the start of tracking, not from its
        // end.
        if (Now - car.lastSelectedTime < reselectCooldownPerCar) return false;
        var distance = Vector3.Distance(Transform.Position, car.Position);
        if (distance < minSelectDistance || distance > maxSelectDistance) return false;
        if (MathF.Abs(car.Position.Y - Transform.Position.Y) > maxVerticalDifference) return false;
        if (centerPoint != null && Vector3.Distance(centerPoint.Position, car.Position) > maxDistanceFromCenter) return false;
        if (currentTarget != null && Vector3.Distance(currentTarget.Position, car.Position) < minTargetSwitchDistance) return false;
        if (requireVisibleInFrontSector && !IsInPseudoVisibleSector(car)) return false;
        if (clampLocalAngles && !CanSpotlightReach(car)) return false;
        return true;
    }

    /// <summary>
    /// Looser than IsValidTarget, so a car picked near the edge is not dropped at once: by default
    /// 78 units of distance instead of 65, and 105 of height instead of 70. The nearest distance,
    /// the patrol centre and the cooldown are not checked here.
    /// </summary>
    public bool IsStillTrackable(CarTarget car)
    {
        if (!IsAlive(car)) return false;
        if (Vector3.Distance(Transform.Position, car.Position) > 1.2f * maxSelectDistance) return false;
        if (MathF.Abs(car.Position.Y - Transform.Position.Y) > 1.5f * maxVerticalDifference) return false;
        if (requireVisibleInFrontSector && !IsInPseudoVisibleSector(car)) return false;
        if (clampLocalAngles && !CanSpotlightReach(car)) return false;
        return true;
    }

    /// <summary>
    /// Compares directions on the ground plane, so height plays no part. A car almost straight
    /// above or below, or a body pointing straight up or down, has no usable heading and counts as
    /// inside.
    /// </summary>
    public bool IsInPseudoVisibleSector(CarTarget car)
    {
        var forward = (helicopterBody ?? Transform).Forward;
        var flatForward = new Vector3(forward.X, 0f, forward.Z);
        var toCar = car.Position - Transform.Position;
        var flatTo = new Vector3(toCar.X, 0f, toCar.Z);
        if (flatTo.LengthSquared() < 0.001f) return true;
        if (flatForward.LengthSquared() < 1e-8f) return true;
        flatForward = Vector3.Normalize(flatForward);
        flatTo = Vector3.Normalize(flatTo);
        // Both limits must hold. With the defaults the angle decides: 75 degrees has a dot product
        // of about 0.26, while -0.2 is reached near 101.5 degrees.
        return MathEx.Angle(flatForward, flatTo) <= maxHorizontalViewAngle && Vector3.Dot(flatForward, flatTo) >= minDotToHelicopterForward;
    }

    /// <summary>
    /// Tests the point the lamp would aim for, lead and height included, rather than the car's own
    /// place. A point on top of the pivot gives no direction and counts as out of reach.
    /// </summary>
    public bool CanSpotlightReach(CarTarget car)
    {
        if (spotPivot == null) return true;
        var direction = AimPointOf(car) - spotPivot.Position;
        if (direction.Length() < 0.01f) return false;
        // The limits are local angles, so the direction is brought into the space of the pivot's
        // parent; as the parent turns, the reachable area turns with it.
        var local = spotPivot.Parent != null ? Vector3.Transform(direction, Quaternion.Inverse(spotPivot.Parent.Rotation)) : direction;
        var angles = MathEx.ToEulerDegrees(MathEx.LookRotation(local, Vector3.UnitY));
        // Signed turns 350 degrees into -10, so that it can be compared with limits that run below
        // zero.
        var pitch = Signed(angles.X);
        var yaw = Signed(angles.Y);
        return Between(pitch, minLocalPitch, maxLocalPitch) && Between(yaw, minLocalYaw, maxLocalYaw);
    }

    private void BeginTracking(CarTarget car)
    {
        currentTarget = car;
        car.lastSelectedTime = Now;
        // Starts at the new car rather than gliding over from the old one; the swing between cars
        // comes from the lamp's own gradual turn.
        smoothedAimPoint = car.Position;
        state = State.Tracking;
        // A roll of 0.5 with the default times gives 3 + 0.5 * 2 = 4 seconds.
        stateTimer = minTrackTime + (float)Random.NextDouble() * (maxTrackTime - minTrackTime);
    }

    /// <summary>
    /// With the defaults, a car at (0, 0, 10) facing +Z is lit at (0, 0.8, 12).
    /// </summary>
    private Vector3 AimPointOf(CarTarget car) => car.Position + car.Forward * leadDistance + Vector3.UnitY * aimHeightOffset;

    private void TurnLamp(Vector3 point, float dt)
    {
        if (spotPivot == null) return;
        var direction = point - spotPivot.Position;
        if (direction.Length() < 0.01f) return;
        var parent = spotPivot.Parent?.Rotation ?? Quaternion.Identity;
        var local = Vector3.Transform(direction, Quaternion.Inverse(parent));
        var goal = MathEx.LookRotation(local, Vector3.UnitY);
        // The goal is clamped, not the lamp's present rotation, so a lamp outside its limits eases
        // back into them instead of snapping.
        if (clampLocalAngles)
        {
            var angles = MathEx.ToEulerDegrees(goal);
            var pitch = Clamp(Signed(angles.X), minLocalPitch, maxLocalPitch);
            var yaw = Clamp(Signed(angles.Y), minLocalYaw, maxLocalYaw);
            goal = MathEx.FromEulerDegrees(pitch, yaw, 0f);
        }
        spotPivot.LocalRotation = MathEx.Slerp(spotPivot.LocalRotation, goal, Rate(spotlightRotateSpeed, dt));
    }

    /// <summary>
    /// Height is dropped from the direction, so the goal is a level heading and the body does not
    /// tip toward the car. The default speed is about a third of the lamp's, so the body trails
    /// behind it.
    /// </summary>
    private void TurnBody(Vector3 point, float dt)
    {
        var body = helicopterBody ?? Transform;
        var flat = new Vector3(point.X - body.Position.X, 0f, point.Z - body.Position.Z);
        if (flat.LengthSquared() < 0.001f) return;
        var goal = MathEx.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
        body.Rotation = MathEx.Slerp(body.Rotation, goal, Rate(helicopterYawSpeed, dt));
    }

    /// <summary>
    /// Being destroyed is checked first, so the scene object of a destroyed car is not read.
    /// </summary>
    private static bool IsAlive(CarTarget car) => !car.IsDestroyed && car.Enabled && car.SceneObject.ActiveInHierarchy;

    /// <summary>An angle in degrees brought to −180..180.</summary>
    private static float Signed(float degrees) => MathEx.DeltaAngle(0f, degrees);

    /// <summary>
    /// The share of the remaining way to cover in this frame. The exponential makes two half-length
    /// frames add up to one full frame, and the result stays below 1 for ordinary frame times: a
    /// rate of 5.5 at 0.02 seconds gives about 0.10.
    /// </summary>
    private static float Rate(float rate, float dt) => 1f - MathF.Exp(-rate * dt);

    /// <summary>
    /// The limits may be given in either order.
    /// </summary>
    private static bool Between(float value, float a, float b) => value >= MathF.Min(a, b) && value <= MathF.Max(a, b);

    /// <summary>
    /// Limits are wrapped like the angle itself, so 300 and 330 act as -60 and -30. Wrapping can
    /// swap their order, and Math.Clamp throws when the lower bound is above the upper, hence the
    /// second Min and Max.
    /// </summary>
    private static float Clamp(float value, float a, float b)
    {
        var lo = Signed(MathF.Min(a, b));
        var hi = Signed(MathF.Max(a, b));
        return Math.Clamp(value, MathF.Min(lo, hi), MathF.Max(lo, hi));
    }
}
