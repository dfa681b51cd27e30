/*
 * Runs the game's analytics and sign-in against a backend on a local port and checks what arrives,
 * what is logged and what is left on disk. A BackendRig stands for one run of the game; opening
 * another on the same directory is a restart that finds the earlier outbox and preferences. Events
 * carry their sequence number in their parameters, so loss, repetition or reordering shows up when
 * the received list is compared with Expected.
 */
using Core;
using Extensions;

namespace Bakery.Tests.Backend;

public class AnalyticsDeliveryTests
{
    /// <summary>A scripted play's events, sent through the game's helper as the senders do.</summary>
    private static void Play(IEventAnalyticsAdapter a, int from, int count)
    {
        // Even numbers send unlock progress and odd ones a money transfer, so two event types
        // interleave. Expected must mirror these arguments: 4 gives 4 still to pay and 6 in the
        // wallet, 3 gives a stack of 3 with 2 remaining.
        for (var i = from; i < from + count; i++)
        {
            if (i % 2 == 0) GameplayAnalyticsExtension.DeviceUnlockProgress(a, "Wheat Station", i, 10 - i);
            else GameplayAnalyticsExtension.TransferMoney(a, i, 1, i - 1);
        }
    }

    private static string Expected(int i) => i % 2 == 0
        ? $"device_unlock_progress:device_id=Wheat Station,remaining_unlock_money={i},money_in_wallet={10 - i}"
        : $"transfer_money:total_money_in_stack={i},transfer_money=1,remaining_money_in_stack={i - 1}";

    [Fact]
    public void Events_reach_the_backend_in_order_exactly_once_after_an_offline_run_an_outage_and_a_restart()
    {
        using var dir = new TempDir();
        // The port is picked before any server exists, so that the offline run and the later
        // server use the same address.
        var port = LoopbackBackend.FreePort();

        // First run: nothing listens on the port, so the events wait in the outbox.
        using (var offline = new BackendRig(dir.Path, port))
        {
            offline.Start();
            Play(offline.Analytics, 0, 60);
        }

        // Created only after the offline run has ended. With at most 7 acknowledgements per batch,
        // a batch can be accepted in part, and the remainder must still arrive without repeating
        // the accepted events.
        using var server = new LoopbackBackend(port) { MaxAcksPerBatch = 7 };
        using (var rig = new BackendRig(dir.Path, port, offlineWindow: TimeSpan.FromMilliseconds(200)))
        {
            rig.Start();
            // Numbering goes on from the offline run, so 60 waiting events plus these 5 make the
            // 65 awaited below.
            Play(rig.Analytics, 60, 5);
            Assert.True(rig.Pump(() => server.Events.Count >= 65), $"only {server.Events.Count} of 65 events arrived");

            // An outage in the middle of the run: the events wait and go once the backend answers again.
            server.Behaviour = LoopbackBackend.Mode.Error500;
            Play(rig.Analytics, 65, 10);
            // The result is not asserted: this only gives delivery time to run into the errors
            // before the backend recovers.
            rig.Pump(() => server.Count("/v2/rpc/analytics_batch") > 0 && server.Requests.Count > 40, 3);
            server.Behaviour = LoopbackBackend.Mode.Normal;
            Assert.True(rig.Pump(() => server.Events.Count >= 75), $"only {server.Events.Count} of 75 events arrived");
            Assert.True(rig.Pump(() => rig.Wait(rig.Analytics.Outbox.PeekAsync(1)).Count == 0), "the outbox was not emptied");
            // Extra frames after the outbox is empty give a late repeat the chance to arrive and
            // be counted.
            rig.Host.StepFrames(30);
        }

        var got = server.Events.ToArray();
        // Comparing the whole list in order covers loss, repetition and reordering at once; the
        // ids are then checked to be unique as well.
        Assert.Equal(Enumerable.Range(0, 75).Select(Expected), got.Select(e => e.Name + ":" + e.Parameters));
        Assert.Equal(got.Length, got.Select(e => e.Id).Distinct().Count());
    }

    [Fact]
    public void No_token_or_key_reaches_the_log_or_a_file_in_clear()
    {
        using var dir = new TempDir();
        using var server = new LoopbackBackend();
        var logs = new List<string>();
        using (var rig = new BackendRig(dir.Path, server.Port))
        {
            rig.Start();
            Play(rig.Analytics, 0, 3);
            Assert.True(rig.Pump(() => server.Events.Count >= 3));
            // Messages are gathered from both runs, as each rig keeps its own.
            logs.AddRange(rig.Messages);
        }
        // A restart with a stale session: signs in again, so both generations of tokens are checked.
        using (var rig = new BackendRig(dir.Path, server.Port, new ManualClock(DateTimeOffset.UtcNow.AddDays(8))))
        {
            rig.Start();
            logs.AddRange(rig.Messages);
        }
        Assert.Equal(2, server.DeviceSignIns);
        var secrets = server.IssuedTokens.Concat([LoopbackBackend.ServerKey, BackendRig.SessionRecordingKey, BackendRig.AdMediationKey, BackendRig.AttributionToken]).ToArray();
        // Two sign-ins issue four tokens, and the four fixed keys make eight. Without this count,
        // a server that recorded no tokens would let the search below pass with little to look
        // for.
        Assert.Equal(8, secrets.Length);
        // Read after both rigs are closed, so whatever they write on shutdown is searched too.
        var files = Directory.GetFiles(dir.Path, "*", SearchOption.AllDirectories).Select(File.ReadAllText).ToArray();
        foreach (var s in secrets)
        {
            Assert.DoesNotContain(logs, l => l.Contains(s, StringComparison.Ordinal));
            Assert.DoesNotContain(files, f => f.Contains(s, StringComparison.Ordinal));
        }
        // Shows that the log was really captured, so finding no secrets in it means something.
        Assert.Contains(logs, l => l.Contains("signed in by device id"));
    }

    [Fact]
    public void A_session_about_to_end_is_refreshed_before_delivery_and_the_new_tokens_are_stored_sealed()
    {
        using var dir = new TempDir();
        // A lifetime of three minutes puts the session close enough to its end that delivery has
        // to refresh it first.
        using var server = new LoopbackBackend { TokenLifetime = TimeSpan.FromMinutes(3) };
        using var rig = new BackendRig(dir.Path, server.Port);
        rig.Start();
        var protector = new SecretProtector(dir.Path, rig.World.Log);
        // The preference holds the token sealed, so it is opened with a protector on the same
        // directory to compare its value before and after the refresh.
        var first = protector.Unprotect(rig.Preferences.GetString(GameCoordinator.AuthTokenKey));
        Play(rig.Analytics, 0, 2);
        Assert.True(rig.Pump(() => server.Events.Count >= 2));
        Assert.True(server.Count("/v2/account/session/refresh") >= 1);
        var now = protector.Unprotect(rig.Preferences.GetString(GameCoordinator.AuthTokenKey));
        Assert.NotEqual(first, now);
        // The opened value must be a token the server handed out, which rules out a garbled one
        // that merely differs from the first.
        Assert.Contains(now, server.IssuedTokens);
        Assert.DoesNotContain(now, File.ReadAllText(rig.Preferences.FilePath));
    }
}
