using System.Text;

namespace HarbourIsles.Rendering;

/// <summary>
/// One reusable buffer for handing text to the window library as NUL-terminated UTF-8, so drawing a
/// string every frame allocates nothing (the library's string overloads allocate per call).
/// </summary>
internal sealed class Utf8Scratch
{
    private byte[] _buffer = new byte[256];

    /// <summary>The text's bytes followed by a NUL, valid until the next call.</summary>
    public byte[] Encode(string text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > _buffer.Length)
            _buffer = new byte[Math.Max(needed, _buffer.Length * 2)];
        int length = Encoding.UTF8.GetBytes(text, _buffer);
        _buffer[length] = 0;
        return _buffer;
    }
}
