/*
 * Offers two routes from an Ogg Vorbis file to float samples. OpenStreamed reads the header and
 * returns a clip whose callback decodes later, on the worker that AudioClip.Load starts; when it
 * returns null, Decode can read the whole file and resample if the rates differ.
 */
using NVorbis;

namespace Lumo.Platform.Audio;

/// <summary>
/// Decodes Ogg Vorbis sounds with NVorbis; a file at another rate goes through the host's resampler. A
/// file at the mixer's rate is streamed: decoded in chunks straight into its buffer when first played.
/// </summary>
public sealed class OggDecoder(AudioResampler? resampler = null) : IStreamingAudioDecoder
{
    private const int ChunkFrames = 4096;

    public AudioClip? OpenStreamed(string path, string fullPath, int sampleRate)
    {
        int channels;
        long total;
        using (var header = new VorbisReader(fullPath))
        {
            // TotalSamples counts frames, so it is multiplied by the channels to check that the
            // clip's single buffer fits in one array.
            if (header.SampleRate != sampleRate || header.TotalSamples <= 0 || header.TotalSamples * header.Channels > Array.MaxLength)
            {
                return null;
            }

            channels = header.Channels;
            total = header.TotalSamples;
        }

        if (channels <= 0)
        {
            throw new InvalidDataException("the stream has no channels");
        }

        // The callback opens its own reader because the header's is already disposed, so the file
        // must still be there when the clip loads.
        return AudioClip.Streamed(path, (int)total, channels, clip =>
        {
            using var reader = new VorbisReader(fullPath);
            var frames = 0;
            int read;
            // Capping each request keeps it inside the buffer: 10000 stereo frames with full reads
            // take 8192, 8192 and 3616 floats.
            while (frames < clip.FrameCount
                && (read = reader.ReadSamples(clip.Samples, frames * channels, Math.Min(ChunkFrames, clip.FrameCount - frames) * channels)) > 0)
            {
                frames += read / channels;
                // Published only after the samples are written, since the mixer plays up to this
                // count.
                clip.Decoded(frames);
            }
        });
    }

    public bool CanDecode(string path) => path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase);

    public (float[] Samples, int Channels) Decode(string fullPath, int sampleRate)
    {
        using var reader = new VorbisReader(fullPath);
        var channels = reader.Channels;
        if (channels <= 0)
        {
            throw new InvalidDataException("the stream has no channels");
        }

        // Only a starting capacity; the list grows if the stream proves longer.
        var samples = new List<float>(reader.TotalSamples > 0 ? (int)Math.Min(reader.TotalSamples * channels, int.MaxValue / 2) : 0);
        var buffer = new float[4096 * channels];
        int read;
        while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
        {
            samples.AddRange(buffer.AsSpan(0, read));
        }

        var decoded = samples.ToArray();
        if (reader.SampleRate == sampleRate)
        {
            return (decoded, channels);
        }

        if (resampler is null)
        {
            throw new InvalidDataException($"it plays at {reader.SampleRate} Hz and the game plays at {sampleRate} Hz");
        }

        return (resampler(decoded, channels, reader.SampleRate, sampleRate), channels);
    }
}
