using System.Runtime.InteropServices;

namespace Broadside.Engine;

/// <summary>
/// The name of the OpenGL renderer behind the current context, and whether it is a software rasteriser. A software
/// renderer pays for every pixel on the processor, so the window leaves out what costs per pixel there.
/// </summary>
internal static class GlRenderer
{
    private const uint GL_RENDERER = 0x1F01;

    private static readonly string[] s_software = { "llvmpipe", "softpipe", "software", "swiftshader", "lavapipe", "basic render driver", "gdi generic" };

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate IntPtr GetString(uint name);

    /// <summary>The renderer string of the current context, or null when it cannot be read.</summary>
    public static string? Name()
    {
        var fn = Function("glGetString");
        if (fn == IntPtr.Zero) return null;
        try
        {
            var text = Marshal.GetDelegateForFunctionPointer<GetString>(fn)(GL_RENDERER);
            return text == IntPtr.Zero ? null : Marshal.PtrToStringAnsi(text);
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or AccessViolationException or SEHException)
        {
            return null;
        }
    }

    /// <summary>An OpenGL 1.1 function of the system's library, or zero when there is none.</summary>
    public static IntPtr Function(string name)
    {
        foreach (var lib in Libraries())
            if (NativeLibrary.TryLoad(lib, out var handle) && NativeLibrary.TryGetExport(handle, name, out var fn)) return fn;
        return IntPtr.Zero;
    }

    public static bool IsSoftware(string? name) =>
        name is not null && s_software.Any(s => name.Contains(s, StringComparison.OrdinalIgnoreCase));

    private static IEnumerable<string> Libraries()
    {
        if (OperatingSystem.IsWindows()) return new[] { "opengl32.dll" };
        if (OperatingSystem.IsMacOS()) return new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" };
        return new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
    }
}
