using System.Numerics;
using System.Text;

namespace HarbourIsles.Rendering;

/// <summary>
/// A label's text as NUL-terminated UTF-8 for the window library, encoded again only when the label
/// holds a different string, into the same buffer while it is large enough. Its measured size is kept
/// beside it for the font size it was measured at.
/// </summary>
internal sealed class CachedLabelText
{
    private byte[] _utf8 = new byte[32];

    /// <summary>The string the bytes were made from (compared by reference: a label keeps its string until it is given another).</summary>
    public string? Source { get; private set; }

    /// <summary>The encoded text followed by a NUL; the buffer may be longer.</summary>
    public byte[] Utf8 => _utf8;

    /// <summary>The font size <see cref="MeasuredSize"/> belongs to; NaN until measured for the current text.</summary>
    public float MeasuredFontSize { get; private set; } = float.NaN;

    public Vector2 MeasuredSize { get; private set; }

    internal int LastUsedPass { get; set; }

    /// <summary>Encodes <paramref name="text"/> unless it is the string encoded last.</summary>
    public void Encode(string text)
    {
        if (ReferenceEquals(text, Source))
            return;
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > _utf8.Length)
            _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        int length = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[length] = 0;
        Source = text;
        MeasuredFontSize = float.NaN;
    }

    public void SetMeasured(float fontSize, Vector2 size)
    {
        MeasuredFontSize = fontSize;
        MeasuredSize = size;
    }
}
