namespace Orv.Core.Runtime.UI;

/// <summary>One point of the terms summary: the localization keys of its title and of its (multi-line) text.</summary>
public sealed record TermsPointsData(string TitleKey, string TextKey);

/// <summary>
/// The privacy settings shipped with the build: the addresses of the privacy policy and of the terms of use, and the
/// summary points of the terms. Both addresses are fixed absolute https addresses, checked when the settings are made.
/// </summary>
public sealed class PolicyConfig
{
    public PolicyConfig(string privacyLink, string termsLink, IReadOnlyList<TermsPointsData> termsSummaryPoints)
    {
        PrivacyLink = CheckLink(privacyLink, nameof(PrivacyLink));
        TermsLink = CheckLink(termsLink, nameof(TermsLink));
        ArgumentNullException.ThrowIfNull(termsSummaryPoints);
        TermsSummaryPoints = termsSummaryPoints.ToArray();
    }

    public string PrivacyLink { get; }
    public string TermsLink { get; }
    public IReadOnlyList<TermsPointsData> TermsSummaryPoints { get; }

    private static string CheckLink(string link, string field)
    {
        if (!Orv.Engine.BrowserAddress.TryParseWeb(link, out var uri))
            throw new ArgumentException($"PolicyConfig.{field}: \"{link}\" is not an absolute https address", field);
        return uri!.AbsoluteUri;
    }
}
