/*
 * Checks that values written through the store come back with the same type and content, both from
 * memory and from the file. The common pattern is to write in one store, dispose it, then open a
 * second store on the same path, so what the second returns must have come from disk. Each test
 * has its own temporary folder, and a captured log that some tests require to stay empty. The last
 * test looks at the size of the write-ahead log under many writes.
 */
using Hookline.Engine.Core;
using Hookline.Engine.Storage;

namespace Hookline.Engine.Tests.Storage;

public sealed class SqliteSettingsStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly GameLog _log = new(toStandardOutput: false, capture: true);

    private string DbPath => _folder.File(SqliteSettingsStore.DefaultFileName);

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void Values_ReadBackAsStoredType_BeforeAndAfterReopen()
    {
        using (var store = new SqliteSettingsStore(DbPath, _log))
        {
            Assert.True(store.IsPersistent);
            store.SetInt("level", 7);
            store.SetInt("coins", -2_000_000_000);
            store.SetFloat("multipler", 2.5f);
            store.SetString("session_last_date", "23/12/2026 06:30:00");
            store.SetString("empty", string.Empty);
            // Runs once on the writing store and once after reopening, so memory and file must
            // give the same answers.
            AssertValues(store);
        }

        using var reopened = new SqliteSettingsStore(DbPath, _log);
        AssertValues(reopened);
        Assert.Empty(_log.Lines);

        static void AssertValues(ISettingsStore store)
        {
            Assert.Equal(7, store.GetInt("level"));
            Assert.Equal(-2_000_000_000, store.GetInt("coins"));
            Assert.Equal(2.5f, store.GetFloat("multipler"));
            Assert.Equal("23/12/2026 06:30:00", store.GetString("session_last_date"));
            // GetString also returns an empty string for an absent key, so only HasKey shows that
            // this one was stored.
            Assert.True(store.HasKey("empty"));
            Assert.Equal(string.Empty, store.GetString("empty"));
        }
    }

    [Fact]
    public void Reads_GiveZeroOrEmpty_ForAbsentKeysAndOtherTypes_AfterReopen()
    {
        using (var store = new SqliteSettingsStore(DbPath, _log))
        {
            store.SetInt("int", 5);
            store.SetFloat("float", 1.5f);
            store.SetString("text", "12");
        }

        using var reopened = new SqliteSettingsStore(DbPath, _log);
        Assert.Equal(0, reopened.GetInt("absent"));
        Assert.Equal(0f, reopened.GetFloat("absent"));
        Assert.Equal(string.Empty, reopened.GetString("absent"));
        Assert.False(reopened.HasKey("absent"));

        // Reads under another type do not convert: the integer 5 gives 0f, and the text "12" gives
        // 0 and not 12.
        Assert.Equal(0f, reopened.GetFloat("int"));
        Assert.Equal(string.Empty, reopened.GetString("int"));
        Assert.Equal(0, reopened.GetInt("float"));
        Assert.Equal(string.Empty, reopened.GetString("float"));
        Assert.Equal(0, reopened.GetInt("text"));
        Assert.Equal(0f, reopened.GetFloat("text"));
    }

    [Fact]
    public void Overwrite_WithAnotherType_AndDelete_SurviveReopen()
    {
        using (var store = new SqliteSettingsStore(DbPath, _log))
        {
            store.SetInt("a", 1);
            // A key holds one value of one type, so this replaces the integer, and GetInt then
            // gives 0.
            store.SetString("a", "now text");
            store.SetFloat("b", 3f);
            store.DeleteKey("b");
        }

        using var reopened = new SqliteSettingsStore(DbPath, _log);
        Assert.Equal("now text", reopened.GetString("a"));
        Assert.Equal(0, reopened.GetInt("a"));
        Assert.False(reopened.HasKey("b"));
        // Only "a" is left: its overwrite made no second entry and "b" is gone.
        Assert.Single(reopened.Values);
    }

    /// <summary>
    /// Values that a trip through text, rounding or a null could alter: a signed zero, the smallest
    /// and largest magnitudes, infinities, and a NaN with extra bits set.
    /// </summary>
    public static TheoryData<float> ExactFloats => new()
    {
        0.1f,
        -0f,
        float.Epsilon,
        -float.Epsilon,
        float.MaxValue,
        float.MinValue,
        float.PositiveInfinity,
        float.NegativeInfinity,
        float.NaN,
        BitConverter.Int32BitsToSingle(0x7FC0_1234),
        1f / 3f,
    };

    [Theory]
    [MemberData(nameof(ExactFloats))]
    public void Float_ReadsBackBitExact_AfterReopen(float value)
    {
        using (var store = new SqliteSettingsStore(DbPath, _log))
        {
            store.SetFloat("f", value);
        }

        using var reopened = new SqliteSettingsStore(DbPath, _log);
        // Compares bits because -0f equals 0f as a number, and NaNs compare without regard to
        // their payload.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(reopened.GetFloat("f")));
    }

    [Theory]
    [InlineData("x'); DROP TABLE settings; --")]
    [InlineData("\" OR 1=1 --")]
    [InlineData("$key")]
    [InlineData("key with spaces, ünïcödé and a\nnewline")]
    public void KeyAndText_ShapedLikeSql_RoundTripAsPlainText(string text)
    {
        using (var store = new SqliteSettingsStore(DbPath, _log))
        {
            // The text serves as both key and value, so both have to survive storage unchanged.
            store.SetString(text, text);
            store.SetInt("other", 1);
        }

        using var reopened = new SqliteSettingsStore(DbPath, _log);
        Assert.Equal(text, reopened.GetString(text));
        Assert.Equal(1, reopened.GetInt("other"));
        // Two entries mean that the table survived and the text created no extra rows.
        Assert.Equal(2, reopened.Values.Count);
    }

    [Fact]
    public void Store_CreatesMissingFolders_AndWritesToTheGivenFile()
    {
        // Neither "deep" nor "er" exists yet, so opening has to create two levels.
        string path = Path.Combine(_folder.Path, "deep", "er", "settings.db");
        using (var store = new SqliteSettingsStore(path, _log))
        {
            store.SetInt("level", 3);
        }

        Assert.True(File.Exists(path));
        using var reopened = new SqliteSettingsStore(path, _log);
        Assert.Equal(3, reopened.GetInt("level"));
    }

    [Fact]
    public void Bursts_of_writes_keep_the_write_ahead_log_small_and_every_value_reaches_the_file()
    {
        // Each write appends a page or two to the log; folded back between bursts, it stays small.
        const int Bursts = 10;
        // Ten bursts of 300 give 3,000 writes over 50 keys, with a pause after i = 299, 599 and so
        // on.
        const int PerBurst = 300;
        using (var store = new SqliteSettingsStore(DbPath, _log))
        {
            for (int i = 0; i < Bursts * PerBurst; i++)
            {
                store.SetInt($"key.{i % 50}", i);
                if (i % PerBurst == PerBurst - 1)
                {
#pragma warning disable RS0030 // a pause between bursts for the background fold-back, not a frame loop
                    Thread.Sleep(100);
#pragma warning restore RS0030
                }
            }

            // Measured while the store is open, because Length throws if the log file is gone. At
            // one 4,096-byte page per write, 3,000 writes would need about 12 MB if never folded
            // back.
            Assert.InRange(new FileInfo(DbPath + "-wal").Length, 0, 3_000_000);
        }

        Assert.Empty(_log.Lines);
        using var reopened = new SqliteSettingsStore(DbPath, _log);
        // The last i is 2,999, and 2,999 % 50 = 49. Key 0 was last written 49 steps earlier, at
        // 2,950.
        Assert.Equal((Bursts * PerBurst) - 1, reopened.GetInt("key.49"));
        Assert.Equal((Bursts * PerBurst) - 50, reopened.GetInt("key.0"));
    }
}
