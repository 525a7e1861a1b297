/*
 * Turns the words of the command line into one immutable LaunchOptions record, or into a message
 * saying why they are refused. Parse walks the words once, splits each into a name and an optional
 * value, handles the plain switches first and sends the rest through one switch that checks each
 * value. The first problem ends the walk, so a caller gets either options or an error and must
 * test which one is null. Program.Run does that, then shows the help or opens files and starts the
 * engine. Paths stay as typed here, and Program makes several of them absolute when it applies
 * them.
 */
using System.Globalization;

namespace Cinder;

/// <summary>A screenshot to take after a given frame.</summary>
public readonly record struct ScreenshotRequest(int Frame, string Path);

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }

    /// <summary>A headless run draws every frame into a draw list and reports its hash (else it fast-forwards: nothing is drawn).</summary>
    public bool DrawList { get; init; }

    /// <summary>No network for the run: no game server or time server is asked, and every request answers "not reachable" at once.</summary>
    public bool Offline { get; init; }
    /// <summary>Stop once the title's start button shows (start-up timing).</summary>
    public bool QuitAtTitle { get; init; }
    /// <summary>Frames to run before stopping; 0 runs until the game quits or the window closes.</summary>
    public int Frames { get; init; }
    /// <summary>
    /// Null leaves the random source unseeded; 0 and negative numbers are real seeds, which is why
    /// this is nullable rather than using 0 for "not given" as Frames does.
    /// </summary>
    public int? Seed { get; init; }
    /// <summary>
    /// Null means the engine's own data folder. Program locks the folder chosen here, so a second
    /// game on it is turned away.
    /// </summary>
    public string? DataDir { get; init; }
    public string? SettingsFile { get; init; }
    public string? FontFile { get; init; }
    /// <summary>
    /// In command-line order. Several entries may name the same frame, and Program groups them by
    /// frame; a headless run ignores them with a warning.
    /// </summary>
    public IReadOnlyList<ScreenshotRequest> Screenshots { get; init; } = [];
    public string? InputFile { get; init; }
    /// <summary>The device screen the game believes it has.</summary>
    public (int Width, int Height)? ScreenSize { get; init; }
    /// <summary>A development aid: the view to enter at start ("game": the game view on the stored save).</summary>
    public string? StartView { get; init; }
    public string? LogFile { get; init; }
    /// <summary>The base address of a local game server; every server address and the time servers point at it.</summary>
    public string? ServerUrl { get; init; }
    /// <summary>
    /// Parsing goes on after --help, so a bad option elsewhere on the line still gives an error
    /// instead of the help text.
    /// </summary>
    public bool ShowHelp { get; init; }
}

/// <summary>Reads the command line. Options take their value as the next word or after '='.</summary>
public static class CommandLine
{
    public const string Usage =
        """
        Usage: cinder [options]
          --headless              run without a window (no native library, fixed 1/60 s frames;
                                  a frame waits for the replies of the web requests in
                                  flight, each up to its own time limit in real time):
                                  every update, routine and save as in a window, nothing drawn
          --draw-list             headless: also draw every frame into a draw list and print
                                  its hash at the end (to compare two runs' pictures)
          --frames N              stop after N frames
          --seed N                seed of the game's random source (headless: the device
                          clock also starts at 2026-01-01 12:00 UTC)
          --data-dir DIR          folder of the preferences, persistent and cache files
          --settings FILE         settings file (default: settings in the data folder)
          --font FILE             TTF font for every label
          --screenshot-at N:FILE  write FILE (.png) after frame N; repeatable; window only
          --input FILE            scripted input: lines "frame kind x y", kinds press, move,
                                  release, tap, back (x y in design space, origin bottom left),
                          and "frame wheel x y notches"
          --screen WxH            the device screen the game believes it has (default 720x1280)
          --start-view VIEW       game: enter the game view on the stored save; title: the
                                  stand-alone title screen; boot: the placeholder screen
                                  (default: the logo, then the title, then the game)
          --log FILE              also write the log to FILE
          --server URL            base of every server address (a local game server); its
                                  host and port also answer network-time queries (UDP)
          --offline               no network: no game server or time server is asked
          --quit-at-title         stop once the title's start button shows (the log
                                  tells how long after the process started)
          --help                  show this text
        """;

    /// <summary>
    /// Must match the cases of the switch in Parse. A case whose name is missing here is refused as
    /// unknown before the switch, and a name without a case would take its value and drop it
    /// silently.
    /// </summary>
    private static readonly string[] ValueOptions =
        ["--frames", "--seed", "--data-dir", "--settings", "--font", "--screenshot-at", "--input", "--screen", "--start-view", "--log", "--server"];

    /// <summary>The options, or a message saying what is wrong with the command line.</summary>
    public static (LaunchOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        // Each accepted option replaces this record with a changed copy, so a repeated option
        // keeps its last value. Screenshots are gathered in a list instead, because they add up.
        var o = new LaunchOptions();
        var shots = new List<ScreenshotRequest>();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? value = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = arg[..eq]; value = arg[(eq + 1)..]; }

