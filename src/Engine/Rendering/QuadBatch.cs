using System.Numerics;
using Raylib_cs;

namespace Tallyburst.Engine;

/// <summary>
/// The renderer's vertex stream: the cached screen-space quads of a frame are copied into three arrays and go to
/// the GPU in one upload per attribute, then out as one indexed draw per run of equal texture and clip, with
/// rlgl's default shader. Going through rlgl's immediate mode instead costs a native call per vertex attribute.
/// </summary>
internal sealed unsafe class QuadBatch : IDisposable
{
    /// <summary>16-bit indices reach 65,536 vertices: a frame with more quads goes out in several uploads.</summary>
    public const int MaxQuads = 16384;

    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    private readonly float[] m_Xy = new float[MaxQuads * 8];
    // The positions before translation, in upload order: moving the kept upload reads them in one sweep rather
    // than from each graphic's cache.
    private readonly float[] m_Linear = new float[MaxQuads * 8];
    private readonly float[] m_Uv = new float[MaxQuads * 8];
    private readonly Color32[] m_Colors = new Color32[MaxQuads * 4];
    private uint m_Vao, m_XyBuffer, m_UvBuffer, m_ColorBuffer, m_IndexBuffer;
    private int m_Quads;

    private struct Run
    {
        public uint Texture;
        public bool HasClip;
        public int X, Y, W, H;
        public int Slide;      // the sliding layer its quads belong to (0: none)
        public int Start, Count;
    }

    private Run[] m_Runs = new Run[64];
    private int m_RunCount;
    private Run m_State;

    // The last frame's upload, kept on the GPU for a frame that submits the same quads.
    private int m_DrawnRuns, m_Uploads;
    private int m_XyDirtyFrom = int.MaxValue, m_XyDirtyTo;
    // Quads whose texture coordinates and colours were rewritten since the upload (a figure's new pose, same quads).
    private int m_UvDirtyFrom = int.MaxValue, m_UvDirtyTo;
    // How far each sliding layer moved since its quads were written, in screen pixels (x, y down), by slide number:
    // a run of a layer that only slid is drawn shifted rather than written again.
    private float[] m_SlideOffsets = new float[16];

    /// <summary>The last frame went out in one upload that can be drawn again.</summary>
    public bool CanRedraw => m_Uploads == 1;

    /// <summary>Starts a frame's quads afresh.</summary>
    public void Begin()
    {
        m_Quads = 0;
        m_RunCount = 0;
        m_Uploads = 0;
        m_XyDirtyFrom = int.MaxValue; m_XyDirtyTo = 0;
        m_UvDirtyFrom = int.MaxValue; m_UvDirtyTo = 0;
    }

    /// <summary>The texture and scissor rect (framebuffer pixels from the bottom-left) of the quads added next.</summary>
    public void SetState(uint texture, bool hasClip, int x, int y, int w, int h, int slide)
    {
        m_State = new Run { Texture = texture, HasClip = hasClip, X = x, Y = y, W = w, H = h, Slide = slide };
        StartRun();
    }

    private void StartRun()
    {
        if (m_RunCount > 0)
        {
            ref var last = ref m_Runs[m_RunCount - 1];
            if (last.Count == 0) m_RunCount--; // a run nothing was added to
            else if (last.Texture == m_State.Texture && last.HasClip == m_State.HasClip && last.Slide == m_State.Slide &&
                     (!last.HasClip || (last.X == m_State.X && last.Y == m_State.Y && last.W == m_State.W && last.H == m_State.H)))
                return;
        }
        if (m_RunCount == m_Runs.Length) Array.Resize(ref m_Runs, m_Runs.Length * 2);
        var run = m_State;
        run.Start = m_Quads;
        run.Count = 0;
        m_Runs[m_RunCount++] = run;
    }

