using System.Numerics;
using DataModels;
using Hearth.Rendering;
using NPCSystem;
using static Bakery.Tests.Npc.CustomerSceneTests;

namespace Bakery.Tests.Npc;

/// <summary>Customers leave like people: each to its own place along the way out, where it fades before it is gone.</summary>
public class CustomerLeavingTests
{
    /// <summary>Closer than this on the ground, two customers stand in one another (a customer is about 1.2 wide).</summary>
    private const float Apart = 1.2f;

    [Fact]
    public void Sent_home_at_nightfall_a_crowd_spreads_out_on_the_way_out_and_each_fades_back_into_the_pool()
    {
        using var s = new Scene(GameRun.EverythingBought());
        var w = s.Run.Game.World;
        // A crowd: the stands are empty, so everyone who comes in stays until night.
        Assert.True(s.Run.Host.RunUntil(() => s.Customers.ActiveCustomerCount >= 10, 240), $"only {s.Customers.ActiveCustomerCount} came in");
        var crowd = s.Out.ToList();
        var exit = Bakery.Layout.GameLayout.CustomerExit * Bakery.GameSceneBuilder.WorldScale;
        var startedAt = crowd.ToDictionary(c => c, c => c.Transform.Position);

        NightDayCycle.CurrentState = DayState.NightStart;
        var fadedAt = new Dictionary<NPCController, Vector3>();
        var lastOpacity = crowd.ToDictionary(c => c, _ => 1f);
        var closest = float.MaxValue;
        var seenBeforeFade = new HashSet<NPCController>();
        Assert.True(s.Run.Host.RunUntil(() =>
        {
            var fading = crowd.Where(c => c.SceneObject.ActiveInHierarchy && c.IsFading).ToList();
            foreach (var c in fading) fadedAt[c] = c.Transform.Position;
            // Those standing at their places while they fade never stand in one another.
            for (var i = 0; i < fading.Count; i++)
                for (var j = i + 1; j < fading.Count; j++)
                    closest = MathF.Min(closest, Ground(fading[i].Transform.Position - fading[j].Transform.Position));
            foreach (var c in crowd)
            {
                if (!c.SceneObject.ActiveInHierarchy) continue;
                lastOpacity[c] = c.Opacity;
                if (c.Opacity >= 1f) seenBeforeFade.Add(c);
            }
            return s.Customers.ActiveCustomerCount == 0;
        }, 40), $"still out: {string.Join(", ", s.Out.Select(c => $"{c.Name} {c.Stage} at {c.Transform.Position}"))}");

        // Every one of them faded out where it stopped, each at its own place, not in one heap at the gate.
        Assert.Equal(crowd.Count, fadedAt.Count);
        Assert.True(closest >= Apart, $"two customers fading {closest:F2} apart");
        var places = fadedAt.Values.ToList();
        for (var i = 0; i < places.Count; i++)
            for (var j = i + 1; j < places.Count; j++)
                Assert.True(Ground(places[i] - places[j]) >= Apart, $"faded at {places[i]} and {places[j]}");
        // Each on its way out: nearer the exit than where night found it (or about as near, if it stood by the gate).
        Assert.All(crowd, c => Assert.True(Ground(fadedAt[c] - exit) < MathF.Max(Ground(startedAt[c] - exit), 6f),
            $"{c.Name} walked from {startedAt[c]} away from the exit to {fadedAt[c]}"));
        // Not all in one place: the crowd spread along the way, some of it still in the shop.
        Assert.Contains(places, p => Ground(p - exit) > 12f);
        // Gone only once faded, and back the next day looking like themselves.
        Assert.All(crowd, c => Assert.True(lastOpacity[c] < 0.2f, $"{c.Name} left at opacity {lastOpacity[c]:F2}"));
        var shared = Bakery.Scenes.SceneMaterials.Of(w).Plain;
        Assert.All(crowd, c =>
        {
            Assert.Equal(1f, c.Opacity);
            Assert.All(c.fadeRenderers, r => Assert.Same(shared, r.Material));
        });
        Assert.Empty(w.FindObjectsOfType<NPCController>());
        Assert.Empty(s.Run.Log.Messages(Microsoft.Extensions.Logging.LogLevel.Error));

        NightDayCycle.CurrentState = DayState.DayStart;
        var spawned = s.Customers.SpawnedCount;
        Assert.True(s.Run.Host.RunUntil(() => s.Customers.SpawnedCount > spawned, 10));
        var back = s.Out.First();
        Assert.Equal(1f, back.Opacity);
        Assert.All(back.fadeRenderers, r => Assert.Same(shared, r.Material));
    }

    private static float Ground(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);
}
