/*
 * Draws one large layout in a real window and checks colours at known points of the picture. The
 * helpers write an atlas and a layout with twelve list rows to a temporary asset folder; the test
 * loads that prefab, adds a backdrop canvas, holds a button down and runs a few frames. It then
 * saves the picture both as a window screenshot and through an offscreen render, and runs the same
 * probes on each. Colours and positions in the atlas, the layout and the probes depend on one
 * another, so change them together.
 */
using System.Numerics;
using Tallyburst.Engine;
using Xunit;
using static Tallyburst.Tests.Engine.Ui.UiAssetFolder;

namespace Tallyburst.Tests.Engine.Ui;

/// <summary>Draws a layout in a real window and checks the picture with pixel probes.</summary>
[Trait("Category", TestCategory.Window)]
public class UiWindowTests
{
    /// <summary>
    /// The picture names are what the layout refers to as "test_ui:name", and the fill colours are
    /// the ones the probes look for. The wide plain centres let a probe land on the fill, away from
    /// the outline.
    /// </summary>
    internal static void PaintTestAtlas(UiAssetFolder assets)
    {
        var outline = Rgba(0xC9B8A8FF);
        assets.WriteAtlas("test_ui",
            new Picture("panel", 64, 64, RoundedRect(64, 64, 20, Rgba(0xFFFFFFFF), outline, 4), new[] { 24, 24, 24, 24 }),
            new Picture("bar_bg", 48, 32, RoundedRect(48, 32, 14, Rgba(0xD8D0C8FF), outline, 3), new[] { 16, 14, 16, 14 }),
            new Picture("bar_fill", 48, 32, RoundedRect(48, 32, 14, Rgba(0x5CC46AFF), Rgba(0x3E9A4CFF), 3), new[] { 16, 14, 16, 14 }),
            new Picture("cell", 48, 48, RoundedRect(48, 48, 12, Rgba(0x7FB3FFFF), Rgba(0x5A8FE0FF), 3), new[] { 16, 16, 16, 16 }),
            new Picture("star", 64, 64, Disc(64, 24, Rgba(0xFFC83DFF)), TrimPad: 8));
    }

