namespace Lumo.MusicSynth;

/// <summary>
/// The button press: a small round "pop" that settles into a soft bell tick on A5, which sits in the
/// key of the music.
/// </summary>
internal static class PressSound
{
    private const double LengthSeconds = 0.12;
    private const double FadeInSeconds = 0.0015;
    private const double FadeOutSeconds = 0.035;
    private const double Frequency = 880.0;

    // Starting a little sharp and gliding down in a few milliseconds is what reads as a "pop".
    private const double GlideRatio = 1.18;
    private const double GlideSeconds = 0.008;

    private static readonly double[] Ratios = [1.0, 2.0, 2.76, 5.4];
    private static readonly double[] Levels = [1.0, 0.22, 0.16, 0.05];
    private static readonly double[] DecaySeconds = [0.045, 0.025, 0.018, 0.008];

    public static short[] Render(double peakDbfs)
    {
        var length = Voices.Seconds(LengthSeconds);
        var fadeIn = Voices.Seconds(FadeInSeconds);
        var fadeOut = Voices.Seconds(FadeOutSeconds);
        var signal = new double[length];
        var phase = 0.0;
        for (var i = 0; i < length; i++)
        {
            var t = (double)i / Voices.SampleRate;
            var glide = 1.0 + ((GlideRatio - 1.0) * Math.Exp(-t / GlideSeconds));
            phase += 2.0 * Math.PI * Frequency * glide / Voices.SampleRate;
            var value = 0.0;
            for (var p = 0; p < Ratios.Length; p++)
            {
                value += Levels[p] * Math.Exp(-t / DecaySeconds[p]) * Math.Sin(phase * Ratios[p]);
            }

            signal[i] = value * Voices.RiseAndFall(i, length, fadeIn, fadeOut);
        }

        var peak = signal.Max(Math.Abs);
        var gain = Math.Pow(10.0, peakDbfs / 20.0) / peak * short.MaxValue;
        return signal.Select(v => (short)Math.Round(v * gain)).ToArray();
    }
}
