/*
 * Runs the built game as a child process whose environment names no usable display, then checks
 * how it gives up. Each row sets the two display variables and the reason expected in the message.
 * The child gets its own data folder and a script that holds only "quit", both in a temporary
 * folder deleted at the end. Exit code and text are both checked, so a crash that prints the right
 * words still fails.
 */
using System.Diagnostics;
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Engine;

/// <summary>
/// The game started for its window where no X server answers: it refuses the window with a message and its exit
/// code for "no window", as with no display at all, and never crashes in the window library's drawing set-up.
/// </summary>
[Trait("Category", TestCategory.Slow)]
public class UnreachableDisplayTests
{
    [Theory]
    [InlineData(":65001", null, "the X display ':65001' cannot be reached")]
    [InlineData(null, "wayland-65001", "no X display is set")]
    public async Task The_window_is_refused_with_a_message_and_the_no_window_exit(string? display, string? wayland, string says)
    {
        var scratch = Directory.CreateTempSubdirectory("tallyburst-nodisplay-");
        try
        {
            string script = Path.Combine(scratch.FullName, "quit.txt");
            File.WriteAllText(script, "quit\n");
            var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // Both inherited variables go first, so a null in a row means unset, whatever display
            // the test machine has.
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
            if (display != null) psi.Environment["DISPLAY"] = display;
            if (wayland != null) psi.Environment["WAYLAND_DISPLAY"] = wayland;
            foreach (var a in new[] { "exec", Path.Combine(AppContext.BaseDirectory, "Tallyburst.dll"), "--data-dir", Path.Combine(scratch.FullName, "data"), "--script", script })
                psi.ArgumentList.Add(a);
            using var child = Process.Start(psi)!;
            // Both pipes are drained while the child runs: one left unread could fill up and block
            // it.
            var output = child.StandardOutput.ReadToEndAsync();
            var errors = child.StandardError.ReadToEndAsync();
            using (var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60)))
            {
                try { await child.WaitForExitAsync(limit.Token); }
                catch (OperationCanceledException) { child.Kill(entireProcessTree: true); }
            }
            // After a kill the process may still be ending, and ExitCode can be read only once it
            // has exited.
            await child.WaitForExitAsync();
            string said = await output + await errors;
            Assert.True(child.ExitCode == HostRunner.ExitNoWindow, $"exit code {child.ExitCode}, said:\n{said}");
            Assert.Contains("No window: " + says, said, StringComparison.Ordinal);
        }
        finally { scratch.Delete(true); }
    }
}
