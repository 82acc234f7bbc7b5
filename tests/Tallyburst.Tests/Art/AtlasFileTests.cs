/*
 * Checks the committed sprite atlases, each a JSON description beside its PNG texture, and the
 * adventure map pictures. LoadAtlases turns the descriptions into Atlas and Entry records, and the
 * atlas tests start from those: some compare names and rectangles, others draw with Skia and
 * examine pixels. The drawing tests also save a PNG beside the test binaries for a person to look
 * at. Each test loads what it needs afresh, so they share no state and can run in any order.
 */
using System.Text.Json;
using SkiaSharp;
using Xunit;
using Xunit.Abstractions;

namespace Tallyburst.Tests.Art;

[Trait("Category", TestCategory.Slow)]
public sealed class AtlasFileTests(ITestOutputHelper output)
{
    /// <summary>
    /// X, Y, W and H are the sprite's rectangle in the texture, in pixels from the top left. Border
    /// is null when the description has none.
    /// </summary>
    private sealed record Entry(string Name, int X, int Y, int W, int H, int[]? Border)
    {
        /// <summary>
        /// These describe the frame before trimming. A frame 100 wide, cut to 60 with 20 empty
        /// pixels on its left, has W 60, SourceW 100 and OffsetX 20; an untrimmed sprite keeps its
        /// own size and a zero offset.
        /// </summary>
        public int SourceW { get; init; } = W;
        public int SourceH { get; init; } = H;
        public int OffsetX { get; init; }
        public int OffsetY { get; init; }
    }
    /// <summary>
    /// Width and Height are what the description claims; AtlasesAreWellFormed compares them with
    /// the decoded texture.
    /// </summary>
    private sealed record Atlas(string Name, string Texture, int Width, int Height, List<Entry> Sprites);

