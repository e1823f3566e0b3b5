/*
 * Checks that the option parser accepts the drive demo by name, then runs the demo in a headless
 * host. The host's error sink collects exceptions in a list, which has to be empty after the run.
 * Progress is measured on the road's spline between two projections of the car, the first after
 * two frames.
 */
using Orv.App;
using Orv.Content.Demos;
using Orv.Game.Content.Demos;
using Orv.Engine.Physics;
using Orv.Engine.Splines;

namespace Orv.Engine.Tests;

public class PhysicsDemoTests
{
    [Fact]
    public void The_drive_demo_is_chosen_by_name_and_an_unknown_name_is_refused()
    {
        Assert.Equal("drive", AppOptions.Parse(["--demo", "drive"]).Demo);
        Assert.Null(AppOptions.Parse([]).Demo);
        var error = Assert.Throws<AppOptionsException>(() => AppOptions.Parse(["--demo", "moon"]));
        Assert.Contains("needs one of", error.Message);
    }

    [Fact]
    public void In_the_drive_demo_the_car_drives_along_the_road_upright_while_crates_fall()
    {
        var errors = new List<Exception>();
        using var host = new HeadlessHost(new HeadlessOptions { ErrorSink = (e, _) => errors.Add(e) });
        DriveDemo.Boot(host.World);
        host.RunFrames(2);
        var car = host.World.Find("Car")!.GetComponent<RigidBody>()!;
        var road = host.World.Find("Road")!.GetComponent<SplinePath>()!;
        var start = road.Project(car.Position);
        host.RunFrames(600); // ten seconds
        Assert.Empty(errors);
        var travelled = road.CalculateLength(start, road.Project(car.Position));
        // Over ten seconds this range means an average of 5 to 20 m/s.
        Assert.InRange(travelled, 50f, 200f);
        // Up.Y is the cosine of the tilt, so 0.9 allows about 26 degrees.
        Assert.InRange(car.Transform.Up.Y, 0.9f, 1f);
        var nearest = road.Evaluate(road.Project(car.Position)).Position;
        Assert.InRange(System.Numerics.Vector2.Distance(new(nearest.X, nearest.Z), new(car.Position.X, car.Position.Z)), 0f, 4f); // on the 8 m road
        Assert.Contains(PhysicsWorld.Of(host.World).Bodies, b => b.SceneObject.Name is "Crate" or "Ball" && b.Velocity.Y < -1f);
    }
}
