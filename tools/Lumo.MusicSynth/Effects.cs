namespace Lumo.MusicSynth;

/// <summary>
/// Filters that run around the loop. Each one is fed the loop twice and only the second pass is
/// kept: by then its memory holds the end of the loop, exactly as it will when the game wraps, so
/// the filtered loop is seamless too.
/// </summary>
internal static class Effects
{
    private const int Passes = 2;

    /// <summary>A soft one-pole low-pass, used to take the edge off the pad.</summary>
    public static void LowPass(LoopBuffer bus, double cutoffHz)
    {
        var coefficient = 1.0 - Math.Exp(-2.0 * Math.PI * cutoffHz / Voices.SampleRate);
        foreach (var channel in new[] { bus.Left, bus.Right })
        {
            // Two poles in series so the roll-off is gentle but still clearly warm.
            var first = 0.0;
            var second = 0.0;
            for (var pass = 0; pass < Passes; pass++)
            {
                var keep = pass == Passes - 1;
                for (var i = 0; i < channel.Length; i++)
                {
                    first += coefficient * (channel[i] - first);
                    second += coefficient * (first - second);
                    if (keep)
                    {
                        channel[i] = (float)second;
                    }
                }
            }
        }
    }

    /// <summary>
    /// A small room of parallel damped combs and series all-passes per side, with slightly different
    /// lengths left and right for width. Returns only the reverberated signal.
    /// </summary>
    public static LoopBuffer Reverb(LoopBuffer send, double roomSize, double damping)
    {
        int[] combLengths = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
        int[] allPassLengths = [556, 441, 341, 225];
        const int StereoSpread = 23;
        const double InputGain = 0.015;

        var output = new LoopBuffer(send.Length);
        var sides = new[] { (Spread: 0, Out: output.Left), (Spread: StereoSpread, Out: output.Right) };
        foreach (var (spread, target) in sides)
        {
            // Lengths were chosen for 44.1 kHz; stretch them so the room sounds the same at 48 kHz.
            var combs = combLengths.Select(l => new Comb(StretchTo48k(l + spread), roomSize, damping)).ToArray();
            var allPasses = allPassLengths.Select(l => new AllPass(StretchTo48k(l + spread))).ToArray();
            for (var pass = 0; pass < Passes; pass++)
            {
                var keep = pass == Passes - 1;
                for (var i = 0; i < send.Length; i++)
                {
                    var input = (send.Left[i] + send.Right[i]) * InputGain;
                    var sum = 0.0;
                    foreach (var comb in combs)
                    {
                        sum += comb.Process(input);
                    }

                    foreach (var allPass in allPasses)
                    {
                        sum = allPass.Process(sum);
                    }

                    if (keep)
                    {
                        target[i] = (float)sum;
                    }
                }
            }
        }

        return output;
    }

    /// <summary>Removes any constant offset; the mean of a loop is the same on every lap.</summary>
    public static void RemoveDc(LoopBuffer bus)
    {
        foreach (var channel in new[] { bus.Left, bus.Right })
        {
            var mean = channel.Sum(v => (double)v) / channel.Length;
            for (var i = 0; i < channel.Length; i++)
            {
                channel[i] = (float)(channel[i] - mean);
            }
        }
    }

    public static double Peak(LoopBuffer bus) =>
        Math.Max(bus.Left.Max(Math.Abs), bus.Right.Max(Math.Abs));

    public static double Rms(LoopBuffer bus)
    {
        var sum = 0.0;
        for (var i = 0; i < bus.Length; i++)
        {
            sum += (bus.Left[i] * (double)bus.Left[i]) + (bus.Right[i] * (double)bus.Right[i]);
        }

        return Math.Sqrt(sum / (2.0 * bus.Length));
    }

    public static void Scale(LoopBuffer bus, double gain)
    {
        for (var i = 0; i < bus.Length; i++)
        {
            bus.Left[i] = (float)(bus.Left[i] * gain);
            bus.Right[i] = (float)(bus.Right[i] * gain);
        }
    }

    public static double ToDecibels(double level) => 20.0 * Math.Log10(level);

    private static int StretchTo48k(int length44k) => (int)Math.Round(length44k * Voices.SampleRate / 44100.0);

    private sealed class Comb(int length, double feedback, double damping)
    {
        private readonly double[] buffer = new double[length];
        private int position;
        private double filtered;

        public double Process(double input)
        {
            var output = buffer[position];
            filtered = (output * (1.0 - damping)) + (filtered * damping);
            buffer[position] = input + (filtered * feedback);
            position = position + 1 == buffer.Length ? 0 : position + 1;
            return output;
        }
    }

    private sealed class AllPass(int length)
    {
        private const double Feedback = 0.5;
        private readonly double[] buffer = new double[length];
        private int position;

        public double Process(double input)
        {
            var delayed = buffer[position];
            buffer[position] = input + (delayed * Feedback);
            position = position + 1 == buffer.Length ? 0 : position + 1;
            return delayed - input;
        }
    }
}
