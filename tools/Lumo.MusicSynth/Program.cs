/*
 * Runs top to bottom and exits with 0, or with 1 when no output folder is found or encoding fails.
 * The press sound goes straight to the output folder as a WAV, while the music passes through a
 * float WAV in a temporary folder, from which OggEncoder makes the final file. The rendered loop
 * stays in memory, so the closing report measures the mix before encoding.
 */
using Lumo.MusicSynth;

// Renders the game's background music loop and button press sound into assets/audio.
// Usage: Lumo.MusicSynth [output folder]   (default: assets/audio of the repository around the
// current folder).
const double MusicPeakDbfs = -3.0;
const double PressPeakDbfs = -6.0;
const string MusicFile = "music_loop.ogg";
const string PressFile = "press.wav";

var outputFolder = args.Length > 0 ? args[0] : FindAudioFolder();
if (outputFolder is null)
{
    Console.Error.WriteLine("Could not find the repository (Lumo.slnx); pass the output folder as the argument.");
    return 1;
}

// Creates missing parent folders too and does nothing if the folder exists, so both writes below
// can rely on it.
Directory.CreateDirectory(outputFolder);

var press = PressSound.Render(PressPeakDbfs);
var pressPath = Path.Combine(outputFolder, PressFile);
WavFile.WritePcm16Mono(pressPath, press);
Console.WriteLine($"{pressPath}: {press.Length} samples ({press.Length * 1000.0 / Voices.SampleRate:0} ms), mono 16-bit");

Console.WriteLine($"Rendering {Song.Bars} bars at {Song.BeatsPerMinute} BPM...");
var loop = Song.Render(MusicPeakDbfs);
var temp = Directory.CreateTempSubdirectory("lumo-music-");
try
{
    var wavPath = Path.Combine(temp.FullName, "music_loop.wav");
    WavFile.WriteFloatStereo(wavPath, loop);
    var oggPath = Path.Combine(outputFolder, MusicFile);
    // The return on failure still passes through the finally block, so the temporary WAV is
    // deleted either way; press.wav is already written by then.
    if (!OggEncoder.TryEncode(wavPath, oggPath, "Lumo Dress-Up: Night Sky", out var error))
    {
        Console.Error.WriteLine(error);
        return 1;
    }

    // The wrap from the last sample to the first should look like any other step in the music.
    var seamStep = Math.Max(Math.Abs(loop.Left[0] - loop.Left[^1]), Math.Abs(loop.Right[0] - loop.Right[^1]));
    var largestStep = 0.0;
    // Starts at 1 because the step into sample 0 is the seam, measured separately above.
    for (var i = 1; i < loop.Length; i++)
    {
        largestStep = Math.Max(largestStep, Math.Max(Math.Abs(loop.Left[i] - loop.Left[i - 1]), Math.Abs(loop.Right[i] - loop.Right[i - 1])));
    }

    Console.WriteLine($"{oggPath}: {loop.Length} samples ({(double)loop.Length / Voices.SampleRate:0.###} s), stereo, " +
        $"peak {Effects.ToDecibels(Effects.Peak(loop)):0.0} dBFS, RMS {Effects.ToDecibels(Effects.Rms(loop)):0.0} dBFS, " +
        $"step across the seam {seamStep:0.0000} (largest step inside the loop {largestStep:0.0000})");
}
finally
{
    temp.Delete(recursive: true);
}

return 0;

// Climbs from the current folder until one holds Lumo.slnx; above the root Parent is null, which
// ends the loop.
static string? FindAudioFolder()
{
    for (var folder = new DirectoryInfo(Environment.CurrentDirectory); folder is not null; folder = folder.Parent)
    {
        if (File.Exists(Path.Combine(folder.FullName, "Lumo.slnx")))
        {
            return Path.Combine(folder.FullName, "assets", "audio");
        }
    }

    return null;
}
