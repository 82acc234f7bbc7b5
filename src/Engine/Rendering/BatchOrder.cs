namespace Tallyburst.Engine;

/// <summary>
/// The order that joins draws: within one sorting group, a graphic may move earlier past graphics it does not
/// overlap. Each gets a depth, one more than any earlier overlapping graphic of another batch (texture and clip) and
/// equal to one of its own batch; drawing by group, depth, batch and then hierarchy keeps every overlap in order
/// and joins what can be joined. A board of cells with numbers goes out as a few draw calls instead of a few per
/// cell. Only graphics sharing a cell of a coarse grid are compared.
/// </summary>
/// <remarks>
/// The overlaps found are kept with the bounds they were found at. When the same list comes again and most
/// graphics moved by one offset since then (a scrolled board, or nothing moved at all), their overlaps among
/// themselves still hold and only the rest are tested again, against everything.
/// </remarks>
internal sealed class BatchOrder
{
    private const float GridCell = 96f;
    // Graphics closer than this count as overlapping, so a kept overlap stays right while two graphics that moved
    // together drift apart by float rounding (Drift, well below it).
    private const float Slack = 1f / 256f;
    private const float Drift = Slack / 4f;
    private const int MaxMotions = 4;
    // Others covering more grid cells than this are tested against every graphic directly, not through the grid:
    // a background under the whole board would meet every graphic in its cells there, and its bounds would make
    // every graphic look near the others.
    private const int WideCells = 8;
    private const int MaxWide = 8;
    private const int Wide = -2; // the motion class a wide other is given

    private Rect[] m_Bounds = new Rect[256];
    private int[] m_Batch = new int[256], m_Group = new int[256], m_Depth = new int[256];
    private ulong[] m_Keys = new ulong[256];

    // Where the kept overlaps were found: earlier overlapping graphics of graphic i are
    // m_Preds[m_PredStart[i] .. m_PredStart[i + 1]).
    private Rect[] m_RefBounds = new Rect[256];
    private int[] m_RefGroup = new int[256];
    private int m_RefCount = -1;
    private int[] m_PredStart = new int[257], m_Preds = new int[1024];

    // The inputs of the last sort: the same again needs no sort.
    private int[] m_SortedBatch = new int[256], m_SortedDepth = new int[256], m_SortedGroup = new int[256];
    private int m_SortedCount = -1;

    // Working space of an update: each graphic's motion class, and the overlaps found again (later, earlier).
    private int[] m_Motion = new int[256], m_Others = new int[256];
    private int[] m_PairLater = new int[256], m_PairEarlier = new int[256];
    private readonly int[] m_Wide = new int[MaxWide];
    private int m_WideCount;
    private int[] m_CrossStart = new int[257], m_Cross = new int[256];
    private int m_PairCount;

    private int[] m_CellHead = Array.Empty<int>();
    private int[] m_EntryNext = new int[1024], m_EntryItem = new int[1024];
    private int m_EntryCount, m_GridCols, m_GridRows;
    private int[] m_Seen = new int[256], m_Near = new int[64];
    private int m_Visit;

    public int Count { get; private set; }

    /// <summary>Times the overlaps were all found again (not kept from before); tests read it.</summary>
    internal int FullSearches { get; private set; }

    /// <summary>The graphic (by the order it was added) drawn k-th.</summary>
    public int this[int k] => (int)(m_Keys[k] & 0xFFFFF);

    public void Clear()
    {
        Count = 0;
        m_Indexed = false;
    }

    /// <param name="group">Sorting group ordinal, not decreasing from one graphic to the next.</param>
    public void Add(Rect bounds, int batch, int group)
    {
        if (Count == m_Bounds.Length)
        {
            int n = Count * 2;
            Array.Resize(ref m_Bounds, n); Array.Resize(ref m_Batch, n); Array.Resize(ref m_Group, n);
            Array.Resize(ref m_Depth, n); Array.Resize(ref m_Keys, n);
        }
        m_Bounds[Count] = bounds; m_Batch[Count] = batch; m_Group[Count] = group;
        Count++;
    }

