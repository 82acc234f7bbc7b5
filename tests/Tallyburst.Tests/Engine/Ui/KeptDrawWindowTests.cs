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
    };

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

            Apply(window, hidden, change);
            host.Frame();
            host.Frame(); // the second frame after a change draws from what the first one kept
            string kept = renderer.DescribeDrawn();

            foreach (var g in Scene.Current.Roots.SelectMany(r => r.GetComponentsInChildren<Graphic>(true))) g.RenderCache = null;
            using var fresh = new UIRenderer();
            fresh.Draw(Scene.Current);
            Assert.Equal(fresh.DescribeDrawn(), kept);
            if (change == "nothing") Assert.Equal(before, kept);
            else Assert.NotEqual(before, kept);
        }
        finally { UIText.DefaultFont = null; }
    }

    private static void Apply(GameObject window, ColorRect hidden, string change)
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
            default: throw new ArgumentException(change);
        }
    }
}
