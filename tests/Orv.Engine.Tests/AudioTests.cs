/*
 * Exercises the sound system inside a headless world: banks, instances, one-shots, volume and
 * pitch, saved channel volumes, emitters and sample data. A bank becomes usable, and time passes
 * for an instance, when the host runs a frame, so the tests run frames between an action and its
 * check. Instances advance even with no device; the voice test attaches a RecordingAudioDevice and
 * reads what reached it. The frame counts rest on a step of 0.02 s, so ten frames make 0.2 s.
 */
using System.Numerics;
using Orv.Engine.Audio;

namespace Orv.Engine.Tests;

/// <summary>An audio device that records what it is told.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    /// <summary>
    /// Holds loads, unloads, starts and stops in call order. SetVoice adds nothing here, so volume,
    /// pitch and pan updates do not disturb a comparison of the list.
    /// </summary>
    public readonly List<string> Calls = new();
    public readonly Dictionary<int, (float Volume, float Pitch, float Pan)> Voices = new();
    /// <summary>
    /// Shared by sounds and voices and raised before use, so their ids never coincide: a first load
    /// returns 1 and its voice 2.
    /// </summary>
    private int _next;

    public bool IsAvailable => true;

    public int LoadSound(SoundBuffer buffer)
    {
        Calls.Add("load " + buffer.SampleCount);
        return ++_next;
    }

    public void UnloadSound(int sound) => Calls.Add("unload " + sound);

    public int StartVoice(int sound, float volume, float pitch, float pan)
    {
        var voice = ++_next;
        Voices[voice] = (volume, pitch, pan);
        Calls.Add("start " + sound);
        return voice;
    }

    public void SetVoice(int voice, float volume, float pitch, float pan) => Voices[voice] = (volume, pitch, pan);

    /// <summary>
    /// A voice counts as playing until StopVoice removes it; this device does not end one by
    /// itself, however short the buffer.
    /// </summary>
    public bool IsVoicePlaying(int voice) => Voices.ContainsKey(voice);

    public void StopVoice(int voice)
    {
        Voices.Remove(voice);
        Calls.Add("stop " + voice);
    }

    public void Update() { }

    public void Dispose() { }
}

public class AudioTests
{
    /// <summary>
    /// Gives a world whose built-in bank is ready, because the frame run here completes the load
    /// that LoadBanks only begins. The caller owns the host and has to dispose it, which the tests
    /// do by putting it in a using variable.
    /// </summary>
    private static (HeadlessHost Host, SoundSystem Audio) Loaded(string? dataPath = null)
    {
        var host = TestWorlds.Host(dataPath);
        var audio = SoundSystem.Of(host.World);
        audio.LoadBanks(BuiltInSounds.Label);
        host.RunFrame();
        return (host, audio);
    }

    [Fact]
    public void Banks_load_by_label_at_the_next_run_and_unload_by_name()
    {
        using var host = TestWorlds.Host();
        var audio = SoundSystem.Of(host.World);
        // The result is the number of banks found for the label, so an unknown label gives 0 and
        // no exception.
        Assert.Equal(0, audio.LoadBanks("no such label"));
        Assert.Equal(1, audio.LoadBanks(BuiltInSounds.Label, loadSamples: true));
        Assert.True(audio.AnyBankLoading);
        Assert.False(audio.HasEvent(BuiltInSounds.Punch));
        host.RunFrame();
        Assert.False(audio.AnyBankLoading);
        Assert.True(audio.IsBankLoaded(BuiltInSounds.BankName));
        Assert.True(audio.HasEvent(BuiltInSounds.Punch));

        var music = audio.CreateInstance(BuiltInSounds.Music);
        music.Start();
        host.RunFrame();
        // Unloading a bank ends what plays from it at once, without a fade or a frame: the
        // instance turns invalid and reads as stopped. A second unload finds no such bank and
        // returns false.
        Assert.True(audio.UnloadBank(BuiltInSounds.BankName));
        Assert.False(music.IsValid);
        Assert.Equal(PlaybackState.Stopped, music.State);
        Assert.False(audio.HasEvent(BuiltInSounds.Punch));
        Assert.False(audio.UnloadBank(BuiltInSounds.BankName));
    }

