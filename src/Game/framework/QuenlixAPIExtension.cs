using System.Globalization;
using System.Numerics;
using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// Extension helpers on common types. The random picks, weighted draws and shuffles use the engine's shared
/// generator; level generation and reward draws rely on their exact bounds.
/// </summary>
public static partial class QuenlixAPIExtension
{
    public const string WEIGHT_ERROR = "权值计算有误...";

    // ---- values and collections ----

    /// <summary>The text as a decimal int (sign and surrounding blanks allowed), or the default.</summary>
    public static int ToInt(this string? selfStr, int defaulValue = 0) =>
        int.TryParse(selfStr, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
            CultureInfo.InvariantCulture, out int v) ? v : defaulValue;

    public static bool Do(this bool curCondition, Action action)
    {
        if (curCondition) action();
        return curCondition;
    }

    public static bool IsNull(this object? obj) => obj is null;
    public static bool IsNotNull(this object? obj) => obj is not null;

    public static IEnumerable<T> ForEach<T>(this IEnumerable<T> source, Action<T> action)
    {
        foreach (var item in source) action(item);
        return source;
    }

    /// <summary>Runs the action for index 0, 1, … while the index is below the list's current count.</summary>
    public static IList<T> ForEach<T>(this IList<T> list, Action<int, T> action)
    {
        for (int i = 0; i < list.Count; i++) action(i, list[i]);
        return list;
    }

    /// <summary>A uniformly drawn element; the list must not be empty.</summary>
    public static T GetRandom<T>(this IReadOnlyList<T> list)
    {
        if (list.Count == 0) throw new ArgumentException("GetRandom of an empty list", nameof(list));
        return list[GameRandom.Range(0, list.Count)];
    }

    public static T GetRandom<T>(this List<T> list) => GetRandom((IReadOnlyList<T>)list);
    public static T GetRandom<T>(this T[] list) => GetRandom((IReadOnlyList<T>)list);

    /// <summary>
    /// Index i with probability weight[i] / sum: a draw r in [0, sum) picks i when the weights before it sum to b and
    /// b ≤ r &lt; b + weight[i]. Zero weights are never picked; -1 (logged) when no weight is positive.
    /// </summary>
    public static int GetRandomWithWeight(this IReadOnlyList<int> weights)
    {
        long sum = 0;
        for (int i = 0; i < weights.Count; i++) if (weights[i] > 0) sum += weights[i];
        if (sum <= 0 || sum > int.MaxValue)
        {
            LogManager.LogError(WEIGHT_ERROR);
            return -1;
        }
        int r = GameRandom.Range(0, (int)sum);
        long prev = 0;
        for (int i = 0; i < weights.Count; i++)
        {
            int w = weights[i];
            if (w <= 0) continue;
            if (r >= prev && r < prev + w) return i;
            prev += w;
        }
        LogManager.LogError(WEIGHT_ERROR);
        return -1;
    }

    public static int GetRandomWithWeight(this List<int> weights) => GetRandomWithWeight((IReadOnlyList<int>)weights);
    public static int GetRandomWithWeight(this int[] weights) => GetRandomWithWeight((IReadOnlyList<int>)weights);

    /// <summary>A key drawn by its weight, keys taken in the order the entries were added; default (logged) when no weight is positive.</summary>
    public static TKey? GetRandomWithWeight<TKey>(this IEnumerable<KeyValuePair<TKey, int>> weightDict)
    {
        var keys = new List<TKey>();
        var weights = new List<int>();
        foreach (var kv in weightDict) { keys.Add(kv.Key); weights.Add(kv.Value); }
        int index = GetRandomWithWeight(weights);
        return index < 0 ? default : keys[index];
    }

    /// <summary>Fisher–Yates from the end with the shared generator.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = GameRandom.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    // ---- components and canvases ----

    public static void Show(this Component component) => component.GameObject.SetActive(true);
    public static void Hide(this Component component) => component.GameObject.SetActive(false);

    /// <summary>The component of that type on the object, added when it has none.</summary>
    public static T GetComponentExt<T>(this GameObject obj) where T : Component, new() =>
        obj.GetComponent<T>() ?? obj.AddComponent<T>();

    public static void ResetTransform(this RectTransform transform)
    {
        transform.LocalPosition = Vector3.Zero;
        transform.LocalScale = Vector3.One;
    }

    /// <summary>Gives the layer to every object under <paramref name="obj"/> (inactive ones included), then to it.</summary>
    public static void SetChildrenLayer(this GameObject obj, int layer)
    {
        foreach (var child in obj.Transform.Children) SetChildrenLayer(child.GameObject, layer);
        obj.Layer = layer;
    }

    /// <summary>Enables the canvas with its own sorting on that layer and order.</summary>
    public static void SetLayer(this Canvas canvas, string layerName, int sortingOrder)
    {
        canvas.Enabled = true;
        canvas.OverrideSorting = true;
        canvas.SortingLayerName = layerName;
        canvas.SortingOrder = sortingOrder;
    }

    /// <summary>Sets layer and order and gives the canvas back to its parent's sorting (activating it for the change when needed).</summary>
    public static void ResetLayer(this Canvas canvas, string layerName, int sortingOrder)
    {
        bool wasInactive = !canvas.GameObject.ActiveSelf;
        if (wasInactive) canvas.GameObject.SetActive(true);
        canvas.SortingLayerName = layerName;
        canvas.SortingOrder = sortingOrder;
        canvas.OverrideSorting = false;
        if (wasInactive) canvas.GameObject.SetActive(false);
    }

    // ---- geometry ----

    /// <summary>The area both rectangles cover; 0 when they only touch or do not meet.</summary>
    public static float GetOverlapsRectArea(this Rect rect, Rect otherRect)
    {
        float x0 = MathF.Max(rect.XMin, otherRect.XMin), y0 = MathF.Max(rect.YMin, otherRect.YMin);
        float x1 = MathF.Min(rect.XMax, otherRect.XMax), y1 = MathF.Min(rect.YMax, otherRect.YMax);
        return x0 < x1 && y0 < y1 ? (x1 - x0) * (y1 - y0) : 0f;
    }

    public static double D2R(double degrees) => degrees * 0.017453292519943295;
    public static double R2D(double radians) => radians * 57.29577951308232;
}
