namespace Lumo.Platform;

/// <summary>Mixes every live sound source into one stereo float stream, on the main thread.</summary>
public sealed class AudioMixer
{
    public const int SampleRate = 48000;
    public const int Channels = 2;

    private readonly List<AudioSource> sources = [];

    public IReadOnlyList<AudioSource> Sources => sources;

    internal void Add(AudioSource source) => sources.Add(source);

    internal void RemoveDestroyed() => sources.RemoveAll(s => s.IsDestroyed);

    /// <summary>Fills <paramref name="stereo"/> (interleaved left, right) with the next stretch of sound.</summary>
    public void Mix(Span<float> stereo)
    {
        stereo.Clear();
        foreach (var source in sources)
        {
            if (!source.IsDestroyed)
            {
                source.MixInto(stereo);
            }
        }

        foreach (ref var sample in stereo)
        {
            sample = Math.Clamp(sample, -1f, 1f);
        }
    }
}
