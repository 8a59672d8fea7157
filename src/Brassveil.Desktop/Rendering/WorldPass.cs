/*
 * Turns the world's drawables into quads, circles and glyphs in window pixels. Draw builds one
 * world-to-window matrix from the camera, has DrawOrder fill the shared list, and hands each item
 * to the method for its type. Each of those puts the object's own matrix in front of the view
 * matrix and sends the shape to the batch or the text drawer. When Recording is set, the same
 * matrix and colour are also noted there.
 */
using System.Numerics;
using Brassveil.Runtime;
using NativeColor = Raylib_cs.Color;

namespace Brassveil.Desktop;

/// <summary>
/// Draws what the main camera sees: mesh renderers, sprites, particles and world text, by sorting order
/// and then creation order. Lists are kept between frames, so a steady frame allocates nothing.
/// </summary>
internal sealed class WorldPass(PrimitiveBatch batch, TextDrawer text, TextureCache textures)
{
    private static readonly Vector4 FullUv = new(0f, 0f, 1f, 1f);
    private readonly List<IWorldDrawable> drawables = new(256);

    /// <summary>When set, every shape drawn is also recorded (the benchmark's reference run).</summary>
    public List<Primitive>? Recording { get; set; }

    /// <summary>
    /// Nothing is drawn for a camera size or viewport height of zero or less; the view matrix
    /// divides by the camera size. With a height of 960 and a size of 5, one game unit covers 960 /
    /// (2 * 5) = 96 pixels.
    /// </summary>
    public void Draw(World world, Camera camera, Viewport viewport)
    {
        if (camera.OrthographicSize <= 0f || viewport.Height <= 0)
        {
            return;
        }

        var cameraTransform = camera.Transform;
        var p = cameraTransform.Position;
        var view = ViewTransform.WorldToWindow(new Vector2(p.X, p.Y), ViewTransform.AngleAboutZ(cameraTransform.Rotation), camera.OrthographicSize, viewport);

        DrawOrder.Collect(world, drawables);
        for (int i = 0; i < drawables.Count; i++)
        {
            switch (drawables[i])
            {
                case MeshRenderer mesh:
                    DrawMesh(world, mesh, view);
                    break;
                case SpriteRenderer sprite:
                    DrawSprite(world, sprite, view);
                    break;
                case ParticleSystem particles:
                    DrawParticles(particles, view);
                    break;
                case WorldText label:
                    DrawText(label, view);
                    break;
            }
        }

        // Clearing keeps the list's capacity for the next frame but lets go of the objects it
        // referred to.
        drawables.Clear();
    }

    private void DrawMesh(World world, MeshRenderer mesh, in Matrix3x2 view)
    {
        var material = mesh.SharedMaterial;
        var color = material.color.ToNative();
        if (color.A == 0)
        {
            return;
        }

        // Vectors are rows here, so the leftmost matrix applies first: object to world, then world
        // to window.
        var m = ViewTransform.Planar(mesh.Transform.LocalToWorld) * view;
        var texture = textures.ForMaterial(world, material);
        // Spheres and discs both become flat circles, and other shapes become a quad showing the
        // full texture. A texture Id of 0 leaves the plain colour.
        switch (mesh.Shape)
        {
            case MeshShape.Sphere:
            case MeshShape.Disc:
                batch.Circle(m, texture.Id, color);
                Recording?.Add(Primitive.Placed(PrimitiveKind.Circle, m, color, texture));
                break;
            default:
                batch.Quad(m, texture.Id, color, FullUv);
                Recording?.Add(Primitive.Placed(texture.Id == 0 ? PrimitiveKind.Rectangle : PrimitiveKind.Texture, m, color, texture));
                break;
        }
    }

    private void DrawSprite(World world, SpriteRenderer renderer, in Matrix3x2 view)
    {
        var sprite = renderer.Sprite;
        var color = renderer.Color.ToNative();
        // Leaving before the texture lookup means an invisible sprite never triggers an upload,
        // and the size below never divides by zero.
        if (sprite is null || color.A == 0 || renderer.PixelsPerUnit <= 0f)
        {
            return;
        }

        var texture = textures.Get(sprite.Texture, world.Log);
        float w = sprite.Texture.Width;
        float h = sprite.Texture.Height;
        // The sprite's pixel rectangle becomes fractions of its texture: X 32 and width 16 in a
        // texture 64 wide give 0.5 to 0.75. The float width and height keep this from being
        // integer division.
        var uv = new Vector4(sprite.X / w, sprite.Y / h, (sprite.X + sprite.Width) / w, (sprite.Y + sprite.Height) / h);
        var size = Matrix3x2.CreateScale(sprite.Width / renderer.PixelsPerUnit, sprite.Height / renderer.PixelsPerUnit);
        var m = size * ViewTransform.Planar(renderer.Transform.LocalToWorld) * view;
        batch.Quad(m, texture.Id, color, uv);
        Recording?.Add(Primitive.Placed(texture.Id == 0 ? PrimitiveKind.Rectangle : PrimitiveKind.Texture, m, color, texture));
    }

