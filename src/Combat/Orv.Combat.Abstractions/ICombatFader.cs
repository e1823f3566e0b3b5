using Orv.Engine;

namespace Orv.Core.Abstractions;

/// <summary>The full-screen fader of a combat or race scene.</summary>
public interface ICombatFader
{
    void ShowImmediately();
    void HideImmediately();

    /// <summary>Fades in to opaque after <paramref name="delayTime"/> seconds, over <paramref name="animationTime"/> seconds.</summary>
    void Show(float delayTime, float animationTime);

    /// <summary>Fades out to clear after <paramref name="delayTime"/> seconds, over <paramref name="animationTime"/> seconds.</summary>
    void Hide(float delayTime, float animationTime);

    /// <summary>Fades in over <paramref name="animationTime"/>, stays opaque <paramref name="pauseTime"/>, fades out over <paramref name="animationTime"/>.</summary>
    void ShowAndHide(float animationTime, float pauseTime);
}
