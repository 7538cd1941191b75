using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Deadstack.Tools.Reliability;

/// <summary>
/// Damages a valid file the ways disks, editors and attackers do: flipped bits, a cut-off end, a span
/// copied or lost, and, inside the JSON, a value swapped for the wrong type, a number too big for any
/// type or no number at all, half a surrogate pair, a key twice, nesting far past any limit.
/// </summary>
public static class Mutator
{
    static readonly string[] Nasty =
    [
        "2147483647", "2147483648", "-2147483649", "16777217", "1e39", "-1e39", "3.4028235e38", "1e308", "1e400",
        "-1e400", "5e-324", "-0.0", "0.1", "NaN", "Infinity", "-Infinity", "\"\\ud800\"", "\"x\\udc00\"", "\"\"",
        "\"True\"", "\"12\"", "true", "false", "null", "{}", "[]", "{\"t\":\"i\"}", "{\"t\":\"x\",\"v\":1}",
        "{\"t\":\"f\",\"v\":\"7\"}", "{\"t\":\"s\",\"v\":5}", "{\"t\":\"i\",\"v\":1.5}", "[1,2,3]", "\"\\u0000\"",
    ];

    /// <summary>One to three damages of <paramref name="seed"/>, drawn from <paramref name="random"/>.</summary>
    public static byte[] Json(byte[] seed, Random random)
    {
        var bytes = seed;
        int times = 1 + random.Next(3);
        for (int i = 0; i < times; i++)
        {
            bytes = random.Next(10) switch
            {
                0 or 1 => FlipBits(bytes, random),
                2 => Truncate(bytes, random),
                3 => Splice(bytes, random),
                4 => Nest(bytes, random),
                5 => Huge(bytes, random),
                _ => Replace(bytes, random),
            };
        }
        return bytes;
    }

    /// <summary>Byte damage only, for binary files.</summary>
    public static byte[] Binary(byte[] seed, Random random)
    {
        var bytes = seed;
        int times = 1 + random.Next(3);
        for (int i = 0; i < times; i++)
            bytes = random.Next(4) switch
            {
                0 => Truncate(bytes, random),
                1 => Splice(bytes, random),
                _ => FlipBits(bytes, random),
            };
        return bytes;
    }

    public static byte[] FlipBits(byte[] bytes, Random random)
    {
        if (bytes.Length == 0) return bytes;
        var copy = (byte[])bytes.Clone();
        int flips = 1 + random.Next(8);
        for (int i = 0; i < flips; i++) copy[random.Next(copy.Length)] ^= (byte)(1 << random.Next(8));
        return copy;
    }

    public static byte[] Truncate(byte[] bytes, Random random) => bytes[..random.Next(bytes.Length + 1)];

    // A span copied elsewhere (keys twice, tails repeated) or cut out.
    public static byte[] Splice(byte[] bytes, Random random)
    {
        if (bytes.Length < 2) return bytes;
        int from = random.Next(bytes.Length), length = 1 + random.Next(Math.Min(64, bytes.Length - from));
        var span = bytes.AsSpan(from, length);
        if (random.Next(2) == 0) return [.. bytes.AsSpan(0, from), .. bytes.AsSpan(from + length)];
        int to = random.Next(bytes.Length + 1);
        return [.. bytes.AsSpan(0, to), .. span, .. bytes.AsSpan(to)];
    }

    static byte[] Nest(byte[] bytes, Random random)
    {
        int depth = random.Next(4) switch { 0 => 63, 1 => 65, 2 => 1000, _ => 100_000 };
        var deep = new string('[', depth) + new string(']', depth);
        return WithNode(bytes, random, deep);
    }

    static byte[] Huge(byte[] bytes, Random random) =>
        WithNode(bytes, random, random.Next(2) == 0 ? "\"" + new string('x', 200_000) + "\"" : "[" + string.Join(",", Enumerable.Repeat("1e39", 20_000)) + "]");

    static byte[] Replace(byte[] bytes, Random random) => WithNode(bytes, random, Nasty[random.Next(Nasty.Length)]);

    const string Mark = "\u0001fuzz\u0001";

    // Puts raw JSON text (which may be no JSON at all) where a random value of the document was, or
    // beside a random key under that key's name again.
    static byte[] WithNode(byte[] bytes, Random random, string raw)
    {
        // An earlier damage may have left no JSON, or JSON with a key twice (which the node model refuses).
        try { return TryWithNode(bytes, random, raw); }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException) { return FlipBits(bytes, random); }
    }

    static byte[] TryWithNode(byte[] bytes, Random random, string raw)
    {
        var root = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { MaxDepth = 256 });
        if (root is null) return bytes;
        var slots = new List<(JsonObject? obj, string? key, JsonArray? array, int index)>();
        Collect(root, slots);
        if (slots.Count == 0) return Encoding.UTF8.GetBytes(raw);
        // Half the time a plain value (a number, a text), so that files of the right shape with wrong values come up often.
        var leaves = slots.Where(x => (x.obj is not null ? x.obj[x.key!] : x.array![x.index]) is JsonValue).ToList();
        var (obj, key, array, index) = leaves.Count > 0 && random.Next(2) == 0 ? leaves[random.Next(leaves.Count)] : slots[random.Next(slots.Count)];
        string text;
        {
            if (obj is not null)
            {
                if (random.Next(5) == 0)
                {
                    // The same key again: JSON lets the text say it, readers must decide.
                    var json = root.ToJsonString();
                    var at = json.IndexOf(JsonSerializer.Serialize(key) + ":", StringComparison.Ordinal);
                    if (at >= 0) return Encoding.UTF8.GetBytes(json[..at] + JsonSerializer.Serialize(key) + ":" + raw + "," + json[at..]);
                }
                obj[key!] = Mark;
            }
            else array![index] = Mark;
            text = root.ToJsonString();
        }
        return Encoding.UTF8.GetBytes(text.Replace(JsonSerializer.Serialize(Mark), raw, StringComparison.Ordinal));
    }

    static void Collect(JsonNode node, List<(JsonObject?, string?, JsonArray?, int)> slots)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (k, v) in o.ToList())
                {
                    slots.Add((o, k, null, 0));
                    if (v is not null) Collect(v, slots);
                }
                break;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++)
                {
                    slots.Add((null, null, a, i));
                    if (a[i] is { } v) Collect(v, slots);
                }
                break;
        }
    }
}
