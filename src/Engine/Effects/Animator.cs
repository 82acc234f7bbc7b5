/*
 * Turns an animator document into named states and plays one state at a time over a tree of nodes.
 * Parsing checks the whole document up front, so playback can rely on positive durations and on
 * each curve holding the kind of track its property needs. Play picks a state and sets its time;
 * each frame Update scales the frame time and hands it to Advance, which moves the time, writes
 * the pose and only then raises the events passed on the way. Nodes are looked up once per state,
 * when its first pose is applied, and event methods are found by reflection and cached for all
 * animators.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;

namespace Tallyburst.Engine;

/// <summary>What an animator state keys on a node.</summary>
internal enum AnimatorProperty : byte { X, Y, Scale, ScaleX, ScaleY, Rotation, Alpha, Active, Sprite }

/// <summary>One state of an animator: keyed properties of nodes below the animator, and events, over its duration.</summary>
public sealed class AnimatorState
{
    /// <summary>
    /// Exactly one track of each entry is set: frames for Sprite, keys for every other property.
    /// ApplyPose dereferences them on that promise. The list order also matters, since bindings are
    /// matched to curves by index and a later curve overwrites an earlier one on the same value.
    /// </summary>
    internal readonly List<(string path, AnimatorProperty property, KeyTrack? keys, SpriteTrack? frames)> Curves = new();

    public string Name { get; internal set; } = "";
    public float Duration { get; internal set; }
    public bool Loop { get; internal set; }
    public float Speed { get; internal set; } = 1f;
    /// <summary>Events name a method of a component on the animator's object; it is called at the event's time.</summary>
    public IReadOnlyList<AnimationEventKey> Events { get; internal set; } = Array.Empty<AnimationEventKey>();
}

/// <summary>The states an animator can play, read from a ".animator.json" document (see docs/ASSETS.md).</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> m_States = new(StringComparer.Ordinal);

    public string Name { get; internal set; } = "";
    public string? AtlasPath { get; internal set; }
    /// <summary>Played when the animator wakes with nothing playing; null plays nothing.</summary>
    public string? DefaultState { get; internal set; }
    public IReadOnlyCollection<AnimatorState> States => m_States.Values;

    public AnimatorState? FindState(string? name) => name != null && m_States.TryGetValue(name, out var s) ? s : null;

    /// <summary>
    /// The position of a name here is cast straight to AnimatorProperty, so both lists must keep
    /// the same order: "rotation" is at index 5 and becomes Rotation.
    /// </summary>
    private static readonly string[] s_propertyNames = { "x", "y", "scale", "scaleX", "scaleY", "rotation", "alpha", "active", "sprite" };

    public static AnimatorController Parse(byte[] bytes, string path)
    {
        using var doc = EffectJson.Parse(bytes);
        var root = doc.RootElement;
        var ctl = new AnimatorController
        {
            Name = Path.GetFileNameWithoutExtension(path), AtlasPath = EffectJson.Str(root, "atlas"),
            DefaultState = EffectJson.Str(root, "default"),
        };
        if (!root.TryGetProperty("states", out var states) || states.ValueKind != JsonValueKind.Array)
            throw new FormatException($"{path}: 'states' must be a list");
        foreach (var st in states.EnumerateArray())
        {
            var name = EffectJson.Str(st, "name");
            if (string.IsNullOrEmpty(name)) throw new FormatException($"{path}: every state needs a name");
            string where = $"{path}: state '{name}'";
            var state = new AnimatorState
            {
                Name = name, Duration = EffectJson.Num(st, "duration", 0f), Loop = EffectJson.Bool(st, "loop", false),
                Speed = EffectJson.Num(st, "speed", 1f),
            };
            // Playback divides by the duration and takes remainders with it, so zero must be
            // refused here.
            if (state.Duration <= 0f) throw new FormatException($"{where}: 'duration' must be above 0");
            if (st.TryGetProperty("curves", out var curves))
            {
                foreach (var c in curves.EnumerateArray())
                {
                    var prop = EffectJson.Str(c, "property");
                    // The match is exact and case-sensitive; a missing property gives null, which
                    // is not found either and is refused as unknown.
                    int pi = Array.IndexOf(s_propertyNames, prop);
                    if (pi < 0) throw new FormatException($"{where}: unknown property '{prop}' ({string.Join(", ", s_propertyNames)})");
                    // A curve without a path gets an empty one, which Bind takes as the animator's
                    // own node.
                    var nodePath = EffectJson.Str(c, "path") ?? "";
                    var p = (AnimatorProperty)pi;
                    if (p == AnimatorProperty.Sprite)
                    {
                        if (!c.TryGetProperty("frames", out var frames)) throw new FormatException($"{where}: a sprite curve needs 'frames'");
                        state.Curves.Add((nodePath, p, null, EffectJson.Frames(frames, $"{where}, {nodePath}.sprite")));
                    }
                    else
                    {
                        if (!c.TryGetProperty("keys", out var keys)) throw new FormatException($"{where}: curve '{nodePath}.{prop}' needs 'keys'");
                        state.Curves.Add((nodePath, p, EffectJson.Keys(keys, $"{where}, {nodePath}.{prop}"), null));
                    }
                }
            }
            state.Events = EffectJson.Events(st, "function", where);
            // When two states share a name, the later one replaces the earlier.
            ctl.m_States[name] = state;
        }
        // Checked after the loop, so the default may name a state anywhere in the list.
        if (ctl.DefaultState != null && ctl.FindState(ctl.DefaultState) == null)
            throw new FormatException($"{path}: default state '{ctl.DefaultState}' is not listed");
        return ctl;
    }
}

/// <summary>
/// Plays named states of an <see cref="AnimatorController"/> on the nodes below it and, at keyed times, calls the
/// method named by each animation event on the components of its own object (with the event's text, number or
/// integer when the method takes one). Switched off, it holds the pose and raises nothing.
/// </summary>
public class Animator : Component
{
    /// <summary>
    /// What one curve of the current state writes to, resolved once so that posing needs no lookups
    /// per frame. Node stays null when the path matches nothing, and the curve is then skipped.
    /// </summary>
    private sealed class Binding
    {
        public RectTransform? Node;
        public Graphic? Graphic;
        public CanvasGroup? Group;
        public Component? SpriteOwner;
        public PropertyInfo? SpriteProperty;
        /// <summary>
        /// Starts at -1, which no frame index equals, so the first pose after binding sets the
        /// sprite.
        /// </summary>
        public int LastFrame = -1;
    }

    public string? ControllerPath;
    public SpriteAtlas? Atlas;
    public float Speed = 1f;
    public bool UseUnscaledTime;

    private AnimatorController? m_Controller;
    [NonCopied] private AnimatorState? m_State;
    [NonCopied] private Binding[]? m_Bindings;
    /// <summary>
    /// Seconds into the state. For a looping state it keeps growing over the loops instead of
    /// wrapping: 2.5 with a duration of 1 is the middle of the third loop. Otherwise Advance stops
    /// it at the duration.
    /// </summary>
    private float m_Time;
    private bool m_Finished;
    /// <summary>
    /// The time up to which events have been raised, on the same unwrapped scale as m_Time.
    /// </summary>
    private float m_EventCursor;
    /// <summary>
    /// True when an event lying exactly at the cursor is still due, as after Play or when a loop
    /// begins; otherwise such an event was raised by the previous step.
    /// </summary>
    private bool m_IncludeStart;

    /// <summary>
    /// Shared by all animators and guarded by its own lock. A null value records that the type has
    /// no fitting method, so the search is not repeated.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> s_methods = new();

    public AnimatorController? Controller
    {
        get => m_Controller;
        set
        {
            // The old state and its bindings belong to the old controller, so both are dropped. On
            // an inactive animator the default state waits for OnEnable.
            m_Controller = value; m_State = null; m_Bindings = null;
            if (IsActiveAndEnabled && value?.DefaultState is { } d) Play(d);
        }
    }

    public string? CurrentStateName => m_State?.Name;

    /// <summary>Progress through the current state: 0 at its start, 1 at its end (above 1 for later loops).</summary>
    public float NormalizedTime => m_State != null ? m_Time / m_State.Duration : 0f;

    public bool IsInState(string name) => m_State?.Name == name;

    /// <summary>
    /// Limits loading from ControllerPath to one attempt, so a load that yields nothing is not
    /// repeated by each Play.
    /// </summary>
    private bool m_LoadTried;

    private AnimatorController? LoadController()
    {
        if (m_Controller == null && !string.IsNullOrEmpty(ControllerPath) && !m_LoadTried)
        {
            m_LoadTried = true;
            EffectAssets.RegisterDecoders();
            m_Controller = AssetDatabase.Load<AnimatorController>(ControllerPath);
        }
        return m_Controller;
    }

    protected override void Awake() => LoadController();

    protected override void OnEnable()
    {
        // Only starts the default when no state is set, so an animator switched off and on again
        // resumes where it stood. It reads the field directly and so depends on Awake or the
        // setter having filled it.
        if (m_State == null && m_Controller?.DefaultState is { } d) Play(d);
    }

    /// <summary>Plays a state. Without a time, a state already playing carries on; with one (0..1) it jumps there.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        var state = LoadController()?.FindState(stateName);
        if (state == null)
        {
            Debug.LogError($"Animator on '{Name}' has no state '{stateName}'");
            return;
        }
        // Negative infinity stands for "no time given". A non-looping state that has finished also
        // counts as the same state, so replaying it from the start needs an explicit time of 0.
        bool restart = state != m_State || !float.IsNegativeInfinity(normalizedTime);
        if (!restart) return;
        if (state != m_State) { m_State = state; m_Bindings = null; }
        float n = float.IsNegativeInfinity(normalizedTime) ? 0f : normalizedTime;
        // Negative times become 0, while values above 1 are kept: 2.5 on a looping state of 2
        // seconds starts at 5 seconds, in its third loop.
        m_Time = MathF.Max(0f, n) * state.Duration;
        m_EventCursor = m_Time;
        // Play raises no events itself; one keyed exactly at the starting time is raised by the
        // next Advance, even if that moves by 0 seconds.
        m_IncludeStart = true;
        m_Finished = false;
        PlayRecorder.Report(PlayKind.Animation, state.Name, Name);
        ApplyPose();
    }

    protected override void Update()
    {
        if (m_State == null || m_Finished) return;
        float dt = (UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * Speed * m_State.Speed;
        Advance(dt);
    }

    /// <summary>Moves the current state on by <paramref name="dt"/> seconds (the frame does this while enabled).</summary>
    public void Advance(float dt)
    {
        var state = m_State;
        // Time only runs forward: a negative step, such as a negative speed gives, leaves pose and
        // events untouched.
        if (state == null || dt < 0f) return;
        m_Time += dt;
        if (!state.Loop && m_Time >= state.Duration) { m_Time = state.Duration; m_Finished = true; }
        ApplyPose();
        // Raised after the pose is written, so a called method sees the nodes as they stand at the
        // new time.
        RaiseEvents(state);
    }

    /// <summary>
    /// Raises the events between the cursor and m_Time, one loop per pass. With a duration of 1,
    /// going from 0.75 to 1.25 takes two passes: events after 0.75 up to and including 1, then
    /// those from 0 up to and including 0.25 of the next loop.
    /// </summary>
    private void RaiseEvents(AnimatorState state)
    {
        float d = state.Duration;
        var events = state.Events;
        float c = m_EventCursor;
        // At most 64 loops are covered per call; after a longer jump the cursor stays where the
        // passes ended and the next call goes on from there.
        for (int guard = 0; guard < 64 && (c < m_Time || m_IncludeStart); guard++)
        {
            float cs = state.Loop ? MathF.Floor(c / d) * d : 0f;
            // Rounding in the division can place a cursor on a loop boundary into the loop that
            // has just ended; this moves it into the next one.
            if (state.Loop && c - cs >= d) cs += d;
            float ce = cs + d;
            float to = state.Loop ? MathF.Min(m_Time, ce) : m_Time;
            float lo = c - cs, hi = to - cs;
            for (int i = 0; i < events.Count; i++)
            {
                float at = events[i].Time;
                // The lower bound is normally excluded because the previous step included it as
                // its upper bound, so an event on the border of two frames is raised once.
                if ((at > lo || (m_IncludeStart && at >= lo)) && at <= hi)
                {
                    Dispatch(events[i]);
                    // Returning here skips the cursor write at the end, which would overwrite the
                    // cursor Play has just set for the new state.
                    if (m_State != state) return; // an event switched the state
                }
            }
            m_IncludeStart = false;
            if (state.Loop && to >= ce && to < m_Time) { c = ce; m_IncludeStart = true; continue; }
            // The time landed exactly on the end of a loop. Events at the start of the next loop
            // are left for the next call, with m_IncludeStart marking them as due.
            if (state.Loop && to >= ce) { c = ce; m_IncludeStart = true; break; }
            c = to;
            break;
        }
        m_EventCursor = c;
    }

    private void Dispatch(AnimationEventKey ev)
    {
        var comps = GameObject.Components;
        bool handled = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp.IsDestroyed) continue;
            var m = MethodFor(comp.GetType(), ev.Name);
            if (m == null) continue;
            // Set before the call, so a method that throws still counts as a receiver; its error
            // is logged and the remaining components are still called.
            handled = true;
            var ps = m.GetParameters();
            // MethodFor only returns methods with no parameter or a single string, float or int,
            // so the last branch can only be int.
            object?[]? args = ps.Length == 0 ? null
                : ps[0].ParameterType == typeof(string) ? new object?[] { ev.StringParameter }
                : ps[0].ParameterType == typeof(float) ? new object?[] { ev.FloatParameter }
                : new object?[] { ev.IntParameter };
            try { m.Invoke(comp, args); }
            catch (TargetInvocationException e) { Debug.LogError($"Animation event {ev.Name} on '{Name}' failed: {e.InnerException}"); }
        }
        if (!handled) Debug.LogWarning($"Animation event '{ev.Name}' of state '{m_State?.Name}' on '{Name}' has no receiver");
    }

    /// <summary>
    /// Finds the method an event calls on a component type. A version without parameters wins over
    /// one with a parameter, and among the latter the first one listed is taken. Private methods
    /// declared on a base class are not found, as reflection does not return them for the derived
    /// type.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = NativeBuild.OwnTypesKept)]
    private static MethodInfo? MethodFor(Type type, string name)
    {
        lock (s_methods)
        {
            if (s_methods.TryGetValue((type, name), out var m)) return m;
            const BindingFlags F = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            m = null;
            foreach (var mi in type.GetMethods(F))
            {
                if (mi.Name != name || mi.ContainsGenericParameters) continue;
                var ps = mi.GetParameters();
                if (ps.Length == 0 || (ps.Length == 1 && (ps[0].ParameterType == typeof(string) || ps[0].ParameterType == typeof(float) || ps[0].ParameterType == typeof(int))))
                {
                    if (m == null || ps.Length == 0) m = mi;
                }
            }
            s_methods[(type, name)] = m;
            return m;
        }
    }

    /// <summary>
    /// Resolves the nodes and components of all curves of a state. A missing node costs one warning
    /// per binding and only its own curves; a node added later is not picked up until the state is
    /// bound again.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = NativeBuild.OwnTypesKept)]
    private void Bind(AnimatorState state)
    {
        m_Bindings = new Binding[state.Curves.Count];
        for (int i = 0; i < m_Bindings.Length; i++)
        {
            var (path, prop, _, _) = state.Curves[i];
            var node = string.IsNullOrEmpty(path) ? Transform : Transform.Find(path);
            var b = new Binding { Node = node };
            if (node == null) Debug.LogWarning($"Animator on '{Name}': state '{state.Name}' animates missing node '{path}'");
            else if (prop == AnimatorProperty.Alpha)
            {
                // A Graphic on the node takes precedence; the CanvasGroup is used only when there
                // is none.
                b.Graphic = node.GetComponent<Graphic>();
                if (b.Graphic == null) b.Group = node.GetComponent<CanvasGroup>();
            }
            else if (prop == AnimatorProperty.Sprite)
            {
                foreach (var c in node.GameObject.Components)
                {
                    // Any component with a writable public Sprite property of the right type will
                    // do, and the first one found is used.
                    var pi = c.GetType().GetProperty("Sprite", BindingFlags.Instance | BindingFlags.Public);
                    if (pi != null && pi.CanWrite && pi.PropertyType == typeof(Sprite)) { b.SpriteOwner = c; b.SpriteProperty = pi; break; }
                }
            }
            m_Bindings[i] = b;
        }
    }

    private void ApplyPose()
    {
        var state = m_State;
        if (state == null) return;
        if (m_Bindings == null) Bind(state);
        // A looping state wraps, so 2.5 with a duration of 1 reads its tracks at 0.5 and exactly 1
        // reads them at 0; other states hold their last moment.
        float at = state.Loop ? m_Time % state.Duration : MathF.Min(m_Time, state.Duration);
        if (state.Loop && at == 0f && m_Time > 0f && m_Finished) at = state.Duration;
        var curves = state.Curves;
        for (int i = 0; i < curves.Count; i++)
        {
            var b = m_Bindings![i];
            var node = b.Node;
            if (node == null || node.IsDestroyed) continue;
            var (_, prop, keys, frames) = curves[i];
            if (prop == AnimatorProperty.Sprite)
            {
                int f = frames!.IndexAt(at);
                // The sprite is written only when the frame index changes, which spares the atlas
                // lookup and the reflection call on other frames.
                if (f == b.LastFrame || b.SpriteProperty == null) continue;
                b.LastFrame = f;
                // An atlas already set on the component wins over the one the controller names; a
                // loaded one is kept in the field for later frames.
                if (Atlas == null && m_Controller?.AtlasPath is { } ap) Atlas = AssetDatabase.Load<SpriteAtlas>(ap);
                var sprite = Atlas?.GetSprite(frames.Names[f]);
                if (sprite != null) b.SpriteProperty.SetValue(b.SpriteOwner, sprite);
                continue;
            }
            float v = keys!.Evaluate(at);
            switch (prop)
            {
                // Each single-axis case keeps the other axis as it is, so separate X and Y curves
                // combine on one node.
                case AnimatorProperty.X: node.AnchoredPosition = new System.Numerics.Vector2(v, node.AnchoredPosition.Y); break;
                case AnimatorProperty.Y: node.AnchoredPosition = new System.Numerics.Vector2(node.AnchoredPosition.X, v); break;
                case AnimatorProperty.Scale: node.LocalScale = new System.Numerics.Vector3(v, v, node.LocalScale.Z); break;
                case AnimatorProperty.ScaleX: { var s = node.LocalScale; s.X = v; node.LocalScale = s; break; }
                case AnimatorProperty.ScaleY: { var s = node.LocalScale; s.Y = v; node.LocalScale = s; break; }
                case AnimatorProperty.Rotation: node.LocalRotationZ = v; break;
                case AnimatorProperty.Alpha:
                    if (b.Graphic != null) b.Graphic.Color = b.Graphic.Color.WithAlpha(v);
                    else if (b.Group != null) b.Group.Alpha = v;
                    break;
                case AnimatorProperty.Active:
                {
                    // The track yields a number, so 0.5 and above counts as on; SetActive is
                    // called only when that differs from the present state.
                    bool on = v >= 0.5f;
                    if (node.GameObject.ActiveSelf != on) node.GameObject.SetActive(on);
                    break;
                }
            }
        }
    }
}