    /// <summary>
    /// Adds a graphic's cached quads, its colours multiplied by the tint and the canvas-group alpha; returns where its
    /// first quad went in the upload.
    /// </summary>
    public int Add(UIRenderer.MeshCache m, float alpha, Color tint)
    {
        int quads = m.Count / 4, done = 0, first = m_Quads;
        bool plain = alpha >= 0.999f && tint == Color.White;
        float tr = tint.R, tg = tint.G, tb = tint.B, ta = tint.A * alpha;
        while (done < quads)
        {
            if (m_Quads == MaxQuads) { Flush(); StartRun(); }
            int n = Math.Min(quads - done, MaxQuads - m_Quads);
            int v0 = done * 4, at = m_Quads * 4;
            m.Linear.AsSpan(v0 * 2, n * 8).CopyTo(m_Linear.AsSpan(at * 2));
            m.ScreenPositions(v0, n * 4, m_Xy.AsSpan(at * 2, n * 8));
            m.Uv.AsSpan(v0 * 2, n * 8).CopyTo(m_Uv.AsSpan(at * 2));
            var colors = m.Colors.AsSpan(v0, n * 4);
            if (plain) colors.CopyTo(m_Colors.AsSpan(at));
            else
                for (int i = 0; i < colors.Length; i++)
                {
                    var c = colors[i];
                    m_Colors[at + i] = new Color32((byte)(c.R * tr + 0.5f), (byte)(c.G * tg + 0.5f), (byte)(c.B * tb + 0.5f), (byte)(c.A * ta + 0.5f));
                }
            m_Quads += n;
            m_Runs[m_RunCount - 1].Count += n;
            done += n;
        }
        return first;
    }

    /// <summary>
    /// Writes a graphic's moved positions over its quads of the kept upload (sent by <see cref="Redraw"/>), from the
    /// copy of its untranslated positions the upload keeps in order, unless those changed too (turned or scaled).
    /// </summary>
    public void RewriteXy(int quad, UIRenderer.MeshCache m, bool linearChanged)
    {
        int quads = m.Count / 4;
        var linear = m_Linear.AsSpan(quad * 8, quads * 8);
        if (linearChanged) m.Linear.AsSpan(0, quads * 8).CopyTo(linear);
        UIRenderer.ToScreen(linear, m.Tx, m.Ty, m.TargetHeight, m_Xy.AsSpan(quad * 8, quads * 8));
        m_XyDirtyFrom = Math.Min(m_XyDirtyFrom, quad);
        m_XyDirtyTo = Math.Max(m_XyDirtyTo, quad + quads);
    }

    /// <summary>
    /// Writes a graphic's new quads over its old ones in the kept upload (the same number of them: an animated figure
    /// in a new pose, a sprite swapped), so the frame is drawn again with only those quads sent.
    /// </summary>
    public void Rewrite(int quad, UIRenderer.MeshCache m, float alpha, Color tint)
    {
        int quads = m.Count / 4;
        int at = quad * 4;
        m.Linear.AsSpan(0, quads * 8).CopyTo(m_Linear.AsSpan(at * 2));
        m.ScreenPositions(0, quads * 4, m_Xy.AsSpan(at * 2, quads * 8));
        m.Uv.AsSpan(0, quads * 8).CopyTo(m_Uv.AsSpan(at * 2));
        var colors = m.Colors.AsSpan(0, quads * 4);
        if (alpha >= 0.999f && tint == Color.White) colors.CopyTo(m_Colors.AsSpan(at));
        else
        {
            float tr = tint.R, tg = tint.G, tb = tint.B, ta = tint.A * alpha;
            for (int i = 0; i < colors.Length; i++)
            {
                var c = colors[i];
                m_Colors[at + i] = new Color32((byte)(c.R * tr + 0.5f), (byte)(c.G * tg + 0.5f), (byte)(c.B * tb + 0.5f), (byte)(c.A * ta + 0.5f));
            }
        }
        m_XyDirtyFrom = Math.Min(m_XyDirtyFrom, quad);
        m_XyDirtyTo = Math.Max(m_XyDirtyTo, quad + quads);
        m_UvDirtyFrom = Math.Min(m_UvDirtyFrom, quad);
        m_UvDirtyTo = Math.Max(m_UvDirtyTo, quad + quads);
    }

    /// <summary>The quads as written stand where they are drawn: no layer is shifted.</summary>
    public void ClearSlideOffsets() => Array.Clear(m_SlideOffsets);

    /// <summary>Draws the quads of a sliding layer shifted by (dx, dy) screen pixels from where they were written.</summary>
    public void SetSlideOffset(int slide, float dx, float dy)
    {
        if (slide * 2 + 1 >= m_SlideOffsets.Length) Array.Resize(ref m_SlideOffsets, Math.Max(slide * 2 + 2, m_SlideOffsets.Length * 2));
        m_SlideOffsets[slide * 2] = dx; m_SlideOffsets[slide * 2 + 1] = dy;
    }

