/*
 * Decodes a generated WAV tone and the game's own music to the mixer's sample rate, then checks
 * channels, length and loudness. Samples are interleaved stereo, so a length counts two values per
 * frame.
 */
using Lumo.Platform.Assets;
using Lumo.Platform.Audio;
using Lumo.Platform.Sdl;
using Lumo.Window.Tests.Support;

namespace Lumo.Window.Tests;

/// <summary>The sound decoders the host gives the game: WAV read and resampled through SDL, Ogg Vorbis resampled the same way.</summary>
public sealed class SoundDecoderTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void A_wav_file_becomes_48_kHz_stereo_floats()
    {
        var path = temp.File("tone.wav");
        File.WriteAllBytes(path, TestGameFiles.ToneWav(22050, 1.0));
        var (samples, channels) = new WavDecoder().Decode(path, AudioMixer.SampleRate);
        Assert.Equal(2, channels);
        // One second of tone at 22050 Hz should become about 48000 frames; the margin of 1000
        // leaves room for the resampler's edges.
        Assert.InRange(samples.Length / 2, 47000, 49000);
        Assert.InRange(samples.Max(), 0.55f, 0.65f);
    }

    [Fact]
    public void The_game_music_decodes_as_ogg_vorbis()
    {
        var root = AssetStore.Locate(AppContext.BaseDirectory);
        Assert.NotNull(root);
        var (samples, channels) = new OggDecoder(WavDecoder.Resample).Decode(Path.Combine(root, "audio", "music_loop.ogg"), AudioMixer.SampleRate);
        Assert.Equal(2, channels);
        // The length must exceed one second of stereo, 96000 values at 48 kHz, and the next check
        // rules out silence.
        Assert.True(samples.Length > AudioMixer.SampleRate * 2, $"{samples.Length} samples");
        Assert.Contains(samples, s => Math.Abs(s) > 0.05f);
    }
}
