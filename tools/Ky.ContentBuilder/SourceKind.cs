namespace Ky.ContentBuilder;

/// <summary>What a source file of a bundle becomes.</summary>
public enum SourceKind
{
    Template,
    Scene,
    Sprite,
    Texture,
    Font,
    AudioClip,
    Material,
    Mesh,
    DataObject,
    /// <summary>A terrain grid, built into the polygon set of a world map.</summary>
    Terrain,
    /// <summary>An animator clip of keyframed transform and colour values.</summary>
    AnimationClip,
    /// <summary>A skeleton: bones, slots, region attachments and animations.</summary>
    Skeleton,
    TextAsset,
}
