using Orv.Core.Runtime.UI.CharacterPanels;
using Orv.Engine;

namespace Orv.Game.Content.Scenes.Street;

/// <summary>
/// A figure's marks in the scene itself (its range and kick rings, the aim marker it puts on a target, the bar over its
/// head): put away while the figures' panels are (a cut-scene, a scripted moment) and back with them, so that no
/// ring or bar is left in the shot. Each mark is an object of its own that nothing else turns on or off.
/// </summary>
public sealed class FigureMarks : Component
{
    private CharacterUiPanelProvider? _panels;

    /// <summary>The marks' objects.</summary>
    public List<SceneObject> Marks { get; } = new();

    /// <summary>Marks whose objects something else turns on and off (the range ring, by the gun in hand): they are put
    /// away by not being drawn, and drawn again as the panels come back.</summary>
    public List<Orv.Engine.Rendering.MeshRenderer> Drawn { get; } = new();

    private bool? _drawnShown;

    /// <summary>A mark that moves between objects as the figure plays (the aim marker's ring under its target).</summary>
    public Func<SceneObject?>? Moving { get; set; }

    /// <summary>The scene's panels, which the marks go away and come back with (a scene without them keeps its marks).</summary>
    public void Inject(Optional<CharacterUiPanelProvider> panels) => _panels = panels.Value;

    /// <summary>Whether the marks are put away now.</summary>
    public bool Hidden => _panels is { IsHidden: true };

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        var shown = !Hidden;
        foreach (var mark in Marks)
            if (!mark.IsDestroyed && mark.ActiveSelf != shown) mark.SetActive(shown);
        if (Moving?.Invoke() is { IsDestroyed: false } moving && moving.ActiveSelf != shown) moving.SetActive(shown);
        if (_drawnShown == shown) return;
        _drawnShown = shown;
        foreach (var renderer in Drawn)
            if (!renderer.IsDestroyed) renderer.Enabled = shown;
    }
}
