using System.Numerics;
using System.Text.Json;

namespace Tallyburst.Engine;

/// <summary>A part of a figure in its setup pose: a sprite placed relative to its parent part.</summary>
public sealed class FigurePart
{
    public string Name = "";
    /// <summary>Index of the parent part (earlier in the list), or -1 for the figure's root.</summary>
    public int Parent = -1;
    public string? Sprite;
    public float X, Y, Rotation, ScaleX = 1f, ScaleY = 1f, Alpha = 1f;
    /// <summary>Drawn size; 0 takes the sprite's own size.</summary>
    public float Width, Height;
}

/// <summary>What a figure animation keys on a part.</summary>
internal enum FigureChannel : byte { X, Y, Rotation, ScaleX, ScaleY, Alpha }

/// <summary>A named animation of a figure: keyed part transforms, sprite frames and events over its duration.</summary>
public sealed class FigureClip
{
    internal readonly List<(int part, FigureChannel channel, KeyTrack keys)> Channels = new();
    internal readonly List<(int part, SpriteTrack frames)> Frames = new();

    public string Name { get; internal set; } = "";
    public float Duration { get; internal set; }
    public IReadOnlyList<AnimationEventKey> Events { get; internal set; } = Array.Empty<AnimationEventKey>();
}

/// <summary>
/// A figure: its parts in draw order (setup pose) and its animations by name. Read from a ".figure.json" document
/// (see docs/ASSETS.md); its sprites come from one atlas.
/// </summary>
public sealed class FigureData
{
    private readonly Dictionary<string, FigureClip> m_Clips = new(StringComparer.Ordinal);

    public string Name { get; internal set; } = "";
    public string? AtlasPath { get; internal set; }
    public List<FigurePart> Parts { get; } = new();
    public IReadOnlyCollection<FigureClip> Animations => m_Clips.Values;

    public FigureClip? FindAnimation(string? name) => name != null && m_Clips.TryGetValue(name, out var c) ? c : null;

    public int FindPart(string name) => Parts.FindIndex(p => p.Name == name);

    internal void AddClip(FigureClip clip) => m_Clips[clip.Name] = clip;

    private static readonly string[] s_channelNames = { "x", "y", "rotation", "scaleX", "scaleY", "alpha" };

    /// <summary>Reads a figure document; throws FormatException naming what is wrong.</summary>
    public static FigureData Parse(byte[] bytes, string path)
    {
        using var doc = EffectJson.Parse(bytes);
        var root = doc.RootElement;
        var fig = new FigureData { Name = Path.GetFileNameWithoutExtension(path), AtlasPath = EffectJson.Str(root, "atlas") };
        if (!root.TryGetProperty("parts", out var parts) || parts.ValueKind != JsonValueKind.Array || parts.GetArrayLength() == 0)
            throw new FormatException($"{path}: 'parts' must list at least one part");
        foreach (var p in parts.EnumerateArray())
        {
            var name = EffectJson.Str(p, "name");
            if (string.IsNullOrEmpty(name)) throw new FormatException($"{path}: every part needs a name");
            if (fig.FindPart(name) >= 0) throw new FormatException($"{path}: part '{name}' appears twice");
            int parent = -1;
            if (EffectJson.Str(p, "parent") is { } parentName)
            {
                parent = fig.FindPart(parentName);
                if (parent < 0) throw new FormatException($"{path}: part '{name}' names parent '{parentName}', which must come before it");
            }
            fig.Parts.Add(new FigurePart
            {
                Name = name, Parent = parent, Sprite = EffectJson.Str(p, "sprite"),
                X = EffectJson.Num(p, "x", 0f), Y = EffectJson.Num(p, "y", 0f), Rotation = EffectJson.Num(p, "rotation", 0f),
                ScaleX = EffectJson.Num(p, "scaleX", 1f), ScaleY = EffectJson.Num(p, "scaleY", 1f),
                Alpha = EffectJson.Num(p, "alpha", 1f),
                Width = EffectJson.Num(p, "width", 0f), Height = EffectJson.Num(p, "height", 0f),
            });
        }
        if (root.TryGetProperty("animations", out var anims))
        {
            if (anims.ValueKind != JsonValueKind.Array) throw new FormatException($"{path}: 'animations' must be a list");
            foreach (var a in anims.EnumerateArray())
            {
                var name = EffectJson.Str(a, "name");
                if (string.IsNullOrEmpty(name)) throw new FormatException($"{path}: every animation needs a name");
                string where = $"{path}: animation '{name}'";
                var clip = new FigureClip { Name = name, Duration = EffectJson.Num(a, "duration", 0f) };
                if (clip.Duration <= 0f) throw new FormatException($"{where}: 'duration' must be above 0");
                if (a.TryGetProperty("parts", out var keyed))
                {
                    if (keyed.ValueKind != JsonValueKind.Object) throw new FormatException($"{where}: 'parts' must map part names to keys");
                    foreach (var pk in keyed.EnumerateObject())
                    {
                        int part = fig.FindPart(pk.Name);
                        if (part < 0) throw new FormatException($"{where}: no part named '{pk.Name}'");
                        foreach (var ch in pk.Value.EnumerateObject())
                        {
                            if (ch.Name == "sprite") { clip.Frames.Add((part, EffectJson.Frames(ch.Value, $"{where}, {pk.Name}.sprite"))); continue; }
                            int c = Array.IndexOf(s_channelNames, ch.Name);
                            if (c < 0) throw new FormatException($"{where}: part '{pk.Name}' keys unknown '{ch.Name}' (x, y, rotation, scaleX, scaleY, alpha, sprite)");
                            clip.Channels.Add((part, (FigureChannel)c, EffectJson.Keys(ch.Value, $"{where}, {pk.Name}.{ch.Name}")));
                        }
                    }
                }
                clip.Events = EffectJson.Events(a, "name", where);
                fig.AddClip(clip);
            }
        }
        return fig;
    }
}

