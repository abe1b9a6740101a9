/*
 * Takes one well-formed attempt file, applies one to five random edits to it, and feeds the result
 * to the decoder alone or to a running stage. CsCheck draws the edits as Mutation records, and
 * Apply carries them out in order on a growable copy, so later edits act on the outcome of earlier
 * ones. The first test works purely in memory. The second goes through StageRuns, which writes the
 * bytes to disk beside intact attempts; its one engine and folder serve all samples, so each
 * sample has to empty the folder first.
 */
using System.Buffers.Binary;
using System.Numerics;
using CsCheck;

namespace EchoMaze.Game.Tests;

/// <summary>
/// Attempt files damaged at random, many times over: whatever the bytes, reading never throws, never
/// hangs and allocates about the file's size; replaying whatever was read never throws; and one damaged
/// file among a stage's attempts never keeps the others from being loaded or deleted. CI runs a brief
/// sample; set CsCheck_Iter (e.g. 100000) for a long run.
/// </summary>
public class AttemptFileMutationTests
{
    /// <summary>One change to a file; the positions wrap around the file's length when applied.</summary>
    public sealed record Mutation(int Kind, int At, int Length, int Value, byte[] Bytes);

    /// <summary>
    /// Bytes that can turn a log line into a strange number: signs, exponents, NaN. The infinity
    /// sign takes three UTF-8 bytes and Apply picks one byte at a time, so it can also leave
    /// invalid UTF-8.
    /// </summary>
    private static readonly byte[] TextBytes = "0123456789,-\nm.eE+ NaN∞"u8.ToArray();

    /// <summary>
    /// Values likely to upset a length or an id: negatives, the int limits, the size limit itself,
    /// and -2 to 300, which spans the step from a one-byte to a two-byte length at 128.
    /// </summary>
    private static readonly Gen<int> HostileInt = Gen.OneOf(
        Gen.Int,
        Gen.Int[-2, 300],
        Gen.Const(int.MaxValue),
        Gen.Const(int.MinValue),
        Gen.Const(AttemptFile.MaxFileBytes > int.MaxValue ? int.MaxValue : (int)AttemptFile.MaxFileBytes));

    /// <summary>
    /// Both ends of a CsCheck range are included, so kinds run from 0 to 8, and 8 has no case of
    /// its own in Apply. A kind uses only some of the fields: Length matters to 3 and 7, Value to
    /// 0, 4, 5 and 6.
    /// </summary>
    private static readonly Gen<Mutation> OneMutation = Gen.Select(Gen.Int[0, 8], Gen.Int[0, 1 << 20], Gen.Int[0, 64], HostileInt, Gen.Byte.Array[0, 24])
        .Select(t => new Mutation(t.Item1, t.Item2, t.Item3, t.Item4, t.Item5));

    private static readonly Gen<Mutation[]> Mutations = OneMutation.Array[1, 5];

    [Fact]
    public void A_mutated_file_is_read_and_replayed_without_an_exception_in_memory_about_its_size()
    {
        byte[] valid = AttemptFile.ToBytes(SampleLog(30));
        // Warm the decoder's code once, so allocation counts below are each file's own.
        AttemptFile.TryDecode(new MemoryStream(valid), out _, out _);

        Mutations.Sample(mutations =>
        {
            byte[] file = Apply(valid, mutations);
            // The counter covers this thread only, so samples running in parallel on other threads
            // do not disturb it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            bool ok = AttemptFile.TryDecode(new MemoryStream(file), out string text, out string? error);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.True(ok || error is not null);
            Assert.InRange(allocated, 0, (4 * file.Length) + (64 * 1024));
            var log = new ReplayLog(text);
            // Removing the first line on each turn is what ends this loop, even when the line
            // fails to parse.
            while (log.Count > 0)
            {
                var line = ReplayLine.Parse(log.Peek());
                // A line may report a failure or be no movement, but a movement that parses must
                // hold finite numbers, since NaN would spread into positions.
                Assert.True(line.Failure is not null || !line.IsMovement || (IsFinite(line.Position) && float.IsFinite(line.MoveDelta.X) && float.IsFinite(line.MoveDelta.Y)));
                log.RemoveFirst();
            }
        });
    }

