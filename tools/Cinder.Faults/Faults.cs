using System.Text.Json;
using System.Text.Json.Nodes;

namespace Cinder.Faults;

/// <summary>
/// The ways a data folder or an install can be damaged, each as one operation on the files alone
/// (the game is not running). The record is changed in its stored text, so the damage is what a
/// disk, a crash or a person could leave behind.
/// </summary>
public static class Faults
{
    public const string PrefsFile = "prefs.json";
    public const string SaveKey = "SaveData";
    public const string CheckKey = "SaveData.check";

    /// <summary>The save password the game would use with this data folder (its environment, its settings file, else the built-in one).</summary>
    public static string GamePassword(string dataDir)
    {
        Cinder.Engine.Storage.Settings.FilePath = Path.Combine(dataDir, "settings.json");
        Cinder.Engine.Storage.Settings.Reload();
        return DataManager.strCouponPassword;
    }

    /// <summary>Writes "SavePassword" into the data folder's settings file (other settings stay).</summary>
    public static void SetPassword(string dataDir, string password)
    {
        var path = Path.Combine(dataDir, "settings.json");
        var root = File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? new JsonObject() : new JsonObject();
        root[DataManager.SavePasswordSetting] = password;
        File.WriteAllText(path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>Removes the record's check value, as a build before it had left the folder.</summary>
    public static void DropCheck(string dataDir, string file = PrefsFile)
    {
        var doc = ReadPrefs(dataDir, file);
        (doc["string"] as JsonObject)?.Remove(CheckKey);
        WritePrefs(dataDir, file, doc);
    }

    /// <summary>Drops the last <paramref name="characters"/> of the stored record's text.</summary>
    public static void CutRecord(string dataDir, int characters = 1, string file = PrefsFile) =>
        EditRecord(dataDir, file, text => text[..Math.Max(0, text.Length - characters)]);

    /// <summary>Puts characters that Base64 never uses into the middle of the stored text.</summary>
    public static void NotBase64(string dataDir, string file = PrefsFile) =>
        EditRecord(dataDir, file, text => text[..(text.Length / 2)] + "*#!" + text[(text.Length / 2)..]);

    /// <summary>Changes the last byte of the block before the last: the padding no longer checks.</summary>
    public static void BadPadding(string dataDir, string file = PrefsFile) => EditCipher(dataDir, file, c =>
    {
        if (c.Length < 32) throw new FaultException("the record is shorter than two blocks");
        c[^17] ^= 0x01;
    });

    /// <summary>Flips one bit of the ciphertext (byte <paramref name="offset"/>, bit <paramref name="bit"/>); the text stays Base64.</summary>
    public static void FlipBit(string dataDir, int offset = 0, int bit = 0, string file = PrefsFile) => EditCipher(dataDir, file, c =>
    {
        if (offset < 0 || offset >= c.Length) throw new FaultException($"byte {offset} is outside the {c.Length} bytes of the record");
        c[offset] ^= (byte)(1 << (bit & 7));
    });

    /// <summary>
    /// Cuts the plaintext record to <paramref name="fraction"/> of its length and stores it again,
    /// encrypted with <paramref name="password"/> and with a matching check value: a record saved
    /// whole that stops part-way when read (as one of another build's tables would).
    /// </summary>
    public static void HalfRecord(string dataDir, string password, double fraction = 0.6, string file = PrefsFile)
    {
        var doc = ReadPrefs(dataDir, file);
        var text = RecordText(doc, file);
        var plain = SaveCrypto.Decrypt(Convert.FromBase64String(text), password);
        int keep = Math.Clamp((int)(plain.Length * fraction), 1, plain.Length - 1);
        var cut = Convert.ToBase64String(SaveCrypto.Encrypt(plain.AsSpan(0, keep), password));
        doc["string"]![SaveKey] = cut;
        doc["string"]![CheckKey] = DataManager.CheckOf(cut);
        WritePrefs(dataDir, file, doc);
    }

    /// <summary>Puts a folder where the preference file (or its temporary copy) goes; the file is moved beside it.</summary>
    public static void BlockPrefs(string dataDir)
    {
        Settle();
        var main = Path.Combine(dataDir, PrefsFile);
        if (File.Exists(main)) File.Move(main, main + ".moved", overwrite: true);
        Directory.CreateDirectory(main);
    }

    /// <summary>Makes every write of the preference file meet a full disk: its temporary copy is a link to /dev/full.</summary>
    public static void DiskFull(string dataDir)
    {
        Settle();
        if (!File.Exists("/dev/full")) throw new FaultException("this system has no /dev/full");
        var temp = Path.Combine(dataDir, PrefsFile + ".tmp");
        if (File.Exists(temp) || Directory.Exists(temp)) File.Delete(temp);
        File.CreateSymbolicLink(temp, "/dev/full");
    }

    /// <summary>Takes the write permission off the data folder and its files (no effect for the root user).</summary>
    public static void ReadOnly(string dataDir)
    {
        Settle();
        if (OperatingSystem.IsWindows()) throw new FaultException("read-only works on Unix file modes only");
        foreach (var f in Directory.GetFiles(dataDir)) File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        File.SetUnixFileMode(dataDir, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
    }

    /// <summary>Undoes <see cref="BlockPrefs"/>, <see cref="DiskFull"/> and <see cref="ReadOnly"/>.</summary>
    public static void Repair(string dataDir)
    {
        Settle();
        if (OperatingSystem.IsWindows()) throw new FaultException("repair works on Unix file modes only");
        File.SetUnixFileMode(dataDir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        foreach (var f in Directory.GetFiles(dataDir))
        {
            var info = new FileInfo(f);
            if (info.LinkTarget != null) { info.Delete(); continue; }
            File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }
        var main = Path.Combine(dataDir, PrefsFile);
        if (Directory.Exists(main) && Directory.GetFileSystemEntries(main).Length == 0)
        {
            Directory.Delete(main);
            if (File.Exists(main + ".moved")) File.Move(main + ".moved", main);
        }
    }

    /// <summary>Removes a table ("Monster") from an install's Resources folder.</summary>
    public static void RemoveTable(string resources, string table) => File.Delete(TablePath(resources, table));

    /// <summary>Cuts a table of an install to <paramref name="bytes"/> bytes (default: half): its rows stop part-way.</summary>
    public static void CutTable(string resources, string table, int? bytes = null)
    {
        var path = TablePath(resources, table);
        var data = File.ReadAllBytes(path);
        File.WriteAllBytes(path, data[..Math.Clamp(bytes ?? data.Length / 2, 0, data.Length)]);
    }

    private static string TablePath(string resources, string table)
    {
        if (table.Contains('/') || table.Contains('\\') || table.Contains("..")) throw new FaultException($"'{table}' is not a table name");
        var path = Path.Combine(resources, "Data", table + ".bytes");
        if (!File.Exists(path)) throw new FaultException($"no table {path}");
        return path;
    }

    private static void EditRecord(string dataDir, string file, Func<string, string> edit)
    {
        var doc = ReadPrefs(dataDir, file);
        doc["string"]![SaveKey] = edit(RecordText(doc, file));
        WritePrefs(dataDir, file, doc);
    }

    private static void EditCipher(string dataDir, string file, Action<byte[]> edit) => EditRecord(dataDir, file, text =>
    {
        var cipher = Convert.FromBase64String(text);
        edit(cipher);
        return Convert.ToBase64String(cipher);
    });

    private static string RecordText(JsonObject doc, string file) =>
        doc["string"]?[SaveKey]?.GetValue<string>() is { Length: > 0 } t ? t : throw new FaultException($"{file} holds no save record");

    /// <summary>A save the game in this process has handed to its disk writer lands before the files are touched.</summary>
    private static void Settle() => Cinder.Engine.Storage.Prefs.WaitForWrites();

    private static JsonObject ReadPrefs(string dataDir, string file)
    {
        Settle();
        var path = Path.Combine(dataDir, file);
        if (!File.Exists(path)) throw new FaultException($"no {path}");
        return JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? throw new FaultException($"{path} is not a JSON object");
    }

    // Written in place, as the game's own store would have left it.
    private static void WritePrefs(string dataDir, string file, JsonObject doc) =>
        File.WriteAllText(Path.Combine(dataDir, file), doc.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
}

public sealed class FaultException(string message) : Exception(message);
