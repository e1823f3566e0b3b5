/*
 * Checks that the light of the map follows the hour and the day-night state, and that shadow
 * settings reach the shader globals and the main light. Map builds a small world with a sun, a
 * lamp, a car's headlights and the lighting and fog controllers, driven by a fake day-night
 * service. Tests either set an hour directly with SetTime or send a new state through ResetCycle
 * and run frames while the hour moves on. Colours are compared through Near, which forgives
 * rounding.
 */
using System.Numerics;
using Graphic.Lighting;
using Orv.Core.Runtime.CityMapTraffic;
using Orv.DayNight.Abstraction;
using Orv.Engine;
using Orv.Engine.Rendering;
using Orv.Graphics.Lighting;
using EaseCurve = Orv.Engine.Tweens.EaseCurve;
using EaseKey = Orv.Engine.Tweens.EaseKey;

namespace Orv.CityLife.Tests;

public sealed class LightingTests
{
    private sealed class DayNight : IDayNightService
    {
        public event Action<DayNightState>? StateChanged;
        public DayNightState CurrentState { get; set; }
        public void ResetCycle(DayNightState state)
        {
            // The state is stored before the event goes out, so a handler that reads CurrentState
            // sees the new value. Setting the property directly raises no event.
            CurrentState = state;
            StateChanged?.Invoke(state);
        }
        public DayNightPhase CurrentPhase => DayNightPhase.Day;
        public event Action<DayNightPhase>? PhaseChanged { add { } remove { } }
        public float FullDayToSec => 240f;
    }

    private static readonly Rgba Midnight = new(20, 30, 60);
    private static readonly Rgba Noon = new(250, 240, 220);

    private sealed class Map : IDisposable
    {
        public HeadlessHost Host { get; } = new();
        public DayNight Service { get; } = new();
        public DailyLightingMapController Lighting { get; }
        public FogController Fog { get; }
        public Light Sun { get; }
        public SceneObject Lamp { get; }
        public SceneObject Headlight { get; }
        public ShaderGlobals Globals => ShaderGlobals.Of(Host.World);

