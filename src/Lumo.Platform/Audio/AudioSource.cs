namespace Lumo.Platform;

/// <summary>
/// A sound source on an object: one-shot plays at a volume scale, and one clip that can play and loop by
/// itself. Muting silences the source but keeps its music running, so unmuting picks up where it is.
/// </summary>
public sealed class AudioSource
{
    private readonly List<Voice> oneShots = [];

    internal AudioSource(GameObject owner) => Owner = owner;

    public GameObject Owner { get; }

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    public float Volume { get; set; } = 1f;

    public bool IsPlaying { get; private set; }

    /// <summary>Where the main clip is, in frames.</summary>
    public long Position { get; private set; }

    public int ActiveOneShots => oneShots.Count;

    /// <summary>Whether the source is gone with its object.</summary>
    public bool IsDestroyed => Owner.IsDestroyed;

    public void Play()
    {
        IsPlaying = Clip is not null;
        Position = 0;
    }

    public void Stop() => IsPlaying = false;

    public void PlayOneShot(AudioClip clip, float volumeScale) => oneShots.Add(new Voice(clip, volumeScale));

    /// <summary>Adds this source's sound to an interleaved stereo buffer, and moves its playback on.</summary>
    internal void MixInto(Span<float> stereo)
    {
        var frames = stereo.Length / 2;
        var gain = Mute ? 0f : Volume;
        if (IsPlaying && Clip is { FrameCount: > 0 } clip)
        {
            Position = MixClip(clip, Position, gain, stereo, frames, Loop, out var finished);
            if (finished)
            {
                IsPlaying = false;
            }
        }

        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            var voice = oneShots[i];
            var position = MixClip(voice.Clip, voice.Position, gain * voice.Volume, stereo, frames, loop: false, out var finished);
            if (finished || voice.Clip.FrameCount == 0)
            {
                oneShots.RemoveAt(i);
            }
            else
            {
                oneShots[i] = voice with { Position = position };
            }
        }
    }

    private static long MixClip(AudioClip clip, long position, float gain, Span<float> stereo, int frames, bool loop, out bool finished)
    {
        finished = false;
        var samples = clip.Samples;
        var channels = clip.Channels;
        var total = clip.FrameCount;
        for (var f = 0; f < frames; f++)
        {
            if (position >= total)
            {
                if (!loop || total == 0)
                {
                    finished = true;
                    return position;
                }

                position = 0;
            }

            var index = (int)(position * channels);
            var left = samples[index];
            var right = channels > 1 ? samples[index + 1] : left;
            stereo[f * 2] += left * gain;
            stereo[(f * 2) + 1] += right * gain;
            position++;
        }

        if (!loop && position >= total)
        {
            finished = true;
        }

        return position;
    }

    private readonly record struct Voice(AudioClip Clip, float Volume, long Position = 0);
}
