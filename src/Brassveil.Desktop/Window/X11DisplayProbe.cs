using System.Globalization;
using System.Runtime.InteropServices;

namespace Brassveil.Desktop;

/// <summary>
/// The native library does not stop when it cannot reach a display: it goes on to set up OpenGL
/// and crashes the process. So on Linux the host first checks, itself, that an X display answers
/// and offers GLX, and gives a clear message when it does not.
/// </summary>
internal static partial class X11DisplayProbe
{
    /// <summary>Null when a window can be tried; otherwise why it cannot.</summary>
    /// <param name="server">The X server's vendor and release when the display answered (empty elsewhere).</param>
    /// <param name="connection">
    /// The check's own connection to the display, still open (null when there is none), for the
    /// caller to close once its window is open: a server whose last client leaves resets itself
    /// (Xvfb does), and the window's connection would wait out that reset, about 40 ms.
    /// </param>
    public static string? WhyNoDisplay(out string server, out IDisposable? connection)
    {
        server = string.Empty;
        connection = null;
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return "no display: the DISPLAY environment variable is not set (run under an X server or xvfb-run)";
        }

        IntPtr display;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 client library (libX11.so.6) is not installed";
        }

        if (display == IntPtr.Zero)
        {
            return $"the X display '{name}' cannot be reached";
        }

        var open = new Connection(display);
        try
        {
            if (glXQueryExtension(display, out _, out _) == 0)
            {
                open.Dispose();
                return $"the X display '{name}' offers no OpenGL (GLX)";
            }

            // Asking GLX itself more would load the driver here, and its complaints would reach the player.
            server = $"{Marshal.PtrToStringUTF8(XServerVendor(display))} {XVendorRelease(display).ToString(CultureInfo.InvariantCulture)}";
            connection = open;
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            open.Dispose();
            return "the OpenGL library (libGL.so.1) is not installed";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    private sealed class Connection(IntPtr display) : IDisposable
    {
        private IntPtr display = display;

        public void Dispose()
        {
            if (display != IntPtr.Zero)
            {
                _ = XCloseDisplay(display);
                display = IntPtr.Zero;
            }
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XServerVendor(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XVendorRelease(IntPtr display);

    [LibraryImport("libGL.so.1")]
    private static partial int glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);
}
