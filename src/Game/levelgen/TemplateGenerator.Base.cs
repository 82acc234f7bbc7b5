/*
 * Fills a composed block with its base elements by drawing whole candidates and keeping the first
 * that fits. TryToAddBaseTemplate asks RandomBaseTemplate for a candidate, strips what clashes
 * with the block, checks the counts and appends the result to the block. RandomBaseTemplate picks
 * a draw order and count limits from the kinds the block wants, and BasePicker makes the picks and
 * merges them. Draw order is also priority: an earlier pick covers a later one at a shared cell,
 * which is why later picks get a maximum raised by what earlier ones took.
 */
namespace Tallyburst;

// Base elements of a composed block: ice, grass, sunflowers, lotuses, dandelions, flower seeds and grass curtains,
// drawn together from up to four element templates and accepted when every base kind's count is in its range.
public sealed partial class TemplateGenerator
{
    /// <summary>
    /// The kinds whose counts decide acceptance. Ice is not among them; its amount is limited only
    /// when it is drawn.
    /// </summary>
    private static readonly TargetType[] BaseKinds =
    {
        TargetType.Grass, TargetType.Sunflower, TargetType.Lotus, TargetType.Dandelion, TargetType.FlowerSeed, TargetType.GrassCurtain,
    };

    /// <summary>The grass template a block's base lies on: grass, grass turned to sunflowers, or both mixed.</summary>
    private enum GrassBed { Plain, Sun, Mixed }

    /// <summary>
    /// Changes the block in place. When no candidate passes within the allowed tries, the last one
    /// is added anyway and an error is logged.
    /// </summary>
    public void TryToAddBaseTemplate(LevelTemplate block, int templateIndex, bool hasIce, int iceLayerCount)
    {
        LevelTemplate? candidate = null;
        int left = ConstDefine.TEMPLATE_GEN_TRY_TIMES;
        bool accepted = false;
        while (left > 0)
        {
            left--;
            candidate = RandomBaseTemplate(templateIndex, hasIce, iceLayerCount);
            // Has to come before the count check, so that the check sees only what will really be
            // placed.
            DropCollisions(candidate.PlacementEntities, block.PlacementEntities);
            if (CountsInRange(candidate.PlacementEntities, templateIndex)) { accepted = true; break; }
        }
        if (!accepted) LogManager.LogError("基础模板生成尝试次数超限，使用了最后一次的随机！");
        // Works out to the limit minus left, the number of tries spent: success on the third try
        // logs 3.
        LogManager.LogError("基础模板生成尝试次数：", ConstDefine.TEMPLATE_GEN_TRY_TIMES + 1 - (left + 1));
        if (candidate != null) block.PlacementEntities.AddRange(candidate.PlacementEntities);
    }

    /// <summary>From the last placement to the first: off cells already used (clouds excepted) and seeds off can neighbours.</summary>
    private static void DropCollisions(List<InitPlacementEntity> candidate, List<InitPlacementEntity> block)
    {
        // Walking backwards lets RemoveAt run without shifting entries still to be visited.
        for (int i = candidate.Count - 1; i >= 0; i--)
        {
            var p = candidate[i];
            bool drop = false;
            foreach (var q in block)
            {
                if (q.x == p.x && q.y == p.y && q.type != TargetType.Cloud) { drop = true; break; }
                // Seeds and dandelions are also kept off the eight cells around a can; the pattern
                // covers both types before the other conditions apply.
                if (p.type is TargetType.Dandelion or TargetType.FlowerSeed && IsCan(q.type)
                    && Math.Abs(q.x - p.x) <= 1 && Math.Abs(q.y - p.y) <= 1 && (q.x != p.x || q.y != p.y)) { drop = true; break; }
            }
            if (drop) candidate.RemoveAt(i);
        }
    }

    /// <summary>
    /// Kinds the level doesn't target are skipped; for the rest both ends of the range are allowed,
    /// and one kind out of range rejects the whole candidate.
    /// </summary>
    private bool CountsInRange(List<InitPlacementEntity> candidate, int t)
    {
        foreach (var kind in BaseKinds)
        {
            if (!HasTarget(kind)) continue;
            int n = 0;
            foreach (var p in candidate) if (p.type == kind) n++;
            var (min, max) = GetTargetMinMax(t, kind);
            if (n < min || n > max) return false;
        }
        return true;
    }

