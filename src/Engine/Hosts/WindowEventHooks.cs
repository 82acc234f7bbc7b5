using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tallyburst.Engine;

/// <summary>What the window's input events are handed to, in the order the window system delivers them.</summary>
internal interface IWindowEventSink
{
    void PointerButton(bool down);
    void Key(int key, int action);
    void Character(int codePoint);
}

/// <summary>
/// Hears the window system's input events one by one. Raylib keeps only the state of each button and key per frame,
/// so a press and release that both arrive between two frames leave no trace in it (a touchpad's tap does exactly
/// that). Its window library is linked into its native library without exporting its functions, so the setters of
/// the event callbacks are found by name in the library's symbol table and each callback is chained in front of
/// raylib's own, which goes on running first. Linux only; elsewhere, or when the symbols are missing, the host
/// polls as before.
/// </summary>
internal static unsafe class WindowEventHooks
{
    // Values of the window library's interface.
    public const int RELEASE = 0, PRESS = 1, REPEAT = 2;
    public const int KEY_GRAVE = 96, KEY_ESCAPE = 256, KEY_ENTER = 257, KEY_BACKSPACE = 259;
    private const int MOUSE_BUTTON_LEFT = 0;

    private static IWindowEventSink? s_sink;
    private static nint s_prevButton, s_prevKey, s_prevChar;

    /// <summary>Why the hooks are not in place (null when they are).</summary>
    public static string? Failure { get; private set; }

    /// <summary>Installs the callbacks on the open window, events going to <paramref name="sink"/>; false (see <see cref="Failure"/>) when it cannot.</summary>
    public static bool TryInstall(IWindowEventSink sink)
    {
        Failure = Install(sink);
        return Failure == null;
    }

    /// <summary>Stops handing events over (the window is closing).</summary>
    public static void Remove() => s_sink = null;

    private static string? Install(IWindowEventSink sink)
    {
        if (!OperatingSystem.IsLinux()) return "the window library's symbols are looked up on Linux only";
        if (LoadedLibrary("libraylib.so") is not { } path) return "the window's native library is not loaded";
        if (!NativeLibrary.TryLoad(path, out var handle) || !NativeLibrary.TryGetExport(handle, "InitWindow", out var initWindow))
            return "the window's native library gives no InitWindow";
        Dictionary<string, ulong> symbols;
        try { symbols = ElfSymbols.Read(path, "InitWindow", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwSetCharCallback"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            return $"the symbols of '{path}' cannot be read: {e.Message}";
        }
        if (!symbols.TryGetValue("InitWindow", out var initValue)) return "the native library's symbol table has no InitWindow";
        foreach (var name in new[] { "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwSetCharCallback" })
            if (!symbols.ContainsKey(name)) return $"the native library's symbol table has no {name}";
        nint loadBase = initWindow - (nint)initValue;
        var window = (nint)Raylib.GetWindowHandle();
        if (window == 0) return "no window is open";

        s_sink = sink;
        var setButton = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(loadBase + (nint)symbols["glfwSetMouseButtonCallback"]);
        var setKey = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(loadBase + (nint)symbols["glfwSetKeyCallback"]);
        var setChar = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(loadBase + (nint)symbols["glfwSetCharCallback"]);
        s_prevButton = setButton(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
        s_prevKey = setKey(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey);
        s_prevChar = setChar(window, (nint)(delegate* unmanaged[Cdecl]<nint, uint, void>)&OnChar);
        return null;
    }

    /// <summary>The path of a mapped library whose file name starts with <paramref name="name"/>.</summary>
    private static string? LoadedLibrary(string name)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                int slash = line.IndexOf('/', StringComparison.Ordinal);
                if (slash < 0) continue;
                var path = line[slash..];
                if (Path.GetFileName(path).StartsWith(name, StringComparison.Ordinal)) return path;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }

    // The callbacks run inside raylib's event polling, on the main thread; nothing may escape them into native code.

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (s_prevButton != 0) ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)s_prevButton)(window, button, action, mods);
        if (button != MOUSE_BUTTON_LEFT || action == REPEAT) return;
        try { s_sink?.PointerButton(action == PRESS); }
        catch (Exception e) { Debug.LogError("The pointer event failed: " + e); }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (s_prevKey != 0) ((delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)s_prevKey)(window, key, scancode, action, mods);
        try { s_sink?.Key(key, action); }
        catch (Exception e) { Debug.LogError("The key event failed: " + e); }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnChar(nint window, uint codePoint)
    {
        if (s_prevChar != 0) ((delegate* unmanaged[Cdecl]<nint, uint, void>)s_prevChar)(window, codePoint);
        try { s_sink?.Character((int)codePoint); }
        catch (Exception e) { Debug.LogError("The typed character failed: " + e); }
    }
}

/// <summary>Reads function symbols (name to address in the file's own layout) from a 64-bit little-endian ELF file.</summary>
internal static class ElfSymbols
{
    private const int SHT_SYMTAB = 2, SHT_DYNSYM = 11, STT_FUNC = 2, SYMBOL_SIZE = 24, SECTION_SIZE = 64;

    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var bytes = File.ReadAllBytes(path);
        var span = bytes.AsSpan();
        if (bytes.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F')
            throw new InvalidDataException("not an ELF file");
        if (span[4] != 2 || span[5] != 1) throw new InvalidDataException("not a 64-bit little-endian ELF file");
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        if (shentsize < SECTION_SIZE) throw new InvalidDataException("bad section header size");

        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (int s = 0; s < shnum; s++)
        {
            var sh = Slice(span, shoff + (ulong)(s * shentsize), SECTION_SIZE);
            uint type = BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]);
            if (type != SHT_SYMTAB && type != SHT_DYNSYM) continue;
            ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(sh[24..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(sh[32..]);
            uint link = BinaryPrimitives.ReadUInt32LittleEndian(sh[40..]);
            if (link >= shnum) continue;
            var strSh = Slice(span, shoff + (ulong)(link * shentsize), SECTION_SIZE);
            var strings = Slice(span, BinaryPrimitives.ReadUInt64LittleEndian(strSh[24..]), (int)BinaryPrimitives.ReadUInt64LittleEndian(strSh[32..]));
            var table = Slice(span, offset, (int)size);
            for (int at = 0; at + SYMBOL_SIZE <= table.Length; at += SYMBOL_SIZE)
            {
                var sym = table.Slice(at, SYMBOL_SIZE);
                if ((sym[4] & 0xF) != STT_FUNC) continue;
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if (value == 0) continue;
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (nameAt >= strings.Length) continue;
                var rest = strings[nameAt..];
                int end = rest.IndexOf((byte)0);
                var name = System.Text.Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
                if (wanted.Contains(name)) found.TryAdd(name, value);
            }
        }
        return found;
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> all, ulong offset, int length)
    {
        if (length < 0 || offset > (ulong)all.Length || (ulong)length > (ulong)all.Length - offset)
            throw new InvalidDataException("a section lies outside the file");
        return all.Slice((int)offset, length);
    }
}
