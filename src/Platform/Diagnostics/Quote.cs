using System.Globalization;
using System.Text;

namespace FeverBoard.Platform.Diagnostics;

/// <summary>
/// Quotes a value for a message a person reads: escaped, so control characters and lone surrogates cannot garble a
/// terminal or a log, and cut to <see cref="MaxChars"/> characters, so a huge value cannot make a huge line.
/// </summary>
public static class Quote
{
    /// <summary>How many characters of the value a quote shows at most before it is cut with "...".</summary>
    internal const int MaxChars = 80;

    /// <summary>'<paramref name="value"/>' escaped and cut, with its length when it was cut; null is shown as null.</summary>
    public static string Text(string? value)
    {
        if (value is null)
        {
            return "null";
        }
        var b = new StringBuilder(Math.Min(value.Length, MaxChars) + 24);
        b.Append('\'');
        int i = 0;
        for (int shown = 0; i < value.Length && shown < MaxChars; i++, shown++)
        {
            char c = value[i];
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
            {
                b.Append(c).Append(value[++i]);
            }
            else if (c == '\\' || c == '\'')
            {
                b.Append('\\').Append(c);
            }
            else if (c == '\n')
            {
                b.Append("\\n");
            }
            else if (c == '\t')
            {
                b.Append("\\t");
            }
            else if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029')
            {
                b.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            }
            else
            {
                b.Append(c);
            }
        }
        b.Append('\'');
        if (i < value.Length)
        {
            b.Insert(b.Length - 1, "...");
            b.Append(CultureInfo.InvariantCulture, $" ({value.Length} characters)");
        }
        return b.ToString();
    }
}