    /// <summary>One candidate layout of the block's base kinds (possibly empty).</summary>
    public LevelTemplate RandomBaseTemplate(int templateIndex, bool hasIce, int iceLayerCount)
    {
        var b = new BasePicker(this, templateIndex, hasIce, iceLayerCount);
        bool G = b.Has(TargetType.Grass), S = b.Has(TargetType.Sunflower), L = b.Has(TargetType.Lotus);
        bool D = b.Has(TargetType.Dandelion), F = b.Has(TargetType.FlowerSeed), K = b.Has(TargetType.GrassCurtain);
        var (gMin, gMax) = b.Range(TargetType.Grass);
        var (sMin, sMax) = b.Range(TargetType.Sunflower);
        var (lMin, lMax) = b.Range(TargetType.Lotus);
        var (dMin, dMax) = b.Range(TargetType.Dandelion);
        var (fMin, fMax) = b.Range(TargetType.FlowerSeed);
        var (kMin, kMax) = b.Range(TargetType.GrassCurtain);
        // All cells of the block. Subtracting a later kind's minimum from it caps an earlier pick
        // so that the later kind can still reach its least.
        int C = b.Cells;
        int kinds = (G ? 1 : 0) + (S ? 1 : 0) + (L ? 1 : 0) + (D ? 1 : 0) + (F ? 1 : 0) + (K ? 1 : 0);
        int c1, c2, ci;

        // One of lotus, dandelion, flower seed or curtain, by its kind.
        int X(TargetType kind, int lo, int hi) => b.Pick(kind, lo, hi);

        // Two such kinds and then ice: the first leaves room for the second's least, the second grows by what the
        // first took.
        void TwoThenIce(TargetType first, TargetType second)
        {
            // With 27 cells, a first kind of 4..8 and a second of 5..9, the first is drawn from
            // 4..12 (the smaller of 22 and 12). If it takes 10, the second may go up to 19, as up
            // to 10 of its cells can be covered in the merge.
            var (aMin, aMax) = b.Range(first);
            var (bMin, bMax) = b.Range(second);
            int a = X(first, aMin, Math.Min(C - bMin, aMax + 4));
            X(second, bMin, bMax + a);
            b.Ice(C);
        }

        // One or two such kinds on a grass bed: each leaves room for the bed's least (and the second's least), the
        // second grows by what the first took; then ice; the bed grows by all they took.
        void OnBed(GrassBed bed, int bedMin, int bedMax, TargetType first, TargetType second = TargetType.None)
        {
            // The bed is drawn last and so has the lowest priority. With 27 cells, a bed minimum
            // of 9, a second minimum of 3 and a first maximum of 6, the first kind may take up to
            // 10, the smaller of 15 and 10.
            var (aMin, aMax) = b.Range(first);
            var (bMin, bMax) = second == TargetType.None ? (0, 0) : b.Range(second);
            int a = X(first, aMin, Math.Min(C - bedMin - bMin, aMax + 4));
            int other = second == TargetType.None ? 0 : X(second, bMin, Math.Min(C - bedMin, bMax + a));
            int ice = b.Ice(C - bedMin);
            b.Bed(bed, bedMin, bedMax + a + other + ice);
        }

        // The first matching branch wins, so order counts. Single kinds are tested first; the
        // plain G test is then reached only with a second kind other than sunflower, and its
        // conditional chain finds out which. The S test below it works the same way.
        if (kinds <= 2)
        {
            if (kinds == 0) b.Ice(C);
            else if (G && kinds == 1) { ci = b.Ice(C - gMin); b.Grass(gMin, gMax + ci); }
            else if (S && (kinds == 1 || L)) { ci = b.Ice(C - sMin); b.SunGrass(sMin, sMax + ci); }
            else if (L && kinds == 1) { X(TargetType.Lotus, lMin, lMax); b.Ice(C); }
            else if (D && (kinds == 1 || F)) { X(TargetType.Dandelion, dMin, dMax + 4); b.Ice(C); }
            else if (F && kinds == 1) { X(TargetType.FlowerSeed, fMin, fMax + 4); b.Ice(C); }
            else if (K && kinds == 1) { X(TargetType.GrassCurtain, kMin, kMax + 4); b.Ice(C); }
            else if (G && S) { ci = b.Ice(C - gMin - sMin); b.MixGrass(gMin + sMin, gMax + sMax + ci); }
            else if (G) OnBed(GrassBed.Plain, gMin, gMax, L ? TargetType.Lotus : D ? TargetType.Dandelion : F ? TargetType.FlowerSeed : TargetType.GrassCurtain);
            else if (S) OnBed(GrassBed.Sun, sMin, sMax, D ? TargetType.Dandelion : F ? TargetType.FlowerSeed : TargetType.GrassCurtain);
            else if (L && D) TwoThenIce(TargetType.Lotus, TargetType.Dandelion);
            else if (L && F) TwoThenIce(TargetType.FlowerSeed, TargetType.Lotus);
            else if (L && K) TwoThenIce(TargetType.Lotus, TargetType.GrassCurtain);
            else if (D && K) TwoThenIce(TargetType.GrassCurtain, TargetType.Dandelion);
            else if (F && K) TwoThenIce(TargetType.FlowerSeed, TargetType.GrassCurtain);
        }
        else if (G && S && (D || F || K))
            OnBed(GrassBed.Mixed, gMin + sMin, gMax + sMax, D ? TargetType.Dandelion : F ? TargetType.FlowerSeed : TargetType.GrassCurtain);
        else if (G && L && F) OnBed(GrassBed.Plain, gMin, gMax, TargetType.FlowerSeed, TargetType.Lotus);
        else if (G && K && F) OnBed(GrassBed.Plain, gMin, gMax, TargetType.FlowerSeed, TargetType.GrassCurtain);
        else if (S && K && D) OnBed(GrassBed.Sun, sMin, sMax, TargetType.GrassCurtain, TargetType.Dandelion);
        else if (S && K && F) OnBed(GrassBed.Sun, sMin, sMax, TargetType.FlowerSeed, TargetType.GrassCurtain);
        else if (K && L && F)
        {
            // Three kinds without a bed: the first pick leaves room for the minimums of both
            // others, the second for that of the curtain, and the curtain's maximum grows by both
            // counts.
            c1 = X(TargetType.FlowerSeed, fMin, Math.Min(C - kMin - lMin, fMax + 4));
            c2 = X(TargetType.Lotus, lMin, Math.Min(C - kMin, lMax + c1));
            X(TargetType.GrassCurtain, kMin, kMax + c1 + c2);
            b.Ice(C);
        }
        else if (K && L && D)
        {
            // Lotus goes first here, so it has to leave room for the minimums of both curtain and
            // dandelion.
            c1 = X(TargetType.Lotus, lMin, Math.Min(C - kMin - dMin, lMax + 4));
            X(TargetType.GrassCurtain, kMin, Math.Min(C - dMin, kMax + c1));
            X(TargetType.Dandelion, dMin, dMax + c1);
            b.Ice(C);
        }
        else if (G && L && D) OnBed(GrassBed.Plain, gMin, gMax, TargetType.Lotus, TargetType.Dandelion);
        else if (G && D && K) OnBed(GrassBed.Plain, gMin, gMax, TargetType.GrassCurtain, TargetType.Dandelion);
        // Merging must wait until the picks are done, because it builds on the last one.
        return b.Merge();
    }