        public Map(DayNightState start)
        {
            // The state has to be in place before the lighting object is switched on, because the
            // starting hour comes from it: 12 by day, 0 at night.
            Service.CurrentState = start;
            Host.World.Container.BindInstance<IDayNightService>(Service);
            Sun = Host.World.CreateObject("sun").AddComponent<Light>();
            Lamp = Host.World.CreateObject("lamp light");
            Lamp.SetActive(false);
            var car = Host.World.CreateObject("car");
            Headlight = car.CreateChild("headlights");
            Headlight.SetActive(false);
            car.AddComponent<TrafficCarHeadLights>().headLight = Headlight;
            var o = Host.World.CreateObject("lighting");
            // The object stays inactive while its components are added and their fields filled, so
            // they are switched on with the service, sun, lamp and curves already set.
            o.SetActive(false);
            Fog = o.AddComponent<FogController>();
            Lighting = o.AddComponent<DailyLightingMapController>();
            Lighting._fogController = Fog;
            Lighting._sunLight = Sun;
            Lighting._nightView = [Lamp];
            // Keys run from 0 to 1 over the 24 hours, so noon is 0.5 and 6 o'clock is 0.25,
            // half-way between Midnight and Noon. The first and last keys match, which keeps the
            // colours from jumping at midnight.
            Lighting.DailyLightingData = new DailyLighting
            {
                AmbientColor = DailyLighting.Gradient((0f, Midnight), (0.5f, Noon), (1f, Midnight)),
                FogColor = DailyLighting.Gradient((0f, Midnight), (0.5f, Noon), (1f, Midnight)),
                SunColor = DailyLighting.Gradient((0f, Midnight), (0.5f, Noon), (1f, Midnight)),
                sunPathCurveX = new EaseCurve(new EaseKey(0f, 40f), new EaseKey(0.5f, 60f), new EaseKey(1f, 40f)),
                shadowStrength = new EaseCurve(new EaseKey(0f, 0.3f), new EaseKey(0.5f, 0.7f), new EaseKey(1f, 0.3f)),
            };
            o.SetActive(true);
            Host.RunFrames(1);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_suns_colour_ambient_fog_and_shadow_follow_the_hour_across_a_day()
    {
        using var map = new Map(DayNightState.Day);
        var lighting = map.Lighting;
        // The last case goes past the end of the day: hour 30 must wrap to 6 and give the same
        // blend.
        foreach (var (hour, expected) in new[] { (0f, Midnight), (6f, Lerp(Midnight, Noon, 0.5f)), (12f, Noon), (18f, Lerp(Noon, Midnight, 0.5f)), (24f, Midnight), (30f, Lerp(Midnight, Noon, 0.5f)) })
        {
            lighting.SetTime(hour);
            Assert.Equal(expected, map.Sun.Color, Near);
            Assert.Equal(expected, RenderSettings.Of(map.Host.World).AmbientColor, Near);
            Assert.Equal(expected, map.Fog.FogColors, Near);
        }
        lighting.SetTime(24f);
        Assert.Equal(0f, lighting.timeOfDay);
        lighting.SetTime(12f);
        Assert.Equal(0.7f, map.Sun.ShadowStrength, 1e-4f);
        Assert.Equal(60f, MathEx.ToEulerDegrees(map.Sun.Transform.Rotation).X, 0.01f);
        // The fog's colour reaches the renderer through the global value.
        map.Host.RunFrames(1);
        Assert.True(map.Globals.TryGetColor(ShaderGlobals.FogColorId, out var fog));
        Assert.Equal(Noon, fog, Near);
    }

    [Fact]
    public void Night_falls_over_four_seconds_then_lamps_and_headlights_come_on_and_the_day_puts_them_out()
    {
        using var map = new Map(DayNightState.Day);
        // Entering by day: the hour is 12 and the light maps fade out over a second.
        Assert.Equal(12f, map.Lighting.timeOfDay);
        map.Host.RunFrames(70);
        Assert.Equal(0f, map.Globals.GetFloat("IntensityLightmap"));
        Assert.False(map.Lamp.ActiveSelf);
        Assert.False(map.Headlight.ActiveSelf);
        // The lamps are off, but the renderer is told from the start that they will come.
        Assert.True(RenderSettings.Of(map.Host.World).PreparePointLights);

        map.Service.ResetCycle(DayNightState.Night);
        // Two of the four seconds have passed on the way from 12 to 24, so the hour is 12 + 12 × 2
        // / 4 = 18. Three more seconds run past the end, where 24 is stored as 0.
        map.Host.RunFrames(60 * 2);
        // Half-way the hour is 18: still day, in the evening's colours.
        Assert.Equal(18f, map.Lighting.timeOfDay, 0.2f);
        Assert.True(map.Lighting.IsDay);
        Assert.False(map.Lamp.ActiveSelf);
        map.Host.RunFrames(60 * 3);
        Assert.False(map.Lighting.IsDay);
        Assert.Equal(0f, map.Lighting.timeOfDay);
        Assert.True(map.Lamp.ActiveSelf);
        Assert.Equal(1f, map.Globals.GetFloat("IntensityLightmap"));
        Assert.True(map.Headlight.ActiveSelf);
        Assert.Equal(Midnight, map.Sun.Color, Near);

        map.Service.ResetCycle(DayNightState.Day);
        // Ends the fade at once, so two frames are enough instead of another four seconds.
        map.Lighting.CompleteTransition();
        map.Host.RunFrames(2);
        Assert.Equal(12f, map.Lighting.timeOfDay);
        Assert.False(map.Lamp.ActiveSelf);
        Assert.False(map.Headlight.ActiveSelf);
    }

    [Fact]
    public void Entering_at_night_sets_midnight_without_a_view_change_and_a_day_across_midnight_counts_the_small_hours()
    {
        using var map = new Map(DayNightState.Night);
        Assert.Equal(0f, map.Lighting.timeOfDay);
        Assert.False(map.Lighting.IsFading);
        // The lamp stays off although it is night: here the view is switched by a change of state,
        // not by the state found on entering.
        Assert.False(map.Lamp.ActiveSelf);

        // With morning later than evening, day runs from 22 through midnight to 4, so 23 and 2
        // fall inside it and 12 outside.
        map.Lighting._morningTime = 22f;
        map.Lighting._eveningTime = 4f;
        map.Lighting.SetTime(23f);
        Assert.True(map.Lighting.IsDay);
        map.Lighting.SetTime(2f);
        Assert.True(map.Lighting.IsDay);
        map.Lighting.SetTime(12f);
        Assert.False(map.Lighting.IsDay);
    }

    [Fact]
    public void The_shadow_settings_go_to_the_global_values_and_the_main_light()
    {
        using var host = new HeadlessHost();
        var sun = host.World.CreateObject("sun").AddComponent<Light>();
        var o = host.World.CreateObject("shadows");
        o.SetActive(false);
        var shadows = o.AddComponent<ShadowEffectsController>();
        shadows._mainLight = sun;
        shadows._shadowStrengthControl = true;
        shadows._shadowStrength = 0.35f;
        o.SetActive(true);
        var g = ShaderGlobals.Of(host.World);
        // The test sets none of these three values, so they are the controller's own defaults. No
        // frame has run either: switching the object on is enough to send them.
        Assert.Equal(-0.5f, g.GetFloat("ShadowOffset"));
        Assert.Equal(1f, g.GetFloat("ShadowPatternScale"));
        Assert.Equal(Rgba.FromFloats(0.75f, 0.25f, 0.75f), g.GetColor("ShadowColor"));
        Assert.Equal(0.35f, sun.ShadowStrength);
    }

    /// <summary>
    /// Blends on the 0 to 255 scale and divides by 255 for FromFloats. Midnight to Noon at 0.5
    /// gives red 20 + 230 × 0.5 = 135.
    /// </summary>
    private static Rgba Lerp(Rgba a, Rgba b, float t) => Rgba.FromFloats(
        (a.R + (b.R - a.R) * t) / 255f, (a.G + (b.G - a.G) * t) / 255f, (a.B + (b.B - a.B) * t) / 255f);

    /// <summary>
    /// Lets each channel differ by one step. Colours that count as equal may have different values,
    /// so the hash is the same for all.
    /// </summary>
    private static readonly IEqualityComparer<Rgba> Near = EqualityComparer<Rgba>.Create(
        (x, y) => Math.Abs(x.R - y.R) <= 1 && Math.Abs(x.G - y.G) <= 1 && Math.Abs(x.B - y.B) <= 1 && Math.Abs(x.A - y.A) <= 1, _ => 0);
}
