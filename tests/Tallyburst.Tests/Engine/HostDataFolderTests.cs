/*
 * Checks which data folder a host uses and that tests never touch the player's own. Hosts made in
 * code get a temporary folder that goes when they are disposed, a folder given by the caller is
 * kept, and options parsed from the command line ask for the per-user folder. The last class
 * starts real child processes with redirected home folders and looks for anything they left there.
 */
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Engine;

public class HostDataFolderTests
{
    private static string PlayersFolder => Path.GetFullPath(Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Tallyburst"));

    [Fact]
    public void HostsMadeInCodeEachGetAFreshTemporaryFolderRemovedWithThem()
    {
        // Both hosts share one options object on purpose. If a host wrote its temporary folder
        // into it, the second would reuse the first one's folder, which the null check at the end
        // rules out.
        var options = new HostOptions();
        string first, second;
        using (new HeadlessHost(options))
        {
            first = Application.PersistentDataPath;
            SaveStore.Save("key", 1, new SaveFile("SaveFile"));
        }
        using (new HeadlessHost(options))
        {
            second = Application.PersistentDataPath;
            // The key saved under the first host must be unknown here, although the file name is
            // the same.
            Assert.False(SaveStore.KeyExists("key", new SaveFile("SaveFile")));
        }
        Assert.NotEqual(first, second);
        foreach (var dir in new[] { first, second })
        {
            Assert.NotEqual(PlayersFolder, dir);
            Assert.StartsWith(Path.GetFullPath(Path.GetTempPath()), dir);
            Assert.False(Directory.Exists(dir));
        }
        Assert.Null(options.DataDir);
    }

    [Fact]
    public void AGivenFolderIsUsedAndKept()
    {
        var dir = Directory.CreateTempSubdirectory("tallyburst-given-").FullName;
        try
        {
            using (new HeadlessHost(new HostOptions { DataDir = dir })) Assert.Equal(dir, Application.PersistentDataPath);
            Assert.True(Directory.Exists(dir));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void TheCommandLineUsesThePlayersFolderUnlessGivenOne()
    {
        // Parsing turns the flag on, while options made in code leave it off, so a host made by a
        // test does not fall back to the player's folder.
        Assert.True(HostOptions.Parse(["--headless"]).PlayerDataFolder);
        Assert.False(new HostOptions().PlayerDataFolder);
    }
}

/// <summary>
/// The programs the tests start as child processes, each pointed at its own data folder, leave the per-user folder
/// of the OS alone: a machine that ran the suite has no empty game folder in the player's data.
/// </summary>
[Trait("Category", TestCategory.Slow)]
public class PlayersFolderUntouchedTests
{
    /// <summary>
    /// The last two programs are helpers that do not end by themselves, so their rows also cover a
    /// child that is killed.
    /// </summary>
    [Theory]
    [InlineData("Tallyburst.dll", "--headless --data-dir {data} --script {script}")]
    [InlineData("Tallyburst.dll", "--headless --data-dir {data} --log --script {script}")]
    [InlineData("SaveKillHelper.dll", "{data} KillData - k first second")]
    [InlineData("PlayerDataKillHelper.dll", "{data}")]
    public void A_child_given_a_data_folder_makes_no_folder_in_the_players_data(string program, string arguments)
    {
        var scratch = Directory.CreateTempSubdirectory("tallyburst-xdg-");
        try
        {
            string data = Path.Combine(scratch.FullName, "data"), script = Path.Combine(scratch.FullName, "quit.txt");
            string xdg = Path.Combine(scratch.FullName, "xdg"), home = Path.Combine(scratch.FullName, "home");
            // Made beforehand because .NET on Unix gives an empty path for a special folder that
            // does not exist, and because the check at the end lists it.
            Directory.CreateDirectory(xdg);
            Directory.CreateDirectory(home);
            File.WriteAllText(script, "wait 0.5\nquit\n");
            var psi = new System.Diagnostics.ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // On Unix .NET finds the local application data through XDG_DATA_HOME, or else under
            // HOME. Redirecting both catches a stray folder either way.
            psi.Environment["XDG_DATA_HOME"] = xdg;
            psi.Environment["HOME"] = home;
            psi.ArgumentList.Add("exec");
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, program));
            // The placeholders are replaced after the split, so a space in the temporary path
            // cannot break an argument in two.
            foreach (var a in arguments.Split(' ')) psi.ArgumentList.Add(a.Replace("{data}", data).Replace("{script}", script));
            using (var child = System.Diagnostics.Process.Start(psi)!)
            {
                // The output is read and thrown away; with nobody reading, a full pipe would block
                // the child.
                child.OutputDataReceived += (_, _) => { };
                child.ErrorDataReceived += (_, _) => { };
                child.BeginOutputReadLine();
                child.BeginErrorReadLine();
                // The game quits by its script; the kill helpers run until they are killed, as their tests do.
                if (!child.WaitForExit(program == "Tallyburst.dll" ? 60_000 : 3_000)) child.Kill(entireProcessTree: true);
                child.WaitForExit();
            }
            // Without this a child that failed to start its work would pass, since it leaves the
            // other folders empty too.
            Assert.True(Directory.Exists(data), "the child never used its data folder");
            Assert.Empty(Directory.GetFileSystemEntries(xdg));
            Assert.False(Directory.Exists(Path.Combine(home, ".local", "share", "Tallyburst")));
        }
        finally { scratch.Delete(true); }
    }
}
