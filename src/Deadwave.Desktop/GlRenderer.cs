using System.Runtime.InteropServices;

namespace Deadwave.Desktop;

/// <summary>What draws the window's OpenGL context: the driver's renderer name, and whether it is a software rasteriser.</summary>
public static class GlRenderer
{
    private const uint GlRendererName = 0x1F01;

    /// <summary>The current context's renderer name (glGetString), or null when the GL library or the call is not to be had.</summary>
    public static unsafe string? Name()
    {
        nint export = Export("glGetString");
        if (export == 0) return null;
        nint text = ((delegate* unmanaged<uint, nint>)export)(GlRendererName);
        return text == 0 ? null : Marshal.PtrToStringUTF8(text);
    }

    /// <summary>A function of the system's GL library (the one whose context is current), or 0.</summary>
    private static nint Export(string function)
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (string library in libraries)
            if (NativeLibrary.TryLoad(library, out nint handle) && NativeLibrary.TryGetExport(handle, function, out nint export)) return export;
        return 0;
    }

    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast", "software", "Microsoft Basic Render"];

    /// <summary>Whether a renderer name is a software rasteriser's (Mesa's llvmpipe, softpipe and swrast, Apple's and Microsoft's).</summary>
    public static bool IsSoftware(string? name) =>
        name != null && SoftwareNames.Any(s => name.Contains(s, StringComparison.OrdinalIgnoreCase));
}
