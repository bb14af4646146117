namespace Koiyomi.ContentGen.Sound;

/// <summary>The four voice bundles, the fixed greeting of each person and the character screen's sample voices.</summary>
internal static class VoiceJobs
{
    public static string PersonName(string code) => code switch
    {
        "YUZ" => "Yuzu", "ZEN" => "Zenji", "KOU" => "Kouki", "REN" => "Rensuke", _ => code,
    };

    /// <summary>Length of a story voice: 0.8 to 2.5 seconds, fixed by the voice's number.</summary>
    public static float Length(VoiceRecipe v, int number) => 0.8f + (float)new Random(v.Seed * 1000 + number).NextDouble() * 1.7f;

    public static IEnumerable<ContentGenerator.Job> Make(Recipes recipes, Output output)
    {
        foreach (var v in recipes.Voices)
        {
            // Ten voices a job keeps the job list short without leaving cores idle.
            for (var start = 1; start <= v.Count; start += 10)
            {
                var first = start;
                yield return new ContentGenerator.Job($"voices {v.Letter}{first:0000}", () =>
                {
                    for (var i = first; i < Math.Min(first + 10, v.Count + 1); i++)
                    {
                        var samples = VoiceSynth.Phrase(v, v.Seed * 1000 + i, Length(v, i));
                        output.Entry(v.Bundle, $"{v.Letter}{i:0000}.wav", WavFile.Encode(samples, VoiceSynth.SampleRate, 1));
                    }
                });
            }
            var name = PersonName(v.Person);
            yield return new ContentGenerator.Job("voice " + name, () =>
            {
                output.File($"Sound/Voice/{name.ToLowerInvariant()}.wav", WavFile.Encode(VoiceSynth.Phrase(v, v.Seed * 7 + 1, 1.5f), VoiceSynth.SampleRate, 1));
                for (var k = 1; k <= 3; k++)
                    output.File($"Sound/Voice/{name}_{k}.wav", WavFile.Encode(VoiceSynth.Phrase(v, v.Seed * 7 + 10 + k, 1.4f + 0.4f * k), VoiceSynth.SampleRate, 1));
            });
        }
    }
}
