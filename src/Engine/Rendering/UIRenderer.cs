using System.Numerics;
using System.Runtime.Intrinsics;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Tallyburst.Engine;

/// <summary>
/// Draws the canvases: every graphic of the draw order, in order. Geometry is cached per graphic in screen space
/// until its mesh or transform changes; a frame's quads go to the GPU in one upload (<see cref="QuadBatch"/>) and
/// consecutive graphics with the same texture go out as one draw call; clip rects become scissor rects (nested
/// clips were intersected by the draw order already). When a frame submits what the last one did, the upload is
/// kept and drawn again, with the positions of graphics that only moved written over their old ones.
/// </summary>
public sealed class UIRenderer : ISceneRenderer
{
    private readonly UIOrder m_Order = new();
    private readonly MeshBuilder m_Mesh = new();
    private readonly List<Texture2D> m_Uploaded = new();
    private readonly QuadBatch m_Batch = new();
    private int m_TargetHeight;

    /// <summary>Draw calls of the last frame (texture or clip changes plus one).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Graphics drawn in the last frame.</summary>
    public int GraphicsDrawn { get; private set; }

    public UIOrder Order => m_Order;

    /// <summary>Frames drawn by shifting sliding layers rather than collecting their graphics (tests read it).</summary>
    internal int SlidFrames { get; private set; }

    /// <summary>Frames drawn by bringing only the changed graphics up to date rather than collecting them all (tests read it).</summary>
    internal int RewrittenFrames { get; private set; }

    private sealed class GpuTexture
    {
        public RlTexture Texture;
        public int Version;
    }

    internal sealed class MeshCache
    {
        public int MeshVersion = -1, Stamp, TransformVersion, TargetHeight;
        public int ContentVersion, XyVersion; // bumped when the quads are rebuilt, and when their screen positions change
        public int LinearVersion;             // bumped when the positions under the linear part change
        public Texture2D? Texture;
        public float[] Local = new float[12]; // local positions, four per quad (a triangle is a quad with a doubled corner)
        public float[] Linear = new float[12]; // the same under the world matrix without its translation
        // The linear part the Linear array was made with: a graphic that only moves keeps it, and its translation
        // is added as the quads are copied out (ScreenPositions), so moving touches no vertex.
        public float M11, M12, M21, M22, Tx, Ty;
        public bool LinearValid;
        public float LinearMinX, LinearMinY, LinearMaxX, LinearMaxY;
        public float[] Uv = new float[12];   // GL texture coordinates (t down)
        public Color32[] Colors = new Color32[6];
        public int Count;
        public Rect Bounds;                  // world-space (y up) bounds
        // Which renderer's last collection listed it (and when), where it went in that renderer's kept upload, and
        // its clip test as a sliding layer's graphic: a frame that only rewrites some graphics finds them from here.
        public UIRenderer? Owner;
        public int Listed, Slot = -1, Slotted, SlideTest = -1, Touched;

        /// <summary>Vertex positions first..first+count in screen space (y down), as they are drawn.</summary>
        public void ScreenPositions(int first, int count, Span<float> xy) =>
            ToScreen(Linear.AsSpan(first * 2, count * 2), Tx, Ty, TargetHeight, xy);
    }

    /// <summary>
    /// Adds the translation to positions under the linear part and flips y for a target of the given height. Adding
    /// the translation last gives the very floats Vector2.Transform gives, and rounding keeps min and max.
    /// </summary>
    internal static void ToScreen(ReadOnlySpan<float> linear, float tx, float ty, float height, Span<float> xy)
    {
        int i = 0;
        if (Vector128.IsHardwareAccelerated)
        {
            // Two vertices at a time; negating is exact, so h + -(p + t) is h - (p + t).
            var t = Vector128.Create(tx, ty, tx, ty);
            var flip = Vector128.Create(1f, -1f, 1f, -1f);
            var h = Vector128.Create(0f, height, 0f, height);
            for (; i + 4 <= linear.Length; i += 4)
                ((Vector128.Create(linear.Slice(i, 4)) + t) * flip + h).CopyTo(xy.Slice(i, 4));
        }
        for (; i + 1 < linear.Length; i += 2)
        {
            xy[i] = linear[i] + tx; xy[i + 1] = height - (linear[i + 1] + ty);
        }
    }

    public void Draw(Scene scene) => DrawTo(scene, Screen.Height);

