using System.Runtime.InteropServices;

namespace Gravelmortis.Window;

/// <summary>
/// What draws the window: the OpenGL renderer's name, and whether it is a software rasteriser (Mesa's
/// llvmpipe under a virtual display), on which 4x multisampling halves the frame rate.
/// </summary>
public static class GlRenderer
{
    const uint GlRendererName = 0x1F01;
    static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swiftshader", "software rasterizer", "gdi generic"];

    /// <summary>The current context's renderer, or null when it cannot be asked.</summary>
    public static string? Name()
    {
        try
        {
            var name = OperatingSystem.IsWindows() ? WindowsGetString(GlRendererName) : LinuxGetString(GlRendererName);
            return name == IntPtr.Zero ? null : Marshal.PtrToStringAnsi(name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    public static bool IsSoftware(string? name) =>
        name != null && SoftwareNames.Any(s => name.Contains(s, StringComparison.OrdinalIgnoreCase));

    [DllImport("libGL.so.1", EntryPoint = "glGetString")]
    static extern IntPtr LinuxGetString(uint name);

    [DllImport("opengl32.dll", EntryPoint = "glGetString")]
    static extern IntPtr WindowsGetString(uint name);
}