    /// <summary>Works the order out; the area is the target's size in world units (the grid covers it).</summary>
    public void Compute(float width, float height)
    {
        int n = Count;
        bool fits = n <= 0xFFFFF;
        for (int i = 0; i < n && fits; i++) fits = m_Batch[i] <= 0x1FFF && m_Group[i] <= 0xFFFF;
        m_InListOrder = !fits;
        m_Indexed = false;
        if (!fits)
        {
            // Beyond the sort key's room: draw in hierarchy order.
            for (int i = 0; i < n; i++) m_Keys[i] = (uint)i;
            m_RefCount = m_SortedCount = -1;
            return;
        }
        m_GridCols = Math.Max(1, (int)MathF.Ceiling(width / GridCell));
        m_GridRows = Math.Max(1, (int)MathF.Ceiling(height / GridCell));
        if (m_CellHead.Length < m_GridCols * m_GridRows) m_CellHead = new int[m_GridCols * m_GridRows];
        if (m_Seen.Length < n) { m_Seen = new int[m_Bounds.Length]; m_Visit = 0; }

        int kept = FindChangedOverlaps(n);
        if (kept < 0)
        {
            FindAllOverlaps(n);
            kept = int.MinValue; // no graphic keeps overlaps from before: all were found just now
        }
        ComputeDepths(n, kept);
        Sort(n);
        IndexBounds(n);
    }

    // The bounds the order was worked out with, by grid cell, for TryMove: each graphic is entered in the cells of
    // a range that covers its bounds (widened as it moves), so a query finds every graphic near it.
    private int[] m_IxHead = Array.Empty<int>(), m_IxNext = new int[1024], m_IxItem = new int[1024];
    private int m_IxCount;
    private int[] m_IxRange = new int[1024]; // x0, y0, x1, y1 per graphic
    private bool m_Indexed;

    private void IndexBounds(int n)
    {
        int cells = m_GridCols * m_GridRows;
        if (m_IxHead.Length < cells) m_IxHead = new int[cells];
        Array.Fill(m_IxHead, -1, 0, cells);
        if (m_IxRange.Length < n * 4) m_IxRange = new int[m_Bounds.Length * 4];
        m_IxCount = 0;
        for (int i = 0; i < n; i++)
        {
            CellRange(m_Bounds[i], out int x0, out int y0, out int x1, out int y1);
            m_IxRange[i * 4] = x0; m_IxRange[i * 4 + 1] = y0; m_IxRange[i * 4 + 2] = x1; m_IxRange[i * 4 + 3] = y1;
            for (int cy = y0; cy <= y1; cy++)
                for (int cx = x0; cx <= x1; cx++) AddIndexEntry(cy * m_GridCols + cx, i);
        }
        m_Indexed = true;
    }

    private void AddIndexEntry(int cell, int item) => Link(m_IxHead, ref m_IxNext, ref m_IxItem, ref m_IxCount, cell, item);

    /// <summary>Enters graphic i in the cells of its new bounds it was not entered in yet.</summary>
    private void WidenIndex(int i, Rect bounds)
    {
        CellRange(bounds, out int x0, out int y0, out int x1, out int y1);
        int ox0 = m_IxRange[i * 4], oy0 = m_IxRange[i * 4 + 1], ox1 = m_IxRange[i * 4 + 2], oy1 = m_IxRange[i * 4 + 3];
        if (x0 >= ox0 && y0 >= oy0 && x1 <= ox1 && y1 <= oy1) return;
        int nx0 = Math.Min(x0, ox0), ny0 = Math.Min(y0, oy0), nx1 = Math.Max(x1, ox1), ny1 = Math.Max(y1, oy1);
        for (int cy = ny0; cy <= ny1; cy++)
            for (int cx = nx0; cx <= nx1; cx++)
                if (cx < ox0 || cx > ox1 || cy < oy0 || cy > oy1) AddIndexEntry(cy * m_GridCols + cx, i);
        m_IxRange[i * 4] = nx0; m_IxRange[i * 4 + 1] = ny0; m_IxRange[i * 4 + 2] = nx1; m_IxRange[i * 4 + 3] = ny1;
    }

    private bool m_InListOrder;

    /// <summary>
    /// Gives graphic i new bounds when the order worked out stands as it is at them (a figure in a new pose, a shell
    /// breathing): it is near the very graphics it was near at its old ones, or the overlaps it gains or loses change
    /// no depth; false, and nothing changed, when it is not.
    /// </summary>
    public bool TryMove(int i, Rect bounds)
    {
        if ((uint)i >= (uint)Count) return false;
        var old = m_Bounds[i];
        if (old == bounds) return true;
        if (m_InListOrder) { m_Bounds[i] = bounds; return true; }
        if (!m_Indexed) return false;
        int group = m_Group[i];
        var reach = Rect.MinMax(MathF.Min(old.XMin, bounds.XMin), MathF.Min(old.YMin, bounds.YMin),
            MathF.Max(old.XMax, bounds.XMax), MathF.Max(old.YMax, bounds.YMax));
        for (int k = 0, near = FindNear(reach, m_IxHead, m_IxNext, m_IxItem); k < near; k++)
        {
            int j = m_Near[k];
            if (j == i || m_Group[j] != group) continue;
            bool now = Near(bounds, m_Bounds[j]);
            if (Near(old, m_Bounds[j]) != now && !DepthsStand(i, j, now)) return false;
        }
        m_Bounds[i] = bounds;
        WidenIndex(i, bounds);
        return true;
    }

