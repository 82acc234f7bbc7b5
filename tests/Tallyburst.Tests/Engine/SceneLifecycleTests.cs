/*
 * Checks when a component's hooks run and what Instantiate copies, under a headless host stepped
 * one frame at a time. Recorder adds each hook call to a static log, which the first test clears
 * between phases so that each comparison covers one phase alone. RefHolder carries an object
 * reference and a list, which lets the second test tell a remapped or copied field from a shared
 * one.
 */
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Engine;

public class SceneLifecycleTests
{
    private sealed class Recorder : Component
    {
        public static readonly List<string> Log = new();
        public string Label = "";
        protected override void Awake() => Log.Add(Label + ".Awake");
        protected override void OnEnable() => Log.Add(Label + ".OnEnable");
        protected override void Start() => Log.Add(Label + ".Start");
        protected override void Update() => Log.Add(Label + ".Update");
        protected override void LateUpdate() => Log.Add(Label + ".LateUpdate");
        protected override void OnDisable() => Log.Add(Label + ".OnDisable");
        protected override void OnDestroy() => Log.Add(Label + ".OnDestroy");
    }

    [Fact]
    public void Hooks_run_in_engine_order_and_destroy_waits_for_frame_end()
    {
        using var host = new HeadlessHost();
        Recorder.Log.Clear();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        r.Label = "a";
        // Awake and OnEnable ran at AddComponent time, before the label was set.
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, Recorder.Log);
        Recorder.Log.Clear();

        host.Step();
        Assert.Equal(new[] { "a.Start", "a.Update", "a.LateUpdate" }, Recorder.Log);

        Recorder.Log.Clear();
        EngineObject.Destroy(go);
        Assert.True(go); // still alive until the frame ends
        host.Step();
        // The destroy was asked for before this step, yet the object still gets a full frame
        // before it is disabled and destroyed. Start is missing because it already ran in the
        // first step.
        Assert.Equal(new[] { "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, Recorder.Log);
        // The C# reference is still held here; it is the engine's own conversion to bool and
        // comparison with null that report the object as gone.
        Assert.False(go);
        Assert.True(go == null);
    }

    [Fact]
    public void Instantiate_copies_subtree_and_remaps_internal_references()
    {
        using var host = new HeadlessHost();
        var template = GameObject.CreateTemplate("Row");
        var child = GameObject.CreateTemplate("Cell");
        child.Transform.SetParent(template.Transform);
        var holder = template.AddComponent<RefHolder>();
        holder.Target = child;
        holder.Numbers = new List<int> { 1, 2 };

        var copy = EngineObject.Instantiate(template);
        Assert.Equal("Row(Clone)", copy.Name);
        var h2 = copy.GetComponent<RefHolder>()!;
        // The template's Target is its own child, so the copy's Target has to be the copied child.
        // Still pointing at the template's Cell would let a change to the copy reach the template.
        Assert.Same(copy.Transform.Find("Cell")!.GameObject, h2.Target);
        Assert.NotSame(holder.Numbers, h2.Numbers);
        Assert.True(h2.AwakeRan);
        Assert.False(holder.AwakeRan); // templates never run hooks
    }

    private sealed class RefHolder : Component
    {
        public GameObject? Target;
        public List<int> Numbers = new();
        public bool AwakeRan;
        protected override void Awake() => AwakeRan = true;
    }
}
