using System.Reflection;

namespace Offroad.Desktop;

/// <summary>The version of this build (from the project's <c>Version</c>) and the commit it was built from.</summary>
public static class BuildInfo
{
    private static readonly string Informational =
        typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The version alone, e.g. "0.9.0".</summary>
    public static string Version => Informational.Split('+')[0];

    /// <summary>The full commit id, or "" for a build made outside a git checkout.</summary>
    public static string Commit => Informational.Contains('+') ? Informational[(Informational.IndexOf('+') + 1)..] : "";

    /// <summary>"0.9.0 (commit 6e6f31fb5)", for the version line, the window title and reports.</summary>
    public static string Describe => Commit.Length == 0 ? $"{Version} (commit unknown)" : $"{Version} (commit {Commit[..Math.Min(9, Commit.Length)]})";
}
