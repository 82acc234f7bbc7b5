namespace Tallyburst.Engine;

/// <summary>
/// Plays a clip on a scene object: volume, pitch, loop and mute apply at once to what is playing; Play restarts the
/// clip; PlayOneShot adds overlapping plays (of any clip) that Stop also ends. Disabling or destroying the object
/// stops its sounds. Without a sound device everything behaves the same, silently.
/// </summary>
public class AudioSource : Component
{
    private Voice? m_Voice;
    private readonly List<Voice> m_OneShots = new(2);
    private float m_Volume = 1f;
    private float m_Pitch = 1f;
    private bool m_Loop;
    private bool m_Mute;

    public AudioClip? Clip { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => m_Volume;
        set { m_Volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); Refresh(); }
    }

    /// <summary>Playback speed (and so pitch); 1 is as recorded.</summary>
    public float Pitch
    {
        get => m_Pitch;
        set { m_Pitch = value; Refresh(); }
    }

    public bool Loop
    {
        get => m_Loop;
        set { m_Loop = value; if (m_Voice != null) { m_Voice.Loop = value; AudioSystem.Apply(m_Voice); } }
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute
    {
        get => m_Mute;
        set { m_Mute = value; Refresh(); }
    }

    /// <summary>True while the clip started by <see cref="Play"/> plays (always, once started, when looping).</summary>
    public bool IsPlaying => m_Voice != null;

    /// <summary>True while anything of this source plays, one-shots included.</summary>
    public bool IsPlayingAny => m_Voice != null || m_OneShots.Count > 0;

    /// <summary>Seconds into the clip started by <see cref="Play"/> (0 when stopped).</summary>
    public float Time => m_Voice != null ? AudioSystem.TimeOf(m_Voice) : 0f;

    /// <summary>The clip's length in seconds (0 without a clip).</summary>
    public float ClipLength => Clip?.Length ?? 0f;

    private float EffectiveVolume => m_Mute ? 0f : m_Volume;

    /// <summary>Plays <see cref="Clip"/> from its start, replacing what <see cref="Play"/> played before.</summary>
    public void Play()
    {
        StopMain();
        if (!CanPlay(Clip)) return;
        m_Voice = AudioSystem.Start(Clip!, this, EffectiveVolume, m_Pitch, m_Loop);
    }

    /// <summary>Plays a clip once, over whatever else this source plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay(clip)) return;
        float scale = float.IsNaN(volumeScale) ? 0f : Math.Clamp(volumeScale, 0f, 1f);
        var v = AudioSystem.Start(clip!, this, EffectiveVolume * scale, m_Pitch, false);
        v.Scale = scale;
        m_OneShots.Add(v);
    }

    /// <summary>Stops everything this source plays.</summary>
    public void Stop()
    {
        StopMain();
        for (int i = m_OneShots.Count - 1; i >= 0; i--) AudioSystem.Stop(m_OneShots[i]);
        m_OneShots.Clear();
    }

    private void StopMain()
    {
        if (m_Voice != null) AudioSystem.Stop(m_Voice);
        m_Voice = null;
    }

    private bool CanPlay(AudioClip? clip)
    {
        if (clip == null) { Debug.LogWarning($"AudioSource on {Name}: no clip to play"); return false; }
        if (!IsActiveAndEnabled) { Debug.LogWarning($"AudioSource on {Name} is inactive: {clip.Name} not played"); return false; }
        return true;
    }

    private void Refresh()
    {
        if (m_Voice != null)
        {
            m_Voice.Volume = EffectiveVolume;
            m_Voice.Pitch = m_Pitch;
            AudioSystem.Apply(m_Voice);
        }
        foreach (var v in m_OneShots)
        {
            v.Volume = EffectiveVolume * v.Scale;
            v.Pitch = m_Pitch;
            AudioSystem.Apply(v);
        }
    }

    internal void OnVoiceEnded(Voice v)
    {
        if (m_Voice == v) m_Voice = null;
        else m_OneShots.Remove(v);
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();
}
