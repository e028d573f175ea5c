/*
 * Checks the render list that a frame produces by reading passes, commands, indices and vertices
 * back from the headless backend, with no pixels drawn. The constructor fixes the screen size and
 * turns recording on, which has to happen before Frame steps the host and returns the list. A
 * typical test builds a camera and some objects, calls Frame, then follows a command's firstIndex
 * through the pass's indices to the vertices, whose positions are screen pixels with y pointing
 * down. The last tests cover screenshots on this backend, which has no screen to capture.
 */
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Hosting;
using Ky.Engine.Platform;
using Ky.Engine.Rendering;
using Ky.Engine.Tests.UI;
using Ky.Engine.UI;

namespace Ky.Engine.Tests.Rendering;

public class RenderListTests : UIFixture
{
    /// <summary>
    /// An image effect that copies the camera's picture through Effect. A null destination stands
    /// for the screen and shows up in the list as a pass whose target is null.
    /// </summary>
    sealed class Tint : Behaviour
    {
        public Material? Effect;

        protected override void OnRenderImage(RenderTexture source, RenderTexture? destination) => Graphics.Blit(source, destination, Effect);
    }

    public RenderListTests()
    {
        // The pixel numbers in the tests rest on this size. With the camera below, world (x, y)
        // lands at pixel (100 + 50x, 50 - 50y).
        Screen.SetResolution(200, 100);
        ((HeadlessBackend)Host.Backend).RecordsRenderList = true;
    }

    /// <summary>
    /// Steps the host once and returns what that step recorded. A second call is a further frame,
    /// so keep the result when several checks concern the same one.
    /// </summary>
    RenderList Frame()
    {
        Host.Step();
        return ((HeadlessBackend)Host.Backend).RenderList;
    }

    // An orthographic camera at the origin showing 4 × 2 world units over the 200 × 100 screen: 50 pixels a unit.
    static Camera NewCamera(string name = "Main Camera", float depth = 0f)
    {
        var camera = new GameObject(name).AddComponent<Camera>();
        camera.orthographic = true;
        // This is half the visible height: 1 gives 2 units over 100 pixels, and the 2:1 screen
        // makes that 4 units across.
        camera.orthographicSize = 1f;
        camera.depth = depth;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.blue;
        // Ten units back, so that objects at z = 0 lie in front of the camera, while the world
        // origin stays at the screen's centre, pixel (100, 50).
        camera.transform.position = new Vector3(0f, 0f, -10f);
        return camera;
    }

    // A 100 × 100 pixel sprite at 100 pixels a unit: one world unit, 50 screen pixels.
    static SpriteRenderer NewSprite(string name, Texture2D texture, Vector3 position, int order = 0)
    {
        var renderer = new GameObject(name).AddComponent<SpriteRenderer>();
        // The pivot in the middle centres the sprite on its position, so it reaches half a unit,
        // or 25 pixels, to either side.
        renderer.sprite = Sprite.Create(texture, new Rect(0f, 0f, 100f, 100f), new Vector2(0.5f, 0.5f));
        renderer.transform.position = position;
        renderer.sortingOrder = order;
        return renderer;
    }

