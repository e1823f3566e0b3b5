/*
 * Turns the configured name and sprite pairs into a lookup, from which Show picks the icon's
 * sprite.
 */
using Orv.Engine;
using Orv.Engine.Ui;

namespace Orv.Ui.Runtime;

/// <summary>The gang icon of a hero.</summary>
public sealed class GangView : Component
{
    public sealed record GangItem(string Name, Sprite? Sprite);

    private Dictionary<string, Sprite?>? _gangIcons;

    public List<GangItem> Type { get; set; } = new();
    public Image? GangIcon { get; set; }

    protected override void Awake() => Build();

    private void Build()
    {
        _gangIcons = new Dictionary<string, Sprite?>(StringComparer.Ordinal);
        // With duplicate names the last entry wins.
        foreach (var item in Type)
            _gangIcons[item.Name] = item.Sprite;
    }

    public void Show(string heroId)
    {
        // Show can run before Awake, so the lookup is built on demand.
        if (_gangIcons == null)
            Build();
        // An unlisted id sets a null sprite, so the previous hero's icon does not linger.
        if (GangIcon != null)
            GangIcon.Sprite = _gangIcons!.GetValueOrDefault(heroId);
    }
}
