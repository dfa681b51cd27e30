/*
 * Checks how FileKinds.Of sorts paths, using a real file, folder, FIFO and missing path in a temp
 * folder. The FIFO and device checks run on Linux only, while the FIFO itself is made on whichever
 * system runs the test, by the external mkfifo command, which must therefore be installed.
 */
using Hearth.Platform;

namespace Hearth.Tests.Platform;

public sealed class FileKindTests : IDisposable
{
    private readonly TempDir _tmp = new();

    public void Dispose() => _tmp.Dispose();

    [Fact]
    public void Tells_plain_files_from_folders_fifos_and_devices_without_opening_them()
    {
        var file = _tmp.File("save.json");
        File.WriteAllText(file, "{}");
        var folder = _tmp.File("folder");
        Directory.CreateDirectory(folder);
        var fifo = _tmp.File("fifo");
        using (var p = System.Diagnostics.Process.Start("mkfifo", fifo)) p.WaitForExit();

        Assert.Equal(FileKind.RegularFile, FileKinds.Of(file));
        Assert.Equal(FileKind.Folder, FileKinds.Of(folder));
        Assert.Equal(FileKind.Missing, FileKinds.Of(_tmp.File("none")));
        if (OperatingSystem.IsLinux())
        {
            // Returns at once: nothing opened the FIFO, which would wait for a writer.
            Assert.Equal(FileKind.Special, FileKinds.Of(fifo));
            Assert.Equal(FileKind.Special, FileKinds.Of("/dev/null"));
        }
    }
}
