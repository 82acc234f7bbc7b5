/*
 * Checks the geometry that UI graphics produce, without opening a window. Each test creates a
 * HeadlessHost, sets up an Image, RawImage or MeshGraphic, calls BuildMesh on a MeshBuilder and
 * inspects its vertices and indices. Covers and Area turn the triangles into yes-or-no and size
 * answers, so the fill tests do not depend on how a shape is cut up. The last test starts from
 * files instead: it loads a painted atlas and checks the sprite rectangles, borders, trim and
 * pixels.
 */
using System.Numerics;
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Engine.Ui;

public class UiImageTests
{
    /// <summary>
    /// Blank pixels are enough, since the tests using it look at positions and UVs, not at colours
    /// from the texture.
    /// </summary>
    private static readonly Texture2D Tex = new(100, 100, new byte[100 * 100 * 4]);

    private static Image MakeImage(Sprite? sprite, Vector2 size)
    {
        var canvas = UiBuild.Canvas("C");
        var img = UiBuild.Node<Image>(canvas, "I", Vector2.Zero, size);
        img.Sprite = sprite;
        return img;
    }

    /// <summary>
    /// Adds up half the cross product of each triangle. The absolute value makes winding
    /// irrelevant, and overlapping triangles count twice, so an exact total also rules out overlap.
    /// </summary>
    private static float Area(MeshBuilder mb)
    {
        float a = 0;
        var v = mb.Vertices; var i = mb.Indices;
        for (int k = 0; k + 2 < i.Length; k += 3)
        {
            var p = v[i[k]].Position; var q = v[i[k + 1]].Position; var r = v[i[k + 2]].Position;
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) * 0.5f;
        }
        return a;
    }

    /// <summary>
    /// A point is inside a triangle when it lies on the same side of all three edges, whatever the
    /// winding; a point on an edge counts as covered. For (0,0), (10,0), (0,10) the point (2,2)
    /// gives 20, 60, 20 and is inside, while (9,9) gives a mix of signs and is outside.
    /// </summary>
    private static bool Covers(MeshBuilder mb, Vector2 pt)
    {
        var v = mb.Vertices; var i = mb.Indices;
        for (int k = 0; k + 2 < i.Length; k += 3)
        {
            var a = v[i[k]].Position; var b = v[i[k + 1]].Position; var c = v[i[k + 2]].Position;
            float d1 = (pt.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (pt.Y - b.Y);
            float d2 = (pt.X - c.X) * (b.Y - c.Y) - (b.X - c.X) * (pt.Y - c.Y);
            float d3 = (pt.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (pt.Y - a.Y);
            bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
            if (!(neg && pos)) return true;
        }
        return false;
    }

    /// <summary>
    /// Each row names a point that must be filled and one that must stay empty in a 100 by 100
    /// image. Origin 0 is left or bottom and origin 1 is right or top, so a horizontal 0.25 from
    /// origin 1 fills x 75..100. For radial fills 0 is the bottom and 2 the top: 0.7 clockwise from
    /// the bottom passes left and top and ends just short of the right, leaving the bottom-right
    /// empty.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 10, 50, 40, 50)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 90, 50, 60, 50)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 50, 10, 50, 60)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 50, 90, 50, 40)]
    // Radial from the bottom, clockwise on screen: a quarter covers the bottom-left, not the bottom-right.
    [InlineData(FillMethod.Radial360, 0, 0.25f, 20, 30, 80, 30)]
    [InlineData(FillMethod.Radial360, 0, 0.7f, 80, 80, 80, 20)]
    [InlineData(FillMethod.Radial360, 2, 0.5f, 80, 50, 20, 50)]
    public void Filled_images_cover_the_filled_part_only(FillMethod method, int origin, float amount, float inX, float inY, float outX, float outY)
    {
        using var host = new HeadlessHost();
        var img = MakeImage(null, new Vector2(100, 100));
        img.ImageType = ImageType.Filled; img.FillMethod = method; img.FillOrigin = origin; img.FillAmount = amount;
        var mb = new MeshBuilder();
        img.BuildMesh(mb);
        Assert.True(Covers(mb, new Vector2(inX, inY)), "filled point not covered");
        Assert.False(Covers(mb, new Vector2(outX, outY)), "empty point covered");
        // Area follows the amount only where the sweep ends on an axis or a diagonal of the
        // square. At 0.25 it is 2500 and at 0.5 it is 5000, but at 0.7 the true area is about
        // 7094, so that row is left out.
        if (method == FillMethod.Radial360 && amount is 0.25f or 0.5f) Assert.Equal(10000 * amount, Area(mb), 0);
    }

    [Fact]
    public void Sliced_borders_keep_their_size_and_shrink_only_when_the_rect_is_smaller()
    {
        using var host = new HeadlessHost();
        var s = new Sprite("p", Tex, new Rect(0, 0, 40, 40), border: new Vector4(10, 10, 10, 10));
        var img = MakeImage(s, new Vector2(300, 100));
        img.ImageType = ImageType.Sliced;
        var mb = new MeshBuilder();
        img.BuildMesh(mb);
        // Nine patches with four vertices each: neighbouring patches do not share vertices.
        Assert.Equal(9 * 4, mb.VertexCount);
        var xs = mb.Vertices.ToArray().Select(v => v.Position.X).Distinct().OrderBy(x => x).ToArray();
        // The 10 unit borders stay fixed and the middle takes the remaining 280.
        Assert.Equal(new[] { 0f, 10f, 290f, 300f }, xs);
        // The borders need 20 but only 10 is there, so each is halved to 5. The middle patch has
        // no width left, and its two edges meet at x = 5.
        img.Transform.SizeDelta = new Vector2(10, 100); // narrower than both borders
        // The builder is reused without being cleared here. BuildMesh has to replace the old
        // content, or 290 and 300 would still be among the positions.
        img.BuildMesh(mb);
        xs = mb.Vertices.ToArray().Select(v => v.Position.X).Distinct().OrderBy(x => x).ToArray();
        Assert.Equal(new[] { 0f, 5f, 10f }, xs);
    }

    [Fact]
    public void Trimmed_sprite_keeps_its_padding_and_preserve_aspect_centres_it()
    {
        using var host = new HeadlessHost();
        // Original 64x32; the trimmed 32x16 pixels sit 8 from the left and 4 from the bottom.
        var s = new Sprite("t", Tex, new Rect(0, 0, 32, 16), originalSize: new Vector2(64, 32), trimOffset: new Vector2(8, 4));
        var img = MakeImage(s, new Vector2(128, 64));
        var mb = new MeshBuilder();
        img.BuildMesh(mb);
        var p = mb.Vertices.ToArray().Select(v => v.Position).ToArray();
        // The image is twice the original size, so the offset (8, 4) lands at (16, 8). The 32 by
        // 16 pixels become 64 by 32, which puts the far corner at (80, 40).
        Assert.Equal(new Vector2(16, 8), new Vector2(p.Min(v => v.X), p.Min(v => v.Y)));
        Assert.Equal(new Vector2(80, 40), new Vector2(p.Max(v => v.X), p.Max(v => v.Y)));

        // A square rect tells the two modes apart: stretched, the bottom edge would be at 4 * 4 =
        // 16, while with the aspect kept it is at 40.
        img.Transform.SizeDelta = new Vector2(128, 128);
        img.PreserveAspect = true;
        img.BuildMesh(mb);
        p = mb.Vertices.ToArray().Select(v => v.Position).ToArray();
        // 128 wide at the original's 2:1 is 64 high, centred: 32 above and below; trim offset scaled by 2.
        Assert.Equal(new Vector2(16, 32 + 8), new Vector2(p.Min(v => v.X), p.Min(v => v.Y)));
    }

    [Fact]
    public void Raw_images_show_their_uv_rect_and_mesh_graphics_their_own_geometry()
    {
        using var host = new HeadlessHost();
        var canvas = UiBuild.Canvas("C");
        var raw = UiBuild.Node<RawImage>(canvas, "R", Vector2.Zero, new Vector2(50, 50));
        raw.Texture = Tex;
        raw.UvRect = new Rect(0.25f, 0, 2, 1); // scrolled and repeated
        var mb = new MeshBuilder();
        raw.BuildMesh(mb);
        // Vertices 0 and 2 are opposite corners. The far UV is offset plus size, 0.25 + 2 = 2.25,
        // and must not be clamped to 1 or the texture could not repeat.
        Assert.Equal(new Vector2(0.25f, 0), mb.Vertices[0].UV);
        Assert.Equal(new Vector2(2.25f, 1), mb.Vertices[2].UV);

        var mesh = UiBuild.Node<MeshGraphic>(canvas, "M", Vector2.Zero, new Vector2(50, 50));
        mesh.Color = new Color(1, 1, 1, 0.5f);
        mesh.Vertices.AddRange(new[]
        {
            new UIVertex(new Vector2(0, 0), Vector2.Zero, new Color32(255, 0, 0, 255)),
            new UIVertex(new Vector2(10, 0), Vector2.UnitX, new Color32(255, 0, 0, 255)),
            new UIVertex(new Vector2(0, 10), Vector2.UnitY, new Color32(255, 0, 0, 255)),
        });
        mesh.Triangles.AddRange(new[] { 0, 1, 2, 0, 1, 7 }); // the second triangle points past the vertices
        // Only a change of the version is required, not a particular step.
        int version = mesh.MeshVersion;
        mesh.SetVerticesDirty();
        Assert.NotEqual(version, mesh.MeshVersion);
        mesh.BuildMesh(mb);
        // Three indices show that the bad triangle was dropped whole while the good one stayed,
        // and that the raw image's mesh left nothing in the shared builder.
        Assert.Equal(3, mb.IndexCount);
        // The graphic's colour multiplies each vertex colour: alpha 255 * 0.5 = 127.5, rounded to
        // 128.
        Assert.Equal(new Color32(255, 0, 0, 128), mb.Vertices[1].Color);
    }

    [Fact]
    public void Gradient_tints_from_bottom_to_top()
    {
        using var host = new HeadlessHost();
        var img = MakeImage(null, new Vector2(100, 100));
        var g = img.GameObject.AddComponent<UIGradient>();
        g.From = Color.Red; g.To = Color.Blue;
        var mb = new MeshBuilder();
        img.BuildMesh(mb);
        // Any vertex off the bottom edge must be pure blue, so this also requires that the quad
        // has no vertices part way up.
        foreach (var v in mb.Vertices.ToArray())
            Assert.Equal(v.Position.Y == 0 ? new Color32(255, 0, 0, 255) : new Color32(0, 0, 255, 255), v.Color);
    }

    [Fact]
    public void Atlas_document_becomes_sprites_with_y_up_rects_borders_and_trim()
    {
        using var host = new HeadlessHost();
        using var assets = new UiAssetFolder();
        UiWindowTests.PaintTestAtlas(assets);
        var atlas = AssetDatabase.Load<SpriteAtlas>("Assets/Game/GameRes/Atlas/test_ui.spriteatlas")!;
        Assert.Equal(5, atlas.SpriteCount);
        var bar = atlas.GetSprite("bar_bg")!;
        // The document counts y from the top and the sprite from the bottom: atlas height 66, less
        // the gutter of 1 and the height of 32, gives 33. The x value is the same in both.
        Assert.Equal(new Rect(67, 66 - 1 - 32, 48, 32), bar.Rect);
        Assert.Equal(new Vector4(16, 14, 16, 14), bar.Border);
        var star = atlas.GetSprite("star")!;
        Assert.True(star.IsTrimmed);
        // Size and offset describe the picture before trimming: 8 pixels cut from each side of 64
        // leave 48 by 48 in the atlas.
        Assert.Equal(new Vector2(64, 64), star.OriginalSize);
        Assert.Equal(new Vector2(8, 8), star.TrimOffset);
        // The pixel at the bar's centre is the bar's colour (rows of the PNG run top to bottom).
        int x = 67 + 24, y = 1 + 16, o = (y * bar.Texture.Width + x) * 4;
        Assert.Equal(new byte[] { 0xD8, 0xD0, 0xC8, 0xFF }, bar.Texture.Pixels!.AsSpan(o, 4).ToArray());
    }
}
