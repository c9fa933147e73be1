using System.Runtime.InteropServices;

namespace Quillora.Desktop.Host;

/// <summary>
/// With no display SDL draws through its offscreen driver, whose buffer swap does not wait for the
/// frame to be drawn: the software renderer then queues frame after frame, and the process grows by
/// a gigabyte within seconds of uncapped frames. Finishing each frame's drawing before the next
/// keeps memory as flat as in a window, where the swap does that wait.
/// </summary>
internal sealed unsafe class OffscreenFrames
{
    private readonly delegate* unmanaged<void> glFinish;

    private OffscreenFrames(delegate* unmanaged<void> glFinish) => this.glFinish = glFinish;

    /// <summary>The frame finisher when SDL runs offscreen with a current GL context; null otherwise.</summary>
    public static OffscreenFrames? Detect()
    {
        var sdl = SdlEventWatch.LoadSdl();
        if (sdl == IntPtr.Zero
            || !NativeLibrary.TryGetExport(sdl, "SDL_GetCurrentVideoDriver", out var currentDriver)
            || !NativeLibrary.TryGetExport(sdl, "SDL_GL_GetProcAddress", out var getProcAddress))
            return null;
        var driver = Marshal.PtrToStringUTF8(((delegate* unmanaged<IntPtr>)currentDriver)());
        if (driver != "offscreen") return null;
        IntPtr finish;
        fixed (byte* name = "glFinish\0"u8) finish = ((delegate* unmanaged<byte*, IntPtr>)getProcAddress)(name);
        return finish == IntPtr.Zero ? null : new OffscreenFrames((delegate* unmanaged<void>)finish);
    }

    /// <summary>Waits until the frame just presented is drawn.</summary>
    public void Finish() => glFinish();
}
