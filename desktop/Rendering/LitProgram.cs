/*
 * Compiles the lit shader and sends values to its uniforms. The constructor loads the program and
 * stores each uniform's location; callers then pass one of those locations to the Set overload
 * whose type matches the GLSL declaration, or to SetArray for the light arrays. Values stay in the
 * GL program until they are overwritten, so state from one draw carries over to the next.
 */
using System.Numerics;
using Raylib_cs;
using Velta.Engine;
using RlShader = Raylib_cs.Shader;

namespace Velta.Desktop.Rendering;

/// <summary>The lit program with its uniform locations, looked up once; uniforms are sent from fixed arrays.</summary>
internal sealed unsafe class LitProgram : IDisposable
{
    public const int MaxLights = ShaderSources.MaxPointLights;
    public const int MaxDirectional = ShaderSources.MaxDirectionalLights;

    public LitProgram()
    {
        Shader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        // When compiling or linking fails, raylib can hand back its default shader, which passes
        // as valid; comparing the ids catches that case.
        if (!Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The lit shader did not compile or link (GLSL 330 is required); see the raylib warnings above.");
        }
        TexSt = Loc("texST");
        BaseColor = Loc("baseColor");
        Emission = Loc("emission");
        Lit = Loc("lit");
        Ambient = Loc("ambient");
        LightCount = Loc("lightCount");
        LightPosRange = Loc("lightPosRange");
        LightColor = Loc("lightColor");
        LightSpot = Loc("lightSpot");
        DirCount = Loc("dirCount");
        DirDirection = Loc("dirDirection");
        DirColor = Loc("dirColor");
        ViewPos = Loc("viewPos");
        FogColor = Loc("fogColor");
        FogParams = Loc("fogParams");
        ScreenPost = Loc("screenPost");
        ScreenSize = Loc("screenSize");
    }

    public RlShader Shader { get; }

    public int TexSt { get; }
    public int BaseColor { get; }
    public int Emission { get; }
    public int Lit { get; }
    public int Ambient { get; }
    public int LightCount { get; }
    public int LightPosRange { get; }
    public int LightColor { get; }
    public int LightSpot { get; }
    public int DirCount { get; }
    public int DirDirection { get; }
    public int DirColor { get; }
    public int ViewPos { get; }
    public int FogColor { get; }
    public int FogParams { get; }
    public int ScreenPost { get; }
    public int ScreenSize { get; }

    /// <summary>
    /// The name must match the GLSL declaration exactly. A uniform that is absent, or that the GLSL
    /// compiler dropped as unused, gives -1, which the setters skip.
    /// </summary>
    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    public void Set(int loc, Vector4 v)
    {
        if (loc >= 0)
        {
            Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec4);
        }
    }

    public void Set(int loc, Vector3 v)
    {
        if (loc >= 0)
        {
            Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);
        }
    }

    public void Set(int loc, Vector2 v)
    {
        if (loc >= 0)
        {
            Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec2);
        }
    }

    public void Set(int loc, int v)
    {
        if (loc >= 0)
        {
            Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Int);
        }
    }

    /// <summary>
    /// Sends the first count vectors, so 3 lights send 12 floats. The count must not exceed the
    /// array's length, since raylib reads through a raw pointer, nor the size declared in the
    /// shader. A count of 0 sends nothing and leaves old values in place; the shader ignores them
    /// only if its own count uniform is set to 0 as well.
    /// </summary>
    public void SetArray(int loc, Vector4[] values, int count)
    {
        if (loc >= 0 && count > 0)
        {
            fixed (Vector4* p = values)
            {
                Raylib.SetShaderValueV(Shader, loc, p, ShaderUniformDataType.Vec4, count);
            }
        }
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