    [Fact]
    public async Task A_mutated_file_among_a_stages_attempts_never_stops_the_others()
    {
        byte[] valid = AttemptFile.ToBytes(SampleLog(30));
        var run = Task.Run(() =>
        {
            // The folder lives inside the task, so it is deleted when the samples end and not
            // while one may still be running.
            using var data = new TempFolder();
            var stage = new StageRuns(data.Path);
            // Scenes are loaded one after another on one engine: one thread.
            Mutations.Sample(mutations => stage.Check(Apply(valid, mutations)), threads: 1, iter: Math.Max(20, Check.Iter / 20));
        });

        // A hang cannot be caught as an exception, so the samples race a ten-minute delay.
        var finished = await Task.WhenAny(run, Task.Delay(TimeSpan.FromMinutes(10)));
        Assert.True(finished == run, "a sample did not finish: a damaged file hangs the stage's start");
        // WhenAny also returns a task that has failed, so this await is what brings a failing
        // sample's exception to the test.
        await run;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static string SampleLog(int frames) => AttemptLog.JoinText([.. Enumerable.Range(1, frames).Select(f =>
        AttemptLog.FormatLine(f, new Vector3(f * 0.137f, -1, -f * 0.071f), new Vector2(0.7071f, -f % 3)))]);

    private static byte[] Apply(byte[] valid, Mutation[] mutations)
    {
        // Works on a copy, because the same valid bytes serve all samples.
        var file = new List<byte>(valid);
        foreach (var m in mutations)
        {
            // Avoids a remainder by zero once an earlier edit has emptied the file. Insertions and
            // the cut use Count + 1 instead, so that they can also fall at the very end.
            int at = file.Count == 0 ? 0 : m.At % file.Count;
            switch (m.Kind)
            {
                case 0 when file.Count > 0:
                    file[at] = (byte)m.Value;
                    break;
                case 1:
                    file.RemoveRange(m.At % (file.Count + 1), file.Count - (m.At % (file.Count + 1)));
                    break;
                case 2:
                    file.InsertRange(m.At % (file.Count + 1), m.Bytes);
                    break;
                case 3 when file.Count > 0:
                    file.RemoveRange(at, Math.Min(m.Length, file.Count - at));
                    break;
                case 4 when file.Count >= 4:
                    var int32 = new byte[4];
                    BinaryPrimitives.WriteInt32LittleEndian(int32, m.Value);
                    // Moves the start back so that four bytes fit: in a file of 100 bytes,
                    // position 99 becomes 96.
                    int start = Math.Min(at, file.Count - 4);
                    for (int i = 0; i < 4; i++)
                    {
                        file[start + i] = int32[i];
                    }

                    break;
                case 5:
                    file.InsertRange(m.At % (file.Count + 1), SevenBit((uint)m.Value));
                    break;
                case 6 when file.Count > 0:
                    // Inside the text, most likely: the shape stays the writer's, the lines turn strange.
                    int inText = Math.Min(file.Count - 1, 140 + (m.At % Math.Max(1, file.Count - 141)));
                    // The cast keeps the index from going negative: -1 becomes 4294967295, which
                    // modulo the 25 bytes is 20, the letter a.
                    file[inText] = TextBytes[(uint)m.Value % TextBytes.Length];
                    break;
                case 7 when file.Count > 0:
                    file.InsertRange(at, file.GetRange(at, Math.Min(m.Length, file.Count - at)));
                    break;
                // Also reached when a guard above fails, so an emptied file can grow again.
                default:
                    file.AddRange(m.Bytes);
                    break;
            }
        }

        return [.. file];
    }

    /// <summary>
    /// Writes seven bits at a time, lowest first, with the top bit set on all but the last byte. A
    /// negative value cast to uint takes five bytes: -1 gives ff ff ff ff 0f.
    /// </summary>
    private static byte[] SevenBit(uint value)
    {
        var bytes = new List<byte>();
        while (value >= 0x80)
        {
            bytes.Add((byte)(value | 0x80));
            value >>= 7;
        }

        bytes.Add((byte)value);
        return [.. bytes];
    }

    /// <summary>Stage 0 started again and again with the same four attempts, the second newest damaged.</summary>
    private sealed class StageRuns : MazeSceneTest
    {
        private readonly string folder;
        private readonly string newest;
        private readonly string damaged;
        private readonly string older;
        private readonly string oldest;

        public StageRuns(string folder)
        {
            this.folder = folder;
            Engine.DataFolder = folder;
            // The names differ only in their minute, 14:05 to 14:08, and that gives the attempts
            // their age.
            string PathAt(int minute) => AttemptFile.PathFor(folder, "Scenes/Maze", 0, new DateTime(2024, 3, 2, 14, 5, 0).AddMinutes(minute));
            (oldest, older, damaged, newest) = (PathAt(0), PathAt(1), PathAt(2), PathAt(3));
        }

        public void Check(byte[] damagedFile)
        {
            // The last sample's surviving files would otherwise count as attempts of this one.
            foreach (string file in Directory.GetFiles(folder))
            {
                File.Delete(file);
            }

            // Written newest first, so the order of writing runs against the order of the names;
            // the companions below must follow the names.
            AttemptFile.Save(newest, SampleLog(40));
            File.WriteAllBytes(damaged, damagedFile);
            AttemptFile.Save(older, SampleLog(20));
            AttemptFile.Save(oldest, SampleLog(10));
            StageController.TryCount = 3;
            Load(0);

            var companions = Engine.FindAll<OtherPlayerManager>().Single().Companions;
            Assert.Equal(3, companions.Count);
            // Pending lines are one more than the frames saved: 41 for 40 and 21 for 20. Index 1
            // between them belongs to the damaged file, which still takes its place among the
            // three.
            Assert.Equal(41, companions[0].PendingLogLines);
            Assert.Equal(21, companions[2].PendingLogLines);
            Assert.False(File.Exists(oldest));
            Assert.True(File.Exists(newest) && File.Exists(older));

            RemoveOni();
            Controller.IsGameStart = true;
            Host.Step(45);
            // NaN or infinity in any coordinate makes the squared length non-finite, so one check
            // covers all three.
            Assert.All(companions, c => Assert.True(float.IsFinite(c.Transform.Position.LengthSquared())));
        }
    }
}
