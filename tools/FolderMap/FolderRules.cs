using System.Text;

namespace Tallyburst.FolderMap;

/// <summary>A reference allowed against the direction: from a file to a folder, and why.</summary>
public sealed record FolderException(string FromFile, string ToFolder, string Reason);

/// <summary>
/// The direction the game's folders depend in: each folder uses only folders before it in <see cref="Order"/>;
/// start-up, the composition root, uses every folder and no folder uses it.
/// </summary>
public static class FolderRules
{
    public static readonly string[] Order =
        ["shared", "framework", "data", "services", "board", "levelgen", "screens", "guides", "meta"];

    public static readonly FolderException[] Exceptions =
    [
        new("framework/GameFacade.cs", "startup",
            "the one facade registers the two start-up commands and the quit and pause handlers as it is made"),
        new("framework/GameFacade.cs", "data", "the facade hands every folder the registered player data (UserProxy)"),
        new("framework/Logging.cs", "services", "LogManager.Init3rdLogSDK starts the social and analytics fronts"),
        new("framework/audio/SoundPlayMediator.cs", "data",
            "sounds and music follow the player's switches and the in-game music volume, read at every request"),
        new("framework/i18n/I18N.cs", "data", "the texts are rows of the data table"),
        new("framework/ui/UIManager.cs", "services", "every window's opening and closing is reported to analytics"),
        new("screens/home/HomePageUI.cs", "meta",
            "home's side entries show each feature's state: pass, tasks, offers, piggy bank, adventure"),
        new("screens/level/CoreGameView.Hud.cs", "meta", "the level screen's pass node shows the pass progress"),
        new("screens/windows/GameWinView.cs", "meta",
            "the win window fills the piggy bank, counts the won level for the tasks and asks for the remove-ads offer"),
        new("services/GameAdsManager.cs", "board", "a watched revive advert revives the game (GameManager.GameRevive)"),
        new("services/GameLogManager.cs", "board", "a level's events carry the running game's figures"),
        new("services/GameLogManager.cs", "meta", "events carry the task points and the adventure level"),
    ];

    public static bool Allowed(string from, string to) =>
        from == to || from == FolderGraph.RootFolder
        || to != FolderGraph.RootFolder && Rank(to) < Rank(from);

    static int Rank(string folder)
    {
        int i = Array.IndexOf(Order, folder);
        if (i < 0) throw new InvalidOperationException($"src/Game/{folder}/ has no place in the folder order (FolderRules.Order)");
        return i;
    }

    /// <summary>References against the direction that no exception covers.</summary>
    public static IReadOnlyList<FolderReference> Violations(IEnumerable<FolderReference> refs) =>
        refs.Where(r => !Allowed(r.FromFolder, r.ToFolder) && !IsExcepted(r)).ToList();

    public static bool IsExcepted(FolderReference r) =>
        Exceptions.Any(e => e.FromFile == r.FromFile && e.ToFolder == r.ToFolder);

    /// <summary>
    /// The folder picture: a Mermaid flowchart, start-up at the top, an arrow from each folder to each folder it
    /// uses. A use that another path of arrows already implies is left out; an excepted use is dotted.
    /// </summary>
    public static string Mermaid(IEnumerable<FolderReference> refs)
    {
        var folders = new[] { FolderGraph.RootFolder }.Concat(Order.Reverse()).ToList();
        var edges = refs.Select(r => (r.FromFolder, r.ToFolder)).Distinct().ToList();
        var allowed = edges.Where(e => Allowed(e.FromFolder, e.ToFolder)).ToHashSet();
        var sb = new StringBuilder("```mermaid\nflowchart TD\n");
        foreach (var (from, to) in edges.OrderBy(e => folders.IndexOf(e.FromFolder)).ThenBy(e => folders.IndexOf(e.ToFolder)))
        {
            bool excepted = !allowed.Contains((from, to));
            if (!excepted && Reaches(allowed, from, to, skip: (from, to))) continue;
            sb.Append("  ").Append(from).Append(excepted ? " -.-> " : " --> ").Append(to).Append('\n');
        }
        return sb.Append("```\n").ToString();
    }

    // Whether `to` can be reached from `from` along the edges, leaving out one edge.
    static bool Reaches(HashSet<(string, string)> edges, string from, string to, (string, string) skip)
    {
        var seen = new HashSet<string> { from };
        var todo = new Stack<string>();
        todo.Push(from);
        while (todo.Count > 0)
        {
            var at = todo.Pop();
            foreach (var (a, b) in edges)
            {
                if (a != at || (a, b) == skip || !seen.Add(b)) continue;
                if (b == to) return true;
                todo.Push(b);
            }
        }
        return false;
    }
}