    /// <summary>Draws into the current target (the window or a render texture) of the given height in pixels.</summary>
    public void DrawTo(Scene scene, int targetHeight)
    {
        m_TargetHeight = targetHeight;
        // Read before anything is built: a change made while drawing (a font atlas that grows) shows next frame.
        int changes = Graphic.DrawChanges, slides = RectTransform.Slides;
        bool orderChanged = m_Order.Build(scene);
        bool same = !orderChanged && targetHeight == m_SeenHeight && Screen.Width == m_SeenWidth && m_SlotCount >= 0 && m_Batch.CanRedraw;
        // Nothing that is drawn changed, or only listed graphics did and they go where they went: the kept upload is
        // this frame, with those graphics written over their own quads and any new pixels of its textures.
        var rewrite = Rewrite.No;
        if (same && (changes == m_SeenChanges && (slides == m_SeenSlides || TrySlide()) ||
                     slides == m_SeenSlides && !m_Shifted && (rewrite = RewriteChanged(changes)) == Rewrite.InPlace))
        {
            m_SeenSlides = slides; m_SeenChanges = changes;
            Graphic.TakeChangeLog();
            for (int i = 0; i < m_FrameTextures.Count; i++) Upload(m_FrameTextures[i]);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            m_Batch.Redraw();
            Rlgl.EnableBackfaceCulling();
            DrawCalls = m_LastDrawCalls;
            GraphicsDrawn = m_VisibleCount;
            return;
        }
        m_SeenChanges = changes; m_SeenHeight = targetHeight; m_SeenWidth = Screen.Width; m_SeenSlides = slides;
        // Changes made while this frame is built are counted but not listed: the next frame collects again.
        Graphic.TakeChangeLog();
        DrawCalls = 0; GraphicsDrawn = 0;
        if (rewrite == Rewrite.Reordered)
        {
            // The same graphics, brought up to date, some now overlapping others otherwise: only the order is new.
            for (int i = 0; i < m_FrameTextures.Count; i++) Upload(m_FrameTextures[i]);
            Reorder();
        }
        else
        {
            m_Shifted = false;
            Collect();
            if (m_ListChanged) Reorder();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        m_Batch.ClearSlideOffsets();
        if (!Resubmit()) Submit();
        Rlgl.EnableBackfaceCulling();
    }

    // A sliding layer's clipped graphics are kept while within this many pixels of their clip, measured from the
    // layer's place rounded down to a multiple of it: which of them are drawn then changes once every this many
    // pixels of sliding, not each time one of them crosses the clip's edge.
    internal const float SlideMargin = 64f;

    // Where each sliding layer stood when its quads were written (its world matrix) and that place rounded down to
    // the margin, by slide number - 1.
    private Matrix3x2[] m_SlideAt = new Matrix3x2[4];
    private Vector2[] m_SlideStep = new Vector2[4];
    private int m_SlideCount;
    // A sliding frame's working space: each layer's shift since then and its rounded place now.
    private Vector2[] m_SlideShiftNow = new Vector2[4], m_SlideStepNow = new Vector2[4];

    /// <summary>A layer's clipped graphic as the last collection tested it against its clip.</summary>
    private struct SlideTest
    {
        public int Slide;
        public Rect Bounds; // relative to the layer's place
        public Rect Clip;
        public bool Shown;
    }

    private SlideTest[] m_SlideTests = new SlideTest[64];
    private int m_SlideTestCount;

    internal static Vector2 SlideStep(in Matrix3x2 m) =>
        new(MathF.Floor(m.M31 / SlideMargin) * SlideMargin, MathF.Floor(m.M32 / SlideMargin) * SlideMargin);

    private void PlaceSlides()
    {
        var roots = m_Order.SlideRoots;
        if (m_SlideAt.Length < roots.Count)
        {
            int n = roots.Count * 2;
            m_SlideAt = new Matrix3x2[n]; m_SlideStep = new Vector2[n]; m_SlideShiftNow = new Vector2[n]; m_SlideStepNow = new Vector2[n];
        }
        for (int i = 0; i < roots.Count; i++)
        {
            m_SlideAt[i] = roots[i].LocalToWorld;
            m_SlideStep[i] = SlideStep(m_SlideAt[i]);
        }
        m_SlideCount = roots.Count;
    }

    /// <summary>
    /// Is a layer's graphic drawn, given its bounds relative to the layer and the layer's rounded place? Anything
    /// overlapping its clip is, as the rounding moves it by less than the margin.
    /// </summary>
    internal static bool ShowsInSlide(in Rect clip, Rect relative, Vector2 step)
    {
        if (clip.Width <= 0 || clip.Height <= 0) return false;
        relative.X += step.X; relative.Y += step.Y;
        return Rect.MinMax(clip.XMin - SlideMargin, clip.YMin - SlideMargin, clip.XMax + SlideMargin, clip.YMax + SlideMargin).Overlaps(relative);
    }

    /// <summary>
    /// When only sliding layers moved since the last frame, shifts their kept quads on the GPU instead of collecting
    /// every graphic again; false when that would not draw what a fresh frame draws (a layer turned or scaled, or the
    /// set of its clipped graphics to draw changed).
    /// </summary>
    private bool TrySlide()
    {
        var roots = m_Order.SlideRoots;
        if (roots.Count != m_SlideCount || roots.Count == 0) return false;
        bool stepped = false;
        for (int i = 0; i < roots.Count; i++)
        {
            var m = roots[i].LocalToWorld;
            ref readonly var at = ref m_SlideAt[i];
            if (m.M11 != at.M11 || m.M12 != at.M12 || m.M21 != at.M21 || m.M22 != at.M22) return false;
            m_SlideShiftNow[i] = new Vector2(m.M31 - at.M31, m.M32 - at.M32);
            m_SlideStepNow[i] = SlideStep(m);
            stepped |= m_SlideStepNow[i] != m_SlideStep[i];
        }
        for (int k = 0; stepped && k < m_SlideTestCount; k++)
        {
            ref readonly var t = ref m_SlideTests[k];
            if (ShowsInSlide(t.Clip, t.Bounds, m_SlideStepNow[t.Slide - 1]) != t.Shown) return false;
        }
        // Screen y runs down.
        for (int i = 0; i < roots.Count; i++) m_Batch.SetSlideOffset(i + 1, m_SlideShiftNow[i].X, -m_SlideShiftNow[i].Y);
        m_Shifted = true;
        SlidFrames++;
        return true;
    }

    private static bool Shows(in Rect clip, in Rect bounds) => clip.Width > 0 && clip.Height > 0 && clip.Overlaps(bounds);

    /// <summary>What went into the batch k-th last time, to tell whether this frame submits the same.</summary>
    private struct Slot
    {
        public MeshCache Mesh;
        public Texture2D? Texture;
        public int Visible;
        public int Content, Xy, Linear, Quad, Quads;
        public float Alpha;
        public Color Tint;
        public BatchKey Key;
    }

    private Slot[] m_Slots = new Slot[256];
    private int m_SlotCount = -1, m_LastDrawCalls;
    private int m_SeenChanges, m_SeenHeight = -1, m_SeenWidth = -1, m_SeenSlides;
    private readonly List<Texture2D> m_FrameTextures = new(); // the textures the kept frame samples

    /// <summary>
    /// Draws the last upload again when the same meshes, with the same colours, go out in the same order and batches;
    /// meshes that moved have their positions rewritten in place. False when the frame must be submitted afresh.
    /// </summary>
    private bool Resubmit()
    {
        if (!m_Batch.CanRedraw || m_SlotCount != m_VisibleCount) return false;
        var items = m_Order.Items;
        for (int k = 0; k < m_VisibleCount; k++)
        {
            ref readonly var v = ref m_Visible[m_BatchOrder[k]];
            ref readonly var slot = ref m_Slots[k];
            ref readonly var it = ref items[v.Item];
            // A mesh rebuilt with as many quads as before (a figure's new pose) is written over its old quads.
            if (slot.Mesh != v.Mesh || (slot.Content != v.Mesh.ContentVersion && slot.Quads != v.Mesh.Count / 4) || slot.Alpha != it.Alpha ||
                slot.Tint != it.Graphic.Tint || !SameKey(slot.Key, m_Batches[v.Batch])) return false;
        }
        for (int k = 0; k < m_VisibleCount; k++)
        {
            m_Slots[k].Visible = m_BatchOrder[k];
            RewriteSlot(ref m_Slots[k]);
        }
        m_Batch.Redraw();
        DrawCalls = m_LastDrawCalls;
        GraphicsDrawn = m_VisibleCount;
        return true;
    }

    /// <summary>Writes a slot's graphic over its quads of the kept upload: all of them when rebuilt, the positions when moved.</summary>
    private void RewriteSlot(ref Slot slot)
    {
        var mesh = slot.Mesh;
        if (slot.Content != mesh.ContentVersion)
        {
            m_Batch.Rewrite(slot.Quad, mesh, slot.Alpha, slot.Tint);
            slot.Content = mesh.ContentVersion; slot.Xy = mesh.XyVersion; slot.Linear = mesh.LinearVersion;
            return;
        }
        if (slot.Xy == mesh.XyVersion) return;
        m_Batch.RewriteXy(slot.Quad, mesh, slot.Linear != mesh.LinearVersion);
        slot.Xy = mesh.XyVersion; slot.Linear = mesh.LinearVersion;
    }

    private static int s_Stamps;
    private static int NextStamp() => Interlocked.Increment(ref s_Stamps);

    private int m_Listed = -1, m_Slotted = -1;
    private bool m_Shifted, m_ForceReorder;
    private MeshCache[] m_Touched = new MeshCache[32];
    private Graphic[] m_TouchedGraphics = new Graphic[32];
    private int m_TouchedCount;
    // Nodes looked at under moved nodes in one frame before collecting everything again is the cheaper way.
    private const int MaxTouchedNodes = 128;
    private int m_NodesLeft;

    private enum Rewrite { No, InPlace, Reordered }

    /// <summary>
    /// A frame whose only changes since the kept upload are listed graphics rebuilt and listed nodes moved: their
    /// graphics are brought up to date and written over their own quads, without going over every graphic.
    /// Reordered when one of them is now near other graphics than the batching order was worked out with (the order
    /// is worked out again, still without collecting); No (collect everything) when some change was not listed, or
    /// one of them is not drawn as it was: another number of quads or texture, tint or alpha, in or out of its clip.
    /// </summary>

    private Rewrite RewriteChanged(int changes)
    {
        var log = Graphic.ChangeLog;
        if (changes - m_SeenChanges != log.Length || m_Listed < 0) return Rewrite.No;
        int stamp = NextStamp();
        m_TouchedCount = 0;
        m_NodesLeft = MaxTouchedNodes;
        for (int i = 0; i < log.Length; i++)
        {
            bool known = log[i] switch
            {
                Graphic g => Touch(g, stamp),
                RectTransform t => TouchTree(t, stamp),
                _ => false,
            };
            if (!known) return Rewrite.No;
        }
        var items = m_Order.Items;
        // A graphic brought up to date here no longer has the bounds the batching order and the clip tests hold:
        // unless all of them are drawn from here, the next collection works the order out again.
        m_ForceReorder = m_TouchedCount > 0;
        bool reorder = false;
        for (int i = 0; i < m_TouchedCount; i++)
        {
            var cache = m_Touched[i];
            ref readonly var slot = ref m_Slots[cache.Slot];
            var g = m_TouchedGraphics[i];
            var mesh = GetMesh(g);
            ref readonly var v = ref m_Visible[slot.Visible];
            ref readonly var it = ref items[v.Item];
            if (mesh != slot.Mesh || mesh.Texture != slot.Texture || mesh.Count == 0 || mesh.Count / 4 != slot.Quads ||
                it.Graphic != g || g.SkipDraw || g.Tint != slot.Tint || it.Alpha != slot.Alpha) return Rewrite.No;
            var bounds = mesh.Bounds;
            if (it.HasClip)
            {
                if (it.Slide > 0)
                {
                    ref readonly var at = ref m_SlideAt[it.Slide - 1];
                    bounds.X -= at.M31; bounds.Y -= at.M32;
                    if (!ShowsInSlide(it.Clip, bounds, m_SlideStep[it.Slide - 1])) return Rewrite.No;
                    m_SlideTests[cache.SlideTest].Bounds = bounds;
                    bounds = mesh.Bounds;
                }
                else
                {
                    if (!Shows(it.Clip, bounds)) return Rewrite.No;
                    bounds = bounds.Intersect(it.Clip);
                }
            }
            // Near other graphics than before: the order is worked out again (the rest stands).
            if (!reorder && !m_BatchOrder.TryMove(slot.Visible, bounds)) reorder = true;
            m_Visible[slot.Visible].Bounds = bounds;
        }
        m_ForceReorder = false;
        RewrittenFrames++;
        if (reorder) return Rewrite.Reordered;
        for (int i = 0; i < m_TouchedCount; i++) RewriteSlot(ref m_Slots[m_Touched[i].Slot]);
        return Rewrite.InPlace;
    }

    /// <summary>Notes a changed graphic; false when it is listed to draw but is not in the kept upload.</summary>
    private bool Touch(Graphic g, int stamp)
    {
        // One this renderer has not listed is not drawn (the draw order stands) if it is switched off; a listed
        // one that the last collection did not reach is not in the order.
        if (g.RenderCache is not MeshCache cache || cache.Owner != this) return !g.Enabled || !g.GameObject.ActiveInHierarchy;
        if (cache.Listed != m_Listed) return true;
        if (cache.Touched == stamp) return true;
        cache.Touched = stamp;
        if (cache.Slotted != m_Slotted) return false;
        if (m_TouchedCount == m_Touched.Length)
        {
            Array.Resize(ref m_Touched, m_TouchedCount * 2);
            Array.Resize(ref m_TouchedGraphics, m_TouchedCount * 2);
        }
        m_Touched[m_TouchedCount] = cache;
        m_TouchedGraphics[m_TouchedCount++] = g;
        return true;
    }

    /// <summary>Notes the graphics of a moved node and everything under it.</summary>
    private bool TouchTree(RectTransform t, int stamp)
    {
        if (--m_NodesLeft < 0) return false;
        var go = t.GameObject;
        if (go == null) return true;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && !Touch(g, stamp)) return false;
        for (int i = 0; i < t.ChildCount; i++)
            if (!TouchTree(t.GetChild(i), stamp)) return false;
        return true;
    }

