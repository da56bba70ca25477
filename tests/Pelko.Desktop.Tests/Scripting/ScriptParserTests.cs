/*
 * Checks the window's script language from text to outcome: lines become commands, bad arguments
 * are found before a run, and waiting commands are played frame by frame. The tests that play a
 * script drive a headless host by hand, calling BeforeFrame and then Step, so the runner acts on
 * the time, log lines and pictures that earlier steps left. ExitCode stays null until the script
 * quits or fails. The runner is given the host's own log, which the tests also write to or read.
 */
using Pelko.Desktop.Fly;
using Pelko.Desktop.Host;
using Pelko.Desktop.Scripting;
using Pelko.Engine.Input;

namespace Pelko.Desktop.Tests.Scripting;

public sealed class ScriptParserTests
{
    [Fact]
    public void ReadsCommandsQuotesAndComments()
    {
        var commands = ScriptParser.Parse("""
            # a comment line

            click "Say hello"   # trailing comment
            CLICK-AT 0.5 0.25
            expect-log "a # inside quotes" 3
            """);

        Assert.Collection(commands,
            c => { Assert.Equal(("click", 3), (c.Name, c.Line)); Assert.Equal(["Say hello"], c.Args); },
            c => { Assert.Equal("click-at", c.Name); Assert.Equal(["0.5", "0.25"], c.Args); },
            c => Assert.Equal(["a # inside quotes", "3"], c.Args));
    }

    [Fact]
    public void UnclosedQuoteNamesTheLine() =>
        Assert.Contains("line 2", Assert.Throws<FormatException>(() => ScriptParser.Parse("wait 1\nclick \"oops")).Message);

    /// <summary>
    /// These lines must get through Parse, as a throw there would fail the test. The problem has to
    /// come from Validate, which is called before any frame has run.
    /// </summary>
    [Theory]
    [InlineData("wait")]
    [InlineData("wait soon")]
    [InlineData("click-at 1.5 0")]
    [InlineData("press NO_SUCH_KEY")]
    [InlineData("expect-log a b c")]
    [InlineData("wait-frames 0")]
    [InlineData("wait-frames 2.5")]
    [InlineData("log-frames")]
    [InlineData("expect-log-count again")]
    [InlineData("expect-log-count again 0")]
    [InlineData("expect-video Signer")]
    [InlineData("expect-video Signer 0")]
    [InlineData("expect-video Signer 3 soon")]
    public void BadArgumentsAreRefusedBeforeTheRun(string line)
    {
        var runner = new ScriptRunner(ScriptParser.Parse(line), [new CoreScriptCommands()], new Engine.Core.Log());
        Assert.NotNull(runner.Validate());
    }

    [Fact]
    public void WaitFramesCountsFramesNotSeconds()
    {
        var host = new Engine.Time.Headless();
        var runner = new ScriptRunner(ScriptParser.Parse("wait-frames 3\nquit"), [new CoreScriptCommands()], host.World.Log);
        // The first step takes 5 s and the rest none, so a wait measured in seconds could not
        // pass. BeforeFrame is called at 0, 1, 2 and 3; the fourth call finds three frames gone by
        // and quits, and the last increment leaves 4. The limit of 10 stops a stuck script from
        // looping for good.
        var frames = 0;
        for (; runner.ExitCode is null && frames < 10; frames++)
        {
            runner.BeforeFrame(host.World);
            host.Step(frames == 0 ? 5f : 0f);
        }
        Assert.Equal((0, 4), (runner.ExitCode, frames));
    }

    /// <summary>
    /// One matching line is logged before the runner exists, so the total is written + 1. Two more
    /// make the 3 asked for, three more make 4, which also passes, and one more makes 2, which
    /// fails when the 5 s run out.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 0)]
    [InlineData(1, ScriptRunner.FailureExitCode)]
    public void ExpectLogCountCountsTheLinesWrittenBeforeToo(int written, int exitCode)
    {
        var host = new Engine.Time.Headless();
        host.World.Log.Info("a new game");
        var runner = new ScriptRunner(ScriptParser.Parse("expect-log-count \"new game\" 3 5\nquit"), [new CoreScriptCommands()], host.World.Log);
        for (var frame = 0; frame < 10 && runner.ExitCode is null; frame++)
        {
            runner.BeforeFrame(host.World);
            // Logged after BeforeFrame, 2 s into the script, so the runner first meets these lines
            // a second later, still within its limit.
            if (frame == 2) for (var i = 0; i < written; i++) host.World.Log.Info("another new game");
            host.Step(1);
        }
        Assert.Equal(exitCode, runner.ExitCode);
        if (exitCode != 0) Assert.Contains("2 of 3 log lines contained 'new game'", runner.Failure);
    }

