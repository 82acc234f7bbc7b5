/*
 * Tests how saves, the data folder check and the log behave when the disk has no room left. A
 * helper mounts a 64 KB memory file system in a temporary folder, fills it with a filler file and
 * can free it again; where mounting fails, the tests that need it are skipped. Those tests write
 * something while there is room, fill the disk, try again and check what is left on it. The last
 * class provokes the same refusal through a test hook, so it needs no mount.
 */
using System.Diagnostics;
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Engine;

/// <summary>A tiny file system of its own, filled to the last byte (mounting needs root; without it the tests skip).</summary>
internal sealed class FullDisk : IDisposable
{
    public readonly string Dir = Directory.CreateTempSubdirectory("tallyburst-fulldisk-").FullName;
    public readonly bool Mounted;

    public FullDisk()
    {
        // False on Windows, without rights to mount, or when the tool is missing; Dir is then a
        // plain folder that must not be filled.
        Mounted = !OperatingSystem.IsWindows() && Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", Dir);
    }

    /// <summary>Writes filler until the disk refuses a byte.</summary>
    public void Fill()
    {
        // A buffer size of 1 turns off the stream's buffering, so every 512-byte block goes to the
        // disk at once and the refusal shows up in the loop.
        var filler = new FileStream(Path.Combine(Dir, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, 1);
        var block = new byte[512];
        try { while (true) filler.Write(block); }
        catch (IOException) { }
        try { filler.Dispose(); } catch (IOException) { }
    }

    public void Free() => File.Delete(Path.Combine(Dir, "filler"));

    private static bool Run(string tool, params string[] args)
    {
        try
        {
            // Success means exit code 0 within ten seconds. A tool that cannot be started throws
            // Win32Exception, which counts as failure.
            var start = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            p.WaitForExit(10_000);
            return p.HasExited && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    public void Dispose()
    {
        // Unmounted first, because a folder cannot be removed while a file system is mounted on
        // it.
        if (Mounted) Run("umount", Dir);
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}

/// <summary>Saves, the data folder's write check and the log on a disk that is really full.</summary>
[Trait("Category", TestCategory.Slow)]
public class FullDiskTests
{
    [SkippableFact]
    public void On_a_full_disk_a_save_fails_whole_the_probe_refuses_the_folder_and_no_file_is_left()
    {
        // Declared before the host, so it is disposed after it and the host has finished with the
        // folder by the unmount.
        using var disk = new FullDisk();
        Skip.IfNot(disk.Mounted, "a small file system cannot be mounted here (needs root)");
        using var host = new HeadlessHost(new HostOptions { DataDir = disk.Dir });
        var file = new SaveFile("Full", "a password");
        Assert.True(SaveStore.Save("k", new SaveTestRecord { coinNum = 1 }, file));
        byte[] before = File.ReadAllBytes(Path.Combine(disk.Dir, "Full"));
        disk.Fill();

        // The 20,000 characters make this save much larger than the first, so it cannot fit in
        // what is left.
        var big = new SaveTestRecord { coinNum = 2, userId = new string('x', 20_000) };
        Assert.False(SaveStore.Save("k", big, file));
        Assert.False(HostDataFolder.TryPrepare(disk.Dir, out var error));
        Assert.Contains(disk.Dir, error);
        // Just the old save and the filler may remain: neither a half-written save nor the folder
        // check's own file. In ordinal order the capital F comes first.
        Assert.Equal(new[] { "Full", "filler" }, Directory.GetFileSystemEntries(disk.Dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(disk.Dir, "Full")));

        disk.Free();
        Assert.True(HostDataFolder.TryPrepare(disk.Dir, out _));
        Assert.True(SaveStore.Save("k", big, file));
        // Drops the copy in memory so that the load reads what really reached the disk.
        SaveStore.ForgetCachedFiles();
        Assert.Equal(2, SaveStore.Load("k", new SaveTestRecord(), file).coinNum);
    }

    [SkippableFact]
    public void On_a_full_disk_the_log_drops_its_lines_and_says_so_on_the_console()
    {
        using var disk = new FullDisk();
        Skip.IfNot(disk.Mounted, "a small file system cannot be mounted here (needs root)");
        string log = Path.Combine(disk.Dir, "tallyburst.log");
        var console = new StringWriter();
        var oldErr = Console.Error;
        Console.SetError(console);
        try
        {
            QuenlixLog.Enable(log);
            LogManager.Log("before the disk filled");
            disk.Fill();
            // More than 10,000 characters, written after the disk is full, so the log file has to
            // refuse some of them.
            for (int i = 0; i < 50; i++) LogManager.Log("line ", i, " ", new string('y', 200));
            LogManager.Log("still going");
        }
        finally
        {
            // The log is closed while the console is still captured, and before its file is read
            // back.
            QuenlixLog.Disable();
            Console.SetError(oldErr);
        }
        Assert.Contains("[I] still going", console.ToString());
        Assert.Contains("could not be written", console.ToString());
        Assert.StartsWith("[I] before the disk filled", File.ReadAllText(log));
    }
}

public class DataFolderProbeTests
{
    // A full disk lets a file be made and then refuses its first byte.
    [Fact]
    public void A_data_folder_whose_disk_refuses_the_write_check_is_refused_and_keeps_no_check_file()
    {
        var dir = Directory.CreateTempSubdirectory("tallyburst-probe-");
        // The hook is static and is cleared in the finally block; left in place, it would make
        // every later folder check fail.
        HostDataFolder.ProbeCreatedForTests = _ => throw new IOException("No space left on device");
        try
        {
            Assert.False(HostDataFolder.TryPrepare(dir.FullName, out var error));
            Assert.Contains("No space left on device", error);
            Assert.Empty(dir.GetFileSystemInfos());
        }
        finally
        {
            HostDataFolder.ProbeCreatedForTests = null;
            dir.Delete(true);
        }
        // The folder was just deleted, so this also shows that TryPrepare makes a missing folder
        // and leaves it empty.
        Assert.True(HostDataFolder.TryPrepare(dir.FullName, out _));
        Assert.Empty(dir.GetFileSystemInfos());
        dir.Delete();
    }
}
