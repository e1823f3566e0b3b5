using System.Collections;
using System.Numerics;
using Orv.Engine;
using Orv.Engine.Audio;
using Orv.Engine.Navigation;
using Orv.Engine.Sequencing;
using Orv.Engine.Tweens;

namespace Orv.Cutscenes.Runtime;

/// <summary>A scripted scene: activated with a completion callback, it plays until it completes itself.</summary>
public abstract class BaseCutscene : Component
{
    private Action? _onComplete;

    public bool IsPlaying { get; private set; }

    public void Activate(Action onCompleteCallback)
    {
        ArgumentNullException.ThrowIfNull(onCompleteCallback);
        _onComplete = onCompleteCallback;
        IsPlaying = true;
        OnActivated();
    }

    public void Complete()
    {
        IsPlaying = false;
        var callback = _onComplete;
        _onComplete = null;
        callback?.Invoke();
        OnCompleted();
    }

    protected virtual void OnActivated() { }

    protected virtual void OnCompleted() { }
}

/// <summary>
/// The first scripted scene: an agent is placed at the start point and walks to the end point under the scene's
/// camera; the scene completes when the agent is close to the end (a distance above 0, so a path not yet computed does
/// not count), and the agent goes away a second later.
/// </summary>
public sealed class FirstCutscene : BaseCutscene
{
    public Transform? StartPoint { get; set; }
    public Transform? EndPoint { get; set; }
    public NavMeshAgent? Agent { get; set; }
    public SceneObject? CutsceneCamera { get; set; }
    public float DistanceThreshold { get; set; } = 0.05f;

    protected override void OnActivated() => StartRoutine(Play());

    protected override void OnCompleted() => CutsceneCamera?.SetActive(false);

    private IEnumerator Play()
    {
        if (Agent != null)
        {
            Agent.SceneObject.SetActive(true);
            if (StartPoint != null) Agent.Warp(StartPoint.Position);
        }
        CutsceneCamera?.SetActive(true);
        yield return Wait.Seconds(1f);
        while (IsPlaying)
        {
            if (Agent != null && EndPoint != null)
            {
                Agent.SetDestination(EndPoint.Position);
                var remaining = Agent.RemainingDistance;
                if (remaining > 0f && remaining <= DistanceThreshold) Complete();
            }
            yield return null;
        }
        yield return Wait.Seconds(1f);
        Agent?.SceneObject.SetActive(false);
    }
}

/// <summary>The easing the sequencer clips share: from a value to another by a curve of the clip's weight.</summary>
internal static class ClipEase
{
    public static float Weight(EaseCurve? curve, Ease ease, float w) => Eases.Evaluate(ease, Math.Clamp(w, 0f, 1f), curve);
}

/// <summary>Moves (and turns) its actor in local space towards a target, following the clip's weight.</summary>
public sealed class AnimateTransformLocal : CutsceneClip
{
    private Vector3 _position;
    private Quaternion _rotation;

    public AnimateTransformLocal()
    {
        Duration = 1f;
        BlendIn = 0.2f;
        BlendOut = 0.2f;
    }

    public Ease Ease { get; init; } = Ease.InOutQuad;
    public bool AnimateRotation { get; init; } = true;
    public Vector3 TargetPosition { get; set; }
    /// <summary>Euler degrees.</summary>
    public Vector3 TargetRotation { get; set; }
    /// <summary>When set, the target is given in this object's space.</summary>
    public Transform? RelativeTo { get; init; }

    public static string Label => "Animate Trasnform Local";

    /// <summary>The target becomes the actor's current local pose (as a new clip starts).</summary>
    public void OnCreated()
    {
        if (Actor == null) return;
        TargetPosition = Actor.Transform.LocalPosition;
        var euler = Actor.Transform.LocalEulerAngles;
        TargetRotation = new Vector3(Positive(euler.X), Positive(euler.Y), Positive(euler.Z));
    }

    private static float Positive(float degrees) => ((degrees % 360f) + 360f) % 360f;

    protected override void OnEnter(Cutscene cutscene)
    {
        if (Actor == null) return;
        _position = Actor.Transform.LocalPosition;
        _rotation = Actor.Transform.LocalRotation;
    }

    protected override void OnUpdate(Cutscene cutscene, float localTime)
    {
        if (Actor == null) return;
        var k = ClipEase.Weight(null, Ease, Weight(localTime));
        var t = Actor.Transform;
        var target = TargetPosition;
        var rotation = MathEx.FromEulerDegrees(TargetRotation);
        if (RelativeTo != null)
        {
            var world = RelativeTo.TransformPoint(target);
            target = t.Parent == null ? world : t.Parent.InverseTransformPoint(world);
            rotation = RelativeTo.Rotation * rotation;
            if (t.Parent != null) rotation = Quaternion.Inverse(t.Parent.Rotation) * rotation;
        }
        t.LocalPosition = Vector3.Lerp(_position, target, k);
        if (AnimateRotation) t.LocalRotation = Quaternion.Slerp(_rotation, rotation, k);
    }

