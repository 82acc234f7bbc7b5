/*
 * Builds whole levels through the game controller and checks the resulting board, targets,
 * placements and log. Each test opens a LevelGenRun, which loads the table, seeds the random
 * generator and installs the level builder, then calls Play for each level and reads the results
 * before the next Play replaces them. The game and the random generator are shared statics, so two
 * runs must follow one another and never overlap. Tests that judge log lines must open the run
 * with log on, because its lists stay empty otherwise.
 */
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.LevelGen;

/// <summary>Whole level builds through the controller, as the level screen starts them.</summary>
public class LevelBuildTests
{
    [Theory]
    [InlineData(GameType.Normal, 5)]
    [InlineData(GameType.Normal, 11)]
    [InlineData(GameType.Hard, 2)]
    public void A_seeded_build_of_the_same_level_twice_gives_the_same_board(GameType type, int level)
    {
        List<string> board; string targets, placements;
        // The first run is disposed before the second opens, as both use the same game instance.
        // The board, targets and placements are therefore copied into strings and a list while the
        // run is alive.
        using (var run = new LevelGenRun(seed: 42))
        {
            run.Play(type, level);
            board = run.Board();
            targets = Describe(run.Game.Targets);
            placements = string.Join(" ", run.Gen.GetPlacements());
        }
        using var again = new LevelGenRun(seed: 42);
        again.Play(type, level);
        Assert.Equal(board, again.Board());
        Assert.Equal(targets, Describe(again.Game.Targets));
        Assert.Equal(placements, string.Join(" ", again.Gen.GetPlacements()));
    }

    /// <summary>
    /// Keeps the order of the targets, so the same targets in another order count as a different
    /// build.
    /// </summary>
    private static string Describe(IEnumerable<TargetEntity> targets) => string.Join(",", targets.Select(t => $"{t.type}:{t.targetNum}:{t.extra}"));

    [Fact]
    public void Level_1_deals_its_layout_with_grass_inside_the_introduction_area()
    {
        using var run = new LevelGenRun();
        run.Play(GameType.Normal, 1);
        // Only the first eight rows are fixed by the layout; they are flattened row by row, the
        // order in which LEVEL1_LAYOUT lists its values.
        var dealt = run.Game.GridMatrix.Take(8).SelectMany(r => r.Select(c => c.Value)).ToArray();
        Assert.Equal(ConstDefine.LEVEL1_LAYOUT, dealt);
        var grass = run.Gen.GetPlacements().Where(p => p.type == TargetType.Grass).ToList();
        Assert.InRange(grass.Count, 4, 6);
        // Rows 2 to 4 and columns 3 to 5 make a block of nine cells, of which four to six carry
        // grass.
        Assert.All(grass, p => { Assert.InRange(p.y, 2, 4); Assert.InRange(p.x, 3, 5); });
        var target = Assert.Single(run.Game.Targets);
        // The target must equal the grass really placed: with a random 4 to 6 patches, a fixed
        // number could ask for more than the board holds.
        Assert.Equal((TargetType.Grass, (uint)grass.Count), (target.type, target.targetNum));
        Assert.Equal(1, run.User.CurMappingLevel);
    }

    [Fact]
    public void Shipped_levels_build_a_board_with_numbers_and_at_most_three_targets_and_log_no_error()
    {
        // Without the log the error list would stay empty and the last check of the loop would
        // pass whatever happened.
        using var run = new LevelGenRun(log: true);
        foreach (var (type, ids) in new[] { (GameType.Normal, TableManager.Instance.GetLevelNew()!.Keys), (GameType.Hard, TableManager.Instance.GetHardlevelNew()!.Keys) })
        {
            // Every tenth row and every hand-made one; the level-build benchmark and the solver go through all.
            foreach (int id in ids.Where(i => i % 10 == 3 || ConstDefine.FIX_LEVEL_ID.Contains(i) || ConstDefine.FIX_LEVEL_ID_HARD.Contains(i)))
            {
                // One run serves every level, so errors pile up across builds; checking after each
                // Play makes the message name the level that logged first.
                run.Play(type, id);
                Assert.True(run.Game.ExistNums() > 0, $"{type} {id} has no numbers");
                Assert.InRange(run.Game.Targets.Count, 1, 3);
                Assert.All(run.Game.Targets, t => Assert.True(t.targetNum > 0, $"{type} {id}: empty target {t.type}"));
                // An error line means a fault: the build's progress lines are information.
                Assert.True(run.Errors.Count == 0, $"{type} {id} logged errors: {string.Join(" | ", run.Errors.Distinct())}");
            }
        }
    }