/// <summary>The current pose of a figure's parts.</summary>
public sealed class Skeleton
{
    internal struct Pose
    {
        public float X, Y, Rotation, ScaleX, ScaleY, Alpha;
        public string? Sprite;
    }

    internal Pose[] Poses = Array.Empty<Pose>();
    private FigureData? m_Data;

    internal FigureData? Data
    {
        get => m_Data;
        set { m_Data = value; Poses = new Pose[value?.Parts.Count ?? 0]; SetToSetupPose(); }
    }

    /// <summary>Puts every part back where the figure's setup places it.</summary>
    public void SetToSetupPose()
    {
        if (m_Data == null) return;
        PutSetupPose();
        Version++;
    }

    private void PutSetupPose()
    {
        var parts = m_Data!.Parts;
        for (int i = 0; i < Poses.Length; i++)
        {
            var p = parts[i];
            Poses[i] = new Pose { X = p.X, Y = p.Y, Rotation = p.Rotation, ScaleX = p.ScaleX, ScaleY = p.ScaleY, Alpha = p.Alpha, Sprite = p.Sprite };
        }
    }

    /// <summary>Bumped when the pose changes: a figure draws anew only then.</summary>
    internal int Version;

    private Pose[] m_Before = Array.Empty<Pose>();

    /// <summary>Starts posing from the setup pose, keeping the pose it had to tell afterwards whether it changed.</summary>
    internal void BeginPose()
    {
        if (m_Data == null) return;
        if (m_Before.Length != Poses.Length) m_Before = new Pose[Poses.Length];
        Poses.AsSpan().CopyTo(m_Before);
        PutSetupPose();
    }

    /// <summary>Ends posing: the version moves only when some part now stands, shows or looks otherwise.</summary>
    internal void EndPose()
    {
        if (m_Data == null) return;
        for (int i = 0; i < Poses.Length; i++)
        {
            ref readonly var a = ref Poses[i];
            ref readonly var b = ref m_Before[i];
            if (a.X != b.X || a.Y != b.Y || a.Rotation != b.Rotation || a.ScaleX != b.ScaleX || a.ScaleY != b.ScaleY ||
                a.Alpha != b.Alpha || !string.Equals(a.Sprite, b.Sprite, StringComparison.Ordinal))
            {
                Version++;
                return;
            }
        }
    }

    /// <summary>The local position of a part in the current pose (tests and tools).</summary>
    public Vector2 GetPartPosition(string name)
    {
        int i = m_Data?.FindPart(name) ?? -1;
        return i < 0 ? default : new Vector2(Poses[i].X, Poses[i].Y);
    }

    public string? GetPartSprite(string name)
    {
        int i = m_Data?.FindPart(name) ?? -1;
        return i < 0 ? null : Poses[i].Sprite;
    }
}
