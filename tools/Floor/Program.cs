/*
 * Runs the timing window for 60 frames per requested second, 180 by default.
 */
using Floor;

var seconds = 3.0;
for (int i = 0; i + 1 < args.Length; i++)
    if (args[i] == "--seconds" && double.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out var s)) seconds = s;
using var window = new FloorWindow(seconds);
window.Run();
