using Ky.Engine.Core;
using Ky.Engine.Rendering;

namespace Ky.Engine.UI;

/// <summary>
/// Put on a camera: hits the 2D colliders holding the world point under the pointer, front to back, on
/// the layers of both the camera's culling mask and <see cref="eventMask"/>. The distance of a hit is
/// its collider's position along the camera's view direction.
/// </summary>
public sealed class Physics2DRaycaster : BaseRaycaster
{
    /// <summary>The layers that can be hit; all by default.</summary>
    public int eventMask { get; set; } = -1;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(resultAppendList);
        if (GetComponent<Camera>() is not { isActiveAndEnabled: true } camera || !camera.pixelRect.Contains(eventData.position))
            return;
        var screen = eventData.position;
        var world = camera.ScreenToWorldPoint(new Vector3(screen.x, screen.y, camera.nearClipPlane));
        var eye = camera.transform.position;
        var forward = camera.transform.forward;
        foreach (var collider in Physics.Physics2D.OverlapPointAll(new Vector2(world.x, world.y), camera.cullingMask & eventMask))
        {
            var at = collider.transform.position;
            resultAppendList.Add(new RaycastResult
            {
                gameObject = collider.gameObject,
                module = this,
                distance = Vector3.Dot(at - eye, forward),
                screenPosition = screen,
                worldPosition = new Vector3(world.x, world.y, at.z),
            });
        }
    }
}
