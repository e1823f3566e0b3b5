using System.Numerics;
using System.Text.RegularExpressions;
using Orv.AudioSystem.Abstractions;
using Orv.Engine;
using Orv.Engine.Audio;
using Orv.GameEvents.Runtime;
using Orv.ServiceLocator.Runtime;
using Orv.SimpleDebugger.Runtime;
using Orv.Utils.Runtime;

namespace Orv.AudioSystem.Runtime;

/// <summary>
/// The game's sound service. Plays the rows of its sound table by text id (music through the music stack, of which
/// only the top track plays; sounds at the stored sound volume), sets the volume channels from the stored volumes
/// ("MusicVolume" for "vca:/Music", "SoundVolume" for "vca:/SFX" and "vca:/UI"), silences effects behind load
/// screens, lowers the background behind dialogues, keeps a few repetitive effects to one per cooldown and sounds a
/// car alarm when explosions follow each other closely.
/// <para>It sits beside its <see cref="SoundBankLoader"/> and is usable once every bank is loaded:
/// <see cref="InitializeAsync"/> completes then, and the application context binds it only after that. Before it,
/// every call plays nothing.</para>
/// </summary>
public partial class AudioManager : Component, IService, IInitialized, IAudioManager, IAudioVolumes, IMusicPlayer
{
    public const string SoundVolumeKey = "SoundVolume";
    public const string MusicChannelPath = SoundSystem.MusicChannel;
    public const string SfxChannelPath = SoundSystem.SfxChannel;
    public const string UiChannelPath = SoundSystem.UiChannel;

    /// <summary>The global parameter every music event's loudness follows; the background snapshot lowers it.</summary>
    public const string BackgroundLevelParameter = "BackgroundLevel";

    /// <summary>The background's level while the background snapshot plays.</summary>
    public const float LoweredBackgroundLevel = 0.35f;

    /// <summary>Seconds the background takes to go down to that level or back up.</summary>
    public const float BackgroundFadeSeconds = 0.5f;

    private IReadOnlyList<SfxItem> _sfxItems = Array.Empty<SfxItem>();
    private readonly Dictionary<string, SfxItem> _sfxMapNew = new(StringComparer.Ordinal);
    private SavableFloat? _soundVolume;
    private SavableFloat? _musicVolume;
    private EventInstance? _fadeoutBackgroundSnapshot;
    private bool _agroAlreadyPlayed;
    private float _agroTimer;
    private bool _hitAlreadyPlayed;
    private float _hitTimer;
    private bool _isExplosionChainStarted;
    private float _explosionTimer;
    private int _explosionCount;
    private Orv.EventBus.Runtime.EventBus? _eventBus;
    private Orv.EventBus.Runtime.EventBus? _subscribedBus;
    private MusicStackManager? _musicStackManager;
    private SoundBankLoader? _scriptUsageLoading;
    private TaskCompletionSource? _loaded;
    private bool _completed;
    private readonly List<string> _pendingMusic = new();

    /// <summary>The sound table (scene data); a later row with a name replaces an earlier one.</summary>
    public IReadOnlyList<SfxItem> SfxItems
    {
        get => _sfxItems;
        set
        {
            _sfxItems = value ?? throw new ArgumentNullException(nameof(value));
            _sfxMapNew.Clear();
            foreach (var item in _sfxItems) _sfxMapNew[item.Name] = item;
        }
    }

    /// <summary>The object the manager attaches to once the banks are loaded (scene data); none keeps it where it is.</summary>
    public Transform? Parent { get; set; }

    /// <summary>Seconds before the enemies-noticed-you sound may play again.</summary>
    public float EnemyAgroTime { get; set; } = 10f;

    /// <summary>Seconds before the shot-hit sound may play again.</summary>
    public float HitTime { get; set; } = 5f;

    /// <summary>Seconds an explosion chain lasts from its first explosion.</summary>
    public float ExplosionChainTime { get; set; } = 1f;

    /// <summary>The explosion count within a chain from which the car alarm sounds.</summary>
    public int MaxExplosionsInChain { get; set; } = 2;

    /// <summary>The event whose playing lowers the background (scene data).</summary>
    public string? BackgroundFadeOutSnapshot { get; set; }

    public void Inject(Orv.EventBus.Runtime.EventBus eventBus) => _eventBus = eventBus;

    /// <summary>True once the bank loader beside the manager has loaded every bank.</summary>
    public bool IsInitialized => _scriptUsageLoading is { IsInitialized: true };

    public float SoundVolume => SoundVolumeSetting.Value;

    public float MusicVolume => MusicStack.Volume;

    /// <summary>The music stack.</summary>
    public MusicStackManager MusicStack => _musicStackManager ??= new MusicStackManager(MusicVolumeSetting);

    private SoundSystem Sound => SoundSystem.Of(World);

    private SavableFloat SoundVolumeSetting =>
        _soundVolume ??= new SavableFloat(World.KeyValueStore, SoundVolumeKey, Sound.GetChannel(SfxChannelPath).Volume);

