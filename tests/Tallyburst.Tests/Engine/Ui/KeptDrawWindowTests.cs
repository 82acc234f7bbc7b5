using System.Numerics;
using Tallyburst.Engine;
using Xunit;
using static Tallyburst.Tests.Engine.Ui.UiAssetFolder;

namespace Tallyburst.Tests.Engine.Ui;

/// <summary>
/// The renderer keeps its draw list and its upload between frames: after any change to the scene, the next frame
/// must draw exactly what a renderer that has never seen the scene draws.
/// </summary>
[Trait("Category", TestCategory.Window)]
public class KeptDrawWindowTests
{
    public static TheoryData<string> Changes => new()
    {
        "nothing", "colour", "sprite", "fill amount", "text", "size", "scroll", "scroll out of the mask", "star turned",
        "tint", "group alpha", "hidden by its mask", "deactivated", "activated", "reparented", "sibling order",
        "sorting order", "graphic disabled", "graphic added", "node destroyed",
        // The list content slides as a layer: shifted on the GPU while nothing else changes.
        "scroll a little", "scroll a row into view", "scroll twice", "scroll, then a row recoloured", "scroll, then back", "scroll with the star moved",
        // Only some graphics rebuilt or moved: written over their own quads, or the order worked out again when they
        // now overlap others, without collecting every graphic.
        "a row recoloured", "star turned twice", "star grown over the sunset", "colour of a hidden node", "star recoloured, then turned",
    };

    private static readonly string[] Rewritten =
        { "colour", "a row recoloured", "star turned twice", "star grown over the sunset", "colour of a hidden node", "star recoloured, then turned" };

    [SkippableTheory]
    [MemberData(nameof(Changes))]
    public void The_next_frame_draws_what_a_fresh_renderer_draws(string change)
    {
        Skip.If(!UiWindowTests.HasDisplay, "No display: run under xvfb-run (./test.sh does) to draw the UI in a real window.");
        using var assets = new UiAssetFolder();
        UiWindowTests.WriteLayoutWithRows(assets);
        using var host = new RaylibHost(new HostOptions { Width = 540, Height = 960, Title = "kept draw test" });
        Skip.If(!host.Open(), "The window could not be opened.");
        UIText.DefaultFont = LoadFont();
        try
        {
            var template = AssetDatabase.Load<GameObject>(UiWindowTests.RowsLayoutPath);
            var window = EngineObject.Instantiate(template!);
            var hidden = UiBuild.Node<ColorRect>(window, "Hidden", new Vector2(300, 300), new Vector2(80, 80));
            hidden.GameObject.SetActive(false);
            for (int i = 0; i < 3; i++) host.Frame();
            var renderer = (UIRenderer)host.Renderer!;
            string before = renderer.DescribeDrawn();
            host.Frame();
            Assert.Equal(before, renderer.DescribeDrawn()); // a still frame draws the kept upload

            int slid = renderer.SlidFrames, rewritten = renderer.RewrittenFrames;
            Apply(window, hidden, change, () => host.Frame());
            host.Frame();
            host.Frame(); // the second frame after a change draws from what the first one kept
            string kept = renderer.DescribeDrawn();
            // Sliding alone is drawn by shifting the content; leaving the mask or any other change collects again.
            if (change is "scroll a little" or "scroll twice" or "scroll, then back") Assert.True(renderer.SlidFrames > slid, "the content was not slid");
            if (change is "scroll with the star moved") Assert.Equal(slid, renderer.SlidFrames);
            if (Rewritten.Contains(change)) Assert.True(renderer.RewrittenFrames > rewritten, "every graphic was collected again");
            var screen = new Rect(0, 0, Screen.Width, Screen.Height);
            var keptPixels = renderer.RenderToTexture(Scene.Current, screen, Raylib_cs.Color.Black)!.Pixels!;

            foreach (var g in Scene.Current.Roots.SelectMany(r => r.GetComponentsInChildren<Graphic>(true))) g.RenderCache = null;
            using var fresh = new UIRenderer();
            fresh.Draw(Scene.Current);
            AssertSameDrawing(fresh.DescribeDrawn(), kept);
            // What reaches the screen, too: a layer's shift is applied by the GPU, not written into the quads.
            var freshPixels = fresh.RenderToTexture(Scene.Current, screen, Raylib_cs.Color.Black)!.Pixels!;
            int off = 0;
            for (int i = 0; i < freshPixels.Length; i++) if (Math.Abs(freshPixels[i] - keptPixels[i]) > 2) off++;
            Assert.True(off == 0, $"{change}: {off} channel values differ from a fresh renderer's picture");
            if (change is "nothing" or "scroll, then back" or "colour of a hidden node") Assert.Equal(before, kept);
            else Assert.NotEqual(before, kept);
        }
        finally { UIText.DefaultFont = null; }
    }

