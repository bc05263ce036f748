namespace Lumo.Platform.Audio;

/// <summary>A decoder that can stream a long sound instead of decoding it whole when it is loaded.</summary>
public interface IStreamingAudioDecoder : IAudioDecoder
{
    /// <summary>
    /// A streamed clip for the file, reading only its header now; null when the file cannot be streamed
    /// at this rate (it is then decoded whole). Throws on a damaged header.
    /// </summary>
    AudioClip? OpenStreamed(string path, string fullPath, int sampleRate);
}
