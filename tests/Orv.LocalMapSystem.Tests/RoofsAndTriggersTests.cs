/*
 * Checks three map components on a headless host whose time advances only when a test asks: roofs
 * that lift away, a trigger that puts characters on an indoor layer, and a collider that moves
 * with the time of day. Each test builds its objects in code, runs a frame, then calls the
 * component or raises its event and looks just before and just after the moment something should
 * change. The day and night service is replaced by a small fake, so a test can switch the state at
 * once.
 */
using System.Numerics;
using Orv.DayNight.Abstraction;
using Orv.Engine;
using Orv.Engine.Physics;
using Orv.LocalMapSystem.Runtime.Views;

namespace Orv.LocalMapSystem.Tests;

public sealed class RoofsAndTriggersTests
{
    [Fact]
    public void A_roof_rises_and_hides_in_30_percent_of_its_time_and_falls_back_in_the_full_time_once_per_piece()
    {
        using var host = new HeadlessHost();
        var building = host.World.CreateObject("building");
        var roof = building.AddComponent<FlyRoof>();
        roof.TimeTween = 1f;
        roof.HightUp = 5f;
        var pieces = new[] { host.World.CreateObject("roof a", building), host.World.CreateObject("roof b", building) };
        pieces[0].Transform.Position = new Vector3(0, 6, 0);
        pieces[1].Transform.Position = new Vector3(2, 6, 0);
        roof.Roofs.AddRange(pieces);
        host.RunFrame();

        roof.UpRoof();
        // With TimeTween at 1 s the rise takes 0.3 s, so the pieces still show at 0.25 s and are
        // hidden at 0.35 s.
        host.Advance(TimeSpan.FromSeconds(0.25));
        Assert.All(pieces, p => Assert.True(p.ActiveSelf));
        host.Advance(TimeSpan.FromSeconds(0.1));
        Assert.All(pieces, p => Assert.False(p.ActiveSelf));

        var landed = 0;
        // The pieces must show again at once, before any time passes, or the fall would be
        // invisible. The callback runs once for each piece, so two pieces give 2.
        roof.DownRoof(() => landed++);
        Assert.All(pieces, p => Assert.True(p.ActiveSelf));
        host.Advance(TimeSpan.FromSeconds(1.05));
        Assert.Equal(2, landed);
        Assert.Equal(new Vector3(2, 6, 0), pieces[1].Transform.Position);
    }

    [Fact]
    public void A_character_stays_indoors_while_any_collider_is_inside_and_leaves_after_the_delay_unless_it_returns()
    {
        using var host = new HeadlessHost();
        var trigger = host.World.CreateObject("inside");
        trigger.AddComponent<BoxCollider>().IsTrigger = true;
        var indoor = trigger.AddComponent<IndoorTriggerStableByTag>();
        indoor.DebugLog = false;
        var citizen = host.World.CreateObject("citizen");
        citizen.Tag = "Citizen";
        // Both colliders sit on children, while the Citizen tag is on their parent. The layer must
        // therefore reach the tagged object as well as the colliders' own objects.
        var body = host.World.CreateObject("body", citizen).AddComponent<SphereCollider>();
        var feet = host.World.CreateObject("feet", citizen).AddComponent<SphereCollider>();
        host.RunFrame();
        Assert.Equal(Layers.Walls, indoor.IndoorLayer);

        indoor.OnTriggerEnter(body);
        indoor.OnTriggerEnter(feet);
        Assert.Equal(Layers.Walls, citizen.Layer);
        Assert.Equal(Layers.Walls, body.SceneObject.Layer);
        // One of two colliders leaves, so the citizen still counts as inside however long the
        // wait.
        indoor.OnTriggerExit(body);
        host.Advance(TimeSpan.FromSeconds(0.5));
        Assert.Equal(Layers.Walls, citizen.Layer);

        indoor.OnTriggerExit(feet);
        host.Advance(TimeSpan.FromSeconds(0.1));
        indoor.OnTriggerEnter(feet); // back within the delay: never outside
        host.Advance(TimeSpan.FromSeconds(0.5));
        Assert.Equal(Layers.Walls, citizen.Layer);

        // No collider is left inside and none returns. The layer holds at 0.2 s and is back to
        // Default at 0.3 s, so the delay ends between the two.
        indoor.OnTriggerExit(feet);
        host.Advance(TimeSpan.FromSeconds(0.2));
        Assert.Equal(Layers.Walls, citizen.Layer);
        host.Advance(TimeSpan.FromSeconds(0.1));
        Assert.Equal(Layers.Default, citizen.Layer);
        Assert.Equal(Layers.Default, feet.SceneObject.Layer);
    }

    private sealed class DayNight : IDayNightService
    {
        public event Action<DayNightState>? StateChanged;
        public DayNightState CurrentState { get; private set; }
        /// <summary>
        /// Sets the state before raising the event, so a handler that reads CurrentState sees the
        /// new value.
        /// </summary>
        public void ResetCycle(DayNightState state)
        {
            CurrentState = state;
            StateChanged?.Invoke(state);
        }
        public DayNightPhase CurrentPhase => DayNightPhase.Day;
        /// <summary>
        /// Subscribers are accepted and dropped, because this fake never changes phase.
        /// </summary>
        public event Action<DayNightPhase>? PhaseChanged { add { } remove { } }
        public float FullDayToSec => 240f;
    }

    [Fact]
    public void The_light_collider_goes_down_4_seconds_after_night_falls_and_back_up_by_day()
    {
        using var host = new HeadlessHost();
        var dayNight = new DayNight();
        host.World.Container.BindInstance<Orv.DayNight.Abstraction.IDayNightService>(dayNight);
        var o = host.World.CreateObject("lamp");
        var col = host.World.CreateObject("light collider", o);
        col.Transform.LocalPosition = new Vector3(0, 3, 0);
        // Kept inactive while the component is added, so its transform and service are in place
        // before it first becomes active.
        o.SetActive(false);
        var mover = o.AddComponent<MoveLightCollider>();
        mover.ColTransform = col.Transform;
        mover.DayNight = dayNight;
        o.SetActive(true);
        host.RunFrame();

        dayNight.ResetCycle(DayNightState.Night);
        // Y is compared exactly here, since the collider must not have begun to move at 3.9 s. By
        // 4.2 s it has reached 0, within rounding.
        host.Advance(TimeSpan.FromSeconds(3.9));
        Assert.Equal(3f, col.Transform.LocalPosition.Y);
        host.Advance(TimeSpan.FromSeconds(0.3));
        Assert.Equal(0f, col.Transform.LocalPosition.Y, 3);
        dayNight.ResetCycle(DayNightState.Day);
        host.Advance(TimeSpan.FromSeconds(4.3));
        Assert.Equal(3f, col.Transform.LocalPosition.Y, 3);
    }
}
