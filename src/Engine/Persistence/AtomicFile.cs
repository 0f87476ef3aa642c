using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// Whole-file writes that never leave a half-written target, and the shared handling of files that
/// cannot be parsed: they are moved aside with a warning, never overwritten. Every file the game writes
/// goes through here.
/// </summary>
public static class AtomicFile
{
    internal const string TempMarker = ".tmp-";
    internal const string CorruptMarker = ".corrupt-";

    /// <summary>Hex digits of the random part of a temporary file's name.</summary>
    private const int TempDigits = 12;

    /// <summary>Bytes a temporary file's name adds to its target's name (the marker and the random part).</summary>
    public const int TempSuffixBytes = 5 + TempDigits;

    /// <summary>The longest file name (in UTF-8 bytes) that common file systems hold.</summary>
    public const int FileSystemNameBytes = 255;

    /// <summary>The longest target file name (in UTF-8 bytes) this class can write: its temporary file must fit too.</summary>
    public const int MaxFileNameBytes = FileSystemNameBytes - TempSuffixBytes;

    /// <summary>The longest whole path (in UTF-8 bytes) that is safe on every platform the game runs on.</summary>
    public const int MaxPathBytes = 4095 - TempSuffixBytes;

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Test seam: runs after the temporary file is complete and flushed, right before it replaces the
    /// target (arguments: temporary path, target path). Throwing here stands for a crash at the worst moment.
    /// </summary>
    internal static Action<string, string>? BeforeReplace;

    /// <summary>Writes the text (UTF-8, no byte-order mark) to a temporary file beside the target, flushes it to disk, then renames it over the target.</summary>
    public static void WriteAllText(string path, string contents)
    {
        ArgumentNullException.ThrowIfNull(contents);
        WriteAllBytes(path, Utf8NoBom.GetBytes(contents));
    }

    /// <summary>Writes the bytes to a temporary file beside the target, flushes it to disk, then renames it over the target.</summary>
    public static void WriteAllBytes(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full) ?? throw new IOException("no folder for " + full);
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, Path.GetFileName(full) + TempMarker + Guid.NewGuid().ToString("N")[..TempDigits]);
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(temp, full);
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Outcome of <see cref="Load{T}"/>.</summary>
    internal enum LoadStatus
    {
        /// <summary>No file: start empty.</summary>
        Missing,
        /// <summary>The file was read and parsed.</summary>
        Loaded,
        /// <summary>The file could not be parsed and was moved aside: start empty.</summary>
        MovedAside,
        /// <summary>Some entries were damaged and dropped: the rest was loaded and a copy of the file was kept beside it.</summary>
        Repaired,
        /// <summary>The file exists but could be neither read nor moved: start empty and do not write over it.</summary>
        Blocked,
    }

    /// <summary>
    /// Reads and parses the file (a leading UTF-8 byte-order mark is skipped). A file that is not strict UTF-8 or
    /// that <paramref name="parse"/> rejects (by throwing <see cref="FormatException"/> or
    /// <see cref="System.Text.Json.JsonException"/>) is renamed to "name.corrupt-timestamp" and a warning is logged.
    /// When <paramref name="parse"/> keeps what it can and adds the damaged entries it dropped to its list, each
    /// is logged, the value is kept and a copy of the file is kept beside it under the same kind of name.
    /// Leftover temporary files of interrupted writes are removed.
    /// </summary>
    internal static LoadStatus Load<T>(string path, string storeName, Func<string, List<string>, T> parse, out T? value)
    {
        value = default;
        var full = Path.GetFullPath(path);
        RemoveLeftoverTemps(full);
        if (!File.Exists(full))
        {
            return LoadStatus.Missing;
        }

        string text;
        try
        {
            var bytes = File.ReadAllBytes(full);
            var skip = bytes.AsSpan().StartsWith(Utf8Bom) ? Utf8Bom.Length : 0;
            text = StrictUtf8.GetString(bytes, skip, bytes.Length - skip);
        }
        catch (DecoderFallbackException)
        {
            return MoveAside(full, storeName, "it is not UTF-8 text");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"{storeName}: cannot read '{full}' ({ex.Message}); using empty values and leaving the file alone.");
            return LoadStatus.Blocked;
        }

        var problems = new List<string>();
        try
        {
            value = parse(text, problems);
        }
        catch (Exception ex) when (ex is FormatException or System.Text.Json.JsonException)
        {
            value = default;
            return MoveAside(full, storeName, ex.Message);
        }
        if (problems.Count == 0)
        {
            return LoadStatus.Loaded;
        }
        foreach (var problem in problems)
        {
            Debug.LogWarning($"{storeName}: '{full}': dropped {problem}.");
        }
        var copy = FreeAsideName(full);
        try
        {
            File.Copy(full, copy);
            Debug.LogWarning($"{storeName}: kept the damaged file as '{copy}'; every other entry of '{full}' was loaded.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // the original stays until the next save rewrites it; losing the copy loses nothing that was readable
            Debug.LogError($"{storeName}: could not keep a copy of the damaged file '{full}' ({ex.Message}).");
        }
        return LoadStatus.Repaired;
    }

    private static readonly byte[] Utf8Bom = { 0xEF, 0xBB, 0xBF };

    private static string FreeAsideName(string full)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = full + CorruptMarker + stamp;
        for (var n = 1; File.Exists(aside); n++)
        {
            aside = full + CorruptMarker + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        return aside;
    }

    private static LoadStatus MoveAside(string full, string storeName, string reason)
    {
        var aside = FreeAsideName(full);
        try
        {
            File.Move(full, aside);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"{storeName}: '{full}' is corrupt ({reason}) and cannot be moved aside ({ex.Message}); using empty values and leaving the file alone.");
            return LoadStatus.Blocked;
        }
        Debug.LogWarning($"{storeName}: '{full}' is corrupt ({reason}); moved it to '{aside}' and started with empty values.");
        return LoadStatus.MovedAside;
    }

    private static void RemoveLeftoverTemps(string full)
    {
        var dir = Path.GetDirectoryName(full);
        if (dir is null || !Directory.Exists(dir))
        {
            return;
        }
        try
        {
            foreach (var stale in Directory.EnumerateFiles(dir, Path.GetFileName(full) + TempMarker + "*"))
            {
                TryDelete(stale);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file only costs disk space.
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Best effort: the next load removes leftovers again.
        }
    }
}
