/*
 * Checks the scene components that make or steer sound: delayed sound events, random global
 * parameters, trigger zones, place music and the bank loader. Components that act on being enabled
 * are added to an inactive object, configured, and only then activated. Most tests use an AudioRig
 * with the banks loaded, while the loader tests build a bare host so that their own loader is the
 * one that does the loading.
 */
using Orv.AudioSystem.Abstractions;
using Orv.AudioSystem.Runtime;
using Orv.AudioSystem.Runtime.Sounds;
using Orv.Engine;
using Orv.Engine.Audio;
using Orv.Engine.Physics;

namespace Orv.AudioSystem.Tests;

public sealed class SoundComponentTests
{
    private static readonly string Click = GameSounds.EventOf(SoundIds.OnClickButton)!;

    /// <summary>
    /// The object stays inactive until the reference and delay are set, so the component is enabled
    /// with its final values.
    /// </summary>
    private static SoundEventComponent EventComponent(AudioRig rig, float delay)
    {
        var holder = rig.Host.World.CreateObject("Sound");
        holder.SetActive(false);
        var component = holder.AddComponent<SoundEventComponent>();
        component.SoundReference = Click;
        component.SoundDelay = delay;
        holder.SetActive(true);
        return component;
    }

    /// <summary>
    /// A frame lasts 1/60 s, about 0.0167 s. A delay of 0.01 s is shorter than that and counts as
    /// none, 0.02 s needs two frames, and 0.5 s needs thirty.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 0)]
    [InlineData(0.02f, 2)]
    [InlineData(0.5f, 30)]
    public void A_sound_event_plays_after_its_delay_in_unscaled_time(float delay, int frames)
    {
        using var rig = new AudioRig();
        // With scaled time standing still, a delay counted in game time would not end, and the
        // sound would stay stopped.
        rig.Host.World.Time.TimeScale = 0f;
        var component = EventComponent(rig, delay);
        component.Play();
        var heard = rig.Host.RunUntil(() => component.SoundInstance!.State != PlaybackState.Stopped, 60);
        // RunUntil gives the number of frames it ran; one extra is allowed for the frame in which
        // the start becomes visible.
        Assert.InRange(heard, frames, frames + 1);
    }

    [Fact]
    public void A_second_play_within_the_delay_starts_it_again()
    {
        using var rig = new AudioRig();
        var component = EventComponent(rig, 0.5f);
        component.Play();
        rig.Host.RunFrames(20);
        component.Play();
        // Forty frames have passed since the first call, whose 30-frame delay would be over by
        // now. The sound is still stopped because the second call began the wait anew; twelve more
        // frames make 32 since then.
        rig.Host.RunFrames(20);
        Assert.Equal(PlaybackState.Stopped, component.SoundInstance!.State);
        rig.Host.RunFrames(12);
        Assert.NotEqual(PlaybackState.Stopped, component.SoundInstance!.State);
    }

    [Fact]
    public void A_sound_event_without_a_reference_stays_inert()
    {
        using var rig = new AudioRig();
        // No reference is set, so playing must do nothing and the component must report itself as
        // not valid.
        var component = rig.Host.World.CreateObject("Silent").AddComponent<SoundEventComponent>();
        component.Play();
        rig.Host.RunFrame();
        Assert.False(component.IsValid);
        Assert.Empty(rig.Sound.ActiveInstances);
    }

    [Fact]
    public void The_random_parameter_stays_in_its_range()
    {
        using var rig = new AudioRig();
        var holder = rig.Host.World.CreateObject("Params");
        holder.SetActive(false);
        var setter = holder.AddComponent<GlobalSoundParameterRandomIntSetter>();
        setter.ParameterName = "Crowd";
        setter.Trigger = SoundParameterMoment.Enable;
        // The upper bound is exclusive: only 1 and 2 may turn up, as with Random.Next.
        setter.Range = (1, 3);
        var seen = new HashSet<float>();
        for (var i = 0; i < 200; i++)
        {
            // Each activation draws a new value because the trigger is Enable. With 200 draws,
            // missing one of the two values by chance is practically impossible.
            holder.SetActive(true);
            seen.Add(rig.Sound.GetGlobalParameter("Crowd"));
            holder.SetActive(false);
        }
        Assert.Equal(new HashSet<float> { 1f, 2f }, seen);
    }

