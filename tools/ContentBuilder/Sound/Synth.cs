/*
 * Renders effects and music from a JSON recipe file by arithmetic on float buffers, then writes
 * them as WAV files. Build makes one job per recipe and runs the jobs in parallel; each fills its
 * own buffer through Effect or Music, scales it with Normalise and passes it to Wav.Write. AddTone
 * adds to what a buffer holds, Sweep overwrites it, and Noise returns a buffer of its own. Scaling
 * comes after all mixing, because summed tones can exceed 1 and Wav.Write clips there. Random
 * seeds are fixed or read from the recipe, so a rebuild repeats the same melody.
 */
using System.Text.Json;

namespace Blushbox.ContentBuilder.Sound;

/// <summary>A small synthesiser for the game's effects and music, written as 16-bit mono WAV.</summary>
public static class Synth
{
    public const int Rate = 44100;
    /// <summary>
    /// Decibels relative to full scale: Normalise turns -3 into a peak of about 0.71 and -11 into
    /// about 0.28, which keeps music well below the effects.
    /// </summary>
    private const double EffectPeak = -3, MusicPeak = -11;

    /// <summary>Seconds over which a one-shot's end is faded out.</summary>
    private const double TailFade = 0.06;

    public static void Build(string recipesFile, string resources)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(recipesFile));
        var jobs = new List<Action>();
        foreach (var fx in doc.RootElement.GetProperty("effects").EnumerateObject())
        {
            // Each job captures its own name and a cloned element, so it depends neither on the
            // loop nor on the lifetime of the document.
            var (name, recipe) = (fx.Name, fx.Value.Clone());
            jobs.Add(() =>
            {
                var samples = Effect(recipe);
                // A one-shot ends in silence, so it never clicks when it stops; loops run on into their start.
                if (!(recipe.TryGetProperty("loop", out var loop) && loop.GetBoolean())) FadeTail(samples, TailFade);
                // Comes after the fade, so the peak is measured on the samples that are written.
                Normalise(samples, EffectPeak);
                Wav.Write(Path.Combine(resources, "Sounds", "Sfx", name + ".wav"), samples);
            });
        }
        foreach (var m in doc.RootElement.GetProperty("music").EnumerateObject())
        {
            var (name, recipe) = (m.Name, m.Value.Clone());
            jobs.Add(() =>
            {
                var samples = Music(recipe);
                Normalise(samples, MusicPeak);
                Wav.Write(Path.Combine(resources, "Sounds", "Bgm", name + ".wav"), samples);
            });
        }
        // Blocks until the jobs have ended; failures inside them surface together as an
        // AggregateException.
        Parallel.Invoke(jobs.ToArray());
    }

    private static float[] Effect(JsonElement r)
    {
        var length = r.GetProperty("length").GetDouble();
        var buf = new float[(int)(length * Rate)];
        switch (r.GetProperty("kind").GetString())
        {
            case "pluck":
            case "bell":
                // Both kinds space their notes by "step" seconds: with 0.1 they start at 0, 0.1
                // and 0.2. Without wrap, whatever rings past the buffer is cut off.
                var bell = r.GetProperty("kind").GetString() == "bell";
                var step = r.GetProperty("step").GetDouble();
                var i = 0;
                foreach (var note in r.GetProperty("notes").EnumerateArray())
                    AddTone(buf, i++ * step, Freq(note.GetInt32()), bell ? 0.5 : 0.12, bell, 1.0);
                break;
            case "noise":
                // Noise gets only the length, because a loop needs extra samples beyond it for the
                // blend.
                return Noise(buf.Length, r.GetProperty("cutoff").GetDouble(), r.GetProperty("wobble").GetDouble(), r.TryGetProperty("loop", out var loop) && loop.GetBoolean());
            case "squeak":
            case "pop":
                Sweep(buf, r.GetProperty("from").GetDouble(), r.GetProperty("to").GetDouble(), r.GetProperty("kind").GetString() == "squeak");
                break;
            default: throw new FormatException($"unknown sound kind '{r.GetProperty("kind").GetString()}'");
        }
        return buf;
    }

    /// <summary>
    /// A pentatonic loop in sections (each with its own bars, chords, melody seed and register): soft
    /// chord plucks, a bass and a wandering bell melody; notes ringing past the end wrap to the start,
    /// so the loop is seamless.
    /// </summary>
    private static float[] Music(JsonElement r)
    {
        var tempo = r.GetProperty("tempo").GetDouble();
        var scale = r.GetProperty("scale").EnumerateArray().Select(e => e.GetInt32()).ToArray();
        var root = r.GetProperty("root").GetInt32();
        var sections = r.GetProperty("sections").EnumerateArray().ToList();
        var beat = 60 / tempo;
        var totalBars = sections.Sum(s => s.GetProperty("bars").GetInt32());
        // Four beats to a bar: at tempo 120 a beat is 0.5 s, so 8 bars last 16 s and take 705,600
        // samples.
        var buf = new float[(int)(totalBars * 4 * beat * Rate)];
        var bar0 = 0;
        foreach (var section in sections)
        {
            var bars = section.GetProperty("bars").GetInt32();
            var chords = section.GetProperty("chords").EnumerateArray().Select(e => e.GetInt32()).ToArray();
            // Seeded per section, so the melody is repeatable. Adding, removing or reordering
            // calls on rand changes the notes that follow in the section.
            var rand = new Random(section.GetProperty("seed").GetInt32());
            var lift = section.TryGetProperty("lift", out var l) ? l.GetInt32() : 0;
            var rest = section.TryGetProperty("rest", out var rs) ? rs.GetDouble() : 0.3;
            var arpeggio = section.TryGetProperty("arpeggio", out var a) && a.GetBoolean();
            for (var bar = 0; bar < bars; bar++)
            {
                var chord = root + chords[bar % chords.Length];
                // Chords 2, 4 or 9 semitones above the root are minor: the 4 in the note patterns
                // below becomes 3 for them.
                var minorThird = chords[bar % chords.Length] % 12 is 9 or 2 or 4 ? -1 : 0;
                var t0 = (bar0 + bar) * 4 * beat;
                AddTone(buf, t0, Freq(chord - 24), 1.6, false, 0.5, wrap: true);
                // The arpeggio plays eight half-beat notes. The other pattern plays the full chord
                // four times and delays each odd beat by half a beat, so the chords fall on beats
                // 0, 1.5, 2 and 3.5.
                if (arpeggio)
                    for (var e = 0; e < 8; e++)
                    {
                        var n = new[] { 0, 4, 7, 12, 7, 4, 0, 4 }[e];
                        AddTone(buf, t0 + e * beat / 2, Freq(chord + n - 12 + (n == 4 ? minorThird : 0)), 0.22, false, 0.16, wrap: true);
                    }
                else
                    for (var b = 0; b < 4; b++)
                        foreach (var n in new[] { 0, 4, 7 })
                            AddTone(buf, t0 + b * beat + (b % 2) * beat * 0.5, Freq(chord + n - 12 + (n == 4 ? minorThird : 0)), 0.25, false, 0.18, wrap: true);
                var degree = rand.Next(scale.Length);
                for (var e = 0; e < 8; e++)
                {
                    // A rest leaves degree as it is, so the melody goes on from the last note
                    // played.
                    if (rand.NextDouble() < rest) continue;
                    // Moves by -2 to 2 scale steps, because the upper bound of Next is exclusive,
                    // and stays within two octaves of the scale.
                    degree = Math.Clamp(degree + rand.Next(-2, 3), 0, scale.Length * 2 - 1);
                    // Degrees past the scale's end continue an octave up: with five notes, degree
                    // 7 is scale[2] + 12.
                    var note = root + 12 + lift + scale[degree % scale.Length] + 12 * (degree / scale.Length);
                    AddTone(buf, t0 + e * beat / 2, Freq(note), 0.6, true, 0.35, wrap: true);
                }
            }
            bar0 += bars;
        }
        return buf;
    }

    /// <summary>Fades the last <paramref name="seconds"/> to silence along a steep curve.</summary>
    public static void FadeTail(float[] buf, double seconds)
    {
        // The Min lets a buffer shorter than the fade be faded whole instead of being indexed
        // before its start. Halfway through the fade the gain is already down to 0.5^4, about
        // 0.06.
        var n = Math.Min(buf.Length, (int)(seconds * Rate));
        for (var i = 0; i < n; i++)
        {
            var k = i / (double)n; // 1 at the start of the fade, 0 at the last sample
            buf[buf.Length - 1 - i] *= (float)Math.Pow(k, 4);
        }
    }

    /// <summary>
    /// Note 69 is 440 Hz and twelve notes double the frequency, so 81 gives 880 Hz and 57 gives 220
    /// Hz.
    /// </summary>
    private static double Freq(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>A decaying tone: a pluck (bright, quick) or a bell (inharmonic partials, longer).</summary>
    private static void AddTone(float[] buf, double start, double f, double decay, bool bell, double gain, bool wrap = false)
    {
        var s0 = (int)(start * Rate);
        // A tone stops after six decay times, when about 0.25% of its level is left, or after 3 s
        // if that is sooner: decay 0.12 gives 0.72 s.
        var n = (int)(Math.Min(decay * 6, 3) * Rate);
        for (var i = 0; i < n; i++)
        {
            var idx = s0 + i;
            if (idx >= buf.Length) { if (!wrap) break; idx %= buf.Length; }
            var t = i / (double)Rate;
            // The second factor ramps up over the first 2.5 ms, so a tone does not start with a
            // click.
            var env = Math.Exp(-t / decay) * Math.Min(1, t * 400);
            var w = 2 * Math.PI * f * t;
            var v = bell
                ? Math.Sin(w) + 0.4 * Math.Sin(w * 2.76) * Math.Exp(-t * 6) + 0.2 * Math.Sin(w * 5.4) * Math.Exp(-t * 12)
                : Math.Sin(w) + 0.5 * Math.Sin(2 * w) * Math.Exp(-t * 20) + 0.25 * Math.Sin(3 * w) * Math.Exp(-t * 30);
            buf[idx] += (float)(v * env * gain);
        }
    }

    /// <summary>Low-passed noise with a slow swell, like wiping or water.</summary>
    private static float[] Noise(int length, double cutoff, double wobble, bool loop)
    {
        // A loop is rendered 0.08 s (3,528 samples) too long; LoopSeamlessly uses up the extra, so
        // the result still has the requested length.
        var fadeLength = loop ? (int)(0.08 * Rate) : 0;
        var buf = new float[length + fadeLength];
        var rand = new Random(1);
        // Coefficient of a one-pole low-pass: a higher cutoff makes it smaller and lets more
        // through. The noise passes the filter twice, as y and then y2, for a steeper cut.
        var a = Math.Exp(-2 * Math.PI * cutoff / Rate);
        double y = 0, y2 = 0;
        for (var i = 0; i < buf.Length; i++)
        {
            var t = i / (double)Rate;
            y = (1 - a) * (rand.NextDouble() * 2 - 1) + a * y;
            y2 = (1 - a) * y + a * y2;
            // Swings between 0.2 and 1, wobble times a second; zero switches it off.
            var swell = wobble > 0 ? 0.6 + 0.4 * Math.Sin(2 * Math.PI * wobble * t) : 1;
            // A one-shot fades in over 5 ms and out over 50 ms. A loop stays unfaded, since a dip
            // would be heard at every repeat.
            var fade = loop ? 1 : Math.Min(1, (buf.Length - i) / (0.05 * Rate)) * Math.Min(1, i / (0.005 * Rate));
            buf[i] = (float)(y2 * swell * fade);
        }
        return loop ? LoopSeamlessly(buf, fadeLength) : buf;
    }

    private static void Sweep(float[] buf, double from, double to, bool vibrato)
    {
        double phase = 0;
        for (var i = 0; i < buf.Length; i++)
        {
            var k = i / (double)buf.Length;
            // With vibrato the pitch reaches "to" halfway and returns; without, it moves in a
            // straight line. From 300 to 900, the midpoint is 900 or 600.
            var f = from + (to - from) * (vibrato ? Math.Sin(k * Math.PI) : k);
            if (vibrato) f *= 1 + 0.03 * Math.Sin(2 * Math.PI * 18 * i / Rate);
            // Adding up the phase keeps the wave continuous while f changes; computing it from f
            // and the time would make it jump.
            phase += 2 * Math.PI * f / Rate;
            var env = Math.Sin(Math.PI * k) * (vibrato ? 1 : Math.Exp(-k * 4));
            buf[i] = (float)(Math.Sin(phase) * env);
        }
    }

    /// <summary>Blends the extra tail into the start and drops it, so the end runs on into the start.</summary>
    private static float[] LoopSeamlessly(float[] buf, int n)
    {
        // Sample 0 becomes the first extra sample, the one that followed the kept end, so the
        // repeat joins without a step. The weight then shifts to the real start over n samples.
        // The kept part must be at least n long.
        var result = buf[..^n];
        for (var i = 0; i < n; i++)
        {
            var k = i / (double)n;
            result[i] = (float)(buf[i] * k + buf[buf.Length - n + i] * (1 - k));
        }
        return result;
    }

    public static void Normalise(float[] buf, double peakDb)
    {
        var peak = buf.Length == 0 ? 0 : buf.Max(Math.Abs);
        // An empty or silent buffer stays as it is, which also avoids dividing by zero.
        if (peak <= 0) return;
        var gain = (float)(Math.Pow(10, peakDb / 20) / peak);
        for (var i = 0; i < buf.Length; i++) buf[i] *= gain;
    }
}

public static class Wav
{
    public static void Write(string file, float[] samples)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using var w = new BinaryWriter(File.Create(file));
        var bytes = samples.Length * 2;
        // The size field leaves out its own 8 leading bytes of the 44-byte header, hence 36 plus
        // the data: one second has 88,200 data bytes and stores 88,236.
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        // A 16-byte format block: 1 for PCM, 1 channel, then sample rate, bytes per second, bytes
        // per frame and bits per sample. Changing the sample format means changing these together.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(Synth.Rate); w.Write(Synth.Rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        // Clamping makes a sample beyond full scale clip instead of wrapping round to the opposite
        // sign in the cast.
        foreach (var s in samples) w.Write((short)Math.Clamp(MathF.Round(s * 32767), -32768, 32767));
    }
}
