using System.Numerics;
using Orv.Content.Windows;
using Orv.Game.Content.Windows;
using Orv.Core.Runtime.UI.Pointers;
using Orv.Engine;
using Orv.Engine.Ui;
using Color = Orv.Engine.Ui.Color;
using Orv.Content.GameUi.Hud;
using Orv.Game.Content.GameUi.Hud;
using Orv.Content.GameUi;

namespace Orv.Game.Content.GameUi.Hud;

/// <summary>
/// The off-screen pointer arrows of the street scenes' HUD configuration: a round badge with an arrowhead that the
/// pointer turns toward its target (pointing along +x when not turned), gold for a place to go, red for a raid.
/// </summary>
public static class PointerTemplates
{
    public const float Size = 64f;

    public static IReadOnlyDictionary<PointerArrowType, Template> All { get; } = new Dictionary<PointerArrowType, Template>
    {
        [PointerArrowType.FINGER] = Arrow("PointerFinger", HudArt.Gold),
        [PointerArrowType.RAID] = Arrow("PointerRaid", HudArt.Red),
    };

    private static Template Arrow(string name, Color color) => new(name, root =>
    {
        var rect = UiBuild.Rect(root);
        rect.SizeDelta = new Vector2(Size, Size);
        var pointer = root.AddComponent<Pointer>();
        var view = UiBuild.Child(root, "View");
        UiBuild.Fill(view);
        HudArt.Panel(view, HudArt.Navy, color, 4f, pill: true);
        var head = HudArt.Text(view, "Head", "\u25B6", 34f, color);
        UiBuild.Place(head.SceneObject, new Vector2(0.5f, 0.5f), new Vector2(6f, 0f), new Vector2(Size, Size));
        view.SetActive(false);
        pointer.View = view;
    });
}
