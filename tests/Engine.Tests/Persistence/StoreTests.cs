/*
 * Checks the two key-value stores, PlayerPrefs and SaveData, against real files in a temporary
 * folder. PlayerPrefs keeps changes in memory until Save or quitting, while SaveData writes with
 * each change. Tests call Restart to drop both caches, so that the next read has to come from
 * disk. The safety tests throw from AtomicFile.BeforeReplace to break a write halfway, or plant
 * damaged files before the first read. The stores, the data path, the hook and the log sink are
 * static, so these tests depend on not running side by side.
 */
using System.Text;

namespace Engine.Tests.Persistence;

public sealed class PlayerPrefsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one starts with an empty
    /// folder and cold caches.
    /// </summary>
    private readonly TempDataFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void Values_survive_a_save_and_a_restart()
    {
        PlayerPrefs.SetInt("promoLevel", -42);
        // 0.1 has no exact binary form, and the next line's epsilon is the smallest positive
        // float. Both must come back as the very same float, so the text needs enough digits.
        PlayerPrefs.SetFloat("Settings_musicVolume", 0.1f);
        PlayerPrefs.SetFloat("tiny", float.Epsilon);
        // JSON has no number for NaN or infinity, so these need a form of their own in the file.
        PlayerPrefs.SetFloat("nan", float.NaN);
        PlayerPrefs.SetFloat("inf", float.NegativeInfinity);
        PlayerPrefs.SetString("friendName", "Zoë \"the boss\"\nÅsa");
        PlayerPrefs.SetString("Unlock 3", "");
        PlayerPrefs.Save();
        _data.Restart();

        Assert.Equal(-42, PlayerPrefs.GetInt("promoLevel"));
        Assert.Equal(0.1f, PlayerPrefs.GetFloat("Settings_musicVolume"));
        Assert.Equal(float.Epsilon, PlayerPrefs.GetFloat("tiny"));
        Assert.True(float.IsNaN(PlayerPrefs.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, PlayerPrefs.GetFloat("inf"));
        Assert.Equal("Zoë \"the boss\"\nÅsa", PlayerPrefs.GetString("friendName"));
        Assert.True(PlayerPrefs.HasKey("Unlock 3"));
        Assert.Equal("", PlayerPrefs.GetString("Unlock 3", "default"));
    }

    [Fact]
    public void Changes_reach_the_disk_only_when_saved()
    {
        PlayerPrefs.SetInt("kept", 1);
        PlayerPrefs.Save();
        PlayerPrefs.SetInt("lost", 2);
        // The delete is unsaved too, so after the restart the saved value is back.
        PlayerPrefs.DeleteKey("kept");
        _data.Restart();

        Assert.Equal(1, PlayerPrefs.GetInt("kept"));
        Assert.False(PlayerPrefs.HasKey("lost"));
    }

    [Fact]
    public void A_key_keeps_the_kind_it_was_last_set_with_across_a_restart()
    {
        PlayerPrefs.SetInt("difficulty", 3);
        PlayerPrefs.SetFloat("volume", 1f);
        PlayerPrefs.Save();
        _data.Restart();

        // A read of another kind gives the default and converts nothing, even where the number
        // would fit.
        Assert.Equal(-1f, PlayerPrefs.GetFloat("difficulty", -1f));
        Assert.Equal("x", PlayerPrefs.GetString("difficulty", "x"));
        Assert.Equal(7, PlayerPrefs.GetInt("volume", 7));
        Assert.Equal(1f, PlayerPrefs.GetFloat("volume", 7f));

        PlayerPrefs.SetFloat("difficulty", 2.5f);
        Assert.Equal(0, PlayerPrefs.GetInt("difficulty"));
        Assert.Equal(2.5f, PlayerPrefs.GetFloat("difficulty"));
    }

    [Fact]
    public void An_int_set_over_a_float_string_or_int_of_the_same_number_takes_the_key_and_reaches_the_disk()
    {
        PlayerPrefs.SetFloat("f1", 1f);
        PlayerPrefs.SetString("s0", "0");
        PlayerPrefs.SetInt("i1", 1);
        PlayerPrefs.SetInt("i7", 7);
        PlayerPrefs.Save();
        _data.Restart();

        // The new int equals the number already stored under another kind. A shortcut that skips
        // unchanged values has to compare the kind as well, or f1 would stay a float on disk.
        PlayerPrefs.SetInt("f1", 1);
        PlayerPrefs.SetInt("s0", 0);
        PlayerPrefs.SetInt("i1", 1);
        PlayerPrefs.SetInt("i7", 8);
        PlayerPrefs.Save();
        _data.Restart();

        Assert.Equal((1, -1f), (PlayerPrefs.GetInt("f1", -1), PlayerPrefs.GetFloat("f1", -1f)));
        Assert.Equal((0, "none"), (PlayerPrefs.GetInt("s0", -1), PlayerPrefs.GetString("s0", "none")));
        Assert.Equal(1, PlayerPrefs.GetInt("i1"));
        Assert.Equal(8, PlayerPrefs.GetInt("i7"));
    }

    [Fact]
    public void Delete_all_and_delete_key_persist_after_save()
    {
        PlayerPrefs.SetInt("a", 1);
        PlayerPrefs.SetString("b", "two");
        PlayerPrefs.Save();
        // The keys a and b are on disk by now, so the second save has to remove them from the
        // file, not just add c.
        PlayerPrefs.DeleteAll();
        PlayerPrefs.SetInt("c", 3);
        PlayerPrefs.Save();
        _data.Restart();

        Assert.False(PlayerPrefs.HasKey("a"));
        Assert.False(PlayerPrefs.HasKey("b"));
        Assert.Equal(3, PlayerPrefs.GetInt("c"));
    }

    [Fact]
    public void Quitting_saves_unsaved_changes()
    {
        PlayerPrefs.SetInt("LVL", 4);
        Application.NotifyQuitting();
        _data.Restart();

        Assert.Equal(4, PlayerPrefs.GetInt("LVL"));
    }
}

