using Orv.Core.Runtime.UI;
using Orv.Content.Boot;
using Orv.Game.Content.Boot;

namespace Orv.Game.Content.Boot;

/// <summary>The privacy settings shipped with the game: the two fixed addresses and the summary of the terms.</summary>
public static class GamePolicy
{
    public const string PrivacyLink = "https://orv.example/privacy";
    public const string TermsLink = "https://orv.example/terms";

    public static PolicyConfig Config { get; } = new(PrivacyLink, TermsLink,
    [
        new("UI_Fix_Terms_Collect_Title", "UI_Fix_Terms_Collect_Text"),
        new("UI_Fix_Terms_Why_Title", "UI_Fix_Terms_Why_Text"),
        new("UI_Fix_Terms_Analytics_Title", "UI_Fix_Terms_Analytics_Text"),
        new("UI_Fix_Terms_Rights_Title", "UI_Fix_Terms_Rights_Text"),
    ]);
}
