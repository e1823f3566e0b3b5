/*
 * Drives one ResidentEntity at a time through day phases, arrivals and waiting, and checks its
 * target, activity, readiness, floating texts and hud plate. The test class is itself the entity's
 * source of leisure points and the receiver of its texts, so a leisure request gets the one bench
 * and each text lands in a list. The constructor prepares the screen, camera, hud and points, and
 * the Resident helper then builds an entity on a clock the test controls. Tests call Arrive
 * themselves instead of waiting for a walk, and run a frame where the result depends on the
 * camera's view.
 */
using System.Numerics;
using Com.Morvale.Tessel.Strategic.Residents;
using Orv.Core.Runtime.Civil;
using Orv.DayNight.Abstraction;
using Orv.Engine;
using Orv.Engine.Navigation;
using Orv.Engine.Rendering;
using Orv.LocalMapSystem.Abstractions;

namespace Orv.LocalMapSystem.Tests;

public sealed class ResidentEntityTests : IDisposable, IResidentPointsSource, ITurfFloatingTexts
{
    private readonly HeadlessHost _host = new();
    private readonly HudDouble _hud;
    private readonly List<string> _texts = new();
    private readonly ResidentPoint _work, _bed, _leisure;
    /// <summary>
    /// The entity's clock in seconds, read through the lambda given to SetClock. It moves only when
    /// a test changes it; advancing the host leaves it alone.
    /// </summary>
    private long _now = 1_000;

