/*
 * Checks how the game coordinator starts its backend systems, signs in and copes with a backend
 * that is absent, failing, refusing or not configured. Each test builds a BackendRig on its own
 * temporary folder, most with a LoopbackBackend or a port where nothing listens. Start steps
 * frames until initialization has completed, so asserts after it see the final set of started
 * systems. The results are then read from the coordinator, the server's request counts, the stored
 * preferences and the log.
 */
using Core;
using Extensions;
using Microsoft.Extensions.Logging;

namespace Bakery.Tests.Backend;

public class BackendStartupTests
{
    /// <summary>
    /// The order counts as well as the names: Assert.Equal compares sequences, so this is also the
    /// expected start order.
    /// </summary>
    private static readonly string[] AllSystems = ["EventAnalytics", "SessionRecording", "SocialSdk", "BackendSession", "AdMediation", "Attribution"];

    [Fact]
    public void A_first_launch_signs_in_by_device_id_and_stores_the_tokens_sealed()
    {
        using var dir = new TempDir();
        using var server = new LoopbackBackend();
        string[] tokens;
        using (var rig = new BackendRig(dir.Path, server.Port))
        {
            var c = rig.Start();
            Assert.Equal(AllSystems, c.Systems.Systems.Select(s => s.Name));
            Assert.Equal(AllSystems, c.Systems.Started);
            Assert.Equal(1, server.DeviceSignIns);
            // One sign-in issues two tokens, the session token and the refresh token. They are
            // copied here for the search through the preferences file below.
            tokens = [.. server.IssuedTokens];
            Assert.Equal(2, tokens.Length);
            // The user id reaches the analytics group after the session system.
            Assert.Equal("user-01234567", rig.Analytics.UserId);
            Assert.Same(rig.Analytics, c.Systems.Get<EventAnalyticsAdapter>());
            Assert.Null(c.Systems.Get<IEventAnalyticsAdapter>()); // exact type only
            // The rig passes this device id in, and the loopback server builds the user id from
            // its first 8 characters, hence the user-01234567 expected above.
            Assert.Equal("0123456789abcdef0123456789abcdef", rig.Preferences.GetString(GameCoordinator.DeviceIdKey));
        }
        // Read after the rig is disposed, from the file itself, so the check covers what really
        // reached the disk.
        var prefs = File.ReadAllText(Path.Combine(dir.Path, Hearth.Platform.PreferenceStore.DefaultFileName));
        Assert.Contains(GameCoordinator.AuthTokenKey, prefs);
        Assert.Contains(GameCoordinator.RefreshTokenKey, prefs);
        Assert.Contains(GameCoordinator.DeviceIdKey, prefs);
        foreach (var t in tokens)
        {
            Assert.DoesNotContain(t, prefs);
            // The middle part of a token is only base64url text and holds the user id, so finding
            // it in the file would be a leak even without the full token.
            Assert.DoesNotContain(t.Split('.')[1], prefs); // not even the readable middle of the token
        }
        // Only the owner may read or write the key file. Unix modes do not exist on Windows, so
        // the check is skipped there.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(dir.Path, SecretProtector.KeyFileName)));
    }

