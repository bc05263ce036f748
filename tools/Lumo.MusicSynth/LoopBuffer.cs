namespace Lumo.MusicSynth;

/// <summary>
/// A stereo buffer exactly one loop long. Every write wraps around, so a note that rings past the
/// last sample continues at the first one and the loop plays back without a seam.
/// </summary>
internal sealed class LoopBuffer
{
    public LoopBuffer(int length)
    {
        Length = length;
        Left = new float[length];
        Right = new float[length];
    }

    public int Length { get; }

    public float[] Left { get; }

    public float[] Right { get; }

    /// <summary>Maps any sample position, also negative or past the end, onto the loop.</summary>
    public int Wrap(long position)
    {
        var index = position % Length;
        return (int)(index < 0 ? index + Length : index);
    }

    /// <summary>Mixes <paramref name="other"/> into this buffer with the given gain.</summary>
    public void Mix(LoopBuffer other, double gain)
    {
        for (var i = 0; i < Length; i++)
        {
            Left[i] += (float)(other.Left[i] * gain);
            Right[i] += (float)(other.Right[i] * gain);
        }
    }

    /// <summary>Equal-power pan gains for a position from -1 (left) to 1 (right).</summary>
    public static (double Left, double Right) PanGains(double pan)
    {
        var angle = (Math.Clamp(pan, -1.0, 1.0) + 1.0) * Math.PI / 4.0;
        return (Math.Cos(angle), Math.Sin(angle));
    }
}
