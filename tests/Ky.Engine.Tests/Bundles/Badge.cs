/*
 * Gives bundles and scene data a target to fill by field name, so renaming a field or an enum
 * value here breaks the JSON in the tests.
 */
using Ky.Engine.Assets;
using Ky.Engine.Core;

namespace Ky.Engine.Tests.Bundles;

public enum BadgeSize
{
    Small,
    Large,
}

/// <summary>A component with fields of every kind that content sets.</summary>
public sealed class Badge : Behaviour
{
    public Sprite? icon;
    public Transform? label;
    public Badge? partner;
    public GameObject? target;
    public int count;
    public float scale;
    public string title = "";
    public BadgeSize size;
    public Color tint;
    public Vector3 offset;
    public List<string> tags = new();
    public int[] steps = [];
    public byte[] blob = [];
    public Material? material;
    /// <summary>
    /// The attribute lets content set this private field under its own name; Hidden shows the
    /// result.
    /// </summary>
    [SerializeField] bool m_hidden = false;

    public bool Hidden => m_hidden;
}
