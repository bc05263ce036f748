namespace Lumo.Platform.Audio;

/// <summary>
/// A sound, as interleaved float samples at the mixer's rate. A clip whose file could not be decoded (or
/// that was loaded without a decoder, as in headless runs) is present but silent.
/// <para>
/// A long sound can be streamed: once the sound is first wanted (<see cref="Load"/>) its buffer is made
/// at its full length and a worker decodes into it, publishing how far it has come; the mixer plays what
/// is there. So music that stays muted is neither decoded nor held, and a start never waits for it.
/// </para>
/// </summary>
public sealed class AudioClip
{
    private readonly Action<AudioClip>? fill;
    private float[] samples;
    private int available;
    private int frameCount;
    private int loading;

    public AudioClip(string path, float[] samples, int channels)
    {
        Path = path;
        this.samples = samples;
        Channels = channels;
        frameCount = channels == 0 ? 0 : samples.Length / channels;
        available = frameCount;
    }

    private AudioClip(string path, int frames, int channels, Action<AudioClip> fill)
    {
        Path = path;
        samples = [];
        Channels = channels;
        frameCount = frames;
        this.fill = fill;
    }

    public string Path { get; }

    /// <summary>
    /// The whole sound's samples; on a streamed clip, filled up to <see cref="AvailableFrames"/> (read
    /// that first: the buffer is in place before any frame is available).
    /// </summary>
    public float[] Samples => Volatile.Read(ref samples);

    public int Channels { get; }

    /// <summary>The length of the sound in frames (what a streamed clip has decoded, if decoding failed).</summary>
    public int FrameCount => Volatile.Read(ref frameCount);

    /// <summary>The frames that can be played now: all of them, except on a streamed clip still decoding.</summary>
    public int AvailableFrames => Volatile.Read(ref available);

    /// <summary>Whether a streamed clip has started (or finished) decoding; always true for any other clip.</summary>
    public bool IsLoading => fill is null || Volatile.Read(ref loading) != 0;

    public static AudioClip Silent(string path) => new(path, [], 2);

    /// <summary>
    /// A clip of <paramref name="frames"/> frames that <paramref name="decode"/> fills on a worker, in
    /// order, calling <see cref="Decoded"/> as it goes; an exception ends the sound where decoding stopped.
    /// </summary>
    public static AudioClip Streamed(string path, int frames, int channels, Action<AudioClip> decode) => new(path, frames, channels, decode);

    /// <summary>Starts decoding a streamed clip, once; does nothing for any other clip.</summary>
    public void Load()
    {
        if (fill is null || Interlocked.Exchange(ref loading, 1) != 0)
        {
            return;
        }

        var decode = fill;
        Volatile.Write(ref samples, new float[(long)FrameCount * Channels]);
        Task.Run(() =>
        {
            try
            {
                decode(this);
            }
            catch (Exception)
            {
                // A file damaged part way: the sound is what could be decoded, and loops at its end.
            }
            finally
            {
                Volatile.Write(ref frameCount, AvailableFrames);
            }
        });
    }

    /// <summary>For the decoder of a streamed clip: the samples of the first <paramref name="frames"/> frames are in place.</summary>
    public void Decoded(int frames) => Volatile.Write(ref available, Math.Min(frames, frameCount));
}
