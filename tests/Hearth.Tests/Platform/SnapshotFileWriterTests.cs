/*
 * Checks SnapshotFileWriter, which takes snapshots on the calling thread and writes them to a file
 * on its own thread. A snapshot goes in by Begin, filling the buffer and Submit; WaitForIdle then
 * waits for the writing to end, and TakeWrites tells what became of it. Two primitives steer the
 * timing: _writes signals that a write has begun, and _disk holds it there until the test lets go.
 */
using System.Text;
using Hearth.Platform;

namespace Hearth.Tests.Platform;

public sealed class SnapshotFileWriterTests : IDisposable
{
    private readonly TempDir _tmp = new();
    // Asked on the writer's thread before each write: holding it holds the write.
    private readonly ManualResetEventSlim _disk = new(initialState: true);
    private readonly SemaphoreSlim _writes = new(0);

    public void Dispose()
    {
        // Frees a write still held when a test fails early, so the writer's thread is not left
        // waiting for good.
        _disk.Set();
        _tmp.Dispose();
    }

    private SnapshotFileWriter Writer(string path) => new(path, () =>
    {
        _writes.Release();
        _disk.Wait();
        return null;
    });

    private static void Put(SnapshotFileWriter writer, string text)
    {
        var buffer = writer.Begin();
        Encoding.UTF8.GetBytes(text, buffer);
        writer.Submit();
    }

    [Fact]
    public void Snapshots_that_come_during_a_write_wait_for_it_and_only_the_newest_is_written()
    {
        var path = _tmp.File("save.json");
        var writer = Writer(path);
        _disk.Reset();
        Put(writer, "first, a long snapshot");
        // The first write must be under way before more arrives. Otherwise "second" could replace
        // "first" unwritten, and the counts below would differ.
        Assert.True(_writes.Wait(TimeSpan.FromSeconds(10)), "the first write never began");
        Put(writer, "second");
        Put(writer, "third");
        Assert.True(writer.IsBusy);
        _disk.Set();

        Assert.True(writer.WaitForIdle(TimeSpan.FromSeconds(10)));
        Assert.False(writer.IsBusy);
        Assert.Equal("third", File.ReadAllText(path));
        // "first" and "third" were written, while "second" was replaced as it waited and counts as
        // skipped. Taking the counts also clears them, so the next call gives the default.
        Assert.Equal(new SnapshotWrites(Written: 2, Failed: 0, Skipped: 1, Failure: null), writer.TakeWrites());
        Assert.Equal(default, writer.TakeWrites());
        Assert.Equal(["save.json"], _tmp.FileNames());
    }

    [Fact]
    public void A_failed_write_is_reported_until_a_later_one_succeeds()
    {
        // A file where the folder should be: the temp file cannot be made.
        var blocked = _tmp.File("blocked");
        File.WriteAllText(blocked, "");
        var writer = new SnapshotFileWriter(Path.Combine(blocked, "save.json"));
        Put(writer, "lost");
        Assert.True(writer.WaitForIdle(TimeSpan.FromSeconds(10)));
        var failed = writer.TakeWrites();
        Assert.Equal((0, 1), (failed.Written, failed.Failed));
        Assert.IsAssignableFrom<IOException>(failed.Failure);

        var path = _tmp.File("save.json");
        var good = new SnapshotFileWriter(path);
        Put(good, "kept");
        Assert.True(good.WaitForIdle(TimeSpan.FromSeconds(10)));
        Assert.Equal(new SnapshotWrites(1, 0, 0, null), good.TakeWrites());
        Assert.Equal("kept", File.ReadAllText(path));
    }

    [Fact]
    public void Taking_a_snapshot_allocates_nothing_once_the_buffers_are_grown()
    {
        var writer = Writer(_tmp.File("save.json"));
        var bytes = new byte[3000];
        Array.Fill(bytes, (byte)'x');
        void Snapshot()
        {
            bytes.CopyTo(writer.Begin().GetSpan(bytes.Length));
            // Begin is called again before Submit and must give the same buffer, with the copied
            // bytes still in place, for Advance to count them.
            writer.Begin().Advance(bytes.Length);
            writer.Submit();
            writer.WaitForIdle(TimeSpan.FromSeconds(10));
        }
        // Warm-up rounds let the buffers grow to 3000 bytes first, so that growth is not measured.
        for (var i = 0; i < 5; i++) Snapshot();

        Assert.Equal(0, Allocations.Fewest(Snapshot));
        Assert.Equal(bytes, File.ReadAllBytes(_tmp.File("save.json")));
    }
}
