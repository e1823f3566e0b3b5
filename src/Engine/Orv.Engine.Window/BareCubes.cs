/*
 * Opens a raylib window, draws the same instanced cube grid frame after frame and returns a
 * one-line report of frame and CPU times. Run first makes sure a window can be had, then builds
 * the mesh, shader, material and matrices once, so the loop itself just moves the camera and
 * draws. Frames are counted from a negative number up to zero for the warm-up, and timings are
 * kept from zero on. The GPU objects are released before the window closes, as they belong to its
 * context.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Orv.Engine.Window;

/// <summary>
/// The yardstick for the window's frame times: a bare raylib program, none of the engine in it, drawing 3,000 cubes lit
/// per vertex in one instanced call under a circling camera, unpaced and without vertical sync. A scene's unpaced
/// frame is compared with this one's on the same machine in the same minutes (<c>--demo bare-cubes</c>).
/// </summary>
public static unsafe class BareCubes
{
    public const int Cubes = 3000;
    private const int WarmUpFrames = 60;

    /// <summary>
    /// The mat3 of the instance matrix can turn the normal directly because the instances are
    /// rotated and moved but not scaled. Shade runs from 0.35 for a face turned away from the light
    /// to 1.0 for one facing it.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        out float shade;
        void main()
        {
            vec3 normal = normalize(mat3(instanceTransform) * vertexNormal);
            shade = 0.35 + 0.65 * max(dot(normal, normalize(vec3(0.4, 1.0, 0.3))), 0.0);
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// raylib fills colDiffuse from the material's albedo colour.
    /// </summary>
    private const string Fragment = """
        #version 330
        in float shade;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = vec4(colDiffuse.rgb * shade, 1.0); }
        """;

    /// <summary>Opens a window of the size, draws <paramref name="frames"/> measured frames after a warm-up and returns the figures.</summary>
    public static string Run(int width, int height, int frames)
    {
        // The frame count is a divisor and sizes the array that the median is read from, so zero
        // cannot be allowed.
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        if (DisplayCheck.Problem() is { } problem) throw new WindowUnavailableException(problem);
        SoftwareRendererTuning.Apply();
        Raylib.SetTraceLogLevel(WindowHostLog.Level);
        // Flags take effect when the window is created, so they are cleared before InitWindow;
        // with none set, no vertical sync is requested.
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(width, height, "bare cubes");
        if (!Raylib.IsWindowReady())
            throw new WindowUnavailableException("The window could not be opened (is a display available? Without one use xvfb-run).");
        try
        {
            Raylib.SetTargetFPS(0);
            var renderer = SoftwareRenderer.CurrentRenderer();
            if (SoftwareRenderer.IsSoftware(renderer)) SoftwareRenderer.DisableMultisample();
            var mesh = Raylib.GenMeshCube(1f, 1f, 1f);
            var shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
            shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
            // DrawMeshInstanced finds the per-instance matrix attribute through the MatrixModel
            // slot, so an attribute location goes here, not a uniform's.
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            var material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(200, 160, 90, 255);

            // A 60 x 50 grid, 2 m apart, each cube turned its own way (raylib takes the matrices column by column).
            var transforms = new Matrix4x4[Cubes];
            for (var i = 0; i < Cubes; i++)
            {
                // Centres the grid on the origin: cube 0 lands at x -59, z -49 and cube 2999 at x
                // 59, z 49. The 60 and 50 must multiply to Cubes.
                var x = (i % 60 - 29.5f) * 2f;
                var z = (i / 60 - 24.5f) * 2f;
                var model = Matrix4x4.CreateRotationY(i * 0.37f) * Matrix4x4.CreateTranslation(x, 0.5f, z);
                transforms[i] = Matrix4x4.Transpose(model);
            }

            var camera = new Camera3D(new Vector3(0f, 30f, 70f), Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective);
            var frameTimes = new double[frames];
            var clock = Stopwatch.StartNew();
            var last = clock.Elapsed.TotalMilliseconds;
            var cpuStart = TimeSpan.Zero;
            for (var f = -WarmUpFrames; f < frames && !Raylib.WindowShouldClose(); f++)
            {
                var angle = f * 0.005f;
                camera.Position = new Vector3(70f * MathF.Sin(angle), 30f, 70f * MathF.Cos(angle));
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(120, 150, 180, 255));
                Raylib.BeginMode3D(camera);
                Raylib.DrawMeshInstanced(mesh, material, transforms, Cubes);
                Raylib.EndMode3D();
                Raylib.EndDrawing();
                var now = clock.Elapsed.TotalMilliseconds;
                // Time runs from the end of the previous frame, so buffer swap and loop overhead
                // count too. At f = -1 the CPU baseline is taken, leaving the warm-up out.
                if (f >= 0) frameTimes[f] = now - last;
                else if (f == -1) cpuStart = Environment.CpuUsage.TotalTime;
                last = now;
            }
            // Processor time sums all threads of the process, so it can exceed the frame time.
            var cpu = (Environment.CpuUsage.TotalTime - cpuStart).TotalMilliseconds / frames;

            Raylib.UnloadShader(shader);
            Raylib.UnloadMesh(mesh);
            // The median needs sorted times; with an even count the upper middle one is taken,
            // such as index 2 of 4.
            Array.Sort(frameTimes);
            var average = frameTimes.Average();
            return string.Create(CultureInfo.InvariantCulture,
                $"bare cubes: {Cubes} cubes in one instanced call, {width} x {height}, {frames} frames, average frame {average:0.00} ms ({1000 / average:0.0} fps), median {frameTimes[frames / 2]:0.00} ms, cpu {cpu:0.0} ms per frame; renderer {renderer ?? "unknown"}");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
