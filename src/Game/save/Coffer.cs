using System.Collections;
using Deadstack.Engine;

namespace Deadstack.Game.Save;

public enum CofferLocation
{
    PlayerPreferences = 0,
    PersistentPath = 1,
    Cloud = 2,
}

public enum CofferError
{
    Unknown = 0,
    CorruptedFile = 1,
}

/// <summary>
/// A named, encrypted key→value store kept in the preference store, in a file of the persistent data
/// folder, or in a file caching a table downloaded from the app's cloud storage. Failures are never
/// thrown at the caller; they go to the error listeners and the store carries on with an empty table,
/// so the next save replaces unreadable data.
/// </summary>
public abstract class Coffer
{
    public readonly CofferLocation location;
    protected readonly LinkedList<Action<CofferError>?> onError = new();
    protected internal Hashtable hashtable = new();
    public readonly string id;
    protected internal readonly TaskCompletionSource<bool> isCloudInitialized = new();

    protected Coffer(CofferLocation location, string id)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        this.location = location;
        this.id = id;
    }

    /// <summary>A store kept as Base64 text under the preference key <paramref name="id"/>.</summary>
    public static Coffer PlayerPrefs(string id, Action<CofferError>? onError)
    {
        var coffer = new CofferPlayerPrefs(id);
        coffer.AddErrorListener(onError);
        string text = Preferences.GetString(id, "");
        if (text.Length == 0)
        {
            Log.Info("Coffer : No save file found. Creating new one.");
            return coffer;
        }
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            coffer.RaiseError(CofferError.CorruptedFile);
            return coffer;
        }
        coffer.hashtable = coffer.FromDecryptedBytes<Hashtable>(bytes);
        return coffer;
    }

    /// <summary>A store kept in the file <see cref="CofferUtils.GetPersistentPath"/> of <paramref name="id"/>.</summary>
    public static Coffer PersistentPath(string id, Action<CofferError>? onError)
    {
        var coffer = new CofferPersistentPath(CofferLocation.PersistentPath, id);
        Log.Info(coffer.path);
        byte[]? bytes = coffer.ReadFile();
        coffer.AddErrorListener(onError);
        if (bytes == null)
        {
            coffer.RaiseError(CofferError.Unknown);
        }
        else if (bytes.Length == 0)
        {
            Log.Info("Coffer : No save file found. Creating new one.");
        }
        else
        {
            coffer.hashtable = coffer.FromDecryptedBytes<Hashtable>(bytes);
        }
        return coffer;
    }

    /// <summary>
    /// A store cached in a file and filled, when there is no cache yet, by <paramref name="OnDownload"/>:
    /// the app's download, which hands the downloaded bytes to the callback it is given. The task ends
    /// when the table is ready.
    /// </summary>
    public static async Task<Coffer> Cloud(string id, Action<CofferError>? onError, Action<Action<byte[]>>? OnDownload)
    {
        var coffer = new CofferPersistentPath(CofferLocation.Cloud, id);
        coffer.AddErrorListener(onError);
        byte[]? bytes = coffer.ReadFile();
        if (bytes == null)
        {
            coffer.RaiseError(CofferError.Unknown);
            bytes = [];
        }
        if (bytes.Length == 0)
        {
            CofferUtils.SafeInvoke(OnDownload, coffer.InitializeCloud);
            Log.Info("Coffer : No cached file found. Invoking download coffer function.");
        }
        else
        {
            coffer.hashtable = coffer.FromDecryptedBytes<Hashtable>(bytes);
            coffer.isCloudInitialized.TrySetResult(true);
            Log.Info("Coffer : Cached file found. Hastable is set.");
        }
        await coffer.isCloudInitialized.Task.ConfigureAwait(false);
        return coffer;
    }

    /// <summary>The stored value, or the default of <typeparamref name="T"/> when the key is absent.</summary>
    public T? Get<T>(string key) => Get<T?>(key, default);

    /// <summary>
    /// The stored value, or <paramref name="defaultValue"/> when the key is absent. A stored value of
    /// another type is a cast failure.
    /// </summary>
    public T Get<T>(string key, T defaultValue)
    {
        if (!hashtable.ContainsKey(key))
            return defaultValue;
        object? value = hashtable[key];
        return value is null ? default! : (T)value;
    }

    /// <summary>Adds the key or replaces its value.</summary>
    public void Set<T>(string key, T value) => hashtable[key] = value;

    /// <summary>Writes the table to its place now.</summary>
    public abstract void Save();

    /// <summary>
    /// Writes the table and then calls <paramref name="onComplete"/> with the store. A file-backed
    /// store encrypts on the calling thread and only writes the file in the background; the callback
    /// comes back on the caller's synchronization context when it has one.
    /// </summary>
    public abstract Task SaveAsync(Action<Coffer>? onComplete);

    public void AddErrorListener(Action<CofferError>? listener) => onError.AddLast(listener);

    /// <summary>
    /// Receives the downloaded table of a cloud store: the plain serialized table, not encrypted.
    /// Bytes that are not a table throw to the downloader and leave the store pending.
    /// </summary>
    public void InitializeCloud(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        hashtable = CofferUtils.Deserialize<Hashtable>(bytes);
        Log.Info("Hashtable downloaded, initialized. Please call coffer.Save() to make sure cache the coffer.");
        isCloudInitialized.TrySetResult(true);
    }

    /// <summary>Decrypts and deserializes; on any failure reports it and returns a new, empty value.</summary>
    protected internal T FromDecryptedBytes<T>(byte[] bytes) where T : new()
    {
        try
        {
            return CofferUtils.Deserialize<T>(Encryptor.Decrypt(bytes));
        }
        catch (CofferSettingsException e)
        {
            ReportSettingsFault(e);
        }
        catch (Exception)
        {
            OnCorrupted();
            RaiseError(CofferError.CorruptedFile);
        }
        return new T();
    }

    /// <summary>Stored bytes turned out unreadable; a file-backed store keeps its file aside.</summary>
    protected internal virtual void OnCorrupted()
    {
    }

    /// <summary>Serializes and encrypts; on any failure reports it and returns no bytes.</summary>
    protected internal byte[] ToEncryptedBytes<T>(T value)
    {
        try
        {
            return Encryptor.Encrypt(CofferUtils.Serialize(value));
        }
        catch (CofferSettingsException e)
        {
            ReportSettingsFault(e);
        }
        catch (Exception)
        {
            RaiseError(CofferError.CorruptedFile);
        }
        return [];
    }

    /// <summary>Calls every listener in the order added; empty slots are skipped.</summary>
    protected internal void RaiseError(CofferError error)
    {
        for (LinkedListNode<Action<CofferError>?>? node = onError.First; node != null; node = node.Next)
            node.Value?.Invoke(error);
    }

    // A bad pass phrase setting says nothing about the data: report it as such, so a readable file is
    // neither called corrupt nor overwritten (saving fails the same way).
    void ReportSettingsFault(CofferSettingsException e)
    {
        Log.Error($"Coffer : {e.Message}");
        RaiseError(CofferError.Unknown);
    }
}
