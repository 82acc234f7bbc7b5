/*
 * Blends colour and opacity over time from two independent key lists. SetKeys stores copies sorted
 * by time, and Evaluate relies on that order to find the two keys around a time. The key arrays
 * leave the class only as clones, so changing a returned array can't disturb the sort.
 */
namespace Tallyburst.Engine;

public struct GradientColorKey
{
    public Color Color;
    public float Time;
    public GradientColorKey(Color color, float time) { Color = color; Time = time; }
}

public struct GradientAlphaKey
{
    public float Alpha;
    public float Time;
    public GradientAlphaKey(float alpha, float time) { Alpha = alpha; Time = time; }
}

/// <summary>
/// Colour over a 0..1 span: colour keys and alpha keys blended separately. A gradient without keys is opaque white.
/// </summary>
public sealed class Gradient
{
    private GradientColorKey[] m_ColorKeys = Array.Empty<GradientColorKey>();
    private GradientAlphaKey[] m_AlphaKeys = Array.Empty<GradientAlphaKey>();

    public GradientColorKey[] ColorKeys => (GradientColorKey[])m_ColorKeys.Clone();
    public GradientAlphaKey[] AlphaKeys => (GradientAlphaKey[])m_AlphaKeys.Clone();

    /// <summary>
    /// Null counts as an empty list. Cloning comes before sorting so that the caller's arrays keep
    /// their own order. Array.Sort is not stable, so keys with the same time may end up in either
    /// order.
    /// </summary>
    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        m_ColorKeys = (GradientColorKey[])(colorKeys ?? Array.Empty<GradientColorKey>()).Clone();
        m_AlphaKeys = (GradientAlphaKey[])(alphaKeys ?? Array.Empty<GradientAlphaKey>()).Clone();
        Array.Sort(m_ColorKeys, static (a, b) => a.Time.CompareTo(b.Time));
        Array.Sort(m_AlphaKeys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>A two-key gradient from one colour (with its alpha) to another.</summary>
    public static Gradient FromTo(Color start, Color end)
    {
        var g = new Gradient();
        g.SetKeys(new[] { new GradientColorKey(start, 0f), new GradientColorKey(end, 1f) },
            new[] { new GradientAlphaKey(start.A, 0f), new GradientAlphaKey(end.A, 1f) });
        return g;
    }

    public Gradient Clone()
    {
        var g = new Gradient();
        g.m_ColorKeys = (GradientColorKey[])m_ColorKeys.Clone();
        g.m_AlphaKeys = (GradientAlphaKey[])m_AlphaKeys.Clone();
        return g;
    }

    public Color Evaluate(float t)
    {
        Color c = Color.White;
        var ck = m_ColorKeys;
        if (ck.Length > 0)
        {
            // Outside the keys the nearest end colour holds, which also settles a single key. The
            // scan below then has a later key to stop at.
            if (t <= ck[0].Time) c = ck[0].Color;
            else if (t >= ck[^1].Time) c = ck[^1].Color;
            else
            {
                int i = 1;
                while (ck[i].Time < t) i++;
                float span = ck[i].Time - ck[i - 1].Time;
                // With keys at 0.2 and 0.6, t = 0.3 gives 0.1 / 0.4, a quarter of the way.
                c = Color.LerpUnclamped(ck[i - 1].Color, ck[i].Color, span > 0f ? (t - ck[i - 1].Time) / span : 1f);
            }
        }
        float a = 1f;
        var ak = m_AlphaKeys;
        if (ak.Length > 0)
        {
            if (t <= ak[0].Time) a = ak[0].Alpha;
            else if (t >= ak[^1].Time) a = ak[^1].Alpha;
            else
            {
                int i = 1;
                while (ak[i].Time < t) i++;
                float span = ak[i].Time - ak[i - 1].Time;
                a = MathfExt.LerpUnclamped(ak[i - 1].Alpha, ak[i].Alpha, span > 0f ? (t - ak[i - 1].Time) / span : 1f);
            }
        }
        // Replaces whatever alpha the colour keys carried. With no alpha keys the result is
        // opaque, which is why FromTo passes each colour's alpha as a key too.
        c.A = a;
        return c;
    }
}
