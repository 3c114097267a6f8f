using System.Text.Json;

namespace Offroad.Sdk.Ads;

/// <summary>A config file or option the network cannot use: <see cref="Exception.Message"/> names the fault, on one line.</summary>
/// <remarks>A key or path from the file can hold a line break (the JSON escape "\n" in a key); it is written back as its
/// escape, so the message stays one line.</remarks>
public sealed class AdsConfigException(string message) : Exception(OneLine(message))
{
    private static string OneLine(string text)
    {
        if (!text.Any(char.IsControl)) return text;
        var b = new System.Text.StringBuilder(text.Length + 8);
        foreach (var c in text)
            b.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ when char.IsControl(c) => $"\\u{(int)c:x4}",
                _ => c.ToString(),
            });
        return b.ToString();
    }
}
