/*
 * Exercises StoredSettings, a static store of int, float and string values by key that lives in
 * settings.json under the application's persistent data path. Setting and deleting change memory
 * only, Save writes the file, and Reset forgets memory so that the next use reads the file again;
 * Restart joins the last two to imitate a new process. Each case has its own temporary folder, and
 * LogCapture holds what was logged, so tests can look at the file, the folder and the messages
 * directly. The failure tests block reading or writing by putting a folder or a plain file where
 * the store needs something else.
 */
using System.Text.Json;
using Ky.Engine.Core;
using Ky.Engine.Platform;

namespace Ky.Engine.Tests.Platform;

public sealed class StoredSettingsTests : IDisposable
{
    readonly TempFolder m_folder = new();
    readonly LogCapture m_log = new();

    /// <summary>
    /// Both statics are cleared before the folder is configured, so the store's first use in a test
    /// reads from this test's own empty folder.
    /// </summary>
    public StoredSettingsTests()
    {
        Application.Reset();
        StoredSettings.Reset();
        Application.Configure(new ApplicationSettings { PersistentDataPath = m_folder.Path });
    }

    /// <summary>
    /// The static state is dropped before the folder is deleted, so neither values nor the path of
    /// a deleted folder carry over into the next test.
    /// </summary>
    public void Dispose()
    {
        StoredSettings.Reset();
        Application.Reset();
        m_log.Dispose();
        m_folder.Dispose();
    }

    string SettingsFile => m_folder.File("settings.json");

    /// <summary>
    /// After this, values can come only from the file. A test that wants unsaved changes to be lost
    /// calls Reset alone.
    /// </summary>
    static void Restart()
    {
        StoredSettings.Save();
        StoredSettings.Reset();
    }

    [Fact]
    public void ValuesOfEveryTypeSurviveARestart()
    {
        StoredSettings.SetInt("level", 7);
        StoredSettings.SetInt("lowest", int.MinValue);
        StoredSettings.SetFloat("volume", 0.75f);
        // Quotes and the line break need escaping in JSON, and the dragon takes two UTF-16 units,
        // so this covers both escaping and encoding.
        StoredSettings.SetString("name", "Zoë \"the\" 🐉\n");
        StoredSettings.SetString("nothing", null);
        // An empty key is an ordinary key; only null is refused, as NullKeysThrow checks.
        StoredSettings.SetInt("", 1);
        StoredSettings.SetInt("a.b/c \"quoted\"", 2);

        Restart();

        Assert.Equal(7, StoredSettings.GetInt("level"));
        Assert.Equal(int.MinValue, StoredSettings.GetInt("lowest"));
        Assert.Equal(0.75f, StoredSettings.GetFloat("volume"));
        Assert.Equal("Zoë \"the\" 🐉\n", StoredSettings.GetString("name"));
        Assert.True(StoredSettings.HasKey("nothing"));
        // A null is stored as an empty string under an existing key, so the passed default isn't
        // used.
        Assert.Equal("", StoredSettings.GetString("nothing", "default"));
        Assert.Equal(1, StoredSettings.GetInt(""));
        Assert.Equal(2, StoredSettings.GetInt("a.b/c \"quoted\""));
        // A first use without any settings file is normal and must not log either.
        Assert.Empty(m_log.Messages);
    }

    [Fact]
    public void ChangesNotSavedAreLostOnRestart()
    {
        StoredSettings.SetInt("saved", 1);
        StoredSettings.Save();
        StoredSettings.SetInt("unsaved", 2);
        // Memory now holds 3 while the file still holds 1, so reading 1 after the reset proves
        // that the value came from disk.
        StoredSettings.SetInt("saved", 3);

        StoredSettings.Reset();

        Assert.Equal(1, StoredSettings.GetInt("saved"));
        Assert.False(StoredSettings.HasKey("unsaved"));
    }

    [Fact]
    public void MissingKeysAndOtherTypesGiveTheDefault()
    {
        // The text would parse as a number, yet the getters for int and float give the default:
        // values aren't converted between types.
        StoredSettings.SetString("text", "12");

        Assert.Equal(0, StoredSettings.GetInt("missing"));
        Assert.Equal(0f, StoredSettings.GetFloat("missing"));
        Assert.Equal("", StoredSettings.GetString("missing"));
        Assert.Equal(-4, StoredSettings.GetInt("text", -4));
        Assert.Equal(2.5f, StoredSettings.GetFloat("text", 2.5f));
        Assert.False(StoredSettings.HasKey("missing"));
    }

