using Core;
using DataModels;
using Tinlark.Scripts.Core.Files;

namespace Bakery.Tests.Backend;

/// <summary>The save kept in the account's storage, against the loopback backend, through the real game.</summary>
public class CloudSaveTests
{
    private static readonly SaveLog Quiet = new(static _ => { }, static _ => { }, static _ => { });

    private static SaveProgress OnServer(LoopbackBackend server, string user) =>
        SaveProgress.Of(SaveLoader.ReadForeign(server.Stored(user)!.Value, DefaultGameDataCreator.Create, Quiet));

    /// <summary>A first run that uploads, so the folder knows its account and the version it last agreed with.</summary>
    private static string FirstSync(LoopbackBackend server, string dir)
    {
        using var d = new CloudDevice(dir, server.Port, autoplay: false).Started();
        Assert.Equal(CloudSyncOutcome.Uploaded, d.Cloud.StartOutcome);
        d.Quit();
        return d.User;
    }

    private static void WriteLocal(string dir, GameData data) =>
        File.WriteAllText(Path.Combine(dir, SaveManager.SaveFileName), SaveJson.Serialize(data));

    public static TheoryData<int[], int[], bool> Conflicts => new()
    {
        // local (open, day, money), server (open, day, money), server wins
        { [3, 1, 10], [4, 0, 0], true },   // more objects open beats a later day and a fuller wallet
        { [4, 0, 0], [3, 9, 900], false },
        { [3, 5, 10], [3, 6, 0], true },   // the same open: the later day wins over the wallet
        { [3, 6, 0], [3, 5, 90], false },
        { [3, 5, 10], [3, 5, 11], true },  // the same open and day: the fuller wallet
        { [3, 5, 11], [3, 5, 10], false },
    };

    [Theory]
    [MemberData(nameof(Conflicts))]
    public void When_both_saves_changed_the_one_with_more_progress_wins_and_the_other_is_kept_beside_the_save(int[] local, int[] remote, bool serverWins)
    {
        using var server = new LoopbackBackend();
        using var dir = new TempDir();
        var user = FirstSync(server, dir.Path);
        // Since that sync: this folder played on by itself, and another device wrote the account's save.
        WriteLocal(dir.Path, CloudDevice.SaveWith(local[0], local[1], local[2]));
        server.Put(user, SaveJson.Serialize(CloudDevice.SaveWith(remote[0], remote[1], remote[2])));
        var mine = new SaveProgress(local[0], local[1], local[2]);
        var theirs = new SaveProgress(remote[0], remote[1], remote[2]);
        var (winner, loser) = serverWins ? (theirs, mine) : (mine, theirs);

        using var d = new CloudDevice(dir.Path, server.Port, autoplay: false).Started();
        Assert.Equal(serverWins ? CloudSyncOutcome.ConflictServerKept : CloudSyncOutcome.ConflictLocalKept, d.Cloud.StartOutcome);
        Assert.Equal(winner, d.Progress);
        Assert.Equal(winner, CloudDevice.ProgressOfFile(d.SavePath));
        Assert.Equal(winner, OnServer(server, user));
        var kept = Assert.Single(Directory.GetFiles(dir.Path, SaveManager.SaveFileName[..^5] + ".conflict-*.json"));
        Assert.Equal(kept, d.Cloud.KeptCopyPath);
        Assert.Equal(loser, SaveProgress.Of(SaveLoader.ReadForeign(File.ReadAllText(kept), DefaultGameDataCreator.Create, Quiet)));
        // The player is told which was kept and where the other went.
        Assert.Contains(kept, SaveManager.Instance.CloudNotice);
        Assert.Contains(serverWins ? "account's bakery has more progress" : "computer's bakery has more progress", SaveManager.Instance.CloudNotice);
    }

    [Fact]
    public void A_write_based_on_an_old_version_is_refused_and_the_game_reads_resolves_and_writes_again()
    {
        using var server = new LoopbackBackend();
        using var dir = new TempDir();
        var user = FirstSync(server, dir.Path);
        WriteLocal(dir.Path, CloudDevice.SaveWith(5, 2, 50));

        using var d = new CloudDevice(dir.Path, server.Port, autoplay: false, uploadSeconds: 0.1).Started();
        Assert.Equal(CloudSyncOutcome.Uploaded, d.Cloud.StartOutcome);
        // Another device writes over the version this one knows, with less progress, while this one plays on.
        var other = server.Put(user, SaveJson.Serialize(CloudDevice.SaveWith(2, 1, 5)));
        MoneySystem.MoneyManager.Instance.ChangeMoney(7);
        var writes = server.SaveWrites;
        Assert.True(d.Pump(() => d.Cloud.LastOutcome == CloudSyncOutcome.ConflictLocalKept), string.Join("\n", d.Messages));
        // The refused write changed nothing; the second one, based on the version read, went through.
        Assert.True(server.SaveWrites >= writes + 2);
        Assert.Contains(d.Messages, l => l.Contains("has not seen", StringComparison.Ordinal));
        Assert.Equal(new SaveProgress(5, 2, 57), OnServer(server, user));
        Assert.NotEqual(other.Version, server.Stored(user)!.Version);
        // Nothing is lost: the other device's save is kept beside this one.
        Assert.Equal(new SaveProgress(2, 1, 5), CloudDevice.ProgressOfFile(d.Cloud.KeptCopyPath!));
    }