    /// <summary>
    /// The nodes directly under the root are anchored at the lower left, so pos is their lower-left
    /// corner in the same canvas units as the probes. ROWS is a mark, not JSON: the text can be
    /// parsed only after LayoutWithRows has replaced it, and the word must not appear anywhere else
    /// in here.
    /// </summary>
    internal const string Layout = """
    {
      "name": "UiWindowTest",
      "components": [ { "type": "Canvas", "sortingLayerName": "Normal" }, { "type": "CanvasScaler" } ],
      "children": [
        { "name": "Lifted", "rect": { "anchorMin": [0,0], "anchorMax": [0,0], "pivot": [0,0], "pos": [700,1500], "size": [250,250] },
          "components": [ { "type": "Canvas", "overrideSorting": true, "sortingLayerName": "PopUp", "sortingOrder": 1 },
                          { "type": "ColorRect", "color": "#E0584A" } ] },
        { "name": "Panel", "rect": { "anchorMin": [0,0], "anchorMax": [0,0], "pivot": [0,0], "pos": [90,1100], "size": [900,720] },
          "components": [ { "type": "Image", "sprite": "test_ui:panel", "imageType": "Sliced" } ],
          "children": [
            { "name": "Texts", "rect": { "stretch": true },
              "components": [ { "type": "VerticalLayoutGroup", "padding": [40,40,40,40], "spacing": 20, "childControlWidth": true } ],
              "children": [
                { "name": "en", "rect": { "size": [800,110] }, "components": [ { "type": "Text", "text": "Level complete! <b>Tap</b> two numbers.", "fontSize": 46, "color": "#3A3A5A", "alignment": "MiddleLeft" } ] },
                { "name": "fr", "rect": { "size": [800,110] }, "components": [ { "type": "Text", "text": "Niveau réussi ! <color=#D04040>Élément</color>, façon, cœur.", "fontSize": 46, "color": "#3A3A5A", "alignment": "MiddleLeft" } ] },
                { "name": "de", "rect": { "size": [800,110] }, "components": [ { "type": "Text", "text": "Level geschafft! Größe, Übung, Straße.", "fontSize": 46, "color": "#3A3A5A", "alignment": "MiddleLeft" } ] },
                { "name": "ja", "rect": { "size": [800,110] }, "components": [ { "type": "Text", "text": "レベルクリア！数字を二つ選んでね。", "fontSize": 46, "color": "#3A3A5A", "alignment": "MiddleLeft" } ] },
                { "name": "ko", "rect": { "size": [800,110] }, "components": [ { "type": "Text", "text": "레벨 완료! 숫자 두 개를 선택하세요.", "fontSize": 46, "color": "#3A3A5A", "alignment": "MiddleLeft" } ] }
              ] },
            { "name": "Badge", "rect": { "anchorMin": [0,0], "anchorMax": [0,0], "pivot": [0,0], "pos": [30,40], "size": [128,128] },
              "components": [ { "type": "Image", "sprite": "test_ui:star" } ] }
          ] },
        { "name": "Bar", "rect": { "anchorMin": [0,0], "anchorMax": [0,0], "pivot": [0,0], "pos": [90,960], "size": [900,70] },
          "components": [ { "type": "Image", "sprite": "test_ui:bar_bg", "imageType": "Sliced" } ],
          "children": [
            { "name": "Fill", "rect": { "stretch": true },
              "components": [ { "type": "Image", "sprite": "test_ui:bar_fill", "imageType": "Filled", "fillMethod": "Horizontal", "fillAmount": 0.6 } ] }
          ] },
        { "name": "Star", "rect": { "anchorMin": [0,0], "anchorMax": [0,0], "pivot": [0,0], "pos": [90,780], "size": [128,128] },
          "components": [ { "type": "Image", "sprite": "test_ui:star" } ] },
        { "name": "Clock", "rect": { "anchorMin": [0,0], "anchorMax": [0,0], "pivot": [0,0], "pos": [260,780], "size": [128,128] },
          "components": [ { "type": "Image", "sprite": "test_ui:star", "imageType": "Filled", "fillMethod": "Radial360", "fillAmount": 0.7 } ] },
        { "name": "Sunset", "rect": { "anchorMin": [0,0], "anchorMax": [0,0], "pivot": [0,0], "pos": [430,780], "size": [300,128] },
          "components": [ { "type": "ColorRect" }, { "type": "UIGradient", "from": "#FF8A5C", "to": "#7A5CFF" } ] },
        { "name": "Play", "rect": { "anchorMin": [0,0], "anchorMax": [0,0], "pivot": [0,0], "pos": [760,780], "size": [240,120] },
          "components": [ { "type": "Image", "sprite": "test_ui:bar_fill", "imageType": "Sliced" }, { "type": "Button" } ],
          "children": [ { "name": "Label", "rect": { "stretch": true }, "components": [ { "type": "Text", "text": "Play", "fontSize": 52, "color": "#FFFFFF" } ] } ] },
        { "name": "Scroll", "rect": { "anchorMin": [0,0], "anchorMax": [0,0], "pivot": [0,0], "pos": [90,120], "size": [600,600] },
          "components": [ { "type": "ColorRect", "color": "#E8E0F0" }, { "type": "Mask" },
                          { "type": "ScrollView", "content": "@Scroll/Content", "horizontal": false } ],
          "children": [
            { "name": "Content", "rect": { "anchorMin": [0,1], "anchorMax": [1,1], "pivot": [0.5,1], "size": [0,0] },
              "components": [ { "type": "VerticalLayoutGroup", "padding": [12,12,12,12], "spacing": 12, "childControlWidth": true, "childControlHeight": true },
                              { "type": "ContentSizeFitter", "verticalFit": "PreferredSize" } ],
              "children": [ ROWS ] }
          ] }
      ]
    }
    """;

    internal const string RowsLayoutPath = "Assets/Game/GameRes/Prefabs/Test/ui_window_test.prefab";

    /// <summary>Writes the test atlas and the layout with its list rows (at <see cref="RowsLayoutPath"/>).</summary>
    internal static void WriteLayoutWithRows(UiAssetFolder assets)
    {
        PaintTestAtlas(assets);
        assets.WriteText(RowsLayoutPath, LayoutWithRows());
    }

