/*
 * Loads the icon image and hands it to raylib; a missing or unreadable file only logs a warning,
 * and the window goes without an icon.
 */
using Deadstack.Engine;
using Raylib_cs;

namespace Deadstack.Desktop.Window;

/// <summary>The game's icon on the window, from deadstack.png beside the executable.</summary>
internal static class WindowIcon
{
    public const string FileName = "deadstack.png";

    public static unsafe void Set()
    {
        var path = Path.Combine(AppContext.BaseDirectory, FileName);
        if (!File.Exists(path)) { Log.Warning($"no window icon: {path} is missing"); return; }
        var image = Raylib.LoadImage(path);
        if (image.Data is null) { Log.Warning($"no window icon: {path} could not be read"); return; }
        try
        {
            // Raylib expects window icons as 32-bit RGBA, so the image is converted in place
            // first.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.SetWindowIcon(image);
        }
        finally { Raylib.UnloadImage(image); }
    }
}
