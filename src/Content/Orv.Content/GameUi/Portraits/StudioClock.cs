using Orv.Engine;

namespace Orv.Content.GameUi;

/// <summary>Steps a picture studio once a frame (it lives on the studio's root).</summary>
internal sealed class StudioClock : Component
{
    public Action? Tick { get; set; }

    protected override void Update() => Tick?.Invoke();
}
