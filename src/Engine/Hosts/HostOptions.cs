namespace Tallyburst.Engine;

/// <summary>What a host is started with (from the command line or a test).</summary>
public sealed class HostOptions
{
    public bool Headless;
    public string? DataDir;

    /// <summary>
    /// With no <see cref="DataDir"/>: true uses the player's per-user folder (the command line sets it); false, the
    /// default for hosts made in code, gives the host a fresh temporary folder.
    /// </summary>
    public bool PlayerDataFolder;
    public int Width = 540;
    public int Height = 960;
    public string? ScriptPath;
    public bool Log;
    public string Title = "Tallyburst";

    /// <summary>Seconds per frame on the headless host, and in the window when <see cref="WindowOnFixedStep"/> is set.</summary>
    public float FixedStep = 1f / 60f;

    /// <summary>
    /// The window advances game time by <see cref="FixedStep"/> a frame with no frame cap, as the headless host does:
    /// a test that waits for the game's animations then waits frames, not wall-clock seconds.
    /// </summary>
    public bool WindowOnFixedStep;

    /// <summary>Parses the host's switches; unknown arguments are kept for the game. Throws ArgumentException on a bad value.</summary>
    public static HostOptions Parse(string[] args, List<string>? rest = null)
    {
        var o = new HostOptions { PlayerDataFolder = true };
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value");
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--data-dir": o.DataDir = Next(); break;
                case "--script": o.ScriptPath = Next(); break;
                case "--log": o.Log = true; break;
                case "--size":
                {
                    var v = Next();
                    var parts = v.ToLowerInvariant().Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h) || w < 64 || h < 64 || w > 8192 || h > 8192)
                        throw new ArgumentException($"--size expects WIDTHxHEIGHT (e.g. 540x960), got '{v}'");
                    o.Width = w; o.Height = h;
                    break;
                }
                default: rest?.Add(a); break;
            }
        }
        return o;
    }
}