    /// <summary>
    /// Do the depths stand when graphics i and j come to overlap (or stop)? The later one's depth is the most that
    /// its earlier overlaps ask of it: a new overlap changes nothing when it asks no more than that depth, and a lost
    /// one when it asked less (or nothing above 0).
    /// </summary>
    private bool DepthsStand(int i, int j, bool overlap)
    {
        int a = Math.Min(i, j), b = Math.Max(i, j);
        if (m_Depth[b] >= 0x7FFF) return false;
        int need = m_Batch[a] == m_Batch[b] ? m_Depth[a] : m_Depth[a] + 1;
        return overlap ? m_Depth[b] >= need : m_Depth[b] > need || m_Depth[b] == 0;
    }

    /// <summary>Every overlap, found with the grid; they become the kept ones.</summary>
    private void FindAllOverlaps(int n)
    {
        FullSearches++;
        if (m_RefBounds.Length < n)
        {
            m_RefBounds = new Rect[m_Bounds.Length]; m_RefGroup = new int[m_Bounds.Length];
            m_PredStart = new int[m_Bounds.Length + 1];
        }
        int edges = 0;
        for (int i = 0; i < n; i++)
        {
            if (i == 0 || m_Group[i] != m_Group[i - 1]) ResetGrid();
            var b = m_Bounds[i];
            m_PredStart[i] = edges;
            int near = FindNear(b);
            if (edges + near > m_Preds.Length) Array.Resize(ref m_Preds, Math.Max(edges + near, m_Preds.Length * 2));
            Array.Copy(m_Near, 0, m_Preds, edges, near);
            edges += near;
            CellRange(b, out int cx0, out int cy0, out int cx1, out int cy1);
            for (int cy = cy0; cy <= cy1; cy++)
                for (int cx = cx0; cx <= cx1; cx++) AddEntry(cy * m_GridCols + cx, i);
            m_RefBounds[i] = b; m_RefGroup[i] = m_Group[i];
        }
        m_PredStart[n] = edges;
        m_RefCount = n;
    }

