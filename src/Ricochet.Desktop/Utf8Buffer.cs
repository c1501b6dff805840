using System.Text;

namespace Ricochet.Desktop;

/// <summary>A reused, zero-terminated UTF-8 copy of a string for raylib's text calls, so drawing text allocates nothing.</summary>
internal sealed class Utf8Buffer
{
    private byte[] _bytes = new byte[256];

    /// <summary>The encoded bytes of the last <see cref="Encode"/>, zero-terminated.</summary>
    public byte[] Bytes => _bytes;

    /// <summary>Encodes <paramref name="text"/>; returns its byte length.</summary>
    public int Encode(ReadOnlySpan<char> text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > _bytes.Length)
        {
            _bytes = new byte[Math.Max(needed, _bytes.Length * 2)];
        }

        int length = Encoding.UTF8.GetBytes(text, _bytes);
        _bytes[length] = 0;
        return length;
    }
}
