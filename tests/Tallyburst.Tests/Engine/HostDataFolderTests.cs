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
        Assert.True(HostOptions.Parse(["--headless"]).PlayerDataFolder);
        Assert.False(new HostOptions().PlayerDataFolder);
    }
}
