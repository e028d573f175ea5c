using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Ky.Boot;
using Ky.Engine.Animation;
using Ky.Engine.Assets;
using Ky.Engine.Core;
using Ky.Engine.InputSystem;
using Ky.Engine.Net;
using Ky.Engine.Platform;
using Ky.Engine.Rendering;
using Ky.Engine.UI;
using Ky.Scripting;
using Ky.UI;
using EngineInput = Ky.Engine.InputSystem.Input;

namespace Ky.Util;

/// <summary>
/// The build's flags and switches, layer numbers, data and content folders, and small helpers for scene objects,
/// coordinates, input, hashing and files that native code and Lua share. Main thread only; the caches are not locked.
/// </summary>
[LuaBind]
public static class GameUtil
{
    /// <summary>The stored-settings key of the debug switch (1 means debug).</summary>
    public const string localDebugKey = "kydebug_local";

    const string PlatformKey = "ky_local_platform";
    const string DownBaseResKey = "is_DownBaseRes";
    const int NotRead = -1;

    static int s_downBaseRes = NotRead;
    static int s_debug = NotRead;
    static readonly Dictionary<string, Color[]> sp2Colors = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Color32[]> s_spriteBytes = new(StringComparer.Ordinal);
    static string s_dataPath = string.Empty;

    public static bool isNewVersion = true;

    /// <summary>Set by Lua; the hot update clears it when it starts.</summary>
    public static bool isAlias;

    public static int DefaultLayer;
    public static int UILayer = 5;

    /// <summary>The layer of pooled and hidden objects.</summary>
    public static int HideLayer = 8;

    public static int MapLayer = 9;
    public static int BattleLayer = 10;

    /// <summary>The H5 content address, from the developer configuration's "cdn".</summary>
    public static string h5cdnPath = string.Empty;

    /// <summary>The debug switch, kept in stored settings; read once, then cached. Debug mode reads content from the debug folders.</summary>
    public static bool isDebug
    {
        get
        {
            if (s_debug == NotRead)
                s_debug = StoredSettings.GetInt(localDebugKey, 0);
            return s_debug == 1;
        }
        set
        {
            s_debug = value ? 1 : 0;
            StoredSettings.SetInt(localDebugKey, s_debug);
        }
    }

    /// <summary>The stored platform override, or the local configuration's platform.</summary>
    public static string gamePlatform => StoredSettings.GetString(PlatformKey) is { Length: > 0 } stored ? stored : GameConfig.localConfig.platform;

    public static bool IsTaptapPlatform => gamePlatform == "taptap";

    /// <summary>Whether the base resources were downloaded for this package version; a new package version makes it false again.</summary>
    public static bool isDownBaseRes
    {
        get
        {
            if (s_downBaseRes == NotRead)
                s_downBaseRes = StoredSettings.GetInt(DownBaseResKey, 0);
            return s_downBaseRes == CurrentBundleVersion.versionCode;
        }
        set
        {
            s_downBaseRes = value ? CurrentBundleVersion.versionCode : 0;
            StoredSettings.SetInt(DownBaseResKey, s_downBaseRes);
        }
    }

    public static bool isOpenLanguage => GameConfig.localConfig.openLocalization;

    public static bool IsPC => GameConfig.localConfig.isPC;

    public static bool isWifi => Network.reachability == NetworkReachability.ReachableViaLocalAreaNetwork;

    public static RuntimePlatform CurrentPlatform => Application.platform;

    public static bool IsMobileInput => true;
    public static bool IsWXPlayer => true;
    public static bool IsIPhonePlayer => false;
    public static bool IsWebGLPlayer => false;
    public static bool IsEditor => false;
    public static bool IsBanShu => false;
    public static bool Is3rdSDK => false;
    public static bool IsYSDK => false;
    public static bool IsMSDK => false;
    public static bool IsAligames => false;
    public static bool IsQuickSDK => false;
    public static bool IsRastar => false;
    public static bool IsDouyu => false;
    public static bool Is4399 => false;
    public static bool IsOffline => false;
    public static bool isNeedBaseRes => false;

    /// <summary>Whether this package ships its bootstrap content packed: its content folder holds the archive (the bundle key + ".zip").</summary>
    public static bool isZipResPlatform => File.Exists(Application.contentPath + "/" + assetbundleKey + ".zip");

    /// <summary>Always false; setting it changes nothing.</summary>
    public static bool isBattleDebug
    {
        get => false;
        set { }
    }