    /// <summary>
    /// With the same list as where the kept overlaps were found: sorts the graphics by how they moved since. The
    /// largest set that moved by one offset (keeping its size) keeps its overlaps among itself; overlaps that
    /// involve any other graphic are found again. Returns that set's motion class, or -1 when everything must be
    /// searched again (another list, or too many graphics moved otherwise).
    /// </summary>
    private int FindChangedOverlaps(int n)
    {
        if (n != m_RefCount || n == 0) return -1;
        for (int i = 0; i < n; i++) if (m_Group[i] != m_RefGroup[i]) return -1;
        if (m_Motion.Length < n) { m_Motion = new int[m_Bounds.Length]; m_Others = new int[m_Bounds.Length]; }

        Span<float> mx = stackalloc float[MaxMotions], my = stackalloc float[MaxMotions];
        Span<int> members = stackalloc int[MaxMotions];
        int motions = 0;
        for (int i = 0; i < n; i++)
        {
            var b = m_Bounds[i]; var r = m_RefBounds[i];
            int c = -1;
            if (MathF.Abs(b.Width - r.Width) <= Drift && MathF.Abs(b.Height - r.Height) <= Drift)
            {
                float dx = b.X - r.X, dy = b.Y - r.Y;
                for (int k = 0; k < motions && c < 0; k++)
                    if (MathF.Abs(dx - mx[k]) <= Drift && MathF.Abs(dy - my[k]) <= Drift) c = k;
                if (c < 0 && motions < MaxMotions) { c = motions++; mx[c] = dx; my[c] = dy; members[c] = 0; }
                if (c >= 0) members[c]++;
            }
            m_Motion[i] = c;
        }
        int kept = 0;
        for (int k = 1; k < motions; k++) if (members[k] > members[kept]) kept = k;
        int others = 0;
        for (int i = 0; i < n; i++) if (m_Motion[i] != kept || motions == 0) m_Others[others++] = i;
        // Past a quarter of the list a fresh search costs about the same.
        if (motions == 0 || others * 4 > n) return -1;

        // The others in a grid of their own, but for the wide ones; every graphic looks for the ones it overlaps.
        ResetGrid();
        m_WideCount = 0;
        float bx0 = float.MaxValue, by0 = float.MaxValue, bx1 = float.MinValue, by1 = float.MinValue;
        for (int k = 0; k < others; k++)
        {
            int o = m_Others[k];
            var ob = m_Bounds[o];
            CellRange(ob, out int cx0, out int cy0, out int cx1, out int cy1);
            if ((cx1 - cx0 + 1) * (cy1 - cy0 + 1) > WideCells && m_WideCount < MaxWide)
            {
                m_Motion[o] = Wide;
                m_Wide[m_WideCount++] = o;
                continue;
            }
            bx0 = MathF.Min(bx0, ob.XMin); by0 = MathF.Min(by0, ob.YMin); bx1 = MathF.Max(bx1, ob.XMax); by1 = MathF.Max(by1, ob.YMax);
            for (int cy = cy0; cy <= cy1; cy++)
                for (int cx = cx0; cx <= cx1; cx++) AddEntry(cy * m_GridCols + cx, o);
        }
        m_PairCount = 0;
        for (int i = 0; others > 0 && i < n; i++)
        {
            var b = m_Bounds[i];
            bool iKept = m_Motion[i] == kept;
            // A wide one finds all its earlier overlaps itself, as its depth is worked out.
            if (m_Motion[i] == Wide) continue;
            // Most of the kept ones lie away from all the others.
            if (iKept && !(b.XMax + Slack > bx0 && b.XMin - Slack < bx1 && b.YMax + Slack > by0 && b.YMin - Slack < by1)) continue;
            for (int k = 0, near = FindNear(b); k < near; k++)
            {
                int o = m_Near[k];
                // Two others meet twice: take the pair from the later one.
                if (o == i || (!iKept && o > i) || m_Group[o] != m_Group[i]) continue;
                AddPair(Math.Max(i, o), Math.Min(i, o));
            }
        }
        // Bucket the pairs by their later graphic.
        if (m_CrossStart.Length < n + 1) m_CrossStart = new int[m_Bounds.Length + 1];
        if (m_Cross.Length < m_PairCount) m_Cross = new int[Math.Max(m_PairCount, m_Cross.Length * 2)];
        Array.Clear(m_CrossStart, 0, n + 1);
        for (int p = 0; p < m_PairCount; p++) m_CrossStart[m_PairLater[p] + 1]++;
        for (int i = 0; i < n; i++) m_CrossStart[i + 1] += m_CrossStart[i];
        for (int p = 0; p < m_PairCount; p++) m_Cross[m_CrossStart[m_PairLater[p]]++] = m_PairEarlier[p];
        // Each start moved on to the next bucket's: move them back.
        for (int i = n; i > 0; i--) m_CrossStart[i] = m_CrossStart[i - 1];
        m_CrossStart[0] = 0;
        return kept;
    }

    /// <summary>
    /// Depths in list order from the kept overlaps (where both graphics are of the kept motion), the new ones, and
    /// the overlaps of the wide others, tested here.
    /// </summary>
    private void ComputeDepths(int n, int kept)
    {
        bool fresh = kept == int.MinValue;
        for (int i = 0; i < n; i++)
        {
            int depth = 0, batch = m_Batch[i];
            if (fresh || m_Motion[i] == kept)
                for (int p = m_PredStart[i], end = m_PredStart[i + 1]; p < end; p++)
                {
                    int j = m_Preds[p];
                    if (!fresh && m_Motion[j] != kept) continue;
                    int need = m_Batch[j] == batch ? m_Depth[j] : m_Depth[j] + 1;
                    if (need > depth) depth = need;
                }
            if (!fresh)
                for (int p = m_CrossStart[i], end = m_CrossStart[i + 1]; p < end; p++)
                {
                    int j = m_Cross[p];
                    int need = m_Batch[j] == batch ? m_Depth[j] : m_Depth[j] + 1;
                    if (need > depth) depth = need;
                }
            if (!fresh && m_WideCount > 0)
            {
                var b = m_Bounds[i];
                int group = m_Group[i];
                bool wide = m_Motion[i] == Wide;
                // A wide one against everything before it, any other against the wide ones before it.
                for (int k = 0, end = wide ? i : m_WideCount; k < end; k++)
                {
                    int j = wide ? k : m_Wide[k];
                    if (j >= i) break;
                    if (m_Group[j] != group || !Near(b, m_Bounds[j])) continue;
                    int need = m_Batch[j] == batch ? m_Depth[j] : m_Depth[j] + 1;
                    if (need > depth) depth = need;
                }
            }
            m_Depth[i] = Math.Min(depth, 0x7FFF);
        }
    }

