/*
 * Tests how PoolManager lends out, takes back and pre-fills instances of prefab templates.
 * PoolManagerTests writes tiny template files to a temporary asset folder, so each test decides
 * which paths can be loaded, and reads results from the pool counts and captured log lines.
 * PoolStartupTests boots the whole game instead and checks the launch filling with the real
 * assets. Host, folder and logger are set up per test and released in Dispose.
 */
using System.Numerics;
using Tallyburst.Engine;
using Tallyburst.Tests.Engine.Ui;
using Xunit;

namespace Tallyburst.Tests.Framework;

/// <summary>Pools over a throwaway asset folder holding a few templates; the logger's lines are kept.</summary>
public sealed class PoolManagerTests : IDisposable
{
    private const string Tips = Res.PREFAB_COMMON_FLOAT_TIPS;
    private const string Window = "Assets/Game/GameRes/Prefabs/UI/prefab_some_window.prefab";

    private readonly HeadlessHost mHost = new();
    private readonly UiAssetFolder mFolder = new();
    private readonly List<(LogLevel level, string text)> mLog = new();

    public PoolManagerTests()
    {
        // Each template is a JSON object with just a name. The grid row and the coin are the two
        // launch-table entries that exist here, which is why the launch test expects exactly two
        // filled rows.
        foreach (var path in new[] { Res.PREFAB_GRID_ROW, Res.PREFAB_COIN, Tips, Window })
            mFolder.WriteText(path, $"{{ \"name\": \"{Path.GetFileNameWithoutExtension(path)}\" }}");
        QuenlixLog.Enable();
        QuenlixLog.Written += OnLog;
    }

    public void Dispose()
    {
        // Unhooked first, so that nothing logged during the clean-up reaches the list.
        QuenlixLog.Written -= OnLog;
        QuenlixLog.Disable();
        mFolder.Dispose();
        mHost.Dispose();
    }

    private void OnLog(LogLevel level, string text) => mLog.Add((level, text));

    /// <summary>
    /// Instance can be null, for example while quitting; the tests here use it only with a running
    /// host.
    /// </summary>
    private static PoolManager Pools => PoolManager.Instance!;

    /// <summary>
    /// Taking from an unknown path registers a pool on the fly. With three instances out and room
    /// for two, the third give-back still returns true, but its object is destroyed and an error is
    /// logged.
    /// </summary>
    [Fact]
    public void A_path_without_a_pool_gets_one_of_two_and_a_third_give_back_is_destroyed()
    {
        var taken = Enumerable.Range(0, 3).Select(_ => Pools.Take(Tips, 1)!).ToList();
        Assert.True(Pools.CheckHasAsset(Tips));
        Assert.All(taken, go => Assert.False(go.GetComponent<PoolObject>()!.isRecycled));

        Assert.All(taken, go => Assert.True(Pools.Return(Tips, go)));
        Assert.Equal(2, Pools.GetCachedItemCount(Tips));
        Assert.True(taken[2].IsDestroyed);
        Assert.Contains(mLog, l => l.level == LogLevel.Error && l.text == "超出缓存池容量，当前元素已销毁...");
    }

    /// <summary>
    /// A refused second give-back matters because the same object queued twice would later be
    /// handed to two users.
    /// </summary>
    [Fact]
    public void A_second_give_back_is_refused_and_queues_nothing()
    {
        var go = Pools.Take(Tips)!;
        Assert.True(Pools.Return(Tips, go));
        Assert.False(Pools.Return(Tips, go));
        Assert.Equal(1, Pools.GetCachedItemCount(Tips));

        // Taken again, it can be given back again.
        Assert.Same(go, Pools.Take(Tips));
        Assert.True(Pools.Return(Tips, go));
    }

