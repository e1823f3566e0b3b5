/*
 * Gathers a world's enabled cameras, meshes, lights and effects into the draw lists of a
 * RenderFrame. Components join and leave through the Add and Remove pairs, and Collect then runs
 * the frame: it copies the settings, picks the lights, refreshes the cached renderer slots, and
 * calls CollectView for each camera. CollectView culls and sorts the meshes, passing sectioned
 * ones to AddSections and ending with CollectEffects. The slots and the fog colour must be up to
 * date before any view is collected, because views read them without checking. The fog test and
 * the section levels are scratch fields overwritten as the work proceeds, so one registry cannot
 * serve two Collect calls at once.
 */
using System.Numerics;

namespace Orv.Engine.Rendering;

/// <summary>
/// The enabled cameras, mesh renderers, lights and effects of one world. Components add themselves when enabled and
/// leave when disabled; the window host reads the registry once per frame through <see cref="Collect"/>. The per-frame
/// data of renderers (world matrix, world bounds, the transform version they were taken at) sits in one contiguous
/// array beside the renderer list, refreshed only for transforms that moved.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<Camera> _cameras = [];
    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<Light> _lights = [];
    private readonly List<LineRenderer> _lines = [];
    private readonly List<TrailRenderer> _trails = [];
    private readonly List<WorldText> _texts = [];
    private readonly List<WorldSprite> _sprites = [];
    /// <summary>
    /// Scratch list for Collect: the cameras other than the main one, refilled on each run so its
    /// storage is reused.
    /// </summary>
    private readonly List<Camera> _sortedCameras = [];
    /// <summary>
    /// Rebuilt by Collect from the cameras' targets. When two cameras' textures share a name, the
    /// camera later in the list wins.
    /// </summary>
    private readonly Dictionary<string, RenderTexture> _targets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RenderTexture> _held = new(StringComparer.Ordinal);
    /// <summary>
    /// Runs parallel to _renderers: slot i belongs to _renderers[i], so whatever moves a renderer
    /// must move its slot too. The array may be longer than the list.
    /// </summary>
    private RendererSlot[] _slots = new RendererSlot[64];
    private readonly World _world;
    private readonly Comparison<RenderItem> _frontToBack;
    private readonly Comparison<RenderItem> _backToFront;
    private readonly Comparison<BillboardItem> _billboardsBackToFront;
    private readonly Comparison<Camera> _byDepth;

    private struct RendererSlot
    {
        /// <summary>
        /// The transform version that World and Bounds were computed at; -1 marks a slot not filled
        /// yet.
        /// </summary>
        public long Version;
        public MeshData? Mesh;
        public Matrix4x4 World;
        /// <summary>
        /// The mesh's bounds in world space, which culling, sorting and level of detail use, so
        /// they must be recomputed whenever World or Mesh changes.
        /// </summary>
        public MeshBounds Bounds;
    }

    /// <summary>
    /// Private so that registries come from Of, which keeps them among the world's services.
    /// </summary>
    private RenderRegistry(World world)
    {
        _world = world;
        DefaultMaterial = new Material("default");
        DefaultTransparentMaterial = new Material("default transparent") { BlendMode = BlendMode.Transparent };
        // Within a queue, XRay items come after the others whatever their distance: squared
        // distances 9, 4 (XRay) and 16 sort as 9, 16, 4.
        _frontToBack = static (a, b) =>
        {
            if (a.Queue != b.Queue) return a.Queue.CompareTo(b.Queue);
            if (a.XRay != b.XRay) return a.XRay ? 1 : -1;
            return a.Distance.CompareTo(b.Distance);
        };
        // Queue still rises while distance falls, so a higher queue is drawn over a lower one even
        // where it is further away.
        _backToFront = static (a, b) => a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : b.Distance.CompareTo(a.Distance);
        _billboardsBackToFront = static (a, b) => b.Distance.CompareTo(a.Distance);
        _byDepth = static (a, b) => a.Depth.CompareTo(b.Depth);
    }

    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>The material of renderers that have none (white, lit, opaque).</summary>
    public Material DefaultMaterial { get; }

    /// <summary>The material of renderers that have none and a colour with alpha below 255.</summary>
    public Material DefaultTransparentMaterial { get; }

    public static RenderRegistry Of(World world) => world.Services.TryGet<RenderRegistry>(out var r) ? r : Create(world);

    // Apart, so that the look-up above makes no closure.
    private static RenderRegistry Create(World world) => world.Services.GetOrAdd(() => new RenderRegistry(world));

    /// <summary>The first enabled camera tagged "MainCamera", else the enabled camera of highest depth (first added wins ties).</summary>
    public Camera? MainCamera
    {
        // The strict comparison keeps the earlier camera on a tie: depths 0, 5, 5 give the second
        // camera. A tagged camera returns at once whatever its depth, and the result is null when
        // no camera is enabled.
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

    /// <summary>
    /// Render textures by name, so the UI's sprite lookup can find them (<see cref="RenderTexture.SpriteKey"/>): those
    /// of the cameras of the last frame, and the held ones.
    /// </summary>
    public bool TryGetRenderTexture(string spriteKey, out RenderTexture texture)
    {
        texture = null!;
        if (!spriteKey.StartsWith(RenderTexture.SpriteKeyPrefix, StringComparison.Ordinal)) return false;
        var name = spriteKey[RenderTexture.SpriteKeyPrefix.Length..];
        // A texture that a camera draws into takes precedence over a held one of the same name. On
        // failure the out value is null.
        return _targets.TryGetValue(name, out texture!) || _held.TryGetValue(name, out texture!);
    }

    /// <summary>
    /// Keeps a texture's last picture on show with no camera drawing into it: a still drawn once (a portrait) costs
    /// nothing more per frame than the UI image showing it. Held until <see cref="Release"/>.
    /// </summary>
    public void Hold(RenderTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        // Holding a second texture under the same name replaces the first.
        _held[texture.Name] = texture;
    }

    /// <summary>Lets a held texture go (a camera drawing into it still shows it).</summary>
    public void Release(RenderTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        // The reference check keeps a texture from releasing another that has since been held
        // under its name.
        if (_held.TryGetValue(texture.Name, out var held) && ReferenceEquals(held, texture))
            _held.Remove(texture.Name);
    }

    /// <summary>Whether the texture is held (<see cref="Hold"/>).</summary>
    public bool IsHeld(RenderTexture texture) =>
        texture != null && _held.TryGetValue(texture.Name, out var held) && ReferenceEquals(held, texture);

    internal void Add(Camera c) => RegistryList.Add(_cameras, c, ref c.RegistryIndex);
    /// <summary>
    /// Cameras ask to keep their order because MainCamera relies on it, both for the first tagged
    /// camera and for ties in depth. The other lists do not ask for it.
    /// </summary>
    internal void Remove(Camera c) => RegistryList.Remove(_cameras, c, ref c.RegistryIndex, static (x, i) => x.RegistryIndex = i, keepOrder: true);
    internal void Add(Light l) => RegistryList.Add(_lights, l, ref l.RegistryIndex);
    internal void Remove(Light l) => RegistryList.Remove(_lights, l, ref l.RegistryIndex, static (x, i) => x.RegistryIndex = i);
    internal void Add(LineRenderer l) => RegistryList.Add(_lines, l, ref l.RegistryIndex);
    internal void Remove(LineRenderer l) => RegistryList.Remove(_lines, l, ref l.RegistryIndex, static (x, i) => x.RegistryIndex = i);
    internal void Add(TrailRenderer t) => RegistryList.Add(_trails, t, ref t.DrawIndex);
    internal void Remove(TrailRenderer t) => RegistryList.Remove(_trails, t, ref t.DrawIndex, static (x, i) => x.DrawIndex = i);
    internal void Add(WorldText t) => RegistryList.Add(_texts, t, ref t.RegistryIndex);
    internal void Remove(WorldText t) => RegistryList.Remove(_texts, t, ref t.RegistryIndex, static (x, i) => x.RegistryIndex = i);
    internal void Add(WorldSprite s) => RegistryList.Add(_sprites, s, ref s.RegistryIndex);
    internal void Remove(WorldSprite s) => RegistryList.Remove(_sprites, s, ref s.RegistryIndex, static (x, i) => x.RegistryIndex = i);

    internal void Add(MeshRenderer r)
    {
        // A negative index means not registered, so adding a renderer twice does nothing the
        // second time.
        if (r.RegistryIndex >= 0) return;
        var index = _renderers.Count;
        r.RegistryIndex = index;
        _renderers.Add(r);
        // Indices grow by one, so equality is enough to catch a full array: the 65th renderer has
        // index 64 and grows the array from 64 to 128 slots.
        if (index == _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
        // Remove leaves a freed slot at its default, whose version is 0, so the slot is marked
        // unfilled again before reuse.
        _slots[index] = new RendererSlot { Version = -1 };
    }

    internal void Remove(MeshRenderer r)
    {
        var i = r.RegistryIndex;
        // Ignores a renderer that is not registered here: its index is negative, past the end, or
        // belongs to another renderer.
        if (i < 0 || i >= _renderers.Count || !ReferenceEquals(_renderers[i], r)) return;
        r.RegistryIndex = -1;
        var last = _renderers.Count - 1;
        // Fills the gap with the last renderer instead of shifting the rest: removing index 1 of 5
        // moves index 4 to 1. Its slot moves along, so its matrix and bounds stay valid without
        // being recomputed.
        if (i != last)
        {
            _renderers[i] = _renderers[last];
            _renderers[i].RegistryIndex = i;
            _slots[i] = _slots[last];
        }
        // Clearing the slot drops its reference to the mesh, which would otherwise stay reachable
        // through the array.
        _slots[last] = default;
        _renderers.RemoveAt(last);
    }

    /// <summary>Fills <paramref name="frame"/> with what to draw this frame.</summary>
    public void Collect(RenderFrame frame, RenderSettings settings)
    {
        // Must come first: it empties the light lists that the steps below append to and sets
        // ShadowLight to -1, which CollectLights leaves alone when it finds no sun.
        frame.Clear();
        frame.Ambient = ToVector(settings.AmbientColor, 1f);
        frame.RenderScale = settings.RenderScale;
        frame.ClearColor = settings.FallbackClearColor;
        frame.Fog = settings.Fog;
        // Kept in a field because each view compares it with its own clear colour and may clear to
        // it.
        _fogColor = FogColorOf(settings);
        frame.FogColor = ToVector(_fogColor, 1f);
        frame.FogStart = settings.FogStart;
        frame.FogEnd = settings.FogEnd;
        frame.FogDensity = settings.FogDensity;
        frame.XRayColor = settings.XRayColor;
        frame.Instancing = settings.Instancing;
        frame.PreparePointLights = settings.PreparePointLights;
        frame.ScreenOverlay = settings.ScreenOverlay;
        frame.ShadowDistance = settings.ShadowDistance;
        // A setting of 100 becomes 256 and one of 8192 becomes 4096.
        frame.ShadowMapSize = Math.Clamp(settings.ShadowMapSize, 256, 4096);

        CollectLights(frame);
        // Done once here, so that all the views of this frame share the same matrices and bounds.
        RefreshRenderers();

        var main = MainCamera;
        // Without a camera the frame keeps its settings and directional lights, but has no views
        // and no point lights, which need an eye position to be chosen.
        if (main is null) return;
        frame.HasCamera = true;
        frame.ClearColor = main.ClearWithFogColor ? _fogColor : main.ClearColor;
        // The point lights are chosen around the main camera and belong to the frame, so the other
        // views get the same set.
        CollectPointLights(frame, main.Transform.Position);

        _targets.Clear();
        _sortedCameras.Clear();
        foreach (var c in _cameras)
        {
            if (c.TargetTexture is { } t) _targets[t.Name] = t;
            if (!ReferenceEquals(c, main)) _sortedCameras.Add(c);
        }
        _sortedCameras.Sort(_byDepth);
        // Cameras into textures draw first (the main view may show them), then the main camera, then overlays.
        var index = 0;
        // Views are listed in the order they are collected, but pool index 0 is reserved for the
        // main camera because RenderFrame.Main reads it. With one texture camera and one overlay
        // camera, the pool entries are used in the order 1, 0, 2.
        foreach (var c in _sortedCameras)
            if (c.TargetTexture is not null) CollectView(frame, frame.RentView(++index), c, settings);
        CollectView(frame, frame.RentView(0), main, settings);
        foreach (var c in _sortedCameras)
            if (c.TargetTexture is null) CollectView(frame, frame.RentView(++index), c, settings);
    }

    private void CollectLights(RenderFrame frame)
    {
        var sunIntensity = -1f;
        Light? sun = null;
        foreach (var light in _lights)
        {
            if (light.Kind != LightKind.Directional || light.Intensity <= 0) continue;
            var dir = light.Direction;
            // A direction shorter than about 1e-6 cannot be normalised to anything meaningful, so
            // the light is skipped.
            if (dir.LengthSquared() < 1e-12f) continue;
            frame.Lights.Add(new DirectionalLightData(Vector3.Normalize(dir), ToVector(light.Color, light.Intensity)));
            // The sun is the most intense light that casts shadows; on a tie the first one found
            // stays.
            if (light.Shadows != LightShadows.None && light.Intensity > sunIntensity)
            {
                sun = light;
                sunIntensity = light.Intensity;
            }
        }
        // Over the limit, the lights with the largest colour times intensity are kept. At or under
        // it they stay in registry order.
        if (frame.Lights.Count > RenderFrame.MaxLights)
        {
            frame.Lights.Sort(static (a, b) => b.Color.LengthSquared().CompareTo(a.Color.LengthSquared()));
            frame.Lights.RemoveRange(RenderFrame.MaxLights, frame.Lights.Count - RenderFrame.MaxLights);
        }
        if (sun is null) return;
        var sunDir = Vector3.Normalize(sun.Direction);
        // Sorting may have moved the sun or cut it, so it is looked up again by direction, with a
        // tolerance of 1e-4 between unit vectors. If it was cut and nothing matches, ShadowLight
        // stays -1 and the frame has no shadow.
        for (var i = 0; i < frame.Lights.Count; i++)
        {
            if (Vector3.DistanceSquared(frame.Lights[i].Direction, sunDir) > 1e-8f) continue;
            frame.ShadowLight = i;
            frame.ShadowStrength = Math.Clamp(sun.ShadowStrength, 0f, 1f);
            frame.SoftShadows = sun.Shadows == LightShadows.Soft;
            break;
        }
    }

    private void CollectPointLights(RenderFrame frame, Vector3 eye)
    {
        foreach (var light in _lights)
        {
            if (light.Kind != LightKind.Point || light.Intensity <= 0) continue;
            var data = new PointLightData(light.Transform.Position, ToVector(light.Color, light.Intensity), light.Range);
            if (frame.PointLights.Count < RenderFrame.MaxPointLights)
            {
                frame.PointLights.Add(data);
                continue;
            }
            // Keep the nearest: replace the furthest kept one when this one is nearer.
            var far = 0;
            // Finds the furthest kept light afresh each time, as the list is not sorted. With
            // eight kept at distances 1 to 8, a new light at 5 replaces the one at 8, while a new
            // one at 9 is dropped.
            for (var i = 1; i < frame.PointLights.Count; i++)
                if (Vector3.DistanceSquared(frame.PointLights[i].Position, eye) > Vector3.DistanceSquared(frame.PointLights[far].Position, eye)) far = i;
            if (Vector3.DistanceSquared(data.Position, eye) < Vector3.DistanceSquared(frame.PointLights[far].Position, eye)) frame.PointLights[far] = data;
        }
    }

    private void RefreshRenderers()
    {
        var slots = _slots;
        for (var i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            ref var slot = ref slots[i];
            var mesh = r.EffectiveMesh;
            // A static renderer that has been filled once is skipped without reading its
            // transform, so a later move has no effect on its slot until its mesh changes.
            if (r.IsStatic && slot.Version >= 0 && ReferenceEquals(slot.Mesh, mesh)) continue;
            var version = r.Transform.Version;
            // The mesh is compared as well as the version, because swapping it changes the bounds
            // even when the transform stands still.
            if (version == slot.Version && ReferenceEquals(slot.Mesh, mesh)) continue;
            slot.Version = version;
            slot.Mesh = mesh;
            slot.World = r.Transform.LocalToWorldMatrix;
            slot.Bounds = mesh.Bounds.Transform(slot.World);
        }
    }

    private void CollectView(RenderFrame frame, RenderView view, Camera camera, RenderSettings settings)
    {
        frame.Views.Add(view);
        view.Camera = camera;
        view.View = camera.ViewMatrix;
        view.CameraPosition = camera.Transform.Position;
        view.Orthographic = camera.Orthographic;
        view.OrthographicSize = camera.OrthographicSize;
        view.FieldOfView = camera.FieldOfView;
        view.NearClip = camera.NearClip;
        view.FarClip = camera.FarClip;
        view.ClearColor = camera.ClearWithFogColor ? _fogColor : camera.ClearColor;
        // A camera above the overlay does not clear to its colour, so the picture beneath it
        // remains.
        view.Clear = camera.ClearBackground && !camera.AboveScreenOverlay;
        view.AboveOverlay = camera.AboveScreenOverlay;
        view.Viewport = camera.Viewport;
        view.Target = camera.TargetTexture;
        view.CullingMask = camera.CullingMask;
        if (camera.Lighting is { } lighting)
        {
            view.OwnLighting = true;
            view.Ambient = ToVector(lighting.Ambient, 1f);
            foreach (var light in lighting.Lights)
            {
                // Takes the first usable lights in the order the camera lists them, unlike the
                // frame's lights, which are cut by brightness.
                if (view.Lights.Count == RenderFrame.MaxLights) break;
                if (light.Intensity <= 0 || light.Direction.LengthSquared() < 1e-12f) continue;
                view.Lights.Add(new DirectionalLightData(Vector3.Normalize(light.Direction), ToVector(light.Color, light.Intensity)));
            }
        }

        var eye = view.CameraPosition;
        var mask = camera.CullingMask;
        // System.Numerics multiplies row vectors, so the view matrix comes before the projection.
        // The projection reads the clip and size values copied into the view above.
        var frustum = Frustum.FromViewProjection(view.View * view.ProjectionFor(camera.Aspect));
        // Reads the view's matrix, clear state, clear colour and OwnLighting, so it has to follow
        // the lines that set them.
        _fogCull = new FogCull(view, settings, _fogColor);
        var xrayLayer = settings.XRayLayer;
        var culled = 0;
        var slots = _slots;
        for (var i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            var layer = r.SceneObject.Layer;
            // Each layer is one bit: layer 3 is drawn when the mask contains 8. Renderers masked
            // out here do not count as culled.
            if ((mask & (1 << layer)) == 0) continue;
            ref var slot = ref slots[i];
            if (!frustum.Intersects(slot.Bounds) || _fogCull.Hides(slot.Bounds))
            {
                culled++;
                continue;
            }
            var block = r.PropertyBlock;
            // The property block's colour replaces the material's, white stands in when neither
            // gives one, and the renderer's own colour multiplies the result.
            var color = (block?.BaseColor ?? r.Material?.BaseColor ?? Rgba.White) * r.Color;
            if (color.A == 0) continue;
            // The final alpha chooses between the default materials, so a tint from the property
            // block can also make a renderer transparent.
            var material = r.Material ?? (color.A == 255 ? DefaultMaterial : DefaultTransparentMaterial);
            var queue = material.RenderQueue;
            var mesh = slot.Mesh!;
            var item = new RenderItem(mesh, slot.World, color)
            {
                Material = material,
                Shading = material.Resolve(block),
                Queue = queue,
                Blend = material.BlendMode,
                Distance = Vector3.DistanceSquared(slot.Bounds.Center, eye),
                CastShadows = r.CastShadows,
                IsStatic = r.IsStatic,
                XRay = layer == xrayLayer,
                Instanceable = block is null && r.Color == Rgba.White,
            };
            // The render queue decides the list, not the blend mode.
            var list = queue >= RenderQueue.Transparent ? view.Transparent : view.Opaque;
            if (mesh.Sections.Length > 1 && SectionedLevels(r, mesh))
            {
                // The whole box passed the tests above, yet each section may still be out of view;
                // the renderer then counts as one culled mesh.
                if (!AddSections(view, list, r, mesh, item, frustum, eye)) culled++;
                continue;
            }
            if (r.HasLevelsOfDetail)
            {
                // Measures to the nearest point of the box rather than its centre, so a large mesh
                // is not simplified too early: with the eye at x = 0 and a box from 10 to 20, the
                // distance is 10, not 15. Inside the box it is 0.
                var nearest = Vector3.Clamp(eye, slot.Bounds.Min, slot.Bounds.Max);
                item = item with { Mesh = r.MeshAt(Vector3.Distance(eye, nearest)) };
            }
            list.Add(item);
        }
        view.Culled = culled;
        view.Opaque.Sort(_frontToBack);
        view.Transparent.Sort(_backToFront);

        CollectEffects(view, frustum, eye, mask);
    }

    private FogCull _fogCull;
    private Rgba _fogColor;

    /// <summary>The fog's colour this frame: the world's global "FogColor" once a component set it, else the settings'.</summary>
    private Rgba FogColorOf(RenderSettings settings)
    {
        // Searched again each frame until the service exists, then remembered.
        _globals ??= _world.Services.Find<ShaderGlobals>();
        if (_globals is null) return settings.FogColor;
        return _globals.TryGetColor(ShaderGlobals.FogColorId, out var c) ? c with { A = 255 } : settings.FogColor;
    }

    private ShaderGlobals? _globals;

    /// <summary>
    /// Where a view's fog hides everything: when the view clears to the fog's colour, a mesh wholly beyond the view
    /// depth at which the fog is full (or, for the exponential kinds, within half a colour step of full) would draw in
    /// exactly the colour behind it, so it is not drawn at all.
    /// </summary>
    private readonly struct FogCull
    {
        private readonly Vector4 _plane;
        private readonly float _depth;

        public FogCull(RenderView view, RenderSettings settings, Rgba fog)
        {
            _plane = CameraMath.DepthPlane(view.View);
            // Infinity means that nothing is hidden; it stands whenever the return below is taken.
            _depth = float.PositiveInfinity;
            var sky = view.ClearColor;
            // Culling is invisible only if the background equals the fog, so the view must clear,
            // to the same red, green and blue, and must not use its own lighting, which has no
            // fog.
            if (view.OwnLighting || !view.Clear || sky.R != fog.R || sky.G != fog.G || sky.B != fog.B) return;
            // e^-x falls under half of 1/255 from x = ln 510.
            var full = MathF.Log(510f);
            // Solves the fog curve for depth. With ln 510 at about 6.23 and a density of 0.02,
            // exponential fog is full at about 312 and the squared kind at about 125. A density of
            // zero or less never hides anything.
            _depth = settings.Fog switch
            {
                FogMode.Linear => settings.FogEnd,
                FogMode.Exponential when settings.FogDensity > 0 => full / settings.FogDensity,
                FogMode.ExponentialSquared when settings.FogDensity > 0 => MathF.Sqrt(full) / settings.FogDensity,
                _ => float.PositiveInfinity,
            };
        }

        /// <summary>Whether the whole box lies beyond the full-fog depth.</summary>
        public bool Hides(in MeshBounds box)
        {
            if (float.IsPositiveInfinity(_depth)) return false;
            var n = new Vector3(_plane.X, _plane.Y, _plane.Z);
            // The depth of the box's centre less its reach along the view direction gives its
            // nearest depth. Facing along an axis, a centre at 120 with an extent of 10 gives 110,
            // which is hidden if fog is full at 100.
            var nearest = Vector3.Dot(n, box.Center) + _plane.W - Vector3.Dot(Vector3.Abs(n), box.Extents);
            return nearest >= _depth;
        }
    }

    // Per section of the renderer being collected: the level of detail it draws at, or -1 when out of view.
    private int[] _sectionLevels = new int[64];

    /// <summary>Whether every level of detail of <paramref name="r"/> is sectioned like its full mesh.</summary>
    private static bool SectionedLevels(MeshRenderer r, MeshData mesh)
    {
        // AddSections uses one section index for all levels, so the counts must match. A renderer
        // with no further levels passes.
        var levels = r.LevelsOfDetail;
        for (var i = 0; i < levels.Count; i++)
            if (levels[i].Mesh.Sections.Length != mesh.Sections.Length) return false;
        return true;
    }

    /// <summary>
    /// Adds the sections of a sectioned renderer that are in view: each picks its level of detail by its own distance,
    /// and each level in use becomes one item drawing its runs. False when no section is in view.
    /// </summary>
    private bool AddSections(RenderView view, List<RenderItem> list, MeshRenderer r, MeshData mesh, in RenderItem item, in Frustum frustum, Vector3 eye)
    {
        var sections = mesh.Sections;
        // Old entries need no clearing, since the loop below writes each entry that is read
        // afterwards.
        if (_sectionLevels.Length < sections.Length) _sectionLevels = new int[Math.Max(sections.Length, _sectionLevels.Length * 2)];
        var levels = r.LevelsOfDetail;
        var world = item.World;
        var identity = world.IsIdentity;
        var deepest = -1;
        for (var s = 0; s < sections.Length; s++)
        {
            var bounds = identity ? sections[s].Bounds : sections[s].Bounds.Transform(world);
            var level = -1;
            if (frustum.Intersects(bounds) && !_fogCull.Hides(bounds))
            {
                // Each section measures to its own nearest point, so one large mesh can be
                // detailed close by and coarse far away.
                level = r.LevelAt(Vector3.Distance(eye, Vector3.Clamp(eye, bounds.Min, bounds.Max)));
                deepest = Math.Max(deepest, level);
            }
            _sectionLevels[s] = level;
        }
        if (deepest < 0) return false;
        // Sections with levels 0, -1, 1, 0 give two items: the full mesh drawing sections 0 and 3,
        // and the first coarser mesh drawing section 2.
        for (var level = 0; level <= deepest; level++)
        {
            // Level 0 is the full mesh, which the list of levels does not contain, hence the
            // offset of one.
            var levelMesh = level == 0 ? mesh : levels[level - 1].Mesh;
            var levelSections = levelMesh.Sections;
            var first = view.Ranges.Count;
            for (var s = 0; s < sections.Length; s++)
                if (_sectionLevels[s] == level)
                    SectionCulling.Append(view.Ranges, first, new TriangleRange(levelSections[s].FirstTriangle, levelSections[s].TriangleCount));
            // A level between those in use may have no sections. It must add no item, because a
            // RangeCount of 0 would draw the whole mesh.
            if (view.Ranges.Count == first) continue;
            list.Add(item with { Mesh = levelMesh, FirstRange = first, RangeCount = view.Ranges.Count - first, Instanceable = false });
        }
        return true;
    }

    private void CollectEffects(RenderView view, in Frustum frustum, Vector3 eye, int mask)
    {
        var systems = _world.Services.Find<EffectsSimulation>();
        if (systems is not null)
        {
            var list = systems.ParticleSystems;
            for (var s = 0; s < list.Count; s++)
            {
                var ps = list[s];
                // Screen-space systems are left out of the world's views.
                if (ps.ParticleCount == 0 || ps.ScreenSpace || (mask & (1 << ps.SceneObject.Layer)) == 0) continue;
                foreach (ref readonly var p in ps.Particles)
                {
                    var position = ps.WorldPositionOf(p);
                    var size = ps.SizeOf(p);
                    if (!frustum.Intersects(position, size)) continue;
                    var color = ps.ColorOf(p);
                    if (color.A == 0 || size <= 0) continue;
                    view.Billboards.Add(new BillboardItem
                    {
                        Position = position, Size = new Vector2(size), Rotation = p.Rotation, Color = color, Texture = ps.Texture,
                        Additive = ps.Additive, Distance = Vector3.DistanceSquared(position, eye),
                    });
                }
            }
        }
        foreach (var s in _sprites)
        {
            if ((mask & (1 << s.SceneObject.Layer)) == 0) continue;
            var position = s.Transform.Position;
            view.Billboards.Add(new BillboardItem
            {
                Position = position, Size = s.Size, Color = s.Color, Texture = s.Texture, Additive = s.Additive,
                Distance = Vector3.DistanceSquared(position, eye),
            });
        }
        // Particles and sprites share one list and are sorted together, so they blend correctly
        // with each other.
        view.Billboards.Sort(_billboardsBackToFront);

        foreach (var line in _lines)
        {
            var n = line.Positions.Count;
            if (n < 2 || (mask & (1 << line.SceneObject.Layer)) == 0) continue;
            var start = view.RibbonPoints.Count;
            // A loop repeats its first point to close: three points give the indices 0, 1, 2, 0,
            // with t running 0, 1/3, 2/3, 1. Width and colour thus follow the point count, not the
            // length along the line.
            var count = line.Loop ? n + 1 : n;
            for (var k = 0; k < count; k++)
            {
                var t = count > 1 ? k / (float)(count - 1) : 0f;
                view.RibbonPoints.Add(new RibbonPoint(line.WorldPoint(k % n), Lerp(line.StartWidth, line.EndWidth, t), Lerp(line.StartColor, line.EndColor, t)));
            }
            view.Ribbons.Add(new RibbonItem(start, count, line.Additive, line.Alignment == LineAlignment.Ground));
        }
        foreach (var trail in _trails)
        {
            var n = trail.PointCount;
            // One stored point is enough, because the object's own position supplies the other
            // end.
            if (n < 1 || (mask & (1 << trail.SceneObject.Layer)) == 0) continue;
            var start = view.RibbonPoints.Count;
            // Keeps the division by the trail's time below from dividing by zero.
            var life = MathF.Max(trail.Time, 1e-4f);
            var opacity = trail.Opacity;
            // From the object (newest, start of the trail) back to the oldest point.
            view.RibbonPoints.Add(new RibbonPoint(trail.Transform.Position, trail.StartWidth, Faded(trail.StartColor, opacity)));
            for (var k = n - 1; k >= 0; k--)
            {
                var (p, age) = trail.GetPoint(k);
                var t = Math.Clamp(age / life, 0f, 1f);
                view.RibbonPoints.Add(new RibbonPoint(p, Lerp(trail.StartWidth, trail.EndWidth, t), Faded(Lerp(trail.StartColor, trail.EndColor, t), opacity)));
            }
            view.Ribbons.Add(new RibbonItem(start, n + 1, trail.Additive));
        }
        foreach (var text in _texts)
        {
            if (string.IsNullOrEmpty(text.Text) || (mask & (1 << text.SceneObject.Layer)) == 0) continue;
            var p = text.Transform.Position + text.Offset;
            // Tests only the anchor point, offset included, not the extent of the text.
            if (!frustum.Contains(p)) continue;
            view.Labels.Add(new LabelItem(p, text.Text, text.Height, text.Color, text.Outline, text.KeepOnScreen));
        }
    }

    /// <summary>
    /// Does not clamp t; the callers here keep it between 0 and 1.
    /// </summary>
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static Rgba Lerp(Rgba a, Rgba b, float t) => Rgba.Lerp(a, b, t);
    /// <summary>
    /// Scales only the alpha: 200 at opacity 0.5 becomes 100. At full opacity the colour passes
    /// through unchanged.
    /// </summary>
    private static Rgba Faded(Rgba c, float opacity) => opacity >= 1f ? c : new Rgba(c.R, c.G, c.B, (byte)MathF.Round(c.A * opacity));

    /// <summary>
    /// Drops the alpha, so transparency in a light or fog colour has no effect.
    /// </summary>
    private static Vector3 ToVector(Rgba c, float intensity) => new Vector3(c.RFloat, c.GFloat, c.BFloat) * intensity;
}
