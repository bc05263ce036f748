namespace Lumo.MusicSynth;

/// <summary>
/// The night-sky lullaby: sixteen bars in F major at 80 beats a minute. The second eight bars
/// repeat the harmony with a varied melody, busier arpeggios and a few high chimes, so the loop
/// keeps a little movement over minutes of play.
/// </summary>
internal static class Song
{
    public const int BeatsPerMinute = 80;
    public const int BeatsPerBar = 4;
    public const int Bars = 16;

    // 80 beats a minute is exactly 36000 samples a beat at 48 kHz, so every note and the loop
    // itself fall on whole samples.
    public const int SamplesPerBeat = Voices.SampleRate * 60 / BeatsPerMinute;
    public const int TotalBeats = BeatsPerBar * Bars;
    public const int LoopSamples = SamplesPerBeat * TotalBeats;

    // MIDI note numbers.
    private const int C5 = 72, D5 = 74, E5 = 76, F5 = 77, G5 = 79, A5 = 81, Bb5 = 82, C6 = 84, D6 = 86;

    /// <summary>One chord: bass root, the pad voicing, and four notes the arpeggio climbs through.</summary>
    private sealed record Chord(double Beats, int Bass, int[] Pad, int[] Arpeggio);

    private static readonly Chord F = new(4, 41, [57, 60, 65], [53, 60, 65, 69]);
    private static readonly Chord Am = new(4, 45, [57, 60, 64], [57, 64, 69, 72]);
    private static readonly Chord Bb = new(4, 46, [58, 62, 65], [58, 65, 70, 74]);
    private static readonly Chord Gm7 = new(4, 43, [55, 58, 62, 65], [55, 62, 65, 70]);
    private static readonly Chord C = new(4, 36, [55, 60, 64], [55, 60, 64, 67]);
    private static readonly Chord Dm = new(4, 38, [57, 62, 65], [57, 62, 65, 69]);
    private static readonly Chord Csus4 = new(2, 36, [55, 60, 65], [55, 60, 65, 67]);
    private static readonly Chord C7 = new(2, 36, [55, 58, 64], [55, 58, 64, 67]);

    // The last bar leans on the dominant so the wrap back to bar one feels like coming home.
    private static readonly Chord[] Harmony =
    [
        F, Am, Bb, F, Gm7, C, Dm, C,
        F, Am, Bb, F, Gm7, C, Bb, Csus4, C7,
    ];

    // (note, beats); the second half answers the first with the same shape, different turns.
    private static readonly (int Note, double Beats)[] Melody =
    [
        (A5, 1.5), (G5, 0.5), (F5, 1), (C5, 1),
        (E5, 1), (A5, 1), (C6, 2),
        (D6, 1.5), (C6, 0.5), (Bb5, 1), (F5, 1),
        (A5, 1), (G5, 1), (F5, 2),
        (Bb5, 1.5), (A5, 0.5), (G5, 1), (D6, 1),
        (C6, 2), (E5, 1), (G5, 1),
        (F5, 1.5), (E5, 0.5), (D5, 1), (A5, 1),
        (G5, 3), (C5, 1),

        (A5, 1.5), (G5, 0.5), (F5, 1), (C6, 1),
        (C6, 1.5), (A5, 0.5), (E5, 1), (A5, 1),
        (D6, 1.5), (C6, 0.5), (Bb5, 0.5), (C6, 0.5), (D6, 1),
        (C6, 2), (A5, 2),
        (Bb5, 1.5), (A5, 0.5), (G5, 1), (F5, 1),
        (E5, 1), (G5, 1), (C6, 2),
        (D6, 1.5), (C6, 0.5), (Bb5, 1), (A5, 0.5), (G5, 0.5),
        (F5, 2), (E5, 1), (G5, 1),
    ];

    /// <summary>Renders the whole loop, mixed, seamless and normalised to <paramref name="peakDbfs"/>.</summary>
    public static LoopBuffer Render(double peakDbfs)
    {
        CheckLengths();

        // A fixed seed keeps the little human touches identical on every render.
        var random = new Random(20250611);
        var melody = new LoopBuffer(LoopSamples);
        var arpeggio = new LoopBuffer(LoopSamples);
        var pad = new LoopBuffer(LoopSamples);
        var bass = new LoopBuffer(LoopSamples);

        RenderMelody(melody, random);
        RenderHarmony(arpeggio, pad, bass, random);
        Effects.LowPass(pad, 1400.0);

        var send = new LoopBuffer(LoopSamples);
        send.Mix(melody, 1.0);
        send.Mix(arpeggio, 1.0);
        send.Mix(pad, 0.6);
        send.Mix(bass, 0.15);
        var wet = Effects.Reverb(send, roomSize: 0.84, damping: 0.35);

        var mix = new LoopBuffer(LoopSamples);
        mix.Mix(melody, 1.0);
        mix.Mix(arpeggio, 1.0);
        mix.Mix(pad, 1.0);
        mix.Mix(bass, 1.0);
        mix.Mix(wet, 0.9);

        Effects.RemoveDc(mix);
        Effects.Scale(mix, Math.Pow(10.0, peakDbfs / 20.0) / Effects.Peak(mix));
        return mix;
    }

