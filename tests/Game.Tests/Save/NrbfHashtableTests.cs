/*
 * Holds CofferUtils.Serialize and Deserialize to the behaviour of the platform's formatter,
 * reached through ReferenceFormatter. Named sample tables from Table and random ones are passed in
 * both directions, then compared by content with AssertSameTable and by bytes with
 * AssertFormatterBytes. The byte comparison blanks two fields inside the arrays it is given, so a
 * test must finish reading its bytes before calling it. The remaining tests cover what must be
 * refused: other object graphs, forged sizes, a wrong requested type and values outside the
 * supported set.
 */
using System.Collections;
using Deadstack.Game.Save;

namespace Deadstack.Game.Tests.Save;

// Our table reader and writer against the binary formatter: its bytes must read back, and ours must be
// what it reads and, record for record, what it writes.
public class NrbfHashtableTests
{
    /// <summary>
    /// Only names are passed to the theories, and each case builds its own table through Table.
    /// </summary>
    public static TheoryData<string> Tables => new() { "empty", "switches", "mixed", "shared string", "null runs", "long null run", "many" };

    internal static Hashtable Table(string name)
    {
        var table = new Hashtable();
        // A name without a case, such as "empty", gives a table with no entries, so a new name in
        // Tables needs a case here.
        switch (name)
        {
            case "switches":
                table["Banner_Ads_Enabled"] = true;
                table["Rewarded_Ads_Enabled"] = false;
                table["Interstitial_Ads_Enabled"] = true;
                table["Purchase_Enabled"] = false;
                break;
            case "mixed":
                table["someInteger"] = 5;
                table["negative"] = int.MinValue;
                table["name"] = "Zombie ünïcode ✓";
                table[""] = "";
                table["nothing"] = null;
                table["flag"] = true;
                break;
            case "shared string":
                // The formatter writes a string instance once and refers back to it afterwards, so
                // one instance used as key and value exercises those references.
                string shared = "same instance";
                table["a"] = shared;
                table["b"] = shared;
                table[shared] = shared;
                break;
            case "null runs":
                // Six values (0, 7, 14, 21, 28, 35) are integers and 34 are null. They are stored
                // in hash order, and string hashes differ between processes, so the lengths of the
                // null runs vary from run to run.
                for (int i = 0; i < 40; i++)
                    table["k" + i] = i % 7 == 0 ? i : null;
                break;
            case "long null run":
                // 300 nulls in a row are more than a one-byte run count can hold, so the record
                // with the four-byte count is needed.
                for (int i = 0; i < 300; i++)
                    table["n" + i] = null;
                break;
            case "many":
                // The value types rotate: 3 gives the integer 3, 4 gives true, 5 gives "v5".
                for (int i = 0; i < 500; i++)
                    table["key " + i] = i % 3 == 0 ? i : i % 3 == 1 ? i % 2 == 0 : "v" + i;
                break;
        }
        return table;
    }

    static void AssertSameTable(Hashtable expected, Hashtable actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        // With equal counts, finding every expected key also rules out extra ones. ContainsKey is
        // asked separately because the indexer returns null both for a missing key and for a
        // stored null.
        foreach (DictionaryEntry entry in expected)
        {
            Assert.True(actual.ContainsKey(entry.Key), $"missing key {entry.Key}");
            Assert.Equal(entry.Value, actual[entry.Key]);
            Assert.Equal(entry.Value?.GetType(), actual[entry.Key]?.GetType());
        }
    }

    [Theory]
    [MemberData(nameof(Tables))]
    public void ReadsWhatTheFormatterWritesAndIgnoresWhatFollowsTheEnd(string name)
    {
        Hashtable table = Table(name);
        byte[] bytes = ReferenceFormatter.Bytes(table);

        AssertSameTable(table, CofferUtils.Deserialize<Hashtable>(bytes));
        // Older saves carry the zero tail of the write buffer; anything after the end record is ignored.
        AssertSameTable(table, CofferUtils.Deserialize<Hashtable>([.. bytes, .. new byte[1000]]));
        // 0x0B is the end record's own code, so even a second end record followed by other bytes
        // must be ignored.
        AssertSameTable(table, CofferUtils.Deserialize<Hashtable>([.. bytes, 0x0B, 0xFF, 0x13, 0x37]));
    }

    [Theory]
    [MemberData(nameof(Tables))]
    public void WritesWhatTheFormatterReadsAndWrites(string name)
    {
        Hashtable table = Table(name);
        byte[] ours = CofferUtils.Serialize(table);

        AssertSameTable(table, Assert.IsType<Hashtable>(ReferenceFormatter.Read(ours)));

        // Must come after the formatter has read the bytes, since this call zeroes parts of the
        // array in place.
        AssertFormatterBytes(table, ours);
    }

    // Record for record the formatter's bytes, apart from the table's private version counter and bucket
    // count, which depend on the table's history rather than its content.
    static void AssertFormatterBytes(Hashtable table, byte[] ours)
    {
        byte[] theirs = ReferenceFormatter.Bytes(table);
        // The four load factor bytes are followed by the version (4 bytes), two one-byte null
        // records and the bucket count (4 bytes). Counted from the version, the bucket count
        // therefore starts at 6.
        int version = IndexOfLoadFactor(theirs) + 4;
        Assert.Equal(version, IndexOfLoadFactor(ours) + 4);
        foreach (byte[] bytes in new[] { ours, theirs })
        {
            Array.Clear(bytes, version, 4);
            Array.Clear(bytes, version + 6, 4); // after the two null comparer records
        }
        Assert.Equal(Convert.ToHexString(theirs), Convert.ToHexString(ours));
    }

