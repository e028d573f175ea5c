/*
 * Checks that UI objects built from a JSON template, or cloned from a live object, reach a
 * canvas's draw list with the right order, geometry, texture and colour. Each test calls
 * Object.Instantiate, then Host.Step, and only then reads the draw list, so the assertions cover
 * the outcome of a whole step and not just the copied fields. The expected numbers follow from the
 * values in the JSON, so a change there must be carried into the assertions.
 */
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.UI;

namespace Ky.Engine.Tests.UI;

public sealed class TemplateTests : UIFixture
{
    const string Dialog = """
        {
          "name": "Dialog",
          "components": [
            { "type": "Canvas", "fields": { "m_sortingOrder": 7 } },
            { "type": "CanvasScaler", "fields": { "m_uiScaleMode": "ScaleWithScreenSize", "m_referenceResolution": [1920, 1080] } }
          ],
          "children": [
            {
              "name": "Panel",
              "rect": { "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "pivot": [0.5, 0.5], "sizeDelta": [600, 400] },
              "components": [
                { "type": "Image", "fields": { "m_sprite": { "asset": "frame" }, "m_type": "Sliced", "m_color": [1, 1, 1, 0.5] } },
                { "type": "VerticalLayoutGroup", "fields": { "m_padding": { "left": 20, "right": 20, "top": 20, "bottom": 20 }, "m_spacing": 10 } },
                { "type": "CanvasGroup", "fields": { "m_alpha": 0.5 } }
              ],
              "children": [
                { "name": "Title", "rect": {}, "components": [ { "type": "RawImage" } ] },
                { "name": "Body", "rect": {}, "components": [ { "type": "RawImage" }, { "type": "LayoutElement", "fields": { "m_flexibleHeight": 3 } } ] }
              ]
            }
          ]
        }
        """;

    /// <summary>
    /// Resolves the name "frame" whatever the bundle or type asked for, and gives null for other
    /// names.
    /// </summary>
    sealed class OneSprite(Sprite sprite) : IAssetResolver
    {
        public Object? Resolve(string? bundleName, string assetName, Type assetType) => assetName == "frame" ? sprite : null;
    }

    [Fact]
    public void ATemplateWithUIComponentsDrawsOnceInstantiated()
    {
        var frame = NewSprite(new Rect(0, 0, 64, 64), new Vector4(16, 16, 16, 16));
        var template = new SceneDataReader("ui/dialog.prefab.json", new OneSprite(frame)).ReadTemplate(Dialog);

        var dialog = Object.Instantiate(template);
        Host.Step();

        var canvas = dialog.GetComponent<Canvas>()!;
        Assert.Equal(7, canvas.sortingOrder);
        Assert.Equal(2f / 3f, canvas.scaleFactor, 5);
        var items = canvas.GetDrawList();
        // A parent is drawn before its children, and siblings follow in the order the JSON lists
        // them.
        Assert.Equal(["Panel", "Title", "Body"], items.Select(item => item.graphic.name));
        // A sliced sprite is a 3 by 3 grid of quads with four vertices each: 9 * 4 = 36.
        Assert.Equal(36, items[0].vertices.Length);
        Assert.Same(frame.texture, items[0].texture);
        // The image's own alpha of 0.5 times the group's 0.5 gives 0.25.
        Assert.Equal(0.25f, items[0].color.a, 4);
        // 400 units tall, 20 padding, 10 apart: 350 shared 1 to 3 by flexibility (force expand makes the title's 1).
        AssertRect(new Rect(0, 0, 560, 350f * 1 / 4), ScaledBounds(items[1], canvas), 1e-2f);
        // The width is 600 less 20 of padding on each side; the heights come to 87.5 for the title
        // and 262.5 for the body.
        AssertRect(new Rect(0, 0, 560, 350f * 3 / 4), ScaledBounds(items[2], canvas), 1e-2f);
    }

    [Fact]
    public void AnInstantiatedCopyDrawsLikeTheOriginal()
    {
        var canvas = NewCanvas();
        var image = NewGraphic<Image>("image", canvas, new Vector2(10, 20), new Vector2(30, 40));
        image.sprite = NewSprite(new Rect(0, 0, 32, 32));
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Horizontal;
        image.fillAmount = 0.5f;
        image.color = Color.red;

        var copy = Object.Instantiate(image.gameObject, canvas.transform).GetComponent<Image>()!;
        Host.Step();

        var items = canvas.GetDrawList();
        // The copy joined the canvas after its source, so it is the second item.
        Assert.Same(copy, items[1].graphic);
        Assert.Equal(Color.red, copy.color);
        Assert.Same(image.sprite, copy.sprite);
        // Equal positions show that the rectangle and the half fill were copied along with the
        // fields checked above.
        Assert.Equal(Positions(items[0]), Positions(items[1]));
    }

    /// <summary>The item's size in canvas units, placed at the origin.</summary>
    static Rect ScaledBounds(CanvasDrawItem item, Canvas canvas)
    {
        // Drawn bounds include the canvas scale, so dividing takes it out again: at 2/3, a drawn
        // width of 373.33 comes back as 560.
        var bounds = Bounds(item);
        return new Rect(0, 0, bounds.width / canvas.scaleFactor, bounds.height / canvas.scaleFactor);
    }
}
