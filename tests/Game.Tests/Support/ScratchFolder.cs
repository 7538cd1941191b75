namespace Deadstack.Game.Tests.Support;

/// <summary>A data folder of its own for a test that plays a game, leaves it and starts again; gone afterwards.</summary>
public sealed class ScratchFolder : IDisposable
{
    public readonly string path;

    public ScratchFolder(string purpose) =>
        path = Path.Combine(Path.GetTempPath(), "deadstack-" + purpose + "-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(path, true); }
        catch (IOException) { }
    }
}
