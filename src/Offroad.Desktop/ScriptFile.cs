using System.Text;

namespace Offroad.Desktop;

/// <summary>Reads a script file within bounds: a script is a short list of commands, not a stream.</summary>
public static class ScriptFile
{
    /// <summary>The most characters a script may hold, and one line.</summary>
    public const int MaxChars = 16 << 20, MaxLineChars = 4096;

    /// <summary>The script's lines; null with <paramref name="error"/> saying what is wrong.</summary>
    public static string[]? Read(string path, out string? error)
    {
        error = null;
        if (Directory.Exists(path))
        {
            error = $"The script {path} is a folder, not a file.";
            return null;
        }
        try
        {
            using var reader = new StreamReader(path, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return Read(reader, path, out error);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = ex is FileNotFoundException or DirectoryNotFoundException
                ? $"The script {path} does not exist."
                : $"The script {path} could not be read: {ex.Message}";
            return null;
        }
    }

    /// <summary>Reads at most <see cref="MaxChars"/> characters, each line at most <see cref="MaxLineChars"/>.</summary>
    public static string[]? Read(TextReader reader, string name, out string? error)
    {
        error = null;
        var lines = new List<string>();
        var line = new StringBuilder();
        var total = 0;
        var buffer = new char[4096];
        int got;
        while ((got = reader.Read(buffer, 0, buffer.Length)) > 0)
        {
            for (var i = 0; i < got; i++)
            {
                var c = buffer[i];
                if (++total > MaxChars)
                {
                    error = $"The script {name} is longer than {MaxChars >> 20} MiB (a script is a list of commands).";
                    return null;
                }
                if (c == '\n')
                {
                    lines.Add(line.ToString().TrimEnd('\r'));
                    line.Clear();
                    continue;
                }
                if (line.Length >= MaxLineChars)
                {
                    error = $"{name}: line {lines.Count + 1} is longer than {MaxLineChars} characters.";
                    return null;
                }
                line.Append(c);
            }
        }
        if (line.Length > 0) lines.Add(line.ToString().TrimEnd('\r'));
        return lines.ToArray();
    }
}
