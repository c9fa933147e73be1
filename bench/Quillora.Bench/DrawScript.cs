using System.Text.Json;
using Quillora.Platform;
using Quillora.Platform.Resources;
using Quillora.Platform.Scenes;
using Quillora.Platform.UI;

namespace Quillora.Bench;

/// <summary>
/// Records what a screen draws, frame by frame, as flat draw calls (sprite, rectangle, tint; text
/// lines, size, colour, alignment) in canvas units, and writes them as JSON for the bare program,
/// which replays them with a sprite batch and fonts and nothing else.
/// </summary>
internal sealed class DrawScript : IRenderer
{
    private readonly List<List<Dictionary<string, object?>>> frames = [];
    private List<Dictionary<string, object?>> current = [];

    public int FrameCount => frames.Count;

    public int CallsPerFrame => frames.Count == 0 ? 0 : frames[0].Count;

    /// <summary>Records the world's current frame.</summary>
    public void Capture(World world)
    {
        current = [];
        DrawList.Render(world, this);
        frames.Add(current);
    }

    public void DrawImage(Sprite? sprite, RectF rect, Color tint, FillMethod method, float fill, bool preserveAspect) =>
        current.Add(new()
        {
            ["sprite"] = sprite is { IsPlaceholder: false } ? sprite.Path : null,
            ["spriteSize"] = sprite == null ? null : new[] { sprite.Width, sprite.Height },
            ["rect"] = Rect(rect),
            ["tint"] = Rgba(tint),
            ["fill"] = method == FillMethod.Horizontal ? fill : 1f,
            ["preserveAspect"] = preserveAspect,
        });

    public void DrawText(ReadOnlySpan<string> lines, RectF rect, float fontSize, float lineHeight, Color color, TextAlign align, bool bold) =>
        current.Add(new()
        {
            ["lines"] = lines.ToArray(),
            ["rect"] = Rect(rect),
            ["fontSize"] = fontSize,
            ["lineHeight"] = lineHeight,
            ["tint"] = Rgba(color),
            ["align"] = (int)align,
            ["bold"] = bold,
        });

    /// <summary>
    /// How many different whole pixel sizes of text (regular or bold) the frames draw in a window that
    /// scales the canvas by <paramref name="windowScale"/>: each is a font the renderer has to make and
    /// fill with glyphs the first time it is drawn.
    /// </summary>
    public int TextSizes(float windowScale) =>
        frames.SelectMany(f => f).Where(c => c.ContainsKey("lines"))
            .Select(c => (MathF.Round((float)c["fontSize"]! * windowScale), (bool)c["bold"]!)).Distinct().Count();

    /// <summary>The recorded frame as JSON, to tell whether two frames draw the same.</summary>
    public string FrameJson(int index) => JsonSerializer.Serialize(frames[index]);

    /// <summary>A script of the first <paramref name="count"/> frames of this one.</summary>
    public DrawScript Frames(int count)
    {
        var script = new DrawScript();
        script.frames.AddRange(frames.Take(Math.Max(1, count)));
        return script;
    }

    public void Write(string file) =>
        File.WriteAllText(file, JsonSerializer.Serialize(new Dictionary<string, object> { ["frames"] = frames }));

    private static float[] Rect(RectF r) => [r.X, r.Y, r.Width, r.Height];

    private static float[] Rgba(Color c) => [c.R, c.G, c.B, c.A];
}