    /// <summary>
    /// Finds the smallest rectangle around the vertices that the command's index range names; other
    /// vertices in the pass do not count. The limits start at the opposite extremes so that the
    /// first vertex replaces all four. The command therefore needs at least one index, or the
    /// extremes would be returned as they are.
    /// </summary>
    static Rect PixelBox(RenderPass pass, RenderCommand command)
    {
        var indices = pass.indices.Slice(command.firstIndex, command.indexCount);
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (var index in indices)
        {
            var p = pass.vertices[index].position;
            (xMin, yMin, xMax, yMax) = (MathF.Min(xMin, p.x), MathF.Min(yMin, p.y), MathF.Max(xMax, p.x), MathF.Max(yMax, p.y));
        }
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    [Fact]
    public void A_sprite_is_projected_to_pixels_counted_from_the_top_left()
    {
        NewCamera();
        var texture = new Texture2D(100, 100) { name = "tex" };
        NewSprite("Up and right", texture, new Vector3(1f, 0.5f, 0f));

        var pass = Frame().GetPass(0);

        Assert.Equal(Color.blue, pass.clearColor);
        Assert.Equal(new Rect(0f, 0f, 200f, 100f), pass.viewport);
        var command = Assert.Single(pass.commands);
        Assert.Same(texture, command.texture);
        // Centre (1, 0.5) world → (150, 25) from the top left; half a unit either way is 25 pixels.
        AssertRect(new Rect(125f, 0f, 50f, 50f), PixelBox(pass, command));
    }

    [Fact]
    public void Cameras_draw_by_depth_and_only_the_layers_they_see()
    {
        // The two masks are complements: this camera sees all layers but 8, the other sees layer 8
        // alone, so each sprite belongs to exactly one pass.
        NewCamera("Back", depth: 1f).cullingMask = ~(1 << 8);
        var front = NewCamera("Front", depth: 5f);
        front.cullingMask = 1 << 8;
        // Clearing depth alone must leave the colours of the camera behind in place, hence the
        // null clearColor expected below.
        front.clearFlags = CameraClearFlags.Depth;
        var texture = new Texture2D(100, 100);
        NewSprite("Default layer", texture, Vector3.zero);
        NewSprite("Layer 8", texture, Vector3.zero).gameObject.layer = 8;

        var list = Frame();

        // Only the first two passes are compared, so a pass that follows the cameras does not
        // disturb the test.
        Assert.Equal(["Back", "Front"], list.passes.Take(2).Select(p => p.name));
        // Two triangles are one sprite's quad. Four would mean that the sprite of the other layer
        // got in.
        Assert.Equal(2, list.GetPass(0).commands[0].indexCount / 3);
        Assert.Null(list.GetPass(1).clearColor);
        Assert.Equal(2, list.GetPass(1).commands[0].indexCount / 3);
    }

    /// <summary>
    /// The x positions of a1, b and a2 in drawing order, then the expected commands as
    /// "texture:sprites". The sprites are one unit wide, so at -1.5, 0 and 1.5 they span -2..-1,
    /// -0.5..0.5 and 1..2 and do not touch.
    /// </summary>
    public static TheoryData<float[], string> Placements => new()
    {
        // Apart, the second A joins the first: one run per texture.
        { new[] { -1.5f, 0f, 1.5f }, "A:2 B:1" },
        // Stacked, B lies between the two A's and must stay between them.
        { new[] { 0f, 0f, 0f }, "A:1 B:1 A:1" },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Draws_regroup_by_texture_only_where_nothing_overlapping_comes_between(float[] x, string runs)
    {
        NewCamera();
        var a = new Texture2D(100, 100) { name = "A" };
        var b = new Texture2D(100, 100) { name = "B" };
        // Explicit sorting orders fix the sequence A, B, A, which positions alone would not do
        // when all three sprites are stacked.
        NewSprite("a1", a, new Vector3(x[0], 0f, 0f), order: 0);
        NewSprite("b", b, new Vector3(x[1], 0f, 0f), order: 1);
        NewSprite("a2", a, new Vector3(x[2], 0f, 0f), order: 2);

        var pass = Frame().GetPass(0);

        // A sprite is two triangles, or six indices, so dividing by 6 counts the sprites merged
        // into a command.
        Assert.Equal(runs, string.Join(" ", pass.commands.Select(c => $"{c.texture!.name}:{c.indexCount / 6}")));
    }

    [Fact]
    public void A_sprite_behind_a_perspective_camera_or_off_screen_is_left_out()
    {
        var camera = NewCamera();
        camera.orthographic = false;
        var texture = new Texture2D(100, 100);
        // Ten units behind the camera at z = -10 and straight on its axis. Perspective divides by
        // depth, and a negative depth would put the sprite back in the middle of the picture if it
        // were not left out.
        NewSprite("Behind", texture, new Vector3(0f, 0f, -20f));
        NewSprite("Far left", texture, new Vector3(-500f, 0f, 0f));
        NewSprite("Seen", texture, new Vector3(0f, 0f, 0f));

        var command = Assert.Single(Frame().GetPass(0).commands);

        // The three sprites share a texture and could merge into one command, so a single command
        // is not proof enough; the two triangles show that one sprite is in it.
        Assert.Equal(2, command.indexCount / 3);
    }

    [Fact]
    public void A_mesh_draws_its_triangles_tinted_by_its_material()
    {
        NewCamera();
        var go = new GameObject("Mesh");
        go.AddComponent<MeshFilter>().sharedMesh = new Mesh
        {
            vertices = [new(0f, 0f, 0f), new(0f, 1f, 0f), new(1f, 1f, 0f)],
            colors = [Color.white, Color.red, Color.white],
            triangles = [0, 1, 2],
        };
        var texture = new Texture2D(4, 4);
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Sprites/Default")!) { color = new Color(1f, 1f, 1f, 0.5f), mainTexture = texture };

        var pass = Frame().GetPass(0);

        var command = Assert.Single(pass.commands);
        Assert.Same(texture, command.texture);
        // The second vertex is red, and the material multiplies its alpha by 0.5: 255 × 0.5 =
        // 127.5, which is stored as 128.
        Assert.Equal(new Color32(255, 0, 0, 128), pass.vertices[pass.indices[command.firstIndex + 1]].color);
        // The third vertex, world (1, 1), lands at 100 + 50 = 150 across and 50 - 50 = 0 down.
        Assert.Equal(new Vector2(150f, 0f), pass.vertices[pass.indices[command.firstIndex + 2]].position);
    }

    /// <summary>
    /// Each row gives a label, a change, the pixel expected for the third vertex and the colour
    /// expected for the second. Moving the object to x = -1 or the camera to x = 1 brings the
    /// corner from 150 to 100 alike, while a vertex at x = 2 lands at 200 and one at x = -1 at 50.
    /// The "nothing" row checks that an unchanged mesh is drawn the same way again.
    /// </summary>
    public static TheoryData<string, Action<Mesh, MeshRenderer, Camera>, Vector2, Color32> MeshChanges => new()
    {
        { "nothing", (_, _, _) => { }, new Vector2(150f, 0f), new Color32(255, 0, 0, 128) },
        { "the vertices", (mesh, _, _) => mesh.vertices = [new(0f, 0f, 0f), new(0f, 1f, 0f), new(2f, 1f, 0f)], new Vector2(200f, 0f), new Color32(255, 0, 0, 128) },
        { "the colours", (mesh, _, _) => mesh.colors = [Color.white, Color.green, Color.white], new Vector2(150f, 0f), new Color32(0, 255, 0, 128) },
        { "the object's place", (_, renderer, _) => renderer.transform.position = new Vector3(-1f, 0f, 0f), new Vector2(100f, 0f), new Color32(255, 0, 0, 128) },
        { "the camera's place", (_, _, camera) => camera.transform.position = new Vector3(1f, 0f, -10f), new Vector2(100f, 0f), new Color32(255, 0, 0, 128) },
        { "the tint", (_, renderer, _) => renderer.sharedMaterial!.color = Color.white, new Vector2(150f, 0f), new Color32(255, 0, 0, 255) },
        { "the mesh", (_, renderer, _) => renderer.GetComponent<MeshFilter>()!.sharedMesh = new Mesh
            {
                vertices = [new(0f, 0f, 0f), new(0f, 1f, 0f), new(-1f, 1f, 0f)],
                colors = [Color.white, Color.blue, Color.white],
                triangles = [0, 1, 2],
            }, new Vector2(50f, 0f), new Color32(0, 0, 255, 128) },
    };

    [Theory]
    [MemberData(nameof(MeshChanges))]
    public void A_mesh_drawn_again_shows_what_changed_since_the_last_frame(string change, Action<Mesh, MeshRenderer, Camera> apply, Vector2 corner, Color32 color)
    {
        var camera = NewCamera();
        var go = new GameObject("Mesh");
        var mesh = new Mesh
        {
            vertices = [new(0f, 0f, 0f), new(0f, 1f, 0f), new(1f, 1f, 0f)],
            colors = [Color.white, Color.red, Color.white],
            triangles = [0, 1, 2],
        };
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(Shader.Find("Sprites/Default")!) { color = new Color(1f, 1f, 1f, 0.5f) };
        // The mesh has to be drawn once before the change. Without this frame the test would see a
        // first drawing and could not catch results kept from an earlier one.
        Frame();

        apply(mesh, renderer, camera);
        var pass = Frame().GetPass(0);

        var command = Assert.Single(pass.commands);
        var drawn = (pass.vertices[pass.indices[command.firstIndex + 2]].position, pass.vertices[pass.indices[command.firstIndex + 1]].color);
        // The condition is asserted with a message of its own, so that a failure names the change
        // along with the drawn and expected values.
        Assert.True(drawn == (corner, color), $"after a change of {change} the mesh drew {drawn}, not {(corner, color)}");
        // Three vertices, not six: the second frame's pass must not still carry those of the
        // first.
        Assert.Equal(3, pass.vertices.Length);
    }

    [Fact]
    public void Overlay_canvases_come_last_with_masks_clipping_in_top_left_pixels()
    {
        NewCamera();
        var canvas = NewCanvas();
        var mask = NewRect("Mask", canvas, new Vector2(10f, 20f), new Vector2(50f, 30f));
        mask.gameObject.AddComponent<RectMask2D>();
        NewGraphic<Image>("Inside", mask, Vector2.zero, new Vector2(80f, 80f));

        var list = Frame();

        var overlay = list.GetPass(list.passCount - 1);
        Assert.Equal("Overlay", overlay.name);
        // A camera has already drawn, so the overlay must not clear its picture away. Compare the
        // test without a camera, where the overlay is the sole pass and clears to black.
        Assert.Null(overlay.clearColor);
        var command = Assert.Single(overlay.commands);
        // The mask spans y 20..50 up from the bottom of a 100-pixel screen: 50..80 down from the top.
        Assert.Equal(new Rect(10f, 50f, 50f, 30f), command.clip);
        // The mask travels as the command's clip and does not cut the vertices. The image starts
        // at the mask's corner, 20 up, and its 80 pixels reach the top edge at 100, which is 0..80
        // counted downwards.
        AssertRect(new Rect(10f, 0f, 80f, 80f), PixelBox(overlay, command));
    }

    [Fact]
    public void Without_a_camera_the_overlay_clears_the_screen_to_black()
    {
        NewGraphic<Image>("Alone", NewCanvas(), Vector2.zero, new Vector2(10f, 10f));

        var overlay = Assert.Single(Frame().passes);

        Assert.Equal(Color.black, overlay.clearColor);
    }

    [Fact]
    public void An_image_effect_draws_the_camera_into_a_texture_and_blits_it_to_the_screen()
    {
        var camera = NewCamera();
        // The right half of the 200 × 100 screen is 100 × 100 pixels. That is the size expected of
        // the texture, and the blit has to land at x = 100.
        camera.rect = new Rect(0.5f, 0f, 0.5f, 1f);
        var effect = new Material(Shader.Find("Hidden/Scanline")!);
        camera.gameObject.AddComponent<Tint>().Effect = effect;
        NewSprite("Seen", new Texture2D(100, 100), Vector3.zero);

        var list = Frame();

        var picture = list.GetPass(0);
        Assert.NotNull(picture.target);
        Assert.Equal((100, 100), (picture.target!.width, picture.target.height));
        Assert.Single(picture.commands);
        var blit = list.GetPass(1);
        Assert.Null(blit.target);
        Assert.Equal(new Rect(100f, 0f, 100f, 100f), blit.viewport);
        var copy = Assert.Single(blit.commands);
        // The second pass must read the very texture that the first drew into, and the sprite must
        // not be drawn to the screen a second time.
        Assert.Same(picture.target, copy.texture);
        Assert.Same(effect, copy.material);
        AssertRect(new Rect(100f, 0f, 100f, 100f), PixelBox(blit, copy));
    }

    [Fact]
    public void A_blit_asked_for_between_frames_runs_first_in_the_next_frame()
    {
        NewCamera();
        var target = new RenderTexture(8, 8);
        // Called while no frame is running, so the request has to be kept until the next step.
        Graphics.Blit(new Texture2D(2, 2) { name = "src" }, target);

        var first = Frame().GetPass(0);

        Assert.Equal("Blit src", first.name);
        Assert.Same(target, first.target);
        // The following frame begins with the camera again, which shows that the blit ran once and
        // was not kept.
        Assert.Equal("Main Camera", Frame().GetPass(0).name);
    }

    [Fact]
    public void Screenshots_without_a_screen_warn_once_and_write_nothing()
    {
        var file = Path.Combine(DataFolder, "shot.png");
        // The call just files a request, which the next step handles. Asking in two separate
        // frames is what tests that the warning is not repeated.
        ScreenCapture.CaptureScreenshot(file);
        Frame();
        ScreenCapture.CaptureScreenshot(file);
        Frame();

        Assert.False(File.Exists(file));
        Assert.Null(ScreenCapture.CaptureScreenshotAsTexture());
        Assert.Single(Logged, l => l.Contains("no screen to capture"));
    }

    [Fact]
    public void A_screenshot_asked_for_without_a_screen_tells_its_caller_instead_of_the_log()
    {
        string? failure = null;
        // With a callback the reason goes to the caller, and the log has to stay empty; without
        // one, as in the test above, it is logged.
        ScreenCapture.CaptureScreenshot(Path.Combine(DataFolder, "shot.png"), reason => failure = reason);
        Frame();

        Assert.Equal("There is no screen to capture: this backend draws nothing.", failure);
        Assert.Empty(Logged);
    }
}
