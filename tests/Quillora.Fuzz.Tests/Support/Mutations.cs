using System.Text;
using CsCheck;

namespace Quillora.Fuzz.Tests.Support;

/// <summary>
/// Near-valid inputs made from valid files by a few byte-level edits: truncations, bit flips,
/// inserted tokens that break text and JSON readers, deleted, doubled and overwritten spans.
/// </summary>
internal static class Mutations
{
    private static byte[] U(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>Byte strings that trouble readers of text and JSON.</summary>
    public static readonly byte[][] Tokens =
    [
        U(":"), U("::"), U("\n"), U("\r"), U("\r\n"), [0], U("---"), U("---\n"), U(" "), U("\t"), U("\u00A0"), U("\u2028"),
        [0xEF, 0xBB, 0xBF],             // byte order mark
        [0xED, 0xA0, 0x80],             // a lone surrogate as UTF-8 (never valid)
        [0xC3],                         // a cut two-byte sequence
        [0xF0, 0x9F, 0x98, 0x80],       // a letter outside the basic plane (a surrogate pair in UTF-16)
        [0xFF], [0x80], [0xC0, 0x80],   // bytes no UTF-8 text has; an overlong NUL
        U("İı"), U("ß"), U("ǅ"), U("ﬀ"), U("\u0301"),
        U("\"\\ud800\""), U("\\udc00"), U("\\u0000"), U("\\"), U("\""), U("\\uZZZZ"),
        U("1e400"), U("-1e400"), U("1e-400"), U("99999999999999999999999999"), U("2147483648"), U("-2147483649"), U("-0"), U("NaN"), U("0x10"),
        U("{"), U("}"), U("["), U("]"), U(","), U(",,"), U("null"), U("true"), U("/*"), U("*/"), U("//"),
        U(new string('[', 300)), U(new string(']', 300)), U(string.Concat(Enumerable.Repeat("{\"a\":", 300))),
        U("\"name\": \"x\", "), U("\"children\": [], "), U("{ \"type\": \"Image\" }, "), U("{ \"ref\": \"Canvas\" }"),
        U(new string('A', 5000)),
    ];

    private readonly record struct Edit(int Kind, double At, double Span, int Bit, int Token, byte Value);

    private static readonly Gen<Edit> EditGen =
        Gen.Select(Gen.Int[0, 5], Gen.Double.Unit, Gen.Double.Unit, Gen.Int[0, 7], Gen.Int[0, Tokens.Length - 1], Gen.Byte,
            (kind, at, span, bit, token, value) => new Edit(kind, at, span, bit, token, value));

    /// <summary>One of <paramref name="seeds"/> with one to five edits.</summary>
    public static Gen<byte[]> Of(IReadOnlyList<byte[]> seeds) =>
        Gen.Select(Gen.Int[0, seeds.Count - 1], EditGen.Array[1, 5], (s, edits) => edits.Aggregate(seeds[s], Apply));

    private static byte[] Apply(byte[] bytes, Edit e)
    {
        var at = (int)(e.At * bytes.Length);
        var span = Math.Min(bytes.Length - at, 1 + (int)(e.Span * 64));
        switch (e.Kind)
        {
            case 0: // truncate
                return bytes[..at];
            case 1: // flip one bit
                if (bytes.Length == 0) return bytes;
                var flipped = bytes.ToArray();
                flipped[Math.Min(at, bytes.Length - 1)] ^= (byte)(1 << e.Bit);
                return flipped;
            case 2: // insert a token
                return [.. bytes[..at], .. Tokens[e.Token], .. bytes[at..]];
            case 3: // delete a span
                return [.. bytes[..at], .. bytes[(at + span)..]];
            case 4: // double a span
                return [.. bytes[..(at + span)], .. bytes[at..]];
            default: // overwrite one byte
                if (bytes.Length == 0) return [e.Value];
                var changed = bytes.ToArray();
                changed[Math.Min(at, bytes.Length - 1)] = e.Value;
                return changed;
        }
    }

    /// <summary>Arbitrary bytes, half the time drawn from the bytes text and JSON readers treat specially.</summary>
    public static Gen<byte[]> Bytes(int maxLength) => Gen.OneOf(
        Gen.Byte.Array[0, maxLength],
        Gen.OneOf<byte>(U(":\n\r\0 \t-{}[],\"\\/:0123456789.eE+-nultrfabu").Concat(new byte[] { 0xC3, 0xA9, 0xED, 0xA0, 0x80, 0xEF, 0xBB, 0xBF, 0xFF }).ToArray())
            .Array[0, maxLength]);
}
