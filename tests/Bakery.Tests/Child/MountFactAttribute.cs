using System.Diagnostics;

namespace Bakery.Tests.Child;

/// <summary>A test that mounts a small tmpfs (a disk that can fill up, or a read-only one): skipped, saying why, where mounting is not permitted.</summary>
public sealed class MountFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> WhyNot = new(Probe);

    public MountFactAttribute()
    {
        if (WhyNot.Value is { } why) Skip = why;
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "Needs Linux to mount a tmpfs.";
        var dir = Directory.CreateTempSubdirectory("bakery-mount-probe-").FullName;
        try
        {
            using var mount = SmallDisk.Mount(dir, 64 * 1024, readOnly: false);
            return null;
        }
        catch (Exception e)
        {
            return $"Mounting a tmpfs is not permitted here (run as root to include this test): {e.Message}";
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}

/// <summary>A tmpfs of a given size mounted on a folder for the test's lifetime.</summary>
public sealed class SmallDisk : IDisposable
{
    private SmallDisk(string path) => Path = path;

    public string Path { get; }

    public static SmallDisk Mount(string path, long bytes, bool readOnly)
    {
        var options = $"size={bytes}" + (readOnly ? ",ro" : "");
        Exec("mount", "-t", "tmpfs", "-o", options, "tmpfs", path);
        return new SmallDisk(path);
    }

    public void Dispose() => Exec("umount", "-l", Path);

    private static void Exec(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)}: exit {p.ExitCode} {err.Trim()}");
    }
}
