using Lumo.Platform.Objects;

namespace Lumo.Platform.Audio;

/// <summary>
/// A sound source on an object: one-shot plays at a volume scale, and one clip that can play and loop by
/// itself. Muting silences the source but keeps its music running, so unmuting picks up where it is.
/// Everything here runs on the main thread and reaches the mixer as a command; what the mixer reports back
/// (where the music is, whether it ended, how many one-shots still sound) is read from here at any time.
/// </summary>
public sealed class AudioSource
{
    private readonly AudioMixer mixer;
    private AudioClip? clip;
    private bool loop;
    private bool mute;
    private float volume = 1f;
    private bool started;
    private int generation;
    private int finishedGeneration;
    private long position;
    private int oneShots;

    internal AudioSource(GameObject owner, AudioMixer mixer)
    {
        Owner = owner;
        this.mixer = mixer;
        Playback = new AudioMixer.Playback(this);
    }

    /// <summary>The mixing side's state of this source.</summary>
    internal AudioMixer.Playback Playback { get; }

    public GameObject Owner { get; }

    public AudioClip? Clip
    {
        get => clip;
        set => Set(ref clip, value, new(AudioMixer.CommandKind.Clip, this, Clip: value));
    }

    public bool Loop
    {
        get => loop;
        set => Set(ref loop, value, new(AudioMixer.CommandKind.Loop, this, Flag: value));
    }

    public bool Mute
    {
        get => mute;
        set
        {
            Set(ref mute, value, new(AudioMixer.CommandKind.Mute, this, Flag: value));
            LoadIfHeard();
        }
    }

    public float Volume
    {
        get => volume;
        set => Set(ref volume, value, new(AudioMixer.CommandKind.Volume, this, Value: value));
    }

    /// <summary>Whether the main clip plays: from <see cref="Play"/> until <see cref="Stop"/> or its end.</summary>
    public bool IsPlaying => started && Volatile.Read(ref finishedGeneration) != generation;

    /// <summary>Where the main clip is, in frames, as of the last stretch mixed.</summary>
    public long Position => Volatile.Read(ref position);

    /// <summary>One-shots that are sounding or about to.</summary>
    public int ActiveOneShots => Volatile.Read(ref oneShots);

    /// <summary>Whether the source is gone with its object.</summary>
    public bool IsDestroyed => Owner.IsDestroyed;

    public void Play()
    {
        started = clip is not null;
        LoadIfHeard();
        generation++;
        Volatile.Write(ref position, 0);
        mixer.Send(new(AudioMixer.CommandKind.Play, this, Clip: clip, Generation: generation));
    }

    public void Stop()
    {
        started = false;
        mixer.Send(new(AudioMixer.CommandKind.Stop, this));
    }

    public void PlayOneShot(AudioClip clip, float volumeScale)
    {
        Interlocked.Increment(ref oneShots);
        mixer.Send(new(AudioMixer.CommandKind.OneShot, this, Clip: clip, Value: volumeScale));
    }

    // A streamed clip is decoded once it can be heard: playing and not muted.
    private void LoadIfHeard()
    {
        if (started && !mute)
        {
            clip?.Load();
        }
    }

    // ----- reports from the mixing side -----

    internal void PublishPosition(long frames) => Volatile.Write(ref position, frames);

    internal void Finished(int ofGeneration) => Volatile.Write(ref finishedGeneration, ofGeneration);

    internal void OneShotEnded() => Interlocked.Decrement(ref oneShots);

    private void Set<T>(ref T field, T value, AudioMixer.Command command)
    {
        field = value;
        mixer.Send(command);
    }
}
