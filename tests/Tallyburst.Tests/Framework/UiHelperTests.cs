/*
 * Checks the helpers that turn game values into colours, sprites, gradients, prefab paths and
 * rolling numbers. Tests that need assets, objects or time create their own HeadlessHost and
 * dispose of it at the end. Sprite tests compare object identity as well as names, because a cache
 * or a search order shows itself only in which instance comes back. Two tests replace something
 * shared, the debug sink and the current culture, and restore it in a finally block so that a
 * failed assertion does not affect other tests.
 */
using System.Globalization;
using System.Numerics;
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Framework;

public class UiHelperTests
{
    /// <summary>
    /// Each pair adds up to ten. The last two rows carry the same colour, so 0 and 10 look like 1
    /// and 9.
    /// </summary>
    [Theory]
    [InlineData(2, 8, 0.84f, 0.71f, 0.09f)]
    [InlineData(3, 7, 0.09f, 0.76f, 0.85f)]
    [InlineData(4, 6, 0.10f, 0.82f, 0.54f)]
    [InlineData(5, 5, 0.88f, 0.20f, 0.55f)]
    [InlineData(1, 9, 0.76f, 0.30f, 0.98f)]
    [InlineData(0, 10, 0.76f, 0.30f, 0.98f)]
    public void Numbers_that_sum_to_ten_share_a_colour(int a, int b, float r, float g, float bl)
    {
        Assert.Equal(new Color(r, g, bl), UIHelper.GetNumColor(a));
        Assert.Equal(UIHelper.GetNumColor(a), UIHelper.GetNumColor(b));
        // The expected colour is built from three parts, so opacity is checked on its own.
        Assert.Equal(1f, UIHelper.GetNumColor(a).A);
    }

    [Fact]
    public void Sprite_lookups_find_the_shipped_icons_and_cache_them()
    {
        using var host = new HeadlessHost();
        var seven = UIHelper.GetTargetImage(TargetType.Number, 7);
        Assert.Equal("tex_7", seven!.Name);
        // The same instance must come back, which a second load that merely finds an equal picture
        // would not ensure.
        Assert.Same(seven, UIHelper.GetTargetImage(TargetType.Number, 7));
        Assert.Equal("tex_ice_1", UIHelper.GetTargetImage(TargetType.Ice)!.Name);
        // Types without an icon give null and do not throw, so a caller has to be ready for it.
        Assert.Null(UIHelper.GetTargetImage(TargetType.LadybirdLeaf));
        Assert.Null(UIHelper.GetTargetImage(TargetType.Count));

        Assert.Equal("tex_undo", UIHelper.GetItemSprite(ItemType.Undo)!.Name);
        Assert.Equal("tex_task_points", UIHelper.GetItemSprite(ItemType.TaskPoint)!.Name);
        Assert.Null(UIHelper.GetItemSprite(ItemType.Box));
        Assert.Null(UIHelper.GetItemSprite(ItemType.None));

        Assert.Equal("tex_diamond_big_yellow", UIHelper.GetDiamondSprite(DiamondColor.Yellow, false)!.Name);
        Assert.Equal("tex_diamond_small_blue", UIHelper.GetDiamondSprite(DiamondColor.Blue, true)!.Name);
        Assert.Null(UIHelper.GetDiamondSprite(DiamondColor.None, true));
    }

    [Fact]
    public void The_helpers_take_a_sprite_from_the_common_atlas_before_the_trophy_atlas_searched_first_by_default()
    {
        using var host = new HeadlessHost();
        var tex = new Texture2D(8, 8);
        // A rival atlas with the same sprite names as the shipped icons, so only the instance can
        // tell which atlas a sprite came from.
        var trophy = new SpriteAtlas("atlas_trophy");
        trophy.Add(new Sprite("tex_7", tex, new Rect(0, 0, 8, 8)));
        trophy.Add(new Sprite("tex_undo", tex, new Rect(0, 0, 8, 8)));
        ResPool.Push(Res.ATLAS_TROPHY, trophy);
        // Proves that the rival is really found first by the general search; without this the
        // NotSame checks below could pass for no reason.
        Assert.Same(trophy.GetSprite("tex_7"), AssetLoader.LoadSprite("tex_7")); // the common search order

        Assert.NotSame(trophy.GetSprite("tex_7"), UIHelper.GetTargetImage(TargetType.Number, 7));
        // Being a different instance is not enough: the helper must still return the right icon,
        // not null or another one.
        Assert.Equal("tex_7", UIHelper.GetTargetImage(TargetType.Number, 7)!.Name);
        Assert.NotSame(trophy.GetSprite("tex_undo"), UIHelper.GetItemSprite(ItemType.Undo));
    }

