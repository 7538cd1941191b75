/*
 * Follows a remote value through its layers: a static value for an unknown key, the defaults given
 * in code, and fetched values, which count only after activation. Most tests write the values
 * file, call Fetch, then ActivateAsync, and read through GetValue, whose Source tells which layer
 * answered. Restart begins a new run over the same data folder and so shows what was kept in the
 * cache file. The failure tests check that a bad file, a bad cache or a missing network leaves
 * usable values behind.
 */
using Deadstack.Game.Services;

namespace Deadstack.Game.Tests.Services;

public sealed class RemoteConfigTests : ServiceTestRuntime
{
    static FirebaseRemoteConfig Remote => FirebaseRemoteConfig.DefaultInstance;

    /// <summary>
    /// The zero time span accepts no earlier fetch as recent enough, so each call fetches again.
    /// The task finishes only as frames run, hence the stepping. It is returned completed but
    /// perhaps faulted, and the caller must check which.
    /// </summary>
    ServiceTask Fetch()
    {
        var t = Remote.FetchAsync(TimeSpan.Zero);
        Assert.True(RunUntil(() => t.IsCompleted, 2f));
        return t;
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("1", true)]
    [InlineData("On", true)]
    [InlineData("false", false)]
    [InlineData("0", false)]
    [InlineData("no", false)]
    public void BooleanValuesAcceptTheUsualSpellings(string text, bool expected)
    {
        Remote.SetDefaultsAsync(new Dictionary<string, object> { ["k"] = text });
        Assert.Equal(expected, Remote.GetValue("k").BooleanValue);
    }

    [Fact]
    public void MalformedValuesThrowWhenReadInTheWrongType()
    {
        // Values are kept as given and converted on reading, so storing "maybe" succeeds and only
        // BooleanValue throws. "4.5" is a valid double but is not rounded to a long.
        Remote.SetDefaultsAsync(new Dictionary<string, object> { ["b"] = "maybe", ["n"] = "4.5" });
        Assert.Throws<FormatException>(() => Remote.GetValue("b").BooleanValue);
        Assert.Throws<FormatException>(() => Remote.GetValue("n").LongValue);
        Assert.Equal(4.5, Remote.GetValue("n").DoubleValue);
        // An unknown key is no error; it answers with the static source.
        Assert.Equal(ValueSource.StaticValue, Remote.GetValue("none").Source);
    }

    [Fact]
    public void FetchedValuesAnswerOnlyAfterActivationAndDefaultsFillTheRest()
    {
        // "a" is false here and true in the defaults, so its value shows which layer answers; "d"
        // exists only in the defaults.
        File.WriteAllText(Path.Combine(data, FirebaseRemoteConfig.DefaultFileName), """{ "a": false, "n": 12, "s": "x" }""");
        Remote.SetDefaultsAsync(new Dictionary<string, object> { ["a"] = true, ["d"] = true });
        Assert.True(Fetch().IsCompletedSuccessfully);
        Assert.Equal(LastFetchStatus.Success, Remote.Info.LastFetchStatus);
        Assert.True(Remote.GetValue("a").BooleanValue);

        // Result is read without stepping a frame, so activation has to be complete when the call
        // returns.
        Assert.True(Remote.ActivateAsync().Result);
        Assert.False(Remote.GetValue("a").BooleanValue);
        Assert.Equal(ValueSource.RemoteValue, Remote.GetValue("a").Source);
        Assert.Equal(12L, Remote.GetValue("n").LongValue);
        Assert.Equal("x", Remote.GetValue("s").StringValue);
        Assert.True(Remote.GetValue("d").BooleanValue);
        Assert.Equal(ValueSource.DefaultValue, Remote.GetValue("d").Source);
    }

    [Fact]
    public void TheDefaultValuesFileIsCreatedEmptyAndAGivenOneIsNeverCreated()
    {
        Assert.True(Fetch().IsCompletedSuccessfully);
        Assert.Equal("{}", File.ReadAllText(Path.Combine(data, FirebaseRemoteConfig.DefaultFileName)).Trim());

        // A path set explicitly is treated differently from the default one: if the file is
        // missing the fetch faults, and no empty file is put in its place.
        FirebaseRemoteConfig.valuesFile = Path.Combine(data, "missing.json");
        var t = Fetch();
        Assert.True(t.IsFaulted);
        Assert.False(File.Exists(FirebaseRemoteConfig.valuesFile));
        Assert.Equal(FetchFailureReason.Error, Remote.Info.LastFetchFailureReason);
    }

    /// <summary>
    /// The last two are correct JSON syntax, but the escapes are lone surrogates, which form no
    /// valid text, once in a value and once in a name.
    /// </summary>
    [Theory]
    [InlineData("""[ true ]""", "the top level must be an object")]
    [InlineData("""{ "Banner_Ads_Enabled": { "nested": 1 } }""", "\"Banner_Ads_Enabled\" must be a boolean, a number or a text")]
    [InlineData("""{ "a": tru }""", "not valid JSON")]
    [InlineData("""{ "Banner_Ads_Enabled": "\ud800" }""", "surrogate")]
    [InlineData("""{ "\udc00": true }""", "surrogate")]
    public void AValuesFileOfTheWrongShapeFaultsTheFetchNamingTheProblem(string json, string message)
    {
        File.WriteAllText(Path.Combine(data, FirebaseRemoteConfig.DefaultFileName), json);
        var t = Fetch();
        Assert.True(t.IsFaulted);
        Assert.Contains(message, t.Exception!.Message);
        Assert.True(Logged(message));
    }

