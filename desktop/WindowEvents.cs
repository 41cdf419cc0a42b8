using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The window's mouse, keys and wheel as events, in the order the window system sent them. Raylib
/// itself keeps only the state each frame ends with, so a click whose press and release both come
/// between two frames would never show; the window library it is built on (GLFW, inside Raylib's own
/// native library) calls back for every single change. This class puts its own callbacks in front of
/// Raylib's (which it still calls, so Raylib's state stays as it was) and keeps each change until the
/// host takes them, once a frame.
/// <para>
/// The window library's functions are not exported by Raylib's library, only named in its symbol
/// table: the table is read from the library's file and checked against an exported function before
/// anything is called. Where that can't be done (another build of the library, another system),
/// <see cref="Attach(out string)"/> answers false and the host reads the frame's state as before.
/// </para>
/// </summary>
public static unsafe class WindowEvents
{
    public enum Kind : byte { Move, Button, Key, Scroll }

    /// <summary>One change: a move to (X, Y) in window pixels from the top left, a button or key (Code) pressed or released, or a wheel turn of (X, Y) steps.</summary>
    public readonly record struct Change(Kind Kind, int Code, bool Pressed, double X, double Y);

    private static readonly List<Change> s_changes = new();
    private static nint s_window;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_raylibButton;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> s_raylibKey;
    private static delegate* unmanaged[Cdecl]<nint, double, double, void> s_raylibScroll;
    private static delegate* unmanaged[Cdecl]<nint, double, double, void> s_raylibCursor;

    /// <summary>Whether the callbacks are in place for the open window.</summary>
    public static bool Attached => s_window != 0;

    private const int Release = 0, Press = 1; // a key's repeat (2) is no change

    /// <summary>Where the window library's functions lie in Raylib's loaded library, or why they can't be reached.</summary>
    public sealed class Functions
    {
        internal Dictionary<string, nint> At = new();
        internal string Why = "";
        internal bool Found;
    }

    private static readonly string[] s_symbols = { "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwSetScrollCallback", "glfwSetCursorPosCallback", "platform" };

    /// <summary>
    /// Looks the window library's functions up in Raylib's library (loading it); needs no window, so a
    /// host can do it while the window opens.
    /// </summary>
    public static Functions FindFunctions()
    {
        var f = new Functions();
        if (!OperatingSystem.IsLinux()) { f.Why = "only read on Linux"; return f; }
        f.Found = TryFindRaylibSymbols(s_symbols, out f.At, out f.Why);
        return f;
    }

    /// <summary>
    /// Puts the callbacks in front of Raylib's for the window just opened; false (and why) when the
    /// window library can't be reached.
    /// </summary>
    public static bool Attach(out string why) => Attach(FindFunctions(), out why);

