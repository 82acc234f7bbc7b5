using Tallyburst;
using Tallyburst.Engine;

// Usage: PlayerDataKillHelper DATA_DIR
// Starts on the data folder, then rewrites every player record and a saved board round after round, each round
// holding the next number n in all of them, and prints "n" once a round is whole. The parent kills it at a random
// moment and checks that every record reads either the last whole round or the one under way.
if (args.Length != 1) { Console.Error.WriteLine("usage: DATA_DIR"); return 2; }
using var host = new HeadlessHost(new HostOptions { DataDir = args[0] });
var user = new UserProxy();
GameFacade.Instance.RegisterProxy(user);
SaveManager.Instance.Init();
int n = user.CoinNum;
Console.WriteLine("start " + n);
while (true)
{
    n++;
    user.CoinNum = n;
    user.LevelSteps = n;
    user.CurPassScore = n;
    user.AddGuideLog("round" + n);
    user.AddTaichiRevenue(n - user.TaichiAdsRevenue);
    user.SaveGoogleAdsTaichiData();
    var board = new DiagonalModeData { level = n, score = n };
    for (int y = 0; y < 12; y++) board.matrixData.Add(Enumerable.Range(0, 9).Select(x => new NumGridData(1 + (x + y + n) % 9, false) { oriX = x, oriY = y }).ToList());
    SaveManager.Instance.SaveDiagonalData(board);
    Console.WriteLine(n);
}
