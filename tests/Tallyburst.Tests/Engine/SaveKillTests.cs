/*
 * Proves that a save interrupted before its rename does not damage the one before it. A helper
 * process saves one value, announces that it is committing a second and is then killed; the test
 * reads the folder it left behind and saves over it.
 */
using System.Diagnostics;
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Engine;

[Trait("Category", TestCategory.Slow)]
public class SaveKillTests
{
    /// <summary>
    /// A dash stands for no password on the helper's command line and is turned back into null
    /// below.
    /// </summary>
    [Theory]
    [InlineData("-")]
    [InlineData("kill-test password")]
    public void A_process_killed_between_writing_and_renaming_leaves_the_previous_save(string password)
    {
        using var fx = new SaveFixture();
        string helper = Path.Combine(AppContext.BaseDirectory, "SaveKillHelper.dll");
        Assert.True(File.Exists(helper), $"helper not built: {helper}");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList passes each item as one argument, so the password with a space stays whole.
        foreach (var a in new[] { "exec", helper, fx.Dir, "KillData", password, "k", "first", "second" }) psi.ArgumentList.Add(a);

        using (var child = Process.Start(psi)!)
        {
            try
            {
                // The time limit turns a hung helper into a failure.
                string? Line() => child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)).GetAwaiter().GetResult();
                Assert.Equal("saved", Line());
                Assert.Equal("committing", Line());
            }
            finally
            {
                // Runs even when a check above fails, so no helper is left behind, and waits for
                // its exit before the files are examined.
                child.Kill(entireProcessTree: true);
                child.WaitForExit(10_000);
            }
        }

        var file = new SaveFile("KillData", password == "-" ? null : password);
        // The leftover temporary file shows the kill came before the rename; loading must ignore
        // it.
        Assert.True(File.Exists(fx.PathOf("KillData.tmp")));
        Assert.Equal("first", SaveStore.Load("k", "", file));
        Assert.Empty(fx.AsideFiles("KillData"));

        Assert.True(SaveStore.Save("k", "third", file));
        Assert.False(File.Exists(fx.PathOf("KillData.tmp")));
        fx.Restart();
        Assert.Equal("third", SaveStore.Load("k", "", file));
    }
}