    /// <summary>Draws the kept upload again, sending only the positions rewritten since.</summary>
    public void Redraw()
    {
        if (m_XyDirtyTo > m_XyDirtyFrom)
        {
            fixed (float* xy = m_Xy)
                Rlgl.UpdateVertexBuffer(m_XyBuffer, xy + m_XyDirtyFrom * 8, (m_XyDirtyTo - m_XyDirtyFrom) * 8 * sizeof(float), m_XyDirtyFrom * 8 * sizeof(float));
        }
        m_XyDirtyFrom = int.MaxValue; m_XyDirtyTo = 0;
        if (m_UvDirtyTo > m_UvDirtyFrom)
        {
            int from = m_UvDirtyFrom, n = m_UvDirtyTo - m_UvDirtyFrom;
            fixed (float* uv = m_Uv) Rlgl.UpdateVertexBuffer(m_UvBuffer, uv + from * 8, n * 8 * sizeof(float), from * 8 * sizeof(float));
            fixed (Color32* col = m_Colors) Rlgl.UpdateVertexBuffer(m_ColorBuffer, col + from * 4, n * 4 * 4, from * 4 * 4);
        }
        m_UvDirtyFrom = int.MaxValue; m_UvDirtyTo = 0;
        DrawRuns(m_DrawnRuns);
    }

    /// <summary>Uploads what was added and draws it; the batch is empty afterwards.</summary>
    public void Flush()
    {
        if (m_Quads > 0)
        {
            EnsureBuffers();
            fixed (float* xy = m_Xy) Rlgl.UpdateVertexBuffer(m_XyBuffer, xy, m_Quads * 4 * 2 * sizeof(float), 0);
            fixed (float* uv = m_Uv) Rlgl.UpdateVertexBuffer(m_UvBuffer, uv, m_Quads * 4 * 2 * sizeof(float), 0);
            fixed (Color32* col = m_Colors) Rlgl.UpdateVertexBuffer(m_ColorBuffer, col, m_Quads * 4 * 4, 0);
            DrawRuns(m_RunCount);
        }
        m_Uploads++;
        m_DrawnRuns = m_RunCount;
        m_Quads = 0;
        m_RunCount = 0;
    }

