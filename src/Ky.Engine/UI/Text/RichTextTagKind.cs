/*
 * Numbers the tag kinds; RichTextMarkup indexes its four stacks by the values before Quad.
 */
namespace Ky.Engine.UI;

internal enum RichTextTagKind
{
    Bold,
    Italic,
    Size,
    Color,
    Quad,
}
