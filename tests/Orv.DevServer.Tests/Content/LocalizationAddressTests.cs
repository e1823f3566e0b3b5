using System.Text.RegularExpressions;

namespace Orv.DevServer.Tests.Content;

/// <summary>The Russian texts speak to the player with the informal "ты" everywhere: no "вы" pronoun, no plural imperative.</summary>
public partial class LocalizationCoverageTests
{
    private static readonly HashSet<string> FormalPronouns = new(StringComparer.OrdinalIgnoreCase)
    {
        "вы", "вас", "вам", "вами", "ваш", "ваша", "ваше", "ваши", "вашего", "вашей", "вашему", "вашим", "вашими", "вашем", "вашу", "ваших",
    };

    // A noun in the prepositional case may end like a plural imperative ("на сайте", "о визите"); after one of
    // these prepositions the word is not taken for an imperative.
    private static readonly HashSet<string> Prepositions = new(StringComparer.OrdinalIgnoreCase) { "в", "во", "на", "о", "об", "обо", "при", "по" };

    private static readonly string[] PluralImperativeEndings = ["ите", "йте", "ьте", "итесь", "йтесь", "ьтесь"];

    /// <summary>The words of <paramref name="text"/> that address the reader formally.</summary>
    public static List<string> FormalAddress(string text)
    {
        var found = new List<string>();
        string? previous = null;
        foreach (Match match in WordPattern().Matches(text))
        {
            var word = match.Value;
            var imperative = PluralImperativeEndings.Any(e => word.Length > e.Length + 1 && word.EndsWith(e, StringComparison.OrdinalIgnoreCase))
                && (previous == null || !Prepositions.Contains(previous));
            if (FormalPronouns.Contains(word) || imperative) found.Add(word);
            previous = word;
        }
        return found;
    }

    [Theory]
    [InlineData("Купите план: первый день сразу.", "Купите")]
    [InlineData("Ежедневные задания скоро обновятся: завершите их и заберите награды", "завершите,заберите")]
    [InlineData("Отбейтесь от банды: {0}/{1}", "Отбейтесь")]
    [InlineData("Оставьте пулемёт и уходите", "Оставьте,уходите")]
    [InlineData("Строитель поможет вам какое-то время.", "вам")]
    [InlineData("Ваши награды", "Ваши")]
    [InlineData("Купи план и забери награды, пока улицы ждут тебя.", "")]
    [InlineData("Новости на сайте и о визите босса.", "")]
    [InlineData("Жители вывели выручку", "")]
    public void FormalAddressFindsPluralImperativesAndPronouns(string text, string expected)
    {
        Assert.Equal(expected.Split(',', StringSplitOptions.RemoveEmptyEntries), FormalAddress(text));
    }

    [Fact]
    public void EveryRussianTextAddressesThePlayerInformally()
    {
        var formal = TextTables
            .SelectMany(table => Rows(table).Select(row => (Label: Text(row, "label"), Ru: Text(row, "ru"))))
            .Where(row => !string.IsNullOrEmpty(row.Ru))
            .SelectMany(row => FormalAddress(row.Ru!).Select(word => row.Label + ": " + word))
            .ToList();
        Assert.Equal([], formal);
    }

    [GeneratedRegex(@"\w+")]
    private static partial Regex WordPattern();
}
