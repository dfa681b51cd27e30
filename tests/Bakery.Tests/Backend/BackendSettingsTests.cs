/*
 * Checks that settings loaded from a fresh folder leave the backend off with keys of the expected
 * form, and that a host given by environment variable turns it on.
 */
using Core;

namespace Bakery.Tests.Backend;

public class BackendSettingsTests
{
    [Fact]
    public void The_shipped_settings_have_no_host_and_the_environment_can_set_one()
    {
        using var dir = new TempDir();
        var shipped = GameSettings.Load(dir.Path, []).Backend;
        Assert.False(shipped.Enabled);
        Assert.Equal(("https", 443), (shipped.Scheme, shipped.Port));
        // Placeholders of the right form, from the settings file, not from code.
        Assert.Matches("^[A-Za-z0-9]{16}$", shipped.ServerKey);
        Assert.Matches("^[0-9a-f]{40}$", shipped.SessionRecordingApiKey);
        Assert.Matches("^[A-Za-z0-9_-]{86}$", shipped.AdMediationSdkKey);
        Assert.Matches("^[a-z0-9]{12}$", shipped.AttributionAppToken);
        Assert.Equal("", new BackendSettings().ServerKey);

        // Environment variables belong to the whole process, so the finally block must remove this
        // one even after a failed assert; otherwise settings loaded later would find a host and
        // enable the backend.
        Environment.SetEnvironmentVariable("HOLLOWBROOK_Backend__Host", "127.0.0.1");
        try
        {
            var set = GameSettings.Load(dir.Path, []).Backend;
            Assert.True(set.Enabled);
            Assert.Equal("127.0.0.1", set.Host);
            Assert.DoesNotContain(set.ServerKey, set.ToString());
        }
        finally
        {
            Environment.SetEnvironmentVariable("HOLLOWBROOK_Backend__Host", null);
        }
    }
}
