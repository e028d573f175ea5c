/*
 * Compiles the fragment shaders against one shared vertex shader and keeps the resulting programs
 * in a table keyed by shader name. The constructor fills the table and needs a current GL context;
 * For then picks a program for a material, and Apply sends that program's uniforms from the same
 * material. Dispose also makes GL calls, so it has to run before the window closes.
 */
using System.Reflection;
using Ky.Engine.Core;
using Raylib_cs;
using Material = Ky.Engine.Assets.Material;
using RaylibShader = Raylib_cs.Shader;

namespace Ky.Desktop;

/// <summary>
/// The GLSL 330 programs for the shader names the content uses, compiled once the window exists. A material
/// whose shader has another name draws with the default program; each such name is logged once.
/// </summary>
internal sealed class DesktopShaders : IDisposable
{
    internal sealed record Program(string Name, RaylibShader Shader, (string Uniform, int Location, bool IsInt, float Default)[] Uniforms);

    /// <summary>
    /// Two names may lead to the same GL shader, so entries are not one-to-one with what has to be
    /// unloaded.
    /// </summary>
    readonly Dictionary<string, Program> m_programs = new(StringComparer.Ordinal);
    readonly HashSet<string> m_reported = new(StringComparer.Ordinal);

    internal DesktopShaders()
    {
        var vertex = ReadSource("sprite.vs");
        Default = Compile("Sprites/Default", vertex, "default.fs");
        m_programs["Sprites/Default"] = Default;
        // The copy shares the GL shader and the uniform list but is a separate object, so a
        // comparison by reference sees the two default programs as different.
        m_programs["UI/Default"] = Default with { Name = "UI/Default" };
        Add(Compile("UIButton", vertex, "uibutton.fs", ("_type", true, 0f)));
        Add(Compile("ScanlineOffsetBlur", vertex, "scanline.fs", ("_ScanLineNum", true, 1080f), ("_Offset", false, 0.008f)));
    }

    internal Program Default { get; }

    /// <summary>The program for a material: its shader's, or the default one.</summary>
    internal Program For(Material? material)
    {
        // A material or shader that is null or already destroyed falls through to the default
        // program without a warning.
        var shader = material is not null && Object.IsAlive(material) ? material.shader : null;
        if (!Object.IsAlive(shader))
            return Default;
        if (m_programs.TryGetValue(shader.name, out var program))
            return program;
        if (m_reported.Add(shader.name))
        {
            shader.isSupported = false;
            Log.Warning($"The shader '{shader.name}' is not one this renderer has; materials using it draw with the default shader.");
        }
        return Default;
    }

    /// <summary>Sets the program's uniforms from the material, or to their defaults where it has none.</summary>
    internal static unsafe void Apply(Program program, Material? material)
    {
        foreach (var (uniform, location, isInt, fallback) in program.Uniforms)
        {
            // raylib gives -1 for a uniform the linked program does not have, for example one the
            // GLSL compiler dropped as unused.
            if (location < 0)
                continue;
            var value = material is not null && Object.IsAlive(material) && material.HasProperty(uniform) ? material.GetFloat(uniform) : fallback;
            if (isInt)
            {
                // The cast drops the fraction, so a material value of 2.9 is sent as 2. The
                // uniform type must match the GLSL declaration, hence the separate int path.
                var whole = (int)value;
                Raylib.SetShaderValue(program.Shader, location, &whole, ShaderUniformDataType.Int);
            }
            else
            {
                Raylib.SetShaderValue(program.Shader, location, &value, ShaderUniformDataType.Float);
            }
        }
    }

    public void Dispose()
    {
        // Both default entries carry one shader id; without DistinctBy that shader would be
        // unloaded twice.
        foreach (var program in m_programs.Values.DistinctBy(p => p.Shader.Id))
            Raylib.UnloadShader(program.Shader);
        m_programs.Clear();
    }

    void Add(Program program) => m_programs[program.Name] = program;

    static Program Compile(string name, string vertex, string fragmentFile, params (string Uniform, bool IsInt, float Default)[] uniforms)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, ReadSource(fragmentFile));
        if (!Raylib.IsShaderValid(shader))
            throw new InvalidOperationException($"The shader '{name}' ({fragmentFile}) did not compile; the GL log above says why.");
        // Locations are looked up once here, so Apply needs no lookup by name for each call.
        var located = uniforms.Select(u => (u.Uniform, Raylib.GetShaderLocation(shader, u.Uniform), u.IsInt, u.Default)).ToArray();
        return new Program(name, shader, located);
    }

    static string ReadSource(string file)
    {
        // Resource names are the prefix plus the file name, so sprite.vs is read from
        // Ky.Desktop.Shaders.sprite.vs. A missing resource gives null, which becomes the
        // exception.
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Ky.Desktop.Shaders." + file)
            ?? throw new InvalidOperationException($"The shader source {file} is not built into Ky.Desktop.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