    /// <summary><see cref="Attach(out string)"/> with the functions already looked up.</summary>
    public static bool Attach(Functions functions, out string why)
    {
        ArgumentNullException.ThrowIfNull(functions);
        Detach();
        why = functions.Why;
        if (!functions.Found) return false;
        var at = functions.At;
        // Raylib's platform record begins with its window's handle
        nint window = *(nint*)at["platform"];
        if (window == 0) { why = "no window is open"; return false; }
        var setButton = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)at["glfwSetMouseButtonCallback"];
        var setKey = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>>)at["glfwSetKeyCallback"];
        var setScroll = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, double, double, void>, delegate* unmanaged[Cdecl]<nint, double, double, void>>)at["glfwSetScrollCallback"];
        var setCursor = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, double, double, void>, delegate* unmanaged[Cdecl]<nint, double, double, void>>)at["glfwSetCursorPosCallback"];
        s_raylibButton = setButton(window, &OnButton);
        s_raylibKey = setKey(window, &OnKey);
        s_raylibScroll = setScroll(window, &OnScroll);
        s_raylibCursor = setCursor(window, &OnCursor);
        s_window = window;
        s_changes.Clear();
        why = "";
        return true;
    }

    /// <summary>Forgets the window (it closes); its callbacks go with it.</summary>
    public static void Detach()
    {
        s_window = 0;
        s_raylibButton = null;
        s_raylibKey = null;
        s_raylibScroll = null;
        s_raylibCursor = null;
        s_changes.Clear();
    }

    /// <summary>Hands every change since the last call to <paramref name="take"/>, in order, and forgets them.</summary>
    public static void Drain(Action<Change> take)
    {
        foreach (var c in s_changes) take(c);
        s_changes.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (s_raylibButton != null) s_raylibButton(window, button, action, mods);
        if (action is Press or Release) s_changes.Add(new Change(Kind.Button, button, action == Press, 0, 0));
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (s_raylibKey != null) s_raylibKey(window, key, scancode, action, mods);
        if (action is Press or Release) s_changes.Add(new Change(Kind.Key, key, action == Press, 0, 0));
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnScroll(nint window, double x, double y)
    {
        if (s_raylibScroll != null) s_raylibScroll(window, x, y);
        s_changes.Add(new Change(Kind.Scroll, 0, false, x, y));
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnCursor(nint window, double x, double y)
    {
        if (s_raylibCursor != null) s_raylibCursor(window, x, y);
        s_changes.Add(new Change(Kind.Move, 0, false, x, y));
    }

    // ---- finding the window library's functions inside Raylib's library ---------------------------

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName, FileBase, SymbolName, SymbolAddress;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int DlAddr(nint address, out DlInfo info);

    /// <summary>The loaded addresses of the named symbols of Raylib's library, read from its file's symbol table.</summary>
    private static bool TryFindRaylibSymbols(string[] names, out Dictionary<string, nint> at, out string why)
    {
        at = new Dictionary<string, nint>();
        const string probe = "GetWindowHandle"; // exported: where it is tells where the library lies
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library) ||
            !NativeLibrary.TryGetExport(library, probe, out var probeAddress))
        {
            why = "Raylib's library is not loaded";
            return false;
        }
        DlInfo info;
        try
        {
            if (DlAddr(probeAddress, out info) == 0 || info.FileName == 0) { why = "the system can't tell where Raylib's library lies"; return false; }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = "no dladdr: " + e.Message;
            return false;
        }
        string path = Marshal.PtrToStringUTF8(info.FileName) ?? "";
        Dictionary<string, ulong> values;
        try { values = ReadSymbols(path, names.Append(probe).ToHashSet()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            why = $"Raylib's library {path} can't be read: {e.Message}";
            return false;
        }
        if (!values.TryGetValue(probe, out var probeValue) || info.FileBase + (nint)probeValue != probeAddress)
        {
            why = $"the symbol table of {path} does not match the loaded library";
            return false;
        }
        foreach (var name in names)
        {
            if (!values.TryGetValue(name, out var value) || value == 0) { why = $"{path} names no {name}"; return false; }
            at[name] = info.FileBase + (nint)value;
        }
        why = "";
        return true;
    }

    /// <summary>
    /// The values of the named symbols in a 64-bit little-endian ELF file's symbol table. Only the header,
    /// the section table and the symbol tables with their names are read, and names are compared as bytes.
    /// </summary>
    internal static Dictionary<string, ulong> ReadSymbols(string path, IReadOnlySet<string> names)
    {
        var found = new Dictionary<string, ulong>();
        var wanted = names.Select(n => (name: n, bytes: Encoding.ASCII.GetBytes(n))).ToArray();
        using var handle = File.OpenHandle(path);
        long fileLength = RandomAccess.GetLength(handle);
        var head = new byte[64];
        if (fileLength < 64 || RandomAccess.Read(handle, head, 0) < 64 || head[0] != 0x7F || head[1] != (byte)'E' || head[2] != (byte)'L' || head[3] != (byte)'F')
            throw new InvalidDataException("not an ELF file");
        if (head[4] != 2 || head[5] != 1) throw new InvalidDataException("not a 64-bit little-endian ELF file");
        ulong sectionsAt = BitConverter.ToUInt64(head, 0x28);
        int sectionSize = BitConverter.ToUInt16(head, 0x3A), sectionCount = BitConverter.ToUInt16(head, 0x3C);
        if (sectionSize < 64 || sectionsAt + (ulong)(sectionSize * sectionCount) > (ulong)fileLength) throw new InvalidDataException("bad section table");
        var sections = Read(handle, sectionsAt, (ulong)(sectionSize * sectionCount));
        for (int s = 0; s < sectionCount; s++)
        {
            int header = s * sectionSize;
            uint type = BitConverter.ToUInt32(sections, header + 4);
            if (type != 2) continue; // the full symbol table (SHT_SYMTAB), locals included
            ulong offset = BitConverter.ToUInt64(sections, header + 0x18), size = BitConverter.ToUInt64(sections, header + 0x20);
            uint link = BitConverter.ToUInt32(sections, header + 0x28);
            ulong entrySize = BitConverter.ToUInt64(sections, header + 0x38);
            if (link >= sectionCount) throw new InvalidDataException("bad symbol table");
            int strings = (int)link * sectionSize;
            ulong stringsAt = BitConverter.ToUInt64(sections, strings + 0x18), stringsSize = BitConverter.ToUInt64(sections, strings + 0x20);
            if (entrySize < 24 || offset + size > (ulong)fileLength || stringsAt + stringsSize > (ulong)fileLength) throw new InvalidDataException("bad symbol table");
            var table = Read(handle, offset, size);
            var text = Read(handle, stringsAt, stringsSize);
            for (ulong e = 0; e + entrySize <= size; e += entrySize)
            {
                uint nameAt = BitConverter.ToUInt32(table, (int)e);
                if (nameAt >= stringsSize) continue;
                var rest = text.AsSpan((int)nameAt);
                int end = rest.IndexOf((byte)0);
                var name = end < 0 ? rest : rest[..end];
                string? match = null;
                foreach (var w in wanted) if (name.SequenceEqual(w.bytes)) { match = w.name; break; }
                if (match == null) continue;
                // a function, or a data object the size of a pointer (the one record looked for); a name
                // given to more than one symbol can't be told apart, so it counts as missing
                int kind = table[(int)e + 4] & 0xF;
                ulong value = BitConverter.ToUInt64(table, (int)e + 8), length = BitConverter.ToUInt64(table, (int)e + 16);
                if (kind != 2 && !(kind == 1 && length >= 8)) continue;
                found[match] = found.ContainsKey(match) ? 0 : value;
            }
        }
        return found;
    }

    private static byte[] Read(Microsoft.Win32.SafeHandles.SafeFileHandle handle, ulong at, ulong count)
    {
        if (count > int.MaxValue) throw new InvalidDataException("a table too large");
        var buffer = new byte[count];
        int done = 0;
        while (done < buffer.Length)
        {
            int n = RandomAccess.Read(handle, buffer.AsSpan(done), (long)at + done);
            if (n <= 0) throw new InvalidDataException("the file ends inside a table");
            done += n;
        }
        return buffer;
    }
}
