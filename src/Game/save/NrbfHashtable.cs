using System.Collections;
using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;

namespace Deadstack.Game.Save;

/// <summary>
/// Reads and writes a string-keyed <see cref="Hashtable"/> in the binary object format (MS-NRBF) that
/// older saves use, with the same records a binary formatter emits for such a table. Only string keys
/// and bool, int and string (or null) values are accepted; the reader never creates a type the payload
/// names.
/// </summary>
internal static class NrbfHashtable
{
    const string HashtableType = "System.Collections.Hashtable";
    const float DefaultLoadFactor = 0.72f;
    const int RootId = 1, KeysId = 2, ValuesId = 3, FirstValueId = 4;

    static readonly string[] MemberNames = ["LoadFactor", "Version", "Comparer", "HashCodeProvider", "HashSize", "Keys", "Values"];

    // Member types: Single, Int32 (primitives), IComparer, IHashCodeProvider (system classes), Int32, object[], object[].
    static readonly byte[] MemberBinaryTypes = [0, 0, 3, 3, 0, 5, 5];

    enum Record : byte
    {
        Header = 0,
        SystemClassWithMembersAndTypes = 4,
        BinaryObjectString = 6,
        MemberPrimitiveTyped = 8,
        MemberReference = 9,
        ObjectNull = 10,
        MessageEnd = 11,
        ObjectNullMultiple256 = 13,
        ObjectNullMultiple = 14,
        ArraySingleObject = 16,
    }

    enum Primitive : byte { Boolean = 1, Int32 = 8, Single = 11 }

    public static byte[] Write(Hashtable table)
    {
        int count = table.Count;
        var keys = new object?[count];
        var values = new object?[count];
        int n = 0;
        foreach (DictionaryEntry entry in table)
        {
            if (entry.Key is not string)
                throw new NotSupportedException($"Store keys must be strings, not {entry.Key.GetType()}.");
            keys[n] = entry.Key;
            values[n] = entry.Value;
            n++;
        }

        using var buffer = new MemoryStream(256 + 32 * count);
        using var w = new BinaryWriter(buffer, Encoding.UTF8);

        w.Write((byte)Record.Header);
        w.Write(RootId);
        w.Write(-1); // no header id
        w.Write(1);  // major version
        w.Write(0);  // minor version

        w.Write((byte)Record.SystemClassWithMembersAndTypes);
        w.Write(RootId);
        w.Write(HashtableType);
        w.Write(MemberNames.Length);
        foreach (string name in MemberNames)
            w.Write(name);
        w.Write(MemberBinaryTypes);
        w.Write((byte)Primitive.Single);
        w.Write((byte)Primitive.Int32);
        w.Write("System.Collections.IComparer");
        w.Write("System.Collections.IHashCodeProvider");
        w.Write((byte)Primitive.Int32);

        w.Write(DefaultLoadFactor);
        w.Write(count); // version: what a table filled by that many additions reports
        w.Write((byte)Record.ObjectNull); // default comparer
        w.Write((byte)Record.ObjectNull); // default hash code provider
        w.Write(BucketCount(count));
        w.Write((byte)Record.MemberReference);
        w.Write(KeysId);
        w.Write((byte)Record.MemberReference);
        w.Write(ValuesId);

        var ids = new ObjectIds();
        WriteArray(w, KeysId, keys, ids);
        WriteArray(w, ValuesId, values, ids);

        w.Write((byte)Record.MessageEnd);
        w.Flush();
        return buffer.ToArray();
    }

    // Object ids as a formatter hands them out: every string element draws the next number, whether it
    // is written out or as a reference to its first occurrence, except when it repeats the string just
    // before it.
    sealed class ObjectIds
    {
        readonly Dictionary<object, int> seen = new(ReferenceEqualityComparer.Instance);
        int next = FirstValueId;
        object? previous;
        int previousId;

        public int Of(string text, out bool isNew)
        {
            if (ReferenceEquals(text, previous))
            {
                isNew = false;
                return previousId;
            }
            int drawn = next++;
            isNew = seen.TryAdd(text, drawn);
            previous = text;
            previousId = seen[text];
            return previousId;
        }
    }

