using System.Buffers;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace PaintArena.Engine;

/// <summary>File writes that never leave a half-written file in place, and reads that set a bad
/// file aside instead of losing it.</summary>
public static class AtomicFile
{
    /// <summary>Largest file the stores will read.</summary>
    public const long MaxReadBytes = 16L * 1024 * 1024;

    /// <summary>Test seam: when set, a write stops after the temporary file is written, as if the process died.</summary>
    internal static Func<string, bool> s_CrashBeforeRename;

    /// <summary>Writes to a temporary file beside <paramref name="path"/>, flushes it to disk, then renames it over.</summary>
    public static void Write(string path, ReadOnlySpan<byte> data)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        string tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(data);
            fs.Flush(true);
        }
        if (s_CrashBeforeRename?.Invoke(path) == true)
            throw new IOException($"Simulated crash before renaming '{tmp}'.");
        File.Move(tmp, path, true);
    }

    /// <summary>Writes a JSON tree as <see cref="Write"/> does. The tree writes itself: going through the
    /// serializer would first build its type metadata by reflection, a large part of start-up.</summary>
    internal static void WriteJson(string path, JsonNode node, JsonSerializerOptions options, bool indented = false)
        => Write(path, ToJson(node, options, indented).WrittenSpan);

    /// <summary>The bytes <see cref="WriteJson"/> writes.</summary>
    internal static ArrayBufferWriter<byte> ToJson(JsonNode node, JsonSerializerOptions options, bool indented = false)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions
               {
                   Indented = indented,
                   MaxDepth = options?.MaxDepth ?? 0,
                   Encoder = options?.Encoder,
               }))
            node.WriteTo(writer, options);
        return buffer;
    }

    /// <summary>Reads the whole file, or returns null when it is absent. A file larger than
    /// <see cref="MaxReadBytes"/> throws <see cref="InvalidDataException"/>.</summary>
    public static byte[] ReadAllBytesOrNull(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) return null;
        if (info.Length > MaxReadBytes)
            throw new InvalidDataException($"it is {info.Length} bytes, larger than the {MaxReadBytes} byte limit");
        return File.ReadAllBytes(path);
    }

    /// <summary>Renames a file that cannot be used to a free "name.broken-TIME" beside it and returns the new path.</summary>
    public static string MoveAside(string path)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss");
        string aside = $"{path}.broken-{stamp}";
        for (int i = 1; File.Exists(aside); i++) aside = $"{path}.broken-{stamp}-{i}";
        File.Move(path, aside);
        return aside;
    }

    /// <summary>Loads a file with <paramref name="parse"/>. When the file cannot be read or parsed it is
    /// moved aside, a warning naming it is logged, and null is returned so the caller starts empty.</summary>
    public static T LoadOrSetAside<T>(string path, Func<byte[], T> parse, string what) where T : class
    {
        try
        {
            var bytes = ReadAllBytesOrNull(path);
            if (bytes == null) return null;
            return parse(bytes) ?? throw new InvalidDataException("it holds no data");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or System.Text.Json.JsonException or FormatException or NotSupportedException)
        {
            string reason = e.Message;
            string kept;
            try { kept = File.Exists(path) ? MoveAside(path) : null; }
            catch (Exception moveError) { kept = null; reason += $"; it could not be moved aside either ({moveError.Message})"; }
            Log.Warning(kept != null
                ? $"{what} '{path}' could not be read ({reason}); kept it as '{kept}' and started empty."
                : $"{what} '{path}' could not be read ({reason}); started empty.");
            return null;
        }
    }
}
