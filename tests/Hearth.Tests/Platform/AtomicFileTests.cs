/*
 * Checks AtomicFile against real files in a temporary folder, which each test gets afresh because
 * xUnit builds a new instance of the class per test. A test usually puts an old target or backup
 * in place, calls one of the write methods, then reads back the content and the list of file
 * names. Together the tests pin an order of steps: new content is written apart from the target,
 * the old target is copied to the backup, and only then is the target replaced. Listing the names
 * shows that neither success nor failure leaves a temp file behind.
 */
using System.Text;
using Hearth.Platform;

namespace Hearth.Tests.Platform;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempDir _tmp = new();

    public void Dispose() => _tmp.Dispose();

    [Fact]
    public void Writes_utf8_text_without_a_bom_and_leaves_no_temp_file()
    {
        var path = _tmp.File("save.json");

        AtomicFile.WriteAllTextAtomic(path, "{\"name\":\"Crème\"}");

        var bytes = File.ReadAllBytes(path);
        // 0xEF is the first byte of the UTF-8 byte order mark, EF BB BF. Without the mark the file
        // starts with the brace, 0x7B.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Equal("{\"name\":\"Crème\"}", Encoding.UTF8.GetString(bytes));
        Assert.Equal(["save.json"], _tmp.FileNames());
    }

    [Fact]
    public async Task Async_variants_replace_the_file()
    {
        var path = _tmp.File("save.json");
        File.WriteAllText(path, "old");

        await AtomicFile.WriteAllTextAtomicAsync(path, "newer text");
        Assert.Equal("newer text", File.ReadAllText(path));

        // Three bytes replace ten, so any tail of the longer text would show up in the comparison.
        await AtomicFile.WriteAllBytesAtomicAsync(path, new byte[] { 1, 2, 3 });
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
        Assert.Equal(["save.json"], _tmp.FileNames());
    }

    [Fact]
    public void Creates_the_folder_when_it_is_missing()
    {
        var path = System.IO.Path.Combine(_tmp.Path, "new", "save.json");

        // Only the target's own folder is made on demand; a backup in a missing folder is an
        // error, as a later test shows.
        AtomicFile.WriteAllBytesAtomic(path, [42]);

        Assert.Equal(new byte[] { 42 }, File.ReadAllBytes(path));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_backup_keeps_the_previous_content_whether_or_not_writes_wait_for_the_disk(bool flushToDisk)
    {
        var path = _tmp.File("save.json");
        var backup = _tmp.File("save.json.bak");

        AtomicFile.WriteAllBytesAtomic(path, "first"u8, backup, flushToDisk);
        Assert.False(File.Exists(backup)); // nothing to keep yet

        // Each write moves the content one step along: this one leaves "first" in the backup, and
        // the next overwrites that with "second".
        AtomicFile.WriteAllBytesAtomic(path, "second"u8, backup, flushToDisk);
        AtomicFile.WriteAllBytesAtomic(path, "third"u8, backup, flushToDisk);

        Assert.Equal("third", File.ReadAllText(path));
        Assert.Equal("second", File.ReadAllText(backup));
        // Directory.GetFiles promises no order, so the names are sorted before they are compared.
        Assert.Equal(new[] { "save.json", "save.json.bak" }, Directory.GetFiles(Path.GetDirectoryName(path)!).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void An_empty_file_never_replaces_a_good_backup()
    {
        var path = _tmp.File("save.json");
        var backup = _tmp.File("save.json.bak");
        File.WriteAllText(backup, "good");
        File.WriteAllBytes(path, []); // e.g. torn by a crash in some older writer

        // The empty target exists but has nothing worth keeping. Copying it as usual would wipe
        // out "good", the last usable content.
        AtomicFile.WriteAllTextAtomic(path, "new", backup);

        Assert.Equal("good", File.ReadAllText(backup));
        Assert.Equal("new", File.ReadAllText(path));
    }

    [Fact]
    public void A_failure_mid_write_leaves_the_old_file_and_backup_intact()
    {
        var path = _tmp.File("save.json");
        var backup = _tmp.File("save.json.bak");
        File.WriteAllText(path, "old good");
        File.WriteAllText(backup, "older good");

        // The callback fails after nine bytes have gone to its stream. The old target survives
        // only if that stream is not the target, and the backup still says "older good" only if
        // the copy waits until the callback has finished. Assert.Throws wants exactly IOException,
        // so the callback's error must come through unwrapped.
        var e = Assert.Throws<IOException>(() => AtomicFile.WriteAtomic(path, s =>
        {
            s.Write("half a sa"u8);
            throw new IOException("disk full");
        }, backup));

        Assert.Equal("disk full", e.Message);
        Assert.Equal("old good", File.ReadAllText(path));
        Assert.Equal("older good", File.ReadAllText(backup));
        Assert.Equal(["save.json", "save.json.bak"], _tmp.FileNames());
    }

    [Fact]
    public async Task A_cancelled_async_write_leaves_the_old_file_intact()
    {
        var path = _tmp.File("save.json");
        File.WriteAllText(path, "old good");
        using var cts = new CancellationTokenSource();

        // Cancelling from inside the callback, after some bytes are written, makes the moment of
        // failure certain without any timing. ThrowsAnyAsync also accepts subclasses such as
        // TaskCanceledException.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => AtomicFile.WriteAtomicAsync(path, async (s, ct) =>
        {
            await s.WriteAsync("half"u8.ToArray(), ct);
            await cts.CancelAsync();
            ct.ThrowIfCancellationRequested();
        }, cancellationToken: cts.Token));

        Assert.Equal("old good", File.ReadAllText(path));
        Assert.Equal(["save.json"], _tmp.FileNames());
    }

    [Fact]
    public void A_failing_backup_copy_leaves_the_target_untouched()
    {
        var path = _tmp.File("save.json");
        File.WriteAllText(path, "old good");
        var backupInMissingFolder = System.IO.Path.Combine(_tmp.Path, "no-such-dir", "save.bak");

        // The backup is copied before the target is replaced, so a failed copy stops the write
        // while the old content is still in place. A missing folder raises
        // DirectoryNotFoundException, a subclass of IOException, hence ThrowsAny.
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllTextAtomic(path, "new", backupInMissingFolder));

        Assert.Equal("old good", File.ReadAllText(path));
        Assert.Equal(["save.json"], _tmp.FileNames());
    }
}