    /// <summary>
    /// Equal run by run and vertex by vertex; positions within a thousandth of a pixel (a layer's shift is added to
    /// the positions it was written at, a fresh renderer adds the whole translation at once).
    /// </summary>
    private static void AssertSameDrawing(string expected, string actual)
    {
        var e = expected.Split('\n'); var a = actual.Split('\n');
        Assert.Equal(e.Length, a.Length);
        for (int i = 0; i < e.Length; i++)
        {
            if (e[i].StartsWith("run") || e[i].Length == 0) { Assert.Equal(e[i], a[i]); continue; }
            var ep = e[i].Split(' '); var ap = a[i].Split(' ');
            Assert.Equal(ep.Length, ap.Length);
            for (int k = 0; k < 2; k++)
            {
                float x = float.Parse(ep[k], System.Globalization.CultureInfo.InvariantCulture);
                float y = float.Parse(ap[k], System.Globalization.CultureInfo.InvariantCulture);
                Assert.True(MathF.Abs(x - y) <= 1e-3f, $"line {i}: position {ep[k]} drawn at {ap[k]}");
            }
            Assert.Equal(string.Join(' ', ep.Skip(2)), string.Join(' ', ap.Skip(2)));
        }
    }

    private static void Apply(GameObject window, ColorRect hidden, string change, Action frame)
    {
        T Part<T>(string path) where T : class => window.Transform.Find(path)!.GetComponent<T>()!;
        var content = window.Transform.Find("Scroll/Content")!;
        switch (change)
        {
            case "nothing": break;
            case "colour": Part<Image>("Star").Color = new Color(0.2f, 0.5f, 0.9f); break;
            case "sprite": Part<Image>("Star").Sprite = Part<Image>("Bar/Fill").Sprite; break;
            case "fill amount": Part<Image>("Bar/Fill").FillAmount = 0.25f; break;
            case "text": Part<UIText>("Play/Label").Text = "Stop"; break;
            case "size": window.Transform.Find("Star")!.SizeDelta = new Vector2(200, 90); break;
            case "scroll": content.AnchoredPosition += new Vector2(0, 57.5f); break;
            case "scroll out of the mask": content.AnchoredPosition += new Vector2(0, 900f); break;
            case "star turned": window.Transform.Find("Star")!.LocalEulerAngles = new Vector3(0, 0, 30); break;
            case "tint": Part<Image>("Star").Tint = new Color(0.5f, 0.5f, 0.5f); break;
            case "group alpha": window.Transform.Find("Panel")!.GameObject.AddComponent<CanvasGroup>().Alpha = 0.4f; break;
            case "hidden by its mask": Part<Mask>("Scroll").ShowMaskGraphic = false; break;
            case "deactivated": window.Transform.Find("Bar")!.GameObject.SetActive(false); break;
            case "activated": hidden.GameObject.SetActive(true); break;
            case "reparented": window.Transform.Find("Star")!.SetParent(content); break;
            case "sibling order": window.Transform.Find("Panel")!.SetAsLastSibling(); break;
            case "sorting order": Part<Canvas>("Lifted").SortingLayerName = "Default"; break;
            case "graphic disabled": Part<Image>("Panel/Badge").Enabled = false; break;
            case "graphic added": UiBuild.Node<ColorRect>(window, "Added", new Vector2(10, 10), new Vector2(50, 50)); break;
            case "node destroyed": EngineObject.Destroy(window.Transform.Find("Clock")!.GameObject); break;
            // Under 22 units no row comes into the list's view or leaves it.
            case "scroll a little": content.AnchoredPosition += new Vector2(0, 8.25f); break;
            case "scroll a row into view": content.AnchoredPosition += new Vector2(0, 30f); break;
            case "scroll twice":
                content.AnchoredPosition += new Vector2(0, 8.25f); frame();
                content.AnchoredPosition += new Vector2(0, 9.5f); break;
            case "scroll, then a row recoloured":
                content.AnchoredPosition += new Vector2(0, 20.25f); frame();
                Part<Image>("Scroll/Content/Row2").Color = new Color(0.9f, 0.3f, 0.3f); break;
            case "scroll, then back":
                content.AnchoredPosition += new Vector2(0, 20.25f); frame();
                content.AnchoredPosition -= new Vector2(0, 20.25f); break;
            case "scroll with the star moved":
                content.AnchoredPosition += new Vector2(0, 20.25f);
                window.Transform.Find("Star")!.AnchoredPosition += new Vector2(15, 0); break;
            case "a row recoloured": Part<Image>("Scroll/Content/Row2").Color = new Color(0.9f, 0.3f, 0.3f); break;
            case "star turned twice":
                window.Transform.Find("Star")!.LocalEulerAngles = new Vector3(0, 0, 15); frame();
                window.Transform.Find("Star")!.LocalEulerAngles = new Vector3(0, 0, 30); break;
            // Over the untextured sunset drawn after it: the star must stay under it.
            case "star grown over the sunset": window.Transform.Find("Star")!.LocalScale = new Vector3(3.2f, 1f, 1f); break;
            case "colour of a hidden node": hidden.Color = new Color(0.1f, 0.9f, 0.1f); break;
            case "star recoloured, then turned":
                Part<Image>("Star").Color = new Color(0.2f, 0.5f, 0.9f); frame();
                window.Transform.Find("Star")!.LocalEulerAngles = new Vector3(0, 0, 30); break;
            default: throw new ArgumentException(change);
        }
    }
}

