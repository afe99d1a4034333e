namespace PaintArena.Engine;

/// <summary>
/// Reading files that come from outside (stores, assets): only regular files (a FIFO would hang
/// the read, a device would never end), never more than a given size, and, for assets, only paths
/// that stay inside their folder.
/// </summary>
public static class BoundedFile
{
    /// <summary>The whole file. Throws <see cref="InvalidDataException"/> for a file that is not a
    /// regular file or is larger than <paramref name="maxBytes"/>, and the usual I/O exceptions.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        if (Posix.IsRegularFile(path) == false) throw new InvalidDataException("it is not a regular file");
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        long length = fs.Length;
        if (length > maxBytes) throw new InvalidDataException($"it is {length} bytes, larger than the {maxBytes} byte limit");
        var buffer = new byte[length];
        int read = 0;
        while (read < buffer.Length)
        {
            int n = fs.Read(buffer, read, buffer.Length - read);
            if (n == 0) break;
            read += n;
        }
        return read == buffer.Length ? buffer : buffer[..read];
    }

    /// <summary>The bytes of a JSON file, bounded as <see cref="ReadAllBytes"/>, without a byte-order
    /// mark, and refused (<see cref="InvalidDataException"/>) unless they are UTF-8: the parser only
    /// finds bad text inside a string when the string is read, far from the load.</summary>
    public static ReadOnlyMemory<byte> ReadJson(string path, long maxBytes) => CheckedUtf8(ReadAllBytes(path, maxBytes));

    /// <summary>The bytes without a byte-order mark; <see cref="InvalidDataException"/> unless they are UTF-8.</summary>
    internal static ReadOnlyMemory<byte> CheckedUtf8(byte[] bytes)
    {
        var text = AtomicFile.WithoutBom(bytes);
        if (!System.Text.Unicode.Utf8.IsValid(text.Span)) throw new InvalidDataException("it is not UTF-8 text");
        return text;
    }

    /// <summary>The file as UTF-8 text, bounded as <see cref="ReadAllBytes"/>.</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        return System.Text.Encoding.UTF8.GetString(AtomicFile.WithoutBom(bytes).Span);
    }

    /// <summary>
    /// The full path of <paramref name="relative"/> under <paramref name="root"/>. Throws
    /// <see cref="InvalidDataException"/> for an empty or absolute path, one that climbs out with
    /// "..", or one whose links lead outside the folder.
    /// </summary>
    public static string ResolveInside(string root, string relative) => ResolveInside(root, relative, "assets folder");

    /// <summary>As <see cref="ResolveInside(string, string)"/>, with the refusals naming the folder as
    /// <paramref name="folderName"/> ("data folder"), for files that do not live among the assets.</summary>
    public static string ResolveInside(string root, string relative, string folderName)
    {
        if (string.IsNullOrWhiteSpace(relative)) throw new InvalidDataException("the path is empty");
        if (relative.Contains('\0')) throw new InvalidDataException("the path holds a NUL character");
        if (Path.IsPathRooted(relative)) throw new InvalidDataException($"'{relative}' is an absolute path, not a path inside the {folderName}");
        string rootFull = Path.GetFullPath(root);
        string full = Path.GetFullPath(Path.Combine(rootFull, relative));
        if (!IsUnder(rootFull, full)) throw new InvalidDataException($"'{relative}' is not a path inside the {folderName}");
        string realRoot = Posix.RealPath(rootFull);
        string real = Posix.RealPath(full);
        if (realRoot != null && real != null && !IsUnder(realRoot, real))
            throw new InvalidDataException($"'{relative}' is a link that leads outside the {folderName}");
        return full;
    }

    static bool IsUnder(string root, string path)
    {
        var comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        string withSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        return path.Equals(root, comparison) || path.StartsWith(withSeparator, comparison);
    }
}
