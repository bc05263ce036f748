/*
 * Wraps another decoder and keeps each result by full path, so a file asked for again returns the
 * same sample array without a second decode.
 */
using Lumo.Platform.Audio;

namespace Lumo.Game.Tests;

internal sealed class MemoizingDecoder(IAudioDecoder inner) : IAudioDecoder
{
    private readonly Dictionary<string, (float[], int)> decoded = [];

    public bool CanDecode(string path) => inner.CanDecode(path);

    public (float[] Samples, int Channels) Decode(string fullPath, int sampleRate)
    {
        // The lock is held through the decode itself, so two threads asking for one path decode it
        // once.
        lock (decoded)
        {
            if (!decoded.TryGetValue(fullPath, out var result))
            {
                result = inner.Decode(fullPath, sampleRate);
                decoded[fullPath] = result;
            }

            return result;
        }
    }
}
