using System.Numerics;
using Orv.DayNight.Abstraction;
using Orv.Engine;
using Orv.Engine.Animation;
using Orv.Engine.Rendering;
using Orv.Engine.Tweens;
using Orv.SimpleDebugger.Runtime;
using EaseKey = Orv.Engine.Tweens.EaseKey;

namespace Graphic.Lighting;

/// <summary>
/// The look of a day, each member read at the day fraction t = hours / 24: the ambient sky colour, the fog's colour, the
/// sun's colour, its rotation about x and y in degrees and its shadow strength. An empty gradient reads white. The
/// equator colour is kept with the look; the renderer's ambient light is one colour, the sky's.
/// </summary>
public sealed class DailyLighting
{
    public Curve? AmbientColor;
    public Curve? EquatorColor;
    public Curve? FogColor;
    public Curve? SunColor;
    public EaseCurve sunPathCurveX = new(new EaseKey(0, 0, 1, 1), new EaseKey(1, 1, 1, 1));
    public EaseCurve sunPathCurveY = new(new EaseKey(0, 1, -1, -1), new EaseKey(1, 0, -1, -1));
    public EaseCurve shadowStrength = new(new EaseKey(0, 0.7f), new EaseKey(1, 0.7f));

    /// <summary>A gradient through colours at day fractions (0 to 1).</summary>
    public static Curve Gradient(params (float T, Rgba Color)[] keys) =>
        new(keys.Select(k => new Orv.Engine.Animation.CurveKey(k.T, new Vector4(k.Color.R, k.Color.G, k.Color.B, k.Color.A) / 255f)));

    public static Rgba Evaluate(Curve? gradient, float t)
    {
        if (gradient is null) return Rgba.White;
        var v = Vector4.Clamp(gradient.Evaluate(t), Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
        return new Rgba((byte)v.X, (byte)v.Y, (byte)v.Z, (byte)v.W);
    }
}

/// <summary>Applies the look of <see cref="timeOfDay"/> (hours) to the scene's ambient light, sun and fog.</summary>
public class DailyLightingController : Component
{
    public FogController? _fogController;
    public Light? _sunLight;
    public DailyLighting? DailyLightingData;
    public float timeOfDay;
    public float _dayDuration = 5f;

    public void UpdateLighting()
    {
        if (DailyLightingData is not { } data || _sunLight is null || _fogController is null)
        {
            Debugger.Sink.Write(DebugLogLevel.Warning, "In DailyLightingController required components are missing. Please assign FogController, SunLight, DailyLightingData", SceneObject);
            return;
        }
        var t = timeOfDay / 24f;
        var settings = RenderSettings.Of(World);
        settings.AmbientColor = DailyLighting.Evaluate(data.AmbientColor, t);
        _fogController.FogColors = DailyLighting.Evaluate(data.FogColor, t);
        _sunLight.Color = DailyLighting.Evaluate(data.SunColor, t);
        _sunLight.Transform.Rotation = MathEx.FromEulerDegrees(data.sunPathCurveX.Evaluate(t), data.sunPathCurveY.Evaluate(t), 0f);
        _sunLight.ShadowStrength = data.shadowStrength.Evaluate(t);
    }
}

/// <summary>
/// The turf map's day and night: follows the day-and-night service's state, running the hour from 12 to 24 into the night
/// and from 0 to 12 into the day. Where the hour crosses the day's bounds the light-map intensity ("IntensityLightmap",
/// which the cars' headlights read) fades in or out and the day and night views (lamp lights, lit windows) switch.
/// D and N on a keyboard switch the state by hand.
/// </summary>
public sealed class DailyLightingMapController : DailyLightingController
{
    public static readonly int IntensityLightmap = ShaderGlobals.PropertyToId("IntensityLightmap");

    public float _morningTime = 6f;
    public float _eveningTime = 20f;
    public float _nightToDayDuration = 4f;
    public EaseCurve _nightToDayCurve = EaseCurve.EaseInOut();
    public float _dayToNightDuration = 4f;
    public EaseCurve _dayToNightCurve = EaseCurve.EaseInOut();
    public float _morningFadeDuration = 1f;
    public float _eveningFadeDuration = 0.5f;
    public EaseCurve _lightmapGlobalSwitchCurve = EaseCurve.Linear();
    public SceneObject[] _dayView = [];
    public SceneObject[] _nightView = [];

    private IDayNightService? _dayNightService;
    private bool _previousIsDay;
    private readonly Action<DayNightState> _onState;
    private Animation? _timeTween;
    private Animation? _lightmapTween;

    /// <summary>A running animation of one value over scaled time, eased by a curve.</summary>
    private sealed class Animation(float from, float to, float duration, EaseCurve ease, Action<float> apply, Action? done)
    {
        private float _elapsed;

        /// <summary>Advances; true once it has ended (and applied its last value).</summary>
        public bool Step(float dt)
        {
            _elapsed += dt;
            var k = duration <= 0f ? 1f : Math.Clamp(_elapsed / duration, 0f, 1f);
            apply(from + (to - from) * ease.Evaluate(k));
            if (k < 1f) return false;
            done?.Invoke();
            return true;
        }
    }

    public DailyLightingMapController() => _onState = ChangeState;

    public void Inject(IDayNightService dayNightService) => _dayNightService = dayNightService;

