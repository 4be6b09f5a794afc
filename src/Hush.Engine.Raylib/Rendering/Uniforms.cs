/*
 * The Set overloads hand a value to rlgl with the type tag that fits the parameter, by the address
 * of a stack copy or of a pinned span. They write to the program in use, so the shader must be
 * enabled first. A negative location, which OpenGL gives for a uniform the program lacks, makes
 * the call do nothing.
 */
using System.Numerics;
using Raylib_cs;

namespace Hush.Engine.RaylibBackend.Rendering;

/// <summary>Sets uniforms of the bound program from stack values, without marshalling.</summary>
internal static unsafe class Uniforms
{
    public static void Set(int location, float value)
    {
        if (location >= 0)
        {
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);
        }
    }

    /// <summary>
    /// The argument's type picks the overload: Set(location, 1) sends an int, which OpenGL rejects
    /// for a float uniform, so pass 1f there.
    /// </summary>
    public static void Set(int location, int value)
    {
        if (location >= 0)
        {
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Int, 1);
        }
    }

    public static void Set(int location, Vector2 value)
    {
        if (location >= 0)
        {
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec2, 1);
        }
    }

    public static void Set(int location, Vector3 value)
    {
        if (location >= 0)
        {
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
        }
    }

    public static void Set(int location, Vector4 value)
    {
        if (location >= 0)
        {
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec4, 1);
        }
    }

    /// <summary>A row-vector matrix as it stands: the shaders multiply row vectors (v * M).</summary>
    public static void Set(int location, in Matrix4x4 value)
    {
        if (location >= 0)
        {
            Rlgl.SetUniformMatrix(location, value);
        }
    }

    public static void Set(int location, ReadOnlySpan<Vector4> values)
    {
        // An empty span would pin to a null pointer, so it is skipped and the uniform keeps its
        // earlier values.
        if (location >= 0 && values.Length > 0)
        {
            fixed (Vector4* p = values)
            {
                // The count is in whole vectors, not floats: a span of 3 sends 12 floats.
                Rlgl.SetUniform(location, p, (int)ShaderUniformDataType.Vec4, values.Length);
            }
        }
    }

    public static void Set(int location, ReadOnlySpan<int> values)
    {
        if (location >= 0 && values.Length > 0)
        {
            fixed (int* p = values)
            {
                Rlgl.SetUniform(location, p, (int)ShaderUniformDataType.Int, values.Length);
            }
        }
    }

    public static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Drops alpha; the other channels pass unscaled.
    /// </summary>
    public static Vector3 ToRgb(Color c) => new(c.R, c.G, c.B);
}
