using System.Reflection;
using Tallyburst.Engine;
using Tallyburst.Tests.Screens;
using Xunit;

namespace Tallyburst.Tests.Feel;

/// <summary>
/// One thing the board must have sent during a moment: how many times a sound, particle system, animation, pooled
/// layout or cue of that name was reported, and when (game seconds after the moment began, one frame either way).
/// No times: it must not be sent at all.
/// </summary>
internal readonly record struct Sent(PlayKind Kind, string Name, double[] At, string? Source = null)
{
    /// <summary>A record matches by its whole name or its file name ("snd_mole.wav" matches ".../Audios/snd_mole.wav").</summary>
    public bool Matches(PlayRecord r) =>
        r.Kind == Kind && (r.Name == Name || r.Name.EndsWith("/" + Name, StringComparison.Ordinal))
        && (Source == null || r.Source == Source);

    public static Sent Sound(string clip, params double[] at) => new(PlayKind.Sound, clip, at);
    public static Sent Particles(string objectName, params double[] at) => new(PlayKind.Particles, objectName, at);
    public static Sent Animation(string name, params double[] at) => new(PlayKind.Animation, name, at);
    public static Sent AnimationOf(string source, string name, params double[] at) => new(PlayKind.Animation, name, at, source);
    public static Sent Taken(string layout, params double[] at) => new(PlayKind.PoolTake, layout, at);
    public static Sent Returned(string layout, params double[] at) => new(PlayKind.PoolReturn, layout, at);
    public static Sent Cue(string name, params double[] at) => new(PlayKind.Cue, name, at);

    public override string ToString() => $"{Kind} {Name}" + (Source != null ? $" ({Source})" : "") + " at [" + string.Join(", ", At) + "]";
}

/// <summary>
/// A row of the moment table: a level laid out on the real level screen, what is arranged once it runs, the moment
/// played (a pair, a hammer, a win...), how long it runs, and what the sound, effect and pool layers must report.
/// </summary>
internal sealed class Moment
{
    public required string Name { get; init; }
    /// <summary>Digits of the numbers, nine a row from the top; other characters are ignored.</summary>
    public string Layout { get; init; } = DefaultLayout;
    public InitPlacementEntity[] Placements { get; init; } = Array.Empty<InitPlacementEntity>();
    /// <summary>A target that no row completes unless it means to.</summary>
    public TargetEntity[] Targets { get; init; } = { new(TargetType.Stone, 99, 0) };
    /// <summary>Runs once the level has settled, before the moment begins (put a creature, open a cover...).</summary>
    public Action<MomentStage>? Arrange { get; init; }
    public required Action<MomentStage> Play { get; init; }
    public float Seconds { get; init; } = 2f;
    public Sent[] Expect { get; init; } = Array.Empty<Sent>();
    /// <summary>More checks on the board or the cells' views once the moment has run.</summary>
    public Action<MomentStage>? Check { get; init; }

    public override string ToString() => Name;

    /// <summary>Twelve rows in which (0, 0)-(1, 0) is a pair of 1s, and no two neighbours elsewhere pair by accident.</summary>
    public const string DefaultLayout =
        "112345678 234567891 345678912 456789123 567891234 678912345 " +
        "789123456 891234567 912345678 123456789 234567891 345678912";
}

/// <summary>Marks a static field or property holding moment rows (an <see cref="IEnumerable{Moment}"/>): each file of
/// rows adds its own, and the table finds them all.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
internal sealed class MomentRowsAttribute : Attribute { }

/// <summary>The level screen a moment plays on, with what a row needs to play it.</summary>
internal sealed class MomentStage
{
    public readonly LevelScreenRun Run;
    public double StartedAt { get; private set; }
    private long m_Mark;

    public MomentStage(LevelScreenRun run) => Run = run;

    public GameManager Game => Run.Game;
    public IAutomationHost Host => Run.Host;

