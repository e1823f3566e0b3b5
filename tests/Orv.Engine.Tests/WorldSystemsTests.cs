/*
 * Checks how a world steps its systems and events through a frame, along with transform versions,
 * the fixed-step remainder and DenseTicks. A test makes its own host, adds systems under a phase
 * and an order where it needs them, and runs frames by hand. Probe systems write name.phase into a
 * Journal, whose Take hands back the entries since the last call, so the run order reads as a list
 * of texts.
 */
using System.Numerics;
using Orv.Engine.Systems;
using Xunit;

namespace Orv.Engine.Tests;

public class WorldSystemsTests
{
    private sealed class Probe(string name, Journal journal, Action<World>? action = null) : IWorldSystem
    {
        public void Run(World world, WorldPhase phase)
        {
            // Written before the action runs, so a probe that throws still leaves its entry.
            journal.Add(name + "." + phase);
            action?.Invoke(world);
        }
    }

    [Fact]
    public void Systems_run_by_phase_then_order_then_insertion()
    {
        using var host = TestWorlds.Host();
        var journal = new Journal();
        var w = host.World;
        // The order of adding differs from the expected one: nav must overtake tweens by its order
        // value, while nav and nav2 share a value and keep their order of adding. The single
        // physics entry means the first frame makes exactly one fixed step.
        w.Systems.Add(new Probe("late", journal), WorldPhase.LateUpdate, 0);
        w.Systems.Add(new Probe("ui", journal), WorldPhase.BeforeUi, SystemOrder.Ui);
        w.Systems.Add(new Probe("tweens", journal), WorldPhase.Update, SystemOrder.Tweens);
        w.Systems.Add(new Probe("nav", journal), WorldPhase.Update, SystemOrder.Navigation);
        w.Systems.Add(new Probe("nav2", journal), WorldPhase.Update, SystemOrder.Navigation);
        w.Systems.Add(new Probe("physics", journal), WorldPhase.FixedStep, SystemOrder.Physics);
        w.Systems.Add(new Probe("start", journal), WorldPhase.FrameStart, 0);
        w.Systems.Add(new Probe("end", journal), WorldPhase.FrameEnd, 0);
        host.RunFrame();
        Assert.Equal(
            ["start.FrameStart", "physics.FixedStep", "nav.Update", "nav2.Update", "tweens.Update", "late.LateUpdate", "ui.BeforeUi", "end.FrameEnd"],
            journal.Take());
    }

