using System.Text;
using System.Text.Json;
using CsCheck;
using Xunit.Abstractions;

namespace EchoMaze.Engine.Tests;

/// <summary>
/// Preferences files damaged every way a disk, an editor or a stray tool can damage them: whatever the
/// bytes, opening the store returns (no exception, no hang), allocates in proportion to the file, and
/// either reads values that the file really holds or sets the file aside and starts from defaults.
/// CsCheck_Iter raises the number of files from the quick default, as for the other property tests.
/// </summary>
public sealed class DamagedPreferencesPropertyTests(ITestOutputHelper output) : IDisposable
{
    private static readonly DateTime Now = new(2026, 12, 23, 10, 30, 0, DateTimeKind.Utc);

    private static readonly string[] Keys =
    [
        "FinishTutorialKey", "FinishLevelUpNotificationKey", "FinishShowReviewDialog", "maxStageNumberKey",
        "exp", "hp_level", "fire_level", "reload_level", "speedElementCountKey", "ステージ",
    ];

    private static readonly string[] Splices =
    [
        "\"x\"", "true", "null", "1.5", "3000000000", "-2147483649", "[]", "{}", "-0", "1e3", "\"\\ud800\"",
        "\"\\udc00\":1", "\\u0000", ",", ":", "{", "}", "\"", "\uFEFF", "//", "/*", new string('[', 2000),
        "{\"a\":" + new string('{', 70), "\"\\uZZZZ\"",
    ];

    private static readonly byte[][] ByteSplices =
    [
        [0xFF], [0xC0, 0x80], [0xE3, 0x81], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80], [0x00], [0xEF, 0xBB, 0xBF],
    ];

    private readonly string folder = Directory.CreateTempSubdirectory("echomaze-prefs-fuzz-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A file the game itself would write.</summary>
    private static readonly Gen<byte[]> ValidFile =
        Gen.Select(Gen.Int[0, Keys.Length - 1], Gen.Int, (k, v) => (Key: Keys[k], Value: v)).Array[0, 9].Select(pairs =>
        {
            using var memory = new MemoryStream();
            using (var writer = new Utf8JsonWriter(memory, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                foreach (var (key, value) in pairs)
                {
                    writer.WriteNumber(key, value);
                }

                writer.WriteEndObject();
            }

            return memory.ToArray();
        });

    /// <summary>One kind of damage at a position given as a fraction of the file's length.</summary>
    private static readonly Gen<Func<byte[], byte[]>> Damage = Gen.OneOf(
        Gen.Select(Gen.Double[0, 1], Gen.Byte, (at, b) => (Func<byte[], byte[]>)(file => Flip(file, at, b))),
        Gen.Select(Gen.Double[0, 1], (Func<double, Func<byte[], byte[]>>)(at => file => file[..Index(file, at)])),
        Gen.Select(Gen.Double[0, 1], Gen.Int[0, Splices.Length - 1],
            (at, s) => (Func<byte[], byte[]>)(file => Insert(file, at, Encoding.UTF8.GetBytes(Splices[s])))),
        Gen.Select(Gen.Double[0, 1], Gen.Int[0, ByteSplices.Length - 1],
            (at, s) => (Func<byte[], byte[]>)(file => Insert(file, at, ByteSplices[s]))),
        Gen.Select(Gen.Double[0, 1], Gen.Double[0, 1],
            (from, to) => (Func<byte[], byte[]>)(file => Insert(file, to, file[Index(file, Math.Min(from, to))..Index(file, Math.Max(from, to))]))),
        Gen.Byte.Array[0, 300].Select(random => (Func<byte[], byte[]>)(_ => random)));

    private static readonly Gen<byte[]> DamagedFile =
        Gen.Select(ValidFile, Damage.Array[1, 4], (file, damages) => damages.Aggregate(file, (f, d) => d(f)));

    [Fact]
    public async Task No_damaged_file_escapes_hangs_or_eats_memory()
    {
        long iterations = long.TryParse(Environment.GetEnvironmentVariable("CsCheck_Iter"), out long n) && n > 0 ? n : 3000;
        long accepted = 0, setAside = 0;

        var run = Task.Run(() => DamagedFile.Sample(bytes =>
        {
            if (OpenDamaged(bytes))
            {
                Interlocked.Increment(ref accepted);
            }
            else
            {
                Interlocked.Increment(ref setAside);
            }
        }, iter: iterations, seed: Environment.GetEnvironmentVariable("CsCheck_Seed")));

        // A damaged file must never hang the start; far longer than the run takes is a hang (a TimeoutException).
        await run.WaitAsync(TimeSpan.FromMinutes(iterations > 10_000 ? 120 : 5));
        output.WriteLine($"damaged preferences: {iterations} files, {setAside} set aside, {accepted} read as valid, no exception, no hang");
        Assert.Equal(iterations, accepted + setAside);
        Assert.True(setAside > 0, "the damage never reached the parser");
    }

    /// <summary>Opens a store on the bytes; true when it read them, false when it set them aside.</summary>
    private bool OpenDamaged(byte[] bytes)
    {
        string path = Path.Combine(folder, Guid.NewGuid().ToString("N") + ".json");
        string aside = path + ".damaged-20261223-103000";
        File.WriteAllBytes(path, bytes);
        var log = new List<(LogLevel Level, string Message)>();
        try
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var prefs = new JsonPreferences(path, (level, message) => log.Add((level, message)), () => Now);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(allocated < 256 * 1024 + (64L * bytes.Length), $"{allocated} bytes allocated for a file of {bytes.Length}");

            if (File.Exists(aside))
            {
                Assert.False(File.Exists(path));
                Assert.Equal(bytes, File.ReadAllBytes(aside));
                Assert.Empty(prefs.Values);
                Assert.Contains(log, l => l.Level == LogLevel.Error);
                return false;
            }

            // Accepted: the values are exactly what a strict reading of the file gives, and the store saves again.
            Assert.Empty(log);
            Assert.Equal(StrictRead(bytes), prefs.Values);
            prefs.SetInt("exp", 42);
            Assert.Equal(42, new JsonPreferences(path, (_, m) => Assert.Fail(m), () => Now).GetInt("exp"));
            return true;
        }
        finally
        {
            File.Delete(path);
            File.Delete(aside);
        }
    }

    private static Dictionary<string, int> StrictRead(byte[] bytes)
    {
        var json = bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes[3..] : bytes;
        using var document = JsonDocument.Parse(json);
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var property in document.RootElement.EnumerateObject())
        {
            values[property.Name] = property.Value.GetInt32();
        }

        return values;
    }

    private static int Index(byte[] file, double at) => (int)Math.Round(at * file.Length);

    private static byte[] Flip(byte[] file, double at, byte value)
    {
        if (file.Length == 0)
        {
            return [value];
        }

        byte[] copy = [.. file];
        copy[Math.Min(Index(file, at), file.Length - 1)] = value;
        return copy;
    }

    private static byte[] Insert(byte[] file, double at, byte[] piece)
    {
        int i = Index(file, at);
        return [.. file[..i], .. piece, .. file[i..]];
    }
}
