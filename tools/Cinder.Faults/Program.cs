/*
 * Command line for damaging a data folder or an install in one chosen way. Main passes the
 * arguments to Run and turns expected failures into a message on standard error and exit code 1.
 * Run strips the --backup option, reads the rest by position as fault, folder and arguments, and
 * calls the matching operation in Faults. Exit code 0 means done or help shown, and 2 means too
 * few arguments.
 */
using System.Globalization;

namespace Cinder.Faults;

public static class Program
{
    public const string Usage = """
        usage: cinder-faults FAULT FOLDER [ARGUMENTS]

        Damages a data folder (the game's --data-dir) or an install's Resources folder in one way,
        to try what the game does with it. Run it while the game is not running.

        Data folder faults (the record "SaveData" in prefs.json; add --backup to damage the one in
        prefs.json.bak instead):
          password DIR VALUE        set the save password in DIR/settings.json (a wrong one, or back)
          drop-check DIR            remove the record's check value (as an older build left it)
          cut-record DIR [N]        drop the last N characters of the stored record's text (1)
          not-base64 DIR            put characters Base64 never uses into the record's text
          bad-padding DIR           change the block before the last: the padding no longer checks
          flip-bit DIR [BYTE [BIT]] flip one bit of the record's ciphertext (byte 0, bit 0)
          half-record DIR [PASSWORD] re-store the record cut to 60 % with a matching check value:
                                    it reads part-way, then stops (the password that opens it,
                                    else the one the game would use with DIR)
          block DIR                 put a folder where prefs.json goes (the file is kept beside it)
          disk-full DIR             every write of prefs.json meets a full disk (/dev/full)
          read-only DIR             take the write permission off DIR (not for the root user)
          repair DIR                undo block, disk-full and read-only

        Install faults (FOLDER is the Resources folder beside the game, e.g.
        src/Cinder/bin/Release/net10.0/Resources; work on a copy):
          remove-table RES NAME     delete the table NAME (Monster, StageInfo, Text, ...)
          cut-table RES NAME [N]    cut the table NAME to N bytes (half)
        """;

    public static int Main(string[] args)
    {
        try
        {
            // Only failures that bad input or the file system can be expected to cause are caught
            // below; other exceptions escape with their stack trace.
            return Run(args, Console.Out);
        }
        catch (Exception e) when (e is FaultException or IOException or UnauthorizedAccessException or FormatException
                                      or System.Security.Cryptography.CryptographicException or System.Text.Json.JsonException)
        {
            Console.Error.WriteLine($"cinder-faults: {e.Message}");
            return 1;
        }
    }

    /// <summary>
    /// Reports bad input by throwing, so a caller other than Main has to catch FaultException and
    /// the I/O and parsing errors itself.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        var list = args.ToList();
        string file = Faults.PrefsFile;
        // Has to come before any positional read: removing the option closes the gap, so "flip-bit
        // DIR --backup 5 3" still finds 5 at index 2 and 3 at index 3. Only the faults that edit
        // the record receive this file name.
        if (list.Remove("--backup")) file = Faults.PrefsFile + ".bak";
        if (list.Count < 2 || list[0] is "-h" or "--help")
        {
            output.WriteLine(Usage);
            // The empty list is tested first, which keeps list[0] in range. A bare call or a help
            // request succeeds; a fault without a folder, such as "block" alone, gives 2.
            return list.Count == 0 || list[0] is "-h" or "--help" ? 0 : 2;
        }
        string fault = list[0], folder = list[1];
        // Checked once for all faults, before any of them can touch or create a file.
        if (!Directory.Exists(folder)) throw new FaultException($"no folder {folder}");
        string? Arg(int i) => list.Count > i ? list[i] : null;
        // The fallback covers only a missing argument; text that is no number throws
        // FormatException, which Main reports.
        int Int(int i, int fallback) => Arg(i) is { } s ? int.Parse(s, CultureInfo.InvariantCulture) : fallback;

        switch (fault)
        {
            // A missing value throws while the arguments are evaluated, so the settings file is
            // not touched.
            case "password": Faults.SetPassword(folder, Arg(2) ?? throw new FaultException("password needs a VALUE")); break;
            case "drop-check": Faults.DropCheck(folder, file); break;
            case "cut-record": Faults.CutRecord(folder, Int(2, 1), file); break;
            case "not-base64": Faults.NotBase64(folder, file); break;
            case "bad-padding": Faults.BadPadding(folder, file); break;
            case "flip-bit": Faults.FlipBit(folder, Int(2, 0), Int(3, 0), file); break;
            case "half-record":
                // The game's password is looked up only when none is given, since GamePassword
                // redirects the process's settings to this folder. The password must open the
                // record, because HalfRecord decrypts it before cutting.
                Faults.HalfRecord(folder, Arg(2) ?? Faults.GamePassword(folder), file: file);
                break;
            case "block": Faults.BlockPrefs(folder); break;
            case "disk-full": Faults.DiskFull(folder); break;
            case "read-only": Faults.ReadOnly(folder); break;
            case "repair": Faults.Repair(folder); break;
            case "remove-table": Faults.RemoveTable(folder, Arg(2) ?? throw new FaultException("remove-table needs a NAME")); break;
            // Null is passed on when N is absent so that CutTable can pick half the table's size;
            // the 0 given to Int is therefore never used.
            case "cut-table": Faults.CutTable(folder, Arg(2) ?? throw new FaultException("cut-table needs a NAME"), Arg(3) is null ? null : Int(3, 0)); break;
            default:
                // The usage goes to the normal output, and the exception then makes Main print the
                // reason and return 1, not 2.
                output.WriteLine(Usage);
                throw new FaultException($"unknown fault '{fault}'");
        }
        // Reached only when the operation returned without throwing.
        output.WriteLine($"cinder-faults: {fault} done in {folder}");
        return 0;
    }
}