    /// <summary>Sorts by group, depth, batch and list position, unless all of them are as at the last sort.</summary>
    private void Sort(int n)
    {
        if (m_SortedBatch.Length < n)
        {
            m_SortedBatch = new int[m_Bounds.Length]; m_SortedDepth = new int[m_Bounds.Length]; m_SortedGroup = new int[m_Bounds.Length];
            m_SortedCount = -1;
        }
        bool same = n == m_SortedCount;
        for (int i = 0; i < n && same; i++)
            same = m_SortedBatch[i] == m_Batch[i] && m_SortedDepth[i] == m_Depth[i] && m_SortedGroup[i] == m_Group[i];
        if (same) return;
        for (int i = 0; i < n; i++)
        {
            m_Keys[i] = ((ulong)m_Group[i] << 48) | ((ulong)m_Depth[i] << 33) | ((ulong)m_Batch[i] << 20) | (uint)i;
            m_SortedBatch[i] = m_Batch[i]; m_SortedDepth[i] = m_Depth[i]; m_SortedGroup[i] = m_Group[i];
        }
        Array.Sort(m_Keys, 0, n);
        m_SortedCount = n;
    }

    /// <summary>The graphics in the grid near a rect, each once, into m_Near; returns how many.</summary>
    private int FindNear(Rect b) => FindNear(b, m_CellHead, m_EntryNext, m_EntryItem);

    private int FindNear(Rect b, int[] head, int[] next, int[] items)
    {
        int visit = NextVisit(), count = 0;
        CellRange(b, out int cx0, out int cy0, out int cx1, out int cy1);
        for (int cy = cy0; cy <= cy1; cy++)
            for (int cx = cx0; cx <= cx1; cx++)
                for (int e = head[cy * m_GridCols + cx]; e >= 0; e = next[e])
                {
                    int j = items[e];
                    if (m_Seen[j] == visit) continue;
                    m_Seen[j] = visit;
                    if (!Near(b, m_Bounds[j])) continue;
                    if (count == m_Near.Length) Array.Resize(ref m_Near, count * 2);
                    m_Near[count++] = j;
                }
        return count;
    }

    private static bool Near(Rect a, Rect b) =>
        b.XMax + Slack > a.XMin && b.XMin - Slack < a.XMax && b.YMax + Slack > a.YMin && b.YMin - Slack < a.YMax;

    private int NextVisit()
    {
        if (m_Visit == int.MaxValue) { Array.Clear(m_Seen); m_Visit = 0; }
        return ++m_Visit;
    }

    private void AddPair(int later, int earlier)
    {
        if (m_PairCount == m_PairLater.Length)
        {
            Array.Resize(ref m_PairLater, m_PairCount * 2);
            Array.Resize(ref m_PairEarlier, m_PairCount * 2);
        }
        m_PairLater[m_PairCount] = later; m_PairEarlier[m_PairCount] = earlier;
        m_PairCount++;
    }

    private void ResetGrid()
    {
        Array.Fill(m_CellHead, -1, 0, m_GridCols * m_GridRows);
        m_EntryCount = 0;
    }

    private void CellRange(Rect b, out int x0, out int y0, out int x1, out int y1)
    {
        // Off-target parts fold into the edge cells: still compared, never lost. The slack reaches the next cell.
        x0 = Math.Clamp((int)MathF.Floor((b.XMin - Slack) / GridCell), 0, m_GridCols - 1);
        x1 = Math.Clamp((int)MathF.Floor((b.XMax + Slack) / GridCell), 0, m_GridCols - 1);
        y0 = Math.Clamp((int)MathF.Floor((b.YMin - Slack) / GridCell), 0, m_GridRows - 1);
        y1 = Math.Clamp((int)MathF.Floor((b.YMax + Slack) / GridCell), 0, m_GridRows - 1);
        if (x1 < x0) x1 = x0;
        if (y1 < y0) y1 = y0;
    }

    private void AddEntry(int cell, int item) => Link(m_CellHead, ref m_EntryNext, ref m_EntryItem, ref m_EntryCount, cell, item);

    /// <summary>Puts an item at the head of a cell's list (lists of a grid share the next and item arrays).</summary>
    private static void Link(int[] head, ref int[] next, ref int[] items, ref int count, int cell, int item)
    {
        if (count == next.Length)
        {
            Array.Resize(ref next, next.Length * 2);
            Array.Resize(ref items, next.Length);
        }
        items[count] = item;
        next[count] = head[cell];
        head[cell] = count++;
    }
}
