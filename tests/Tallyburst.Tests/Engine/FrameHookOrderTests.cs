/*
 * Pins down the order in which component hooks run when objects are made, destroyed or switched
 * off in the middle of a frame. Components write their hook names to one static log, which the
 * order tests clear once the objects have started, so that it holds just the frames under test.
 * The theory lets a spawner S act from its Update and compares the log of two frames with the
 * lists in the case table. The other tests cover a destroy with a delay and the teardown of a
 * parent with its child.
 */
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Engine;

/// <summary>The hooks of objects made and destroyed while a frame runs, and destroys that wait.</summary>
public class FrameHookOrderTests
{
    private static readonly List<string> Log = new();

    /// <summary>
    /// Update logs before it calls the action, so whatever the action causes appears after the
    /// component's own "Update" line.
    /// </summary>
    private class Hooks : Component
    {
        public Action<Hooks>? OnUpdate;
        protected override void Awake() => Log.Add(Name + ".Awake");
        protected override void OnEnable() => Log.Add(Name + ".OnEnable");
        protected override void Start() => Log.Add(Name + ".Start");
        protected override void Update() { Log.Add(Name + ".Update"); OnUpdate?.Invoke(this); }
        protected override void LateUpdate() => Log.Add(Name + ".LateUpdate");
        protected override void OnDisable() => Log.Add(Name + ".OnDisable");
        protected override void OnDestroy() => Log.Add(Name + ".OnDestroy");
    }

    /// <summary>
    /// Awake and OnEnable run inside AddComponent, before the action is assigned; the action is
    /// therefore usable from Update but not from those two hooks.
    /// </summary>
    private static Hooks Make(string name, Action<Hooks>? onUpdate = null)
    {
        var h = new GameObject(name).AddComponent<Hooks>();
        h.OnUpdate = onUpdate;
        return h;
    }

    /// <summary>Which step of frame 1 the spawner takes, and the log of frames 1 and 2.</summary>
    public static TheoryData<string, string[], string[]> Cases => new()
    {
        {
            "create in Update: awake at once, start next frame",
            new[] { "S.Update", "N.Awake", "N.OnEnable", "S.LateUpdate" },
            new[] { "N.Start", "S.Update", "N.Update", "S.LateUpdate", "N.LateUpdate" }
        },
        {
            "create and destroy in the same Update: never starts",
            new[] { "S.Update", "N.Awake", "N.OnEnable", "S.LateUpdate", "N.OnDisable", "N.OnDestroy" },
            new[] { "S.Update", "S.LateUpdate" }
        },
        {
            "destroy a later one: it still updates this frame, gone at frame end",
            new[] { "S.Update", "V.Update", "S.LateUpdate", "V.LateUpdate", "V.OnDisable", "V.OnDestroy" },
            new[] { "S.Update", "S.LateUpdate" }
        },
        {
            "destroy a later one at once: it skips the rest of the frame",
            new[] { "S.Update", "V.OnDisable", "V.OnDestroy", "S.LateUpdate" },
            new[] { "S.Update", "S.LateUpdate" }
        },
        {
            "deactivate a later one: disabled at once, back on enable without a second start",
            new[] { "S.Update", "V.OnDisable", "S.LateUpdate" },
            new[] { "S.Update", "V.OnEnable", "V.Update", "S.LateUpdate", "V.LateUpdate" }
        },
    };

    /// <summary>
    /// The case text up to the colon selects the action, so it must match a label in the switch
    /// below exactly; the rest is explanation for the test's name.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Objects_made_and_destroyed_during_a_frame_get_their_hooks_in_order(string @case, string[] frame1, string[] frame2)
    {
        using var host = new HeadlessHost();
        int frame = 0;
        // S also updates in the frame that starts the objects. Until armed it does nothing, so
        // frame counts 1 and 2 in the two logged frames.
        bool armed = false;
        Hooks? victim = null;
        Make("S", s =>
        {
            if (!armed) return;
            frame++;
            switch (@case[..@case.IndexOf(':')])
            {
                case "create in Update" when frame == 1:
                    Make("N");
                    break;
                case "create and destroy in the same Update" when frame == 1:
                    EngineObject.Destroy(Make("N").GameObject);
                    break;
                case "destroy a later one" when frame == 1:
                    EngineObject.Destroy(victim!.GameObject);
                    break;
                case "destroy a later one at once" when frame == 1:
                    EngineObject.DestroyImmediate(victim!.GameObject);
                    break;
                // This case has no frame condition because it acts twice: frame 1 switches V off
                // and frame 2 switches it on again, early enough for V to update in that same
                // frame.
                case "deactivate a later one":
                    victim!.GameObject.SetActive(frame != 1);
                    break;
            }
        });
        // V is made after S and so updates after it, which is what makes it the "later one".
        if (@case.Contains("later one")) victim = Make("V");
        host.Step(); // starts
        Log.Clear();
        armed = true;

        host.Step();
        Assert.Equal(frame1, Log);
        Log.Clear();
        host.Step();
        Assert.Equal(frame2, Log);
    }

    /// <summary>
    /// After 0.45 s of the 0.5 s delay the object is still there, and after 0.55 s it is gone.
    /// </summary>
    [Fact]
    public void Delayed_destroy_waits_for_game_time_and_a_destroyed_object_reads_as_absent()
    {
        using var host = new HeadlessHost();
        var h = Make("D");
        host.Step();
        EngineObject.Destroy(h.GameObject, 0.5f);
        host.RunFor(0.45f);
        Assert.True(h.GameObject);
        host.RunFor(0.1f);
        Assert.False(h.GameObject);
        // The variable still holds a reference; it is the engine's own comparison that reports a
        // destroyed component as null. That is why its GameObject can still be read below.
        Assert.True(h == null);
        Assert.Null(Scene.Current.FindByPath("D"));
        // Destroying again, or a destroyed component, is harmless.
        EngineObject.Destroy(h!.GameObject);
        EngineObject.DestroyImmediate(h);
        host.Step();
    }

    /// <summary>
    /// The destroy is asked for between frames, so both objects get one more full frame before they
    /// go. The parent is disabled and destroyed completely before the child's hooks begin.
    /// </summary>
    [Fact]
    public void Children_are_torn_down_with_their_parent_disable_before_destroy()
    {
        using var host = new HeadlessHost();
        var p = Make("P");
        var c = Make("C");
        c.Transform.SetParent(p.Transform);
        host.Step();
        Log.Clear();
        EngineObject.Destroy(p.GameObject);
        host.Step();
        Assert.Equal(new[] { "P.Update", "C.Update", "P.LateUpdate", "C.LateUpdate", "P.OnDisable", "P.OnDestroy", "C.OnDisable", "C.OnDestroy" }, Log);
        Assert.False(c.GameObject);
    }
}