    /// <summary>The key of the packed bootstrap archive; native code only.</summary>
    internal static string assetbundleKey => CipherSettings.BundleKey;

    /// <summary>The persistent data folder followed by "/", computed once.</summary>
    public static string DataPath
    {
        get
        {
            if (s_dataPath.Length == 0)
                s_dataPath = Application.persistentDataPath + "/";
            return s_dataPath;
        }
    }

    /// <summary>The package content folder followed by "/"; on an iPhone, the app's "Raw" folder as a URL.</summary>
    public static string StreamingAssets =>
        Application.platform == RuntimePlatform.IPhonePlayer ? "file://" + Application.dataPath + "/Raw/" : Application.contentPath + "/";

    public static string AssetBundlePath => StreamingAssets;

    /// <summary>The package version, ".", and the stored sub-version and resource version as two digits each, such as "1.0.1.0700".</summary>
    public static string getGameVersion() =>
        CurrentBundleVersion.version + "." + TwoDigits(StoredSettings.GetString(GameConfig.LocalSubVersionKey, "00"))
        + TwoDigits(StoredSettings.GetString(GameConfig.LocalResVersionKey, "00"));

    public static string getSavePointKey(int point, bool isAddress) => string.Empty;

    public static string getUpadatePointUrl(string fileUrl, long fileSize, long downSize) => string.Empty;

    public static string getTracertInfoUrl(string tracertInfo) => string.Empty;

    /// <summary>Sets the layer of the node's object and of all its descendants.</summary>
    public static void SetLayer(Transform transform, int layer)
    {
        transform.gameObject.layer = layer;
        for (var i = 0; i < transform.childCount; i++)
            SetLayer(transform.GetChild(i), layer);
    }

    public static Object? Instantiate(Object? original) => original is null ? null : Object.Instantiate(original);

    /// <summary>A copy under <paramref name="parent"/>; a UI copy also gets the integer <paramref name="scale"/> and the active state.</summary>
    public static GameObject? Instantiate(GameObject? original, Transform? parent, bool isActive, int scale)
    {
        if (original is null)
            return null;
        var copy = Object.Instantiate(original, parent);
        if (copy.transform is RectTransform rect)
        {
            rect.localScale = new Vector3(scale, scale, scale);
            copy.SetActive(isActive);
        }
        return copy;
    }

    public static void Destroy(Object? obj) => Object.Destroy(obj);

    public static void Destroy(Object? obj, float t) => Object.Destroy(obj, t);

    public static void DestroyImmediate(Object? obj) => Object.DestroyImmediate(obj);

    /// <summary>The same as <see cref="DestroyImmediate(Object?)"/>: this engine has no assets that only the editor may destroy.</summary>
    public static void DestroyImmediate(Object? obj, bool allowDestroyingAssets) => Object.DestroyImmediate(obj);

    public static Transform? FindChild(Transform tf, string name) => tf.Find(name);

    /// <summary>True when <paramref name="go"/> has no child or its first child no renderer; else whether a camera sees that renderer.</summary>
    public static bool InCamera(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        var transform = go.transform;
        if (transform.childCount == 0)
            return true;
        var renderer = transform.GetChild(0).GetComponent<Renderer>();
        return renderer is null || renderer.isVisible;
    }

