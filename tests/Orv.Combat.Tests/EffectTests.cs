using System.Numerics;
using Orv.Core.Runtime.Tutor;
using Orv.Core.Runtime.Utils;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Engine.Ui;
using Orv.Tools.ArtTools;
using Orv.Ui.Runtime.Tools;

namespace Orv.Combat.Tests;

/// <summary>The art effects and the visual helpers: material and text effects, arrows and hints.</summary>
public sealed class EffectTests : IDisposable
{
    private readonly HeadlessHost _host = Hosts.Create(0.05);

    public void Dispose() => _host.Dispose();

    private World World => _host.World;

    [Fact]
    public void A_trail_tween_is_a_symmetric_smooth_step_that_ends_exactly_at_the_target()
    {
        var o = World.CreateObject("trail");
        var trail = o.AddComponent<TrailRenderer>();
        var tweener = o.AddComponent<TrailMaterialTweener>();
        tweener.parameters = [new FloatParam { paramName = MaterialProperty.Dissolve, duration = 1f }];
        _host.RunFrame();

        // The routine takes its first step at once: nine more frames make half the second.
        tweener.TweenToValue0(1f);
        _host.RunFrames(9);
        Assert.Equal(0.5f, trail.GetFloat(MaterialProperty.Dissolve), 3);
        Assert.Equal(0.5f, trail.Opacity, 3);
        _host.RunFrames(12);
        Assert.Equal(1f, trail.GetFloat(MaterialProperty.Dissolve));
        Assert.Equal(0f, trail.Opacity);
    }

    [Fact]
    public void A_trail_parameter_index_out_of_range_is_logged_and_changes_nothing()
    {
        using var log = new LogRecorder();
        var o = World.CreateObject("trail");
        var trail = o.AddComponent<TrailRenderer>();
        var tweener = o.AddComponent<TrailMaterialTweener>();
        tweener.parameters = [new FloatParam(), new FloatParam(), new FloatParam()];
        _host.RunFrame();

        tweener.TweenToValue(3, 1f);
        _host.RunFrames(30);

        Assert.Contains("Wrong parameter index 3", log.Errors);
        Assert.Equal(0f, trail.GetFloat(MaterialProperty.Dissolve));
    }

    [Fact]
    public void The_shine_sweep_runs_one_tween_and_restarts_from_0_after_a_stop()
    {
        var o = World.CreateObject("button");
        var shine = o.AddComponent<UiShineEffect>();
        var animator = o.AddComponent<ShinyEffectAnimator>();
        animator.shinyEffect = shine;
        _host.RunFrame();
        var first = animator.Tween;

        animator.Play();
        Assert.Same(first, animator.Tween);
        _host.RunFrames(10);
        Assert.True(shine.Location > 0.2f);

        animator.Stop();
        Assert.Equal(0f, shine.Location);
        animator.Play();
        Assert.NotSame(first, animator.Tween);
        Assert.Equal(0f, shine.Location);
    }

    [Fact]
    public void A_rim_flash_started_during_another_restarts_from_black()
    {
        var o = World.CreateObject("body");
        var renderer = o.AddComponent<MeshRenderer>();
        var flash = o.AddComponent<DamageRimFlash>();
        flash.TargetRenderers = [renderer];
        flash.InDuration = 0.2f;
        _host.RunFrame();
        flash.PlayFlash();
        _host.RunFrames(3);
        Assert.True(Rim(renderer).X > 1f);

        flash.PlayFlash();

        Assert.True(Rim(renderer).X < 1f, "the second flash starts again from black");
        _host.RunFrames(20);
        Assert.Equal(Vector4.Zero, Rim(renderer));
        Assert.False(flash.IsFlashing);
    }

    private static Vector4 Rim(MeshRenderer renderer)
    {
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        return block.GetColor(DamageRimFlash.RimPropName);
    }

