/*
 * Turns a draw list into a flat array of ready SpriteBatch calls and replays that array each
 * frame. Bake is the way to get an instance: it walks the list once, tracks nested clips on a
 * stack, uploads one texture per sprite object and settles each position, scale and colour. Draw
 * then loops over the array in list order, which decides what covers what, and restarts the batch
 * at each clip change. Later changes to the draw list have no effect on a baked board. The board
 * owns its textures, batch and rasterizer state until Dispose, while the device and the fonts stay
 * the caller's.
 */
using FontStashSharp;
using Lumora.Desktop.Rendering;
using Lumora.Engine.Rendering;
using Lumora.Engine.Text;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EngineFontStyle = Lumora.Engine.Rendering.FontStyle;

namespace Lumora.Bench.TripleNumber;

/// <summary>
/// The bare MonoGame loop of the renderer comparison: one draw list turned, once, into the SpriteBatch calls
/// that draw it (textures uploaded, sources, positions, scales, premultiplied colours, fonts and text placement
/// all worked out beforehand), so a frame is nothing but those calls. It paints the same picture as the
/// desktop renderer, which does that working out per command per frame.
/// </summary>
internal sealed class BareBoard : IDisposable
{
    private enum OpKind : byte { Quad, Text, Scissor }

    /// <summary>
    /// One struct serves the three kinds, and Kind decides which fields count: a quad uses Texture,
    /// Source and Scale, a text uses Font, Text and Spacing, and both use Position, Origin,
    /// Rotation and Color. A scissor entry uses Scissor alone.
    /// </summary>
    private struct Op
    {
        public OpKind Kind;
        public Texture2D? Texture;
        public Rectangle Source;
        public Vector2 Position, Origin, Scale;
        public float Rotation, Spacing;
        public Color Color;
        public SpriteFontBase? Font;
        public string? Text;
        public Rectangle Scissor;
    }

    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    /// <summary>
    /// Without the scissor test enabled the device would ignore ScissorRectangle and clips would
    /// have no effect.
    /// </summary>
    private readonly RasterizerState _scissorState = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly List<Texture2D> _textures;
    private readonly Op[] _ops;
    private readonly Rectangle _canvas;

    public int QuadCount { get; }
    public int TextCount { get; }

    private BareBoard(GraphicsDevice device, Op[] ops, Rectangle canvas, List<Texture2D> textures, int quads, int texts)
    {
        _device = device;
        _batch = new SpriteBatch(device);
        _ops = ops;
        _canvas = canvas;
        _textures = textures;
        QuadCount = quads;
        TextCount = texts;
    }

