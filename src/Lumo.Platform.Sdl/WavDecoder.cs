/*
 * Turns WAV files into interleaved 32-bit float samples at a requested rate, and resamples float
 * audio already in memory. Decode and Resample each describe their input to Convert, which has SDL
 * do the conversion and returns the result as a managed array. A failure in SDL surfaces as an
 * InvalidDataException.
 */
using Lumo.Platform.Audio;
using SDL;
using static SDL.SDL3;

namespace Lumo.Platform.Sdl;

/// <summary>
/// Reads WAV files with SDL and converts them to the mixer's float format, and resamples other decoders'
/// output the same way.
/// </summary>
public sealed unsafe class WavDecoder : IAudioDecoder
{
    /// <summary>
    /// Judges by the extension alone; the content is first checked when Decode loads it.
    /// </summary>
    public bool CanDecode(string path) => path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase);

    public (float[] Samples, int Channels) Decode(string fullPath, int sampleRate)
    {
        SDL_AudioSpec spec;
        byte* data;
        uint length;
        if (!SDL_LoadWAV(fullPath, &spec, &data, &length))
        {
            throw new InvalidDataException(SDL_GetError() ?? "not a readable WAV file");
        }

        // SDL allocated the loaded buffer, so it must be freed even when Convert throws.
        try
        {
            // A mono file comes back as stereo, since the output takes the mixer's channel count,
            // not the file's.
            return (Convert(&spec, data, (int)length, AudioMixer.Channels, sampleRate), AudioMixer.Channels);
        }
        finally
        {
            SDL_free(data);
        }
    }

    /// <summary>Resamples interleaved float samples, keeping the channel count.</summary>
    public static float[] Resample(float[] samples, int channels, int fromRate, int toRate)
    {
        var spec = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = channels, freq = fromRate };
        fixed (float* source = samples)
        {
            // The length is in bytes, and the array stays pinned until SDL has read it.
            return Convert(&spec, (byte*)source, samples.Length * sizeof(float), channels, toRate);
        }
    }

    private static float[] Convert(SDL_AudioSpec* from, byte* data, int length, int channels, int sampleRate)
    {
        var to = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = channels, freq = sampleRate };
        byte* converted;
        int convertedLength;
        if (!SDL_ConvertAudioSamples(from, data, length, &to, &converted, &convertedLength))
        {
            throw new InvalidDataException(SDL_GetError() ?? "the samples could not be converted");
        }

        try
        {
            // One second of stereo at 48000 Hz is 384000 bytes, so 96000 floats.
            var samples = new float[convertedLength / sizeof(float)];
            new ReadOnlySpan<float>(converted, samples.Length).CopyTo(samples);
            return samples;
        }
        finally
        {
            SDL_free(converted);
        }
    }
}
