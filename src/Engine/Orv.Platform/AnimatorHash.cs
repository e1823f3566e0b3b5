using System.Text;

namespace Orv.Engine.Animation;

/// <summary>
/// Hashes of state, layer and parameter names (CRC-32 of the UTF-8 text), as used by <see cref="Animator"/>, and the
/// hashes of the names the game's characters and widgets are driven by.
/// </summary>
public static class AnimatorHash
{
    private static readonly uint[] Table = BuildTable();

    public static readonly int Move = Of("Move");
    public static readonly int Attack = Of("Attack");
    public static readonly int Stun = Of("Stun");
    public static readonly int StunImpact = Of("StunImpact");
    public static readonly int DeathImpact = Of("DeathImpact");
    public static readonly int Death = Of("Death");
    public static readonly int Win = Of("Win");
    public static readonly int Speed = Of("Speed");
    public static readonly int Idle = Of("Idle");
    public static readonly int Show = Of("Show");
    public static readonly int Hide = Of("Hide");
    public static readonly int Die = Of("Die");

    public static int Of(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Span<byte> buffer = stackalloc byte[256];
        var bytes = Encoding.UTF8.GetByteCount(name) <= buffer.Length ? buffer[..Encoding.UTF8.GetBytes(name, buffer)] : Encoding.UTF8.GetBytes(name);
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return unchecked((int)~crc);
    }

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (var i = 0u; i < 256; i++)
        {
            var c = i;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[i] = c;
        }
        return table;
    }
}
