using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Quillora.Desktop.Host;

/// <summary>
/// Queues mouse presses the moment SDL sees them. Polling the mouse once a frame loses a press and
/// release that both fall inside one frame (touchpads and synthetic input do that), so we watch
/// SDL's event stream instead.
/// </summary>
internal static unsafe class SdlClickWatch
{
    private const uint MouseButtonDown = 0x401;
    private const byte LeftButton = 1;

    private static readonly ConcurrentQueue<(int X, int Y)> presses = new();
    private static bool installed;

    /// <summary>Window-pixel positions of left presses since the last call.</summary>
    public static bool TryTake(out (int X, int Y) press) => presses.TryDequeue(out press);

    public static bool Install()
    {
        if (installed) return true;
        var sdl = LoadSdl();
        if (sdl == IntPtr.Zero || !NativeLibrary.TryGetExport(sdl, "SDL_AddEventWatch", out var addWatch)) return false;
        var add = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void>)addWatch;
        add(&OnEvent, IntPtr.Zero);
        installed = true;
        return true;
    }

    private static IntPtr LoadSdl()
    {
        foreach (var name in new[] { "libSDL2-2.0.so.0", "SDL2", "libSDL2.dylib", "SDL2.dll" })
        {
            if (NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out var handle)) return handle;
            if (NativeLibrary.TryLoad(name, out handle)) return handle;
        }
        return IntPtr.Zero;
    }

    // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), button, state, clicks, padding, x, y.
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        var type = *(uint*)sdlEvent;
        if (type == MouseButtonDown && *((byte*)sdlEvent + 16) == LeftButton)
            presses.Enqueue((*(int*)((byte*)sdlEvent + 20), *(int*)((byte*)sdlEvent + 24)));
        return 1;
    }
}
