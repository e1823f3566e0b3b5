using Orv.Engine.Rendering;

namespace Orv.Cameras.Abstractions;

/// <summary>Virtual-camera priorities of the street missions.</summary>
public static class CameraConstants
{
    public const int ACTIVE_CAMERA_PRIORITY = 100;
    public const int INACTIVE_CAMERA_PRIORITY = 0;
    public const int GOAL_TARGET_CAMERA_PRIORITY = 80;
}

/// <summary>
/// The street missions' camera rig as the rest of the game reaches it: the real camera, the main virtual camera that
/// follows the player, and the blending of the brain between virtual cameras.
/// </summary>
public interface IGameplayCamera
{
    Orv.Engine.Rendering.Camera Camera { get; }

    VirtualCamera VirtualCamera { get; }

    bool IsInBlendingState { get; }

    /// <summary>The brain's default blend time, seconds.</summary>
    void SetBlendTime(float time);

    /// <summary>Back to the default blend time the brain had when the rig was made.</summary>
    void ResetBlendTime();
}

/// <summary>
/// Sits on a secondary virtual camera (a cut-scene shot, the goal camera) and copies the main camera's orbit onto it
/// before it goes live, so that the blend between the two keeps the same framing.
/// </summary>
public interface IMainCameraSettingsApplier
{
    void ApplySettings();
}