    [Theory]
    [InlineData(72, false)] // valid for three more days: reused, no sign-in
    [InlineData(25, false)]
    [InlineData(23, true)] // ends within a day: replaced by a fresh device sign-in
    [InlineData(-1, true)] // already over
    public void A_stored_session_is_reused_only_when_it_outlives_the_next_day(int hoursLeft, bool signsInAgain)
    {
        using var dir = new TempDir();
        using var server = new LoopbackBackend();
        var now = DateTimeOffset.UtcNow;
        // Issued by the server itself, so it is a token the server accepts and the hours left are
        // the only thing that varies.
        var auth = server.IssueToken(now.AddHours(hoursLeft));
        var refresh = server.IssueToken(now.AddDays(30));
        using (var rig = new BackendRig(dir.Path, server.Port))
        {
            // Works on the same data folder as the coordinator, so each side can unseal what the
            // other one stored.
            var protector = new SecretProtector(dir.Path, rig.World.Log);
            rig.Preferences.SetString(GameCoordinator.AuthTokenKey, protector.Protect(auth));
            rig.Preferences.SetString(GameCoordinator.RefreshTokenKey, protector.Protect(refresh));
            // The tokens must be in place before Start, because the coordinator looks for a stored
            // session while it starts.
            rig.Preferences.Save();
            var c = rig.Start();
            Assert.Equal(AllSystems, c.Systems.Started);
            Assert.Equal(signsInAgain ? 1 : 0, server.DeviceSignIns);
            // Even with a refresh token valid for 30 days, a session close to its end is replaced
            // by a new device sign-in and not by a refresh call.
            Assert.Equal(0, server.Count("/session/refresh"));
            var stored = protector.Unprotect(rig.Preferences.GetString(GameCoordinator.AuthTokenKey));
            var storedRefresh = protector.Unprotect(rig.Preferences.GetString(GameCoordinator.RefreshTokenKey));
            if (signsInAgain)
            {
                Assert.NotEqual(auth, stored);
                Assert.NotEqual(refresh, storedRefresh);
                Assert.Contains(stored, server.IssuedTokens);
            }
            else
            {
                Assert.Equal(auth, stored);
                Assert.Equal(refresh, storedRefresh);
            }
        }
    }

    [Fact]
    public void Offline_the_session_fails_and_only_the_systems_that_need_its_user_stay_off()
    {
        using var dir = new TempDir();
        // Nothing listens on this port, so connections fail although a host is configured and the
        // rig reports the network as reachable.
        using var rig = new BackendRig(dir.Path, LoopbackBackend.FreePort());
        var c = rig.Start();
        Assert.Equal(["EventAnalytics", "SessionRecording", "SocialSdk"], c.Systems.Started);
        Assert.Contains("Network is online: False", rig.Messages);
        var errors = rig.Log.Messages(LogLevel.Error).ToArray();
        // One error for the session itself, then one for each of the two systems that depend on
        // it, in start order.
        Assert.Equal(3, errors.Length);
        Assert.Contains("'BackendSession' failed to start", errors[0]);
        Assert.Contains("'AdMediation' failed to start", errors[1]);
        Assert.Contains("'Attribution' failed to start", errors[2]);
        Assert.Null(rig.Analytics.UserId);
        // Events still land in the outbox.
        GameplayAnalyticsExtension.ZoneUnlock(rig.Analytics, "Zone 2", 1);
        // PeekAsync goes through the rig's Wait, which keeps stepping frames on this thread until
        // the task is done.
        Assert.Single(rig.Wait(rig.Analytics.Outbox.PeekAsync(10)));
    }

