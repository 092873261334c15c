using System.Globalization;
using Broadside.Engine;
using Broadside.Game;
using Broadside.Game.DevTools;

// The level-building actions and table exports: `dotnet run --project tools/LevelTools -- ACTION SCENE.json [ARGS]`.
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
Log.ConsoleEnabled = false;
if (Directory.Exists("content")) ContentRoot.Override(Path.GetFullPath("content"));
TypeRegistry.Register(typeof(GameAssembly).Assembly);
return LevelTool.Run(args, Console.Out, Console.Error);
