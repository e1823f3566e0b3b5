/*
 * Runs CloseUpSightKeeper in a headless world and checks which mesh renderers are still enabled.
 * Each test sets an eye at (0, 4, 12), a subject left where it was created and a root for the
 * movers, and hands them to a keeper on a "Shot" object. A car is then moved by its transform, and
 * a frame is run before the result is read, because the keeper judges the scene during frames.
 * While the shot is active a renderer in the way is switched off, and it comes back once the way
 * is clear or the shot ends.
 */
using System.Numerics;
using Orv.Content.TurfMap;
using Orv.Engine;
using Orv.Engine.Rendering;

namespace Orv.LocalMapSystem.Tests;

public sealed class CloseUpSightKeeperTests
{
    [Fact]
    public void A_car_passing_between_the_close_up_and_its_subject_is_not_drawn_until_it_has_passed_nor_after_the_close_up()
    {
        using var host = new HeadlessHost(new HeadlessOptions());
        var world = host.World;
        var eye = world.CreateObject("Eye");
        eye.Transform.Position = new Vector3(0f, 4f, 12f);
        var subject = world.CreateObject("Subject");
        var movers = world.CreateObject("Movers");
        var car = world.CreateObject("Car", movers);
        var body = car.AddComponent<MeshRenderer>();
        body.Mesh = PrimitiveMeshes.Box(new Vector3(4f, 2f, 2f));
        // A light the car keeps off itself: the keeper leaves it off.
        var light = car.CreateChild("Light").AddComponent<MeshRenderer>();
        light.Mesh = PrimitiveMeshes.Box(new Vector3(0.2f, 0.2f, 0.2f));
        light.Enabled = false;
        var shot = world.CreateObject("Shot");
        // Inactive before the keeper joins it, so the first frames must leave the car drawn
        // although it already stands in the way.
        shot.SetActive(false);
        var keeper = shot.AddComponent<CloseUpSightKeeper>();
        keeper.Eye = eye.Transform;
        keeper.Subjects = [subject.Transform];
        keeper.Movers = movers;

        // The line from the eye down to the origin is at height 2 where z is 6, so at this depth
        // only x decides whether the car blocks it.
        void At(float x) => car.Transform.Position = new Vector3(x, 1f, 6f);

        At(0f);
        host.RunFrames(2);
        Assert.True(body.Enabled); // no close-up yet
        shot.SetActive(true);
        host.RunFrames(1);
        Assert.False(body.Enabled); // in the line of sight
        Assert.False(light.Enabled);
        At(12f);
        host.RunFrames(1);
        Assert.True(body.Enabled); // passed
        // It was off before the keeper hid anything, so bringing the car back must not switch it
        // on.
        Assert.False(light.Enabled);
        At(0.5f);
        host.RunFrames(1);
        Assert.False(body.Enabled);
        // Passing just under the lens, clear of every sight line, it would fill the bottom of the picture.
        car.Transform.Position = new Vector3(2f, 0f, 13.5f);
        host.RunFrames(1);
        Assert.False(body.Enabled);
        // No frame runs before the next check: deactivating the shot must itself give the renderer
        // back.
        shot.SetActive(false);
        Assert.True(body.Enabled); // the close-up over: drawn again
        Assert.False(light.Enabled);
    }

    [Fact]
    public void A_mover_in_the_way_is_hidden_whole_even_its_parts_clear_of_the_line_of_sight_and_shown_whole_once_past()
    {
        using var host = new HeadlessHost(new HeadlessOptions());
        var world = host.World;
        var eye = world.CreateObject("Eye");
        eye.Transform.Position = new Vector3(0f, 4f, 12f);
        var subject = world.CreateObject("Subject");
        var movers = world.CreateObject("Movers");
        var pool = world.CreateObject("Pool", movers);
        var car = world.CreateObject("Car", pool);
        // The car sits two levels below Movers; this component makes the renderers under it one
        // unit, judged and hidden together.
        car.AddComponent<CloseUpMover>();
        var model = car.CreateChild("Model");
        var body = model.AddComponent<MeshRenderer>();
        body.Mesh = PrimitiveMeshes.Box(new Vector3(2f, 2f, 2f));
        // A wheel well to the side of the line of sight, two levels down the car.
        var wheel = model.CreateChild("Wheel");
        wheel.Transform.LocalPosition = new Vector3(3f, -0.2f, 0f);
        var tyre = wheel.AddComponent<MeshRenderer>();
        tyre.Mesh = PrimitiveMeshes.Box(new Vector3(0.6f, 0.6f, 0.6f));
        // A parked bike of no mover's, beside the car: it is judged alone.
        var bike = world.CreateObject("Bike", movers).AddComponent<MeshRenderer>();
        bike.Mesh = PrimitiveMeshes.Box(new Vector3(0.6f, 0.6f, 0.6f));
        // As far to the left as the wheel is to the right. The bike staying drawn shows that the
        // tyre is hidden for belonging to the car, not for its own place.
        bike.Transform.Position = new Vector3(-3f, 0.3f, 6f);
        var keeper = world.CreateObject("Shot").AddComponent<CloseUpSightKeeper>();
        keeper.Eye = eye.Transform;
        keeper.Subjects = [subject.Transform];
        keeper.Movers = movers;

        car.Transform.Position = new Vector3(0f, 1f, 6f);
        host.RunFrames(1);
        Assert.Equal((false, false, true), (body.Enabled, tyre.Enabled, bike.Enabled));
        // Counts renderers, not movers: the body and the tyre of one car make 2.
        Assert.Equal(2, keeper.HiddenCount);
        car.Transform.Position = new Vector3(12f, 1f, 6f);
        host.RunFrames(1);
        Assert.Equal((true, true, true), (body.Enabled, tyre.Enabled, bike.Enabled));
        Assert.Equal(0, keeper.HiddenCount);
    }
}
