/*
 * Checks two players driven by JSON: figures made of sprite parts, and animators that key
 * properties and call methods by name. A test that steps time makes its host first, builds a small
 * scene under a canvas, starts an animation, steps the host in fixed 0.1 s frames, and then reads
 * back an event log, a pose, a counter or a mesh version. The expected time stamps hold for that
 * step only, since events are seen on frame boundaries. Tests that replace a static of the engine,
 * such as the debug sink or the asset root, put it back in a finally block.
 */
using System.Numerics;
using System.Text;
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Engine;

public class FigureTests
{
    /// <summary>
    /// The numbers here are the source of the expected values below. "in" raises the body from y
    /// -20 to 0 over 1 s, "idle" is a 0.4 s lap with an event at its very start and a sprite change
    /// at 0.2 s, and "fade" holds the wing at alpha 0 from 0.3 s to 0.7 s. Changing a key or a
    /// duration breaks several tests.
    /// </summary>
    private const string LadybirdJson = """
    {
      "atlas": "Assets/Game/GameRes/Atlas/figures.spriteatlas",
      "parts": [
        { "name": "body", "sprite": "body" },
        { "name": "wing", "parent": "body", "sprite": "wing_0", "x": 10, "y": 5 }
      ],
      "animations": [
        { "name": "in", "duration": 1.0,
          "parts": { "body": { "y": [[0, -20], [1.0, 0]] } },
          "events": [ { "time": 0.5, "name": "switch_idle" } ] },
        { "name": "idle", "duration": 0.4,
          "parts": { "wing": { "sprite": [[0, "wing_0"], [0.2, "wing_1"]], "rotation": [[0, 0], [0.2, 30, "stepped"], [0.4, 0]] } },
          "events": [ { "time": 0, "name": "flap" } ] },
        { "name": "fade", "duration": 1.0,
          "parts": { "wing": { "alpha": [[0, 1], [0.3, 0], [0.7, 0], [1.0, 1]] } } }
      ]
    }
    """;

