using Tallyburst;
using Tallyburst.Engine;

// Usage: PlayerDataKillHelper DATA_DIR
// Starts on the data folder, then rewrites every player record and a saved board round after round, each round
// holding the next number n in all of them, and prints "n" once a round is whole. The parent kills it at a random
// moment and checks that every record reads either the last whole round or the one under way.
//        PlayerDataKillHelper DATA_DIR piggy
// Buys a piggy bank holding 400 coins, prints "paid", then waits to be killed.
if (args.Length is not (1 or 2)) { Console.Error.WriteLine("usage: DATA_DIR [piggy]"); return 2; }
using var host = new HeadlessHost(new HostOptions { DataDir = args[0] });
var user = new UserProxy();
GameFacade.Instance.RegisterProxy(user);
if (args.Length == 2 && args[1] == "piggy")
{
    var piggy = new PiggyBankProxy();
    GameFacade.Instance.RegisterProxy(piggy);
    user.CurLevel = 10;
    piggy.Init();
    user.PiggyBankVo.coinNum = 400;
    Console.WriteLine("before " + user.CoinNum);
    piggy.PayOut();
    Console.WriteLine("paid");
    while (true) Thread.Sleep(1000);
}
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
