using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Rendering;

namespace Ky.Engine.Animation;

/// <summary>
/// Poses and draws a skeleton on its object. When created it builds the <see cref="skeleton"/> and its
/// <see cref="state"/> from <see cref="skeletonDataAsset"/> and starts <see cref="animationName"/> on track 0 (looping
/// by <see cref="loop"/>). Each frame the state advances by the scaled frame time × <see cref="timeScale"/> and poses
/// the skeleton; after the frame's updates the visible region attachments become the mesh of the object's
/// <see cref="MeshFilter"/> (added when missing, with a <see cref="MeshRenderer"/>), one quad per slot in drawing
/// order, in the object's local space, coloured by skeleton × slot colour. The attachments' sprites are meant to share
/// one texture (the bundle's atlas page): a renderer without a material with a main texture gets a material of its
/// own showing the first attachment sprite's texture. Main thread only.
/// </summary>
public sealed class SkeletonAnimation : Behaviour
{
    public SkeletonData? skeletonDataAsset;
    public string animationName = "";
    public bool loop = true;
    public float timeScale = 1f;

    Skeleton? m_skeleton;
    AnimationState? m_state;
    Material? m_ownMaterial;

    /// <summary>The live skeleton; null without data.</summary>
    public Skeleton? skeleton
    {
        get
        {
            ThrowIfDestroyed();
            return m_skeleton;
        }
    }

    /// <summary>What the skeleton plays; null without data.</summary>
    public AnimationState? state
    {
        get
        {
            ThrowIfDestroyed();
            return m_state;
        }
    }

    /// <summary>The animation on track 0 ("" for none); setting another name plays it from its start with <see cref="loop"/>.</summary>
    public string AnimationName
    {
        get
        {
            ThrowIfDestroyed();
            return m_state?.GetCurrent(0)?.animation.name ?? "";
        }
        set
        {
            ThrowIfDestroyed();
            if (m_state is null || string.Equals(AnimationName, value, StringComparison.Ordinal))
                return;
            if (string.IsNullOrEmpty(value))
                m_state.ClearTrack(0);
            else
                m_state.SetAnimation(0, value, loop);
        }
    }

    /// <summary>Builds the skeleton and its state again from the data, in the setup pose with the starting animation.</summary>
    public void Initialize()
    {
        ThrowIfDestroyed();
        if (!IsAlive(skeletonDataAsset))
        {
            (m_skeleton, m_state) = (null, null);
            return;
        }
        m_skeleton = new Skeleton(skeletonDataAsset);
        m_state = new AnimationState(skeletonDataAsset);
        if (animationName.Length > 0)
            m_state.SetAnimation(0, animationName, loop);
        m_state.Apply(m_skeleton);
        m_skeleton.UpdateWorldTransform();
    }

    protected override void Awake()
    {
        if (Owner.GetComponent<MeshFilter>() is null)
            Owner.AddComponent<MeshFilter>();
        if (Owner.GetComponent<MeshRenderer>() is null)
            Owner.AddComponent<MeshRenderer>();
        Initialize();
        BuildMesh();
    }

    protected override void Update()
    {
        if (m_skeleton is null || m_state is null)
            return;
        m_state.Update(Time.deltaTime * timeScale);
        m_state.Apply(m_skeleton);
        m_skeleton.UpdateWorldTransform();
    }

    protected override void LateUpdate() => BuildMesh();

    protected override void OnDestroy()
    {
        DestroyImmediate(m_ownMaterial);
        m_ownMaterial = null;
    }

    void BuildMesh()
    {
        if (Owner.GetComponent<MeshFilter>() is not { } filter)
            return;
        var mesh = filter.mesh;
        var vertices = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Color>();
        var triangles = new List<int>();
        Sprite? firstSprite = null;
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var slot in m_skeleton?.drawOrder ?? [])
        {
            if (slot.attachment is not RegionAttachment region || !IsAlive(region.sprite))
                continue;
            firstSprite ??= region.sprite;
            region.ComputeWorldVertices(slot.bone, corners);
            var first = vertices.Count;
            var uv = region.sprite.uv;
            var color = m_skeleton!.color * slot.color;
            for (var i = 0; i < 4; i++)
            {
                vertices.Add(new Vector3(corners[i].x, corners[i].y, 0f));
                uvs.Add(uv[i]);
                colors.Add(color);
            }
            triangles.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        }
        mesh.Clear();
        mesh.vertices = [.. vertices];
        mesh.uv = [.. uvs];
        mesh.colors = [.. colors];
        mesh.triangles = [.. triangles];
        if (firstSprite is not null)
            EnsureTexture(firstSprite.texture);
    }

    void EnsureTexture(Texture2D texture)
    {
        var renderer = Owner.GetComponent<MeshRenderer>();
        if (renderer is null || (IsAlive(renderer.sharedMaterial) && IsAlive(renderer.sharedMaterial.mainTexture)))
            return;
        m_ownMaterial ??= new Material(Shader.Find("Sprites/Default")!) { name = Owner.name + " (Skeleton)" };
        m_ownMaterial.mainTexture = texture;
        renderer.sharedMaterial = m_ownMaterial;
    }
}
