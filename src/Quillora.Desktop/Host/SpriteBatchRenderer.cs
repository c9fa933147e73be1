/*
 * Turns canvas-unit draw calls into quads measured in window pixels. Begin stores the frame's
 * scale and offset and sets the clip, so the draw methods belong between it and End. Positions
 * pass through ToWindowF, colours through Premultiplied, and textures come from SpriteTextures by
 * sprite. Most draws only queue in the open batch; radial fills and backdrops need other device
 * state, so they flush the batch, draw, and reopen it with Begin's settings, which keeps the
 * painting order.
 */
using System.Numerics;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using Quillora.Platform.Resources;
using Quillora.Platform.UI;
using PColor = Quillora.Platform.Color;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRect = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Quillora.Desktop.Host;

/// <summary>
/// Draws the canvas with a sprite batch into the current target: canvas units are mapped by one
/// uniform scale and offset (the letterbox), text is rasterised at its final pixel size so it stays sharp.
/// Drawing is clipped to the canvas, so parts parked off the canvas (buttons waiting to slide in)
/// never show in the letterbox bars of a wide or tall window.
/// </summary>
internal sealed class SpriteBatchRenderer : IRenderer, IDisposable
{
    private const int RadialSegments = 48;

    /// <summary>
    /// The scissor rectangle set in Begin takes effect only in states with ScissorTestEnable, so
    /// this state is what applies the clip.
    /// </summary>
    private static readonly RasterizerState ClippedToCanvas = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    // Mipmapped art (the twice-size set) drawn smaller is read half a level finer than plain
    // trilinear filtering would pick, which keeps its edges crisp without shimmer.
    private const float MipBias = -0.5f;

    private static readonly SamplerState Sampling = new()
    {
        Filter = TextureFilter.Linear, AddressU = TextureAddressMode.Clamp, AddressV = TextureAddressMode.Clamp, MipMapLevelOfDetailBias = MipBias,
    };

    // A backdrop read past its edges repeats as its mirror image, which meets it without a seam.
    private static readonly SamplerState MirroredBeyondEdges = new()
    {
        Filter = TextureFilter.Linear, AddressU = TextureAddressMode.Mirror, AddressV = TextureAddressMode.Mirror, MipMapLevelOfDetailBias = MipBias,
    };

    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    private readonly SpriteTextures textures;
    private readonly FontLibrary fonts;
    private readonly BasicEffect fanEffect;
    /// <summary>
    /// Reused by each radial draw, which overwrites it from the start. Three vertices per segment
    /// and at most 48 segments need 144 of the 150 places.
    /// </summary>
    private readonly VertexPositionColorTexture[] fan = new VertexPositionColorTexture[(RadialSegments + 2) * 3];
    private float scale = 1;
    private Vector2 offset;
    private readonly TextWidths widths;

