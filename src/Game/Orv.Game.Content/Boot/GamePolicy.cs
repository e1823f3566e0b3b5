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
        new("What we collect", "Your player id, your progress, your purchases and the device you play on.\nWe never collect your contacts or files."),
        new("Why we collect it", "To keep your progress on our servers, to run events and fair matches, and to fix faults in the game."),
        new("Analytics", "With your consent we count what happens in the game (screens opened, missions played) to make it better.\nYou can play without it."),
        new("Your rights", "You can ask for a copy of your data or for its deletion at any time from the support page."),
    ]);
}
