using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>A sale the store reported bought whose goods are not yet delivered.</summary>
public class PendingSale
{
    public string productId = "";
    public string transactionId = "";
}

/// <summary>A level won whose win window has not opened yet.</summary>
public class PendingWin
{
    public int gameType;
    public int gameTime;
    public int reviveTimes;
}

/// <summary>What the player has earned or paid for and not yet received: applied once at the next start if the game stops first.</summary>
public class PendingGrants
{
    public List<PendingSale> sales = new();
    public PendingWin? win;
    /// <summary>Level boxes that filled and have not opened.</summary>
    public int levelBoxes;
    /// <summary>Stage rewards earned and not yet paid.</summary>
    public int stageRewards;
}

/// <summary>
/// Every grant (coins, tools, hearts, a pass stage, a calendar day, a task box, a level won) goes through
/// <see cref="Apply"/>: the saves it makes, in whatever files, reach the disk together or not at all (the save
/// store's journal, kept in the encrypted file). What is earned at one moment and paid at a later one (a bought
/// product before its delivery, a win before its window, a full level box, a stage reward) is held in
/// <see cref="PendingGrants"/> in the same file, and the step that pays it also clears it, so it is paid once.
/// </summary>
public static class Grants
{
    public const string JOURNAL_KEY = "grant.journal.save.key";
    public const string PENDING_KEY = "pending.grants.save.key";

    private static PendingGrants? s_pending;

    static Grants() => EngineLoop.Reset += static () => s_pending = null;

    private static SaveFile File => SaveFile.For(UserProxy.SENSITIVE_FILE_NAME);

    /// <summary>Runs a grant so that all its saves land in one step; nested grants join the outer one.</summary>
    public static void Apply(string what, Action grant)
    {
        LogManager.Log("[grant] ", what, " begins");
        using (SaveStore.WriteTogether(File, JOURNAL_KEY)) grant();
        LogManager.Log("[grant] ", what, " saved");
    }

    /// <summary>At start-up, before any record is read: completes grants whose saving was cut short.</summary>
    public static void FinishInterrupted()
    {
        if (SaveStore.FinishTogether(File, JOURNAL_KEY)) LogManager.LogWarning("[grant] a grant cut short was completed");
    }

    /// <summary>What is owed; changes go through <see cref="Change"/>.</summary>
    public static PendingGrants Pending
    {
        get
        {
            if (s_pending != null) return s_pending;
            s_pending = new PendingGrants();
            SavedRecords.Load(PENDING_KEY, s_pending, File);
            return s_pending;
        }
    }

    /// <summary>Changes the owed record and saves it (inside a grant, with the grant).</summary>
    public static void Change(Action<PendingGrants> change)
    {
        // Alone it is still a grant's record: written as one and put on the disk itself, as grants are.
        using (SaveStore.WriteTogether(File, JOURNAL_KEY))
        {
            change(Pending);
            SaveStore.Save(PENDING_KEY, Pending, File);
        }
    }

    /// <summary>The store's bought answer: the sale is kept until its goods are delivered.</summary>
    public static void RecordSale(string productId, string transactionId) =>
        Change(p => p.sales.Add(new PendingSale { productId = productId, transactionId = transactionId }));

    /// <summary>Whether a sale is still to be delivered; delivering it removes it (inside the delivering grant).</summary>
    public static bool TakeSale(string transactionId) =>
        Pending.sales.RemoveAll(s => s.transactionId == transactionId) > 0 && SaveStore.Save(PENDING_KEY, Pending, File);
}
