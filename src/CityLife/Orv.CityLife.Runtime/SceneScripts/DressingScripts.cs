using System.Numerics;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Rendering;
using Orv.Engine.Sequencing;
using Orv.SimpleDebugger.Runtime;

/// <summary>
/// A club's spotlight sweeping by noise within a yaw and a pitch range, following its target smoothly; relative to
/// its starting rotation unless told otherwise. Each spotlight draws its own noise offsets, so no two sweep alike.
/// </summary>
public sealed class ClubSpotlight : Component
{
    private Quaternion _baseRotation = Quaternion.Identity;
    private float _timeOffsetX, _timeOffsetY;
    private double _startTime;

    public Vector2 yawRange { get; set; } = new(-70f, 70f);
    public Vector2 pitchRange { get; set; } = new(-20f, 20f);
    public float movementSpeed { get; set; } = 1.5f;
    public float smooth { get; set; } = 5f;
    public bool useInitialRotation { get; set; } = true;
    /// <summary>The dice of the noise offsets (tests pin them).</summary>
    public Random Random { get; set; } = Random.Shared;

    protected override void Start()
    {
        _baseRotation = Transform.Rotation;
        _timeOffsetX = (float)(Random.NextDouble() * 100.0);
        _timeOffsetY = (float)(Random.NextDouble() * 100.0);
        _startTime = World.Time.Time;
    }

    protected override void Update()
    {
        var t = (float)(World.Time.Time - _startTime);
        var nx = Math.Clamp(Noise.Perlin(t * movementSpeed + _timeOffsetX, 0f), 0f, 1f);
        var ny = Math.Clamp(Noise.Perlin(0f, t * movementSpeed + _timeOffsetY), 0f, 1f);
        var pitch = pitchRange.X + ny * (pitchRange.Y - pitchRange.X);
        var yaw = yawRange.X + nx * (yawRange.Y - yawRange.X);
        var target = MathEx.FromEulerDegrees(pitch, yaw, 0f);
        if (useInitialRotation) target = _baseRotation * target;
        Transform.Rotation = MathEx.Slerp(Transform.Rotation, target, World.Time.DeltaTime * smooth);
    }
}

/// <summary>
/// Points a cut-scene's camera shots at the scene's camera brain each time it is enabled: the brain of the main
/// camera, else any in the scene. A cut-scene without camera tracks (shot clips, or a virtual camera it switches on)
/// is left as it is.
/// </summary>
public sealed class ClipCameraBinder : Component
{
    public Cutscene? director { get; set; }

    private SceneRoster<CameraBrain> _brains = null!;

    public void Inject(SceneRoster<CameraBrain> brains) => _brains = brains;

    protected override void Awake() => director ??= GetComponent<Cutscene>();

    protected override void OnEnable()
    {
        if (director == null || director.Tracks.Count == 0) return;
        var brain = RenderRegistry.Of(World).MainCamera?.GetComponent<CameraBrain>() ?? _brains.First();
        if (brain == null)
        {
            Debugger.LogWarning("ClipCameraBinder: CameraBrain not found in the scene.");
            return;
        }
        if (!director.Tracks.Any(IsCameraTrack)) return;
        director.DirectorCamera = brain.GetComponent<Camera>();
    }

    /// <summary>A track that drives the scene's camera: shots through the director, or the switch of a virtual camera the brain picks up.</summary>
    public static bool IsCameraTrack(CutsceneTrack track) => track.Kind == CutsceneTrackKind.Camera
        || track.Kind == CutsceneTrackKind.Activation && track.Clips.Any(c => c is ActivationClip { Target: { } o } && o.GetComponentInChildren<VirtualCamera>(true) != null);
}

/// <summary>Writes <see cref="progress"/> into a float of a material every frame (animation clips animate it).</summary>
public sealed class UIProgressDriver : Component
{
    public Material? targetMaterial { get; set; }
    public string shaderPropertyName { get; set; } = string.Empty;
    public float progress { get; set; }

    protected override void Update() => SetProgress();

    public void SetProgress()
    {
        if (targetMaterial == null || string.IsNullOrEmpty(shaderPropertyName)) return;
        targetMaterial.SetFloat(shaderPropertyName, progress);
    }
}

/// <summary>Plays effects from animation events: a particle system when set, else a copy of an effect template.</summary>
public sealed class AnimationFXPlayer : Component
{
    public const string MissingFxWarning = "FX не назначен в AnimationFXPlayer!";

    public Template? fxTemplate { get; set; }
    public Template? secondFxTemplate { get; set; }
    public ParticleSystem? fxSystem { get; set; }
    public ParticleSystem? secondFxSystem { get; set; }
    public Transform? spawnPoint { get; set; }
    public Transform? secondSpawnPoint { get; set; }

    public void PlayFX() => Play(fxSystem, fxTemplate, spawnPoint);

    public void PlaySecondFX() => Play(secondFxSystem, secondFxTemplate, secondSpawnPoint);

    private void Play(ParticleSystem? system, Template? template, Transform? at)
    {
        if (system != null)
        {
            system.Play();
            return;
        }
        if (template != null)
        {
            var point = at ?? Transform;
            World.Instantiate(template, point.Position, point.Rotation);
            return;
        }
        Debugger.LogWarning(MissingFxWarning);
    }
}

/// <summary>Plays its legacy animation's default clip (called from animation events).</summary>
public sealed class AnimationPlayer : Component
{
    public LegacyAnimation? animation { get; set; }

    public void Play() => animation?.Play();
}
