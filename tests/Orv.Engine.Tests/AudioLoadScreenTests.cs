/*
 * Checks that the load screen mutes the effects and starts its music when shown, undoes both when
 * hidden, and cannot be provided in a world without an audio manager. A logging audio manager goes
 * into the world container before the window component is added, and the order of its log entries
 * is what the first test compares.
 */
using System.Numerics;
using Orv.AudioSystem.Abstractions;
using Orv.Core.Runtime.UI.Windows;

namespace Orv.Engine.Tests;

public class AudioLoadScreenTests
{
    private sealed class AudioLog : IAudioManager
    {
        public readonly List<string> Calls = new();

        public void Play(string id, Vector3? point = null) => Calls.Add("play " + id);

        public void MuteSFX() => Calls.Add("mute");

        public void UnmuteSFX() => Calls.Add("unmute");

        public void Stop(string id) => Calls.Add("stop " + id);
    }

    [Fact]
    public void Effects_are_muted_and_the_load_music_plays_exactly_while_the_load_screen_shows()
    {
        using var host = new HeadlessHost();
        Orv.Tests.Shared.UiServices.BindQuiet(host.World.Container);
        var audio = new AudioLog();
        host.World.Container.BindInstance<IAudioManager>(audio);
        var screen = host.World.CreateObject("LoadScreen").AddComponent<LoadScreenWindow>();
        screen.Show();
        Assert.Equal(new[] { "mute", "play " + SoundIds.Music.LoadScreen }, audio.Calls);
        // Showing a screen that already shows must add no entry, or the music would start twice.
        screen.Show();
        Assert.Equal(2, audio.Calls.Count);
        screen.Hide();
        Assert.Equal(new[] { "mute", "play " + SoundIds.Music.LoadScreen, "unmute", "stop " + SoundIds.Music.LoadScreen }, audio.Calls);
    }

    [Fact]
    public void A_world_without_an_audio_manager_is_refused_the_load_screen_by_its_start_up_check()
    {
        using var host = new HeadlessHost();
        Orv.Tests.Shared.UiServices.BindQuiet(host.World.Container);
        // Verify judges the types passed to it without a window object having been created.
        var refused = Assert.Throws<ContainerException>(() => host.World.Container.Verify([typeof(LoadScreenWindow)]));
        Assert.Contains(nameof(LoadScreenWindow), refused.Message);
        Assert.Equal(typeof(IAudioManager), refused.Missing);
    }
}
