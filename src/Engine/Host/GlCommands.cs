namespace Broadside.Engine;

/// <summary>
/// The few OpenGL calls the window makes past Raylib: a clear of chosen buffers and a flush. Both are looked up in
/// the system's library once; without them the window keeps to Raylib's own calls.
/// </summary>
internal static unsafe class GlCommands
{
    public const uint ColorBuffer = 0x4000, DepthBuffer = 0x100, StencilBuffer = 0x400;

    private static bool s_looked;
    private static delegate* unmanaged[Stdcall]<uint, void> s_clear;
    private static delegate* unmanaged[Stdcall]<void> s_flush;

    private static void Look()
    {
        if (s_looked) return;
        s_looked = true;
        s_clear = (delegate* unmanaged[Stdcall]<uint, void>)GlRenderer.Function("glClear");
        s_flush = (delegate* unmanaged[Stdcall]<void>)GlRenderer.Function("glFlush");
    }

    /// <summary>Whether both calls were found.</summary>
    public static bool Available
    {
        get
        {
            Look();
            return s_clear != null && s_flush != null;
        }
    }

    /// <summary>Clears the given buffers (to the clear colour set through Raylib).</summary>
    public static void Clear(uint buffers)
    {
        Look();
        if (s_clear != null) s_clear(buffers);
    }

    /// <summary>Hands what was drawn so far to the renderer without waiting for it.</summary>
    public static void Flush()
    {
        Look();
        if (s_flush != null) s_flush();
    }
}
