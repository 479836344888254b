using Desktop;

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

if (NativeEnvironment.UseOffscreenVideoWhenHeadless())
    Console.WriteLine("no display: drawing offscreen");

using var game = new DesktopGame(options);
game.Run();
return 0;
