/*
 * Checks what SystemInfo reports about the machine, how it builds a device identifier, and the
 * graphics values that are set from outside. Tests of parsing and fallback call SystemInfo's
 * methods with their own text or paths, so they don't depend on the machine they run on; the
 * others compare its properties with the .NET runtime's answers. The identifier comes from a
 * machine id file if that holds one, else from a device-id file kept in the data folder, else it
 * is newly made and stored there. SystemInfo and Application are static, hence the resets around
 * each case.
 */
using System.Runtime.InteropServices;
using Ky.Engine.Core;
using Ky.Engine.Platform;

namespace Ky.Engine.Tests.Platform;

public sealed class SystemInfoTests : IDisposable
{
    readonly TempFolder m_folder = new();
    readonly LogCapture m_log = new();

    public SystemInfoTests()
    {
        SystemInfo.Reset();
        // Where the machine has no id of its own, the one made is kept here rather than in the user's folder.
        Application.Configure(new ApplicationSettings { PersistentDataPath = m_folder.Path });
    }

    public void Dispose()
    {
        SystemInfo.Reset();
        Application.Reset();
        m_log.Dispose();
        m_folder.Dispose();
    }

    [Fact]
    public void TheMachinesValuesAreThoseOfThisProcess()
    {
        Assert.Equal(Environment.MachineName, SystemInfo.deviceName);
        Assert.Equal(RuntimeInformation.OSDescription, SystemInfo.operatingSystem);
        Assert.Equal(Environment.ProcessorCount, SystemInfo.processorCount);
        // Bytes become whole mebibytes by integer division: 8,589,934,592 bytes give 8192.
        Assert.Equal(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024), SystemInfo.systemMemorySize);
        Assert.True(SystemInfo.systemMemorySize > 0);
        Assert.False(string.IsNullOrWhiteSpace(SystemInfo.processorType));
        Assert.False(string.IsNullOrWhiteSpace(SystemInfo.deviceModel));
        Assert.Equal(-1f, SystemInfo.batteryLevel);
    }

    [Fact]
    public void TheDeviceIdentifierIsStableAndHex()
    {
        var id = SystemInfo.deviceUniqueIdentifier;

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, SystemInfo.deviceUniqueIdentifier);
    }

    [Fact]
    public void TheDeviceIdentifierDerivesFromTheMachineIdWithoutRevealingIt()
    {
        // The sample has the same shape as the result, 32 lower-case hex digits, so the pattern
        // alone wouldn't notice an id passed straight through; the NotEqual does.
        const string machineId = "3d1219c7c4c5404aaa1f6d2a48adfda4";
        File.WriteAllText(m_folder.File("machine-id"), machineId + "\n");
        File.WriteAllText(m_folder.File("other-machine-id"), "0123456789abcdef0123456789abcdef\n");

        var id = SystemInfo.DeviceUniqueIdentifier(m_folder.File("machine-id"), m_folder.Path);

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.NotEqual(machineId, id);
        // The data folder plays no part when a machine id is found: this one doesn't exist, and
        // the identifier is the same.
        Assert.Equal(id, SystemInfo.DeviceUniqueIdentifier(m_folder.File("machine-id"), m_folder.File("elsewhere")));
        Assert.NotEqual(id, SystemInfo.DeviceUniqueIdentifier(m_folder.File("other-machine-id"), m_folder.Path));
        // Nothing is kept on disk in this case, since the identifier can be derived again at any
        // time.
        Assert.False(File.Exists(m_folder.File("device-id")));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(" \n")]
    public void WithoutAMachineIdTheIdentifierIsMadeOnceAndKept(string? machineIdText)
    {
        var machineIdFile = m_folder.File("machine-id");
        // For null the file stays absent, while the other rows create one without a usable id. All
        // three must take the same fallback.
        if (machineIdText is not null)
            File.WriteAllText(machineIdFile, machineIdText);

        var first = SystemInfo.DeviceUniqueIdentifier(machineIdFile, m_folder.Path);
        var second = SystemInfo.DeviceUniqueIdentifier(machineIdFile, m_folder.Path);

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, second);
        // The kept file holds the bare identifier without a line break.
        Assert.Equal(first, File.ReadAllText(m_folder.File("device-id")));
        // Another folder has no kept identifier, so a new one is made. That it differs shows it
        // isn't computed from something the two calls share.
        Assert.NotEqual(first, SystemInfo.DeviceUniqueIdentifier(machineIdFile, m_folder.File("other")));
    }

    /// <summary>
    /// The third row fails only for its capitals, and the last only for its length of 31 digits
    /// instead of 32.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not an identifier")]
    [InlineData("0123456789ABCDEF0123456789ABCDEF")]
    [InlineData("0123456789abcdef0123456789abcde")]
    public void ABadKeptIdentifierIsReplaced(string kept)
    {
        File.WriteAllText(m_folder.File("device-id"), kept);

        // No machine id file was created here, so the kept file is looked at, found unusable and
        // overwritten.
        var id = SystemInfo.DeviceUniqueIdentifier(m_folder.File("no-machine-id"), m_folder.Path);

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, File.ReadAllText(m_folder.File("device-id")));
    }

    [Fact]
    public void AnIdentifierThatCannotBeKeptIsStillGivenWithAWarning()
    {
        // The folder is never created, so writing device-id fails. The caller still gets an
        // identifier, but it won't be the same next time, which is what the warning is for.
        var missingFolder = m_folder.File("missing");

        var id = SystemInfo.DeviceUniqueIdentifier(m_folder.File("no-machine-id"), missingFolder);

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Contains(missingFolder, Assert.Single(m_log.Of(LogType.Warning)));
    }

    /// <summary>
    /// The name is what follows the colon, with tabs and spaces trimmed. A blank name counts as
    /// missing, as do empty and null text.
    /// </summary>
    [Theory]
    [InlineData("processor\t: 0\nvendor_id\t: AuthenticAMD\nmodel name\t: AMD EPYC 7B13\nflags\t: fpu\n\nprocessor\t: 1\nmodel name\t: AMD EPYC 7B13\n", "AMD EPYC 7B13")]
    [InlineData("model name: Intel(R) Core(TM) i7-9750H CPU @ 2.60GHz", "Intel(R) Core(TM) i7-9750H CPU @ 2.60GHz")]
    [InlineData("processor\t: 0\nBogoMIPS\t: 48.00\nCPU part\t: 0xd08\n", null)]
    [InlineData("model name\t: \n", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void TheProcessorTypeIsTheModelNameElseTheArchitecture(string? cpuInfo, string? expected)
    {
        // A null in the row stands for the architecture, which depends on the running process and
        // so can't be written as an attribute constant.
        Assert.Equal(expected ?? RuntimeInformation.ProcessArchitecture.ToString(), SystemInfo.ProcessorType(cpuInfo));
    }

    /// <summary>
    /// The product comes first, with the vendor in brackets if known, then the board. Trailing line
    /// breaks and the zero character are trimmed, empty text counts as missing, and a vendor alone
    /// isn't enough: QEMU without product or board gives Unknown.
    /// </summary>
    [Theory]
    [InlineData("LENOVO\n", "20XW0026GE\n", null, "20XW0026GE (LENOVO)")]
    [InlineData(null, "Standard PC (Q35 + ICH9, 2009)\n", null, "Standard PC (Q35 + ICH9, 2009)")]
    [InlineData(null, null, "Raspberry Pi 4 Model B Rev 1.4\0", "Raspberry Pi 4 Model B Rev 1.4")]
    [InlineData("QEMU\n", "", "", "Unknown")]
    [InlineData(null, null, null, "Unknown")]
    public void TheDeviceModelNamesTheProductAndItsMaker(string? vendor, string? product, string? board, string expected)
    {
        Assert.Equal(expected, SystemInfo.DeviceModel(vendor, product, board));
    }

    [Fact]
    public void TheRendererSetsItsValuesAndResetForgetsThem()
    {
        Assert.Equal("None", SystemInfo.graphicsDeviceName);
        Assert.Equal(0, SystemInfo.graphicsMemorySize);
        SystemInfo.graphicsDeviceName = "Test GPU";
        SystemInfo.graphicsMemorySize = 8192;
        Assert.Equal(("Test GPU", 8192), (SystemInfo.graphicsDeviceName, SystemInfo.graphicsMemorySize));

        SystemInfo.Reset();

        Assert.Equal(("None", 0), (SystemInfo.graphicsDeviceName, SystemInfo.graphicsMemorySize));
    }

    [Fact]
    public void TheRendererCannotSetImpossibleValues()
    {
        // ThrowsAny also accepts types derived from ArgumentException, whereas Throws on the next
        // line demands the exact type.
        Assert.ThrowsAny<ArgumentException>(() => SystemInfo.graphicsDeviceName = " ");
        Assert.Throws<ArgumentOutOfRangeException>(() => SystemInfo.graphicsMemorySize = -1);
        Assert.Equal(("None", 0), (SystemInfo.graphicsDeviceName, SystemInfo.graphicsMemorySize));
    }
}