    /// <summary>
    /// Builds the ladybird under its own canvas, with nothing playing yet. Callers make the host
    /// before calling this. The sprite names in the atlas must match those in the JSON, and their
    /// sizes, 32 for the body and 16 for the wing, set the corner positions the mesh test expects.
    /// </summary>
    private static FigureGraphic Figure()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var go = new GameObject("ladybird");
        go.Transform.SetParent(canvas.Transform);
        var f = go.AddComponent<FigureGraphic>();
        f.Data = FigureData.Parse(Encoding.UTF8.GetBytes(LadybirdJson), "ladybird.figure.json");
        var tex = new Texture2D(64, 64);
        var atlas = new SpriteAtlas("figures");
        atlas.Add(new Sprite("body", tex, new Rect(0, 0, 32, 32)));
        atlas.Add(new Sprite("wing_0", tex, new Rect(32, 0, 16, 16)));
        atlas.Add(new Sprite("wing_1", tex, new Rect(48, 0, 16, 16)));
        f.Atlas = atlas;
        return f;
    }

    /// <summary>
    /// Covers the order of events within a frame as well as between frames. "in" ends at 1.0 s and
    /// the queued delay of 0.2 s puts "idle" at 1.2 s. Its 0.4 s laps then end at 1.6 s and 2.0 s,
    /// and in those frames the completion comes before the "flap" at time 0 of the next lap.
    /// </summary>
    [Fact]
    public void Start_custom_and_complete_events_come_in_time_order_and_a_queued_animation_follows()
    {
        using var host = new HeadlessHost(new HostOptions { FixedStep = 0.1f });
        var f = Figure();
        var log = new List<string>();
        var state = f.AnimationState;
        state.Start += e => log.Add($"start {e.AnimationName} @{Time.Seconds:0.0}");
        state.Complete += e => log.Add($"complete {e.AnimationName} @{Time.Seconds:0.0}");
        state.Event += (e, name) => log.Add($"{name} @{Time.Seconds:0.0}");

        state.SetAnimation(0, "in", false);
        state.AddAnimation(0, "idle", true, 0.2f);
        // 21 frames reach 2.1 s, one past the second lap's end, and the next lap end at 2.4 s
        // stays out of the log.
        host.Step(21);
        Assert.Equal(new[]
        {
            // The first frame starts "in" and plays its 0.1 s; "idle" follows 0.2 s after "in" ends.
            "start in @0.1", "switch_idle @0.5", "complete in @1.0",
            "start idle @1.2", "flap @1.2", "complete idle @1.6", "flap @1.6", "complete idle @2.0", "flap @2.0",
        }, log);
        Assert.Equal("idle", state.GetCurrent(0)!.AnimationName);
    }

    /// <summary>
    /// A handler runs in the middle of an update, so an animation set there must not start until
    /// the next one: the event comes at 0.5 s and "idle" starts at 0.6 s.
    /// </summary>
    [Fact]
    public void Handlers_may_switch_the_animation_and_it_begins_next_update()
    {
        using var host = new HeadlessHost(new HostOptions { FixedStep = 0.1f });
        var f = Figure();
        var log = new List<string>();
        var state = f.AnimationState;
        state.Start += e => log.Add($"start {e.AnimationName} @{Time.Seconds:0.0}");
        state.Event += (e, name) =>
        {
            log.Add($"{name} @{Time.Seconds:0.0}");
            // The name check matters because "idle" raises an event too. Without it the "flap" at
            // time 0 would set "idle" again and the track would keep restarting.
            if (e.AnimationName == "in") state.SetAnimation(0, "idle", true);
        };
        state.SetAnimation(0, "in", false);
        host.Step(7);
        Assert.Equal(new[] { "start in @0.1", "switch_idle @0.5", "start idle @0.6", "flap @0.6" }, log);
        // Frames 6 and 7 each gave "idle" 0.1 s, so the frame that starts an animation also plays
        // it.
        Assert.Equal(0.2f, state.GetCurrent(0)!.TrackTime, 3);
    }

    /// <summary>
    /// With no earlier animation to wait for, the delay counts from the moment of adding, so 0.3 s
    /// means the third frame.
    /// </summary>
    [Fact]
    public void Added_to_an_empty_track_an_animation_waits_its_delay()
    {
        using var host = new HeadlessHost(new HostOptions { FixedStep = 0.1f });
        var f = Figure();
        var starts = new List<string>();
        f.AnimationState.Start += e => starts.Add($"{e.AnimationName} @{Time.Seconds:0.0}");
        f.AnimationState.AddAnimation(0, "idle", true, 0.3f);
        host.Step(5);
        Assert.Equal(new[] { "idle @0.3" }, starts);
    }

    /// <summary>
    /// Follows one figure through keys between two values, a finished animation that holds its last
    /// pose, a sprite key, and the return to the setup pose.
    /// </summary>
    [Fact]
    public void Poses_follow_the_keys_and_setup_pose_puts_them_back()
    {
        using var host = new HeadlessHost(new HostOptions { FixedStep = 0.1f });
        var f = Figure();
        f.AnimationState.SetAnimation(0, "in", false);
        host.Step(5); // 0.5 s into "in"
        // Half way between the keys -20 at 0 s and 0 at 1 s gives -20 + 20 x 0.5 = -10.
        Assert.Equal(-10f, f.Skeleton.GetPartPosition("body").Y, 3);
        host.Step(10);
        Assert.Equal(0f, f.Skeleton.GetPartPosition("body").Y, 3); // held at its end
        // A finished animation that does not loop stays on its track as the current entry, which
        // is how its last pose is held.
        Assert.True(f.AnimationState.GetCurrent(0)!.IsComplete);

        f.AnimationState.SetAnimation(0, "idle", true);
        host.Step(3); // 0.3 s: the second frame
        Assert.Equal("wing_1", f.Skeleton.GetPartSprite("wing"));
        // The tracks are cleared before the pose is reset, so no entry is left that could pose the
        // parts again.
        f.AnimationState.ClearTracks();
        f.Skeleton.SetToSetupPose();
        Assert.Equal("wing_0", f.Skeleton.GetPartSprite("wing"));
        Assert.Null(f.AnimationState.GetCurrent(0));
    }

    /// <summary>
    /// The two scales multiply: 0.1 s x 2 x 1.5 = 0.3 s a step, and 1.5 s after five steps. The
    /// track time runs on over the laps instead of wrapping at 0.4 s, and the laps end at 0.4, 0.8
    /// and 1.2 s, which makes three completions.
    /// </summary>
    [Fact]
    public void Time_scales_speed_up_the_state_and_the_entry()
    {
        using var host = new HeadlessHost(new HostOptions { FixedStep = 0.1f });
        var f = Figure();
        int completes = 0;
        f.AnimationState.Complete += _ => completes++;
        f.AnimationState.TimeScale = 2f;
        var e = f.AnimationState.SetAnimation(0, "idle", true)!;
        e.TimeScale = 1.5f;
        host.Step(5); // each 0.1 s step is 0.3 s of animation
        Assert.Equal(1.5f, e.TrackTime, 3);
        Assert.Equal(3, completes);
    }

    /// <summary>
    /// No frame is stepped here; the mesh is asked for directly, in the setup pose. Parts are
    /// written in document order with four corners each, so the body has vertices 0 to 3 and the
    /// wing 4 to 7.
    /// </summary>
    [Fact]
    public void Mesh_draws_each_part_with_its_parent_placement_and_the_figure_tint()
    {
        using var host = new HeadlessHost();
        var f = Figure();
        f.Color = new Color(1, 1, 1, 0.5f);
        var mb = new MeshBuilder();
        f.PopulateMesh(mb);
        Assert.Equal(8, mb.VertexCount);
        var v = mb.Vertices;
        Assert.Equal(new Vector2(-16, -16), v[0].Position); // body, centred
        Assert.Equal(new Vector2(2, -3), v[4].Position);    // wing: (10, 5) minus half of 16
        // The figure's alpha of 0.5 reaches the wing's vertices as 0.5 x 255 = 127.5, rounded up
        // to 128.
        Assert.Equal(128, v[4].Color.A);
        Assert.NotNull(f.MainTexture);
    }

    /// <summary>
    /// The mesh version is the sign of a redraw. It must rise while keys move a part and stand
    /// still while a finished animation holds its pose, so that a resting figure costs no new mesh.
    /// </summary>
    [Fact]
    public void The_mesh_is_made_again_only_while_the_pose_changes()
    {
        using var host = new HeadlessHost(new HostOptions { FixedStep = 0.1f });
        var f = Figure();
        f.AnimationState.SetAnimation(0, "in", false);
        host.Step(1);
        int v = f.MeshVersion;
        host.Step(3);
        Assert.True(f.MeshVersion > v, "a figure moving along its keys was not drawn anew");
        // Twelve frames in all, 1.2 s, so the 1 s animation is over before the version is taken as
        // the new base.
        host.Step(8); // past the end of "in": held on its last pose
        v = f.MeshVersion;
        host.Step(10);
        Assert.Equal(v, f.MeshVersion);
        // Put back in its setup pose from outside, it is drawn anew once.
        f.Skeleton.SetToSetupPose();
        host.Step(2);
        // The body stands at y 0 both in the held pose and in the setup pose, so the rise is asked
        // of the reset itself and not of a part that moved.
        Assert.True(f.MeshVersion > v, "a figure put in its setup pose was not drawn anew");
    }

    /// <summary>
    /// A part at alpha 0 must still write its four vertices and six indices, with the corners
    /// collapsed onto one point. The counts then stay at 8 and 12 through the whole fade.
    /// </summary>
    [Fact]
    public void A_part_faded_out_keeps_an_empty_quad_so_the_figure_keeps_its_quads()
    {
        using var host = new HeadlessHost(new HostOptions { FixedStep = 0.1f });
        var f = Figure();
        f.AnimationState.SetAnimation(0, "fade", true);
        var mb = new MeshBuilder();
        host.Step(5); // 0.5 s: the wing at alpha 0
        f.PopulateMesh(mb);
        Assert.Equal(8, mb.VertexCount);
        Assert.Equal(12, mb.IndexCount);
        var wing = mb.Vertices[4..8].ToArray();
        Assert.All(wing, x => Assert.Equal(0, x.Color.A));
        Assert.All(wing, x => Assert.Equal(wing[0].Position, x.Position)); // no area: nothing is rasterised
        Assert.All(mb.Vertices[..4].ToArray(), x => Assert.Equal(255, x.Color.A));
        // At 0.9 s the alpha is (0.9 - 0.7) / 0.3, about 0.67, so the wing must be partly visible
        // and its opposite corners 4 and 6 must be apart again.
        host.Step(4); // 0.9 s: fading back in
        mb.Clear();
        f.PopulateMesh(mb);
        Assert.Equal(8, mb.VertexCount);
        Assert.InRange(mb.Vertices[4].Color.A, 1, 254);
        Assert.NotEqual(mb.Vertices[4].Position, mb.Vertices[6].Position);
    }

    /// <summary>
    /// A wrong name gives null and a log line that contains the name, not an exception.
    /// </summary>
    [Fact]
    public void Unknown_animation_is_logged_and_returns_null()
    {
        using var host = new HeadlessHost();
        var f = Figure();
        var logs = new List<string>();
        // The sink is static, so the old one is kept and restored even when the assertion fails;
        // otherwise later tests would log into this list.
        var old = Debug.Sink;
        Debug.Sink = (_, m) => logs.Add(m);
        try { Assert.Null(f.AnimationState.SetAnimation(0, "dance", true)); }
        finally { Debug.Sink = old; }
        Assert.Contains(logs, m => m.Contains("dance"));
    }

    /// <summary>
    /// Each document breaks one rule: there must be a part, a parent must be listed before its
    /// child, a duration must be above 0, a keyed property must be known, and keys must run in time
    /// order. The second value is a piece of the message that the FormatException must carry.
    /// </summary>
    [Theory]
    [InlineData("""{ "parts": [] }""", "at least one part")]
    [InlineData("""{ "parts": [ { "name": "a", "parent": "b" } ] }""", "must come before it")]
    [InlineData("""{ "parts": [ { "name": "a" } ], "animations": [ { "name": "x", "duration": 0 } ] }""", "above 0")]
    [InlineData("""{ "parts": [ { "name": "a" } ], "animations": [ { "name": "x", "duration": 1, "parts": { "a": { "spin": [[0, 1]] } } } ] }""", "unknown 'spin'")]
    [InlineData("""{ "parts": [ { "name": "a" } ], "animations": [ { "name": "x", "duration": 1, "parts": { "a": { "x": [[1, 0], [0, 1]] } } } ] }""", "time order")]
    public void Bad_figure_documents_say_what_is_wrong(string json, string message)
    {
        var e = Assert.Throws<FormatException>(() => FigureData.Parse(Encoding.UTF8.GetBytes(json), "f.figure.json"));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Sets the path and the starting animation on a template and checks the copy made from it. The
    /// copy must have its data and its current animation without a single frame being stepped.
    /// </summary>
    [Fact]
    public void Figure_loads_through_the_asset_database_by_path()
    {
        var root = Path.Combine(Path.GetTempPath(), "tb-fig-" + Guid.NewGuid().ToString("N"));
        var dir = Path.Combine(root, "Assets/Game/GameRes/Prefabs/Game");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "ladybird.figure.json"), LadybirdJson);
        var oldRoot = AssetDatabase.Root;
        try
        {
            AssetDatabase.Root = root;
            using var host = new HeadlessHost();
            var go = GameObject.CreateTemplate("fig");
            var f = go.AddComponent<FigureGraphic>();
            f.DataPath = "Assets/Game/GameRes/Prefabs/Game/ladybird.figure.json";
            f.StartingAnimation = "idle";
            var copy = EngineObject.Instantiate(go);
            var g = copy.GetComponent<FigureGraphic>()!;
            Assert.NotNull(g.Data);
            Assert.Equal(2, g.Data!.Parts.Count);
            Assert.Equal("idle", g.AnimationState.GetCurrent(0)!.AnimationName);
        }
        finally
        {
            AssetDatabase.Root = oldRoot;
            // The root is restored and the cache emptied so that later tests do not get a document
            // loaded from the temporary folder, which is deleted next.
            AssetDatabase.ClearCache();
            Directory.Delete(root, true);
        }
    }
}