    [Fact]
    public void The_fourth_retry_of_a_request_takes_the_network_offline_for_the_window_then_online_again()
    {
        using var dir = new TempDir();
        using var server = new LoopbackBackend { Behaviour = LoopbackBackend.Mode.Error500 };
        // Only the time of day is under the test's control. Retry delays use the system's timers
        // and really pass, which the rig keeps short with a 2 ms base.
        var clock = new ManualClock(DateTimeOffset.UtcNow);
        using var rig = new BackendRig(dir.Path, server.Port, clock);
        var c = rig.Start();
        // One sign-in request: the first try and four retries, then it gives up.
        Assert.Equal(5, server.DeviceSignIns);
        // The server is healthy again from here on, yet the monitor has to stay offline until its
        // window is over.
        server.Behaviour = LoopbackBackend.Mode.Normal;
        // The coordinator reads the monitor once start-up is over: the change is logged then.
        Assert.Equal(["Network is online: False"], rig.Messages.Where(m => m.StartsWith("Network is online", StringComparison.Ordinal)));
        Assert.False(c.Systems.Monitor!.IsOnline);
        // The rig sets no window of its own, so this pins the default one: still offline after 59
        // s, online after 59 + 2 = 61 s.
        clock.Advance(TimeSpan.FromSeconds(59));
        Assert.False(c.Systems.Monitor.IsOnline);
        clock.Advance(TimeSpan.FromSeconds(2));
        Assert.True(c.Systems.Monitor.IsOnline);
        Assert.Equal(["Network is online: False", "Network is online: True"], rig.Messages.Where(m => m.StartsWith("Network is online", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_backend_that_refuses_the_sign_in_is_not_asked_again_and_the_network_stays_online()
    {
        using var dir = new TempDir();
        using var server = new LoopbackBackend { Behaviour = LoopbackBackend.Mode.Refuse };
        using var rig = new BackendRig(dir.Path, server.Port);
        var c = rig.Start();
        // A refusal is an answer, not a fault of the network: no retries, no offline window.
        Assert.Equal(1, server.DeviceSignIns);
        Assert.True(c.Systems.Monitor!.IsOnline);
        Assert.Equal(["EventAnalytics", "SessionRecording", "SocialSdk"], c.Systems.Started);
        Assert.DoesNotContain(rig.Messages, m => m.StartsWith("Network is online", StringComparison.Ordinal));
        // With no session granted, nothing may be stored that a later launch would take for one.
        Assert.False(rig.Preferences.HasKey(GameCoordinator.AuthTokenKey));
    }

    [Fact]
    public void With_no_host_the_backend_is_off_logged_once_and_only_the_outbox_is_there()
    {
        using var dir = new TempDir();
        // A null port makes the rig leave the host empty, which is what switches the backend off.
        using var rig = new BackendRig(dir.Path, port: null);
        var c = rig.Start();
        Assert.Equal(["EventAnalytics"], c.Systems.Started);
        Assert.Null(c.Systems.Monitor);
        Assert.Single(rig.Messages, m => m.Contains("no host is set"));
        Assert.Empty(rig.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_second_coordinator_removes_itself_and_pause_resume_quit_reach_the_systems()
    {
        using var dir = new TempDir();
        using var rig = new BackendRig(dir.Path, port: null);
        var first = rig.Start();
        var probe = new CountingSystem();
        // Added after start-up, so the probe shows that later additions get the application events
        // too.
        first.Systems.Add(probe);
        var second = GameCoordinator.Create(rig.World, rig.Context);
        // The check comes after a frame, which gives the surplus coordinator time to be destroyed.
        rig.Host.StepFrame();
        Assert.True(second.IsDestroyed);
        Assert.Same(first, GameCoordinator.Instance);
        rig.World.SetApplicationPaused(true);
        rig.World.SetApplicationPaused(false);
        // Destroying the coordinator's scene object is what brings the quit call; the frame after
        // it lets the destruction take effect.
        rig.World.Destroy(first.SceneObject);
        rig.Host.StepFrame();
        // Comparing the whole string proves that each call came exactly once and in this order,
        // with nothing extra from the second coordinator.
        Assert.Equal("pause resume quit", string.Join(" ", probe.Calls));
    }

    /// <summary>
    /// Starts at once and does nothing but note the calls it gets, in order of arrival.
    /// </summary>
    private sealed class CountingSystem : IBackendSystem
    {
        public List<string> Calls { get; } = new();
        public string Name => "Counting";
        public Task InitializeAsync(CancellationToken ct) => Task.CompletedTask;
        public void OnPause() => Calls.Add("pause");
        public void OnResume() => Calls.Add("resume");
        public void OnQuit() => Calls.Add("quit");
    }
}

/// <summary>A clock that moves only when told; its timers are the system's.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    private DateTimeOffset _now = start;
    /// <summary>
    /// GetTimestamp is not overridden, so code that measures elapsed time through it still sees
    /// real time pass.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => _now;
    public void Advance(TimeSpan by) => _now += by;
}
