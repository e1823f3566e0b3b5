using System.Numerics;

namespace Orv.Engine.Rendering;

/// <summary>
/// The enabled cameras, mesh renderers and lights of one world. Components add themselves when enabled and
/// leave when disabled; the window host reads the registry once per frame through <see cref="Collect"/>.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<Camera> _cameras = [];
    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<Light> _lights = [];

    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public IReadOnlyList<Light> Lights => _lights;

    public static RenderRegistry Of(World world) => world.Services.GetOrAdd(() => new RenderRegistry());

    /// <summary>The first enabled camera tagged "MainCamera", else the enabled camera of highest depth (first added wins ties).</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var camera in _cameras)
            {
                if (camera.SceneObject.Tag == Camera.MainCameraTag) return camera;
                if (best is null || camera.Depth > best.Depth) best = camera;
            }
            return best;
        }
    }

    internal void Add(Camera c) => Add(_cameras, c, ref c.RegistryIndex);
    internal void Remove(Camera c) => Remove(_cameras, c, ref c.RegistryIndex, (x, i) => x.RegistryIndex = i, keepOrder: true);
    internal void Add(MeshRenderer r) => Add(_renderers, r, ref r.RegistryIndex);
    internal void Remove(MeshRenderer r) => Remove(_renderers, r, ref r.RegistryIndex, (x, i) => x.RegistryIndex = i);
    internal void Add(Light l) => Add(_lights, l, ref l.RegistryIndex);
    internal void Remove(Light l) => Remove(_lights, l, ref l.RegistryIndex, (x, i) => x.RegistryIndex = i);

    private static void Add<T>(List<T> list, T item, ref int index)
    {
        if (index >= 0) return;
        index = list.Count;
        list.Add(item);
    }

    // Cameras keep their order (ties in MainCamera go to the first added); the others swap with the last.
    private static void Remove<T>(List<T> list, T item, ref int index, Action<T, int> setIndex, bool keepOrder = false) where T : class
    {
        var i = index;
        if (i < 0 || i >= list.Count || !ReferenceEquals(list[i], item)) return;
        index = -1;
        if (keepOrder)
        {
            list.RemoveAt(i);
            for (var k = i; k < list.Count; k++) setIndex(list[k], k);
            return;
        }
        var last = list.Count - 1;
        if (i != last)
        {
            list[i] = list[last];
            setIndex(list[i], i);
        }
        list.RemoveAt(last);
    }

    /// <summary>Fills <paramref name="frame"/> with what to draw this frame.</summary>
    public void Collect(RenderFrame frame, RenderSettings settings)
    {
        frame.Clear();
        frame.Ambient = ToVector(settings.AmbientColor, 1f);
        frame.RenderScale = settings.RenderScale;
        frame.ClearColor = settings.FallbackClearColor;

        var camera = MainCamera;
        if (camera is not null)
        {
            frame.HasCamera = true;
            frame.View = camera.ViewMatrix;
            frame.CameraPosition = camera.Transform.Position;
            frame.FieldOfView = camera.FieldOfView;
            frame.NearClip = camera.NearClip;
            frame.FarClip = camera.FarClip;
            frame.ClearColor = camera.ClearColor;
        }

        foreach (var light in _lights)
        {
            if (light.Kind != LightKind.Directional || light.Intensity <= 0) continue;
            var dir = light.Direction;
            if (dir.LengthSquared() < 1e-12f) continue;
            frame.Lights.Add(new DirectionalLightData(Vector3.Normalize(dir), ToVector(light.Color, light.Intensity)));
        }
        if (frame.Lights.Count > RenderFrame.MaxLights)
        {
            frame.Lights.Sort(static (a, b) => b.Color.LengthSquared().CompareTo(a.Color.LengthSquared()));
            frame.Lights.RemoveRange(RenderFrame.MaxLights, frame.Lights.Count - RenderFrame.MaxLights);
        }

        if (!frame.HasCamera) return;
        foreach (var renderer in _renderers)
        {
            var color = renderer.Color;
            if (color.A == 0) continue;
            var item = new RenderItem(renderer.EffectiveMesh, renderer.Transform.LocalToWorldMatrix, color);
            (color.A == 255 ? frame.Opaque : frame.Transparent).Add(item);
        }
    }

    private static Vector3 ToVector(Rgba c, float intensity) => new Vector3(c.RFloat, c.GFloat, c.BFloat) * intensity;
}
