/*
 * Drives the analytics hub's sinks against a real log file and reads that file back as JSON, one
 * record to a line. xUnit builds a new instance for each test, so every test gets its own hub and
 * folder, and Dispose deletes the folder. Most tests call a sink, check the returned bool and then
 * compare what Lines parses. Push registration and the store link are checked through their
 * callbacks instead.
 */
using System.Text.Json;
using Stuntfield.Engine;
using Xunit;

namespace Engine.Tests.Services;

public class AnalyticsTests : IDisposable
{
    /// <summary>
    /// The GUID keeps tests and parallel runs from appending to one another's log.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "stuntfield-analytics-" + Guid.NewGuid().ToString("N"));
    readonly AnalyticsHub hub;

    public AnalyticsTests()
    {
        Debug.EchoToConsole = false;
        // The clock is fixed so that the time field can be compared as exact text.
        hub = new AnalyticsHub(new AnalyticsLog(Path.Combine(dir, AnalyticsLog.FileName)) { Clock = () => new DateTimeOffset(2024, 5, 1, 12, 0, 0, TimeSpan.Zero) });
    }

    /// <summary>
    /// Directory.Delete throws when the folder is missing, so the check covers a test that ends
    /// without one.
    /// </summary>
    public void Dispose() { if (Directory.Exists(dir)) Directory.Delete(dir, true); }

    /// <summary>
    /// Reads the file afresh on each call. Parse throws on a half-written or interleaved line, so
    /// this also checks that each line is whole. Clone detaches the element from its document.
    /// </summary>
    List<JsonElement> Lines() => File.ReadAllLines(hub.Log.Path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    [Fact]
    public void EachSink_AppendsOneJsonLine_WithTimeSinkEventAndParams()
    {
        // The progression sink refuses events until this call, see
        // Progression_SendsNothingBeforeItIsInitialised.
        hub.Progression.Initialize();
        Assert.True(hub.Events.LogEvent("LevelStarted", "Classic", "0"));
        Assert.True(hub.Social.LogAppEvent("LevelStarted", null, new Dictionary<string, object?> { ["mode"] = "Classic", ["level"] = 0 }));
        Assert.True(hub.Progression.AddProgressionEvent(ProgressionStatus.Start, "1.0", "Classic", "0"));
        Assert.True(hub.Attribution.RecordCrossPromoteImpression("com.example.app", "Native", new Dictionary<string, string> { ["af_sub1"] = "MainMenu" }));
        var lines = Lines();
        Assert.Equal(new[] { "event", "social", "progression", "attribution" }, lines.Select(l => l.GetProperty("sink").GetString()));
        Assert.Equal("2024-05-01T12:00:00.0000000+00:00", lines[0].GetProperty("time").GetString());
        // The event sink takes a name, a key and a value, so "Classic" is the key here and "0"
        // stays a string, while the social sink's level below stays a number.
        Assert.Equal("0", lines[0].GetProperty("params").GetProperty("Classic").GetString());
        Assert.Equal(0, lines[1].GetProperty("params").GetProperty("level").GetInt32());
        Assert.Equal("Start", lines[2].GetProperty("event").GetString());
        // The status becomes the event name and the arguments after it become numbered parameters:
        // "1.0" comes first, so "Classic" is progression2.
        Assert.Equal("Classic", lines[2].GetProperty("params").GetProperty("progression2").GetString());
        Assert.Equal("MainMenu", lines[3].GetProperty("params").GetProperty("af_sub1").GetString());
    }

    [Fact]
    public void FailingSink_IsLoggedAndReportsFalse_OthersStillRecord()
    {
        // The failure message is read from this host's log lines, so the host must exist before
        // the sink fails.
        using var host = new Stuntfield.Engine.Hosting.GameHost(new Stuntfield.Engine.Hosting.HeadlessBackend());
        hub.Social.Failing = true;
        Assert.False(hub.Social.LogAppEvent("LevelFailed", null, null));
        // Send returns false if one sink fails, yet the rest still write. The direct call above
        // leaves no line, so the three expected lines all come from Send, progression included
        // although this test never initialises it.
        Assert.False(hub.Send("Native", new Dictionary<string, object?> { ["App_Name"] = "Show" }));
        Assert.Equal(new[] { "event", "progression", "attribution" }, Lines().Select(l => l.GetProperty("sink").GetString()));
        Assert.Contains(host.Runtime.LogLines, l => l.StartsWith("Analytics social failed to record LevelFailed"));
    }

    [Fact]
    public void Progression_SendsNothingBeforeItIsInitialised()
    {
        Assert.False(hub.Progression.AddProgressionEvent(ProgressionStatus.Fail, "1.0"));
        Assert.False(File.Exists(hub.Log.Path));
    }

    [Fact]
    public void Appends_FromManyThreads_LoseNoLine()
    {
        // Each event name is unique, so a lost line leaves the set below 400.
        Parallel.For(0, 400, i => hub.Events.LogEvent("e" + i, "p", i.ToString()));
        var names = Lines().Select(l => l.GetProperty("event").GetString()).ToHashSet();
        Assert.Equal(400, names.Count);
    }

    [Fact]
    public void Push_RegistersOnce_AndDeliversMessages()
    {
        string? token = null, sender = null;
        // The token is checked straight after the call, so the callback must run before
        // RegisterForPush returns.
        Assert.True(hub.Events.RegisterForPush(t => token = t, s => sender = s));
        Assert.False(string.IsNullOrEmpty(token));
        hub.Events.DeliverMessage("maker");
        Assert.Equal("maker", sender);
    }

    [Fact]
    public void AttributeAndOpenStore_HandsBackAnEscapedStoreLink()
    {
        string? link = null;
        // The & and = in the id must come back as %26 and %3D, or x=1 would become a query
        // parameter of its own.
        Assert.True(hub.Attribution.AttributeAndOpenStore("com.example.app&x=1", "Native", null, l => link = l));
        Assert.Equal("https://play.google.com/store/apps/details?id=com.example.app%26x%3D1", link);
    }
}
