using System.Globalization;
using System.Text;

namespace Offroad.Desktop;

/// <summary>Text from outside (a script, the event log, a config file) made safe to print on a terminal.</summary>
public static class TerminalText
{
    /// <summary><paramref name="text"/> with every control character (ESC, NUL, CR, the C1 range, …) and every lone
    /// surrogate written as an escape (<c>\e</c>, <c>\0</c>, <c>\r</c>, <c>\x9b</c>, <c>\ud800</c>), and a backslash doubled
    /// where it could be read as one. Plain text comes back as the same string.</summary>
    public static string Escape(string text)
    {
        var clean = true;
        for (var i = 0; i < text.Length && clean; i++)
            clean = !NeedsEscape(text, i);
        if (clean) return text;
        var b = new StringBuilder(text.Length + 8);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                b.Append(c).Append(text[++i]);
                continue;
            }
            switch (c)
            {
                case '\\': b.Append(@"\\"); break;
                case '\0': b.Append(@"\0"); break;
                case '\u001b': b.Append(@"\e"); break;
                case '\t': b.Append(@"\t"); break;
                case '\r': b.Append(@"\r"); break;
                case '\n': b.Append(@"\n"); break;
                default:
                    if (c < 0x20 || c is >= '\u007f' and <= '\u009f') b.Append(@"\x").Append(((int)c).ToString("x2", CultureInfo.InvariantCulture));
                    else if (char.IsSurrogate(c) || c is '\u2028' or '\u2029') b.Append(@"\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else b.Append(c);
                    break;
            }
        }
        return b.ToString();
    }

    private static bool NeedsEscape(string s, int i)
    {
        var c = s[i];
        if (c < 0x20 || c is >= '\u007f' and <= '\u009f' or '\u2028' or '\u2029') return true;
        if (char.IsHighSurrogate(c)) return i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1]);
        if (char.IsLowSurrogate(c)) return i == 0 || !char.IsHighSurrogate(s[i - 1]);
        // A backslash is only doubled in text that has escapes, so plain paths print as they are.
        return false;
    }
}