    [Fact]
    public void A_throwing_system_is_reported_and_the_others_keep_running()
    {
        var errors = new List<Exception>();
        using var host = TestWorlds.Host(errors: errors);
        var journal = new Journal();
        host.World.Systems.Add(new Probe("bad", journal, _ => throw new InvalidOperationException("boom")), WorldPhase.Update, 0);
        host.World.Systems.Add(new Probe("good", journal), WorldPhase.Update, 1);
        host.RunFrames(2);
        // The second pair shows that a system stays registered after it throws, hence two errors
        // for two frames.
        Assert.Equal(["bad.Update", "good.Update", "bad.Update", "good.Update"], journal.Take());
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Equal("boom", e.Message));
    }

    [Fact]
    public void A_throwing_event_handler_does_not_silence_the_later_ones()
    {
        var errors = new List<Exception>();
        using var host = TestWorlds.Host(errors: errors);
        var second = 0;
        // A plain call of the event would stop at this exception, so a count of 3 needs the
        // handlers to be called one by one.
        host.World.Updated += () => throw new InvalidOperationException("first");
        host.World.Updated += () => second++;
        host.RunFrames(3);
        Assert.Equal(3, second);
        Assert.Equal(3, errors.Count);
    }

    [Fact]
    public void Adding_during_a_phase_starts_next_run_and_removing_a_later_system_skips_it_now()
    {
        using var host = TestWorlds.Host();
        var journal = new Journal();
        var w = host.World;
        var later = new Probe("later", journal);
        var added = new Probe("added", journal);
        w.Systems.Add(new Probe("first", journal, world =>
        {
            // Acts in the first frame alone, since adding the same system twice throws, as the
            // last assertion shows.
            if (world.Time.FrameCount != 1) return;
            world.Systems.Remove(later);
            // Order 5 comes after the running system's 0, yet the newcomer waits for the next
            // frame, while the removal at order 10 counts at once.
            world.Systems.Add(added, WorldPhase.Update, 5);
        }), WorldPhase.Update, 0);
        w.Systems.Add(later, WorldPhase.Update, 10);
        host.RunFrame();
        Assert.Equal(["first.Update"], journal.Take());
        host.RunFrame();
        Assert.Equal(["first.Update", "added.Update"], journal.Take());
        Assert.Null(w.Systems.Find<DenseTicks<int, NoTick>>());
        Assert.Throws<InvalidOperationException>(() => w.Systems.Add(added, WorldPhase.Update, 0));
    }

    private struct NoTick : IDenseTicker<int>
    {
        public readonly void Tick(ref int item, float deltaTime) { }
    }

    [Fact]
    public void Transform_version_rises_with_its_own_and_its_ancestors_changes_only()
    {
        using var host = TestWorlds.Host();
        var parent = host.World.CreateObject("parent");
        var child = parent.CreateChild("child");
        var other = host.World.CreateObject("other");
        var seenChild = child.Transform.Version;
        var seenOther = other.Transform.Version;

        _ = child.Transform.Position; // reading does not change it
        Assert.Equal(seenChild, child.Transform.Version);

        parent.Transform.Position = new Vector3(1, 0, 0);
        Assert.True(child.Transform.Version > seenChild);
        seenChild = child.Transform.Version;
        // A second parent move before anyone reads the child still shows on the child.
        parent.Transform.Position = new Vector3(2, 0, 0);
        // Since the first move only the child's Version was read, not its position, so the rise
        // must not depend on the child having been refreshed.
        Assert.True(child.Transform.Version > seenChild);
        Assert.Equal(seenOther, other.Transform.Version);

        seenChild = child.Transform.Version;
        child.Transform.SetParent(other.Transform);
        Assert.True(child.Transform.Version > seenChild);
        seenChild = child.Transform.Version;
        // Since the change of parent, other is an ancestor, so its scale has to show on the child.
        other.Transform.LocalScale = new Vector3(2);
        Assert.True(child.Transform.Version > seenChild);
    }

    [Fact]
    public void Interpolation_fraction_is_the_leftover_of_the_fixed_steps()
    {
        // Frame one: 0.025 holds one step of 0.02 and leaves 0.005, a quarter of a step. Frame
        // two: 0.005 + 0.025 = 0.030, one more step, 0.010 left, half a step.
        using var host = new HeadlessHost(new HeadlessOptions { FrameDelta = TimeSpan.FromSeconds(0.025), FixedDeltaTime = 0.02f });
        host.RunFrame();
        Assert.Equal(0.25f, host.World.Time.FixedInterpolationFraction, 3);
        host.RunFrame();
        Assert.Equal(0.5f, host.World.Time.FixedInterpolationFraction, 3);
    }

    private struct Mover : IDenseTicker<Vector3>
    {
        /// <summary>
        /// Writes through the ref, so X adds up the time the stored item has been stepped.
        /// </summary>
        public readonly void Tick(ref Vector3 item, float deltaTime) => item.X += deltaTime;
    }

    [Fact]
    public void Dense_ticks_keep_handles_through_removals_and_step_every_item()
    {
        using var host = TestWorlds.Host();
        var ticks = new DenseTicks<Vector3, Mover>();
        host.World.Systems.Add(ticks, WorldPhase.Update, 0);
        // ToArray makes the adds happen now, as Select is lazy. Y holds the index and Mover leaves
        // it alone, so it tells which item a handle leads to.
        var handles = Enumerable.Range(0, 10).Select(i => ticks.Add(new Vector3(0, i, 0))).ToArray();
        Assert.True(ticks.Remove(handles[2]));
        Assert.False(ticks.Remove(handles[2]));
        host.RunFrames(5);
        Assert.Equal(9, ticks.Count);
        // The last item's handle must still find it after a removal in the middle, even if the
        // store moves items to close the gap. Its X of 0.1 is five frames of 0.02.
        Assert.Equal(9f, ticks.Get(handles[9]).Y);
        Assert.Equal(0.1f, ticks.Get(handles[9]).X, 4);
        Assert.Throws<KeyNotFoundException>(() => ticks.Get(handles[2]));
        // Added after the frames, so X must be 0; nothing of the removed item may show through.
        var reused = ticks.Add(new Vector3(0, 42, 0));
        Assert.Equal(42f, ticks.Get(reused).Y);
        Assert.Equal(0f, ticks.Get(reused).X);
    }
}
