/*
 * Synthesises a music recipe into one seamless stereo loop. Render creates an instance for a
 * single use, and Build lays chords, bass and drums bar by bar, then the melody, then the echo,
 * and finally scales the result. The instruments pass a waveform function to Add, which mixes it
 * into the shared buffers _l and _rgt. Echo has to run after all notes, since it reads the
 * finished mix, and the peak is measured after the echo. Random choices come from the recipe's
 * seed, so a recipe renders the same way again.
 */
namespace Koiyomi.ContentGen.Sound;

/// <summary>
/// Small looping pieces: chords, a melody made from a repeated motif, bass and soft drums. Every note is written
/// into the loop buffer with wrap-around, and so is the echo, so the end runs into the start without a seam.
/// </summary>
public sealed class MusicSynth
{
    public const int SampleRate = 44100;

    /// <summary>
    /// Semitones above the root for the seven scale degrees; Note relies on there being exactly
    /// seven in both tables.
    /// </summary>
    private static readonly int[] Major = { 0, 2, 4, 5, 7, 9, 11 };
    private static readonly int[] Minor = { 0, 2, 3, 5, 7, 8, 10 };

    private readonly MusicRecipe _r;
    private readonly Random _rng;
    private readonly float[] _l, _rgt;
    /// <summary>
    /// Loop length in samples per channel; all write positions are taken modulo this.
    /// </summary>
    private readonly int _n;
    /// <summary>
    /// Length of one beat in seconds. Note times are built in beats and multiplied by this.
    /// </summary>
    private readonly double _beat;

    private MusicSynth(MusicRecipe r)
    {
        _r = r;
        _rng = new Random(r.Seed);
        _beat = 60.0 / r.Tempo;
        // Four beats to a bar: 8 bars at tempo 120 last 32 * 0.5 = 16 seconds, or 705600 samples.
        // There must be at least one bar, because Echo takes a remainder by this length.
        _n = (int)Math.Round(r.Bars * 4 * _beat * SampleRate);
        _l = new float[_n];
        _rgt = new float[_n];
    }

    /// <summary>
    /// The same length as the rendered buffer, before rounding to whole samples.
    /// </summary>
    public static double LoopSeconds(MusicRecipe r) => r.Bars * 4 * 60.0 / r.Tempo;

    /// <summary>Interleaved stereo samples of one loop, peaking near -3 dBFS.</summary>
    public static float[] Render(MusicRecipe r) => new MusicSynth(r).Build();

    private int[] Scale => _r.Minor ? Minor : Major;

    private int Note(int degree, int octave = 0)
    {
        // Degrees count from 1; degrees past 7 climb into the next octave.
        var d = degree - 1;
        // Floor and the double remainder keep degrees below 1 correct as well. With root 60 in
        // major, degree 9 gives octave 1 and index 1, so 60 + 2 + 12 = 74; degree 0 gives octave
        // -1 and index 6, so 60 + 11 - 12 = 59.
        var oct = (int)Math.Floor(d / 7.0);
        var idx = ((d % 7) + 7) % 7;
        return _r.Root + Scale[idx] + 12 * (oct + octave);
    }

