/*
 * Checks which sprites count as visible to a camera, and the world box on which that rests. The
 * tests place a camera and a sprite, then read isVisible or bounds directly, without stepping the
 * host, so the answers must reflect the current transforms, masks and flags. The 200 × 100 screen
 * matters because its 2:1 shape sets how far the camera sees sideways.
 */
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Platform;
using Ky.Engine.Rendering;
using Ky.Engine.Tests.Support;

namespace Ky.Engine.Tests.Rendering;

public sealed class VisibilityTests : EngineFixture
{
    public VisibilityTests() => Screen.SetResolution(200, 100);

    // Orthographic, 2 units above and below the centre, 4 to either side.
    static Camera NewCamera(bool orthographic = true)
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.orthographic = orthographic;
        camera.orthographicSize = 2f;
        camera.transform.position = new Vector3(0f, 0f, -10f);
        return camera;
    }

    // One world unit square, centred on its object.
    static SpriteRenderer NewSprite(Vector3 position)
    {
        var renderer = new GameObject("Sprite").AddComponent<SpriteRenderer>();
        renderer.sprite = Sprite.Create(new Texture2D(100, 100), new Rect(0f, 0f, 100f, 100f), new Vector2(0.5f, 0.5f));
        renderer.transform.position = position;
        return renderer;
    }

    /// <summary>
    /// The sprite reaches 0.5 to either side and the view ends at x = 4 and y = -2. At 4.4 it spans
    /// 3.9..4.9 and still crosses the edge; at 4.6 it starts at 4.1. At y = -2.6 its top is at
    /// -2.1. The camera stands at z = -10, so z = 995 is 1005 units away.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(4.4f, 0f, 0f, true)] // half over the right edge
    [InlineData(4.6f, 0f, 0f, false)] // wholly past it
    [InlineData(0f, -2.6f, 0f, false)]
    [InlineData(0f, 0f, -20f, false)] // behind the camera
    [InlineData(0f, 0f, 995f, false)] // beyond the far plane
    public void A_sprite_is_visible_where_a_camera_sees_its_box(float x, float y, float z, bool visible)
    {
        NewCamera();

        Assert.Equal(visible, NewSprite(new Vector3(x, y, z)).isVisible);
    }

    [Fact]
    public void Behind_a_perspective_camera_nothing_is_visible()
    {
        NewCamera(orthographic: false);

        Assert.True(NewSprite(new Vector3(0f, 0f, 5f)).isVisible);
        Assert.False(NewSprite(new Vector3(0f, 0f, -20f)).isVisible);
    }

    [Fact]
    public void Culled_layers_disabled_renderers_and_a_scene_without_cameras_show_nothing()
    {
        // The sprite exists before a camera does, so this first check covers the scene without
        // cameras.
        var sprite = NewSprite(Vector3.zero);
        Assert.False(sprite.isVisible);

        var camera = NewCamera();
        sprite.gameObject.layer = 8;
        camera.cullingMask = ~(1 << 8);
        Assert.False(sprite.isVisible);

        // With -1 all layer bits are set, so the disabled renderer is the one reason left for the
        // sprite to be hidden. Enabling it again must then show it.
        camera.cullingMask = -1;
        sprite.enabled = false;
        Assert.False(sprite.isVisible);
        sprite.enabled = true;
        Assert.True(sprite.isVisible);
    }

    [Fact]
    public void A_sprites_bounds_follow_its_pivot_and_transform()
    {
        var renderer = new GameObject("Sprite").AddComponent<SpriteRenderer>();
        // The pivot is the top left corner and the picture measures 2 × 1 units. Scaled by 2 it is
        // 4 × 2, reaching right and down from (1, 1): x 1..5, y -1..1.
        renderer.sprite = Sprite.Create(new Texture2D(200, 100), new Rect(0f, 0f, 200f, 100f), new Vector2(0f, 1f));
        renderer.transform.position = new Vector3(1f, 1f, 0f);
        renderer.transform.localScale = new Vector3(2f, 2f, 1f);

        var box = renderer.bounds;

        Assert.Equal(new Vector3(1f, -1f, 0f), box.min);
        Assert.Equal(new Vector3(5f, 1f, 0f), box.max);
    }
}
