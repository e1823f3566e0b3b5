/*
 * Seeks a playing four-second clip to 3 s and checks, through the recorded device calls, that the
 * running voice is replaced by one holding only the remaining samples.
 */
using Orv.Engine.Audio;

namespace Orv.Engine.Tests;

public sealed class AudioSourceTests
{
    [Fact]
    public void A_source_moved_part_way_in_plays_on_from_there_on_the_device()
    {
        using var host = new HeadlessHost();
        var device = new RecordingAudioDevice();
        SoundSystem.Of(host.World).Device = device;
        var source = host.World.CreateObject("Clip").AddComponent<AudioSource>();
        source.Clip = new SoundBuffer(new float[SoundBuffer.DefaultSampleRate * 4]);
        source.Play();
        host.RunFrames(2);
        // Sounds and voices draw on one counter: the load gets 1, its voice 2 and the second load
        // 3.
        Assert.Equal(["load " + SoundBuffer.DefaultSampleRate * 4, "start 1"], device.Calls);
        source.Time = 3f;
        host.RunFrame();
        // The rest of the clip from where it is now (3 s and the frame that passed).
        var rest = SoundBuffer.DefaultSampleRate * 4 - (int)((3f + 1f / 60f) * SoundBuffer.DefaultSampleRate);
        Assert.Equal(["stop 2", "load " + rest, "start 3"], device.Calls.Skip(2));
        Assert.InRange(source.Time, 3f, 3.02f);
        // About 0.98 s is left to play and 70 frames last about 1.17 s.
        host.RunFrames(70);
        Assert.False(source.IsPlaying);
    }
}
