using System.Runtime.InteropServices;

namespace TableFlick.Engine.Desktop.Rendering;

/// <summary>
/// The GL driver's shader compiler. Mesa builds the GLSL built-in functions for the first compile and keeps them
/// (about 1.5 MB) until told the compiler is no longer needed; the programs are all compiled when the window opens,
/// and a later compile builds them again.
/// </summary>
internal static unsafe partial class ShaderCompiler
{
    /// <summary>Tells the driver of the current context that no more shaders are coming for now.</summary>
    public static void Release()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            // Asked of GLX, which the window has loaded already: linking libGL for one call would map it for nothing.
            var release = (delegate* unmanaged<void>)GetProcAddress("glReleaseShaderCompiler"u8);
            if (release != null)
            {
                release();
            }
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
        {
            // A GL reached without GLX: the compiler stays as it is.
        }
    }

    private static nint GetProcAddress(ReadOnlySpan<byte> nullTerminatedName)
    {
        fixed (byte* name = nullTerminatedName)
        {
            return GetProcAddress(name);
        }
    }

    [LibraryImport("libGLX.so.0", EntryPoint = "glXGetProcAddress")]
    private static partial nint GetProcAddress(byte* name);
}
