/*
 * Checks the device id and version that AppInfo offers, with the id kept in a PreferenceStore.
 * Opening a new store on the same path stands for a later run of the app, since the two then share
 * only the file on disk.
 */
using Hearth.Platform;

namespace Hearth.Tests.Platform;

public sealed class AppInfoTests : IDisposable
{
    private readonly TempDir _tmp = new();

    public void Dispose() => _tmp.Dispose();

    private string PrefsPath => _tmp.File(PreferenceStore.DefaultFileName);

    [Fact]
    public void The_device_id_is_made_once_saved_and_the_same_on_later_runs()
    {
        var first = new AppInfo(new PreferenceStore(PrefsPath), "1.0.0");

        Assert.Matches("^[0-9a-f]{32}$", first.DeviceId);
        Assert.True(File.Exists(PrefsPath)); // saved without anyone calling Save

        var later = new AppInfo(new PreferenceStore(PrefsPath), "1.0.0");
        Assert.Equal(first.DeviceId, later.DeviceId);
        Assert.Equal(first.DeviceId, new PreferenceStore(PrefsPath).GetString(AppInfo.DeviceIdKey));
    }

    [Fact]
    public void Another_install_gets_another_id()
    {
        using var other = new TempDir();

        // The two stores lie in different folders, so neither can read the id the other has saved.
        var a = new AppInfo(new PreferenceStore(PrefsPath), "1");
        var b = new AppInfo(new PreferenceStore(other.File("prefs.json")), "1");

        Assert.NotEqual(a.DeviceId, b.DeviceId);
    }

    [Fact]
    public void An_empty_stored_id_is_replaced()
    {
        var prefs = new PreferenceStore(PrefsPath);
        // Blanks count as empty here, so a value of spaces must not be kept as the id.
        prefs.SetString(AppInfo.DeviceIdKey, "  ");

        var info = new AppInfo(prefs, "1");

        Assert.Matches("^[0-9a-f]{32}$", info.DeviceId);
    }

    [Fact]
    public void Version_is_the_given_string_or_the_assembly_version_without_build_metadata()
    {
        Assert.Equal("2.3.4-beta", new AppInfo(new PreferenceStore(PrefsPath), "2.3.4-beta").Version);

        var fromAssembly = AppInfo.VersionOf(typeof(AppInfo).Assembly);
        Assert.False(string.IsNullOrWhiteSpace(fromAssembly));
        Assert.DoesNotContain("+", fromAssembly, StringComparison.Ordinal);
        // With no assembly to read from, the version falls back to a fixed text and not to null.
        // The last check passes no version at all and asks only for a non-blank one, as the value
        // depends on the host.
        Assert.Equal("0.0.0", AppInfo.VersionOf(null));
        Assert.False(string.IsNullOrWhiteSpace(new AppInfo(new PreferenceStore(PrefsPath)).Version));
    }
}
