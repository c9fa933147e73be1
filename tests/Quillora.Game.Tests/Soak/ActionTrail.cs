/*
 * Keeps the latest soak-test inputs in a fixed-size ring and formats them, oldest first, for a
 * failure report. Add only overwrites a slot, so recording stays cheap over long runs; text is
 * built in WriteTo alone.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Quillora.Game.Tests.Soak;

internal enum SoakAction { Tap, Type, Paste, Key, Reload, Network, Clock, Disk, Restart }

internal readonly record struct TrailEntry(long Frame, SoakAction Action, Vector2 Point, string Why, string? Detail);

/// <summary>The last input given, kept cheaply and written out only when something breaks.</summary>
internal sealed class ActionTrail(int capacity)
{
    /// <summary>
    /// The capacity must be at least 1, as Add writes to a slot before anything else.
    /// </summary>
    private readonly TrailEntry[] entries = new TrailEntry[capacity];
    private int next;
    private int count;

    public void Add(TrailEntry e)
    {
        entries[next] = e;
        next = (next + 1) % entries.Length;
        if (count < entries.Length) count++;
    }

    public void WriteTo(StringBuilder sb)
    {
        for (var i = 0; i < count; i++)
        {
            // Adding the length keeps the index from going negative. With 4 slots, all filled, and
            // next = 1, the first index is (1 - 4 + 0 + 4) % 4 = 1, the oldest entry.
            var e = entries[(next - count + i + entries.Length) % entries.Length];
            sb.Append(CultureInfo.InvariantCulture, $"  {e.Frame,8} {e.Action,-7} {e.Why}");
            if (e.Action == SoakAction.Tap) sb.Append(CultureInfo.InvariantCulture, $" at ({e.Point.X:F1}, {e.Point.Y:F1})");
            if (e.Detail != null) sb.Append(' ').Append(e.Action is SoakAction.Type or SoakAction.Paste ? Escape(e.Detail) : e.Detail);
            sb.AppendLine();
        }
    }

    public static string Escape(string s)
    {
        var sb = new StringBuilder("\"");
        foreach (var ch in s)
        {
            if (ch < ' ' || ch == '\u007F' || char.IsSurrogate(ch) || ch == '\u00A0' || ch == '\u200B') sb.Append(CultureInfo.InvariantCulture, $"\\u{(int)ch:X4}");
            else sb.Append(ch);
        }
        return sb.Append('"').ToString();
    }
}