    public ResidentEntityTests()
    {
        _host.AppInfo.SetScreen(1000, 500);
        var holder = TurfWorld.Bind(_host);
        var cam = _host.World.CreateObject("camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0, 20, 0);
        // The camera looks almost straight down, so Y would lie along the view and cannot serve as
        // the up direction; Z does. The points near the origin are in view and x 500 is far
        // outside it.
        cam.Transform.LookAt(new Vector3(0, 0, 0.001f), Vector3.UnitZ);
        cam.AddComponent<Camera>().FieldOfView = 90;
        _hud = new HudDouble(_host.World.CreateObject("hud"));
        holder.Set(_hud);
        _work = Point("work", new Vector3(5, 0, 0));
        _bed = Point("bed", new Vector3(-5, 0, 0));
        _leisure = Point("bench", new Vector3(0, 0, 5));
    }

    public void Dispose() => _host.Dispose();

    ResidentPoint? IResidentPointsSource.GetRandomLeisurePoint(int residentId) => _leisure;

    void ITurfFloatingTexts.SpawnResourceText(Vector3 worldPosition, string richText) => _texts.Add(richText);

    private ResidentPoint Point(string name, Vector3 at)
    {
        var o = _host.World.CreateObject(name);
        o.Transform.Position = at;
        return o.AddComponent<ResidentPoint>();
    }

    private ResidentEntity Resident(DayNightPhase phase, bool waiting = false, float day = 120f)
    {
        var o = _host.World.CreateObject("resident");
        var entity = o.AddComponent<ResidentEntity>();
        entity.Agent = o.AddComponent<NavMeshAgent>();
        entity.SetClock(() => _now, new Random(1));
        // The expected numbers below come from these tallies: 60 readiness or 30 loyalty for a
        // stay as long as the day, and 6 readiness lost by a stay at work.
        entity.Initialize(1, waiting, phase, this, this, new ResidentTallies(60f, 30f, 6f, 3f), day);
        entity.SetSleepPoint(_bed);
        entity.SetWorkPoint(_work);
        // Set once more now that the bed and the work point are known, so that the phase applies
        // to a resident that has both.
        entity.SetDayNightPhase(phase);
        return entity;
    }

    [Fact]
    public void Evening_ends_work_with_loyalty_at_once_readiness_a_second_later_and_a_walk_to_leisure()
    {
        var r = Resident(DayNightPhase.Day);
        Assert.Same(_work, r.CurrentTarget);
        r.Arrive(_work);
        Assert.Equal(ResidentActivity.Working, r.State);
        Assert.Equal(["<size=6>+<sprite=\"cash\" index=0></size>"], _texts);
        var readiness = r.CombatReadiness;
        r.SetDayNightPhase(DayNightPhase.Evening);
        Assert.Equal("<size=6>-<sprite=\"residentLoyaltyIncrease\" index=0></size>", _texts[^1]);
        // The cash text and the loyalty text only: the readiness text must not be there until its
        // second has passed, which the 1.05 s below covers.
        Assert.Equal(2, _texts.Count);
        _host.Advance(TimeSpan.FromSeconds(1.05));
        Assert.Equal("<size=6>-<sprite=\"residentCombatReadinessIncrease\" index=0></size>", _texts[^1]);
        Assert.Equal(readiness - 6f, r.CombatReadiness, 3);
        Assert.Same(_leisure, r.CurrentTarget);
        Assert.Equal(ResidentActivity.Moving, r.State);
    }

    [Fact]
    public void Night_without_a_bed_ends_the_stay_but_keeps_the_resident_where_it_is()
    {
        var r = Resident(DayNightPhase.Morning);
        r.Arrive(_leisure);
        // Taken away after the arrival, so nightfall finds the resident settled at the bench with
        // no bed to go to.
        r.SetSleepPoint(null);
        _now += 60; // a 60 s stay of a 120 s day: d = 0.5
        var before = (r.CombatReadiness, r.Loayalty);
        r.SetDayNightPhase(DayNightPhase.Night);
        Assert.Equal(ResidentActivity.Leisure, r.State);
        Assert.Same(_leisure, r.CurrentTarget);
        // The stay raises either readiness or loyalty by a random pick, so the two changes are
        // added up and the sum may be 30 or 15.
        var gained = r.CombatReadiness - before.CombatReadiness + (r.Loayalty - before.Loayalty);
        Assert.True(MathF.Abs(gained - 30f) < 1e-3f || MathF.Abs(gained - 15f) < 1e-3f); // 0.5 × 60 readiness or 0.5 × 30 loyalty
    }

    [Fact]
    public void A_work_point_given_in_the_evening_waits_for_the_next_day()
    {
        var r = Resident(DayNightPhase.Evening);
        var other = Point("other work", new Vector3(8, 0, 0));
        // Replaces the work point the helper gave, but the evening target must not follow it; the
        // day phase below picks it up.
        r.SetWorkPoint(other);
        Assert.NotSame(other, r.CurrentTarget);
        r.SetDayNightPhase(DayNightPhase.Day);
        Assert.Same(other, r.CurrentTarget);
    }

    [Fact]
    public void Off_screen_residents_hurry_and_a_waiting_one_has_a_plate_only_on_screen()
    {
        var walker = Resident(DayNightPhase.Day);
        walker.Transform.Position = new Vector3(500, 0, 0);
        // The speed follows the camera's view only when a frame runs, so moving the transform
        // alone would not change it.
        _host.RunFrame();
        Assert.Equal(35f, walker.Agent!.Speed);

        var waiting = Resident(DayNightPhase.Day, waiting: true);
        _host.RunFrame();
        Assert.Single(_hud.Plates);
        waiting.Transform.Position = new Vector3(500, 0, 0);
        _host.RunFrame();
        Assert.Empty(_hud.Plates);
        waiting.Transform.Position = Vector3.Zero;
        _host.RunFrame();
        Assert.Single(_hud.Plates);
        // No frame follows before the check: the call itself must take the plate away.
        waiting.SetWaiting(false);
        Assert.Empty(_hud.Plates);
    }
    [Fact]
    public void A_waiting_resident_walks_to_its_waiting_point_and_stays_there_whatever_the_day_brings_until_welcomed()
    {
        var wait = Point("wait", new Vector3(0, 0, -5));
        // Made waiting in the day, with a work point given: it does not walk to work.
        var r = Resident(DayNightPhase.Day, waiting: true);
        Assert.NotSame(_work, r.CurrentTarget);
        r.SetWaitPoint(wait);
        Assert.Same(wait, r.CurrentTarget);
        // The point is taken as soon as it becomes the target, before the resident arrives.
        Assert.True(wait.IsOccupied);
        r.SetDayNightPhase(DayNightPhase.Night);
        r.SetWorkPoint(Point("other work", new Vector3(8, 0, 0)));
        Assert.Same(wait, r.CurrentTarget);
        r.Arrive(wait);
        Assert.Equal(ResidentActivity.Idle, r.State);
        _host.RunFrame();
        Assert.Single(_hud.Plates);

        r.SetWaiting(false);
        // The phase is still Night from above, so a welcomed resident goes to bed and not to its
        // new work point, and leaving frees the waiting point for others.
        Assert.Same(_bed, r.CurrentTarget);
        Assert.False(wait.IsOccupied);
        Assert.Empty(_hud.Plates);
        // Told to wait again on its way, it turns back to its waiting point.
        r.SetWaiting(true);
        Assert.Same(wait, r.CurrentTarget);
        Assert.Equal(ResidentActivity.Moving, r.State);
    }
}
