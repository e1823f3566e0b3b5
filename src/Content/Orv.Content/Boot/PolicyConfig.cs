namespace Orv.Core.Runtime.UI;

/// <summary>One point of the terms' summary: a title and its text.</summary>
public sealed record TermsPointsData(string Title, string Text);

/// <summary>The addresses of the privacy policy and the terms of use, and the summary of the terms, supplied with the build.</summary>
public sealed class PolicyConfig
{
    public string PrivacyLink { get; init; } = "https://orv.example.com/privacy";
    public string TermsLink { get; init; } = "https://orv.example.com/terms";
    public IReadOnlyList<TermsPointsData> TermsSummaryPoints { get; init; } = [];
}
