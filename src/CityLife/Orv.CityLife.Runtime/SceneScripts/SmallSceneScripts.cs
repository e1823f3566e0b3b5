using System.Collections;
using System.Numerics;
using Orv.Core.Runtime.SceneScripts;
using Orv.Engine;
using Orv.Engine.Rendering;

/// <summary>
/// An interior's sun that follows the live camera after every frame's updates: the camera's rotation turned by
/// <see cref="yawOffset"/> about its vertical, or with <see cref="lockPitch"/> the same yaw and roll at a fixed pitch.
/// </summary>
public sealed class InteriorSunFromActiveCamera : Component
{
    public CameraBrain? brain { get; set; }
    public float yawOffset { get; set; }
    public bool lockPitch { get; set; }
    public float pitch { get; set; } = 50f;

    protected override void LateUpdate()
    {
        if (brain?.LiveCamera is not { } live) return;
        var r = live.Transform.Rotation * MathEx.AngleAxis(yawOffset, Vector3.UnitY);
        if (!lockPitch)
        {
            Transform.Rotation = r;
            return;
        }
        var angles = MathEx.ToEulerDegrees(r);
        Transform.Rotation = MathEx.FromEulerDegrees(pitch, angles.Y, angles.Z);
    }
}

/// <summary>Water foam that breathes: a float of the water's material swings between two values by a sine.</summary>
public sealed class WaterFoamBreathing : Component
{
    private MaterialPropertyBlock? mpb;
    private string propId = "_IntersectionClipping";
    private int frame;

    /// <summary>The water's renderer; its own object's when none is set.</summary>
    public MeshRenderer? waterRenderer { get; set; }
    public string propertyName { get; set; } = "_IntersectionClipping";
    public float min { get; set; } = 0.35f;
    public float max { get; set; } = 0.65f;
    /// <summary>Swings per second; 0 or below holds the middle of the range.</summary>
    public float frequency { get; set; } = 0.25f;
    public float phaseOffset { get; set; }
    public int updateEveryNFrames { get; set; } = 1;

    /// <summary>The value written last.</summary>
    public float Value { get; private set; }

    protected override void Awake()
    {
        waterRenderer ??= GetComponent<MeshRenderer>();
        mpb = new MaterialPropertyBlock();
        propId = propertyName;
    }

    protected override void Update()
    {
        frame++;
        if (updateEveryNFrames >= 2 && frame % updateEveryNFrames != 0) return;
        var time = (float)World.Time.Time;
        var v = Math.Clamp((MathF.Sin(2f * MathF.PI * MathF.Max(frequency, 0f) * (time + phaseOffset)) + 1f) / 2f, 0f, 1f);
        Value = min + (max - min) * v;
        if (waterRenderer == null || mpb == null) return;
        waterRenderer.GetPropertyBlock(mpb);
        mpb.SetFloat(propId, Value);
        waterRenderer.SetPropertyBlock(mpb);
    }
}

/// <summary>
/// A number that counts up to <see cref="finalNumber"/> over <see cref="duration"/> seconds, growing through a small,
/// a medium and a large look (the large one wobbles), and switching itself off the frame after it shows the end.
/// </summary>
public sealed class CounterScript : Component
{
    private Component? smallTextField, mediumTextField, largeTextField;
    private Transform? rectTransform;
    private float timer;
    private int currentNumber;
    private float increment;
    private bool rotateObject;

    public int finalNumber { get; set; }
    public float duration { get; set; }
    public float smallNumber { get; set; }
    public float mediumNumber { get; set; }
    /// <summary>Kept with the others; the large look takes every number above the medium one.</summary>
    public float largeNumber { get; set; }
    public SceneObject? smallTextObject { get; set; }
    public SceneObject? mediumTextObject { get; set; }
    public SceneObject? largeTextObject { get; set; }
    public SceneObject? smallObject { get; set; }
    public SceneObject? mediumObject { get; set; }
    public SceneObject? largeObject { get; set; }
    public float rotationSpeed { get; set; }
    public float rotationAmplitude { get; set; }

    public int CurrentNumber => currentNumber;

    protected override void Start()
    {
        smallTextField = TextTargets.Of(smallTextObject);
        mediumTextField = TextTargets.Of(mediumTextObject);
        largeTextField = TextTargets.Of(largeTextObject);
        rectTransform = Transform;
        timer = 0f;
        currentNumber = 0;
        increment = duration > 0f ? finalNumber / duration : float.PositiveInfinity;
    }