    private static void RenderMelody(LoopBuffer bus, Random random)
    {
        var beat = 0.0;
        foreach (var (note, beats) in Melody)
        {
            // Notes on the beat a touch stronger, everything a hair loose in time and touch.
            var onBeat = Math.Abs(beat - Math.Round(beat)) < 1e-9;
            var downbeat = onBeat && ((int)Math.Round(beat) % BeatsPerBar == 0);
            var velocity = (downbeat ? 1.0 : onBeat ? 0.88 : 0.76) * (0.94 + (random.NextDouble() * 0.08));
            var start = BeatToSample(beat) + Jitter(random, 0.004);
            Voices.MusicBox(bus, start, Voices.MidiToFrequency(note), 0.34 * velocity, 0.1);
            beat += beats;
        }
    }

    private static void RenderHarmony(LoopBuffer arpeggio, LoopBuffer pad, LoopBuffer bass, Random random)
    {
        var beat = 0.0;
        foreach (var chord in Harmony)
        {
            var start = BeatToSample(beat);
            var length = (int)BeatToSample(chord.Beats);
            var secondHalf = beat >= TotalBeats / 2.0;

            foreach (var note in chord.Pad)
            {
                Voices.Pad(pad, start, length, Voices.MidiToFrequency(note), 0.05, random);
            }

            // Root, then the fifth on beat three (a shorter chord gets only its root).
            var bassHold = chord.Beats >= 4 ? (int)BeatToSample(2) : length;
            Voices.Bass(bass, start, bassHold - Voices.Seconds(0.05), Voices.MidiToFrequency(chord.Bass), 0.3);
            if (chord.Beats >= 4)
            {
                Voices.Bass(bass, start + bassHold, bassHold - Voices.Seconds(0.05),
                    Voices.MidiToFrequency(chord.Bass + 7), 0.24);
            }

            // Quarter notes in the first half, a gently rocking eighth-note figure in the second.
            int[] figure = secondHalf ? [0, 1, 2, 3, 2, 1, 2, 1] : [0, 1, 2, 1];
            var step = secondHalf ? 0.5 : 1.0;
            var steps = (int)Math.Round(chord.Beats / step);
            for (var s = 0; s < steps; s++)
            {
                var note = chord.Arpeggio[figure[s % figure.Length]];
                var velocity = (s == 0 ? 1.0 : 0.8) * (0.92 + (random.NextDouble() * 0.1));
                var at = start + BeatToSample(s * step) + Jitter(random, 0.003);
                Voices.MusicBox(arpeggio, at, Voices.MidiToFrequency(note), 0.13 * velocity, -0.3);
            }

            // A soft high chime every other bar in the second half, like a star winking.
            var bar = (int)Math.Round(beat) / BeatsPerBar;
            if (secondHalf && bar % 2 == 0 && chord.Beats >= 4)
            {
                var chime = chord.Arpeggio[2] + 24;
                var pan = bar % 4 == 0 ? -0.6 : 0.6;
                Voices.MusicBox(arpeggio, start + BeatToSample(2.5), Voices.MidiToFrequency(chime), 0.06, pan);
            }

            beat += chord.Beats;
        }
    }

    private static long BeatToSample(double beat) => (long)Math.Round(beat * SamplesPerBeat);

    private static long Jitter(Random random, double seconds) =>
        (long)Math.Round((random.NextDouble() * 2.0 - 1.0) * seconds * Voices.SampleRate);

    private static void CheckLengths()
    {
        var melodyBeats = Melody.Sum(n => n.Beats);
        var harmonyBeats = Harmony.Sum(c => c.Beats);
        if (Math.Abs(melodyBeats - TotalBeats) > 1e-9 || Math.Abs(harmonyBeats - TotalBeats) > 1e-9)
        {
            throw new InvalidOperationException(
                $"Melody has {melodyBeats} beats and harmony {harmonyBeats}; the loop needs {TotalBeats}.");
        }
    }
}