public sealed class SaveDataTests : IDisposable
{
    private readonly TempDataFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void Every_kind_is_written_at_once_and_read_back_after_a_restart()
    {
        // The kind follows from the type of the value: int, float, bool or string. No separate
        // save call follows, so the restart finds only what each call wrote itself.
        SaveData.Save("Money", 1250);
        SaveData.Save("currentXp", 70.25f);
        SaveData.Save("Stapler Throw", true);
        SaveData.Save("name", "Åsa");
        _data.Restart();

        Assert.Equal(1250, SaveData.Load("Money", 0));
        Assert.Equal(70.25f, SaveData.Load("currentXp", 0f));
        Assert.True(SaveData.Load("Stapler Throw", false));
        Assert.Equal("Åsa", SaveData.Load("name", ""));
        Assert.True(SaveData.Exists("Money"));
    }

    [Fact]
    public void Missing_keys_and_keys_of_another_kind_give_the_default()
    {
        SaveData.Save("Lvl_Power", 2);

        Assert.Equal(9, SaveData.Load("missing", 9));
        // Load takes its kind from the default's type, so the stored int 2 is read neither as true
        // nor as 2.0.
        Assert.False(SaveData.Load("Lvl_Power", false));
        Assert.Equal(0.5f, SaveData.Load("Lvl_Power", 0.5f));
        // 1.0 is a double and 1L a long. Those types throw instead of giving the default, and the
        // refused save leaves the stored 2 in place.
        Assert.Throws<NotSupportedException>(() => SaveData.Load("Lvl_Power", 1.0));
        Assert.Throws<NotSupportedException>(() => SaveData.Save("Lvl_Power", 1L));
        Assert.Equal(2, SaveData.Load("Lvl_Power", 0));
    }

    [Fact]
    public void Deletions_are_written_at_once()
    {
        SaveData.Save("a", 1);
        SaveData.Save("b", 2);
        SaveData.DeleteKey("a");
        _data.Restart();
        Assert.False(SaveData.Exists("a"));
        Assert.True(SaveData.Exists("b"));

        SaveData.DeleteAll();
        _data.Restart();
        Assert.False(SaveData.Exists("b"));
    }

    [Fact]
    public void The_stores_use_separate_files()
    {
        // One key gets two values: if the stores shared a file, the later write could replace the
        // earlier one.
        SaveData.Save("shared", 1);
        PlayerPrefs.SetInt("shared", 2);
        PlayerPrefs.Save();
        _data.Restart();

        Assert.Equal(1, SaveData.Load("shared", 0));
        Assert.Equal(2, PlayerPrefs.GetInt("shared"));
        Assert.Equal(_data.File("save.json"), SaveData.filePath);
        Assert.Equal(_data.File("prefs.json"), PlayerPrefs.filePath);
    }
}

