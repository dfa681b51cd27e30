using Hearth.Diagnostics;
using Microsoft.Extensions.Logging;

namespace Bakery.Tests.Core;

/// <summary>The logger factory has one owner: the game disposes only the one it made.</summary>
public class LoggerOwnershipTests
{
    [Fact]
    public void A_factory_passed_in_outlives_the_game_and_keeps_logging_for_its_caller()
    {
        using var dir = new TempDir();
        var log = new MemoryLog();
        using var factory = LoggerFactory.Create(b => b.AddProvider(log));
        using (var game = new BakeryGame(new BakeryGameOptions { DataDirectory = dir.Path, LoggerFactory = factory, RandomSeed = 3 }))
            game.Start();

        // A disposed factory refuses new loggers: this one is still the caller's to use and dispose.
        factory.CreateLogger("after the game").LogInformation("still here");
        Assert.Contains(log.Messages(), m => m == "still here");
    }
}
