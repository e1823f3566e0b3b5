/*
 * Checks AudioManager from the outside: each rig-based test builds an AudioRig, calls the manager
 * or fires a bus event, runs frames of 1/60 s, then reads the sound system's instances, channel
 * volumes or global parameters. Fades and cooldowns advance only while frames run, so the order of
 * calls and runs in a test is part of what it checks. An instance that has just been played stays
 * in its starting state until the next frame, which the counting tests rely on.
 */
using Orv.AudioSystem.Abstractions;
using Orv.AudioSystem.Runtime;
using Orv.AudioSystem.Runtime.Sounds;
using Orv.Engine.Audio;
using Orv.GameEvents.Runtime;

namespace Orv.AudioSystem.Tests;

public sealed class AudioManagerTests
{
    private const string Turf = SoundIds.Music.Turf;
    private const string Street = SoundIds.Music.StreetMission;
    private const string Battle = SoundIds.Music.SquadBattle;

#pragma warning disable CS0618 // the older names are what is checked here
    [Theory]
    [InlineData(SfxType.OnClickButton, "sound_on_click_button")]
    [InlineData(SfxType.EnemyDied_1, "sound_enemy_died_1")]
    [InlineData(SfxType.Win2, "sound_win_2")]
    [InlineData(SfxType.AKShoot, "sound_shoot")]
    [InlineData(SfxType.BarrelHitSfx, "sound_barrel_hit_sfx")]
    public void An_older_sound_name_becomes_its_text_id(SfxType type, string id) => Assert.Equal(id, AudioManager.GetNameFromType(type));
#pragma warning restore CS0618

    [Fact]
    public void Every_text_id_plays_its_own_event_on_its_channel()
    {
        using var rig = new AudioRig();
        // Reflection lists the public constants of SoundIds itself, not those of the nested Music
        // class. Except leaves the ids that GameSounds does not know, so a constant added without
        // an entry there fails here.
        Assert.Empty(typeof(SoundIds).GetFields().Select(f => (string)f.GetValue(null)!).Except(GameSounds.Ids));
        foreach (var id in new[] { SoundIds.OnClickButton, SoundIds.Explode, SoundIds.CarAlarm })
        {
            rig.Manager.Play(id);
            var instance = rig.Playing(GameSounds.EventOf(id)!);
            Assert.NotNull(instance);
            Assert.Equal(id == SoundIds.OnClickButton ? SoundSystem.UiChannel : SoundSystem.SfxChannel, instance.Description.Channel);
        }
        // An unknown id must neither throw nor start anything: the three instances from the loop
        // are still the only ones, as no frame has run to end them.
        rig.Manager.Play("sound_nothing_of_the_kind");
        Assert.Equal(3, rig.Sound.ActiveInstances.Count);
    }

    [Fact]
    public void Music_stack_plays_only_its_top_and_brings_a_track_asked_again_back_up()
    {
        using var rig = new AudioRig();
        var m = rig.Manager;
        m.Play(Turf);
        m.Play(Street);
        rig.Run(0.1f);
        // Asking for a track already on the stack moves it to the top instead of adding a second
        // entry.
        m.Play(Turf);
        rig.Run(0.1f);
        // The stack is listed from the bottom up, so the last path is the one heard.
        Assert.Equal([GameSounds.EventOf(Street), GameSounds.EventOf(Turf)], m.MusicStack.Stack.Select(i => i.Path));
        Assert.Equal(PlaybackState.Playing, m.MusicStack.Top!.State);
        // The covered track keeps its place on the stack while its instance fades out.
        Assert.Equal(PlaybackState.Stopping, m.MusicStack.Stack[0].State);

        m.Play(Battle);
        Assert.Equal(new[] { Street, Turf, Battle }.Select(GameSounds.EventOf), m.MusicStack.Stack.Select(i => i.Path));
        // Taking a lower track off leaves the top playing where it is.
        rig.Run(0.5f);
        // A restarted track would be back near 0.1 s after the next run, well below this position,
        // so the later comparison tells playing on from starting over.
        var position = m.MusicStack.Top!.TimelinePosition;
        m.Stop(Turf);
        rig.Run(0.1f);
        Assert.Equal(new[] { Street, Battle }.Select(GameSounds.EventOf), m.MusicStack.Stack.Select(i => i.Path));
        Assert.True(m.MusicStack.Top!.TimelinePosition > position);
        // Leaving the top lets the one below play again.
        m.Stop(Battle);
        rig.Run(0.1f);
        Assert.Equal(PlaybackState.Playing, rig.Playing(GameSounds.EventOf(Street)!)?.State);
        m.StopAllMusic();
        Assert.Empty(m.MusicStack.Stack);
    }

