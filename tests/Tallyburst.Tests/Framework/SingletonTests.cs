/*
 * Checks the two singleton bases: Singleton for plain classes and MonoSingleton for components
 * that live on a scene object. Small private classes count constructions and OnSingletonCreate
 * calls, so the tests can tell one creation from several. Each test runs on its own headless host,
 * which supplies the scene and the frames that destruction and quitting need.
 */
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Framework;

public class SingletonTests
{
    /// <summary>
    /// The constructor is private, as the base requires. Its Sleep(0) gives up the thread's time
    /// slice, which makes a race between first callers more likely to show.
    /// </summary>
    private sealed class Counted : Singleton<Counted>
    {
        public static int Constructed, Created;
        private Counted() { Constructed++; Thread.Sleep(0); }
        public override void OnSingletonCreate() => Created++;
    }

    /// <summary>
    /// Has only a public constructor, the case that the base refuses.
    /// </summary>
    private sealed class PublicOnly : Singleton<PublicOnly>
    {
        public PublicOnly() { }
    }

    private sealed class SceneSingleton : MonoSingleton<SceneSingleton>
    {
        public int Creates;
        public override void OnSingletonCreate() => Creates++;
    }

    [Fact]
    public void A_plain_singleton_is_created_once_even_when_asked_from_two_threads()
    {
        using var host = new HeadlessHost();
        // The counters are static and start from zero here; the test needs the first request for
        // Counted to be the one below.
        Counted.Constructed = Counted.Created = 0;
        var results = new Counted[8];
        // Eight requests may run on several threads at once, and all must get the same object
        // after one construction and one create call.
        Parallel.For(0, results.Length, i => results[i] = Counted.Instance);
        Assert.All(results, r => Assert.Same(results[0], r));
        Assert.Equal(1, Counted.Constructed);
        Assert.Equal(1, Counted.Created);
    }

    [Fact]
    public void A_plain_singleton_without_a_hidden_constructor_fails_with_its_name()
    {
        using var host = new HeadlessHost();
        var e = Assert.Throws<InvalidOperationException>(() => PublicOnly.Instance);
        Assert.Equal("Non-Public Constructor() not found! in " + typeof(PublicOnly).FullName, e.Message);
        // The failed attempt leaves nothing behind that would pass for an instance.
        Assert.False(PublicOnly.HasInstance);
    }

    [Fact]
    public void A_component_singleton_is_taken_from_the_scene_or_made_and_made_again_after_destruction()
    {
        using var host = new HeadlessHost();
        var placed = new GameObject("Placed").AddComponent<SceneSingleton>();
        Assert.Same(placed, SceneSingleton.Instance);
        // A component placed by hand gets its create call when Instance first finds it, and not
        // again on later requests.
        Assert.Equal(1, placed.Creates);
        Assert.Same(placed, SceneSingleton.Instance);
        Assert.Equal(1, placed.Creates);

        EngineObject.Destroy(placed.GameObject);
        // The object is gone only after a frame has run, so the next request must come after this
        // step.
        host.Step();
        var made = SceneSingleton.Instance!;
        Assert.NotSame(placed, made);
        // With nothing left in the scene, a new root object is made, named after the type and kept
        // across scene loads.
        Assert.Equal("SceneSingleton", made.GameObject.Name);
        Assert.True(made.GameObject.SurvivesSceneLoad);
        Assert.Equal(1, made.Creates);
    }

    [MonoSingletonPath("Managers/Sound")]
    private sealed class PathSingleton : MonoSingleton<PathSingleton> { }

    [Fact]
    public void A_path_singleton_is_made_on_the_object_at_its_path()
    {
        using var host = new HeadlessHost();
        // With build off this is a pure look-up; the null shows that the path doesn't exist before
        // the singleton is requested.
        Assert.Null(MonoSingletonCreator.FindSceneObject("Managers/Sound", build: false, dontDestroy: false));
        var s = PathSingleton.Instance!;
        Assert.Equal("Managers/Sound", s.Transform.GetPath());
        Assert.True(host.Scene.FindRoot("Managers")!.SurvivesSceneLoad);
        // A later path lookup finds the same objects, also below the roots.
        Assert.Same(s.GameObject, MonoSingletonCreator.FindSceneObject("Managers/Sound", build: false, dontDestroy: false));
        // The bare name is found although the object isn't a root. An empty path gives null even
        // when building is allowed.
        Assert.Same(s.GameObject, MonoSingletonCreator.FindSceneObject("Sound", build: false, dontDestroy: false));
        Assert.Null(MonoSingletonCreator.FindSceneObject("", build: true, dontDestroy: false));
    }

    [Fact]
    public void No_component_singleton_is_made_while_quitting()
    {
        using var host = new HeadlessHost();
        var first = SceneSingleton.Instance;
        Assert.NotNull(first);
        Application.Quit();
        // The quit takes effect in this frame; from then on Instance returns null, although the
        // first object is still listed in the scene.
        host.Step();
        Assert.Null(SceneSingleton.Instance);
        // Asked twice, so that a first refusal can't leave a state in which the second request
        // creates one.
        Assert.Null(SceneSingleton.Instance);
        // Only the old object, on its way out; no new one was made.
        Assert.Single(host.Scene.Roots, r => r.Name == "SceneSingleton");
    }
}