/// <summary>Which of a sliding layer's clipped graphics are drawn, as the layer slides in small steps.</summary>
public class SlideCullTests
{
    public static TheoryData<string, float, float, float, float> Graphics => new()
    {
        // name, x, y, width, height relative to the layer
        { "a row across the top edge", 0f, 590f, 300f, 55f },
        { "a row across the bottom edge", 0f, 95f, 300f, 55f },
        { "a thin line", 20f, 400f, 300f, 0.5f },
        { "a cell left of the clip", -70f, 300f, 60f, 60f },
        { "a tall panel", 0f, -400f, 300f, 1600f },
    };

    [Theory]
    [MemberData(nameof(Graphics))]
    public void A_graphic_overlapping_its_clip_is_always_drawn_and_the_list_changes_only_between_steps(string what, float x, float y, float w, float h)
    {
        var clip = new Rect(45f, 60f, 300f, 300f);
        var relative = new Rect(x, y, w, h);
        int changes = 0;
        bool? last = null;
        for (float t = -700f; t <= 700f; t += 0.37f)
        {
            var place = System.Numerics.Matrix3x2.CreateTranslation(t * 0.25f, t);
            var step = UIRenderer.SlideStep(place);
            bool shown = UIRenderer.ShowsInSlide(clip, relative, step);
            var at = new Rect(x + place.M31, y + place.M32, w, h);
            if (clip.Overlaps(at)) Assert.True(shown, $"{what} at {t}: overlaps its clip but is left out");
            if (shown) Assert.True(at.YMax > clip.YMin - 2 * UIRenderer.SlideMargin && at.YMin < clip.YMax + 2 * UIRenderer.SlideMargin, $"{what} at {t}: drawn far from its clip");
            if (last != null && shown != last) changes++;
            last = shown;
        }
        // Coming into the view and going out of it, a step each way.
        Assert.InRange(changes, 0, 2);
    }
}