    [Fact]
    public void Map_pictures_decode_from_their_bytes_once_and_a_negative_event_counts_as_one()
    {
        using var host = new HeadlessHost();
        var pic = UIHelper.GetEventMapSprite(-5, 2);
        Assert.NotNull(pic);
        // Event -5 is treated as event 1, so both requests must reach the same cached picture.
        Assert.Same(pic, UIHelper.GetEventMapSprite(1, 2));
        Assert.Equal((UIHelper.MAP_WIDTH, UIHelper.MAP_HEIGHT), (pic!.Texture.Width, pic.Texture.Height));
        Assert.Equal(new Vector2(0.5f, 0.5f), pic.Pivot);
        // The second number takes part in the lookup too, so another number in the same event must
        // not return the first picture.
        Assert.NotSame(pic, UIHelper.GetEventMapSprite(1, 3));
        Assert.Null(UIHelper.GetEventMapSprite(99, 1));
    }

    [Fact]
    public void Each_diamond_trails_in_its_own_colour_fading_out_and_vanishes_from_near_white()
    {
        var colours = new[] { DiamondColor.Purple, DiamondColor.Green, DiamondColor.Blue, DiamondColor.Yellow };
        var trails = new List<Color>();
        foreach (var c in colours)
        {
            var trail = UIHelper.GetDiamondTrailPathColor(c);
            Assert.NotEmpty(trail.ColorKeys);
            Assert.All(trail.ColorKeys, k => Assert.Equal(trail.ColorKeys[0].Color, k.Color)); // one colour along the trail
            var alphas = trail.AlphaKeys.Select(k => k.Alpha).ToArray();
            Assert.Equal((1f, 0f), (alphas[0], alphas[^1]));   // from the diamond, opaque, to nothing
            // Sorting must change nothing, so the opacity never rises again on its way from 1 to
            // 0.
            Assert.Equal(alphas.OrderDescending(), alphas);
            trails.Add(trail.ColorKeys[0].Color);

            var gone = UIHelper.GetDiamondDisappearParticleParam(c);
            var first = gone.ColorKeys[0].Color;
            Assert.True(first.R > 0.9f && first.G > 0.9f && first.B > 0.9f, c + " starts near white");
            // Starting near white, the particles must then change colour, so the first and last
            // keys may not be equal.
            Assert.NotEqual(first, gone.ColorKeys[^1].Color);
        }
        Assert.Equal(colours.Length, trails.Distinct().Count()); // tell the diamonds apart
        // No diamond means a gradient without keys, not null, so a caller can read it without a
        // check.
        Assert.Empty(UIHelper.GetDiamondTrailPathColor(DiamondColor.None).ColorKeys);
        Assert.Empty(UIHelper.GetDiamondDisappearParticleParam(DiamondColor.None).AlphaKeys);
    }

    [Fact]
    public void Registry_edits_replace_a_path_or_rename_a_class_and_keep_both_unique()
    {
        using var host = new HeadlessHost();
        var config = new GameObject("cfg").AddComponent<UIAssetPathConfig>();
        config.AddUIPath(new UIPathPair("A", "a.prefab"));
        // Same class, new path: the entry for A now points to a2.prefab and no second entry is
        // added.
        config.AddUIPath(new UIPathPair("A", "a2.prefab"));
        // Same path, new class: the entry is renamed from A to B. That is why one entry remains
        // and A is no longer found.
        config.AddUIPath(new UIPathPair("B", "a2.prefab"));
        // An empty class name must not be stored, or the list would hold two entries.
        config.AddUIPath(new UIPathPair("", "x.prefab"));
        Assert.Single(config.pathList);
        Assert.Equal(("B", "a2.prefab"), (config.pathList[0].uiBaseClassName, config.pathList[0].uiPrefabPath));
        Assert.Equal("a2.prefab", config.GetUIPathByClassName("B"));
        // An unknown class gives an empty string, not null.
        Assert.Equal("", config.GetUIPathByClassName("A"));
    }