    /// <summary>The picks of one candidate, in draw order; each returns the picked template's element count (0 if none).</summary>
    private sealed class BasePicker
    {
        private readonly TemplateGenerator m_Gen;
        private readonly int m_T, m_Rows, m_IceLayers, m_IceMax;
        private readonly bool m_IceDrawn;
        /// <summary>
        /// Kept in draw order, which Merge reads as priority, earliest first.
        /// </summary>
        private readonly List<LevelTemplate> m_Picks = new(4);

        public BasePicker(TemplateGenerator gen, int t, bool hasIce, int iceLayers)
        {
            m_Gen = gen;
            m_T = t;
            m_Rows = gen.BlockRows(t);
            m_IceLayers = iceLayers;
            // Without a new-style level there is no ice allowance, so no ice is drawn.
            int perRow = gen.mLevelNew?.IceMaxPerRow ?? 0;
            // The allowance is in hundredths per row, and ice is drawn only if it adds up to at
            // least one whole cell: 30 over 3 rows is 90 and gives none, 150 over 3 rows is 450
            // and gives up to 4.
            m_IceDrawn = hasIce && perRow * m_Rows > 99;
            m_IceMax = perRow * m_Rows / 100;
        }

        public int Cells => m_Rows * 9;
        public bool Has(TargetType kind) => m_Gen.HasTargetInTemplate(m_T, kind);
        public (int min, int max) Range(TargetType kind) => m_Gen.GetTargetMinMax(m_T, kind);