    [Fact]
    public void LogFramesWritesALineBeforeEachFrameStampedWithTheFrameBefore()
    {
        var host = new Engine.Time.Headless();
        var runner = new ScriptRunner(ScriptParser.Parse("log-frames 1\nquit"), [new CoreScriptCommands()], host.World.Log);
        host.Step(0.25f);
        // Lines fall at 0.25, 0.75 and 0.875 s. At 1.375 s the script has run 1.125 s, past its 1
        // s, so no fourth line is written. The steps are exact binary fractions, which lets the
        // times be compared without a tolerance.
        float[] steps = [0.5f, 0.125f, 0.5f, 0.5f];
        foreach (var step in steps)
        {
            runner.BeforeFrame(host.World);
            host.Step(step);
        }
        runner.BeforeFrame(host.World);
        Assert.Equal(0, runner.ExitCode);
        Assert.Equal([0.25, 0.75, 0.875], host.World.Log.Lines.Where(l => l.Text == "script: frame").Select(l => l.Time));
    }

    [Theory]
    [InlineData(2, 0, "")]
    [InlineData(1, 6, "showed 1 of 2 new pictures within 5 s")]
    [InlineData(0, 6, "showed 0 of 2 new pictures within 5 s")]
    public void ExpectVideoWaitsForNewPicturesHoweverLongTheyTake(int pictures, int pastDeadline, string failure)
    {
        var host = new Engine.Time.Headless();
        var player = host.World.CreateObject("Signer").AddComponent<Engine.Video.VideoPlayer>();
        // A picture shown before the script starts must not count, or the row with one new picture
        // would pass.
        player.Frame.SetPixels(1, 1, new byte[4]);
        var runner = new ScriptRunner(ScriptParser.Parse("expect-video Signer 2 5\nquit"), [new CoreScriptCommands()], host.World.Log);
        host.Step();
        // Long frames without a picture do not end the wait before its time.
        for (var frame = 0; frame < 4; frame++)
        {
            runner.BeforeFrame(host.World);
            host.Step(1);
        }
        Assert.Null(runner.ExitCode);
        for (var i = 0; i < pictures; i++) player.Frame.SetPixels(1, 1, new byte[4]);
        // Four seconds of the wait are gone. Two pictures satisfy it with no more time; with
        // fewer, 6 s more makes 10, beyond the limit of 5.
        host.Step(pastDeadline);
        runner.BeforeFrame(host.World);
        Assert.Equal(failure == "" ? 0 : ScriptRunner.FailureExitCode, runner.ExitCode);
        if (failure != "") Assert.Contains(failure, runner.Failure);
    }

    [Theory]
    [InlineData("PAGE_DOWN", Key.PageDown)]
    [InlineData("w", Key.W)]
    [InlineData("1", Key.One)]
    [InlineData("ONE", Key.One)]
    [InlineData("F3", Key.F3)]
    [InlineData("F12", Key.F12)]
    [InlineData("LEFT_SHIFT", Key.LeftShift)]
    [InlineData("KP_0", Key.Kp0)]
    public void KnowsRaylibKeyNames(string name, Key key) => Assert.Equal(key, KeyNames.Parse(name));

    /// <summary>
    /// Near misses of valid names: PAGE_DOWN needs its underscore, the KEY_ prefix is not accepted,
    /// and 12 is no key although 1 is.
    /// </summary>
    [Theory]
    [InlineData("press PAGEDOWN")]
    [InlineData("press KEY_F3")]
    [InlineData("press 12")]
    [InlineData("hold NO_SUCH_KEY 1")]
    public void AnUnknownKeyIsRefusedBeforeTheRunByName(string line)
    {
        var runner = new ScriptRunner(ScriptParser.Parse(line), [new CoreScriptCommands(), new FlyScriptCommands()], new Engine.Core.Log());
        Assert.Contains($"unknown key '{line.Split(' ')[1]}'", runner.Validate());
    }

    [Fact]
    public void EveryKeyOfTheAppIsAKeyOfTheWindowAndHasAScriptName()
    {
        // Compares order as well as content: Enum.GetValues sorts by value, so a new Key must also
        // enter RaylibInput.Keys at the matching place.
        Assert.Equal(Enum.GetValues<Key>(), RaylibInput.Keys.Select(k => k.Key));
        Assert.All(Enum.GetValues<Key>(), k => Assert.Equal(k, KeyNames.Parse(KeyNames.NameOf(k))));
    }
}
