/*
 * Tests scripted automation from the script text up to the process exit code.
 * AutomationScript.Parse turns lines into numbered commands, ScriptRunner.Run plays them against a
 * host and reports the line of a failing step, and HostRunner.Run puts both behind command-line
 * arguments. The tests create a host first and then build a small scene with RootCanvas and Box,
 * whose click handlers record what the script reached. Tests that capture Console.Error put the
 * old writer back in a finally block, because it is shared by the whole process.
 */
using System.Numerics;
using R3;
using Tallyburst.Engine;
using Xunit;
using static Tallyburst.Tests.Engine.EngineTestScene;

namespace Tallyburst.Tests.Engine;

public class AutomationScriptTests
{
    [Fact]
    public void Every_command_reads_with_its_line_and_comments_and_blanks_are_skipped()
    {
        // Mixes line endings, an indented command and a node path with a space in it, none of
        // which may end up in or cut short a command's text.
        var script = AutomationScript.Parse(
            "# a comment\n\nwait 1.5\ntap Canvas/Home Page/Play\r\ntapxy 540 960.5\n  key Escape\nshot out/home.png\nquit\n", "s.txt");
        Assert.Equal(new[]
        {
            new ScriptCommand(3, ScriptCommandKind.Wait, X: 1.5f),
            new ScriptCommand(4, ScriptCommandKind.Tap, Text: "Canvas/Home Page/Play"),
            new ScriptCommand(5, ScriptCommandKind.TapXY, X: 540f, Y: 960.5f),
            new ScriptCommand(6, ScriptCommandKind.Key, Text: "escape"),
            new ScriptCommand(7, ScriptCommandKind.Shot, Text: "out/home.png"),
            new ScriptCommand(8, ScriptCommandKind.Quit),
        }, script.Commands);
    }