/// <summary>
/// Plays the states of a controller on a small object tree and checks curves, events and the rules
/// of Play.
/// </summary>
public class AnimatorTests
{
    /// <summary>
    /// A curve's path names a child of the animator's object, and the empty path is the object
    /// itself. "anim_shell_close" has an event at exactly its 0.8 s end, which must still fire in a
    /// state that does not loop.
    /// </summary>
    private const string ShellJson = """
    {
      "default": "anim_shell_idle",
      "states": [
        { "name": "anim_shell_idle", "duration": 1, "loop": true },
        { "name": "anim_shell_close", "duration": 0.8,
          "curves": [ { "path": "mask", "property": "alpha", "keys": [[0, 0], [0.4, 1], [0.8, 0]] },
                      { "path": "", "property": "scale", "keys": [[0, 1], [0.8, 0.5]] } ],
          "events": [ { "time": 0.2, "function": "HideNum" }, { "time": 0.4, "function": "OnShellAnimMiddleFrame" },
                      { "time": 0.6, "function": "ShowNum" }, { "time": 0.8, "function": "OnShellAnimEndFrame", "string": "end" } ] },
        { "name": "anim_shell_opened", "duration": 0.5,
          "events": [ { "time": 0.5, "function": "OpenAgainCompleted" } ] }
      ]
    }
    """;

