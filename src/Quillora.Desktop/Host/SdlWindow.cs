using System.Runtime.InteropServices;

namespace Quillora.Desktop.Host;

/// <summary>
/// What the host asks of MonoGame's bundled SDL about its window and display beyond what MonoGame
/// exposes: the display's usable area and refresh rate, a minimum window size, and a wait that
/// ends as soon as an event arrives. Every call is a no-op, or returns null, when SDL lacks it.
/// </summary>
internal static unsafe class SdlWindow
{
    [StructLayout(LayoutKind.Sequential)]
    private struct SdlRect
    {
        public int X, Y, W, H;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct SdlDisplayMode
    {
        public uint Format;
        public int W, H, RefreshRate;
        public IntPtr DriverData;
    }

    private static delegate* unmanaged[Cdecl]<IntPtr, int> displayIndex;
    private static delegate* unmanaged[Cdecl]<int, SdlRect*, int> usableBounds;
    private static delegate* unmanaged[Cdecl]<int, SdlDisplayMode*, int> currentMode;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, void> minimumSize;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int> waitEvent;
    private static delegate* unmanaged[Cdecl]<IntPtr> videoDriver;
    private static delegate* unmanaged[Cdecl]<void*, int, int, int, int, uint, uint, uint, uint, IntPtr> surfaceFrom;
    private static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void> windowIcon;
    private static delegate* unmanaged[Cdecl]<IntPtr, void> freeSurface;
    private static bool bound;

    /// <summary>The usable area (the screen less panels and docks) of the display the window is on, in pixels.</summary>
    public static (int Width, int Height)? UsableArea(IntPtr window)
    {
        Bind();
        if (usableBounds == null) return null;
        SdlRect r;
        if (usableBounds(DisplayOf(window), &r) != 0 || r.W <= 0 || r.H <= 0) return null;
        return (r.W, r.H);
    }

    /// <summary>The refresh rate of the window's display in frames a second, or null when the display does not say.</summary>
    public static int? RefreshRate(IntPtr window)
    {
        Bind();
        if (currentMode == null) return null;
        SdlDisplayMode mode;
        if (currentMode(DisplayOf(window), &mode) != 0 || mode.RefreshRate <= 0) return null;
        return mode.RefreshRate;
    }

    public static void SetMinimumSize(IntPtr window, int width, int height)
    {
        Bind();
        if (minimumSize != null && window != IntPtr.Zero) minimumSize(window, width, height);
    }

    /// <summary>
    /// Sleeps up to <paramref name="milliseconds"/>, returning early once an event (input, a window
    /// change) is queued; the event stays queued for MonoGame. Plain sleep without SDL.
    /// </summary>
    public static void WaitForEvent(int milliseconds)
    {
        if (milliseconds <= 0) return;
        Bind();
        if (waitEvent == null) Thread.Sleep(milliseconds);
        else waitEvent(IntPtr.Zero, milliseconds);
    }

    /// <summary>Shows <paramref name="rgba"/> (8-bit red, green, blue, alpha per pixel, rows top down) as the window's icon.</summary>
    public static void SetIcon(IntPtr window, byte[] rgba, int width, int height)
    {
        Bind();
        if (surfaceFrom == null || windowIcon == null || freeSurface == null || window == IntPtr.Zero) return;
        fixed (byte* pixels = rgba)
        {
            // Byte order R, G, B, A is these masks on a little-endian machine.
            var surface = surfaceFrom(pixels, width, height, 32, width * 4, 0x000000FF, 0x0000FF00, 0x00FF0000, 0xFF000000);
            if (surface == IntPtr.Zero) return;
            windowIcon(window, surface);
            freeSurface(surface);
        }
    }

    /// <summary>The video driver SDL runs on ("x11", "wayland", "offscreen", ...), or null when SDL cannot say.</summary>
    public static string? VideoDriver()
    {
        Bind();
        return videoDriver == null ? null : Marshal.PtrToStringUTF8(videoDriver());
    }

    private static int DisplayOf(IntPtr window)
    {
        if (displayIndex == null || window == IntPtr.Zero) return 0;
        var index = displayIndex(window);
        return index < 0 ? 0 : index;
    }

    private static void Bind()
    {
        if (bound) return;
        bound = true;
        var sdl = SdlEventWatch.LoadSdl();
        if (sdl == IntPtr.Zero) return;
        if (NativeLibrary.TryGetExport(sdl, "SDL_GetWindowDisplayIndex", out var f)) displayIndex = (delegate* unmanaged[Cdecl]<IntPtr, int>)f;
        if (NativeLibrary.TryGetExport(sdl, "SDL_GetDisplayUsableBounds", out f)) usableBounds = (delegate* unmanaged[Cdecl]<int, SdlRect*, int>)f;
        if (NativeLibrary.TryGetExport(sdl, "SDL_GetCurrentDisplayMode", out f)) currentMode = (delegate* unmanaged[Cdecl]<int, SdlDisplayMode*, int>)f;
        if (NativeLibrary.TryGetExport(sdl, "SDL_SetWindowMinimumSize", out f)) minimumSize = (delegate* unmanaged[Cdecl]<IntPtr, int, int, void>)f;
        if (NativeLibrary.TryGetExport(sdl, "SDL_CreateRGBSurfaceFrom", out f)) surfaceFrom = (delegate* unmanaged[Cdecl]<void*, int, int, int, int, uint, uint, uint, uint, IntPtr>)f;
        if (NativeLibrary.TryGetExport(sdl, "SDL_SetWindowIcon", out f)) windowIcon = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)f;
        if (NativeLibrary.TryGetExport(sdl, "SDL_FreeSurface", out f)) freeSurface = (delegate* unmanaged[Cdecl]<IntPtr, void>)f;
        if (NativeLibrary.TryGetExport(sdl, "SDL_GetCurrentVideoDriver", out f)) videoDriver = (delegate* unmanaged[Cdecl]<IntPtr>)f;
        if (NativeLibrary.TryGetExport(sdl, "SDL_WaitEventTimeout", out f)) waitEvent = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)f;
    }
}
