namespace Lumo.Platform.Audio;

/// <summary>Converts interleaved float samples from one rate to another; the host supplies it.</summary>
public delegate float[] AudioResampler(float[] samples, int channels, int fromRate, int toRate);
