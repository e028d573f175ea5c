using Ky.Engine.Rendering;

namespace Ky.Engine.UI;

/// <summary>
/// Put on a camera: hits the 3D colliders along the ray through the pointer, nearest first, on the
/// layers of both the camera's culling mask and <see cref="eventMask"/>, out to the far clip plane.
/// </summary>
public sealed class PhysicsRaycaster : BaseRaycaster
{
    /// <summary>The layers that can be hit; all by default.</summary>
    public int eventMask { get; set; } = -1;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(resultAppendList);
        if (GetComponent<Camera>() is not { isActiveAndEnabled: true } camera || !camera.pixelRect.Contains(eventData.position))
            return;
        var ray = camera.ScreenPointToRay(eventData.position);
        foreach (var hit in Physics.Physics.RaycastAll(ray, camera.farClipPlane, camera.cullingMask & eventMask))
        {
            if (hit.collider is not { } collider)
                continue;
            resultAppendList.Add(new RaycastResult
            {
                gameObject = collider.gameObject,
                module = this,
                distance = hit.distance,
                screenPosition = eventData.position,
                worldPosition = hit.point,
            });
        }
    }
}
