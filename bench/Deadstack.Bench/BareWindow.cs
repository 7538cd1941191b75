using Deadstack.Desktop.Rendering;
using Deadstack.Desktop.Window;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Deadstack.Bench;

/// <summary>What the window benchmarks share: the game's window at 1280 × 720 without devices, and for their bare
/// raylib loops the game's lit shader on raylib's default material.</summary>
static class BareWindow
{
    public static GameWindow Open()
    {
        var window = GameWindow.Open(new WindowOptions { width = 1280, height = 720, targetFps = 0, audio = false, antialias = false, resizable = false })
            ?? throw new InvalidOperationException("no display: run the window benchmarks under xvfb-run");
        window.readDevices = false;
        return window;
    }

    public static RlMaterial LitMaterial(LitProgram lit)
    {
        var material = Raylib.LoadMaterialDefault();
        material.Shader = lit.shader;
        return material;
    }

    /// <summary>Hands the default shader back to the material first, so unloading it does not unload the lit one twice.</summary>
    public static void Unload(RlMaterial material, LitProgram lit)
    {
        unsafe { material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() }; }
        lit.Dispose();
        Raylib.UnloadMaterial(material);
    }
}
