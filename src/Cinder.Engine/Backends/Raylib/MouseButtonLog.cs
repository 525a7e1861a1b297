using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Cinder.Engine.Backends.Raylib;

/// <summary>
/// Every press and release of the left mouse button, in order, as the window system reports them.
/// The window library only keeps the button's state at each poll, so a click whose press and
/// release both arrive between two frames (a quick click, a touchpad tap) would leave no trace; this
/// log sits in front of the library's own button callback (which still runs) and keeps them.
/// The callback setter is not exported by the native library, so it is found through the library
/// file's symbol table and checked against two exported functions before it is used; when anything
/// does not match, the log stays off and the backend reads the button state as before.
/// </summary>
internal static unsafe class MouseButtonLog
{
    private const string Library = "libraylib.so";
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _previous;
    private static readonly List<bool> _actions = new(); // true: pressed, false: released

    public static bool Installed { get; private set; }

    /// <summary>Moves the logged left-button actions of the last poll into <paramref name="into"/>.</summary>
    public static void Drain(List<bool> into)
    {
        into.AddRange(_actions);
        _actions.Clear();
    }

    /// <summary>Puts the log in front of the library's button callback of <paramref name="window"/>; false when it cannot.</summary>
    public static bool Install(IntPtr window)
    {
        if (Installed) return true;
        if (!OperatingSystem.IsLinux() || window == IntPtr.Zero) return false;
        try
        {
            string? path = LoadedPath();
            if (path == null) return Off("the window library's file is not found among the loaded ones");
            var values = SymbolValues(path, "glfwSetMouseButtonCallback", "GetWindowHandle", "InitWindow");
            if (values.Count != 3) return Off("its symbol table does not name the button callback setter");
            var lib = NativeLibrary.Load(path);
            nint baseA = NativeLibrary.GetExport(lib, "GetWindowHandle") - (nint)values["GetWindowHandle"];
            nint baseB = NativeLibrary.GetExport(lib, "InitWindow") - (nint)values["InitWindow"];
            if (baseA != baseB) return Off("its symbol table does not match the loaded library");
            var set = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(baseA + (nint)values["glfwSetMouseButtonCallback"]);
            var previous = set(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
            if (previous == IntPtr.Zero)
            {
                set(window, IntPtr.Zero);
                return Off("the library had no button callback to stand in front of");
            }
            _previous = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)previous;
            _actions.Clear();
            Installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException
                                  or BadImageFormatException or ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            return Off(e.Message);
        }
    }

    /// <summary>Forgets the window (it is closed with its callbacks).</summary>
    public static void Uninstall()
    {
        Installed = false;
        _previous = null;
        _actions.Clear();
    }

    private static bool Off(string why)
    {
        Log.Info($"Quick clicks are read from the button state only: {why}");
        return false;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // Called on the main thread, inside the library's event poll.
        if (button == 0 && action is 0 or 1 && _actions.Count < 64) _actions.Add(action == 1);
        if (_previous != null) _previous(window, button, action, mods);
    }

    private static string? LoadedPath()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            var p = line[slash..].Trim();
            if (Path.GetFileName(p).StartsWith(Library, StringComparison.Ordinal) && File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>The values of the named symbols in an ELF64 little-endian file's symbol table.</summary>
    private static Dictionary<string, ulong> SymbolValues(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        var data = File.ReadAllBytes(path);
        var s = data.AsSpan();
        if (s.Length < 64 || s[0] != 0x7f || s[1] != (byte)'E' || s[2] != (byte)'L' || s[3] != (byte)'F' || s[4] != 2 || s[5] != 1) return found;
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(s[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(s[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(s[0x3C..]);
        if (shentsize < 64) return found;
        ReadOnlySpan<byte> Section(int i) => data.AsSpan(checked((int)shoff + i * shentsize), 64);
        var wanted = new HashSet<string>(names);
        for (int i = 0; i < shnum; i++)
        {
            var sh = Section(i);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2) continue; // SHT_SYMTAB
            int off = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(sh[24..]));
            int size = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(sh[32..]));
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[40..]);
            int entsize = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(sh[56..]));
            var strtab = Section(link);
            int strOff = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(strtab[24..]));
            if (entsize < 24) return found;
            for (int e = off; e + 24 <= off + size; e += entsize)
            {
                int name = (int)BinaryPrimitives.ReadUInt32LittleEndian(s[e..]);
                var rest = s[(strOff + name)..];
                int end = rest.IndexOf((byte)0);
                if (end <= 0) continue;
                string n = System.Text.Encoding.ASCII.GetString(rest[..end]);
                if (!wanted.Contains(n) || (s[e + 4] & 0xf) != 2) continue; // functions only
                found[n] = BinaryPrimitives.ReadUInt64LittleEndian(s[(e + 8)..]);
            }
        }
        return found;
    }
}
