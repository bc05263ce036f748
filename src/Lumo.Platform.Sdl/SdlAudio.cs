using SDL;
using static SDL.SDL3;

namespace Lumo.Platform.Sdl;

/// <summary>
/// Reads WAV files with SDL and converts them to the mixer's float format, and resamples other decoders'
/// output the same way.
/// </summary>
public sealed unsafe class WavDecoder : IAudioDecoder
{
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

        try
        {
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

/// <summary>
/// The playback stream: 48 kHz stereo float, fed from the game's mixer on the main thread once a frame.
/// Without an audio device the mixer still runs at the pace of the clock, so sounds end when they should.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    // Top the queue up to this much, twice a frame (after the step and after the drawing): enough to ride
    // out a slow frame, little enough that a press sound follows the press closely.
    private const int TargetFrames = AudioMixer.SampleRate * 50 / 1000;

    // Before work that may take a while (the first drawing of a screen whose pictures are not ready),
    // the queue is filled further, so music that has just started does not break off.
    private const int SlowWorkTargetFrames = AudioMixer.SampleRate * 300 / 1000;
    private const int MaxSilentFrames = AudioMixer.SampleRate / 10;
    private const int BytesPerFrame = AudioMixer.Channels * sizeof(float);

    private readonly float[] buffer = new float[Math.Max(SlowWorkTargetFrames, MaxSilentFrames) * AudioMixer.Channels];
    private SDL_AudioStream* stream;
    private ulong lastTicks;

    private AudioOutput(SDL_AudioStream* stream)
    {
        this.stream = stream;
        lastTicks = SDL_GetTicksNS();
    }

    public bool HasDevice => stream != null;

    /// <summary>Opens the default playback device, or returns a silent output with one warning.</summary>
    public static AudioOutput Open(ILog log)
    {
        QuietAlsa();
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
        {
            log.Warning($"no sound: the audio system could not start ({SDL_GetError()})");
            return new AudioOutput(null);
        }

        var spec = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = AudioMixer.Channels, freq = AudioMixer.SampleRate };
        var stream = SDL_OpenAudioDeviceStream(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &spec, null, 0);
        if (stream == null)
        {
            log.Warning($"no sound: the audio device could not be opened ({SDL_GetError()})");
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
            return new AudioOutput(null);
        }

        SDL_ResumeAudioStreamDevice(stream);
        return new AudioOutput(stream);
    }

    /// <summary>
    /// ALSA prints its own lines to standard error when it finds no device; SDL's error says the same, and
    /// goes into the one warning instead.
    /// </summary>
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()
            || !System.Runtime.InteropServices.NativeLibrary.TryLoad("libasound.so.2", out var alsa)
            || !System.Runtime.InteropServices.NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
        {
            return;
        }

        // The library stays loaded: SDL opens the same one, and the handler must outlive it.
        ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler)(&IgnoreAlsaError);
    }

    // ALSA's handler takes a format and variadic arguments; none of them is read here.
    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    private static void IgnoreAlsaError(nint file, int line, nint function, int error, nint format)
    {
    }

    public void TopUp(AudioMixer mixer, bool beforeSlowWork = false)
    {
        var now = SDL_GetTicksNS();
        if (stream == null)
        {
            var elapsed = (int)Math.Min((now - lastTicks) * AudioMixer.SampleRate / 1_000_000_000UL, MaxSilentFrames);
            lastTicks = now;
            if (elapsed > 0)
            {
                mixer.Mix(buffer.AsSpan(0, elapsed * AudioMixer.Channels));
            }

            return;
        }

        lastTicks = now;
        var queued = SDL_GetAudioStreamQueued(stream);
        if (queued < 0)
        {
            return;
        }

        var frames = (beforeSlowWork ? SlowWorkTargetFrames : TargetFrames) - (queued / BytesPerFrame);
        if (frames <= 0)
        {
            return;
        }

        var span = buffer.AsSpan(0, frames * AudioMixer.Channels);
        mixer.Mix(span);
        fixed (float* samples = span)
        {
            SDL_PutAudioStreamData(stream, (nint)samples, frames * BytesPerFrame);
        }
    }

    public void Dispose()
    {
        if (stream != null)
        {
            SDL_DestroyAudioStream(stream);
            stream = null;
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        }
    }
}
