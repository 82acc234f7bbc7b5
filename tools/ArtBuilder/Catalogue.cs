/*
 * Holds the list of sprites to draw, with the colours and atlas names they share. All makes a new
 * list and passes it to one method per group of art, each of which appends entries through Add.
 * Nothing is drawn at that point: an entry carries a callback, which Builder.Render calls once for
 * each sprite.
 */
using SkiaSharp;

namespace Tallyburst.Tools.ArtBuilder;

/// <summary>One sprite to draw: the canvas is scaled so the sprite is 100 units wide and <c>h</c> units tall.</summary>
internal sealed record SpriteDef(string Atlas, string Name, int Width, int Height, Action<SKCanvas, float> Draw)
{
    /// <summary>
    /// Nine-slice borders in pixels of the finished sprite, not canvas units, ordered left, bottom,
    /// right, top; null leaves the sprite out of borders.json.
    /// </summary>
    public int[]? Border { get; init; }
    public (float X, float Y)? Pivot { get; init; }
}

internal static partial class Catalogue
{
    public const string Common = "atlas_common", Others = "atlas_others", Trophy = "atlas_trophy", Pass = "atlas_pass", Home = "atlas_home";

    /// <summary>
    /// Build walks this array, so a sprite is packed only if its atlas is listed here; the order is
    /// also that of the index.
    /// </summary>
    public static readonly string[] Atlases = [Trophy, Common, Others, Pass, Home];

    // Board-number colours: numbers that sum to 10 share one.
    public static SKColor NumberColour(int n) => n switch
    {
        2 or 8 => Paint.Rgb(0.84f, 0.71f, 0.09f),
        3 or 7 => Paint.Rgb(0.09f, 0.76f, 0.85f),
        4 or 6 => Paint.Rgb(0.10f, 0.82f, 0.54f),
        5 => Paint.Rgb(0.88f, 0.20f, 0.55f),
        _ => Paint.Rgb(0.76f, 0.30f, 0.98f),
    };

    public static readonly (string Name, SKColor Colour)[] DiamondColours =
    [
        ("purple", Paint.Rgb(0.95f, 0.23f, 0.80f)), ("green", Paint.Rgb(0.31f, 0.91f, 0f)),
        ("blue", Paint.Rgb(0.12f, 0.61f, 1f)), ("yellow", Paint.Rgb(0.99f, 0.89f, 0f)),
    ];

    // The soft palette of the kit.
    public static readonly SKColor Green = Paint.Hex("52CC5A"), Blue = Paint.Hex("3FA2F5"), Orange = Paint.Hex("FF9A2E"),
        Purple = Paint.Hex("A66BF5"), Red = Paint.Hex("F45A5A"), Yellow = Paint.Hex("FFD23F"), Pink = Paint.Hex("FF8FB8"),
        Ice = Paint.Hex("9BDDFF"), Leaf = Paint.Hex("5CC46A"), Gold = Paint.Hex("FFC933"), Cream = Paint.Hex("FFF8EC"),
        Ink = Paint.Hex("4A3B6B"), Stone = Paint.Hex("A99F95"), Wood = Paint.Hex("C98A4B"), Sky = Paint.Hex("BFE6FF");

    /// <summary>
    /// The order of the calls only sets the drawing order, since Build filters by atlas and sorts
    /// what it writes by name.
    /// </summary>
    public static List<SpriteDef> All()
    {
        var list = new List<SpriteDef>();
        Board(list);
        Elements(list);
        FigureParts(list);
        Items(list);
        Hud(list);
        UiKit(list);
        Effects(list);
        Trophies(list);
        PassArt(list);
        HomeBackgrounds(list);
        return list;
    }

    private static void Add(List<SpriteDef> list, string atlas, string name, int w, int h, Action<SKCanvas, float> draw,
        int[]? border = null, (float, float)? pivot = null)
        => list.Add(new SpriteDef(atlas, name, w, h, draw) { Border = border, Pivot = pivot });
}
