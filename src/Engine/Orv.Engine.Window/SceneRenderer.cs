using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Orv.Engine.Rendering;
using GpuMaterial = Raylib_cs.Material;
using Material = Orv.Engine.Rendering.Material;
using BlendMode = Orv.Engine.Rendering.BlendMode;

namespace Orv.Engine.Window;

/// <summary>
/// Draws a <see cref="RenderFrame"/>: the sun's shadow map, the cameras that draw into textures, then the main view
/// (and overlay cameras) into the current target: opaque meshes front to back (repeated meshes instanced), the x-ray
/// silhouettes, blended meshes back to front, particles and sprites, lines and trails, world text, and the screen overlay.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;
    private const int InstanceThreshold = 4;

    private readonly GpuMeshCache _meshes = new();
    private readonly GpuTextureCache _textures;
    // The lit shader's variants, compiled on first use (index: LitVariant flags).
    private readonly LitProgram?[] _litPrograms = new LitProgram?[(int)LitVariant.Count];
    private RenderFrame? _uniformFrame;
    private RenderView? _uniformView;
    private int _uniformStamp;
    private readonly Shader _depth;
    private readonly Shader _depthInstanced;
    private readonly Shader _silhouette;
    private GpuMaterial _material;
    private readonly Texture2D _white;
    private readonly Texture2D _dot;
    private readonly FontLibrary? _fonts;
    private RenderTexture2D _shadowMap;
    private int _shadowSize;
    private Matrix4x4 _lightViewProjection = Matrix4x4.Identity;
    private bool _shadowReady;
    // What cameras drew into textures: kept while the texture object lives (the UI may show a picture drawn once).
    private readonly WeakGpuCopies<RenderTexture, RenderTexture2D> _targets = new(Raylib.UnloadRenderTexture);
    private readonly FrameGroups<(MeshData, Material), Matrix4x4> _instances = new();
    private Matrix4x4[] _instanceBuffer = new Matrix4x4[256];
    private readonly HashSet<(MeshData, Material)> _instancedKeys = [];
    private Material? _lastMaterial;
    private ShadingParams _lastShading;
    private LitProgram? _lastProgram;

    /// <summary>The largest shadow map a software rasteriser draws: clearing, filling and sampling a 2048² map costs it
    /// more than the rest of a typical frame, and at 1024² the four-tap soft edges still read well.</summary>
    public const int SoftwareShadowMapLimit = 1024;

    private readonly bool _software;

    // Under a software rasteriser the frame goes to its threads in pieces (see SoftwareRenderer.Flush): after this
    // many draws or triangles. Smaller pieces overlap more but each costs the threads a reload of the tiles they touch.
    private const int FlushDraws = 60;
    private const long FlushTriangles = 30_000;
    private int _drawsAtFlush;
    private long _trianglesAtFlush;

    /// <param name="softwareRenderer">The GL renderer is a software rasteriser: textures take the cheaper filtering,
    /// the shadow map is at most <see cref="SoftwareShadowMapLimit"/> texels a side.</param>
    public SceneRenderer(FontLibrary? fonts = null, bool softwareRenderer = false)
    {
        _fonts = fonts;
        _software = softwareRenderer;
        _textures = new GpuTextureCache(nearestMipLevel: softwareRenderer);
        Program(LitVariant.Full); // fail now, not mid-frame, when the shader does not compile
        _depth = Load(LitShader.DepthVertex(false), LitShader.DepthFragmentSource, "depth");
        _depthInstanced = Load(LitShader.DepthVertex(true), LitShader.DepthFragmentSource, "instanced depth");
        _depthInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_depthInstanced, "instanceTransform");
        _silhouette = Load(LitShader.DepthVertex(false), LitShader.SilhouetteFragmentSource, "silhouette");
        _material = Raylib.LoadMaterialDefault();
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _dot = MakeDot();
    }

    public int DrawCalls { get; private set; }
    /// <summary>Triangles sent in the last frame's views and in its shadow pass.</summary>
    public long Triangles { get; private set; }
    public long ShadowTriangles { get; private set; }
    public int UploadedMeshes => _meshes.Count;
    public int UploadedTextures => _textures.Count;
    /// <summary>The cameras' render textures held on the GPU.</summary>
    public int CameraTargets => _targets.Count;
    /// <summary>The lit shader's programs compiled so far (each costs the driver its code and state).</summary>
    public int LitPrograms { get; private set; }

    internal static Shader Load(string vertex, string fragment, string name)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException($"The {name} shader failed to compile.");
        return shader;
    }

    /// <summary>The GPU texture of a camera's render texture, if it was drawn.</summary>
    public bool TryGetTarget(RenderTexture texture, out Texture2D gpu)
    {
        if (_targets.TryGet(texture, out var rt))
        {
            gpu = rt.Texture;
            return true;
        }
        gpu = default;
        return false;
    }

    /// <summary>Draws the shadow map and the texture cameras; call before the screen target is bound.</summary>
    public void DrawOffscreen(RenderFrame frame)
    {
        DrawCalls = 0;
        Triangles = 0;
        ShadowTriangles = 0;
        _shadowReady = false;
        if (!frame.HasCamera) return;
        if (frame.ShadowLight >= 0)
        {
            if (ReuseShadowMap(frame)) _shadowReady = true;
            else DrawShadowMap(frame);
        }
        foreach (var view in frame.Views)
        {
            if (view.Target is not { } target) continue;
            var rt = EnsureTarget(target);
            Raylib.BeginTextureMode(rt);
            DrawView(frame, view, target.Width, target.Height, 0, 0);
            Raylib.EndTextureMode();
            target.MarkDrawn();
        }
    }

    /// <summary>Clears the current target and draws the on-screen views; <paramref name="width"/>/<paramref name="height"/> is its size.</summary>
    public void Draw(RenderFrame frame, int width, int height)
    {
        var clear = frame.ClearColor;
        Raylib.ClearBackground(new Color(clear.R, clear.G, clear.B, clear.A));
        if (!frame.HasCamera || width <= 0 || height <= 0)
        {
            EndFrame();
            return;
        }
        DrawScreenViews(frame, width, height, aboveOverlay: false);
        Rlgl.Viewport(0, 0, width, height);
        var overlay = frame.ScreenOverlay;
        if (overlay.A > 0)
        {
            Rlgl.EnableColorBlend();
            Raylib.DrawRectangle(0, 0, width, height, new Color(overlay.R, overlay.G, overlay.B, overlay.A));
            Rlgl.DrawRenderBatchActive();
        }
        if (HasAboveOverlay(frame))
        {
            // Only the depth is cleared: what these views see is drawn whole over the dimmed picture.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
            DrawScreenViews(frame, width, height, aboveOverlay: true);
            Rlgl.Viewport(0, 0, width, height);
        }
        EndFrame();
    }

    private void EndFrame()
    {
        _meshes.EndFrame();
        _textures.EndFrame();
        _targets.EndFrame();
    }

    /// <summary>
    /// A new scene replaced the others: the meshes, textures and lit programs the scenes before it used are let go
    /// (what the new scene and the lasting UI draw is made again on first use, as on a start straight into it), and
    /// the pictures of camera textures no longer referenced are freed. A software rasteriser keeps the code it
    /// generated for each program and each drawing state it met, which goes only with the program.
    /// </summary>
    public void OnSceneReplaced()
    {
        _meshes.Clear();
        _textures.Clear();
        _targets.ReleaseCollected();
        _lastProgram = null;
        _lastMaterial = null;
        _uniformFrame = null;
        _uniformView = null;
        _pointFormsPrepared = false;
        for (var i = 0; i < _litPrograms.Length; i++)
        {
            if (_litPrograms[i] is not { } program) continue;
            program.Dispose();
            _litPrograms[i] = null;
            LitPrograms--;
        }
    }

    private void DrawScreenViews(RenderFrame frame, int width, int height, bool aboveOverlay)
    {
        foreach (var view in frame.Views)
        {
            if (view.Target is not null || view.AboveOverlay != aboveOverlay) continue;
            var vp = view.Viewport;
            var x = (int)MathF.Round(vp.X * width);
            var y = (int)MathF.Round(vp.Y * height);
            var w = Math.Max(1, (int)MathF.Round(vp.Width * width));
            var h = Math.Max(1, (int)MathF.Round(vp.Height * height));
            DrawView(frame, view, w, h, x, y, height);
        }
    }

    private static bool HasAboveOverlay(RenderFrame frame)
    {
        foreach (var view in frame.Views)
        {
            if (view.Target is null && view.AboveOverlay) return true;
        }
        return false;
    }

    private void DrawView(RenderFrame frame, RenderView view, int width, int height, int x, int y, int targetHeight = -1)
    {
        var partial = targetHeight > 0 && (x != 0 || y != 0 || width != Rlgl.GetFramebufferWidth() || height != targetHeight);
        if (targetHeight > 0)
        {
            // GL counts viewport rows from the bottom.
            Rlgl.Viewport(x, targetHeight - y - height, width, height);
        }
        if (view.Clear)
        {
            var c = view.ClearColor;
            if (partial)
            {
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(x, targetHeight - y - height, width, height);
            }
            Rlgl.ClearColor(c.R, c.G, c.B, c.A);
            Rlgl.ClearScreenBuffers();
            if (partial) Rlgl.DisableScissorTest();
        }

        _masked = targetHeight > 0 && ScreenOccluders.Count > 0;
        if (_masked)
        {
            MaskScreenOccluders(x, y, width, height);
            _maskedView = (x, y, width, height);
        }
        var projection = view.ProjectionFor(width / (float)height);
        _viewportX = x;
        _viewportY = targetHeight > 0 ? targetHeight - y - height : 0;
        _viewportWidth = width;
        _viewportHeight = height;
        Rlgl.DrawRenderBatchActive();
        _drawsAtFlush = DrawCalls;
        _trianglesAtFlush = Triangles;
        Begin3D(projection, view.View);
        // The view mirrors Z (see CameraMath.View), so outward faces wind clockwise on screen: cull the others.
        Rlgl.SetCullFace(CullFront);

        SetFrameUniforms(frame, view);
        _viewRanges = view.Ranges;
        _lastMaterial = null;
        _lastProgram = null;

        // Opaque meshes need no blending; with a software rasteriser that saves a framebuffer read per pixel.
        Rlgl.DisableColorBlend();
        DrawOpaque(view, frame.Instancing);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        if (view.Transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            var blend = BlendMode.Transparent;
            Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
            foreach (var item in view.Transparent)
            {
                if (_masked && UnderOccluder(item)) continue;
                if (item.Blend != blend)
                {
                    blend = item.Blend;
                    Rlgl.SetBlendMode(blend == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
                }
                DrawItem(item);
            }
            EndSubmit();
            Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
            Rlgl.EnableDepthMask();
        }
        DrawEffects(view);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
        DrawLabels(view, projection, width, height, x, y);
    }

    /// <summary>
    /// Screen rectangles (pixels from the top left of the window) that the UI paints over opaquely after the scene;
    /// set before <see cref="Draw"/> for the on-screen views. They take the nearest depth before a view draws, so its
    /// surfaces there fail the depth test instead of being shaded for nothing.
    /// </summary>
    public List<Orv.Engine.Ui.RectF> ScreenOccluders { get; } = [];

    /// <summary>The least area (in pixels) of a rectangle worth masking.</summary>
    public const float MinOccluderArea = 16_384f;

    // Whether the view being drawn has its occluders masked, and its place on the screen.
    private bool _masked;
    private (int X, int Y, int Width, int Height) _maskedView;
    private bool[] _hidden = new bool[256];

    /// <summary>Whether the item's bounds project wholly inside one of <see cref="ScreenOccluders"/> (in front of the
    /// camera; a box reaching behind it never counts as hidden).</summary>
    private bool UnderOccluder(in RenderItem item)
    {
        var b = item.Mesh.Bounds.Transform(item.World);
        var (vx, vy, vw, vh) = _maskedView;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) == 0 ? b.Min.X : b.Max.X, (c & 2) == 0 ? b.Min.Y : b.Max.Y, (c & 4) == 0 ? b.Min.Z : b.Max.Z);
            var clip = Vector4.Transform(new Vector4(corner, 1f), _viewProjection);
            if (clip.W <= 1e-3f) return false;
            // Window pixels from the top left.
            var sx = vx + (clip.X / clip.W * 0.5f + 0.5f) * vw;
            var sy = vy + (0.5f - clip.Y / clip.W * 0.5f) * vh;
            x0 = MathF.Min(x0, sx);
            x1 = MathF.Max(x1, sx);
            y0 = MathF.Min(y0, sy);
            y1 = MathF.Max(y1, sy);
        }
        // A pixel's margin for the rasteriser's rounding.
        foreach (var r in ScreenOccluders)
            if (x0 >= r.X + 1f && y0 >= r.Y + 1f && x1 <= r.XMax - 1f && y1 <= r.YMax - 1f) return true;
        return false;
    }

    /// <summary>Writes the nearest depth (and no colour) over the parts of <see cref="ScreenOccluders"/> in the view at
    /// <paramref name="x"/>, <paramref name="y"/> (from the window's top left), <paramref name="width"/> x <paramref name="height"/>.</summary>
    private void MaskScreenOccluders(int x, int y, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // View pixels top-down; depth 0 at z 0, the nearest there is.
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        foreach (var r in ScreenOccluders)
        {
            var x0 = MathF.Max(r.X - x, 0f);
            var y0 = MathF.Max(r.Y - y, 0f);
            var x1 = MathF.Min(r.XMax - x, width);
            var y1 = MathF.Min(r.YMax - y, height);
            if (x1 <= x0 || y1 <= y0) continue;
            Rlgl.Vertex3f(x0, y0, 0f);
            Rlgl.Vertex3f(x0, y1, 0f);
            Rlgl.Vertex3f(x1, y1, 0f);
            Rlgl.Vertex3f(x1, y0, 0f);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.ColorMask(true, true, true, true);
        // One stack holds both matrices: pop in the reverse order of the pushes.
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    /// <summary>Pushes the projection and loads the view (our row-vector matrices, transposed for GL); Raylib.EndMode3D pops them.</summary>
    private void Begin3D(Matrix4x4 projection, Matrix4x4 view)
    {
        _viewProjection = view * projection;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
    }

    private void DrawOpaque(RenderView view, bool instancing)
    {
        // Repeated meshes of one material are drawn instanced: count them first.
        _instances.Begin();
        _instancedKeys.Clear();
        // What lies wholly under the UI's opaque panels is not sent at all (it still casts its shadow).
        if (_hidden.Length < view.Opaque.Count) _hidden = new bool[Math.Max(view.Opaque.Count, _hidden.Length * 2)];
        for (var i = 0; i < view.Opaque.Count; i++) _hidden[i] = _masked && !view.Opaque[i].XRay && UnderOccluder(view.Opaque[i]);
        for (var i = 0; i < view.Opaque.Count; i++)
        {
            var item = view.Opaque[i];
            if (_hidden[i] || !instancing || !item.Instanceable || item.XRay || item.Material is null) continue;
            _instances.Add((item.Mesh, item.Material), Matrix4x4.Transpose(item.World));
        }
        foreach (var (key, group) in _instances)
        {
            var list = group.Values;
            if (list.Count < InstanceThreshold) continue;
            _instancedKeys.Add(key);
            var first = FirstOf(view, key);
            DrawInstanced(first, list);
            FlushInPieces();
        }

        // The rest front to back, as the view sorted them, but surfaces that cover much of the view (floors, batched
        // blocks) last, highest first: they lie behind or under most of what is in front of them, and drawn after it
        // the depth test rejects their hidden pixels before they are shaded (a software rasteriser shades every pixel
        // that passes, so overdraw costs it in full).
        var anyXRay = false;
        var opaque = view.Opaque;
        if (_order.Length < opaque.Count) _order = new DrawOrder[Math.Max(opaque.Count, _order.Length * 2)];
        if (_late.Length < _order.Length) _late = new DrawOrder[_order.Length];
        var count = 0;
        var late = 0;
        for (var i = 0; i < opaque.Count; i++)
        {
            var item = opaque[i];
            if (item.XRay)
            {
                anyXRay = true;
                continue;
            }
            if (_hidden[i] || item.Instanceable && item.Material is not null && _instancedKeys.Contains((item.Mesh, item.Material))) continue;
            if (item.Mesh.TriangleCount == 0) continue;
            var texture = TextureOf(item.Material);
            var variant = Variant(item, instanced: false, texture, out var points);
            var bounds = item.Mesh.Bounds.Transform(item.World);
            var area = LightTiles.Project(bounds, _viewProjection, _viewportWidth, _viewportHeight);
            if (OpaqueOrder.IsLarge(area, _viewportWidth, _viewportHeight))
                _late[late++] = new DrawOrder(OpaqueOrder.LateKey(bounds), i, variant, points, texture);
            else
                _order[count++] = new DrawOrder(0, i, variant, points, texture);
        }
        if (late > 0)
        {
            var lateRun = _late.AsSpan(0, late);
            lateRun.Sort();
            lateRun.CopyTo(_order.AsSpan(count));
            count += late;
        }
        foreach (var entry in _order.AsSpan(0, count))
        {
            var item = opaque[entry.Index];
            if (!DrawInLightPieces(item, entry.Texture, entry.Variant, entry.Points) &&
                !DrawInLightSections(item, entry.Texture, entry.Variant, entry.Points))
                DrawItem(item, entry.Texture, entry.Variant, entry.Points);
            FlushInPieces();
        }
        EndSubmit();
        FlushInPieces(force: true);
        if (!anyXRay) return;

        // Through walls: a flat silhouette without depth test, then the real surface where it is in front.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        _material.Shader = _silhouette;
        foreach (var item in view.Opaque)
        {
            if (!item.XRay) continue;
            SetTexture(_white);
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(_xrayColor);
            Draw(item, Ranges(_viewRanges, item));
            DrawCalls++;
        }
        EndSubmit();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
        Rlgl.DisableColorBlend();
        _lastMaterial = null;
        _lastProgram = null;
        foreach (var item in view.Opaque)
            if (item.XRay) DrawItem(item);
        EndSubmit();
    }

    private Rgba _xrayColor;

    private DrawOrder[] _order = new DrawOrder[256];
    private DrawOrder[] _late = new DrawOrder[256];
    // The point lights of the instanced batch being drawn (see DrawInstanced).
    private uint _instancePoints;

    /// <summary>An opaque item's place in the draw (by key, then by its front-to-back index) and its shader state.</summary>
    private readonly record struct DrawOrder(long Key, int Index, LitVariant Variant, uint Points, Texture2D Texture) : IComparable<DrawOrder>
    {
        public int CompareTo(DrawOrder other) => Key != other.Key ? Key.CompareTo(other.Key) : Index.CompareTo(other.Index);
    }

    // The view-projection of the pass being drawn (see Begin3D), and whether Submit left GL state bound.
    private Matrix4x4 _viewProjection = Matrix4x4.Identity;
    private bool _submitBound;

    /// <summary>
    /// Draws one uploaded mesh with <see cref="_material"/>'s shader, albedo and shadow textures and colour. Unlike
    /// the window library's mesh draw it leaves the program, textures and vertex array bound afterwards (GL skips a
    /// re-bind of what is already bound), so a run of meshes does not make the driver re-validate its whole pipeline
    /// state for each one: under a software renderer that re-validation costs more than drawing a small mesh.
    /// <see cref="EndSubmit"/> unbinds after the run.
    /// </summary>
    private void Submit(in Mesh part, in Matrix4x4 world)
    {
        if (Bind(part, world)) Rlgl.DrawVertexArrayElements(0, part.TriangleCount * 3, null);
    }

    /// <summary>Draws <paramref name="mesh"/> as <see cref="Submit(in Mesh, in Matrix4x4)"/> does, all of it or only
    /// the runs <paramref name="ranges"/> (one multi-draw call per uploaded part).</summary>
    private void Draw(in RenderItem item, ReadOnlySpan<TriangleRange> ranges)
    {
        if (ranges.IsEmpty)
        {
            foreach (var part in _meshes.Get(item.Mesh)) Submit(part, item.World);
            return;
        }
        var (parts, starts) = _meshes.GetWithStarts(item.Mesh);
        if (_runCounts.Length < ranges.Length)
        {
            _runCounts = new int[ranges.Length * 2];
            _runOffsets = new nint[ranges.Length * 2];
        }
        for (var p = 0; p < parts.Length; p++)
        {
            var first = starts[p];
            var end = first + parts[p].TriangleCount;
            var n = 0;
            foreach (var range in ranges)
            {
                var from = Math.Max(range.FirstTriangle, first);
                var to = Math.Min(range.End, end);
                if (to <= from) continue;
                _runCounts[n] = (to - from) * 3;
                _runOffsets[n] = (from - first) * 3 * sizeof(ushort);
                n++;
            }
            if (n == 0) continue;
            // Without vertex arrays the window library's path draws the whole part.
            if (!Bind(parts[p], item.World)) continue;
            fixed (int* counts = _runCounts)
            fixed (nint* offsets = _runOffsets)
                Gl.DrawRuns(counts, offsets, n);
        }
    }

    private int[] _runCounts = new int[64];
    private nint[] _runOffsets = new nint[64];

    /// <summary>The runs an item draws (empty: all of its mesh).</summary>
    private static ReadOnlySpan<TriangleRange> Ranges(List<TriangleRange> ranges, in RenderItem item) =>
        item.RangeCount == 0 ? default : CollectionsMarshal.AsSpan(ranges).Slice(item.FirstRange, item.RangeCount);

    private static long TrianglesOf(in RenderItem item, ReadOnlySpan<TriangleRange> ranges)
    {
        if (ranges.IsEmpty) return item.Mesh.TriangleCount;
        var sum = 0L;
        foreach (var r in ranges) sum += r.TriangleCount;
        return sum;
    }

    // The runs of the view being drawn (see RenderItem.FirstRange).
    private List<TriangleRange> _viewRanges = [];

    /// <summary>Binds what drawing <paramref name="part"/> needs (see <see cref="Submit(in Mesh, in Matrix4x4)"/>);
    /// false when there are no vertex arrays and the window library's own path drew it instead.</summary>
    private bool Bind(in Mesh part, in Matrix4x4 world)
    {
        var shader = _material.Shader;
        var locs = shader.Locs;
        Rlgl.EnableShader(shader.Id);
        _submitBound = true;
        var albedo = _material.Maps[(int)MaterialMapIndex.Albedo];
        var loc = locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (loc != -1)
        {
            var c = albedo.Color;
            var diffuse = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            Rlgl.SetUniform(loc, &diffuse, (int)ShaderUniformDataType.Vec4, 1);
        }
        loc = locs[(int)ShaderLocationIndex.MatrixModel];
        if (loc != -1) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(world));
        loc = locs[(int)ShaderLocationIndex.MatrixNormal];
        if (loc != -1)
        {
            // GL's normal matrix is the inverse transpose of its model matrix, which is ours transposed.
            Matrix4x4.Invert(world, out var inverse);
            Rlgl.SetUniformMatrix(loc, inverse);
        }
        loc = locs[(int)ShaderLocationIndex.MatrixMvp];
        if (loc != -1) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(world * _viewProjection));
        BindMap(locs, MaterialMapIndex.Albedo, albedo.Texture.Id);
        BindMap(locs, MaterialMapIndex.Metalness, _material.Maps[(int)MaterialMapIndex.Metalness].Texture.Id);
        if (!Rlgl.EnableVertexArray(part.VaoId))
        {
            // No vertex arrays: the window library's own path binds the buffers one by one.
            EndSubmit();
            Raylib.DrawMesh(part, _material, Matrix4x4.Transpose(world));
            return false;
        }
        return true;
    }

    private static void BindMap(int* locs, MaterialMapIndex map, uint texture)
    {
        if (texture == 0) return;
        var slot = (int)map;
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(texture);
        var loc = locs[(int)ShaderLocationIndex.MapAlbedo + slot];
        if (loc != -1) Rlgl.SetUniform(loc, &slot, (int)ShaderUniformDataType.Int, 1);
    }

    /// <summary>Unbinds what <see cref="Submit"/> left bound, before anything else draws.</summary>
    private void EndSubmit()
    {
        if (!_submitBound) return;
        _submitBound = false;
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot((int)MaterialMapIndex.Metalness);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    /// <summary>Under a software rasteriser, hands the draws so far to its threads once a piece is big enough.</summary>
    private void FlushInPieces(bool force = false)
    {
        if (!_software) return;
        var draws = DrawCalls - _drawsAtFlush;
        var triangles = Triangles - _trianglesAtFlush;
        if (draws == 0 || (!force && draws < FlushDraws && triangles < FlushTriangles)) return;
        EndSubmit();
        Rlgl.DrawRenderBatchActive();
        SoftwareRenderer.Flush();
        _drawsAtFlush = DrawCalls;
        _trianglesAtFlush = Triangles;
    }

    private static RenderItem FirstOf(RenderView view, (MeshData Mesh, Material Material) key)
    {
        foreach (var item in view.Opaque)
            if (ReferenceEquals(item.Mesh, key.Mesh) && ReferenceEquals(item.Material, key.Material) && item.Instanceable) return item;
        return view.Opaque[0];
    }

    private void DrawInstanced(in RenderItem item, List<Matrix4x4> matrices)
    {
        EndSubmit();
        // The point lights that reach any of the instances.
        _instancePoints = 0;
        if (_uniformFrame is { PointLights.Count: > 0 })
            foreach (var m in matrices) _instancePoints |= PointLightsReaching(item.Mesh, Matrix4x4.Transpose(m));
        Prepare(item, instanced: true);
        DrawInstances(item.Mesh, matrices);
        Triangles += (long)item.Mesh.TriangleCount * matrices.Count;
    }

    /// <summary>One instanced call of <paramref name="mesh"/> with <see cref="_material"/>, at the (GL-ordered, transposed) matrices.</summary>
    private void DrawInstances(MeshData mesh, List<Matrix4x4> transposed)
    {
        if (_instanceBuffer.Length < transposed.Count) _instanceBuffer = new Matrix4x4[Math.Max(transposed.Count, _instanceBuffer.Length * 2)];
        transposed.CopyTo(_instanceBuffer);
        fixed (Matrix4x4* m = _instanceBuffer)
        {
            foreach (var part in _meshes.Get(mesh)) Raylib.DrawMeshInstanced(part, _material, m, transposed.Count);
        }
        DrawCalls++;
    }

    private void DrawItem(in RenderItem item)
    {
        if (item.Mesh.TriangleCount == 0) return;
        var texture = TextureOf(item.Material);
        DrawItem(item, texture, Variant(item, instanced: false, texture, out var points), points);
    }

    private void DrawItem(in RenderItem item, Texture2D texture, LitVariant variant, uint points)
    {
        Prepare(item, texture, variant, points);
        var ranges = Ranges(_viewRanges, item);
        Draw(item, ranges);
        DrawCalls++;
        Triangles += TrianglesOf(item, ranges);
    }

    // The viewport of the view being drawn, in GL's pixels (rows from the bottom).
    private int _viewportX, _viewportY, _viewportWidth, _viewportHeight;

    /// <summary>Surfaces of at most this many triangles are drawn in light pieces (each piece sends them all again).</summary>
    private const int LightPieceTriangles = 512;

    private readonly ScreenRect[] _lightRects = new ScreenRect[LitShader.MaxPoint];
    private readonly LightRun[] _lightRuns = new LightRun[LightTiles.MaxRuns];

    /// <summary>
    /// Under a software rasteriser, draws a surface that spans several tiles of the screen and is reached by more
    /// than one point light in pieces, each with only the lights that reach its part of the screen (see
    /// <see cref="LightTiles"/>); false when it is better drawn whole.
    /// </summary>
    private bool DrawInLightPieces(in RenderItem item, Texture2D texture, LitVariant variant, uint points)
    {
        if (!_software || BitOperations.PopCount(points) < 2 || _uniformFrame is not { } frame) return false;
        var ranges = Ranges(_viewRanges, item);
        var triangles = TrianglesOf(item, ranges);
        if (triangles > LightPieceTriangles) return false;
        var bounds = item.Mesh.Bounds.Transform(item.World);
        var area = LightTiles.Project(bounds, _viewProjection, _viewportWidth, _viewportHeight);
        if (area.Width * LightTiles.Columns <= _viewportWidth && area.Height * LightTiles.Rows <= _viewportHeight) return false;
        var count = Math.Min(frame.PointLights.Count, LitShader.MaxPoint);
        for (var i = 0; i < count; i++)
        {
            if ((points & (1u << i)) == 0) continue;
            var light = frame.PointLights[i];
            _lightRects[i] = LightTiles.Reach(bounds, light.Position, light.Range, out var reach)
                ? LightTiles.Project(reach, _viewProjection, _viewportWidth, _viewportHeight)
                : default;
        }
        var runs = LightTiles.Split(_viewportWidth, _viewportHeight, area, _lightRects.AsSpan(0, count), points, _lightRuns);
        if (!LightTiles.WorthPieces(_lightRuns.AsSpan(0, runs), points, triangles)) return false;
        Rlgl.EnableScissorTest();
        foreach (var run in _lightRuns.AsSpan(0, runs))
        {
            var r = run.Rect;
            Rlgl.Scissor(_viewportX + r.X0, _viewportY + r.Y0, r.Width, r.Height);
            Prepare(item, texture, (variant & ~LitVariant.Points) | LitShader.PointsFor(BitOperations.PopCount(run.Mask)), run.Mask);
            Draw(item, ranges);
            DrawCalls++;
            Triangles += triangles;
        }
        Rlgl.DisableScissorTest();
        return true;
    }

    // The sections of the item being drawn grouped by the point lights that reach them (see DrawInLightSections).
    private readonly uint[] _sectionMasks = new uint[LightTiles.MaxRuns];
    private readonly List<TriangleRange>[] _sectionGroups = Enumerable.Range(0, LightTiles.MaxRuns).Select(_ => new List<TriangleRange>()).ToArray();

    /// <summary>
    /// Under a software rasteriser, draws a sectioned surface reached by more than one point light section group by
    /// section group, each group with only the lights that reach its sections (a batched street of buildings is
    /// reached by every lamp along it, each of its blocks by two or three); false when it is better drawn whole.
    /// </summary>
    private bool DrawInLightSections(in RenderItem item, Texture2D texture, LitVariant variant, uint points)
    {
        var sections = item.Mesh.Sections;
        if (!_software || sections.Length < 2 || BitOperations.PopCount(points) < 2 || _uniformFrame is not { PointLights.Count: > 0 }) return false;
        var drawn = Ranges(_viewRanges, item);
        var groups = 0;
        var r = 0;
        foreach (var section in sections)
        {
            if (!drawn.IsEmpty)
            {
                // The drawn runs are ascending and made of whole sections.
                while (r < drawn.Length && drawn[r].End <= section.FirstTriangle) r++;
                if (r == drawn.Length) break;
                if (section.FirstTriangle < drawn[r].FirstTriangle) continue;
            }
            var mask = PointLightsReaching(section.Bounds.Transform(item.World)) & points;
            var g = 0;
            while (g < groups && _sectionMasks[g] != mask) g++;
            if (g == groups)
            {
                // More kinds of sections than groups: the rest join the last group, which takes their lights too.
                if (groups == _sectionMasks.Length)
                {
                    g = groups - 1;
                    _sectionMasks[g] |= mask;
                }
                else
                {
                    _sectionMasks[g] = mask;
                    _sectionGroups[g].Clear();
                    groups++;
                }
            }
            SectionCulling.Append(_sectionGroups[g], 0, new TriangleRange(section.FirstTriangle, section.TriangleCount));
        }
        if (groups <= 1 && (groups == 0 || _sectionMasks[0] == points)) return false;
        for (var g = 0; g < groups; g++)
        {
            var mask = _sectionMasks[g];
            var ranges = CollectionsMarshal.AsSpan(_sectionGroups[g]);
            Prepare(item, texture, (variant & ~LitVariant.Points) | LitShader.PointsFor(BitOperations.PopCount(mask)), mask);
            Draw(item, ranges);
            DrawCalls++;
            foreach (var range in ranges) Triangles += range.TriangleCount;
        }
        return true;
    }

    /// <summary>Binds the program, texture, colour and the material's shading values (skipped when unchanged).</summary>
    private void Prepare(in RenderItem item, bool instanced)
    {
        var texture = TextureOf(item.Material);
        Prepare(item, texture, Variant(item, instanced, texture, out var points), points);
    }

    private void Prepare(in RenderItem item, Texture2D texture, LitVariant variant, uint points)
    {
        var m = item.Material;
        var shading = item.Shading;
        var program = Program(variant);
        if (program.FrameStamp != _uniformStamp && _uniformFrame is not null && _uniformView is not null)
        {
            program.SetFrame(_uniformFrame, _uniformView, _shadowReady ? _lightViewProjection : Matrix4x4.Identity, _shadowReady ? _shadowSize : 0);
            program.FrameStamp = _uniformStamp;
        }
        if (points != 0) program.SetPoints(_uniformFrame!, points);
        _material.Shader = program.Shader;
        SetTexture(texture);
        _material.Maps[(int)MaterialMapIndex.Metalness].Texture = _shadowReady ? _shadowMap.Depth : default;
        var t = item.Tint;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(t.R, t.G, t.B, t.A);
        if (ReferenceEquals(_lastProgram, program) && ReferenceEquals(_lastMaterial, m) && ShadingEquals(shading, _lastShading)) return;
        _lastProgram = program;
        _lastMaterial = m;
        _lastShading = shading;
        program.SetMaterial(m, shading, item.Blend);
    }

    /// <summary>The texture a material draws with: its camera's target, its texture, or white.</summary>
    private Texture2D TextureOf(Material? m)
    {
        if (m?.RenderTexture is { } rt && _targets.TryGet(rt, out var gpuTarget)) return gpuTarget.Texture;
        return m?.Texture is { } tex ? _textures.Get(tex) : _white;
    }

    /// <summary>The lit shader variant that draws the item with <paramref name="texture"/>, and the point lights that reach it.</summary>
    private LitVariant Variant(in RenderItem item, bool instanced, Texture2D texture, out uint points)
    {
        var shading = item.Shading;
        // The cheapest variant that draws the item: no cut-off paths for plain opaque surfaces, no texture fetch
        // for untextured ones.
        var variant = instanced ? LitVariant.Instanced : LitVariant.None;
        if (item.Blend != BlendMode.Opaque || shading.Dissolve > 0f || shading.Arc < 0.999f) variant |= LitVariant.Clip;
        if (texture.Id != _white.Id) variant |= LitVariant.Textured;
        // Point lights shade only what they reach: a mesh out of every light's range takes the variant without them
        // (an instanced batch takes those that reach any of its instances).
        points = _uniformFrame is not { PointLights.Count: > 0 } ? 0u : instanced ? _instancePoints : PointLightsReaching(item.Mesh, item.World);
        variant |= LitShader.PointsFor(BitOperations.PopCount(points));
        if (shading.Monochrome > 0f) variant |= LitVariant.Monochrome;
        // A view in its camera's own light has neither fog nor the sun's shadow.
        if (_uniformFrame is { } frame && _uniformView is not { OwnLighting: true })
        {
            variant |= (LitVariant)(((int)frame.Fog & 3) * (int)LitVariant.FogLinear);
            if (_shadowReady) variant |= frame.SoftShadows ? LitVariant.Shadow | LitVariant.SoftShadow : LitVariant.Shadow;
        }
        return variant;
    }

    /// <summary>The frame's point lights (bit i: light i) whose range reaches the item's world bounds.</summary>
    private uint PointLightsReaching(MeshData mesh, in Matrix4x4 world) => PointLightsReaching(mesh.Bounds.Transform(world));

    /// <summary>The frame's point lights (bit i: light i) whose range reaches <paramref name="bounds"/> (world space).</summary>
    private uint PointLightsReaching(in MeshBounds bounds)
    {
        if (_uniformFrame is not { PointLights.Count: > 0 } frame) return 0;
        var count = Math.Min(frame.PointLights.Count, LitShader.MaxPoint);
        var mask = 0u;
        for (var i = 0; i < count; i++)
        {
            var light = frame.PointLights[i];
            var nearest = Vector3.Clamp(light.Position, bounds.Min, bounds.Max);
            if (Vector3.DistanceSquared(nearest, light.Position) < light.Range * light.Range) mask |= 1u << i;
        }
        return mask;
    }

    private void SetTexture(Texture2D texture) => _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;

    private static bool ShadingEquals(in ShadingParams a, in ShadingParams b) =>
        a.Emission == b.Emission && a.Rim == b.Rim && a.Monochrome == b.Monochrome && a.MonochromeTint == b.MonochromeTint &&
        a.Dissolve == b.Dissolve && a.Arc == b.Arc && a.Cutoff == b.Cutoff;

    /// <summary>The view's frame-wide uniforms (lights, shadow, fog, eye) reach each program when it is first used in the view.</summary>
    private void SetFrameUniforms(RenderFrame frame, RenderView view)
    {
        _xrayColor = frame.XRayColor;
        _uniformFrame = frame;
        _uniformView = view;
        _uniformStamp++;
        if (frame.PreparePointLights && !_pointFormsPrepared) PreparePointForms();
    }

    // Whether the point-light programs of the programs compiled before a scene asked for them have been compiled.
    private bool _pointFormsPrepared;

    private void PreparePointForms()
    {
        _pointFormsPrepared = true;
        for (var i = 0; i < _litPrograms.Length; i++)
            if (_litPrograms[i] is not null && ((LitVariant)i & LitVariant.Points) == 0) Program((LitVariant)i | LitVariant.Points);
    }

    private LitProgram Program(LitVariant variant)
    {
        if (_litPrograms[(int)variant] is { } program) return program;
        LitPrograms++;
        program = _litPrograms[(int)variant] = new LitProgram(variant);
        // Where lamps come on later, the surface's lit form is compiled now: no pause and no new driver memory then.
        if (_uniformFrame is { PreparePointLights: true } && (variant & LitVariant.Points) == 0) Program(variant | LitVariant.Points);
        return program;
    }

    // What the shadow map was drawn for, and whether it was drawn in the frame before.
    private (Vector3 Sun, float Distance, int Size) _shadowDrawnFor;
    private bool _shadowDrawnLastFrame;

    /// <summary>
    /// Under a software rasteriser the shadow map is drawn every other frame and kept, with its light matrix, in
    /// between: a frame's lag in the shadows of moving things does not show, and drawing the map costs a tenth of
    /// such a frame. A change of sun, shadow distance or map size draws it at once.
    /// </summary>
    private bool ReuseShadowMap(RenderFrame frame)
    {
        var key = (frame.Lights[frame.ShadowLight].Direction, frame.ShadowDistance, ShadowMapSizeFor(frame));
        var reuse = _software && _shadowDrawnLastFrame && _shadowMap.Id != 0 && _shadowDrawnFor == key;
        _shadowDrawnLastFrame = !reuse;
        _shadowDrawnFor = key;
        return reuse;
    }

    private int ShadowMapSizeFor(RenderFrame frame) => _software ? Math.Min(frame.ShadowMapSize, SoftwareShadowMapLimit) : frame.ShadowMapSize;

    private void DrawShadowMap(RenderFrame frame)
    {
        var size = ShadowMapSizeFor(frame);
        if (_shadowMap.Id == 0 || _shadowSize != size)
        {
            UnloadShadowMap();
            _shadowMap = LoadShadowMap(size);
            _shadowSize = size;
            if (_shadowMap.Id == 0) return;
        }
        var main = frame.Main;
        var sunDir = frame.Lights[frame.ShadowLight].Direction;
        var forward = -new Vector3(main.View.M13, main.View.M23, main.View.M33);
        var half = frame.ShadowDistance * 0.5f;
        var centre = main.CameraPosition + forward * half;
        // Snap the centre to whole texels so the shadows do not shimmer as the camera moves.
        var rotation = MathEx.LookRotation(sunDir, MathF.Abs(sunDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var lightView = CameraMath.View(Vector3.Zero, rotation);
        var texel = 2f * half / size;
        var c = Vector3.Transform(centre, lightView);
        c = new Vector3(MathF.Floor(c.X / texel) * texel, MathF.Floor(c.Y / texel) * texel, c.Z);
        Matrix4x4.Invert(lightView, out var toWorld);
        var snapped = Vector3.Transform(c, toWorld);
        var eye = snapped - sunDir * (half * 4f);
        var view = CameraMath.View(eye, rotation);
        var projection = CameraMath.Orthographic(half, 1f, 0.1f, half * 8f);
        _lightViewProjection = view * projection;

        var frustum = Frustum.FromViewProjection(_lightViewProjection);
        var statics = GatherCasters(main, frustum);
        // Static casters are kept in a map of their own while neither they nor the sun's box change: a frame then
        // copies that map and adds only what moves.
        var cached = false;
        if (statics > 0)
        {
            if (!StaticCastersUnchanged(size))
            {
                if (_staticShadow.Id == 0 || _staticShadowSize != size)
                {
                    UnloadTarget(ref _staticShadow);
                    _staticShadow = LoadShadowMap(size);
                    _staticShadowSize = size;
                }
                if (_staticShadow.Id != 0) CastPass(_staticShadow, clear: true, projection, view, frame.Instancing, CasterKind.Static);
                else _cachedStatic.Clear();
            }
            cached = _staticShadow.Id != 0 && _cachedStatic.Count > 0 && Gl.CopyDepth(_staticShadow.Id, _shadowMap.Id, size);
        }
        CastPass(_shadowMap, clear: !cached, projection, view, frame.Instancing, cached ? CasterKind.Moving : CasterKind.All);
        _shadowReady = true;
    }

    private enum CasterKind { All, Static, Moving }

    /// <summary>A shadow caster of this frame: its item and its runs in <see cref="_casterRanges"/> (none: the whole mesh).</summary>
    private readonly record struct Caster(RenderItem Item, int FirstRange, int RangeCount);

    private readonly List<Caster> _casters = [];
    private readonly List<TriangleRange> _casterRanges = [];
    // The static casters the static map holds, with their runs, and the sun's box and map size it was drawn for.
    private readonly List<Caster> _cachedStatic = [];
    private readonly List<TriangleRange> _cachedStaticRanges = [];
    private (Matrix4x4 LightViewProjection, int Size) _cachedFor;
    private RenderTexture2D _staticShadow;
    private int _staticShadowSize;

    /// <summary>Fills <see cref="_casters"/> with the view's items that cast into the sun's box (a sectioned one with
    /// only its sections both in view and in the box); returns how many are static.</summary>
    private int GatherCasters(RenderView main, in Frustum frustum)
    {
        _casters.Clear();
        _casterRanges.Clear();
        var statics = 0;
        foreach (var item in main.Opaque)
        {
            if (!item.CastShadows || item.Mesh.TriangleCount == 0) continue;
            if (!frustum.Intersects(item.Mesh.Bounds.Transform(item.World))) continue;
            var ranges = Ranges(main.Ranges, item);
            var first = _casterRanges.Count;
            if (!ranges.IsEmpty && SectionCulling.Intersect(item.Mesh.Sections, ranges, frustum, item.World, _casterRanges) == 0) continue;
            _casters.Add(new Caster(item, first, _casterRanges.Count - first));
            if (item.IsStatic) statics++;
        }
        return statics;
    }

    /// <summary>Whether the static casters and the sun's box are those the static map was drawn with; if not, they
    /// become the ones it is about to be drawn with. Compared in a fixed order: the view's front-to-back order may
    /// swap items at the same distance from frame to frame.</summary>
    private bool StaticCastersUnchanged(int size)
    {
        _staticNow.Clear();
        foreach (var caster in _casters)
            if (caster.Item.IsStatic) _staticNow.Add(caster);
        _staticNow.Sort(_casterOrder);
        var same = _cachedFor == (_lightViewProjection, size) && _staticNow.Count == _cachedStatic.Count;
        for (var i = 0; same && i < _staticNow.Count; i++)
        {
            var now = _staticNow[i];
            var kept = _cachedStatic[i];
            same = ReferenceEquals(kept.Item.Mesh, now.Item.Mesh) && kept.Item.World == now.Item.World && kept.RangeCount == now.RangeCount &&
                CollectionsMarshal.AsSpan(_cachedStaticRanges).Slice(kept.FirstRange, kept.RangeCount)
                    .SequenceEqual(CollectionsMarshal.AsSpan(_casterRanges).Slice(now.FirstRange, now.RangeCount));
        }
        if (same) return true;
        _cachedFor = (_lightViewProjection, size);
        _cachedStatic.Clear();
        _cachedStaticRanges.Clear();
        foreach (var caster in _staticNow)
        {
            _cachedStatic.Add(caster with { FirstRange = _cachedStaticRanges.Count });
            for (var i = 0; i < caster.RangeCount; i++) _cachedStaticRanges.Add(_casterRanges[caster.FirstRange + i]);
        }
        return false;
    }

    private readonly List<Caster> _staticNow = [];

    private readonly Comparison<Caster> _casterOrder = (a, b) =>
    {
        var c = RuntimeHelpers.GetHashCode(a.Item.Mesh).CompareTo(RuntimeHelpers.GetHashCode(b.Item.Mesh));
        if (c != 0) return c;
        c = a.Item.World.Translation.X.CompareTo(b.Item.World.Translation.X);
        if (c != 0) return c;
        c = a.Item.World.Translation.Z.CompareTo(b.Item.World.Translation.Z);
        return c != 0 ? c : a.Item.World.Translation.Y.CompareTo(b.Item.World.Translation.Y);
    };

    /// <summary>Draws the casters of <paramref name="kind"/> into a shadow map.</summary>
    private void CastPass(RenderTexture2D target, bool clear, Matrix4x4 projection, Matrix4x4 view, bool instancing, CasterKind kind)
    {
        Raylib.BeginTextureMode(target);
        if (clear) Rlgl.ClearScreenBuffers();
        Begin3D(projection, view);
        Rlgl.DisableColorBlend();
        // Back faces into the map (front faces culled in the mirrored view) keep acne off lit surfaces.
        Rlgl.SetCullFace(CullBack);
        _material.Shader = _depth;
        // The map being drawn must not be bound for sampling at the same time.
        _material.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
        // Repeated meshes cast in one instanced call each, the rest one by one.
        _shadowInstances.Begin();
        foreach (var caster in _casters)
        {
            var item = caster.Item;
            if (kind == CasterKind.Static && !item.IsStatic || kind == CasterKind.Moving && item.IsStatic) continue;
            if (item.Instanceable && caster.RangeCount == 0 && instancing)
            {
                _shadowInstances.Add(item.Mesh, Matrix4x4.Transpose(item.World));
                continue;
            }
            DrawCaster(item, CollectionsMarshal.AsSpan(_casterRanges).Slice(caster.FirstRange, caster.RangeCount));
        }
        foreach (var (mesh, group) in _shadowInstances)
        {
            var list = group.Values;
            if (list.Count == 0) continue;
            if (list.Count < InstanceThreshold)
            {
                foreach (var world in list) DrawCaster(new RenderItem(mesh, Matrix4x4.Transpose(world), Rgba.White), default);
                continue;
            }
            EndSubmit();
            _material.Shader = _depthInstanced;
            DrawInstances(mesh, list);
            _material.Shader = _depth;
            ShadowTriangles += (long)mesh.TriangleCount * list.Count;
        }
        EndSubmit();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    private readonly FrameGroups<MeshData, Matrix4x4> _shadowInstances = new(ReferenceEqualityComparer.Instance);

    private void DrawCaster(in RenderItem item, ReadOnlySpan<TriangleRange> ranges)
    {
        Draw(item, ranges);
        DrawCalls++;
        ShadowTriangles += TrianglesOf(item, ranges);
    }

    private static RenderTexture2D LoadShadowMap(int size)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return target;
        target.Texture.Width = size;
        target.Texture.Height = size;
        Rlgl.EnableFramebuffer(target.Id);
        var depth16 = Gl.DepthTexture16(size);
        target.Depth.Id = depth16 != 0 ? depth16 : Rlgl.LoadTextureDepth(size, size, false);
        target.Depth.Width = size;
        target.Depth.Height = size;
        target.Depth.Format = (PixelFormat)19;
        target.Depth.Mipmaps = 1;
        Rlgl.FramebufferAttach(target.Id, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (complete) return target;
        Rlgl.UnloadFramebuffer(target.Id);
        Rlgl.UnloadTexture(target.Depth.Id);
        return default;
    }

    private void UnloadShadowMap() => UnloadTarget(ref _shadowMap);

    private static void UnloadTarget(ref RenderTexture2D map)
    {
        if (map.Id == 0) return;
        Rlgl.UnloadTexture(map.Depth.Id);
        Rlgl.UnloadFramebuffer(map.Id);
        map = default;
    }

    private RenderTexture2D EnsureTarget(RenderTexture target)
    {
        return _targets.GetOrAdd(target, static target =>
        {
            var rt = Raylib.LoadRenderTexture(target.Width, target.Height);
            if (rt.Id == 0) throw new InvalidOperationException($"Could not create the {target.Width}x{target.Height} render texture '{target.Name}'.");
            Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
            return rt;
        });
    }

    private void DrawEffects(RenderView view)
    {
        if (view.Billboards.Count == 0 && view.Ribbons.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var v = view.View;
        var right = new Vector3(v.M11, v.M21, v.M31);
        var up = new Vector3(v.M12, v.M22, v.M32);
        var eye = view.CameraPosition;

        var additive = false;
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        uint texture = uint.MaxValue;
        foreach (var b in view.Billboards)
        {
            if (b.Additive != additive)
            {
                additive = b.Additive;
                Rlgl.SetBlendMode(additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
                texture = uint.MaxValue;
            }
            var id = b.Texture is { } t ? _textures.Get(t).Id : _dot.Id;
            if (id != texture)
            {
                if (texture != uint.MaxValue) Rlgl.End();
                Rlgl.SetTexture(id);
                Rlgl.Begin(DrawMode.Quads);
                texture = id;
            }
            var (s, c) = MathF.SinCos(b.Rotation * (MathF.PI / 180f));
            var r = (right * c + up * s) * (b.Size.X * 0.5f);
            var u = (up * c - right * s) * (b.Size.Y * 0.5f);
            Rlgl.Color4ub(b.Color.R, b.Color.G, b.Color.B, b.Color.A);
            Rlgl.TexCoord2f(0, 0); Vertex(b.Position - r + u);
            Rlgl.TexCoord2f(0, 1); Vertex(b.Position - r - u);
            Rlgl.TexCoord2f(1, 1); Vertex(b.Position + r - u);
            Rlgl.TexCoord2f(1, 0); Vertex(b.Position + r + u);
        }
        if (texture != uint.MaxValue) Rlgl.End();
        Rlgl.SetTexture(0);

        foreach (var ribbon in view.Ribbons)
        {
            Rlgl.SetBlendMode(ribbon.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            Rlgl.SetTexture(_white.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (var i = 0; i + 1 < ribbon.Count; i++)
            {
                var a = view.RibbonPoints[ribbon.Start + i];
                var b = view.RibbonPoints[ribbon.Start + i + 1];
                var along = b.Position - a.Position;
                if (along.LengthSquared() < 1e-10f) continue;
                var side = Vector3.Cross(along, ribbon.Flat ? Vector3.UnitY : eye - (a.Position + b.Position) * 0.5f);
                side = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) : right;
                Rlgl.Color4ub(a.Color.R, a.Color.G, a.Color.B, a.Color.A);
                Rlgl.TexCoord2f(0, 0); Vertex(a.Position + side * (a.Width * 0.5f));
                Rlgl.TexCoord2f(0, 1); Vertex(a.Position - side * (a.Width * 0.5f));
                Rlgl.Color4ub(b.Color.R, b.Color.G, b.Color.B, b.Color.A);
                Rlgl.TexCoord2f(1, 1); Vertex(b.Position - side * (b.Width * 0.5f));
                Rlgl.TexCoord2f(1, 0); Vertex(b.Position + side * (b.Width * 0.5f));
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();

        static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void DrawLabels(RenderView view, Matrix4x4 projection, int width, int height, int x, int y)
    {
        if (_fonts is null || view.Labels.Count == 0) return;
        foreach (var label in view.Labels)
        {
            var p = CameraMath.WorldToScreen(label.Position, view.View, projection, width, height);
            if (!(p.Z > view.NearClip)) continue;
            // Pixel height of the label's world height at its depth.
            var pixels = view.Orthographic
                ? label.Height / (2f * view.OrthographicSize) * height
                : label.Height / (2f * p.Z * MathF.Tan(view.FieldOfView * (MathF.PI / 360f))) * height;
            if (pixels < 4f) continue;
            pixels = MathF.Min(pixels, FontLibrary.MaxPixelSize);
            var face = _fonts.Get(pixels, bold: true);
            var textWidth = face.Measure(label.Text, pixels);
            var left = p.X - textWidth * 0.5f;
            if (label.KeepOnScreen) left = LabelItem.KeptLeft(left, textWidth, width);
            var origin = new Vector2(x + left, y + p.Y - pixels * 0.5f);
            if (label.Outline.A > 0)
            {
                var o = ToColor(label.Outline);
                face.Draw(label.Text, origin + new Vector2(-1, 0), pixels, o);
                face.Draw(label.Text, origin + new Vector2(1, 0), pixels, o);
                face.Draw(label.Text, origin + new Vector2(0, -1), pixels, o);
                face.Draw(label.Text, origin + new Vector2(0, 1), pixels, o);
            }
            face.Draw(label.Text, origin, pixels, ToColor(label.Color));
        }
        Rlgl.DrawRenderBatchActive();
    }

    private static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    /// <summary>A soft round dot: the default particle.</summary>
    private static Texture2D MakeDot()
    {
        const int size = 32;
        var image = Raylib.GenImageColor(size, size, Color.Blank);
        var pixels = (Color*)image.Data;
        for (var yy = 0; yy < size; yy++)
        for (var xx = 0; xx < size; xx++)
        {
            var dx = (xx + 0.5f) / size * 2f - 1f;
            var dy = (yy + 0.5f) / size * 2f - 1f;
            var a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
            pixels[yy * size + xx] = new Color((byte)255, (byte)255, (byte)255, (byte)(a * a * 255));
        }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _textures.Dispose();
        _targets.Dispose();
        UnloadShadowMap();
        UnloadTarget(ref _staticShadow);
        Raylib.UnloadTexture(_dot);
        foreach (var program in _litPrograms) program?.Dispose();
        Raylib.UnloadShader(_depth);
        Raylib.UnloadShader(_depthInstanced);
        Raylib.UnloadShader(_silhouette);
        // The shaders were ours; give raylib back only the maps.
        Raylib.MemFree(_material.Maps);
    }
}

/// <summary>The lit shader with its uniform locations.</summary>
internal sealed unsafe class LitProgram : IDisposable
{
    private readonly int _ambient, _lightDir, _lightColor, _pointPos, _pointColor, _pointRange, _pointCount;
    // How many point lights the program has room for (the rest of the frame's lights are left out); the draw's count
    // goes to "pointCount".
    private readonly int _pointSlots;
    private readonly int _shadowStrength, _shadowSize, _lightVp, _viewPos, _viewDepth, _fogColor, _fogParams;
    private readonly int _lit, _emission, _rim, _mono, _monoTint, _dissolve, _arc, _cutoff, _uvScale, _uvOffset;
    private readonly Vector3[] _dirs = new Vector3[LitShader.MaxDirectional];
    private readonly Vector3[] _colors = new Vector3[LitShader.MaxDirectional];
    private readonly Vector3[] _pointPositions = new Vector3[LitShader.MaxPoint];
    private readonly Vector3[] _pointColors = new Vector3[LitShader.MaxPoint];
    private readonly float[] _pointInverseRanges = new float[LitShader.MaxPoint];

    public LitProgram(LitVariant variant)
    {
        var instanced = (variant & LitVariant.Instanced) != 0;
        Shader = SceneRenderer.Load(LitShader.Vertex(variant), LitShader.Fragment(variant), $"lit ({variant})");
        if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(Shader, "shadowMap");
        _ambient = Loc("ambient");
        _lightDir = Loc("lightDirection");
        _lightColor = Loc("lightColor");
        _pointSlots = LitShader.PointSlots(variant);
        _pointPos = Loc("pointPosition");
        _pointColor = Loc("pointColor");
        _pointRange = Loc("pointInverseRange");
        _pointCount = Loc("pointCount");
        _shadowStrength = Loc("shadowStrength");
        _shadowSize = Loc("shadowSize");
        _lightVp = Loc("lightViewProj");
        _viewPos = Loc("viewPos");
        _viewDepth = Loc("viewDepth");
        _fogColor = Loc("fogColor");
        _fogParams = Loc("fogParams");
        _lit = Loc("lit");
        _emission = Loc("emission");
        _rim = Loc("rimColor");
        _mono = Loc("monochrome");
        _monoTint = Loc("monochromeTint");
        _dissolve = Loc("dissolve");
        _arc = Loc("arc");
        _cutoff = Loc("cutoff");
        _uvScale = Loc("uvScale");
        _uvOffset = Loc("uvOffset");
    }

    public Shader Shader { get; }

    /// <summary>Which view's frame uniforms the program holds (the renderer's count).</summary>
    public int FrameStamp { get; set; } = -1;

    /// <summary>Every point light of the frame.</summary>
    public const uint AllPoints = uint.MaxValue;

    // Which of the frame's point lights the point uniforms hold (set by SetFrame to all of them).
    private uint _points = AllPoints;

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    public void SetFrame(RenderFrame frame, RenderView view, Matrix4x4 lightViewProjection, int shadowSize)
    {
        var eye = view.CameraPosition;
        // A view in its camera's own light takes its lights instead of the frame's, none of them shadowed.
        var lights = view.OwnLighting ? view.Lights : frame.Lights;
        var shadowLight = view.OwnLighting ? -1 : frame.ShadowLight;
        var count = Math.Min(lights.Count, LitShader.MaxDirectional);
        // The sun goes first: its slot is the one the shadow applies to.
        var order = 0;
        if (shadowLight >= 0 && shadowSize > 0)
        {
            _dirs[0] = lights[shadowLight].Direction;
            _colors[0] = lights[shadowLight].Color;
            order = 1;
        }
        for (var i = 0; i < count; i++)
        {
            if (order > 0 && i == shadowLight) continue;
            if (order >= LitShader.MaxDirectional) break;
            _dirs[order] = lights[i].Direction;
            _colors[order] = lights[i].Color;
            order++;
        }
        // The shader adds every slot: the unused ones are black.
        for (var i = order; i < LitShader.MaxDirectional; i++)
        {
            _dirs[i] = Vector3.Zero;
            _colors[i] = Vector3.Zero;
        }
        Set(_ambient, view.OwnLighting ? view.Ambient : frame.Ambient);
        fixed (Vector3* d = _dirs) Raylib.SetShaderValueV(Shader, _lightDir, d, ShaderUniformDataType.Vec3, LitShader.MaxDirectional);
        fixed (Vector3* c = _colors) Raylib.SetShaderValueV(Shader, _lightColor, c, ShaderUniformDataType.Vec3, LitShader.MaxDirectional);
        UploadPoints(frame, AllPoints);
        SetFloat(_shadowStrength, frame.ShadowStrength);
        SetFloat(_shadowSize, shadowSize);
        Raylib.SetShaderValueMatrix(Shader, _lightVp, Matrix4x4.Transpose(lightViewProjection));
        Set(_viewPos, eye);
        var depthPlane = CameraMath.DepthPlane(view.View);
        Raylib.SetShaderValue(Shader, _viewDepth, &depthPlane, ShaderUniformDataType.Vec4);
        Set(_fogColor, frame.FogColor);
        Set(_fogParams, new Vector3(frame.FogStart, frame.FogEnd, frame.FogDensity));
    }

    /// <summary>Makes the point uniforms hold the frame's lights in <paramref name="mask"/> (bit i: light i), packed
    /// from slot 0, as many as the program has room for, and "pointCount" their number.</summary>
    public void SetPoints(RenderFrame frame, uint mask)
    {
        if (mask == _points) return;
        UploadPoints(frame, mask);
    }

    private void UploadPoints(RenderFrame frame, uint mask)
    {
        _points = mask;
        if (_pointSlots == 0) return;
        var available = Math.Min(frame.PointLights.Count, LitShader.MaxPoint);
        var points = 0;
        for (var i = 0; i < available && points < _pointSlots; i++)
        {
            if ((mask & (1u << i)) == 0) continue;
            var light = frame.PointLights[i];
            _pointPositions[points] = light.Position;
            _pointColors[points] = light.Color;
            _pointInverseRanges[points] = light.Range > 1e-4f ? 1f / light.Range : 1e4f;
            points++;
        }
        SetInt(_pointCount, points);
        if (points == 0) return;
        fixed (Vector3* p = _pointPositions) Raylib.SetShaderValueV(Shader, _pointPos, p, ShaderUniformDataType.Vec3, points);
        fixed (Vector3* c = _pointColors) Raylib.SetShaderValueV(Shader, _pointColor, c, ShaderUniformDataType.Vec3, points);
        fixed (float* r = _pointInverseRanges) Raylib.SetShaderValueV(Shader, _pointRange, r, ShaderUniformDataType.Float, points);
    }

    public void SetMaterial(Orv.Engine.Rendering.Material? material, in ShadingParams s, BlendMode blend)
    {
        SetInt(_lit, material is null || material.Shader != Shaders.Unlit ? 1 : 0);
        Set(_emission, s.Emission);
        var rim = s.Rim;
        Raylib.SetShaderValue(Shader, _rim, &rim, ShaderUniformDataType.Vec4);
        SetFloat(_mono, s.Monochrome);
        Set(_monoTint, s.MonochromeTint);
        SetFloat(_dissolve, s.Dissolve);
        SetFloat(_arc, s.Arc);
        SetFloat(_cutoff, blend == BlendMode.Cutout ? s.Cutoff : blend == BlendMode.Opaque ? -1f : 0.002f);
        var scale = material?.TextureScale ?? Vector2.One;
        var offset = material?.TextureOffset ?? Vector2.Zero;
        Raylib.SetShaderValue(Shader, _uvScale, &scale, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _uvOffset, &offset, ShaderUniformDataType.Vec2);
    }

    private void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);
    private void SetFloat(int loc, float v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Float);
    private void SetInt(int loc, int v) => Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Int);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
