using System.Numerics;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>One row of the launch table: a template, the instances made at start-up and the most idle ones kept.</summary>
public sealed class PoolItem
{
    public string assetPath;
    public int initialCount;
    public int overflowCount;

    public PoolItem(string assetPath, int initialCount, int overflowCount)
    {
        this.assetPath = assetPath;
        this.initialCount = initialCount;
        this.overflowCount = overflowCount;
    }
}

/// <summary>Marks a pooled instance: <see cref="isRecycled"/> is true while it sits idle in its pool.</summary>
public sealed class PoolObject : Component
{
    public bool isRecycled;
}

/// <summary>The idle instances of one template, oldest first, at most <see cref="Capacity"/> of them.</summary>
public sealed class GameObjectPool
{
    private readonly Queue<GameObject> mStack = new();
    private readonly Action<GameObject> mActionOnGet;
    private readonly Action<GameObject> mActionOnRelease;
    private readonly string mAssetPath;
    private readonly int mInitialCount;
    private readonly int mCapacity;

    public GameObjectPool(string assetPath, int initialCount, int capacity, Action<GameObject> actionOnGet, Action<GameObject> actionOnRelease)
    {
        mAssetPath = assetPath;
        mInitialCount = initialCount;
        mCapacity = capacity;
        mActionOnGet = actionOnGet;
        mActionOnRelease = actionOnRelease;
    }

    public string AssetPath => mAssetPath;

    /// <summary>Idle instances.</summary>
    public int PoolItemCount => mStack.Count;

    /// <summary>The oldest idle instance, else a new one from the template; null when the template cannot be loaded.</summary>
    public GameObject? Get()
    {
        GameObject? go = null;
        while (mStack.Count > 0 && go == null)
        {
            var idle = mStack.Dequeue();
            if (idle) go = idle; // one destroyed behind the pool's back is dropped
        }
        if (go == null)
        {
            var template = AssetLoader.LoadAsset<GameObject>(mAssetPath);
            if (template == null)
            {
                LogManager.LogError("[pools] template missing, nothing to take: ", mAssetPath);
                return null;
            }
            go = PoolManager.InstantiateAtOrigin(template);
            go.Transform.LocalScale = Vector3.One;
            go.SetActive(true);
        }
        go.GetComponentExt<PoolObject>().isRecycled = false;
        mActionOnGet(go);
        return go;
    }

    /// <summary>Keeps the instance idle, or destroys it when the pool is full.</summary>
    public void Release(GameObject go)
    {
        if (mStack.Count < mCapacity)
        {
            mActionOnRelease(go);
            mStack.Enqueue(go);
            return;
        }
        LogManager.LogError("超出缓存池容量，当前元素已销毁...");
        EngineObject.DestroyImmediate(go);
    }
}

/// <summary>
/// Pools of template instances by asset path. At start-up the launch table's pools fill in the background; any other
/// path gets a pool of two on first use. Idle instances are parked under the manager's object, far off screen; the
/// few listed templates are also switched off while idle. Windows are instantiated here too, but never pooled.
/// </summary>
public sealed class PoolManager : MonoSingleton<PoolManager>
{
    public const string LOG_PREFIX = "[pools] ";

    /// <summary>Where idle instances sit.</summary>
    public static readonly Vector3 ParkingPosition = new(99999f, 99999f, 99999f);

    /// <summary>Capacity of a pool made on first use.</summary>
    public const int DEFAULT_CAPACITY = 2;

    /// <summary>Templates whose instances are switched off while idle (matched inside the instance's name).</summary>
    public static readonly string[] mNeedChangeVisiblePrefabNames =
    {
        "prefab_coin", "prefab_clear_vfx", "prefab_clear_number", "par_game_bubble", "prefab_trail_path",
        "prefab_win_gold_spark", "prefab_cloud_trail_path", "prefab_water_bubble",
    };

