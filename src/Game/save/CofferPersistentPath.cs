using Deadstack.Engine;
using Deadstack.Engine.Storage;

namespace Deadstack.Game.Save;

/// <summary>A store kept in a file of the persistent data folder; also the local cache of a cloud store.</summary>
public sealed class CofferPersistentPath : Coffer
{
    internal readonly string path;

    readonly object writeLock = new();
    int startedSaves;
    int writtenSave;

    internal CofferPersistentPath(CofferLocation location, string id) : base(location, id)
    {
        path = CofferUtils.GetPersistentPath(id);
    }

    /// <summary>The file's bytes, none when it is missing, null when it exists but cannot be read (it is then kept aside).</summary>
    internal byte[]? ReadFile()
    {
        AtomicFile.RemoveStaleTemporaries(path);
        try
        {
            return CofferUtils.ReadFromDisk(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"Coffer : Cannot read {path}: {e.Message}");
            KeepAside("it cannot be read");
            return null;
        }
    }

    // Why the file on disk could not be read, until the first save has kept it aside: a store that could
    // not be read is never overwritten.
    string? unreadable;

    void KeepAside(string why) => unreadable = why;

    protected internal override void OnCorrupted() => KeepAside("it is damaged or was written with another pass phrase");

    public override void Save()
    {
        byte[] bytes = ToEncryptedBytes(hashtable);
        if (bytes.Length == 0)
            return;
        if (!TryWrite(Interlocked.Increment(ref startedSaves), bytes))
            RaiseError(CofferError.Unknown);
    }

    public override async Task SaveAsync(Action<Coffer>? onComplete)
    {
        byte[] bytes = ToEncryptedBytes(hashtable);
        if (bytes.Length == 0)
            return;
        int save = Interlocked.Increment(ref startedSaves);
        // Only the file write leaves the calling thread; the continuation returns to its context.
        if (!await Task.Run(() => TryWrite(save, bytes)))
        {
            RaiseError(CofferError.Unknown);
            return;
        }
        CofferUtils.SafeInvoke(onComplete, this);
    }

    // Writes run one at a time, and a write that was overtaken by a newer save is dropped, so the
    // file always ends with the newest content even when saves overlap.
    bool TryWrite(int save, byte[] bytes)
    {
        lock (writeLock)
        {
            if (save < writtenSave)
                return true;
            if (unreadable is not null)
            {
                if (Path.Exists(path) && AtomicFile.KeepAside(path, "unreadable", unreadable + "; the store started empty") is null)
                    return false;
                unreadable = null;
            }
            try
            {
                AtomicFile.WriteAllBytes(path, bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Coffer : Cannot write {path}: {e.Message}");
                SaveHealth.Failed(path, e);
                return false;
            }
            SaveHealth.Saved(path);
            writtenSave = save;
            return true;
        }
    }
}
