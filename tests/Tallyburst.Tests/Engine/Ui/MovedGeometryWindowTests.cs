/*
 * Draws the same scene twice after each move, in a real window: first with whatever geometry the
 * graphics kept, then with their caches dropped so that they are built again. Snapshot turns a
 * graphic's cached mesh into text, and the two texts must match. The order counts: the first
 * snapshots are read out of RenderCache, so they must be taken before the caches are cleared.
 * Without a display or a window the cases are skipped.
 */
using System.Numerics;
using Tallyburst.Engine;
using Xunit;
using static Tallyburst.Tests.Engine.Ui.UiAssetFolder;

namespace Tallyburst.Tests.Engine.Ui;

/// <summary>
/// A graphic that only moves keeps its geometry and has the translation added; what it draws must be exactly what a
/// graphic built afresh at the same place draws.
/// </summary>
[Trait("Category", TestCategory.Window)]
public class MovedGeometryWindowTests
{
    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
                                      !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    // What happens to the list content and the star between two draws.
    public static TheoryData<string, float, float, float, float> Moves => new()
    {
        { "whole-pixel scroll", 0f, 120f, 0f, 1f },
        { "fractional scroll", 0.37f, 33.3f, 0f, 1f },
        { "scroll back past the start", 0f, -217.77f, 0f, 1f },
        { "rotated star", 0f, 0f, 17f, 1f },
        { "rotated star that then moves", 13.1f, 9.9f, 17f, 1f },
        { "scaled star", 0f, 0f, 0f, 1.37f },
    };

    [SkippableTheory]
    [MemberData(nameof(Moves))]
    public void Moved_geometry_equals_a_fresh_build(string what, float dx, float dy, float degrees, float scale)
    {
        Skip.If(!HasDisplay, "No display: run under xvfb-run (./test.sh does) to draw the UI in a real window.");
        using var assets = new UiAssetFolder();
        UiWindowTests.WriteLayoutWithRows(assets);
        using var host = new RaylibHost(new HostOptions { Width = 540, Height = 960, Title = "moved geometry test" });
        Skip.If(!host.Open(), "The window could not be opened.");
        UIText.DefaultFont = LoadFont();
        try
        {
            var template = AssetDatabase.Load<GameObject>(UiWindowTests.RowsLayoutPath);
            var window = EngineObject.Instantiate(template!);
            for (int i = 0; i < 3; i++) host.Frame();
            var renderer = (UIRenderer)host.Renderer!;
            var content = window.Transform.Find("Scroll/Content")!;
            var star = window.Transform.Find("Star")!;
            // Taken once, before the moves, so that index i means the same graphic in both rounds
            // of snapshots.
            var graphics = window.GetComponentsInChildren<Graphic>();

            // Two moves in a row, so the second one starts from geometry that was itself moved.
            for (int step = 1; step <= 2; step++)
            {
                content.AnchoredPosition += new Vector2(dx, dy);
                star.AnchoredPosition += new Vector2(dx, dy);
                // Positions add up while angle and scale are set outright from the step: 17
                // degrees becomes 17, then 34, and a scale of 1.37 becomes 1.37, then about 1.877.
                // Cases with 0 degrees and scale 1 only translate.
                star.LocalEulerAngles = new Vector3(0, 0, degrees * step);
                star.LocalScale = new Vector3(MathF.Pow(scale, step), MathF.Pow(scale, step), 1);
                renderer.Draw(Scene.Current);
                var moved = graphics.Select(Snapshot).ToArray();
                foreach (var g in graphics) g.RenderCache = null;
                Graphic.MarkDrawChanged(); // the caches went behind the renderer's back: no quiet frame
                renderer.Draw(Scene.Current);
                for (int i = 0; i < graphics.Length; i++)
                    Assert.True(moved[i] == Snapshot(graphics[i]), $"{what}, move {step}: {graphics[i].Transform.GetPath()} differs from a fresh build");
            }
        }
        finally { UIText.DefaultFont = null; }
    }

    private static string Snapshot(Graphic g)
    {
        // A graphic without a cached mesh compares as a word, so having a mesh in one draw and not
        // in the other fails the test.
        if (g.RenderCache is not UIRenderer.MeshCache m) return "none";
        var b = m.Bounds;
        var parts = new List<string> { m.Count.ToString() };
        // Raw bits leave no tolerance: a float that differs only in its last binary digit fails.
        foreach (var f in new[] { b.X, b.Y, b.Width, b.Height }) parts.Add(BitConverter.SingleToInt32Bits(f).ToString());
        // Two floats for each vertex, x then y; Uv below is laid out in pairs too, while Colors
        // has one entry for each vertex.
        var xy = new float[m.Count * 2];
        m.ScreenPositions(0, m.Count, xy);
        foreach (var f in xy) parts.Add(BitConverter.SingleToInt32Bits(f).ToString());
        for (int i = 0; i < m.Count * 2; i++) parts.Add(BitConverter.SingleToInt32Bits(m.Uv[i]).ToString());
        for (int i = 0; i < m.Count; i++) parts.Add(m.Colors[i].ToString());
        return string.Join(" ", parts);
    }
}
