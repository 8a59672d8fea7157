using System.Numerics;
using Brassveil.Runtime;

namespace Brassveil.Desktop;

/// <summary>
/// Draws the UI over the world: every graphic of every screen-space canvas in the UI system's
/// draw order, images as (sprite) quads and labels as laid-out coloured glyphs, each placed by
/// its rect's transform in canvas space, faded by the canvas groups above it and clipped to the
/// nearest rect mask above it.
/// </summary>
internal sealed class UiPass(PrimitiveBatch batch, TextDrawer text, TextureCache textures)
{
    private static readonly Vector4 FullUv = new(0f, 0f, 1f, 1f);
    private readonly List<Graphic> graphics = new(256);
    private readonly List<RectMask?> masks = new(256);
    private readonly TextLayout layout = new();

    /// <summary>When set, every shape drawn is also recorded (the benchmark's reference run).</summary>
    public List<Primitive>? Recording { get; set; }

    public void Draw(World world, Viewport viewport)
    {
        if (world.GetService<UISystem>() is not { } ui || viewport.Height <= 0)
        {
            return;
        }

        ui.CollectGraphics(world, graphics, masks);
        RectMask? clipping = null;
        bool clippedAway = false;
        for (int i = 0; i < graphics.Count; i++)
        {
            var g = graphics[i];
            if (g.Rect is not { } rect || rect.Canvas is not { } canvas)
            {
                continue;
            }

            // Canvas units (y up from the bottom left of the game's screen) to window pixels.
            float scale = canvas.ScaleFactor;
            if (masks[i] != clipping)
            {
                clipping = masks[i];
                clippedAway = !Clip(clipping, scale, viewport);
            }

            if (clippedAway)
            {
                continue;
            }

            var toWindow = Matrix3x2.CreateScale(scale, -scale) * Matrix3x2.CreateTranslation(viewport.X, viewport.Y + viewport.Height);
            var bounds = rect.Rect;
            var placed = ViewTransform.Planar(rect.Transform.LocalToWorld) * toWindow;
            switch (g)
            {
                case Image image:
                    DrawImage(world, image, bounds, placed);
                    break;
                case Text label:
                    DrawLabel(label, bounds, placed);
                    break;
            }
        }

        if (clipping is not null)
        {
            Clip(null, 1f, viewport);
        }

        graphics.Clear();
        masks.Clear();
    }

    /// <summary>
    /// Narrows the scissor from the game's screen to the mask's clip (or widens it back for none);
    /// false when nothing of the clip is on the screen. A change flushes the native batch, so
    /// only graphics under a mask pay for it.
    /// </summary>
    private bool Clip(RectMask? mask, float scale, Viewport viewport)
    {
        if (mask is null)
        {
            Scissor(viewport.X, viewport.Y, viewport.Width, viewport.Height);
            return true;
        }

        var bounds = mask.ClipBounds;
        int left = Math.Max(viewport.X, viewport.X + (int)MathF.Floor(bounds.Min.X * scale));
        int right = Math.Min(viewport.X + viewport.Width, viewport.X + (int)MathF.Ceiling(bounds.Max.X * scale));
        int top = Math.Max(viewport.Y, viewport.Y + viewport.Height - (int)MathF.Ceiling(bounds.Max.Y * scale));
        int bottom = Math.Min(viewport.Y + viewport.Height, viewport.Y + viewport.Height - (int)MathF.Floor(bounds.Min.Y * scale));
        if (right <= left || bottom <= top)
        {
            return false;
        }

        Scissor(left, top, right - left, bottom - top);
        return true;
    }

    private void Scissor(int x, int y, int width, int height)
    {
        Raylib_cs.Raylib.BeginScissorMode(x, y, width, height);
        Recording?.Add(new Primitive(PrimitiveKind.Scissor, new Vector2(x, y), new Vector2(width, height), 0f, default));
    }

    private void DrawImage(World world, Image image, RectBounds bounds, in Matrix3x2 placed)
    {
        var color = image.DrawColor.ToNative();
        if (color.A == 0 || bounds.Width <= 0f || bounds.Height <= 0f)
        {
            return;
        }

        var sprite = image.Sprite;
        var size = bounds.Size;
        if (sprite is not null && image.PreserveAspect)
        {
            // The largest box of the sprite's shape that fits, centred.
            float fit = MathF.Min(size.X / sprite.Width, size.Y / sprite.Height);
            size = new Vector2(sprite.Width * fit, sprite.Height * fit);
        }

        var m = Matrix3x2.CreateScale(size) * Matrix3x2.CreateTranslation(bounds.Center) * placed;
        if (sprite is null)
        {
            batch.Quad(m, 0, color, FullUv);
            Recording?.Add(Primitive.Placed(PrimitiveKind.Rectangle, m, color));
            return;
        }

        var native = textures.Get(sprite.Texture, world.Log);
        var uv = new Vector4(
            sprite.X / (float)sprite.Texture.Width,
            sprite.Y / (float)sprite.Texture.Height,
            (sprite.X + sprite.Width) / (float)sprite.Texture.Width,
            (sprite.Y + sprite.Height) / (float)sprite.Texture.Height);
        batch.Quad(m, native.Id, color, uv);
        Recording?.Add(Primitive.Placed(native.Id == 0 ? PrimitiveKind.Rectangle : PrimitiveKind.Texture, m, color, native));
    }

    private void DrawLabel(Text label, RectBounds bounds, in Matrix3x2 placed)
    {
        var labelColor = label.DrawColor;
        if (labelColor.a <= 0f || label.FontSize <= 0f)
        {
            return;
        }

        var runs = label.Runs;
        if (runs.Count == 0)
        {
            return;
        }

        // Text frame: atlas pixels, y down from the rect's top left; one line is FontSize canvas units.
        var font = text.Font;
        float unitsPerPixel = label.FontSize / font.LineHeight;
        float width = bounds.Width / unitsPerPixel;
        float height = bounds.Height / unitsPerPixel;
        layout.Layout(runs, font, width, label.Wrap);
        var toWindow = Matrix3x2.CreateScale(unitsPerPixel, -unitsPerPixel) * Matrix3x2.CreateTranslation(bounds.Min.X, bounds.Max.Y) * placed;

        var lines = layout.Lines;
        float total = lines.Count * font.LineHeight;
        float top = label.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => 0f,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => height - total,
            _ => (height - total) / 2f,
        };

        var characters = layout.Characters;
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            float left = label.Alignment switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0f,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => width - line.Width,
                _ => (width - line.Width) / 2f,
            };

            var m = Matrix3x2.CreateTranslation(0f, top + (l * font.LineHeight)) * toWindow;
            float x = left;
            int run = -1;
            var color = default(Raylib_cs.Color);
            for (int i = line.Start; i < line.End; i++)
            {
                if (layout.RunOf(i) != run)
                {
                    run = layout.RunOf(i);
                    color = runs[run].Resolve(labelColor).ToNative();
                }

                int cp = GameFont.NextCodepoint(characters, ref i);
                x = text.DrawGlyph(cp, m, color, x);
            }

            if (Recording is not null && line.End > line.Start)
            {
                var origin = Vector2.Transform(new Vector2(left, 0f), m);
                float fontPixels = new Vector2(m.M21, m.M22).Length() * font.LineHeight;
                Recording.Add(new Primitive(PrimitiveKind.Text, origin, new Vector2(0f, fontPixels), 0f, labelColor.ToNative(), font.Texture, characters[line.Start..line.End].ToString()));
            }
        }
    }
}
