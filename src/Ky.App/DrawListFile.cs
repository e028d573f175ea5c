using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Ky.Engine.Core;
using Ky.Engine.Rendering;

namespace Ky.App;

/// <summary>
/// Writes a frame's render list as JSON: each pass with its target, viewport and clear colour, each command with
/// what it samples, its clip, the box of its pixels and its first vertex's colour. Tools and tests compare runs
/// with it (a headless run against a window, one build against the next).
/// </summary>
public static class DrawListFile
{
    static readonly JsonSerializerOptions s_options = new() { WriteIndented = true };

    /// <summary>
    /// Writes <paramref name="list"/> to <paramref name="file"/>, making its folder; false with the reason when it
    /// cannot, leaving whatever was there before and no part of the new file.
    /// </summary>
    public static bool TryWrite(RenderList list, string file, [NotNullWhen(false)] out string? failure)
    {
        var passes = new List<object>();
        for (var p = 0; p < list.passCount; p++)
        {
            var pass = list.GetPass(p);
            passes.Add(new
            {
                pass.name,
                target = pass.target?.name,
                viewport = Box(pass.viewport),
                clear = pass.clearColor is { } c ? Rgba(c) : null,
                commands = pass.commands.Select(command => Describe(pass, command)).ToList(),
            });
        }
        var target = Path.GetFullPath(file);
        var temporary = target + ".part";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllText(temporary, JsonSerializer.Serialize(new { passes }, s_options));
            File.Move(temporary, target, overwrite: true);
            failure = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            try
            {
                File.Delete(temporary);
            }
            catch (Exception deleteError) when (deleteError is IOException or UnauthorizedAccessException)
            {
                // Where the temporary file could not be made, there is nothing to delete.
            }
            return false;
        }
    }

    static object Describe(RenderPass pass, RenderCommand command)
    {
        var indices = pass.indices.Slice(command.firstIndex, command.indexCount);
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (var index in indices)
        {
            var position = pass.vertices[index].position;
            (xMin, yMin) = (MathF.Min(xMin, position.x), MathF.Min(yMin, position.y));
            (xMax, yMax) = (MathF.Max(xMax, position.x), MathF.Max(yMax, position.y));
        }
        return new
        {
            texture = command.texture?.name,
            font = command.font?.name,
            material = command.material?.shader.name,
            clip = command.clip is { } clip ? Box(clip) : null,
            bounds = Box(Rect.MinMaxRect(xMin, yMin, xMax, yMax)),
            color = Rgba(pass.vertices[indices[0]].color),
            triangles = command.indexCount / 3,
        };
    }

    static float[] Box(Rect rect) => [rect.x, rect.y, rect.width, rect.height];

    static int[] Rgba(Color32 color) => [color.r, color.g, color.b, color.a];
}
