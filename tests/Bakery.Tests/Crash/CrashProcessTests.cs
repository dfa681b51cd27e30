/*
 * Runs the game as a child process and judges it from outside, by its exit code, its console
 * output and the files it leaves in a temporary data folder. The crash test starts the program
 * twice on one folder: the first run is told to crash, and the second must end normally and name
 * the report. Both tests take the expected version from VersionOfTheProjectFile, so a build that
 * carries another number fails.
 */
using Bakery.Crash;
using Bakery.Tests.Child;

namespace Bakery.Tests.Crash;

/// <summary>The crash path of the real program: the exit code, the message on the console, the report, the version it names.</summary>
public class CrashProcessTests
{
    [Theory]
    [InlineData(DebugCrash.GameThread)]
    [InlineData(DebugCrash.Background)]
    public void The_program_reports_a_crash_and_exits_with_its_own_code(string where)
    {
        using var dir = new TempDir();
        var (exit, output) = GameProcess.Run(["--headless", "--quit-after", "60", "--data-dir", dir.Path, "--debug-crash", where]);

        Assert.True(exit == Program.CrashExit, $"exit {exit}: {output}");
        var report = Assert.Single(Directory.GetFiles(dir.Path, CrashReport.FilePrefix + "*.txt"));
        Assert.Contains(BakeryGame.CrashMessage(saved: true, report), output);
        Assert.Contains("Version: " + VersionOfTheProjectFile(), File.ReadAllText(report));

        // Uses the crashed run's data folder again, because the notice depends on what that run
        // left there.
        var (again, said) = GameProcess.Run(["--headless", "--quit-after", "1", "--data-dir", dir.Path]);
        Assert.True(again == 0, said);
        Assert.Contains(BakeryGame.LastCrashNoticeText + report, said);
    }

    [Fact]
    public void The_version_option_prints_the_project_files_version()
    {
        var (exit, output) = GameProcess.Run(["--version"]);
        Assert.Equal(0, exit);
        Assert.Equal(VersionOfTheProjectFile(), output.Trim());
    }

    /// <summary>The &lt;Version&gt; of src/Bakery/Bakery.csproj, read from the source tree.</summary>
    internal static string VersionOfTheProjectFile()
    {
        // Climbs from the test's output folder until a folder holds the solution file; above the
        // root dir becomes null, which the assertion reports.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Hollowbrook.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var project = System.Xml.Linq.XDocument.Load(Path.Combine(dir.FullName, "src", "Bakery", "Bakery.csproj"));
        // Single throws unless the project has exactly one Version element.
        return project.Descendants("Version").Single().Value.Trim();
    }
}