    /// <summary>The launch table: path, instances made at start-up, capacity.</summary>
    public static readonly PoolItem[] LaunchTable =
    {
        new(Res.PREFAB_GRID_ROW, 12, 64),
        new(Res.PREFAB_GUIDE_GRID_ROW, 3, 5),
        new(Res.PREFAB_SCORE_ITEM, 4, 64),
        new(Res.PREFAB_CLEAR_VFX, 12, 64),
        new(Res.PREFAB_CLEAR_NUMBER, 12, 64),
        new(Res.PREFAB_CLEAR_ROW_VFX, 1, 4),
        new(Res.PREFAB_CLEAR_ROW, 1, 4),
        new(Res.PAR_GAME_BUBBLE, 1, 4),
        new(Res.PREFAB_TRAIL_PATH, 8, 16),
        new(Res.PREFAB_COIN, 12, 32),
        new(Res.PREFAB_WIN_GOLD_SPARK, 4, 32),
        new(Res.PREFAB_ICE_SCRATCH, 7, 16),
        new(Res.PREFAB_ICE_SPREAD, 2, 4),
        new(Res.PREFAB_ICE_PRODUCE, 8, 24),
        new(Res.PREFAB_SPINE_BUBBLE, 0, 3),
        new(Res.PREFAB_HAMMER_PUNCH, 1, 3),
        new(Res.PREFAB_SPINE_LADYBIRD, 1, 2),
        new(Res.PREFAB_LEAF_FLOAT, 2, 8),
        new(Res.PREFAB_SPINE_MOLE, 2, 16),
        new(Res.PREFAB_SPINE_FLOWER, 8, 48),
        new(Res.PREFAB_DANDELION_FLOAT, 2, 8),
        new(Res.PREFAB_PETAL_FLOAT, 2, 8),
        new(Res.PREFAB_CLOUD_BASE, 1, 4),
        new(Res.PREFAB_CLOUD_TRAIL_PATH, 1, 4),
        new(Res.PREFAB_WATER_BUBBLE, 2, 8),
        new(Res.PREFAB_STONE_CRUSH, 1, 2),
        new(Res.PREFAB_TROPHY, 2, 4),
        new(Res.PREFAB_FIREWORK_BLUE, 1, 1),
        new(Res.PREFAB_FIREWORK_RED, 1, 1),
        new(Res.PREFAB_FIREWORK_YELLOW, 1, 1),
        new(Res.PREFAB_FIREWORK_PURPLE, 1, 1),
        new(Res.PREFAB_FIREWORK_GREEN, 1, 1),
    };

    private List<PoolItem>? poolItems;
    private Dictionary<string, GameObjectPool> poolDict = new(StringComparer.Ordinal);
    private bool isInited;
    private bool mFilling;
    private Queue<GameObject>? mGoPool;
    private Action<GameObject>? mOnGet, mOnRelease;

    // Launch templates load one a frame, wait here and are instantiated one row per frame, so start-up never stalls on them.
    private readonly Queue<(PoolItem row, GameObject template)> mFillQueue = new();
    private readonly Queue<string> mLoadQueue = new();
    private bool mBatchDone;
    private int mFilledRows, mSkippedRows;

    /// <summary>Set once every launch row has been filled or skipped.</summary>
    public bool IsInited => isInited;

    public override void OnSingletonCreate()
    {
        Transform.Position = ParkingPosition;
        poolDict = new Dictionary<string, GameObjectPool>(StringComparer.Ordinal);
        CheckAndFilter();
    }

    /// <summary>Fills the launch table's pools in the background (once; nothing waits for it).</summary>
    public void InitPool()
    {
        if (isInited || mFilling) return;
        mFilling = true;
        foreach (var row in LaunchTable) AddPoolItem(new PoolItem(row.assetPath, row.initialCount, row.overflowCount));
        CheckAndFilter();
        foreach (var row in poolItems!) mLoadQueue.Enqueue(row.assetPath);
        LoadNextTemplate();
    }

    // One template a frame, each read off the main thread: decoding them all in one frame held up start-up's
    // next steps (the table, the atlases, the first screen), which load in the same frames.
    private void LoadNextTemplate()
    {
        if (!mLoadQueue.TryDequeue(out var path))
        {
            mBatchDone = true;
            FinishIfDone();
            return;
        }
        AssetLoader.LoadAssetAsync<object>(path, asset =>
        {
            OnOneAssetLoadComplete(path, asset);
            LoadNextTemplate();
        });
    }

    public void AddPoolItem(PoolItem item) => (poolItems ??= new List<PoolItem>()).Add(item);

    /// <summary>Makes the pool of every table row that has none yet.</summary>
    public void CheckAndFilter()
    {
        if (poolItems == null) return;
        foreach (var row in poolItems)
            if (!poolDict.ContainsKey(row.assetPath))
                poolDict[row.assetPath] = NewPool(row.assetPath, row.initialCount, row.overflowCount);
    }

    /// <summary>A launch template has loaded (or failed): its row's instances are made on a coming frame.</summary>
    public void OnOneAssetLoadComplete(string path, object? asset)
    {
        PoolItem? row = null;
        if (poolItems != null)
            foreach (var r in poolItems)
                if (r.assetPath == path) { row = r; break; }
        if (row == null) return;
        if (asset is not GameObject template)
        {
            mSkippedRows++;
            LogManager.LogWarning(LOG_PREFIX, "skipped ", path, ": template missing");
            return;
        }
        mFillQueue.Enqueue((row, template));
    }

    protected override void Update()
    {
        if (mFillQueue.Count == 0) return;
        var (row, template) = mFillQueue.Dequeue();
        if (poolDict.TryGetValue(row.assetPath, out var pool))
            for (int i = 0; i < row.initialCount; i++) pool.Release(InstantiateAtOrigin(template));
        mFilledRows++;
        LogManager.Log(LOG_PREFIX, "filled ", row.assetPath, ": ", row.initialCount, " made, ",
            GetCachedItemCount(row.assetPath), " idle, capacity ", row.overflowCount);
        FinishIfDone();
    }

