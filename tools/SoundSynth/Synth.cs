namespace Tallyburst.Tools.SoundSynth;

public enum Wave { Sine, Triangle, Square, Saw }

/// <summary>A mono float track the voices are mixed into; everything is computed in doubles from fixed seeds,
/// so a clip comes out the same bytes on every build.</summary>
public sealed class Track
{
    public const int Rate = 22050;
    public float[] Samples;

    public Track(double seconds) => Samples = new float[(int)Math.Ceiling(seconds * Rate)];

    public double Length => Samples.Length / (double)Rate;

    private void Put(int i, double v)
    {
        if (i >= 0 && i < Samples.Length) Samples[i] += (float)v;
    }

    /// <summary>Attack/decay envelope: a quick rise, then an exponential fall over the note.</summary>
    public static double Env(double t, double dur, double attack, double release)
    {
        if (t < 0 || t > dur) return 0;
        double a = attack > 0 ? Math.Min(1, t / attack) : 1;
        double r = release > 0 ? Math.Min(1, (dur - t) / release) : 1;
        return a * r;
    }

    /// <summary>One sample of a band-limited wave: harmonics above the Nyquist limit are left out, so bright
    /// waves stay clean at our sample rate instead of folding back as harsh aliasing.</summary>
    public static double Osc(Wave w, double phase, double freq)
    {
        double p = phase - Math.Floor(phase);
        if (w == Wave.Sine) return Math.Sin(2 * Math.PI * p);
        int limit = Math.Max(1, Math.Min(24, (int)(0.45 * Rate / Math.Max(1, freq))));
        double sum = 0;
        switch (w)
        {
            case Wave.Triangle:
                for (int k = 1, sign = 1; k <= limit; k += 2, sign = -sign) sum += sign * Math.Sin(2 * Math.PI * k * p) / (k * k);
                return sum * 8 / (Math.PI * Math.PI);
            case Wave.Square:
                for (int k = 1; k <= limit; k += 2) sum += Math.Sin(2 * Math.PI * k * p) / k;
                return sum * 4 / Math.PI * 0.7;
            default:
                for (int k = 1; k <= limit; k++) sum += Math.Sin(2 * Math.PI * k * p) / k;
                return sum * 2 / Math.PI * 0.8;
        }
    }

    /// <summary>A tone gliding from f0 to f1 with exponential decay (decay = seconds to fall to about a third).</summary>
    public void Tone(double start, double dur, double f0, double f1, double gain, Wave wave = Wave.Sine,
        double attack = 0.005, double decay = 0, double vibrato = 0, double vibratoRate = 5.5)
    {
        int s0 = (int)(start * Rate), n = (int)(dur * Rate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double f = f0 * Math.Pow(f1 / f0, t / dur);
            if (vibrato > 0) f *= 1 + vibrato * Math.Sin(2 * Math.PI * vibratoRate * t);
            phase += f / Rate;
            double e = Env(t, dur, attack, Math.Min(0.03, dur * 0.3));
            if (decay > 0) e *= Math.Exp(-t / decay);
            Put(s0 + i, Osc(wave, phase, f) * e * gain);
        }
    }

    /// <summary>A bell: a few inharmonic partials that die away at their own speeds.</summary>
    public void Bell(double start, double freq, double dur, double gain)
    {
        double[] ratios = [1, 2.0, 3.01, 4.2, 5.4];
        double[] amps = [1, 0.45, 0.25, 0.12, 0.06];
        for (int k = 0; k < ratios.Length; k++)
            Tone(start, dur, freq * ratios[k], freq * ratios[k], gain * amps[k], Wave.Sine, 0.002, dur / (2 + k * 1.6));
    }

    /// <summary>A soft mallet (marimba-like): fundamental plus a quiet fourth harmonic, quick decay.</summary>
    public void Mallet(double start, double freq, double dur, double gain)
    {
        Tone(start, dur, freq, freq, gain, Wave.Sine, 0.003, dur * 0.35);
        Tone(start, dur * 0.5, freq * 4, freq * 4, gain * 0.18, Wave.Sine, 0.001, dur * 0.06);
    }

