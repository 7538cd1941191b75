using System.Collections;
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Deadstack.Engine;
using Deadstack.Engine.Testing;
using Deadstack.Game.App;
using Deadstack.Game.Characters;
using Deadstack.Game.Content;
using Deadstack.Game.Progression;
using Deadstack.Game.Save;
using Deadstack.Game.Services;

namespace Deadstack.Tools.Reliability;

/// <summary>The files the game reads from its data folder or the command line.</summary>
public enum FileKind { Prefs, Services, Remote, Store }

/// <summary>What became of one damaged file. Anything else (an exception, a broken value, a hang) is a failure.</summary>
public enum Outcome
{
    /// <summary>Read as it is.</summary>
    Loaded,
    /// <summary>Read, with some values replaced by their defaults and a warning naming each.</summary>
    Defaults,
    /// <summary>Not used, with a message naming the file (a bad settings file, a failed fetch).</summary>
    Refused,
    /// <summary>Moved aside under a new name; the game starts without it.</summary>
    KeptAside,
}

public sealed record FuzzFailure(FileKind kind, int caseIndex, string problem, string? input);

public sealed class FuzzResult(FileKind kind)
{
    public readonly FileKind kind = kind;
    public readonly Dictionary<Outcome, int> outcomes = Enum.GetValues<Outcome>().ToDictionary(o => o, _ => 0);
    public readonly List<FuzzFailure> failures = new();
    public int cases;
    public double slowestCaseMs;
    public long mostBytesAllocated;
    public TimeSpan elapsed;
}

/// <summary>
/// Feeds damaged copies of a valid file of each kind through the code the game reads it with, and
/// checks that each loads, is refused with a message or is kept aside: never a throw, a value out of
/// its range, a save that cannot be read back, a case that runs for seconds or allocates without bound.
/// Case n of a seed is always the same input, so a failure is replayed with its number.
/// </summary>
public sealed class FileFuzzer : IDisposable
{
    /// <summary>A case taking longer than this counts as a hang.</summary>
    public const double HangMs = 5000;
    /// <summary>No input is bigger than a few megabytes; a case allocating more than this grows without bound.</summary>
    public const long AllocationLimit = 512L << 20;

    readonly string work;
    readonly string? keepFailuresIn;
    int warnings;
    readonly List<string> lines = new();

    /// <param name="keepFailuresIn">Where the input of a failing case is written (null: not kept).</param>
    public FileFuzzer(string workFolder, string? keepFailuresIn = null)
    {
        work = workFolder;
        this.keepFailuresIn = keepFailuresIn;
        Directory.CreateDirectory(work);
        Log.toConsole = false;
        Log.lineWritten += Count;
    }

    void Count(LogLevel level, string line)
    {
        if (level == LogLevel.Info) return;
        Interlocked.Increment(ref warnings);
        lock (lines) if (lines.Count < 8) lines.Add(line);
    }

    public void Dispose()
    {
        Log.lineWritten -= Count;
        ServiceSettings.Reset();
        FirebaseRemoteConfig.valuesFile = null;
    }

