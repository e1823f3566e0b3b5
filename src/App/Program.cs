using Orv.App;
using Orv.Engine.Window.Demo;

// Until the game has its own boot, the executable runs the platform demo scene.
return AppRunner.Execute(args, DemoScene.Boot, Console.Out, Console.Error);
