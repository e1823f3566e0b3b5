using Orv.Engine;
using Orv.Engine.Ui;
using Orv.Content.GameUi.Hud;
using Orv.Game.Content.GameUi.Hud;
using Orv.Content.GameUi;

namespace Orv.Game.Content.GameUi.Hud;

/// <summary>
/// Keeps a window's stretched content clear of the turf HUD's top panel. Windows are fitted whole to the screen while
/// the HUD scales between the screen's width and height, so the panel's depth in the window's units changes with the
/// window's shape; the content's top edge follows it every frame.
/// </summary>
public sealed class BelowTopPanel : Component
{
    /// <summary>The gap left under the panel, in the HUD's reference pixels.</summary>
    public float Margin { get; set; } = 12f;

    protected override void Update() => Apply();

    public void Apply()
    {
        var rect = SceneObject.GetComponent<RectTransform>();
        if (rect == null) return;
        var ui = UiSystem.Of(World);
        var (width, height) = (ui.ScreenWidth, ui.ScreenHeight);
        var hud = CanvasScaler.ScaleFor(TurfMapHudTemplates.Reference, ScreenMatchMode.MatchWidthOrHeight, 0.5f, width, height);
        var window = ui.DefaultScaling?.ComputeScale(width, height) ?? hud;
        var depth = (TurfMapHudTemplates.TopPanelBottom + Margin) * hud / (window > 0f ? window : 1f);
        if (MathF.Abs(rect.OffsetMax.Y + depth) > 0.01f) rect.OffsetMax = new System.Numerics.Vector2(rect.OffsetMax.X, -depth);
    }
}
