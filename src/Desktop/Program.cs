using ContentServer;
using Desktop;
using Desktop.Audio;

// The game starts its own program again as its content server (see ContentServerProcess).
return args is [ContentServerChild.Flag, .. var serverArgs] ? ServeForGame(serverArgs) : Play(args);

// Apart from the game's path, so that the server's process loads nothing of the window. The game hands it
// its own data folder, held by the game's lock: the server's start-up profile lives there beside the game's.
static int ServeForGame(string[] args)
{
    int at = Array.IndexOf(args, "--data-dir");
    if (at >= 0 && at + 1 < args.Length && Directory.Exists(args[at + 1])) JitProfile.Start(args[at + 1], JitProfile.ServerFileName);
    var fromGame = new GamePipe(Console.OpenStandardInput(), EndAtOnce);
    return ContentServerChild.RunAsync(args, fromGame, Console.Out).GetAwaiter().GetResult();
}

// Its game died: nobody reads what it would still say, and the runtime's own end would write into the folder.
static void EndAtOnce()
{
    using var self = System.Diagnostics.Process.GetCurrentProcess();
    self.Kill();
}

static int Play(string[] args)
{
    // Before any thread of the host, the window or the GL driver allocates.
    string? allocatorNote = AllocatorSettings.OfThisProcess.Apply();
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
    var dataDir = options.DataDir ?? Engine.Platform.DataFolder.Resolve(null);
    using var folderLock = DataFolderLock.TryTake(dataDir, out var inUse);
    if (folderLock == null)
    {
        Console.Error.WriteLine(inUse);
        return 1;
    }
    JitProfile.Start(dataDir);

    if (NativeEnvironment.UseOffscreenVideoWhenHeadless())
        Console.WriteLine("no display: drawing offscreen");

    // The host first: its content server, picture decoding and the scene's build start now and run while the window opens.
    // The window owns it from here and closes it.
    using var game = new DesktopGame(new GameHost(options, deviceInput: null, log => new MonoGameAudioBackend(log)));
    if (allocatorNote != null) game.Host.Log.Warning(allocatorNote);
    signals.QuitThrough(game.Host.Runtime.RequestQuit);
    // A run closed before its title leaves the start-up profiles it started with.
    game.Host.TitleShown = () => JitProfile.TitleReached(dataDir);
    game.Run();
    return signals.ExitCode;
}
