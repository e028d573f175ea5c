using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.UI;
using Ky.Resources;
using Ky.Scripting;

namespace Ky.UI;

/// <summary>
/// Greys out, lightens or darkens its button image through the "UIButton" shader. An image still drawn with the
/// default UI shader gets a material of its own with that shader first: from the bundle "shader.u3d" when the
/// resource facade gives it, else the renderer's own "UIButton" program (<see cref="Shader.Find"/>), so the look
/// shows on screen. A grey button keeps its grey look until <see cref="SetGray"/> takes it back. Main thread only.
/// </summary>
[LuaBind]
public sealed class UIButton : Behaviour
{
    const string DefaultShaderName = "UI/Default";
    const string ShaderBundle = "shader.u3d";
    const string ShaderName = "UIButton";
    const string TypeProperty = "_type";

    Image? m_image;
    bool m_gray;

    /// <summary>Whether the button is greyed out.</summary>
    public bool isGray => m_gray;

    /// <summary>Greys the button out, or gives it back its plain look.</summary>
    public void SetGray(bool gray)
    {
        ThrowIfDestroyed();
        m_gray = gray;
        Apply(gray ? UIEffectType.Gray : UIEffectType.None);
    }

    /// <summary>Gives the button a look; a grey button stays grey for any look but <see cref="UIEffectType.Gray"/>.</summary>
    public void SetUIEffect(UIEffectType type)
    {
        ThrowIfDestroyed();
        Apply(type);
    }

    protected override void Awake() => m_image = GetComponent<Image>();

    void Apply(UIEffectType type)
    {
        m_image ??= GetComponent<Image>();
        if (!IsAlive(m_image) || !IsAlive(m_image.material))
            return;
        if (m_gray && type != UIEffectType.Gray)
            return;
        var material = m_image.material;
        if (IsAlive(material.shader) && material.shader.name == DefaultShaderName)
        {
            var shader = AssetBundleManager.LoadAsset(ShaderBundle, ShaderName, typeof(Shader)) as Shader ?? Shader.Find(ShaderName)!;
            material = new Material(shader) { name = ShaderName + " (" + name + ")" };
            m_image.material = material;
        }
        material.SetInt(TypeProperty, (int)type);
    }
}