        /// <summary>
        /// Sunflowers have no folder here; SunGrass and MixGrass make them from grass templates.
        /// </summary>
        private static string FolderOf(TargetType kind) => kind switch
        {
            TargetType.Lotus => FOLDER_LOTUS,
            TargetType.Dandelion => FOLDER_DANDELION,
            TargetType.FlowerSeed => FOLDER_FLOWER_SEED,
            TargetType.GrassCurtain => FOLDER_GRASS_CURTAIN,
            _ => FOLDER_GRASS,
        };

        /// <summary>
        /// If no template fits, nothing is recorded and 0 is returned, so the later picks' limits
        /// are not raised. The count comes from the index entry, not from the placements.
        /// </summary>
        private int Take(string folder, int lo, int hi, bool edge, int layers, TargetType baseChange, TargetType middleChange)
        {
            var pick = m_Gen.GetRandomLevelTemplateFromFolder(folder, m_Rows, (lo, hi), edge, layers, baseChange, middleChange);
            if (pick == null) return 0;
            m_Picks.Add(pick.levelTemplate);
            return pick.levelTemplateIndex.elementCount;
        }

        public int Pick(TargetType kind, int lo, int hi) =>
            Take(FolderOf(kind), lo, hi, m_Gen.HasEdgeElement(m_T, kind), 1, TargetType.None, TargetType.None);

        public int Grass(int lo, int hi) => Pick(TargetType.Grass, lo, hi);

        /// <summary>
        /// Draws a grass template with sunflower as the base change, using the sunflower's own edge
        /// setting.
        /// </summary>
        public int SunGrass(int lo, int hi) =>
            Take(FOLDER_GRASS, lo, hi, m_Gen.HasEdgeElement(m_T, TargetType.Sunflower), 1, TargetType.Sunflower, TargetType.None);

        /// <summary>
        /// One template supplies both kinds, so callers pass the summed ranges; the split between
        /// grass and sunflower is checked only later, in CountsInRange.
        /// </summary>
        public int MixGrass(int lo, int hi) =>
            Take(FOLDER_GRASS, lo, hi, m_Gen.HasEdgeElement(m_T, TargetType.Grass), 1, TargetType.None, TargetType.Sunflower);

        public int Bed(GrassBed bed, int lo, int hi) => bed switch
        {
            GrassBed.Sun => SunGrass(lo, hi),
            GrassBed.Mixed => MixGrass(lo, hi),
            _ => Grass(lo, hi),
        };

        /// <summary>
        /// The least is 0, so ice may come out empty. The caller's a holds back cells for the bed,
        /// as ice drawn before a bed replaces it at shared cells.
        /// </summary>
        public int Ice(int a) =>
            m_IceDrawn ? Take(FOLDER_ICE, 0, Math.Min(a, m_IceMax), true, m_IceLayers, TargetType.None, TargetType.None) : 0;

        /// <summary>The last pick's list with the earlier picks merged in from the second-to-last back: at a shared cell the earliest pick wins.</summary>
        public LevelTemplate Merge()
        {
            if (m_Picks.Count == 0)
            {
                LogManager.LogWarning("打底模板随机有bug，没有随机任何模板，需要检查原因！！！");
                return new LevelTemplate();
            }
            // The last pick itself is extended and returned, and DropCollisions later removes from
            // the same list, so the templates handed out by GetRandomLevelTemplateFromFolder must
            // be ones that may be changed.
            var result = m_Picks[^1];
            // Going back to the first pick makes the earliest write last. With seeds, lotus and
            // curtain drawn in that order, lotus replaces curtain, then seeds replace either.
            for (int i = m_Picks.Count - 2; i >= 0; i--)
            {
                foreach (var p in m_Picks[i].PlacementEntities)
                {
                    int at = result.PlacementEntities.FindIndex(q => q.x == p.x && q.y == p.y);
                    if (at >= 0) result.PlacementEntities[at] = new InitPlacementEntity(p.x, p.y, p.type, p.extra);
                    else result.PlacementEntities.Add(p);
                }
            }
            return result;
        }
    }
}
