using Microsoft.Xna.Framework.Graphics;
using Quillora.Platform.Logging;
using Quillora.Platform.Resources;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Quillora.Desktop.Host;

/// <summary>Which pictures of the sprites are drawn: the normal ones, or the twice-size ones of a big window.</summary>
internal enum ArtSet
{
    Normal,
    Sharp,
}

/// <summary>
/// GPU textures of the game's sprites, loaded from PNG on first use and cached. A window that scales
/// the canvas up draws the sharp set instead ("NAME@2x.png" beside each picture, see
/// <see cref="SharpTexture"/>); a small window never reads those files. Changing set frees the other one.
/// Normal pictures decoded ahead (<see cref="FirstFrameImages"/>) are only uploaded, and their bytes let go.
/// </summary>
internal sealed class SpriteTextures(GraphicsDevice device, Dictionary<Sprite, DecodedImage>? decodedAhead = null) : IDisposable
{
    /// <summary>The sharp set is drawn once the canvas is scaled up past this, where the normal pictures would be enlarged.</summary>
    public const float SharpAbove = 1f;

    /// <summary>It stays until the canvas shrinks below this, so a window dragged about the threshold does not reload the art at every step.</summary>
    public const float NormalBelow = 0.9f;

    private readonly Dictionary<Sprite, Texture2D> textures = [];
    private Texture2D? white;
    private Texture2D? placeholder;

    public ArtSet Set { get; private set; } = ArtSet.Normal;

    /// <summary>A 1×1 white texture for solid rectangles.</summary>
    public Texture2D White => white ??= Solid();

    /// <summary>The set a window drawing the canvas at <paramref name="canvasScale"/> should use, given the one in use.</summary>
    public static ArtSet SetFor(float canvasScale, ArtSet current) => current == ArtSet.Sharp
        ? canvasScale < NormalBelow ? ArtSet.Normal : ArtSet.Sharp
        : canvasScale > SharpAbove ? ArtSet.Sharp : ArtSet.Normal;

    /// <summary>Switches to the set that suits a window drawing the canvas at <paramref name="canvasScale"/>.</summary>
    public void ChooseFor(float canvasScale)
    {
        var wanted = SetFor(canvasScale, Set);
        if (wanted == Set) return;
        DisposeLoaded();
        decodedAhead?.Clear();
        Set = wanted;
        Log.Info($"Drawing the {(wanted == ArtSet.Sharp ? "sharp" : "normal")} sprites for a canvas scale of {canvasScale:0.###}.");
    }

    public Texture2D Get(Sprite sprite)
    {
        if (textures.TryGetValue(sprite, out var texture)) return texture;
        if (sprite.IsPlaceholder || sprite.FilePath == null) texture = Placeholder();
        else texture = (Set == ArtSet.Sharp ? SharpTexture.Load(device, sprite) : null) ?? Load(sprite);
        textures[sprite] = texture;
        return texture;
    }

    private Texture2D Load(Sprite sprite)
    {
        try
        {
            var image = decodedAhead != null && decodedAhead.Remove(sprite, out var ahead)
                ? ahead
                : DecodedImage.Read(sprite.FilePath!, DefaultColorProcessors.PremultiplyAlpha);
            return image.Upload(device);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException or ArgumentException or UnauthorizedAccessException or NotSupportedException)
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

    private void DisposeLoaded()
    {
        foreach (var t in textures.Values)
            if (t != placeholder) t.Dispose();
        textures.Clear();
    }

    public void Dispose()
    {
        DisposeLoaded();
        white?.Dispose();
        placeholder?.Dispose();
    }
}
