using Orv.Engine;
using Orv.Engine.Ui;

namespace Orv.Content.GameUi.Windows;

/// <summary>
/// The pictures of inline text icons named without a path (&lt;sprite="GreenArrow"&gt;, resource labels in prices):
/// "ui/icons/inline/{name}.png" when the content holds one. Names with a path are left to the texture lookup.
/// </summary>
public sealed class InlineIcons : IInlineSpriteResolver
{
    public const string Folder = "ui/icons/inline/";
    public const float Size = 64f;

    /// <summary>Inline names drawn with a HUD counter's own icon (by its HUD icon name), so a price in text shows the
    /// resource as the top bar does: every currency of the top bar.</summary>
    public static readonly IReadOnlyDictionary<string, string> CounterPictures =
        Orv.Content.GameUi.Hud.HudArt.Currencies.ToDictionary(c => c.Label, c => c.Icon, StringComparer.Ordinal);

    private readonly IContentCatalogue _catalogue;
    private readonly IInlineSpriteResolver? _next;
    private readonly Dictionary<string, Sprite?> _cache = new(StringComparer.Ordinal);

    public InlineIcons(IContentCatalogue catalogue, IInlineSpriteResolver? next = null)
    {
        _catalogue = catalogue ?? throw new ArgumentNullException(nameof(catalogue));
        _next = next;
    }

    public bool TryResolve(string asset, int index, string? name, out Sprite sprite)
    {
        if (_next != null && _next.TryResolve(asset, index, name, out sprite)) return true;
        var key = string.IsNullOrEmpty(name) ? asset : name;
        sprite = null!;
        if (string.IsNullOrEmpty(key) || key.Contains('/') || key.Contains('.') || key.Contains('\\')) return false;
        if (!_cache.TryGetValue(key, out var found))
        {
            if (CounterPictures.TryGetValue(key, out var counter) && _catalogue.ResourceExists(Orv.Content.GameUi.Hud.HudArt.Folder + counter + ".png"))
                found = Orv.Content.GameUi.Hud.HudArt.Icon(counter);
            else
            {
                var path = Folder + key + ".png";
                found = _catalogue.ResourceExists(path) ? new Sprite(path, Size, Size, name: key) : null;
            }
            _cache[key] = found;
        }
        if (found == null) return false;
        sprite = found;
        return true;
    }

    /// <summary>Puts the lookup in front of the UI's (keeping any resolver already set behind it).</summary>
    public static void Install(World world)
    {
        var ui = Orv.Engine.Ui.UiSystem.Of(world);
        if (ui.InlineSprites is InlineIcons) return;
        ui.InlineSprites = new InlineIcons(world.Catalogue, ui.InlineSprites);
    }
}