    [Fact]
    public void A_new_place_fades_its_music_in_while_the_last_one_fades_out()
    {
        using var rig = new AudioRig();
        rig.Manager.Play(Turf);
        // Three seconds outlast the 1.5 s fade-in, so the volume read next is the settled one.
        rig.Run(3f);
        var turf = rig.Manager.MusicStack.Top!;
        var full = turf.AudibleVolume;
        // The checks below allow an error of 0.05, which would prove little if the full volume
        // were close to zero.
        Assert.True(full > 0.3f);
        rig.Manager.Play(Street);
        var street = rig.Manager.MusicStack.Top!;
        var samples = new List<(float Out, float In)>();
        // A quarter of the fade (1.5 s at 60 frames a second) at a time.
        foreach (var frames in new[] { 22, 23, 23, 22 })
        {
            // The four runs add up to 90 frames, the whole 1.5 s fade. The first ends at 22/90,
            // about 0.24 of the way, and the second at exactly one half.
            rig.Host.RunFrames(frames);
            samples.Add((turf.AudibleVolume, street.AudibleVolume));
        }
        Assert.Equal(full * 0.75f, samples[0].Out, 0.05f);
        Assert.Equal(full * 0.5f, samples[1].Out, 0.05f);
        Assert.Equal(PlaybackState.Stopped, turf.State);
        // The incoming track is only required to rise from sample to sample; its exact level is
        // checked at the end, where it must match the old track's full volume.
        Assert.True(samples[0].In < samples[1].In && samples[1].In < samples[2].In);
        Assert.Equal(full, samples[3].In, 0.05f);
    }

    [Fact]
    public void Stored_volumes_drive_the_channels_and_toggle_at_one_half()
    {
        // The host is made ahead of the rig because the volumes have to be in the store before the
        // manager is installed. The rig disposes this host too, so HeadlessHost.Dispose must stand
        // a second call.
        using var host = new Orv.Engine.HeadlessHost();
        host.World.KeyValueStore.SetString(MusicStackManager.MusicVolumeKey, "0.5");
        host.World.KeyValueStore.SetString(AudioManager.SoundVolumeKey, "0.51");
        using var rig = new AudioRig(host: host);
        var m = rig.Manager;
        Assert.Equal(0.5f, rig.Sound.GetChannel(SoundSystem.MusicChannel).Volume);
        Assert.Equal(0.51f, rig.Sound.GetChannel(SoundSystem.UiChannel).Volume);
        // The two values sit on either side of the switch point: 0.5 still counts as off and goes
        // up to 1, while 0.51 counts as on and goes down to 0.
        m.ToggleMusic();
        m.ToggleSound();
        Assert.Equal((1f, 0f), (m.MusicVolume, m.SoundVolume));
        // The toggle also writes the new volume back to the store, in the plain form "1".
        Assert.Equal("1", host.World.KeyValueStore.GetString(MusicStackManager.MusicVolumeKey, ""));
        Assert.Equal(0f, rig.Sound.GetChannel(SoundSystem.SfxChannel).Volume);

        m.SetSoundVolume(0.8f);
        // Muting silences the channels but keeps the chosen volume, so unmuting returns to 0.8 and
        // not to 1.
        m.MuteSFX();
        Assert.Equal(0f, rig.Sound.GetChannel(SoundSystem.UiChannel).Volume);
        m.UnmuteSFX();
        Assert.Equal(0.8f, rig.Sound.GetChannel(SoundSystem.SfxChannel).Volume);
    }

    [Fact]
    public void Before_the_banks_are_loaded_effects_are_left_alone_and_music_waits()
    {
        using var rig = new AudioRig(load: false);
        // With no banks loaded this call has no effect, which is why the channel is still at 1
        // below.
        rig.Manager.MuteSFX();
        rig.Manager.Play(SoundIds.OnClickButton);
        rig.Manager.Play(SoundIds.Music.LoadScreen);
        Assert.Equal(1f, rig.Sound.GetChannel(SoundSystem.SfxChannel).Volume);
        Assert.False(rig.Manager.IsInitialized);
        // Loading needs frames to make progress, so the task is polled while the host runs instead
        // of being awaited.
        var ready = rig.Manager.InitializeAsync();
        rig.Host.RunUntil(() => ready.IsCompleted, 30);
        rig.Run(0.1f);
        Assert.NotNull(rig.Playing(GameSounds.EventOf(SoundIds.Music.LoadScreen)!));
        Assert.Null(rig.Playing(GameSounds.EventOf(SoundIds.OnClickButton)!));
    }

