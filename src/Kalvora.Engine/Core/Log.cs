namespace Kalvora.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, long Frame);

/// <summary>
/// One run's log. Lines go to the console, to an optional log file and to an in-memory list that
/// tests read. Messages are kept word for word. Safe to write from any thread.
/// </summary>
public sealed class LogSink
{
    readonly object gate = new();
    readonly List<LogEntry> entries = new();
    StreamWriter? file;

    /// <summary>Echo lines to standard output (the desktop turns this on; tests leave it off).</summary>
    public bool EchoToConsole { get; set; }

    /// <summary>Frame number stamped on each line; the host keeps it current.</summary>
    public long Frame { get; set; }

    /// <summary>Raised for every line; tests use it to fail on errors.</summary>
    public event Action<LogEntry>? Written;

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, Frame);
        lock (gate)
        {
            entries.Add(entry);
            if (entries.Count > 20000) entries.RemoveRange(0, 10000);
            if (file != null)
            {
                try { file.WriteLine(Log.Format(entry)); }
                catch (IOException) { file = null; }
            }
        }
        if (EchoToConsole)
        {
            if (level == LogLevel.Error) Console.Error.WriteLine(Log.Format(entry));
            else Console.WriteLine(Log.Format(entry));
        }
        Written?.Invoke(entry);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (gate) return entries.ToArray(); }
    }

    public bool Contains(string message, LogLevel? level = null)
    {
        lock (gate) return entries.Any(e => e.Message == message && (level == null || e.Level == level));
    }

    public int Count(string message)
    {
        lock (gate) return entries.Count(e => e.Message == message);
    }

    public void Clear()
    {
        lock (gate) entries.Clear();
    }

    /// <summary>Appends lines to a file as well. A file that cannot be opened is reported once and skipped.</summary>
    public void OpenFile(string path)
    {
        lock (gate)
        {
            CloseFile();
            try
            {
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                file = null;
                entries.Add(new LogEntry(LogLevel.Warning, $"log file {path} cannot be opened: {ex.Message}", Frame));
            }
        }
    }

    public void CloseFile()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }
}

/// <summary>The current host's log (see <see cref="LogSink"/>).</summary>
public static class Log
{
    static LogSink S => HostContext.Current.Log;

    /// <summary>Echo lines to standard output (the desktop turns this on; tests leave it off).</summary>
    public static bool EchoToConsole { get => S.EchoToConsole; set => S.EchoToConsole = value; }

    /// <summary>Frame number stamped on each line; the host keeps it current.</summary>
    public static long Frame { get => S.Frame; set => S.Frame = value; }

    public static void Info(string message) => S.Write(LogLevel.Info, message);
    public static void Warning(string message) => S.Write(LogLevel.Warning, message);
    public static void Error(string message) => S.Write(LogLevel.Error, message);
    public static void Write(LogLevel level, string message) => S.Write(level, message);

    /// <summary>Raised for every line of the current host's log; tests use it to fail on errors.</summary>
    public static event Action<LogEntry>? Written
    {
        add => S.Written += value;
        remove => S.Written -= value;
    }

    public static string Format(LogEntry e) => $"[{e.Level.ToString().ToLowerInvariant()}] {e.Message}";

    public static IReadOnlyList<LogEntry> Entries => S.Entries;
    public static bool Contains(string message, LogLevel? level = null) => S.Contains(message, level);
    public static int Count(string message) => S.Count(message);
    public static void Clear() => S.Clear();
    public static void OpenFile(string path) => S.OpenFile(path);
    public static void CloseFile() => S.CloseFile();
}
