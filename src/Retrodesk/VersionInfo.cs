using System.Reflection;

namespace Retrodesk.Host;

/// <summary>The program's version: the number from the VERSION file, with the git commit it was built from when known.</summary>
public static class VersionInfo
{
    private static readonly string Informational =
        typeof(VersionInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The version number alone, such as "1.0.0".</summary>
    public static string Number { get; } = Informational.Split('+')[0];

    /// <summary>The short commit, or null when the build did not come from a git checkout.</summary>
    public static string? Commit { get; } = Informational.Contains('+') ? Informational[(Informational.IndexOf('+') + 1)..] : null;

    /// <summary>"1.0.0 (commit 1a2b3c4)" or "1.0.0".</summary>
    public static string Text => Commit != null ? $"{Number} (commit {Commit})" : Number;
}