    [Fact]
    public void SettingAKeyAsAnotherTypeReplacesIt()
    {
        StoredSettings.SetInt("key", 5);
        StoredSettings.SetFloat("key", 5f);
        // A key holds one value of one type, so the int 5 is gone, and the float 5 isn't read as
        // an int although it is whole.
        Assert.Equal(-1, StoredSettings.GetInt("key", -1));
        StoredSettings.SetString("key", "five");

        Restart();

        Assert.Equal("five", StoredSettings.GetString("key"));
        Assert.Equal(-1, StoredSettings.GetInt("key", -1));
        Assert.Equal(-1f, StoredSettings.GetFloat("key", -1f));
    }

    [Fact]
    public void DeletionsArePersisted()
    {
        StoredSettings.SetInt("kept", 1);
        StoredSettings.SetInt("deleted", 2);
        // Saves both keys first, so the deletion below has to remove something already in the file
        // and not merely a pending change.
        Restart();

        StoredSettings.DeleteKey("deleted");
        StoredSettings.DeleteKey("never there");
        Restart();
        Assert.Equal(1, StoredSettings.GetInt("kept"));
        Assert.False(StoredSettings.HasKey("deleted"));

        StoredSettings.DeleteAll();
        Restart();
        Assert.False(StoredSettings.HasKey("kept"));
    }

    [Fact]
    public void NullKeysThrow()
    {
        // Wrapped in lambdas so that each call runs inside Assert.Throws and not while the array
        // is being built.
        Action[] uses =
        [
            () => StoredSettings.GetInt(null!),
            () => StoredSettings.SetInt(null!, 1),
            () => StoredSettings.GetFloat(null!),
            () => StoredSettings.SetFloat(null!, 1f),
            () => StoredSettings.GetString(null!),
            () => StoredSettings.SetString(null!, "x"),
            () => StoredSettings.HasKey(null!),
            () => StoredSettings.DeleteKey(null!),
        ];

        Assert.All(uses, use => Assert.Throws<ArgumentNullException>(use));
    }