    [Fact]
    public void ContinuationsRunOnALaterFrameNeverInsideTheCall()
    {
        // The task is already complete, so nothing but the rule itself keeps the continuation from
        // running inside the call.
        var done = ServiceTask.Completed();
        bool ran = false;
        done.ContinueWithOnMainThread(_ => ran = true);
        Assert.False(ran);
        Step();
        Assert.True(ran);
    }

    [Fact]
    public void ADeviceWithoutNetworkFaultsEveryFetch()
    {
        // Without this line the fetch would succeed, as a missing default file is simply created,
        // so the fault comes from the network state alone.
        runtime.application.reachability = () => Deadstack.Engine.NetworkReachability.NotReachable;
        Assert.True(Fetch().IsFaulted);
    }

    // --remote-config names anything: a pipe nobody writes to, an endless device, a huge file. Each
    // fails the fetch at once, as a network error would, and the game goes on with its defaults.
    [Theory]
    [InlineData("pipe")]
    [InlineData("/dev/zero")]
    [InlineData("huge")]
    public void AValuesFileThatIsNotASmallRegularFileFailsTheFetch(string kind)
    {
        // A device path is used as it is; the other kinds are made inside the data folder, with
        // the size limit passed along for the huge file.
        var path = kind.StartsWith('/') ? kind : Path.Combine(data, "values");
        if (path != kind) Support.NotAFile.Make(kind, path, FirebaseRemoteConfig.MaxFileBytes);
        FirebaseRemoteConfig.valuesFile = path;
        var t = Fetch();
        Assert.True(t.IsFaulted);
        Assert.Equal(FetchFailureReason.Error, Remote.Info.LastFetchFailureReason);
        Assert.True(Logged(path));
    }

    string ValuesFile => Path.Combine(data, FirebaseRemoteConfig.DefaultFileName);
    string CacheFile => Path.Combine(data, FirebaseRemoteConfig.CacheFileName);

    [Fact]
    public void ActivatedValuesSurviveARestartOfflineAndOnlyActivationReplacesThem()
    {
        File.WriteAllText(ValuesFile, """{ "ForcedNet": true, "IntersCap": 3, "Motd": "hi" }""");
        Assert.True(Fetch().IsCompletedSuccessfully);
        Restart();
        // Fetched but never activated: nothing is kept.
        Assert.Equal(ValueSource.StaticValue, Remote.GetValue("ForcedNet").Source);

        Assert.True(Fetch().IsCompletedSuccessfully);
        Assert.True(Remote.ActivateAsync().Result);
        // Changed on disk after activation and not fetched before the restart, so reading true
        // below proves that the value comes from the cache and not from this file.
        File.WriteAllText(ValuesFile, """{ "ForcedNet": false }""");
        Restart();
        runtime.application.reachability = () => Deadstack.Engine.NetworkReachability.NotReachable;
        Assert.True(Remote.GetValue("ForcedNet").BooleanValue);
        Assert.Equal(ValueSource.RemoteValue, Remote.GetValue("ForcedNet").Source);
        Assert.Equal(3L, Remote.GetValue("IntersCap").LongValue);
        Assert.Equal("hi", Remote.GetValue("Motd").StringValue);
        // A failed fetch must leave the active values untouched.
        Assert.True(Fetch().IsFaulted);
        Assert.True(Remote.GetValue("ForcedNet").BooleanValue);

        runtime.application.reachability = () => Deadstack.Engine.NetworkReachability.ReachableViaLocalAreaNetwork;
        Assert.True(Fetch().IsCompletedSuccessfully);
        Assert.True(Remote.ActivateAsync().Result);
        Restart();
        Assert.False(Remote.GetValue("ForcedNet").BooleanValue);
        // Activation replaces the whole set and does not merge: "Motd" is absent from the new
        // file, so its old value is gone.
        Assert.Equal(ValueSource.StaticValue, Remote.GetValue("Motd").Source);
    }

    [Theory]
    [InlineData("""{ "ForcedNet": tru""")]
    [InlineData("""[ "ForcedNet" ]""")]
    [InlineData("""{ "ForcedNet": { "on": true } }""")]
    public void AnUnreadableCacheIsLikeNoFetchYetAndIsKeptAside(string cache)
    {
        // Written before Restart, so that the new run meets the damaged cache when it first reads
        // its values.
        File.WriteAllText(CacheFile, cache);
        Restart();
        Assert.Equal(ValueSource.StaticValue, Remote.GetValue("ForcedNet").Source);
        Assert.True(Logged("remote config cache could not be read"));
        Assert.False(File.Exists(CacheFile));
        // Exactly one copy may be set aside, and its text must be unchanged, so the damaged
        // content can still be examined.
        var aside = Assert.Single(Directory.GetFiles(data, FirebaseRemoteConfig.CacheFileName + ".unreadable-*"));
        Assert.Equal(cache, File.ReadAllText(aside));

        // The damaged cache must not block later ones: a normal fetch and activation stores values
        // that survive the next restart.
        File.WriteAllText(ValuesFile, """{ "ForcedNet": true }""");
        Assert.True(Fetch().IsCompletedSuccessfully);
        Assert.True(Remote.ActivateAsync().Result);
        Restart();
        Assert.True(Remote.GetValue("ForcedNet").BooleanValue);
    }
}
