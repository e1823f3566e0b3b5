/*
 * Tests two HUD components that live on game time, a fake load screen and a shaking loop, by
 * advancing the rig's host instead of waiting for real time. Each component is added while its
 * object is inactive and wakes only when the test activates it, after its setup is complete. Host
 * time then drives the component, and switching the object off midway checks that the sounds or
 * the position are given back.
 */
using System.Numerics;
using Orv.AudioSystem.Abstractions;
using Orv.Core.Runtime.UI;
using Orv.Engine;
using Orv.Engine.Ui;

namespace Orv.GameUi.Tests.Hud;

public sealed class HudLoopsTests : IDisposable
{
    /// <summary>
    /// Records only the mute and unmute calls, in order, so the test can compare the whole
    /// sequence; played sounds leave no entry.
    /// </summary>
    private sealed class AudioDouble : IAudioManager
    {
        public List<string> Calls { get; } = new();
        public void Play(string id, Vector3? point = null) { }
        public void MuteSFX() => Calls.Add("mute");
        public void UnmuteSFX() => Calls.Add("unmute");
    }

    private readonly HudRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_fake_load_screen_fills_in_game_time_with_the_sounds_muted_and_gives_them_back_when_hidden()
    {
        var o = HudRig.Child(_rig.Layer.SceneObject, "FakeLoad");
        o.SetActive(false);
        var audio = new AudioDouble();
        var screen = o.AddComponent<FakeLoadScreenWindow>();
        screen.Inject(audio);
        screen.ProgressBar = HudRig.Child(o, "Bar").AddComponent<Slider>();
        // Starts away from zero so that the 0 expected after activation proves a reset.
        screen.ProgressBar.Value = 0.7f;
        screen.FakeProgressTime = 2f;

        o.SetActive(true);
        Assert.Equal(["mute"], audio.Calls);
        Assert.Equal(0f, screen.ProgressBar.Value);
        _rig.Host.Advance(TimeSpan.FromSeconds(1));
        Assert.InRange(screen.ProgressBar.Value, 0.05f, 0.99f);
        // 1 + 1.2 = 2.2 seconds passes the 2 seconds of FakeProgressTime, so the bar must be full
        // and its tween cleared.
        _rig.Host.Advance(TimeSpan.FromSeconds(1.2));
        Assert.Equal(1f, screen.ProgressBar.Value);
        Assert.Null(screen.ProgressTween);

        // Hidden halfway: the bar stops where it was and the sounds come back.
        o.SetActive(false);
        o.SetActive(true);
        _rig.Host.Advance(TimeSpan.FromSeconds(0.5));
        o.SetActive(false);
        var stopped = screen.ProgressBar.Value;
        _rig.Host.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(stopped, screen.ProgressBar.Value);
        Assert.True(stopped < 1f);
        Assert.Equal(["mute", "unmute", "mute", "unmute"], audio.Calls);
    }

    [Fact]
    public void The_shaking_loop_waits_shakes_returns_to_its_place_and_goes_back_there_when_disabled()
    {
        var o = HudRig.Child(_rig.Layer.SceneObject, "Shaking");
        var rect = o.GetComponent<RectTransform>()!;
        // A place off the origin tells a return to the base position apart from a reset to zero.
        rect.AnchoredPosition = new Vector2(40f, 12f);
        o.SetActive(false);
        var loop = o.AddComponent<SimpleShakingLoop>();
        o.SetActive(true);
        Assert.Equal(new Vector2(40f, 12f), loop.BasePosition);

        _rig.Host.Advance(TimeSpan.FromSeconds(2.4));
        Assert.Equal(loop.BasePosition, rect.AnchoredPosition);
        var moved = false;
        // Looks after each frame, because a single sample could fall just where the shake crosses
        // the base position.
        for (var i = 0; i < 12; i++)
        {
            _rig.Host.RunFrame();
            moved |= Vector2.Distance(rect.AnchoredPosition, loop.BasePosition) > 0.5f;
        }
        Assert.True(moved);
        Assert.All([rect.AnchoredPosition.X - 40f, rect.AnchoredPosition.Y - 12f], d => Assert.InRange(d, -6.01f, 6.01f));
        _rig.Host.Advance(TimeSpan.FromSeconds(0.4));
        Assert.True(Vector2.Distance(rect.AnchoredPosition, loop.BasePosition) < 0.01f);
        Assert.True(loop.IsLooping);

        // Disabled in the middle of a shake: back at its place at once, and it stays there.
        _rig.Host.Advance(TimeSpan.FromSeconds(2.15));
        // No time passes between this and the next check, so the disabling itself must restore the
        // position.
        o.SetActive(false);
        Assert.Equal(loop.BasePosition, rect.AnchoredPosition);
        Assert.False(loop.IsLooping);
        _rig.Host.Advance(TimeSpan.FromSeconds(3));
        Assert.Equal(loop.BasePosition, rect.AnchoredPosition);
    }
}
