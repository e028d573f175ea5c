using Ky.Engine.Core;

namespace Ky.Engine.Assets;

/// <summary>
/// A shader and the values of its properties: floats (ints are kept as floats), colours and vectors (one
/// space: a colour is a vector of r, g, b, a) and textures, each known by a case-sensitive name. Reading a
/// property never set gives 0, transparent black (0, 0, 0, 0), a zero vector or null. A new material has
/// "_Color" white and "_MainTex" null. Main thread only.
/// </summary>
public sealed class Material : Object
{
    const string ColorProperty = "_Color";
    const string MainTextureProperty = "_MainTex";

    /// <summary>The highest render queue; lower queues draw first.</summary>
    public const int MaxRenderQueue = 5000;

    readonly Dictionary<string, float> m_floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> m_vectors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture?> m_textures = new(StringComparer.Ordinal);
    Shader m_shader;
    Vector2 m_mainTextureOffset = Vector2.zero;
    Vector2 m_mainTextureScale = Vector2.one;
    int m_renderQueue = -1;
    int m_version;

    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        m_shader = shader;
        m_vectors[ColorProperty] = Color.white;
        m_textures[MainTextureProperty] = null;
    }

    /// <summary>A copy of <paramref name="source"/>: its name, shader, render queue, texture placement and every property.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!IsAlive(source))
            throw new ArgumentException("The material to copy has been destroyed.", nameof(source));
        RawName = source.RawName;
        m_shader = source.m_shader;
        m_floats = new Dictionary<string, float>(source.m_floats, StringComparer.Ordinal);
        m_vectors = new Dictionary<string, Vector4>(source.m_vectors, StringComparer.Ordinal);
        m_textures = new Dictionary<string, Texture?>(source.m_textures, StringComparer.Ordinal);
        m_mainTextureOffset = source.m_mainTextureOffset;
        m_mainTextureScale = source.m_mainTextureScale;
        m_renderQueue = source.m_renderQueue;
    }

    public Shader shader
    {
        get
        {
            ThrowIfDestroyed();
            return m_shader;
        }
        set
        {
            ThrowIfDestroyed();
            ArgumentNullException.ThrowIfNull(value);
            if (!ReferenceEquals(m_shader, value))
            {
                m_shader = value;
                m_version++;
            }
        }
    }

    /// <summary>The "_Color" property: the tint, white for a new material.</summary>
    public Color color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    /// <summary>The "_MainTex" property: the texture drawn, null for a new material.</summary>
    public Texture? mainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    /// <summary>Where the main texture starts, in texture coordinates; (0, 0) by default.</summary>
    public Vector2 mainTextureOffset
    {
        get
        {
            ThrowIfDestroyed();
            return m_mainTextureOffset;
        }
        set
        {
            ThrowIfDestroyed();
            if (!m_mainTextureOffset.Equals(value))
            {
                m_mainTextureOffset = value;
                m_version++;
            }
        }
    }

    /// <summary>How often the main texture repeats across the surface; (1, 1) by default.</summary>
    public Vector2 mainTextureScale
    {
        get
        {
            ThrowIfDestroyed();
            return m_mainTextureScale;
        }
        set
        {
            ThrowIfDestroyed();
            if (!m_mainTextureScale.Equals(value))
            {
                m_mainTextureScale = value;
                m_version++;
            }
        }
    }

    /// <summary>The order the renderer draws in, lower first; -1 (the default) means the shader's own. Set values are clamped to -1..<see cref="MaxRenderQueue"/>.</summary>
    public int renderQueue
    {
        get
        {
            ThrowIfDestroyed();
            return m_renderQueue;
        }
        set
        {
            ThrowIfDestroyed();
            value = Math.Clamp(value, -1, MaxRenderQueue);
            if (m_renderQueue != value)
            {
                m_renderQueue = value;
                m_version++;
            }
        }
    }

    /// <summary>Changes whenever a value of the material changes; a renderer rebuilds its state only then.</summary>
    internal int Version => m_version;

    public void SetFloat(string name, float value) => Set(m_floats, name, value);

    public float GetFloat(string name) => Get(m_floats, name);

    /// <summary>Kept as a float, so <see cref="GetFloat"/> reads it too.</summary>
    public void SetInt(string name, int value) => Set(m_floats, name, value);

    /// <summary>The float property truncated toward zero.</summary>
    public int GetInt(string name) => (int)Get(m_floats, name);

    public void SetColor(string name, Color value) => Set(m_vectors, name, value);

    public Color GetColor(string name) => Get(m_vectors, name);

    public void SetVector(string name, Vector4 value) => Set(m_vectors, name, value);

    public Vector4 GetVector(string name) => Get(m_vectors, name);

    /// <summary>Sets a texture property; null leaves the property there, without a texture.</summary>
    public void SetTexture(string name, Texture? value)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(name);
        if (m_textures.TryGetValue(name, out var old) && ReferenceEquals(old, value))
            return;
        m_textures[name] = value;
        m_version++;
    }

    public Texture? GetTexture(string name) => Get(m_textures, name);

    /// <summary>True when a property of this name was set, of any kind (or is one a new material has).</summary>
    public bool HasProperty(string name)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(name);
        return m_floats.ContainsKey(name) || m_vectors.ContainsKey(name) || m_textures.ContainsKey(name);
    }

    /// <summary>The names of the texture properties, in the order they were first set ("_MainTex" first).</summary>
    public string[] GetTexturePropertyNames()
    {
        ThrowIfDestroyed();
        return m_textures.Keys.ToArray();
    }

    internal override Object CopyAsset() => new Material(this);

    internal override void DestroyCore()
    {
        // Dropping the texture references lets destroyed materials stop holding textures in memory.
        m_textures.Clear();
        base.DestroyCore();
    }

    T? Get<T>(Dictionary<string, T> properties, string name)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(name);
        return properties.GetValueOrDefault(name);
    }

    void Set<T>(Dictionary<string, T> properties, string name, T value) where T : struct, IEquatable<T>
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(name);
        if (properties.TryGetValue(name, out var old) && old.Equals(value))
            return;
        properties[name] = value;
        m_version++;
    }
}