    public SpriteBatchRenderer(GraphicsDevice device, SpriteTextures textures, FontLibrary fonts)
    {
        this.device = device;
        this.textures = textures;
        this.fonts = fonts;
        widths = new TextWidths(fonts);
        batch = new SpriteBatch(device);
        fanEffect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true };
    }

    /// <summary>Starts a frame mapping the canvas by <paramref name="canvasScale"/> at <paramref name="canvasOffset"/>.</summary>
    public void Begin(float canvasScale, Vector2 canvasOffset)
    {
        scale = canvasScale;
        offset = canvasOffset;
        var viewport = device.Viewport;
        device.ScissorRectangle = CanvasClip(canvasScale, canvasOffset, viewport.Width, viewport.Height);
        // Deferred sorting keeps call order, so later draws cover earlier ones. The two methods
        // that reopen the batch repeat these arguments and must change along with them.
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, Sampling, DepthStencilState.None, ClippedToCanvas);
    }

    /// <summary>The canvas's pixels in a target of the given size: whole pixels covering it, inside the target.</summary>
    internal static XnaRect CanvasClip(float canvasScale, Vector2 canvasOffset, int targetWidth, int targetHeight)
    {
        // Left and top round down, right and bottom up, so a partly covered pixel counts as
        // canvas: edges at 10.4 and 700.2 give 10 to 701, a width of 691.
        var left = Math.Clamp((int)MathF.Floor(canvasOffset.X), 0, targetWidth);
        var top = Math.Clamp((int)MathF.Floor(canvasOffset.Y), 0, targetHeight);
        // With left as the lower limit the width cannot go negative, even when the canvas lies
        // wholly outside the target.
        var right = Math.Clamp((int)MathF.Ceiling(canvasOffset.X + CanvasMapping.Width * canvasScale), left, targetWidth);
        var bottom = Math.Clamp((int)MathF.Ceiling(canvasOffset.Y + CanvasMapping.Height * canvasScale), top, targetHeight);
        return new XnaRect(left, top, right - left, bottom - top);
    }

    public void End() => batch.End();

    public void DrawImage(Sprite? sprite, RectF rect, PColor tint, FillMethod method, float fill, bool preserveAspect)
    {
        // A zero height must stop here, because FitAspect divides by it.
        if (tint.A <= 0 || rect.Width == 0 || rect.Height == 0) return;
        var texture = sprite == null ? textures.White : textures.Get(sprite);
        // The shape comes from the sprite's own size, not the texture's, which depends on the art
        // set. The cast prevents integer division.
        if (preserveAspect && sprite is { Width: > 0, Height: > 0 }) rect = FitAspect(rect, sprite.Width / (float)sprite.Height);
        var color = Premultiplied(tint);
        switch (method)
        {
            case FillMethod.Horizontal:
                if (fill <= 0) return;
                var shown = Math.Clamp(fill, 0f, 1f);
                // Source and target are cut by the same share, so the picture is uncovered rather
                // than squeezed: at fill 0.25 a 200-texel texture shows its first 50 texels in a
                // quarter of the rectangle. The minimum of 1 keeps a tiny fill from rounding to an
                // empty source.
                var source = new XnaRect(0, 0, Math.Max(1, (int)MathF.Round(texture.Width * shown)), texture.Height);
                batch.Draw(texture, ToWindow(rect with { Width = rect.Width * shown }), source, color);
                break;
            // A full radial fill falls through to the default case and draws the whole rectangle,
            // corners included, without interrupting the batch.
            case FillMethod.Radial360 when fill < 1f:
                if (fill > 0) DrawRadial(texture, rect, color, fill);
                break;
            default:
                batch.Draw(texture, ToWindow(rect), color);
                break;
        }
    }

    public void DrawText(ReadOnlySpan<string> lines, RectF rect, float fontSize, float lineHeight, PColor color, TextAlign align, bool bold)
    {
        if (lines.Length == 0 || color.A <= 0 || !fonts.HasFont) return;
        // The size is scaled before measuring, so the widths are already window pixels and must
        // not be scaled again. The span views arrays that TextWidths reuses, so it holds only
        // until the next call to Of.
        var lineWidths = widths.Of(lines, fontSize * scale, bold, out var font);
        var pixelLine = lineHeight * scale;
        var area = ToWindowF(rect);
        var blockHeight = pixelLine * lines.Length;
        var top = Vertical(align) switch
        {
            0 => area.Y,
            2 => area.Y + area.Height - blockHeight,
            _ => area.Y + (area.Height - blockHeight) / 2,
        };
        var tint = Premultiplied(color);
        var fontLine = font.LineHeight;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            // Skipping an empty line still leaves its gap, since y is computed from the index.
            if (line.Length == 0) continue;
            var width = lineWidths[i];
            var x = Horizontal(align) switch
            {
                0 => area.X,
                2 => area.X + area.Width - width,
                _ => area.X + (area.Width - width) / 2,
            };
            // Centres the font's own line in its slot: with 40-pixel slots and a 30-pixel font
            // line, the second line starts 45 pixels below top.
            var y = top + i * pixelLine + (pixelLine - fontLine) / 2;
            // Whole-pixel positions keep the glyphs from being blurred by filtering.
            font.DrawText(batch, line, new XnaVector2(MathF.Round(x), MathF.Round(y)), tint);
        }
    }

    public void DrawSliced(Sprite? sprite, RectF rect, PColor tint, float border)
    {
        if (tint.A <= 0 || rect.Width <= 0 || rect.Height <= 0) return;
        var texture = sprite == null ? textures.White : textures.Get(sprite);
        // The corner in canvas units, and in texels of the sprite's picture.
        var edge = MathF.Min(border, MathF.Min(rect.Width, rect.Height) / 2);
        // Converts the border by the ratio of texture to sprite width: border 10 on a 100-wide
        // sprite with a 200-wide texture is 20 texels. The cap at half the shorter side keeps
        // opposite corners from overlapping. For the 1×1 white texture the cap is 0.5, which
        // rounds to even, 0, and leads to the plain draw below.
        var texels = (int)MathF.Round(MathF.Min(border * texture.Width / Math.Max(1, sprite?.Width ?? texture.Width), MathF.Min(texture.Width, texture.Height) / 2f));
        if (edge <= 0 || texels <= 0)
        {
            batch.Draw(texture, ToWindow(rect), Premultiplied(tint));
            return;
        }
        var color = Premultiplied(tint);
        // Four cuts bound three bands: x 10, width 100 and edge 20 give 10, 30, 90, 110. In a
        // small rectangle edge shrinks but texels does not, so corners are scaled down, not
        // cropped.
        Span<float> xs = [rect.X, rect.X + edge, rect.X + rect.Width - edge, rect.X + rect.Width];
        Span<float> ys = [rect.Y, rect.Y + edge, rect.Y + rect.Height - edge, rect.Y + rect.Height];
        Span<int> us = [0, texels, texture.Width - texels, texture.Width];
        Span<int> vs = [0, texels, texture.Height - texels, texture.Height];
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
            {
                var target = new RectF(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
                // The middle band is empty when the two edges use up the whole side.
                if (target.Width <= 0 || target.Height <= 0) continue;
                var source = new XnaRect(us[col], vs[row], us[col + 1] - us[col], vs[row + 1] - vs[row]);
                batch.Draw(texture, ToWindow(target), source, color);
            }
    }

    public void DrawBackdrop(Sprite? sprite, RectF rect, PColor tint)
    {
        if (tint.A <= 0 || rect.Width <= 0 || rect.Height <= 0) return;
        var texture = sprite == null ? textures.White : textures.Get(sprite);
        var area = ToWindowF(rect);
        var viewport = device.Viewport;
        // Texels per window pixel: the part over the rectangle lands where DrawImage would put it.
        var u = texture.Width / area.Width;
        var v = texture.Height / area.Height;
        // The window's extent expressed in texels, reaching outside the texture where the window
        // exceeds the rectangle. With a 400-texel texture over 800 pixels starting at x 100 in a
        // 1000-pixel window, u is 0.5 and the source runs from -50 for 500 texels; the outer 50 on
        // each side are mirrored.
        var source = new XnaRect(
            (int)MathF.Round(-area.X * u), (int)MathF.Round(-area.Y * v),
            (int)MathF.Round(viewport.Width * u), (int)MathF.Round(viewport.Height * v));
        // Sampler and rasterizer are fixed per batch, so earlier draws are flushed under their own
        // state first. CullNone has no scissor test, which lets the backdrop reach the letterbox
        // bars.
        batch.End();
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, MirroredBeyondEdges, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(texture, new XnaRect(0, 0, viewport.Width, viewport.Height), source, Premultiplied(tint));
        batch.End();
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, Sampling, DepthStencilState.None, ClippedToCanvas);
    }

    private void DrawRadial(Texture2D texture, RectF rect, XnaColor color, float fill)
    {
        // A pie slice from twelve o'clock, clockwise, as a triangle fan outside the batch.
        batch.End();
        var area = ToWindowF(rect);
        var centre = new XnaVector3(area.X + area.Width / 2, area.Y + area.Height / 2, 0);
        // Segments grow with the slice, keeping the rim about equally smooth: fill 0.25 takes 12,
        // fill 0.26 takes 13. DrawImage passes only fills between 0 and 1, so the count stays
        // within 48 and the array.
        var segments = Math.Max(1, (int)MathF.Ceiling(RadialSegments * fill));
        var k = 0;
        for (var s = 0; s < segments; s++)
        {
            var a0 = fill * MathF.Tau * s / segments;
            var a1 = fill * MathF.Tau * (s + 1) / segments;
            fan[k++] = new VertexPositionColorTexture(centre, color, new XnaVector2(0.5f, 0.5f));
            fan[k++] = Rim(area, a0, color);
            fan[k++] = Rim(area, a1, color);
        }
        var viewport = device.Viewport;
        fanEffect.Texture = texture;
        fanEffect.World = Microsoft.Xna.Framework.Matrix.Identity;
        fanEffect.View = Microsoft.Xna.Framework.Matrix.Identity;
        // Maps vertex positions directly to window pixels with y pointing down, so ToWindowF's
        // results serve unchanged.
        fanEffect.Projection = Microsoft.Xna.Framework.Matrix.CreateOrthographicOffCenter(0, viewport.Width, viewport.Height, 0, 0, 1);
        // These primitives bypass the batch, so blending, sampling and clipping are set by hand to
        // match it.
        device.BlendState = BlendState.AlphaBlend;
        device.SamplerStates[0] = Sampling;
        device.RasterizerState = ClippedToCanvas;
        foreach (var pass in fanEffect.CurrentTechnique.Passes)
        {
            pass.Apply();
            // Draws only the first segments triangles; vertices left by a larger earlier slice are
            // ignored.
            device.DrawUserPrimitives(PrimitiveType.TriangleList, fan, 0, segments);
        }
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, Sampling, DepthStencilState.None, ClippedToCanvas);
    }

    private static VertexPositionColorTexture Rim(RectF area, float angle, XnaColor color)
    {
        // The rim point on the ellipse inscribed in the rectangle; texture coordinates follow it.
        var u = 0.5f + 0.5f * MathF.Sin(angle);
        // Cosine is subtracted because y points down: angle 0 gives (0.5, 0), the top centre, and
        // a quarter turn gives (1, 0.5), the right.
        var v = 0.5f - 0.5f * MathF.Cos(angle);
        return new VertexPositionColorTexture(new XnaVector3(area.X + u * area.Width, area.Y + v * area.Height, 0), color, new XnaVector2(u, v));
    }

    private static RectF FitAspect(RectF rect, float aspect)
    {
        // A rectangle wider than the picture keeps its height and is centred sideways: 200×100 at
        // aspect 1 becomes 100×100, moved 50 to the right.
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new RectF(rect.X + (rect.Width - w) / 2, rect.Y, w, rect.Height);
        }
        var h = rect.Width / aspect;
        return new RectF(rect.X, rect.Y + (rect.Height - h) / 2, rect.Width, h);
    }

    /// <summary>
    /// Relies on TextAlign's values running row by row in threes: value 5 is column 2 (right) and
    /// row 1 (middle).
    /// </summary>
    private static int Horizontal(TextAlign a) => (int)a % 3;
    private static int Vertical(TextAlign a) => (int)a / 3;

    private RectF ToWindowF(RectF r) => new(offset.X + r.X * scale, offset.Y + r.Y * scale, r.Width * scale, r.Height * scale);

    /// <summary>
    /// Rounds the edges rather than the size, so rectangles sharing an edge meet without gap or
    /// overlap: x 10.4 and width 10.4 cover 10 to 21, and a neighbour starting at 20.8 also starts
    /// at 21.
    /// </summary>
    private XnaRect ToWindow(RectF r)
    {
        var w = ToWindowF(r);
        var x0 = (int)MathF.Round(w.X);
        var y0 = (int)MathF.Round(w.Y);
        return new XnaRect(x0, y0, (int)MathF.Round(w.X + w.Width) - x0, (int)MathF.Round(w.Y + w.Height) - y0);
    }

    /// <summary>
    /// AlphaBlend expects colour already multiplied by alpha: white at alpha 0.5 becomes 0.5 in all
    /// four channels.
    /// </summary>
    private static XnaColor Premultiplied(PColor c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    /// <summary>Compares keys by the objects they hold: a string is known by its identity, not its letters.</summary>
    public void Dispose()
    {
        // Releases just what the constructor created; the device, textures and fonts were passed
        // in and are left alone.
        fanEffect.Dispose();
        batch.Dispose();
    }
}
