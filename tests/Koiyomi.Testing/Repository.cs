using System.Reflection;

namespace Koiyomi.Testing;

/// <summary>
/// The source tree the tests were built from, stamped in at build time: the build output may lie anywhere
/// (KOIYOMI_ARTIFACTS), so nothing is found by walking up from the binaries.
/// </summary>
public static class Repository
{
    public static string Root { get; } = typeof(Repository).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .First(a => a.Key == "RepoRoot").Value!;

    public static string PathOf(string relative) => Path.Combine(Root, relative);
}
