/*
 * Builds a headless world of 100 characters that share one AnimatorController and measures the
 * animation system on its own. Setup defines the clips, wires them into states and layers, creates
 * the bones that the clip paths name, and runs whole host frames as a warm-up. It then fetches the
 * world's AnimationSystem, which Frame calls directly, so the rest of the host's frame stays out
 * of the figure. Both fields are null until Setup has run.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Systems;

namespace Orv.Bench;

/// <summary>
/// 100 jointed characters, each animated by a controller of three layers (a walk with footstep events, an upper-body
/// punch loop with a hit event at weight 0.6, a breathing layer at weight 0.3) stepped by the animation system.
/// Target: under 0.3 ms per frame, with no allocation.
/// </summary>
[MemoryDiagnoser]
public class AnimatorBenchmarks
{
    private HeadlessHost _host = null!;
    private AnimationSystem _system = null!;

    /// <summary>
    /// The method names match the event strings in the walk and punch clips, so a rename has to be
    /// made in both places.
    /// </summary>
    public sealed class Counter : Component
    {
        public int Steps, Hits;

        public void OnStep() => Steps++;

        /// <summary>
        /// The punch event carries a FloatParameter of 1, so a hit adds 1; the cast truncates, and
        /// a power of 0.9 would add 0.
        /// </summary>
        public void OnHit(float power) => Hits += (int)power;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessOptions { ErrorSink = (_, _) => { } });
        var world = _host.World;
        // The first and last keys are equal, so the loop closes without a jump. Each arm swings
        // against the leg on its own side: at 0 s LegL is at 30 degrees and ArmL at -25.
        var walk = new AnimationClip("Walk", 0.8f, loop: true)
            .Move("Hips", (0f, new Vector3(0f, 1f, 0f)), (0.4f, new Vector3(0f, 1.05f, 0f)), (0.8f, new Vector3(0f, 1f, 0f)))
            .Rotate("Hips/LegL", (0f, new Vector3(30f, 0f, 0f)), (0.4f, new Vector3(-30f, 0f, 0f)), (0.8f, new Vector3(30f, 0f, 0f)))
            .Rotate("Hips/LegR", (0f, new Vector3(-30f, 0f, 0f)), (0.4f, new Vector3(30f, 0f, 0f)), (0.8f, new Vector3(-30f, 0f, 0f)))
            .Rotate("Hips/ArmL", (0f, new Vector3(-25f, 0f, 0f)), (0.4f, new Vector3(25f, 0f, 0f)), (0.8f, new Vector3(-25f, 0f, 0f)))
            .Rotate("Hips/ArmR", (0f, new Vector3(25f, 0f, 0f)), (0.4f, new Vector3(-25f, 0f, 0f)), (0.8f, new Vector3(25f, 0f, 0f)))
            .Event(0f, "OnStep").Event(0.5f, "OnStep");
        // Hips/ArmR is also moved by the walk, so the two layers really have a bone to blend;
        // Forearm appears in this clip alone.
        var punch = new AnimationClip("Punch", 0.6f, loop: true)
            .Rotate("Hips/ArmR", (0f, new Vector3(-60f, 0f, 0f)), (0.15f, new Vector3(-90f, 0f, 0f)), (0.6f, new Vector3(-60f, 0f, 0f)))
            .Rotate("Hips/ArmR/Forearm", (0f, new Vector3(-80f, 0f, 0f)), (0.15f, Vector3.Zero), (0.6f, new Vector3(-80f, 0f, 0f)))
            .AddEvent(new AnimationEvent(0.25f, "OnHit") { FloatParameter = 1f });
        var breathe = new AnimationClip("Breathe", 2f, loop: true)
            .Scale("Hips/Chest", (0f, Vector3.One), (1f, new Vector3(1.04f, 1.02f, 1.04f)), (2f, Vector3.One));
        var controller = new AnimatorController("Bench");
        controller.AddParameter("Speed", AnimatorParameterType.Float, 1f);
        var basis = controller.AddLayer("Base");
        var idle = basis.AddState("Idle", new AnimationClip("Idle", 1f, loop: true).Move("Hips", (0f, new Vector3(0f, 1f, 0f))));
        var walking = basis.AddState("Walk", walk);
        // Speed is given as 1, above the threshold of 0.5, so the condition for walking holds and
        // the one for returning to idle does not.
        idle.AddTransition(walking).When("Speed", AnimatorConditionMode.Greater, 0.5f).Blend(0.2f);
        walking.AddTransition(idle).When("Speed", AnimatorConditionMode.Less, 0.5f).Blend(0.2f);
        controller.AddLayer("Upper", 0.6f).AddState("Punch", punch);
        controller.AddLayer("Breath", 0.3f).AddState("Breathe", breathe);
        var random = new Random(3);
        for (var i = 0; i < 100; i++)
        {
            var root = world.CreateObject("character " + i);
            // Names and nesting must spell the clip paths, such as Hips/ArmR/Forearm.
            var hips = root.CreateChild("Hips");
            hips.CreateChild("Chest");
            hips.CreateChild("LegL");
            hips.CreateChild("LegR");
            hips.CreateChild("ArmL");
            hips.CreateChild("ArmR").CreateChild("Forearm");
            root.AddComponent<Counter>();
            var animator = root.AddComponent<Animator>();
            animator.Controller = controller;
            // Seeded start times spread the characters over the walk cycle, the same way in each
            // run.
            animator.Play("Walk", 0, (float)random.NextDouble());
        }
        _host.RunFrames(240);
        _system = AnimationSystem.Of(world);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One frame of the animation system over the 100 animators (1/60 s).</summary>
    [Benchmark]
    public void Frame() => _system.Run(_host.World, WorldPhase.Update);
}
