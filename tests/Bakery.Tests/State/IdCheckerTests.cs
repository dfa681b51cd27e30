/*
 * Checks when an IdChecker raises OnComplete for the object whose id is targetId. The checker
 * looks as soon as it is added to the world and then about every two seconds of game time, and it
 * raises the event once.
 */
namespace Bakery.Tests.State;

public class IdCheckerTests
{
    [Fact]
    public void Fires_once_at_the_first_two_second_check_that_finds_the_object_open()
    {
        using var t = new GameTestWorld();
        t.WithSave();
        var fired = new List<float>();
        var checker = new IdChecker { targetId = 3 };
        checker.OnComplete += () => fired.Add(t.World.Time.Time);
        var start = t.World.Time.Time;
        t.World.CreateObject("checker").AddComponent(checker);
        // The object opens at 0.5 s, between checks, so the event is due near 2 s. Stepping on to
        // 5.5 s passes the 4 s mark, where a second event would show.
        t.Host.StepSeconds(0.5);
        t.Data.ObjectDatas[3].isOpened = true;
        t.Host.StepSeconds(5);
        var at = Assert.Single(fired);
        Assert.InRange(at - start, 1.99f, 2.1f);
    }

    [Fact]
    public void An_object_already_open_fires_at_once()
    {
        using var t = new GameTestWorld();
        var data = global::Core.DefaultGameDataCreator.Create();
        data.ObjectDatas[0].isOpened = true;
        t.WithSave(data);
        var fired = 0;
        var checker = new IdChecker { targetId = 0 };
        checker.OnComplete += () => fired++;
        // The handler is attached before this call because the event fires inside it; no time is
        // stepped afterwards.
        t.World.CreateObject("checker").AddComponent(checker);
        Assert.Equal(1, fired);
    }
}
