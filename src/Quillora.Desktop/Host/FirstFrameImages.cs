using System.Collections.Concurrent;
using Microsoft.Xna.Framework.Graphics;
using Quillora.Platform;
using Quillora.Platform.Resources;
using Quillora.Platform.Scenes;
using Quillora.Platform.UI;

namespace Quillora.Desktop.Host;

/// <summary>
/// Decodes, on worker threads, the images a world's next frame draws, so that frame only uploads
/// them. The host does this while its window comes up, before the game thread draws anything.
/// </summary>
internal static class FirstFrameImages
{
    public static ConcurrentDictionary<Sprite, DecodedImage> Decode(World world)
    {
        var drawn = new SpritesDrawn();
        DrawList.Render(world, drawn);
        var decoded = new ConcurrentDictionary<Sprite, DecodedImage>();
        Parallel.ForEach(drawn.Sprites, sprite =>
        {
            try
            {
                decoded[sprite] = DecodedImage.Read(sprite.FilePath!, DefaultColorProcessors.PremultiplyAlpha);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                // Left to the game thread, which reads it again and reports what is wrong.
            }
        });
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
