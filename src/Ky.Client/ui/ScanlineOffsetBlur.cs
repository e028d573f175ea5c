using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Rendering;
using Ky.Scripting;

namespace Ky.UI;

/// <summary>
/// A full-screen scanline effect on a camera: each image the camera renders is copied on through a material of
/// <see cref="shader"/> (the renderer's "ScanlineOffsetBlur" when the scene gives none) with "_ScanLineNum" and
/// "_Offset", which shifts every other band of rows sideways. The material is made on first use, never saved, and
/// destroyed with the component. Main thread only.
/// </summary>
[LuaBind]
public sealed class ScanlineOffsetBlur : Behaviour
{
    const string DefaultShaderName = "ScanlineOffsetBlur";

    public Shader? shader;

    [SerializeField]
    int m_scanLineNum = 1080;

    [SerializeField]
    float m_offset = 0.008f;

    Material? m_material;

    /// <summary>How many bands the image is cut into, top to bottom.</summary>
    public int ScanLineNum
    {
        get => m_scanLineNum;
        set => m_scanLineNum = value;
    }

    /// <summary>How far the bands shift, as a share of the width.</summary>
    public float Offset
    {
        get => m_offset;
        set => m_offset = value;
    }

    protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        m_material ??= new Material(IsAlive(shader) ? shader : Shader.Find(DefaultShaderName)!) { name = DefaultShaderName + " (effect)" };
        m_material.SetInt("_ScanLineNum", m_scanLineNum);
        m_material.SetFloat("_Offset", m_offset);
        Graphics.Blit(source, destination, m_material);
    }

    protected override void OnDestroy()
    {
        DestroyImmediate(m_material);
        m_material = null;
    }
}