    [Theory]
    [InlineData(0.25f, 2)]
    [InlineData(0.35f, 4)]
    [InlineData(1f, -1)]
    public void The_progress_animator_rounds_halves_to_even(float progress, int visible)
    {
        var label = Label("0123456789");
        var animator = label.SceneObject.AddComponent<TextAppearAnimatorProgress>();
        animator.Text = label;
        animator.Progress = progress;

        _host.RunFrame();

        Assert.Equal(visible, label.MaxVisibleCharacters);
    }

    [Fact]
    public void The_speed_animator_hides_the_text_until_played_and_finishes_once()
    {
        var label = Label(new string('x', 40));
        var animator = label.SceneObject.AddComponent<TextAppearSpeedAnimator>();
        animator.Text = label;
        animator.Speed = 20f;
        var finished = 0;
        animator.OnFinish += () => finished++;
        _host.RunFrames(10);
        Assert.Equal(0, label.MaxVisibleCharacters);

        animator.IsPlay = true;
        _host.RunFrames(20);
        Assert.InRange(label.MaxVisibleCharacters, 18, 21);
        _host.RunFrames(40);

        Assert.Equal(-1, label.MaxVisibleCharacters);
        Assert.True(animator.IsFinished);
        Assert.Equal(1, finished);
    }

    [Theory]
    [InlineData("one two  three", TextAppearAnimatorBase.Type.Words, 3, 2, 7)]
    [InlineData("first\nsecond\nthird", TextAppearAnimatorBase.Type.Lines, 3, 1, 5)]
    public void Words_and_lines_count_and_reveal_whole_units(string text, TextAppearAnimatorBase.Type type, int units, int shown, int characters)
    {
        Assert.Equal(units, TextAppearAnimatorBase.UnitCount(text, type));
        Assert.Equal(characters, TextAppearAnimatorBase.CharactersOf(text, type, shown));
    }

    private Label Label(string text)
    {
        var o = World.CreateObject("text");
        var label = o.AddComponent<Label>();
        label.Text = text;
        return label;
    }

    [Fact]
    public void An_arrow_animator_without_looping_comes_to_rest_where_it_started()
    {
        var o = World.CreateObject("arrow");
        var arrow = o.AddComponent<ArrowAnimator>();
        arrow.Loop = false;
        _host.RunFrame();
        arrow.Step(0.25f);
        Assert.Equal(0.3f, o.Transform.LocalPosition.X, 3);

        _host.RunFrames(40);

        Assert.Equal(0f, o.Transform.LocalPosition.X, 3);
    }

    [Theory]
    [InlineData(4.9f, 0f, false)]
    [InlineData(5.1f, 0f, true)]
    [InlineData(4.9f, 5.3f, false)]
    [InlineData(5.1f, 5.3f, true)]
    public void The_main_quest_arrow_shows_only_farther_than_5_from_its_target(float distance, float height, bool shown)
    {
        var o = World.CreateObject("quest arrow");
        var arrow = o.AddComponent<ArrowMainQuest>();
        arrow.Model = World.CreateObject("model", o);
        // Floating over the player's head: only the way along the ground counts.
        arrow.Model.Transform.Position = new Vector3(0f, height, 0f);
        var target = World.CreateObject("target");
        target.Transform.Position = new Vector3(distance, 0f, 0f);
        arrow.UpdateTarget(target.Transform);

        _host.RunFrame();

        Assert.Equal(shown, arrow.Model.ActiveSelf);
    }

    [Fact]
    public void The_hint_arrow_restarts_from_its_place_when_shown_again()
    {
        var o = World.CreateObject("hint");
        var sprite = World.CreateObject("sprite", o).AddComponent<WorldSprite>();
        sprite.Transform.LocalPosition = new Vector3(0.2f, 0f, 0f);
        var arrow = o.AddComponent<Arrow>();
        arrow.SpriteRenderer = sprite;
        _host.RunFrame();
        arrow.Show();
        _host.RunFrames(4);
        Assert.NotEqual(0.2f, sprite.Transform.LocalPosition.X);

        arrow.Show();

        Assert.Equal(0.2f, sprite.Transform.LocalPosition.X);
        Assert.True(arrow.MoveTween is { IsActive: true });
    }
}
