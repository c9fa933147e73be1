using System.Runtime.InteropServices;

namespace Quillora.Desktop.Host;

/// <summary>
/// Keeps the sound libraries' own messages off the player's terminal. Without a sound card ALSA
/// prints eight lines while the sound library looks for a device, though the game only goes
/// silent (and says so once in its log); OpenAL Soft adds its own. Call before the first sound.
/// </summary>
internal static unsafe class SoundLibraries
{
    public static void Quiet()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        // Read by OpenAL Soft when it loads; the runtime's own environment table does not reach native code.
        if (NativeLibrary.TryLoad("libc.so.6", out var libc) && NativeLibrary.TryGetExport(libc, "setenv", out var setenv))
        {
            fixed (byte* name = "ALSOFT_LOGLEVEL\0"u8)
            fixed (byte* value = "0\0"u8)
                ((delegate* unmanaged[Cdecl]<byte*, byte*, int, int>)setenv)(name, value, 0);
        }
        // ALSA reports through one handler for the whole process, whoever loads the library.
        if (NativeLibrary.TryLoad("libasound.so.2", out var alsa) && NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)setHandler)(&Ignore);
    }

    // ALSA's handler takes a format and variable arguments; ignoring them all needs none of them.
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }
}
