using System.Runtime.InteropServices;

namespace Tallyburst.Engine;

/// <summary>
/// Asks the X server for a connection before the window library does. When the window library cannot connect it
/// says so and still goes on into its drawing set-up, which crashes the whole process; so an unreachable display
/// (a stale DISPLAY, a virtual server gone away) is caught here and the window is refused with a message instead.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>Why no connection could be made, or null when one could (or there is no X library to ask).</summary>
    public static string? Unreachable()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                return null;
            // No name: the library reads DISPLAY itself, exactly as the window library will.
            nint display = ((delegate* unmanaged<nint, nint>)open)(0);
            if (display == 0)
            {
                string? name = Environment.GetEnvironmentVariable("DISPLAY");
                return string.IsNullOrEmpty(name) ? "no X display is set" : $"the X display '{name}' cannot be reached";
            }
            ((delegate* unmanaged<nint, int>)close)(display);
            return null;
        }
        finally { NativeLibrary.Free(x11); }
    }
}
