using System.Globalization;
using System.Numerics;
using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>Number roll-ups on texts: each text's roll-ups queue on one kept sequence.</summary>
public sealed class UIAnimationHelper : Singleton<UIAnimationHelper>
{
    private readonly Dictionary<int, Sequence> mSeqDict = new();

    private UIAnimationHelper() { }

    /// <summary>The kept sequence of an object (created on first use, never auto-killed).</summary>
    public Sequence GetSeq(int instanceId)
    {
        if (mSeqDict.TryGetValue(instanceId, out var s) && s.IsActive()) return s;
        s = Tweens.Sequence().SetAutoKill(false);
        mSeqDict[instanceId] = s;
        return s;
    }

    /// <summary>Rolls the number shown (after the prefix) up by <paramref name="addNum"/>, with group separators.
    /// Null when there is no text or it holds no whole number.</summary>
    public Tween? TextRollAnim(UIText? text, int addNum, float duration = 0.4f, string prefix = "") =>
        Roll(text, addNum, duration, prefix, relative: true);

    /// <summary>Rolls the number shown to <paramref name="target"/>, without group separators.</summary>
    public Tween? TextRollAnimDirectly(UIText? text, int target, float duration = 0.4f, string prefix = "") =>
        Roll(text, target, duration, prefix, relative: false);

    private Tween? Roll(UIText? text, int n, float duration, string prefix, bool relative)
    {
        if (text == null || text.IsDestroyed) return null;
        var seq = GetSeq(text.GameObject.InstanceId);
        var shown = text.Text;
        if (!string.IsNullOrEmpty(prefix)) shown = shown.Replace(prefix, "", StringComparison.Ordinal);
        if (!int.TryParse(shown, NumberStyles.Integer | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out int v)) return null;
        string format = relative ? "{0}{1:N0}" : "{0}{1}";
        int end = relative ? v + n : n;
        var tween = Tweens.Float(v, end, duration, x =>
            text.Text = string.Format(CultureInfo.CurrentCulture, format, prefix, (int)MathF.Floor(x))).SetTarget(text);
        seq.Append(tween);
        return tween;
    }
}

/// <summary>Holds subscriptions and ends them together.</summary>
public abstract class AnimationTemplateBase : IDisposable
{
    private readonly List<IDisposable> mDisposables = new();

    public void AddDisposable(IDisposable? d) { if (d != null) mDisposables.Add(d); }

    public void Dispose()
    {
        Exception? first = null;
        foreach (var d in mDisposables)
        {
            try { d.Dispose(); } catch (Exception e) { first ??= e; }
        }
        mDisposables.Clear();
        if (first != null) throw first;
    }
}

/// <summary>Counts a text from one number to another, frame by frame, starting when made.</summary>
public sealed class NumberRollAnimation : AnimationTemplateBase
{
    private readonly UIText mNumberText;
    private readonly int mStartNum, mEndNum;
    private readonly float mDuration;
    private readonly bool mDirIsAdd;
    private readonly ObservableInt mCurNum = new(0);
    private float mElapsed;

    public NumberRollAnimation(UIText text, int start, int end, float duration)
    {
        mNumberText = text;
        mStartNum = start; mEndNum = end; mDuration = Math.Max(1e-4f, duration);
        mDirIsAdd = end >= start;
        AddDisposable(((Observable<int>)mCurNum).Subscribe(v => mNumberText.Text = v.ToString(CultureInfo.InvariantCulture)));
        mCurNum.Value = start;
        AddDisposable(EngineObservable.EveryFrame(text.GameObject).Subscribe(this, static (_, self) => self.Step()));
    }

    public int Current => mCurNum.Value;

    private void Step()
    {
        mElapsed += Time.DeltaTime;
        int step = (int)(mElapsed / mDuration * (mEndNum - mStartNum));
        int value = mDirIsAdd ? Math.Min(mStartNum + step, mEndNum) : Math.Max(mStartNum + step, mEndNum);
        mCurNum.Value = value;
        if (mDirIsAdd ? value >= mEndNum : value <= mEndNum) Dispose();
    }
}

/// <summary>A bar that fills by scaling and scrolls its texture every frame.</summary>
public sealed class AnimatedProgressbar : Component
{
    public RawImage? mBarUI;
    /// <summary>Texture scroll per frame (uv units).</summary>
    public float mSpeed;
    private float mFillAmount;
    private float mInitUvRectWidth;
    private bool mIsInit;

    protected override void Awake() => EnsureInit();

    private void EnsureInit()
    {
        if (mIsInit || mBarUI == null) return;
        mIsInit = true;
        mInitUvRectWidth = mBarUI.UvRect.Width;
        Apply();
    }

    public float FillAmount
    {
        get => mFillAmount;
        set
        {
            EnsureInit();
            mFillAmount = Math.Clamp(value, 0f, 1f);
            Apply();
        }
    }

    private void Apply()
    {
        if (mBarUI == null) return;
        var t = mBarUI.Transform;
        t.LocalScale = new Vector3(mFillAmount, t.LocalScale.Y, t.LocalScale.Z);
        var uv = mBarUI.UvRect;
        mBarUI.UvRect = new Rect(uv.X, uv.Y, mInitUvRectWidth * mFillAmount, uv.Height);
    }

    protected override void Update()
    {
        if (mBarUI == null) return;
        var uv = mBarUI.UvRect;
        mBarUI.UvRect = new Rect(uv.X - mSpeed, uv.Y, uv.Width, uv.Height);
    }
}

/// <summary>One animation to play by name, with its completion and loop.</summary>
public sealed class PlaySpineAnimationParam
{
    public string AnimationName;
    public Action? CompletedCallback;
    public bool Loop;

