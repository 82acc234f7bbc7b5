using Xunit;

namespace Tallyburst.Tests.Framework;

public class LoggingTests
{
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
        LogManager.Log("a", null, 1.5f, true);
        Assert.Equal(new[] { "Noti: add noti count:12", "a1.5True" }, log.All);
        Assert.Equal(new[] { "Noti: add noti count:12" }, log.Errors);
    }

    [Fact]
    public void A_log_file_gets_every_line()
    {
        string path = Path.Combine(Path.GetTempPath(), "tallyburst-log-" + Guid.NewGuid().ToString("N"), "game.log");
        try
        {
            QuenlixLog.Enable(path);
            LogManager.LogWarning("careful ", 3);
            QuenlixLog.Disable();
            Assert.Equal(new[] { "[W] careful 3" }, File.ReadAllLines(path));
        }
        finally
        {
            QuenlixLog.Disable();
            Directory.Delete(Path.GetDirectoryName(path)!, true);
        }
    }
}
