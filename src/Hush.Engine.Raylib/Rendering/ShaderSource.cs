/*
 * Turns a shader's file name into its GLSL text by reading the manifest resource of that name
 * under a fixed prefix, and throws when there is none.
 */
using System.Reflection;

namespace Hush.Engine.RaylibBackend.Rendering;

/// <summary>Our GLSL sources, embedded in the assembly from Rendering/Shaders.</summary>
internal static class ShaderSource
{
    public static string Read(string fileName)
    {
        var name = "Hush.Shaders." + fileName;
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"shader source {fileName} is not embedded");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
