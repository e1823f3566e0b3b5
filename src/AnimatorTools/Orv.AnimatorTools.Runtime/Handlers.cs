using System.Collections;
using System.Numerics;
using Orv.AudioSystem.Abstractions;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Audio;
using Orv.Engine.Rendering;
using Orv.SimpleDebugger.Runtime;

namespace Orv.AnimatorEvents.Runtime.Handlers;

/// <summary>Emits a burst of particles from the particle system of its own object.</summary>
public sealed class EmitParticlesHandler : EngineAnimatorEventHandler
{
    private ParticleSystem? _particleSystem;

    public int EmitCount { get; set; } = 10;

    protected override void Awake()
    {
        _particleSystem = GetComponent<ParticleSystem>();
        if (_particleSystem == null) Debugger.LogError("Particle system not found", SceneObject);
    }

    public override void Invoke() => _particleSystem?.Emit(EmitCount);
}

/// <summary>Makes a copy of a template: under the target keeping the template's own placement, or at the target's pose without a parent.</summary>
public sealed class InstantiatePrefabHandler : EngineAnimatorEventHandler
{
    public Template? Prefab { get; set; }

    public Transform? TargetTransform { get; set; }

    public bool InstantiateAsChild { get; set; }

    public override void Invoke()
    {
        if (Prefab == null || TargetTransform == null) return;
        if (InstantiateAsChild) World.Instantiate(Prefab, TargetTransform);
        else World.Instantiate(Prefab, TargetTransform.Position, TargetTransform.Rotation);
    }
}

/// <summary>Plays a sound event of the sound middleware by its path; its instance is made once and reused while it stays valid.</summary>
public sealed class PlaySoundEventHandler : EngineAnimatorEventHandler
{
    private EventInstance? _instance;

    public string? SoundReference { get; set; }

    public bool BindToTransform { get; set; }

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(SoundReference)) Debugger.LogError("Sound reference not set", SceneObject);
    }

    public override void Invoke()
    {
        if (string.IsNullOrEmpty(SoundReference))
        {
            Debugger.LogError("Sound reference not set", SceneObject);
            return;
        }
        try
        {
            if (_instance is not { IsValid: true } && !SoundSystem.Of(World).TryCreateInstance(SoundReference, out _instance)) return;
            _instance!.Position = Transform.Position;
            _instance.Start();
        }
        catch (Exception e)
        {
            World.ReportError(e, this);
        }
    }
}

/// <summary>Plays a particle system.</summary>
public sealed class PlayParticlesHandler : EngineAnimatorEventHandler
{
    public ParticleSystem? ParticleSystem { get; set; }

    protected override void Awake()
    {
        if (ParticleSystem == null) Debugger.LogError("Particle system not set", SceneObject);
    }

    public override void Invoke() => ParticleSystem?.Play();
}

/// <summary>Plays a named sound of the audio manager, after a delay when one is set, at its own position when bound to it.</summary>
public sealed class PlaySfxHandler : EngineAnimatorEventHandler
{
    private IAudioManager? _audioManager;

    public string SoundEvent { get; set; } = string.Empty;

    public bool BindToTransform { get; set; }

    /// <summary>Seconds of game time before the sound.</summary>
    public float Delay { get; set; }

    public void Inject(IAudioManager audioManager) => _audioManager = audioManager;

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(SoundEvent)) Debugger.LogError("Sound event not set", SceneObject);
    }

    public override void Invoke()
    {
        if (string.IsNullOrEmpty(SoundEvent)) return;
        if (Delay > 0f) StartRoutine(PlayLater());
        else Play();
    }

    private IEnumerator PlayLater()
    {
        yield return Wait.Seconds(Delay);
        Play();
    }

    private void Play()
    {
        try
        {
            _audioManager?.Play(SoundEvent, BindToTransform ? Transform.Position : null);
        }
        catch (Exception e)
        {
            World.ReportError(e, this);
        }
    }
}

/// <summary>Starts a visual effect afresh (the particle system of the effect is cleared, then played).</summary>
public sealed class PlayVfxHandler : EngineAnimatorEventHandler
{
    public ParticleSystem? VisualEffect { get; set; }

    protected override void Awake()
    {
        if (VisualEffect == null) Debugger.LogError("Visual effect not set", SceneObject);
    }

    public override void Invoke()
    {
        if (VisualEffect == null) return;
        VisualEffect.Stop(clear: true);
        VisualEffect.Play();
    }
}

/// <summary>Stops a visual effect.</summary>
public sealed class StopVfxHandler : EngineAnimatorEventHandler
{
    public ParticleSystem? VisualEffect { get; set; }

    protected override void Awake()
    {
        if (VisualEffect == null) Debugger.LogError("Visual effect not set", SceneObject);
    }

    public override void Invoke() => VisualEffect?.Stop();
}

public sealed class SetActiveHandler : EngineAnimatorEventHandler
{
    public override void Invoke() => SceneObject.SetActive(true);
}

public sealed class SetInactiveHandler : EngineAnimatorEventHandler
{
    public override void Invoke() => SceneObject.SetActive(false);
}

/// <summary>Switches its object on, and off again once <see cref="DisableDelay"/> seconds of active frames have passed.</summary>
public sealed class SetActiveWithAutoDisableHandler : EngineAnimatorEventHandler
{
    private float _timer;

    public float DisableDelay { get; set; } = 1f;

    public override void Invoke()
    {
        _timer = DisableDelay;
        SceneObject.SetActive(true);
    }

    protected override void LateUpdate()
    {
        _timer -= World.Time.DeltaTime;
        if (_timer < 0f) SceneObject.SetActive(false);
    }
}

/// <summary>Sets a trigger parameter of an animator.</summary>
public sealed class SetAnimationTriggerHandler : EngineAnimatorEventHandler
{
    public Animator? Animator { get; set; }

    public string Trigger { get; set; } = string.Empty;

    public override void Invoke() => Animator?.SetTrigger(Trigger);
}

/// <summary>Grows a zone marker with its state's normalized time, from the start scale at the start time to the end scale at the end time.</summary>
public sealed class ShowZoneHandler : EngineContinualAnimatorEventHandler
{
    public Transform? MaskTransform { get; set; }

    public Vector3 StartScale { get; set; }

    public Vector3 EndScale { get; set; } = Vector3.One;

    public float StartTime { get; set; }

    public float EndTime { get; set; } = 1f;

    public override void Invoke()
    {
    }

    public override void Invoke(float time)
    {
        if (MaskTransform == null) return;
        MaskTransform.LocalScale = Vector3.Lerp(StartScale, EndScale, Progress(time));
    }

    /// <summary>The share of the way at <paramref name="time"/>; an empty interval jumps at its time.</summary>
    public float Progress(float time)
    {
        var span = EndTime - StartTime;
        if (MathF.Abs(span) < 1e-6f) return time >= EndTime ? 1f : 0f;
        return Math.Clamp((time - StartTime) / span, 0f, 1f);
    }
}
