/*
 * Turns each event into one line of JSON and appends it to a file that is opened and closed per
 * call. Append takes the time from the clock, has Format build the text, then writes it. I/O and
 * access errors while writing are caught there, and a flag limits the warnings to one per
 * instance.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace PaintArena.Engine;

/// <summary>
/// Appends events to a local file, one JSON object per line:
/// <c>{"time":"2026-12-22T23:00:00.000Z","kind":"progression","name":"Level-5","parameters":{...}}</c>.
/// A write that fails logs one warning and is dropped: reporting must never stop the game.
/// </summary>
public sealed class EventLogFile
{
    readonly Func<DateTime> m_Clock;
    bool m_Warned;

    public string Path { get; }

    public EventLogFile(string path, Func<DateTime> utcClock = null)
    {
        // Made absolute here, so a later change of working directory does not move the log.
        Path = System.IO.Path.GetFullPath(path);
        m_Clock = utcClock ?? (() => DateTime.UtcNow);
    }

    public void Append(string kind, string name, IReadOnlyDictionary<string, object> parameters = null)
    {
        string line = Format(m_Clock(), kind, name, parameters);
        try
        {
            string dir = System.IO.Path.GetDirectoryName(Path);
            // Repeated on each append, which does nothing for an existing folder and recreates one
            // deleted during the run.
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Sharing lets other handles read or write the file while this one is open.
            using var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            var bytes = Encoding.UTF8.GetBytes(line + "\n");
            stream.Write(bytes, 0, bytes.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the warning is suppressed; later appends still try to write, so logging resumes
            // once the file is accessible.
            if (m_Warned) return;
            m_Warned = true;
            Log.Warning($"Cannot write events to '{Path}': {e.Message}");
        }
    }

    internal static string Format(DateTime utc, string kind, string name, IReadOnlyDictionary<string, object> parameters)
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes its pending bytes into the buffer
        // before they are read below.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("kind", kind);
            w.WriteString("name", name);
            // Written even without parameters, so a line then holds an empty object.
            w.WriteStartObject("parameters");
            if (parameters != null)
                foreach (var (key, value) in parameters) WriteValue(w, key, value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    static void WriteValue(Utf8JsonWriter w, string key, object value)
    {
        switch (value)
        {
            case null: w.WriteNull(key); break;
            case bool b: w.WriteBoolean(key, b); break;
            case int i: w.WriteNumber(key, i); break;
            case long l: w.WriteNumber(key, l); break;
            // JSON has no NaN or infinity and the writer throws on them, so the finite check sends
            // those to the IFormattable case, where NaN becomes the string "NaN".
            case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
            case double d when double.IsFinite(d): w.WriteNumber(key, d); break;
            // Other formattable types become strings, not numbers: a decimal 1.5 is written as
            // "1.5" whatever the machine's culture.
            case IFormattable f: w.WriteString(key, f.ToString(null, CultureInfo.InvariantCulture)); break;
            default: w.WriteString(key, value.ToString()); break;
        }
    }
}
