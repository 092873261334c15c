namespace Broadside.Engine;

/// <summary>
/// The few OpenGL calls the window makes past Raylib: a clear of chosen buffers, a flush and the depth test's
/// comparison. They are looked up in the system's library once; without them the window keeps to Raylib's own calls.
/// </summary>
internal static unsafe class GlCommands
{
    public const uint ColorBuffer = 0x4000, DepthBuffer = 0x100, StencilBuffer = 0x400;
    public const int Less = 0x0201, LessOrEqual = 0x0203, Always = 0x0207;
    private const uint DepthFuncName = 0x0B74;

    private static bool s_looked;
    private static delegate* unmanaged[Stdcall]<uint, void> s_clear;
    private static delegate* unmanaged[Stdcall]<void> s_flush;
    private static delegate* unmanaged[Stdcall]<int, void> s_depthFunc;
    private static delegate* unmanaged[Stdcall]<uint, int*, void> s_getInteger;

    private static void Look()
    {
        if (s_looked) return;
        s_looked = true;
        s_clear = (delegate* unmanaged[Stdcall]<uint, void>)GlRenderer.Function("glClear");
        s_flush = (delegate* unmanaged[Stdcall]<void>)GlRenderer.Function("glFlush");
        s_depthFunc = (delegate* unmanaged[Stdcall]<int, void>)GlRenderer.Function("glDepthFunc");
        s_getInteger = (delegate* unmanaged[Stdcall]<uint, int*, void>)GlRenderer.Function("glGetIntegerv");
    }

    /// <summary>Whether all the calls were found.</summary>
    public static bool Available
    {
        get
        {
            Look();
            return s_clear != null && s_flush != null && s_depthFunc != null && s_getInteger != null;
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

    /// <summary>The depth test's comparison now in force (zero when it cannot be read).</summary>
    public static int DepthFunction()
    {
        Look();
        if (s_getInteger == null) return 0;
        int value = 0;
        s_getInteger(DepthFuncName, &value);
        return value;
    }

    public static void SetDepthFunction(int function)
    {
        Look();
        if (s_depthFunc != null) s_depthFunc(function);
    }
}
