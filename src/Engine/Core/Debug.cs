namespace Stuntfield.Engine;

/// <summary>How much a log line matters; warnings and errors are marked in the log's output.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>The diagnostic log: lines to standard error and to log.txt in the data folder. A line keeps its text
/// exactly; in the output a warning starts with "warning: " and an error with "error: ", plain lines are unmarked.</summary>
public static class Debug
{
    static readonly object gate = new();
    static StreamWriter? file;
    static string? filePath;

    /// <summary>Writes lines to stderr too; tests running many games turn it off to keep their output readable.</summary>
    public static bool EchoToConsole { get; set; } = true;

    /// <summary>The current game's lines stay in its own log only, never in stderr or log.txt: a game the player
    /// does not see (one that warms up code in the background) must not write into the log of the one they do.</summary>
    public static bool KeepToThisGame
    {
        get => Runtime.HasCurrent && Runtime.Current.GetService<Kept>() != null;
        set => Runtime.Current.SetService(value ? new Kept() : null);
    }

    sealed class Kept { }

    /// <summary>Opens (appending) the log file in the given folder; later lines go there as well.</summary>
    public static void OpenLogFile(string folder)
    {
        lock (gate)
        {
            var path = Path.Combine(folder, "log.txt");
            if (path == filePath) return;
            file?.Dispose();
            Directory.CreateDirectory(folder);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            filePath = path;
        }
    }
    public static void CloseLogFile()
    {
        lock (gate) { file?.Dispose(); file = null; filePath = null; }
    }

    public static void Log(object? message) => Write(LogLevel.Info, message?.ToString() ?? "Null");
    public static void Log(object? message, object? value) => Write(LogLevel.Info, $"{message}{value}");
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");
    public static void LogError(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null");
    public static void LogException(Exception e) => Write(LogLevel.Error, e.ToString());

    /// <summary>The line as written out: the text, after its level's mark.</summary>
    public static string Marked(LogLevel level, string line) => level switch
    {
        LogLevel.Warning => "warning: " + line,
        LogLevel.Error => "error: " + line,
        _ => line,
    };

    static void Write(LogLevel level, string line)
    {
        if (Runtime.HasCurrent)
        {
            var runtime = Runtime.Current;
            if (runtime.log.Count > 5000)
            {
                runtime.log.RemoveRange(0, 1000);
                runtime.logLevels.RemoveRange(0, 1000);
            }
            runtime.log.Add(line);
            runtime.logLevels.Add(level);
            if (runtime.GetService<Kept>() != null) return;
        }
        lock (gate)
        {
            string output = Marked(level, line);
            if (EchoToConsole) Console.Error.WriteLine(output);
            file?.WriteLine(output);
        }
    }
}