    /// <summary>
    /// Equal temperament from A at 440 Hz, MIDI note 69; twelve steps up double the frequency, and
    /// note 60 comes to about 261.6 Hz.
    /// </summary>
    private static double Freq(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    private float[] Build()
    {
        var style = _r.Style;
        for (var bar = 0; bar < _r.Bars; bar++)
        {
            // A progression shorter than the piece repeats: four degrees over eight bars are
            // played twice.
            var degree = _r.Progression[bar % _r.Progression.Length];
            var t0 = bar * 4 * _beat;
            Chord(t0, degree, style);
            Bass(t0, degree, style);
            Drums(t0, style, bar);
        }
        Melody(style);
        Echo(style);
        var peak = 0f;
        for (var i = 0; i < _n; i++) peak = Math.Max(peak, Math.Max(Math.Abs(_l[i]), Math.Abs(_rgt[i])));
        // Brings the loudest sample of either channel to 0.707, which is about -3 dB. One factor
        // for both channels preserves the stereo balance, and a silent buffer keeps 1 to avoid
        // dividing by zero.
        var k = peak > 0 ? 0.707f / peak : 1f;
        var result = new float[_n * 2];
        for (var i = 0; i < _n; i++)
        {
            result[2 * i] = _l[i] * k;
            result[2 * i + 1] = _rgt[i] * k;
        }
        return result;
    }

    private void Chord(double t0, int degree, string style)
    {
        // Stacks every second scale step into a triad, so the scale decides whether it sounds
        // major or minor: degree 2 over root 60 in major gives 62, 65, 69. Three styles add the
        // seventh. The style names must match those in Bass, Drums, Melody and Echo; one without a
        // case here gets no chords.
        var tones = new[] { Note(degree), Note(degree + 2), Note(degree + 4) }.ToList();
        if (style is "tender" or "warm" or "night") tones.Add(Note(degree + 6));
        switch (style)
        {
            case "bouncy":
                // Off-beat piano stabs.
                for (var b = 0; b < 4; b++)
                    foreach (var m in tones) Piano(t0 + (b + 0.5) * _beat, 0.35 * _beat, m, 0.12f, pan: 0.1f);
                break;
            case "gentle":
            case "tender":
            {
                foreach (var m in tones) Pad(t0, 4 * _beat, m - 12 + 12, 0.07f);
                // Rolling arpeggio.
                var arp = tones.Concat(new[] { tones[0] + 12, tones[1] + 12 }).ToArray();
                var step = style == "gentle" ? 0.5 : 0.5;
                // Eight half-beat notes run over five tones in "gentle" and six in "tender", so
                // the figure restarts within the bar: tones 0 to 4, then 0, 1, 2 for "gentle".
                // Each note rings longer than its step and alternates sides.
                for (var i = 0; i < 4 / step; i++)
                    Bell(t0 + i * step * _beat, 1.2 * _beat, arp[i % arp.Length], 0.09f, pan: (i % 2 == 0 ? -0.35f : 0.35f));
                break;
            }
            case "melancholy":
                foreach (var m in tones) Pad(t0, 4 * _beat, m, 0.08f);
                // With three tones the order is 0, 2, 1, 0, and the last is raised an octave so
                // the bar ends on the top note.
                for (var i = 0; i < 4; i++) Piano(t0 + i * _beat, 1.4 * _beat, tones[(i * 2) % tones.Count] + (i == 3 ? 12 : 0), 0.11f, pan: -0.2f);
                break;
            case "warm":
                foreach (var m in tones) Piano(t0, 2 * _beat, m, 0.1f, pan: -0.15f);
                // The second strike comes half a beat after the third beat and lasts to the end of
                // the bar.
                foreach (var m in tones) Piano(t0 + 2.5 * _beat, 1.5 * _beat, m, 0.08f, pan: 0.15f);
                foreach (var m in tones) Pad(t0, 4 * _beat, m + 12, 0.035f);
                break;
            case "night":
                foreach (var m in tones) Pad(t0, 4 * _beat, m - 12, 0.08f);
                for (var i = 0; i < 8; i++)
                    Bell(t0 + i * 0.5 * _beat, 0.6 * _beat, tones[i % tones.Count] + 12, i % 2 == 0 ? 0.07f : 0.04f, pan: (i % 3 - 1) * 0.4f);
                break;
        }
    }

    private void Bass(double t0, int degree, string style)
    {
        // Two octaves below the chord: degree 1 over root 60 gives 36, and the fifth four scale
        // steps higher gives 43.
        var root = Note(degree, -2);
        var fifth = Note(degree + 4, -2);
        switch (style)
        {
            case "bouncy":
                for (var b = 0; b < 4; b++) Pluck(t0 + b * _beat, 0.45 * _beat, b % 2 == 0 ? root : fifth, 0.3f);
                break;
            case "night":
                for (var b = 0; b < 8; b++) Pluck(t0 + b * 0.5 * _beat, 0.4 * _beat, root, b % 2 == 0 ? 0.26f : 0.14f);
                break;
            case "warm":
                Pluck(t0, 1.5 * _beat, root, 0.3f);
                Pluck(t0 + 2 * _beat, 1.5 * _beat, fifth, 0.24f);
                break;
            default:
                Pluck(t0, 3.5 * _beat, root, 0.28f);
                break;
        }
    }

    private void Drums(double t0, string style, int bar)
    {
        switch (style)
        {
            case "bouncy":
                for (var b = 0; b < 4; b++)
                {
                    if (b % 2 == 0) Kick(t0 + b * _beat, 0.5f);
                    else Snare(t0 + b * _beat, 0.22f);
                    Hat(t0 + b * _beat, 0.08f);
                    Hat(t0 + (b + 0.5) * _beat, 0.12f);
                }
                break;
            case "warm":
                Kick(t0, 0.35f);
                Kick(t0 + 2 * _beat, 0.3f);
                for (var b = 0; b < 8; b++) Hat(t0 + b * 0.5 * _beat, b % 2 == 1 ? 0.07f : 0.04f);
                break;
            case "gentle":
                // Bars count from 0, so the kick falls on the second bar of each pair.
                if (bar % 2 == 1) Kick(t0, 0.25f);
                for (var b = 0; b < 4; b++) Hat(t0 + (b + 0.5) * _beat, 0.04f);
                break;
            case "night":
                Kick(t0, 0.4f);
                Kick(t0 + 2.5 * _beat, 0.25f);
                Snare(t0 + 3 * _beat, 0.1f);
                break;
        }
    }

    private void Melody(string style)
    {
        // A two-bar motif (start beat, length in beats, scale step above the chord's root), repeated with variation.
        var pattern = style switch
        {
            "bouncy" => new[] { (0.0, 0.5), (0.5, 0.5), (1.0, 1.0), (2.0, 0.5), (2.5, 0.5), (3.0, 1.0), (4.0, 0.5), (4.5, 0.5), (5.0, 0.5), (5.5, 0.5), (6.0, 2.0) },
            "melancholy" => new[] { (0.0, 1.5), (1.5, 0.5), (2.0, 2.0), (4.0, 1.0), (5.0, 1.0), (6.0, 2.0) },
            "night" => new[] { (0.0, 1.0), (1.5, 0.5), (2.0, 1.0), (4.0, 0.5), (4.5, 0.5), (5.0, 1.0), (6.5, 1.5) },
            "tender" => new[] { (0.0, 2.0), (2.0, 1.0), (3.0, 1.0), (4.0, 3.0), (7.0, 1.0) },
            _ => new[] { (0.0, 1.0), (1.0, 1.0), (2.0, 1.5), (3.5, 0.5), (4.0, 2.0), (6.0, 2.0) },
        };
        // One random step per motif note, drawn once and reused for every pair of bars, which is
        // what makes the melody recognisable.
        var steps = pattern.Select(_ => _rng.Next(0, 6)).ToArray();
        var bars = _r.Bars;
        // Works in two-bar units, so with an odd number of bars the last one has accompaniment but
        // no melody.
        for (var pair = 0; pair < bars / 2; pair++)
        {
            var vary = pair % 2 == 1;
            for (var i = 0; i < pattern.Length; i++)
            {
                var (start, len) = pattern[i];
                // Notes from beat 4 onwards belong to the second bar and follow its chord: start
                // 4.5 gives bar 1 of the pair.
                var bar = pair * 2 + (int)(start / 4);
                var degree = _r.Progression[bar % _r.Progression.Length];
                var step = steps[i];
                // Every second pair changes only its last two notes, giving a different answer to
                // the same opening; a step of 5 becomes 0.
                if (vary && i >= pattern.Length - 2) step = (step + 2) % 7;
                // Strong beats sit on chord tones.
                if (start % 2 == 0) step = new[] { 0, 2, 4 }[step % 3];
                // The last note of the loop comes home to the chord root.
                if (pair == bars / 2 - 1 && i == pattern.Length - 1) step = 0;
                // The note is then shifted by octaves into the range from 10 to 26 above the root.
                // That window is wider than an octave, so the two loops cannot undo each other.
                // Over root 60 in major, degree 6 with step 4 gives 88, which drops to 76.
                var midi = Note(degree + step, 1);
                while (midi > _r.Root + 26) midi -= 12;
                while (midi < _r.Root + 10) midi += 12;
                var t = (pair * 8 + start) * _beat;
                var vol = start % 2 == 0 ? 0.2f : 0.16f;
                switch (style)
                {
                    case "bouncy": Bell(t, len * _beat * 1.2, midi, vol * 0.9f, pan: 0.2f); break;
                    case "gentle": Flute(t, len * _beat, midi, vol * 0.85f, pan: 0.1f); break;
                    case "night": Bell(t, len * _beat * 1.5, midi, vol * 0.7f, pan: -0.2f); break;
                    default: Flute(t, len * _beat, midi, vol, pan: 0f); break;
                }
            }
        }
    }

    // ------------------------------------------------------------------ instruments

    private delegate float Voice(double t, double f, double len);

    /// <summary>
    /// Mixes one note into both channels. The length is the held part and the tail is extra time
    /// for the release, both in seconds; v is called once per sample in time order, which the noise
    /// drums depend on.
    /// </summary>
    private void Add(double start, double len, double tail, float vol, float pan, double freq, Voice v)
    {
        var s0 = (long)Math.Round(start * SampleRate);
        var count = (long)((len + tail) * SampleRate);
        // Panning only lowers the far side: 0.2 leaves the right at full volume and the left at
        // 0.8. Values belong between -1 and 1.
        var gl = vol * (1 - Math.Max(0, pan));
        var gr = vol * (1 + Math.Min(0, pan));
        for (long i = 0; i < count; i++)
        {
            var t = i / (double)SampleRate;
            var x = v(t, freq, len);
            // Sound past the end continues at the start: in a buffer of 1000, a note starting at
            // 990 writes its sample 15 to position 5. Start times must not be negative, since the
            // remainder would be negative too.
            var idx = (int)((s0 + i) % _n);
            _l[idx] += x * gl;
            _rgt[idx] += x * gr;
        }
    }

    /// <summary>
    /// Linear rise, a hold at 1 until len, counted from the note's start, then a squared fall:
    /// halfway through the release the level is 0.25. Each caller's tail is at least as long as its
    /// release, so notes reach zero before Add stops and do not click.
    /// </summary>
    private static float Env(double t, double attack, double len, double release)
    {
        if (t < attack) return (float)(t / attack);
        if (t < len) return 1f;
        var r = 1 - (t - len) / release;
        return r > 0 ? (float)(r * r) : 0f;
    }

    private void Pad(double start, double len, int midi, float vol) =>
        Add(start, len, 0.8, vol, 0, Freq(midi), (t, f, l) =>
        {
            var e = Env(t, 0.35, l, 0.8);
            var w = 2 * Math.PI * f * t;
            // The second partial is detuned by 0.3 percent and drifts against the first, a slow
            // beating of about 0.66 Hz on a 220 Hz note that gives the pad its movement.
            return e * (float)(Math.Sin(w) + 0.3 * Math.Sin(w * 1.003 + 1) + 0.2 * Math.Sin(2 * w));
        });

    private void Piano(double start, double len, int midi, float vol, float pan) =>
        Add(start, len, 0.6, vol, pan, Freq(midi), (t, f, l) =>
        {
            var e = (float)Math.Exp(-t * 2.2) * Env(t, 0.005, l, 0.4);
            var w = 2 * Math.PI * f * t;
            // The tone modulates its own phase, and both this and the overtone die away faster
            // than the note, so the strike is bright and the rest mellow.
            return e * (float)(Math.Sin(w + 0.6 * Math.Exp(-t * 6) * Math.Sin(w)) + 0.25 * Math.Sin(2 * w) * Math.Exp(-t * 4));
        });

    private void Bell(double start, double len, int midi, float vol, float pan) =>
        Add(start, len, 1.0, vol, pan, Freq(midi), (t, f, l) =>
        {
            var e = (float)Math.Exp(-t * 3.0) * Env(t, 0.003, l, 0.8);
            var w = 2 * Math.PI * f * t;
            // The modulator runs at 3.5 times the pitch, not a whole multiple, which adds the
            // inharmonic partials of struck metal.
            return e * (float)(Math.Sin(w + 1.2 * Math.Exp(-t * 5) * Math.Sin(3.5 * w)) * 0.8 + 0.2 * Math.Sin(2 * w));
        });

    private void Flute(double start, double len, int midi, float vol, float pan) =>
        Add(start, len, 0.25, vol, pan, Freq(midi), (t, f, l) =>
        {
            // The release starts at 92 percent of the written length, leaving a small breath
            // before the next note.
            var e = Env(t, 0.06, l * 0.92, 0.25);
            // A 5 Hz vibrato that reaches full strength after half a second, so short notes stay
            // nearly straight.
            var vib = 1 + 0.004 * Math.Sin(2 * Math.PI * 5 * t) * Math.Min(1, t * 2);
            var w = 2 * Math.PI * f * vib * t;
            return e * (float)(Math.Sin(w) + 0.18 * Math.Sin(2 * w) + 0.06 * Math.Sin(3 * w));
        });

    private void Pluck(double start, double len, int midi, float vol) =>
        Add(start, len, 0.3, vol, 0, Freq(midi), (t, f, l) =>
        {
            var e = (float)Math.Exp(-t * 1.6) * Env(t, 0.01, l, 0.2);
            var w = 2 * Math.PI * f * t;
            return e * (float)(Math.Sin(w) + 0.35 * Math.Sin(2 * w) * Math.Exp(-t * 5));
        });

    private void Kick(double start, float vol) =>
        Add(start, 0.25, 0, vol, 0, 0, (t, _, _) =>
        {
            // The pitch value drops from 140 towards 50 within a fraction of a second, which makes
            // the thump. Add's frequency and length are unused here, hence the zeros.
            var f = 50 + 90 * Math.Exp(-t * 30);
            return (float)(Math.Exp(-t * 14) * Math.Sin(2 * Math.PI * f * t));
        });

    private void Snare(double start, float vol)
    {
        // Seeding from the start time and the recipe gives each hit its own noise while repeated
        // renders stay identical.
        var rng = new Random((int)(start * 1000) ^ _r.Seed);
        var prev = 0f;
        Add(start, 0.2, 0, vol, 0.1f, 0, (t, _, _) =>
        {
            var n = (float)(rng.NextDouble() * 2 - 1);
            // The difference between neighbouring noise samples removes the lows; a quiet 190 Hz
            // tone adds the drum's body.
            var hp = n - prev;
            prev = n;
            return (float)(Math.Exp(-t * 22) * (0.6 * hp + 0.4 * Math.Sin(2 * Math.PI * 190 * t)));
        });
    }

    private void Hat(double start, float vol)
    {
        // Other multipliers than in Snare, so that hits at the same moment do not normally share
        // their noise.
        var rng = new Random((int)(start * 977) ^ (_r.Seed * 31));
        var prev = 0f;
        var soft = 0f;
        // Noise with its lows cut and its highest highs rounded off: a soft shaker more than a sharp hat.
        Add(start, 0.06, 0, vol * 0.6f, -0.25f, 0, (t, _, _) =>
        {
            var n = (float)(rng.NextDouble() * 2 - 1);
            var hp = n - prev;
            prev = n;
            soft += (hp - soft) * 0.45f;
            return (float)(Math.Exp(-t * 60) * soft);
        });
    }

    /// <summary>A ping-pong echo run around the loop twice so its tail wraps into the start.</summary>
    private void Echo(string style)
    {
        // The delay is 0.75 or 1.5 beats; at tempo 120 the longer one is 33075 samples. The
        // remainder keeps it below the loop length, because the index below adds _n only once.
        var delay = (int)Math.Round((style == "bouncy" ? 0.75 : 1.5) * _beat * SampleRate) % _n;
        var fb = style is "tender" or "night" or "gentle" ? 0.38f : 0.28f;
        var wl = new float[_n];
        var wr = new float[_n];
        // In the first pass the opening samples look back at echo slots near the end that are
        // still empty. The second pass finds them filled, so repeats from the end carry into the
        // start.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < _n; i++)
            {
                var j = (i - delay + _n) % _n;
                // Left takes from right and right from left, so each repeat changes sides,
                // weakened by fb.
                wl[i] = _rgt[j] * 0.5f + wr[j] * fb;
                wr[i] = _l[j] * 0.5f + wl[j] * fb;
            }
        }
        // The echo is added only after both passes, so that they read the dry mix and not their
        // own output twice.
        for (var i = 0; i < _n; i++)
        {
            _l[i] += wl[i] * 0.45f;
            _rgt[i] += wr[i] * 0.45f;
        }
    }
}
