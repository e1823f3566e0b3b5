using System.Collections;
using System.Numerics;
using Orv.AssetsManager.Abstractions;
using Orv.Engine;

namespace Orv.Ui.Runtime.Effects;

/// <summary>A particle system as the effect sets drive it.</summary>
public interface IVfxParticleSystem
{
    SceneObject SceneObject { get; }
    /// <summary>Whether the system starts by itself when its object is created.</summary>
    bool PlayOnAwake { get; set; }
    void Play(bool withChildren);
    /// <summary>Stops emitting and clears the emitted particles.</summary>
    void StopAndClear(bool withChildren);
}

/// <summary>A sound emitter of the audio middleware as the effect sets drive it.</summary>
public interface IVfxSoundEmitter
{
    /// <summary>Clears the emitter's own play trigger so that only its owner starts it.</summary>
    void ClearPlayTrigger();
    void Play();
    void Stop();
}

/// <summary>
/// Plays a group of particle effects and sound emitters as one burst, starting them one after another with a
/// small stagger of game time.
/// </summary>
public sealed class VfxSet : Component
{
    private Routine? _particleRoutine;
    private Routine? _soundRoutine;
    private bool _isEnabled;
    private bool _isDestroyed;
    private bool _prepared;

    public IVfxParticleSystem?[] Particles { get; set; } = [];
    public IVfxSoundEmitter?[] SoundEmitters { get; set; } = [];
    /// <summary>The emitter on the set's own object, when there is one.</summary>
    public IVfxSoundEmitter? OwnEmitter { get; set; }
    public float Stagger { get; set; } = 0.05f;

    /// <summary>Where errors go.</summary>
    public Action<string> LogError { get; set; } = static m => Debugger.LogError(m);

    public bool IsPlaying => _particleRoutine != null || _soundRoutine != null;

    protected override void Awake()
    {
        if (_prepared)
            return;
        _prepared = true;
        foreach (var p in Particles)
            if (p != null)
                p.PlayOnAwake = false;
        foreach (var s in SoundEmitters)
            s?.ClearPlayTrigger();
        ResetSet();
    }

    protected override void OnEnable() => _isEnabled = true;

    protected override void OnDisable()
    {
        _isEnabled = false;
        StopSequences();
        ResetSet();
    }

    protected override void OnDestroy() => _isDestroyed = true;

    private void ResetSet()
    {
        OwnEmitter?.Stop();
        foreach (var s in SoundEmitters)
            s?.Stop();
        foreach (var p in Particles)
            p?.StopAndClear(true);
    }

    public void Play()
    {
        if (_isDestroyed)
        {
            LogError("VfxSet is destroyed");
            return;
        }
        if (!_isEnabled)
        {
            LogError("VfxSet is disabled");
            return;
        }
        if (!SceneObject.ActiveInHierarchy || !Enabled)
            return;
        StopSequences();
        ResetSet();
        _particleRoutine = StartRoutine(ParticleSequence());
        _soundRoutine = StartRoutine(SoundSequence());
        OwnEmitter?.Play();
    }

    private void StopSequences()
    {
        StopRoutine(_particleRoutine);
        StopRoutine(_soundRoutine);
        _particleRoutine = null;
        _soundRoutine = null;
    }

    private IEnumerator ParticleSequence()
    {
        for (var i = 0; i < Particles.Length; i++)
        {
            if (Particles[i] is { } p)
            {
                p.SceneObject.SetActive(true);
                p.Play(true);
            }
            if (i < Particles.Length - 1 && Stagger > 0f)
                yield return Wait.Seconds(Stagger);
        }
        _particleRoutine = null;
    }

    private IEnumerator SoundSequence()
    {
        for (var i = 0; i < SoundEmitters.Length; i++)
        {
            SoundEmitters[i]?.Play();
            if (i < SoundEmitters.Length - 1 && Stagger > 0f)
                yield return Wait.Seconds(Stagger);
        }
        _soundRoutine = null;
    }
}

/// <summary>Skeleton data of a skeletal animation: its animation names in order.</summary>
public interface ISkeletonData
{
    IReadOnlyList<string> AnimationNames { get; }
}