    private static List<Atlas> LoadAtlases()
    {
        var list = new List<Atlas>();
        // The directory listing promises no order, so sorting keeps the contact sheet's rows the
        // same on every machine.
        foreach (var file in Directory.GetFiles(ArtPaths.AtlasFolder, "*.spriteatlas").OrderBy(f => f, StringComparer.Ordinal))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var root = doc.RootElement;
            // ToList and ToArray copy the values out here; a lazy query would still be reading the
            // JSON document after it is disposed at the end of this pass.
            var sprites = root.GetProperty("sprites").EnumerateArray().Select(s => new Entry(
                s.GetProperty("name").GetString()!, s.GetProperty("x").GetInt32(), s.GetProperty("y").GetInt32(),
                s.GetProperty("w").GetInt32(), s.GetProperty("h").GetInt32(),
                s.TryGetProperty("border", out var b) ? b.EnumerateArray().Select(v => v.GetInt32()).ToArray() : null)
            {
                // A description without these properties means an untrimmed sprite, so the packed
                // size and a zero offset stand in.
                SourceW = s.TryGetProperty("sourceW", out var sw) ? sw.GetInt32() : s.GetProperty("w").GetInt32(),
                SourceH = s.TryGetProperty("sourceH", out var sh) ? sh.GetInt32() : s.GetProperty("h").GetInt32(),
                OffsetX = s.TryGetProperty("offsetX", out var ox) ? ox.GetInt32() : 0,
                OffsetY = s.TryGetProperty("offsetY", out var oy) ? oy.GetInt32() : 0,
            }).ToList();
            list.Add(new Atlas(Path.GetFileNameWithoutExtension(file), root.GetProperty("texture").GetString()!,
                root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32(), sprites));
        }
        return list;
    }

    [Fact]
    public void EveryManifestSpriteIsInItsAtlas()
    {
        var atlases = LoadAtlases().ToDictionary(a => a.Name);
        var missing = new List<string>();
        foreach (var parts in ArtPaths.Manifest("content/art/sprites.txt"))
        {
            // A manifest line is exactly an atlas name and a sprite name.
            Assert.Equal(2, parts.Length);
            // All is true for an atlas with no sprites, so its manifest entries count as missing
            // too.
            if (!atlases.TryGetValue(parts[0], out var atlas) || atlas.Sprites.All(s => s.Name != parts[1]))
                missing.Add($"{parts[0]}/{parts[1]}");
        }
        // Names are gathered first so that one run reports every gap, not just the first.
        Assert.True(missing.Count == 0, "sprites the code asks for that no atlas holds: " + string.Join(", ", missing));
        // Required even if no manifest line mentions them.
        foreach (var common in new[] { "atlas_trophy", "atlas_common", "atlas_others", "atlas_pass" })
            Assert.True(atlases.ContainsKey(common), $"common atlas {common} is missing");
    }

    [Fact]
    public void AtlasesAreWellFormed()
    {
        foreach (var atlas in LoadAtlases())
        {
            Assert.Equal(atlas.Name + ".png", atlas.Texture);
            using var bitmap = SKBitmap.Decode(Path.Combine(ArtPaths.AtlasFolder, atlas.Texture));
            // Decode returns null, without throwing, for data it cannot read.
            Assert.NotNull(bitmap);
            Assert.Equal((atlas.Width, atlas.Height), (bitmap.Width, bitmap.Height));
            Assert.True(atlas.Width <= 2048 && atlas.Height <= 2048, $"{atlas.Name} is larger than 2048x2048");
            // Sprites are looked up by name, and a repeated one would make the dictionaries of the
            // preview tests throw.
            Assert.Equal(atlas.Sprites.Count, atlas.Sprites.Select(s => s.Name).Distinct().Count());
            foreach (var s in atlas.Sprites)
            {
                Assert.False(s.Name.EndsWith(".png") || s.Name.Contains("(Clone)"), s.Name);
                // The far edges are exclusive: in a texture 2048 wide, a sprite at X 2000 may be
                // 48 wide but not 49.
                Assert.True(s.X >= 0 && s.Y >= 0 && s.X + s.W <= atlas.Width && s.Y + s.H <= atlas.Height, $"{atlas.Name}/{s.Name} lies outside its texture");
                // Opposite borders may meet but not cross: 20 and 20 fit a sprite 40 wide and
                // leave no middle.
                if (s.Border is { } b)
                    Assert.True(b.Length == 4 && b[0] + b[2] <= s.W && b[1] + b[3] <= s.H, $"{atlas.Name}/{s.Name} has borders larger than itself");
            }
            // No two sprites overlap.
            var sorted = atlas.Sprites.OrderBy(s => s.X).ToList();
            // Sorting by X lets the inner loop stop at the first sprite that starts at or past
            // this one's right edge, as all later ones do too. For a sprite at X 0 with W 50, one
            // at 49 is compared and one at 50 ends the loop. Sprites that merely touch do not
            // overlap.
            for (int i = 0; i < sorted.Count; i++)
                for (int j = i + 1; j < sorted.Count && sorted[j].X < sorted[i].X + sorted[i].W; j++)
                    Assert.False(sorted[j].Y < sorted[i].Y + sorted[i].H && sorted[i].Y < sorted[j].Y + sorted[j].H,
                        $"{atlas.Name}: {sorted[i].Name} and {sorted[j].Name} overlap");
        }
    }

    [Fact]
    public void ContactSheetShowsEverySpriteWithPixels()
    {
        const int cell = 150, columns = 14, label = 18;
        var atlases = LoadAtlases();
        // Each atlas starts on a new row, so its count is rounded up by itself: 14 sprites take
        // one row, 15 take two.
        int rows = atlases.Sum(a => (a.Sprites.Count + columns - 1) / columns);
        var info = new SKImageInfo(columns * cell, rows * (cell + label), SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(236, 240, 250));
        using var font = new SKFont(SKTypeface.Default, 11);
        using var ink = new SKPaint { Color = new SKColor(60, 50, 90), IsAntialias = true };
        using var tileA = new SKPaint { Color = new SKColor(225, 229, 242) };
        using var sampling = new SKPaint { IsAntialias = true };
        var blank = new List<string>();
        int row = 0;
        foreach (var atlas in atlases)
        {
            using var texture = SKBitmap.Decode(Path.Combine(ArtPaths.AtlasFolder, atlas.Texture));
            for (int i = 0; i < atlas.Sprites.Count; i++)
            {
                var s = atlas.Sprites[i];
                // Sprite 16 of an atlas lands in column 2 of that atlas's second row, at x 300.
                // Each row is 168 high, the cell plus its label.
                int cx = i % columns * cell, cy = (row + i / columns) * (cell + label);
                // A checkerboard of 15-pixel tiles behind the sprite makes its transparent parts
                // visible.
                for (int ty = 0; ty < cell; ty += 15)
                    for (int tx = 0; tx < cell; tx += 15)
                        if ((tx / 15 + ty / 15) % 2 == 0) canvas.DrawRect(cx + tx, cy + ty, 15, 15, tileA);
                // Only shrinks, leaving at least 5 pixels around: a sprite 280 wide is drawn at
                // half size, one 40 wide stays as it is.
                float scale = Math.Min(1f, (cell - 10f) / Math.Max(s.W, s.H));
                float w = s.W * scale, h = s.H * scale;
                var dest = SKRect.Create(cx + (cell - w) / 2, cy + (cell - h) / 2, w, h);
                using (var image = SKImage.FromBitmap(texture))
                    canvas.DrawImage(image, SKRect.Create(s.X, s.Y, s.W, s.H), dest, new SKSamplingOptions(SKFilterMode.Linear), sampling);
                canvas.DrawText(s.Name, cx + 3, cy + cell + 13, font, ink);
                // Looks at the texture, not the sheet, where the tiles and the label would count
                // as pixels.
                if (!HasVisiblePixels(texture, s)) blank.Add($"{atlas.Name}/{s.Name}");
            }
            // Must round as the total above does, or the last atlases would run off the sheet.
            row += (atlas.Sprites.Count + columns - 1) / columns;
        }
        // Saved before the assertion, so the sheet is there to look at when the test fails.
        var path = Path.Combine(AppContext.BaseDirectory, "art-contact-sheet.png");
        using (var png = surface.Snapshot().Encode(SKEncodedImageFormat.Png, 100))
        using (var stream = File.Create(path))
            png.SaveTo(stream);
        output.WriteLine("contact sheet: " + path);
        Assert.True(blank.Count == 0, "sprites with no visible pixel: " + string.Join(", ", blank));
    }

    [Fact]
    public void EveryAdventureMapPictureDecodesAtItsSize()
    {
        // Sets and pictures are numbered from 1. The number of sets comes from the art builder, so
        // a set added there is expected here without a change.
        for (int set = 1; set <= Tallyburst.Tools.ArtBuilder.Builder.MapSets; set++)
            for (int picture = 1; picture <= 5; picture++)
            {
                var file = ArtPaths.FromAssetPath($"Assets/Game/GameRes/Maps/tex_{set}_{picture}.bytes");
                Assert.True(File.Exists(file), file + " is missing");
                // Skia recognises the image format by its content, so the .bytes extension does
                // not matter.
                using var bitmap = SKBitmap.Decode(file);
                Assert.NotNull(bitmap);
                Assert.Equal((715, 372), (bitmap.Width, bitmap.Height));
            }
    }

    /// <summary>A few board rows as the level screen tints and layers them, to judge the pieces together.</summary>
    [Fact]
    public void BoardPreviewLayersCellsNumbersAndElements()
    {
        var common = LoadAtlases().Single(a => a.Name == "atlas_common");
        using var texture = SKBitmap.Decode(Path.Combine(ArtPaths.AtlasFolder, common.Texture));
        using var image = SKImage.FromBitmap(texture);
        var byName = common.Sprites.ToDictionary(s => s.Name);
        const int cell = 120;
        // One entry per cell, nine to a row. Null is a cell with just its number; "+" joins
        // layers, the lower one first.
        string?[] elements =
        [
            null, "tex_grass", null, "tex_ice_1", "tex_ice_2", "tex_ice_3", null, "tex_stone", "tex_bubble",
            "tex_shell_open", null, "tex_yellow_can_fill_1", "tex_green_can", "tex_blue_can_fill_2", "tex_sunflower_1+tex_sunflower_2", "tex_ladybird_target", "tex_ladybird_leaf", null,
            "tex_dandelion", "tex_calendar_1", "tex_leaf", "tex_flower_seed_2", "tex_lotus_1+tex_lotus_2", "tex_grass_curtain_body+tex_grass_curtain_top", "tex_stone_mouse", "tex_cloud_key", "tex_cloud_blue",
            "cell_selected", "cell_hint", null, "cell_cleared", "cell_swap_flag", "cell_hammer_selected", "tex_ladybird_4", "cell_star", "cell_blocked",
        ];
        // Matches parts of names, so a new element with "can" anywhere in its name would lose its
        // digit here.
        bool[] hidesNumber = elements.Select(e => e != null && (e.Contains("stone") || e.Contains("can") || e.Contains("dandelion") || e.Contains("cloud") || e.Contains("ladybird_4"))).ToArray();
        // The division drops a remainder, so the list must stay a multiple of nine: its 36 entries
        // give 4 rows, and a 37th would add none and fall off the picture.
        int rows = elements.Length / 9;
        var info = new SKImageInfo(9 * cell + 40, rows * cell + 40, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var c = surface.Canvas;
        c.Clear(new SKColor(26, 46, 61)); // the normal game's zone colour
        using var sampling = new SKPaint { IsAntialias = true };
        // Modulate multiplies each channel by the tint, so a white pixel becomes exactly the tint
        // colour and darker ones go darker still.
        using var tint = new SKPaint { IsAntialias = true, ColorFilter = SKColorFilter.CreateBlendMode(new SKColor(13, 26, 41), SKBlendMode.Modulate) };
        void Draw(string name, SKRect dest, SKPaint paint)
        {
            var s = byName[name];
            // A trimmed sprite keeps its place inside its original frame.
            float kx = dest.Width / s.SourceW, ky = dest.Height / s.SourceH;
            // With a source frame of 100 and a cell of 120 the factor is 1.2: a sprite 60 wide at
            // offset 20 starts 24 pixels in and is 72 wide.
            var inner = SKRect.Create(dest.Left + s.OffsetX * kx, dest.Top + s.OffsetY * ky, s.W * kx, s.H * ky);
            c.DrawImage(image, SKRect.Create(s.X, s.Y, s.W, s.H), inner, new SKSamplingOptions(SKFilterMode.Linear), paint);
        }
        for (int i = 0; i < elements.Length; i++)
        {
            // Entry 10 is column 1 of row 1, at (140, 140), counting the 20-pixel margin.
            var dest = SKRect.Create(20 + i % 9 * cell, 20 + i / 9 * cell, cell, cell);
            Draw("cell_bg", dest, tint);
            var layers = elements[i]?.Split('+') ?? [];
            // These layers go beneath the digit; the others are drawn over it further down.
            foreach (var under in layers.Where(l => l.StartsWith("cell_selected") || l.StartsWith("cell_hint") || l.StartsWith("tex_shell"))) Draw(under, dest, sampling);
            if (!hidesNumber[i])
            {
                // 7 and 9 share no factor, so a full row runs through all nine digits once: 1, 8,
                // 6, 4, 2, 9, 7, 5, 3.
                int n = 1 + i * 7 % 9;
                var colour = elements[i] == "cell_cleared" ? new SKColor(100, 100, 100, 26) : Tallyburst.Tools.ArtBuilder.Catalogue.NumberColour(n);
                // The digit is placed in a cell of 100 units with its centre at (50, 50), scaled
                // by 1.2 here. Restore takes the transform off again before the next layer.
                c.Save(); c.Translate(dest.Left, dest.Top); c.Scale(cell / 100f);
                Tallyburst.Tools.ArtBuilder.Digits.Draw(c, n.ToString(), 50, 50, 52, colour, 0, shadow: false);
                c.Restore();
            }
            foreach (var layer in layers.Where(l => !l.StartsWith("cell_selected") && !l.StartsWith("cell_hint") && !l.StartsWith("tex_shell")))
            {
                var s = byName[layer];
                // The curtain's top is stretched to the cell's width but keeps its source height,
                // hanging from the upper edge; the other layers fill the cell.
                var d = layer == "tex_grass_curtain_top" ? SKRect.Create(dest.Left, dest.Top, cell, s.SourceH) : dest;
                Draw(layer, d, sampling);
            }
        }
        var path = Path.Combine(AppContext.BaseDirectory, "art-board-preview.png");
        using var shot = surface.Snapshot();
        using (var png = shot.Encode(SKEncodedImageFormat.Png, 100))
        using (var stream = File.Create(path))
            png.SaveTo(stream);
        output.WriteLine("board preview: " + path);

        // Every cell shows its digit or its element over the tinted background: a good part of its middle differs
        // from the colour at its left edge.
        using var pixels = SKBitmap.FromImage(shot);
        var empty = new List<int>();
        for (int i = 0; i < elements.Length; i++)
        {
            int x0 = 20 + i % 9 * cell, y0 = 20 + i / 9 * cell;
            // The reference is taken inside the same cell, 6 pixels from its left edge at half
            // height.
            var edge = pixels.GetPixel(x0 + 6, y0 + cell / 2);
            int differing = 0;
            for (int y = y0 + 25; y < y0 + cell - 25; y++)
                for (int x = x0 + 25; x < x0 + cell - 25; x++)
                {
                    var p = pixels.GetPixel(x, y);
                    // The three channel differences are summed, so slight shading and soft edges
                    // stay below the threshold.
                    if (Math.Abs(p.Red - edge.Red) + Math.Abs(p.Green - edge.Green) + Math.Abs(p.Blue - edge.Blue) > 60) differing++;
                }
            // The probed middle is 70 by 70, or 4900 pixels; a twentieth of that, 245, must
            // differ.
            if (differing < (cell - 50) * (cell - 50) / 20) empty.Add(i);
        }
        Assert.True(empty.Count == 0, "cells showing nothing but their background: " + string.Join(", ", empty.Select(i => elements[i] ?? "a number")));
    }

    /// <summary>The kit stretched as windows use it: 9-sliced frames, buttons and bars at real sizes over a home background.</summary>
    [Fact]
    public void UiPreviewStretchesSlicedSpritesCleanly()
    {
        var atlases = LoadAtlases();
        var textures = atlases.ToDictionary(a => a.Name, a => SKImage.FromEncodedData(Path.Combine(ArtPaths.AtlasFolder, a.Texture)));
        // Keyed by sprite name alone, so this throws if two atlases share a name;
        // AtlasesAreWellFormed checks uniqueness only within one atlas.
        var sprites = atlases.SelectMany(a => a.Sprites.Select(s => (Atlas: a.Name, Sprite: s))).ToDictionary(x => x.Sprite.Name);
        var info = new SKImageInfo(1080, 960, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var c = surface.Canvas;
        using var paint = new SKPaint { IsAntialias = true };
        void Draw(string name, float x, float y, float w, float h)
        {
            var (atlas, s) = sprites[name];
            var image = textures[atlas];
            var sampling = new SKSamplingOptions(SKFilterMode.Linear);
            // Without borders, or with four zeros, the whole sprite is stretched.
            if (s.Border is not { } b || b.All(v => v == 0))
            {
                c.DrawImage(image, SKRect.Create(s.X, s.Y, s.W, s.H), SKRect.Create(x, y, w, h), sampling, paint);
                return;
            }
            // Nine pieces: corners keep their size, edges stretch one way, the middle both (borders: left, bottom, right, top).
            float[] sx = [s.X, s.X + b[0], s.X + s.W - b[2], s.X + s.W], sy = [s.Y, s.Y + b[3], s.Y + s.H - b[1], s.Y + s.H];
            // Borders are taken over unscaled: with a left border of 20 the second cut is 20
            // pixels in on both source and target. The target must be at least as wide as left
            // plus right and as high as top plus bottom, or its cuts would cross.
            float[] dx = [x, x + b[0], x + w - b[2], x + w], dy = [y, y + b[3], y + h - b[1], y + h];
            // A zero border gives pieces without width or height in the source, and those are
            // skipped.
            for (int j = 0; j < 3; j++)
                for (int i = 0; i < 3; i++)
                    if (sx[i + 1] > sx[i] && sy[j + 1] > sy[j])
                        c.DrawImage(image, new SKRect(sx[i], sy[j], sx[i + 1], sy[j + 1]), new SKRect(dx[i], dy[j], dx[i + 1], dy[j + 1]), sampling, paint);
        }
        Draw("home_bg_normal", 0, 0, 540, 960);
        Draw("home_bg_hard", 540, 0, 540, 960);
        Draw("tex_game_title_bg", 10, 10, 520, 110);
        Draw("tex_score_normal_bg", 150, 40, 240, 56);
        Draw("tex_target_normal_bg", 20, 130, 500, 130);
        // The icons stand 115 apart from x 50; the last ends at 485, inside the panel that ends at
        // 520.
        for (int i = 0; i < 4; i++) Draw(new[] { "tex_3", "tex_ice_1", "tex_ladybird_target", "tex_cloud" }[i], 50 + i * 115, 150, 90, 90);
        Draw("game_zone_frame", 14, 280, 512, 420);
        Draw("row_bg", 40, 310, 460, 100);
        Draw("tex_green", 120, 740, 300, 110);
        Draw("tex_orange", 120, 860, 300, 90);
        // Covers the right half only and comes before the popup, so the popup stays undimmed and
        // the left half keeps the plain colours that the corner checks compare.
        using (var dim = new SKPaint { Color = new SKColor(30, 20, 60, 110) }) c.DrawRect(540, 0, 540, 960, dim); // the mask, tinted
        Draw("ui_popup_frame", 580, 160, 460, 560);
        Draw("ui_popup_header", 620, 130, 380, 90);
        Draw("ui_btn_close", 990, 130, 70, 70);
        Draw("ui_panel_inner", 610, 240, 400, 170);
        Draw("tex_coin_icon", 630, 265, 80, 80);
        Draw("ui_progress_bg", 610, 430, 400, 44);
        // Inset by 4 pixels on the left, top and bottom of the bar behind it.
        Draw("ui_progress_fill", 614, 434, 260, 36);
        Draw("ui_tab_on", 610, 490, 190, 70);
        Draw("ui_tab_off", 820, 490, 190, 70);
        Draw("ui_toggle_on", 620, 575, 120, 60);
        Draw("ui_toggle_knob", 682, 577, 56, 56);
        Draw("ui_btn_green", 760, 575, 240, 90);
        Draw("ui_badge", 950, 560, 60, 40);
        Draw("ui_banner_gold", 600, 760, 420, 110);
        Draw("ui_btn_blue_small", 600, 890, 180, 60);
        Draw("ui_btn_red_small", 840, 890, 180, 60);
        var path = Path.Combine(AppContext.BaseDirectory, "art-ui-preview.png");
        using var shot = surface.Snapshot();
        using (var png = shot.Encode(SKEncodedImageFormat.Png, 100))
        using (var stream = File.Create(path))
            png.SaveTo(stream);
        output.WriteLine("ui preview: " + path);

        // Stretched far beyond their size, sliced sprites keep their corners pixel for pixel.
        using var pixels = SKBitmap.FromImage(shot);
        // Takes the same rectangle as the sprite's Draw call, and needs a sprite with borders.
        void CornersKept(string name, float x, float y, float w, float h)
        {
            var (atlas, s) = sprites[name];
            using var source = SKBitmap.FromImage(textures[atlas]);
            var b = s.Border!;
            // Each probe sits half a border in from its corner. Corners are not scaled, so the
            // same distance holds in source and target: with borders of 40, the bottom left probe
            // is 20 pixels from both edges. The y of the source counts down from the top, so the
            // bottom border is subtracted from the lower edge.
            foreach (var (sx, sy, dx, dy) in new[]
            {
                (s.X + b[0] / 2, s.Y + s.H - b[1] / 2, (int)x + b[0] / 2, (int)(y + h) - b[1] / 2),   // bottom left
                (s.X + s.W - b[2] / 2, s.Y + b[3] / 2, (int)(x + w) - b[2] / 2, (int)y + b[3] / 2),   // top right
            })
            {
                var want = source.GetPixel(sx, sy);
                var got = pixels.GetPixel(dx, dy);
                // Through a translucent pixel the background would show, and the colours could not
                // be compared.
                Assert.True(want.Alpha == 255, $"{name}: the corner probe is not opaque");
                // The allowance of 12 is for the three channels together, to absorb rounding in
                // the drawing.
                Assert.True(Math.Abs(want.Red - got.Red) + Math.Abs(want.Green - got.Green) + Math.Abs(want.Blue - got.Blue) <= 12,
                    $"{name}: corner {want} drawn as {got}");
            }
        }
        // These rectangles repeat the Draw calls above and must change with them; nothing drawn
        // later may cover the probes.
        CornersKept("tex_green", 120, 740, 300, 110);
        CornersKept("tex_orange", 120, 860, 300, 90);
        // Released last, since CornersKept reads its source pixels from these images.
        foreach (var t in textures.Values) t.Dispose();
    }

    /// <summary>
    /// Stops at the first pixel with an alpha above 8 of 255, so a faint haze counts as blank, as
    /// does a sprite without area.
    /// </summary>
    private static bool HasVisiblePixels(SKBitmap texture, Entry s)
    {
        for (int y = s.Y; y < s.Y + s.H; y++)
            for (int x = s.X; x < s.X + s.W; x++)
                if (texture.GetPixel(x, y).Alpha > 8) return true;
        return false;
    }
}
