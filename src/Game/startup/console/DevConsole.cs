using System.Globalization;

namespace Tallyburst;

/// <summary>
/// The developer console's host: commands registered under aliases, a typed line run by its alias with its
/// arguments, and what the commands printed. Only development builds install it (<see cref="GlobalInfo.production"/>).
/// </summary>
public static class DevConsole
{
    public sealed record Command(string Alias, string Description, string Usage, Action<Args> Run);

    /// <summary>A command line's arguments, read by type; a missing or malformed one stops the command with its usage.</summary>
    public sealed class Args
    {
        private readonly string[] mParts;
        public Args(string[] parts) => mParts = parts;
        public int Count => mParts.Length;
        public string Text(int i) => i < mParts.Length ? mParts[i] : throw new FormatException();
        public int Int(int i) => int.Parse(Text(i), NumberStyles.Integer, CultureInfo.InvariantCulture);
        public ushort UShort(int i) => ushort.Parse(Text(i), NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    private static readonly Dictionary<string, Command> s_commands = new(StringComparer.Ordinal);
    private static readonly List<string> s_output = new();
    public const int MAX_OUTPUT_LINES = 200;

    public static IReadOnlyList<string> Output => s_output;
    public static IReadOnlyCollection<Command> Commands => s_commands.Values;

    /// <summary>Has a development build installed the console this run?</summary>
    public static bool IsInstalled { get; private set; }

    static DevConsole() => Tallyburst.Engine.EngineLoop.Reset += static () => { s_commands.Clear(); s_output.Clear(); IsInstalled = false; };

    public static void Register(string alias, string description, string usage, Action<Args> run) =>
        s_commands[alias] = new Command(alias, description, usage, run);

    internal static void MarkInstalled() => IsInstalled = true;

    public static void Print(string line)
    {
        s_output.Add(line);
        if (s_output.Count > MAX_OUTPUT_LINES) s_output.RemoveAt(0);
        LogManager.Log("[console] ", line);
    }

    /// <summary>Runs one typed line ("ai 5"); false when the alias is unknown or the arguments do not fit.</summary>
    public static bool Execute(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (parts.Length == 0) return false;
        Print("> " + line.Trim());
        if (!s_commands.TryGetValue(parts[0], out var command))
        {
            Print("unknown command '" + parts[0] + "'; help lists them");
            return false;
        }
        try
        {
            command.Run(new Args(parts[1..]));
            return true;
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            Print("usage: " + command.Alias + " " + command.Usage);
            return false;
        }
    }
}
