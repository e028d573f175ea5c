using System.Globalization;
using Ky.Engine.Assets;
using Ky.Engine.Bundles;
using Ky.Engine.Core;
using Ky.Engine.Rendering;
using Ky.PathFinding;
using Ky.Resources;

namespace Ky.Demo;

/// <summary>The built demo content, opened: the manifest's bundles with their dependencies, and the assets the demo shows.</summary>
internal sealed class DemoContent
{
    const string FontBundle = "atlasfont.u3d";
    const string WorldMapBundle = "worldmap/worldmap.u3d";
    const string BootstrapBundle = "bootstrap/bootstrap.u3d";

    /// <summary>The built-in scene the demo loads first, with the logo.</summary>
    public const string StartScene = "start";

    DemoContent(List<AssetBundle> bundles, Font font, GameObject worldMap, GameObject bootstrap)
    {
        Bundles = bundles;
        Font = font;
        WorldMapTemplate = worldMap;
        BootstrapTemplate = bootstrap;
    }

    public List<AssetBundle> Bundles { get; }

    public Font Font { get; }

    public GameObject WorldMapTemplate { get; }

    public GameObject BootstrapTemplate { get; }

    /// <summary>The demo's content sources, found from the working folder or from the program's folder upwards.</summary>
    public static string FindSource()
    {
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            for (var folder = new DirectoryInfo(start); folder is not null; folder = folder.Parent)
            {
                var candidate = Path.Combine(folder.FullName, "samples", "Demo", "content");
                if (Directory.Exists(candidate))
                    return candidate;
            }
        }
        throw new DirectoryNotFoundException("The demo content (samples/Demo/content) was not found above the working folder.");
    }

    /// <summary>Opens every bundle that the manifest lists, dependencies first, and finds the assets the demo shows.</summary>
    /// <exception cref="PackageContentException">The content cannot be opened, or lacks what the demo shows; each line names the file and the reason.</exception>
    public static DemoContent Open(string packageFolder)
    {
        var bundles = PackageContent.OpenBundles(packageFolder).ToList();
        var problems = new List<string>();
        T? Need<T>(string bundleName, string asset) where T : Object
        {
            if (bundles.Find(b => b.name == bundleName) is not { } bundle)
                problems.Add($"The content in {packageFolder} has no bundle {bundleName}, which the demo shows: it is not the demo's content.");
            else if (!bundle.TryLoadAsset<T>(asset, out var found, out var failure))
                problems.Add($"The bundle {Path.Combine(packageFolder, bundleName)} cannot give the demo what it shows: {failure.TrimEnd('.')}.");
            else
                return found;
            return null;
        }
        var font = Need<Font>(FontBundle, "font.ttf");
        var worldMap = Need<GameObject>(WorldMapBundle, "WorldMap");
        var bootstrap = Need<GameObject>(BootstrapBundle, "bootstrap");
        if (!SceneManager.IsSceneRegistered(StartScene))
            problems.Add($"The content in {packageFolder} has no scene '{StartScene}', which the demo opens first: it is not the demo's content.");
        if (worldMap is not null && worldMap.GetComponent<TiledMap>() is null)
            problems.Add($"The template WorldMap of {Path.Combine(packageFolder, WorldMapBundle)} has no TiledMap, which the demo shows.");
        if (problems.Count > 0)
        {
            AssetBundle.UnloadAllAssetBundles(true);
            throw new PackageContentException(problems);
        }
        return new DemoContent(bundles, font!, worldMap!, bootstrap!);
    }

    public static string DescribeStartScene()
    {
        var logo = GameObject.Find("/GameBootstrap/Logo")?.GetComponent<SpriteRenderer>()?.sprite;
        return logo is null
            ? "no logo"
            : $"logo sprite '{logo.name}' {logo.rect.width}×{logo.rect.height} from texture '{logo.texture.name}'";
    }

    /// <summary>Places the world map template and asks it for its regions and for a walk and a sail over it.</summary>
    public string InstantiateWorldMap()
    {
        var map = Object.Instantiate(WorldMapTemplate).GetComponent<TiledMap>()!;
        var regions = map.polygons?._values.Select(p => $"{p.guid} {p.points.Count}") ?? [];
        var walk = map.FindPath(new Vector2(4, 5), new Vector2(10, 5))?.Count;
        map.UpdateBoatPosition(true, 15, 9);
        var sail = map.FindPath(new Vector2(10, 9), new Vector2(20, 9))?.Count;
        return $"{map.NumTilesWide}×{map.NumTilesHigh} cells, regions {string.Join(", ", regions)}; "
            + $"around the lake in {walk?.ToString(CultureInfo.InvariantCulture) ?? "no"} steps, to the island by boat in {sail?.ToString(CultureInfo.InvariantCulture) ?? "no"}";
    }

    public string InstantiateBootstrap()
    {
        var copy = Object.Instantiate(BootstrapTemplate);
        var sprites = copy.GetComponentsInChildren<SpriteRenderer>().Where(r => r.sprite is not null).Select(r => $"{r.gameObject.name}: {r.sprite!.name}{(r.sprite.packed ? " (atlas)" : "")}");
        return $"'{copy.name}' with {string.Join(", ", sprites)}; start-up font faces {string.Join(" + ", Font.fontNames)}";
    }
}
