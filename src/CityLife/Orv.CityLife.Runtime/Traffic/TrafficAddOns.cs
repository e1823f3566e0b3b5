using System.Numerics;
using Orv.CityLife.Abstractions;
using Orv.Engine;

namespace Orv.Traffic.Runtime;

/// <summary>
/// Stops the street cars for people on foot: every launched car gets a way check that watches a box ahead of it
/// (<see cref="AvoidRange"/> wide, high and long beyond the front bumper) and reports the nearest pedestrian in it.
/// </summary>
public sealed class CarsPedestrianAvoidController : Component, ICarsControllerExpansion
{
    private CarsController? _carsController;
    private IStreetPedestrians _pedestriansService = null!;
    private readonly Car.WayIsOccupiedCheck _check;
    private readonly Action<Car> _launched;
    private readonly Action<Car> _released;

    public CarsPedestrianAvoidController()
    {
        _check = IsWayOccupied;
        _launched = car => car.AddWayOccupiedCheck(_check);
        _released = car => car.RemoveWayOccupiedCheck(_check);
    }

    public void Inject(IStreetPedestrians pedestriansService) => _pedestriansService = pedestriansService;

    /// <summary>Width, height and length of the watched box ahead of a car.</summary>
    public Vector3 AvoidRange { get; set; } = new(4f, 2f, 15f);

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
        distance = float.MaxValue;
        var result = false;
        var range = new Vector3(AvoidRange.X / 2f, AvoidRange.Y / 2f, car.Length / 2f + AvoidRange.Z);
        var pedestrians = _pedestriansService;
        if (pedestrians == null) return false;
        var count = pedestrians.Count;
        for (var i = 0; i < count; i++)
        {
            if (!IsPointInFront(car.Transform, pedestrians.PositionOf(i), range, out var z)) continue;
            var gap = z - car.Length / 2f;
            if (gap < distance)
            {
                distance = gap;
                result = true;
            }
        }
        return result;
    }

    /// <summary>Whether <paramref name="worldPoint"/> lies in the box ahead of <paramref name="castTransform"/> (half-sizes x and y, length z); the distance is its local z.</summary>
    public static bool IsPointInFront(Transform castTransform, Vector3 worldPoint, Vector3 checkRange, out float distance)
    {
        var local = castTransform.InverseTransformPoint(worldPoint);
        if (local.Z >= 0f && local.Z <= checkRange.Z && MathF.Abs(local.X) <= checkRange.X && MathF.Abs(local.Y) <= checkRange.Y)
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
