/*
 * Compiles a vertex and fragment source pair, looks up the per-frame uniform locations once, and
 * uploads camera and light in Begin. Uniform writes reach only the bound program, so Begin comes
 * first, then any extra SetVector calls and the draws, then End.
 */
using System.Numerics;
using Raylib_cs;

namespace CannonClash.Platform.Raylib;

/// <summary>One compiled scene shader with the locations of the uniforms the renderer sets every frame.</summary>
internal sealed unsafe class SceneShader : IDisposable
{
    private readonly Shader _shader;
    private readonly int _viewProj, _lightDir, _lightColor, _skyAmbient, _groundAmbient;

    public SceneShader(string vertex, string fragment)
    {
        _shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertex, fragment);
        // When compiling or linking fails, raylib can hand back its default shader, which passes
        // the validity check, so the id is compared as well.
        if (!Raylib_cs.Raylib.IsShaderValid(_shader) || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("A scene shader failed to compile; see the log above.");
        _viewProj = Location("viewProj");
        _lightDir = Location("lightDir");
        _lightColor = Location("lightColor");
        _skyAmbient = Location("skyAmbient");
        _groundAmbient = Location("groundAmbient");
    }

    public uint Id => _shader.Id;

    /// <summary>
    /// Returns -1 when the linked program has no active uniform of that name, including one dropped
    /// as unused.
    /// </summary>
    public int Location(string uniform) => Raylib_cs.Raylib.GetShaderLocation(_shader, uniform);

    /// <summary>Binds the shader and sets the frame's camera and light.</summary>
    public void Begin(in Matrix4x4 viewProjection, in SceneLighting light)
    {
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_viewProj, RaylibConvert.ToRaylib(viewProjection));
        SetVector(_lightDir, light.DirectionToLight);
        SetVector(_lightColor, light.Color);
        SetVector(_skyAmbient, light.SkyAmbient);
        SetVector(_groundAmbient, light.GroundAmbient);
    }

    public static void SetVector(int location, Vector3 value)
    {
        // Location -1 is skipped, so Begin also works for a shader that lacks some light uniforms.
        if (location < 0) return;
        Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
    }

    public static void End() => Rlgl.DisableShader();

    public void Dispose() => Raylib_cs.Raylib.UnloadShader(_shader);
}
