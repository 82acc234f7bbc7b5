namespace Tallyburst.Engine;

/// <summary>A key of a curve: a value at a time, with the slopes arriving at it and leaving it.
/// An infinite slope holds the previous value until the next key (a step).</summary>
public struct Keyframe
{
    public float Time, Value, InTangent, OutTangent;

    public Keyframe(float time, float value) { Time = time; Value = value; InTangent = 0f; OutTangent = 0f; }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        Time = time; Value = value; InTangent = inTangent; OutTangent = outTangent;
    }

    public override readonly string ToString() => $"({Time:0.###}, {Value:0.###})";
}

/// <summary>
/// A keyframed curve: cubic Hermite between keys using their tangents, clamped before the first and after the last
/// key. Used as a tween's ease (time and value both 0..1 by convention) and for animation settings.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] m_Keys;

    public AnimationCurve() => m_Keys = Array.Empty<Keyframe>();

    public AnimationCurve(params Keyframe[] keys)
    {
        m_Keys = (Keyframe[])keys.Clone();
        Array.Sort(m_Keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>The keys in time order (a copy; assign to replace them).</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])m_Keys.Clone();
        set { m_Keys = (Keyframe[])value.Clone(); Array.Sort(m_Keys, static (a, b) => a.Time.CompareTo(b.Time)); }
    }

    public int Length => m_Keys.Length;

    public AnimationCurve Clone() => new(m_Keys);

    public Keyframe this[int index] => m_Keys[index];

    /// <summary>Adds a key, keeping time order; returns its index.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public int AddKey(Keyframe key)
    {
        int i = 0;
        while (i < m_Keys.Length && m_Keys[i].Time <= key.Time) i++;
        var keys = new Keyframe[m_Keys.Length + 1];
        Array.Copy(m_Keys, keys, i);
        keys[i] = key;
        Array.Copy(m_Keys, i, keys, i + 1, m_Keys.Length - i);
        m_Keys = keys;
        return i;
    }

    /// <summary>A straight line between two keys (tangents equal to the slope).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>A smooth S between two keys (flat tangents).</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    public float StartTime => m_Keys.Length == 0 ? 0f : m_Keys[0].Time;
    public float EndTime => m_Keys.Length == 0 ? 0f : m_Keys[^1].Time;

    /// <summary>The value at a time; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        var keys = m_Keys;
        int n = keys.Length;
        if (n == 0) return 0f;
        if (n == 1 || time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[n - 1].Time) return keys[n - 1].Value;

        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        ref readonly var a = ref keys[lo];
        ref readonly var b = ref keys[hi];
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        float t = (time - a.Time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2f * t3 - 3f * t2 + 1f, h10 = t3 - 2f * t2 + t, h01 = -2f * t3 + 3f * t2, h11 = t3 - t2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    /// <summary>As an ease: progress 0..1 is stretched over the keys' time span.</summary>
    internal float EvaluateAsEase(float t)
    {
        if (m_Keys.Length == 0) return t;
        float t0 = m_Keys[0].Time, t1 = m_Keys[^1].Time;
        return Evaluate(t0 + (t1 - t0) * t);
    }
}