    [Fact]
    public void A_trigger_zone_plays_for_the_player_only_and_once_per_cooldown()
    {
        using var rig = new AudioRig();
        var zone = rig.Host.World.CreateObject("Pond").AddComponent<SfxTrigger>();
        var player = rig.Host.World.CreateObject("Player");
        player.Layer = SfxTrigger.PlayerLayer;
        var other = rig.Host.World.CreateObject("Car");
        var frog = GameSounds.EventOf(SoundIds.PondFrog)!;
        // The handler is called directly, without a physics step, so the layer of the collider's
        // object alone decides the outcome.
        zone.OnTriggerEnter(other.AddComponent<BoxCollider>());
        Assert.Null(rig.Playing(frog));
        var playerCollider = player.AddComponent<BoxCollider>();
        var plays = 0;
        // The player enters on each of 660 frames, or 11 s. Three plays fit a cooldown between
        // about 3.7 and 5.5 s.
        for (var frame = 0; frame < 60 * 11; frame++)
        {
            zone.OnTriggerEnter(playerCollider);
            if (rig.Playing(frog) is { State: PlaybackState.Starting }) plays++;
            rig.Host.RunFrame();
        }
        Assert.Equal(3, plays);
    }

    [Fact]
    public void A_place_plays_its_music_while_its_scene_lasts()
    {
        using var rig = new AudioRig();
        var music = LocationSoundStartup.AddTo(rig.Host.World.Scenes.ActiveScene, SoundIds.Music.Race);
        rig.Run(0.2f);
        Assert.NotNull(rig.Playing(GameSounds.EventOf(SoundIds.Music.Race)!));
        // Destroying the object that carries the music must also take its track off the stack.
        music.SceneObject.Destroy();
        rig.Run(0.1f);
        Assert.Empty(rig.Manager.MusicStack.Stack);
    }

    [Fact]
    public void A_missions_music_is_the_one_its_states_stop_at_a_win_while_the_scene_still_lasts()
    {
        using var rig = new AudioRig();
        var music = LocationSoundStartup.AddTo(rig.Host.World.Scenes.ActiveScene, SoundIds.Music.StreetMission);
        rig.Run(0.2f);
        Assert.NotEmpty(rig.Manager.MusicStack.Stack);
        // The lookup goes by interface, and it has to return the same component that the rig's
        // scene part holds.
        var found = rig.Host.World.FindObjectOfType<IMissionBackgroundMusic>(includeInactive: true);
        Assert.Same(music, found);
        Assert.Same(music, rig.Music.Instance);
        // Stopping empties the music stack but leaves the component alive; only destroying its
        // object clears the scene part.
        found!.Stop();
        rig.Run(0.1f);
        Assert.Empty(rig.Manager.MusicStack.Stack);
        Assert.False(music.IsDestroyed);
        music.SceneObject.Destroy();
        rig.Run(0.1f);
        Assert.Null(rig.Music.Instance);
    }

    [Fact]
    public void Banks_load_once_and_a_blank_label_is_skipped()
    {
        using var host = new HeadlessHost();
        // The banks must be in the catalogue before the loader is activated and looks for them.
        GameSounds.Publish(host.World.Catalogue);
        var holder = host.World.CreateObject("Banks");
        holder.SetActive(false);
        var loader = holder.AddComponent<SoundBankLoader>();
        // A blank label asks for no banks beyond the strings bank. Loading still completes and
        // reports itself once, but the main bank stays unloaded.
        loader.BanksLabel = " ";
        var loaded = 0;
        loader.OnLoaded += () => loaded++;
        holder.SetActive(true);
        host.RunFrames(10);
        Assert.Equal((1, true), (loaded, loader.IsInitialized));
        Assert.Equal([GameSounds.StringsBankName], loader.LoadedBankNames);
        Assert.False(SoundSystem.Of(host.World).IsBankLoaded(GameSounds.BankName));
    }

    [Fact]
    public void Destroying_the_loader_while_it_loads_cancels_silently()
    {
        var errors = new List<Exception>();
        // The sink collects errors raised while frames run, so a cancellation that leaked out of
        // the loader would show up in the list.
        using var host = new HeadlessHost(new HeadlessOptions { ErrorSink = (e, _) => errors.Add(e) });
        GameSounds.Publish(host.World.Catalogue);
        var loader = host.World.CreateObject("Banks").AddComponent<SoundBankLoader>();
        var loaded = false;
        loader.OnLoaded += () => loaded = true;
        // One frame lets the load begin before the object goes. The ten frames after it are as
        // many as the test above gives a load to finish, so an uncancelled one would be noticed.
        host.RunFrame();
        loader.SceneObject.Destroy();
        host.RunFrames(10);
        Assert.False(loaded);
        Assert.Empty(errors);
        Assert.False(SoundSystem.Of(host.World).IsBankLoaded(GameSounds.BankName));
    }
}
