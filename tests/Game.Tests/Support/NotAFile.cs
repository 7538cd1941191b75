using System.Runtime.InteropServices;

namespace Deadstack.Game.Tests.Support;

/// <summary>Things that can stand where a file of ours should be and cannot be read as one.</summary>
public static class NotAFile
{
    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo(string path, uint mode);

    /// <summary>Puts a "folder", a "pipe" nobody writes to, or a file "huge"r than <paramref name="limit"/> bytes at the path.</summary>
    public static void Make(string kind, string path, int limit)
    {
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(path); break;
            case "pipe": Assert.Equal(0, mkfifo(path, 0b110_110_110)); break;
            case "huge": File.WriteAllBytes(path, new byte[limit + 32]); break;
            default: throw new ArgumentException(kind);
        }
    }
}