    private SavableFloat MusicVolumeSetting =>
        _musicVolume ??= new SavableFloat(World.KeyValueStore, MusicStackManager.MusicVolumeKey, Sound.GetChannel(MusicChannelPath).Volume);

    protected override void Awake()
    {
        Sound.SetGlobalParameter(BackgroundLevelParameter, 1f);
        _scriptUsageLoading = GetComponent<SoundBankLoader>();
        if (_scriptUsageLoading == null)
        {
            Debugger.LogError("AudioManager: no sound bank loader on " + SceneObject.Name, SceneObject);
            return;
        }
        if (_scriptUsageLoading.IsInitialized) Complete();
        else _scriptUsageLoading.OnLoaded += Complete;
    }

    public Task InitializeAsync()
    {
        if (IsInitialized) return Task.CompletedTask;
        _loaded ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        return _loaded.Task;
    }

    private void Complete()
    {
        if (_scriptUsageLoading != null) _scriptUsageLoading.OnLoaded -= Complete;
        if (_completed) return;
        _completed = true;
        Debugger.Message("AudioManager initialized");
        SetVolume("Sound", SoundVolume);
        SetVolume("Music", MusicVolume);
        if (Parent != null)
        {
            Transform.SetParent(Parent, keepWorldPose: false);
            Transform.LocalPosition = Vector3.Zero;
        }
        if (_eventBus != null)
        {
            _eventBus.Subscribe<ObjectExploded>(OnObjectExploded);
            _subscribedBus = _eventBus;
        }
        if (!string.IsNullOrEmpty(BackgroundFadeOutSnapshot) && Sound.TryCreateInstance(BackgroundFadeOutSnapshot, out var snapshot))
            _fadeoutBackgroundSnapshot = snapshot;
        _loaded?.TrySetResult();
        // Music asked for while the banks were loading (the first load screen's) starts now.
        var pending = _pendingMusic.ToArray();
        _pendingMusic.Clear();
        foreach (var id in pending) Play(id);
    }

    protected override void OnDestroy()
    {
        _subscribedBus?.Unsubscribe<ObjectExploded>(OnObjectExploded);
        _subscribedBus = null;
        if (_scriptUsageLoading != null) _scriptUsageLoading.OnLoaded -= Complete;
    }

    // ---- playing ----------------------------------------------------------------------------------

    public void Play(string id, Vector3? point = null)
    {
        if (id == null || !_sfxMapNew.TryGetValue(id, out var item)) return;
        if (!_completed)
        {
            if (item.SoundType != SoundType.Music) return;
            _pendingMusic.Remove(id);
            _pendingMusic.Add(id);
            return;
        }
        try
        {
            // Sounds play many times a second in a fight: the message's text is made only when messages are shown.
            if (Debugger.DebuggerConfig is { EnableDebugMessage: true, ShowMessagesInBuild: true }) Debugger.Message("Play: " + id);
            var instance = item.GetOrCreateInstance(Sound);
            if (instance == null) return;
            Play(instance, item.SoundType);
        }
        catch (Exception exception)
        {
            Debugger.LogError("Failed to Play '" + id + "' with Exception: " + exception, SceneObject);
        }
    }

    public void Play(EventInstance eventInstance, SoundType soundType)
    {
        try
        {
            eventInstance.Position = Transform.Position;
            if (soundType == SoundType.Music)
            {
                MusicStack.AddAndPlay(eventInstance);
            }
            else
            {
                eventInstance.Volume = SoundVolume;
                eventInstance.Start();
            }
        }
        catch (Exception exception)
        {
            Debugger.LogError(exception, SceneObject);
        }
    }

#pragma warning disable CS0618 // the older naming stays playable for the scene data that still uses it
    [Obsolete("Use string id instead: Play(string id)")]
    public void Play(SfxType sfxType)
    {
        var name = GetNameFromType(sfxType);
        if (!_sfxMapNew.ContainsKey(name)) return;
        Debugger.Message("Play: " + sfxType);
        Play(name);
    }

    [Obsolete("Use string id instead: Stop(string id)")]
    public void Stop(SfxType sfxType) => Stop(GetNameFromType(sfxType));

    /// <summary>"sound_" followed by the value's name in snake case.</summary>
    [Obsolete("Use string id instead: Play(string id)")]
    public static string GetNameFromType(SfxType sfxType) => "sound_" + ConvertPascalToSnake(sfxType.ToString());
#pragma warning restore CS0618

    public void Stop(string id)
    {
        if (id != null) _pendingMusic.Remove(id);
        if (id == null || !_sfxMapNew.TryGetValue(id, out var item) || item.EventInstance is not { } instance) return;
        Stop(instance, item.SoundType);
    }

    public void Stop(EventInstance eventInstance, SoundType soundType)
    {
        if (soundType == SoundType.Music) MusicStack.Remove(eventInstance);
        else eventInstance.Stop(AudioStopMode.AllowFadeout);
    }

    // The contract hands the engine's instances over as engine-free handles; no other kind of handle exists.
    void IAudioManager.Play(ISoundInstance eventInstance, SoundType soundType) => Play((EventInstance)eventInstance, soundType);