    /// <summary>Works out the calls for <paramref name="list"/> drawn 1:1 into a canvas-sized target.</summary>
    public static BareBoard Bake(DrawList list, GraphicsDevice device, FontLibrary fonts, IFontMetrics metrics)
    {
        var canvas = new Rectangle(0, 0, CanvasTransform.ReferenceWidth, CanvasTransform.ReferenceHeight);
        var textures = new List<Texture2D>();
        // Keys compare by reference, so one Sprite object drawn many times is rasterized and
        // uploaded once, while two separate objects get a texture each.
        var bySprite = new Dictionary<Sprite, Texture2D>(ReferenceEqualityComparer.Instance);
        // Quads without a sprite stretch this single white pixel to their size and take their
        // colour from the tint.
        var white = new Texture2D(device, 1, 1);
        white.SetData(new[] { Color.White });
        textures.Add(white);
        var ops = new List<Op>();
        var clips = new Stack<Rectangle>();
        // The canvas stays at the bottom of the stack, so Peek has a value even outside any clip.
        clips.Push(canvas);
        int quads = 0, texts = 0;
        foreach (ref readonly var c in list.AsSpan())
        {
            switch (c.Kind)
            {
                case DrawKind.PushClip:
                    // A nested clip can only shrink the current one: x from 50 to 150 inside 0 to
                    // 100 leaves 50 to 100.
                    clips.Push(Rectangle.Intersect(clips.Peek(), Pixels(c.X, c.Y, c.Width, c.Height)));
                    ops.Add(new Op { Kind = OpKind.Scissor, Scissor = clips.Peek() });
                    break;
                case DrawKind.PopClip:
                    // A pop without a matching push keeps the canvas rectangle and merely sets it
                    // again.
                    if (clips.Count > 1) clips.Pop();
                    ops.Add(new Op { Kind = OpKind.Scissor, Scissor = clips.Peek() });
                    break;
                case DrawKind.Quad:
                    // Written as a negated comparison so that a NaN size is dropped too, along
                    // with zero and negative ones. Skipped commands add no call and are not
                    // counted.
                    if (!(c.Width > 0f) || !(c.Height > 0f) || c.Color.A == 0) break;
                    Texture2D texture;
                    Rectangle src;
                    if (c.Sprite is null) { texture = white; src = new Rectangle(0, 0, 1, 1); }
                    else
                    {
                        if (!bySprite.TryGetValue(c.Sprite, out texture!))
                        {
                            var image = c.Sprite.Rasterize();
                            texture = new Texture2D(device, image.Width, image.Height, false, SurfaceFormat.Color);
                            texture.SetData(Premultiplied(image.Pixels));
                            bySprite[c.Sprite] = texture;
                            textures.Add(texture);
                        }
                        // A source size of zero or less means the whole texture; otherwise the
                        // region is cut to the texture's bounds.
                        src = c.SourceWidth <= 0 || c.SourceHeight <= 0 ? texture.Bounds
                            : Rectangle.Intersect(new Rectangle(c.SourceX, c.SourceY, c.SourceWidth, c.SourceHeight), texture.Bounds);
                        // An empty region has nothing to draw and would make the scale below
                        // divide by zero.
                        if (src.Width <= 0 || src.Height <= 0) break;
                    }
                    var scale = new Vector2(c.Width / src.Width, c.Height / src.Height);
                    // SpriteBatch places Origin, given in source pixels before scaling, at
                    // Position and rotates around it, so the pivot is converted from canvas units.
                    // With X = 10, Width = 100, OriginX = 60 and a source 50 wide, the origin is
                    // 50 * 50 / 100 = 25; at scale 2 the left edge lies 50 left of 60, back at 10.
                    ops.Add(c.Rotation == 0f
                        ? new Op { Kind = OpKind.Quad, Texture = texture, Source = src, Position = new Vector2(c.X, c.Y), Scale = scale, Color = Premultiply(c.Color) }
                        : new Op
                        {
                            Kind = OpKind.Quad, Texture = texture, Source = src, Position = new Vector2(c.OriginX, c.OriginY), Scale = scale,
                            Rotation = c.Rotation, Color = Premultiply(c.Color),
                            Origin = new Vector2((c.OriginX - c.X) * src.Width / c.Width, (c.OriginY - c.Y) * src.Height / c.Height),
                        });
                    quads++;
                    break;
                case DrawKind.Text:
                    if (string.IsNullOrEmpty(c.Text) || !(c.FontSize >= 1f) || c.Color.A == 0) break;
                    var font = fonts.Get(c.FontStyle, c.FontSize);
                    // Shifts the text so that the font's baseline meets the engine's: at size 20
                    // with ascent ratio 0.9 the engine's lies 18 below Y, and a font baseline of
                    // 15 gives dy = 3.
                    float dy = c.FontSize * fonts.AscentRatio(c.FontStyle) - Baseline(font);
                    float spacing = Spacing(font, metrics, c.FontSize, c.FontStyle, c.Text);
                    // Upright text snaps to whole pixels. Rotated text keeps its fractions and
                    // carries dy in the origin, where subtracting it moves the text down along its
                    // own rotated axis.
                    ops.Add(c.Rotation == 0f
                        ? new Op { Kind = OpKind.Text, Font = font, Text = c.Text, Position = new Vector2(MathF.Round(c.X), MathF.Round(c.Y + dy)), Color = Premultiply(c.Color), Spacing = spacing }
                        : new Op
                        {
                            Kind = OpKind.Text, Font = font, Text = c.Text, Position = new Vector2(c.OriginX, c.OriginY), Rotation = c.Rotation,
                            Origin = new Vector2(c.OriginX - c.X, c.OriginY - c.Y - dy), Color = Premultiply(c.Color), Spacing = spacing,
                        });
                    texts++;
                    break;
            }
        }
        return new BareBoard(device, ops.ToArray(), canvas, textures, quads, texts);
    }

