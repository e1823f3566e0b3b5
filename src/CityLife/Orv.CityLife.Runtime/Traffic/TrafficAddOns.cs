using System.Numerics;
using Orv.CityLife.Abstractions;
using Orv.Engine;

namespace Orv.Traffic.Runtime;

/// <summary>
/// Stops the street cars for people on foot: every launched car gets a way check that watches a box ahead of it
/// (<see cref="AvoidRange"/> wide, high and long beyond the front bumper) and reports the nearest pedestrian in it. A
/// car that has stood <see cref="WaitBeforePassing"/> seconds for someone goes round them: it swerves
/// <see cref="PassingOffset"/> to the side away from them at no more than <see cref="PassingSpeed"/>, watching the way
/// it swerves to, and back onto its line once nobody stands in its lane beside or ahead of it.
/// </summary>
public sealed class CarsPedestrianAvoidController : Component, ICarsControllerExpansion
{
    private CarsController? _carsController;
    private IStreetPedestrians _pedestriansService = null!;
    private readonly Car.WayIsOccupiedCheck _check;
    private readonly Action<Car> _launched;
    private readonly Action<Car> _released;
    private readonly Dictionary<Car, float> _waited = new();

    public CarsPedestrianAvoidController()
    {
        _check = IsWayOccupied;
        _launched = car =>
        {
            _waited[car] = 0f;
            car.AddWayOccupiedCheck(_check);
        };
        _released = car =>
        {
            _waited.Remove(car);
            car.RemoveWayOccupiedCheck(_check);
        };
    }

    public void Inject(IStreetPedestrians pedestriansService) => _pedestriansService = pedestriansService;

    /// <summary>Width, height and length of the watched box ahead of a car.</summary>
    public Vector3 AvoidRange { get; set; } = new(4f, 2f, 15f);

    /// <summary>Seconds a car stands for someone in its way before it goes round them.</summary>
    public float WaitBeforePassing { get; set; } = 3f;

    /// <summary>How far beside its line a car passes someone, metres.</summary>
    public float PassingOffset { get; set; } = 2f;

    /// <summary>A passing car's top speed, metres per second.</summary>
    public float PassingSpeed { get; set; } = 2f;

    public void Init(CarsController carsController)
    {
        _carsController = carsController;
        carsController.OnCarLaunched += _launched;
        carsController.OnCarReleased += _released;
    }

    protected override void OnDestroy()
    {
        if (_carsController == null) return;
        _carsController.OnCarLaunched -= _launched;
        _carsController.OnCarReleased -= _released;
    }

    public bool IsWayOccupied(Car car, out float distance)
    {
        var blocked = NearestInWay(car, out distance, out var sideOfNearest);
        if (car.TargetSideOffset != 0f)
        {
            // Going round: back onto the line once its lane is clear beside and ahead of the car.
            if (!LaneTaken(car))
            {
                car.TargetSideOffset = 0f;
                car.SpeedLimit = float.MaxValue;
            }
            return blocked;
        }
        if (!_waited.TryGetValue(car, out var waited)) return blocked;
        // Standing (or creeping) for someone counts; only driving on again starts the count anew.
        if (blocked && car.CurrentSpeed < 1f) waited += World.Time.DeltaTime;
        else if (car.CurrentSpeed >= 1f) waited = 0f;
        if (waited >= WaitBeforePassing)
        {
            // Round them on the side away from them, unless someone stands in the way there and not on the other side;
            // the way is looked at again where the car swerves to.
            waited = 0f;
            var away = sideOfNearest >= 0f ? -PassingOffset : PassingOffset;
            car.TargetSideOffset = away;
            if (NearestInWay(car, out _, out _))
            {
                car.TargetSideOffset = -away;
                if (NearestInWay(car, out _, out _)) car.TargetSideOffset = away;
            }
            car.SpeedLimit = PassingSpeed;
            blocked = NearestInWay(car, out distance, out _);
        }
        _waited[car] = waited;
        return blocked;
    }

    /// <summary>
    /// The nearest person in the box ahead of the car, the box moved by what the car still has to swerve; the gap from
    /// its front bumper and on which side of its centre the person stands (positive: to its right).
    /// </summary>
    private bool NearestInWay(Car car, out float distance, out float side)
    {
        distance = float.MaxValue;
        side = 0f;
        var pedestrians = _pedestriansService;
        if (pedestrians == null) return false;
        var result = false;
        var range = new Vector3(AvoidRange.X / 2f, AvoidRange.Y / 2f, car.Length / 2f + AvoidRange.Z);
        var shift = car.TargetSideOffset - car.SideOffset;
        var count = pedestrians.Count;
        for (var i = 0; i < count; i++)
        {
            var local = car.ToLineFrame(pedestrians.PositionOf(i));
            local.X -= shift;
            if (!IsInBox(local, range)) continue;
            var gap = local.Z - car.Length / 2f;
            if (gap < distance)
            {
                distance = gap;
                side = local.X + shift;
                result = true;
            }
        }
        return result;
    }