    public PlaySpineAnimationParam(string animationName, Action? completedCallback, bool loop)
    {
        AnimationName = animationName; CompletedCallback = completedCallback; Loop = loop;
    }
}

/// <summary>
/// Plays an animated figure's animations by name and reports the last one's start, completion ("Start",
/// "Complete") and custom events to one callback.
/// </summary>
public sealed class SpineHelper : Component
{
    public const string EVENT_COMPLETED = "Complete";
    public const string EVENT_START = "Start";

    private FigureGraphic? mSkeletonAnim;
    private Action<string>? mSpineEvent;
    private bool mSpineEventAdded;
    private string mCurrentAnimName = "";

    protected override void Awake()
    {
        mSkeletonAnim = GetComponentInChildren<FigureGraphic>(true);
        if (mSkeletonAnim == null) LogManager.LogError("SpineHelper on ", Name, " finds no animated figure");
    }

    public FigureGraphic? GetSkeletonAnimation() => mSkeletonAnim;

    public TrackEntry? Play(string animName, float timeScale = 1f, Action<string>? spineEvent = null, bool loop = false, bool clearTracks = true) =>
        Run(animName, timeScale, spineEvent, clearTracks, s => s.SetAnimation(0, animName, loop));

    public TrackEntry? PlayDelay(string animName, float timeScale = 1f, float delay = 0f, Action<string>? spineEvent = null, bool loop = false, bool clearTracks = true) =>
        Run(animName, timeScale, spineEvent, clearTracks, s => s.AddAnimation(0, animName, loop, delay));

    private TrackEntry? Run(string animName, float timeScale, Action<string>? spineEvent, bool clearTracks, Func<AnimationState, TrackEntry?> play)
    {
        mSkeletonAnim ??= GetComponentInChildren<FigureGraphic>(true);
        if (mSkeletonAnim == null) { LogManager.LogError("SpineHelper cannot play ", animName, ": no animated figure"); return null; }
        mCurrentAnimName = animName;
        mSpineEvent = spineEvent;
        var state = mSkeletonAnim.AnimationState;
        if (clearTracks) state.ClearTracks();
        state.TimeScale = timeScale;
        var entry = play(state);
        if (!mSpineEventAdded)
        {
            state.Event += OnEvent;
            state.Complete += OnComplete;
            state.Start += OnStart;
            mSpineEventAdded = true;
        }
        return entry;
    }

    private bool Mine(TrackEntry e) => mSpineEvent != null && e.AnimationName == mCurrentAnimName;
    private void OnEvent(TrackEntry e, string name) { if (Mine(e)) mSpineEvent!(name); }
    private void OnComplete(TrackEntry e) { if (Mine(e)) mSpineEvent!(EVENT_COMPLETED); }
    private void OnStart(TrackEntry e) { if (Mine(e)) mSpineEvent!(EVENT_START); }

    public bool IsAnimPlaying(string name) => mSkeletonAnim?.AnimationState.GetCurrent(0) is { } e && e.AnimationName == name;

    public void Reset() => mSkeletonAnim?.Skeleton.SetToSetupPose();

    protected override void OnDestroy()
    {
        if (!mSpineEventAdded || mSkeletonAnim == null) return;
        var state = mSkeletonAnim.AnimationState;
        state.Event -= OnEvent;
        state.Complete -= OnComplete;
        state.Start -= OnStart;
    }
}

/// <summary>
/// Bends the text on its object along a curve: each character is lifted by the curve at its place along the line
/// and turned along the curve's slope.
/// </summary>
public sealed class CurveText : Component, IMeshModifier
{
    public AnimationCurve VertexCurve = new(new Keyframe(0, 0), new Keyframe(0.25f, 2f), new Keyframe(0.5f, 0), new Keyframe(0.75f, 2f), new Keyframe(1, 0));
    public float AngleMultiplier = 1f;
    public float SpeedMultiplier = 1f;
    /// <summary>Height of the curve: its values times ten canvas units times this.</summary>
    public float CurveScale = 1f;

    protected override void OnEnable() => GetComponent<Graphic>()?.SetVerticesDirty();
    protected override void OnDisable() => GetComponent<Graphic>()?.SetVerticesDirty();

    /// <summary>Call after changing the curve or the scale.</summary>
    public void Refresh() => GetComponent<Graphic>()?.SetVerticesDirty();

    public void ModifyMesh(Graphic graphic, MeshBuilder mb)
    {
        int n = mb.VertexCount;
        if (n < 4 || VertexCurve.Length == 0) return;
        float minX = float.MaxValue, maxX = float.MinValue;
        for (int i = 0; i < n; i++) { float x = mb.VertexAt(i).Position.X; minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x); }
        float span = maxX - minX;
        if (span <= 0f) return;
        float scale = CurveScale * 10f;
        // Each glyph is one quad (bold adds a second): moved as a whole about the middle of its bottom edge.
        for (int q = 0; q + 3 < n; q += 4)
        {
            ref var a = ref mb.VertexAt(q);
            ref var c = ref mb.VertexAt(q + 2);
            float midX = (a.Position.X + c.Position.X) * 0.5f;
            float baseY = MathF.Min(a.Position.Y, c.Position.Y);
            float x0 = (midX - minX) / span, x1 = x0 + 0.0001f;
            float y0 = VertexCurve.Evaluate(x0) * scale, y1 = VertexCurve.Evaluate(x1) * scale;
            float angle = MathF.Atan2(y1 - y0, (x1 - x0) * span);
            float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
            for (int k = 0; k < 4; k++)
            {
                ref var v = ref mb.VertexAt(q + k);
                float dx = v.Position.X - midX, dy = v.Position.Y - baseY;
                v.Position = new Vector2(midX + dx * cos - dy * sin, baseY + y0 + dx * sin + dy * cos);
            }
        }
    }
}
