namespace Lumo.Platform.Audio;

/// <summary>
/// A sound, decoded to interleaved float samples at the mixer's rate. A clip whose file could not be
/// decoded (or that was loaded without a decoder, as in headless runs) is present but silent.
/// </summary>
public sealed class AudioClip(string path, float[] samples, int channels)
{
    public string Path { get; } = path;

    public float[] Samples { get; } = samples;

    public int Channels { get; } = channels;

    public int FrameCount => Channels == 0 ? 0 : Samples.Length / Channels;

    public static AudioClip Silent(string path) => new(path, [], 2);
}

/// <summary>Turns a sound file into samples; the host supplies one for each format it can read.</summary>
public interface IAudioDecoder
{
    bool CanDecode(string path);

    /// <summary>Decodes to interleaved float samples at <paramref name="sampleRate"/>; throws on a damaged file.</summary>
    (float[] Samples, int Channels) Decode(string fullPath, int sampleRate);
}
