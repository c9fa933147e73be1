using System.Text;

namespace Quillora.Fuzz.Tests.Support;

/// <summary>Inputs of failing cases are shown and kept as hex, so any byte survives a test table.</summary>
internal static class Hex
{
    public static string Of(byte[] bytes) => Convert.ToHexString(bytes);

    public static string Of(string text) => string.Concat(text.Select(c => ((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture)));

    public static byte[] Bytes(string hex) => Convert.FromHexString(hex);

    /// <summary>A string from four hex digits per UTF-16 unit, so lone surrogates can be written down.</summary>
    public static string Units(string hex) =>
        new(Enumerable.Range(0, hex.Length / 4).Select(i => (char)Convert.ToUInt16(hex.Substring(i * 4, 4), 16)).ToArray());

    /// <summary>A short readable preview next to the hex in failure messages.</summary>
    public static string Preview(byte[] bytes) =>
        Encoding.UTF8.GetString(bytes, 0, Math.Min(bytes.Length, 300)).Replace("\n", "\\n").Replace("\r", "\\r").Replace("\0", "\\0");
}