    void IAudioManager.Stop(ISoundInstance eventInstance, SoundType soundType) => Stop((EventInstance)eventInstance, soundType);

    public void StopAllMusic() => MusicStack.RemoveAll();

    public void PauseMusic() => MusicStack.StopCurrent();

    public void ResumeMusic() => MusicStack.PlayCurrent();

    // ---- volumes ----------------------------------------------------------------------------------

    public void SetMusicVolume(float volume)
    {
        MusicStack.Volume = volume;
        SetVolume("Music", volume);
    }

    public void SetSoundVolume(float volume)
    {
        SoundVolumeSetting.Value = volume;
        SetVolume("Sound", volume);
    }

    /// <summary>The music volume becomes 0 when it was above 0.5, else 1.</summary>
    public void ToggleMusic() => SetMusicVolume(MusicVolume > 0.5f ? 0f : 1f);

    /// <summary>The sound volume becomes 0 when it was above 0.5, else 1.</summary>
    public void ToggleSound() => SetSoundVolume(SoundVolume > 0.5f ? 0f : 1f);

    public void MuteSFX()
    {
        if (!IsInitialized) return;
        SetVolume("Sound", 0f);
    }

    public void UnmuteSFX()
    {
        if (!IsInitialized) return;
        SetVolume("Sound", SoundVolume);
    }

    /// <summary>"Music" sets the music channel, "Sound" the effect and interface channels; any other text nothing.</summary>
    public void SetVolume(string typeSource, float volume)
    {
        switch (typeSource)
        {
            case "Music":
                Sound.GetChannel(MusicChannelPath).Volume = volume;
                break;
            case "Sound":
                Sound.GetChannel(SfxChannelPath).Volume = volume;
                Sound.GetChannel(UiChannelPath).Volume = volume;
                break;
        }
    }

    // ---- background, cooldowns, explosions --------------------------------------------------------

    public void StartFadeOutBackground() => _fadeoutBackgroundSnapshot?.Start();

    public void StopFadeOutBackground() => _fadeoutBackgroundSnapshot?.Stop(AudioStopMode.AllowFadeout);

    /// <summary>True while the background snapshot plays.</summary>
    public bool IsBackgroundLowered => _fadeoutBackgroundSnapshot is { IsPlaying: true, State: not PlaybackState.Stopping };

    public void PlayShotHit()
    {
        if (_hitAlreadyPlayed) return;
        _hitAlreadyPlayed = true;
        Play(SoundIds.BarrelHitSfx);
    }

    public void PlayEnemyAgro(Vector3? point = null)
    {
        if (_agroAlreadyPlayed) return;
        _agroAlreadyPlayed = true;
        Play(SoundIds.EnemiesAgro);
    }

    public void PlayKick() => Play(SoundIds.HitMelee);

    private void OnObjectExploded(ObjectExploded _)
    {
        Debugger.Message("Detect object explosion");
        if (!_isExplosionChainStarted)
        {
            _isExplosionChainStarted = true;
            _explosionTimer = 0f;
            _explosionCount = 1;
            return;
        }
        _explosionCount++;
        if (_explosionCount < MaxExplosionsInChain) return;
        Play(SoundIds.CarAlarm);
        Debugger.Message("Play car alarm");
    }

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        Tick(ref _agroAlreadyPlayed, ref _agroTimer, EnemyAgroTime, dt);
        Tick(ref _hitAlreadyPlayed, ref _hitTimer, HitTime, dt);
        Tick(ref _isExplosionChainStarted, ref _explosionTimer, ExplosionChainTime, dt);
        FollowBackgroundSnapshot(World.Time.UnscaledDeltaTime);
    }

    private static void Tick(ref bool running, ref float timer, float limit, float dt)
    {
        if (!running) return;
        timer += dt;
        if (timer < limit) return;
        timer = 0f;
        running = false;
    }

    private void FollowBackgroundSnapshot(float dt)
    {
        var sound = Sound;
        var level = sound.TryGetGlobalParameter(BackgroundLevelParameter, out var current) ? current : 1f;
        var target = IsBackgroundLowered ? LoweredBackgroundLevel : 1f;
        if (level == target) return;
        var step = (1f - LoweredBackgroundLevel) * dt / BackgroundFadeSeconds;
        sound.SetGlobalParameter(BackgroundLevelParameter, level < target ? MathF.Min(target, level + step) : MathF.Max(target, level - step));
    }

    /// <summary>The empty text for an empty input; otherwise each word ("[A-Z]?[a-z]+" or a run of digits) lower-cased, joined with "_".</summary>
    public static string ConvertPascalToSnake(string input)
    {
        if (string.IsNullOrEmpty(input)) return string.Empty;
        return string.Join("_", Words().Matches(input).Select(m => m.Value.ToLowerInvariant()));
    }

    [GeneratedRegex(@"[A-Z]?[a-z]+|\d+", RegexOptions.CultureInvariant)]
    private static partial Regex Words();
}
