using System.Collections.Concurrent;

namespace Lumo.Platform.Audio;

/// <summary>
/// Mixes every live sound source into one stereo float stream. The main thread only sends commands (play,
/// stop, volume, mute, one-shots) through a lock-free queue; <see cref="Mix"/> runs wherever the samples
/// are wanted (the device's own thread, or the main thread when there is no device) and takes them in
/// before it mixes. <see cref="Mix"/> allocates nothing and takes no lock, so no stall of a frame can
/// starve the device.
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = 48000;
    public const int Channels = 2;

    /// <summary>One-shot sounds that can sound at once; a press beyond that is dropped.</summary>
    public const int MaxVoices = 32;

    /// <summary>Sources the mixer follows at once (a scene has a few); one beyond that stays silent.</summary>
    public const int MaxSources = 64;

    private readonly List<AudioSource> sources = [];
    private readonly ConcurrentQueue<Command> commands = new();

    // The mixing side's own state, touched by Mix only, made up front so that mixing allocates nothing.
    private readonly Playback?[] playing = new Playback?[MaxSources];
    private readonly Voice[] voices = new Voice[MaxVoices];

    public IReadOnlyList<AudioSource> Sources => sources;

    internal void Add(AudioSource source) => sources.Add(source);

    internal void RemoveDestroyed()
    {
        for (var i = sources.Count - 1; i >= 0; i--)
        {
            if (sources[i].IsDestroyed)
            {
                Send(new Command(CommandKind.Remove, sources[i]));
                sources.RemoveAt(i);
            }
        }
    }

    internal void Send(Command command) => commands.Enqueue(command);

    /// <summary>Fills <paramref name="stereo"/> (interleaved left, right) with the next stretch of sound.</summary>
    public void Mix(Span<float> stereo)
    {
        while (commands.TryDequeue(out var command))
        {
            Take(command);
        }

        stereo.Clear();
        var frames = stereo.Length / Channels;
        foreach (var p in playing)
        {
            if (p is { Playing: true, Clip: { FrameCount: > 0 } clip })
            {
                p.Position = MixClip(clip, p.Position, p.Gain, stereo, frames, p.Loop, out var finished);
                if (finished)
                {
                    p.Playing = false;
                    p.Source.Finished(p.Generation);
                }

                p.Source.PublishPosition(p.Position);
            }
        }

        for (var i = 0; i < voices.Length; i++)
        {
            ref var voice = ref voices[i];
            if (voice.Source is null)
            {
                continue;
            }

            var gain = voice.Source.Playback.Gain;
            voice.Position = MixClip(voice.Clip!, voice.Position, gain * voice.Volume, stereo, frames, loop: false, out var finished);
            if (finished || voice.Clip!.FrameCount == 0)
            {
                voice.Source.OneShotEnded();
                voice = default;
            }
        }

        foreach (ref var sample in stereo)
        {
            sample = Math.Clamp(sample, -1f, 1f);
        }
    }

    private void Take(Command command)
    {
        var p = command.Source.Playback;
        if (command.Kind == CommandKind.Remove)
        {
            var at = Array.IndexOf(playing, p);
            if (at >= 0)
            {
                playing[at] = null;
            }

            for (var i = 0; i < voices.Length; i++)
            {
                if (voices[i].Source == command.Source)
                {
                    command.Source.OneShotEnded();
                    voices[i] = default;
                }
            }

            return;
        }

        // A source's first command brings it in.
        if (!p.Followed)
        {
            var free = Array.IndexOf(playing, null);
            if (free < 0)
            {
                if (command.Kind == CommandKind.OneShot)
                {
                    command.Source.OneShotEnded();
                }

                return;
            }

            playing[free] = p;
            p.Followed = true;
        }

        switch (command.Kind)
        {
            case CommandKind.Play:
                p.Clip = command.Clip;
                p.Playing = command.Clip is not null;
                p.Position = 0;
                p.Generation = command.Generation;
                break;
            case CommandKind.Stop:
                p.Playing = false;
                break;
            case CommandKind.Clip:
                p.Clip = command.Clip;
                break;
            case CommandKind.Loop:
                p.Loop = command.Flag;
                break;
            case CommandKind.Mute:
                p.Mute = command.Flag;
                break;
            case CommandKind.Volume:
                p.Volume = command.Value;
                break;
            case CommandKind.OneShot:
                StartVoice(command);
                break;
        }
    }

    private void StartVoice(Command command)
    {
        for (var i = 0; i < voices.Length; i++)
        {
            if (voices[i].Source is null)
            {
                voices[i] = new Voice(command.Source, command.Clip, command.Value, 0);
                return;
            }
        }

        command.Source.OneShotEnded();
    }

    private static long MixClip(AudioClip clip, long position, float gain, Span<float> stereo, int frames, bool loop, out bool finished)
    {
        finished = false;
        // How far a streamed clip is decoded, before its buffer: a frame is available only once the
        // buffer holding it is in place.
        var available = clip.AvailableFrames;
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

            // A streamed clip not decoded this far yet: silence, and it goes on from here next time.
            if (position >= available)
            {
                return position;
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

    internal enum CommandKind
    {
        Play,
        Stop,
        Clip,
        Loop,
        Mute,
        Volume,
        OneShot,
        Remove,
    }

    internal readonly record struct Command(CommandKind Kind, AudioSource Source, AudioClip? Clip = null, float Value = 0f, bool Flag = false, int Generation = 0);

    /// <summary>
    /// A source as the mixing side knows it: what it plays and where it is. Made with its source on the
    /// main thread, changed only by the mixing side.
    /// </summary>
    internal sealed class Playback(AudioSource source)
    {
        public AudioSource Source { get; } = source;

        public bool Followed { get; set; }

        public AudioClip? Clip { get; set; }

        public bool Playing { get; set; }

        public bool Loop { get; set; }

        public bool Mute { get; set; }

        public float Volume { get; set; } = 1f;

        public long Position { get; set; }

        public int Generation { get; set; }

        public float Gain => Mute ? 0f : Volume;
    }

    private record struct Voice(AudioSource? Source, AudioClip? Clip, float Volume, long Position);
}