    /// <summary>
    /// Particle positions go straight through the view matrix, without the system's own transform,
    /// so they must already be in world space. One size serves the whole system, while colour is
    /// worked out per particle.
    /// </summary>
    private void DrawParticles(ParticleSystem system, in Matrix3x2 view)
    {
        var alive = system.Alive;
        float size = system.Size;
        var scale = Matrix3x2.CreateScale(size);
        for (int i = 0; i < alive.Length; i++)
        {
            ref readonly var particle = ref alive[i];
            var color = system.ColorAt(particle).ToNative();
            if (color.A == 0)
            {
                continue;
            }

            var m = scale * Matrix3x2.CreateTranslation(particle.Position.X, particle.Position.Y) * view;
            batch.Circle(m, 0, color);
            Recording?.Add(Primitive.Placed(PrimitiveKind.Circle, m, color));
        }
    }

    private void DrawText(WorldText label, in Matrix3x2 view)
    {
        var content = label.Text.AsSpan();
        var color = label.Color.ToNative();
        if (content.IsEmpty || color.A == 0 || label.CharacterSize <= 0f)
        {
            return;
        }

        // Atlas pixels (y down) to game units: one line is CharacterSize high, centred on the object.
        float unitsPerPixel = label.CharacterSize / GameFont.BaseSize;
        // The negative y scale turns the y-down text frame into y-up game units; the view matrix
        // flips y once more, so glyphs end up upright in the window.
        var toObject = Matrix3x2.CreateScale(unitsPerPixel, -unitsPerPixel) * ViewTransform.Planar(label.Transform.LocalToWorld) * view;
        // Counts line breaks plus one, so empty lines and a trailing break take up height too.
        int lineCount = 1;
        foreach (char c in content)
        {
            if (c == '\n')
            {
                lineCount++;
            }
        }

        // Half the block lies above the object's origin: two lines start at -BaseSize and 0.
        float top = -GameFont.BaseSize * lineCount / 2f;
        int start = 0;
        for (int line = 0; line < lineCount; line++)
        {
            // The index is relative to start, and -1 marks the last line. For "ab\nc" the first
            // pass finds 2 and moves start to 3, and the second takes "c". Start then lies past
            // the end, but the loop has finished, so it is not used to slice again.
            int end = content[start..].IndexOf('\n');
            var lineText = end < 0 ? content[start..] : content.Slice(start, end);
            float width = text.Font.MeasureLine(lineText);
            // There is no text box, so alignment is relative to the object's origin: left-aligned
            // text begins there and right-aligned text ends there.
            float left = label.Alignment switch
            {
                TextAlignment.Left => 0f,
                TextAlignment.Right => -width,
                _ => -width / 2f,
            };

            var m = Matrix3x2.CreateTranslation(left, top + (line * GameFont.BaseSize)) * toObject;
            text.DrawLine(lineText, m, color);
            if (Recording is not null)
            {
                RecordText(lineText, m, color);
            }

            start += lineText.Length + 1;
        }
    }

    /// <summary>
    /// Reads the text's placement back out of the matrix: the length of its y axis gives the font
    /// height in window pixels, and the direction of its x axis gives the rotation in degrees. Call
    /// it only while Recording is set.
    /// </summary>
    private void RecordText(ReadOnlySpan<char> line, in Matrix3x2 m, NativeColor color)
    {
        var origin = Vector2.Transform(Vector2.Zero, m);
        float fontPixels = new Vector2(m.M21, m.M22).Length() * GameFont.BaseSize;
        float rotation = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        Recording!.Add(new Primitive(PrimitiveKind.Text, origin, new Vector2(0f, fontPixels), rotation, color, text.Font.Texture, line.ToString()));
    }
}
