namespace Lumo.MusicSynth;

/// <summary>
/// The instruments of the loop, each a handful of sine partials with their own envelopes. Every
/// envelope starts and ends at exactly zero so no note can click, wherever it lands on the loop.
/// </summary>
internal static class Voices
{
    public const int SampleRate = 48000;

    // Partials of a tuned steel tine: the upper modes are inharmonic and die away fast, which gives
    // the music-box "ping" at the start and a pure tone afterwards.
    private static readonly double[] TineRatios = [1.0, 2.0, 3.0, 5.4, 8.9];
    private static readonly double[] TineLevels = [1.0, 0.28, 0.09, 0.05, 0.018];
    private static readonly double[] TineDecaySeconds = [1.5, 0.8, 0.42, 0.16, 0.07];

    private static readonly double[] PadLevels = [1.0, 0.38, 0.14, 0.05];
    private static readonly double[] BassLevels = [1.0, 0.22, 0.06];

    /// <summary>A plucked music-box tine that rings on for a few seconds.</summary>
    public static void MusicBox(LoopBuffer bus, long start, double frequency, double gain, double pan)
    {
        const double RingSeconds = 3.6;
        const double FadeSeconds = 0.8;
        const double AttackSeconds = 0.003;
        var length = Seconds(RingSeconds);
        var fade = Seconds(FadeSeconds);
        var attack = Seconds(AttackSeconds);
        // Higher tines are shorter and ring out sooner.
        var decayScale = Math.Pow(440.0 / frequency, 0.35);
        var (panLeft, panRight) = LoopBuffer.PanGains(pan);

        var index = bus.Wrap(start);
        for (var i = 0; i < length; i++)
        {
            var t = (double)i / SampleRate;
            var value = 0.0;
            for (var p = 0; p < TineRatios.Length; p++)
            {
                var partialFrequency = frequency * TineRatios[p];
                if (partialFrequency > 16000.0)
                {
                    break;
                }

                value += TineLevels[p] * Math.Exp(-t / (TineDecaySeconds[p] * decayScale))
                    * Math.Sin(2.0 * Math.PI * partialFrequency * t);
            }

            var envelope = RiseAndFall(i, length, attack, fade) * gain;
            bus.Left[index] += (float)(value * envelope * panLeft);
            bus.Right[index] += (float)(value * envelope * panRight);
            index = index + 1 == bus.Length ? 0 : index + 1;
        }
    }

    /// <summary>
    /// A warm sustained pad note: two slightly detuned voices spread left and right, so the chord
    /// slowly shimmers instead of standing still.
    /// </summary>
    public static void Pad(LoopBuffer bus, long start, int holdSamples, double frequency, double gain, Random random)
    {
        const double AttackSeconds = 0.9;
        const double ReleaseSeconds = 1.4;
        const double DetuneCents = 4.0;
        var attack = Seconds(AttackSeconds);
        var release = Seconds(ReleaseSeconds);
        var length = holdSamples + release;

        var detune = Math.Pow(2.0, DetuneCents / 1200.0);
        var voiceFrequencies = new[] { frequency / detune, frequency * detune };
        var voicePans = new[] { -0.7, 0.7 };
        var voicePhases = new double[voiceFrequencies.Length * PadLevels.Length];
        for (var k = 0; k < voicePhases.Length; k++)
        {
            voicePhases[k] = random.NextDouble() * 2.0 * Math.PI;
        }

        var shimmerRate = 0.15 + (random.NextDouble() * 0.15);
        var shimmerPhase = random.NextDouble() * 2.0 * Math.PI;

        var index = bus.Wrap(start);
        for (var i = 0; i < length; i++)
        {
            var t = (double)i / SampleRate;
            var envelope = SustainEnvelope(i, holdSamples, attack, release) * gain
                * (1.0 + (0.08 * Math.Sin((2.0 * Math.PI * shimmerRate * t) + shimmerPhase)));
            var left = 0.0;
            var right = 0.0;
            for (var v = 0; v < voiceFrequencies.Length; v++)
            {
                var value = 0.0;
                for (var p = 0; p < PadLevels.Length; p++)
                {
                    value += PadLevels[p] * Math.Sin((2.0 * Math.PI * voiceFrequencies[v] * (p + 1) * t)
                        + voicePhases[(v * PadLevels.Length) + p]);
                }

                var (panLeft, panRight) = LoopBuffer.PanGains(voicePans[v]);
                left += value * panLeft;
                right += value * panRight;
            }

            bus.Left[index] += (float)(left * envelope);
            bus.Right[index] += (float)(right * envelope);
            index = index + 1 == bus.Length ? 0 : index + 1;
        }
    }

    /// <summary>A soft round bass note with a gentle pluck at the start.</summary>
    public static void Bass(LoopBuffer bus, long start, int holdSamples, double frequency, double gain)
    {
        const double AttackSeconds = 0.015;
        const double ReleaseSeconds = 0.35;
        var attack = Seconds(AttackSeconds);
        var release = Seconds(ReleaseSeconds);
        var length = holdSamples + release;

        var index = bus.Wrap(start);
        for (var i = 0; i < length; i++)
        {
            var t = (double)i / SampleRate;
            var value = 0.0;
            for (var p = 0; p < BassLevels.Length; p++)
            {
                value += BassLevels[p] * Math.Sin(2.0 * Math.PI * frequency * (p + 1) * t);
            }

            var pluck = 0.45 + (0.55 * Math.Exp(-t / 0.6));
            var envelope = SustainEnvelope(i, holdSamples, attack, release) * pluck * gain;
            var sample = (float)(value * envelope * Math.Sqrt(0.5));
            bus.Left[index] += sample;
            bus.Right[index] += sample;
            index = index + 1 == bus.Length ? 0 : index + 1;
        }
    }

    public static double MidiToFrequency(int note) => 440.0 * Math.Pow(2.0, (note - 69) / 12.0);

    public static int Seconds(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>Raised-cosine rise over <paramref name="attack"/> samples and fall over the last <paramref name="fade"/>.</summary>
    public static double RiseAndFall(int i, int length, int attack, int fade)
    {
        var level = 1.0;
        if (i < attack)
        {
            level *= Smooth((double)i / attack);
        }

        var fromEnd = length - 1 - i;
        if (fromEnd < fade)
        {
            level *= Smooth((double)fromEnd / fade);
        }

        return level;
    }

    /// <summary>Rise, hold until <paramref name="hold"/>, then a smooth release from whatever level was reached.</summary>
    private static double SustainEnvelope(int i, int hold, int attack, int release)
    {
        var rise = Smooth(Math.Min(1.0, (double)Math.Min(i, hold) / attack));
        if (i < hold)
        {
            return rise;
        }

        return rise * Smooth(1.0 - ((double)(i - hold) / release));
    }

    /// <summary>0 to 1 with zero slope at both ends.</summary>
    private static double Smooth(double x)
    {
        var clamped = Math.Clamp(x, 0.0, 1.0);
        var s = Math.Sin(clamped * Math.PI / 2.0);
        return s * s;
    }
}
