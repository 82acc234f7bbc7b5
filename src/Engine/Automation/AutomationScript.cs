using System.Globalization;

namespace Tallyburst.Engine;

public enum ScriptCommandKind { Wait, Tap, TapXY, Key, Shot, Quit, Pair, Expect }

/// <summary>One line of an automation script. <see cref="Text"/> is the path or file; X and Y the seconds or point.</summary>
public readonly record struct ScriptCommand(int Line, ScriptCommandKind Kind, string Text = "", float X = 0f, float Y = 0f)
{
    public override string ToString() => Kind switch
    {
        ScriptCommandKind.Wait => $"wait {X.ToString(CultureInfo.InvariantCulture)}",
        ScriptCommandKind.Tap => $"tap {Text}",
        ScriptCommandKind.TapXY => $"tapxy {X.ToString(CultureInfo.InvariantCulture)} {Y.ToString(CultureInfo.InvariantCulture)}",
        ScriptCommandKind.Key => $"key {Text}",
        ScriptCommandKind.Shot => $"shot {Text}",
        ScriptCommandKind.Pair => "pair",
        ScriptCommandKind.Expect => $"expect {Text} {X.ToString(CultureInfo.InvariantCulture)}",
        _ => "quit",
    };
}

/// <summary>A script that cannot be read or a step that failed; the message names the script and the line.</summary>
public sealed class ScriptException : Exception
{
    /// <summary>Line 0 is the script as a whole (it could not be read).</summary>
    public ScriptException(string source, int line, string message) : base(line > 0 ? $"{source}:{line}: {message}" : $"{source}: {message}")
    {
        ScriptName = source;
        Line = line;
    }

    public string ScriptName { get; }
    public int Line { get; }
}

/// <summary>
/// An automation script: one command a line, run top to bottom.
/// <code>
/// # comment            blank lines and lines starting with # are skipped
/// wait SECONDS         run the game for that long (at most an hour)
/// tap PATH             tap the centre of the node at PATH from the scene root ("Canvas/Home/PlayButton"), or of the
///                      first active node of a NAME without slashes (open windows first, the top one first)
/// pair                 tap the two cells of the game's best hint, one after the other
/// expect PATH [SECS]   wait until the node at PATH (or NAME) is active, at most SECS (default 5); else the line fails
/// tapxy X Y            tap a point in canvas units, y up from the bottom-left
/// key escape           release the back key
/// shot FILE            save the window as a PNG (the headless host has no window: an error)
/// quit                 quit the game
/// </code>
/// </summary>
public sealed class AutomationScript
{
    private AutomationScript(string source, ScriptCommand[] commands) { Source = source; Commands = commands; }

    /// <summary>The file name (or label) the messages name.</summary>
    public string Source { get; }

    public IReadOnlyList<ScriptCommand> Commands { get; }

    public static AutomationScript Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ScriptException(path, 0, $"cannot read the script: {e.Message}");
        }
        return Parse(text, path);
    }

    /// <summary>Reads every line; the first bad one throws a <see cref="ScriptException"/> naming it.</summary>
    public static AutomationScript Parse(string text, string source = "script")
    {
        var list = new List<ScriptCommand>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int n = i + 1;
            string line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            int sp = line.IndexOfAny([' ', '\t']);
            string word = (sp < 0 ? line : line[..sp]).ToLowerInvariant();
            string rest = sp < 0 ? "" : line[(sp + 1)..].Trim();
            list.Add(word switch
            {
                "wait" => new ScriptCommand(n, ScriptCommandKind.Wait, X: Seconds(source, n, rest)),
                "tap" => new ScriptCommand(n, ScriptCommandKind.Tap, Text: Required(source, n, rest, "tap needs a node path, e.g. 'tap Canvas/Panel/Button'")),
                "tapxy" => TapXY(source, n, rest),
                "key" => Key(source, n, rest),
                "pair" => rest.Length == 0 ? new ScriptCommand(n, ScriptCommandKind.Pair) : throw new ScriptException(source, n, $"pair takes nothing after it, got '{rest}'"),
                "expect" => Expect(source, n, rest),
                "shot" => new ScriptCommand(n, ScriptCommandKind.Shot, Text: Required(source, n, rest, "shot needs a file name, e.g. 'shot home.png'")),
                "quit" => rest.Length == 0 ? new ScriptCommand(n, ScriptCommandKind.Quit) : throw new ScriptException(source, n, $"quit takes nothing after it, got '{rest}'"),
                _ => throw new ScriptException(source, n, $"unknown command '{word}' (known: wait, tap, tapxy, pair, expect, key, shot, quit)"),
            });
        }
        return new AutomationScript(source, list.ToArray());
    }

    private static string Required(string source, int line, string rest, string message) =>
        rest.Length > 0 ? rest : throw new ScriptException(source, line, message);

    private static bool TryNumber(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    /// <summary>The longest wait a line may ask for: an hour of game is more than any path needs.</summary>
    public const float MaxWaitSeconds = 3600f;

    private static float Seconds(string source, int line, string rest)
    {
        if (!TryNumber(rest, out var s) || s < 0f)
            throw new ScriptException(source, line, $"wait needs a number of seconds of 0 or more, got '{rest}'");
        if (s > MaxWaitSeconds)
            throw new ScriptException(source, line, $"wait takes at most {MaxWaitSeconds:0} seconds, got '{rest}'");
        return s;
    }

    private static ScriptCommand TapXY(string source, int line, string rest)
    {
        var parts = rest.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 2 || !TryNumber(parts[0], out var x) || !TryNumber(parts[1], out var y))
            throw new ScriptException(source, line, $"tapxy needs two numbers in canvas units, X and Y, got '{rest}'");
        return new ScriptCommand(line, ScriptCommandKind.TapXY, X: x, Y: y);
    }

    public const float DEFAULT_EXPECT_SECONDS = 5f;

    private static ScriptCommand Expect(string source, int line, string rest)
    {
        var parts = rest.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length is 0 or > 2)
            throw new ScriptException(source, line, $"expect needs a node path or name and optionally seconds, e.g. 'expect GameWinView 3', got '{rest}'");
        float seconds = DEFAULT_EXPECT_SECONDS;
        if (parts.Length == 2 && (!TryNumber(parts[1], out seconds) || seconds < 0f))
            throw new ScriptException(source, line, $"expect needs seconds of 0 or more after the node, got '{parts[1]}'");
        return new ScriptCommand(line, ScriptCommandKind.Expect, Text: parts[0], X: seconds);
    }

    private static ScriptCommand Key(string source, int line, string rest)
    {
        if (!rest.Equals("escape", StringComparison.OrdinalIgnoreCase))
            throw new ScriptException(source, line, $"key knows only 'escape' (the back key), got '{rest}'");
        return new ScriptCommand(line, ScriptCommandKind.Key, Text: "escape");
    }
}
