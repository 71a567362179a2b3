using System.Reflection;
using System.Runtime.InteropServices;

namespace Talvero.Desktop;

/// <summary>
/// The automatic quality choice. A software OpenGL driver rasterises on the CPU, where a
/// multisampled frame costs several times a plain one, so anti-aliasing is off there and on
/// (4 samples) on a real GPU. An explicit --msaa always wins.
/// </summary>
public static class Quality
{
    public const int GpuSamples = 4;

    static readonly string[] SoftwareNames = { "llvmpipe", "softpipe", "swrast", "software", "swiftshader", "lavapipe" };

    /// <summary>True when the driver's renderer string names a rasteriser that runs on the CPU.</summary>
    public static bool IsSoftware(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer)) return false;
        foreach (var name in SoftwareNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>Samples per pixel: the asked count, else none on a software renderer and <see cref="GpuSamples"/> elsewhere.</summary>
    public static int Samples(int? asked, string? renderer) => asked ?? (IsSoftware(renderer) ? 0 : GpuSamples);

    /// <summary>
    /// True when the window's video driver keeps its surface at the size it was made with
    /// (SDL's offscreen and dummy drivers): the frame then goes through a target of its own size.
    /// </summary>
    public static bool FixedSurface()
    {
        string? driver = null;
        try
        {
            if (OperatingSystem.IsLinux()) driver = Marshal.PtrToStringAnsi(SdlCurrentVideoDriver());
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        driver ??= Environment.GetEnvironmentVariable("SDL_VIDEODRIVER");
        return driver is "offscreen" or "dummy" or "evdev";
    }

    [DllImport("libSDL2-2.0.so.0", EntryPoint = "SDL_GetCurrentVideoDriver")]
    static extern IntPtr SdlCurrentVideoDriver();

    const int GlRenderer = 0x1F01;

    /// <summary>
    /// The current OpenGL context's renderer string, or null where it cannot be read. MonoGame
    /// keeps glGetString behind an internal delegate; reading it needs no second GL binding.
    /// </summary>
    public static string? GlRendererName()
    {
        try
        {
            var gl = typeof(Microsoft.Xna.Framework.Graphics.GraphicsDevice).Assembly.GetType("MonoGame.OpenGL.GL");
            var field = gl?.GetField("GetStringInternal", BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic);
            if (field?.GetValue(null) is not Delegate getString) return null;
            var nameType = getString.Method.GetParameters()[0].ParameterType;
            var result = getString.DynamicInvoke(Enum.ToObject(nameType, GlRenderer));
            return result is IntPtr p && p != IntPtr.Zero ? Marshal.PtrToStringAnsi(p) : null;
        }
        catch (Exception e) when (e is TargetInvocationException or ArgumentException or InvalidOperationException or MemberAccessException or NotSupportedException)
        {
            return null;
        }
    }
}