    /// <summary>
    /// CreateInstance throws with the path in its message, while PlayOneShot returns false, so a
    /// caller of the latter has to look at the result to notice a bad path.
    /// </summary>
    [Fact]
    public void Unknown_events_are_refused_by_name()
    {
        var (host, audio) = Loaded();
        using var _ = host;
        var e = Assert.Throws<KeyNotFoundException>(() => audio.CreateInstance("event:/SFX/Nothing"));
        Assert.Equal("Sound event not found: 'event:/SFX/Nothing' (is its bank loaded?).", e.Message);
        Assert.False(audio.PlayOneShot("event:/SFX/Nothing", Vector3.Zero));
        Assert.False(audio.TryCreateInstance("event:/SFX/Nothing", out var none) && none != null);
    }

    [Fact]
    public void Without_a_device_instances_keep_their_state_end_and_fade()
    {
        var (host, audio) = Loaded();
        using var _ = host;
        Assert.False(audio.IsDeviceAvailable);
        var punch = audio.CreateInstance(BuiltInSounds.Punch);
        Assert.Equal(PlaybackState.Stopped, punch.State);
        punch.Start();
        // Start leaves the instance in Starting; the next frame moves it to Playing.
        Assert.Equal(PlaybackState.Starting, punch.State);
        host.RunFrame();
        Assert.Equal(PlaybackState.Playing, punch.State);
        host.RunFrames(10); // 0.2 s: the 0.12 s punch has ended
        Assert.Equal(PlaybackState.Stopped, punch.State);
        Assert.True(punch.IsValid);

        var music = audio.CreateInstance(BuiltInSounds.Music);
        music.Start();
        host.RunFrames(3);
        // The first of the three frames takes the music from Starting to Playing without moving
        // the timeline, so two steps of 0.02 s count.
        Assert.Equal(0.04f, music.TimelinePosition, 0.001f);
        music.Stop();
        Assert.Equal(PlaybackState.Stopping, music.State);
        // One second is 50 steps, so after 49 the volume is down to about 0.02 and the instance is
        // still Stopping; the next frame ends it.
        host.RunFrames(49); // fade of 1 s
        Assert.Equal(PlaybackState.Stopping, music.State);
        Assert.InRange(music.AudibleVolume, 0.001f, 0.05f);
        host.RunFrame();
        Assert.Equal(PlaybackState.Stopped, music.State);
        Assert.Empty(audio.ActiveInstances);
    }

    [Fact]
    public void One_shots_play_at_their_point_and_go_away_when_done()
    {
        var (host, audio) = Loaded();
        using var _ = host;
        Assert.True(audio.PlayOneShot(BuiltInSounds.Hit, new Vector3(3f, 0f, 0f)));
        var shot = Assert.Single(audio.ActiveInstances);
        Assert.Equal(new Vector3(3f, 0f, 0f), shot.Position);
        // A one-shot is already released while it plays, so it turns invalid when its sound ends.
        // An instance from CreateInstance that was not released stays valid after it has stopped.
        Assert.True(shot.IsReleased);
        host.RunFrames(10);
        Assert.False(shot.IsValid);
        Assert.Empty(audio.ActiveInstances);
    }

    /// <summary>
    /// At 21 m the distance leaves 1 - (21 - 2) / (40 - 2) = 0.5, and a channel at 0.5 halves that
    /// to 0.25. At 1 m the sound is full and at 50 m silent, so the result is held between 0 and 1.
    /// </summary>
    [Theory]
    // distance, channel volume, heard volume (min 2 m, max 40 m, linear between)
    [InlineData(1f, 1f, 1f)]
    [InlineData(21f, 1f, 0.5f)]
    [InlineData(21f, 0.5f, 0.25f)]
    [InlineData(50f, 1f, 0f)]
    public void Attenuation_and_channel_volume(float distance, float channel, float heard)
    {
        var (host, audio) = Loaded();
        using var _ = host;
        host.World.CreateObject("Ears").AddComponent<AudioListener>();
        audio.GetChannel(SoundSystem.SfxChannel).Volume = channel;
        var hit = audio.CreateInstance(BuiltInSounds.Whoosh);
        hit.Position = new Vector3(0f, 0f, distance);
        hit.Start();
        host.RunFrame();
        Assert.Equal(heard, hit.AudibleVolume, 0.001f);
        // Limits set on the instance replace those of the event from the next frame: at 21 m, a
        // range of 0 to 100 m gives 0.79 times the channel volume.
        hit.SetAttenuation(0f, 100f);
        host.RunFrame();
        Assert.Equal(channel * (1f - distance / 100f), hit.AudibleVolume, 0.001f);
    }

