/*
 * Builds small widget trees by hand on a headless host and checks the geometry, callbacks and
 * events they produce. Node and Canvas create the objects, and ScrollList puts a complete
 * scrolling list together with known sizes, so expected positions can be worked out on paper. Most
 * tests step the host after adding components, because start-up and per-frame work happen in a
 * step. Mesh tests call BuildMesh directly and read the vertices, without drawing. The second
 * class does the same for SpineHelper, with a tiny figure written as JSON.
 */
using System.Numerics;
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Framework;

public class UiWidgetTests
{
    /// <summary>
    /// Without a parent the object stays a root, which is how the canvas is made; everything else
    /// is attached to a given transform.
    /// </summary>
    private static GameObject Node(string name, RectTransform? parent, Vector2 size)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent);
        go.Transform.SizeDelta = size;
        return go;
    }

    private static GameObject Canvas()
    {
        var root = Node("Canvas", null, new Vector2(1080, 1920));
        root.AddComponent<Canvas>();
        root.Transform.AnchoredPosition = new Vector2(540, 960);
        return root;
    }

    /// <summary>A 400 x 400 view over content 400 wide and 1200 tall, with ten items down it.</summary>
    private static (ScrollViewNavigation nav, ScrollRect scroll, RectTransform[] items) ScrollList()
    {
        var scroll = Node("List", Canvas().Transform, new Vector2(400, 400));
        var sr = scroll.AddComponent<ScrollRect>();
        var viewport = Node("Viewport", scroll.Transform, Vector2.Zero);
        viewport.Transform.StretchToParent();
        // The width of 0 is added to anchors that span the parent, so the content ends up as wide
        // as the view, 400, and cannot scroll sideways.
        var content = Node("Content", viewport.Transform, new Vector2(0, 1200));
        content.Transform.AnchorMin = new Vector2(0, 1);
        content.Transform.AnchorMax = new Vector2(1, 1);
        // The pivot is at the top edge, so the content hangs down from the top of the view and
        // item positions count downward from there.
        content.Transform.Pivot = new Vector2(0.5f, 1);
        sr.Viewport = viewport.Transform;
        sr.Content = content.Transform;
        var items = new RectTransform[10];
        for (int i = 0; i < 10; i++)
        {
            var item = Node("Item" + i, content.Transform, new Vector2(400, 120));
            item.Transform.AnchorMin = item.Transform.AnchorMax = new Vector2(0.5f, 1);
            // Items are 120 tall and touch each other, so centres lie at -60, -180 and so on; item
            // 7 is at -60 - 840 = -900.
            item.Transform.AnchoredPosition = new Vector2(0, -60 - 120 * i);
            items[i] = item.Transform;
        }
        // Added last, when the ScrollRect already has its viewport and content, because the
        // navigation is expected to find the ScrollRect without being told.
        return (scroll.AddComponent<ScrollViewNavigation>(), sr, items);
    }

    [Fact]
    public void Navigation_centres_an_item_and_leaves_an_axis_that_cannot_scroll()
    {
        using var host = new HeadlessHost();
        var (nav, scroll, items) = ScrollList();
        host.Step();
        Assert.Same(scroll, nav.scrollRect);
        scroll.VerticalNormalizedPosition = 1f;
        // Content and view are equally wide, so the sideways scroll range is 0. Dividing by it
        // would give NaN, which the checks below rule out.
        float x = scroll.HorizontalNormalizedPosition;
        bool done = false;
        // The content can scroll 1200 - 400 = 800. Centring item 7 means scrolling down 900 - 200
        // = 700, a normalized position of 1 - 700/800 = 0.125.
        nav.Navigate(items[7], () => done = true);
        host.RunFor(0.9f);
        Assert.True(done);
        Assert.Equal(x, scroll.HorizontalNormalizedPosition);
        Assert.False(float.IsNaN(scroll.HorizontalNormalizedPosition));
        // Item 7's centre (900 down the content) is now the viewport's centre (200 down the view).
        var itemCentre = ScrollViewNavigation.ConvertLocalPosToWorldPos(items[7]);
        var viewCentre = ScrollViewNavigation.ConvertLocalPosToWorldPos(nav.viewport!);
        Assert.Equal(viewCentre.Y, itemCentre.Y, 1);

        // Already centred: the position stays and the callback still comes after 0.8 s.
        float y = scroll.VerticalNormalizedPosition;
        done = false;
        nav.Navigate(items[7], () => done = true);
        // The two runs fall on either side of 0.8 s, at 0.7 and 0.9, so a callback fired at once
        // is caught as well as one that never comes.
        host.RunFor(0.7f);
        Assert.False(done);
        host.RunFor(0.2f);
        Assert.True(done);
        Assert.Equal(y, scroll.VerticalNormalizedPosition, 4);
    }

    [Theory]
    [InlineData("https://example.com/terms", true)]
    [InlineData("mailto:help@example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("terms.html", false)]
    public void HyperLink_opens_only_web_and_mail_addresses(string link, bool opens)
    {
        using var host = new HeadlessHost();
        var go = Node("Link", Canvas().Transform, new Vector2(800, 120));
        var text = go.AddComponent<UIText>();
        text.Text = $"<link={link}>Terms of Service</link>";
        var hyper = go.AddComponent<HyperLink>();
        host.Step();
        // The last opened address is static and may hold a value from another test, so a refused
        // link is recognised by this value not changing.
        var before = Application.LastOpenedUrl;
        var c = text.Characters[3];
        // A point inside the fourth character, half its advance across and 0.3 of its size from
        // its origin, turned into the space that pointer events use.
        var p = go.Transform.TransformPoint(c.Origin + new Vector2(c.Advance / 2, c.Size * 0.3f));
        hyper.OnPointerClick(new PointerEventData { Position = p });
        // The link is recorded even when it is refused, which shows that the click did hit the
        // text and the address was the reason.
        Assert.Equal(link, hyper.LastLink);
        Assert.Equal(opens ? link : before, Application.LastOpenedUrl);
    }

    [Fact]
    public void RoundImage_caps_the_radius_at_half_the_short_side()
    {
        using var host = new HeadlessHost();
        var go = Node("Pill", Canvas().Transform, new Vector2(300, 100));
        var img = go.AddComponent<RoundImage>();
        // Far beyond half the short side of 100, so the radius really used must be 50.
        img.Radius = 500;
        img.TriangleNum = 8;
        var mb = new MeshBuilder();
        img.BuildMesh(mb);
        // Each of the four corners has one rim vertex more than it has triangles, so 8 triangles
        // need 9. With the 12 body vertices that makes 48.
        Assert.Equal(12 + 4 * 9, mb.VertexCount);
        // Six body triangles and 8 for each corner make 38, or 114 indices.
        Assert.Equal((6 + 4 * 8) * 3, mb.IndexCount);
        // A capsule: every rim vertex lies within the rect, the ends are half-circles of radius 50.
        foreach (var v in mb.Vertices.ToArray())
        {
            Assert.InRange(v.Position.X, -150.01f, 150.01f);
            Assert.InRange(v.Position.Y, -50.01f, 50.01f);
        }
        // With a radius of half the height no straight side is left at the ends, so these two body
        // vertices meet in one point.
        Assert.Equal(mb.VertexAt(3).Position, mb.VertexAt(4).Position);

        img.Radius = 0;
        // Built into the same MeshBuilder. At radius 0 every rim vertex must fall onto one of four
        // body vertices, which leaves a plain rectangle.
        img.BuildMesh(mb);
        for (int i = 12; i < mb.VertexCount; i++)
            Assert.Contains(mb.VertexAt(i).Position, new[] { mb.VertexAt(7).Position, mb.VertexAt(3).Position, mb.VertexAt(4).Position, mb.VertexAt(8).Position });
    }

    [Fact]
    public void ClipRectToTarget_reclips_only_when_the_target_moves_or_changes()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas();
        var target = Node("Frame", canvas.Transform, new Vector2(200, 200));
        var pic = Node("Pic", canvas.Transform, new Vector2(400, 400));
        pic.AddComponent<Image>();
        var clip = pic.AddComponent<ClipRectToTarget>();
        host.Step();
        clip.Target = target.Transform;
        // No frame has run since the target was set, so setting it must clip at once.
        Assert.Equal(1, clip.ClipCount);
        Assert.NotNull(pic.GetComponent<Image>()!.RectClipping);
        // Five frames with nothing moving must not clip again; the count is what exposes needless
        // work.
        host.Step(5);
        Assert.Equal(1, clip.ClipCount);
        target.Transform.AnchoredPosition = new Vector2(30, 0);
        host.Step();
        Assert.Equal(2, clip.ClipCount);
        clip.Enabled = false;
        // Disabling must remove the clip at once, with no step in between, or the picture would
        // stay cut.
        Assert.Null(pic.GetComponent<Image>()!.RectClipping);
    }

    [Fact]
    public void Progress_bar_clamps_its_fill_and_scales_the_bar()
    {
        using var host = new HeadlessHost();
        var bar = Node("Bar", Canvas().Transform, new Vector2(400, 40));
        var raw = bar.AddComponent<RawImage>();
        var progress = bar.AddComponent<AnimatedProgressbar>();
        progress.mBarUI = raw;
        progress.FillAmount = 1.5f;
        Assert.Equal(1f, progress.FillAmount);
        progress.FillAmount = 0.25f;
        // The scale and the texture width follow the same fill, so at a quarter the bar shows a
        // quarter of its picture instead of squeezing all of it.
        Assert.Equal(0.25f, bar.Transform.LocalScale.X);
        Assert.Equal(0.25f, raw.UvRect.Width, 4);
    }

    [Fact]
    public void Curved_text_lifts_glyphs_by_the_curve()
    {
        using var host = new HeadlessHost();
        var go = Node("Title", Canvas().Transform, new Vector2(800, 120));
        var text = go.AddComponent<UIText>();
        text.Text = "Stage clear";
        var flat = new MeshBuilder();
        text.BuildMesh(flat);
        // The heights are copied out before the curve component is added and serve as the flat
        // reference.
        var flatYs = flat.Vertices.ToArray().Select(v => v.Position.Y).ToArray();
        go.AddComponent<CurveText>();
        var bent = new MeshBuilder();
        text.BuildMesh(bent);
        // The curve may move vertices but not add any; the comparison by index below depends on
        // that.
        Assert.Equal(flat.VertexCount, bent.VertexCount);
        // One vertex that moved by more than 5 units is enough, since parts of a curve can lie
        // close to the flat line.
        Assert.Contains(Enumerable.Range(0, flatYs.Length), i => MathF.Abs(bent.VertexAt(i).Position.Y - flatYs[i]) > 5f);
    }
}

