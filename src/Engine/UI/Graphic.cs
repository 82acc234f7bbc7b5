using System.Numerics;

namespace Tallyburst.Engine;

/// <summary>One vertex of UI geometry: position in the graphic's local space, texture coordinate, colour.</summary>
public struct UIVertex
{
    public Vector2 Position;
    public Vector2 UV;
    public Color32 Color;

    public UIVertex(Vector2 position, Vector2 uv, Color32 color) { Position = position; UV = uv; Color = color; }
}

/// <summary>Geometry a graphic builds: vertices and triangles (three indices each). Reused between builds.</summary>
public sealed class MeshBuilder
{
    private UIVertex[] m_Vertices = new UIVertex[64];
    private int[] m_Indices = new int[96];

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }

    public ReadOnlySpan<UIVertex> Vertices => m_Vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<int> Indices => m_Indices.AsSpan(0, IndexCount);

    public void Clear() { VertexCount = 0; IndexCount = 0; }

    public int AddVertex(in UIVertex v)
    {
        if (VertexCount == m_Vertices.Length) Array.Resize(ref m_Vertices, m_Vertices.Length * 2);
        m_Vertices[VertexCount] = v;
        return VertexCount++;
    }

    public int AddVertex(Vector2 pos, Vector2 uv, Color32 color) => AddVertex(new UIVertex(pos, uv, color));

    public void AddTriangle(int a, int b, int c)
    {
        if (IndexCount + 3 > m_Indices.Length) Array.Resize(ref m_Indices, m_Indices.Length * 2);
        m_Indices[IndexCount++] = a; m_Indices[IndexCount++] = b; m_Indices[IndexCount++] = c;
    }

    /// <summary>A quad from min to max (local space) with uv from uvMin to uvMax (uv y up: 0 is the bottom).</summary>
    public void AddQuad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color32 color)
    {
        int i = AddVertex(new Vector2(min.X, min.Y), new Vector2(uvMin.X, uvMin.Y), color);
        AddVertex(new Vector2(min.X, max.Y), new Vector2(uvMin.X, uvMax.Y), color);
        AddVertex(new Vector2(max.X, max.Y), new Vector2(uvMax.X, uvMax.Y), color);
        AddVertex(new Vector2(max.X, min.Y), new Vector2(uvMax.X, uvMin.Y), color);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i + 2, i + 3, i);
    }

    public ref UIVertex VertexAt(int i) => ref m_Vertices[i];
}

/// <summary>
/// Base of everything drawn on a canvas. A graphic builds its geometry in local space (PopulateMesh) with one
/// texture (null = plain colour); the renderer transforms, tints, clips and batches it.
/// </summary>
public abstract class Graphic : Component
{
    private Color m_Color = Color.White;

    public Color Color
    {
        get => m_Color;
        set { if (m_Color != value) { m_Color = value; SetVerticesDirty(); } }
    }

    /// <summary>A clip of this graphic alone, in the root canvas's local space (one graphic clipped to another's rect).</summary>
    public Rect? RectClipping { get; private set; }

    public void EnableRectClipping(Rect rootCanvasRect) { RectClipping = rootCanvasRect; UIOrder.MarkChanged(); }

    public void DisableRectClipping() { RectClipping = null; UIOrder.MarkChanged(); }

    /// <summary>The own clip in world space, or null.</summary>
    internal Rect? WorldRectClipping(Canvas canvas)
    {
        if (RectClipping is not { } r) return null;
        var m = canvas.RootCanvas.Transform.LocalToWorld;
        var a = System.Numerics.Vector2.Transform(r.Min, m);
        var b = System.Numerics.Vector2.Transform(r.Max, m);
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    private bool m_SkipDraw;
    private Color m_Tint = Color.White;

    /// <summary>Not drawn, though still hit by raycasts (a mask that hides its own picture).</summary>
    public bool SkipDraw { get => m_SkipDraw; set { if (m_SkipDraw != value) { m_SkipDraw = value; MarkDrawChanged(); } } }

    /// <summary>
    /// A tint multiplied over the colour when drawn, without changing it (pressed and disabled feedback of buttons,
    /// so a button keeps the colour its layout gave it).
    /// </summary>
    public Color Tint { get => m_Tint; set { if (m_Tint != value) { m_Tint = value; MarkDrawChanged(); } } }

    private static int s_DrawChanges;

    /// <summary>
    /// Bumped by anything that changes what some graphic draws or where: a mesh made dirty, a transform moved, a tint,
    /// a font atlas grown. While it stands (and the draw order stands), the last frame's drawing is this frame's.
    /// </summary>
    internal static int DrawChanges => Volatile.Read(ref s_DrawChanges);

    internal static void MarkDrawChanged() => Interlocked.Increment(ref s_DrawChanges);

    // What the latest draw changes were made to, when each was a graphic's mesh or a node's place and was made on the
    // drawing thread: a frame where only these changed rewrites their quads without going over every graphic. A
    // change that is not listed (another kind, another thread, a full list) leaves the list short of the count, and
    // the renderer then collects every graphic again.
    private static readonly object[] s_ChangeLog = new object[256];
    private static int s_ChangeLogCount;
    private static int s_DrawThread = -1;

    /// <summary>A change to this graphic's mesh or this node's place, listed for the renderer.</summary>
    internal static void MarkDrawChanged(object changed)
    {
        int n = s_ChangeLogCount;
        if (Environment.CurrentManagedThreadId == s_DrawThread && n < s_ChangeLog.Length)
        {
            s_ChangeLog[n] = changed;
            s_ChangeLogCount = n + 1;
        }
        Interlocked.Increment(ref s_DrawChanges);
    }

    /// <summary>The listed changes since the renderer last took them (all of them while it matches the count's rise).</summary>
    internal static ReadOnlySpan<object> ChangeLog => s_ChangeLog.AsSpan(0, Math.Min(s_ChangeLogCount, s_ChangeLog.Length));

    /// <summary>The renderer has drawn: changes are listed afresh from here, on its thread.</summary>
    internal static void TakeChangeLog()
    {
        Array.Clear(s_ChangeLog, 0, Math.Min(s_ChangeLogCount, s_ChangeLog.Length));
        s_ChangeLogCount = 0;
        s_DrawThread = Environment.CurrentManagedThreadId;
    }

    /// <summary>Receives pointer events.</summary>
    public bool RaycastTarget = true;

    /// <summary>Bumped whenever the geometry must be rebuilt.</summary>
    public int MeshVersion { get; private set; }

    public void SetVerticesDirty() { MeshVersion++; MarkDrawChanged(this); }

    /// <summary>Something besides the mesh version that changes the geometry (a font atlas that grew); the renderer rebuilds when it changes.</summary>
    public virtual int MeshStamp => 0;

    /// <summary>The renderer's cached geometry; each copy builds its own.</summary>
    [NonCopied] internal object? RenderCache;

    /// <summary>The texture the geometry samples; null draws untextured (colour only).</summary>
    public virtual Texture2D? MainTexture => null;

    /// <summary>Builds the geometry in local space. The default is a plain rectangle of the rect in the colour.</summary>
    public virtual void PopulateMesh(MeshBuilder mb)
    {
        var r = Transform.Rect;
        mb.AddQuad(r.Min, r.Max, Vector2.Zero, Vector2.One, m_Color.ToColor32());
    }

    /// <summary>Builds the geometry and lets the modifiers on the same object (gradients, curves) change it.</summary>
    public void BuildMesh(MeshBuilder mb)
    {
        mb.Clear();
        PopulateMesh(mb);
        var comps = GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IMeshModifier m && comps[i].Enabled && !comps[i].IsDestroyed) m.ModifyMesh(this, mb);
    }