    [Fact]
    public void RandomTablesMatchTheFormatterIncludingSharedStrings()
    {
        // The fixed seed repeats the same keys and values in every run, though the order inside
        // the tables can still change with the process's string hashes.
        var random = new Random(20240611);
        string[] pool = ["p", "q", "k1", ""];
        for (int trial = 0; trial < 500; trial++)
        {
            var table = new Hashtable();
            // Makes 0 to 11 assignments; keys may repeat, so the table can end up with fewer
            // entries.
            for (int i = random.Next(12); i > 0; i--)
            {
                string key = random.Next(3) == 0 ? pool[random.Next(pool.Length)] : "k" + random.Next(20);
                // Pool strings recur as the same instance, while built strings are new ones even
                // when the text is equal, as with "k1" from the pool and "k" + 1. This checks that
                // references follow the instance and not the text. Assigning to a key already
                // present keeps the older key instance, so in the last case the value may be a
                // different instance from the stored key.
                table[key] = random.Next(6) switch
                {
                    0 => null,
                    1 => random.Next(),
                    2 => random.Next(2) == 0,
                    3 => pool[random.Next(pool.Length)],
                    4 => "s" + random.Next(5), // equal text, another instance
                    _ => key,
                };
            }
            byte[] ours = CofferUtils.Serialize(table);
            AssertSameTable(table, CofferUtils.Deserialize<Hashtable>(ours));
            AssertFormatterBytes(table, ours);
        }
    }

    /// <summary>
    /// Finds the first occurrence, in the machine's byte order. The load factor is written ahead of
    /// the keys and values, so table content cannot be matched before it.
    /// </summary>
    static int IndexOfLoadFactor(byte[] bytes) => bytes.AsSpan().IndexOf(BitConverter.GetBytes(0.72f));

    [Fact]
    public void AnEmptyTableIsByteForByteTheFormatters()
    {
        // Nothing is blanked here: for a new table the version counter and bucket count must agree
        // as well.
        Assert.Equal(ReferenceFormatter.Bytes(new Hashtable()), CofferUtils.Serialize(new Hashtable()));
    }

    /// <summary>
    /// The last four are real hashtables with one unsupported key or value, so checking the outer
    /// type alone would not reject them.
    /// </summary>
    public static TheoryData<string, object> Foreign => new()
    {
        { "a list", new ArrayList { "a", true } },
        { "a string", "Banner_Ads_Enabled" },
        { "a dictionary", new Dictionary<string, bool> { ["a"] = true } },
        { "an integer key", new Hashtable { [1] = true } },
        { "a double value", new Hashtable { ["a"] = 1.5 } },
        { "a nested table", new Hashtable { ["a"] = new Hashtable() } },
        { "a long value", new Hashtable { ["a"] = 5L } },
    };

    [Theory]
    [MemberData(nameof(Foreign))]
    public void RejectsPayloadsThatAreNotASupportedTable(string what, object graph)
    {
        // The text only labels the case in the test results; this assertion gives the parameter a
        // use.
        Assert.NotNull(what);
        Assert.ThrowsAny<Exception>(() => CofferUtils.Deserialize<Hashtable>(ReferenceFormatter.Bytes(graph)));
    }

    [Fact]
    public void AForgedEntryCountIsRejectedBeforeAnythingThatSizeIsAllocated()
    {
        // A table claiming a hundred million keys and values, each array given by one null-run record:
        // the decoder accepts that, and taking the arrays would allocate 800 MB apiece.
        const int claimed = 100_000_000;
        byte[] bytes = CofferUtils.Serialize(new Hashtable());
        // 0x10 opens an array record and the next four bytes are its id, here 2 for the keys.
        // Everything before it is kept from a valid empty table, so the decoder gets as far as the
        // forged arrays.
        int keys = bytes.AsSpan().IndexOf(new byte[] { 0x10, 2, 0, 0, 0 });
        byte[] forged =
        [
            .. bytes[..keys],
            0x10, 2, 0, 0, 0, .. BitConverter.GetBytes(claimed), 0x0E, .. BitConverter.GetBytes(claimed),
            0x10, 3, 0, 0, 0, .. BitConverter.GetBytes(claimed), 0x0E, .. BitConverter.GetBytes(claimed),
            0x0B,
        ];
        // The counter only grows and covers this thread alone, so memory already freed again is
        // counted and other tests running in parallel are not. The limit is 1 << 20 bytes, one
        // megabyte.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.ThrowsAny<Exception>(() => CofferUtils.Deserialize<Hashtable>(forged));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20);
    }

    [Fact]
    public void AskingForAnotherTypeIsACastFailure()
    {
        // The bytes are a valid table, so only the requested type can cause the failure.
        byte[] bytes = CofferUtils.Serialize(Table("switches"));
        Assert.Throws<InvalidCastException>(() => CofferUtils.Deserialize<ArrayList>(bytes));
    }

    [Theory]
    [InlineData(1.5f)]
    [InlineData(5L)]
    [InlineData(2.0)]
    public void RefusesToWriteValuesItCannotReadBack(object value)
    {
        // Only this line uses the case's value; the next two check a key that is not a string and
        // a root that is not a table.
        Assert.Throws<NotSupportedException>(() => CofferUtils.Serialize(new Hashtable { ["a"] = value }));
        Assert.Throws<NotSupportedException>(() => CofferUtils.Serialize(new Hashtable { [7] = true }));
        Assert.Throws<NotSupportedException>(() => CofferUtils.Serialize(new ArrayList()));
    }
}
