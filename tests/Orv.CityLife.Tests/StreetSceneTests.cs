using System.Numerics;
using Orv.Content.Demos;
using Orv.Game.Content.Demos;
using Orv.Content.Scenes.Street;
using Orv.Game.Content.Scenes.Street;
using Orv.Core.Runtime.Civil;
using Orv.Core.Runtime.DestroyObjects;
using Orv.Core.Runtime.Player;
using Orv.Engine;
using Orv.Traffic.Runtime;

namespace Orv.CityLife.Tests;

/// <summary>The demo street scenes with their city life, headless on the fake clock.</summary>
public sealed class StreetSceneTests : IDisposable
{
    private readonly List<Exception> _errors = new();
    private readonly HeadlessHost _host;

    public StreetSceneTests()
    {
        _host = new HeadlessHost(new HeadlessOptions { FrameDelta = TimeSpan.FromSeconds(1.0 / 60.0), ErrorSink = (e, _) => _errors.Add(e) });
    }

    public void Dispose() => _host.Dispose();

    private World World => _host.World;

    private Player Boot(string scene)
    {
        StreetMissionDemo.Boot(World, sceneName: scene);
        _host.RunUntil(() => World.FindObjectOfType<Player>() is { PlayerStateMachine: not null }, 600);
        return World.FindObjectOfType<Player>()!;
    }

    [Theory]
    [InlineData("street_backstreet")]
    [InlineData("street_yard")]
    public void A_street_scene_has_cars_driving_people_walking_doors_and_an_explosive_barrel(string scene)
    {
        var player = Boot(scene);
        // Without the practice dummy nobody fights (a shot at it in the first frames is over after the calm-down delay).
        Assert.Contains(World.FindObjectsOfType<DestroyObject>(), d => d.ExplosionObject is { DamageFalloff: > 0f });
        foreach (var dummy in World.FindObjectsOfType<TrainingDummy>()) dummy.SceneObject.Destroy();
        World.Find("Destroyables")?.Destroy();
        var cars = World.FindObjectOfType<CarsController>()!;
        var pedestrians = World.FindObjectOfType<PedestrianManager>()!;
        _host.RunFrames(60 * 16);
        Assert.False(World.FindObjectOfType<CarBehaviourChangeController>()!.PanicIsActive);
        Assert.NotEmpty(cars.ActiveCars);
        var start = cars.ActiveCars.Select(c => c.Transform.Position).ToArray();
        _host.RunFrames(60 * 6);
        Assert.Contains(cars.ActiveCars, c => c.CurrentSpeed > 2f);
        Assert.Contains(cars.ActiveCars, c => Vector3.Distance(c.Transform.Position, start[0]) > 5f);
        Assert.NotEmpty(pedestrians.ActivePedestrians);
        Assert.Contains(pedestrians.ActivePedestrians, p => p.Agent!.Velocity.Length() > 0.5f || p.IsIdling);
        Assert.NotEmpty(World.FindObjectsOfType<AutoDoor>());
        // A walker stands upright, a figure of head, trunk, arms and legs (its parts drawn from shared meshes).
        var walker = pedestrians.ActivePedestrians.First(p => !p.IsHitByCar);
        var parts = walker.SceneObject.GetComponentsInChildren<Orv.Engine.Rendering.MeshRenderer>();
        var bounds = parts.Skip(1).Aggregate(parts[0].WorldBounds, (b, r) => b.Encapsulate(r.WorldBounds));
        Assert.InRange(bounds.Max.Y - bounds.Min.Y, 1.5f, 2.1f);
        Assert.InRange(parts.Length, 6, 9);
        Assert.Empty(_errors);
        Assert.NotNull(player);
        Assert.NotEmpty(start);
    }

    /// <summary>
    /// In the back street people walk from door to shop window along their own pavement: none steps onto the road
    /// (where the traffic drives and the parked cars stand at the kerbs), none is sent to a place across it.
    /// </summary>
    [Fact]
    public void The_back_streets_people_keep_to_their_pavements_and_off_the_road()
    {
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        Boot("street_backstreet");
        foreach (var dummy in World.FindObjectsOfType<TrainingDummy>()) dummy.SceneObject.Destroy();
        World.Find("Destroyables")?.Destroy();
        var pedestrians = World.FindObjectOfType<PedestrianManager>()!;
        // The road's kerbs stand 3.4 m either side of its middle; a walker's half width is taken off.
        const float kerb = 3.4f - 0.3f;
        var walked = new HashSet<PedestrianWanderer>();
        for (var frame = 0; frame < 60 * 40; frame++)
        {
            _host.RunFrames(1);
            foreach (var p in pedestrians.ActivePedestrians)
            {
                if (p.IsHitByCar || !p.SceneObject.ActiveInHierarchy) continue;
                var at = p.Transform.Position;
                if (at.Z > -24f && at.Z < 60f) Assert.True(MathF.Abs(at.X) >= kerb, $"{p.Name} walks on the road at {at} (frame {frame})");
                if (p.CurrentDestination is { } to && MathF.Abs(at.X) >= kerb)
                    Assert.True(StreetCityLife.SideOfBackStreet(to.Position) == StreetCityLife.SideOfBackStreet(at), $"{p.Name} at {at} is sent across the road to {to.SceneObject.Name}");
                if (p.Agent!.Velocity.Length() > 0.5f) walked.Add(p);
            }
        }
        Assert.True(walked.Count >= 4, $"{walked.Count} people walked");
        Assert.Empty(_errors);
    }

    [Fact]
    public void The_first_shot_in_the_back_street_makes_the_traffic_panic()
    {
        var player = Boot("street_backstreet");
        var panic = World.FindObjectOfType<CarBehaviourChangeController>()!;
        var cars = World.FindObjectOfType<CarsController>()!;
        // The practice dummy stands in range: the player starts shooting at it by itself.
        _host.RunUntil(() => player.IsAttacking, 60 * 5);
        Assert.True(player.IsAttacking);
        _host.RunFrame();
        Assert.True(panic.PanicIsActive);
        Assert.All(cars.ActiveCars, c => Assert.NotEqual(Car.CarBehaviourType.Normal, c.BehaviourType));
    }
}
