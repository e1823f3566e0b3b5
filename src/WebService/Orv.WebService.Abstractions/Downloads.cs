using System.Text;

namespace Orv.WebService.Abstractions;

/// <summary>A downloaded text file: its text and its size in bytes.</summary>
public sealed class TextAsset
{
    private string? _text;

    public TextAsset(byte[] bytes)
    {
        Bytes = bytes ?? throw new ArgumentNullException(nameof(bytes));
    }

    /// <summary>The body as received (UTF-8).</summary>
    public byte[] Bytes { get; }

    /// <summary>The body decoded as UTF-8 text (a byte-order mark is dropped).</summary>
    public string Text => _text ??= DecodeUtf8(Bytes);

    public long Size => Bytes.LongLength;

    public override string ToString() => Text;

    public static string DecodeUtf8(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith(Encoding.UTF8.Preamble))
        {
            bytes = bytes[Encoding.UTF8.Preamble.Length..];
        }

        return Encoding.UTF8.GetString(bytes);
    }
}

/// <summary>Downloads files over HTTP GET with a bounded number running at once.</summary>
public interface IAssetNetworkCore
{
    Task<TextAsset?> LoadTextAsset(string url, IAssetLoadingStats? stats);

    Task<byte[]?> LoadRawBytes(string url, IAssetLoadingStats? stats);

    /// <summary>Cancels every waiting and running download.</summary>
    void Reset();
}