    [Fact]
    public void Every_window_in_the_shipped_registry_builds_from_its_layout()
    {
        using var host = new HeadlessHost();
        var config = ScriptableObjectManager.Instance.GetUIPathConfig();
        Assert.NotNull(config);
        Assert.NotEmpty(config!.pathList);
        Assert.Equal(config.pathList.Count, config.pathList.Select(p => p.uiPrefabPath).Distinct().Count());
        var errors = new List<string>();
        var sink = Debug.Sink;
        // Collects the engine's error messages while the layouts build, so a failed assertion can
        // say why a window did not build.
        Debug.Sink = (level, message) => { if (level == LogLevel.Error) errors.Add(message); };
        try
        {
            foreach (var pair in config.pathList)
            {
                // Emptied for each window, so the message lists only the errors of the one that
                // failed.
                errors.Clear();
                var template = AssetDatabase.Load<GameObject>(pair.uiPrefabPath);
                Assert.True(template != null, pair.uiPrefabPath + " does not build: " + string.Join("; ", errors));
                var window = template!.GetComponent<UIWindowBase>();
                // The registry name must be the full name of the component actually on the prefab.
                // A prefab without a window gives null here and fails too.
                Assert.Equal(pair.uiBaseClassName, window?.GetType().FullName);
            }
        }
        finally { Debug.Sink = sink; }
        // The floating tips are checked apart from the loop, by their own component.
        Assert.NotNull(AssetDatabase.Load<GameObject>(Res.PREFAB_COMMON_FLOAT_TIPS)!.GetComponent<CommonFloatTipsUI>());
    }

    [Fact]
    public void Number_roll_ups_end_on_their_value()
    {
        var culture = CultureInfo.CurrentCulture;
        // Fixes the thousands separator as a comma, so "x1,200" and "x1,500" read the same on a
        // machine with other settings.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try
        {
            using var host = new HeadlessHost();
            var canvas = new GameObject("c");
            canvas.AddComponent<Canvas>();
            UIText Text(string s)
            {
                var go = new GameObject("t");
                go.Transform.SetParent(canvas.Transform);
                var t = go.AddComponent<UIText>();
                t.Text = s;
                return t;
            }
            var coins = Text("x1,200");
            // The number is an amount to add: 1200 plus 300 ends at 1500, with the prefix kept out
            // of the arithmetic.
            Assert.NotNull(UIAnimationHelper.Instance.TextRollAnim(coins, 300, 0.4f, "x"));
            var level = Text("5");
            // Here the number is the final value, so 5 rolls to 12 and not to 17.
            UIAnimationHelper.Instance.TextRollAnimDirectly(level, 12);
            // A text that holds no number cannot be a starting value, so no animation is returned.
            Assert.Null(UIAnimationHelper.Instance.TextRollAnim(Text("abc"), 3));
            host.RunFor(0.6f);
            Assert.Equal("x1,500", coins.Text);
            Assert.Equal("12", level.Text);

            // A second roll-up on the same text starts from what the first left.
            UIAnimationHelper.Instance.TextRollAnim(coins, 500, 0.2f, "x");
            // Twice the length of the roll, so the check reads the final value: 1500 plus 500.
            host.RunFor(0.4f);
            Assert.Equal("x2,000", coins.Text);

            var down = Text("");
            var seen = new List<string>();
            var roll = new NumberRollAnimation(down, 10, 4, 1f);
            // The start value is written by the constructor itself, before any frame has run.
            Assert.Equal("10", down.Text);
            // Ninety frames with each change of text noted once, so the list shows the values in
            // the order a player would see them.
            for (int i = 0; i < 90; i++) { host.Step(); if (seen.Count == 0 || seen[^1] != down.Text) seen.Add(down.Text); }
            Assert.Equal("4", seen[^1]);
            // Pairs each value with the next one, and none may be larger than the one before.
            // Parsing also fails if a text is not a whole number.
            Assert.True(seen.Select(int.Parse).Zip(seen.Select(int.Parse).Skip(1)).All(p => p.First >= p.Second));
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }
}