            if (name is "--help" or "-h") { o = o with { ShowHelp = true }; continue; }
            if (name == "--headless")
            {
                // The test is for null, so "--headless=" is refused as well as "--headless=1".
                if (value != null) return Fail($"{name} takes no value");
                o = o with { Headless = true };
                continue;
            }
            if (name == "--draw-list")
            {
                if (value != null) return Fail($"{name} takes no value");
                o = o with { DrawList = true };
                continue;
            }
            if (name == "--offline")
            {
                if (value != null) return Fail($"{name} takes no value");
                o = o with { Offline = true };
                continue;
            }
            if (name == "--quit-at-title")
            {
                if (value != null) return Fail($"{name} takes no value");
                o = o with { QuitAtTitle = true };
                continue;
            }
            // Bare words end here too, since there are no positional arguments.
            if (Array.IndexOf(ValueOptions, name) < 0) return Fail($"unknown option '{arg}'");
            if (value == null)
            {
                if (i + 1 >= args.Count) return Fail($"{name} needs a value");
                // Moves the index past the value so the loop does not read it as an option. The
                // word is taken whatever it starts with, which lets "--seed -5" work.
                value = args[++i];
            }

            switch (name)
            {
                case "--frames":
                    // Zero is refused because Frames = 0 already stands for a run without a limit,
                    // which is asked for by leaving the option out.
                    if (!TryInt(value, out int frames) || frames < 1) return Fail($"--frames needs a whole number of at least 1, not '{value}'");
                    o = o with { Frames = frames };
                    break;
                case "--seed":
                    if (!TryInt(value, out int seed)) return Fail($"--seed needs a whole number, not '{value}'");
                    o = o with { Seed = seed };
                    break;
                case "--data-dir":
                    if (!NotEmpty(value)) return Fail("--data-dir needs a folder");
                    o = o with { DataDir = value };
                    break;
                case "--settings":
                    if (!NotEmpty(value)) return Fail("--settings needs a file");
                    o = o with { SettingsFile = value };
                    break;
                case "--font":
                    if (!NotEmpty(value)) return Fail("--font needs a file");
                    // The font must exist already, whereas a data folder or log file is created
                    // later by Program.PrepareFiles.
                    if (!File.Exists(value)) return Fail($"--font: no such file '{value}'");
                    o = o with { FontFile = value };
                    break;
                case "--screenshot-at":
                {
                    int colon = value.IndexOf(':');
                    // The test colon <= 0 catches both a missing colon and an empty frame, and
                    // must come before the slice, which would throw on -1. Splitting at the first
                    // colon leaves drive letters alone: "60:C:\a.png" is frame 60 and file
                    // "C:\a.png".
                    if (colon <= 0 || !TryInt(value[..colon], out int frame) || frame < 1)
                        return Fail($"--screenshot-at needs FRAME:FILE.png with a frame of at least 1, not '{value}'");
                    var file = value[(colon + 1)..];
                    // The length test refuses a bare ".png", which has an extension but no name.
                    if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || file.Length <= 4)
                        return Fail($"--screenshot-at: the file must end in .png, not '{file}'");
                    shots.Add(new ScreenshotRequest(frame, file));
                    break;
                }
                case "--input":
                    if (!NotEmpty(value)) return Fail("--input needs a file");
                    o = o with { InputFile = value };
                    break;
                case "--screen":
                    if (!TryScreen(value, out var size)) return Fail($"--screen needs WIDTHxHEIGHT in pixels (e.g. 1080x1920), not '{value}'");
                    o = o with { ScreenSize = size };
                    break;
                case "--start-view":
                    // Exact lower case is required here, though Program ignores case when it reads
                    // the same setting back, so a settings file may spell it otherwise.
                    if (value is not ("game" or "title" or "boot")) return Fail($"--start-view knows 'game', 'title' and 'boot', not '{value}'");
                    o = o with { StartView = value };
                    break;
                case "--log":
                    if (!NotEmpty(value)) return Fail("--log needs a file");
                    o = o with { LogFile = value };
                    break;
                case "--server":
                    if (!Uri.TryCreate(value, UriKind.Absolute, out var server) || (server.Scheme != "http" && server.Scheme != "https"))
                        return Fail($"--server needs an http or https address, not '{value}'");
                    o = o with { ServerUrl = value };
                    break;
            }
        }
        // Checked after the loop so that --draw-list may come before --headless.
        if (o.DrawList && !o.Headless) return Fail("--draw-list is for headless runs (a window draws every frame anyway)");
        return (o with { Screenshots = shots }, null);
    }

    private static (LaunchOptions?, string?) Fail(string message) => (null, message);

    private static bool NotEmpty(string v) => !string.IsNullOrWhiteSpace(v);

    /// <summary>
    /// Accepts digits with an optional leading sign. Spaces, "1,000", "1.5" and numbers beyond the
    /// int range return false, and the invariant culture keeps the result the same on every
    /// machine.
    /// </summary>
    private static bool TryInt(string s, out int v) => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v);

    private static bool TryScreen(string s, out (int, int) size)
    {
        size = default;
        int x = s.IndexOfAny(['x', 'X']);
        // Covers a missing separator (-1) and a missing width (0). "1080x1920" splits at index 4
        // into 1080 and 1920, while "1080x1920x2" fails below because "1920x2" is not a number.
        if (x <= 0) return false;
        if (!int.TryParse(s[..x], NumberStyles.None, CultureInfo.InvariantCulture, out int w)) return false;
        if (!int.TryParse(s[(x + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return false;
        // Both sides must lie in 1 to 16384 inclusive. On any failure size stays (0, 0), so
        // callers must look at the result first.
        if (w < 1 || h < 1 || w > 16384 || h > 16384) return false;
        size = (w, h);
        return true;
    }
}
