/*
 * Tests single pieces of the battle presentation without an arena. Apart from the cone, which is
 * plain geometry, each test builds a small object in a headless host, sets up its component, and
 * counts frames to move time forward. A frame lasts 50 ms, so the frame counts in the tests
 * translate directly into seconds.
 */
using System.Numerics;
using Orv.BattlerFramework.InputModels.Enums;
using Orv.BattleService.Runtime.BattleView;
using Orv.BattleService.Runtime.BattleView.Weapon;
using Orv.Game.Content.Scenes.Battle;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Ui;

namespace Orv.BattleView.Tests;

/// <summary>The parts of the battle presentation on their own: the shotgun's cone, effect views, the HP bar, the animator facade.</summary>
public sealed class PiecesTests
{
    /// <summary>
    /// Uses the same 0.05 s for drawn frames and fixed steps, so 20 frames make one second on
    /// either clock. The caller disposes the host.
    /// </summary>
    private static HeadlessHost Host() => new(new HeadlessOptions { FrameDelta = TimeSpan.FromMilliseconds(50), FixedDeltaTime = 0.05f });

    /// <summary>
    /// The centre pellet comes first, then pairs from the edges inwards. Seven pellets over 30
    /// degrees make three pairs, so the half cone of 15 is divided into steps of 5: 15, 10, 5. A
    /// single pellet flies straight ahead.
    /// </summary>
    [Theory]
    [InlineData(7, 30f, new[] { 0f, 15f, -15f, 10f, -10f, 5f, -5f })]
    [InlineData(3, 60f, new[] { 0f, 30f, -30f })]
    [InlineData(1, 60f, new[] { 0f })]
    public void A_shotgun_volley_fans_out_from_the_centre_line_to_the_cone_edges(int pellets, float cone, float[] degrees)
    {
        var points = new List<Vector3>();
        Cone.Points(Vector3.Zero, new Vector3(0f, 0f, 10f), cone, pellets, 9f, points);
        // Turns each point into its angle from the +Z aiming line; positive angles lie towards -X.
        // The points sit at the requested distance of 9, not at the target's 10.
        var angles = points.Select(p => MathF.Round(MathF.Atan2(p.Z, p.X) * 180f / MathF.PI - 90f, 2)).ToArray();
        Assert.Equal(degrees, angles);
        Assert.All(points, p => Assert.Equal(9f, p.Length(), 3));
    }

    [Fact]
    public void An_effect_view_runs_its_callbacks_at_their_times_and_a_freeze_holds_them()
    {
        using var host = Host();
        var view = host.World.CreateObject("Effect").AddComponent<BattleEffectView>();
        var calls = new List<string>();
        view.StartEvent.Add(() => calls.Add("start"));
        var flash = new TimeEvent { Time = 0.2f };
        flash.Event.Add(() => calls.Add("flash"));
        view.CustomEvents.Add(flash);
        view.FinishEvent.Add(() => calls.Add("end"));
        // Callbacks are attached before Apply starts the one-second run. Five frames make 0.25 s,
        // enough for the start and the flash at 0.2 s.
        view.Apply(1f);
        host.RunFrames(5);
        Assert.Equal(["start", "flash"], calls);
        view.Freeze();
        host.RunFrames(100);
        Assert.Equal(["start", "flash"], calls);
        view.Unfreeze();
        // The 100 frozen frames do not count: 17 more frames bring the running time from 0.25 to
        // 1.1 s, just past the end, and no timer may be left.
        host.RunFrames(17);
        Assert.Equal(["start", "flash", "end"], calls);
        Assert.Equal(0, view.PendingTimers);
    }

    [Fact]
    public void The_damage_trail_follows_the_health_half_a_second_later_over_half_a_second()
    {
        using var host = Host();
        var root = host.World.CreateObject("Bar");
        var bar = root.AddComponent<BattleObjectUIBar>();
        bar.HealthSlider = root.CreateChild("Health").AddComponent<Slider>();
        bar.DamageSlider = root.CreateChild("Damage").AddComponent<Slider>();
        bar.HealthSlider.Value = 1f;
        bar.DamageSlider.Value = 1f;
        host.RunFrames(1);
        bar.UpdateHp(400f, 1000f);
        Assert.Equal(0.4f, bar.HealthSlider.Value, 3);
        var trail = new List<float>();
        for (var i = 0; i < 22; i++)
        {
            host.RunFrame();
            trail.Add(MathF.Round(bar.DamageSlider.Value, 2));
        }
        // The first nine frames, 0.45 s, lie within the delay. Index 14 is 0.75 s, about halfway
        // down the slide, and the last frame, at 1.1 s, is past its end.
        Assert.All(trail.Take(9), v => Assert.Equal(1f, v));
        Assert.InRange(trail[14], 0.5f, 0.9f);
        Assert.Equal(0.4f, trail[^1]);
    }

    [Fact]
    public void Two_clips_of_one_attack_take_turns_and_each_runs_its_callbacks_while_it_plays()
    {
        using var host = Host();
        var figure = host.World.CreateObject("Figure");
        var animator = figure.AddComponent<Animator>();
        var controller = BattleAnimations.BaseController();
        animator.Controller = controller;
        var played = new List<string>();
        var views = new List<BattleAnimationView>();
        foreach (var name in new[] { "A", "B" })
        {
            var view = figure.CreateChild(name).AddComponent<BattleAnimationView>();
            view.Type = AnimationType.DefaultAttack;
            view.AnimationClip = new AnimationClip("attack " + name, BattleAnimations.DefaultAttackLength, false);
            view.StartEvent.Add(() => played.Add(name));
            views.Add(view);
        }
        // The figure is switched off while the facade is added and filled, so that it first
        // becomes active with its controller and views already set.
        figure.SetActive(false);
        var facade = figure.AddComponent<BattleCharacterAnimator>();
        facade.BaseController = controller;
        facade.AllAnimationViews = views;
        figure.SetActive(true);
        host.RunFrames(2);
        for (var i = 0; i < 3; i++)
        {
            facade.PlayAttack(AbilityType.Default);
            host.RunFrames(30);
        }
        // The third attack returns to the first clip. The current view is then B, the one whose
        // turn comes next, not the clip that was played last.
        Assert.Equal(["A", "B", "A"], played);
        Assert.Same(views[1], facade.CurrentView(AnimationType.DefaultAttack));
    }
}
