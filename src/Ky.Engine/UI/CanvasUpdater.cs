using Ky.Engine.Assets;
using Ky.Engine.Core;

namespace Ky.Engine.UI;

/// <summary>
/// The UI's part of the frame, run in the rendering phase before the backend draws: canvas scalers,
/// screen-sized root canvases, the layout of what changed, then each root canvas's draw list.
/// Keeps the enabled canvases and scalers, and the UI's shared material and white texture. Main thread only.
/// </summary>
internal static class CanvasUpdater
{
    const string DefaultShaderName = "UI/Default";

    static readonly List<Canvas> s_canvases = new();
    static readonly List<Canvas> s_roots = new();
    static readonly IReadOnlyList<Canvas> s_rootsView = s_roots.AsReadOnly();
    static readonly List<CanvasScaler> s_scalers = new();
    static int s_version;
    static int s_rootsVersion = -1;
    static int s_rootsHierarchyVersion = -1;
    static Material? s_defaultMaterial;
    static Texture2D? s_whiteTexture;

    /// <summary>Changes whenever a canvas is enabled or disabled or changes how it sorts or draws.</summary>
    internal static int Version => s_version;

    /// <summary>The enabled root canvases, in drawing order: by sorting order, then in the order they were enabled.</summary>
    internal static IReadOnlyList<Canvas> RootCanvases
    {
        get
        {
            RefreshRoots();
            return s_rootsView;
        }
    }

    internal static Material DefaultMaterial
    {
        get
        {
            if (!Object.IsAlive(s_defaultMaterial))
                s_defaultMaterial = new Material(Shader.Find(DefaultShaderName)!) { name = "Default UI Material" };
            return s_defaultMaterial;
        }
    }

    internal static Texture2D WhiteTexture
    {
        get
        {
            if (!Object.IsAlive(s_whiteTexture))
            {
                var texture = new Texture2D(4, 4, TextureFormat.RGBA32, false) { name = "UI White" };
                var pixels = new Color32[16];
                Array.Fill(pixels, new Color32(255, 255, 255, 255));
                texture.SetPixels32(pixels);
                texture.Apply();
                s_whiteTexture = texture;
            }
            return s_whiteTexture;
        }
    }

    internal static void MarkStructureChanged() => s_version++;

    /// <summary>
    /// Has the draw list of the canvas tree that <paramref name="component"/> is in walk the tree again: a
    /// graphic, mask or canvas group was enabled, disabled or changed what it draws or clips.
    /// </summary>
    internal static void MarkTreeChanged(Component component) => component.Owner.TransformRaw.NoteTreeChange();

    internal static void Register(Canvas canvas)
    {
        s_canvases.Add(canvas);
        s_version++;
    }

    internal static void Unregister(Canvas canvas)
    {
        s_canvases.Remove(canvas);
        s_version++;
    }

    internal static void Register(CanvasScaler scaler) => s_scalers.Add(scaler);

    internal static void Unregister(CanvasScaler scaler) => s_scalers.Remove(scaler);

    /// <summary>The frame's UI work; called by the frame loop just before the backend renders.</summary>
    internal static void RunLayoutAndBuild()
    {
        for (var i = 0; i < s_scalers.Count; i++)
            s_scalers[i].Apply();
        RefreshRoots();
        foreach (var root in s_roots)
            root.FitToScreen();
        LayoutRebuilder.RunPass();
        RefreshRoots();
        foreach (var root in s_roots)
            root.DrawList.Build();
    }

    /// <summary>The nearest enabled canvas on an active object at or above <paramref name="node"/>.</summary>
    internal static Canvas? FindCanvas(Transform? node)
    {
        for (; node is not null; node = node.ParentRaw)
        {
            if (!node.Owner.ActiveInHierarchyRaw)
                continue;
            foreach (var component in node.Owner.ComponentsRaw)
            {
                if (component is Canvas { EnabledRaw: true } canvas)
                    return canvas;
            }
        }
        return null;
    }

    /// <summary>The object's rectangle, turning a plain transform into one first.</summary>
    internal static RectTransform EnsureRectTransform(GameObject owner) =>
        owner.TransformRaw as RectTransform ?? owner.AddComponent<RectTransform>();

    internal static void Reset()
    {
        s_canvases.Clear();
        s_roots.Clear();
        s_scalers.Clear();
        s_rootsVersion = -1;
        s_defaultMaterial = null;
        s_whiteTexture = null;
    }

    static void RefreshRoots()
    {
        if (s_rootsVersion == s_version && s_rootsHierarchyVersion == Transform.HierarchyVersion)
            return;
        s_rootsVersion = s_version;
        s_rootsHierarchyVersion = Transform.HierarchyVersion;
        s_roots.Clear();
        foreach (var canvas in s_canvases)
        {
            if (FindCanvas(canvas.Owner.TransformRaw.ParentRaw) is not null)
                continue;
            // A stable insertion keeps canvases of one sorting order in the order they were enabled.
            var at = s_roots.Count;
            while (at > 0 && s_roots[at - 1].SortingOrderRaw > canvas.SortingOrderRaw)
                at--;
            s_roots.Insert(at, canvas);
        }
    }
}
