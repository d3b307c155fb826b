using System.Diagnostics;
using Stuntfield.Engine;

// Writes every synthesised clip as a WAV file, to listen to and to inspect (e.g. with sox).
// usage: RenderSounds [output folder]
var folder = Path.GetFullPath(args.Length > 0 ? args[0] : "sounds");
Directory.CreateDirectory(folder);
var sw = Stopwatch.StartNew();
var clips = SoundSynth.CreateAll();
Console.WriteLine($"synthesised {clips.Length} clips in {sw.Elapsed.TotalMilliseconds:0} ms");
foreach (var clip in clips)
{
    var path = Path.Combine(folder, clip.name.Replace(' ', '_') + ".wav");
    WavFile.Write(clip, path);
    Console.WriteLine($"{path}: {clip.length:0.00} s, {clip.channels} channel(s)");
}
