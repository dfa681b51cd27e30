/*
 * Checks how DataFolder picks an application's folder on each operating system, creates it, and
 * restricts the names joined to it. FixedEnvironment supplies the system, the home folder and the
 * variables, so the rules of all three systems run on any machine. The constructor creates the
 * folder, so tests that build a DataFolder aim it at a TempDir, while the others call Resolve for
 * the path alone.
 */
using Hearth.Platform;

namespace Hearth.Tests.Platform;

public class DataFolderTests
{
    private const string App = "HollowbrookBakery";

    /// <summary>
    /// On Linux XDG_DATA_HOME counts only when it holds an absolute path: unset, empty and relative
    /// values all fall back to .local/share under the home folder. macOS ignores that variable, and
    /// Windows without APPDATA uses AppData/Roaming under the home folder.
    /// </summary>
    [Theory]
    [InlineData(HostOS.Linux, "XDG_DATA_HOME", "/xdg/data", "/xdg/data/HollowbrookBakery")]
    [InlineData(HostOS.Linux, null, null, "/home/pat/.local/share/HollowbrookBakery")]
    [InlineData(HostOS.Linux, "XDG_DATA_HOME", "", "/home/pat/.local/share/HollowbrookBakery")]
    [InlineData(HostOS.Linux, "XDG_DATA_HOME", "relative/dir", "/home/pat/.local/share/HollowbrookBakery")]
    [InlineData(HostOS.Windows, "APPDATA", "/users/pat/roaming", "/users/pat/roaming/HollowbrookBakery")]
    [InlineData(HostOS.Windows, null, null, "/home/pat/AppData/Roaming/HollowbrookBakery")]
    [InlineData(HostOS.MacOS, "XDG_DATA_HOME", "/xdg/data", "/home/pat/Library/Application Support/HollowbrookBakery")]
    public void Resolves_the_usual_place_of_each_os(HostOS os, string? variable, string? value, string expected)
    {
        // A null name stands for no variables at all, which is a different case from a variable
        // that is set but empty.
        var vars = variable == null ? null : new Dictionary<string, string> { [variable] = value! };
        var env = new FixedEnvironment(os, "/home/pat", vars);

        Assert.Equal(N(expected), N(DataFolder.Resolve(App, null, env)));
    }

    [Fact]
    public void An_override_wins_and_is_created()
    {
        using var tmp = new TempDir();
        var dir = System.IO.Path.Combine(tmp.Path, "nested", "data");
        // XDG_DATA_HOME is set as well, so the override has to beat a usable variable. The
        // override is taken as it is, without the app name added.
        var env = new FixedEnvironment(HostOS.Linux, "/nonexistent-home", new Dictionary<string, string> { ["XDG_DATA_HOME"] = "/xdg" });

        var folder = new DataFolder(App, dir, env);

        Assert.Equal(dir, folder.Path);
        Assert.True(Directory.Exists(dir));
    }

    [Fact]
    public void Creates_the_app_folder_under_the_environment_base()
    {
        using var tmp = new TempDir();
        var env = new FixedEnvironment(HostOS.Linux, "/nonexistent-home", new Dictionary<string, string> { ["XDG_DATA_HOME"] = tmp.Path });

        var folder = new DataFolder(App, environment: env);

        Assert.Equal(System.IO.Path.Combine(tmp.Path, App), folder.Path);
        Assert.True(Directory.Exists(folder.Path));
        Assert.Equal(System.IO.Path.Combine(folder.Path, "prefs.json"), folder.Combine("prefs.json"));
    }

    /// <summary>
    /// Both kinds of slash and the drive prefix are refused whatever system the test runs on. Any
    /// ".." is refused too, so "a..b" fails although it could not leave the folder.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("../prefs.json")]
    [InlineData("a..b")]
    [InlineData("sub/prefs.json")]
    [InlineData("sub\\prefs.json")]
    [InlineData("/etc/passwd")]
    [InlineData("C:prefs.json")]
    public void Combine_refuses_anything_but_a_bare_file_name(string name)
    {
        using var tmp = new TempDir();
        var folder = new DataFolder(App, tmp.Path);

        Assert.ThrowsAny<ArgumentException>(() => folder.Combine(name));
    }

    /// <summary>
    /// The app name becomes a folder name, so "../Escape" would otherwise climb out of the base
    /// folder.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("../Escape")]
    [InlineData("a/b")]
    public void The_app_name_must_be_a_bare_name(string app) =>
        Assert.ThrowsAny<ArgumentException>(() => DataFolder.Resolve(app, null, new FixedEnvironment(HostOS.Linux, "/home/pat")));

    /// <summary>
    /// Path.Combine joins with a backslash on Windows, so both sides are brought to forward slashes
    /// before they are compared.
    /// </summary>
    private static string N(string path) => path.Replace('\\', '/');
}
