using System.Runtime.InteropServices;

namespace Vellorin.Engine.Backends.Raylib;

/// <summary>Reads the current GL context's renderer name straight from the system's GL library (raylib does not pass it on).</summary>
internal static unsafe class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    private static readonly string[] Libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];

    /// <summary>GL_RENDERER of the current context, or "" when it cannot be read.</summary>
    public static string Renderer()
    {
        foreach (var name in Libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var library)) continue;
            try
            {
                if (!NativeLibrary.TryGetExport(library, "glGetString", out var address)) continue;
                var getString = (delegate* unmanaged<uint, byte*>)address;
                var text = getString(GlRenderer);
                return text == null ? "" : Marshal.PtrToStringUTF8((nint)text) ?? "";
            }
            finally
            {
                NativeLibrary.Free(library);
            }
        }
        return "";
    }
}
