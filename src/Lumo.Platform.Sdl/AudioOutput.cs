using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lumo.Platform.Audio;
using Lumo.Platform.Logging;
using SDL;
using static SDL.SDL3;

namespace Lumo.Platform.Sdl;

/// <summary>
/// The playback stream: 48 kHz stereo float, mixed on SDL's audio thread whenever the device wants more,
/// from whichever game the host runs. Without an audio device the mixer runs on the main thread at the
/// pace of the clock instead, so sounds still end when they should.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    private const int MaxSilentFrames = AudioMixer.SampleRate / 10;
    private const int ChunkFrames = 1024;
    private const int BytesPerFrame = AudioMixer.Channels * sizeof(float);

    // Used by one side only: the device's thread when there is a device, else the main thread.
    private readonly float[] buffer = new float[Math.Max(ChunkFrames, MaxSilentFrames) * AudioMixer.Channels];
    private GCHandle self;
    private SDL_AudioStream* stream;
    private volatile AudioMixer? mixer;
    private ulong lastTicks;

    private AudioOutput() => lastTicks = SDL_GetTicksNS();

    public bool HasDevice => stream != null;

    /// <summary>The mixer heard from now on: the running game's.</summary>
    public AudioMixer? Mixer
    {
        get => mixer;
        set => mixer = value;
    }

    /// <summary>How many times mixing failed on the device's thread (heard as silence); read by the host.</summary>
    public int Failures => Volatile.Read(ref failures);

    private int failures;

    /// <summary>Opens the default playback device, or returns a silent output with one warning.</summary>
    public static AudioOutput Open(ILog log)
    {
        var output = new AudioOutput();
        QuietAlsa();
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
        {
            log.Warning($"no sound: the audio system could not start ({SDL_GetError()})");
            return output;
        }

        output.self = GCHandle.Alloc(output);
        var spec = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = AudioMixer.Channels, freq = AudioMixer.SampleRate };
        var stream = SDL_OpenAudioDeviceStream(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &spec, &Feed, GCHandle.ToIntPtr(output.self));
        if (stream == null)
        {
            log.Warning($"no sound: the audio device could not be opened ({SDL_GetError()})");
            output.self.Free();
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
            return output;
        }

        output.stream = stream;
        SDL_ResumeAudioStreamDevice(stream);
        return output;
    }

    /// <summary>
    /// ALSA prints its own lines to standard error when it finds no device; SDL's error says the same, and
    /// goes into the one warning instead.
    /// </summary>
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()
            || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)
            || !NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
        {
            return;
        }

        // The library stays loaded: SDL opens the same one, and the handler must outlive it.
        ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler)(&IgnoreAlsaError);
    }

    // ALSA's handler takes a format and variadic arguments; none of them is read here.
    [UnmanagedCallersOnly]
    private static void IgnoreAlsaError(nint file, int line, nint function, int error, nint format)
    {
    }

    /// <summary>SDL's audio thread asks for <paramref name="additional"/> more bytes.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Feed(nint userdata, SDL_AudioStream* stream, int additional, int total)
    {
        if (GCHandle.FromIntPtr(userdata).Target is AudioOutput output)
        {
            output.Fill(stream, additional / BytesPerFrame);
        }
    }

    private void Fill(SDL_AudioStream* into, int frames)
    {
        while (frames > 0)
        {
            var n = Math.Min(frames, ChunkFrames);
            var span = buffer.AsSpan(0, n * AudioMixer.Channels);
            try
            {
                if (mixer is { } m)
                {
                    m.Mix(span);
                }
                else
                {
                    span.Clear();
                }
            }
            catch (Exception)
            {
                // Nothing may escape into SDL's thread: this stretch is silence, and the host reports it.
                span.Clear();
                Interlocked.Increment(ref failures);
            }

            fixed (float* samples = span)
            {
                SDL_PutAudioStreamData(into, (nint)samples, n * BytesPerFrame);
            }

            frames -= n;
        }
    }

    /// <summary>Without a device, moves the sounds on by the time that has passed (main thread, once a frame).</summary>
    public void Advance()
    {
        var now = SDL_GetTicksNS();
        var elapsed = (int)Math.Min((now - lastTicks) * AudioMixer.SampleRate / 1_000_000_000UL, MaxSilentFrames);
        lastTicks = now;
        if (stream == null && elapsed > 0 && mixer is { } m)
        {
            m.Mix(buffer.AsSpan(0, elapsed * AudioMixer.Channels));
        }
    }

    public void Dispose()
    {
        if (stream != null)
        {
            SDL_DestroyAudioStream(stream);
            stream = null;
            self.Free();
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        }
    }
}
