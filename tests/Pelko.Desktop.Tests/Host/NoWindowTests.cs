/*
 * Checks the runs that end before a window is up, and tells the causes apart by exit code: 4 when
 * no window can be opened, 2 when an option's value is refused, 0 for the tools that only print.
 * Most tests call RunOn with a null display and a short script, then compare the first line of
 * output. The missing display does part of the proof: an option checked too late would give the
 * window's error and code 4 instead of its own.
 */
namespace Pelko.Desktop.Tests.Host;

/// <summary>A run whose window cannot open fails loudly and at once; the tools that need no window still work.</summary>
public sealed class NoWindowTests
{
    [Theory]
    [InlineData(null, "no display is set (DISPLAY is empty)")]
    [InlineData(":65000", "the display :65000 cannot be opened")]
    public void A_window_that_cannot_open_is_one_line_and_its_own_exit_code(string? display, string cause)
    {
        using var run = new WindowRun();
        var stats = Path.Combine(run.Folder, "stats.json");
        var (exit, output) = run.RunOn(display, "screenshot never.png\nquit\n", "--frame-stats", stats);

        Assert.True(exit == 4, $"exit code {exit}\n{output}");
        // Keeps what comes before the first line that starts with three dashes. The whole of that
        // part must equal the message, so an extra line there fails the test; output without such
        // a line makes the range throw.
        var console = output[..output.IndexOf("\n---", StringComparison.Ordinal)].Trim();
        Assert.Equal($"pelko: no window could be opened: {cause}; run it in a desktop session, or under xvfb-run (xvfb-run -a pelko)", console);
        // The run was given a statistics path, so a file here would mean that a report was written
        // although the window never opened.
        Assert.False(File.Exists(stats), "frame statistics were written for a run that drew no frame");
        Assert.False(File.Exists(Path.Combine(run.Folder, "never.png")), "the script ran without a window");
    }

    [Fact]
    public void A_display_that_answers_but_offers_no_OpenGL_is_refused_before_any_window_is_made()
    {
        using var run = new WindowRun();
        // Declared after the run, so it is disposed first; it stays up for the whole of RunOn.
        // Unlike the displays in the test above, this one can be connected to, which leaves the
        // missing OpenGL as the cause.
        using var display = new VirtualDisplay(openGl: false);
        var (exit, output) = run.RunOn(display.Name, "quit\n");

        Assert.True(exit == 4, $"exit code {exit}\n{output}");
        Assert.StartsWith($"pelko: no window could be opened: the display {display.Name} gives no window (it offers no OpenGL", output.Trim());
    }

    /// <summary>
    /// All five messages say that something failed, so the word alone cannot decide. Only failures
    /// of GLFW, the window or the platform may end the run; a missing sound device or texture must
    /// not. The method is called directly, with no run.
    /// </summary>
    [Theory]
    [InlineData("GLFW: Failed to initialize GLFW", true)]
    [InlineData("GLFW: Failed to initialize Window", true)]
    [InlineData("SYSTEM: Failed to initialize Platform", true)]
    [InlineData("AUDIO: Failed to initialize playback device", false)]
    [InlineData("TEXTURE: Failed to load texture", false)]
    public void Raylibs_word_that_the_window_failed_ends_the_run_before_its_crash(string message, bool ends) =>
        Assert.Equal(ends, global::Pelko.Desktop.Host.RaylibLog.IsWindowFailure(message));

    /// <summary>A window past what X and GL can hold opened, and the first frame ended the app with an X error.</summary>
    [Theory]
    [InlineData("99999x720", "pelko: --size takes at most 16384 pixels a side, not '99999x720'")]
    [InlineData("640x99", "pelko: --size takes WIDTHxHEIGHT, such as 1280x720, not '640x99'")]
    public void A_size_no_window_can_have_is_refused_with_one_line_before_any_window(string size, string line)
    {
        using var run = new WindowRun();
        // The null display makes the order visible: code 2 can only come from a size check that
        // runs before the window is tried.
        var (exit, output) = run.RunOn(null, "quit\n", "--size", size);

        Assert.True(exit == 2, $"exit code {exit}\n{output}");
        // Only the first line is compared, so whatever RunOn returns after it does not matter
        // here.
        Assert.Equal(line, output.Split("\n")[0]);
    }

    /// <summary>A shop address the opener refuses was taken, and said only when the purchase button was touched.</summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://shop.example/pelko")]
    [InlineData("shop.example/pelko")]
    [InlineData("")]
    public void A_shop_address_that_is_not_a_web_page_is_refused_with_one_line_before_any_window(string shop)
    {
        using var run = new WindowRun();
        var (exit, output) = run.RunOn(null, "quit\n", "--shop-url", shop);

        Assert.True(exit == 2, $"exit code {exit}\n{output}");
        // The refused value is quoted back as it was given, so each case expects its own text in
        // the message.
        Assert.Equal($"pelko: --shop-url takes an http or https address, such as https://shop.example/pelko, not '{shop}'", output.Split("\n")[0]);
    }

    /// <summary>
    /// A file an option names that cannot be written is one line before any window: the
    /// frame statistics were found unwritable only after the whole run, which still ended with 0.
    /// </summary>
    [Theory]
    [InlineData("--frame-stats", "a folder", "pelko: --frame-stats: cannot write {path}: it is a folder")]
    [InlineData("--frame-stats", "in a missing folder", "pelko: --frame-stats: cannot write {path}: the folder {folder} does not exist")]
    [InlineData("--frame-stats", "under a file", "pelko: --frame-stats: cannot write {path}: {folder} is a file, not a folder")]
    [InlineData("--record-audio", "a folder", "pelko: --record-audio: cannot write {path}: it is a folder")]
    public void A_file_an_option_names_that_cannot_be_used_is_one_line_before_any_window(string option, string kind, string line)
    {
        using var run = new WindowRun();
        // Each kind gives a path that cannot be written for a different reason: the path is itself
        // a folder, its parent does not exist, or its parent is a file. Only the first kind
        // creates something here.
        var path = kind switch
        {
            "a folder" => Directory.CreateDirectory(Path.Combine(run.Folder, "out")).FullName,
            "in a missing folder" => Path.Combine(run.Folder, "missing", "out.json"),
            _ => Path.Combine(run.Folder, "pelko.log", "out.json"),
        };
        // The parent, pelko.log, must exist as an ordinary file before the run starts; otherwise
        // the case would turn into the missing folder one.
        if (kind == "under a file") File.WriteAllText(Path.GetDirectoryName(path)!, "a file");

        var (exit, output) = run.RunOn(null, "quit\n", option, path);

        Assert.True(exit == 2, $"exit code {exit}\n{output}");
        // The paths depend on the run's folder, so the attributes carry placeholders that are
        // filled in here. For the missing folder, {path} ends in missing/out.json and {folder} in
        // missing.
        Assert.Equal(line.Replace("{path}", path).Replace("{folder}", Path.GetDirectoryName(path)), output.Split("\n")[0]);
    }

    [Theory]
    [InlineData("--version")]
    [InlineData("--help")]
    public void The_tools_that_need_no_window_run_without_a_display(string argument)
    {
        using var run = new WindowRun();
        var (exit, output) = run.RunOn(null, "quit\n", argument);

        // Success without a display shows that these arguments are answered before a window is
        // needed.
        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        Assert.DoesNotContain("no window", output);
    }
}