    /// <summary>The component of type <paramref name="t"/> on <paramref name="go"/> or its nearest ancestor that has one.</summary>
    public static Component? FindInParents(GameObject? go, Type t)
    {
        for (var node = go?.transform; node is not null; node = node.parent)
        {
            if (node.GetComponent(t) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>The first class named <paramref name="className"/> among the loaded assemblies; null for an empty or unknown name.</summary>
    internal static Type? GetType(string className)
    {
        if (string.IsNullOrEmpty(className))
            return null;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic)
                continue;
            var type = assembly.GetTypes().FirstOrDefault(t => t.IsClass && t.Name == className);
            if (type is not null)
                return type;
        }
        return null;
    }

    public static Component? GetComponent(GameObject? obj, string className) =>
        Object.IsAlive(obj) && ComponentType(className) is { } type ? obj.GetComponent(type) : null;

    public static Component? GetComponent(GameObject? obj, Type? type) => Object.IsAlive(obj) && type is not null ? obj.GetComponent(type) : null;

    /// <summary>The object's component of the class, added if it has none; null for a missing object or an unknown class.</summary>
    public static Component? AddComponent(GameObject? obj, string className) =>
        Object.IsAlive(obj) && ComponentType(className) is { } type ? obj.GetComponent(type) ?? obj.AddComponent(type) : null;

    public static Component? AddComponent(GameObject? obj, Type? type) =>
        Object.IsAlive(obj) && type is not null ? obj.GetComponent(type) ?? obj.AddComponent(type) : null;

    public static void RemoveComponent(GameObject? obj, string className) => Object.Destroy(GetComponent(obj, className));

    /// <summary>Makes the camera draw only layer <paramref name="layer"/> (taken mod 32).</summary>
    public static void CullingMask(Camera cam, int layer) => cam.cullingMask = LayerBit(layer);

    public static void CullingMask(Camera cam, int layer1, int layer2) => cam.cullingMask = LayerBit(layer1) | LayerBit(layer2);

    /// <summary>The pixels of the sprite's rectangle of its texture, cached by sprite name.</summary>
    public static Color[] GetSpriteColors(Sprite sprite)
    {
        if (sp2Colors.TryGetValue(sprite.name, out var cached))
            return cached;
        var rect = sprite.rect;
        var colors = sprite.texture.GetPixels((int)rect.x, (int)rect.y, (int)rect.width, (int)rect.height);
        sp2Colors[sprite.name] = colors;
        return colors;
    }

    /// <summary>The pixels of the sprite's rectangle of its texture as bytes, cached by sprite name as <see cref="GetSpriteColors"/> caches colours.</summary>
    [LuaHide]
    public static Color32[] GetSpriteColors32(Sprite sprite)
    {
        if (s_spriteBytes.TryGetValue(sprite.name, out var cached))
            return cached;
        var colors = Array.ConvertAll(GetSpriteColors(sprite), c => (Color32)c);
        s_spriteBytes[sprite.name] = colors;
        return colors;
    }

    public static void ClearSpriteColors()
    {
        sp2Colors.Clear();
        s_spriteBytes.Clear();
    }

    /// <summary>Greys out (or gives back) the button image of <paramref name="obj"/> through its <see cref="UIButton"/>, added if missing; nothing when it has no image.</summary>
    public static void SetGray(GameObject obj, bool gray)
    {
        if (obj.GetComponent<Image>() is not null)
            ButtonOf(obj).SetGray(gray);
    }

    /// <summary>Greys out (or gives back) the image through the <see cref="UIButton"/> of its object, added if missing.</summary>
    public static void SetGray(Image img, bool gray) => ButtonOf(img.gameObject).SetGray(gray);

    /// <summary>Gives the image the look <paramref name="type"/> (a <see cref="UIEffectType"/>) through the <see cref="UIButton"/> of its object, added if missing.</summary>
    public static void SetUIEffect(Image img, int type) => ButtonOf(img.gameObject).SetUIEffect((UIEffectType)type);

    public static void RefreshShader(GameObject obj)
    {
    }

    /// <summary>Makes the skeleton slot <paramref name="target"/> show the attachment <paramref name="org"/> (null shows nothing).</summary>
    public static void ResetRegionAttachment(Slot target, Attachment? org) => target.attachment = org;

    /// <summary>
    /// The screen point of <paramref name="pos"/> seen by <paramref name="camera"/> (the main camera when it is missing),
    /// z its distance from the camera; (0, 0, 0) without a camera, without a UI manager or without its UI camera.
    /// </summary>
    public static Vector3 WorldToScreenPoint(Vector3 pos, Camera? camera) =>
        OrMain(camera) is { } seeing && UIManagerWithCamera() is not null ? seeing.WorldToScreenPoint(pos) : Vector3.zero;

    /// <summary>
    /// The world point of the UI manager's canvas where <paramref name="pos"/>, seen by <paramref name="camera"/> (the
    /// main camera when it is missing), shows on the screen, as the UI camera sees the canvas, with z 0: a UI object
    /// placed there covers the world point. (0, 0, 0) without a camera, without a UI manager or without its UI camera.
    /// </summary>
    public static Vector3 WorldToUIPoint(Vector3 pos, Camera? camera) => UIPoint(pos, camera, out var point) ? point : Vector3.zero;

    public static void ResetWorldUIPosition(Vector3 pos, Camera? camera, Transform trans) => ResetWorldUIPosition(pos, camera, trans, 1f);

    /// <summary>
    /// Moves <paramref name="trans"/> to <see cref="WorldToUIPoint"/> of <paramref name="pos"/>, its y multiplied by
    /// <paramref name="iconOffset"/>; does nothing without a camera, without a UI manager or without its UI camera.
    /// </summary>
    public static void ResetWorldUIPosition(Vector3 pos, Camera? camera, Transform trans, float iconOffset)
    {
        ArgumentNullException.ThrowIfNull(trans);
        if (UIPoint(pos, camera, out var point))
            trans.position = new Vector3(point.x, iconOffset == 1f ? point.y : point.y * iconOffset, 0f);
    }

    /// <summary>
    /// The screen point <paramref name="pos"/> (its x and y) in the local space of the UI manager's canvas rectangle
    /// (from its pivot, in canvas units), seen through the canvas's own camera, with z 0; (0, 0, 0) without a camera
    /// (<paramref name="camera"/> or the main camera: it is only checked) or without a UI manager with a canvas.
    /// </summary>
    public static Vector3 ScreenToUIPoint(Vector3 pos, Camera? camera)
    {
        if (OrMain(camera) is null || UIManager.Instance?.canvas is not { } canvas
            || !RectTransformUtility.ScreenPointToLocalPointInRectangle(CanvasRect(canvas), pos, canvas.worldCamera, out var local))
            return Vector3.zero;
        return new Vector3(local.x, local.y, 0f);
    }

    /// <summary>The camera's world point of the screen point <paramref name="pos"/> (z: the distance from the camera), with z 0; zero without a camera.</summary>
    public static Vector3 ScreenToWorldPos(Vector3 pos, Camera? camera)
    {
        if (OrMain(camera) is not { } seeing)
            return Vector3.zero;
        var world = seeing.ScreenToWorldPoint(pos);
        return new Vector3(world.x, world.y, 0f);
    }

    public static void SetTransformPosition(Transform trans, float x, float y, float z) => trans.position = new Vector3(x, y, z);

    public static void SetTransformPosition(Transform trans, float x, float y, float z, int operationType) =>
        SetTransformPosition(trans, x, y, z, operationType, null);

    /// <summary>0: set; 1 and 2: plus or minus the offset from its own position; 3 and 4: from <paramref name="transTarget"/>'s; other values: nothing.</summary>
    public static void SetTransformPosition(Transform trans, float x, float y, float z, int operationType, Transform? transTarget)
    {
        var offset = new Vector3(x, y, z);
        switch (operationType)
        {
            case 0: trans.position = offset; break;
            case 1: trans.position += offset; break;
            case 2: trans.position -= offset; break;
            case 3: trans.position = Target(transTarget).position + offset; break;
            case 4: trans.position = Target(transTarget).position - offset; break;
        }
    }

    /// <summary>Sets the local position, despite the name.</summary>
    public static void GetTransformLocalPosition(Transform trans, float x, float y, float z) => trans.localPosition = new Vector3(x, y, z);

    public static Vector3 GetTransformOffsetPosition(Transform trans, float x, float y, float z) => trans.position - new Vector3(x, y, z);

    /// <summary>The distance of the two world positions in x and y only.</summary>
    public static float GetTransformDistance(Transform trans, Transform target)
    {
        var a = trans.position;
        var b = target.position;
        return Vector2.Distance(new Vector2(a.x, a.y), new Vector2(b.x, b.y));
    }

    public static Vector3 CustomVector3Lerp(Vector3 startPos, Vector3 endPos, float t) => Vector3.Lerp(startPos, endPos, t);

    public static bool InputGetMouseButtonDown(int key) => EngineInput.GetMouseButtonDown(key);

    public static bool InputGetMouseButtonUp(int key) => EngineInput.GetMouseButtonUp(key);

    public static int GetTouchCount() => EngineInput.touchCount;

    /// <exception cref="ArgumentOutOfRangeException">There is no touch.</exception>
    public static TouchPhase GetTouchPhase() => EngineInput.GetTouch(0).phase;

    /// <exception cref="ArgumentOutOfRangeException">There is no touch.</exception>
    public static Vector2 GetTouchPosition() => EngineInput.GetTouch(0).position;

    /// <summary>The engine's 32-bit hash of a name.</summary>
    public static int StringToHash(string str) => StringHash.Compute(str);

    /// <summary>The MD5 of the UTF-8 bytes of <paramref name="source"/>, as 32 lowercase hexadecimal digits.</summary>
    public static string md5(string source) => GenMD5(Encoding.UTF8.GetBytes(source));

    /// <summary>The MD5 of the bytes, as 32 lowercase hexadecimal digits.</summary>
    [SuppressMessage("Security", "CA5351", Justification = "MD5 is the checksum of the game's formats and protocol; it guards against damage, not attack.")]
    internal static string GenMD5(byte[] dataToHash) => Convert.ToHexStringLower(MD5.HashData(dataToHash));

    public static string Base64Encode(string message) => Convert.ToBase64String(Encoding.UTF8.GetBytes(message));

    /// <exception cref="FormatException">The text is not Base64.</exception>
    public static string Base64Decode(string message) => Encoding.UTF8.GetString(Convert.FromBase64String(message));

    /// <summary>The UTF-8 text of <see cref="DataPath"/> + <paramref name="fileName"/>; null when it is missing or cannot be read.</summary>
    /// <exception cref="UnauthorizedAccessException">The path leads out of the data and content folders (<see cref="ConfinedPath"/>).</exception>
    /// <exception cref="IOException">The path has too many symbolic links to be followed.</exception>
    public static string? ReadFile(string fileName)
    {
        var path = ConfinedPath.ForReading(DataPath + fileName);
        try
        {
            return File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Replaces the file <see cref="DataPath"/> + <paramref name="relaPath"/> by <paramref name="content"/> in UTF-8, making its folder.</summary>
    /// <exception cref="IOException">The file cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The path leads out of the persistent data folder (<see cref="ConfinedPath"/>).</exception>
    public static void WriteStringFile(string relaPath, string content)
    {
        var path = ConfinedPath.ForWriting(DataPath + relaPath);
        EnsureFolder(path);
        using var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write);
        stream.SetLength(0);
        stream.Write(new UTF8Encoding(false).GetBytes(content));
    }

    /// <summary>Creates the folder that holds <paramref name="path"/> if it is missing.</summary>
    /// <exception cref="UnauthorizedAccessException">That folder is outside the persistent data folder (<see cref="ConfinedPath"/>).</exception>
    public static void EnsureFolder(string path)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(ConfinedPath.ForWriting(folder));
    }

    /// <summary>The instant <paramref name="d"/> seconds after 1970-01-01 UTC, as local time in the culture's date-and-time text.</summary>
    public static string ConvertIntDateTime(double d) => DateTime.UnixEpoch.AddSeconds(d).ToLocalTime().ToString(CultureInfo.InvariantCulture);

    /// <summary>Releases unused memory; nothing else.</summary>
    public static void ReStartGame() => GC.Collect();

    /// <summary>Forgets the cached switches and folder, as a new engine session must.</summary>
    internal static void ResetCaches()
    {
        s_debug = NotRead;
        s_downBaseRes = NotRead;
        s_dataPath = string.Empty;
        ClearSpriteColors();
    }

    /// <summary>The caches and every switch and layer as a new session finds them.</summary>
    internal static void Reset()
    {
        ResetCaches();
        isNewVersion = true;
        isAlias = false;
        DefaultLayer = 0;
        UILayer = 5;
        HideLayer = 8;
        MapLayer = 9;
        BattleLayer = 10;
        h5cdnPath = string.Empty;
    }

    // One digit gets a leading "0"; a longer text keeps its first two characters.
    static string TwoDigits(string stored)
    {
        var padded = stored.Length == 1 ? "0" + stored : stored;
        return padded.Length > 2 ? padded[..2] : padded;
    }

    static UIButton ButtonOf(GameObject obj) => obj.GetComponent<UIButton>() ?? obj.AddComponent<UIButton>();

    static int LayerBit(int layer) => 1 << (layer % 32);

    static Camera? OrMain(Camera? camera) => Object.IsAlive(camera) ? camera : Camera.main;

    static RectTransform CanvasRect(Canvas canvas) => (RectTransform)canvas.transform;

    // The coordinate helpers place UI on the UI manager's canvas, seen by its UI camera.
    static UIManager? UIManagerWithCamera() => UIManager.Instance is { } manager && Object.IsAlive(manager.uiCamera) ? manager : null;

    static bool UIPoint(Vector3 pos, Camera? camera, out Vector3 point)
    {
        point = Vector3.zero;
        if (OrMain(camera) is not { } seeing || UIManagerWithCamera() is not { canvas: { } canvas } manager
            || !RectTransformUtility.ScreenPointToWorldPointInRectangle(CanvasRect(canvas), seeing.WorldToScreenPoint(pos), manager.uiCamera, out var world))
            return false;
        point = new Vector3(world.x, world.y, 0f);
        return true;
    }

    static Type? ComponentType(string className) => string.IsNullOrEmpty(className) ? null : TypeDirectory.Find(className, typeof(Component));

    static Transform Target(Transform? target) =>
        target ?? throw new ArgumentNullException(nameof(target), "Operations 3 and 4 move relative to a target transform.");
}