    /// <summary>
    /// Return, unlike Take, doesn't register a pool: the count for the path stays 0.
    /// </summary>
    [Fact]
    public void Giving_back_to_a_path_that_never_had_a_pool_fails_with_a_log_line()
    {
        var go = new GameObject("stray");
        Assert.False(Pools.Return("Assets/Game/GameRes/Prefabs/UI/never.prefab", go));
        Assert.Contains(mLog, l => l.level == LogLevel.Error && l.text == "当前缓存池路径Assets/Game/GameRes/Prefabs/UI/never.prefab还未注册...");
        Assert.Equal(0, Pools.GetCachedItemCount("Assets/Game/GameRes/Prefabs/UI/never.prefab"));
    }

    /// <summary>
    /// The pool works as a queue: a goes back before b and so comes out first. Once both are out,
    /// Take makes a new object.
    /// </summary>
    [Fact]
    public void Idle_instances_come_back_oldest_first_and_are_parked_under_the_manager()
    {
        var a = Pools.Take(Tips)!;
        var b = Pools.Take(Tips)!;
        Pools.Return(Tips, a);
        Pools.Return(Tips, b);
        Assert.Same(Pools.Transform, a.Transform.Parent);
        // Compared to one decimal place, as the position is a floating-point value.
        Assert.Equal(PoolManager.ParkingPosition.X, a.Transform.Position.X, 1);
        Assert.Same(a, Pools.Take(Tips));
        Assert.Same(b, Pools.Take(Tips));
        // Empty again: a new instance.
        var c = Pools.Take(Tips)!;
        Assert.NotSame(a, c);
        Assert.NotSame(b, c);
    }

    /// <summary>
    /// The coin is switched off while it waits and the grid row isn't. Either way the object must
    /// be active when it is taken again, so callers need not switch it on.
    /// </summary>
    [Theory]
    [InlineData(Res.PREFAB_COIN, false)]
    [InlineData(Res.PREFAB_GRID_ROW, true)]
    public void Listed_templates_are_switched_off_while_idle_others_stay_on(string path, bool activeWhileIdle)
    {
        var go = Pools.Take(path)!;
        Assert.True(go.ActiveSelf);
        Pools.Return(path, go);
        Assert.Equal(activeWhileIdle, go.ActiveSelf);
        Assert.Same(go, Pools.Take(path));
        Assert.True(go.ActiveSelf);
    }

    [Fact]
    public void A_missing_template_gives_nothing_and_makes_no_pool()
    {
        // No template is written for this path, so both ways of taking give null, and the failed
        // attempt must not leave an empty pool registered.
        const string missing = "Assets/Game/GameRes/Prefabs/Game/prefab_not_made_yet.prefab";
        Assert.Null(Pools.Take(missing));
        Assert.False(Pools.CheckHasAsset(missing));
        Assert.Null(Pools.TakeUIWindow(missing));
        Assert.Contains(mLog, l => l.level == LogLevel.Error && l.text.Contains(missing));
    }

    /// <summary>
    /// Closed windows can't be reused, since no pool is registered for their path and each call
    /// makes its own copy at the origin.
    /// </summary>
    [Fact]
    public void Windows_are_instantiated_fresh_and_never_pooled()
    {
        var first = Pools.TakeUIWindow(Window)!;
        var second = Pools.TakeUIWindow(Window)!;
        Assert.NotSame(first, second);
        Assert.Equal("prefab_some_window(Clone)", first.Name);
        Assert.False(Pools.CheckHasAsset(Window));
        Assert.Equal(Vector3.Zero, first.Transform.Position);
    }

