using System.Numerics;
using Orv.Engine.Rendering;
using Orv.Engine.Systems;

namespace Orv.Engine.Audio;

/// <summary>A volume channel: the loudness (0 to 1) of every event routed to it, kept in the settings under its path.</summary>
public sealed class VolumeChannel
{
    private readonly IKeyValueStore _store;
    private float _volume;

    internal VolumeChannel(string path, IKeyValueStore store)
    {
        Path = path;
        _store = store;
        _volume = Math.Clamp(store.GetFloat(path, 1f), 0f, 1f);
        if (!float.IsFinite(_volume)) _volume = 1f;
    }

    public string Path { get; }

    public float Volume
    {
        get => _volume;
        set
        {
            var v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            _volume = v;
            _store.SetFloat(Path, v);
        }
    }
}

/// <summary>
/// The world's sound middleware. Events are addressed by path and become playable when their bank is loaded
/// (banks are published under a label and loaded by label or one by one; a load completes at the system's next
/// run, so <see cref="AnyBankLoading"/> is true until then). Instances are placed in 3D against the listener
/// (the first enabled <see cref="AudioListener"/>, else the main camera), routed through the volume channels
/// "vca:/Music", "vca:/SFX" and "vca:/UI" (kept in the settings), and scaled by global or own parameters. Each
/// frame (in <see cref="WorldPhase.Update"/> at <see cref="SystemOrder.Audio"/>, on real time) it advances every
/// playing instance and hands the result to the audio device; without a device it keeps the same state silently.
/// The code-made sounds of <see cref="BuiltInSounds"/> are published from the start under their label.
/// </summary>
public sealed class SoundSystem : IWorldSystem, IDisposable
{
    public const string MusicChannel = "vca:/Music";
    public const string SfxChannel = "vca:/SFX";
    public const string UiChannel = "vca:/UI";

    private readonly World _world;
    private readonly Dictionary<string, List<SoundBank>> _published = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (SoundBank Bank, bool Samples)> _loading = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SoundBank> _loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SoundEventDescription> _events = new(StringComparer.Ordinal);
    private readonly Dictionary<SoundEventDescription, int> _deviceSounds = new();
    private readonly Dictionary<string, float> _globals = new(StringComparer.Ordinal);
    private readonly Dictionary<string, VolumeChannel> _channels = new(StringComparer.Ordinal);
    private readonly List<EventInstance> _active = new();
    private readonly List<AudioListener> _listeners = new();
    private IAudioDevice _device = SilentAudioDevice.Instance;

    private SoundSystem(World world)
    {
        _world = world;
        foreach (var path in new[] { MusicChannel, SfxChannel, UiChannel }) _channels[path] = new VolumeChannel(path, world.KeyValueStore);
        PublishBank(BuiltInSounds.Label, BuiltInSounds.CreateBank());
    }

    public static SoundSystem Of(World world) => WorldSystemInstall.GetOrInstall(world, static w => new SoundSystem(w), WorldPhase.Update, SystemOrder.Audio);

