/*
 * Exercises the log switch, the joining of message parts and the optional log file. QuenlixLog is
 * static state shared by the whole process, so the tests that enable it directly switch it off in
 * a finally block, and handlers are unhooked the same way.
 */
using Xunit;

namespace Tallyburst.Tests.Framework;

public class LoggingTests
{
    /// <summary>
    /// Counts its ToString calls, which shows whether a message was put together even when nothing
    /// was written.
    /// </summary>
    private sealed class Loud
    {
        public static int ToStringCalls;
        public override string ToString() { ToStringCalls++; return "loud"; }
    }

    [Fact]
    public void Off_writes_nothing_and_joins_nothing()
    {
        QuenlixLog.Disable();
        var lines = new List<string>();
        // The handler is attached although logging is off, so the empty list proves that no line
        // is raised, not just that nobody listened.
        QuenlixLog.Written += Add;
        try
        {
            Loud.ToStringCalls = 0;
            LogManager.LogError("x", new Loud());
            Assert.Empty(lines);
            Assert.Equal(0, Loud.ToStringCalls);
        }
        finally { QuenlixLog.Written -= Add; }

        void Add(Tallyburst.Engine.LogLevel l, string t) => lines.Add(t);
    }

    [Fact]
    public void On_joins_the_parts_without_separators()
    {
        using var log = new LogCapture();
        LogManager.LogError("Noti: add noti count:", 12);
        // A null part adds nothing, so "a", null, 1.5 and true join to "a1.5True".
        LogManager.Log("a", null, 1.5f, true);
        Assert.Equal(new[] { "Noti: add noti count:12", "a1.5True" }, log.All);
        Assert.Equal(new[] { "Noti: add noti count:12" }, log.Errors);
    }

    [Fact]
    public void A_log_file_gets_every_line()
    {
        // The file's folder doesn't exist yet, so Enable has to create it as well.
        string path = Path.Combine(Path.GetTempPath(), "tallyburst-log-" + Guid.NewGuid().ToString("N"), "game.log");
        try
        {
            QuenlixLog.Enable(path);
            LogManager.LogWarning("careful ", 3);
            // Logging is switched off before the file is read back; the second Disable in the
            // finally block covers a failure before this point.
            QuenlixLog.Disable();
            Assert.Equal(new[] { "[W] careful 3" }, File.ReadAllLines(path));
        }
        finally
        {
            QuenlixLog.Disable();
            Directory.Delete(Path.GetDirectoryName(path)!, true);
        }
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_leaves_logging_on_the_console_and_the_game_starting()
    {
        var dir = Directory.CreateTempSubdirectory("tallyburst-log");
        var oldErr = Console.Error;
        var err = new StringWriter();
        // The warning about the unusable path goes to standard error, so that is captured here and
        // put back in the finally block.
        Console.SetError(err);
        try
        {
            string path = Path.Combine(dir.FullName, "tallyburst.log");
            Directory.CreateDirectory(path); // where the file should go, a folder stands
            QuenlixLog.Enable(path);
            // A bad path costs only the file: logging itself stays enabled.
            Assert.True(QuenlixLog.Enabled);
            Assert.Contains("cannot be written", err.ToString());
            LogManager.Log("still logging"); // no file to write to, nothing thrown
        }
        finally
        {
            Console.SetError(oldErr);
            QuenlixLog.Disable();
            dir.Delete(true);
        }
    }
}
