/*
 * Parses the arguments into options, then runs the game on the headless or Raylib backend they
 * select.
 */
using Stuntfield.Engine.Hosting;
using Stuntfield.Engine.Raylib;
using Stuntfield.Launch;

var options = LaunchOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine(error);
    // Parsing that yields the usage text exits with 0, another error with 2.
    return error == LaunchOptions.Usage ? 0 : 2;
}
return GameLauncher.Run(options, o => o.Headless ? new HeadlessBackend() : new RaylibBackend(o.Width, o.Height, o.Mute, o.EdgeSmoothing));