    /// <summary>The cell at column <paramref name="x"/> of row <paramref name="y"/> from the top.</summary>
    public NumGrid Cell(int x, int y) => Game.GetGrid(y, x) ?? throw new InvalidOperationException($"no cell at ({x}, {y})");

    public NumGridView View(int x, int y) => Cell(x, y).View as NumGridView ?? throw new InvalidOperationException($"no view at ({x}, {y})");

    /// <summary>Presses two cells as a player does.</summary>
    public void Pair(int x1, int y1, int x2, int y2)
    {
        Game.SelectGrid(Cell(x1, y1));
        Game.SelectGrid(Cell(x2, y2));
    }

    /// <summary>Takes the hammer and strikes the cell.</summary>
    public void Hammer(int x, int y)
    {
        Game.Hammer();
        Game.SelectGrid(Cell(x, y));
    }

    public void RunFor(float seconds) => Host.RunFor(seconds);

    internal void Begin()
    {
        m_Mark = PlayRecorder.Total;
        StartedAt = Time.Seconds;
    }

    /// <summary>What was reported since the moment began, with times from its start.</summary>
    public List<PlayRecord> Sent() =>
        PlayRecorder.Since(m_Mark).Select(r => r with { Time = r.Time - StartedAt }).ToList();
}

/// <summary>
/// The moment table: every row boots the game headless to the real level screen, plays its moment and checks what
/// the sound, effect and pool layers reported, with their times. Rows live in their own files (one per family) as
/// static <see cref="Moment"/> lists marked <see cref="MomentRowsAttribute"/>.
/// </summary>
public class MomentTableTests
{
    private static readonly Lazy<Dictionary<string, Moment>> s_rows = new(() =>
    {
        var rows = new Dictionary<string, Moment>(StringComparer.Ordinal);
        foreach (var type in typeof(MomentTableTests).Assembly.GetTypes())
            foreach (var member in type.GetMembers(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (member.GetCustomAttribute<MomentRowsAttribute>() == null) continue;
                object? value = member switch { FieldInfo f => f.GetValue(null), PropertyInfo p => p.GetValue(null), _ => null };
                foreach (var row in (IEnumerable<Moment>)value!)
                    if (!rows.TryAdd(row.Name, row)) throw new InvalidOperationException("two moment rows named " + row.Name);
            }
        return rows;
    });

    public static TheoryData<string> Rows
    {
        get
        {
            var data = new TheoryData<string>();
            foreach (var name in s_rows.Value.Keys.Order(StringComparer.Ordinal)) data.Add(name);
            return data;
        }
    }

    /// <summary>Half a frame either way of a time, plus the frame the report lands on.</summary>
    private const double TOLERANCE = 1.5 / 60.0;

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_moment_sends_its_sounds_effects_and_pooled_layouts_on_time(string name)
    {
        var row = s_rows.Value[name];
        using var run = new LevelScreenRun(level: 2);
        run.Start(row.Layout.Where(char.IsDigit).Select(c => c - '0').ToArray(), row.Targets, row.Placements);
        var stage = new MomentStage(run);
        row.Arrange?.Invoke(stage);
        PlayRecorder.Enabled = true;
        stage.Begin();
        row.Play(stage);
        run.Host.RunFor(row.Seconds);
        var sent = stage.Sent();
        PlayRecorder.Enabled = false;

        string Listing() => string.Join("\n", sent);
        foreach (var want in row.Expect)
        {
            var times = sent.Where(want.Matches).Select(r => r.Time).ToArray();
            Assert.True(times.Length == want.At.Length && times.Zip(want.At).All(p => Math.Abs(p.First - p.Second) <= TOLERANCE),
                $"{row.Name}: wanted {want}, got [{string.Join(", ", times.Select(t => t.ToString("0.000")))}]\nall sent:\n{Listing()}");
        }
        row.Check?.Invoke(stage);
        Assert.DoesNotContain(run.Log, l => l.Contains("Exception", StringComparison.Ordinal));
    }
}
