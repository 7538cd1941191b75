/*
 * Times whole store operations (open, save, asynchronous save) next to the single steps of
 * serializing and encrypting, on one small table of four switches. Setup fills and saves a store
 * in a temporary folder, then keeps its table, the serialized bytes and the encrypted bytes as
 * ready inputs, so that each step is timed without the one before it. Cleanup disposes the runtime
 * first and then removes the folder.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Deadstack.Engine;
using Deadstack.Game.Save;

namespace Deadstack.Bench;

/// <summary>
/// The settings store as the game uses it: open "AppSettings" and read the four switches, set them and
/// save. The format steps are measured on their own beside it, to show where the time goes (the key
/// derivation dominates by design).
/// </summary>
[MemoryDiagnoser]
public class CofferBench
{
    static readonly string[] Switches = ["Banner_Ads_Enabled", "Rewarded_Ads_Enabled", "Interstitial_Ads_Enabled", "Purchase_Enabled"];

    string folder = "";
    Runtime? runtime;
    Coffer store = null!;
    Hashtable table = null!;
    byte[] plain = [];
    byte[] stored = [];

    [GlobalSetup]
    public void Setup()
    {
        // The process id keeps two benchmark processes running at once out of each other's folder.
        folder = Path.Combine(Path.GetTempPath(), "coffer-bench-" + Environment.ProcessId);
        Log.toConsole = false;
        runtime = new Runtime(new RuntimeOptions { dataFolder = folder, logToFile = false });
        store = Coffer.PersistentPath("AppSettings", null);
        foreach (string key in Switches)
            store.Set(key, true);
        store.Save();
        table = store.hashtable;
        plain = CofferUtils.Serialize(table);
        // Made from the same bytes that Encrypt is timed on, so Encrypt and Decrypt work on the
        // same content.
        stored = Encryptor.Encrypt(plain);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        runtime?.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Description = "open AppSettings, read 4 switches")]
    public int Open()
    {
        Coffer opened = Coffer.PersistentPath("AppSettings", null);
        // Counting the values and returning the sum keeps the reads from being optimised away;
        // four true switches give 4.
        int on = 0;
        foreach (string key in Switches)
            on += opened.Get(key, true) ? 1 : 0;
        return on;
    }

    [Benchmark(Description = "set 4 switches, Save")]
    public void Save()
    {
        foreach (string key in Switches)
            store.Set(key, false);
        store.Save();
    }

    [Benchmark(Description = "set 4 switches, SaveAsync")]
    public Task SaveAsync()
    {
        foreach (string key in Switches)
            store.Set(key, true);
        // Returning the task makes BenchmarkDotNet wait for it, so the time runs to the end of the
        // save and not just to its start.
        return store.SaveAsync(null);
    }

    [Benchmark(Description = "serialize table")]
    public byte[] Serialize() => CofferUtils.Serialize(table);

    [Benchmark(Description = "deserialize table")]
    public Hashtable Deserialize() => CofferUtils.Deserialize<Hashtable>(plain);

    [Benchmark(Description = "encrypt (key derivation + cipher)")]
    public byte[] Encrypt() => Encryptor.Encrypt(plain);

    [Benchmark(Description = "decrypt (key derivation + cipher)")]
    public byte[] Decrypt() => Encryptor.Decrypt(stored);
}