    [Theory]
    [InlineData(LoopbackBackend.Mode.Slow)]
    [InlineData(LoopbackBackend.Mode.Refuse)]
    [InlineData(LoopbackBackend.Mode.Error500)]
    public void A_server_that_is_slow_refuses_or_fails_leaves_play_and_the_local_save_alone_and_the_next_success_sends_the_latest(LoopbackBackend.Mode mode)
    {
        using var server = new LoopbackBackend { SlowDelay = TimeSpan.FromSeconds(20) };
        using var dir = new TempDir();
        var user = FirstSync(server, dir.Path);

        using var d = new CloudDevice(dir.Path, server.Port, autoplay: false, uploadSeconds: 0.1).Started();
        server.Behaviour = mode;
        var wallet = d.Data.money;
        var writes = SaveManager.Instance.WriteCount;
        for (var i = 1; i <= 3; i++)
        {
            MoneySystem.MoneyManager.Instance.ChangeMoney(10);
            d.Play(1.5);
        }
        // Play went on and the disk took every second of it.
        Assert.Equal(wallet + 30, d.Data.money);
        Assert.Equal(wallet + 30, CloudDevice.ProgressOfFile(d.SavePath).Money);
        Assert.True(SaveManager.Instance.WriteCount >= writes + 3);
        Assert.Null(SaveManager.Instance.SaveProblem);
        if (mode != LoopbackBackend.Mode.Slow)
        {
            Assert.True(d.Pump(() => d.Messages.Any(l => l.Contains("the upload failed", StringComparison.Ordinal))), string.Join("\n", d.Messages));
            // Once per outage, however many tries.
            d.Pump(() => false, 1);
            Assert.Single(d.Messages, l => l.Contains("the upload failed", StringComparison.Ordinal));
        }

        server.Behaviour = LoopbackBackend.Mode.Normal;
        MoneySystem.MoneyManager.Instance.ChangeMoney(1);
        Assert.True(d.Pump(() => OnServer(server, user).Money == wallet + 31, 60), string.Join("\n", d.Messages));
    }

    [Theory]
    [InlineData("{\"money\": 5, \"ObjectDatas\": [")]          // cut off
    [InlineData("{\"money\": 5}")]                              // a JSON object, but no bakery in it
    [InlineData("{\"ObjectDatas\": [], \"charactersDatas\": []}")]
    [InlineData("{\"money\": \"lots\", \"ObjectDatas\": [{}], \"charactersDatas\": [{}]}")]
    [InlineData("[1, 2, 3]")]
    public void A_damaged_server_save_is_never_loaded_and_the_local_save_stands(string damaged)
    {
        using var server = new LoopbackBackend();
        using var dir = new TempDir();
        var user = FirstSync(server, dir.Path);
        WriteLocal(dir.Path, CloudDevice.SaveWith(4, 3, 30));
        server.Put(user, damaged);

        using var d = new CloudDevice(dir.Path, server.Port, autoplay: false).Started();
        Assert.Equal(CloudSyncOutcome.ServerDamaged, d.Cloud.StartOutcome);
        Assert.Equal(new SaveProgress(4, 3, 30), d.Progress);
        Assert.Contains(d.Messages, l => l.Contains("does not read", StringComparison.Ordinal));
        // Kept as it was, for whoever wants to look; the server holds this device's save again.
        Assert.Equal(damaged, File.ReadAllText(d.Cloud.KeptCopyPath!));
        Assert.Equal(new SaveProgress(4, 3, 30), OnServer(server, user));
    }

    [Fact]
    public void The_upload_carries_the_save_and_nothing_else_and_the_log_only_sizes_and_outcomes()
    {
        using var server = new LoopbackBackend();
        using var dir = new TempDir();
        using var d = new CloudDevice(dir.Path, server.Port, autoplay: false).Started();
        var stored = server.Stored(d.User)!.Value;
        Assert.Equal(SaveProgress.Of(SaveJson.Deserialize<GameData>(stored)), d.Progress);
        var prefs = File.ReadAllText(Path.Combine(dir.Path, Hearth.Platform.PreferenceStore.DefaultFileName));
        foreach (var token in server.IssuedTokens)
        {
            Assert.DoesNotContain(token, stored);
            Assert.DoesNotContain(d.Messages, l => l.Contains(token, StringComparison.Ordinal));
        }
        Assert.DoesNotContain("session.", stored);
        Assert.DoesNotContain(d.Messages, l => l.Contains("Cloud save", StringComparison.Ordinal) && l.Contains("ObjectDatas", StringComparison.Ordinal));
        Assert.Contains(d.Messages, l => l.Contains("first upload for this account (", StringComparison.Ordinal) && l.Contains(" bytes)", StringComparison.Ordinal));
        Assert.NotEmpty(prefs);
    }
}
