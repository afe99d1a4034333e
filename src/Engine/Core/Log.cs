namespace PaintArena.Engine;

public enum LogLevel { Info, Warning, Error }

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The engine's log: plain lines to every sink (console, log file) and to captures.</summary>
public static class Log
{
    static readonly List<ILogSink> s_Sinks = new();
    static readonly object s_Lock = new();
    [ThreadStatic] static List<LogCapture> t_Captures;
    [ThreadStatic] static LogHold t_Hold;

    public static void Info(string message) => Write(LogLevel.Info, message ?? "Null");
    public static void Warning(string message) => Write(LogLevel.Warning, message ?? "Null");
    public static void Error(string message) => Write(LogLevel.Error, message ?? "Null");
    public static void Exception(Exception e) => Write(LogLevel.Error, e.ToString());

    /// <summary>The text with control characters (a NUL from a damaged file) written as \uXXXX, so a
    /// message never carries raw bytes to a console or a log file.</summary>
    public static string Printable(string text)
    {
        if (text == null) return null;
        bool clean = true;
        foreach (char c in text)
            if (char.IsControl(c) && c != '\n' && c != '\t') { clean = false; break; }
        if (clean) return text;
        var sb = new System.Text.StringBuilder(text.Length + 16);
        foreach (char c in text)
            if (char.IsControl(c) && c != '\n' && c != '\t') sb.Append("\\u").Append(((int)c).ToString("x4"));
            else sb.Append(c);
        return sb.ToString();
    }

    public static void AddSink(ILogSink sink)
    {
        lock (s_Lock) s_Sinks.Add(sink);
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (s_Lock) s_Sinks.Remove(sink);
    }

    /// <summary>Records what this thread logs until disposed (tests read it).</summary>
    public static LogCapture Capture()
    {
        var c = new LogCapture();
        (t_Captures ??= new()).Add(c);
        return c;
    }

    internal static void EndCapture(LogCapture c) => t_Captures?.Remove(c);

    /// <summary>Keeps what this thread logs, unwritten, until the hold is disposed; the lines are
    /// then written by <see cref="LogHold.Replay"/> on the thread that waits for this one's work, so
    /// they land where that thread would have written them itself.</summary>
    public static LogHold Hold()
    {
        // A second hold would drop the first one's lines unreplayed.
        if (t_Hold != null) throw new InvalidOperationException("This thread already holds its log.");
        return t_Hold = new LogHold();
    }

    internal static void EndHold(LogHold hold)
    {
        if (ReferenceEquals(t_Hold, hold)) t_Hold = null;
    }

    public static void Write(LogLevel level, string message)
    {
        if (t_Hold != null)
        {
            t_Hold.Add(level, message);
            return;
        }
        message = Printable(message);
        if (t_Captures != null)
            foreach (var c in t_Captures) c.Add(level, message);
        lock (s_Lock)
        {
            foreach (var s in s_Sinks)
            {
                try { s.Write(level, message); }
                catch { /* a broken sink must not break the game */ }
            }
        }
    }
}

/// <summary>Lines held back by <see cref="Log.Hold"/>.</summary>
public sealed class LogHold : IDisposable
{
    readonly List<(LogLevel Level, string Message)> m_Entries = new();

    internal LogHold() { }

    internal void Add(LogLevel level, string message)
    {
        lock (m_Entries) m_Entries.Add((level, message));
    }

    /// <summary>Stops holding the lines of the thread that took the hold.</summary>
    public void Dispose() => Log.EndHold(this);

    /// <summary>Writes the held lines in their order, as if logged now on this thread, and forgets them.</summary>
    public void Replay()
    {
        (LogLevel Level, string Message)[] lines;
        lock (m_Entries)
        {
            lines = m_Entries.ToArray();
            m_Entries.Clear();
        }
        foreach (var (level, message) in lines) Log.Write(level, message);
    }
}

public sealed class LogCapture : IDisposable
{
    public readonly List<(LogLevel Level, string Message)> Entries = new();

    internal void Add(LogLevel level, string message)
    {
        lock (Entries) Entries.Add((level, message));
    }

    public IEnumerable<string> Lines => Entries.Select(e => e.Message);
    public IEnumerable<string> Warnings => Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);
    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public bool Contains(string text) => Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    public void Dispose() => Log.EndCapture(this);
}

/// <summary>Plain lines on standard output; warnings and errors are prefixed. Ordinary lines are
/// for the log file: the console shows them only when <see cref="ShowInfo"/> is set.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public bool ShowInfo;

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Info && !ShowInfo) return;
        string line = level switch
        {
            LogLevel.Warning => "warning: " + message,
            LogLevel.Error => "error: " + message,
            _ => message,
        };
        Console.Out.WriteLine(line);
    }
}

/// <summary>Appends timestamped lines to a file. At <see cref="MaxBytes"/> the file becomes
/// "NAME.1" (replacing the older one) and a new file starts, so a long run keeps at most two. A
/// disk that refuses a line (full, gone) ends the file's log quietly: the game must play on.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 1024 * 1024;

    StreamWriter m_Writer;
    long m_Bytes;
    bool m_Broken;

    public string Path { get; }
    public long MaxBytes { get; }
    /// <summary>The one older file kept.</summary>
    public string OldPath => Path + ".1";

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes)
    {
        Path = path;
        MaxBytes = Math.Max(1024, maxBytes);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        if (File.Exists(path) && new FileInfo(path).Length >= MaxBytes) File.Move(path, OldPath, true);
        Open();
    }

    void Open()
    {
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        m_Bytes = stream.Length;
        m_Writer = new StreamWriter(stream) { AutoFlush = true };
    }

    // Written out: building them with LINQ and enum names cost ~1 ms at the first log line.
    static readonly string[] s_LevelNames = ["INFO   ", "WARNING", "ERROR  "];
    char[] m_Line = new char[256];

    /// <summary>One line built in a reused buffer and written at once: games log while they play.</summary>
    public void Write(LogLevel level, string message)
    {
        if (m_Broken) return;
        try
        {
            WriteLine(level, message);
            if (m_Bytes >= MaxBytes) Rotate();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            m_Broken = true;
            CloseQuietly();
        }
    }

    void WriteLine(LogLevel level, string message)
    {
        message ??= "";
        string name = (uint)level < (uint)s_LevelNames.Length ? s_LevelNames[(int)level] : level.ToString().ToUpperInvariant().PadRight(7);
        int need = 64 + name.Length + message.Length;
        if (m_Line.Length < need) m_Line = new char[need * 2];
        var line = m_Line.AsSpan();
        if (!DateTime.Now.TryFormat(line, out int n, "yyyy-MM-dd HH:mm:ss.fff"))
        {
            string text = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {name} {message}";
            m_Writer.WriteLine(text);
            m_Bytes += System.Text.Encoding.UTF8.GetByteCount(text) + 1;
            return;
        }
        line[n++] = ' ';
        name.CopyTo(line[n..]);
        n += name.Length;
        line[n++] = ' ';
        message.CopyTo(line[n..]);
        n += message.Length;
        m_Writer.WriteLine(line[..n]);
        m_Bytes += System.Text.Encoding.UTF8.GetByteCount(line[..n]) + 1;
    }

    void Rotate()
    {
        m_Writer.Dispose();
        m_Writer = null;
        File.Move(Path, OldPath, true);
        Open();
    }

    void CloseQuietly()
    {
        try { m_Writer?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
        m_Writer = null;
    }

    public void Dispose() => CloseQuietly();
}
