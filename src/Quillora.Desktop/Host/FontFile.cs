using System.Buffers.Binary;

namespace Quillora.Desktop.Host;

/// <summary>
/// Checks a TrueType or OpenType file before the font library reads it: the library walks the
/// tables with raw pointers and stops the process on a damaged file. A file passes when its table
/// directory lies inside the file, the tables a text renderer needs are there, and every table
/// matches its checksum, so truncation and stray bytes are caught.
/// </summary>
internal static class FontFile
{
    private static readonly string[] Required = ["cmap", "head", "hhea", "hmtx", "maxp"];

    /// <summary>What is wrong with the font, or null when it can be handed to the library.</summary>
    public static string? Problem(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return "too short to be a font";
        var version = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (version is not (0x00010000 or 0x4F54544F or 0x74727565)) return "not a TrueType or OpenType font";
        var count = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        if (count == 0 || 12 + count * 16 > font.Length) return "its table directory runs past the end of the file";
        var tags = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var record = font.Slice(12 + i * 16, 16);
            var tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            var checksum = BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset > font.Length || length > font.Length - offset) return $"table '{tag}' runs past the end of the file";
            if (Checksum(font.Slice((int)offset, (int)length), tag == "head") != checksum) return $"table '{tag}' fails its checksum";
            tags.Add(tag);
        }
        foreach (var tag in Required)
            if (!tags.Contains(tag)) return $"table '{tag}' is missing";
        if (!(tags.Contains("glyf") && tags.Contains("loca")) && !tags.Contains("CFF ")) return "it has no glyph outlines";
        return null;
    }

    /// <summary>
    /// The font's line height (ascender minus descender of its horizontal header) in ems: the library
    /// sizes a font by that height, while the game's font sizes name the em, as type sizes do, so two
    /// fonts at one size draw letters of about one size. 1 for a file without readable metrics.
    /// </summary>
    public static float LineHeightInEms(ReadOnlySpan<byte> font)
    {
        if (Problem(font) != null) return 1f;
        var count = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        int head = -1, hhea = -1;
        for (var i = 0; i < count; i++)
        {
            var record = font.Slice(12 + i * 16, 16);
            var tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (tag == "head" && length >= 20) head = offset;
            if (tag == "hhea" && length >= 8) hhea = offset;
        }
        if (head < 0 || hhea < 0) return 1f;
        var unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(font[(head + 18)..]);
        var ascender = BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 4)..]);
        var descender = BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 6)..]);
        var height = (ascender - descender) / (float)unitsPerEm;
        return unitsPerEm > 0 && height is > 0.5f and < 3f ? height : 1f;
    }

    /// <summary>The sum of the table's big-endian 32-bit words, zero-padded; the head table's adjustment field counts as zero.</summary>
    private static uint Checksum(ReadOnlySpan<byte> table, bool isHead)
    {
        uint sum = 0;
        for (var i = 0; i < table.Length; i += 4)
        {
            uint word = 0;
            for (var k = 0; k < 4; k++) word = (word << 8) | (i + k < table.Length ? table[i + k] : 0u);
            if (isHead && i == 8) word = 0;
            sum = unchecked(sum + word);
        }
        return sum;
    }
}
