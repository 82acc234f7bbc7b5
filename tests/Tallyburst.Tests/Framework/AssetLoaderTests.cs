/*
 * Exercises sprite lookup, atlas preloading, async loads, late atlas requests and batch loads
 * against a temporary asset folder holding small generated atlases. Each test creates a
 * HeadlessHost first and then, where it needs assets, the folder from Atlases(), and drives time
 * by hand: nothing asynchronous finishes until host.Step() runs a frame. That lets a test check
 * both that a callback has not come too early and that it has come after a known number of frames.
 * Loaded atlases are kept in ResPool, where a failed load also leaves an entry, and several tests
 * depend on that difference.
 */
using Tallyburst.Engine;
using Tallyburst.Tests.Engine.Ui;
using Xunit;

namespace Tallyburst.Tests.Framework;

/// <summary>Sprite search, atlas preload, late atlas requests and batch loads over a throwaway asset folder.</summary>
public class AssetLoaderTests
{
    private static readonly Color32 Red = new(255, 0, 0, 255);

    /// <summary>
    /// A solid 4 by 4 picture; the tests tell sprites apart by picture name and by the atlas they
    /// came from, so the pixels carry no meaning.
    /// </summary>
    private static UiAssetFolder.Picture Pic(string name) => new(name, 4, 4, (_, _) => Red);

    /// <summary>An atlas of its own and three of the four common ones (atlas_others is missing).</summary>
    private static UiAssetFolder Atlases()
    {
        // Names are placed in two atlases on purpose, so that the atlas returned reveals the
        // search order: "both" is in atlas_own and atlas_common, "common_and_pass" in atlas_common
        // and atlas_pass. Removing a duplicate would leave the order untested.
        var folder = new UiAssetFolder();
        folder.WriteAtlas("atlas_own", Pic("both"));
        folder.WriteAtlas("atlas_trophy", Pic("trophy_only"));
        folder.WriteAtlas("atlas_common", Pic("both"), Pic("common_and_pass"));
        folder.WriteAtlas("atlas_pass", Pic("common_and_pass"), Pic("pass_only"));
        return folder;
    }

    /// <summary>
    /// The first case also shows that "(Clone)" and ".png" are stripped before the lookup, since
    /// the stored picture is plain "both". Without a usable atlas path the same name resolves to
    /// atlas_common instead, and a given atlas that is absent or lacks the sprite falls through to
    /// the common ones rather than ending the search.
    /// </summary>
    [Theory]
    [InlineData("both(Clone).png", "Assets/Game/GameRes/Atlas/atlas_own.spriteatlas", "atlas_own")]
    [InlineData("both", "", "atlas_common")]
    [InlineData("common_and_pass", "Assets/Game/GameRes/Atlas/atlas_own.spriteatlas", "atlas_common")]
    [InlineData("common_and_pass.png", null, "atlas_common")]
    [InlineData("pass_only", "Assets/Game/GameRes/Atlas/atlas_own.spriteatlas", "atlas_pass")]
    [InlineData("trophy_only", null, "atlas_trophy")]
    [InlineData("nowhere", "Assets/Game/GameRes/Atlas/atlas_own.spriteatlas", null)]
    [InlineData("both", "Assets/Game/GameRes/Atlas/atlas_absent.spriteatlas", "atlas_common")]
    public void A_sprite_comes_from_the_given_atlas_then_trophy_common_others_pass(string name, string? atlas, string? expectedAtlas)
    {
        using var host = new HeadlessHost();
        using var folder = Atlases();
        var sprite = AssetLoader.LoadSprite(name, atlas);
        // A sprite that was not found makes the left-out atlas name null, which matches the
        // expected null of the "nowhere" case.
        Assert.Equal(expectedAtlas, sprite?.Texture.Name);
    }