    protected override void OnRewind(Cutscene cutscene)
    {
        if (Actor == null) return;
        Actor.Transform.LocalPosition = _position;
        if (AnimateRotation) Actor.Transform.LocalRotation = _rotation;
    }
}

/// <summary>Eases the director camera's near and far clip planes to the clip's while it lasts.</summary>
public sealed class DirectorCameraSettings : CutsceneClip
{
    private float _near;
    private float _far;

    public DirectorCameraSettings()
    {
        Duration = 1f;
        BlendIn = 0.1f;
        BlendOut = 0.1f;
    }

    public Ease Ease { get; init; } = Ease.InOutQuad;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;

    public void OnCreated(Cutscene cutscene)
    {
        if (cutscene.DirectorCamera is not { } camera) return;
        NearClipPlane = camera.NearClip;
        FarClipPlane = camera.FarClip;
    }

    protected override void OnEnter(Cutscene cutscene)
    {
        if (cutscene.DirectorCamera is not { } camera) return;
        _near = camera.NearClip;
        _far = camera.FarClip;
    }

    protected override void OnUpdate(Cutscene cutscene, float localTime)
    {
        if (cutscene.DirectorCamera is not { } camera) return;
        var k = ClipEase.Weight(null, Ease, Weight(localTime));
        camera.NearClip = _near + (NearClipPlane - _near) * k;
        camera.FarClip = _far + (FarClipPlane - _far) * k;
    }

    protected override void OnRewind(Cutscene cutscene)
    {
        if (cutscene.DirectorCamera is not { } camera) return;
        camera.NearClip = _near;
        camera.FarClip = _far;
    }
}

/// <summary>Shakes its actor's angles with smooth noise, by the clip's weight (a hand-held camera, a nervous look).</summary>
public sealed class RotateNoise : CutsceneClip
{
    public const float Normalization = 1.3333334f;

    private Vector3 _euler;

    public RotateNoise()
    {
        Duration = 2f;
        BlendIn = 1f;
        BlendOut = 1f;
    }

    public Vector3 Seeds { get; set; }
    public float Frequency { get; init; } = 1f;
    /// <summary>Kept with the settings; the motion does not read it.</summary>
    public int Octaves { get; init; } = 2;
    /// <summary>Degrees per axis.</summary>
    public Vector3 Amplitude { get; init; } = Vector3.One;

    public void OnCreated(Random random) => Seeds = new Vector3(random.Next(-100, 100), random.Next(-100, 100), random.Next(-100, 100));

    protected override void OnEnter(Cutscene cutscene)
    {
        if (Actor != null) _euler = Actor.Transform.EulerAngles;
    }

    protected override void OnUpdate(Cutscene cutscene, float localTime)
    {
        if (Actor == null) return;
        var w = Math.Clamp(Weight(localTime), 0f, 1f);
        float Axis(float seed, float amplitude) => Noise.Perlin(seed + Frequency * localTime, 0f) * amplitude * Normalization * w;
        Actor.Transform.Rotation = MathEx.FromEulerDegrees(_euler + new Vector3(Axis(Seeds.X, Amplitude.X), Axis(Seeds.Y, Amplitude.Y), Axis(Seeds.Z, Amplitude.Z)));
    }
}

/// <summary>Brings its actor to a target's pose (position, rotation, scale, each with an offset), by the clip's weight.</summary>
public sealed class MatchTransformsToTargetAnimatable : CutsceneClip
{
    private Vector3 _position;
    private Quaternion _rotation;
    private Vector3 _scale;

    public MatchTransformsToTargetAnimatable()
    {
        Duration = 2f;
        BlendIn = 0.8f;
        BlendOut = 0.8f;
    }

    public required Transform Target { get; init; }
    public Ease Ease { get; init; } = Ease.InOutQuad;
    public bool MatchPosition { get; init; } = true;
    public Vector3 PositionOffset { get; set; }
    public bool MatchRotation { get; init; } = true;
    /// <summary>Euler degrees.</summary>
    public Vector3 RotationOffset { get; set; }
    public bool MatchScale { get; init; }
    public Vector3 ScaleOffset { get; set; }

    public bool IsValid => Target != null;

    public string Label => "Match Transforms\n" + (Target?.SceneObject.Name ?? "NONE");

    protected override void OnEnter(Cutscene cutscene)
    {
        if (Actor == null) return;
        _position = Actor.Transform.Position;
        _rotation = Actor.Transform.Rotation;
        _scale = Actor.Transform.LocalScale;
    }

