/*
 * Writes one message of each kind and checks it in two places: the log file, where warnings and
 * errors gain a prefix, and the runtime's memory, where the text stays bare and the level is kept
 * beside it.
 */
using Stuntfield.Engine;
using Stuntfield.Testing;

namespace Engine.Tests.Core;

/// <summary>Warnings and errors are marked in the log's output; every line keeps its text.</summary>
public class LogLevelTests
{
    [Fact]
    public void WarningsAndErrorsAreMarked_PlainLinesAndTheirTextsAreKept()
    {
        var folder = Path.Combine(Path.GetTempPath(), "sf-log-" + Guid.NewGuid().ToString("N"));
        using var host = TestHost.Scene(() => { });
        // A unique tag lets the test pick its own lines out of whatever else is logged.
        string tag = Guid.NewGuid().ToString("N");
        Debug.OpenLogFile(folder);
        try
        {
            Debug.Log("FireBase Not Initialized " + tag);
            Debug.LogWarning("low on pool objects " + tag);
            Debug.LogError("scene failed " + tag);
            Debug.LogException(new InvalidOperationException("boom " + tag));
        }
        finally { Debug.CloseLogFile(); }

        var lines = File.ReadAllLines(Path.Combine(folder, "log.txt")).Where(l => l.Contains(tag)).ToList();
        Assert.Equal("FireBase Not Initialized " + tag, lines[0]);
        Assert.Equal("warning: low on pool objects " + tag, lines[1]);
        Assert.Equal("error: scene failed " + tag, lines[2]);
        // Matches just the beginning, since the logged exception may continue past its message.
        Assert.StartsWith("error: System.InvalidOperationException: boom " + tag, lines[3]);

        var runtime = host.Runtime;
        // Other lines may come first, so both lists are read from this test's first entry.
        // LogLines and LogLevels must therefore run in parallel, one level per entry.
        int at = runtime.LogLines.ToList().FindIndex(l => l == "FireBase Not Initialized " + tag);
        Assert.Equal(new[] { "FireBase Not Initialized " + tag, "low on pool objects " + tag, "scene failed " + tag },
            runtime.LogLines.Skip(at).Take(3));
        Assert.Equal(new[] { LogLevel.Info, LogLevel.Warning, LogLevel.Error, LogLevel.Error }, runtime.LogLevels.Skip(at).Take(4));
        Directory.Delete(folder, true);
    }
}
