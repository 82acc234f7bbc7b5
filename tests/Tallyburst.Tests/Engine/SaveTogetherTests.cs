/*
 * Drives SaveStore with three save files in a temporary directory of its own and checks which
 * values survive each write. CopyOnEveryWrite hooks SaveStore.BeforeCommit, so each commit first
 * copies the live directory into a numbered folder kept in mCrashes. Read opens such a folder
 * under a new HeadlessHost, lets FinishTogether complete it and returns the three values. The hook
 * must be cleared before Read is called, because completing a journal writes as well.
 */
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Engine;

/// <summary>
/// Saves made together across files: the disk is copied at every moment a write is about to land (what a crash
/// then would leave, its temporary file included), and each copy, completed as the next start does, holds all
/// of the saves or none.
/// </summary>
public class SaveTogetherTests : IDisposable
{
    private readonly string mDir = Path.Combine(Path.GetTempPath(), "tallyburst-together-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> mCrashes = new();
    private readonly SaveFile mJournal = new("Journal", "journal-password");
    private readonly SaveFile mCoins = new("Coins");
    private readonly SaveFile mDays = new("Days");

    public SaveTogetherTests() => Directory.CreateDirectory(mDir);

    public void Dispose()
    {
        // BeforeCommit is static, so a hook left behind by a failed assertion would go on copying
        // during later tests.
        SaveStore.BeforeCommit = null;
        try { Directory.Delete(mDir, true); } catch (IOException) { }
    }

    private (int coins, int day, int journalSide) Read(string dir)
    {
        using var host = new HeadlessHost(new HostOptions { DataDir = dir });
        // Finishing comes before the loads, because it brings the other files up to what the
        // journal holds. The key must be gone afterwards, or the next start would apply the same
        // saves again.
        SaveStore.FinishTogether(mJournal, "journal");
        Assert.False(SaveStore.KeyExists("journal", mJournal));
        return (SaveStore.Load("coins", 0, mCoins), SaveStore.Load("day", 0, mDays), SaveStore.Load("side", 0, mJournal));
    }

    private void CopyOnEveryWrite()
    {
        SaveStore.BeforeCommit = _ =>
        {
            string copy = Path.Combine(mDir, "crash" + mCrashes.Count);
            Directory.CreateDirectory(copy);
            foreach (var f in Directory.GetFiles(Path.Combine(mDir, "live"))) File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
            mCrashes.Add(copy);
        };
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_crash_at_any_write_leaves_all_of_the_saves_or_none(bool journalFileChangesToo)
    {
        string live = Path.Combine(mDir, "live");
        using (new HeadlessHost(new HostOptions { DataDir = live }))
        {
            // The baseline is saved before the hook is set, so these three writes are not among
            // the counted ones.
            SaveStore.Save("coins", 100, mCoins);
            SaveStore.Save("day", 1, mDays);
            SaveStore.Save("side", 1, mJournal);
            CopyOnEveryWrite();
            using (SaveStore.WriteTogether(mJournal, "journal"))
            {
                SaveStore.Save("coins", 130, mCoins);
                // The end of the inner scope must not write anything: mCrashes is still empty
                // below, so the saves land only when the outer scope ends.
                using (SaveStore.WriteTogether(mJournal, "journal")) SaveStore.Save("day", 2, mDays);
                if (journalFileChangesToo) SaveStore.Save("side", 2, mJournal);
                // Held until the end, yet read back as saved.
                Assert.Empty(mCrashes);
                Assert.Equal(130, SaveStore.Load("coins", 0, mCoins));
            }
            SaveStore.BeforeCommit = null;
        }
        // The journal, the two files, the journal's removal.
        Assert.Equal(4, mCrashes.Count);
        // The side value lives in the journal's own file, so saving it adds no fifth write and the
        // count holds in both cases.
        int side = journalFileChangesToo ? 2 : 1;
        // The first copy is taken before the journal lands and keeps the old values. The other
        // three already hold the journal, so finishing them gives 130 and 2 even where coins or
        // day was not yet written.
        var expected = new[] { (100, 1, 1) }.Concat(Enumerable.Repeat((130, 2, side), 3)).ToArray();
        Assert.Equal(expected, mCrashes.Select(Read).ToArray());
        Assert.Equal((130, 2, side), Read(live));
    }

    [Fact]
    public void Saves_to_one_file_together_are_one_write_and_leave_no_journal()
    {
        string live = Path.Combine(mDir, "live");
        using (new HeadlessHost(new HostOptions { DataDir = live }))
        {
            SaveStore.Save("coins", 100, mCoins);
            CopyOnEveryWrite();
            using (SaveStore.WriteTogether(mJournal, "journal"))
            {
                SaveStore.Save("coins", 110, mCoins);
                SaveStore.Save("coins", 120, mCoins);
            }
            SaveStore.BeforeCommit = null;
        }
        // One file is replaced by one commit, which is all or nothing by itself, so no journal is
        // needed. The later save, 120, wins.
        Assert.Single(mCrashes);
        Assert.False(File.Exists(Path.Combine(live, "Journal")));
        Assert.Equal(120, Read(live).coins);
    }
}
