using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Engine;

/// <summary>
/// How an ordinary save replaces its file (the old name taken away, the new file renamed in, a flushed file kept as
/// NAME.bak), and what the next read makes of every state that leaves behind when the process or the OS stops.
/// </summary>
public class SaveReplaceTests
{
    private const string Password = "replace-test password";

    public enum Left { Whole, Half, Empty, Garbage, None }

    // The file, its temporary file and its flushed copy as a stop left them; what the next read holds; which files remain.
    [Theory]
    [InlineData("killed while the new file was written", Left.Whole, Left.Half, Left.None, 1, "Cut")]
    [InlineData("killed after the old file went, before the new one was renamed in", Left.None, Left.Whole, Left.Whole, 2, "Cut Cut.bak")]
    [InlineData("first save killed while it was written", Left.None, Left.Half, Left.None, 0, "")]
    [InlineData("power cut: the file the OS had not written out is empty", Left.Empty, Left.None, Left.Whole, 1, "Cut")]
    [InlineData("power cut between the renames", Left.None, Left.Empty, Left.Whole, 1, "Cut")]
    [InlineData("a flushed copy that does not read is not taken", Left.Empty, Left.None, Left.Garbage, 0, "Cut.bak Cut.corrupt")]
    public void The_next_read_takes_the_last_whole_save_a_stop_left(string moment, Left file, Left tmp, Left bak, int expected, string remain)
    {
        foreach (var password in new[] { null, Password })
        {
            using var fx = new SaveFixture();
            var save = new SaveFile("Cut", password);
            // The tmp's value is the newer one the stop cut short; the copy's the one flushed before.
            var older = Bytes(fx, save, 1);
            var newer = Bytes(fx, save, 2);
            Lay(fx.PathOf("Cut"), file, older);
            Lay(fx.PathOf("Cut.tmp"), tmp, newer);
            Lay(fx.PathOf("Cut.bak"), bak, older);
            fx.Restart();

            Assert.True(expected == SaveStore.Load("k", 0, save), $"{moment} ({password ?? "plain"})");
            var names = Directory.GetFiles(fx.Dir, "Cut*").Select(f => Path.GetFileName(f)!)
                .Select(n => n.Contains(".corrupt-") ? n[..n.IndexOf('-')] : n).Order();
            Assert.Equal(remain, string.Join(" ", names));
            // Whatever was taken is the file now: a restart reads the same without taking anything again.
            fx.Restart();
            Assert.Equal(expected, SaveStore.Load("k", 0, save));
        }
    }

    [Fact]
    public void An_ordinary_save_keeps_the_file_last_flushed_as_its_copy_and_drops_what_was_never_flushed()
    {
        using var fx = new SaveFixture();
        var save = new SaveFile("Kept");
        byte[]? Copy() => File.Exists(fx.PathOf("Kept.bak")) ? File.ReadAllBytes(fx.PathOf("Kept.bak")) : null;

        SaveStore.Save("k", 1, save);
        Assert.True(SaveStore.FlushToDisk());
        var flushed1 = File.ReadAllBytes(fx.PathOf("Kept"));
        SaveStore.Save("k", 2, save);
        Assert.Equal(flushed1, Copy());
        SaveStore.Save("k", 3, save); // 2 was never flushed: it goes, the copy stays
        Assert.Equal(flushed1, Copy());
        Assert.True(SaveStore.FlushToDisk());
        var flushed3 = File.ReadAllBytes(fx.PathOf("Kept"));
        SaveStore.Save("k", 4, save);
        Assert.Equal(flushed3, Copy());
        // A write made durable at once replaces the file in place; its copy is left as it was.
        using (SaveStore.WriteTogether(save, "journal")) SaveStore.Save("k", 5, save);
        Assert.Equal(flushed3, Copy());
        Assert.Equal(new[] { "Kept", "Kept.bak" }, Directory.GetFiles(fx.Dir, "Kept*").Select(Path.GetFileName).Order());

        fx.Restart();
        Assert.Equal(5, SaveStore.Load("k", 0, save));
    }

    [Fact]
    public void A_declared_file_left_without_records_goes_with_its_copy_so_no_start_brings_it_back()
    {
        using var fx = new SaveFixture();
        SaveStore.DeclareRecords("Emptied", "k");
        var save = new SaveFile("Emptied");
        SaveStore.Save("k", 1, save);
        Assert.True(SaveStore.FlushToDisk());
        SaveStore.Save("k", 2, save);
        Assert.True(File.Exists(fx.PathOf("Emptied.bak")));

        Assert.True(SaveStore.DeleteKey("k", save));
        Assert.Empty(Directory.GetFiles(fx.Dir, "Emptied*"));
        fx.Restart();
        Assert.Equal(0, SaveStore.Load("k", 0, save));
    }

    // The bytes of the file holding k = value, written by the store itself; the folder is left empty.
    private static byte[] Bytes(SaveFixture fx, SaveFile file, int value)
    {
        Assert.True(SaveStore.Save("k", value, file));
        var bytes = File.ReadAllBytes(file.FullPath);
        foreach (var f in Directory.GetFiles(fx.Dir, file.Name + "*")) File.Delete(f);
        fx.Restart();
        return bytes;
    }

    private static void Lay(string path, Left what, byte[] whole)
    {
        switch (what)
        {
            case Left.Whole: File.WriteAllBytes(path, whole); break;
            case Left.Half: File.WriteAllBytes(path, whole[..(whole.Length / 2)]); break;
            case Left.Empty: File.WriteAllBytes(path, Array.Empty<byte>()); break;
            case Left.Garbage: File.WriteAllBytes(path, new byte[whole.Length]); break;
        }
    }
}