    /// <summary>Does a world point hit this graphic (its rect by default)?</summary>
    public virtual bool Raycast(Vector2 worldPoint) => Transform.ContainsWorldPoint(worldPoint);

    protected override void OnRectTransformDimensionsChange() => SetVerticesDirty();
    protected override void OnEnable() => SetVerticesDirty();
}

/// <summary>A component that changes the geometry of the graphic on its object after it is built (gradients, curved text).
/// Call <see cref="Graphic.SetVerticesDirty"/> on the graphic when its settings change.</summary>
public interface IMeshModifier
{
    void ModifyMesh(Graphic graphic, MeshBuilder mb);
}

/// <summary>A plain coloured rectangle (also the invisible raycast catcher when alpha is 0).</summary>
public class ColorRect : Graphic { }

/// <summary>
/// A texture: pixels in memory (RGBA, rows top to bottom) and, once a window draws it, a GPU handle that the
/// renderer owns. On the headless host only the size and pixels exist.
/// </summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, byte[]? pixels = null, string? name = null)
    {
        Width = width; Height = height; Pixels = pixels; Name = name ?? "";
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, rows top to bottom; dropped once uploaded when <see cref="ReloadPixels"/> can read them again.</summary>
    public byte[]? Pixels { get; set; }

    /// <summary>
    /// Reads the pixels again from where they came from (the image file). A texture that has it lets go of its pixels
    /// once they are on the GPU, and the renderer reads them back only to upload again (a later window). Textures
    /// drawn into on the CPU, such as a font's glyph atlas, have none and keep theirs.
    /// </summary>
    public Func<byte[]?>? ReloadPixels { get; set; }

    /// <summary>The renderer's handle (a GPU texture id); null until first drawn.</summary>
    public object? NativeHandle { get; set; }

    /// <summary>Sample beyond 0..1 by repeating (scrolling backgrounds); atlases clamp so neighbours never bleed in.</summary>
    public bool Repeat { get; set; }

    /// <summary>Bumped when the pixels change so the renderer uploads again.</summary>
    public int PixelsVersion { get; set; }

    // Rows [m_RowsMin, m_RowsMax) changed since version m_RowsFrom; trusted while no other change came after them.
    private int m_RowsMin, m_RowsMax, m_RowsFrom = -1, m_RowsAt = -1;

    /// <summary>Records that only rows yMin..yMax-1 changed, so the renderer can upload just those.</summary>
    public void MarkRowsChanged(int yMin, int yMax)
    {
        if (m_RowsAt != PixelsVersion) { m_RowsFrom = PixelsVersion; m_RowsMin = yMin; m_RowsMax = yMax; }
        else { m_RowsMin = Math.Min(m_RowsMin, yMin); m_RowsMax = Math.Max(m_RowsMax, yMax); }
        PixelsVersion++;
        m_RowsAt = PixelsVersion;
    }

    /// <summary>
    /// The rows changed since version <paramref name="since"/>, when those are all that changed; false when any
    /// change since was not marked by rows (all of it must go).
    /// </summary>
    internal bool TryGetChangedRows(int since, out int yMin, out int yMax)
    {
        yMin = Math.Clamp(m_RowsMin, 0, Height); yMax = Math.Clamp(m_RowsMax, yMin, Height);
        return m_RowsAt == PixelsVersion && m_RowsFrom == since;
    }

    /// <summary>The uploader has the pixels as they are: rows marked from now on are counted afresh.</summary>
    internal void ClearChangedRows()
    {
        m_RowsFrom = m_RowsAt = PixelsVersion;
        m_RowsMin = Height; m_RowsMax = 0;
    }

    public static readonly Texture2D WhitePixel = new(1, 1, new byte[] { 255, 255, 255, 255 }, "white");
}
