using System.Globalization;
using System.Runtime.CompilerServices;

namespace HarbourIsles.Engine.Logging;

/// <summary>
/// Formats an interpolated log line, culture-invariant, into a pooled buffer instead of a new string,
/// so <see cref="Log.Info(ref LogInterpolatedStringHandler)"/> can hand the characters straight to the
/// sinks. The compiler builds it from <c>Log.Info($"...")</c>; code never makes one itself.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogInterpolatedStringHandler
{
    // Enough for any int or float in any standard or custom format a log line uses; longer ones take the generic path.
    private const int FormattedNumberRoom = 64;

    private DefaultInterpolatedStringHandler _text;

    public LogInterpolatedStringHandler(int literalLength, int formattedCount)
    {
        _text = new DefaultInterpolatedStringHandler(literalLength, formattedCount, CultureInfo.InvariantCulture);
    }

    /// <summary>The characters formatted so far; valid until <see cref="Clear"/>.</summary>
    internal readonly ReadOnlySpan<char> Text => _text.Text;

    public void AppendLiteral(string value) => _text.AppendLiteral(value);

    // Whole numbers and floats, the usual figures of a line, are formatted by overloads of their own:
    // the generic one boxes its value until the runtime has optimised it.
    public void AppendFormatted(int value) => AppendFormatted(value, format: null);

    public void AppendFormatted(int value, string? format)
    {
        Span<char> digits = stackalloc char[FormattedNumberRoom];
        if (value.TryFormat(digits, out int written, format, CultureInfo.InvariantCulture))
            _text.AppendFormatted(digits[..written]);
        else
            _text.AppendFormatted(value, format);
    }

    public void AppendFormatted(float value) => AppendFormatted(value, format: null);

    public void AppendFormatted(float value, string? format)
    {
        Span<char> digits = stackalloc char[FormattedNumberRoom];
        if (value.TryFormat(digits, out int written, format, CultureInfo.InvariantCulture))
            _text.AppendFormatted(digits[..written]);
        else
            _text.AppendFormatted(value, format);
    }

    public void AppendFormatted<T>(T value) => _text.AppendFormatted(value);

    public void AppendFormatted<T>(T value, string? format) => _text.AppendFormatted(value, format);

    public void AppendFormatted<T>(T value, int alignment) => _text.AppendFormatted(value, alignment);

    public void AppendFormatted<T>(T value, int alignment, string? format) => _text.AppendFormatted(value, alignment, format);

    public void AppendFormatted(scoped ReadOnlySpan<char> value) => _text.AppendFormatted(value);

    public void AppendFormatted(scoped ReadOnlySpan<char> value, int alignment = 0, string? format = null) =>
        _text.AppendFormatted(value, alignment, format);

    public void AppendFormatted(string? value) => _text.AppendFormatted(value);

    public void AppendFormatted(string? value, int alignment = 0, string? format = null) =>
        _text.AppendFormatted(value, alignment, format);

    public void AppendFormatted(object? value, int alignment = 0, string? format = null) =>
        _text.AppendFormatted(value, alignment, format);

    /// <summary>Gives the buffer back to the pool; the handler is empty afterwards.</summary>
    internal void Clear() => _text.Clear();
}
