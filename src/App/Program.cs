using Orv.App;

// The executable starts the game: the load screen, the start-up steps against the game server, the turf map.
GameApp? game = null;
try
{
    return AppRunner.Execute(args, options => (game = new GameApp(options, Console.Out)).Boot, Console.Out, Console.Error);
}
finally
{
    game?.Dispose();
}
