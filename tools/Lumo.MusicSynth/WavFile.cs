/*
 * Each writer sends a complete header first and then the samples, all in one forward pass. The
 * sizes in the header come from the frame count and are not patched later, so the sample loops
 * must write exactly that many frames. Both kinds of file use the sample rate from Voices.
 */
using System.Text;

namespace Lumo.MusicSynth;

/// <summary>Plain RIFF/WAVE writing: a format chunk and a data chunk, nothing else.</summary>
internal static class WavFile
{
    private const ushort PcmFormat = 1;
    private const ushort FloatFormat = 3;

    /// <summary>32-bit float stereo, so the encoder gets the mix without any rounding.</summary>
    public static void WriteFloatStereo(string path, LoopBuffer loop)
    {
        using var stream = File.Create(path);
        using var writer = new BinaryWriter(stream, Encoding.ASCII);
        WriteHeader(writer, FloatFormat, channels: 2, bitsPerSample: 32, frames: loop.Length);
        for (var i = 0; i < loop.Length; i++)
        {
            // Samples are interleaved, left before right, so one pair makes up one frame.
            writer.Write(loop.Left[i]);
            writer.Write(loop.Right[i]);
        }
    }

    /// <summary>16-bit mono, the usual format for short interface sounds.</summary>
    public static void WritePcm16Mono(string path, short[] samples)
    {
        using var stream = File.Create(path);
        using var writer = new BinaryWriter(stream, Encoding.ASCII);
        WriteHeader(writer, PcmFormat, channels: 1, bitsPerSample: 16, frames: samples.Length);
        foreach (var sample in samples)
        {
            writer.Write(sample);
        }
    }

    private static void WriteHeader(BinaryWriter writer, ushort format, ushort channels, ushort bitsPerSample, int frames)
    {
        // Bytes per frame: 2 * 32 / 8 = 8 for the stereo float file, 1 * 16 / 8 = 2 for the mono
        // one.
        var blockAlign = (ushort)(channels * bitsPerSample / 8);
        var dataBytes = frames * blockAlign;
        // The u8 literals go out as bare bytes; writing a string would put a length prefix before
        // the tag.
        writer.Write("RIFF"u8);
        // Counts what follows this field: 4 for WAVE, 8 + 16 for the format chunk and 8 for the
        // data chunk's header make 36.
        writer.Write(36 + dataBytes);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write(format);
        writer.Write(channels);
        writer.Write(Voices.SampleRate);
        writer.Write(Voices.SampleRate * blockAlign);
        writer.Write(blockAlign);
        writer.Write(bitsPerSample);
        writer.Write("data"u8);
        writer.Write(dataBytes);
    }
}
