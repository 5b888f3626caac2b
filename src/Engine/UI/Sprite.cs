using System.Numerics;

namespace Lintora.Engine;

/// <summary>A picture to draw: a texture and the part of it in use, with 9-slice borders.</summary>
public sealed class Sprite
{
    /// <summary>A sprite over a part of a texture.</summary>
    /// <param name="texture">The texture the sprite is cut from.</param>
    /// <param name="rect">The part in texture pixels, X from the left and Y from the top row.</param>
    /// <param name="border">9-slice borders in pixels: left, bottom, right, top.</param>
    /// <param name="pixelsPerUnit">Texture pixels per world unit (kept for content that sizes by it).</param>
    /// <param name="name">A label for logs; null takes the texture's name.</param>
    public Sprite(Texture2D texture, Rect rect, Vector4 border = default, float pixelsPerUnit = 100f, string? name = null)
    {
        Texture = texture;
        Rect = rect;
        Border = border;
        PixelsPerUnit = pixelsPerUnit;
        Name = name ?? texture.Name;
    }

    /// <summary>A sprite over the whole texture.</summary>
    public static Sprite FromTexture(Texture2D texture, Vector4 border = default, float pixelsPerUnit = 100f) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), border, pixelsPerUnit);

    /// <summary>The texture the sprite is cut from.</summary>
    public Texture2D Texture { get; }

    /// <summary>The part of the texture in pixels (X from the left, Y from the top row).</summary>
    public Rect Rect { get; }

    /// <summary>9-slice borders in pixels: X left, Y bottom, Z right, W top.</summary>
    public Vector4 Border { get; }

    /// <summary>Pixels per world unit (kept for content that sizes by it).</summary>
    public float PixelsPerUnit { get; }

    /// <summary>A label for logs.</summary>
    public string Name { get; }

    /// <summary>Size in pixels.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>Texture coordinate of a point of the sprite given in 0..1 of its width (left to right) and height (bottom to top); v runs from the top row.</summary>
    public Vector2 Uv(float fx, float fy)
    {
        float w = Texture.Width, h = Texture.Height;
        return new Vector2((Rect.X + fx * Rect.Width) / w, (Rect.Y + (1f - fy) * Rect.Height) / h);
    }
}
