namespace Koiyomi.Engine;

/// <summary>A sound held in memory. (Scaffold: the audio work adds decoding and playback data.)</summary>
public sealed partial class AudioClip
{
    public string Name { get; set; } = "";
    /// <summary>Length in seconds.</summary>
    public float Length { get; internal set; }
}
