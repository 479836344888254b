using Desktop;
using Desktop.Audio;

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
signals.QuitThrough(game.Host.Runtime.RequestQuit);
game.Run();
return signals.ExitCode;
