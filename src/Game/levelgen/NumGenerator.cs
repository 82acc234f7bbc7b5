/*
 * Turns a level's settings into a list of digits for a board nine cells wide. The public entry
 * points work out a band for the pair count and a neighbour weight, then hand both to Generate,
 * which lays out the taken cells and repeats a full deal until the count fits. Each try refills a
 * digit quota, draws cell by cell against it and counts the adjacent pairs. The quota, weight,
 * taken and cell buffers belong to the instance and are reused, so calls on one instance must not
 * overlap. The Last properties describe the latest call and should be read before the next.
 */
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The starting numbers of a level: digits built from complementary pairs (a digit and its partner summing to 10, or
/// 5 with 5), laid cell by cell with neighbour weights, redrawn until the count of directly adjacent pairs falls in
/// a band. The band and the weights set how easy the board is.
/// </summary>
public sealed class NumGenerator
{
    /// <summary>
    /// When the tries run out, the last deal is still returned, with LastInBand false.
    /// </summary>
    public const int MAX_TRIES = 1000;
    /// <summary>
    /// Lies outside 1..9, so a taken cell never pairs with a digit and Apply ignores it as a
    /// neighbour.
    /// </summary>
    private const int TAKEN = -1;
    /// <summary>
    /// Ten steps through this visit each of the five pairs (1-9, 2-8, 3-7, 4-6, 5-5) twice; the
    /// second 5 is what gives 5-5 its equal share.
    /// </summary>
    private static readonly int[] PairSequence = { 1, 2, 3, 4, 5, 6, 7, 8, 9, 5 };

    /// <summary>
    /// Copies of each digit still to be dealt in the current try, at index digit − 1.
    /// </summary>
    private readonly int[] mQuota = new int[9];
    private readonly int[] mWeights = new int[9];
    private readonly HashSet<int> mTaken = new();
    /// <summary>
    /// The taken set as flags for quick lookup per cell; grown together with mCells so the two keep
    /// one length.
    /// </summary>
    private bool[] mTakenMask = new bool[256];
    private int[] mCells = new int[256];

    /// <summary>Tries the last call spent (1..1000), and whether its list landed in the band.</summary>
    public int LastTries { get; private set; }
    public bool LastInBand { get; private set; }
    /// <summary>Adjacent pairs of the list the last call returned.</summary>
    public int LastPairTotal { get; private set; }

    // ---- bands ----

    /// <summary>New configuration: a = avgPairs% × avgPairsMulti%, band trunc(a × 0.95) .. trunc(a × 1.05), in single precision.</summary>
    public static (int min, int max) NewBand(int avgPairs, int avgPairsMulti)
    {
        // Both settings are hundredths: 3000 and 100 give a = 30 and the band 28..31, since 28.5
        // and 31.5 are cut, not rounded.
        float a = (avgPairs * 0.01f) * (avgPairsMulti * 0.01f);
        return ((int)(a * 0.95f), (int)(a * 1.05f));
    }

    /// <summary>
    /// Number levels 1 and 2 override the difficulty. Otherwise difficulties 5 to 10 lower both the
    /// expected count and the neighbour weight step by step, and unlisted ones take the default.
    /// </summary>
    private static (float slope, float intercept, float lower, float upper, int weight) OldRule(int numLevel, int diffLevel)
    {
        if (numLevel == 1) return (6.65f, 32.42f, 1.3f, 1.5f, 130);
        if (numLevel == 2) return (6.65f, 32.42f, 1.2f, 1.3f, 130);
        return diffLevel switch
        {
            3 => (6.65f, 32.42f, 0.95f, 1.25f, 130),
            5 => (6.56f, 31.92f, 0.85f, 1.15f, 120),
            6 => (6.43f, 31.28f, 0.85f, 1.15f, 110),
            7 => (6.21f, 30.17f, 0.85f, 1.15f, 100),
            8 => (5.95f, 29.09f, 0.85f, 1.15f, 90),
            9 => (5.64f, 27.56f, 0.85f, 1.15f, 80),
            10 => (5.29f, 26.02f, 0.85f, 1.15f, 70),
            _ => (6.65f, 32.42f, 0.85f, 1.15f, 130),
        };
    }

    /// <summary>Older configuration: the band and neighbour weight from the rows, the row's number level and the difficulty.</summary>
    public static (int min, int max, int weight) OldBand(int rowCount, int numLevel, int diffLevel, int stoneCount = 0)
    {
        var (slope, intercept, lower, upper, weight) = OldRule(numLevel, diffLevel);
        // The intercept is the expected count at six rows and the slope adds to it per further
        // row. Ten rows at number level 3, difficulty 5: 4 × 6.56 + 31.92 = 58.16, so the band is
        // 49..66.
        float rows = rowCount - 6;
        float baseCount;
        if (stoneCount == 0) baseCount = rows * slope + intercept;
        else
        {
            // Shrinks with the stones' share of the board: 9 stones on 10 rows give 1 − 15.3 / 90
            // = 0.83. Number level 1 scales the whole count by it, other levels just the row part.
            float f = 1f + (-1.7f * stoneCount) / (rowCount * 9);
            baseCount = numLevel == 1 ? (rows * slope + intercept) * f : rows * slope * f + intercept;
        }
        return ((int)(baseCount * lower), (int)(baseCount * upper), weight);
    }

    /// <summary>Diagonal partner, diagonal twin, straight partner, straight twin.</summary>
    public static (int diagPartner, int diagTwin, int partner, int twin) NeighbourWeights(int lightWeight) =>
        (Math.Min((int)(lightWeight * 1.1f), 100), Math.Min((int)(lightWeight * 0.9f), 100),
         Math.Min((int)(lightWeight * 0.9f), 100), (int)(lightWeight * 0.7f));

    // ---- entry points ----

    public List<int> GenLevelNumListNew(int rowCount, int numWeight, int avgPairs, int avgPairsMulti)
    {
        var (min, max) = NewBand(avgPairs, avgPairsMulti);
        return GenPairedNumListWithLightWeight(rowCount, max, min, numWeight);
    }

    public List<int> GenLevelNumListWithStoneNew(int numCount, IReadOnlyList<(int x, int y)> stonePosList, int numWeight, int avgPairs, int avgPairsMulti)
    {
        var (min, max) = NewBand(avgPairs, avgPairsMulti);
        return GenPairedNumListWithStoneAndLightWeight(numCount, stonePosList, max, min, numWeight);
    }

    public List<int> GenLevelNumList(int rowCount, int numLevel, int diffLevel)
    {
        var (min, max, weight) = OldBand(rowCount, numLevel, diffLevel);
        return GenPairedNumListWithLightWeight(rowCount, max, min, weight);
    }

    /// <summary>
    /// rowCount and stoneCount shape the band alone; how many digits are dealt comes from numCount,
    /// and where the gaps lie from stonePosList.
    /// </summary>
    public List<int> GenLevelNumListWithStone(int rowCount, int numCount, int stoneCount, IReadOnlyList<(int x, int y)> stonePosList, int numLevel, int diffLevel)
    {
        var (min, max, weight) = OldBand(rowCount, numLevel, diffLevel, stoneCount);
        return GenPairedNumListWithStoneAndLightWeight(numCount, stonePosList, max, min, weight);
    }

    // ---- the core generator ----

    public List<int> GenPairedNumListWithLightWeight(int rows, int maxCoupleCount, int minCoupleCount, int lightWeight) =>
        Generate(rows * 9, Array.Empty<(int, int)>(), maxCoupleCount, minCoupleCount, lightWeight);

    /// <summary>
    /// The maximum comes before the minimum here and in Generate; both are ints, so a swap would
    /// compile.
    /// </summary>
    public List<int> GenPairedNumListWithStoneAndLightWeight(int numCount, IReadOnlyList<(int x, int y)> stonePosList, int maxCoupleCount, int minCoupleCount, int lightWeight) =>
        Generate(numCount, stonePosList, maxCoupleCount, minCoupleCount, lightWeight);

    /// <summary>
    /// numCount counts digits only. The layout spans digits plus taken cells, in row order, and the
    /// taken cells are stripped from the returned list.
    /// </summary>
    private List<int> Generate(int numCount, IReadOnlyList<(int x, int y)> takenPositions, int max, int min, int lightWeight)
    {
        numCount = Math.Max(0, numCount);
        int end = TakenIndices(numCount, takenPositions);
        var weights = NeighbourWeights(lightWeight);
        int pairSlots = (int)(numCount * 0.5f);
        if (mCells.Length < end) { mCells = new int[end]; mTakenMask = new bool[end]; }
        Array.Clear(mTakenMask);
        foreach (int t in mTaken) mTakenMask[t] = true;
        var cells = mCells;
        LastInBand = false;
        int tries = 0;
        while (tries < MAX_TRIES)
        {
            tries++;
            // Drawing spends the quota, so it has to be refilled before each try.
            FillQuota(pairSlots, numCount);
            // Ascending order matters: DrawDigit looks at the cells above and to the left, which
            // must already belong to this try.
            for (int k = 0; k < end; k++)
                cells[k] = mTakenMask[k] ? TAKEN : DrawDigit(cells, k, weights);
            var span = new ReadOnlySpan<int>(cells, 0, end);
            int h = Horizontal(span), v = Vertical(span), d = Diagonal(span);
            int total = h + v + d;
            LastPairTotal = total;
            if (total >= min && total <= max)
            {
                LastInBand = true;
                LogManager.LogWarning("成功生成简单局！当前尝试次数为：", tries);
                LogManager.LogWarning("当前局水平组数为：", h);
                LogManager.LogWarning("当前局垂直组数为：", v);
                LogManager.LogWarning("当前局斜消组数为：", d);
                break;
            }
        }
        LastTries = tries;
        var list = new List<int>(numCount);
        for (int k = 0; k < end; k++) if (cells[k] != TAKEN) list.Add(cells[k]);
        return list;
    }

    /// <summary>
    /// Fills the taken set with each taken cell once and returns the cells laid out (numbers + taken cells). A taken
    /// position beyond that end can never be reached; it is dropped, logged, so the quota fills every free cell.
    /// </summary>
    private int TakenIndices(int numCount, IReadOnlyList<(int x, int y)> positions)
    {
        mTaken.Clear();
        foreach (var (x, y) in positions)
        {
            if (x < 0 || x > 8 || y < 0) { LogManager.LogError("Taken cell off the board: ", x, ",", y); continue; }
            mTaken.Add(x + 9 * y);
        }
        // Dropping a cell shortens the layout, which can push another one past the end. With 10
        // digits and cells 11 and 12 taken, the end is 12 and drops 12, then 11 and drops 11, then
        // settles at 10.
        while (true)
        {
            int end = numCount + mTaken.Count;
            int beyond = mTaken.RemoveWhere(i => i >= end);
            if (beyond == 0) return end;
            LogManager.LogError("Taken cells beyond the numbers dealt: ", beyond);
        }
    }

    /// <summary>
    /// Leaves exactly numCount digits in the quota, one per free cell. The random start decides
    /// which pairs get the surplus when pairSlots is not a multiple of ten.
    /// </summary>
    private void FillQuota(int pairSlots, int numCount)
    {
        Array.Clear(mQuota);
        int s = GameRandom.Range(0, 10);
        for (int i = 0; i < pairSlots; i++)
        {
            int v = PairSequence[s];
            mQuota[v - 1]++;
            mQuota[10 - v - 1]++;
            s = (s + 1) % 10;
        }
        // An odd digit out is a 5, the one digit that is its own partner.
        if (numCount % 2 == 1) mQuota[4]++;
    }

    /// <summary>
    /// Neighbours overwrite weights instead of multiplying them, so where two touch the same digit
    /// the later call wins: diagonals, then above, then left. With a light weight of 80 and a 3 on
    /// the left, 7 weighs 72 and 3 weighs 56 against the usual 100.
    /// </summary>
    private int DrawDigit(int[] cells, int k, (int diagPartner, int diagTwin, int partner, int twin) w)
    {
        var weights = mWeights;
        for (int i = 0; i < 9; i++) weights[i] = 100;
        int col = k % 9;
        if (k >= 9)
        {
            if (col != 0) Apply(cells[k - 10], w.diagPartner, w.diagTwin);
            if (col != 8) Apply(cells[k - 8], w.diagPartner, w.diagTwin);
            Apply(cells[k - 9], w.partner, w.twin);
        }
        // No column check: the first cell of a row follows the last cell of the row above, just as
        // Horizontal counts them.
        if (k >= 1) Apply(cells[k - 1], w.partner, w.twin);
        int sum = 0;
        for (int i = 0; i < 9; i++)
        {
            // Scaling by the copies left gives a spent digit weight 0, so it can't be drawn.
            weights[i] *= mQuota[i];
            sum += weights[i];
        }
        // Neighbour weights of 0 (a weight setting below 2) would leave nothing to draw: fall back to the quota alone.
        int digit = sum > 0 ? Draw(weights, sum) : DrawByQuota();
        if (digit < 0) return 5;
        mQuota[digit]--;
        return digit + 1;
    }

    /// <summary>The weighted draw of the shared helper (half-open: b ≤ r &lt; b + w), without its list walk.</summary>
    private static int Draw(int[] weights, int sum)
    {
        int r = GameRandom.Range(0, sum), b = 0;
        for (int i = 0; i < weights.Length; i++)
        {
            int wi = weights[i];
            if (wi <= 0) continue;
            if (r < b + wi) return i;
            b += wi;
        }
        return -1;
    }

    private int DrawByQuota()
    {
        int sum = 0;
        for (int i = 0; i < 9; i++) sum += mQuota[i];
        return sum > 0 ? Draw(mQuota, sum) : -1;
    }

    private void Apply(int u, int partnerWeight, int twinWeight)
    {
        if (u < 1 || u > 9) return;
        mWeights[10 - u - 1] = partnerWeight;
        // Written second, so for a 5, where both indices are the same, the twin weight stands.
        mWeights[u - 1] = twinWeight;
    }

    // ---- adjacent pairs ----

    private static bool Pairs(int a, int b) => a == b || a + b == 10;

    public static int GetHorizontalCoupleCount(IReadOnlyList<int> nums) => Horizontal(nums.ToArray());
    public static int GetVerticalCoupleCount(IReadOnlyList<int> nums) => Vertical(nums.ToArray());
    public static int GetDiagonalCoupleCount(IReadOnlyList<int> nums) => Diagonal(nums.ToArray());

    /// <summary>
    /// Reads the list as one line, so the end of a row and the start of the next count as
    /// neighbours.
    /// </summary>
    private static int Horizontal(ReadOnlySpan<int> nums)
    {
        int n = 0;
        for (int i = 0; i + 1 < nums.Length; i++) if (Pairs(nums[i], nums[i + 1])) n++;
        return n;
    }

    /// <summary>
    /// Compares complete rows only: of 22 cells, the last four are left out.
    /// </summary>
    private static int Vertical(ReadOnlySpan<int> nums)
    {
        if (nums.Length < 18) return 0;
        int rows = nums.Length / 9, n = 0;
        for (int r = 0; r <= rows - 2; r++)
            for (int c = 0; c < 9; c++)
                if (Pairs(nums[9 * r + c], nums[9 * r + 9 + c])) n++;
        return n;
    }

    /// <summary>
    /// Looks only downwards, at offsets 8 and 10, so each diagonal is counted once; the column
    /// checks stop it wrapping round the board's edge.
    /// </summary>
    private static int Diagonal(ReadOnlySpan<int> nums)
    {
        if (nums.Length < 18) return 0;
        int rows = nums.Length / 9, n = 0;
        for (int r = 0; r <= rows - 2; r++)
            for (int c = 0; c < 9; c++)
            {
                int i = 9 * r + c;
                if (c >= 1 && Pairs(nums[i], nums[i + 8])) n++;
                if (c <= 7 && Pairs(nums[i], nums[i + 10])) n++;
            }
        return n;
    }
}
