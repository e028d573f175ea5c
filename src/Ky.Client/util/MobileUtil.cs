using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Ky.Engine.Net;
using Ky.Engine.Platform;
using Ky.Scripting;

namespace Ky.Util;

/// <summary>
/// Device, file and checksum helpers: MD5 texts, the sdbm checksum, the MPQ block cipher, data and content folders,
/// file writing and deleting, folder sizes and a text dump of the device. Main thread only, except the hashes.
/// </summary>
/// <remarks>
/// The file helpers write and delete only in the persistent data folder, and read only there and in the package
/// content folder (<see cref="ConfinedPath"/>); any other path is refused with an <see cref="UnauthorizedAccessException"/>.
/// </remarks>
[LuaBind]
public static class MobileUtil
{
    const int CryptTableSize = 0x500;
    const int DecryptRow = 0x400;

    static string s_dataPath = string.Empty;
    static string? s_streamingassets;
    static string s_myName = string.Empty;
    static SceneState s_sceneSate = SceneState.idle;
    static readonly uint[] s_check_table = new uint[CryptTableSize];
    static bool s_bInitCheckTable;
    // Every file below a folder, as SearchOption.AllDirectories lists them, but without links, which lead elsewhere.
    static readonly EnumerationOptions s_ownFilesBelow = new()
    {
        RecurseSubdirectories = true,
        AttributesToSkip = FileAttributes.ReparsePoint,
        IgnoreInaccessible = false,
    };

    /// <summary>The MD5 of the bytes as 32 lowercase hexadecimal digits.</summary>
    [SuppressMessage("Security", "CA5351", Justification = "MD5 is the checksum of the game's formats and protocol; it guards against damage, not attack.")]
    public static string GenMD5(byte[] dataToHash) => Convert.ToHexStringLower(MD5.HashData(dataToHash));

    /// <summary>The MD5 text of the file's bytes; null when the file does not exist.</summary>
    /// <exception cref="UnauthorizedAccessException">The path leads out of the data and content folders.</exception>
    public static string? GenFileMD5(string path)
    {
        var file = ConfinedPath.ForReading(path);
        return File.Exists(file) ? GenMD5(File.ReadAllBytes(file)) : null;
    }

    /// <summary>The persistent data folder followed by "/Data/", unless set.</summary>
    public static string DataPath
    {
        get
        {
            if (s_dataPath.Length == 0)
                s_dataPath = Application.persistentDataPath + "/Data/";
            return s_dataPath;
        }
        set => s_dataPath = value ?? string.Empty;
    }

    /// <summary>A sub-folder of the package content folder; setting it makes <see cref="StreamingAssets"/> follow.</summary>
    public static string MyName
    {
        get => s_myName;
        set
        {
            s_myName = value ?? string.Empty;
            s_streamingassets = null;
        }
    }

    /// <summary>The package content folder followed by "/", then <see cref="MyName"/> and "/" when there is one.</summary>
    public static string StreamingAssets =>
        s_streamingassets ??= Application.contentPath + "/" + (s_myName.Length > 0 ? s_myName + "/" : string.Empty);

    /// <summary>The path from its first "Assets" on.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The path holds no "Assets".</exception>
    public static string GetAssetPath(string strFilePath) => strFilePath[AssetsAt(strFilePath)..];

    /// <summary>The path after its first "Assets/".</summary>
    /// <exception cref="ArgumentOutOfRangeException">The path holds no "Assets".</exception>
    public static string GetSubAssetPath(string strFilePath) => strFilePath[(AssetsAt(strFilePath) + "Assets/".Length)..];

    public static long GetAppUsedMem() => 0;

    public static long GetAvailableSize(string path) => 0;

    public static long GetTotalSize(string path) => 0;

    public static SceneState SceneSate { get => s_sceneSate; set => s_sceneSate = value; }

    /// <summary>The folders and the scene state as a new session finds them; the crypt table, the same in every session, stays.</summary>
    internal static void Reset()
    {
        s_dataPath = string.Empty;
        MyName = string.Empty;
        s_sceneSate = SceneState.idle;
    }

    public static bool NetAvailable => Network.reachability != NetworkReachability.NotReachable;

    public static bool IsWifi => Network.reachability == NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>Does nothing: the desktop has no vibration.</summary>
    public static void Vibrate()
    {
    }

