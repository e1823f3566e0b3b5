using System.Numerics;
using Raylib_cs;
using Orv.Engine.Rendering;

namespace Orv.Engine.Window;

/// <summary>Draws a <see cref="RenderFrame"/> with the lit mesh shader into the current render target.</summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly GpuMeshCache _meshes = new();
    private readonly Shader _shader;
    private Material _material;
    private readonly int _ambientLoc, _lightCountLoc, _lightDirLoc, _lightColorLoc;
    private readonly Vector3[] _lightDirs = new Vector3[RenderFrame.MaxLights];
    private readonly Vector3[] _lightColors = new Vector3[RenderFrame.MaxLights];
    private readonly Comparison<RenderItem> _backToFront;
    private Vector3 _eye;

    public SceneRenderer()
    {
        _shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("The mesh shader failed to compile.");
        _ambientLoc = Raylib.GetShaderLocation(_shader, "ambient");
        _lightCountLoc = Raylib.GetShaderLocation(_shader, "lightCount");
        _lightDirLoc = Raylib.GetShaderLocation(_shader, "lightDirection");
        _lightColorLoc = Raylib.GetShaderLocation(_shader, "lightColor");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _backToFront = (a, b) =>
            Vector3.DistanceSquared(b.World.Translation, _eye).CompareTo(Vector3.DistanceSquared(a.World.Translation, _eye));
    }

    public int DrawCalls { get; private set; }
    public int UploadedMeshes => _meshes.Count;

    /// <summary>Clears the target and draws the frame; <paramref name="width"/>/<paramref name="height"/> give the aspect.</summary>
    public void Draw(RenderFrame frame, int width, int height)
    {
        DrawCalls = 0;
        var clear = frame.ClearColor;
        Raylib.ClearBackground(new Color(clear.R, clear.G, clear.B, clear.A));
        if (!frame.HasCamera || width <= 0 || height <= 0)
        {
            _meshes.EndFrame();
            return;
        }

        SetLights(frame);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(CameraMath.Perspective(frame.FieldOfView, width / (float)height, frame.NearClip, frame.FarClip)));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(frame.View));
        Rlgl.EnableDepthTest();
        // The view mirrors Z (see CameraMath.View), so outward faces wind clockwise on screen: cull the others.
        Rlgl.SetCullFace(CullFront);

        // Opaque meshes need no blending; with a software rasteriser that saves a framebuffer read per pixel.
        Rlgl.DisableColorBlend();
        foreach (var item in frame.Opaque) DrawItem(item);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        if (frame.Transparent.Count > 0)
        {
            _eye = frame.CameraPosition;
            frame.Transparent.Sort(_backToFront);
            Rlgl.DisableDepthMask();
            foreach (var item in frame.Transparent) DrawItem(item);
            Rlgl.EnableDepthMask();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
        _meshes.EndFrame();
    }

    private void DrawItem(in RenderItem item)
    {
        if (item.Mesh.TriangleCount == 0) return;
        var mesh = _meshes.Get(item.Mesh);
        var t = item.Tint;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(t.R, t.G, t.B, t.A);
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(item.World));
        DrawCalls++;
    }

    private void SetLights(RenderFrame frame)
    {
        var count = Math.Min(frame.Lights.Count, RenderFrame.MaxLights);
        for (var i = 0; i < count; i++)
        {
            _lightDirs[i] = frame.Lights[i].Direction;
            _lightColors[i] = frame.Lights[i].Color;
        }
        var ambient = frame.Ambient;
        Raylib.SetShaderValue(_shader, _ambientLoc, &ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _lightCountLoc, &count, ShaderUniformDataType.Int);
        fixed (Vector3* dirs = _lightDirs)
        fixed (Vector3* colors = _lightColors)
        {
            Raylib.SetShaderValueV(_shader, _lightDirLoc, dirs, ShaderUniformDataType.Vec3, RenderFrame.MaxLights);
            Raylib.SetShaderValueV(_shader, _lightColorLoc, colors, ShaderUniformDataType.Vec3, RenderFrame.MaxLights);
        }
    }

    public void Dispose()
    {
        _meshes.Dispose();
        // The material's shader is ours; unload it once and give raylib back only the maps.
        Raylib.UnloadShader(_shader);
        Raylib.MemFree(_material.Maps);
    }
}