    [Fact]
    public void Pausing_keeps_the_stack_and_resuming_plays_its_top_again()
    {
        using var rig = new AudioRig();
        rig.Manager.Play(Turf);
        rig.Manager.PauseMusic();
        // Two seconds are longer than the 1.5 s fade, so the paused track has ended and no
        // instance is left; only the stack remembers it.
        rig.Run(2f);
        Assert.Empty(rig.Sound.ActiveInstances);
        rig.Manager.ResumeMusic();
        rig.Run(0.1f);
        Assert.Equal(GameSounds.EventOf(Turf), rig.Sound.ActiveInstances.Single().Path);
    }

    [Fact]
    public void The_background_goes_down_behind_a_dialogue_and_comes_back()
    {
        using var rig = new AudioRig();
        rig.Manager.Play(Turf);
        rig.Manager.StartFadeOutBackground();
        // The level moves over time, so the target is read only after a second of frames.
        rig.Run(1f);
        Assert.Equal(AudioManager.LoweredBackgroundLevel, rig.Sound.GetGlobalParameter(AudioManager.BackgroundLevelParameter), 0.001f);
        rig.Manager.StopFadeOutBackground();
        rig.Run(1f);
        Assert.Equal(1f, rig.Sound.GetGlobalParameter(AudioManager.BackgroundLevelParameter), 0.001f);
    }

    /// <summary>
    /// Each row holds explosion times in seconds and the alarms expected. An explosion counts when
    /// it follows the previous one closely: gaps of 0.5, 0.4 and 0.2 s do, a gap of 1.5 s does not.
    /// Thus 0, 0.5 and 0.9 give two alarms, and 0, 1.5 and 1.7 give one.
    /// </summary>
    public static TheoryData<float[], int> Explosions => new()
    {
        { [0f, 0.5f], 1 },
        { [0f, 0.5f, 0.9f], 2 },
        { [0f, 1.5f], 0 },
        { [0f, 1.5f, 1.7f], 1 },
    };

    [Theory]
    [MemberData(nameof(Explosions))]
    public void Explosions_close_together_set_off_the_car_alarm(float[] times, int alarms)
    {
        using var rig = new AudioRig();
        var at = 0f;
        var heard = 0;
        foreach (var time in times)
        {
            rig.Run(time - at);
            at = time;
            rig.Bus.Fire(new ObjectExploded());
            // Position zero marks an alarm started by this very explosion; one still sounding from
            // an earlier explosion has moved on and is not counted again.
            if (rig.Playing(GameSounds.EventOf(SoundIds.CarAlarm)!) is { TimelinePosition: 0f }) heard++;
            // One frame moves a new alarm off position zero. It is added to the clock as well, so
            // the next wait is shorter by it: from 0 to 0.5 s that is 1 + 29 frames.
            rig.Run(1f / 60f);
            at += 1f / 60f;
        }
        Assert.Equal(alarms, heard);
    }

    [Fact]
    public void Repetitive_effects_play_once_per_cooldown()
    {
        using var rig = new AudioRig();
        var hits = 0;
        var agro = 0;
        // Both effects are requested on each of 720 frames, or 12 s. Three starts mean a cooldown
        // of roughly 4 to 6 s, and two mean roughly 6 to 12 s.
        for (var frame = 0; frame < 60 * 12; frame++)
        {
            rig.Manager.PlayShotHit();
            rig.Manager.PlayEnemyAgro();
            // The check comes before the frame runs, while a new instance is still starting, so
            // each start is counted once.
            if (rig.Playing(GameSounds.EventOf(SoundIds.BarrelHitSfx)!) is { State: PlaybackState.Starting }) hits++;
            if (rig.Playing(GameSounds.EventOf(SoundIds.EnemiesAgro)!) is { State: PlaybackState.Starting }) agro++;
            rig.Host.RunFrame();
        }
        Assert.Equal((3, 2), (hits, agro));
    }
}
