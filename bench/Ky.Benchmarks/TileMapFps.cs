/*
 * Run opens each scene in its own window, one after the other, and compares their frame rates.
 * RaylibMeshes and Engine lay out the same map from Kind and SheetPixels, then hand Measure a
 * callback that draws one frame and tells whether to stop. Each closes its window before it
 * returns, so the next turn starts with none open. They share no state beyond the constants, so a
 * change to the layout or the window size has to reach both, or the ratio compares different work.
 */
using System.Diagnostics;
using System.Globalization;
using Ky.Desktop;
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Rendering;
using Ky.TileMap;
using Raylib_cs;
using EngineColor = Ky.Engine.Core.Color;
using EngineTexture2D = Ky.Engine.Assets.Texture2D;
using Image = Raylib_cs.Image;
using Mesh = Raylib_cs.Mesh;

namespace Ky.Benchmarks;

/// <summary>
/// Frames per second in a real window for a 256 × 256 quad-grid tile map (65,536 quads, 262,144 vertices, four
/// sprites of one texture) fitted to the window's height: first raylib's own mesh draw of the same vertices (the
/// limit: uploaded once as meshes of 8,192 quads, since raylib's indices are 16-bit, and drawn each frame), then
/// the engine drawing the tile map. The two take turns, a few rounds each, so that a busy machine weighs on both
/// alike; the median ratio is the figure. Needs a display (run it under xvfb-run).
/// Usage: bench/run tilemap-fps [seconds a turn] [rounds]
/// </summary>
internal static class TileMapFps
{
    const int Width = 1280;
    const int Height = 720;
    const int Tiles = 256;
    const int Kinds = 4;
    /// <summary>
    /// At 4 vertices a quad this gives 32,768 vertices, so the highest index, 32,767, fits in a
    /// ushort. It must also divide Tiles * Tiles, because the fill loop writes full meshes only:
    /// 65,536 / 8,192 = 8 meshes.
    /// </summary>
    const int QuadsPerMesh = 8192;

    /// <summary>
    /// Returns 1 when there is no display and 0 after a full run. Numbers are read with a point as
    /// the decimal mark whatever the machine's locale, and at least one round is needed for a
    /// median.
    /// </summary>
    internal static int Run(string[] args)
    {
        if (!DesktopDisplay.IsAvailable)
        {
            Console.Error.WriteLine("The window benchmark needs a display: run it as xvfb-run -a bench/run tilemap-fps");
            return 1;
        }
        var seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 3.0;
        var rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5;
        Console.WriteLine($"A {Tiles}x{Tiles} quad-grid tile map at {Width}x{Height}, {rounds} rounds of {seconds:F0} s a turn:");
        var ratios = new List<double>();
        for (var round = 1; round <= rounds; round++)
        {
            var bare = RaylibMeshes(seconds);
            var engine = Engine(seconds);
            // Dividing within the round keeps a slow spell of the machine in both halves of the
            // ratio; above 1 the engine is the faster.
            ratios.Add(engine / bare);
            Console.WriteLine($"  round {round}: raylib mesh draw {bare,6:F1} fps, Ky desktop backend {engine,6:F1} fps, ratio {engine / bare:F2}");
        }
        // The middle is read by index after sorting: 5 rounds take index 2, and an even count
        // takes the upper of the two middle values.
        ratios.Sort();
        Console.WriteLine($"  median ratio Ky / raylib: {ratios[ratios.Count / 2]:F2}");
        return 0;
    }

    // Rows and columns mixed, as a real map's tiles are.
    static int Kind(int x, int y) => (x * 7 + y * 3 + x / 11) % Kinds;

    // Four 2 × 2 cells side by side, one colour each; rows from the top, as raylib wants them.
    static byte[] SheetPixels()
    {
        byte[][] colours = [[230, 80, 60, 255], [60, 200, 90, 255], [70, 110, 230, 255], [240, 210, 60, 255]];
        var pixels = new byte[2 * Kinds * 2 * 4];
        for (var y = 0; y < 2; y++)
        {
            // x / 2 picks the colour, so columns 0 and 1 take the first and 6 and 7 the fourth.
            // Both rows are equal, so the engine can load these bytes too, whichever end it counts
            // rows from.
            for (var x = 0; x < 2 * Kinds; x++)
                colours[x / 2].CopyTo(pixels, (y * 2 * Kinds + x) * 4);
        }
        return pixels;
    }

