/*
 * Compiles a vertex and fragment source pair and sends values to its uniforms. The constructor
 * expands the shared GLSL markers before compiling and throws if no usable program results.
 * Callers look locations up with Loc, then call Use before any Set, since the static setters write
 * to whichever program is bound.
 */
using System.Numerics;
using Raylib_cs;

namespace Sideways.Desktop.Graphics;

/// <summary>A compiled shader with uniform locations looked up once.</summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    public readonly Shader shader;
    public readonly string name;

    public ShaderProgram(string name, string vertex, string fragment)
    {
        this.name = name;
        shader = Raylib.LoadShaderFromMemory(Shaders.Expand(vertex), Shaders.Expand(fragment));
        // A failed compile leaves raylib's default shader in its place.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The {name} shader did not compile on this GPU (OpenGL 3.3 is needed).");
    }

    /// <summary>
    /// Gives -1 for a name the linked program lacks, such as a uniform the GLSL compiler dropped as
    /// unused; each Set skips a negative location.
    /// </summary>
    public int Loc(string uniform) => Raylib.GetShaderLocation(shader, uniform);

    public void Use() => Rlgl.EnableShader(shader.Id);

    public static void Set(int loc, float v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1); }
    public static void Set(int loc, int v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1); }
    public static void Set(int loc, Vector2 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1); }
    public static void Set(int loc, Vector3 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1); }
    public static void Set(int loc, Vector4 v) { if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1); }
    /// <summary>
    /// Sends the first count vectors. The count must not exceed the array's length, because the
    /// pinned pointer is read without a bounds check.
    /// </summary>
    public static void Set(int loc, Vector4[] v, int count)
    {
        if (loc < 0 || count <= 0) return;
        fixed (Vector4* p = v) Rlgl.SetUniform(loc, p, (int)ShaderUniformDataType.Vec4, count);
    }
    /// <summary>Sends the matrix as the engine holds it; the shaders multiply row vectors on the left.</summary>
    public static void Set(int loc, in Matrix4x4 m) { if (loc >= 0) Rlgl.SetUniformMatrix(loc, m); }

    public void Dispose() => Raylib.UnloadShader(shader);
}
