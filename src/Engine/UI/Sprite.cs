using System.Numerics;

namespace Tallyburst.Engine;

/// <summary>
/// A picture in an atlas texture. Rect is in texture pixels with y up from the texture's bottom (as UVs run).
/// A trimmed sprite keeps its original size: <see cref="OriginalSize"/> and <see cref="TrimOffset"/> (from the
/// original's bottom-left to the trimmed rect's bottom-left) let images keep the padding.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture2D texture, Rect rect, Vector2? pivot = null, Vector4 border = default,
        Vector2? originalSize = null, Vector2 trimOffset = default)
    {
        Name = name; Texture = texture; Rect = rect; Pivot = pivot ?? new Vector2(0.5f, 0.5f); Border = border;
        OriginalSize = originalSize ?? rect.Size; TrimOffset = trimOffset;
    }

    public string Name { get; }
    public Texture2D Texture { get; }
    public Rect Rect { get; }
    /// <summary>Normalised pivot in the original (untrimmed) size.</summary>
    public Vector2 Pivot { get; }
    /// <summary>9-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }
    public Vector2 OriginalSize { get; }
    public Vector2 TrimOffset { get; }
    public bool IsTrimmed => OriginalSize != Rect.Size || TrimOffset != Vector2.Zero;

    /// <summary>UVs of the rect (0..1, y up).</summary>
    public Vector2 UvMin => new(Rect.X / Texture.Width, Rect.Y / Texture.Height);
    public Vector2 UvMax => new(Rect.XMax / Texture.Width, Rect.YMax / Texture.Height);

    public override string ToString() => $"Sprite {Name}";
}

/// <summary>A named set of sprites over one texture (or several pages), as an atlas file lists them.</summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> m_Sprites = new(StringComparer.Ordinal);

    public SpriteAtlas(string name) => Name = name;

    public string Name { get; }

    public int SpriteCount => m_Sprites.Count;

    public IEnumerable<Sprite> Sprites => m_Sprites.Values;

    public void Add(Sprite sprite) => m_Sprites[sprite.Name] = sprite;

    /// <summary>Looks a sprite up by name; "(Clone)" and ".png" are not part of names.</summary>
    public Sprite? GetSprite(string name) => m_Sprites.TryGetValue(name, out var s) ? s : null;
}
