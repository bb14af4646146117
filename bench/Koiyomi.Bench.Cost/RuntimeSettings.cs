using System.Text.Json;

namespace Koiyomi.Bench.Cost;

/// <summary>The game's runtime settings (its collector, its compiler's tiers) against those this bench runs with.</summary>
internal static class RuntimeSettings
{
    /// <summary>Each setting of the game's runtime configuration that this process has otherwise: "NAME: game X, bench Y".</summary>
    public static IEnumerable<string> DifferencesFrom(string gameRuntimeConfig)
    {
        if (!File.Exists(gameRuntimeConfig)) yield break;
        using var doc = JsonDocument.Parse(File.ReadAllText(gameRuntimeConfig));
        if (!doc.RootElement.TryGetProperty("runtimeOptions", out var options) || !options.TryGetProperty("configProperties", out var properties)) yield break;
        foreach (var p in properties.EnumerateObject())
        {
            var game = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : p.Value.GetRawText();
            var bench = AppContext.GetData(p.Name)?.ToString();
            if (!string.Equals(game, bench, StringComparison.OrdinalIgnoreCase)) yield return $"{p.Name}: game {game}, bench {bench ?? "default"}";
        }
    }
}