    /// <summary>
    /// VolumeParameter names the parameter whose value scales the volume. The instance follows the
    /// global 0.4 until it gets a value of its own; then 0.9 is heard although the global value is
    /// unchanged.
    /// </summary>
    [Fact]
    public void Global_parameter_scales_an_event_that_reads_it_and_the_own_value_wins()
    {
        using var host = TestWorlds.Host();
        var audio = SoundSystem.Of(host.World);
        audio.LoadBank(new SoundBank("Ambience").Add(new SoundEventDescription("event:/Amb/Rain", () => new SoundBuffer(new float[22050]))
        {
            Is3D = false,
            Loop = true,
            VolumeParameter = "Rain",
        }));
        host.RunFrame();
        audio.SetGlobalParameter("Rain", 0.4f);
        Assert.Equal(0.4f, audio.GetGlobalParameter("Rain"));
        var rain = audio.CreateInstance("event:/Amb/Rain");
        rain.Start();
        host.RunFrame();
        Assert.Equal(0.4f, rain.AudibleVolume, 0.001f);
        rain.SetParameter("Rain", 0.9f);
        host.RunFrame();
        Assert.Equal(0.9f, rain.AudibleVolume, 0.001f);
    }

    [Fact]
    public void A_pitch_parameter_moves_the_pitch_across_its_range()
    {
        using var host = TestWorlds.Host();
        var audio = SoundSystem.Of(host.World);
        audio.LoadBank(new SoundBank("Cars").Add(new SoundEventDescription("event:/Car/Engine", () => new SoundBuffer(new float[22050]))
        {
            Loop = true,
            PitchParameter = "rpm",
            PitchRange = (0.5f, 2f),
        }));
        host.RunFrame();
        var engine = audio.CreateInstance("event:/Car/Engine");
        engine.Start();
        // The parameter has not been set yet and counts as 0, which gives the low end of the
        // range.
        Assert.Equal(0.5f, audio.PitchOf(engine), 0.001f);
        audio.SetGlobalParameter("rpm", 2f); // clamped to 1
        Assert.Equal(2f, audio.PitchOf(engine), 0.001f);
        engine.SetParameter("rpm", 0.5f);
        engine.Pitch = 2f;
        // The instance's own value of 0.5 lies halfway, 0.5 + 0.5 * (2 - 0.5) = 1.25, and its
        // Pitch of 2 doubles that.
        Assert.Equal(2.5f, audio.PitchOf(engine), 0.001f);
        host.RunFrames(2);
        Assert.Equal(2.5f * host.World.Time.UnscaledDeltaTime, engine.TimelinePosition, 0.001f); // one advanced frame after the start
    }

