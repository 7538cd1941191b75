/*
 * Feeds random, truncated and mutated bytes to the stores and checks that each input ends either
 * as a readable table or as a reported corruption. The first test hands its inputs straight to one
 * store's decoding method; the second plants them as a file and as a preference entry and opens
 * both through the factories. Mutate makes the damage, and AssertSupportedTable checks what was
 * read. The errors list comes from the base class and is cleared before each input, since an empty
 * list is what marks an input as accepted.
 */
using System.Collections;
using Deadstack.Engine;
using Deadstack.Game.Save;

namespace Deadstack.Game.Tests.Save;

// Stored data is outside input: whatever bytes are found, opening a store reports or reads them and never throws.
[Collection(CofferCollection.Name)]
public sealed class CofferFuzzTests : CofferTestRuntime
{
    /// <summary>
    /// Edits a copy, so the source can be damaged afresh in later rounds. It makes one to four
    /// edits (the upper bound 5 is excluded) and stops early once nothing is left to edit. The
    /// result can still equal the source, because a random byte may match the one it replaces.
    /// </summary>
    static byte[] Mutate(byte[] source, Random random)
    {
        var bytes = new List<byte>(source);
        for (int edits = random.Next(1, 5); edits > 0 && bytes.Count > 0; edits--)
        {
            // An existing index, so the edits below stay in range; an insertion lands before some
            // byte, never after the last.
            int at = random.Next(bytes.Count);
            switch (random.Next(6))
            {
                case 0:
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    bytes[at] = (byte)random.Next(256);
                    break;
                case 2:
                    // The length is clipped to what remains: at index 10 of 12 bytes, a draw of 8
                    // removes 2.
                    bytes.RemoveRange(at, Math.Min(bytes.Count - at, random.Next(1, 9)));
                    break;
                case 3:
                    bytes.InsertRange(at, Enumerable.Range(0, random.Next(1, 9)).Select(_ => (byte)random.Next(256)));
                    break;
                case 4:
                    // Extreme lengths, counts and ids where a little-endian integer might be read.
                    int[] extremes = [int.MaxValue, int.MinValue, -1, 0, 100_000_000, 1 << 24];
                    byte[] value = BitConverter.GetBytes(extremes[random.Next(extremes.Length)]);
                    // Near the end only the first bytes of the integer fit: with two bytes left,
                    // two are written and the length stays the same.
                    for (int i = 0; i < 4 && at + i < bytes.Count; i++)
                        bytes[at + i] = value[i];
                    break;
                default:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
            }
        }
        return [.. bytes];
    }

    static void AssertSupportedTable(Hashtable table)
    {
        foreach (DictionaryEntry entry in table)
        {
            Assert.IsType<string>(entry.Key);
            Assert.True(entry.Value is null or bool or int or string, $"unexpected {entry.Value?.GetType()}");
        }
    }

    [Fact]
    public void ThousandsOfRandomTruncatedAndMutatedInputsNeverEscapeTheStore()
    {
        var random = new Random(20241223);
        var table = NrbfHashtableTests.Table("mixed");
        // The indexer overwrites a key both tables hold, where Add would throw.
        foreach (DictionaryEntry entry in NrbfHashtableTests.Table("switches"))
            table[entry.Key] = entry.Value;
        byte[] plain = CofferUtils.Serialize(table);
        byte[] stored = Encryptor.Encrypt(plain);
        var store = (CofferPersistentPath)Coffer.PersistentPath("Fuzz", OnError);
        int rejected = 0, accepted = 0;

        for (int i = 0; i < 4000; i++)
        {
            byte[] input;
            switch (i % 4)
            {
                case 0:
                    input = new byte[random.Next(0, 400)];
                    random.NextBytes(input);
                    break;
                case 1:
                    // The upper bound is exclusive, so this is a shorter prefix, possibly empty,
                    // and never the whole input.
                    input = stored[..random.Next(stored.Length)];
                    break;
                case 2:
                    input = Mutate(stored, random);
                    break;
                default:
                    // Well encrypted, so the damage reaches the table reader.
                    input = Encryptor.Encrypt(random.Next(3) == 0 ? plain[..random.Next(plain.Length)] : Mutate(plain, random));
                    break;
            }

            errors.Clear();
            Hashtable read = store.FromDecryptedBytes<Hashtable>(input);
            if (errors.Count == 0)
            {
                AssertSupportedTable(read);
                accepted++;
            }
            else
            {
                Assert.Equal([CofferError.CorruptedFile], errors);
                Assert.Empty(read);
                rejected++;
            }
        }
        // Random, truncated and mutated stored bytes make up 3000 of the 4000 inputs, so exceeding
        // 3000 takes rejections among the well encrypted ones too.
        Assert.True(rejected > 3000, $"{rejected} rejected");
        Assert.True(accepted > 0, "no mutation kept a readable table"); // the reader was reached and let harmless edits through
    }

    [Fact]
    public void MutatedFilesAndPreferenceEntriesOpenThroughTheFactories()
    {
        var random = new Random(777);
        byte[] stored = Encryptor.Encrypt(CofferUtils.Serialize(NrbfHashtableTests.Table("switches")));
        for (int i = 0; i < 300; i++)
        {
            // Even rounds damage the encrypted bytes; odd rounds damage the plain table and then
            // encrypt it.
            byte[] input = i % 2 == 0 ? Mutate(stored, random) : Encryptor.Encrypt(Mutate(CofferUtils.Serialize(NrbfHashtableTests.Table("switches")), random));
            File.WriteAllBytes(StoreFile("Fuzz"), input);
            Preferences.SetString("Fuzz", Convert.ToBase64String(input));

            errors.Clear();
            Coffer fromFile = Coffer.PersistentPath("Fuzz", OnError);
            Coffer fromPreferences = Coffer.PlayerPrefs("Fuzz", OnError);
            AssertSupportedTable(fromFile.hashtable);
            AssertSupportedTable(fromPreferences.hashtable);
            Assert.All(errors, e => Assert.Equal(CofferError.CorruptedFile, e));
            // Both stores were given the same bytes, so they must agree on how much was readable.
            Assert.Equal(fromFile.hashtable.Count, fromPreferences.hashtable.Count);
        }
    }
}
