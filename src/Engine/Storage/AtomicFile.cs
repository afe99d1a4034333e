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
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(data);
                fs.Flush(true);
            }
            if (s_CrashBeforeRename?.Invoke(path) == true)
                throw new IOException($"Simulated crash before renaming '{tmp}'.");
            File.Move(tmp, path, true);
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            // A full disk or a refused rename leaves the temporary file: give its space back.
            try { if (File.Exists(tmp)) File.Delete(tmp); }
            catch (Exception cleanup) when (IsWriteFailure(cleanup)) { }
            throw;
        }
        FlushDirectory(dir);
    }

    /// <summary>Flushes a folder's entries to disk, so a rename survives a power cut and the file
    /// comes back whole under its name. Only POSIX systems need (and allow) it.</summary>
    internal static void FlushDirectory(string dir)
    {
        if (OperatingSystem.IsWindows()) return;
        int fd = Posix.open(dir, Posix.O_RDONLY);
        if (fd < 0) return;
        try { Posix.fsync(fd); }
        finally { Posix.close(fd); }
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
    internal static byte[] ReadAllBytesOrNull(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) return null;
        return BoundedFile.ReadAllBytes(path, MaxReadBytes);
    }

    /// <summary>Whether an exception is a write that the disk or the folder refused (full, read-only,
    /// a folder or a held file where the file should be).</summary>
    /// <summary>Removes a store's file (and a temporary left beside it); nothing when there is none.
    /// Something else in its place (a folder) is refused as a write would be.</summary>
    public static void Remove(string path)
    {
        if (Directory.Exists(path)) throw new IOException($"'{path}' is a folder, not a store's file.");
        if (File.Exists(path)) File.Delete(path);
        string tmp = path + ".tmp";
        if (File.Exists(tmp)) File.Delete(tmp);
    }

    public static bool IsWriteFailure(Exception e) => e is IOException or UnauthorizedAccessException;

    /// <summary>A store could not be written: said once per run, and the game plays on.</summary>
    internal static void ReportWriteFailure(string path, Exception e)
    {
        if (Runtime.Current is { } runtime) runtime.ReportStorageFailure(path, e);
        else Log.Warning(StorageFailureMessage(path, e));
    }

    /// <summary>Runs a write of <paramref name="path"/>; one the disk refuses is reported once and gives false.</summary>
    public static bool Guarded(string path, Action write)
    {
        try
        {
            write();
            return true;
        }
        catch (Exception e) when (IsWriteFailure(e))
        {
            ReportWriteFailure(path, e);
            return false;
        }
    }

    internal static string StorageFailureMessage(string path, Exception e)
        => $"Cannot save in '{Path.GetDirectoryName(Path.GetFullPath(path))}' ({e.Message}); the game plays on, but progress will not be saved.";

    /// <summary>How the stores parse JSON: a key given twice is an error, not a silent pick.</summary>
    internal static readonly JsonDocumentOptions StrictDocument = new() { AllowDuplicateProperties = false };

    /// <summary>The bytes without a leading UTF-8 byte-order mark, which editors add and the parser refuses.</summary>
    internal static ReadOnlyMemory<byte> WithoutBom(byte[] bytes)
        => bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? bytes.AsMemory(3) : bytes;

    /// <summary>Renames a file that cannot be used to a free "name.broken-TIME" beside it and returns the new path.</summary>
    internal static string MoveAside(string path)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss");
        string aside = $"{path}.broken-{stamp}";
        for (int i = 1; File.Exists(aside); i++) aside = $"{path}.broken-{stamp}-{i}";
        File.Move(path, aside);
        return aside;
    }

    /// <summary>Loads a file with <paramref name="parse"/>. When the file cannot be read or parsed it is
    /// moved aside, a warning naming it is logged, and null is returned so the caller starts empty.</summary>
    internal static T LoadOrSetAside<T>(string path, Func<byte[], T> parse, string what) where T : class
    {
        try
        {
            var bytes = ReadAllBytesOrNull(path);
            if (bytes == null) return null;
            return parse(bytes) ?? throw new InvalidDataException("it holds no data");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or System.Text.Json.JsonException or FormatException or NotSupportedException or ArgumentException)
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
