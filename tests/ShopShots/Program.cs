using Broadside.Engine;
using Broadside.Game;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.UI.Lobby;

// Opens the lobby's shop of lots in the game window and writes three pictures into OUT_DIR:
//   shop.png    - the top of the shop: the day offer with its countdown and the sliding bundles;
//   packs.png   - the shop scrolled to the gem and coin packs (the video coins taken, so dimmed);
//   confirm.png - the purchase window of the gems-to-coins exchange.
// Usage: Broadside.ShopShots OUT_DIR DATA_DIR [WIDTHxHEIGHT] (1280x720 unless given).
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: Broadside.ShopShots OUT_DIR DATA_DIR [WIDTHxHEIGHT]");
    return 2;
}
var outDir = Path.GetFullPath(args[0]);
AppPaths.DataDir = args[1];
int width = 1280, height = 720;
if (args.Length > 2)
{
    var wh = args[2].Split('x');
    if (wh.Length != 2 || !int.TryParse(wh[0], out width) || !int.TryParse(wh[1], out height))
    {
        Console.Error.WriteLine("the size is WIDTHxHEIGHT");
        return 2;
    }
}
Directory.CreateDirectory(outDir);
Directory.CreateDirectory(AppPaths.DataDir);
Log.ConsoleEnabled = false;
using var logFile = new FileLogSink(Path.Combine(AppPaths.DataDir, "broadside.log"));
Log.AddSink(logFile);
GameRandom.SetSeed(5);
TypeRegistry.Register(typeof(GameAssembly).Assembly);

var window = new RaylibPlatform(width, height, targetFps: 0) { DrawsOnlyPictures = true };
using var runtime = new EngineRuntime(window);
runtime.Scenes.LoadScene("LogoScene");
bool tutorialLeft = false;
int lobbyFrames = 0, taken = 0;
PurchasingStore? store = null;
void Shot(string name)
{
    window.ScreenshotNextFrame(Path.Combine(outDir, name + ".png"));
    taken++;
}
for (long f = 0; f < 100_000 && !window.QuitRequested; f++)
{
    runtime.RunFrame(0.02);
    var scene = SceneManager.ActiveScene?.Name;
    if (scene == "Mission_Tutorial" && !runtime.Scenes.HasPendingLoads && !tutorialLeft)
    {
        tutorialLeft = true;
        GameManager.Instance!.EndCurrentMission();
        continue;
    }
    if (scene != "S_Scene" || runtime.Scenes.HasPendingLoads) continue;
    lobbyFrames++;
    if (lobbyFrames == 30)
    {
        // A wallet that pays the exchange, and the video coins taken an hour ago.
        PlayerData.CoinsLobbyAmount = 1250;
        PlayerData.DiamondsLobbyAmount = 40;
        PlayerData.LastTimeOfAdsCoins = DateTime.Now.AddHours(-1);
        store = EngineObject.FindFirstObjectByType<PurchasingStore>(includeInactive: true);
        if (store?.manager is null) break;
        store.manager.GoToState(store);
    }
    if (lobbyFrames == 90) Shot("shop");
    if (lobbyFrames == 100) store!.ShowCrystalOffers();
    if (lobbyFrames == 130) Shot("packs");
    if (lobbyFrames == 140) store!.GetComponentsInChildren<PurchaseLotImage>().FirstOrDefault(t => t.purchasedLot?.IsExchange == true)?.OnClick();
    if (lobbyFrames == 170) Shot("confirm");
    if (lobbyFrames == 175) window.QuitRequested = true;
}
runtime.Quit();
if (taken < 3)
{
    Console.Error.WriteLine($"only {taken} pictures taken (lobby frames {lobbyFrames}, shop {(store is null ? "missing" : "found")})");
    return 1;
}
return 0;
