using System.Reflection;

namespace Koiyomi;

/// <summary>The program's version as the build stamped it: "1.0.0", with the source's commit when it was known.</summary>
public static class AppVersion
{
    public static string Text { get; } = Read();

    private static string Read()
    {
        var v = typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
        var plus = v.IndexOf('+');
        if (plus < 0) return v;
        var commit = v[(plus + 1)..];
        return $"{v[..plus]} ({commit[..Math.Min(7, commit.Length)]})";
    }
}