    /// <summary>Someone stands in the car's lane (on its line) beside it or in the box ahead.</summary>
    private bool LaneTaken(Car car)
    {
        var pedestrians = _pedestriansService;
        if (pedestrians == null) return false;
        var half = car.Length / 2f;
        var count = pedestrians.Count;
        for (var i = 0; i < count; i++)
        {
            var local = car.ToLineFrame(pedestrians.PositionOf(i));
            // Across the lane as seen from the car's line.
            local.X += car.SideOffset;
            local.Z += half + 0.5f;
            if (IsInBox(local, new Vector3(AvoidRange.X / 2f, AvoidRange.Y / 2f, half * 2f + 0.5f + AvoidRange.Z))) return true;
        }
        return false;
    }

    private static bool IsInBox(Vector3 local, Vector3 range) =>
        local.Z >= 0f && local.Z <= range.Z && MathF.Abs(local.X) <= range.X && MathF.Abs(local.Y) <= range.Y;

    /// <summary>Whether <paramref name="worldPoint"/> lies in the box ahead of <paramref name="castTransform"/> (half-sizes x and y, length z); the distance is its local z.</summary>
    public static bool IsPointInFront(Transform castTransform, Vector3 worldPoint, Vector3 checkRange, out float distance)
    {
        var local = castTransform.InverseTransformPoint(worldPoint);
        if (IsInBox(local, checkRange))
        {
            distance = local.Z;
            return true;
        }
        distance = float.MaxValue;
        return false;
    }
}

/// <summary>
/// Makes the street traffic panic when fighting breaks out: each car either races at double speed or brakes to a halt,
/// drawn per car, and all calm down <see cref="CombatEndDelay"/> seconds after the last attack seen.
/// </summary>
public sealed class CarBehaviourChangeController : Component, ICarsControllerExpansion
{
    private CarsController? _carsController;
    private IStreetCombatAlarm _combatService = null!;
    private bool _panicIsActive;
    private float _combatEndTimer;
    private readonly Action<Car> _launched;
    private readonly Action _combatStarted;

    public CarBehaviourChangeController()
    {
        _launched = car => car.SetBehaviourType(GetActualBehaviourType(car));
        _combatStarted = StartPanic;
    }

    public void Inject(IStreetCombatAlarm combatService) => _combatService = combatService;

    public float PanicRunChance { get; set; } = 0.6f;

    public float CombatEndDelay { get; set; } = 15f;

    public bool PanicIsActive => _panicIsActive;

    /// <summary>Draws each car's panic (the scene's generator unless a test sets one).</summary>
    public Random Random { get; set; } = new(23);

    public void Init(CarsController controller)
    {
        _carsController = controller;
        controller.OnCarLaunched += _launched;
        _combatService.CombatStarted += _combatStarted;
    }

    protected override void OnDestroy()
    {
        if (_carsController != null) _carsController.OnCarLaunched -= _launched;
        if (_combatService != null) _combatService.CombatStarted -= _combatStarted;
    }

    public void StartPanic()
    {
        if (_panicIsActive) return;
        _panicIsActive = true;
        Reroll();
    }

    public void EndPanic()
    {
        if (!_panicIsActive) return;
        _panicIsActive = false;
        Reroll();
    }

    private void Reroll()
    {
        if (_carsController == null) return;
        var cars = _carsController.ActiveCars;
        for (var i = 0; i < cars.Count; i++) cars[i].SetBehaviourType(GetActualBehaviourType(cars[i]));
    }

    public Car.CarBehaviourType GetActualBehaviourType(Car car)
    {
        if (!_panicIsActive) return Car.CarBehaviourType.Normal;
        return Random.NextDouble() < PanicRunChance ? Car.CarBehaviourType.PanicRun : Car.CarBehaviourType.PanicStop;
    }

    protected override void Update() => Tick(World.Time.DeltaTime);

    public void Tick(float dt)
    {
        if (_combatService.HaveAttacks())
        {
            _combatEndTimer = CombatEndDelay;
            return;
        }
        if (_combatEndTimer <= 0f) return;
        _combatEndTimer -= dt;
        if (_combatEndTimer <= 0f && _panicIsActive) EndPanic();
    }
}
