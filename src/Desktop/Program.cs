using ContentServer;
using Desktop;
using Desktop.Audio;

// The game starts its own program again as its content server (see ContentServerProcess).
return args is [ContentServerChild.Flag, .. var serverArgs] ? ServeForGame(serverArgs) : Play(args);

// Apart from the game's path, so that the server's process loads nothing of the window.
static int ServeForGame(string[] args) =>
    ContentServerChild.RunAsync(args, Console.OpenStandardInput(), Console.Out).GetAwaiter().GetResult();

static int Play(string[] args)
{
    if (!HostOptions.TryParse(args, out var options, out var error))
    {
        Console.Error.WriteLine(error);
        Console.Error.WriteLine(HostOptions.Usage);
        return 2;
    }
    if (options.ShowHelp)
    {
        Console.WriteLine(HostOptions.Usage);
        return 0;
    }

    using var signals = QuitSignals.Listen();
    using var folderLock = DataFolderLock.TryTake(options.DataDir ?? Engine.Platform.DataFolder.Resolve(null), out var inUse);
    if (folderLock == null)
    {
        Console.Error.WriteLine(inUse);
        return 1;
    }

    NativeEnvironment.ReturnLargeBlocksWhenFreed();
    if (NativeEnvironment.UseOffscreenVideoWhenHeadless())
        Console.WriteLine("no display: drawing offscreen");

    // The host first: its content server and picture decoding start now and run while the window opens.
    // The window owns it from here and closes it.
    using var game = new DesktopGame(new GameHost(options, deviceInput: null, log => new MonoGameAudioBackend(log)));
    signals.QuitThrough(game.Host.Runtime.RequestQuit);
    game.Run();
    return signals.ExitCode;
}
