using Ky.Engine.Core;
using Ky.Engine.Platform;

namespace Ky.Engine.Rendering;

/// <summary>
/// A view of the world for the renderer backend to draw. Camera space is left-handed like the world: the camera
/// looks along its transform's +Z, x to the right and y up; its scale does not apply. The projection maps the
/// view to clip space with x, y and z from -1 to 1 (z = -1 at the near plane, 1 at the far one). Viewport points
/// run from (0, 0) at the bottom left of <see cref="rect"/> to (1, 1) at its top right; screen points are pixels
/// of the target (<see cref="targetTexture"/>, else the screen) from its bottom left. The z of a viewport or
/// screen point is the distance in front of the camera, along its forward axis. Main thread only.
/// </summary>
public sealed class Camera : Behaviour
{
    const string MainCameraName = "Main Camera";

    static readonly BehaviourList s_cameras = new(static b => ref ((Camera)b).CameraSlot);

    /// <summary>Parallel projection of <see cref="orthographicSize"/> rather than perspective of <see cref="fieldOfView"/>.</summary>
    public bool orthographic;

    /// <summary>Half the height of the orthographic view, in world units.</summary>
    public float orthographicSize = 5f;

    /// <summary>The vertical angle of the perspective view, in degrees.</summary>
    public float fieldOfView = 60f;

    /// <summary>The nearest distance drawn, above 0 for a perspective camera.</summary>
    public float nearClipPlane = 0.3f;

    /// <summary>The farthest distance drawn, beyond <see cref="nearClipPlane"/>.</summary>
    public float farClipPlane = 1000f;

    /// <summary>Cameras draw in order of depth, lowest first.</summary>
    public float depth;

    /// <summary>The layers this camera draws: bit n for layer n. Every layer by default.</summary>
    public int cullingMask = -1;

    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;

