using Orv.Engine;

namespace Orv.Core.Abstractions;

/// <summary>The full-screen fader of a combat or race scene.</summary>
public interface ICombatFader
{
    void ShowImmediately();
    void HideImmediately();
}
