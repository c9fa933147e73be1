using Microsoft.Xna.Framework.Graphics;
using Quillora.Platform;
using Quillora.Platform.Resources;
using Quillora.Platform.Scenes;
using Quillora.Platform.UI;

namespace Quillora.Desktop.Host;

/// <summary>
/// Decodes the images a world's next frame draws, so that frame only uploads them. The host does
/// this on its loading worker while the window comes up, before the game thread draws anything.
/// One after another: decoded side by side they would all be in memory at once.
/// </summary>
internal static class FirstFrameImages
{
    public static Dictionary<Sprite, DecodedImage> Decode(World world)
    {
        var drawn = new SpritesDrawn();
        DrawList.Render(world, drawn);
        var decoded = new Dictionary<Sprite, DecodedImage>();
        foreach (var sprite in drawn.Sprites)
        {
            try
            {
                decoded[sprite] = DecodedImage.Read(sprite.FilePath!, DefaultColorProcessors.PremultiplyAlpha);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                // Left to the game thread, which reads it again and reports what is wrong.
            }
        }
        return decoded;
    }

    /// <summary>Draws nothing; notes every image file a frame would draw.</summary>
    private sealed class SpritesDrawn : IRenderer
    {
        public HashSet<Sprite> Sprites { get; } = [];

        public void DrawImage(Sprite? sprite, RectF rect, Color tint, FillMethod method, float fill, bool preserveAspect)
        {
            if (sprite is { IsPlaceholder: false, FilePath: not null }) Sprites.Add(sprite);
        }

        public void DrawText(ReadOnlySpan<string> lines, RectF rect, float fontSize, float lineHeight, Color color, TextAlign align, bool bold)
        {
        }
    }
}