    /// <summary>Case seeds: one per (seed, kind, index), independent of how many cases run.</summary>
    public static int CaseSeed(int seed, FileKind kind, int index)
    {
        // A fixed mix (HashCode is salted per process).
        ulong x = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL ^ (ulong)(uint)kind << 32 ^ (uint)index;
        x = (x ^ x >> 30) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ x >> 27) * 0x94D049BB133111EBUL;
        return (int)((x ^ x >> 31) & int.MaxValue);
    }

    public FuzzResult Run(FileKind kind, int seed, int first, int count, Action<int>? progress = null)
    {
        var result = new FuzzResult(kind);
        var folder = Path.Combine(work, kind.ToString().ToLowerInvariant());
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
        Directory.CreateDirectory(folder);
        using Harness harness = kind switch
        {
            FileKind.Prefs => new PrefsHarness(folder),
            FileKind.Services => new ServicesHarness(folder),
            FileKind.Remote => new RemoteHarness(folder),
            _ => new StoreHarness(folder),
        };
        var watch = Stopwatch.StartNew();
        for (int i = first; i < first + count; i++)
        {
            var random = new Random(CaseSeed(seed, kind, i));
            byte[] input = harness.Input(random);
            warnings = 0;
            lock (lines) lines.Clear();
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            long started = Stopwatch.GetTimestamp();
            string? problem;
            Outcome outcome = default;
            try
            {
                problem = harness.Case(input, () => warnings, out outcome);
            }
            catch (Exception e)
            {
                problem = $"threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}";
            }
            double ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            result.slowestCaseMs = Math.Max(result.slowestCaseMs, ms);
            result.mostBytesAllocated = Math.Max(result.mostBytesAllocated, allocated);
            if (problem is null && ms > HangMs) problem = $"took {ms:0} ms";
            if (problem is null && allocated > AllocationLimit) problem = $"allocated {allocated >> 20} MiB";
            if (problem is null) result.outcomes[outcome]++;
            else
            {
                lock (lines) if (lines.Count > 0) problem += " | said: " + string.Join(" | ", lines);
                result.failures.Add(new FuzzFailure(kind, i, problem, Keep(kind, i, input)));
            }
            harness.Clean();
            result.cases++;
            if (progress is not null && (i - first + 1) % 1000 == 0) progress(i - first + 1);
        }
        result.elapsed = watch.Elapsed;
        return result;
    }

    string? Keep(FileKind kind, int index, byte[] input)
    {
        if (keepFailuresIn is null) return null;
        Directory.CreateDirectory(keepFailuresIn);
        var path = Path.Combine(keepFailuresIn, $"{kind.ToString().ToLowerInvariant()}-{index}.bin");
        File.WriteAllBytes(path, input);
        return path;
    }

    /// <summary>One kind of file: how a damaged input is made, and how the game reads it.</summary>
    abstract class Harness(string folder) : IDisposable
    {
        protected readonly string folder = folder;

        public abstract byte[] Input(Random random);

        /// <summary>Reads the input as the game does; null when all went as it should, else what went wrong.</summary>
        public abstract string? Case(byte[] input, Func<int> warnings, out Outcome outcome);

        /// <summary>Files kept aside by the last case go, so each case starts alike.</summary>
        public void Clean()
        {
            foreach (var f in Directory.EnumerateFileSystemEntries(folder, "*.unreadable-*").Concat(Directory.EnumerateFileSystemEntries(folder, "*.refused-*")))
            {
                if (Directory.Exists(f)) Directory.Delete(f, true);
                else File.Delete(f);
            }
        }

        protected bool Aside(string file) => Directory.EnumerateFileSystemEntries(folder, Path.GetFileName(file) + ".unreadable-*").Any();

        public virtual void Dispose() { }
    }

    // prefs.json through the real game scene: the store loads it, the player, skins and boosts read it,
    // the values must then lie in their ranges, and what the game saves must read back without a word.
    sealed class PrefsHarness : Harness
    {
        readonly Simulation sim;
        readonly Player player;
        readonly JoystickPlayerExample movement;
        readonly SkinManager? skins;
        readonly BoostManager? boosts;
        readonly byte[] valid;
        string file => Path.Combine(folder, "prefs.json");

        public PrefsHarness(string folder) : base(folder)
        {
            sim = new Simulation(7, folder);
            Scenes.RegisterAll();
            SceneManager.LoadScene(Scenes.Game);
            player = EngineObject.FindObjectOfType<Player>()!;
            movement = EngineObject.FindObjectOfType<JoystickPlayerExample>()!;
            skins = EngineObject.FindObjectOfType<SkinManager>();
            boosts = EngineObject.FindObjectOfType<BoostManager>();
            sim.Advance(0.6f);
            player.myItems.money = 1234.5f;
            player.Save();
            Preferences.Save();
            valid = File.ReadAllBytes(file);
        }

        public override byte[] Input(Random random) => Mutator.Json(valid, random);

        public override string? Case(byte[] input, Func<int> warnings, out Outcome outcome)
        {
            File.WriteAllBytes(file, input);
            sim.runtime.ReloadPreferences();
            ReadAsTheGameDoes();
            outcome = Aside(file) ? Outcome.KeptAside : warnings() > 0 ? Outcome.Defaults : Outcome.Loaded;
            if (OutOfRange() is { } bad) return bad;

            player.Save();
            Preferences.Save();
            if (!File.Exists(file)) return "nothing was saved";
            int before = warnings();
            sim.runtime.ReloadPreferences();
            ReadAsTheGameDoes();
            if (warnings() != before) return "the file the game saved did not read back cleanly";
            return OutOfRange();
        }

        void ReadAsTheGameDoes()
        {
            if (Preferences.HasKey("UpgradeLevel 0")) player.Load();
            skins?.Load();
            if (boosts is not null && Preferences.HasKey("Boost 0")) boosts.Load();
        }

        string? OutOfRange()
        {
            var levels = LevelManager.Instance!;
            if (levels.levelCount is < 1 or > 10000) return $"level {levels.levelCount}";
            var money = player.myItems.money;
            if (!float.IsFinite(money) || money < 0) return $"money {money}";
            if (player.myItems.head < 0) return $"heads {player.myItems.head}";
            if (!float.IsFinite(player.maxHealth) || player.maxHealth <= 0) return $"health {player.maxHealth}";
            if (!float.IsFinite(movement.speed) || movement.speed <= 0) return $"speed {movement.speed}";
            if (!float.IsFinite(player.earnMoneyValue) || player.earnMoneyValue < 0) return $"money gain {player.earnMoneyValue}";
            if (player.armor < 0 || player.maxStackCount < 0) return $"armour {player.armor}, stack {player.maxStackCount}";
            foreach (var u in UpgradeManager.Instance!.UpgradeLists)
                if (u.level < 0 || u.cost < 0 || u.process < 0) return $"station {u.name}: level {u.level}, cost {u.cost}, step {u.process}";
            return null;
        }

        public override void Dispose() => sim.Dispose();
    }

    // services.json as start-up reads it, and then through the accessors the services use.
    sealed class ServicesHarness(string folder) : Harness(folder)
    {
        readonly byte[] valid = Encoding.UTF8.GetBytes(ServiceSettings.Defaults().ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        readonly Runtime runtime = new(new RuntimeOptions { dataFolder = folder, logToFile = false });
        string file => Path.Combine(folder, ServiceSettings.FileName);

        public override byte[] Input(Random random) => Mutator.Json(valid, random);

        public override string? Case(byte[] input, Func<int> warnings, out Outcome outcome)
        {
            File.WriteAllBytes(file, input);
            try
            {
                ServiceSettings.Load(folder);
            }
            catch (ServiceSettingsException e)
            {
                outcome = Outcome.Refused;
                return e.Message.StartsWith(file, StringComparison.Ordinal) ? null : "the message does not name the file: " + e.Message;
            }
            _ = AdNetworkSettingsSection.MarqueeSettingsFromServices();
            _ = RemoteConfigSettings.Current.answerDelaySeconds;
            _ = AdjustServiceSettings.Current.appToken.Length;
            _ = ServiceSettings.Current.Get<GameAnalyticsSettings>().gameKey.Length;
            _ = Deadstack.Game.Purchases.BazaarSettings.FromServices();
            try
            {
                CofferServiceSettings.Apply(ServiceSettings.Current);
            }
            catch (ServiceSettingsException e)
            {
                outcome = Outcome.Refused;
                return e.Message.StartsWith(file, StringComparison.Ordinal) ? null : "the message does not name the file: " + e.Message;
            }
            finally { CofferSettings.Configure(null); }
            outcome = warnings() > 0 ? Outcome.Defaults : Outcome.Loaded;
            var ads = AdNetworkSettingsSection.Current;
            if (ads.display is null || ads.banner?.sources is null || ads.rewarded?.sources is null || ads.interstitial?.sources is null || ads.screen is null || ads.scripted?.rewarded is null)
                return "a section was left empty";
            return null;
        }

        public override void Dispose() => runtime.Dispose();
    }

    // remote-config.json as a fetch reads it, and its values as the game asks for them.
    sealed class RemoteHarness(string folder) : Harness(folder)
    {
        static readonly byte[] valid = Encoding.UTF8.GetBytes("""
            { "Banner_Ads_Enabled": false, "Rewarded_Ads_Enabled": "true", "Interstitial_Ads_Enabled": 1,
              "Purchase_Enabled": "off", "IntersDelay": 120, "IntersCap": "45", "ForcedNet": true }
            """);
        readonly Runtime runtime = new(new RuntimeOptions { dataFolder = folder, logToFile = false });
        string file => Path.Combine(folder, "values.json");

        public override byte[] Input(Random random) => Mutator.Json(valid, random);

        public override string? Case(byte[] input, Func<int> warnings, out Outcome outcome)
        {
            File.WriteAllBytes(file, input);
            FirebaseRemoteConfig.valuesFile = file;
            if (!FirebaseRemoteConfig.TryReadValues(out var values, out var error))
            {
                outcome = Outcome.Refused;
                return error.Contains(file, StringComparison.Ordinal) ? null : "the failed fetch does not name the file: " + error;
            }
            var remote = FirebaseRemoteConfig.DefaultInstance;
            remote.SetDefaultsAsync(values.ToDictionary(p => p.Key, p => (object)p.Value));
            foreach (var key in values.Keys)
            {
                var v = remote.GetValue(key);
                _ = v.StringValue;
                try { _ = v.BooleanValue; } catch (FormatException) { }
                try { _ = v.LongValue; } catch (FormatException) { }
                try { _ = v.DoubleValue; } catch (FormatException) { }
            }
            outcome = Outcome.Loaded;
            return null;
        }

        public override void Dispose() => runtime.Dispose();
    }

    // The encrypted settings store as the application manager opens it: damaged on disk, damaged
    // before encryption (so the binary reader sees it), or holding switches of other types.
    sealed class StoreHarness : Harness
    {
        readonly Runtime runtime;
        readonly byte[] plain;
        string file => Path.Combine(folder, AppManager.ConfigName + ".coffer");

        public StoreHarness(string folder) : base(folder)
        {
            runtime = new Runtime(new RuntimeOptions { dataFolder = folder, logToFile = false });
            plain = CofferUtils.Serialize(Switches(new Random(1), typed: false));
        }

        static readonly string[] Keys = ["Banner_Ads_Enabled", "Rewarded_Ads_Enabled", "Interstitial_Ads_Enabled", "Purchase_Enabled"];

        static Hashtable Switches(Random random, bool typed)
        {
            var table = new Hashtable();
            foreach (var key in Keys)
                table[key] = !typed ? random.Next(2) == 0 : random.Next(5) switch
                {
                    0 => (object?)random.Next(),
                    1 => "true",
                    2 => null,
                    _ => random.Next(2) == 0,
                };
            return table;
        }

        public override byte[] Input(Random random) => random.Next(4) switch
        {
            0 => Mutator.Binary(Encryptor.Encrypt(plain), random),
            1 => Encryptor.Encrypt(CofferUtils.Serialize(Switches(random, typed: true))),
            _ => Encryptor.Encrypt(Mutator.Binary(plain, random)),
        };

        public override string? Case(byte[] input, Func<int> warnings, out Outcome outcome)
        {
            File.WriteAllBytes(file, input);
            AppManager.Instance.Initialize();
            var config = AppManager.Config!;
            config.Save();
            outcome = Aside(file) ? Outcome.KeptAside : warnings() > 0 ? Outcome.Defaults : Outcome.Loaded;
            var errors = new List<CofferError>();
            var again = Coffer.PersistentPath(AppManager.ConfigName, errors.Add);
            if (errors.Count > 0) return "the store the game saved did not read back: " + string.Join(", ", errors);
            foreach (var key in Keys)
                if (!Equals(again.Get<object?>(key, null), config.Get<object?>(key, null))) return $"\"{key}\" changed on the way through a save";
            return null;
        }

        public override void Dispose() => runtime.Dispose();
    }
}