    /// <summary>What <see cref="CameraClearFlags.SolidColor"/> clears to.</summary>
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 0f);

    /// <summary>The part of the target drawn into, in 0..1 of its width and height from the bottom left.</summary>
    public Rect rect = new(0f, 0f, 1f, 1f);

    /// <summary>The texture drawn into; null draws to the screen.</summary>
    public RenderTexture? targetTexture;

    float? m_aspect;

    internal int CameraSlot = -1;

    /// <summary>
    /// The enabled camera on an active object whose object is named "Main Camera", the one of least depth if
    /// several are; failing that, the enabled camera of least depth; null without one. Equal depths go in the
    /// order the cameras were enabled.
    /// </summary>
    public static Camera? main
    {
        get
        {
            EngineThread.Check(nameof(main));
            Camera? named = null, any = null;
            var count = s_cameras.BeginWalk();
            for (var i = 0; i < count; i++)
            {
                if (s_cameras[i] is not Camera camera)
                    continue;
                if (any is null || camera.depth < any.depth)
                    any = camera;
                if (camera.Owner.RawName == MainCameraName && (named is null || camera.depth < named.depth))
                    named = camera;
            }
            return named ?? any;
        }
    }

    /// <summary>Every enabled camera on an active object, by depth (lowest first), equal depths in the order they were enabled.</summary>
    public static Camera[] allCameras
    {
        get
        {
            EngineThread.Check(nameof(allCameras));
            var cameras = new List<Camera>();
            var count = s_cameras.BeginWalk();
            for (var i = 0; i < count; i++)
            {
                if (s_cameras[i] is Camera camera)
                    cameras.Add(camera);
            }
            return cameras.OrderBy(static c => c.depth).ToArray();
        }
    }

    public static int allCamerasCount
    {
        get
        {
            EngineThread.Check(nameof(allCamerasCount));
            return s_cameras.Count;
        }
    }

    /// <summary>The target's pixels that <see cref="rect"/> covers, clipped to the target; setting it sets <see cref="rect"/>.</summary>
    public Rect pixelRect
    {
        get
        {
            ThrowIfDestroyed();
            var (width, height) = TargetSize();
            var xMin = Mathf.Clamp01(rect.xMin);
            var yMin = Mathf.Clamp01(rect.yMin);
            return new Rect(xMin * width, yMin * height, (Mathf.Clamp01(rect.xMax) - xMin) * width, (Mathf.Clamp01(rect.yMax) - yMin) * height);
        }
        set
        {
            ThrowIfDestroyed();
            var (width, height) = TargetSize();
            rect = new Rect(value.x / width, value.y / height, value.width / width, value.height / height);
        }
    }

    public int pixelWidth => (int)MathF.Round(pixelRect.width);

    public int pixelHeight => (int)MathF.Round(pixelRect.height);

    /// <summary>Width over height of the view: that of <see cref="pixelRect"/> until set; <see cref="ResetAspect"/> goes back to it.</summary>
    public float aspect
    {
        get
        {
            ThrowIfDestroyed();
            if (m_aspect is { } set)
                return set;
            var pixels = pixelRect;
            return pixels.height > 0f ? pixels.width / pixels.height : 1f;
        }
        set
        {
            ThrowIfDestroyed();
            m_aspect = value;
        }
    }

    /// <summary>From world space to camera space: the inverse of the camera's position and rotation.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var transform = this.transform;
            return Matrix4x4.Rotate(Quaternion.Inverse(transform.rotation)) * Matrix4x4.Translate(-transform.position);
        }
    }

    /// <summary>From camera space to world space: the camera's position and rotation.</summary>
    public Matrix4x4 cameraToWorldMatrix
    {
        get
        {
            var transform = this.transform;
            return Matrix4x4.TRS(transform.position, transform.rotation, Vector3.one);
        }
    }

    /// <summary>From camera space to clip space (see the class summary); the perspective divide by w = z follows.</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            ThrowIfDestroyed();
            float near = nearClipPlane, far = farClipPlane, depthRange = far - near;
            var m = Matrix4x4.zero;
            if (orthographic)
            {
                m.m00 = 1f / (orthographicSize * aspect);
                m.m11 = 1f / orthographicSize;
                m.m22 = 2f / depthRange;
                m.m23 = -(far + near) / depthRange;
                m.m33 = 1f;
            }
            else
            {
                var focal = 1f / HalfFieldTangent();
                m.m00 = focal / aspect;
                m.m11 = focal;
                m.m22 = (far + near) / depthRange;
                m.m23 = -2f * far * near / depthRange;
                m.m32 = 1f;
            }
            return m;
        }
    }

    /// <summary>Goes back to the aspect of <see cref="pixelRect"/>.</summary>
    public void ResetAspect()
    {
        ThrowIfDestroyed();
        m_aspect = null;
    }

    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var view = worldToCameraMatrix.MultiplyPoint3x4(position);
        var (halfWidth, halfHeight) = HalfViewAt(view.z);
        return new Vector3(0.5f + 0.5f * view.x / halfWidth, 0.5f + 0.5f * view.y / halfHeight, view.z);
    }

    /// <summary>The world point at viewport (x, y), <paramref name="position"/>.z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 position)
    {
        var (halfWidth, halfHeight) = HalfViewAt(position.z);
        var view = new Vector3((position.x * 2f - 1f) * halfWidth, (position.y * 2f - 1f) * halfHeight, position.z);
        return cameraToWorldMatrix.MultiplyPoint3x4(view);
    }

    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    /// <summary>The world point at screen pixel (x, y), <paramref name="position"/>.z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 position) => ViewportToWorldPoint(ScreenToViewportPoint(position));

    public Vector3 ScreenToViewportPoint(Vector3 position)
    {
        var pixels = pixelRect;
        return new Vector3((position.x - pixels.x) / pixels.width, (position.y - pixels.y) / pixels.height, position.z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 position)
    {
        var pixels = pixelRect;
        return new Vector3(pixels.x + position.x * pixels.width, pixels.y + position.y * pixels.height, position.z);
    }

    /// <summary>The ray from the near plane through screen pixel (x, y); z is ignored.</summary>
    public Ray ScreenPointToRay(Vector3 position) => ViewportPointToRay(ScreenToViewportPoint(position));

    /// <summary>The ray from the near plane through viewport point (x, y); z is ignored.</summary>
    public Ray ViewportPointToRay(Vector3 position)
    {
        var origin = ViewportToWorldPoint(new Vector3(position.x, position.y, nearClipPlane));
        var direction = orthographic ? transform.forward : origin - transform.position;
        return new Ray(origin, direction);
    }

    /// <summary>The enabled cameras on active objects in the order they were enabled (with holes to skip), for walks that must not allocate.</summary>
    internal static BehaviourList Enabled => s_cameras;

    /// <summary>Forgets every camera; a new host starts with none.</summary>
    internal static void Reset() => s_cameras.Clear();

    protected override void OnEnable() => s_cameras.Add(this);

    protected override void OnDisable() => s_cameras.Remove(this);

    (float Width, float Height) TargetSize() =>
        IsAlive(targetTexture) ? (targetTexture.width, targetTexture.height) : (Screen.width, Screen.height);

    float HalfFieldTangent() => MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);

    // Half the width and height of the view at a distance in front of the camera.
    (float Width, float Height) HalfViewAt(float distance)
    {
        var height = orthographic ? orthographicSize : distance * HalfFieldTangent();
        return (height * aspect, height);
    }
}