    [Fact]
    public void An_atlas_that_failed_to_load_is_tried_again_at_the_next_lookup()
    {
        using var host = new HeadlessHost();
        using var folder = Atlases();
        Assert.Null(AssetLoader.LoadSprite("others_only"));
        Assert.True(ResPool.Contains(Res.ATLAS_OTHERS)); // kept as a failed entry
        // The file appears only after the first lookup has failed. If the failed entry in ResPool
        // were taken as final, the second lookup would still return null.
        folder.WriteAtlas("atlas_others", Pic("others_only"));
        Assert.Equal("atlas_others", AssetLoader.LoadSprite("others_only")?.Texture.Name);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void Preload_calls_back_once_after_the_last_uncached_atlas(int cachedBefore)
    {
        using var host = new HeadlessHost();
        using var folder = Atlases();
        folder.WriteAtlas("atlas_others", Pic("others_only"));
        // Fills the cache with the first cachedBefore atlases, so the three cases cover none, some
        // and all of them being ready before the preload.
        for (int i = 0; i < cachedBefore; i++) ResPool.Push(AssetLoader.CommonSprites[i], AssetLoader.LoadAsset<SpriteAtlas>(AssetLoader.CommonSprites[i]));

        int calls = 0;
        AssetLoader.PreloadSpriteAtlas(() => calls++, AssetLoader.CommonSprites);
        Assert.Equal(cachedBefore == 4 ? 1 : 0, calls); // all cached: before the call returns
        // More frames than a single load needs, so a callback made once per atlas instead of once
        // per preload would push the count past 1.
        host.Step(3);
        Assert.Equal(1, calls);
        foreach (var path in AssetLoader.CommonSprites) Assert.NotNull(ResPool.Get<SpriteAtlas>(path));
    }

    [Fact]
    public void Preload_of_a_missing_atlas_still_calls_back_and_stores_it_as_failed()
    {
        using var host = new HeadlessHost();
        using var folder = Atlases(); // no atlas_others
        int calls = 0;
        AssetLoader.PreloadSpriteAtlas(() => calls++, AssetLoader.CommonSprites);
        host.Step(2);
        Assert.Equal(1, calls);
        // Contains is true while Get returns null: together they tell a stored failure from an
        // atlas that was never requested.
        Assert.True(ResPool.Contains(Res.ATLAS_OTHERS));
        Assert.Null(ResPool.Get<SpriteAtlas>(Res.ATLAS_OTHERS));
    }

    [Fact]
    public void Async_loads_complete_on_a_later_frame_with_the_asset_or_null()
    {
        using var host = new HeadlessHost();
        using var folder = Atlases();
        var results = new List<(string what, object? asset)>();
        AssetLoader.LoadAssetAsync<SpriteAtlas>(Res.ATLAS_COMMON, a => results.Add(("atlas", a)));
        AssetLoader.LoadAssetAsync<SpriteAtlas>("Assets/Game/GameRes/Atlas/atlas_absent.spriteatlas", a => results.Add(("missing", a)));
        // The path exists but holds an atlas, not a texture. The request must still be answered,
        // with null, and must not throw or stay silent.
        AssetLoader.LoadAssetAsync<Texture2D>(Res.ATLAS_COMMON, a => results.Add(("wrong type", a)));
        Assert.Empty(results);
        host.Step();
        // All three answers arrive within one frame and in the order of the requests, which is why
        // the results can be read by index below.
        Assert.Equal(new[] { "atlas", "missing", "wrong type" }, results.Select(r => r.what));
        Assert.IsType<SpriteAtlas>(results[0].asset);
        Assert.Null(results[1].asset);
        Assert.Null(results[2].asset);
    }

    [Fact]
    public void Asset_layer_start_completes_on_a_later_frame()
    {
        using var host = new HeadlessHost();
        bool done = false;
        CommonUtils.StartCoroutine(ResManager.Instance.InitAssets(() => done = true));
        // The completion callback must not run inside StartCoroutine itself, so code following the
        // start can still count on the layer not being reported ready.
        Assert.False(done);
        host.Step(3);
        Assert.True(done);
    }

    [Fact]
    public void Late_atlas_requests_share_one_load_and_every_caller_is_answered()
    {
        using var host = new HeadlessHost();
        using var folder = Atlases();
        var loader = AtlasLoader.PlaceInScene();
        host.Step();
        Assert.Same(loader, AtlasLoader.Current);

        var answers = new List<string>();
        loader.RequestAtlas("atlas_pass", a => answers.Add("first:" + a?.Name));
        loader.RequestAtlas("atlas_pass", a => answers.Add("second:" + a?.Name));
        // LoadingCount counts loads, not callers: two requests for the same atlas give 1, and both
        // callbacks wait on that single load.
        Assert.Equal(1, loader.LoadingCount);
        Assert.Empty(answers);
        host.Step();
        Assert.Equal(new[] { "first:atlas_pass", "second:atlas_pass" }, answers);
        Assert.Equal(0, loader.LoadingCount);

        // Cached now: answered at once.
        loader.RequestAtlas("atlas_pass", a => answers.Add("third:" + a?.Name));
        // No Step comes between the request and this check, so the answer must have been given
        // during the call.
        Assert.Equal("third:atlas_pass", answers[^1]);
    }

    [Fact]
    public void A_failed_late_atlas_load_answers_null_and_a_later_request_loads_again()
    {
        using var host = new HeadlessHost();
        using var folder = Atlases();
        var loader = AtlasLoader.PlaceInScene();
        var answers = new List<SpriteAtlas?>();
        loader.RequestAtlas("atlas_others", answers.Add);
        host.Step();
        Assert.Equal(new SpriteAtlas?[] { null }, answers);
        // The failed load has to leave the in-progress count; the request further down then starts
        // a fresh load instead of joining one that has already ended.
        Assert.Equal(0, loader.LoadingCount);

        folder.WriteAtlas("atlas_others", Pic("others_only"));
        loader.RequestAtlas("atlas_others", answers.Add);
        host.Step();
        Assert.Equal("atlas_others", answers[^1]?.Name);
    }

    [Fact]
    public void A_batch_reports_progress_each_asset_and_completes_once_after_the_last()
    {
        using var host = new HeadlessHost();
        using var folder = Atlases();
        var events = new List<string>();
        var batch = new BatchAssetLoader().LoadAsync(new[]
        {
            Res.ATLAS_COMMON, "Assets/Game/GameRes/Atlas/atlas_absent.spriteatlas", Res.ATLAS_PASS,
        });
        // Callbacks set after the start are still in time: nothing completes before the next frame.
        batch.SetOnProgress(p => events.Add($"progress {p:0.00}"))
            .SetAssetLoadComplete((path, asset) => events.Add($"{Path.GetFileNameWithoutExtension(path)} {(asset is SpriteAtlas ? "atlas" : "null")}"))
            .SetOnComplete(() => events.Add("complete"));
        host.Step(2);
        // Progress is finished assets over the total, here 1/3, 2/3 and 3/3, and is reported just
        // before the callback of the asset that caused it. The missing atlas counts as finished
        // too, with a null asset, so one bad path does not keep the batch from completing.
        Assert.Equal(new[]
        {
            "progress 0.33", "atlas_common atlas", "progress 0.67", "atlas_absent null", "progress 1.00", "atlas_pass atlas", "complete",
        }, events);
    }

    [Fact]
    public void An_empty_batch_never_calls_back()
    {
        using var host = new HeadlessHost();
        int calls = 0;
        // Both callbacks share one counter and are set before the start, so a call to either, even
        // from within LoadAsync, would be seen.
        new BatchAssetLoader().SetOnComplete(() => calls++).SetOnProgress(_ => calls++).LoadAsync(Array.Empty<string>());
        host.Step(2);
        Assert.Equal(0, calls);
    }
}
