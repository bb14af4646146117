using System.Reflection;
using Koiyomi.Engine;

namespace Koiyomi;

/// <summary>
/// Pieces other parts of the app provide, found by name so that the shell runs before and after they exist.
/// </summary>
public static class Seams
{
    private static Type? AppType(string name) => typeof(Seams).Assembly.GetType("Koiyomi." + name);

    /// <summary>The talk scene's builder, or none while it does not exist.</summary>
    public static Action<Scene>? TalkSceneBuilder =>
        AppType("TalkSceneBuilder")?.GetMethod("Build", BindingFlags.Public | BindingFlags.Static, new[] { typeof(Scene) }) is { } m
            ? scene => m.Invoke(null, new object[] { scene })
            : null;

    /// <summary>The headless player's entry, or none.</summary>
    public static Func<string[], int>? HeadlessPlayer =>
        AppType("HeadlessPlayer")?.GetMethod("Main", BindingFlags.Public | BindingFlags.Static, new[] { typeof(string[]) }) is { } m
            ? args => (int)m.Invoke(null, new object[] { args })!
            : null;
}
