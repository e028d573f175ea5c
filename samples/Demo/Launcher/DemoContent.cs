using System.Globalization;
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.Rendering;
using Ky.Engine.UI;
using Ky.PathFinding;
using Ky.Resources;
using Ky.TileMap;

namespace Ky.Demo;

/// <summary>
/// The built demo content, opened through the resource facade: the manifest first, then the assets the demo shows,
/// each bundle with its dependencies.
/// </summary>
internal sealed class DemoContent
{
    const string FontBundle = "atlasfont.u3d";
    const string WorldMapBundle = "worldmap/worldmap.u3d";
    const string BootstrapBundle = "bootstrap/bootstrap.u3d";
    const string MenuBundle = "ui/menu.u3d";
    const string DungeonBundle = "tiles/dungeon.u3d";
    // The manifest arrives in the frame after it is asked for; far more frames than that mean it never will.
    const int ManifestFrames = 600;

    /// <summary>The built-in scene the demo loads first, with the logo.</summary>
    public const string StartScene = "start";

    const string LogoBundle = "textures/gamelogo3.u3d";
    const string LogoAsset = "gameLogo3";

    DemoContent(Font font, GameObject worldMap, GameObject bootstrap, IReadOnlyDictionary<string, Sprite> dungeonTiles)
    {
        Font = font;
        WorldMapTemplate = worldMap;
        BootstrapTemplate = bootstrap;
        DungeonTiles = dungeonTiles;
    }

    /// <summary>Checks that <paramref name="packageFolder"/> is a package with the demo's start scene, before anything opens it.</summary>
    /// <exception cref="PackageContentException">It is not; the line names the folder and the reason.</exception>
    public static void Check(string packageFolder)
    {
        PackageContent.CheckFolder(packageFolder);
        if (!SceneManager.IsSceneRegistered(StartScene))
            throw new PackageContentException([NoStartScene(packageFolder)]);
    }

    static string NoStartScene(string packageFolder) =>
        $"The content in {packageFolder} has no scene '{StartScene}', which the demo opens first: it is not the demo's content.";

    /// <summary>
    /// Opens the logo's bundle, which the start scene and the loading screen refer to, before the client's own start
    /// opens the manifest: a bundle is opened with its dependencies only once the manifest is there.
    /// </summary>
    public static void OpenLogo() => ResourceManager.Instance.LoadAsset(LogoBundle, LogoAsset, typeof(Sprite));

    /// <summary>The bundles the facade has open, by name.</summary>
    public static IReadOnlyList<string> OpenBundles => ResourceLoader.LoadedBundleNames.Order(StringComparer.Ordinal).ToList();

    public Font Font { get; }

    public GameObject WorldMapTemplate { get; }

    public GameObject BootstrapTemplate { get; }

    /// <summary>The dungeon's tile sprites by name, all on one atlas page.</summary>
    public IReadOnlyDictionary<string, Sprite> DungeonTiles { get; }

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

