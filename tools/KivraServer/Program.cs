using Stuntfield.Engine;
using Stuntfield.Tools.KivraServer;

// The maker's web server for development: serves assets/remote/ on 127.0.0.1.
// usage: KivraServer [--port N] [--root DIR]        serve (port 0 takes a free one)
//        KivraServer --draw-pictures [--root DIR]   redraw the sample promotion pictures
int port = 8787;
string? root = null;
bool draw = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], out var p) && p is >= 0 and <= 65535: port = p; i++; break;
        case "--root" when i + 1 < args.Length: root = args[++i]; break;
        case "--draw-pictures": draw = true; break;
        default:
            Console.Error.WriteLine("usage: KivraServer [--port N] [--root DIR] | --draw-pictures [--root DIR]");
            return 2;
    }
}
root ??= FindRemoteFolder();
if (!Directory.Exists(root)) { Console.Error.WriteLine($"no such folder: {root}"); return 1; }

if (draw)
{
    foreach (var path in SamplePictures.WriteAll(Path.Combine(root, "wp-content", "creatives", "pictures"))) Console.WriteLine(path);
    return 0;
}

using var server = new StaticFileServer(root, port, Console.WriteLine);
Console.WriteLine($"Serving {root} at {server.BaseUrl} (Ctrl+C stops)");
Console.WriteLine($"Play against it: dotnet run --project src/Game -- --kivra-url {server.BaseUrl}");
var stop = new ManualResetEventSlim();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Set(); };
AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Set();
stop.Wait();
return 0;

// The repository's assets/remote/ above the working folder, else the one next to the game's assets.
static string FindRemoteFolder()
{
    for (var d = new DirectoryInfo(Environment.CurrentDirectory); d != null; d = d.Parent)
    {
        var candidate = Path.Combine(d.FullName, "assets", "remote");
        if (Directory.Exists(candidate)) return candidate;
    }
    return Path.Combine(Application.dataPath, "remote");
}
