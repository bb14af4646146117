namespace Koiyomi.Testing;

/// <summary>
/// Where the tests leave the pictures they take, to be looked at after the run: under KOIYOMI_SHOTS when set
/// (test.sh gives each run a folder of its own), else under a folder of this process, so that two runs at once
/// never write over each other's pictures.
/// </summary>
public static class ShotFolder
{
    public const string Variable = "KOIYOMI_SHOTS";

    public static string Root { get; } = Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } set
        ? Path.GetFullPath(set)
        : Path.Combine(Path.GetTempPath(), $"koiyomi-shots-{Environment.ProcessId}");

    /// <summary>The folder of one group of shots ("stage", "menu"), made when first asked for.</summary>
    public static string Of(string group) => Directory.CreateDirectory(Path.Combine(Root, group)).FullName;
}
