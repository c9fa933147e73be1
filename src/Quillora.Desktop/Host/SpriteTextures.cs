using Microsoft.Xna.Framework.Graphics;
using Quillora.Platform.Logging;
using Quillora.Platform.Resources;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Quillora.Desktop.Host;

/// <summary>GPU textures of the game's sprites, loaded from PNG on first use and cached.</summary>
internal sealed class SpriteTextures(GraphicsDevice device) : IDisposable
{
    private readonly Dictionary<Sprite, Texture2D> textures = [];
    private Texture2D? white;
    private Texture2D? placeholder;

    /// <summary>A 1×1 white texture for solid rectangles.</summary>
    public Texture2D White => white ??= Solid();

    public Texture2D Get(Sprite sprite)
    {
        if (textures.TryGetValue(sprite, out var texture)) return texture;
        texture = sprite.IsPlaceholder || sprite.FilePath == null ? Placeholder() : Load(sprite);
        textures[sprite] = texture;
        return texture;
    }

    private Texture2D Load(Sprite sprite)
    {
        try
        {
            using var stream = File.OpenRead(sprite.FilePath!);
            return Texture2D.FromStream(device, stream, DefaultColorProcessors.PremultiplyAlpha);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"Sprite {sprite.Path} could not be decoded: {e.Message}");
            return Placeholder();
        }
    }

    private Texture2D Solid()
    {
        var t = new Texture2D(device, 1, 1);
        t.SetData([XnaColor.White]);
        return t;
    }

    /// <summary>A magenta and black checker, impossible to mistake for real art.</summary>
    private Texture2D Placeholder()
    {
        if (placeholder != null) return placeholder;
        const int size = 16;
        var data = new XnaColor[size * size];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                data[y * size + x] = ((x / 4) + (y / 4)) % 2 == 0 ? new XnaColor(255, 0, 255) : XnaColor.Black;
        placeholder = new Texture2D(device, size, size);
        placeholder.SetData(data);
        return placeholder;
    }

    public void Dispose()
    {
        foreach (var t in textures.Values)
            if (t != placeholder) t.Dispose();
        textures.Clear();
        white?.Dispose();
        placeholder?.Dispose();
    }
}
