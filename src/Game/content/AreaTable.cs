namespace Deadstack.Game.Content;

/// <summary>The zombie areas' tuning of content/data: how long a cleared area stays empty. Read once and checked.</summary>
public static class AreaTable
{
    public const string FileName = "areas.json";

    public sealed record Row(float refillSeconds);

    static readonly Lazy<Row> shipped = new(() => Load(TableReader.ShippedPath(FileName)));

    /// <summary>The shipped table; throws <see cref="InvalidDataException"/> naming the file and field when it is bad.</summary>
    public static Row Shipped => shipped.Value;

    public static Row Load(string path)
    {
        var (file, at) = TableReader.Read(path, "Area table", TableSchemas.Default.AreaFile);
        float refill = at.Number(file.refillSeconds, "refillSeconds");
        // The timer over an empty area shows minutes and seconds; from 1000 on it reads "--:--" (never).
        if (refill < 1f || refill >= 1000f) throw at.Fail("\"refillSeconds\" must be from 1 to below 1000");
        return new Row(refill);
    }
}
