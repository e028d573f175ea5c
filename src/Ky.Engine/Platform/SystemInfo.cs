using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Ky.Engine.Core;
using Microsoft.Win32;

namespace Ky.Engine.Platform;

/// <summary>
/// Facts about this machine, read once and cached. Main thread only, except the values read from the
/// machine itself (all but <see cref="deviceUniqueIdentifier"/> and the renderer's), which any thread may read.
/// </summary>
public static class SystemInfo
{
    const string DefaultGraphicsDeviceName = "None";
    const string MachineIdFile = "/etc/machine-id";
    const string DeviceIdFileName = "device-id";

    static string? s_deviceUniqueIdentifier;
    static string s_graphicsDeviceName = DefaultGraphicsDeviceName;
    static int s_graphicsMemorySize;

    /// <summary>
    /// 32 lowercase hex digits, the same on every run for this machine and user. Derived from the
    /// system's machine id where there is one; otherwise made once and kept in
    /// <see cref="Application.persistentDataPath"/>, so configure that folder before the first read.
    /// </summary>
    public static string deviceUniqueIdentifier =>
        s_deviceUniqueIdentifier ??= DeviceUniqueIdentifier(MachineIdFile, Application.persistentDataPath);

    /// <summary>The maker's name of the machine, or "Unknown" where the system does not tell.</summary>
    public static string deviceModel { get; } = ReadDeviceModel();

    /// <summary>The machine's network name.</summary>
    public static string deviceName { get; } = Environment.MachineName;

    /// <summary>The operating system's name and version.</summary>
    public static string operatingSystem { get; } = RuntimeInformation.OSDescription;

    /// <summary>The number of logical processors this process may use.</summary>
    public static int processorCount { get; } = Environment.ProcessorCount;

    /// <summary>The processor's model name, or the architecture's name (such as "X64") where the system does not tell.</summary>
    public static string processorType { get; } = ProcessorType(ReadText("/proc/cpuinfo"));

    /// <summary>The memory this process may use, in megabytes (a container's limit where there is one).</summary>
    public static int systemMemorySize { get; } = (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    /// <summary>The graphics device's name, as the renderer reports it; "None" without a renderer.</summary>
    public static string graphicsDeviceName
    {
        get => s_graphicsDeviceName;
        internal set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            s_graphicsDeviceName = value;
        }
    }

    /// <summary>The graphics device's memory in megabytes, as the renderer reports it; 0 without a renderer.</summary>
    public static int graphicsMemorySize
    {
        get => s_graphicsMemorySize;
        internal set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            s_graphicsMemorySize = value;
        }
    }

    /// <summary>The battery's charge from 0 to 1, or -1 where it is unknown, as on desktop machines.</summary>
    public static float batteryLevel => -1f;

    /// <summary>Puts the renderer's values back to their defaults; the machine's own values stay.</summary>
    internal static void Reset()
    {
        s_graphicsDeviceName = DefaultGraphicsDeviceName;
        s_graphicsMemorySize = 0;
    }

    internal static string DeviceUniqueIdentifier(string machineIdFile, string dataFolder)
    {
        var machineId = ReadText(machineIdFile)?.Trim();
        if (!string.IsNullOrEmpty(machineId))
        {
            // Salted and per user: the bare machine id is not to be handed out, and users of one machine are different players.
            var hash = SHA256.HashData(Encoding.UTF8.GetBytes($"ky-device\n{machineId}\n{Environment.UserName}"));
            return Convert.ToHexStringLower(hash, 0, 16);
        }
        var file = Path.Combine(dataFolder, DeviceIdFileName);
        var stored = ReadText(file)?.Trim();
        if (stored is { Length: 32 } && stored.All(char.IsAsciiHexDigitLower))
            return stored;
        var made = RandomNumberGenerator.GetHexString(32, lowercase: true);
        try
        {
            File.WriteAllText(file, made);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot keep the device identifier in {file}, so it will change on the next run: {e.Message}");
        }
        return made;
    }

    /// <param name="cpuInfo">The text of /proc/cpuinfo, or null where there is none.</param>
    internal static string ProcessorType(string? cpuInfo)
    {
        foreach (var line in (cpuInfo ?? string.Empty).Split('\n'))
        {
            var colon = line.IndexOf(':');
            if (colon > 0 && line.AsSpan(0, colon).Trim().SequenceEqual("model name") && line[(colon + 1)..].Trim() is { Length: > 0 } name)
                return name;
        }
        return RuntimeInformation.ProcessArchitecture.ToString();
    }

    internal static string DeviceModel(string? vendor, string? product, string? board)
    {
        vendor = vendor?.Trim();
        product = product?.Trim();
        if (!string.IsNullOrEmpty(product))
            return string.IsNullOrEmpty(vendor) ? product : $"{product} ({vendor})";
        // Boards without firmware tables (most ARM ones) name themselves in the device tree, NUL-terminated.
        board = board?.Trim('\0', ' ', '\n');
        return string.IsNullOrEmpty(board) ? "Unknown" : board;
    }

    static string ReadDeviceModel()
    {
        if (OperatingSystem.IsWindows())
        {
            const string bios = @"HKEY_LOCAL_MACHINE\HARDWARE\DESCRIPTION\System\BIOS";
            return DeviceModel(Registry.GetValue(bios, "SystemManufacturer", null) as string, Registry.GetValue(bios, "SystemProductName", null) as string, null);
        }
        return DeviceModel(
            ReadText("/sys/devices/virtual/dmi/id/sys_vendor"),
            ReadText("/sys/devices/virtual/dmi/id/product_name"),
            ReadText("/proc/device-tree/model"));
    }

    static string? ReadText(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
