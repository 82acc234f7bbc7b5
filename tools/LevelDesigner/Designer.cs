using Tallyburst.Engine;
using Tallyburst.TableCompiler;

namespace Tallyburst.LevelDesigner;

/// <summary>
/// Writes the rows of every normal and hard level from the design rules and the hand-tuned rows of the fixed
/// levels. Each level draws from its own seed, so editing one rule or row leaves the others' draws alone. The
/// pair average of every row is measured with the game's own builder and number generator on the row's blocks,
/// so the band it asks for is one the generator reaches.
/// </summary>
public sealed partial class Designer
{
    private static readonly TargetType[] BaseKinds =
        { TargetType.Grass, TargetType.Sunflower, TargetType.Lotus, TargetType.Dandelion, TargetType.FlowerSeed, TargetType.GrassCurtain };

    // Base-kind pairs the composer places both of (sunflowers with lotuses and dandelions with seeds keep only one).
    private static bool BasePairWorks(TargetType a, TargetType b) =>
        !((a, b) is (TargetType.Sunflower, TargetType.Lotus) or (TargetType.Lotus, TargetType.Sunflower)
          or (TargetType.Dandelion, TargetType.FlowerSeed) or (TargetType.FlowerSeed, TargetType.Dandelion));

    private static readonly TargetType[] Cans = { TargetType.YellowCan, TargetType.GreenCan, TargetType.BlueCan };

    private readonly Design m_Design;
    private readonly Dictionary<int, Tab_LevelNew> m_Overrides;
    private readonly TemplateGenerator m_Gen;

    public Designer(Design design, Dictionary<int, Tab_LevelNew> overrides, TemplateGenerator gen)
    {
        m_Design = design;
        m_Overrides = overrides;
        m_Gen = gen;
    }

