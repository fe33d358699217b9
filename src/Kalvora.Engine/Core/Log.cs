using System.Globalization;
using System.Text;

namespace Kalvora.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, long Frame)
{
    /// <summary>When the line was written, in UTC.</summary>
    public DateTime TimeUtc { get; init; }
}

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
        var entry = new LogEntry(level, Log.Cap(message ?? ""), Frame) { TimeUtc = WallClock.UtcNow };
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
                entries.Add(new LogEntry(LogLevel.Warning, $"log file {path} cannot be opened: {ex.Message}", Frame) { TimeUtc = WallClock.UtcNow });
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

/// <summary>The current host's log (see <see cref="LogSink"/>), and the form of its lines.</summary>
public static class Log
{
    static LogSink S => HostContext.Current.Log;

    /// <summary>Longest message kept, in characters; past it a line is cut and says how much was dropped.</summary>
    public const int MaxLineChars = 4096;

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

    /// <summary>
    /// "2026-12-25T14:09:45.123Z [info] message". Each further line of a message gets the same
    /// stamp and an indent, and control characters show as '?', so text taken from a save or a
    /// file can neither forge a line of its own nor drive the terminal.
    /// </summary>
    public static string Format(LogEntry e)
    {
        string head = e.TimeUtc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)
            + " [" + e.Level.ToString().ToLowerInvariant() + "] ";
        var sb = new StringBuilder(head.Length + e.Message.Length + 8);
        sb.Append(head);
        string msg = e.Message;
        for (int i = 0; i < msg.Length; i++)
        {
            char c = msg[i];
            if (c == '\n')
            {
                if (i == msg.Length - 1) break;
                sb.Append(Environment.NewLine).Append(head).Append("  ");
            }
            else if (c == '\r' && i + 1 < msg.Length && msg[i + 1] == '\n') { }
            else if (char.IsControl(c) && c != '\t') sb.Append('?');
            else sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>Cuts a message past <see cref="MaxLineChars"/>, with a marker that says how much went.</summary>
    public static string Cap(string message)
    {
        if (message.Length <= MaxLineChars) return message;
        int keep = MaxLineChars;
        if (char.IsHighSurrogate(message[keep - 1])) keep--; // never split a character in two
        return message[..keep] + $" [... {(message.Length - keep).ToString(CultureInfo.InvariantCulture)} more characters cut]";
    }

    public static IReadOnlyList<LogEntry> Entries => S.Entries;
    public static bool Contains(string message, LogLevel? level = null) => S.Contains(message, level);
    public static int Count(string message) => S.Count(message);
    public static void Clear() => S.Clear();
    public static void OpenFile(string path) => S.OpenFile(path);
    public static void CloseFile() => S.CloseFile();
}
