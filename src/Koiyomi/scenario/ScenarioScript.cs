namespace Koiyomi;

/// <summary>
/// A scenario as the story engine plays it: its text cut once into blocks, and the pictures, figures and voices
/// its lines name, scanned once. Loading, the figures opened ahead and anything that replays a reading share it.
/// </summary>
public sealed class ScenarioScript
{
    private ScenarioScript(string fileName, string[] blocks, PreloadLists resources, IReadOnlyList<string> scanNotes)
    {
        FileName = fileName;
        Blocks = blocks;
        Resources = resources;
        ScanNotes = scanNotes;
    }

    public string FileName { get; }

    /// <summary>The blocks, cut at every empty line; one tap plays one.</summary>
    public string[] Blocks { get; }

    /// <summary>What the preload scan found, sorted the way the loader prepares it.</summary>
    public PreloadLists Resources { get; }

    /// <summary>The names the scan notes as it meets them (a resource ending its argument list), in order.</summary>
    public IReadOnlyList<string> ScanNotes { get; }

    /// <summary>The scenario of that file, or none when it can't be read.</summary>
    /// <param name="figureExists">Whether a figure is prepared already; such a figure is not listed again.</param>
    public static ScenarioScript? Read(string folder, string fileName, Func<string, bool> figureExists)
    {
        var text = CommandManager.ReadScenario(folder, fileName);
        return text == null ? null : Cut(fileName, text, figureExists);
    }

    /// <inheritdoc cref="Read"/>
    public static ScenarioScript Cut(string fileName, string text, Func<string, bool> figureExists)
    {
        var blocks = ScenarioText.CutBlocks(text);
        var resources = new PreloadLists();
        var notes = new List<string>();
        PreloadScan.Run(blocks, resources, figureExists, notes.Add);
        return new ScenarioScript(fileName, blocks, resources, notes);
    }
}