    /// <summary>
    /// Fills the meshes once, before timing starts, so a measured frame holds only the clear, the
    /// draw calls and the buffer swap. The window comes first because textures and meshes need its
    /// graphics context.
    /// </summary>
    static unsafe double RaylibMeshes(double seconds)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "raylib mesh draw");
        Raylib.SetTargetFPS(0);
        var pixels = SheetPixels();
        Raylib_cs.Texture2D sheet;
        // The array is pinned only for the upload. The image borrows managed memory, so it must
        // not be passed to raylib's UnloadImage, which would try to free it.
        fixed (byte* data = pixels)
            sheet = Raylib.LoadTextureFromImage(new Image { Data = data, Width = 2 * Kinds, Height = 2, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        var material = Raylib.LoadMaterialDefault();
        Raylib.SetMaterialTexture(ref material, MaterialMapIndex.Albedo, sheet);
        // The tile's pixel size and the map's left edge, as the engine's camera places them.
        var size = (float)Height / Tiles;
        // With these constants a tile is 720 / 256 = 2.8125 px and the left edge is (1280 - 720) /
        // 2 = 280 px.
        var left = (Width - Tiles * size) / 2f;
        var meshes = new List<Mesh>();
        for (var first = 0; first < Tiles * Tiles; first += QuadsPerMesh)
        {
            var mesh = new Mesh(4 * QuadsPerMesh, 2 * QuadsPerMesh);
            mesh.AllocVertices();
            mesh.AllocTexCoords();
            mesh.AllocColors();
            mesh.AllocIndices();
            // These are views of the mesh's own native arrays, so they have to be filled before
            // UploadMesh copies them to the graphics card.
            var vertices = mesh.VerticesAs<System.Numerics.Vector3>();
            var uvs = mesh.TexCoordsAs<System.Numerics.Vector2>();
            var colors = mesh.ColorsAs<Raylib_cs.Color>();
            var indices = mesh.IndicesAs<ushort>();
            for (var q = 0; q < QuadsPerMesh; q++)
            {
                // Tiles are numbered row by row across the meshes: quad 5 of the second mesh is
                // tile 8,197, at x = 5, y = 32.
                var tile = first + q;
                int x = tile % Tiles, y = tile / Tiles;
                float u0 = Kind(x, y) / (float)Kinds, u1 = (Kind(x, y) + 1) / (float)Kinds;
                // Map rows count up from the bottom but raylib's y grows downwards, so row 0 has
                // its top at 717.1875 and row 255 at 0.
                float px = left + x * size, top = Height - (y + 1) * size;
                var v = 4 * q;
                vertices[v] = new(px, top + size, 0f);
                vertices[v + 1] = new(px + size, top + size, 0f);
                vertices[v + 2] = new(px, top, 0f);
                vertices[v + 3] = new(px + size, top, 0f);
                uvs[v] = new(u0, 1f);
                uvs[v + 1] = new(u1, 1f);
                uvs[v + 2] = new(u0, 0f);
                uvs[v + 3] = new(u1, 0f);
                for (var c = 0; c < 4; c++)
                    colors[v + c] = Raylib_cs.Color.White;
                // Corners run bottom left, bottom right, top left, top right; the two triangles
                // share the diagonal from 0 to 3.
                ReadOnlySpan<int> quad = [0, 2, 3, 0, 3, 1];
                for (var i = 0; i < 6; i++)
                    indices[6 * q + i] = (ushort)(v + quad[i]);
            }
            Raylib.UploadMesh(ref mesh, false);
            // Mesh is a struct, so it is stored only after UploadMesh has written the buffer ids
            // into it; an earlier copy would lack them.
            meshes.Add(mesh);
        }
        var fps = Measure(seconds, () =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.DarkGray);
            // The triangles run clockwise on the screen, which counts as a back face by default,
            // so culling would drop the whole map.
            Rlgl.DisableBackfaceCulling();
            foreach (var mesh in meshes)
                Raylib.DrawMesh(mesh, material, System.Numerics.Matrix4x4.Identity);
            Rlgl.EnableBackfaceCulling();
            Raylib.EndDrawing();
            return Raylib.WindowShouldClose();
        });
        // Meshes and texture are released while the window's graphics context still exists.
        foreach (var mesh in meshes)
            Raylib.UnloadMesh(mesh);
        Raylib.UnloadTexture(sheet);
        Raylib.CloseWindow();
        return fps;
    }

    /// <summary>
    /// Builds the same picture from engine objects; disposing the host at the end lets the next
    /// turn open its own window.
    /// </summary>
    static double Engine(double seconds)
    {
        using var host = new DesktopHost(new DesktopOptions { Title = "Ky", Width = Width, Height = Height, Resizable = false, Uncapped = true });
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.orthographic = true;
        // Half the view's height in world units: 256 units fill 720 px, and the camera stands at
        // the map's centre.
        camera.orthographicSize = Tiles / 2f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new EngineColor(0.3f, 0.3f, 0.3f, 1f);
        camera.transform.position = new Vector3(Tiles / 2f, Tiles / 2f, -10f);
        var sheet = new EngineTexture2D(2 * Kinds, 2, TextureFormat.RGBA32, false) { name = "sheet", filterMode = FilterMode.Point };
        sheet.LoadRawTextureData(SheetPixels());
        sheet.Apply();
        var sprites = Enumerable.Range(0, Kinds).Select(k => Sprite.Create(sheet, new Rect(2 * k, 0, 2, 2), Vector2.zero)).ToArray();
        var map = new GameObject("Map").AddComponent<TileMapBehaviour>();
        map.MeshSettings = new TileMeshSettings(Tiles, Tiles, 2, 1f, MeshMode.QuadGrid);
        // The mesh is dropped and made again after the settings are assigned, so that the tiles go
        // into one built to them.
        map.DestroyMesh();
        map.CreateMesh();
        for (var x = 0; x < Tiles; x++)
        {
            for (var y = 0; y < Tiles; y++)
                map.SetTile(x, y, sprites[Kind(x, y)]);
        }
        return Measure(seconds, () =>
        {
            host.RunFrame(1f / 60f);
            return host.IsQuitting;
        });
    }

    /// <summary>
    /// Runs 30 frames uncounted to let first-use costs pass, then counts frames until the time is
    /// up or the callback asks to stop; the frame that asks is not counted.
    /// </summary>
    static double Measure(double seconds, Func<bool> frame)
    {
        for (var i = 0; i < 30; i++)
            frame();
        var clock = Stopwatch.StartNew();
        var frames = 0;
        while (clock.Elapsed.TotalSeconds < seconds && !frame())
            frames++;
        // Divides by the time really taken, since the last frame overruns: 300 frames in 3.01 s
        // give 99.7, not 100.
        return frames / clock.Elapsed.TotalSeconds;
    }
}