    protected override void OnUpdate(Cutscene cutscene, float localTime)
    {
        if (Actor == null || Target == null) return;
        var k = Duration > 0f ? ClipEase.Weight(null, Ease, Weight(localTime)) : 1f;
        var t = Actor.Transform;
        if (MatchPosition) t.Position = Vector3.Lerp(_position, Target.TransformPoint(PositionOffset), k);
        if (MatchRotation) t.Rotation = Quaternion.Slerp(_rotation, Target.Rotation * MathEx.FromEulerDegrees(RotationOffset), k);
        if (MatchScale) t.LocalScale = Vector3.Lerp(_scale, Target.LocalScale + ScaleOffset, k);
    }

    protected override void OnRewind(Cutscene cutscene)
    {
        if (Actor == null) return;
        Actor.Transform.Position = _position;
        Actor.Transform.Rotation = _rotation;
        Actor.Transform.LocalScale = _scale;
    }
}

/// <summary>Plays its actor's feedbacks when entered and stops them when left; its length is theirs.</summary>
public sealed class FeedbackEffectActionClip : CutsceneClip
{
    public FeedbackPlayer? Player => Actor?.GetComponent<FeedbackPlayer>();

    public float Length => Player?.TotalDuration ?? 0f;

    protected override void OnEnter(Cutscene cutscene) => Player?.PlayFeedbacks();

    protected override void OnExit(Cutscene cutscene) => Player?.StopFeedbacks();
}

/// <summary>Plays its actor's sound emitter while the game runs, and lets the event's sample data go when left.</summary>
public sealed class SoundEventActionClip : CutsceneClip
{
    public SoundEmitter? Emitter => Actor?.GetComponent<SoundEmitter>();

    protected override void OnEnter(Cutscene cutscene) => Emitter?.Play();

    protected override void OnExit(Cutscene cutscene)
    {
        if (Emitter is { } emitter && emitter.EventPath.Length > 0) SoundSystem.Of(cutscene.World).UnloadSampleData(emitter.EventPath);
    }
}

/// <summary>Triggers its actor's global sound parameters when entered.</summary>
public sealed class SoundGlobalParameterActionClip : CutsceneClip
{
    protected override void OnEnter(Cutscene cutscene) => Actor?.GetComponent<SoundGlobalParameterTrigger>()?.TriggerParameters();
}

/// <summary>Triggers its actor's sound parameters when entered.</summary>
public sealed class SoundParameterActionClip : CutsceneClip
{
    protected override void OnEnter(Cutscene cutscene) => Actor?.GetComponent<SoundParameterTrigger>()?.TriggerParameters();
}

/// <summary>A clip of a feedback track: when it starts in the cut-scene and how long it lasts (no blending or looping).</summary>
public sealed class FeedbackEffectClip
{
    public float Start { get; init; }
    public float Duration { get; init; }
    /// <summary>Seconds into the feedbacks the clip starts at.</summary>
    public float ClipIn { get; init; }
    public FeedbackEffectBehaviour Behaviour { get; } = new();
}

/// <summary>Per clip: plays the track's feedbacks once when playback enters it, stops them when playback stops inside it.</summary>
public sealed class FeedbackEffectBehaviour
{
    public bool Played { get; private set; }
    public bool ActiveLastFrame { get; private set; }

    public void ProcessFrame(FeedbackPlayer? player, bool playing)
    {
        if (player == null)
        {
            Played = false;
            ActiveLastFrame = false;
            return;
        }
        if (playing && !ActiveLastFrame && !Played)
        {
            player.PlayFeedbacks();
            Played = true;
        }
        else if (!playing && ActiveLastFrame)
        {
            player.StopFeedbacks();
            Played = false;
        }
        ActiveLastFrame = playing;
    }
}

/// <summary>The mixer of a feedback track: it mixes nothing.</summary>
public sealed class EmptyMixerBehaviour
{
    public void ProcessFrame()
    {
    }
}

/// <summary>
/// A custom track of a cut-scene bound to a feedback player: every frame each of its clips is told whether playback
/// (playing, not paused) is inside it.
/// </summary>
public sealed class FeedbackEffectTrack : Component
{
    public Cutscene? Timeline { get; set; }
    public FeedbackPlayer? Binding { get; set; }
    public List<FeedbackEffectClip> Clips { get; } = new();
    public EmptyMixerBehaviour Mixer { get; } = new();

    protected override void LateUpdate()
    {
        var timeline = Timeline;
        var running = timeline is { IsPlaying: true, IsPaused: false };
        foreach (var clip in Clips)
        {
            var inside = running && timeline!.Time >= clip.Start && timeline.Time < clip.Start + clip.Duration;
            clip.Behaviour.ProcessFrame(Binding, inside);
        }
        Mixer.ProcessFrame();
    }
}
