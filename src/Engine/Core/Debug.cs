namespace Stuntfield.Engine;

/// <summary>The diagnostic log: plain lines to standard error and to log.txt in the data folder.</summary>
public static class Debug
{
    static readonly object gate = new();
    static StreamWriter? file;
    static string? filePath;

    /// <summary>Writes lines to stderr too; tests running many games turn it off to keep their output readable.</summary>
    public static bool EchoToConsole { get; set; } = true;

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

    public static void Log(object? message) => Write(message?.ToString() ?? "Null");
    public static void Log(object? message, object? value) => Write($"{message}{value}");
    public static void LogWarning(object? message) => Write(message?.ToString() ?? "Null");
    public static void LogError(object? message) => Write(message?.ToString() ?? "Null");
    public static void LogException(Exception e) => Write(e.ToString());

    static void Write(string line)
    {
        if (Runtime.HasCurrent)
        {
            var log = Runtime.Current.log;
            if (log.Count > 5000) log.RemoveRange(0, 1000);
            log.Add(line);
        }
        lock (gate)
        {
            if (EchoToConsole) Console.Error.WriteLine(line);
            file?.WriteLine(line);
        }
    }
}
