using System.Runtime.InteropServices;

namespace Quillora.Desktop.Host;

/// <summary>
/// How the C heap treats large blocks. Decoding a picture or uploading a texture mallocs buffers of
/// its size; glibc raises its threshold for giving such blocks their own mapping each time one is
/// freed, after which freed picture buffers stay in the heap for the rest of the run. Fixed at
/// 128 KiB (glibc's own starting value), every large block goes back to the system once freed.
/// </summary>
internal static partial class CHeap
{
    private const int MmapThreshold = -3;
    private const int LargeBlock = 128 * 1024;

    /// <summary>Call before anything allocates large blocks; where the C library is not glibc it does nothing.</summary>
    public static void ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            // 0 when the C library refused; the heap then keeps its own policy, which only costs memory.
            _ = MallOpt(MmapThreshold, LargeBlock);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);
}
