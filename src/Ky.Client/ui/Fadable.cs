using Ky.Engine.Core;
using Ky.Engine.UI;
using Ky.Scripting;

namespace Ky.UI;

/// <summary>
/// One graphic that a <see cref="CanvasController"/> fades, with its opacity and colour as they were when it was
/// captured. Two of them are equal when they wrap the same graphic, and one equals the graphic it wraps.
/// </summary>
[LuaBind]
public sealed class Fadable : IEquatable<Fadable>
{
    public Fadable(Graphic graphic)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        EncapsulatedComponent = graphic;
        Object = graphic.gameObject;
        Col = graphic.color;
        Alpha = Col.a;
    }

    /// <summary>Whether the graphic takes part in the fade running now: its object active in the hierarchy and the graphic enabled.</summary>
    public bool Active { get; set; }

    /// <summary>Its opacity when captured.</summary>
    public float Alpha { get; }

    /// <summary>Its colour when captured.</summary>
    public Color Col { get; }

    public Graphic EncapsulatedComponent { get; }

    public GameObject Object { get; }

    public bool Equals(Fadable? other) => other is not null && ReferenceEquals(EncapsulatedComponent, other.EncapsulatedComponent);

    public override bool Equals(object? obj) => obj switch
    {
        Fadable other => Equals(other),
        Graphic graphic => ReferenceEquals(EncapsulatedComponent, graphic),
        _ => false,
    };

    public override int GetHashCode() => EncapsulatedComponent.GetHashCode();
}
