/*
 * Checks state behaviours that write a random variant number into an integer parameter of an
 * animator, on entering a state, on leaving it or after a delay. A helper builds an animator with
 * the states Rest and Dance and attaches the behaviour to Dance. The tests switch between the two
 * with Play, run a frame so that the switch takes effect, and read the parameter.
 */
using Morvale.Rallyforge.Animation;
using Orv.Engine;
using Orv.Engine.Animation;

namespace Orv.SceneDressing.Tests;

public sealed class RandomAnimationTests : IDisposable
{
    private readonly HeadlessHost _host = Hosts.Create(0.01);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Both clips loop and no transitions are added, so the state changes only when a test calls
    /// Play.
    /// </summary>
    private Animator Animator(Func<StateMachineBehaviour> behaviour)
    {
        var controller = new AnimatorController("dancer");
        controller.AddParameter("Variant", AnimatorParameterType.Int);
        var layer = controller.AddLayer("Base");
        layer.AddState("Rest", new AnimationClip("Rest", 1f, loop: true));
        layer.AddState("Dance", new AnimationClip("Dance", 1f, loop: true)).AddBehaviour(behaviour);
        var animator = _host.World.CreateObject("dancer").AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>
    /// Variants run from 1 to the count, both included. A count of 0 behaves like 1 instead of
    /// failing or giving 0.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 1, 2, 3 })]
    [InlineData(1, new[] { 1 })]
    [InlineData(0, new[] { 1 })]
    public void Each_entry_or_exit_picks_a_variant_from_one_to_the_count(int count, int[] variants)
    {
        var onEnter = new RandomAnimationOnEnter { AnimationsCount = count, AnimationParameterName = "Variant", Random = new Random(5) };
        var onExit = new RandomAnimationOnExit { AnimationsCount = count, AnimationTriggerName = "Variant", Random = new Random(6) };
        foreach (var behaviour in new RandomAnimationBehaviour[] { onEnter, onExit })
        {
            var animator = Animator(() => behaviour);
            var seen = new HashSet<int>();
            // Each round enters and leaves Dance once, so a single read at the end serves both
            // kinds of behaviour. Sixty rounds are plenty for each of three variants to turn up.
            for (var i = 0; i < 60; i++)
            {
                animator.Play("Dance");
                _host.RunFrames(1);
                animator.Play("Rest");
                _host.RunFrames(1);
                seen.Add(animator.GetInteger("Variant"));
            }
            Assert.Equal(variants, seen.Order());
        }
    }

    [Fact]
    public void A_delayed_pick_clears_the_variant_waits_the_first_delay_and_later_ones_within_their_range()
    {
        var delayed = new RandomAnimationWithDelay
        {
            AnimationsCount = 4, AnimationParameterName = "Variant", PlayDelayInterval = (2f, 3f), Random = new Random(9),
        };
        var animator = Animator(() => delayed);
        // A leftover 7 shows that entering the state resets the parameter to 0.
        animator.SetInteger("Variant", 7);
        animator.Play("Dance");
        _host.RunFrames(1);
        Assert.Equal(0, animator.GetInteger("Variant"));
        var entered = _host.World.Time.Time;
        _host.RunUntil(() => animator.GetInteger("Variant") != 0, 200);
        // The first entry uses a shorter delay of its own, 0.4 to 0.6 s, and not the 2 to 3 s set
        // above. The extra 0.011 s allow for one frame.
        Assert.InRange(_host.World.Time.Time - entered, 0.4 - 0.011, 0.6 + 0.011);
        Assert.InRange(animator.GetInteger("Variant"), 1, 4);
        // One pick per entry.
        var picked = animator.GetInteger("Variant");
        // Three seconds cover the whole later range, so a repeated pick would have had time to
        // happen.
        _host.RunFrames(300);
        Assert.Equal(picked, animator.GetInteger("Variant"));

        // Leaving before the delay ends picks nothing; the next entry waits within the later range.
        animator.Play("Rest");
        _host.RunFrames(1);
        animator.Play("Dance");
        _host.RunFrames(1);
        Assert.Equal(0, animator.GetInteger("Variant"));
        // One second is less than the shortest delay of 2 s. The 300 frames in Rest then go past
        // the longest, so a delay left running would have written a variant.
        _host.RunFrames(100);
        animator.Play("Rest");
        _host.RunFrames(300);
        Assert.Equal(0, animator.GetInteger("Variant"));
        animator.Play("Dance");
        _host.RunFrames(1);
        entered = _host.World.Time.Time;
        _host.RunUntil(() => animator.GetInteger("Variant") != 0, 400);
        Assert.InRange(_host.World.Time.Time - entered, 2.0 - 0.011, 3.0 + 0.011);
    }
}