    /// <summary>Keeps the screen on while <paramref name="need"/>, else lets it follow the system setting.</summary>
    public static void NeverSleep(bool need) => Screen.sleepTimeout = need ? SleepTimeout.NeverSleep : SleepTimeout.SystemSetting;

    /// <summary>Creates the folder that holds <paramref name="path"/> if it is missing.</summary>
    /// <exception cref="UnauthorizedAccessException">That folder is outside the persistent data folder.</exception>
    public static void EnsureFolder(string path) => GameUtil.EnsureFolder(path);

    /// <summary>All bytes of the file at that full path; null when it does not exist.</summary>
    /// <exception cref="IOException">The file exists and cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The path leads out of the data and content folders.</exception>
    public static byte[]? ReadFile(string fileName)
    {
        var file = ConfinedPath.ForReading(fileName);
        return File.Exists(file) ? File.ReadAllBytes(file) : null;
    }

    /// <summary>
    /// The sum over every file below the folder of its length in whole kilobytes (each rounded down); 0 for a missing
    /// folder. Symbolic links are not counted, nor followed.
    /// </summary>
    /// <exception cref="UnauthorizedAccessException">The path leads out of the data and content folders.</exception>
    public static long GetAllFileSize(string path)
    {
        var folder = ConfinedPath.ForReading(path);
        if (!Directory.Exists(folder))
            return 0;
        return new DirectoryInfo(folder).EnumerateFiles("*", s_ownFilesBelow).Sum(file => file.Length / 1024);
    }

    /// <summary>Replaces the file <see cref="DataPath"/> + <paramref name="relaPath"/> by <paramref name="content"/> in UTF-8, making its folder.</summary>
    /// <exception cref="UnauthorizedAccessException">The path leads out of the persistent data folder.</exception>
    public static void WriteStringFile(string relaPath, string content) => WriteByteFile(relaPath, new UTF8Encoding(false).GetBytes(content));

    /// <summary>Appends each text as one line to the file <see cref="DataPath"/> + <paramref name="relaPath"/>, making its folder.</summary>
    /// <exception cref="UnauthorizedAccessException">The path leads out of the persistent data folder.</exception>
    public static void WriteStringFile(string relaPath, List<string> contentList)
    {
        var path = ConfinedPath.ForWriting(DataPath + relaPath);
        EnsureFolder(path);
        File.AppendAllLines(path, contentList, new UTF8Encoding(false));
    }

    /// <summary>Replaces the file <see cref="DataPath"/> + <paramref name="relaPath"/> by <paramref name="bytes"/>, making its folder.</summary>
    /// <exception cref="UnauthorizedAccessException">The path leads out of the persistent data folder.</exception>
    public static void WriteByteFile(string relaPath, byte[] bytes)
    {
        var path = ConfinedPath.ForWriting(DataPath + relaPath);
        EnsureFolder(path);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Deletes every file directly in <paramref name="targetDir"/>, read-only ones too.</summary>
    /// <exception cref="UnauthorizedAccessException">The folder is outside the persistent data folder.</exception>
    public static void DeleteFiles(string targetDir) => DeleteFiles(targetDir, false);

    /// <summary>
    /// Deletes every file in <paramref name="targetDir"/>; with <paramref name="delSubDir"/>, every sub-folder too. A
    /// symbolic link is deleted itself, never what it points to.
    /// </summary>
    /// <exception cref="UnauthorizedAccessException">The folder is outside the persistent data folder.</exception>
    public static void DeleteFiles(string targetDir, bool delSubDir) => DeleteIn(ConfinedPath.ForWriting(targetDir), delSubDir);

    public static byte[] StringToBytes(string s) => Encoding.UTF8.GetBytes(s);

    public static string BytesToString(byte[] b, int index, int count) => Encoding.UTF8.GetString(b, index, count);

    /// <summary>One step of the sdbm hash: hash × 65599 + c, in 32-bit unsigned arithmetic.</summary>
    public static uint sdbm_hash(uint hash, byte c) => unchecked(hash * 65599 + c);

    /// <summary>The sdbm hash of all bytes from 0, with the top bit cleared.</summary>
    public static uint GenCheckSum(byte[] content)
    {
        var hash = 0u;
        foreach (var b in content)
            hash = sdbm_hash(hash, b);
        return hash & 0x7FFFFFFF;
    }

    /// <summary>
    /// The MPQ block decryption of <paramref name="data"/> under <paramref name="key"/>: every whole 4-byte
    /// little-endian word is deciphered; the last length mod 4 bytes are copied unchanged.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="data"/> is null.</exception>
    public static byte[] Decode(byte[] data, uint key)
    {
        ArgumentNullException.ThrowIfNull(data);
        var table = CheckTable();
        var result = (byte[])data.Clone();
        var seed = 0xEEEEEEEEu;
        unchecked
        {
            for (var i = 0; i + 4 <= result.Length; i += 4)
            {
                seed += table[DecryptRow + (key & 0xFF)];
                var plain = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(result.AsSpan(i)) ^ (key + seed);
                key = ((~key << 0x15) + 0x11111111) | (key >> 0x0B);
                seed = plain + seed + (seed << 5) + 3;
                System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(i), plain);
            }
        }
        return result;
    }