    /// <summary>The rows of one mode, level 1 to the design's last.</summary>
    public List<Tab_LevelNew> Rows(GameType mode)
    {
        var rows = new List<Tab_LevelNew>(m_Design.levels);
        GameManager.Instance.GameType = mode;
        for (int level = 1; level <= m_Design.levels; level++)
        {
            var row = FixedRow(mode, level);
            bool shaped = false;
            if (row == null)
            {
                row = Compose(mode, level);
                if (!KeepsBandRow(mode, level))
                {
                    shaped = true;
                    if (m_Design.curve.quickUntil > 0 && level > m_Design.curve.quickUntil) AddWorkToQuickLevel(row, level);
                    Shape(row, mode == GameType.Hard ? m_Design.curve.hard : m_Design.curve.normal, level, true);
                }
            }
            Calibrate(row, level, mode);
            KeepPairsReachable(row);
            if (shaped) KeepEveryBuildInReach(row);
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>A hand-tuned row: a normal fixed level's own, a hard fixed level's from the normal level it maps to.</summary>
    private Tab_LevelNew? FixedRow(GameType mode, int level)
    {
        int source = level;
        if (mode == GameType.Hard)
        {
            if (Array.IndexOf(ConstDefine.FIX_LEVEL_ID_HARD, level) < 0) return null;
            source = TemplateGenerator.FixHardLevelIDtoNormalLevelID(level);
        }
        if (!m_Overrides.TryGetValue(source, out var tuned)) return null;
        var row = Copy(tuned);
        row.Id = level;
        return row;
    }

    private static Tab_LevelNew Copy(Tab_LevelNew r)
    {
        var c = (Tab_LevelNew)new Tab_LevelNew();
        foreach (var f in typeof(Tab_LevelNew).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
        {
            var v = f.GetValue(r);
            f.SetValue(c, v switch { List<int> l => new List<int>(l), List<string> s => new List<string>(s), _ => v });
        }
        return c;
    }

    private Dictionary<string, int> Introductions(GameType mode) => mode switch
    {
        GameType.Hard => m_Design.hardIntroductions,
        GameType.Event => m_Design.events.introductions,
        _ => m_Design.normalIntroductions,
    };

    /// <summary>Introductions, and the levels the design lists as keeping theirs, take the bands' row as it stands.</summary>
    private bool KeepsBandRow(GameType mode, int level) =>
        Introductions(mode).ContainsValue(level)
        || m_Design.curve.bandRows.TryGetValue(mode.ToString().ToLowerInvariant(), out var levels) && levels.Contains(level);

    private int IntroOf(GameType mode, TargetType kind) =>
        Introductions(mode).TryGetValue(kind.ToString(), out int at) ? at : int.MaxValue;

    private Tab_LevelNew Compose(GameType mode, int level)
    {
        var rng = new Random(level * 7919 + (mode == GameType.Hard ? 1_000_003 : 17) + m_SeedSalt);
        bool plain = KeepsBandRow(mode, level);
        var band = mode == GameType.Hard && m_Design.hardBands.Count > 0 && !plain
            ? Design.BandOf(m_Design.hardBands, level) : m_Design.BandOf(level);
        int Between(int[] r) => rng.Next(r[0], r[^1] + 1);
        bool Has(TargetType k) => IntroOf(mode, k) <= level;

        var row = new Tab_LevelNew { Id = level, StartNumberRow = 2, HardLevel = 1, NumLevel = 3, AvgPairsMulti = 100 };
        int blocks = Between(band.blocks);
        for (int b = 0; b < blocks; b++)
        {
            row.RowCountList.Add(Between(band.blockRows));
            row.MiddleRowCountList.Add(b == blocks - 1 ? 1 : Between(band.middleRows));
        }

        // The element this level introduces, when it is not a hand-made level.
        TargetType? featured = Introductions(mode).Where(kv => kv.Value == level).Select(kv => Enum.Parse<TargetType>(kv.Key)).Cast<TargetType?>().FirstOrDefault();

        var kinds = new List<TargetType>();
        int wanted = Between(band.targets);
        if (featured is { } f && IsTargetKind(f)) kinds.Add(f);
        var pool = new List<TargetType>
        {
            TargetType.Grass, TargetType.Number, TargetType.Dandelion, TargetType.Leaf, TargetType.Calendar, TargetType.FlowerSeed,
            TargetType.Sunflower, TargetType.YellowCan, TargetType.GrassCurtain, TargetType.GreenCan, TargetType.CloudKey,
            TargetType.Lotus, TargetType.BlueCan, TargetType.Bubble, TargetType.Ladybird, TargetType.LadybirdIce,
        };
        var avail = pool.Where(k => Has(k == TargetType.CloudKey ? TargetType.Cloud : k)).ToList();
        int guard = 0;
        while (TargetEntries(kinds) < wanted && guard++ < 60)
        {
            // Newer elements come up more often for a while after they are introduced.
            var k = avail[rng.Next(avail.Count)];
            int since = level - IntroOf(mode, k == TargetType.CloudKey ? TargetType.Cloud : k);
            if (since > 40 && rng.Next(3) == 0) continue;
            if (kinds.Contains(k) && k != TargetType.Number) continue;
            // A creature the level's start never puts on the board could not be collected.
            if (k is TargetType.Bubble or TargetType.Ladybird or TargetType.LadybirdIce && !LevelChecks.StartPutsCreature(mode, level, k)) continue;
            // One number target at a time: a level that wants every cell of two digits cleared is rarely winnable.
            if (k == TargetType.Number && kinds.Contains(TargetType.Number)) continue;
            // Clearing every cell of a digit is hard for a new player: the first levels after its introduction leave it out.
            if (k == TargetType.Number && mode == GameType.Normal && level < m_Design.curve.numberTargetsFrom && !plain) continue;
            // A number target comes with at most one other, so a hard level that has one asks for less than the rest.
            if (k == TargetType.Number && mode == GameType.Hard && !m_Design.curve.hardNumberTargets && !plain) continue;
            var trial = new List<TargetType>(kinds) { k };
            if (!Fits(trial)) continue;
            kinds.Add(k);
        }
        if (kinds.Count == 0) kinds.Add(TargetType.Grass);

        foreach (var k in kinds)
        {
            switch (k)
            {
                case TargetType.Bubble: row.BubbleTarget = level <= 50 ? 1 : 1 + rng.Next(2); break;
                case TargetType.Ladybird: row.LadybirdTarget = 1 + rng.Next(2); break;
                case TargetType.LadybirdIce: row.BlueLadybirdTarget = 1 + rng.Next(2); break;
                default: row.LevelTarget.Add((int)k); break;
            }
        }
        if (row.LevelTarget.Count == 0) row.LevelTarget.Add((int)TargetType.Grass);

        // Per block, each target's count range; kinds other than grass skip some blocks, cloud keys live in one.
        var inBlock = row.LevelTarget.Select(_ => new bool[blocks]).ToList();
        for (int t = 0; t < row.LevelTarget.Count; t++)
        {
            var kind = (TargetType)row.LevelTarget[t];
            // Cloud keys and calendars (each wants three clears of its own) live in one block.
            if (kind is TargetType.CloudKey or TargetType.Calendar) { inBlock[t][rng.Next(blocks)] = true; continue; }
            for (int b = 0; b < blocks; b++) inBlock[t][b] = kind == TargetType.Grass || rng.Next(100) < 70;
            if (!inBlock[t].Any(x => x)) inBlock[t][rng.Next(blocks)] = true;
        }
        int edge = level <= 10 ? 0 : 1;
        for (int b = 0; b < blocks; b++)
        {
            var ranges = new List<string>();
            var edges = new List<int>();
            for (int t = 0; t < row.LevelTarget.Count; t++)
            {
                var kind = (TargetType)row.LevelTarget[t];
                var (lo, hi) = inBlock[t][b] ? RangeOf(kind, row.RowCountList[b], level) : (0, 0);
                ranges.Add($"{lo},{hi}");
                edges.Add(edge);
            }
            TemplateGenerator.TargetNumberOf(row, b + 1).AddRange(ranges);
            TemplateGenerator.EdgeControlOf(row, b + 1).AddRange(edges);
        }

        // Obstacles.
        int chance = band.obstacleChance + (featured is TargetType.Ice or TargetType.Shell or TargetType.Stone or TargetType.StoneMouse ? 100 : 0);
        bool Roll(TargetType k) => Has(k) && (featured == k || rng.Next(100) < band.obstacleChance);
        if (Roll(TargetType.Ice))
        {
            row.IceTCount = 1 + rng.Next(blocks);
            row.MaxIceLayer = 1 + rng.Next(level > 300 ? 3 : level > 60 ? 2 : 1);
            row.IceMaxPerRow = 200 + 50 * rng.Next(5);
        }
        if (Roll(TargetType.Shell)) row.ShellTCount = 1;
        if (Roll(TargetType.Stone)) row.StoneTCount = blocks == 1 ? 1 : 1 + rng.Next(blocks - 1);
        if (Roll(TargetType.StoneMouse)) row.StoneMouseTCount = 1;
        _ = chance;

        // All of one digit cleared needs its count even: a board of odd cells keeps one 5 without a partner.
        if (featured == TargetType.Number && (row.StartNumberRow + row.RowCountList.Sum() + row.MiddleRowCountList.Sum()) % 2 == 1)
            row.MiddleRowCountList[^1]++;
        row.TemplateNumber = blocks;
        row.RowCount = row.StartNumberRow + row.RowCountList.Sum() + row.MiddleRowCountList.Sum();
        row.NumWeight = WeightOf(mode, level, band);
        return row;
    }

    private static bool IsTargetKind(TargetType k) => k is not (TargetType.Ice or TargetType.Shell or TargetType.Stone or TargetType.StoneMouse or TargetType.Cloud);

    /// <summary>The targets the level will show: each kind one (green cans bring grass), numbers each one.</summary>
    private static int TargetEntries(List<TargetType> kinds)
    {
        int n = kinds.Count;
        if (kinds.Contains(TargetType.GreenCan) && !kinds.Contains(TargetType.Grass)) n++;
        return n;
    }

    /// <summary>At most three targets, at most two base kinds and only pairs the composer places, at most two can colours.</summary>
    private static bool Fits(List<TargetType> kinds)
    {
        if (TargetEntries(kinds) > 3) return false;
        // Bubbles and ladybirds are not placed from templates: a full bar keeps one template kind.
        if (TargetEntries(kinds) == 3 && kinds.All(k => k is TargetType.Bubble or TargetType.Ladybird or TargetType.LadybirdIce)) return false;
        var bases = kinds.Where(k => BaseKinds.Contains(k)).Distinct().ToList();
        if (kinds.Contains(TargetType.GreenCan) && !bases.Contains(TargetType.Grass)) bases.Add(TargetType.Grass);
        if (bases.Count > 2) return false;
        if (bases.Count == 2 && !BasePairWorks(bases[0], bases[1])) return false;
        if (kinds.Count(k => Cans.Contains(k)) > 2) return false;
        // A number target wants every cell of its digit cleared: it comes with at most one other target.
        if (kinds.Contains(TargetType.Number) && TargetEntries(kinds) > 2) return false;
        return true;
    }

    private static (int lo, int hi) RangeOf(TargetType kind, int rows, int level) => kind switch
    {
        TargetType.Number => (0, 0),
        TargetType.Grass => level <= 50 ? (rows, rows + 2) : (rows + 1, rows + 3),
        TargetType.Dandelion or TargetType.FlowerSeed or TargetType.Sunflower or TargetType.Lotus => (2, 3),
        TargetType.GrassCurtain => (1, 3),
        TargetType.Leaf => (2, 4),
        TargetType.Calendar => (1, 2),
        TargetType.CloudKey => (1, 1),
        TargetType.YellowCan => (1, 2),
        _ => (1, 1),
    };

    /// <summary>Moves the row's weight and pair factor by the curve's table at the level, and its sawtooth.</summary>
    private void Shape(Tab_LevelNew row, List<CurvePoint> table, int level, bool sawtooth)
    {
        if (table.Count == 0) return;
        var (weight, pairs, targets) = CurveAt(table, level);
        var c = m_Design.curve;
        if (sawtooth && c.sawtoothPeriod > 1 && level >= c.sawtoothFrom)
        {
            double t = (level - c.sawtoothFrom) % c.sawtoothPeriod / (double)(c.sawtoothPeriod - 1) - 0.5;
            weight -= t * c.sawtoothWeight;
            pairs -= t * c.sawtoothPairs;
            targets += t * c.sawtoothTargets;
        }
        row.NumWeight = Math.Clamp(row.NumWeight + (int)Math.Round(weight), 70, 130);
        row.AvgPairsMulti = (int)Math.Round(pairs);
        if (Math.Abs(targets - 100) < 0.5) return;
        for (int b = 0; b < row.RowCountList.Count; b++)
        {
            var ranges = TemplateGenerator.TargetNumberOf(row, b + 1);
            for (int t = 0; t < ranges.Count && t < row.LevelTarget.Count; t++)
            {
                var kind = (TargetType)row.LevelTarget[t];
                if (kind is TargetType.CloudKey or TargetType.Number or TargetType.Calendar) continue;
                var p = ranges[t].Split(',');
                int lo = int.Parse(p[0]), hi = int.Parse(p[1]);
                if (hi == 0) continue;
                double share = c.targetShares.TryGetValue(kind.ToString(), out int part) ? 100 + (targets - 100) * part / 100.0 : targets;
                // The range moves but keeps its width: the cells a build's templates take vary no more than before,
                // and the pair band, set from their mean, stays one each build reaches.
                int from = Math.Max(1, (int)Math.Round(lo * share / 100));
                var (a, z) = HeldByTemplates(row, kind, row.RowCountList[b], from, from + hi - lo);
                if (a > 0) ranges[t] = $"{a},{z}";
            }
            LeaveRoomForLeaves(row, b, ranges);
        }
    }

    /// <summary>
    /// Leaves go in the free pairs of cells off the block's edges, after its other elements: a block the others crowd
    /// asks for no more leaves than a quarter of the cells they leave, and never more than four.
    /// </summary>
    private static void LeaveRoomForLeaves(Tab_LevelNew row, int block, List<string> ranges)
    {
        int leaf = row.LevelTarget.IndexOf((int)TargetType.Leaf);
        if (leaf < 0 || leaf >= ranges.Count || ranges[leaf].Split(',') is not [var a, var z] || int.Parse(z) == 0) return;
        int others = 0;
        for (int t = 0; t < ranges.Count; t++)
            if (t != leaf && ranges[t].Split(',') is [_, var hi]) others += int.Parse(hi);
        int lo = int.Parse(a), width = int.Parse(z) - lo;
        int room = Math.Clamp((row.RowCountList[block] * 7 - others) / 4, LeastLeaves, MostLeaves);
        if (lo > room) ranges[leaf] = $"{room},{room + width}";
    }

    /// <summary>
    /// The count range cut to what the kind's templates of that many rows hold, so a scaled target is still one a
    /// template places: the highest count within the range, the range's low end no higher. (0, 0) when none is low enough.
    /// </summary>
    private (int lo, int hi) HeldByTemplates(Tab_LevelNew row, TargetType kind, int rows, int lo, int hi)
    {
        if (!LevelChecks.TemplateFolder.TryGetValue(kind, out var folder)) return (lo, hi);
        // Cans of two colours come from one yellow template holding both counts.
        if (kind is TargetType.BlueCan or TargetType.GreenCan && row.LevelTarget.Contains((int)TargetType.YellowCan)) return (lo, hi);
        m_Templates ??= LevelParser.Instance.GetElementTemplateIndex();
        var counts = m_Templates.EntriesOf(folder, rows).Select(e => e.elementCount).Where(n => n <= hi).ToList();
        if (counts.Count == 0) return (0, 0);
        if (counts.Any(n => n >= lo)) return (lo, hi);
        int top = counts.Max();
        return (top, top);
    }

    /// <summary>
    /// A level whose only targets are a few elements (a dandelion, two leaves, a cloud key) is won in a handful of
    /// pairs: it gets a grass target too, in every block, where the target bar and the composer allow it.
    /// </summary>
    private static void AddWorkToQuickLevel(Tab_LevelNew row, int level)
    {
        var kinds = row.LevelTarget.Select(v => (TargetType)v).ToList();
        if (kinds.Contains(TargetType.Grass) || kinds.Contains(TargetType.Number) || kinds.Contains(TargetType.GreenCan)) return;
        int shown = kinds.Count + (row.BubbleTarget > 0 ? 1 : 0) + (row.LadybirdTarget > 0 ? 1 : 0) + (row.BlueLadybirdTarget > 0 ? 1 : 0);
        var withGrass = new List<TargetType>(kinds) { TargetType.Grass };
        if (shown >= 3 || !Fits(withGrass)) return;
        row.LevelTarget.Add((int)TargetType.Grass);
        for (int b = 0; b < row.RowCountList.Count; b++)
        {
            var (lo, hi) = RangeOf(TargetType.Grass, row.RowCountList[b], level);
            TemplateGenerator.TargetNumberOf(row, b + 1).Add($"{lo},{hi}");
            TemplateGenerator.EdgeControlOf(row, b + 1).Add(level <= 10 ? 0 : 1);
        }
    }

    /// <summary>
    /// Keeps the pair band where the generator reaches it (the table compiler's bounds per cell, with room): a
    /// factor below that would leave the generator to its last try.
    /// </summary>
    private void KeepPairsReachable(Tab_LevelNew row)
    {
        double cells = row.RowCount * 9;
        double mean = row.AvgPairs * 0.01;
        if (mean <= 0) return;
        // The band (the factor's ±5 %) reaches within half a spread of the mean, so a build takes a few tries.
        double near = mean - ReachSpreads * m_PairSpread, far = mean + ReachSpreads * m_PairSpread;
        int lowest = (int)Math.Ceiling(100 * Math.Max(cells * (LevelChecks.MinPairsPerCell + 0.01), near / 1.05) / mean);
        int highest = (int)Math.Floor(100 * Math.Min(cells * (LevelChecks.MaxPairsPerCell - 0.01), far / 0.95) / mean);
        if (lowest <= highest) row.AvgPairsMulti = Math.Clamp(row.AvgPairsMulti, lowest, highest);
    }

    /// <summary>
    /// Narrows the pair factor so the band reaches every measured build's own mean within half a spread. A row whose
    /// templates take many cells (dandelions, seeds, cans, stones) varies from build to build, and the generator's
    /// tries all draw on one build: a band below that build's reach would cost it every try.
    /// </summary>
    private void KeepEveryBuildInReach(Tab_LevelNew row)
    {
        double mean = row.AvgPairs * 0.01, cells = row.RowCount * 9;
        if (mean <= 0) return;
        double reach = ReachSpreads * m_PairSpread;
        double low = 100 * (m_BuildMeans.Max() - reach) / (1.05 * mean), high = 100 * (m_BuildMeans.Min() + reach) / (0.95 * mean);
        int from = (int)Math.Ceiling(low), to = (int)Math.Floor(high);
        int factor = from <= to ? Math.Clamp(row.AvgPairsMulti, from, to) : (int)Math.Round((low + high) / 2);
        // Within the table compiler's bounds per cell.
        int lowest = (int)Math.Ceiling(100 * cells * (LevelChecks.MinPairsPerCell + 0.01) / mean), highest = (int)Math.Floor(100 * cells * (LevelChecks.MaxPairsPerCell - 0.01) / mean);
        row.AvgPairsMulti = lowest <= highest ? Math.Clamp(factor, lowest, highest) : factor;
    }

    /// <summary>The table's weight shift and pair factor at a level: linear between its points, flat past its ends.</summary>
    public static (double weight, double pairs, double targets) CurveAt(List<CurvePoint> table, int level)
    {
        if (level <= table[0].at) return (table[0].weight, table[0].pairs, table[0].targets);
        for (int i = 1; i < table.Count; i++)
        {
            if (level > table[i].at) continue;
            var (a, b) = (table[i - 1], table[i]);
            double t = (level - a.at) / (double)Math.Max(1, b.at - a.at);
            return (a.weight + (b.weight - a.weight) * t, a.pairs + (b.pairs - a.pairs) * t, a.targets + (b.targets - a.targets) * t);
        }
        return (table[^1].weight, table[^1].pairs, table[^1].targets);
    }

    private int WeightOf(GameType mode, int level, Band band)
    {
        double t = band.to > band.from ? (level - band.from) / (double)(band.to - band.from) : 0;
        int w = (int)Math.Round(band.weight[0] + (band.weight[^1] - band.weight[0]) * t);
        if (mode == GameType.Hard) w -= m_Design.hardWeightDrop;
        // Every tenth level is a harder one, and the next gives a breather.
        if (level % m_Design.reliefEvery == 0) w -= m_Design.reliefWeight;
        else if (level % m_Design.reliefEvery == 1 && level > 1) w += m_Design.reliefWeight / 2;
        return Math.Clamp(w, 70, 130);
    }

    /// <summary>Levels the older configuration plays from its own rows; above them it falls back to the last one.</summary>
    public const int OldLevels = 100;

    /// <summary>
    /// The older configuration's rows of levels 1..100, drawn from each level's new row: the same block count (at
    /// most three) and template rows, one number row between blocks, and the targets its whole templates carry
    /// (grass, ice, shells, stones), numbers and bubbles. Kinds the whole templates lack become grass. The levels
    /// with hand-made blocks take their block count from <paramref name="fixedBlocks"/> and keep the new row's size.
    /// </summary>
    public List<Tab_Level> OldRows(IReadOnlyList<Tab_LevelNew> normal, IReadOnlyDictionary<int, int> fixedBlocks)
    {
        var rows = new List<Tab_Level>(OldLevels);
        for (int level = 1; level <= OldLevels; level++)
        {
            var n = normal[level - 1];
            var old = new Tab_Level { Id = level, StartNumberRow = 2, MiddleNumberRow = 1, HardLevel = 1, NumLevel = level <= 30 ? 2 : 3 };
            var kinds = n.LevelTarget.Select(v => (TargetType)v).ToList();
            old.NumberTarget = kinds.Count(k => k == TargetType.Number);
            old.BubbleTarget = n.BubbleTarget;
            if (fixedBlocks.TryGetValue(level, out int made))
            {
                // Hand-made blocks carry their own elements; the board keeps the new row's size (and its layout's).
                old.TemplateNumber = made;
                old.StartNumberRow = n.StartNumberRow;
                // A layout level keeps its layout's rows; the others grow, if they must, to hold the blocks and a row below.
                int needed = old.StartNumberRow + Enumerable.Range(1, made).Sum(b => TemplateGenerator.OldFixedBlockRows(level, b)) + made;
                old.RowCount = level is 1 or 6 or 8 or 10 ? n.RowCount : Math.Max(n.RowCount, needed);
                rows.Add(old);
                continue;
            }
            int blocks = Math.Clamp(n.RowCountList.Count(r => r >= 1), 1, 3);
            int templateRows = Math.Clamp(n.RowCountList.Take(blocks).Sum(), 2 * blocks, 5 * blocks);
            old.TemplateNumber = blocks;
            old.RowCount = templateRows + 2 * old.StartNumberRow + (blocks - 1);
            old.IceTCount = n.IceTCount > 0 ? 1 : 0;
            old.MaxIceLayer = n.IceTCount > 0 ? Math.Clamp(n.MaxIceLayer, 1, 2) : 0;
            old.ShellTCount = n.ShellTCount > 0 ? 1 : 0;
            old.StoneTCount = n.StoneTCount > 0 || n.StoneMouseTCount > 0 ? Math.Min(Math.Max(n.StoneTCount, 1), blocks) : 0;
            bool other = kinds.Any(k => k is not TargetType.Number);
            old.GrassTarget = other || (old.NumberTarget == 0 && old.BubbleTarget == 0) ? 1 : 0;
            rows.Add(old);
        }
        return rows;
    }

    /// <summary>Sets the row's pair average to the mean adjacent pairs the generator lays on the row's own blocks.</summary>
    private void Calibrate(Tab_LevelNew row, int level, GameType mode)
    {
        GameRandom.InitState(level * 31 + (mode == GameType.Hard ? 7 : 3));
        if (row.RowCount == 0) row.RowCount = row.StartNumberRow + row.RowCountList.Sum() + row.MiddleRowCountList.Sum();
        if (row.TemplateNumber == 0) row.TemplateNumber = row.RowCountList.Count(r => r >= 1);
        if (row.AvgPairsMulti == 0) row.AvgPairsMulti = 100;
        if (row.HardLevel == 0) row.HardLevel = 1;
        if (row.NumLevel == 0) row.NumLevel = 3;
        var numbers = m_Gen.NumGenerator;
        long sum = 0, squares = 0;
        int samples = 0;
        for (int build = 0; build < 4; build++)
        {
            m_Gen.BuildFromRow(row);
            var taken = row.StoneTCount > 0 || row.StoneMouseTCount > 0 || row.LevelTarget.Any(t => t is 7 or 8 or 12 or 15 or 18) ? m_Gen.TakenCells() : new List<(int x, int y)>();
            int rows = m_Gen.GetLevelRowCount();
            long buildSum = 0;
            for (int i = 0; i < 8; i++)
            {
                numbers.GenPairedNumListWithStoneAndLightWeight(rows * 9 - taken.Count, taken, int.MaxValue, 0, row.NumWeight);
                sum += numbers.LastPairTotal;
                squares += (long)numbers.LastPairTotal * numbers.LastPairTotal;
                buildSum += numbers.LastPairTotal;
                samples++;
            }
            m_BuildMeans[build] = buildSum / 8.0;
        }
        double mean = sum / (double)samples;
        row.AvgPairs = (int)Math.Round(mean * 100);
        m_PairSpread = Math.Sqrt(Math.Max(0, squares / (double)samples - mean * mean));
    }

    private const double ReachSpreads = 0.5;

    private const int LeastLeaves = 2, MostLeaves = 4;

    private ElementTemplateIndex? m_Templates;

    // The spread of the pair totals the last calibration measured, and each of its builds' mean.
    private double m_PairSpread;
    private readonly double[] m_BuildMeans = new double[4];
}