    /// <summary>
    /// Receives the events by method name, so these names must equal the "function" values in the
    /// JSON. Private and public methods are both called, and the one with a string parameter gets
    /// the event's "string".
    /// </summary>
    private sealed class ShellReceiver : Component
    {
        public readonly List<string> Log = new();
        private void HideNum() => Log.Add($"HideNum @{Time.Seconds:0.0}");
        private void ShowNum() => Log.Add($"ShowNum @{Time.Seconds:0.0}");
        private void OnShellAnimMiddleFrame() => Log.Add($"Middle @{Time.Seconds:0.0}");
        private void OnShellAnimEndFrame(string tag) => Log.Add($"End {tag} @{Time.Seconds:0.0}");
        public void OpenAgainCompleted() => Log.Add($"OpenAgainCompleted @{Time.Seconds:0.0}");
    }

    private static (Animator anim, ShellReceiver rx, ColorRect mask) Shell()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var go = new GameObject("shell");
        go.Transform.SetParent(canvas.Transform);
        var mask = new GameObject("mask");
        mask.Transform.SetParent(go.Transform);
        var g = mask.AddComponent<ColorRect>();
        var rx = go.AddComponent<ShellReceiver>();
        var anim = go.AddComponent<Animator>();
        anim.Controller = AnimatorController.Parse(Encoding.UTF8.GetBytes(ShellJson), "shell.animator.json");
        return (anim, rx, g);
    }

    [Fact]
    public void Named_events_call_the_methods_of_the_object_at_their_times()
    {
        using var host = new HeadlessHost(new HostOptions { FixedStep = 0.1f });
        var (anim, rx, mask) = Shell();
        host.Step();
        // One frame has passed before this, so an event keyed at t is logged at t + 0.1 s: 0.2
        // becomes 0.3 and 0.8 becomes 0.9.
        anim.Play("anim_shell_close", 0, 0f);
        host.Step(4);
        Assert.Equal(1f, mask.Color.A, 3);
        // At 0.4 s of 0.8 s the scale is half way from 1 to 0.5, which is 0.75, and the mask's
        // alpha is on its peak key.
        Assert.Equal(0.75f, anim.Transform.LocalScale.X, 3);
        host.Step(6);
        Assert.Equal(new[] { "HideNum @0.3", "Middle @0.5", "ShowNum @0.7", "End end @0.9" }, rx.Log);
        Assert.Equal(0.5f, anim.Transform.LocalScale.X, 3); // held at the end

        rx.Log.Clear();
        anim.Play("anim_shell_opened");
        anim.Enabled = false; // switched off: nothing plays or fires
        host.Step(10);
        Assert.Empty(rx.Log);
        anim.Enabled = true;
        // 21 frames have passed by now. The state did not advance while the animator was off, so
        // its event at 0.5 s comes five frames later, at 2.6 s.
        host.Step(5);
        Assert.Equal(new[] { "OpenAgainCompleted @2.6" }, rx.Log);
    }

    /// <summary>
    /// Play without a time leaves a state that is already playing at 0.5 of its 1 s lap, while an
    /// explicit 0 rewinds it at once, before any frame.
    /// </summary>
    [Fact]
    public void Play_of_the_playing_state_carries_on_unless_a_time_is_given()
    {
        using var host = new HeadlessHost(new HostOptions { FixedStep = 0.1f });
        var (anim, _, _) = Shell();
        Assert.Equal("anim_shell_idle", anim.CurrentStateName); // the default state
        host.Step(5);
        anim.Play("anim_shell_idle");
        Assert.Equal(0.5f, anim.NormalizedTime, 3);
        anim.Play("anim_shell_idle", 0, 0f);
        Assert.Equal(0f, anim.NormalizedTime);
    }
}
