/*
 * Exercises the stores end to end in three locations: preferences, a local file and a cloud store
 * with a cached file. A typical test sets values, saves, and opens a second store on the same id,
 * because only a fresh opening shows what was really written. Open picks the factory for a
 * location, Plant puts raw bytes where that store will look, and Damaged builds bytes broken in a
 * chosen way. Errors reported through OnError and the log lines gather in the base class, so a
 * test clears errors before it checks a later opening on its own.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Security.Cryptography;
using Deadstack.Engine;
using Deadstack.Game.Save;

namespace Deadstack.Game.Tests.Save;

[Collection(CofferCollection.Name)]
public sealed class CofferStoreTests : CofferTestRuntime
{
    const string Id = "AppSettings";
    /// <summary>
    /// 60 and 40 characters give a phrase of valid form, so tests using it fail or pass on the key
    /// alone, not on the format check.
    /// </summary>
    static readonly string OtherPhrase = new string('Z', 60) + new string('9', 40);

    public static TheoryData<CofferLocation> Locations => new()
    {
        CofferLocation.PlayerPreferences,
        CofferLocation.PersistentPath,
        CofferLocation.Cloud,
    };

    /// <summary>
    /// The download argument matters only for the cloud store. Left out, it delivers an empty table
    /// at once, so a cloud store without a cached file still becomes ready.
    /// </summary>
    Coffer Open(CofferLocation where, Action<Action<byte[]>>? download = null) => where switch
    {
        CofferLocation.PlayerPreferences => Coffer.PlayerPrefs(Id, OnError),
        CofferLocation.PersistentPath => Coffer.PersistentPath(Id, OnError),
        _ => OpenCloud(Id, download ?? (give => give(CofferUtils.Serialize(new Hashtable())))),
    };

    /// <summary>
    /// Waits synchronously so that tests shared by all locations need not be async. The limit turns
    /// a task that never completes into a failed assertion instead of a hung run.
    /// </summary>
    Coffer OpenCloud(string id, Action<Action<byte[]>> download)
    {
        Task<Coffer> opening = Coffer.Cloud(id, OnError, download);
        Assert.True(opening.Wait(TimeSpan.FromSeconds(10)), "the cloud store never became ready");
        return opening.Result;
    }

    // Puts stored bytes where a store of that location looks for them.
    void Plant(CofferLocation where, byte[] stored)
    {
        // Preferences hold text, hence the Base64. The local store and the cloud store's cache use
        // the same file path, so one branch serves both.
        if (where == CofferLocation.PlayerPreferences)
            Preferences.SetString(Id, Convert.ToBase64String(stored));
        else
            File.WriteAllBytes(StoreFile(Id), stored);
    }

    /// <summary>
    /// Tests store false for the banner and read it with a default of true, so a false answer can
    /// only have come from the stored table.
    /// </summary>
    static Hashtable Switches(bool banner) => new()
    {
        ["Banner_Ads_Enabled"] = banner,
        ["Rewarded_Ads_Enabled"] = true,
        ["Interstitial_Ads_Enabled"] = true,
        ["Purchase_Enabled"] = true,
    };

    /// <summary>
    /// Can be passed for any location, since Open ignores it unless the store is a cloud one.
    /// </summary>
    static void NeverDownload(Action<byte[]> give) => Assert.Fail("a cached cloud store must not download");

    [Theory]
    [MemberData(nameof(Locations))]
    public void ASwitchReadsItsDefaultUntilASavedValueReplacesIt(CofferLocation where)
    {
        Coffer coffer = Open(where);
        Assert.Equal(where, coffer.location);
        Assert.Equal(Id, coffer.id);
        Assert.Contains(where == CofferLocation.Cloud
            ? "Coffer : No cached file found. Invoking download coffer function."
            : "Coffer : No save file found. Creating new one.", log);
        Assert.True(coffer.Get("Banner_Ads_Enabled", true));

        coffer.Set("Banner_Ads_Enabled", false);
        coffer.Set("Rewarded_Ads_Enabled", true);
        coffer.Set("Rewarded_Ads_Enabled", false);
        coffer.Set("someInteger", 5);
        // The non-ASCII letter shows that text survives the encoding, not just its ASCII part.
        coffer.Set("name", "Köpfe");
        coffer.Save();
        Restart();

        Coffer reopened = Open(where, NeverDownload);
        Assert.False(reopened.Get("Banner_Ads_Enabled", true));
        Assert.False(reopened.Get("Rewarded_Ads_Enabled", true));
        Assert.True(reopened.Get("Interstitial_Ads_Enabled", true));
        Assert.Equal(5, reopened.Get<int>("someInteger"));
        Assert.Equal("Köpfe", reopened.Get<string>("name"));
        // The banner, rewarded, integer and name entries make four, so reading the interstitial
        // switch's default did not add it to the table.
        Assert.Equal(4, reopened.hashtable.Count);
        Assert.Empty(errors);
    }

    [Fact]
    public void TheAppSettingsFileHoldsTheEncryptedTableTheFormatterReads()
    {
        Coffer coffer = Coffer.PersistentPath(Id, OnError);
        foreach (DictionaryEntry entry in Switches(banner: false))
            coffer.Set((string)entry.Key, (bool)entry.Value!);
        coffer.Save();

        string path = CofferUtils.GetPersistentPath(Id);
        Assert.EndsWith(Path.DirectorySeparatorChar + "AppSettings.coffer", path);
        Assert.Equal(StoreFile(Id), path);
        Assert.Contains(path, log);
        // The pattern also matches names with something after the extension, so a leftover
        // temporary or set-aside file would show up here.
        Assert.Equal([Path.GetFileName(path)], Directory.GetFiles(data, "*.coffer*").Select(Path.GetFileName));

        // Decrypts and reads the file with the reference formatter instead of the store, so a
        // mistake shared by the store's writer and reader cannot hide.
        var read = Assert.IsType<Hashtable>(ReferenceFormatter.Read(Encryptor.Decrypt(File.ReadAllBytes(path))));
        Assert.Equal(4, read.Count);
        Assert.Equal(false, read["Banner_Ads_Enabled"]);
        Assert.Equal(true, read["Purchase_Enabled"]);
    }

    [Theory]
    [MemberData(nameof(Locations))]
    public void AnOlderSaveWrittenByTheFormatterWithItsBufferTailOpens(CofferLocation where)
    {
        // Older saves encrypted the whole growing write buffer: the table, then zero bytes.
        byte[] plain = [.. ReferenceFormatter.Bytes(Switches(banner: false)), .. new byte[180]];
        // The zero tail lies inside the encryption, so decryption succeeds and it is the table
        // reader that must stop at the table's end.
        Plant(where, Encryptor.Encrypt(plain));

        Coffer coffer = Open(where, NeverDownload);
        Assert.False(coffer.Get("Banner_Ads_Enabled", true));
        Assert.True(coffer.Get("Purchase_Enabled", false));
        Assert.Empty(errors);
    }

    public static TheoryData<CofferLocation, string> Damage()
    {
        // Three locations times six kinds of damage give 18 cases.
        var cases = new TheoryData<CofferLocation, string>();
        foreach (CofferLocation where in new[] { CofferLocation.PlayerPreferences, CofferLocation.PersistentPath, CofferLocation.Cloud })
            foreach (string kind in new[] { "garbage", "truncated", "flipped byte", "too short", "foreign phrase", "not a table" })
                cases.Add(where, kind);
        return cases;
    }

    /// <summary>
    /// Each kind starts from, or imitates, a valid stored table and breaks it at a different point,
    /// so both the decryption and the table reader get something to refuse. The default branch
    /// serves "not a table".
    /// </summary>
    static byte[] Damaged(string kind)
    {
        byte[] valid = Encryptor.Encrypt(CofferUtils.Serialize(Switches(banner: false)));
        switch (kind)
        {
            case "garbage":
                byte[] garbage = new byte[valid.Length];
                new Random(11).NextBytes(garbage);
                return garbage;
            case "truncated":
                return valid[..^32];
            case "flipped byte":
                // 0x20 has one bit set, so a single bit changes in the fortieth byte from the end
                // and the length stays valid.
                valid[^40] ^= 0x20;
                return valid;
            case "too short":
                return valid[..95];
            case "foreign phrase":
                // Well formed in every respect except that the store will decrypt it with a
                // different phrase.
                return Encryptor.Encrypt(CofferUtils.Serialize(Switches(banner: false)), OtherPhrase);
            default:
                // This decrypts and parses correctly, but its root object is a list where the
                // store expects a Hashtable.
                return Encryptor.Encrypt(ReferenceFormatter.Bytes(new ArrayList { "Banner_Ads_Enabled", false }));
        }
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void DamagedDataOpensEmptyIsReportedOnceAndADamagedFileIsKeptAsideByTheNextSave(CofferLocation where, string kind)
    {
        byte[] damaged = Damaged(kind);
        Plant(where, damaged);

        // A damaged cloud cache opens as an empty store too; it does not fall back to downloading,
        // which would fail the test here.
        Coffer coffer = Open(where, NeverDownload);
        Assert.Equal([CofferError.CorruptedFile], errors);
        Assert.Empty(coffer.hashtable);
        Assert.True(coffer.Get("Banner_Ads_Enabled", true));

        coffer.Set("Banner_Ads_Enabled", false);
        coffer.Save();
        // Cleared so that the next check speaks only of the second opening, which reads the
        // freshly saved data.
        errors.Clear();
        Assert.False(Open(where, NeverDownload).Get("Banner_Ads_Enabled", true));
        Assert.Empty(errors);
        // Only the file-based locations keep the damaged bytes, unchanged and under a new name; a
        // preference entry is simply replaced.
        if (where != CofferLocation.PlayerPreferences)
            Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(Directory.GetFiles(data, Id + ".coffer.unreadable-*"))));
    }

    // What stands where the store file should be but cannot be read as one goes aside at the first save.
    [Theory]
    [InlineData("folder")]
    [InlineData("pipe")]
    [InlineData("huge")]
    public void AStoreFileThatCannotBeReadIsKeptAsideNotOverwritten(string kind)
    {
        Support.NotAFile.Make(kind, StoreFile(Id), CofferUtils.MaxFileBytes);
        Coffer coffer = Coffer.PersistentPath(Id, OnError);
        Assert.Empty(coffer.hashtable);
        coffer.Set("Banner_Ads_Enabled", false);
        coffer.Save();
        // Looks for any file system entry, not only files, because what was moved aside may be a
        // folder.
        Assert.Single(Directory.GetFileSystemEntries(data, Id + ".coffer.unreadable-*"));
        Assert.False(Coffer.PersistentPath(Id, OnError).Get("Banner_Ads_Enabled", true));
    }

    [Fact]
    public void PreferenceTextThatIsNotBase64IsCorruptedToo()
    {
        // The exclamation mark is outside the Base64 alphabet, so this fails in decoding, before
        // any decryption is tried.
        Preferences.SetString(Id, "this is not Base64!");
        Coffer coffer = Coffer.PlayerPrefs(Id, OnError);
        Assert.Equal([CofferError.CorruptedFile], errors);
        Assert.Empty(coffer.hashtable);
    }

    [Fact]
    public void AnotherPhraseIsCorruptedEvenWhenItsPaddingHappensToCheck()
    {
        // About one in 256 decryptions under a wrong key still ends in valid padding; the table reader
        // must then refuse the garbage rather than hand it out.
        byte[] plain = CofferUtils.Serialize(Switches(banner: false));
        byte[] stored = Encryptor.Encrypt(plain, OtherPhrase);
        // The loop relies on Encrypt giving different bytes each time for the same input. At one
        // chance in 256 it needs about 256 tries on average, so reaching 20,000 means something
        // other than bad luck.
        for (int tries = 0; !PaddingChecks(stored); tries++)
        {
            Assert.True(tries < 20_000);
            stored = Encryptor.Encrypt(plain, OtherPhrase);
        }
        File.WriteAllBytes(StoreFile(Id), stored);

        Coffer coffer = Coffer.PersistentPath(Id, OnError);
        Assert.Equal([CofferError.CorruptedFile], errors);
        Assert.Empty(coffer.hashtable);
    }

    /// <summary>
    /// Decrypts with the phrase currently in force, not the one the bytes were made with, so true
    /// means the wrong key got past the padding check. Other exceptions are not caught and fail the
    /// test.
    /// </summary>
    static bool PaddingChecks(byte[] stored)
    {
        try
        {
            Encryptor.Decrypt(stored);
            return true;
        }
        catch (CryptographicException)
        {
            return false;
        }
    }

    [Fact]
    public void AStoreOpensOnlyUnderThePhraseItWasSavedWith()
    {
        Environment.SetEnvironmentVariable(CofferSettings.PassPhraseVariable, OtherPhrase);
        Coffer coffer = Coffer.PersistentPath(Id, OnError);
        coffer.Set("Banner_Ads_Enabled", false);
        coffer.Save();

        // Removing the variable changes the phrase in force, so the file just saved no longer
        // opens. Nothing is saved here, which leaves it intact for the last step.
        Environment.SetEnvironmentVariable(CofferSettings.PassPhraseVariable, null);
        Assert.True(Coffer.PersistentPath(Id, OnError).Get("Banner_Ads_Enabled", true));
        Assert.Equal([CofferError.CorruptedFile], errors);

        errors.Clear();
        // The same phrase now arrives through Configure instead of the variable: what counts is
        // the phrase, not where it came from.
        CofferSettings.Configure(OtherPhrase);
        Assert.False(Coffer.PersistentPath(Id, OnError).Get("Banner_Ads_Enabled", true));
        Assert.Empty(errors);
    }

    [Fact]
    public void AnInvalidPhraseSettingIsReportedClearlyAndLeavesTheFileAlone()
    {
        Coffer coffer = Coffer.PersistentPath(Id, OnError);
        coffer.Set("Banner_Ads_Enabled", false);
        coffer.Save();
        byte[] before = File.ReadAllBytes(StoreFile(Id));

        const string invalid = "tooShortPhrase42";
        Environment.SetEnvironmentVariable(CofferSettings.PassPhraseVariable, invalid);
        Coffer misconfigured = Coffer.PersistentPath(Id, OnError);
        misconfigured.Set("Banner_Ads_Enabled", true);
        misconfigured.Save();

        // A bad setting is reported as Unknown, not CorruptedFile, because the stored data itself
        // is sound. One report comes from opening and one from saving.
        Assert.Equal([CofferError.Unknown, CofferError.Unknown], errors);
        // The misconfigured store holds only its own new value, so had its save gone through, the
        // good table would have been lost.
        Assert.Equal(before, File.ReadAllBytes(StoreFile(Id)));
        // Said once on opening and once on saving; the value itself is never logged.
        var complaints = log.Where(line => line.StartsWith("Coffer : ") && line.Contains(CofferSettings.PassPhraseVariable) && line.Contains("16 characters"));
        Assert.Equal(2, complaints.Count());
        Assert.DoesNotContain(invalid, string.Join("\n", log));
    }

    [Fact]
    public void GetGivesTheDefaultForAbsentKeysNoneForStoredNullsAndFailsOnAnotherType()
    {
        Coffer coffer = Coffer.PersistentPath(Id, OnError);
        coffer.Set("flag", true);
        coffer.Set<string?>("nothing", null);
        coffer.Save();

        Coffer reopened = Coffer.PersistentPath(Id, OnError);
        Assert.Equal(7, reopened.Get("missing", 7));
        // Without a given default the result is the type's own: 0, false or null.
        Assert.Equal(0, reopened.Get<int>("missing"));
        Assert.False(reopened.Get<bool>("missing"));
        Assert.Null(reopened.Get<string>("missing"));
        Assert.True(reopened.hashtable.ContainsKey("nothing"));
        // The key exists, so its stored null is returned and the fallback is not used; only an
        // absent key brings the default.
        Assert.Null(reopened.Get("nothing", "fallback"));
        // A stored value is never converted: a bool read as an int or a string throws.
        Assert.Throws<InvalidCastException>(() => reopened.Get<int>("flag"));
        Assert.Throws<InvalidCastException>(() => reopened.Get("flag", "text"));
    }

    [Fact]
    public async Task ATableThatCannotBeSavedIsReportedToEveryListenerInOrderAndNothingIsWritten()
    {
        Coffer coffer = Coffer.PersistentPath(Id, OnError);
        coffer.Set("flag", true);
        coffer.Save();
        byte[] before = File.ReadAllBytes(StoreFile(Id));

        var heard = new List<string>();
        // A null listener must be accepted and must not stop the later ones from being told.
        coffer.AddErrorListener(null);
        coffer.AddErrorListener(e => heard.Add("second " + e));
        coffer.AddErrorListener(e => heard.Add("third " + e));
        // A float is outside the types a table can be saved with, so the save fails while building
        // its bytes and the existing file stays as it was.
        coffer.Set("speed", 1.5f);
        coffer.Save();
        bool completed = false;
        await coffer.SaveAsync(_ => completed = true);

        Assert.False(completed);
        Assert.Equal(before, File.ReadAllBytes(StoreFile(Id)));
        Assert.Equal([CofferError.CorruptedFile, CofferError.CorruptedFile], errors);
        // Save and SaveAsync each report once, and within each report the listeners are called in
        // the order they were added.
        Assert.Equal(["second CorruptedFile", "third CorruptedFile", "second CorruptedFile", "third CorruptedFile"], heard);

        // A preference store completes its asynchronous save even when nothing was written.
        Coffer prefs = Coffer.PlayerPrefs("Prefs", OnError);
        prefs.Set("speed", 1.5f);
        Coffer? completedWith = null;
        await prefs.SaveAsync(c => completedWith = c);
        Assert.Same(prefs, completedWith);
        Assert.False(Preferences.HasKey("Prefs"));
    }

    [Fact]
    public async Task SuccessiveAndOverlappingAsyncSavesLeaveTheNewestTable()
    {
        Coffer coffer = Coffer.PersistentPath(Id, OnError);
        for (int i = 0; i < 200; i++)
            coffer.Set("key " + i, "a long value number " + i);
        Coffer? completedWith = null;
        await coffer.SaveAsync(c => completedWith = c);
        Assert.Same(coffer, completedWith);
        long first = new FileInfo(StoreFile(Id)).Length;

        for (int i = 0; i < 200; i++)
            coffer.Set("key " + i, i);
        await coffer.SaveAsync(null);
        // Integers have replaced the long texts, so the file must shrink; writing over the old
        // bytes without truncating would keep the old length.
        Assert.True(new FileInfo(StoreFile(Id)).Length < first);
        Assert.Equal(150, Coffer.PersistentPath(Id, OnError).Get<int>("key 150"));

        // Started back to back without waiting: the later save's table is what stays.
        for (int i = 0; i < 200; i++)
            coffer.Set("key " + i, new string('x', 300));
        // The loop that follows changes the table while this save may still be running.
        Task older = coffer.SaveAsync(null);
        for (int i = 0; i < 200; i++)
            coffer.Set("key " + i, -i);
        Task newer = coffer.SaveAsync(null);
        await Task.WhenAll(older, newer);

        // Only the newer save holds a number here. Had the older one ended up on disk, the value
        // would be a long text and Get<int> would throw.
        Assert.Equal(-150, Coffer.PersistentPath(Id, OnError).Get<int>("key 150"));
        Assert.Empty(errors);
        // The wide pattern also proves that the overlapping saves left no extra files behind.
        Assert.Equal([StoreFile(Id)], Directory.GetFiles(data, Id + "*"));
    }

    [Fact]
    public void AnAsyncSaveCompletesOnTheCallersContextAfterWritingElsewhere()
    {
        Coffer coffer = Coffer.PersistentPath(Id, OnError);
        coffer.Set("flag", true);
        var context = new QueueContext();
        SynchronizationContext? previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(context);
        try
        {
            int caller = Environment.CurrentManagedThreadId;
            // No thread has the id -1, so a callback that never ran fails the comparison as well.
            int completedOn = -1;
            Task saving = coffer.SaveAsync(_ => completedOn = Environment.CurrentManagedThreadId);
            // The completion is posted to this context's queue, so this thread has to keep running
            // the queue. Blocking on the task instead would deadlock.
            context.RunUntil(saving);
            Assert.Equal(caller, completedOn);
        }
        finally
        {
            // The context belongs to the thread, which the test runner may use again for other
            // tests.
            SynchronizationContext.SetSynchronizationContext(previous);
        }
        Assert.True(Coffer.PersistentPath(Id, OnError).Get<bool>("flag"));
    }

    /// <summary>
    /// A minimal message loop: Post queues work from any thread, and RunUntil runs it on the thread
    /// that called it.
    /// </summary>
    sealed class QueueContext : SynchronizationContext
    {
        readonly BlockingCollection<(SendOrPostCallback call, object? state)> queue = new();

        public override void Post(SendOrPostCallback d, object? state) => queue.Add((d, state));

        public void RunUntil(Task task)
        {
            // Runs on the default scheduler, so closing the queue does not itself depend on the
            // queue. Once it is closed and drained, the loop below ends; until then it blocks
            // while waiting for work.
            task.ContinueWith(_ => queue.CompleteAdding(), TaskScheduler.Default);
            foreach (var (call, state) in queue.GetConsumingEnumerable())
                call(state);
        }
    }

    [Fact]
    public async Task AFileThatCannotBeReadOrWrittenIsReportedNotThrown()
    {
        Coffer coffer = Coffer.PersistentPath("Blocked", OnError);
        // Made after the store was opened, so the store found nothing wrong and does not move the
        // folder aside. Both saves then fail on it.
        Directory.CreateDirectory(StoreFile("Blocked")); // a folder where the file belongs
        coffer.Set("flag", true);
        coffer.Save();
        bool completed = false;
        await coffer.SaveAsync(_ => completed = true);

        Assert.False(completed);
        Assert.Equal([CofferError.Unknown, CofferError.Unknown], errors);
        // GetFiles does not list folders, so an empty result means the failed saves left no
        // partial file.
        Assert.Empty(Directory.GetFiles(data));

        Coffer unreadable = Coffer.PersistentPath("Blocked", OnError);
        Assert.Equal(CofferError.Unknown, errors[^1]);
        Assert.Empty(unreadable.hashtable);
    }

    [Fact]
    public async Task ACloudStoreWaitsForItsDownloadAndCachesItOnlyOnSave()
    {
        Action<byte[]>? give = null;
        Task<Coffer> opening = Coffer.Cloud("Remote", OnError, callback => give = callback);
        // The factory asks for the download during the call itself, so the callback is already
        // captured here.
        Assert.NotNull(give);
        Assert.False(opening.IsCompleted);

        // A download carries the plain table: neither garbage nor encrypted bytes will do.
        Assert.ThrowsAny<Exception>(() => give([1, 2, 3]));
        Assert.ThrowsAny<Exception>(() => give(Encryptor.Encrypt(CofferUtils.Serialize(Switches(banner: false)))));
        // A refused delivery throws to whoever supplied it and leaves the task pending, so a
        // correct one can still complete it.
        Assert.False(opening.IsCompleted);

        give(ReferenceFormatter.Bytes(Switches(banner: false)));
        Coffer coffer = await opening.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(CofferLocation.Cloud, coffer.location);
        Assert.False(coffer.Get("Banner_Ads_Enabled", true));
        Assert.Contains("Hashtable downloaded, initialized. Please call coffer.Save() to make sure cache the coffer.", log);
        Assert.False(File.Exists(StoreFile("Remote")));

        coffer.Save();
        // NeverDownload proves that the saved cache alone is enough to open the store.
        Coffer cached = OpenCloud("Remote", NeverDownload);
        Assert.False(cached.Get("Banner_Ads_Enabled", true));
        Assert.Contains("Coffer : Cached file found. Hastable is set.", log);
        Assert.Empty(errors);

        // Without a download and without a cache the store stays pending.
        await Assert.ThrowsAsync<TimeoutException>(() => Coffer.Cloud("Nowhere", OnError, null).WaitAsync(TimeSpan.FromMilliseconds(50)));
    }

    [Fact]
    public void UtilitiesReadAMissingFileAsNothingAddOnlyAbsentKeysAndSkipAbsentActions()
    {
        // The folder is missing as well as the file, and both count as nothing stored.
        Assert.Empty(CofferUtils.ReadFromDisk(Path.Combine(data, "no folder", "none.coffer")));

        var table = new Hashtable { ["a"] = 1 };
        CofferUtils.AddOrCreate(table, "a", 2);
        CofferUtils.AddOrCreate(table, "b", 3);
        // The key was already there, so the offered 2 is ignored; only "b" is added.
        Assert.Equal(1, table["a"]);
        Assert.Equal(3, table["b"]);

        int got = 0;
        // The type argument is written out because null gives the compiler nothing to infer it
        // from.
        CofferUtils.SafeInvoke<int>(null, 1);
        CofferUtils.SafeInvoke(v => got = v, 4);
        CofferUtils.SafeInvoke(() => got++);
        // The first action sets 4 and the second adds 1, so 5 shows that each ran once and in
        // order.
        Assert.Equal(5, got);
    }
}
