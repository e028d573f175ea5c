namespace Ky.Engine.UI;

/// <summary>
/// A component that edits the mesh of the graphic on its object after the graphic built it (a shadow, an
/// outline, a colour gradient). Enabled modifiers run in component order; call
/// <see cref="Graphic.SetVerticesDirty"/> when a setting of the modifier changes.
/// </summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vh);
}
