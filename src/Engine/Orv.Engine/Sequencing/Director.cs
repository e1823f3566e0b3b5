using System.Numerics;
using Orv.Engine.Rendering;
using Orv.Engine.Systems;

namespace Orv.Engine.Sequencing;

/// <summary>A camera shot of a cut-scene: the object whose pose the camera takes, its field of view and its priority.</summary>
public sealed class CameraShot
{
    public required Transform Pose { get; init; }

    public float FieldOfView { get; init; } = 60f;

    /// <summary>Of several shots shown at once the highest priority wins (the latest among equals).</summary>
    public int Priority { get; init; } = 100;
}

/// <summary>
/// What cut-scenes drive their shots through: the game's virtual-camera brain implements it; without one,
/// <see cref="CameraDirector"/> moves the world's main camera itself.
/// </summary>
public interface ICutsceneCamera
{
    /// <summary>Shows <paramref name="shot"/>, blending from the current view over <paramref name="blendSeconds"/>.</summary>
    void BeginShot(CameraShot shot, float blendSeconds);

    /// <summary>Stops showing <paramref name="shot"/>, blending to the next shot (or back to the view before the shots) over <paramref name="blendSeconds"/>.</summary>
    void EndShot(CameraShot shot, float blendSeconds);
}

/// <summary>
/// Drives the world's main <see cref="Camera"/> through cut-scene shots: the camera blends (smoothly, in
/// <see cref="WorldPhase.LateUpdate"/> at <see cref="SystemOrder.Cameras"/>) to the best shot shown, and back to
/// the pose and field of view it had before the first shot once the last one ends.
/// </summary>
public sealed class CameraDirector : ICutsceneCamera, IWorldSystem
{
    private readonly World _world;
    private readonly List<(CameraShot Shot, long Order)> _shots = new();
    private long _order;
    private Camera? _camera;
    private (Vector3 Position, Quaternion Rotation, float Fov) _home;
    private (Vector3 Position, Quaternion Rotation, float Fov) _from;
    private float _blend, _blendTime;
    private bool _returning;

    private CameraDirector(World world) => _world = world;

    public static CameraDirector Of(World world) => WorldSystemInstall.GetOrInstall(world, static w => new CameraDirector(w), WorldPhase.LateUpdate, SystemOrder.Cameras);

    /// <summary>The camera driven; the main camera when not set.</summary>
    public Camera? Camera
    {
        get => _camera ?? RenderRegistry.Of(_world).MainCamera;
        set => _camera = value;
    }

    /// <summary>The shot shown, or null.</summary>
    public CameraShot? ActiveShot
    {
        get
        {
            CameraShot? best = null;
            long bestOrder = -1;
            foreach (var (shot, order) in _shots)
            {
                if (best == null || shot.Priority > best.Priority || (shot.Priority == best.Priority && order > bestOrder))
                {
                    best = shot;
                    bestOrder = order;
                }
            }
            return best;
        }
    }

    public bool IsBlending => _blend < _blendTime;

    public void BeginShot(CameraShot shot, float blendSeconds)
    {
        ArgumentNullException.ThrowIfNull(shot);
        var camera = Camera;
        if (camera == null) return;
        if (_shots.Count == 0 && !_returning) _home = Pose(camera);
        _returning = false;
        var before = ActiveShot;
        _shots.Add((shot, _order++));
        if (ActiveShot != before) StartBlend(camera, blendSeconds);
    }

    public void EndShot(CameraShot shot, float blendSeconds)
    {
        var before = ActiveShot;
        _shots.RemoveAll(s => s.Shot == shot);
        var camera = Camera;
        if (camera == null || ActiveShot == before) return;
        if (_shots.Count == 0) _returning = true;
        StartBlend(camera, blendSeconds);
    }

    private void StartBlend(Camera camera, float seconds)
    {
        _from = Pose(camera);
        _blend = 0f;
        _blendTime = MathF.Max(seconds, 0f);
    }

    public void Run(World world, WorldPhase phase)
    {
        var camera = Camera;
        if (camera == null) return;
        var shot = ActiveShot;
        if (shot == null && !_returning) return;
        var target = shot != null ? (shot.Pose.Position, shot.Pose.Rotation, shot.FieldOfView) : _home;
        _blend += world.Time.DeltaTime;
        var t = _blendTime <= 0f ? 1f : MathEx.Clamp01(_blend / _blendTime);
        t = t * t * (3f - 2f * t);
        camera.Transform.SetPositionAndRotation(Vector3.Lerp(_from.Position, target.Item1, t), Quaternion.Slerp(_from.Rotation, target.Item2, t));
        camera.FieldOfView = MathEx.LerpUnclamped(_from.Fov, target.Item3, t);
        if (shot == null && t >= 1f) _returning = false;
    }

    private static (Vector3, Quaternion, float) Pose(Camera c) => (c.Transform.Position, c.Transform.Rotation, c.FieldOfView);
}
