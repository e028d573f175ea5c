using System.Globalization;
using Ky.Engine.Assets;
using Ky.Engine.Bundles;
using Ky.Engine.Core;
using Ky.Engine.Rendering;
using Ky.PathFinding;
using Ky.Resources;

namespace Ky.Demo;

/// <summary>The built demo content, opened: the manifest's bundles with their dependencies.</summary>
internal sealed class DemoContent
{
    DemoContent(List<AssetBundle> bundles) => Bundles = bundles;

    public List<AssetBundle> Bundles { get; }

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

    /// <summary>Opens every bundle that the manifest lists, dependencies first.</summary>
    public static DemoContent Open(string packageFolder)
    {
        if (!File.Exists(Path.Combine(packageFolder, PackageContent.ManifestName)))
            throw new InvalidDataException($"{packageFolder} has no manifest bundle.");
        return new DemoContent([.. PackageContent.OpenBundles(packageFolder)]);
    }

    public string DescribeStartScene()
    {
        var logo = GameObject.Find("/GameBootstrap/Logo")?.GetComponent<SpriteRenderer>()?.sprite;
        return logo is null
            ? "no logo"
            : $"logo sprite '{logo.name}' {logo.rect.width}×{logo.rect.height} from texture '{logo.texture.name}'";
    }

    /// <summary>Places the world map template and asks it for its regions and for a walk and a sail over it.</summary>
    public string InstantiateWorldMap()
    {
        var bundle = Bundles.First(b => b.name == "worldmap/worldmap.u3d");
        var map = Object.Instantiate(bundle.LoadAsset<GameObject>("WorldMap")!).GetComponent<TiledMap>()!;
        var regions = map.polygons?._values.Select(p => $"{p.guid} {p.points.Count}") ?? [];
        var walk = map.FindPath(new Vector2(4, 5), new Vector2(10, 5))?.Count;
        map.UpdateBoatPosition(true, 15, 9);
        var sail = map.FindPath(new Vector2(10, 9), new Vector2(20, 9))?.Count;
        return $"{map.NumTilesWide}×{map.NumTilesHigh} cells, regions {string.Join(", ", regions)}; "
            + $"around the lake in {walk?.ToString(CultureInfo.InvariantCulture) ?? "no"} steps, to the island by boat in {sail?.ToString(CultureInfo.InvariantCulture) ?? "no"}";
    }

    public string InstantiateBootstrap()
    {
        var bundle = Bundles.First(b => b.name == "bootstrap/bootstrap.u3d");
        var copy = Object.Instantiate(bundle.LoadAsset<GameObject>("bootstrap")!);
        var sprites = copy.GetComponentsInChildren<SpriteRenderer>().Where(r => r.sprite is not null).Select(r => $"{r.gameObject.name}: {r.sprite!.name}{(r.sprite.packed ? " (atlas)" : "")}");
        var font = Bundles.First(b => b.name == "atlasfont.u3d").LoadAsset<Font>("font.ttf");
        return $"'{copy.name}' with {string.Join(", ", sprites)}; start-up font faces {string.Join(" + ", font?.fontNames ?? [])}";
    }
}
