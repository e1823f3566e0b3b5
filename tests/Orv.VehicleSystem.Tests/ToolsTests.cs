/*
 * Tests the helpers around the car: time-windowed averages, the debug monitor, the acceleration
 * and braking comparison, and the metre grid. The averages are plain values fed with explicit
 * times, while the others are components that need a world and frames to run. Those tests
 * therefore build their objects first, run the host, and only then read texts, positions and
 * results. The car tests set up the components that must see the car's start inside the fixture's
 * callback.
 */
using System.Numerics;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Engine.Ui;
using Orv.VehicleSystem.Runtime.Vehicle.Input;
using Orv.VehicleSystem.Runtime.Vehicle.Tools;

namespace Orv.VehicleSystem.Tests;

public class ToolsTests
{
    [Fact]
    public void A_buffered_value_averages_over_its_window_and_holds_one_less_than_its_slots()
    {
        // The window is 1 s. At 1.2 the value from 0 is gone and (2 + 3) / 2 = 2.5 remains; at 1.6
        // the value from 0.5 is 1.1 s old and only 3 is left. An empty buffer reads as 0.
        var value = new BufferedFloat(1f);
        Assert.Equal(0, value.Value);
        value.AddValue(1, 0);
        value.AddValue(2, 0.5f);
        value.AddValue(3, 1.2f); // the value at 0 has expired
        Assert.Equal(2.5f, value.Value);
        value.Update(1.6f);
        Assert.Equal(3f, value.Value);
        value.Update(5f);
        Assert.Equal(0f, value.Value);

        var full = new BufferedVector3(10f);
        // Thirty adds span only 0.29 s of a 10 s window, so nothing expires. The count of 29 comes
        // from the buffer being full, which pushes out the oldest value, 0.
        for (var i = 0; i < 30; i++) full.AddValue(new Vector3(i, 0, 0), i * 0.01f);
        Assert.Equal(29, full.Count);
        Assert.Equal(15f, full.Value.X, 0.001f); // 1..29
        full.Clear();
        Assert.Equal(0, full.Count);
        Assert.Equal(Vector3.Zero, full.Value);
    }

    [Fact]
    public void The_monitor_shows_a_warning_without_a_target_and_the_cars_speeds_and_times_with_one()
    {
        using var car = new CarFixture();
        var o = car.World.CreateObject("Monitor");
        var monitor = o.AddComponent<VehicleDebugMonitor>();
        monitor.WarningInfo = o.CreateChild("warning").AddComponent<Label>();
        monitor.VehicleInfo = o.CreateChild("info").AddComponent<Label>();
        monitor.AccelerationCheckInfo = o.CreateChild("times").AddComponent<Label>();
        var wheel = o.CreateChild("wheel").AddComponent<WheelDebugMonitor>();
        wheel.TorqueInfo = wheel.SceneObject.CreateChild("torque").AddComponent<Label>();
        wheel.IsGroundedIndicator = wheel.SceneObject.CreateChild("on");
        wheel.NotGroundedIndicator = wheel.SceneObject.CreateChild("off");
        monitor.WheelsInfo.Add(wheel);
        // The first frame runs without a target, so the monitor has to show the warning and hide
        // the car and wheel displays.
        car.Host.RunFrame();
        Assert.Equal("Target not set", monitor.WarningInfo.Text);
        Assert.True(monitor.WarningInfo.SceneObject.ActiveSelf);
        Assert.False(monitor.VehicleInfo.SceneObject.ActiveSelf);
        Assert.False(wheel.SceneObject.ActiveSelf);

        monitor.Target = car.Vehicle;
        // 200 frames are 4 s of full throttle, the upper bound of the time checked below. 50 km/h
        // is about 13.9 m/s, so at the fixture car's base acceleration of 10 it would take roughly
        // 1.4 s.
        car.Drive(1, 0, 0, 200);
        Assert.False(monitor.WarningInfo.SceneObject.ActiveSelf);
        Assert.StartsWith("ForwardSpeed: ", monitor.VehicleInfo.Text);
        Assert.Contains("km/h)\nSideSpeed: ", monitor.VehicleInfo.Text);
        Assert.InRange(monitor.AccelerationTimes[0], 0.5f, 4f); // 0-50 km/h
        Assert.StartsWith("0-50: ", monitor.AccelerationCheckInfo.Text);
        Assert.StartsWith("Torque: ", wheel.TorqueInfo.Text);
        Assert.True(wheel.IsGroundedIndicator.ActiveSelf);
        Assert.False(wheel.NotGroundedIndicator.ActiveSelf);
    }

