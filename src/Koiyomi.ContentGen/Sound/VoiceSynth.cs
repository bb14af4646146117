namespace Koiyomi.ContentGen.Sound;

/// <summary>
/// Speech-like phrases without words: a glottal pulse train with a pitch contour, shaped by three formant
/// resonators that glide from vowel to vowel, syllable by syllable, with a breath of noise.
/// </summary>
public static class VoiceSynth
{
    public const int SampleRate = 22050;

    // Formants (Hz) of the five vowels for a neutral adult voice.
    private static readonly (float f1, float f2, float f3)[] Vowels =
    {
        (750, 1200, 2500), (300, 2250, 3000), (350, 1300, 2300), (500, 1850, 2550), (520, 880, 2450),
    };

    public static float[] Phrase(VoiceRecipe v, int seed, float seconds)
    {
        var rng = new Random(seed);
        var n = (int)(seconds * SampleRate);
        var output = new float[n];
        var syllables = Math.Max(2, (int)Math.Round(seconds * v.Rate * (0.85 + rng.NextDouble() * 0.3)));
        // Leave a short pause somewhere in longer phrases.
        var pauseAt = syllables > 6 ? rng.Next(2, syllables - 2) : -1;
        var sylLen = n / (float)(syllables + (pauseAt >= 0 ? 1 : 0));
        var vowelSeq = Enumerable.Range(0, syllables).Select(_ => rng.Next(Vowels.Length)).ToArray();
        var consonant = Enumerable.Range(0, syllables).Select(_ => rng.NextDouble() < 0.6).ToArray();
        var question = rng.NextDouble() < 0.3;
        var excited = rng.NextDouble() < 0.35;

        float phase = 0;
        var r1 = new Resonator(); var r2 = new Resonator(); var r3 = new Resonator();
        float noiseLp = 0;
        float gate = 0;
        var gateRate = 1f / (0.015f * SampleRate);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)n;
            var slot = i / sylLen;
            var index = (int)slot;
            if (pauseAt >= 0 && index >= pauseAt) index = index == pauseAt ? -1 : index - 1;
            var within = slot - MathF.Floor(slot);

            float amp;
            int vi;
            // The pause closes the voice through a smooth gate rather than a cut, so it does not click.
            var open = index >= 0 && index < syllables ? 1f : 0f;
            gate += (open - gate) * gateRate;
            if (index < 0 || index >= syllables) { amp = 0.35f; vi = vowelSeq[Math.Clamp(index < 0 ? pauseAt : syllables - 1, 0, syllables - 1)]; }
            else
            {
                vi = vowelSeq[index];
                // Each syllable swells and fades; the last one lingers a little.
                amp = MathF.Min(1, within / 0.18f) * MathF.Min(1, (1 - within) / (index == syllables - 1 ? 0.5f : 0.3f));
                amp = 0.35f + 0.65f * amp;
            }
            var next = index >= 0 && index + 1 < syllables ? vowelSeq[index + 1] : vi;
            var glide = Smooth(Math.Clamp((within - 0.6f) / 0.4f, 0, 1));
            var (a1, a2, a3) = Vowels[vi];
            var (b1, b2, b3) = Vowels[next];
            var f1 = (a1 + (b1 - a1) * glide) * v.Formant;
            var f2 = (a2 + (b2 - a2) * glide) * v.Formant;
            var f3 = (a3 + (b3 - a3) * glide) * v.Formant;

            // Pitch: gentle fall across the phrase, a lift per syllable, a rise at the end of a question.
            var contour = 1.08f - 0.18f * t + 0.05f * MathF.Sin(slot * MathF.PI);
            if (question && t > 0.8f) contour += (t - 0.8f) * 1.2f;
            if (excited) contour += 0.06f * MathF.Sin(t * MathF.PI);
            var f0 = v.Pitch * contour * (1 + 0.012f * MathF.Sin(i * 2 * MathF.PI * 5.2f / SampleRate));
            phase += f0 / SampleRate;
            if (phase >= 1) phase -= 1;
            // A soft glottal pulse: quick rise, slower fall, closed for the rest of the period.
            var g = phase < 0.4f ? 0.5f * (1 - MathF.Cos(MathF.PI * phase / 0.4f)) : phase < 0.6f ? MathF.Cos(MathF.PI * (phase - 0.4f) / 0.4f) : 0f;
            var source = g - 0.3f;

            var noise = (float)(rng.NextDouble() * 2 - 1);
            noiseLp += (noise - noiseLp) * 0.5f;
            // Consonant: a brief burst of noise and a dip of the voice at the start of the syllable.
            var cons = index >= 0 && index < syllables && consonant[index] && within < 0.12f ? 1 - within / 0.12f : 0f;
            var excitation = source * (1 - 0.7f * cons) + noiseLp * (v.Breath + 0.9f * cons);

            var y = r1.Step(excitation, f1, 80) * 1.0f + r2.Step(excitation, f2, 110) * 0.55f + r3.Step(excitation, f3, 160) * 0.25f;
            output[i] = y * amp * gate;
        }

        // Soft attack and release, then level to a comfortable peak.
        var attack = (int)(0.03f * SampleRate);
        var release = (int)(0.12f * SampleRate);
        for (var i = 0; i < n; i++)
        {
            var e = MathF.Min(1, i / (float)attack) * MathF.Min(1, (n - 1 - i) / (float)release);
            output[i] *= Smooth(e);
        }
        Normalise(output, 0.7f);
        return output;
    }

    public static float Smooth(float x) => x * x * (3 - 2 * x);

    public static void Normalise(float[] s, float peak)
    {
        var max = 0f;
        foreach (var x in s) max = MathF.Max(max, MathF.Abs(x));
        if (max <= 0) return;
        var k = peak / max;
        for (var i = 0; i < s.Length; i++) s[i] *= k;
    }

    /// <summary>A two-pole band-pass resonator whose centre may move every sample.</summary>
    private sealed class Resonator
    {
        private float _y1, _y2;

        public float Step(float x, float freq, float bandwidth)
        {
            var r = MathF.Exp(-MathF.PI * bandwidth / SampleRate);
            var c = 2 * r * MathF.Cos(2 * MathF.PI * Math.Min(freq, SampleRate * 0.45f) / SampleRate);
            var y = (1 - r) * x + c * _y1 - r * r * _y2;
            _y2 = _y1;
            _y1 = y;
            return y;
        }
    }
}