    [Fact]
    public void The_launch_table_fills_over_frames_and_skips_missing_templates_with_a_log_line()
    {
        // Registers a pool for every launch row straight away, though the pools are still empty;
        // the filling happens in later frames.
        Pools.InitPool();
        // Taken before its template has loaded: an instance made at once, outside the launch filling.
        var early = Pools.Take(Res.PREFAB_GRID_ROW);
        Assert.NotNull(early);
        Assert.Equal(0, Pools.GetCachedItemCount(Res.PREFAB_GRID_ROW));
        Assert.All(PoolManager.LaunchTable, row => Assert.True(Pools.CheckHasAsset(row.assetPath)));

        mHost.Step(); // the templates load; one filled row per frame from here
        Assert.False(Pools.IsInited);
        // Filling is spread over frames, so the test waits for IsInited, for at most 2 on the
        // host's time limit, instead of counting frames.
        Assert.True(mHost.RunUntil(() => Pools.IsInited, 2f));

        // The early instance is still out and isn't part of the twelve.
        Assert.Equal(12, Pools.GetCachedItemCount(Res.PREFAB_GRID_ROW));
        Assert.Equal(12, Pools.GetCachedItemCount(Res.PREFAB_COIN));
        Assert.Equal(0, Pools.GetCachedItemCount(Res.PREFAB_SPINE_BUBBLE));
        var skipped = mLog.Where(l => l.text.StartsWith("[pools] skipped ", StringComparison.Ordinal)).ToList();
        // Every row but the grid row and the coin lacks a template here. With 2 filled and 30
        // skipped, the table has 32 rows; adding a row means changing the literal line below too.
        Assert.Equal(PoolManager.LaunchTable.Length - 2, skipped.Count);
        Assert.Contains(mLog, l => l.text == "[pools] launch table done: 2 filled, 30 skipped");
        Assert.Contains(mLog, l => l.text.StartsWith("[pools] filled " + Res.PREFAB_COIN, StringComparison.Ordinal));

        // Filling again does nothing.
        Pools.InitPool();
        mHost.Step(3);
        Assert.Equal(12, Pools.GetCachedItemCount(Res.PREFAB_COIN));
        // Idle coins are parked and switched off.
        Assert.All(Pools.Transform.Children.Where(c => c.GameObject.Name.StartsWith("prefab_coin")), c => Assert.False(c.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_capacity_below_the_initial_count_keeps_only_the_capacity()
    {
        // The guide rows: 3 made, 5 kept; a full pool destroys the overflow.
        mFolder.WriteText(Res.PREFAB_GUIDE_GRID_ROW, "{ \"name\": \"prefab_guide_grid_row\" }");
        // The extra template has to be on disk before this call, or its row would be skipped.
        Pools.InitPool();
        Assert.True(mHost.RunUntil(() => Pools.IsInited, 2f));
        Assert.Equal(3, Pools.GetCachedItemCount(Res.PREFAB_GUIDE_GRID_ROW));
        // Three of the six come from the pool and three are new. When all six go back, five are
        // kept and one is destroyed.
        var extra = Enumerable.Range(0, 6).Select(_ => Pools.Take(Res.PREFAB_GUIDE_GRID_ROW)!).ToList();
        foreach (var go in extra) Pools.Return(Res.PREFAB_GUIDE_GRID_ROW, go);
        Assert.Equal(5, Pools.GetCachedItemCount(Res.PREFAB_GUIDE_GRID_ROW));
    }
}

public class PoolStartupTests
{
    /// <summary>
    /// Shipped templates may or may not exist for a row, so filled and skipped both count. The
    /// number of lines must equal the table length and every path must appear, which leaves no row
    /// unreported.
    /// </summary>
    [Fact]
    public void Start_up_with_the_shipped_assets_logs_every_launch_row_and_goes_on()
    {
        using var run = new GameRun();
        run.RunToMainEntry();
        Assert.True(run.Host.RunUntil(() => PoolManager.Instance!.IsInited, 2f));
        var rows = run.Log.Where(l => l.text.StartsWith("[pools] filled ", StringComparison.Ordinal) ||
                                      l.text.StartsWith("[pools] skipped ", StringComparison.Ordinal)).ToList();
        Assert.Equal(PoolManager.LaunchTable.Length, rows.Count);
        foreach (var row in PoolManager.LaunchTable) Assert.Contains(rows, l => l.text.Contains(row.assetPath));
        Assert.Contains(run.Log, l => l.text.StartsWith("[pools] launch table done: ", StringComparison.Ordinal));
    }
}
