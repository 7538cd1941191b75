namespace Deadstack.Desktop.Settings;

/// <summary>
/// How the game looks, sounds and takes input on this machine. Presentation only: nothing here may
/// change what the simulation does.
/// </summary>
public sealed class DesktopSettings
{
    public static readonly int[] FrameCaps = [30, 60, 120, 0];
    public const float MinSensitivity = 0.5f, MaxSensitivity = 2f;
    public const int MinWindowWidth = 640, MinWindowHeight = 360;

    public float masterVolume = 1f;
    public float musicVolume = 0.6f;
    public float effectsVolume = 0.8f;
    public bool muteOnFocusLoss = true;
    public bool fullScreen;
    /// <summary>The windowed size, kept while full screen.</summary>
    public int windowWidth = 1280, windowHeight = 720;
    public bool vsync = true;
    /// <summary>Frames per second to hold to; 0 is unlimited.</summary>
    public int frameCap = 60;
    public bool showFrameRate;
    /// <summary>Multisampling, read when the window opens; null leaves it to the window (off on software GL).</summary>
    public bool? antialias;
    /// <summary>How far a mouse drag moves the on-screen joystick, as a multiple of the drag.</summary>
    public float joystickSensitivity = 1f;
    public readonly KeyBindings keys = new();

    public static string FrameCapLabel(int cap) => cap == 0 ? "Unlimited" : $"{cap} fps";

    public static string AntialiasLabel(bool? on) => on switch { null => "Auto", true => "On", false => "Off" };
}
