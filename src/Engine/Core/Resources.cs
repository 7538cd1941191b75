namespace Deadstack.Engine;

/// <summary>Named assets: object templates, sprites, clips and anything else content registers at start.</summary>
public sealed class ResourceStore
{
    readonly Dictionary<string, object> assets = new(StringComparer.Ordinal);

    public void Add(string name, object asset) => assets[name] = asset;
    public bool Contains(string name) => assets.ContainsKey(name);
    public T? Load<T>(string name) where T : class => assets.TryGetValue(name, out var a) ? a as T : null;
    public void Clear() => assets.Clear();
    public IEnumerable<string> names => assets.Keys;
}

public static class Resources
{
    /// <summary>The asset registered under the name (or path), or null.</summary>
    public static T? Load<T>(string name) where T : class => Runtime.Current.resources.Load<T>(name);
    public static GameObject? Load(string name) => Runtime.Current.resources.Load<GameObject>(name);
    public static void Add(string name, object asset) => Runtime.Current.resources.Add(name, asset);
}