    /// <summary>
    /// Some of these would get past a plain number parser: NaN is a valid float, 1e9 is a number
    /// over the limit, and 1,5 could be read differently under another culture. The tap after quit
    /// shows that the whole text is checked, even lines that would never run.
    /// </summary>
    [Theory]
    [InlineData("wait\n", 1, "wait needs a number")]
    [InlineData("# ok\nwait -1\n", 2, "wait needs a number")]
    [InlineData("wait 1,5\n", 1, "wait needs a number")]
    [InlineData("wait NaN\n", 1, "wait needs a number")]
    [InlineData("wait 1e9\n", 1, "wait takes at most 3600 seconds")]
    [InlineData("quit\n\ntap\n", 3, "tap needs a node path")]
    [InlineData("tapxy 10\n", 1, "tapxy needs two numbers")]
    [InlineData("tapxy 10 y\n", 1, "tapxy needs two numbers")]
    [InlineData("key enter\n", 1, "key knows only 'escape'")]
    [InlineData("shot\n", 1, "shot needs a file name")]
    [InlineData("quit now\n", 1, "quit takes nothing")]
    [InlineData("wait 1\nclick Foo\n", 2, "unknown command 'click'")]
    public void A_bad_line_is_refused_with_its_number(string text, int line, string message)
    {
        var e = Assert.Throws<ScriptException>(() => AutomationScript.Parse(text, "s.txt"));
        Assert.Equal(line, e.Line);
        // The prefix is the name passed to Parse, followed by the line, so a message can be traced
        // to its script.
        Assert.StartsWith($"s.txt:{line}: ", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Theory]
    [InlineData("tap Canvas/Nope\n", "s.txt:1: tap Canvas/Nope: no node at 'Canvas/Nope'")]
    [InlineData("wait 0.1\ntap Canvas/Hidden\n", "s.txt:2: tap Canvas/Hidden: the node 'Canvas/Hidden' is not active")]
    [InlineData("wait 0.1\n\nshot a.png\n", "s.txt:3: shot a.png: the headless host has no window")]
    // A tap that could reach nothing of its node: below the screen, or a list row scrolled out of its viewport.
    [InlineData("tap Canvas/Below\n", "s.txt:1: tap Canvas/Below: the node 'Canvas/Below' is off the screen: its centre is at (50, -100)")]
    [InlineData("tap Canvas/Viewport/Row\n", "s.txt:1: tap Canvas/Viewport/Row: the node 'Canvas/Viewport/Row' is clipped away by 'Viewport' at (100, 450)")]
    // A window drawn over the node would take the tap: the line names it instead of pressing it.
    [InlineData("tap Setting\n", "s.txt:1: tap Setting: the node 'Setting' is covered at its centre (800, 100) by 'Mask' of 'Dialog'")]
    public void A_failing_step_stops_the_run_and_names_its_line(string text, string expected)
    {
        using var host = new HeadlessHost(FullHd);
        var canvas = RootCanvas("Canvas");
        Box(canvas, "Hidden", 0, 0, 10, 10).GameObject.SetActive(false);
        // Spans -150 to -50 in height, so its centre is at (50, -100), the point named in the
        // expected message.
        Box(canvas, "Below", 0, -150, 100, 100);
        var viewport = Box(canvas, "Viewport", 0, 0, 200, 400).GameObject;
        viewport.AddComponent<RectMask2D>();
        // Starts at height 400, just where the viewport ends. Its centre at (100, 450) is on the
        // screen but outside the mask, which makes this the clipped case and not the off-screen
        // one.
        Box(viewport, "Row", 0, 400, 200, 100);
        int settings = 0;
        Box(canvas, "Setting", 700, 0, 200, 200).OnClickAsObservable().Subscribe(_ => settings++);
        // Covers 600 to 1080 across and the full height, and so the centre of Setting at (800,
        // 100). It belongs to another canvas, which is why the message names both node and canvas.
        Box(RootCanvas("Dialog", "PopUp"), "Mask", 600, 0, 480, 1920);
        // The quit added to each script is there so that the check of IsQuitting below can show
        // that the run stopped at the bad line.
        Assert.False(ScriptRunner.Run(AutomationScript.Parse(text + "quit\n", "s.txt"), host, out var error));
        Assert.Equal(0, settings);
        Assert.StartsWith(expected, error);
        Assert.False(Application.IsQuitting); // the quit after the bad line never ran
    }

    [Fact]
    public void Taps_reach_nodes_and_canvas_points_and_quit_ends_the_script()
    {
        // Half the size of the 1080 by 1920 canvas that the two boxes below fill, so canvas points
        // and screen points differ.
        using var host = new HeadlessHost(new HostOptions { Width = 540, Height = 960 });
        var canvas = RootCanvas("Canvas");
        var taps = new List<string>();
        Box(canvas, "Left", 0, 0, 540, 1920).OnClickAsObservable().Subscribe(_ => taps.Add("Left"));
        Box(canvas, "Right", 540, 0, 540, 1920).OnClickAsObservable().Subscribe(_ => taps.Add("Right"));
        int backs = 0;
        new GameObject("Back").AddComponent<BackCounter>().OnBack = () => backs++;
        bool quit = false;
        Application.OnQuit.Subscribe(_ => quit = true);

        // The last tap comes after quit; if it ran, "Left" would appear a second time in the list.
        var script = AutomationScript.Parse("wait 0.2\ntap Canvas/Right\ntapxy 100 1800\ntapxy 1000 10\nkey escape\nquit\ntap Canvas/Left\n");
        Assert.True(ScriptRunner.Run(script, host, out var error), error);
        // Canvas units are scaled to the half-size screen: (1000, 10) is on the right.
        Assert.Equal(new[] { "Right", "Left", "Right" }, taps);
        Assert.Equal(1, backs);
        Assert.True(quit);
        // 0.2 seconds are 12 frames at 60 a second, each of the three taps takes two frames, and
        // the key and quit take one each: 20 in all.
        Assert.Equal(12 + 2 + 2 + 2 + 1 + 1, Time.FrameCount); // nothing ran after quit
    }

    private sealed class BackCounter : Component
    {
        /// <summary>
        /// Called without a null check, so it has to be assigned right after AddComponent, before a
        /// frame sees the back key.
        /// </summary>
        public Action OnBack = null!;
        protected override void Update() { if (Input.GetBackKeyUp()) OnBack(); }
    }

    [Fact]
    public void Two_runs_with_the_same_seed_and_script_record_the_same_events()
    {
        // Box1 and Box2 come from the first tap on the spawner, which makes Box0 to Box3. Box6
        // exists only after the second, which makes Box4 to Box7.
        const string script = "wait 0.5\ntap Canvas/Spawner\nwait 0.25\ntap Canvas/Box1\ntapxy 200 300\ntap Canvas/Spawner\n" +
            "tap Canvas/Box6\nkey escape\nwait 1\ntap Canvas/Box2\ntapxy 900 1700\nquit\n";
        var first = RecordRun(script, seed: 7);
        var second = RecordRun(script, seed: 7);
        var other = RecordRun(script, seed: 8);
        // Guards the comparison below: two runs that recorded no clicks or back presses would also
        // be equal.
        Assert.Contains(first, l => l.Contains(" click "));
        Assert.Contains(first, l => l.Contains(" back "));
        Assert.Equal(first, second);
        // Shows that the seed really reaches the log. Without this, a game that ignored it would
        // pass as well.
        Assert.NotEqual(first, other);
    }

    /// <summary>
    /// A little game: each tap on the spawner scatters boxes at random points; tapping a box destroys it. Every
    /// event is recorded with the frame it happened on.
    /// </summary>
    private static List<string> RecordRun(string script, int seed)
    {
        var log = new List<string>();
        using var host = new HeadlessHost(FullHd);
        // Seeded before anything in the scene draws a number, so a run doesn't depend on what the
        // generator did before it.
        GameRandom.InitState(seed);
        var canvas = RootCanvas("Canvas");
        var spawner = Box(canvas, "Spawner", 0, 0, 100, 100);
        int n = 0;
        spawner.OnClickAsObservable().Subscribe(_ =>
        {
            for (int i = 0; i < 4; i++)
            {
                // The boxes are 180 wide and high, so they end at 1080 and 1880 at most and stay
                // on the canvas. Starting at 150 keeps them clear of the spawner, which reaches up
                // to 100 and must remain tappable.
                float x = GameRandom.Range(0f, 900f), y = GameRandom.Range(150f, 1700f);
                var box = Box(canvas, $"Box{n++}", x, y, 180, 180);
                log.Add($"{Time.FrameCount} spawn {box.Name} {x:0.00},{y:0.00}");
                box.OnPointerDownAsObservable().Subscribe(e => log.Add($"{Time.FrameCount} down {box.Name} {e.Position}"));
                box.OnClickAsObservable().Subscribe(_ =>
                {
                    log.Add($"{Time.FrameCount} click {box.Name}");
                    EngineObject.Destroy(box.GameObject);
                });
            }
        });
        // Draws a random number too, so the log also compares how far the generator has advanced
        // by this point.
        new GameObject("Back").AddComponent<BackCounter>().OnBack = () => log.Add($"{Time.FrameCount} back {GameRandom.Range(0, 1000)}");
        Application.OnQuit.Subscribe(_ => log.Add($"{Time.FrameCount} quit"));
        // A tap that can't reach its node fails the run, so a change of seed, script or box
        // positions can break this check before any logs are compared.
        Assert.True(ScriptRunner.Run(AutomationScript.Parse(script), host, out var error), error);
        return log;
    }

    [Fact]
    public void Host_runner_exit_codes_name_the_failing_line()
    {
        var dir = Directory.CreateTempSubdirectory("tallyburst-script");
        try
        {
            string Write(string name, string text) { var p = Path.Combine(dir.FullName, name); File.WriteAllText(p, text); return p; }
            // Stands in for the game's start-up: HostRunner calls it to build the scene, so
            // Canvas/Play exists and Canvas/Stop doesn't.
            void Boot(HostOptions o) { var c = RootCanvas("Canvas"); Box(c, "Play", 0, 0, 200, 200); }
            string[] Args(string script) => new[] { "--headless", "--data-dir", dir.FullName, "--script", script };

            var err = new StringWriter();
            var oldErr = Console.Error;
            Console.SetError(err);
            try
            {
                // 0 means the script ran to its end, 2 that the arguments or the script couldn't
                // be used, and 3 that a step failed while running. An unreadable script file
                // therefore gives 2, like a bad --size.
                Assert.Equal(0, HostRunner.Run(Args(Write("ok.txt", "wait 0.1\ntap Canvas/Play\nquit\n")), Boot));
                Assert.Equal(2, HostRunner.Run(Args(Write("bad.txt", "wait 0.1\njump\n")), Boot));
                Assert.Equal(3, HostRunner.Run(Args(Write("missing.txt", "tap Canvas/Stop\n")), Boot));
                Assert.Equal(3, HostRunner.Run(Args(Write("shot.txt", "shot x.png\n")), Boot));
                Assert.Equal(2, HostRunner.Run(new[] { "--headless", "--script", Path.Combine(dir.FullName, "none.txt") }, Boot));
                Assert.Equal(2, HostRunner.Run(new[] { "--headless", "--size", "big" }, Boot));
            }
            finally { Console.SetError(oldErr); }
            var text = err.ToString();
            Assert.Contains("bad.txt:2: unknown command 'jump'", text);
            Assert.Contains("missing.txt:1: tap Canvas/Stop: no node at 'Canvas/Stop'", text);
            Assert.Contains("shot.txt:1: shot x.png: the headless host has no window", text);
            Assert.Contains("none.txt: cannot read the script", text);
        }
        finally { dir.Delete(true); }
    }

    public enum BadFolder { Empty, Blank, RegularFile, UnderARegularFile, TooLong, ReadOnly }

    [SkippableTheory]
    [InlineData(BadFolder.Empty)]
    [InlineData(BadFolder.Blank)]
    [InlineData(BadFolder.RegularFile)]
    [InlineData(BadFolder.UnderARegularFile)]
    [InlineData(BadFolder.TooLong)]
    [InlineData(BadFolder.ReadOnly)]
    public void An_unusable_data_folder_is_refused_with_one_message_before_anything_starts(BadFolder kind)
    {
        // Root isn't held back by folder permissions, and Windows has no Unix file modes, so the
        // read-only case can't be set up there.
        Skip.If(kind == BadFolder.ReadOnly && (OperatingSystem.IsWindows() || Environment.UserName == "root"), "root writes into read-only folders");
        var dir = Directory.CreateTempSubdirectory("tallyburst-folder");
        try
        {
            string file = Path.Combine(dir.FullName, "a-file");
            File.WriteAllText(file, "x");
            // UnderARegularFile asks for a folder inside a plain file. TooLong uses a name of 300
            // characters, above the 255 that common file systems allow. The default arm is the
            // read-only folder, which is created below.
            string folder = kind switch
            {
                BadFolder.Empty => "",
                BadFolder.Blank => "   ",
                BadFolder.RegularFile => file,
                BadFolder.UnderARegularFile => Path.Combine(file, "saves"),
                BadFolder.TooLong => Path.Combine(dir.FullName, new string('d', 300)),
                _ => Path.Combine(dir.FullName, "locked"),
            };
            if (kind == BadFolder.ReadOnly && !OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(folder);
                // Read and execute let the folder be entered and listed, but nothing can be
                // created in it.
                File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            }
            bool booted = false;
            var err = new StringWriter();
            var oldErr = Console.Error;
            Console.SetError(err);
            int code;
            // The boot callback only sets a flag, so the check below can tell whether the refusal
            // came before the game was started.
            try { code = HostRunner.Run(["--headless", "--data-dir", folder], _ => booted = true); }
            finally { Console.SetError(oldErr); }

            Assert.Equal(HostRunner.ExitBadArguments, code);
            Assert.False(booted);
            var lines = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // Assert.Single checks that there is exactly one line and returns it, so a stack trace
            // or a second message would fail here.
            Assert.StartsWith("--data-dir: the data folder", Assert.Single(lines));
        }
        finally
        {
            // Gives the owner write permission back (0x1ED is octal 755) before the recursive
            // delete, which would need it to remove anything inside the locked folder.
            if (!OperatingSystem.IsWindows()) foreach (var d in dir.EnumerateDirectories()) File.SetUnixFileMode(d.FullName, (UnixFileMode)0x1ED);
            dir.Delete(true);
        }
    }
}
