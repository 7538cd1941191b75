/*
 * Compiles a caller's vertex shader with the shared lit fragment shader and feeds the result its
 * uniforms. SceneRenderer holds one for single meshes and InstancedDraws another for crowds, so
 * scene values must go to both each frame. SetScene comes first, then SetSurface before each draw.
 */
using System.Numerics;
using Raylib_cs;

namespace Deadstack.Desktop.Rendering;

/// <summary>One build of the lit shader and its uniforms; values already sent are not sent again.</summary>
internal sealed class LitProgram : IDisposable
{
    public readonly Shader shader;
    readonly int locLightDir, locLightColor, locAmbient, locViewPos, locFogColor, locFogRange, locEmission, locUnlit, locMarkerMode, locMarkerValue, locTime;
    /// <summary>
    /// Starting values differ from what callers pass, so the first SetSurface sends its values; NaN
    /// equals nothing, itself included.
    /// </summary>
    Vector3 lastEmission = new(-1);
    int lastUnlit = -1, lastMode = -1;
    Vector4 lastMarker = new(float.NaN);

    public LitProgram(string vertex)
    {
        // Uniforms are found by name; one missing from the linked shader gives -1, and OpenGL
        // ignores writes to it.
        shader = Raylib.LoadShaderFromMemory(vertex, Shaders.LitFragment);
        locLightDir = Raylib.GetShaderLocation(shader, "lightDirection");
        locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
        locAmbient = Raylib.GetShaderLocation(shader, "ambientColor");
        locViewPos = Raylib.GetShaderLocation(shader, "viewPosition");
        locFogColor = Raylib.GetShaderLocation(shader, "fogColor");
        locFogRange = Raylib.GetShaderLocation(shader, "fogRange");
        locEmission = Raylib.GetShaderLocation(shader, "emission");
        locUnlit = Raylib.GetShaderLocation(shader, "unlit");
        locMarkerMode = Raylib.GetShaderLocation(shader, "markerMode");
        locMarkerValue = Raylib.GetShaderLocation(shader, "markerValue");
        locTime = Raylib.GetShaderLocation(shader, "timeSeconds");
    }

    public void SetScene(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 viewPosition, Vector4 fogColor, Vector2 fogRange, float time)
    {
        Raylib.SetShaderValue(shader, locLightDir, lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locLightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locAmbient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locViewPos, viewPosition, ShaderUniformDataType.Vec3);
        // The fourth component is the fog switch: 1 on, 0 off.
        Raylib.SetShaderValue(shader, locFogColor, fogColor, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, locFogRange, fogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, locTime, time, ShaderUniformDataType.Float);
    }

    public void SetSurface(Vector3 emission, int unlit, int mode, Vector4 value)
    {
        if (emission != lastEmission) { Raylib.SetShaderValue(shader, locEmission, emission, ShaderUniformDataType.Vec3); lastEmission = emission; }
        if (unlit != lastUnlit) { Raylib.SetShaderValue(shader, locUnlit, unlit, ShaderUniformDataType.Int); lastUnlit = unlit; }
        if (mode != lastMode) { Raylib.SetShaderValue(shader, locMarkerMode, mode, ShaderUniformDataType.Int); lastMode = mode; }
        // Mode 0 leaves the marker value and its cache alone. Drawing 0.5 in mode 1, then a plain
        // mesh, then 0.5 in mode 1 resends only the mode.
        if (mode != 0 && value != lastMarker) { Raylib.SetShaderValue(shader, locMarkerValue, value, ShaderUniformDataType.Vec4); lastMarker = value; }
    }

    /// <summary>
    /// Owners point their material at the default shader before UnloadMaterial, which would
    /// otherwise unload this one again.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(shader);
}
