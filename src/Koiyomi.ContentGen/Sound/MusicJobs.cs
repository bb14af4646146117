/*
 * Turns each music recipe into a named job that, when run, renders the loop and writes it as a
 * stereo WAV.
 */
namespace Koiyomi.ContentGen.Sound;

/// <summary>The looping music pieces under Sound/BGM.</summary>
internal static class MusicJobs
{
    public static IEnumerable<ContentGenerator.Job> Make(Recipes recipes, Output output) =>
        recipes.Music.Select(m => new ContentGenerator.Job("music " + m.Name, () =>
            output.File($"Sound/BGM/{m.Name}.wav", WavFile.Encode(MusicSynth.Render(m), MusicSynth.SampleRate, 2))));
}
