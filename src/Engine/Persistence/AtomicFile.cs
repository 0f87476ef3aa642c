using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// Whole-file writes that never leave a half-written target, and the shared handling of files that
/// cannot be parsed: they are moved aside with a warning, never overwritten.
/// </summary>
internal static class AtomicFile
{
    internal const string TempMarker = ".tmp-";
    internal const string CorruptMarker = ".corrupt-";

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
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full) ?? throw new IOException("no folder for " + full);
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, Path.GetFileName(full) + TempMarker + Guid.NewGuid().ToString("N"));
        var bytes = Utf8NoBom.GetBytes(contents);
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
    public enum LoadStatus
    {
        /// <summary>No file: start empty.</summary>
        Missing,
        /// <summary>The file was read and parsed.</summary>
        Loaded,
        /// <summary>The file could not be parsed and was moved aside: start empty.</summary>
        MovedAside,
        /// <summary>The file exists but could be neither read nor moved: start empty and do not write over it.</summary>
        Blocked,
    }

    /// <summary>
    /// Reads and parses the file. A file that is not strict UTF-8 or that <paramref name="parse"/> rejects
    /// (by throwing <see cref="FormatException"/> or <see cref="System.Text.Json.JsonException"/>) is renamed to
    /// "name.corrupt-timestamp" and a warning is logged. Leftover temporary files of interrupted writes are removed.
    /// </summary>
    public static LoadStatus Load<T>(string path, string storeName, Func<string, T> parse, out T? value)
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
            text = StrictUtf8.GetString(File.ReadAllBytes(full));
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

        try
        {
            value = parse(text);
            return LoadStatus.Loaded;
        }
        catch (Exception ex) when (ex is FormatException or System.Text.Json.JsonException)
        {
            value = default;
            return MoveAside(full, storeName, ex.Message);
        }
    }

    private static LoadStatus MoveAside(string full, string storeName, string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = full + CorruptMarker + stamp;
        for (var n = 1; File.Exists(aside); n++)
        {
            aside = full + CorruptMarker + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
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
