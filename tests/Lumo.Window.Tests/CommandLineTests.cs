/*
 * Starts the built program with different arguments and environments and checks its exit code and
 * what it prints. Most tests use AppProcess.Run, which returns after the program has ended; the
 * signal test uses AppProcess.Start, because it must act while the program is still running. Tests
 * that need their own scene or settings write a small game with TestGameFiles first and pass its
 * folder as the app folder. The codes expected here are 0 for success, 1 for a failure or a
 * finding of --check, and 2 for bad arguments.
 */
using System.Runtime.InteropServices;
using Lumo.Window.Tests.Support;

namespace Lumo.Window.Tests;

/// <summary>The program's command line and its exit codes, through the built program.</summary>
public sealed partial class CommandLineTests
{
    [Fact]
    public void Help_lists_the_options_and_exits_0()
    {
        var result = AppProcess.Run(["--help"]);
        Assert.Equal(0, result.ExitCode);
        foreach (var option in new[] { "--data-dir", "--scene", "--frames", "--screenshot", "--dump-ui", "--version" })
        {
            Assert.Contains(option, result.Output, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Version_prints_the_version_and_exits_0()
    {
        var result = AppProcess.Run(["--version"]);
        Assert.Equal(0, result.ExitCode);
        Assert.StartsWith("0.1.0", result.Output.Trim(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The last three rows put an unwanted argument after --version, --help or -h: the whole line
    /// has to be accepted before such an option is acted on, so these exit with 2 and leave
    /// standard output empty.
    /// </summary>
    [Theory]
    [InlineData("--frames", "many")]
    [InlineData("--frames", "0")]
    [InlineData("--frames")]
    [InlineData("--data-dir", "")]
    [InlineData("--no-such-option")]
    [InlineData("stray")]
    [InlineData("--version", "junk")]
    [InlineData("--help", "--bogus")]
    [InlineData("-h", "stray")]
    public void Bad_arguments_exit_2_with_one_line(params string[] args)
    {
        var result = AppProcess.Run(args);
        Assert.Equal(2, result.ExitCode);
        Assert.Single(result.ErrorLines);
        Assert.StartsWith("lumo-dressup: ", result.Error, StringComparison.Ordinal);
        Assert.Equal(string.Empty, result.Output);
    }

    /// <summary>
    /// Neither locale can encode Cyrillic letters, so text encoded by the locale would lose them.
    /// LC_ALL is set beside LANG because it overrides it. One phrase is looked for on standard
    /// output and a different one in the log, which is read explicitly as UTF-8.
    /// </summary>
    [Theory]
    [InlineData("C")]
    [InlineData("en_US.ISO-8859-1")]
    public void Rosa_s_outfit_lines_reach_standard_output_and_the_log_as_UTF_8_whatever_the_locale(string locale)
    {
        using var temp = new TempFolder();
        var result = AppProcess.Run(
            ["--scene", "Lumo_MainScene_Rosa", "--frames", "3", "--data-dir", temp.Path],
            new Dictionary<string, string?> { ["LANG"] = locale, ["LC_ALL"] = locale });

        Assert.Equal(0, result.ExitCode);
        Assert.Contains("info: только лифчик", result.Output, StringComparison.Ordinal);
        Assert.Contains("info: когда все включено", File.ReadAllText(Path.Combine(temp.Path, "log.txt"), System.Text.Encoding.UTF8), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("x11")]
    [InlineData("wayland")]
    public void Without_a_display_the_program_exits_1_with_one_line(string driver)
    {
        using var temp = new TempFolder();
        // The driver is named outright, so the program cannot settle for the offscreen one.
        // XDG_RUNTIME_DIR points at the temporary folder because a Wayland client without
        // WAYLAND_DISPLAY looks there for a default socket, and this folder holds none.
        var result = AppProcess.Run(
            ["--frames", "5", "--data-dir", temp.Path],
            new Dictionary<string, string?> { ["SDL_VIDEO_DRIVER"] = driver, ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["XDG_RUNTIME_DIR"] = temp.Path });
        Assert.Equal(1, result.ExitCode);
        var line = Assert.Single(result.ErrorLines);
        Assert.StartsWith("lumo-dressup: ", line, StringComparison.Ordinal);
        // A .NET stack trace line begins with these spaces and "at", so this shows that no trace
        // reached the user.
        Assert.DoesNotContain("   at ", result.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unknown_scene_is_a_warning_and_the_start_scene_opens()
    {
        using var temp = new TempFolder();
        var app = AppProcess.MakeAppFolder(temp.File("app"));
        TestGameFiles.Write(Path.Combine(app, "assets"), TestGameFiles.Document(string.Empty));
        var dump = temp.File("dump.jsonl");
        var result = AppProcess.Run(["--scene", "Nowhere", "--frames", "2", "--dump-ui", dump, "--data-dir", temp.File("data")], appFolder: app);
        Assert.Equal(0, result.ExitCode);
        // Exactly one line may match: the unknown name is reported once, and the run still exits
        // with 0. The dump then shows which scene was opened instead.
        Assert.Single(result.Output.Split('\n'), l => l.StartsWith("warning: ", StringComparison.Ordinal) && l.Contains("Nowhere", StringComparison.Ordinal));
        Assert.Contains($"\"scene\":\"{TestGameFiles.SceneName}\"", File.ReadAllText(dump), StringComparison.Ordinal);
    }

    /// <summary>
    /// --check names a support page address the game would refuse to open (anything but an absolute http
    /// or https address) in one line and exits 1; a web address passes in silence.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("www.example.com/support")]
    [InlineData("")]
    [InlineData("https://www.example.com/lumo-dressup/support")]
    public void Check_names_a_support_page_address_that_is_not_http_or_https(string address)
    {
        using var temp = new TempFolder();
        var app = AppProcess.MakeAppFolder(temp.File("app"));
        // The address is placed in the behaviour's field as it stands, so a new row must not hold
        // characters that would break the XML attribute, such as a quote or an ampersand.
        TestGameFiles.Write(
            Path.Combine(app, "assets"),
            TestGameFiles.Document("""<Element name="Logo"/>"""),
            $"""<behaviour type="Lumo_Link"><value field="supportPageAddress" value="{address}"/></behaviour>""");

        var result = AppProcess.Run(["--check"], appFolder: app);

        // The https row is the accepted case and ends here. The other rows, the empty address
        // among them, go on to expect one line on standard output, not on standard error, and exit
        // code 1.
        if (address.StartsWith("https:", StringComparison.Ordinal))
        {
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Output}{result.Error}");
            Assert.Equal(string.Empty, result.Output);
            return;
        }

        Assert.Equal(1, result.ExitCode);
        var line = Assert.Single(result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"{TestGameFiles.SceneName}: the support page address '{address}' is not an absolute http or https address", line);
        Assert.Equal(string.Empty, result.Error);
    }

    /// <summary>
    /// A stop asked of the process by a signal quits in order: exit 0, nothing on standard error, the
    /// screenshot and the preferences saved on the way out, and no core file left in the working folder.
    /// </summary>
    [Theory]
    [InlineData("SIGTERM", 15)]
    [InlineData("SIGQUIT", 3)]
    public async Task A_stop_signal_quits_in_order_with_exit_0(string name, int signal)
    {
        using var temp = new TempFolder();
        var shot = temp.File("shot.png");
        var data = temp.File("data");
        var working = Directory.CreateDirectory(temp.File("working")).FullName;
        using var process = AppProcess.Start(["--screenshot", shot, "--data-dir", data], workingDirectory: working, stopSignalsAtDefault: true);
        // Standard error is drained from the start, so a full pipe cannot block the program while
        // the test waits for it to quit.
        var error = process.StandardError.ReadToEndAsync();

        // The window line comes once the window is open and the game is about to run.
        var first = await process.StandardOutput.ReadLineAsync();
        Assert.StartsWith("info: window ", first, StringComparison.Ordinal);
        Assert.Equal(0, Kill(process.Id, signal));
        // The rest of standard output is read only after the first line has arrived, because a
        // stream reader does not allow two asynchronous reads at once.
        var rest = process.StandardOutput.ReadToEndAsync();
        // A program that ignores the signal would keep the test waiting without end. After 60
        // seconds it is killed and the test fails with the signal's name.
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await process.WaitForExitAsync(patience.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill();
            Assert.Fail($"the program did not quit on {name}");
        }

        Assert.True(process.ExitCode == 0, $"{name}: exit {process.ExitCode}: {await error}{await rest}");
        Assert.Equal(string.Empty, await error);
        Assert.True(File.Exists(shot), $"{name}: no screenshot saved on the way out");
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")), $"{name}: the preferences were not saved on the way out");
        // The default action of SIGQUIT ends a process with a core dump, which may land in the
        // working folder. That folder was created empty for this run, so anything found in it was
        // left by the program.
        Assert.Empty(Directory.GetFileSystemEntries(working));
    }

    /// <summary>
    /// The C function returns 0 when the signal was sent and -1 when it was not, which is why the
    /// caller asserts on the result. LibraryImport generates the body, so this method and its class
    /// must be partial.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}