    private void FinishIfDone()
    {
        if (isInited || !mBatchDone || mFillQueue.Count > 0) return;
        isInited = true;
        mFilling = false;
        LogManager.Log(LOG_PREFIX, "launch table done: ", mFilledRows, " filled, ", mSkippedRows, " skipped");
    }

    /// <summary>An idle or new instance of the template; null (logged) when the template cannot be loaded.</summary>
    public GameObject? Take(string assetPath, int initialSize = 0)
    {
        if (poolDict.TryGetValue(assetPath, out var pool))
        {
            var taken = pool.Get();
            if (taken != null) PlayRecorder.Report(PlayKind.PoolTake, assetPath);
            return taken;
        }
        var template = AssetLoader.LoadAsset<GameObject>(assetPath);
        if (template == null)
        {
            LogManager.LogError(LOG_PREFIX, "template missing, nothing to take: ", assetPath);
            return null;
        }
        poolDict[assetPath] = NewPool(assetPath, initialSize, DEFAULT_CAPACITY);
        var go = InstantiateAtOrigin(template);
        go.GetComponentExt<PoolObject>().isRecycled = false;
        if (NeedChangeVisible(go.Name)) go.SetActive(true);
        PlayRecorder.Report(PlayKind.PoolTake, assetPath);
        return go;
    }

    /// <summary>Gives an instance back to the pool it was taken from: false when the path has no pool or it was given back already.</summary>
    public bool Return(string assetPath, GameObject? go)
    {
        if (!poolDict.TryGetValue(assetPath, out var pool))
        {
            LogManager.LogError("当前缓存池路径", assetPath, "还未注册...");
            return false;
        }
        if (go == null)
        {
            LogManager.LogError(LOG_PREFIX, "nothing to give back to ", assetPath, " (the instance is gone)");
            return false;
        }
        var mark = go.GetComponentExt<PoolObject>();
        if (mark.isRecycled) return false;
        mark.isRecycled = true;
        pool.Release(go);
        PlayRecorder.Report(PlayKind.PoolReturn, assetPath);
        return true;
    }

    public int GetCachedItemCount(string assetPath) => poolDict.TryGetValue(assetPath, out var pool) ? pool.PoolItemCount : 0;

    public bool CheckHasAsset(string assetPath) => poolDict.ContainsKey(assetPath);

    /// <summary>A window's layout, instantiated fresh (the window manager keeps and destroys windows itself); null when it cannot be loaded.</summary>
    public GameObject? TakeUIWindow(string assetPath)
    {
        var template = AssetLoader.LoadAsset<GameObject>(assetPath);
        if (template == null)
        {
            LogManager.LogError(LOG_PREFIX, "window layout missing: ", assetPath);
            return null;
        }
        return InstantiateAtOrigin(template);
    }

    public static bool NeedChangeVisible(string objectName)
    {
        foreach (var n in mNeedChangeVisiblePrefabNames)
            if (objectName.Contains(n, StringComparison.Ordinal)) return true;
        return false;
    }

    internal static GameObject InstantiateAtOrigin(GameObject template)
    {
        var go = Instantiate(template);
        go.Transform.Position = Vector3.Zero;
        go.Transform.LocalEulerAngles = Vector3.Zero;
        return go;
    }

    private GameObjectPool NewPool(string path, int initialCount, int capacity)
    {
        mOnGet ??= OnTake;
        mOnRelease ??= OnGiveBack;
        return new GameObjectPool(path, initialCount, capacity, mOnGet, mOnRelease);
    }

    private static void OnTake(GameObject go)
    {
        if (NeedChangeVisible(go.Name)) go.SetActive(true);
    }

    private void OnGiveBack(GameObject go)
    {
        go.Transform.SetParent(Transform, false);
        go.Transform.LocalPosition = Vector3.Zero;
        if (NeedChangeVisible(go.Name)) go.SetActive(false);
    }

    // ---- spare empty objects (kept for callers that want plain holders) ----

    public const int EMPTY_OBJECT_COUNT = 256;

    public void ClearAll()
    {
        mGoPool = new Queue<GameObject>(EMPTY_OBJECT_COUNT);
        for (int i = 0; i < EMPTY_OBJECT_COUNT; i++)
        {
            var go = new GameObject("GameObject");
            go.SetActive(false);
            go.Transform.SetParent(Transform, false);
            mGoPool.Enqueue(go);
        }
    }

    public GameObject? GetFromPool()
    {
        if (mGoPool == null || mGoPool.Count == 0) return null;
        var go = mGoPool.Dequeue();
        go.SetActive(true);
        return go;
    }

    public GameObject TakeGameObject(RectTransform? parent)
    {
        var go = GetFromPool() ?? new GameObject("GameObject");
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalScale = Vector3.One;
        go.Transform.SetParent(parent, false);
        return go;
    }

    public void ReturnGameObject(GameObject go)
    {
        go.Transform.LocalScale = Vector3.One;
        go.SetActive(false);
        go.Transform.SetParent(Transform, false);
        (mGoPool ??= new Queue<GameObject>()).Enqueue(go);
    }
}
