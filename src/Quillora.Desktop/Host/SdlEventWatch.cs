using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Quillora.Platform.Input;

namespace Quillora.Desktop.Host;

/// <summary>A mouse press or key press seen by SDL, in window pixels for presses.</summary>
internal readonly record struct RawInput(bool IsKey, int X, int Y, InputKey Key, bool Alt);

/// <summary>
/// Queues mouse presses and the keys the game reacts to the moment SDL sees them. Polling once a
/// frame loses a press and release that both fall inside one frame (touchpads and synthetic input
/// do that), so we watch SDL's event stream instead. Typed characters come from the window's text
/// input, which follows the keyboard layout.
/// </summary>
internal static unsafe class SdlEventWatch
{
    private const uint WindowEvent = 0x200;
    private const byte WindowShown = 1, WindowHidden = 2, WindowExposed = 3, WindowResized = 5, WindowSizeChanged = 6,
        WindowMinimized = 7, WindowMaximized = 8, WindowRestored = 9;
    private const uint KeyDown = 0x300;
    private const uint MouseButtonDown = 0x401;
    private const byte LeftButton = 1;
    private const int KeyEscape = 27;
    private const int KeyBackspace = 8;
    private const int KeyReturn = 13;
    private const int KeyPadEnter = 0x40000058;
    private const int KeyF11 = 0x40000044;
    private const int KeySpace = ' ';
    private const int KeyV = 'v';
    private const ushort ModAlt = 0x0100 | 0x0200;
    private const ushort ModCtrl = 0x0040 | 0x0080;
    private const ushort ModGui = 0x0400 | 0x0800;

    private static readonly ConcurrentQueue<RawInput> Events = new();
    private static bool installed;

    private static int redraws;

    public static bool TryTake(out RawInput input) => Events.TryDequeue(out input);

    /// <summary>True while the window is minimised or hidden.</summary>
    public static bool WindowHiddenNow { get; private set; }

    /// <summary>True once since the window was last shown, uncovered or resized: its picture must be drawn again.</summary>
    public static bool TakeRedraw() => Interlocked.Exchange(ref redraws, 0) != 0;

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

    internal static IntPtr LoadSdl()
    {
        foreach (var name in new[] { "libSDL2-2.0.so.0", "SDL2", "libSDL2.dylib", "SDL2.dll" })
        {
            if (NativeLibrary.TryLoad(name, typeof(Microsoft.Xna.Framework.Game).Assembly, null, out var handle)) return handle;
            if (NativeLibrary.TryLoad(name, out handle)) return handle;
        }
        return IntPtr.Zero;
    }

    // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), button, state, clicks, padding, x, y.
    // SDL_KeyboardEvent: type, timestamp, windowID (4 bytes each), state, repeat, 2 padding, scancode, sym (4 each), mod (2).
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        var bytes = (byte*)sdlEvent;
        var type = *(uint*)bytes;
        if (type == WindowEvent)
        {
            // SDL_WindowEvent: type, timestamp, windowID (4 bytes each), event (1 byte).
            switch (bytes[12])
            {
                case WindowHidden or WindowMinimized:
                    WindowHiddenNow = true;
                    break;
                case WindowShown or WindowExposed or WindowMaximized or WindowRestored or WindowResized or WindowSizeChanged:
                    WindowHiddenNow = false;
                    Interlocked.Exchange(ref redraws, 1);
                    break;
            }
        }
        else if (type == MouseButtonDown && bytes[16] == LeftButton)
        {
            Events.Enqueue(new RawInput(false, *(int*)(bytes + 20), *(int*)(bytes + 24), default, false));
        }
        else if (type == KeyDown)
        {
            var repeat = bytes[13] != 0;
            var sym = *(int*)(bytes + 20);
            var mod = *(ushort*)(bytes + 24);
            var alt = (mod & ModAlt) != 0;
            var paste = OperatingSystem.IsMacOS() ? (mod & ModGui) != 0 : (mod & ModCtrl) != 0;
            InputKey? key = sym switch
            {
                KeyEscape when !repeat => InputKey.Escape,
                KeyBackspace => InputKey.Backspace,
                KeyReturn or KeyPadEnter when !repeat => InputKey.Enter,
                KeyF11 when !repeat => InputKey.F11,
                KeySpace when !repeat => InputKey.Space,
                KeyV when paste && !repeat => InputKey.Paste,
                _ => null,
            };
            if (key is { } k) Events.Enqueue(new RawInput(true, 0, 0, k, alt));
        }
        return 1;
    }
}