    internal static string LayoutWithRows()
    {
        // Twelve rows need 12 * 110 + 11 * 12 + 24 = 1476 units, well over the 600 of the
        // viewport, so there is something to clip. In the raw string {{i}} is filled in while
        // single braces stay as JSON, and Join leaves no comma after the last row.
        var rows = string.Join(",\n", Enumerable.Range(1, 12).Select(i =>
            $$"""{ "name": "Row{{i}}", "components": [ { "type": "Image", "sprite": "test_ui:cell", "imageType": "Sliced" }, { "type": "LayoutElement", "preferredHeight": 110 } ], "children": [ { "name": "Label", "rect": { "stretch": true }, "components": [ { "type": "Text", "text": "Row {{i}}", "fontSize": 44, "color": "#FFFFFF" } ] } ] }"""));
        return Layout.Replace("ROWS", rows);
    }

    /// <summary>
    /// Looks for an X11 or Wayland display variable. Where neither is set the window test is
    /// skipped, even if the system could open a window.
    /// </summary>
    internal static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
                                      !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    [SkippableFact]
    public void Window_draws_layers_images_texts_and_clips_the_scroll_list()
    {
        // Comes before any asset or window is made, so a skipped run leaves nothing to clean up.
        Skip.If(!HasDisplay, "No display: run under xvfb-run (./test.sh does) to draw the UI in a real window.");
        using var assets = new UiAssetFolder();
        WriteLayoutWithRows(assets);

        using var host = new RaylibHost(new HostOptions { Width = 540, Height = 960, Title = "UI test" });
        Skip.If(!host.Open(), "The window could not be opened.");
        // The texts in the layout name no font and fall back to this one. It is static, so the
        // finally block clears it again for other tests.
        UIText.DefaultFont = LoadFont();
        try
        {
            // Backdrop canvas below the window's layer, though it sorts later in the hierarchy.
            var behind = UiBuild.Canvas("Behind", "GameUI", 100, 540, 960);
            UiBuild.Node<ColorRect>(behind, "Bg", Vector2.Zero, new Vector2(540, 960)).Color = Rgba(0xFDF6E3FF).ToColor();
            // This canvas is measured in window pixels, half the probe units, so the rect covers x
            // 0 to 200 and y 1300 to 1600 there. The panel starts at x = 90, which leaves one part
            // of the green visible and one part covered.
            UiBuild.Node<ColorRect>(behind, "Green", new Vector2(0, 650), new Vector2(100, 150)).Color = Rgba(0x3CB371FF).ToColor();

            var template = AssetDatabase.Load<GameObject>(RowsLayoutPath);
            Assert.NotNull(template);
            var window = EngineObject.Instantiate(template!);
            host.Frame();
            // No release follows, so the button is still tinted when the pictures are taken.
            window.Transform.Find("Play")!.GetComponent<Button>()!.OnPointerDown(new PointerEventData()); // held down
            for (int i = 0; i < 3; i++) host.Frame();

            var texts = window.GetComponentsInChildren<UIText>();
            // Five language lines, the Play label and twelve row labels make 18.
            Assert.Equal(18, texts.Length);
            Assert.All(texts, t => Assert.Equal(0, t.MissingCharacterCount));

            var shots = Path.Combine(AppContext.BaseDirectory, "screens");
            var shot = Path.Combine(shots, "ui_window.png");
            var offscreen = Path.Combine(shots, "ui_window_offscreen.png");
            Assert.True(host.TryScreenshot(shot));
            Assert.True(host.RenderToPng(offscreen));
            var renderer = (UIRenderer)host.Renderer!;
            // The layout and backdrop hold 42 graphics, so giving each its own draw call would
            // pass the limit.
            Assert.InRange(renderer.DrawCalls, 1, 40);

            foreach (var file in new[] { shot, offscreen })
            {
                var img = AssetDecoders.DecodeTexture(file, File.ReadAllBytes(file));
                Assert.Equal(540, img.Width);
                // Probes in canvas units (1080 x 1920 reference; the window is half of it).
                Color32 At(float cx, float cy)
                {
                    // Image rows run from the top while canvas Y runs from the bottom, hence the
                    // flip. With a height of 960, the probe (40, 1450) reads pixel x = 20, y = 959
                    // - 725 = 234.
                    int x = (int)(cx * 0.5f), y = img.Height - 1 - (int)(cy * 0.5f);
                    int o = (y * img.Width + x) * 4;
                    return new Color32(img.Pixels![o], img.Pixels[o + 1], img.Pixels[o + 2], img.Pixels[o + 3]);
                }
                AssertNear(0x3CB371, At(40, 1450), "backdrop canvas shows where nothing covers it");
                AssertNear(0xFFFFFF, At(150, 1300), "the Normal-layer panel covers the GameUI canvas");
                // The point lies in both the lifted node and the panel. The panel comes later in
                // the layout, so red here proves that the sorting layer won.
                AssertNear(0xE0584A, At(900, 1700), "the lifted node draws above the panel drawn after it");
                // The bar starts at 90 and is 900 wide, so a fill of 0.6 ends at 630: x = 300 is
                // filled and x = 850 is not.
                AssertNear(0x5CC46A, At(300, 995), "filled part of the bar");
                AssertNear(0xD8D0C8, At(850, 995), "empty part of the bar");
                // Each channel is about 0.78 of the button's normal fill; green, for example, goes
                // from 196 to 153. The point sits low and left, away from the middle of the label.
                AssertNear(0x489953, At(800, 810), "a held button is tinted darker");
                AssertNear(0x7FB3FF, At(150, 650), "first rows of the list inside the viewport");
                // The viewport ends at y = 120. Without clipping, the sixth row, from 98 down to
                // -12, would cover this point and show blue.
                AssertNear(0xFDF6E3, At(150, 60), "rows beyond the viewport are clipped");
                // The star starts at (90, 780) and is 128 wide, so its centre is (154, 844). The
                // next probe is 3 units in from the corner, where the backdrop must show through.
                AssertNear(0xFFC83D, At(154, 844), "trimmed sprite drawn at its centre");
                AssertNear(0xFDF6E3, At(93, 783), "trimmed sprite keeps its transparent padding");
                // The badge shares the panel's atlas but comes after the texts it covers: batching must not sink it below them.
                for (float by = 1204 - 28; by <= 1204 + 28; by += 4)
                    for (float bx = 184 - 28; bx <= 184 + 28; bx += 4)
                        AssertNear(0xFFC83D, At(bx, by), $"badge over the text at ({bx}, {by})");
                // Every text left ink on its line.
                foreach (var name in new[] { "en", "fr", "de", "ja", "ko" })
                {
                    var t = window.Transform.Find("Panel/Texts/" + name)!;
                    // The world rect is already in window pixels, so unlike the probes it is not
                    // halved.
                    var wr = t.WorldRect;
                    int dark = 0;
                    for (int y = (int)wr.YMin; y < (int)wr.YMax; y++)
                        for (int x = (int)wr.XMin; x < (int)wr.XMax; x++)
                        {
                            int o = ((img.Height - 1 - y) * img.Width + x) * 4;
                            // The text colour 3A3A5A has red 58 and blue 90 and passes both
                            // limits. The white panel, the yellow badge and the red word do not,
                            // so they cannot be counted as ink.
                            if (img.Pixels![o] < 120 && img.Pixels[o + 2] < 150) dark++;
                        }
                    Assert.True(dark > 200, $"text '{name}' drew almost nothing ({dark} dark pixels)");
                }
            }
        }
        finally { UIText.DefaultFont = null; }
    }

    /// <summary>
    /// Adds up the differences in red, green and blue and allows less than 40 in total; alpha is
    /// ignored. That absorbs small rounding but still separates close shades: the button's normal
    /// 5CC46A is 20 + 43 + 23 = 86 away from the pressed 489953.
    /// </summary>
    internal static void AssertNear(uint rgb, Color32 got, string what)
    {
        int dr = Math.Abs(got.R - (int)((rgb >> 16) & 255)), dg = Math.Abs(got.G - (int)((rgb >> 8) & 255)), db = Math.Abs(got.B - (int)(rgb & 255));
        Assert.True(dr + dg + db < 40, $"{what}: expected #{rgb:X6}, got {got}");
    }
}