    [Fact]
    [Trait("Category", TestCategory.Slow)]
    public void Shipped_levels_find_their_pair_band_in_a_few_tries()
    {
        // A row whose band its builds cannot reach spends the generator's every try, and the level's start waits on it.
        using var run = new LevelGenRun();
        // A long, since the tries of every shipped level are added up and a single build may use
        // up to MAX_TRIES.
        long tries = 0;
        int builds = 0;
        var spent = new List<string>();
        foreach (var (type, ids) in new[] { (GameType.Normal, TableManager.Instance.GetLevelNew()!.Keys), (GameType.Hard, TableManager.Instance.GetHardlevelNew()!.Keys) })
            foreach (int id in ids)
            {
                run.Play(type, id);
                int n = run.Gen.NumGenerator.LastTries;
                tries += n;
                builds++;
                // Reaching the limit alone is no failure, because the last try may still land in
                // the band; only a build that also ended outside it is listed.
                if (n >= NumGenerator.MAX_TRIES && !run.Gen.NumGenerator.LastInBand) spent.Add($"{type} {id}");
            }
        double mean = tries / (double)builds;
        Assert.True(mean <= 4, $"{mean:F1} tries a build on average");
        // Integer division: 2,500 builds allow two such levels, and fewer than 1,000 allow none.
        Assert.True(spent.Count <= builds / 1000, $"{spent.Count} builds spent every try: {string.Join(", ", spent)}");
    }

    [Fact]
    public void The_older_configuration_builds_its_hundred_levels_with_numbers_targets_and_no_error()
    {
        using var run = new LevelGenRun(log: true);
        // Switches the builder to the older level sheet; the setting must be in place before the
        // first Play.
        run.User.IsUsingLevelNew = false;
        for (int level = 1; level <= 100; level++)
        {
            run.Play(GameType.Normal, level);
            // The mapped level equals the one asked for, so no other row stood in for a missing
            // one.
            Assert.Equal(level, run.User.CurMappingLevel);
            Assert.True(run.Game.ExistNums() > 0, $"old {level} has no numbers");
            Assert.InRange(run.Game.Targets.Count, 1, 3);
            Assert.All(run.Game.Targets, t => Assert.True(t.targetNum > 0, $"old {level}: empty target {t.type}"));
            Assert.True(run.Errors.Count == 0, $"old {level} logged errors: {string.Join(" | ", run.Errors.Distinct())}");
            // Its row asks for grass, ice and shells: whole templates bring all three.
            if (level == 99)
                foreach (var kind in new[] { TargetType.Grass, TargetType.Ice, TargetType.Shell })
                    Assert.Contains(run.Gen.GetPlacements(), p => p.type == kind);
        }
    }

    // Each line of the level build's own log and the level it is written at.
    private static readonly (string start, LogLevel level)[] BuildLines =
    {
        ("当前模板随机出来的贝壳插入行数为：", LogLevel.Warning),
        ("开始随机第", LogLevel.Error),
        ("当前随机的模板为：", LogLevel.Warning),
        ("石头模板生成尝试次数：", LogLevel.Error),
        ("机关锁生成尝试次数：", LogLevel.Error),
        ("基础模板生成尝试次数：", LogLevel.Error),
        ("基础模板生成尝试次数超限", LogLevel.Error),
        ("总的占位道具个数为：", LogLevel.Warning),
        ("成功生成简单局！当前尝试次数为：", LogLevel.Warning),
        ("当前局水平组数为：", LogLevel.Warning),
        ("当前局垂直组数为：", LogLevel.Warning),
        ("当前局斜消组数为：", LogLevel.Warning),
        ("当前random的模板ID：", LogLevel.Warning),
    };

    [Fact]
    public void The_level_build_writes_each_of_its_lines_at_its_own_level()
    {
        using var run = new LevelGenRun(log: true);
        // Samples ids 3, 28, 53 and so on from both newer sheets, then levels 1, 8, 15 up to 99 of
        // the older one. The spread matters: each line of BuildLines has to turn up at least once,
        // and some depend on what a level contains.
        foreach (int id in TableManager.Instance.GetLevelNew()!.Keys.Where(i => i % 25 == 3)) run.Play(GameType.Normal, id);
        foreach (int id in TableManager.Instance.GetHardlevelNew()!.Keys.Where(i => i % 25 == 3)) run.Play(GameType.Hard, id);
        run.User.IsUsingLevelNew = false;
        for (int level = 1; level <= 100; level += 7) run.Play(GameType.Normal, level);
        // Mismatches are collected, so one failure reports every wrong line instead of the first.
        var wrong = new List<string>();
        foreach (var (start, level) in BuildLines)
        {
            // Distinct levels are gathered per prefix, so the check fails both for a line never
            // written (no level) and for one written at two levels. Shortening the sample above
            // can therefore break this test without any change to the builder.
            var seen = run.Lines.Where(l => l.text.StartsWith(start, StringComparison.Ordinal)).Select(l => l.level).Distinct().ToList();
            if (seen.Count != 1 || seen[0] != level) wrong.Add($"{start} at [{string.Join(",", seen)}], not {level}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