    /// <summary>A text of the application's folders, the screen and the machine, one fact per line.</summary>
    public static string MobileInfo()
    {
        var text = new StringBuilder();
        text.Append("DumpApplication\n");
        text.AppendFormat(CultureInfo.InvariantCulture, "  platform: {0}\n", Application.platform);
        text.AppendFormat(CultureInfo.InvariantCulture, "  dataPath: {0}\n", Application.dataPath);
        text.AppendFormat(CultureInfo.InvariantCulture, "  persistentDataPath: {0}\n", Application.persistentDataPath);
        text.AppendFormat(CultureInfo.InvariantCulture, "  temporaryCachePath: {0}\n", Application.temporaryCachePath);
        text.AppendFormat(CultureInfo.InvariantCulture, "  targetFrameRate: {0}\n", Application.targetFrameRate);
        text.AppendFormat(CultureInfo.InvariantCulture, "  screen aspect: {0}-{1}\n", Screen.width, Screen.height);
        text.AppendFormat(CultureInfo.InvariantCulture, "  encoding: {0}\n", Encoding.Default.EncodingName);
        text.AppendFormat(CultureInfo.InvariantCulture, "  CPU核数 : {0}\n", SystemInfo.processorCount);
        text.AppendFormat(CultureInfo.InvariantCulture, "  CPU型号 : {0}\n", SystemInfo.processorType);
        text.AppendFormat(CultureInfo.InvariantCulture, "  设备ID  : {0}\n", SystemInfo.deviceUniqueIdentifier);
        text.AppendFormat(CultureInfo.InvariantCulture, "  操作系统: {0}\n", SystemInfo.operatingSystem);
        text.AppendFormat(CultureInfo.InvariantCulture, "  内存容量: {0}\n", SystemInfo.systemMemorySize);
        text.AppendFormat(CultureInfo.InvariantCulture, "  显存容量: {0}\n", SystemInfo.graphicsMemorySize);
        text.AppendFormat(CultureInfo.InvariantCulture, "  显卡设备: {0}\n", SystemInfo.graphicsDeviceName);
        return text.ToString();
    }

    /// <summary>The MPQ crypt table: five rows of 256 words from the format's generator, built on first use.</summary>
    internal static uint[] CheckTable()
    {
        if (s_bInitCheckTable)
            return s_check_table;
        var seed = 0x00100001u;
        for (var index1 = 0; index1 < 0x100; index1++)
        {
            for (int i = 0, index2 = index1; i < 5; i++, index2 += 0x100)
            {
                seed = (seed * 125 + 3) % 0x2AAAAB;
                var high = (seed & 0xFFFF) << 16;
                seed = (seed * 125 + 3) % 0x2AAAAB;
                s_check_table[index2] = high | (seed & 0xFFFF);
            }
        }
        s_bInitCheckTable = true;
        return s_check_table;
    }

    static void DeleteIn(string folder, bool subFolders)
    {
        foreach (var file in Directory.GetFiles(folder))
        {
            // Attributes of a link would be set on its target.
            if (!ConfinedPath.IsLink(file))
                File.SetAttributes(file, FileAttributes.Normal);
            File.Delete(file);
        }
        if (!subFolders)
            return;
        foreach (var sub in Directory.GetDirectories(folder))
        {
            if (!ConfinedPath.IsLink(sub))
                DeleteIn(sub, true);
            Directory.Delete(sub);
        }
    }

    static int AssetsAt(string path)
    {
        var at = path.IndexOf("Assets", StringComparison.Ordinal);
        return at >= 0 ? at : throw new ArgumentOutOfRangeException(nameof(path), path, "The path holds no \"Assets\".");
    }
}