    /// <summary>A plucked string (Karplus-Strong) from a seeded burst.</summary>
    public void Pluck(double start, double freq, double dur, double gain, uint seed, double damping = 0.996)
    {
        int period = Math.Max(2, (int)Math.Round(Rate / freq));
        var buf = new double[period];
        var rnd = new Noise(seed);
        for (int i = 0; i < period; i++) buf[i] = rnd.Next();
        double mean = buf.Average();
        for (int i = 0; i < period; i++) buf[i] -= mean; // a burst with no offset rings down to silence, not to a DC step
        int s0 = (int)(start * Rate), n = (int)(dur * Rate);
        double prevOut = 0;
        for (int i = 0; i < n; i++)
        {
            int j = i % period;
            double v = buf[j];
            buf[j] = damping * 0.5 * (v + buf[(j + 1) % period]);
            prevOut += (v - prevOut) * 0.6; // soften the brightness
            Put(s0 + i, prevOut * gain * Env(i / (double)Rate, dur, 0.002, 0.05));
        }
    }

    /// <summary>Filtered noise: a band of hiss between the two one-pole cut-offs (Hz), both may glide.</summary>
    public void Hiss(double start, double dur, double low0, double low1, double high, double gain, uint seed,
        double attack = 0.005, double decay = 0, double tremolo = 0)
    {
        var rnd = new Noise(seed);
        int s0 = (int)(start * Rate), n = (int)(dur * Rate);
        double lp = 0, hpIn = 0, hpOut = 0;
        double aHigh = Math.Exp(-2 * Math.PI * high / Rate);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double cut = low0 * Math.Pow(low1 / low0, t / dur);
            double aLow = 1 - Math.Exp(-2 * Math.PI * cut / Rate);
            double x = rnd.Next();
            lp += (x - lp) * aLow;
            hpOut = aHigh * (hpOut + lp - hpIn);
            hpIn = lp;
            double e = Env(t, dur, attack, Math.Min(0.04, dur * 0.3));
            if (decay > 0) e *= Math.Exp(-t / decay);
            if (tremolo > 0) e *= 0.6 + 0.4 * Math.Sin(2 * Math.PI * tremolo * t);
            Put(s0 + i, hpOut * e * gain);
        }
    }

    /// <summary>Adds a short, soft echo so the effects sound less dry.</summary>
    public void Echo(double delay, double feedback, int repeats = 3)
    {
        int d = (int)(delay * Rate);
        for (int r = 0; r < repeats; r++)
            for (int i = Samples.Length - 1; i >= d; i--)
                Samples[i] += (float)(Samples[i - d] * feedback);
    }

    /// <summary>Scales the whole clip so its loudest sample sits at <paramref name="peak"/> (never clips).</summary>
    public void Normalise(double peak)
    {
        double max = 0;
        foreach (var s in Samples) max = Math.Max(max, Math.Abs(s));
        if (max <= 0) return;
        float k = (float)(peak / max);
        for (int i = 0; i < Samples.Length; i++) Samples[i] *= k;
    }

    /// <summary>Short fades at both ends so a clip never starts or stops with a click.</summary>
    public void FadeEnds(double seconds = 0.004)
    {
        int n = Math.Min(Samples.Length / 2, (int)(seconds * Rate));
        for (int i = 0; i < n; i++)
        {
            float k = i / (float)n;
            Samples[i] *= k;
            Samples[^(i + 1)] *= k;
        }
    }

    /// <summary>Folds everything past <paramref name="loopSeconds"/> back onto the start, so the loop joins seamlessly.</summary>
    public void FoldLoop(double loopSeconds)
    {
        int n = (int)Math.Round(loopSeconds * Rate);
        for (int i = n; i < Samples.Length; i++) Samples[i % n] += Samples[i];
        Array.Resize(ref Samples, n);
    }
}

/// <summary>Seeded white noise in [-1, 1].</summary>
public sealed class Noise(uint seed)
{
    private uint m_State = seed * 747796405u + 2891336453u;

    public double Next()
    {
        m_State ^= m_State << 13; m_State ^= m_State >> 17; m_State ^= m_State << 5;
        return m_State / (double)uint.MaxValue * 2 - 1;
    }
}

public static class Wav
{
    /// <summary>16-bit PCM mono WAV bytes.</summary>
    public static byte[] Encode(float[] samples, int rate)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int dataBytes = samples.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        foreach (var s in samples) w.Write((short)Math.Clamp(Math.Round(s * 32767.0), -32767, 32767));
        w.Flush();
        return ms.ToArray();
    }
}