    public bool IsDay => _previousIsDay;
    public bool IsChangingTime => _timeTween != null;
    public bool IsFading => _lightmapTween != null;

    protected override void Start() => Initialize();

    public void Initialize()
    {
        if (_dayNightService is null) return;
        // The night view's lamps come and go with the day.
        if (_nightView.Length > 0) RenderSettings.Of(World).PreparePointLights = true;
        _dayNightService.StateChanged -= _onState;
        _dayNightService.StateChanged += _onState;
        ImmediatelyChangeState(_dayNightService.CurrentState);
    }

    public void ImmediatelyChangeState(DayNightState state) => SetTime(state == DayNightState.Day ? 12f : 0f);

    public void ChangeState(DayNightState state)
    {
        _timeTween = state == DayNightState.Night
            ? new Animation(12f, 24f, _dayToNightDuration, _dayToNightCurve, SetTime, null)
            : new Animation(0f, 12f, _nightToDayDuration, _nightToDayCurve, SetTime, null);
    }

    public void SetTime(float time)
    {
        time -= 24f * MathF.Floor(time / 24f);
        timeOfDay = Math.Clamp(time, 0f, 24f);
        UpdateLighting();
        var isDay = _morningTime <= _eveningTime
            ? _morningTime <= timeOfDay && timeOfDay <= _eveningTime
            : timeOfDay >= _morningTime || timeOfDay <= _eveningTime;
        if (isDay == _previousIsDay) return;
        _previousIsDay = isDay;
        var globals = ShaderGlobals.Of(World);
        if (isDay)
            _lightmapTween = new Animation(1f, 0f, _morningFadeDuration, _lightmapGlobalSwitchCurve, v => globals.SetFloat(IntensityLightmap, v), () => SwitchViews(day: true));
        else
        {
            SwitchViews(day: false);
            _lightmapTween = new Animation(0f, 1f, _eveningFadeDuration, _lightmapGlobalSwitchCurve, v => globals.SetFloat(IntensityLightmap, v), null);
        }
    }

    private void SwitchViews(bool day)
    {
        foreach (var o in _dayView) if (o is { IsDestroyed: false }) o.SetActive(day);
        foreach (var o in _nightView) if (o is { IsDestroyed: false }) o.SetActive(!day);
    }

    /// <summary>Runs the running time animation and light-map fade to their ends at once.</summary>
    public void CompleteTransition()
    {
        for (var i = 0; i < 4 && (_timeTween != null || _lightmapTween != null); i++) Step(float.PositiveInfinity);
    }

    protected override void Update()
    {
        Step(World.Time.DeltaTime);
        var keys = World.Input;
        if (keys.GetKeyDown(Key.D)) ChangeState(DayNightState.Day);
        else if (keys.GetKeyDown(Key.N)) ChangeState(DayNightState.Night);
    }

    private void Step(float dt)
    {
        // The fade first: a day's time animation that crosses the bound starts a new fade in this frame's step.
        if (_lightmapTween is { } fade && fade.Step(dt) && ReferenceEquals(_lightmapTween, fade)) _lightmapTween = null;
        if (_timeTween is { } time && time.Step(dt) && ReferenceEquals(_timeTween, time)) _timeTween = null;
    }

    protected override void OnDestroy()
    {
        if (_dayNightService != null) _dayNightService.StateChanged -= _onState;
        _timeTween = null;
        _lightmapTween = null;
    }
}

/// <summary>
/// Keeps the fog's global values: "PlayerPosition" (the fog centre), "FogColor" (the renderer's fog and the sky of
/// cameras that clear to it), and "HeightOffset", "HeightScale", "Distance0", "Distance1" (set at the start, and each
/// frame with <see cref="autoUpdate"/>).
/// </summary>
public sealed class FogController : Component
{
    private static readonly int PlayerPosition = ShaderGlobals.PropertyToId("PlayerPosition");
    private static readonly int HeightOffset = ShaderGlobals.PropertyToId("HeightOffset");
    private static readonly int HeightScale = ShaderGlobals.PropertyToId("HeightScale");
    private static readonly int FogColorId = ShaderGlobals.PropertyToId(ShaderGlobals.FogColorName);
    private static readonly int Distance0 = ShaderGlobals.PropertyToId("Distance0");
    private static readonly int Distance1 = ShaderGlobals.PropertyToId("Distance1");

    public Transform? _fogCenter;
    public Rgba FogColors = Rgba.White;
    public float _distance0 = 5f;
    public float _distance1 = 40f;
    public float _heightScale = 1f;
    public float _heightOffset;
    public bool autoUpdate;

    protected override void Start()
    {
        SetMoving();
        SetFloats();
    }

    protected override void Update()
    {
        SetMoving();
        if (autoUpdate) SetFloats();
    }

    private void SetMoving()
    {
        var g = ShaderGlobals.Of(World);
        g.SetVector(PlayerPosition, new Vector4((_fogCenter ?? Transform).Position, 0f));
        g.SetColor(FogColorId, FogColors);
    }

    private void SetFloats()
    {
        var g = ShaderGlobals.Of(World);
        g.SetFloat(HeightOffset, _heightOffset);
        g.SetFloat(HeightScale, _heightScale);
        g.SetFloat(Distance0, _distance0);
        g.SetFloat(Distance1, _distance1);
    }
}