public class UiFigureHelperTests
{
    /// <summary>
    /// Two short animations whose event times are known: "in" lasts 0.5 s with an event at 0.25,
    /// and "idle" lasts 0.4 s with one at 0.1.
    /// </summary>
    private const string Json = """
    { "parts": [ { "name": "body", "sprite": "body" } ],
      "animations": [
        { "name": "in", "duration": 0.5, "parts": { "body": { "y": [[0, -20], [0.5, 0]] } },
          "events": [ { "time": 0.25, "name": "half" } ] },
        { "name": "idle", "duration": 0.4, "parts": { "body": { "y": [[0, 0], [0.4, 5]] } },
          "events": [ { "time": 0.1, "name": "blink" } ] } ] }
    """;

    [Fact]
    public void SpineHelper_reports_only_the_last_played_animation_and_attaches_once()
    {
        using var host = new HeadlessHost();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var go = new GameObject("figure");
        go.Transform.SetParent(canvas.Transform);
        var fig = go.AddComponent<FigureGraphic>();
        fig.Data = FigureData.Parse(System.Text.Encoding.UTF8.GetBytes(Json), "f.figure.json");
        var atlas = new SpriteAtlas("f");
        // The sprite name must match the one in the figure's part, through which the picture is
        // looked up.
        atlas.Add(new Sprite("body", new Texture2D(8, 8), new Rect(0, 0, 8, 8)));
        fig.Atlas = atlas;
        var helper = go.AddComponent<SpineHelper>();

        var heard = new List<string>();
        Assert.NotNull(helper.Play("in", spineEvent: e => heard.Add("in:" + e)));
        // Runs past the end of the 0.5 s animation, so Complete has to be among the events.
        host.RunFor(0.7f);
        Assert.Equal(new[] { "in:Start", "in:half", "in:Complete" }, heard);
        // Still true after the animation has finished: it stays the current one until another is
        // played.
        Assert.True(helper.IsAnimPlaying("in"));

        heard.Clear();
        helper.Play("idle", spineEvent: e => heard.Add("idle:" + e), loop: true);
        // Shorter than one 0.4 s loop, so blink comes once and Complete not at all.
        host.RunFor(0.3f);
        // Handlers were attached once: every event is heard once, only for the animation played last.
        Assert.Equal(new[] { "idle:Start", "idle:blink" }, heard);
        Assert.False(helper.IsAnimPlaying("in"));
        // An unknown animation name gives null and does not throw.
        Assert.Null(helper.Play("missing"));
    }
}
