namespace Lumo.Platform.Audio;

/// <summary>Turns a sound file into samples; the host supplies one for each format it can read.</summary>
public interface IAudioDecoder
{
    bool CanDecode(string path);

    /// <summary>Decodes to interleaved float samples at <paramref name="sampleRate"/>; throws on a damaged file.</summary>
    (float[] Samples, int Channels) Decode(string fullPath, int sampleRate);
}
