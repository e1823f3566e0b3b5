using Orv.Engine;

namespace Orv.Core.Abstractions;

/// <summary>The health panel that follows a character on screen, as the characters drive it.</summary>
public interface ICharacterUiPanel : IHealthBar
{
    SceneObject SceneObject { get; }

    /// <summary>True while the panel is not fully transparent.</summary>
    bool IsActive { get; }

    void SetupFollowTransform(Transform followTransform);

    /// <summary>Shows the panel and registers it with the scene's panels.</summary>
    void ActivatePanel();

    /// <summary>Hides the panel and unregisters it.</summary>
    void DeactivatePanel();

    void SetArrowVisible(bool isVisible);
}

/// <summary>A health that can be topped up by a share of its maximum (a med kit).</summary>
public interface IHealable
{
    void RestoreHealthPercent(float percent);
}

/// <summary>A marker that shows a progress from 0 to 1 (the revive disc under a downed follower).</summary>
public interface IProgressIndicator
{
    void SetProgress(float progress);
}