    /// <summary>The output; silent unless a host sets one. Replacing it stops the voices of the old one.</summary>
    public IAudioDevice Device
    {
        get => _device;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _device)) return;
            foreach (var i in _active) Silence(i);
            foreach (var handle in _deviceSounds.Values) _device.UnloadSound(handle);
            _deviceSounds.Clear();
            _device = value;
        }
    }

    public bool IsDeviceAvailable => _device.IsAvailable;

    /// <summary>True while a bank load has not completed yet.</summary>
    public bool AnyBankLoading => _loading.Count > 0;

    public IReadOnlyCollection<string> LoadedBanks => _loaded.Keys;

    /// <summary>Instances that are starting, playing or fading out.</summary>
    public IReadOnlyList<EventInstance> ActiveInstances => _active;

    public Vector3 ListenerPosition { get; private set; }

    /// <summary>Publishes <paramref name="bank"/> under a label, for <see cref="LoadBanks"/>.</summary>
    public void PublishBank(string label, SoundBank bank)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(label);
        ArgumentNullException.ThrowIfNull(bank);
        if (!_published.TryGetValue(label, out var list)) _published[label] = list = new List<SoundBank>();
        if (!list.Contains(bank)) list.Add(bank);
    }

    /// <summary>The banks published under <paramref name="label"/> (none for an unknown label).</summary>
    public IReadOnlyList<SoundBank> BanksOf(string label) => _published.TryGetValue(label, out var list) ? list : Array.Empty<SoundBank>();

    /// <summary>Starts loading every bank of the label; the number of banks started.</summary>
    public int LoadBanks(string label, bool loadSamples = false)
    {
        var n = 0;
        foreach (var bank in BanksOf(label))
        {
            LoadBank(bank, loadSamples);
            n++;
        }
        return n;
    }

    /// <summary>Starts loading a bank (nothing when it is loaded or loading already); with <paramref name="loadSamples"/> its sounds are made during the load rather than on first play.</summary>
    public void LoadBank(SoundBank bank, bool loadSamples = false)
    {
        ArgumentNullException.ThrowIfNull(bank);
        if (_loaded.ContainsKey(bank.Name) || _loading.ContainsKey(bank.Name)) return;
        _loading[bank.Name] = (bank, loadSamples);
    }

    public bool IsBankLoaded(string name) => _loaded.ContainsKey(name);

    /// <summary>Unloads a bank by name: its playing instances stop at once and become invalid; false when it was not loaded.</summary>
    public bool UnloadBank(string name)
    {
        if (_loading.Remove(name)) return true;
        if (!_loaded.Remove(name, out var bank)) return false;
        foreach (var e in bank.Events)
        {
            _events.Remove(e.Path);
            for (var i = _active.Count - 1; i >= 0; i--)
            {
                var inst = _active[i];
                if (inst.Description != e) continue;
                inst.Stop(AudioStopMode.Immediate);
                inst.IsValid = false;
                _active.RemoveAt(i);
            }
            if (_deviceSounds.Remove(e, out var handle)) _device.UnloadSound(handle);
            e.DropSamples();
        }
        return true;
    }

    public bool HasEvent(string path) => _events.ContainsKey(path);

    /// <summary>True when the event's sounds are made (by a load with samples, <see cref="LoadSampleData"/> or a play).</summary>
    public bool IsSampleDataLoaded(string path) => _events.TryGetValue(path, out var e) && e.HasSamples;

    /// <summary>Makes the event's sounds now, ahead of its first play; false for an unknown event.</summary>
    public bool LoadSampleData(string path)
    {
        if (!_events.TryGetValue(path, out var e)) return false;
        _ = e.Buffer;
        return true;
    }

    /// <summary>Lets the event's sounds go until it plays again; kept while an instance of it plays. False for an unknown event.</summary>
    public bool UnloadSampleData(string path)
    {
        if (!_events.TryGetValue(path, out var e)) return false;
        foreach (var i in _active)
            if (i.Description == e) return true;
        if (_deviceSounds.Remove(e, out var handle)) _device.UnloadSound(handle);
        e.DropSamples();
        return true;
    }

    /// <summary>A stopped instance of the event; throws when no loaded bank has it.</summary>
    public EventInstance CreateInstance(string path) =>
        TryCreateInstance(path, out var instance) ? instance : throw new KeyNotFoundException($"Sound event not found: '{path}' (is its bank loaded?).");

    public bool TryCreateInstance(string path, out EventInstance instance)
    {
        instance = null!;
        if (path is null || !_events.TryGetValue(path, out var description)) return false;
        instance = new EventInstance(this, description);
        return true;
    }

    /// <summary>A stopped instance of a sound that belongs to no bank (an <see cref="AudioSource"/>'s clip).</summary>
    public EventInstance CreateInstance(SoundEventDescription description)
    {
        ArgumentNullException.ThrowIfNull(description);
        return new EventInstance(this, description);
    }

    /// <summary>Plays the event once at <paramref name="position"/> and lets it go; false when it is unknown.</summary>
    public bool PlayOneShot(string path, Vector3 position)
    {
        if (!TryCreateInstance(path, out var instance)) return false;
        instance.Position = position;
        instance.Start();
        instance.Release();
        return true;
    }

    public void SetGlobalParameter(string name, float value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        _globals[name] = value;
    }

    public float GetGlobalParameter(string name) => _globals.TryGetValue(name, out var v) ? v : 0f;

    public bool TryGetGlobalParameter(string name, out float value) => _globals.TryGetValue(name, out value);

    /// <summary>The volume channel at <paramref name="path"/> ("vca:/Music", "vca:/SFX" or "vca:/UI").</summary>
    public VolumeChannel GetChannel(string path) =>
        _channels.TryGetValue(path, out var c) ? c : throw new KeyNotFoundException($"Volume channel not found: '{path}'.");

    internal void Register(AudioListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    internal void Unregister(AudioListener listener) => _listeners.Remove(listener);

    internal void Restart(EventInstance instance)
    {
        Silence(instance);
        if (!_active.Contains(instance)) _active.Add(instance);
    }

    internal void Silence(EventInstance instance)
    {
        if (instance.Voice < 0) return;
        _device.StopVoice(instance.Voice);
        instance.Voice = -1;
    }

    public void Run(World world, WorldPhase phase)
    {
        if (_loading.Count > 0) CompleteLoads();
        var (listener, right) = Listener();
        ListenerPosition = listener;
        var dt = world.Time.UnscaledDeltaTime;
        for (var i = 0; i < _active.Count; i++)
        {
            var inst = _active[i];
            Advance(inst, dt, listener, right);
            if (inst.State != PlaybackState.Stopped) continue;
            Silence(inst);
            inst.AudibleVolume = 0f;
            if (inst.IsReleased) inst.IsValid = false;
            _active.RemoveAt(i--);
        }
        _device.Update();
    }

    private void CompleteLoads()
    {
        foreach (var (name, (bank, samples)) in _loading)
        {
            _loaded[name] = bank;
            foreach (var e in bank.Events)
            {
                _events[e.Path] = e;
                if (samples) _ = e.Buffer;
            }
        }
        _loading.Clear();
    }

    private (Vector3 Position, Vector3 Right) Listener()
    {
        Transform? t = null;
        foreach (var l in _listeners)
        {
            if (!l.IsActiveAndEnabled) continue;
            t = l.Transform;
            break;
        }
        t ??= RenderRegistry.Of(_world).MainCamera?.Transform;
        return t == null ? (Vector3.Zero, Vector3.UnitX) : (t.Position, t.Right);
    }

    private void Advance(EventInstance inst, float dt, Vector3 listener, Vector3 right)
    {
        var d = inst.Description;
        if (inst.AttachedTo is { } follow)
        {
            if (follow.SceneObject.IsDestroyed) inst.AttachedTo = null;
            else inst.Position = follow.Position;
        }
        var length = d.Length is { } known && !_device.IsAvailable ? known : d.Buffer.Length;
        if (inst.State == PlaybackState.Starting)
        {
            inst.State = PlaybackState.Playing;
        }
        else
        {
            inst.TimelinePosition += dt * MathF.Max(PitchOf(inst), 0f);
            inst.PlayedSeconds += dt;
            if (inst.TimelinePosition >= length)
            {
                if (!d.Loop)
                {
                    inst.State = PlaybackState.Stopped;
                    return;
                }
                inst.TimelinePosition = length > 0f ? inst.TimelinePosition % length : 0f;
                // The device's voice ended with the sound: start it over for the next loop.
                Silence(inst);
            }
            if (inst.State == PlaybackState.Stopping)
            {
                inst.FadeLeft -= dt;
                if (inst.FadeLeft <= 1e-5f)
                {
                    inst.State = PlaybackState.Stopped;
                    return;
                }
            }
        }
        var gain = GetChannel(d.Channel).Volume * Math.Clamp(inst.Volume, 0f, 1f) * d.Volume;
        if (d.VolumeParameter != null)
        {
            var p = inst.TryGetParameter(d.VolumeParameter, out var own) ? own : GetGlobalParameter(d.VolumeParameter);
            gain *= Math.Clamp(p, 0f, 1f);
        }
        var pan = 0.5f;
        if (d.Is3D)
        {
            var offset = inst.Position - listener;
            var distance = offset.Length();
            gain *= distance <= inst.MinDistance ? 1f : distance >= inst.MaxDistance ? 0f : 1f - (distance - inst.MinDistance) / (inst.MaxDistance - inst.MinDistance);
            if (distance > 1e-3f) pan = 0.5f + 0.5f * Math.Clamp(Vector3.Dot(offset / distance, right), -1f, 1f) * 0.8f;
        }
        if (d.FadeInSeconds > 0f) gain *= MathEx.Clamp01(inst.PlayedSeconds / d.FadeInSeconds);
        if (inst.State == PlaybackState.Stopping && d.FadeOutSeconds > 0f) gain *= MathEx.Clamp01(inst.FadeLeft / d.FadeOutSeconds);
        inst.AudibleVolume = gain;
        if (!_device.IsAvailable) return;
        if (inst.Voice < 0)
        {
            var sound = DeviceSound(d, inst.TimelinePosition);
            inst.Voice = sound < 0 ? -1 : _device.StartVoice(sound, gain, PitchOf(inst), pan);
        }
        else
        {
            _device.SetVoice(inst.Voice, gain, PitchOf(inst), pan);
        }
    }

    /// <summary>The instance's pitch, moved by its event's pitch parameter when it has one.</summary>
    public float PitchOf(EventInstance instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        var d = instance.Description;
        if (d.PitchParameter == null) return instance.Pitch;
        var p = instance.TryGetParameter(d.PitchParameter, out var own) ? own : GetGlobalParameter(d.PitchParameter);
        var (low, high) = d.PitchRange;
        return instance.Pitch * (low + (high - low) * Math.Clamp(p, 0f, 1f));
    }

    /// <summary>Seconds into a sound from which a voice starts part-way (a seek); closer to the start it starts at the start.</summary>
    public const float SeekThreshold = 0.05f;

    private readonly Dictionary<SoundEventDescription, (int Offset, int Sound)> _deviceSlices = new();

    /// <summary>The device's copy of the sound, or, for a voice that starts part-way in, of its rest (the last one kept per sound).</summary>
    private int DeviceSound(SoundEventDescription d, float from)
    {
        var buffer = d.Buffer;
        var offset = from < SeekThreshold ? 0 : Math.Min(buffer.SampleCount - 1, (int)(from * buffer.SampleRate));
        if (offset <= 0)
        {
            if (!_deviceSounds.TryGetValue(d, out var whole)) _deviceSounds[d] = whole = _device.LoadSound(buffer);
            return whole;
        }
        if (_deviceSlices.TryGetValue(d, out var slice) && slice.Offset == offset) return slice.Sound;
        if (_deviceSlices.Remove(d, out var old) && old.Sound >= 0) _device.UnloadSound(old.Sound);
        var rest = _device.LoadSound(new SoundBuffer(buffer.Samples[offset..].ToArray(), buffer.SampleRate));
        _deviceSlices[d] = (offset, rest);
        return rest;
    }

    /// <summary>Moves an instance to <paramref name="seconds"/> into its sound; a playing one goes on from there.</summary>
    internal void Seek(EventInstance instance, float seconds)
    {
        instance.TimelinePosition = Math.Max(0f, seconds);
        Silence(instance);
    }

    public void Dispose()
    {
        foreach (var (_, slice) in _deviceSlices)
            if (slice.Sound >= 0) _device.UnloadSound(slice.Sound);
        _deviceSlices.Clear();
        foreach (var i in _active) Silence(i);
        _active.Clear();
        foreach (var handle in _deviceSounds.Values) _device.UnloadSound(handle);
        _deviceSounds.Clear();
        _device.Dispose();
        _device = SilentAudioDevice.Instance;
    }
}

/// <summary>Where sounds are heard from; the first enabled listener counts (the main camera when there is none).</summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnable() => SoundSystem.Of(World).Register(this);

    protected internal override void OnDisable() => SoundSystem.Of(World).Unregister(this);
}