/// <summary>The write and recovery rules both stores share.</summary>
public sealed class StoreFileSafetyTests : IDisposable
{
    private readonly TempDataFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void A_crash_between_the_temporary_write_and_the_rename_leaves_the_old_file_whole()
    {
        PlayerPrefs.SetInt("promoLevel", 1);
        PlayerPrefs.Save();
        var before = File.ReadAllBytes(_data.File("prefs.json"));
        string? tempSeen = null;
        // The hook runs when the temporary file is complete but has not yet replaced the target,
        // so throwing here acts as a crash between the two steps. A failed assertion inside it
        // also fails the test, because Assert.Throws below accepts exactly IOException.
        AtomicFile.BeforeReplace = (temp, target) =>
        {
            tempSeen = temp;
            // The new content is complete in the temporary file, in the same folder, before the rename.
            Assert.Equal(Path.GetDirectoryName(target), Path.GetDirectoryName(temp));
            // The space after the colon is part of the written format, so a change of JSON layout
            // breaks this check.
            Assert.Contains("\"promoLevel\": 2", File.ReadAllText(temp));
            throw new IOException("power cut");
        };

        PlayerPrefs.SetInt("promoLevel", 2);
        Assert.Throws<IOException>(PlayerPrefs.Save);

        Assert.Equal(before, File.ReadAllBytes(_data.File("prefs.json")));
        Assert.NotNull(tempSeen);
        Assert.False(File.Exists(tempSeen));
        // The change is still in memory and reaches the disk with the next save that works.
        Assert.Equal(2, PlayerPrefs.GetInt("promoLevel"));
        AtomicFile.BeforeReplace = null;
        PlayerPrefs.Save();
        _data.Restart();
        Assert.Equal(2, PlayerPrefs.GetInt("promoLevel"));
    }

    [Fact]
    public void A_failed_save_data_write_keeps_the_old_file()
    {
        SaveData.Save("Money", 100);
        var before = File.ReadAllBytes(_data.File("save.json"));
        AtomicFile.BeforeReplace = (_, _) => throw new IOException("disk full");

        // Here the write happens inside Save itself, so the error reaches the caller of Save. The
        // restart then shows the old 100 from disk.
        Assert.Throws<IOException>(() => SaveData.Save("Money", 999));

        Assert.Equal(before, File.ReadAllBytes(_data.File("save.json")));
        AtomicFile.BeforeReplace = null;
        _data.Restart();
        Assert.Equal(100, SaveData.Load("Money", 0));
    }

    [Fact]
    public void Leftovers_of_an_interrupted_write_are_ignored_and_removed()
    {
        PlayerPrefs.SetString("friendName", "Bo");
        PlayerPrefs.Save();
        var leftover = _data.File("prefs.json.tmp-0123456789abcdef");
        File.WriteAllText(leftover, "{\"string\":{\"friendName\":\"half");
        _data.Restart();

        Assert.Equal("Bo", PlayerPrefs.GetString("friendName"));
        Assert.False(File.Exists(leftover));
    }

