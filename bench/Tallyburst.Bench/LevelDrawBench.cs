using Raylib_cs;
using Tallyburst.Engine;

namespace Tallyburst.Bench;

/// <summary>
/// The real level screen in the window: the game booted, a level started, every cell given an element layer, then
/// every creature put on it (flower seeds and stone mice among the elements, a ladybird, an ice ladybird and a bubble
/// on three cells, all playing their figures), then the same comparison as the board bench (our renderer against
/// bare Raylib calls drawing the same quads), still and with the game zone's content scrolling. Needs a display:
///   xvfb-run -a dotnet run -c Release --project bench/Tallyburst.Bench -- level-draw
/// </summary>
public static class LevelDrawBench
{
    private static readonly (TargetType type, int extra)[] Elements =
    {
        (TargetType.Grass, 0), (TargetType.Ice, 2), (TargetType.Sunflower, 2), (TargetType.Lotus, 2), (TargetType.Shell, 0),
        (TargetType.Calendar, 2), (TargetType.GrassCurtain, 2), (TargetType.CloudKey, 3), (TargetType.Ice, 1),
        (TargetType.FlowerSeed, 2), (TargetType.StoneMouse, 0),
    };

    private static readonly TargetType[] Creatures = { TargetType.Ladybird, TargetType.LadybirdIce, TargetType.Bubble };

    public static int Run(int frames = 1500)
    {
        string data = Path.Combine(Path.GetTempPath(), "tallyburst-level-bench-" + Guid.NewGuid().ToString("N"));
        using var host = new RaylibHost(new HostOptions { Width = 540, Height = 960, Title = "level bench", DataDir = data });
        var screen = OpenLevel(host, 30);
        if (screen?.gameRect?.Content == null) return 1;
        var game = GameManager.Instance;
        int k = 0;
        foreach (var row in game.GridMatrix)
            foreach (var cell in row)
            {
                if (cell.Value < 0) cell.Value = 1 + k % 9;
                var (type, extra) = Elements[k++ % Elements.Length];
                cell.SetPlacementAtLevelStart(new InitPlacementEntity(cell.X, cell.Y, type, extra));
            }
        for (int c = 0; c < Creatures.Length; c++)
        {
            var cell = game.GridMatrix[1 + c][2 + 2 * c];
            cell.AttachPlacement = new InitPlacementEntity(cell.X, cell.Y, Creatures[c], -1);
        }
        // every entrance played, every figure in its idle
        host.RunFor(4f);
        Console.WriteLine($"board: {game.GridMatrix.Count} rows, {k} cells with an element");
        var result = BoardDrawBench.Measure(host, (UIRenderer)host.Renderer!, screen.gameRect.Content, "level_bench.png", frames);
        try { Directory.Delete(data, true); } catch (IOException) { }
        return result;
    }

    /// <summary>The game booted in the host's window and <paramref name="level"/> started on its level screen; null (said) when not.</summary>
    public static CoreGameView? OpenLevel(RaylibHost host, int level)
    {
        if (!host.Open()) { Console.Error.WriteLine("No window: run under xvfb-run."); return null; }
        Raylib.SetTargetFPS(0);
        global::Tallyburst.Program.Boot(new HostOptions());
        for (int i = 0; i < 600 && GameFacade.Instance.UserProxy == null; i++) host.Frame();
        host.RunFor(2f);
        var user = GameFacade.Instance.UserProxy;
        if (user == null) { Console.Error.WriteLine("The game did not start."); return null; }
        user.CurLevel = level;
        var ui = UIManager.Instance!;
        if (ui.GetUI("Tallyburst.GameGuide") is { } guide) ui.CloseUIWindow(guide, false);
        EventManager.Send(new GameEvents.NormalLevelGameStart());
        host.RunFor(4f);
        var screen = ui.GetUI<CoreGameView>();
        if (screen?.gameRect?.Content == null) Console.Error.WriteLine("The level screen did not open.");
        return screen;
    }
}
