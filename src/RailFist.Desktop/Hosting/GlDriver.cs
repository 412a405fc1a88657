using System.Runtime.InteropServices;
using RailFist.Engine.Logging;

namespace RailFist.Desktop.Hosting;

/// <summary>
/// The two calls of the OpenGL driver the window needs beside what the framework offers: what the
/// renderer is called (a software rasteriser fills the frame on the processor's cores) and a flush
/// that hands the commands given so far to it without waiting for them. Looked up through SDL, which
/// loaded the driver for the window.
/// </summary>
public sealed class GlDriver
{
    const uint glRenderer = 0x1F01;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void FlushFn();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate IntPtr GetStringFn(uint name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate IntPtr GetProcAddressFn([MarshalAs(UnmanagedType.LPStr)] string name);

    readonly FlushFn flush;

    GlDriver(FlushFn flush, string renderer)
    {
        this.flush = flush;
        Renderer = renderer;
    }

    /// <summary>The renderer's name as the driver gives it (empty if it gave none).</summary>
    public string Renderer { get; }

    /// <summary>Whether the frame is filled by the processor rather than a graphics chip.</summary>
    public bool IsSoftware => IsSoftwareRenderer(Renderer);

    /// <summary>Names of the software rasterisers the window may meet.</summary>
    public static bool IsSoftwareRenderer(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase);

    /// <summary>Hands what has been drawn so far to the driver, without waiting for it to be filled.</summary>
    public void Flush() => flush();

    /// <summary>The driver of the window's current GL context, or null (logged) where it cannot be reached.</summary>
    public static GlDriver? Load()
    {
        try
        {
            if (!TryLoadSdl(out var sdl) || !NativeLibrary.TryGetExport(sdl, "SDL_GL_GetProcAddress", out var lookUp))
            {
                Log.Warning("graphics driver: SDL's GL look-up not found; frames are presented as soon as they are drawn");
                return null;
            }
            var getProc = Marshal.GetDelegateForFunctionPointer<GetProcAddressFn>(lookUp);
            IntPtr flushAt = getProc("glFlush"), getStringAt = getProc("glGetString");
            if (flushAt == IntPtr.Zero || getStringAt == IntPtr.Zero)
            {
                Log.Warning("graphics driver: glFlush or glGetString not found; frames are presented as soon as they are drawn");
                return null;
            }
            var getString = Marshal.GetDelegateForFunctionPointer<GetStringFn>(getStringAt);
            string renderer = Marshal.PtrToStringUTF8(getString(glRenderer)) ?? "";
            return new GlDriver(Marshal.GetDelegateForFunctionPointer<FlushFn>(flushAt), renderer);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException or BadImageFormatException)
        {
            Log.Warning($"graphics driver not reached ({e.Message}); frames are presented as soon as they are drawn");
            return null;
        }
    }

    static readonly string[] sdlNames = ["libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.so", "SDL2"];

    static bool TryLoadSdl(out IntPtr handle)
    {
        // The framework's own copy sits beside it; the system's is the fall-back.
        var framework = typeof(Microsoft.Xna.Framework.Game).Assembly;
        foreach (var name in sdlNames)
        {
            if (NativeLibrary.TryLoad(name, framework, DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories, out handle)) return true;
            if (NativeLibrary.TryLoad(name, out handle)) return true;
        }
        handle = IntPtr.Zero;
        return false;
    }
}