    /// <summary>
    /// Files from which no promoLevel may be read. 3000000000 is above the int limit of 2147483647,
    /// and in the last case 0xC3 opens a two-byte character that 0x28 can't complete. In the case
    /// before it the key a stands in two sections, though a key has one kind only.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptFiles => new()
    {
        { "truncated JSON", Encoding.UTF8.GetBytes("{\"int\":{\"promoLevel\":3") },
        { "empty file", Array.Empty<byte>() },
        { "not an object", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "value of the wrong kind", Encoding.UTF8.GetBytes("{\"int\":{\"promoLevel\":\"three\"}}") },
        { "int out of range", Encoding.UTF8.GetBytes("{\"int\":{\"promoLevel\":3000000000}}") },
        { "unknown section", Encoding.UTF8.GetBytes("{\"ints\":{}}") },
        { "same key twice", Encoding.UTF8.GetBytes("{\"int\":{\"a\":1},\"string\":{\"a\":\"x\"}}") },
        { "not UTF-8", new byte[] { (byte)'{', 0xC3, 0x28, (byte)'}' } },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_preference_file_is_moved_aside_with_a_warning_and_never_overwritten(string why, byte[] content)
    {
        File.WriteAllBytes(_data.File("prefs.json"), content);

        // This first access loads the file and moves it aside; the save below then writes a new
        // prefs.json.
        Assert.False(PlayerPrefs.HasKey("promoLevel"), why);
        PlayerPrefs.SetInt("promoLevel", 1);
        PlayerPrefs.Save();

        // Single also shows that the later save made no second copy, and the bytes show that it
        // left the first one alone.
        var aside = Assert.Single(_data.FilesNamed("prefs.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.True(_data.Log.Contains(LogLevel.Warning, aside), why);
        _data.Restart();
        Assert.Equal(1, PlayerPrefs.GetInt("promoLevel"));
    }

    // each file holds good entries of every kind around one damaged entry
    public static TheoryData<string, string, string> OneBadEntry => new()
    {
        { "value of the wrong kind", "\"int\":{\"bad\":\"three\"}", "bad" },
        { "int out of range", "\"int\":{\"bad\":3000000000}", "bad" },
        { "lone surrogate in a value", "\"string\":{\"bad\":\"x\\uD800y\"}", "bad" },
        { "lone surrogate in a key", "\"string\":{\"b\\uDC00d\":\"x\"}", "not valid text" },
        { "unknown section", "\"ints\":{\"bad\":1}", "ints" },
        { "section not an object", "\"bool\":[true]", "bool" },
    };

    [Theory]
    [MemberData(nameof(OneBadEntry))]
    public void One_bad_preference_entry_is_dropped_and_logged_and_every_good_entry_is_kept(string why, string bad, string named)
    {
        // The bad part is put between good sections, so in some cases the same section name comes
        // twice, such as two int objects. The reader must take entries from both: keeping only the
        // last would lose promoLevel.
        var text = "{\"int\":{\"promoLevel\":7},\"float\":{\"Settings_musicVolume\":0.25}," + bad + ",\"string\":{\"friendName\":\"Åsa\"}}";
        File.WriteAllText(_data.File("prefs.json"), text);

        Assert.Equal(7, PlayerPrefs.GetInt("promoLevel"));
        Assert.Equal(0.25f, PlayerPrefs.GetFloat("Settings_musicVolume"));
        Assert.Equal("Åsa", PlayerPrefs.GetString("friendName"));
        Assert.False(PlayerPrefs.HasKey("bad"), why);
        // named is text the warning must contain: the key or section, or a phrase where the key
        // itself is not valid text.
        Assert.True(_data.Log.Contains(LogLevel.Warning, named), why);
        // the damaged file is kept beside, unchanged; the store itself stays where it was
        var aside = Assert.Single(_data.FilesNamed("prefs.json.corrupt-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.True(_data.Log.Contains(LogLevel.Warning, aside), why);

        // If the file still held the bad entry after this save, the reload would put a second copy
        // aside and the last check would fail.
        PlayerPrefs.Save();
        _data.Restart();
        Assert.Equal(7, PlayerPrefs.GetInt("promoLevel"));
        Assert.Equal("Åsa", PlayerPrefs.GetString("friendName"));
        Assert.Single(_data.FilesNamed("prefs.json.corrupt-*"));
    }

    [Fact]
    public void A_preference_file_with_a_byte_order_mark_is_read_as_it_is()
    {
        var body = Encoding.UTF8.GetBytes("{\"int\":{\"promoLevel\":4},\"string\":{\"friendName\":\"Bo\"}}");
        // The mark is added by hand because Encoding.UTF8.GetBytes writes none.
        File.WriteAllBytes(_data.File("prefs.json"), new byte[] { 0xEF, 0xBB, 0xBF }.Concat(body).ToArray());

        Assert.Equal(4, PlayerPrefs.GetInt("promoLevel"));
        Assert.Equal("Bo", PlayerPrefs.GetString("friendName"));
        Assert.Empty(_data.FilesNamed("prefs.json.corrupt-*"));
        Assert.Equal(0, _data.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_corrupt_save_file_is_moved_aside_and_a_second_one_does_not_replace_the_first()
    {
        File.WriteAllText(_data.File("save.json"), "first broken");
        Assert.Equal(5, SaveData.Load("Money", 5));
        _data.Restart();
        File.WriteAllText(_data.File("save.json"), "second broken");
        Assert.Equal(5, SaveData.Load("Money", 5));

        var asides = _data.FilesNamed("save.json.corrupt-*");
        Assert.Equal(2, asides.Length);
        // Sorted by content, so the check does not depend on the order of the file names.
        Assert.Equal(new[] { "first broken", "second broken" }, asides.Select(File.ReadAllText).OrderBy(s => s));
        Assert.Equal(2, _data.Log.Count(LogLevel.Warning));
        Assert.False(File.Exists(_data.File("save.json")));
    }

    [Fact]
    public void Resetting_reloads_from_a_new_data_folder()
    {
        PlayerPrefs.SetInt("where", 1);
        PlayerPrefs.Save();
        // Creating a second folder redirects the data path and resets the stores, so the key saved
        // in the first folder is out of sight. It is disposed at the end of this method, before
        // _data.
        using var other = new TempDataFolder();
        Assert.False(PlayerPrefs.HasKey("where"));
        Assert.StartsWith(other.Path, PlayerPrefs.filePath);
    }
}