    static void WriteArray(BinaryWriter w, int id, object?[] items, ObjectIds ids)
    {
        w.Write((byte)Record.ArraySingleObject);
        w.Write(id);
        w.Write(items.Length);
        int nulls = 0;
        foreach (object? item in items)
        {
            if (item is null)
            {
                nulls++;
                continue;
            }
            WriteNulls(w, nulls);
            nulls = 0;
            switch (item)
            {
                case string text:
                    int objectId = ids.Of(text, out bool isNew);
                    if (isNew)
                    {
                        w.Write((byte)Record.BinaryObjectString);
                        w.Write(objectId);
                        w.Write(text);
                    }
                    else
                    {
                        w.Write((byte)Record.MemberReference);
                        w.Write(objectId);
                    }
                    break;
                case bool flag:
                    w.Write((byte)Record.MemberPrimitiveTyped);
                    w.Write((byte)Primitive.Boolean);
                    w.Write(flag);
                    break;
                case int number:
                    w.Write((byte)Record.MemberPrimitiveTyped);
                    w.Write((byte)Primitive.Int32);
                    w.Write(number);
                    break;
                default:
                    throw new NotSupportedException($"Store values of type {item.GetType()} cannot be saved; use bool, int or string.");
            }
        }
        WriteNulls(w, nulls);
    }

    static void WriteNulls(BinaryWriter w, int nulls)
    {
        if (nulls == 0)
            return;
        if (nulls == 1)
        {
            w.Write((byte)Record.ObjectNull);
        }
        else if (nulls <= byte.MaxValue)
        {
            w.Write((byte)Record.ObjectNullMultiple256);
            w.Write((byte)nulls);
        }
        else
        {
            w.Write((byte)Record.ObjectNullMultiple);
            w.Write(nulls);
        }
    }

    // A prime bucket count whose load limit holds the entries, so a reader's table need not grow.
    static int BucketCount(int count)
    {
        int size = Math.Max(3, (int)(count / DefaultLoadFactor) + 1);
        while (!IsPrime(size))
            size++;
        return size;
    }

    static bool IsPrime(int candidate)
    {
        if (candidate % 2 == 0)
            return candidate == 2;
        for (int divisor = 3; divisor * divisor <= candidate; divisor += 2)
        {
            if (candidate % divisor == 0)
                return false;
        }
        return true;
    }

    /// <summary>
    /// Reads one table from the start of <paramref name="bytes"/>; decoding stops at the end record,
    /// so whatever follows it (the zero tail of older saves) is ignored. Throws on anything else.
    /// </summary>
    public static Hashtable Read(byte[] bytes)
    {
        using var stream = new MemoryStream(bytes, writable: false);
        SerializationRecord root = NrbfDecoder.Decode(stream, leaveOpen: true);
        if (root is not ClassRecord table || !table.TypeNameMatches(typeof(Hashtable)))
            throw new SerializationException($"Expected a {HashtableType}, found {root.TypeName.FullName}.");

        SZArrayRecord<SerializationRecord> keys = ObjectArray(table, "Keys");
        SZArrayRecord<SerializationRecord> values = ObjectArray(table, "Values");
        // Every key is a record of its own, so a key count beyond the payload's size is a lie; checking
        // before GetArray keeps a forged length from allocating a huge array.
        if (keys.Length > bytes.Length || values.Length != keys.Length)
            throw new SerializationException($"The table has {keys.Length} keys and {values.Length} values.");

        SerializationRecord?[] keyRecords = keys.GetArray();
        SerializationRecord?[] valueRecords = values.GetArray();
        var result = new Hashtable(keyRecords.Length);
        for (int i = 0; i < keyRecords.Length; i++)
        {
            if (keyRecords[i] is not PrimitiveTypeRecord<string> key)
                throw new SerializationException($"Key {i} is not a string.");
            if (result.ContainsKey(key.Value))
                throw new SerializationException($"The key \"{key.Value}\" occurs twice.");
            result.Add(key.Value, ValueOf(valueRecords[i], key.Value));
        }
        return result;
    }

    static SZArrayRecord<SerializationRecord> ObjectArray(ClassRecord table, string member) =>
        table.HasMember(member) && table.GetArrayRecord(member) is SZArrayRecord<SerializationRecord> array
            ? array
            : throw new SerializationException($"The table's {member} are missing or not an object array.");

    static object? ValueOf(SerializationRecord? record, string key) => record switch
    {
        null => null,
        PrimitiveTypeRecord<bool> flag => flag.Value,
        PrimitiveTypeRecord<int> number => number.Value,
        PrimitiveTypeRecord<string> text => text.Value,
        _ => throw new SerializationException($"The value of \"{key}\" has the unsupported type {record.TypeName.FullName}."),
    };
}