    /// <summary>
    /// Has the facade open the manifest unless it is open (running frames with <paramref name="runFrame"/> until it arrives) and load the
    /// assets the demo shows. A bundle that cannot be opened is logged by the loader, with its file and the reason.
    /// </summary>
    /// <exception cref="PackageContentException">The content cannot be opened, or lacks what the demo shows; each line names the file and the reason.</exception>
    public static DemoContent Open(string packageFolder, Action runFrame)
    {
        // After the client's own start the manifest is open already, the updated one.
        if (ResourceManager.Instance.AssetBundleManifestObject is null)
        {
            PackageContent.CheckFolder(packageFolder);
            var manifest = AssetBundleManager.Initialize(PackageContent.ManifestName);
            for (var frame = 0; frame < ManifestFrames && !manifest.IsDone(); frame++)
                runFrame();
        }
        var listed = ResourceManager.Instance.AssetBundleManifestObject?.GetAllAssetBundles() ?? [];
        var problems = new List<string>();
        var unopened = false;
        T? Need<T>(string bundleName, string asset) where T : Object
        {
            if (!listed.Contains(bundleName))
                problems.Add($"The content in {packageFolder} has no bundle {bundleName}, which the demo shows: it is not the demo's content.");
            else if (ResourceManager.Instance.LoadAsset(bundleName, asset, typeof(T)) is T found)
                return found;
            else if (!ResourceLoader.LoadedBundleNames.Contains(bundleName))
                unopened = true;
            else
                problems.Add($"The bundle {Path.Combine(packageFolder, bundleName)} has no {typeof(T).Name} '{asset}', which the demo shows.");
            return null;
        }
        var font = Need<Font>(FontBundle, "font.ttf");
        var worldMap = Need<GameObject>(WorldMapBundle, "WorldMap");
        var bootstrap = Need<GameObject>(BootstrapBundle, "bootstrap");
        var tiles = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var (_, name) in DemoDungeon.Tiles)
        {
            if (Need<Sprite>(DungeonBundle, name) is { } tile)
                tiles[name] = tile;
            else if (!listed.Contains(DungeonBundle))
                break;
        }
        if (!SceneManager.IsSceneRegistered(StartScene))
            problems.Add(NoStartScene(packageFolder));
        if (worldMap is not null && worldMap.GetComponent<TiledMap>() is null)
            problems.Add($"The template WorldMap of {Path.Combine(packageFolder, WorldMapBundle)} has no TiledMap, which the demo shows.");
        if (problems.Count > 0 || unopened)
        {
            AssetBundleManager.UnloadAllAssetBundle();
            throw new PackageContentException(problems);
        }
        return new DemoContent(font!, worldMap!, bootstrap!, tiles);
    }

    /// <summary>The bundle with its references, its pin and the bundles it needs.</summary>
    public static string DescribeBundle(string name)
    {
        if (ResourceManager.Instance.GetLoadedAssetBundle(name) is not { } loaded)
            return $"{name} (not open with its dependencies)";
        var references = loaded.m_ReferencedCount == 1 ? "1 reference" : $"{loaded.m_ReferencedCount.ToString(CultureInfo.InvariantCulture)} references";
        var needs = ResourceLoader.GetRecordedDependencies(name) is { Length: > 0 } dependencies ? $", needs {string.Join(" and ", dependencies)}" : "";
        return $"{name} ({references}{(loaded.needUnload ? "" : ", pinned")}{needs})";
    }

    /// <summary>
    /// Instantiates the menu template through the facade (its bundle needs the bootstrap bundle, which needs the
    /// logo's, and the click sound's) and destroys the copy again, which gives its reference back.
    /// </summary>
    public static string InstantiateMenu()
    {
        if (AssetBundleManager.InstantiateGameObjectLoad(MenuBundle, "Menu") is not { } menu)
            return "the content has no menu template";
        var sprite = menu.GetComponent<SpriteRenderer>()?.sprite?.name ?? "no sprite";
        var clip = menu.GetComponent<Ky.Engine.Audio.AudioSource>()?.clip?.name ?? "no sound";
        var held = DescribeBundle(MenuBundle);
        var name = menu.name;
        Object.DestroyImmediate(menu);
        return $"'{name}' with {sprite} and {clip}, holding {held}; destroyed, it leaves {DescribeBundle(MenuBundle)}";
    }

    /// <summary>
    /// Spawns the menu template through the object pool, parks it, and spawns it again: the second spawn hands the
    /// parked copy back instead of making one, and the parked copy keeps its bundle reference.
    /// </summary>
    public static string PoolMenu()
    {
        if (ObjectPool.Spawn(MenuBundle, "Menu") is not { } first)
            return "the content has no menu template";
        ObjectPool.Recycle(first);
        var parked = DescribeBundle(MenuBundle);
        var again = ObjectPool.Spawn(MenuBundle, "Menu");
        var reused = ReferenceEquals(first, again) ? "the parked copy came back" : "a new copy was made";
        ObjectPool.DestroyAll();
        return $"spawned, recycled (holding {parked}) and spawned again: {reused}";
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

    /// <summary>Draws the dungeon as a tile map in both modes and says what each chunk holds, then removes both maps.</summary>
    public string DrawDungeon()
    {
        var cells = DemoDungeon.Generate();
        var sheet = DemoDungeon.Sheet(DungeonTiles);
        var painted = DemoDungeon.Draw("Dungeon (single quad)", cells, sheet, MeshMode.SingleQuad, Vector3.zero);
        var grid = DemoDungeon.Draw("Dungeon (quad grid)", cells, sheet, MeshMode.QuadGrid, Vector3.zero);
        var texture = ((TileMeshSingleQuadBehaviour)painted.ChunkManager.Chunk!).Texture!;
        var quads = grid.ChunkManager.Chunk!;
        var said = $"{DemoDungeon.Width}×{DemoDungeon.Height} cells from a sheet of {sheet.Count} tiles; single quad: one {texture.width}×{texture.height} texture "
            + $"'{texture.name}'; quad grid: {quads.Mesh!.vertexCount / 4} quads on '{quads.Material.mainTexture!.name}'";
        Object.DestroyImmediate(painted.gameObject);
        Object.DestroyImmediate(grid.gameObject);
        return said;
    }

    public string InstantiateBootstrap()
    {
        var copy = Object.Instantiate(BootstrapTemplate);
        // The loading screen stays inactive: its hot update runs only where the start scene's first component shows it.
        copy.SetActive(false);
        var sprites = copy.GetComponentsInChildren<Image>(includeInactive: true).Where(i => i.sprite is not null).Select(i => $"{i.gameObject.name}: {i.sprite!.name}{(i.sprite.packed ? " (atlas)" : "")}");
        return $"'{copy.name}' with {string.Join(", ", sprites)}; start-up font faces {string.Join(" + ", Font.fontNames)}";
    }
}
