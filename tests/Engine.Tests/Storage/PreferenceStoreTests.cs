/*
 * Tests the preference store against real files in a temporary folder. Most tests change a store,
 * save or flush it, then open a second store on the same folder, so that what they check came from
 * the file and not from the first store's memory. Failures are staged by writing broken content or
 * by putting a folder where the store wants a file. Log messages are collected from the start,
 * because the tests also fix how often trouble is reported.
 */
using System.Text.Json;
using Palmstorm.Engine.Diagnostics;
using Palmstorm.Engine.Storage;

namespace Palmstorm.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly Log log = new();
    /// <summary>
    /// Everything logged in the running test, in order; an empty list at the end means that the
    /// store had nothing to report.
    /// </summary>
    private readonly List<(LogType Type, string Message)> messages = [];

    /// <summary>
    /// Subscribed before a store exists, since opening one can already log a message.
    /// </summary>
    public PreferenceStoreTests() => log.MessageReceived += (m, _, t) => messages.Add((t, m));

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Reads the folder afresh on each call, so calling it after a save shows what reached the
    /// disk.
    /// </summary>
    private PreferenceStore Open() => new(folder.Path, log);

    [Fact]
    public void Values_survive_a_new_instance_with_their_types_and_the_file_is_a_plain_object()
    {
        var store = Open();
        store.SetInt("currentLevel", 7);
        store.SetInt("negative", -3);
        store.SetString("stickman_guid0", "a \"quoted\" 名字");
        store.SetFloat("volume", 1f);
        store.SetFloat("ratio", 0.25f);
        store.Save();

        var again = Open();
        Assert.Equal(7, again.GetInt("currentLevel"));
        Assert.Equal(-3, again.GetInt("negative"));
        Assert.Equal("a \"quoted\" 名字", again.GetString("stickman_guid0"));
        Assert.Equal(1f, again.GetFloat("volume"));
        Assert.Equal(0.25f, again.GetFloat("ratio"));
        // A float that happens to be whole must not come back as an integer.
        Assert.Equal(-1, again.GetInt("volume", -1));

        // Parsed without the store, to show that values sit directly under their keys and carry no
        // wrapper for their type.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(folder.File(PreferenceStore.FileName)));
        Assert.Equal(JsonValueKind.Number, doc.RootElement.GetProperty("currentLevel").ValueKind);
        Assert.Equal(JsonValueKind.String, doc.RootElement.GetProperty("stickman_guid0").ValueKind);
        Assert.Empty(messages);
    }

    // Each save writes the whole store over the last file: a store that shrank leaves nothing of the longer
    // file behind, byte for byte what a store written once with the same values holds.
    [Theory]
    [InlineData("shorter text")]
    [InlineData("fewer keys")]
    [InlineData("no keys")]
    [InlineData("longer")]
    public void Every_save_leaves_exactly_the_file_of_the_store_as_it_stands(string change)
    {
        var store = Open();
        // Long enough that a shorter second save written in place would leave a visible tail.
        store.SetString("name", new string('x', 5000));
        for (var i = 0; i < 40; i++)
            store.SetInt("gun_" + i, i * 1000);
        store.SetFloat("volume", 0.75f);
        store.Save();
        switch (change)
        {
            case "shorter text": store.SetString("name", "ok"); break;
            // Leaves gun_0 to gun_4 beside the name and the volume.
            case "fewer keys": for (var i = 5; i < 40; i++) store.DeleteKey("gun_" + i); break;
            case "no keys": store.DeleteAll(); break;
            default: store.SetString("name", new string('y', 9000)); break;
        }
        store.Save();

        using var other = new TempFolder();
        // The reference store, saved just once. It receives the volume before the guns while the
        // first store got it after them, so equal bytes also require that the order of setting
        // does not show in the file.
        var once = new PreferenceStore(other.Path, log);
        foreach (var key in new[] { "name", "volume" })
        {
            if (store.HasKey(key) && key == "name")
                once.SetString(key, store.GetString(key));
            else if (store.HasKey(key))
                once.SetFloat(key, store.GetFloat(key));
        }
        for (var i = 0; i < 40; i++)
        {
            if (store.HasKey("gun_" + i))
                once.SetInt("gun_" + i, store.GetInt("gun_" + i));
        }
        // Written even when empty.
        once.SetInt("dirty", 0);
        // Setting and deleting a key leaves the content as it was but counts as a change. With no
        // keys to copy, nothing else would give this save a reason to write.
        once.DeleteKey("dirty");
        once.Save();
        Assert.Equal(File.ReadAllBytes(other.File(PreferenceStore.FileName)), File.ReadAllBytes(folder.File(PreferenceStore.FileName)));
        // The temporary file must not outlive a successful save.
        Assert.False(File.Exists(folder.File(PreferenceStore.TempFileName)));
        Assert.Equal(store.Count, Open().Count);
        Assert.Empty(messages);
    }

    [Fact]
    public void A_traced_save_names_the_hash_of_the_bytes_it_writes_before_and_its_number_after()
    {
        var store = Open();
        store.SetInt("Money", 10);
        store.Save();
        Assert.Empty(messages);

        // Switched on after the first save, which stayed silent but was still counted: the traced
        // one is number 2.
        store.TraceSaves = true;
        store.SetInt("Money", 25);
        store.Save();
        // Nothing has changed since the last save, so this call writes nothing and adds no
        // message.
        store.Save();

        // Computed from the finished file, so it matches only if the hash logged beforehand
        // covered exactly those bytes.
        var hash = PreferenceStore.ContentHash(File.ReadAllBytes(folder.File(PreferenceStore.FileName)));
        Assert.Equal([(LogType.Log, $"preference store: writing save 2 (sha256 {hash})"), (LogType.Log, "preference store: save 2 written")], messages);
    }

    [Fact]
    public void Nothing_reaches_the_disk_before_a_save_and_flush_writes_only_changes()
    {
        var store = Open();
        store.SetInt("a", 1);
        Assert.False(File.Exists(folder.File(PreferenceStore.FileName)));
        store.Flush();
        Assert.Equal(1, Open().GetInt("a"));

        // Setting the same value again is no change: the file is left alone.
        File.WriteAllText(folder.File(PreferenceStore.FileName), "{\"a\": 5}");
        store.SetInt("a", 1);
        store.Flush();
        // Memory holds 1 and the edited file 5, so a needless write would show up here as 1.
        Assert.Equal(5, Open().GetInt("a"));
    }

    [Fact]
    public void A_lazily_written_key_waits_for_the_next_save_of_another_change_or_a_flush()
    {
        var store = Open();
        // Marks the key, not a value: later changes to it make the store dirty but do not by
        // themselves cause Save to write.
        store.WriteLazily("chosen");
        store.SetInt("coins", 1);
        store.Save();

        store.SetInt("chosen", 3);
        Assert.True(store.IsDirty);
        store.Save();
        // The reopened store lacks the key, so the default of 0 comes back.
        Assert.Equal(0, Open().GetInt("chosen"));

        // The next change that must reach the disk takes the lazy one with it.
        store.SetInt("coins", 2);
        store.Save();
        var reread = Open();
        Assert.Equal((2, 3), (reread.GetInt("coins"), reread.GetInt("chosen")));
        Assert.False(store.IsDirty);

        // This time no other change goes along; Flush writes a lazy key on its own.
        store.SetInt("chosen", 4);
        store.Flush();
        Assert.Equal(4, Open().GetInt("chosen"));
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void Has_delete_and_delete_all_reach_the_file()
    {
        var store = Open();
        store.SetInt("keep", 1);
        store.SetString("drop", "x");
        store.Save();
        Assert.True(store.HasKey("drop"));

        store.DeleteKey("drop");
        // Removing a key is a change like setting one, so this save rewrites the file.
        store.Save();
        var reopened = Open();
        Assert.False(reopened.HasKey("drop"));
        Assert.True(reopened.HasKey("keep"));

        reopened.DeleteAll();
        reopened.Save();
        Assert.Equal(0, Open().Count);
    }

    /// <summary>
    /// Getters do not convert. The text "12" is not parsed, 3f is not turned into 3, and the
    /// integer 4 read as a float gives the default of 0.5 instead of 4. A key of another kind is
    /// thus treated like a missing one.
    /// </summary>
    [Theory]
    [InlineData("text")]
    [InlineData("float")]
    [InlineData("missing")]
    public void Get_int_of_a_key_holding_something_else_gives_the_default(string key)
    {
        var store = Open();
        store.SetString("text", "12");
        store.SetFloat("float", 3f);
        Assert.Equal(-9, store.GetInt(key, -9));
        store.SetInt("number", 4);
        Assert.Equal("dflt", store.GetString("number", "dflt"));
        Assert.Equal(0.5f, store.GetFloat("number", 0.5f));
    }

    [Theory]
    [InlineData("{\"a\": 1, \"b\": \"half")]
    [InlineData("")]
    public void An_interrupted_save_leaves_the_old_store(string partialTemp)
    {
        var store = Open();
        store.SetInt("a", 1);
        store.Save();

        // A kill between writing the temporary file and the rename leaves a partial or empty temp behind.
        File.WriteAllText(folder.File(PreferenceStore.TempFileName), partialTemp);
        // Opening goes by the real file alone: the leftover is neither read nor reported.
        var reopened = Open();
        Assert.Equal(1, reopened.GetInt("a"));
        Assert.Empty(messages);

        reopened.SetInt("a", 2);
        reopened.Save();
        // The next save must get past the leftover and clear it away.
        Assert.False(File.Exists(folder.File(PreferenceStore.TempFileName)));
        Assert.Equal(2, Open().GetInt("a"));
    }

    /// <summary>
    /// Three kinds of damage: text that is not JSON, valid JSON whose root is not an object, and a
    /// file that is cut short or empty. Each makes the whole store unusable, unlike one odd value
    /// under a key.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\"Money\"")]
    [InlineData("null")]
    [InlineData("{\"a\": 1")]
    [InlineData("")]
    public void A_corrupt_store_is_kept_aside_reported_once_and_replaced_by_an_empty_one(string content)
    {
        var path = folder.File(PreferenceStore.FileName);
        File.WriteAllText(path, content);

        var store = Open();
        Assert.Equal(0, store.Count);
        Assert.Single(messages);
        Assert.Contains("prefs.corrupt-1.json", messages[0].Message);
        // The broken text is kept unchanged, so its content can still be looked at or rescued.
        Assert.Equal(content, File.ReadAllText(folder.File("prefs.corrupt-1.json")));

        store.SetInt("fresh", 1);
        store.Save();
        Assert.Equal(1, Open().GetInt("fresh"));
        // Still the one message from the first opening: the replaced file opens without complaint.
        Assert.Single(messages);
    }

    /// <summary>
    /// Each row holds a label, the file's bytes and the keys to be ignored. Money is 210
    /// throughout, as the value that must survive. The integer rows lie outside -2147483648 to
    /// 2147483647, and 1e39 exceeds the float limit of about 3.4e38. Bytes are used instead of text
    /// so that a row can start with a byte-order mark.
    /// </summary>
    public static TheoryData<string, byte[], string[]> OddValues => new()
    {
        { "a null", Utf8("""{"Money": 210, "LastSelectedGun": null}"""), ["LastSelectedGun"] },
        { "an integer beyond 32 bits", Utf8("""{"Money": 210, "currentLevel": 99999999999}"""), ["currentLevel"] },
        { "one below the smallest integer", Utf8("""{"Money": 210, "offset": -2147483649}"""), ["offset"] },
        { "a float beyond its range", Utf8("""{"Money": 210, "volume": 1e39}"""), ["volume"] },
        { "true, a list and an object", Utf8("""{"flag": true, "Money": 210, "list": [1], "nested": {"x": 1}}"""), ["flag", "list", "nested"] },
        { "a byte-order mark", [0xEF, 0xBB, 0xBF, .. Utf8("""{"Money": 210}""")], [] },
        { "a byte-order mark and a null", [0xEF, 0xBB, 0xBF, .. Utf8("""{"Money": 210, "x": null}""")], ["x"] },
    };

    [Theory]
    [MemberData(nameof(OddValues))]
    public void An_odd_value_is_reported_and_ignored_for_its_key_alone(string what, byte[] content, string[] ignored)
    {
        File.WriteAllBytes(folder.File(PreferenceStore.FileName), content);

        var store = Open();

        // Written as a comparison because Assert.Equal has no place for the label of the row.
        Assert.True(210 == store.GetInt("Money"), what);
        foreach (var key in ignored)
        {
            Assert.False(store.HasKey(key), key);
            // One warning for each ignored key, naming it in quotes; the count below then rules
            // out further messages.
            Assert.Single(messages, m => m.Type == LogType.Warning && m.Message.Contains($"'{key}'", StringComparison.Ordinal));
        }
        Assert.Equal(ignored.Length, messages.Count);
        // The file as a whole was readable, so it must not be set aside as corrupt.
        Assert.Empty(Directory.GetFiles(folder.Path, "prefs.corrupt-*"));
        Assert.True(store.IsPersistent);

        // What was usable stays through the next save; the ignored keys are gone from the file.
        store.SetInt("AppLaunchesCount", 1);
        store.Save();
        var again = Open();
        Assert.Equal(210, again.GetInt("Money"));
        Assert.Equal(1, again.GetInt("AppLaunchesCount"));
        // Opening the saved file added no warning, which shows that the ignored keys were not
        // written back.
        Assert.Equal(ignored.Length, messages.Count);
    }

    /// <summary>
    /// The counterpart to the odd values: both integer limits are still accepted, without a
    /// message.
    /// </summary>
    [Fact]
    public void The_extremes_of_each_kind_read_back_exactly()
    {
        File.WriteAllText(folder.File(PreferenceStore.FileName), """{"top": 2147483647, "bottom": -2147483648, "ratio": 0.5, "name": "名字"}""");

        var store = Open();

        Assert.Equal(int.MaxValue, store.GetInt("top"));
        Assert.Equal(int.MinValue, store.GetInt("bottom"));
        Assert.Equal(0.5f, store.GetFloat("ratio"));
        Assert.Equal("名字", store.GetString("name"));
        Assert.Empty(messages);
    }

    [Fact]
    public void A_save_that_failed_is_made_good_by_the_next_change_or_the_flush()
    {
        var store = Open();
        var path = folder.File(PreferenceStore.FileName);
        // The rename target is a folder: the save fails, the values stay in memory.
        Directory.CreateDirectory(path);
        store.SetInt("Money", 210);
        store.Save();
        Assert.Single(messages);
        Directory.Delete(path);

        // Nothing changed since, but the flush at pause or quit still tries once more.
        store.Flush();
        Assert.Equal(210, Open().GetInt("Money"));

        Directory.CreateDirectory(folder.File(PreferenceStore.TempFileName));
        // Now a folder blocks the temporary file, so the save fails earlier, before any rename.
        // Money stays unwritten until the change to another key carries it along.
        store.SetInt("Money", 300);
        store.Save();
        Directory.Delete(folder.File(PreferenceStore.TempFileName));
        store.SetInt("NextGunProgress", 2);
        store.Save();

        var again = Open();
        Assert.Equal(300, again.GetInt("Money"));
        Assert.Equal(2, again.GetInt("NextGunProgress"));

        // Without any change after the failure, the saves of later frames try again after a while.
        Directory.CreateDirectory(folder.File(PreferenceStore.TempFileName));
        store.SetInt("Money", 400);
        store.Save();
        Directory.Delete(folder.File(PreferenceStore.TempFileName));
        // Starting at 1, the loop makes one save fewer than RetryEverySaves. The file still holds
        // 300 after it, and the next save is the one that tries again and writes 400.
        for (var i = 1; i < PreferenceStore.RetryEverySaves; i++)
            store.Save();
        Assert.Equal(300, Open().GetInt("Money"));
        store.Save();
        Assert.Equal(400, Open().GetInt("Money"));
        // Three saves failed in this test, yet they leave a single warning between them.
        Assert.Single(messages, m => m.Type == LogType.Warning);
    }

    /// <summary>
    /// GetBytes adds no byte-order mark, so the rows that need one put its three bytes in front
    /// themselves.
    /// </summary>
    private static byte[] Utf8(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Opening moves the broken file out of the way, so the second one can be written to the same
    /// path. The number in the name goes up when it is already taken, and each broken file gets its
    /// own message.
    /// </summary>
    [Fact]
    public void A_second_corrupt_store_does_not_overwrite_the_first_one_kept_aside()
    {
        var path = folder.File(PreferenceStore.FileName);
        File.WriteAllText(path, "first broken");
        Open();
        File.WriteAllText(path, "second broken");
        Open();

        Assert.Equal("first broken", File.ReadAllText(folder.File("prefs.corrupt-1.json")));
        Assert.Equal("second broken", File.ReadAllText(folder.File("prefs.corrupt-2.json")));
        Assert.Equal(2, messages.Count);
    }

    [Fact]
    public void A_folder_that_cannot_be_created_leaves_a_working_store_in_memory_and_one_message()
    {
        // A path under a regular file cannot be created, even by root.
        var blocker = folder.File("blocker");
        File.WriteAllText(blocker, "x");
        // The constructor does not throw here; the failure shows in IsPersistent and in the one
        // message.
        var store = new PreferenceStore(Path.Combine(blocker, "palmstorm"), log);

        store.SetInt("coins", 10);
        store.SetString("name", "n");
        store.Save();
        store.SetInt("coins", 11);
        store.Save();
        // Further saves and flushes have nowhere to write and must stay quiet about it.
        store.Flush();

        Assert.False(store.IsPersistent);
        Assert.Equal(11, store.GetInt("coins"));
        Assert.Equal("n", store.GetString("name"));
        Assert.Single(messages);
        Assert.Contains("memory", messages[0].Message);
    }

    [Fact]
    public void A_store_that_fails_to_write_keeps_its_values_and_reports_once()
    {
        var store = Open();
        // The rename target is a folder, so every save fails after the store was opened fine.
        Directory.CreateDirectory(folder.File(PreferenceStore.FileName));
        store.SetInt("a", 1);
        store.Save();
        store.SetInt("a", 2);
        // Fails for the same reason as the save before it, and is not reported a second time.
        store.Save();

        Assert.Equal(2, store.GetInt("a"));
        Assert.Single(messages);
    }

    /// <summary>
    /// Saving must not return before the file holds the new values, even with background syncing
    /// on. Each round opens a second store straight after Save, without a flush or a wait, so a
    /// write left for later would be caught.
    /// </summary>
    [Fact]
    public void A_store_syncing_in_the_background_has_the_newest_values_in_the_file_as_each_save_returns()
    {
        var store = new PreferenceStore(folder.Path, log) { SyncsInBackground = true };
        for (var i = 1; i <= 50; i++)
        {
            store.SetInt("coins", i);
            // Quarters are exact in binary, so 50 / 4 = 12.5 can be compared without a tolerance.
            store.SetFloat("ratio", i / 4f);
            store.SetString("name", "名字" + i);
            store.Save();
            // What a player earned this frame is in the file before the next frame, whatever the sync thread does.
            Assert.Equal(i, Open().GetInt("coins"));
        }
        // Comes before the last checks, which also want the temporary file gone.
        store.Flush();

        var again = Open();
        Assert.Equal(50, again.GetInt("coins"));
        Assert.Equal(12.5f, again.GetFloat("ratio"));
        Assert.Equal("名字50", again.GetString("name"));
        Assert.False(File.Exists(folder.File(PreferenceStore.TempFileName)));
        Assert.Empty(messages);
    }

    [Fact]
    public void A_background_write_that_fails_is_reported_once_and_made_good_once_the_file_can_be_written()
    {
        var store = new PreferenceStore(folder.Path, log) { SyncsInBackground = true };
        var blocker = folder.File(PreferenceStore.FileName);
        Directory.CreateDirectory(blocker);
        store.SetInt("a", 1);
        // The message is looked for without waiting, so a failed write must have been reported by
        // the time Flush returns.
        store.Flush();
        store.SetInt("a", 2);
        // Fails again with a newer value; the check below allows just one message about it.
        store.Flush();
        Assert.Single(messages, m => m.Message.Contains("cannot write", StringComparison.Ordinal));

        Directory.Delete(blocker);
        // No new change: the flush after a failed write tries again by itself.
        store.Flush();
        Assert.Equal(2, Open().GetInt("a"));
        // Recovery is logged too, so the log shows when the earlier trouble ended.
        Assert.Contains(messages, m => m.Message.Contains("is written again", StringComparison.Ordinal));
    }
}
