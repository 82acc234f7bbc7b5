using System.Numerics;

namespace Tallyburst.Engine;

public enum PathType { CatmullRom, Linear }

/// <summary>
/// A path through waypoints (the first is where the tween starts), walked at even speed: each section is sampled
/// <see cref="Resolution"/> times and progress is measured along the samples. The last point may move while the
/// path runs; the lengths are measured again on the next step.
/// </summary>
internal sealed class TweenPath
{
    private Vector3[] m_Points = new Vector3[4];
    private float[] m_Lengths = new float[32];
    private int m_Count, m_Samples;
    private bool m_Dirty = true;

    public PathType Type = PathType.CatmullRom;
    public int Resolution = 10;

    public int Count => m_Count;

    public Vector3 this[int i] => m_Points[i];

    public void Clear() { m_Count = 0; m_Dirty = true; }

    /// <summary>Sets the waypoints after the start point (slot 0 is filled when the tween starts).</summary>
    public void SetWaypoints(ReadOnlySpan<Vector3> waypoints)
    {
        int n = waypoints.Length + 1;
        if (m_Points.Length < n) m_Points = new Vector3[n];
        waypoints.CopyTo(m_Points.AsSpan(1));
        m_Count = n;
        m_Dirty = true;
    }

    public void SetStart(Vector3 p) { m_Points[0] = p; m_Dirty = true; }

    public void SetEnd(Vector3 p)
    {
        if (m_Count < 2) return;
        if (m_Points[m_Count - 1] == p) return;
        m_Points[m_Count - 1] = p;
        m_Dirty = true;
    }

    public Vector3 End => m_Count > 0 ? m_Points[m_Count - 1] : default;

    /// <summary>The point of a section at u in 0..1.</summary>
    private Vector3 PointOnSection(int section, float u)
    {
        var p1 = m_Points[section];
        var p2 = m_Points[section + 1];
        if (Type == PathType.Linear) return Vector3.Lerp(p1, p2, u);
        // The ends get mirrored control points so the curve leaves and arrives along the first and last sections.
        var p0 = section > 0 ? m_Points[section - 1] : p1 + (p1 - p2);
        var p3 = section + 2 < m_Count ? m_Points[section + 2] : p2 + (p2 - p1);
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    private void Measure()
    {
        m_Dirty = false;
        int sections = m_Count - 1;
        int res = Math.Max(1, Resolution);
        m_Samples = sections * res + 1;
        if (m_Lengths.Length < m_Samples) m_Lengths = new float[m_Samples];
        m_Lengths[0] = 0f;
        var prev = m_Points[0];
        for (int i = 1; i < m_Samples; i++)
        {
            int s = Math.Min((i - 1) / res, sections - 1);
            float u = (i - s * res) / (float)res;
            var p = PointOnSection(s, u);
            m_Lengths[i] = m_Lengths[i - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
    }

    public float Length
    {
        get
        {
            if (m_Count < 2) return 0f;
            if (m_Dirty) Measure();
            return m_Lengths[m_Samples - 1];
        }
    }

    /// <summary>The point at a fraction of the path's length (beyond 0..1 the ends are held).</summary>
    public Vector3 Evaluate(float k)
    {
        if (m_Count == 0) return default;
        if (m_Count == 1) return m_Points[0];
        if (m_Dirty) Measure();
        if (k <= 0f) return m_Points[0];
        if (k >= 1f) return m_Points[m_Count - 1];
        float total = m_Lengths[m_Samples - 1];
        if (total <= 0f) return m_Points[m_Count - 1];
        float target = k * total;
        int lo = 0, hi = m_Samples - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (m_Lengths[mid] <= target) lo = mid; else hi = mid;
        }
        float seg = m_Lengths[hi] - m_Lengths[lo];
        float f = seg > 0f ? (target - m_Lengths[lo]) / seg : 0f;
        int res = Math.Max(1, Resolution);
        float param = (lo + f) / res;
        int section = Math.Min((int)param, m_Count - 2);
        return PointOnSection(section, param - section);
    }
}
