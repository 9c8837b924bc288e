namespace HarbourIsles.Engine.Logging;

/// <summary>
/// Finds the numbers in a log line that may step from one repeat of it to the next: each longest run of
/// ASCII digits that is written the one way its value is ("0", or no leading zero) and fits in a
/// <see cref="long"/>. Any other digits, and a '-' before a number, belong to the line's fixed text, so
/// whoever expands a count can tell the same numbers apart by the same rule.
/// </summary>
internal static class LineNumbers
{
    /// <summary>
    /// Looks for the first number starting at or after <paramref name="from"/>, which is the start of the
    /// line or the end of a number found before; false when there is none.
    /// </summary>
    public static bool TryFindNext(ReadOnlySpan<char> text, int from, out int start, out int end, out long value)
    {
        int i = from;
        while (i < text.Length)
        {
            if (!char.IsAsciiDigit(text[i]))
            {
                i++;
                continue;
            }

            start = i;
            long parsed = 0;
            bool fits = true;
            while (i < text.Length && char.IsAsciiDigit(text[i]))
            {
                int digit = text[i] - '0';
                if (parsed > (long.MaxValue - digit) / 10)
                    fits = false;
                else
                    parsed = parsed * 10 + digit;
                i++;
            }

            bool canonical = text[start] != '0' || i - start == 1;
            if (fits && canonical)
            {
                end = i;
                value = parsed;
                return true;
            }
        }

        start = end = text.Length;
        value = 0;
        return false;
    }
}