    [Fact]
    public void TheFileIsAFormatNumberAndEachKeysTypeAndValue()
    {
        StoredSettings.SetString("b", "text");
        StoredSettings.SetFloat("a", 0.1f);
        StoredSettings.SetInt("c", 3);
        StoredSettings.SetFloat("d", float.NegativeInfinity);

        StoredSettings.Save();

        using var json = JsonDocument.Parse(File.ReadAllText(SettingsFile));
        Assert.Equal(1, json.RootElement.GetProperty("format").GetInt32());
        var values = json.RootElement.GetProperty("values");
        // The keys were set in the order b, a, c, d but are written sorted; EnumerateObject yields
        // them in file order, so this checks the order too.
        Assert.Equal(["a", "b", "c", "d"], values.EnumerateObject().Select(p => p.Name));
        Assert.Equal(("float", 0.1f), (values.GetProperty("a").GetProperty("type").GetString(), values.GetProperty("a").GetProperty("value").GetSingle()));
        Assert.Equal(("string", "text"), (values.GetProperty("b").GetProperty("type").GetString(), values.GetProperty("b").GetProperty("value").GetString()));
        Assert.Equal(("int", 3), (values.GetProperty("c").GetProperty("type").GetString(), values.GetProperty("c").GetProperty("value").GetInt32()));
        // JSON has no number for infinity, so such floats are written as strings.
        Assert.Equal("-Infinity", values.GetProperty("d").GetProperty("value").GetString());
        // Also shows that a successful save leaves no temporary file behind.
        Assert.Equal(["settings.json"], Directory.GetFiles(m_folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void SaveWritesOnlyWhenSomethingChanged()
    {
        StoredSettings.SetInt("n", 1);
        StoredSettings.SetFloat("zero", 0f);
        StoredSettings.Save();
        // With the file gone, any save that really writes would bring it back, which makes a
        // needless write visible.
        File.Delete(SettingsFile);

        StoredSettings.Save();
        // Neither setting an equal value nor deleting a missing key counts as a change.
        StoredSettings.SetInt("n", 1);
        StoredSettings.DeleteKey("missing");
        StoredSettings.Save();
        Assert.False(File.Exists(SettingsFile));

        // -0 is another value than 0.
        StoredSettings.SetFloat("zero", -0f);
        // In C# both 0f == -0f and 0f.Equals(-0f) are true, so this save writes only if the store
        // compares more strictly than that.
        StoredSettings.Save();
        Assert.True(File.Exists(SettingsFile));
    }

    [Fact]
    public void UsingTheStoreWritesNothingUntilASave()
    {
        StoredSettings.SetInt("n", 1);

        // Even the first use, which looks for the file, must create neither a file nor a folder.
        Assert.Empty(Directory.GetFileSystemEntries(m_folder.Path));
    }

    /// <summary>
    /// The rows include the extremes of the range, the smallest subnormal (float.Epsilon), the
    /// smallest normal value (1.17549435E-38), negative zero and the values that JSON numbers can't
    /// express.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    [InlineData(float.Epsilon)]
    [InlineData(1.17549435E-38f)]
    [InlineData(16777215f)]
    [InlineData(-0f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void FloatsSurviveARestartBitForBit(float value)
    {
        StoredSettings.SetFloat("value", value);

        Restart();

        // Bits are compared because 0 and -0 count as equal as floats. The default of 42 is none
        // of the rows, so a lost value can't pass unnoticed.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(StoredSettings.GetFloat("value", 42f)));
    }

    [Fact]
    public void ArbitraryFloatBitsSurviveARestart()
    {
        // The fixed seed gives the same values on each run, so a failure can be repeated.
        var random = new System.Random(1234);
        // Random bits reach all exponents, unlike random decimals. About 1 in 256 has the exponent
        // of infinity or NaN and is filtered out, since a NaN's payload bits have no place in its
        // text form.
        var values = Enumerable.Range(0, 2000)
            .Select(_ => BitConverter.Int32BitsToSingle(random.Next(int.MinValue, int.MaxValue)))
            .Where(float.IsFinite)
            .ToArray();
        for (var i = 0; i < values.Length; i++)
            StoredSettings.SetFloat($"f{i}", values[i]);

        Restart();

        for (var i = 0; i < values.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(values[i]), BitConverter.SingleToInt32Bits(StoredSettings.GetFloat($"f{i}")));
    }

    /// <summary>
    /// The rows go from the outside in: text that isn't complete JSON, where the cause is the
    /// parser's own message with its LineNumber, then a wrong top level, format, values object and
    /// single entry. 4294967296 is 2^32, one of the numbers too large for an int, and would become
    /// 0 if it were merely cut to 32 bits.
    /// </summary>
    [Theory]
    [InlineData("", "LineNumber")]
    [InlineData("{\"format\": 1, \"values\": {\"a\": {\"type\": \"int\", \"val", "LineNumber")]
    [InlineData("{\"format\": 1, \"values\": {\"a\": {\"type\": \"int\", \"value\": 1}}", "LineNumber")]
    [InlineData("[1, 2, 3]", "top level")]
    [InlineData("\"a\"", "top level")]
    [InlineData("{\"values\": {}}", "format")]
    [InlineData("{\"format\": \"1\", \"values\": {}}", "format")]
    [InlineData("{\"format\": 2, \"values\": {}}", "format 2")]
    [InlineData("{\"format\": 1}", "values")]
    [InlineData("{\"format\": 1, \"values\": []}", "values")]
    [InlineData("{\"format\": 1, \"values\": {\"a\": 3}}", "'a'")]
    [InlineData("{\"format\": 1, \"values\": {\"a\": {\"type\": \"int\"}}}", "'a'")]
    [InlineData("{\"format\": 1, \"values\": {\"a\": {\"type\": 1, \"value\": 1}}}", "'a'")]
    [InlineData("{\"format\": 1, \"values\": {\"a\": {\"type\": \"bool\", \"value\": true}}}", "'bool'")]
    [InlineData("{\"format\": 1, \"values\": {\"a\": {\"type\": \"int\", \"value\": \"3\"}}}", "not of type int")]
    [InlineData("{\"format\": 1, \"values\": {\"a\": {\"type\": \"int\", \"value\": 1.5}}}", "not of type int")]
    [InlineData("{\"format\": 1, \"values\": {\"a\": {\"type\": \"int\", \"value\": 4294967296}}}", "not of type int")]
    [InlineData("{\"format\": 1, \"values\": {\"a\": {\"type\": \"float\", \"value\": \"fast\"}}}", "not of type float")]
    [InlineData("{\"format\": 1, \"values\": {\"a\": {\"type\": \"string\", \"value\": null}}}", "not of type string")]
    public void ADamagedFileIsMovedAsideWithAWarningAndTheStoreStartsEmpty(string text, string cause)
    {
        File.WriteAllText(SettingsFile, text);

        // This first use loads the file. One bad entry or a wrong format rejects the file as a
        // whole.
        Assert.False(StoredSettings.HasKey("a"));

        var warning = Assert.Single(m_log.Of(LogType.Warning));
        Assert.Contains(SettingsFile, warning);
        Assert.Contains(cause, warning);
        Assert.Equal(text, File.ReadAllText(SettingsFile + ".corrupt"));
        Assert.False(File.Exists(SettingsFile));
        // The store must still be usable: the new value goes into a fresh settings.json, and the
        // damaged copy stays as it was.
        StoredSettings.SetInt("a", 9);
        Restart();
        Assert.Equal(9, StoredSettings.GetInt("a"));
        Assert.Equal(text, File.ReadAllText(SettingsFile + ".corrupt"));
    }

    [Fact]
    public void EachDamagedFileIsKeptBesideTheOnesDamagedBefore()
    {
        var damaged = new[] { "first", "second", "third" };
        foreach (var text in damaged)
        {
            File.WriteAllText(SettingsFile, text);
            Assert.False(StoredSettings.HasKey("a"));
            // Makes the next HasKey load again; without it the store would keep its empty state
            // and never see the next damaged file.
            StoredSettings.Reset();
        }

        // The first free name is taken, and numbering starts at 2, so the oldest damaged file
        // keeps the plain suffix and none is overwritten.
        Assert.Equal(damaged, new[] { ".corrupt", ".corrupt.2", ".corrupt.3" }.Select(suffix => File.ReadAllText(SettingsFile + suffix)));
        Assert.Collection(m_log.Of(LogType.Warning),
            warning => Assert.Contains($"moved to {SettingsFile}.corrupt and", warning),
            warning => Assert.Contains($"moved to {SettingsFile}.corrupt.2 and", warning),
            warning => Assert.Contains($"moved to {SettingsFile}.corrupt.3 and", warning));
    }

    [Fact]
    public void SaveAnswersWhetherTheChangesAreOnDisk()
    {
        // With nothing to write the answer is true, since no change is missing from disk.
        Assert.True(StoredSettings.Save());
        StoredSettings.SetInt("n", 5);
        Assert.True(StoredSettings.Save());
        Assert.True(StoredSettings.Save());

        // Save writes to this name first, so a folder standing there makes it fail. The change
        // stays pending, which is why the save after the folder's removal succeeds.
        Directory.CreateDirectory(SettingsFile + ".tmp");
        StoredSettings.SetInt("n", 6);
        Assert.False(StoredSettings.Save());
        Directory.Delete(SettingsFile + ".tmp");
        Assert.True(StoredSettings.Save());

        File.WriteAllText(m_folder.File("file"), "");
        // The data folder would have to lie below a plain file, so it can't exist or be created.
        Application.Configure(new ApplicationSettings { PersistentDataPath = m_folder.File("file/data") });
        StoredSettings.Reset();
        // True even for an unusable folder, because nothing is pending yet; the set that follows
        // turns the answer to false.
        Assert.True(StoredSettings.Save());
        StoredSettings.SetInt("n", 7);
        Assert.False(StoredSettings.Save());
    }

    // As root, permissions would not stop a read, so these places are made unreadable by their shape.
    [Fact]
    public void ASettingsFileThatCannotBeReadLogsAnErrorAndTheStoreWorksInMemory()
    {
        // A folder under the file's name can't be read as a file, whatever the user's rights.
        Directory.CreateDirectory(SettingsFile);

        AssertTheStoreWorksInMemoryOnly();
    }

    [Fact]
    public void ADataFolderThatCannotBeReadLogsAnErrorAndTheStoreWorksInMemory()
    {
        File.WriteAllText(m_folder.File("file"), "");
        Application.Configure(new ApplicationSettings { PersistentDataPath = m_folder.File("file/data") });

        AssertTheStoreWorksInMemoryOnly();
    }

    void AssertTheStoreWorksInMemoryOnly()
    {
        // Taken after the obstacle is in place, so the comparison at the end finds only what the
        // store itself added or moved.
        var before = Directory.GetFileSystemEntries(m_folder.Path);

        StoredSettings.SetInt("n", 5);
        StoredSettings.Save();

        Assert.Equal(5, StoredSettings.GetInt("n"));
        // Contains rather than Single, because the test only needs one error that mentions working
        // in memory and doesn't limit how many are logged.
        Assert.Contains(m_log.Of(LogType.Error), e => e.Contains("in memory"));
        Assert.Equal(before, Directory.GetFileSystemEntries(m_folder.Path));
    }

    [Fact]
    public void AFailedSaveIsLoggedAndTheNextSaveTriesAgain()
    {
        Directory.CreateDirectory(SettingsFile + ".tmp");
        StoredSettings.SetInt("n", 5);

        StoredSettings.Save();
        // Fails for the same reason as the save before it, yet a single error is expected below:
        // repeated failures don't fill the log.
        StoredSettings.Save();

        Assert.Contains(SettingsFile, Assert.Single(m_log.Of(LogType.Error)));
        Assert.False(File.Exists(SettingsFile));

        Directory.Delete(SettingsFile + ".tmp");
        StoredSettings.Save();
        // Forgets memory, so the 5 read next must have reached the file through the last save,
        // with no new SetInt after the failures.
        StoredSettings.Reset();
        Assert.Equal(5, StoredSettings.GetInt("n"));
    }
}