    /// <summary>
    /// Volumes outside the range are pulled to 0 or 1 and NaN ends up as 1, both in the key-value
    /// store and in a later world that reads it.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void Channels_are_kept_in_the_settings(float set, float kept)
    {
        var folder = Path.Combine(Path.GetTempPath(), "orv-audio-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = TestWorlds.Host(folder))
            {
                var audio = SoundSystem.Of(host.World);
                Assert.Equal(1f, audio.GetChannel(SoundSystem.MusicChannel).Volume);
                audio.GetChannel(SoundSystem.MusicChannel).Volume = set;
                audio.GetChannel(SoundSystem.UiChannel).Volume = 0.5f;
                Assert.Equal(kept, host.World.KeyValueStore.GetFloat("vca:/Music"));
            }
            // A second host on the same folder acts as the next launch, begun after the first has
            // been disposed. SFX was not set before, so it still reads as 1.
            using (var again = TestWorlds.Host(folder))
            {
                var audio = SoundSystem.Of(again.World);
                Assert.Equal(kept, audio.GetChannel("vca:/Music").Volume);
                Assert.Equal(0.5f, audio.GetChannel("vca:/UI").Volume);
                Assert.Equal(1f, audio.GetChannel("vca:/SFX").Volume);
                // Asking for an unknown channel throws instead of creating one.
                Assert.Throws<KeyNotFoundException>(() => audio.GetChannel("vca:/Voices"));
            }
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Destroying the object does not cut the sound but sends the instance into its one-second
    /// fade. The 60 frames outlast the 50 that the fade needs, after which the instance is invalid
    /// without the test having released it.
    /// </summary>
    [Fact]
    public void Emitter_plays_from_its_object_follows_it_and_fades_out_when_destroyed()
    {
        var (host, audio) = Loaded();
        using var _ = host;
        var car = host.World.CreateObject("Car");
        var emitter = car.AddComponent<SoundEmitter>();
        emitter.EventPath = BuiltInSounds.Music;
        host.RunFrames(2);
        Assert.True(emitter.IsPlaying);
        var instance = emitter.Instance!;
        car.Transform.Position = new Vector3(5f, 0f, 0f);
        host.RunFrame();
        Assert.Equal(new Vector3(5f, 0f, 0f), instance.Position);
        car.Destroy();
        host.RunFrame();
        Assert.Equal(PlaybackState.Stopping, instance.State);
        host.RunFrames(60);
        Assert.False(instance.IsValid);
    }

    [Fact]
    public void A_device_gets_one_voice_per_instance_panned_towards_the_source()
    {
        var (host, audio) = Loaded();
        using var _ = host;
        var device = new RecordingAudioDevice();
        audio.Device = device;
        host.World.CreateObject("Ears").AddComponent<AudioListener>();
        var right = audio.CreateInstance(BuiltInSounds.Music);
        right.Start();
        var hit = audio.CreateInstance(BuiltInSounds.Hit);
        hit.Position = new Vector3(10f, 0f, 0f);
        hit.Pitch = 1.5f;
        hit.Start();
        host.RunFrame();
        Assert.Equal(2, device.Voices.Count);
        // The different pitches tell the two voices apart. The hit is 10 m to the right, so its
        // volume is 1 - (10 - 2) / 38, about 0.79, while the music stays centred at 0.5.
        var (volume, pitch, pan) = device.Voices.Values.Single(v => v.Pitch == 1.5f);
        Assert.True(pan > 0.8f);
        Assert.Equal(1f - 8f / 38f, volume, 0.001f);
        Assert.Equal(0.5f, device.Voices.Values.Single(v => v.Pitch == 1f).Pan);
        // An immediate stop drops the voice inside the call, with no frame in between.
        right.Stop(AudioStopMode.Immediate);
        Assert.Single(device.Voices);
    }

    /// <summary>
    /// A true result from UnloadSampleData does not prove that the data has gone: while the
    /// explosion plays, the data stays loaded. The call has to be repeated after the instance has
    /// stopped, and an unknown event gives false.
    /// </summary>
    [Fact]
    public void Sample_data_is_made_on_demand_and_let_go_only_when_nothing_plays_it()
    {
        var (host, audio) = Loaded();
        using var _ = host;
        Assert.False(audio.IsSampleDataLoaded(BuiltInSounds.Explosion));
        Assert.True(audio.LoadSampleData(BuiltInSounds.Explosion));
        Assert.True(audio.IsSampleDataLoaded(BuiltInSounds.Explosion));
        var boom = audio.CreateInstance(BuiltInSounds.Explosion);
        boom.Start();
        host.RunFrame();
        Assert.True(audio.UnloadSampleData(BuiltInSounds.Explosion));
        Assert.True(audio.IsSampleDataLoaded(BuiltInSounds.Explosion));
        boom.Stop(AudioStopMode.Immediate);
        host.RunFrame();
        Assert.True(audio.UnloadSampleData(BuiltInSounds.Explosion));
        Assert.False(audio.IsSampleDataLoaded(BuiltInSounds.Explosion));
        Assert.False(audio.UnloadSampleData("event:/SFX/Nothing"));
    }
}
