/*
 * Checks when a scripted key press becomes visible and how it mixes with real keys. Press only
 * queues a key; the next frame shows it to all readers for that whole frame, then it is gone.
 * SetPressed writes the real keyboard's state, which is kept apart, and Clear drops both.
 */
using Hearth.Input;
using Hearth.Scenes;

namespace Hearth.Tests.Input;

public class KeyboardPressTests
{
    /// <summary>Notes, each frame, whether Enter reads as pressed; may press it itself.</summary>
    private sealed class Reader : Behaviour
    {
        public KeyboardState? Keys;
        /// <summary>
        /// At -1 the reader only watches, since a frame index is 0 or higher.
        /// </summary>
        public int PressAtFrame = -1;
        public readonly List<bool> Seen = new();

        protected internal override void Update()
        {
            // Read before pressing, so that entry n is what frame n saw and the count minus one is
            // the current frame's index.
            Seen.Add(Keys!.WasPressed(Key.Enter));
            if (Seen.Count - 1 == PressAtFrame) Keys.Press(Key.Enter);
        }
    }

    [Fact]
    public void A_scripted_press_is_down_for_the_whole_next_frame_for_every_reader_and_a_host_writing_the_real_keys_does_not_undo_it()
    {
        using var t = new TestWorld();
        var keys = KeyboardState.Of(t.World);
        Assert.Same(keys, KeyboardState.Of(t.World));
        // Readers updated before and after the one that presses see the same frames.
        var before = t.World.CreateObject("before").AddComponent(new Reader { Keys = keys });
        var presser = t.World.CreateObject("presser").AddComponent(new Reader { Keys = keys, PressAtFrame = 1 });
        var after = t.World.CreateObject("after").AddComponent(new Reader { Keys = keys });

        for (var i = 0; i < 4; i++)
        {
            // As the window host does before every frame: Enter is not held on the real keyboard.
            keys.SetPressed(Key.Enter, false);
            t.Host.StepFrame();
        }

        // The press is made during frame 1 and read in frame 2 only, even by the reader that
        // updates after the presser within frame 1.
        bool[] expected = [false, false, true, false];
        Assert.Equal(expected, before.Seen);
        Assert.Equal(expected, presser.Seen);
        Assert.Equal(expected, after.Seen);
        Assert.False(keys.WasPressed(Key.Space));
    }

    [Fact]
    public void A_real_key_and_a_scripted_press_of_another_key_are_both_seen_and_clear_drops_both()
    {
        using var t = new TestWorld();
        var keys = KeyboardState.Of(t.World);
        keys.Press(Key.Space);
        t.Host.StepFrame();
        keys.SetPressed(Key.Escape, true);
        Assert.True(keys.WasPressed(Key.Space));
        Assert.True(keys.WasPressed(Key.Escape));

        // This press is still waiting for its frame when Clear comes, so the step afterwards must
        // not bring it up.
        keys.Press(Key.Enter);
        keys.Clear();
        t.Host.StepFrame();
        Assert.False(keys.WasPressed(Key.Space));
        Assert.False(keys.WasPressed(Key.Escape));
        Assert.False(keys.WasPressed(Key.Enter));
    }
}
