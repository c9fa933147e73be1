using System.Runtime.InteropServices;

namespace Quillora.Desktop.Host;

/// <summary>Reads the desktop clipboard through MonoGame's bundled SDL, on the game's thread.</summary>
internal static unsafe class SdlClipboard
{
    private static delegate* unmanaged[Cdecl]<IntPtr> getText;
    private static delegate* unmanaged[Cdecl]<IntPtr, void> free;
    private static bool looked;

    /// <summary>The clipboard's text, or an empty text when it holds none or SDL cannot be reached.</summary>
    public static string ReadText()
    {
        if (!Bind()) return "";
        var text = getText();
        if (text == IntPtr.Zero) return "";
        try { return Marshal.PtrToStringUTF8(text) ?? ""; }
        finally { free(text); }
    }

    private static bool Bind()
    {
        if (looked) return getText != null && free != null;
        looked = true;
        var sdl = SdlEventWatch.LoadSdl();
        if (sdl == IntPtr.Zero) return false;
        if (!NativeLibrary.TryGetExport(sdl, "SDL_GetClipboardText", out var get) || !NativeLibrary.TryGetExport(sdl, "SDL_free", out var release)) return false;
        getText = (delegate* unmanaged[Cdecl]<IntPtr>)get;
        free = (delegate* unmanaged[Cdecl]<IntPtr, void>)release;
        return true;
    }
}