    private static bool SameKey(in BatchKey a, in BatchKey b) =>
        a.Texture == b.Texture && a.Slide == b.Slide && a.HasClip == b.HasClip && (!a.HasClip || a.Clip == b.Clip);

    private void Submit()
    {
        if (m_Slots.Length < m_VisibleCount) m_Slots = new Slot[m_Visible.Length];
        int slotted = m_Slotted = NextStamp();
        m_Batch.Begin();
        int currentBatch = -1;
        uint currentTex = uint.MaxValue;
        bool clipping = false;
        Rect clip = default;
        var items = m_Order.Items;
        for (int k = 0; k < m_VisibleCount; k++)
        {
            int v = m_BatchOrder[k];
            ref readonly var it = ref items[m_Visible[v].Item];
            var mesh = m_Visible[v].Mesh;
            int batch = m_Visible[v].Batch;
            if (batch != currentBatch)
            {
                var key = m_Batches[batch];
                if (key.HasClip != clipping || (key.HasClip && key.Clip != clip))
                {
                    clipping = key.HasClip; clip = key.Clip;
                    currentTex = uint.MaxValue;
                }
                if (key.Texture != currentTex) { DrawCalls++; currentTex = key.Texture; }
                currentBatch = batch;
                // Scissor rects are in framebuffer pixels from the bottom-left: world space as it is.
                int x0 = (int)MathF.Floor(key.Clip.XMin), y0 = (int)MathF.Floor(key.Clip.YMin);
                int x1 = (int)MathF.Ceiling(key.Clip.XMax), y1 = (int)MathF.Ceiling(key.Clip.YMax);
                m_Batch.SetState(key.Texture, key.HasClip, x0, y0, x1 - x0, y1 - y0, key.Slide);
            }
            var tint = it.Graphic.Tint;
            int quad = m_Batch.Add(mesh, it.Alpha, tint);
            mesh.Slot = k; mesh.Slotted = slotted;
            m_Slots[k] = new Slot
            {
                Mesh = mesh, Texture = mesh.Texture, Visible = v, Content = mesh.ContentVersion, Xy = mesh.XyVersion, Linear = mesh.LinearVersion, Quad = quad, Quads = mesh.Count / 4,
                Alpha = it.Alpha, Tint = tint,
                Key = m_Batches[batch],
            };
            GraphicsDrawn++;
        }
        m_Batch.Flush();
        m_SlotCount = m_VisibleCount;
        m_LastDrawCalls = DrawCalls;
    }