    /// <summary>One frame's calls.</summary>
    public void Draw()
    {
        // The previous frame may have ended on a smaller clip, so each frame starts again from the
        // full canvas.
        _device.ScissorRectangle = _canvas;
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, _scissorState);
        var ops = _ops;
        for (int i = 0; i < ops.Length; i++)
        {
            // Read by reference, as copying this large struct for each call would add cost to the
            // loop being measured.
            ref readonly var op = ref ops[i];
            switch (op.Kind)
            {
                case OpKind.Quad:
                    _batch.Draw(op.Texture, op.Position, op.Source, op.Color, op.Rotation, op.Origin, op.Scale, SpriteEffects.None, 0f);
                    break;
                case OpKind.Text:
                    if (op.Rotation == 0f) op.Font!.DrawText(_batch, op.Text, op.Position, op.Color, characterSpacing: op.Spacing);
                    else op.Font!.DrawText(_batch, op.Text, op.Position, op.Color, op.Rotation, op.Origin, characterSpacing: op.Spacing);
                    break;
                case OpKind.Scissor:
                    // Deferred sorting sends queued sprites to the device at End, so the batch
                    // must end before the rectangle changes; otherwise sprites queued earlier
                    // would be cut by the new clip.
                    _batch.End();
                    _device.ScissorRectangle = op.Scissor;
                    _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, _scissorState);
                    break;
            }
        }
        _batch.End();
    }

    private static Rectangle Pixels(float x, float y, float w, float h)
    {
        var (px, py, pw, ph) = CanvasTransform.Identity().ToTargetPixels(x, y, w, h);
        return new Rectangle(px, py, pw, ph);
    }

    // FontStashSharp's baseline below a line drawn at y = 0, from a flat-bottomed capital.
    private static float Baseline(SpriteFontBase font)
    {
        var glyphs = font.GetGlyphs("H", Vector2.Zero);
        // Falls back to 80 percent of the line height when the font does not return exactly one
        // glyph for "H".
        return glyphs.Count == 1 ? glyphs[0].Bounds.Bottom : font.LineHeight * 0.8f;
    }

    // The extra spacing per gap that ends the line where the engine laid it out.
    private static float Spacing(SpriteFontBase font, IFontMetrics metrics, float size, EngineFontStyle style, string text)
    {
        if (text.Length < 2) return 0f;
        double diff = 0;
        for (int i = 0; i < text.Length - 1; i++)
        {
            // Half of a surrogate pair cannot be measured alone, so such a text gets no correction
            // at all.
            if (char.IsSurrogate(text[i])) return 0f;
            var glyphs = font.GetGlyphs(text[i].ToString(), Vector2.Zero);
            // The last character is left out because no gap follows it. A missing glyph counts as
            // zero advance, so the engine's full advance goes into the difference.
            diff += metrics.Advance(text[i], size, style) - (glyphs.Count == 1 ? glyphs[0].XAdvance : 0);
        }
        // A total under a quarter pixel is ignored. Otherwise it is spread evenly: four
        // characters, each 0.5 wider in the engine, differ by 1.5 over three gaps, which gives 0.5
        // per gap; a negative result tightens the line.
        return Math.Abs(diff) < 0.25 ? 0f : (float)(diff / (text.Length - 1));
    }

    private static byte[] Premultiplied(byte[] rgba)
    {
        var o = new byte[rgba.Length];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            // Adding 127 rounds to nearest where plain division would truncate: 90 at alpha 200 is
            // 18000 / 255 = 70.6 and becomes 71. Alpha 255 leaves the value unchanged.
            o[i] = (byte)((rgba[i] * a + 127) / 255);
            o[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            o[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
            o[i + 3] = (byte)a;
        }
        return o;
    }

    /// <summary>
    /// Applies the same rounding as the texture upload. Texture and tint must both be
    /// premultiplied, since SpriteBatch multiplies them and BlendState.AlphaBlend expects a
    /// premultiplied result.
    /// </summary>
    private static Color Premultiply(Color32 c)
    {
        int a = c.A;
        return new Color((byte)((c.R * a + 127) / 255), (byte)((c.G * a + 127) / 255), (byte)((c.B * a + 127) / 255), (byte)a);
    }

    public void Dispose()
    {
        // The list includes the white pixel. Draw must not be called after this.
        foreach (var t in _textures) t.Dispose();
        _batch.Dispose();
        _scissorState.Dispose();
    }
}
