/*
 * Checks how a launch is read and carried out, from the text of the command line to the exit code.
 * The option parser and the input-script parser are called directly and judged by what they return
 * or by the message they give. Other tests call Program.Run in this process, some with a function
 * that registers scenes and returns the name of the first one, and then look at the exit code, the
 * frame count, the log and the error text. The last test starts cinder.dll as a process of its
 * own. The tests write their files in a temporary folder that the constructor makes and Dispose
 * removes.
 */
using System.Diagnostics;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;

namespace Cinder.App.Tests;

public class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, each row of a theory included, so no two
    /// cases share this folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cinder-cli-" + Guid.NewGuid().ToString("N"));

    public CommandLineTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Cleaning up is best effort: a file still held open or a denied delete leaves the folder
        // behind instead of failing a test that has passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string FileWith(string name, string text)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // The parser refuses a font path that does not exist, so this file has to be made first.
        // Its content is not looked at while parsing, so plain text will do.
        var font = FileWith("font.ttf", "not really a font");
        var (o, error) = CommandLine.Parse([
            "--headless", "--draw-list", "--frames", "120", "--seed=-7", "--data-dir", "d", "--settings=s.json", "--font", font,
            "--screenshot-at", "10:a.png", "--screenshot-at=20:shots/b.PNG", "--input", "in.txt", "--screen", "1080x1920",
            "--start-view", "game", "--log=run.log"]);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.True(o.Headless);
        Assert.True(o.DrawList);
        Assert.Equal(120, o.Frames);
        Assert.Equal(-7, o.Seed);
        Assert.Equal(("d", "s.json", font, "in.txt", "game", "run.log"), (o.DataDir, o.SettingsFile, o.FontFile, o.InputFile, o.StartView, o.LogFile));
        // Requests keep the order of the command line, and a path may hold a folder. The second
        // one shows that the .png ending is accepted in capitals too.
        Assert.Equal(new[] { new ScreenshotRequest(10, "a.png"), new ScreenshotRequest(20, "shots/b.PNG") }, o.Screenshots);
        Assert.Equal((1080, 1920), o.ScreenSize);

        // An empty command line is valid. Frames is then 0, a value that cannot be typed, since
        // "--frames 0" is refused; an absent seed is null, so that it differs from every seed
        // given.
        var (none, _) = CommandLine.Parse([]);
        Assert.False(none!.Headless);
        Assert.False(none.DrawList);
        Assert.Equal(0, none.Frames);
        Assert.Null(none.Seed);
        Assert.Empty(none.Screenshots);
    }

    /// <summary>
    /// The first string of each row is a piece of the expected message; the rest become the command
    /// line. In the "--draw-list=1" row, --headless is present so that the value is what gets
    /// refused, not the missing headless mode.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a whole number", "--frames", "0")]
    [InlineData("--frames needs a whole number", "--frames", "ten")]
    [InlineData("--seed needs a whole number", "--seed", "1.5")]
    [InlineData("--screen needs WIDTHxHEIGHT", "--screen", "1080")]
    [InlineData("--screen needs WIDTHxHEIGHT", "--screen", "0x1920")]
    [InlineData("--screen needs WIDTHxHEIGHT", "--screen", "-5x10")]
    [InlineData("--screenshot-at needs FRAME:FILE.png", "--screenshot-at", "shot.png")]
    [InlineData("--screenshot-at needs FRAME:FILE.png", "--screenshot-at", "0:shot.png")]
    [InlineData("must end in .png", "--screenshot-at", "5:shot.jpg")]
    [InlineData("--start-view knows 'game'", "--start-view", "lobby")]
    [InlineData("--font: no such file", "--font", "/nonexistent/font.ttf")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("--draw-list takes no value", "--headless", "--draw-list=1")]
    [InlineData("--draw-list is for headless runs", "--draw-list")]
    [InlineData("--data-dir needs a folder", "--data-dir", " ")]
    public void Bad_command_lines_are_refused_with_a_reason(string expected, params string[] args)
    {
        var (o, error) = CommandLine.Parse(args);
        // Parsing is all or nothing: with an error there are no options at all, so a caller cannot
        // start on half a command line.
        Assert.Null(o);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void Input_scripts_give_events_by_frame_and_name_the_line_at_fault()
    {
        // Six commands give seven events, because a tap becomes a press and a release at the same
        // place on the same frame. Comments and blank lines give none, kinds are read in any case,
        // and the notches of a wheel become the y of the scroll.
        var events = InputScript.Parse("""
            # a tap, a drag and the back key
            3 tap 100 200

            5 press 10.5 20
            6 move 30 40
            7 RELEASE 30 40
            9 back
            10 wheel 360 640 -2
            """);
        Assert.Equal(new[]
        {
            new ScriptedEvent(3, new InputEvent(InputEventKind.Press, new Vector2(100, 200))),
            new ScriptedEvent(3, new InputEvent(InputEventKind.Release, new Vector2(100, 200))),
            new ScriptedEvent(5, new InputEvent(InputEventKind.Press, new Vector2(10.5f, 20))),
            new ScriptedEvent(6, new InputEvent(InputEventKind.Move, new Vector2(30, 40))),
            new ScriptedEvent(7, new InputEvent(InputEventKind.Release, new Vector2(30, 40))),
            new ScriptedEvent(9, new InputEvent(InputEventKind.Back, default)),
            new ScriptedEvent(10, new InputEvent(InputEventKind.Scroll, new Vector2(360, 640), null, new Vector2(0, -2))),
        }, events);

        foreach (var (text, expected) in new[]
        {
            ("1 tap 1 1\n0 tap 5 5", "line 2: the frame must be a whole number of at least 1"),
            ("x tap 5 5", "line 1: the frame"),
            ("4 swipe 1 2", "line 1: unknown kind 'swipe'"),
            ("4 press 1", "line 1: 'press' needs x and y"),
            ("4 wheel 1 2", "line 1: 'wheel' needs x, y and notches"),
            ("4 move 1 NaN", "line 1: 'NaN' is not a number"),
            ("\n\n4", "line 3: a kind must follow the frame"),
        })
            Assert.Contains(expected, Assert.Throws<FormatException>(() => InputScript.Parse(text)).Message);
    }

    [Fact]
    public void A_headless_run_uses_the_data_folder_writes_the_log_and_stops_at_the_frame_limit()
    {
        // Neither this folder nor the log's "logs" folder exists yet; the run has to make both.
        var data = Path.Combine(_dir, "data");
        var log = Path.Combine(_dir, "logs", "run.log");
        var result = Program.Run(["--headless", "--frames", "20", "--data-dir", data, "--log", log, "--screen", "1080x1920"],
            () =>
            {
                // Registering only stores the builder; it runs when the scene is loaded, by which
                // time the data folder and the screen size must be set for the probe to see them.
                Scenes.Register("Probe", () => new SceneObject("Probe").AddComponent<ScreenProbe>());
                return "Probe";
            }, TextWriter.Null, TextWriter.Null);

        Assert.Equal(Program.ExitOk, result.ExitCode);
        Assert.Equal(20, result.Frames);
        Assert.Null(result.DrawListHash); // a fast-forward: nothing drawn, no draw list to hash
        Assert.True(Directory.Exists(data));
        Assert.Equal((data, 1080, 1920), ScreenProbe.Seen);
        var text = File.ReadAllText(log);
        Assert.Contains("Scene loaded: Probe", text);
        Assert.Contains("Headless run ended after 20 frames", text);
    }

    private sealed class ScreenProbe : Component
    {
        /// <summary>
        /// Static because the engine creates the component and the test holds no reference to it.
        /// OnStart fills it during the run, and the test reads it after Program.Run has returned.
        /// </summary>
        public static (string, int, int) Seen;
        protected override void OnStart() => Seen = (Application.DataFolder, Screen.Width, Screen.Height);
    }

    [Fact]
    public void A_scripted_back_press_quits_the_boot_scene_on_that_frame()
    {
        // The tap on frame 2 must not end the run. The limit is 100 frames, so a count of 7 can
        // only come from the back key.
        var script = FileWith("input.txt", "2 tap 360 640\n7 back\n");
        var result = Program.Run(["--headless", "--frames", "100", "--start-view", "boot", "--input", script], null, TextWriter.Null, TextWriter.Null);
        Assert.Equal(Program.ExitOk, result.ExitCode);
        Assert.Equal(7, result.Frames);
    }

    [Fact]
    public void An_exception_that_escapes_the_frame_is_logged_and_exits_non_zero()
    {
        var log = Path.Combine(_dir, "crash.log");
        var err = new StringWriter();
        var result = Program.Run(["--headless", "--frames", "50", "--log", log], () =>
        {
            // This scene is only registered here; the Start scene boots normally and asks for it
            // later, so the failure comes in the middle of a run and not at launch.
            Scenes.Register("Broken", () => throw new InvalidOperationException("the scene builder failed"));
            Scenes.Register("Start", () => new SceneObject("Loader").AddComponent<LoadOnFrame>());
            return "Start";
        }, TextWriter.Null, err);

        Assert.Equal(Program.ExitCrashed, result.ExitCode);
        Assert.Equal(2, result.Frames); // frame 3 loads the scene at its end and does not complete
        // The log is read back from disk after the run, so the exception must have reached the
        // file although it ended the run.
        Assert.Contains("the scene builder failed", File.ReadAllText(log));
        Assert.Contains("Unhandled exception", File.ReadAllText(log));
        Assert.Contains("InvalidOperationException", err.ToString());
        Assert.Equal("", Scenes.ActiveScene); // the engine was reset on the way out
    }

    private sealed class LoadOnFrame : Component
    {
        protected override void OnUpdate()
        {
            // Load is a request that the engine carries out once the updates are done, so the
            // builder's exception comes out of the frame itself and not out of this OnUpdate.
            if (Time.FrameCount == 3) Scenes.Load("Broken");
        }
    }

    [Fact]
    public void Bad_input_files_and_missing_displays_fail_before_the_game_starts()
    {
        var err = new StringWriter();
        var bad = FileWith("bad.txt", "1 tap 1 1\n2 pinch 3 3\n");
        Assert.Equal(Program.ExitBadCommandLine, Program.Run(["--headless", "--input", bad], null, TextWriter.Null, err).ExitCode);
        Assert.Contains("line 2: unknown kind 'pinch'", err.ToString());

        // A new writer for each run, so that a message from an earlier run cannot satisfy a later
        // check.
        err = new StringWriter();
        Assert.Equal(Program.ExitBadCommandLine, Program.Run(["--headless", "--input", Path.Combine(_dir, "missing.txt")], null, TextWriter.Null, err).ExitCode);
        Assert.Contains("--input", err.ToString());

        // A file where a folder should be: neither the log nor the data folder can be made there.
        var blocker = FileWith("blocker", "");
        err = new StringWriter();
        Assert.Equal(Program.ExitBadCommandLine, Program.Run(["--headless", "--log", Path.Combine(blocker, "run.log")], null, TextWriter.Null, err).ExitCode);
        Assert.Contains("--log: cannot write", err.ToString());
        err = new StringWriter();
        Assert.Equal(Program.ExitBadCommandLine, Program.Run(["--headless", "--data-dir", Path.Combine(blocker, "data")], null, TextWriter.Null, err).ExitCode);
        Assert.Contains("--data-dir: cannot make", err.ToString());

        if (!OperatingSystem.IsLinux()) return;
        // Environment variables belong to the whole process. They are kept here and put back in
        // the finally block, or later tests and the processes they start would run without a
        // display; a variable that was unset is null and stays unset.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            err = new StringWriter();
            // Without --headless a window is needed, and the message has to offer both ways out:
            // the headless option and a virtual display.
            Assert.Equal(Program.ExitNoWindow, Program.Run(["--frames", "1"], null, TextWriter.Null, err).ExitCode);
            Assert.Contains("--headless", err.ToString());
            Assert.Contains("xvfb-run", err.ToString());
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    [Fact]
    public void The_executable_reports_its_run_and_its_exit_code()
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "cinder.dll");
        Assert.True(File.Exists(exe), $"{exe} is not built next to the tests");

        var (code, stdout, _) = RunProcess(exe, "--headless", "--frames", "12", "--data-dir", Path.Combine(_dir, "d"));
        Assert.Equal(0, code);
        // The pattern is anchored at both ends, so the summary must be the only thing on standard
        // output. Without --draw-list it carries no hash.
        Assert.Matches(@"^cinder: 12 frames\s*$", stdout);
        (code, stdout, _) = RunProcess(exe, "--headless", "--draw-list", "--frames", "12", "--data-dir", Path.Combine(_dir, "d"));
        Assert.Equal(0, code);
        // The hash is a 64-bit number, printed as 16 hexadecimal digits with leading zeros kept.
        Assert.Matches(@"^cinder: 12 frames, draw-list hash [0-9a-f]{16}\s*$", stdout);

        (code, _, var stderr) = RunProcess(exe, "--frames", "x");
        Assert.Equal(Program.ExitBadCommandLine, code);
        Assert.Contains("Usage: cinder", stderr);
    }

    /// <summary>
    /// Runs the dll through the dotnet host and returns its exit code with all it wrote. Each
    /// argument goes in as a separate list entry, so paths with spaces need no quoting.
    /// </summary>
    private static (int Code, string Stdout, string Stderr) RunProcess(string dll, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the process runs. If they were read only after the wait, a
        // child that filled one of them would block on its write and never exit.
        var outTask = p.StandardOutput.ReadToEndAsync();
        var errTask = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "cinder did not exit");
        return (p.ExitCode, outTask.Result, errTask.Result);
    }
}