    private struct Visible
    {
        public int Item;        // index in the draw order
        public MeshCache Mesh;
        public Rect Bounds;     // world bounds, clipped (a sliding layer's: unclipped, so sliding keeps its overlaps)
        public int Batch;       // index of its (texture, clip, layer) triple
    }

    private struct BatchKey
    {
        public uint Texture;
        public bool HasClip;
        public Rect Clip;
        public int Slide;
    }

    private Visible[] m_Visible = new Visible[256];
    private readonly BatchOrder m_BatchOrder = new();
    private int m_VisibleCount;
    private readonly List<BatchKey> m_Batches = new(), m_PrevBatchKeys = new();
    private MeshCache?[] m_PrevMeshes = new MeshCache?[256];
    private int[] m_PrevBatches = new int[256];
    private int m_PrevCount = -1, m_PrevBatchCount;
    private bool m_ListChanged, m_MeshRebuilt;

    /// <summary>The graphics that will show, with their meshes, bounds and batch (texture and clip).</summary>
    private void Collect()
    {
        m_VisibleCount = 0;
        m_PrevBatchCount = m_Batches.Count;
        m_PrevBatchKeys.Clear();
        m_PrevBatchKeys.AddRange(m_Batches);
        m_Batches.Clear();
        m_MeshRebuilt = false;
        uint white = Rlgl.GetTextureIdDefault();
        var items = m_Order.Items;
        int lastBatch = -1;
        Texture2D? lastTex = null;
        uint lastTexId = white;
        m_FrameTextures.Clear();
        m_SlideTestCount = 0;
        PlaceSlides();
        int listed = m_Listed = NextStamp();
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            var mesh = CacheOf(it.Graphic);
            mesh.Listed = listed;
            mesh.SlideTest = -1;
            if (it.Alpha <= 0.001f || it.Graphic.SkipDraw) continue;
            GetMesh(it.Graphic);
            if (mesh.Count == 0) continue;
            var bounds = mesh.Bounds;
            if (it.HasClip)
            {
                if (it.Slide > 0)
                {
                    ref readonly var at = ref m_SlideAt[it.Slide - 1];
                    var relative = bounds;
                    relative.X -= at.M31; relative.Y -= at.M32;
                    bool shown = ShowsInSlide(it.Clip, relative, m_SlideStep[it.Slide - 1]);
                    if (m_SlideTestCount == m_SlideTests.Length) Array.Resize(ref m_SlideTests, m_SlideTestCount * 2);
                    mesh.SlideTest = m_SlideTestCount;
                    m_SlideTests[m_SlideTestCount++] = new SlideTest { Slide = it.Slide, Bounds = relative, Clip = it.Clip, Shown = shown };
                    if (!shown) continue;
                }
                else
                {
                    if (!Shows(it.Clip, bounds)) continue;
                    bounds = bounds.Intersect(it.Clip);
                }
            }
            // Neighbours mostly share a texture: look its GPU side up once per run.
            if (mesh.Texture != lastTex)
            {
                lastTex = mesh.Texture;
                lastTexId = lastTex != null ? Upload(lastTex) : white;
                if (lastTex != null && !m_FrameTextures.Contains(lastTex)) m_FrameTextures.Add(lastTex);
            }
            uint tex = lastTexId;
            // Neighbours in the order mostly share their batch: try the last one first.
            int batch = lastBatch >= 0 && Matches(m_Batches[lastBatch], tex, it) ? lastBatch : -1;
            for (int b = 0; batch < 0 && b < m_Batches.Count; b++)
                if (Matches(m_Batches[b], tex, it)) batch = b;
            lastBatch = batch;
            if (batch < 0) { batch = m_Batches.Count; m_Batches.Add(new BatchKey { Texture = tex, HasClip = it.HasClip, Clip = it.Clip, Slide = it.Slide }); }
            if (m_VisibleCount == m_Visible.Length) Array.Resize(ref m_Visible, m_Visible.Length * 2);
            m_Visible[m_VisibleCount++] = new Visible { Item = i, Mesh = mesh, Bounds = bounds, Batch = batch };
        }
        // The batching order only needs working out again when something drawn changed or moved.
        bool changed = m_MeshRebuilt || m_ForceReorder || m_VisibleCount != m_PrevCount || m_Batches.Count != m_PrevBatchCount;
        for (int b = 0; !changed && b < m_Batches.Count; b++)
        {
            var x = m_Batches[b]; var y = m_PrevBatchKeys[b];
            changed = !SameKey(x, y) || x.Clip != y.Clip;
        }
        if (m_PrevMeshes.Length < m_VisibleCount) { m_PrevMeshes = new MeshCache?[m_Visible.Length]; m_PrevBatches = new int[m_Visible.Length]; changed = true; }
        for (int i = 0; i < m_VisibleCount; i++)
        {
            ref readonly var v = ref m_Visible[i];
            if (!changed && (m_PrevMeshes[i] != v.Mesh || m_PrevBatches[i] != v.Batch)) changed = true;
            m_PrevMeshes[i] = v.Mesh; m_PrevBatches[i] = v.Batch;
        }
        m_PrevCount = m_VisibleCount;
        m_ListChanged = changed;
        m_ForceReorder = false;
    }

    private static bool Matches(in BatchKey k, uint texture, in DrawItem it) =>
        k.Texture == texture && k.Slide == it.Slide && k.HasClip == it.HasClip && (!it.HasClip || k.Clip == it.Clip);

    /// <summary>Hands the visible graphics to the batch order (when something changed) and works it out.</summary>
    private void Reorder()
    {
        m_BatchOrder.Clear();
        var items = m_Order.Items;
        int group = 0;
        for (int i = 0; i < m_VisibleCount; i++)
        {
            if (i > 0)
            {
                ref readonly var a = ref items[m_Visible[i - 1].Item];
                ref readonly var b = ref items[m_Visible[i].Item];
                // A sliding layer is a group of its own: what it overlaps outside itself changes as it slides.
                if (a.LayerIndex != b.LayerIndex || a.SortingOrder != b.SortingOrder || a.GroupSequence != b.GroupSequence ||
                    a.Slide != b.Slide) group++;
            }
            m_BatchOrder.Add(m_Visible[i].Bounds, m_Visible[i].Batch, group);
        }
        m_BatchOrder.Compute(Screen.Width, Math.Max(Screen.Height, m_TargetHeight));
    }

    private MeshCache CacheOf(Graphic g)
    {
        if (g.RenderCache is not MeshCache cache || cache.Owner != this)
            g.RenderCache = cache = new MeshCache { Owner = this };
        return cache;
    }

    private MeshCache GetMesh(Graphic g)
    {
        var cache = CacheOf(g);
        var t = g.Transform;
        bool meshStale = cache.MeshVersion != g.MeshVersion || cache.Stamp != g.MeshStamp || cache.Texture != g.MainTexture;
        if (meshStale) BuildLocal(g, cache);
        else if (cache.TransformVersion == t.Version && cache.TargetHeight == m_TargetHeight) return cache;
        // Moved (or rebuilt): the vertices change only when the rotation or scale did.
        m_MeshRebuilt = true;
        cache.XyVersion++;
        cache.TransformVersion = t.Version; cache.TargetHeight = m_TargetHeight;
        var m = t.LocalToWorld;
        if (!cache.LinearValid || m.M11 != cache.M11 || m.M12 != cache.M12 || m.M21 != cache.M21 || m.M22 != cache.M22)
            TransformLinear(cache, m);
        float tx = m.M31, ty = m.M32;
        cache.Tx = tx; cache.Ty = ty;
        cache.Bounds = cache.Count > 0
            ? Rect.MinMax(cache.LinearMinX + tx, cache.LinearMinY + ty, cache.LinearMaxX + tx, cache.LinearMaxY + ty) : default;
        return cache;
    }

    /// <summary>The local positions under the world matrix's rotation and scale, with their bounds.</summary>
    private static void TransformLinear(MeshCache cache, Matrix3x2 m)
    {
        var linear = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, 0f, 0f);
        cache.M11 = m.M11; cache.M12 = m.M12; cache.M21 = m.M21; cache.M22 = m.M22;
        cache.LinearValid = true;
        cache.LinearVersion++;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        var local = cache.Local; var lin = cache.Linear;
        for (int i = 0, n = cache.Count * 2; i < n; i += 2)
        {
            var p = Vector2.Transform(new Vector2(local[i], local[i + 1]), linear);
            lin[i] = p.X; lin[i + 1] = p.Y;
            if (p.X < minX) minX = p.X; if (p.X > maxX) maxX = p.X;
            if (p.Y < minY) minY = p.Y; if (p.Y > maxY) maxY = p.Y;
        }
        cache.LinearMinX = minX; cache.LinearMinY = minY; cache.LinearMaxX = maxX; cache.LinearMaxY = maxY;
    }

    /// <summary>Builds the graphic's geometry into the cache as quads in local space.</summary>
    private void BuildLocal(Graphic g, MeshCache cache)
    {
        g.BuildMesh(m_Mesh);
        // Building may grow a font atlas (a new texture): read texture and stamp after it.
        cache.MeshVersion = g.MeshVersion; cache.Stamp = g.MeshStamp; cache.Texture = g.MainTexture;
        var verts = m_Mesh.Vertices;
        var idx = m_Mesh.Indices;
        int n = idx.Length / 3 * 4;
        if (cache.Colors.Length < n)
        {
            int cap = Math.Max(n, cache.Colors.Length * 2);
            cache.Local = new float[cap * 2]; cache.Linear = new float[cap * 2]; cache.Uv = new float[cap * 2]; cache.Colors = new Color32[cap];
        }
        int count = 0;
        Span<int> corner = stackalloc int[4];
        for (int k = 0; k + 2 < idx.Length;)
        {
            int a = idx[k], b = idx[k + 1], c = idx[k + 2];
            // Two triangles (i, i+1, i+2), (i+2, i+3, i) as MeshBuilder.AddQuad writes them go out as one quad.
            if (k + 5 < idx.Length && b == a + 1 && c == a + 2 && idx[k + 3] == a + 2 && idx[k + 4] == a + 3 && idx[k + 5] == a)
            { corner[0] = a; corner[1] = b; corner[2] = c; corner[3] = a + 3; k += 6; }
            else { corner[0] = a; corner[1] = b; corner[2] = c; corner[3] = c; k += 3; }
            bool valid = true;
            for (int j = 0; j < 4; j++) if ((uint)corner[j] >= (uint)verts.Length) valid = false;
            if (!valid) continue;
            for (int j = 0; j < 4; j++)
            {
                ref readonly var v = ref verts[corner[j]];
                cache.Local[count * 2] = v.Position.X; cache.Local[count * 2 + 1] = v.Position.Y;
                cache.Uv[count * 2] = v.UV.X; cache.Uv[count * 2 + 1] = 1f - v.UV.Y;
                cache.Colors[count] = v.Color;
                count++;
            }
        }
        cache.Count = count;
        cache.ContentVersion++;
        cache.LinearValid = false;
    }

    private unsafe uint Upload(Texture2D tex)
    {
        if (tex.NativeHandle is GpuTexture gpu)
        {
            if (gpu.Version != tex.PixelsVersion && tex.Pixels != null)
            {
                int y0 = 0, y1 = tex.Height;
                if (tex.TryGetChangedRows(gpu.Version, out int r0, out int r1)) { y0 = r0; y1 = r1; }
                if (y1 > y0)
                    fixed (byte* p = tex.Pixels)
                        Raylib.UpdateTextureRec(gpu.Texture, new Rectangle(0, y0, tex.Width, y1 - y0), p + (long)y0 * tex.Width * 4);
                gpu.Version = tex.PixelsVersion;
                tex.ClearChangedRows();
            }
            return gpu.Texture.Id;
        }
        // A texture whose pixels were let go after an earlier window's upload reads them again for this one.
        if (tex.Pixels == null && tex.ReloadPixels != null) tex.Pixels = tex.ReloadPixels();
        if (tex.Pixels == null) return Rlgl.GetTextureIdDefault();
        RlTexture t;
        fixed (byte* p = tex.Pixels)
        {
            var img = new Raylib_cs.Image { Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t, tex.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        gpu = new GpuTexture { Texture = t, Version = tex.PixelsVersion };
        tex.ClearChangedRows();
        // The GPU holds them now; an atlas's decoded copy (megabytes) would only sit in memory.
        if (tex.ReloadPixels != null) tex.Pixels = null;
        tex.NativeHandle = gpu;
        m_Uploaded.Add(tex);
        return t.Id;
    }

    /// <summary>The graphics of the last frame in the order they were drawn (after batching).</summary>
    internal List<Graphic> LastDrawOrder()
    {
        var list = new List<Graphic>(m_VisibleCount);
        LastDrawOrder(list);
        return list;
    }

    /// <summary>The same into a list of the caller's (cleared first).</summary>
    internal void LastDrawOrder(List<Graphic> into)
    {
        into.Clear();
        for (int k = 0; k < m_VisibleCount; k++) into.Add(m_Order[m_Visible[m_BatchOrder[k]].Item].Graphic);
    }

    /// <summary>The quads the last frame drew, as uploaded.</summary>
    internal string DescribeDrawn() => m_Batch.DescribeDrawn();

    /// <summary>The GPU texture a texture was uploaded as (benchmarks compare against raw Raylib with it).</summary>
    internal static RlTexture GpuTextureOf(Texture2D tex) => tex.NativeHandle is GpuTexture g ? g.Texture : default;

    /// <summary>Renders the scene into an offscreen texture of the screen's size and writes it to a PNG file.</summary>
    public bool RenderToPng(Scene scene, string path, Raylib_cs.Color clear)
    {
        int w = Screen.Width, h = Screen.Height;
        var rt = Raylib.LoadRenderTexture(w, h);
        if (rt.Id == 0) return false;
        try
        {
            Raylib.BeginTextureMode(rt);
            Raylib.ClearBackground(clear);
            DrawTo(scene, h);
            Raylib.EndTextureMode();
            var img = Raylib.LoadImageFromTexture(rt.Texture);
            try
            {
                Raylib.ImageFlipVertical(ref img); // GL keeps rows bottom-up
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                return Raylib.ExportImage(img, path);
            }
            finally { Raylib.UnloadImage(img); }
        }
        finally { Raylib.UnloadRenderTexture(rt); }
    }

    /// <summary>
    /// Renders the scene offscreen at the screen's size and copies an area of it (pixels, y up from the
    /// bottom-left) into a new opaque texture; null when the area lies outside the screen or no target can be made.
    /// </summary>
    public Texture2D? RenderToTexture(Scene scene, Rect area, Raylib_cs.Color clear)
    {
        int w = Screen.Width, h = Screen.Height;
        int x0 = Math.Max(0, (int)MathF.Floor(area.X)), y0 = Math.Max(0, (int)MathF.Floor(area.Y));
        int x1 = Math.Min(w, (int)MathF.Ceiling(area.X + area.Width)), y1 = Math.Min(h, (int)MathF.Ceiling(area.Y + area.Height));
        if (x1 <= x0 || y1 <= y0) return null;
        var rt = Raylib.LoadRenderTexture(w, h);
        if (rt.Id == 0) return null;
        try
        {
            Raylib.BeginTextureMode(rt);
            Raylib.ClearBackground(clear);
            DrawTo(scene, h);
            Raylib.EndTextureMode();
            var img = Raylib.LoadImageFromTexture(rt.Texture);
            try
            {
                // GL keeps rows bottom-up, as the area is given; the texture's rows go top to bottom.
                int tw = x1 - x0, th = y1 - y0;
                var pixels = new byte[tw * th * 4];
                for (int row = 0; row < th; row++)
                    for (int col = 0; col < tw; col++)
                    {
                        var c = Raylib.GetImageColor(img, x0 + col, y0 + (th - 1 - row));
                        int o = (row * tw + col) * 4;
                        pixels[o] = c.R; pixels[o + 1] = c.G; pixels[o + 2] = c.B; pixels[o + 3] = 255;
                    }
                return new Texture2D(tw, th, pixels, "screenshot");
            }
            finally { Raylib.UnloadImage(img); }
        }
        finally { Raylib.UnloadRenderTexture(rt); }
    }

    public void Dispose()
    {
        m_Batch.Dispose();
        // The GPU goes with the window: forget the handles so a later window uploads again.
        foreach (var t in m_Uploaded)
            if (t.NativeHandle is GpuTexture g) { Raylib.UnloadTexture(g.Texture); t.NativeHandle = null; }
        m_Uploaded.Clear();
    }
}

