/*
 * Holds ConfigCatalog.IsOneObject to the verdict of JsonDocument.Parse on the same UTF-8 bytes.
 * Each side is reduced to one string, either a verdict or the message of its JsonException, and
 * the strings must match, so a refused text must also be refused with the same words and position.
 */
using System.Text;
using System.Text.Json;
using Orv.DevServer.Configs;

namespace Orv.DevServer.Tests;

public class ConfigTextTests
{
    /// <summary>
    /// The last two texts sit around the default depth limit of 64: 65 nested arrays go past it,
    /// while 63 arrays inside one object reach exactly 64.
    /// </summary>
    public static TheoryData<string> Texts() => new()
    {
        "{}",
        " {\"a\":{\"id\":1,\"list\":[1,2,{\"b\":null}]}} \n",
        "[]",
        "1",
        "\"text\"",
        "null",
        "",
        "   ",
        "{",
        "{\"a\":1} {}",
        "{\"a\":1}x",
        "{\"a\":1,}",
        "{/* note */ \"a\":1}",
        "{\"a\":1} // note",
        "\uFEFF{}",
        "{\"a\":\"\\q\"}",
        "{\"a\":01}",
        "{'a':1}",
        new string('[', 65) + new string(']', 65),
        "{\"a\":" + new string('[', 63) + new string(']', 63) + "}",
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_table_text_is_judged_as_a_parsed_document_would_judge_it(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        string expected;
        try
        {
            using var document = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Disallow });
            expected = document.RootElement.ValueKind == JsonValueKind.Object ? "object" : "not an object";
        }
        catch (JsonException e)
        {
            expected = e.Message;
        }

        string actual;
        try
        {
            actual = ConfigCatalog.IsOneObject(bytes) ? "object" : "not an object";
        }
        catch (JsonException e)
        {
            actual = e.Message;
        }
        Assert.Equal(expected, actual);
    }
}
