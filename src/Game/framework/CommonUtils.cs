using System.Collections;
using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>Small shared helpers: fresh-generator draws, date-seeded values, delayed calls, routines.</summary>
public static class CommonUtils
{
    // These two draws deliberately use a generator of their own, seeded from a new GUID on every call, so they do
    // not move the shared gameplay generator. Gameplay and rewards use QuenlixAPIExtension's draws instead.
#pragma warning disable RS0030
    private static System.Random FreshGenerator() => new(Guid.NewGuid().GetHashCode());
#pragma warning restore RS0030

    /// <summary>0 ≤ value &lt; 1 from a fresh generator.</summary>
    public static double GetRandom() => FreshGenerator().NextDouble();

    /// <summary>min ≤ value &lt; max from a fresh generator; min when max ≤ min.</summary>
    public static int GetRandom(int min, int max) => max <= min ? min : FreshGenerator().Next(min, max);

    /// <summary>The fractional part of sin(seed) × 10000: always 0 ≤ value &lt; 1, the same for the same seed.</summary>
    public static double GetFixedDouble(long seed)
    {
        double x = Math.Sin(seed) * 10000.0;
        double f = x - Math.Floor(x);
        return f >= 1d ? 0d : f;
    }

    public static double GetFixedRandom(TimeTool.Date date) => GetFixedDouble(unchecked(date.Year * 380 + date.Month * 31 + date.Day));

    /// <summary>Runs the action once, on the main thread, after that many game seconds.</summary>
    public static IDisposable DealyExec(float delaySecs, Action delayAction) =>
        Observable.Timer(TimeSpan.FromSeconds(Math.Max(0f, delaySecs))).Subscribe(delayAction, static (_, a) => a());

    /// <summary>
    /// Runs the callback once, after every tween of the list that is there has completed; at once when none is
    /// (a missing or already finished tween counts as none).
    /// </summary>
    public static void WhenAllComplete(IEnumerable<Tween?> tweens, Action callback)
    {
        var present = new List<Tween>();
        foreach (var t in tweens) if (t != null && t.IsActive()) present.Add(t);
        if (present.Count == 0) { callback(); return; }
        int left = present.Count;
        foreach (var t in present)
            t.OnCompleteAsObservable().Subscribe(_ => { if (--left == 0) callback(); });
    }

    private static readonly List<Graphic> s_hits = new();

    /// <summary>Is any interface element under the screen point, the tutorial's background ("GuideBg") aside?</summary>
    public static bool IsPointerOverSceneObject(System.Numerics.Vector2 screenPosition)
    {
        var events = EventSystem.Current;
        if (events == null) return false;
        events.RaycastAll(screenPosition, s_hits);
        foreach (var g in s_hits) if (g.GameObject.Tag != GuideBgTag) return true;
        return false;
    }

    public const string GuideBgTag = "GuideBg";

    /// <summary>Runs a routine on the main thread (it resumes on later frames).</summary>
    public static Routine StartCoroutine(IEnumerator routine) => RoutineRunner.Start(routine);
}
