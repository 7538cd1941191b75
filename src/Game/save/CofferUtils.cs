using System.Collections;
using Deadstack.Engine;

namespace Deadstack.Game.Save;

/// <summary>Paths, disk access, serialization and callback helpers of the <see cref="Coffer"/> stores.</summary>
public static class CofferUtils
{
    /// <summary>The store file of <paramref name="fileName"/> in the persistent data folder.</summary>
    public static string GetPersistentPath(string fileName) =>
        string.Format("{0}{1}{2}.coffer", Application.persistentDataPath, Path.DirectorySeparatorChar, fileName);

    /// <summary>A store is a few hundred bytes; a file far beyond that is not one.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>
    /// The file's whole content; no bytes when it does not exist. Anything but a regular file of at most
    /// <see cref="MaxFileBytes"/> throws <see cref="InvalidDataException"/> unread.
    /// </summary>
    public static byte[] ReadFromDisk(string path)
    {
        try
        {
            return Deadstack.Engine.Storage.AtomicFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return [];
        }
    }

    /// <summary>The value as a binary-serialized table. Only <see cref="Hashtable"/> is supported.</summary>
    public static byte[] Serialize<T>(T value) => value switch
    {
        Hashtable table => NrbfHashtable.Write(table),
        null => throw new ArgumentNullException(nameof(value)),
        _ => throw new NotSupportedException($"Only a {typeof(Hashtable)} can be serialized, not {value.GetType()}."),
    };

    /// <summary>
    /// Reads one serialized table from the start of the bytes (bytes after its end are ignored);
    /// asking for another type than the table is a cast failure.
    /// </summary>
    public static T Deserialize<T>(byte[] bytes) => (T)(object)NrbfHashtable.Read(bytes);

    /// <summary>Adds the key with the value only when the key is absent.</summary>
    public static void AddOrCreate<T>(Hashtable table, string key, T value)
    {
        if (!table.ContainsKey(key))
            table.Add(key, value);
    }

    public static void SafeInvoke(Action? action) => action?.Invoke();

    public static void SafeInvoke<T>(Action<T>? action, T value) => action?.Invoke(value);
}