    private void DrawRuns(int runCount)
    {
        if (runCount == 0 || m_Vao == 0) return;
        {
            uint shader = Rlgl.GetShaderIdDefault();
            int* locs = Rlgl.GetShaderLocsDefault();
            Rlgl.EnableShader(shader);
            int mvpLoc = locs[(int)ShaderLocationIndex.MatrixMvp];
            Matrix4x4 projection = Rlgl.GetMatrixProjection(), modelview = Rlgl.GetMatrixModelview();
            Rlgl.SetUniformMatrix(mvpLoc, projection * modelview);
            float ox = 0f, oy = 0f;
            var white = Vector4.One;
            if (locs[(int)ShaderLocationIndex.ColorDiffuse] >= 0)
                Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
            int sampler = 0;
            Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &sampler, (int)ShaderUniformDataType.Int, 1);
            Rlgl.EnableVertexArray(m_Vao);
            Rlgl.ActiveTextureSlot(0);
            bool clipping = false;
            int cx = 0, cy = 0, cw = 0, ch = 0;
            for (int r = 0; r < runCount; r++)
            {
                ref readonly var run = ref m_Runs[r];
                if (run.Count == 0) continue;
                if (run.HasClip != clipping || (run.HasClip && (run.X != cx || run.Y != cy || run.W != cw || run.H != ch)))
                {
                    if (run.HasClip)
                    {
                        Rlgl.EnableScissorTest();
                        Rlgl.Scissor(run.X, run.Y, run.W, run.H);
                    }
                    else Rlgl.DisableScissorTest();
                    clipping = run.HasClip; cx = run.X; cy = run.Y; cw = run.W; ch = run.H;
                }
                float rx = m_SlideOffsets[run.Slide * 2], ry = m_SlideOffsets[run.Slide * 2 + 1];
                if (rx != ox || ry != oy)
                {
                    // rlgl's matrices are column-vector ones (translation in the last column): the shift is applied
                    // to the vertex first, then the view's own matrices.
                    var shift = Matrix4x4.Identity;
                    shift.M14 = rx; shift.M24 = ry;
                    Rlgl.SetUniformMatrix(mvpLoc, projection * (modelview * shift));
                    ox = rx; oy = ry;
                }
                Rlgl.EnableTexture(run.Texture);
                Rlgl.DrawVertexArrayElements(run.Start * 6, run.Count * 6, null);
            }
            if (clipping) Rlgl.DisableScissorTest();
            Rlgl.DisableTexture();
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
        }
    }

    private void EnsureBuffers()
    {
        if (m_Vao != 0) return;
        m_Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(m_Vao);
        int* locs = Rlgl.GetShaderLocsDefault();
        fixed (float* xy = m_Xy) m_XyBuffer = Rlgl.LoadVertexBuffer(xy, m_Xy.Length * sizeof(float), true);
        // Positions are 2D: the shader's third component reads as 0 (inside the 2D projection's depth range).
        Rlgl.SetVertexAttribute((uint)locs[(int)ShaderLocationIndex.VertexPosition], 2, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute((uint)locs[(int)ShaderLocationIndex.VertexPosition]);
        fixed (float* uv = m_Uv) m_UvBuffer = Rlgl.LoadVertexBuffer(uv, m_Uv.Length * sizeof(float), true);
        Rlgl.SetVertexAttribute((uint)locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute((uint)locs[(int)ShaderLocationIndex.VertexTexcoord01]);
        fixed (Color32* col = m_Colors) m_ColorBuffer = Rlgl.LoadVertexBuffer(col, m_Colors.Length * 4, true);
        Rlgl.SetVertexAttribute((uint)locs[(int)ShaderLocationIndex.VertexColor], 4, GlUnsignedByte, true, 0, 0);
        Rlgl.EnableVertexAttribute((uint)locs[(int)ShaderLocationIndex.VertexColor]);
        // Two triangles per quad, corners (0, 1, 2) and (0, 2, 3), as rlgl draws its quads.
        var indices = new ushort[MaxQuads * 6];
        for (int q = 0; q < MaxQuads; q++)
        {
            int i = q * 6, v = q * 4;
            indices[i] = (ushort)v; indices[i + 1] = (ushort)(v + 1); indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v; indices[i + 4] = (ushort)(v + 2); indices[i + 5] = (ushort)(v + 3);
        }
        fixed (ushort* idx = indices) m_IndexBuffer = Rlgl.LoadVertexBufferElement(idx, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// What the last upload draws, run by run and quad by quad (tests compare a kept upload with a fresh one); positions
    /// are where they are drawn, a sliding layer's shift added.
    /// </summary>
    internal string DescribeDrawn()
    {
        var sb = new System.Text.StringBuilder();
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        for (int r = 0; r < m_DrawnRuns; r++)
        {
            ref readonly var run = ref m_Runs[r];
            if (run.Count == 0) continue;
            float ox = m_SlideOffsets[run.Slide * 2], oy = m_SlideOffsets[run.Slide * 2 + 1];
            sb.Append("run tex ").Append(run.Texture).Append(" clip ").Append(run.HasClip ? $"{run.X},{run.Y},{run.W},{run.H}" : "-").Append('\n');
            for (int v = run.Start * 4; v < (run.Start + run.Count) * 4; v++)
                sb.Append((m_Xy[v * 2] + ox).ToString("R", inv)).Append(' ').Append((m_Xy[v * 2 + 1] + oy).ToString("R", inv)).Append(' ')
                  .Append(BitConverter.SingleToInt32Bits(m_Uv[v * 2])).Append(' ').Append(BitConverter.SingleToInt32Bits(m_Uv[v * 2 + 1])).Append(' ')
                  .Append(m_Colors[v].ToString()).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>The GPU objects go with the window.</summary>
    public void Dispose()
    {
        if (m_Vao == 0) return;
        Rlgl.UnloadVertexArray(m_Vao);
        Rlgl.UnloadVertexBuffer(m_XyBuffer);
        Rlgl.UnloadVertexBuffer(m_UvBuffer);
        Rlgl.UnloadVertexBuffer(m_ColorBuffer);
        Rlgl.UnloadVertexBuffer(m_IndexBuffer);
        m_Vao = 0;
        m_Uploads = 0;
    }
}