    protected override void Update()
    {
        if (currentNumber >= finalNumber)
        {
            SceneObject.SetActive(false);
            return;
        }
        timer += World.Time.DeltaTime;
        var counted = timer * increment;
        currentNumber = float.IsFinite(counted) ? (int)Math.Min(MathF.Floor(counted), finalNumber) : finalNumber;
        var text = currentNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        TextTargets.Set(smallTextField, text);
        TextTargets.Set(mediumTextField, text);
        TextTargets.Set(largeTextField, text);
        float scale;
        if (currentNumber <= smallNumber)
        {
            Show(small: true, medium: false, large: false);
            scale = 1f;
            rotateObject = false;
        }
        else if (currentNumber <= mediumNumber)
        {
            Show(small: false, medium: true, large: false);
            scale = 1.61f;
            rotateObject = false;
        }
        else
        {
            Show(small: false, medium: false, large: true);
            scale = 2.61f;
            rotateObject = true;
        }
        if (rectTransform == null) return;
        rectTransform.LocalScale = new Vector3(scale, scale, 1f);
        if (rotateObject)
            rectTransform.LocalRotation = MathEx.AngleAxis(rotationAmplitude * MathF.Sin((float)World.Time.Time * rotationSpeed), Vector3.UnitZ);
    }

    private void Show(bool small, bool medium, bool large)
    {
        smallObject?.SetActive(small);
        mediumObject?.SetActive(medium);
        largeObject?.SetActive(large);
    }
}

/// <summary>Turns its object about the vertical by a random angle each time it is enabled.</summary>
public sealed class RandomRotation : Component
{
    /// <summary>The dice (tests pin them).</summary>
    public Random Random { get; set; } = Random.Shared;

    protected override void OnEnable() => Transform.Rotation = MathEx.AngleAxis((float)(Random.NextDouble() * 360.0), Vector3.UnitY);
}

/// <summary>A set of rendering settings a scene asks for: what it sets, it sets; what it leaves empty stays.</summary>
public sealed record RenderPipelineAsset(string Name)
{
    public float? RenderScale { get; init; }
    public float? ShadowDistance { get; init; }
    public int? ShadowMapSize { get; init; }
    public bool? Instancing { get; init; }

    public void ApplyTo(RenderSettings settings)
    {
        if (RenderScale is { } scale) settings.RenderScale = scale;
        if (ShadowDistance is { } distance) settings.ShadowDistance = distance;
        if (ShadowMapSize is { } size) settings.ShadowMapSize = size;
        if (Instancing is { } instancing) settings.Instancing = instancing;
    }
}

/// <summary>Makes its rendering settings the world's when it is created.</summary>
public sealed class RenderPipelineAssetApplier : Component
{
    public RenderPipelineAsset? _applyPipelineAsset { get; set; }

    protected override void Awake() => _applyPipelineAsset?.ApplyTo(RenderSettings.Of(World));
}

/// <summary>
/// A three-stage effect, started whenever the object is enabled: the cast effect for its time, the looping effect
/// beside it for its time, then the end effect alone. Enabling it again restarts it.
/// </summary>
public sealed class ParticleHandler : Component
{
    private Routine? _sequence;

    public SceneObject? castParticle { get; set; }
    public float castFXDuration { get; set; }
    public SceneObject? loopingParticle { get; set; }
    public float loopDuration { get; set; }
    public SceneObject? endParticle { get; set; }

    protected override void OnEnable() => Cast();

    public void Cast()
    {
        if (_sequence != null) StopRoutine(_sequence);
        _sequence = StartRoutine(Sequence());
    }

    private IEnumerator Sequence()
    {
        endParticle?.SetActive(false);
        castParticle?.SetActive(true);
        yield return Wait.Seconds(castFXDuration);
        loopingParticle?.SetActive(true);
        yield return Wait.Seconds(loopDuration);
        endParticle?.SetActive(true);
        castParticle?.SetActive(false);
        loopingParticle?.SetActive(false);
        _sequence = null;
    }
}

namespace Orv.Vfx
{
    /// <summary>Puts the last point of every line of its object and children on a target, each frame while enabled.</summary>
    public sealed class VfxLineExtension : Component
    {
        private LineRenderer[] _lineRenderers = [];

        public Transform? _endPoint { get; set; }

        protected override void Awake() => _lineRenderers = SceneObject.GetComponentsInChildren<LineRenderer>(includeInactive: true);

        protected override void OnEnable() => Follow();

        protected override void Update() => Follow();

        private void Follow()
        {
            if (_endPoint == null) return;
            var end = _endPoint.Position;
            foreach (var line in _lineRenderers)
            {
                if (line.IsDestroyed || line.Positions.Count == 0) continue;
                line.Positions[^1] = line.UseWorldSpace ? end : line.Transform.InverseTransformPoint(end);
            }
        }
    }
}