    [Fact]
    public void The_comparison_test_times_every_car_to_its_target_speed_and_to_a_stop()
    {
        using var car = new CarFixture(c =>
        {
            // The brake is held from the start so that the car stands still until the test takes
            // over its input.
            c.Input.Set(0, 1, 0);
            var test = c.World.CreateObject("Comparison").AddComponent<VehicleComparisonController>();
            test.Vehicles.Add(new VehicleComparisonController.VehicleRow(c.Body, c.Input));
            test.TargetSpeed = 10;
        });
        var test = car.World.FindObjectOfType<VehicleComparisonController>()!;
        test.StartTest();
        car.Host.RunUntil(() => !test.IsRunning, 60 * 20);
        var result = Assert.Single(test.Result);
        Assert.True(result.SpeedReached && result.IsFinished);
        Assert.InRange(result.SpeedReachedTime, 0.3f, 5f);
        // The end is the stop after the target speed was reached, so it has to lie later.
        Assert.True(result.EndTime > result.SpeedReachedTime);
        Assert.StartsWith("Test finished\nSpeedReached: ", test.LastReport);
        Assert.Contains(" | EndTime: ", test.LastReport);
        test.ResetTest();
        Assert.Equal(new Vector3(0, 0.9f, 0), car.Body.Position); // where the car stood when the test component started
        // A reset also leaves the car with no throttle and a full brake, so it stays where it was
        // put.
        Assert.Equal((0f, 1f), (car.Input.Acceleration, car.Input.Brake));
    }

    [Fact]
    public void The_metre_grid_labels_both_edges_of_each_axis()
    {
        using var host = new HeadlessHost();
        var grid = host.World.CreateObject("Grid");
        // Only this one cube exists beforehand; the other nine found after the frame are made by
        // the grid.
        var first = grid.CreateChild("Meter");
        var text = first.AddComponent<WorldText>();
        first.AddComponent<MeterCube>().Text = text;
        var meters = grid.AddComponent<MeterGrid>();
        // A row is a start and a count. Labels begin one size after the start: X gives 2, 4, 6 and
        // Z gives 12, 14. The far Z edge lies one step past the last label, at 10 + (2 + 1) * 2 =
        // 16.
        meters.X = new MeterGrid.CoordinateRow(0, 3);
        meters.Z = new MeterGrid.CoordinateRow(10, 2);
        meters.Size = 2;
        meters.DrawGrid = true;
        host.RunFrame();
        var cubes = grid.GetComponentsInChildren<MeterCube>().ToArray();
        // Two edges for 3 X labels and 2 Z labels make 2 * 3 + 2 * 2 = 10. The X pairs come first,
        // so index 6 is the first Z label.
        Assert.Equal(10, cubes.Length);
        Assert.Equal(new Vector3(2, 0, 10), cubes[0].Transform.Position);
        Assert.Equal(new Vector3(2, 0, 16), cubes[1].Transform.Position);
        Assert.Equal(new Vector3(0, 0, 12), cubes[6].Transform.Position);
        Assert.Equal("12", cubes[6].Text!.Text);
        Assert.Equal(new Vector3(2), cubes[0].Transform.LocalScale);
        Assert.Equal(5, meters.Lines.Count);
        meters.X = new MeterGrid.CoordinateRow(0, 1);
        meters.Rebuild();
        Assert.Equal(6, grid.GetComponentsInChildren<MeterCube>().Length); // the others are hidden
    }
}