/// <summary>A UI graphic that plays a skeleton, as the hero animation view drives it.</summary>
public interface ISkeletonGraphic
{
    SceneObject SceneObject { get; }
    ISkeletonData? SkeletonData { get; set; }
    void Initialize(bool overwrite);
    /// <summary>Whether the graphic has an animation state after initialising.</summary>
    bool HasAnimationState { get; }
    /// <summary>Whether track 0 has an entry.</summary>
    bool HasTrackEntry { get; }
    void SetAnimation(int track, string name, bool loop);
    event Action? AnimationComplete;
}

/// <summary>
/// Shows a hero's skeletal animation: the presentation animation once, then the idle animation ten times, and
/// so on.
/// </summary>
public sealed class CharacterAnimationLoader : Component
{
    public const int IdleAnimationRepeatCount = 10;

    /// <summary>The services this component uses.</summary>
    public void Inject(IAssetsManager assetsManager)
    {
        _assetsManager = assetsManager;
    }

    private readonly Dictionary<string, ISkeletonData?> _skeletonDataCache = new();
    private IAssetsManager _assetsManager = null!;
    private string? _currentAssetId;
    private string? _idleAnimationName;
    private string? _presentationAnimationName;
    private int _idleAnimationPlayingCount;
    private bool _isIdleAnimationPlaying = true;
    private ISkeletonGraphic? _subscribed;

    public ISkeletonGraphic? CharacterAnimation { get; set; }

    public bool IsValid => CharacterAnimation?.SkeletonData != null;
    public bool IsPlaying => CharacterAnimation is { HasTrackEntry: true };
    public int IdleAnimationPlayingCount => _idleAnimationPlayingCount;
    public bool IsIdleAnimationPlaying => _isIdleAnimationPlaying;

    public void LoadCharacterAnimation(string assetId, Vector2 offset, Vector2 scale)
    {
        if (assetId == _currentAssetId && IsPlaying)
            return;
        Unsubscribe();
        _currentAssetId = assetId;
        Transform.LocalPosition = new Vector3(offset.X, offset.Y, 0f);
        Transform.LocalScale = new Vector3(scale.X, scale.Y, 1f);
        if (!_skeletonDataCache.TryGetValue(assetId, out var data))
        {
            data = _assetsManager.GetAsset<ISkeletonData>(assetId + "_SkeletonData", assetId.Replace("_", string.Empty, StringComparison.Ordinal), AssetType.None);
            _skeletonDataCache[assetId] = data;
        }
        var graphic = CharacterAnimation;
        if (graphic == null)
            return;
        if (data == null)
        {
            graphic.SceneObject.SetActive(false);
            return;
        }
        graphic.SceneObject.SetActive(true);
        graphic.SkeletonData = data;
        graphic.Initialize(true);
        if (!graphic.HasAnimationState || data.AnimationNames.Count == 0)
        {
            graphic.SceneObject.SetActive(false);
            return;
        }
        graphic.AnimationComplete += OnAnimationComplete;
        _subscribed = graphic;
        _idleAnimationName = data.AnimationNames[0];
        _presentationAnimationName = data.AnimationNames.Count > 1 ? data.AnimationNames[1] : data.AnimationNames[0];
        _idleAnimationPlayingCount = 0;
        _isIdleAnimationPlaying = false;
        graphic.SetAnimation(0, _presentationAnimationName, false);
    }

    private void OnAnimationComplete()
    {
        var graphic = CharacterAnimation;
        if (graphic == null || _idleAnimationName == null || _presentationAnimationName == null)
            return;
        if (!_isIdleAnimationPlaying)
        {
            _idleAnimationPlayingCount = 0;
            _isIdleAnimationPlaying = true;
            graphic.SetAnimation(0, _idleAnimationName, false);
            return;
        }
        _idleAnimationPlayingCount++;
        if (_idleAnimationPlayingCount >= IdleAnimationRepeatCount)
        {
            _isIdleAnimationPlaying = false;
            graphic.SetAnimation(0, _presentationAnimationName, false);
        }
        else
        {
            graphic.SetAnimation(0, _idleAnimationName, false);
        }
    }

    private void Unsubscribe()
    {
        if (_subscribed != null)
            _subscribed.AnimationComplete -= OnAnimationComplete;
        _subscribed = null;
    }

    protected override void OnDestroy() => Unsubscribe();
}
