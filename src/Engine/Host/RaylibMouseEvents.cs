using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Broadside.Engine;

/// <summary>
/// The window library keeps only the mouse buttons' state of the last poll, so a button pressed and let go between
/// two frames leaves no trace there (its key queue has no such gap). This hook sits in front of the library's own
/// mouse-button callback and queues every press and release in order, then hands it on. It finds the callback setter
/// in the native library's symbol table (Linux); where that cannot be done it stays off and the state is read alone.
/// </summary>
internal static unsafe class RaylibMouseEvents
{
    private static readonly List<(int button, bool down)> s_queue = new();
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_previous;
    private static bool s_installed;

    public static bool Installed => s_installed;

    /// <summary>Installs the hook on the current window; false (and the reason logged once) when it cannot.</summary>
    public static bool TryInstall()
    {
        if (s_installed) return true;
        try
        {
            if (!OperatingSystem.IsLinux()) return Skip("no symbol table to find the mouse callback on this system");
            var path = FindLoadedLibrary("libraylib.so");
            if (path is null) return Skip("the window library is not among the loaded ones");
            var symbols = ElfSymbols.Read(path, "InitWindow", "CloseWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
            if (symbols.Count < 4) return Skip("the window library has no symbol table");
            var handle = NativeLibrary.Load(path);
            nint baseA = NativeLibrary.GetExport(handle, "InitWindow") - (nint)symbols["InitWindow"];
            nint baseB = NativeLibrary.GetExport(handle, "CloseWindow") - (nint)symbols["CloseWindow"];
            // Both anchors must agree on where the file lies in memory, or the symbol table is not this library's.
            if (baseA != baseB) return Skip("the window library's symbol table does not match the loaded file");
            var getContext = (delegate* unmanaged[Cdecl]<nint>)(baseA + (nint)symbols["glfwGetCurrentContext"]);
            var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)
                (baseA + (nint)symbols["glfwSetMouseButtonCallback"]);
            nint window = getContext();
            if (window == 0) return Skip("no current window");
            s_previous = setCallback(window, &OnMouseButton);
            s_installed = true;
            return true;
        }
        catch (Exception ex)
        {
            return Skip(ex.Message);
        }
    }

    private static bool Skip(string reason)
    {
        Log.Info($"Mouse presses are read once a frame ({reason}): a click shorter than a frame may be lost");
        return false;
    }

    /// <summary>The presses and releases queued since the previous call, in order.</summary>
    public static void Drain(List<(int button, bool down)> into)
    {
        into.AddRange(s_queue);
        s_queue.Clear();
    }

    public static void Uninstall()
    {
        s_installed = false;
        s_previous = null;
        s_queue.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        // 1 is a press, 0 a release; anything else (a repeat) is no change of state.
        if (action is 0 or 1 && s_queue.Count < 256) s_queue.Add((button, action == 1));
        if (s_previous != null) s_previous(window, button, action, mods);
    }

    private static string? FindLoadedLibrary(string fileName)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            var path = line[slash..];
            if (Path.GetFileName(path) == fileName) return path;
        }
        return null;
    }
}

/// <summary>Reads the values of named symbols from a 64-bit little-endian ELF file's full symbol table.</summary>
internal static class ElfSymbols
{
    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var data = File.ReadAllBytes(path);
        if (data.Length < 64 || data[0] != 0x7f || data[1] != (byte)'E' || data[2] != (byte)'L' || data[3] != (byte)'F' || data[4] != 2 || data[5] != 1)
            return found;
        var span = data.AsSpan();
        ulong shoff = BitConverter.ToUInt64(span[0x28..]);
        int shentsize = BitConverter.ToUInt16(span[0x3A..]);
        int shnum = BitConverter.ToUInt16(span[0x3C..]);
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        for (int i = 0; i < shnum; i++)
        {
            long sh = (long)shoff + (long)i * shentsize;
            if (sh + 64 > data.Length) break;
            uint type = BitConverter.ToUInt32(span[(int)(sh + 4)..]);
            if (type != 2) continue; // SHT_SYMTAB
            long off = (long)BitConverter.ToUInt64(span[(int)(sh + 0x18)..]);
            long size = (long)BitConverter.ToUInt64(span[(int)(sh + 0x20)..]);
            int link = (int)BitConverter.ToUInt32(span[(int)(sh + 0x28)..]);
            long entsize = (long)BitConverter.ToUInt64(span[(int)(sh + 0x38)..]);
            long strSh = (long)shoff + (long)link * shentsize;
            if (entsize < 24 || strSh + 64 > data.Length || off + size > data.Length) continue;
            long strOff = (long)BitConverter.ToUInt64(span[(int)(strSh + 0x18)..]);
            long strSize = (long)BitConverter.ToUInt64(span[(int)(strSh + 0x20)..]);
            if (strOff + strSize > data.Length) continue;
            for (long s = off; s + 24 <= off + size; s += entsize)
            {
                uint name = BitConverter.ToUInt32(span[(int)s..]);
                byte info = data[s + 4];
                ulong value = BitConverter.ToUInt64(span[(int)(s + 8)..]);
                if ((info & 0xf) != 2 || value == 0 || name >= strSize) continue; // functions only
                int start = (int)(strOff + name);
                int end = span[start..(int)(strOff + strSize)].IndexOf((byte)0);
                if (end < 0) continue;
                var str = System.Text.Encoding.ASCII.GetString(span.Slice(start, end));
                if (wanted.Contains(str)) found[str] = value;
            }
        }
        return found;
    }
}
