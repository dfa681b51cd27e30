/*
 * Checks how GameSettings.Load builds settings from a file in a folder and a list of key/value
 * pairs, and what DisplayCheck.Missing answers for a usable, absent or unreachable display. Each
 * load test hands over a fresh temporary folder and an empty problem list; Load returns the
 * settings and adds its complaints to that list, so the tests judge both. DisplayCheck receives
 * its lookup and its probe as delegates, so no real display is needed.
 */
namespace Bakery.Tests.State;

/// <summary>Bad settings never stop the game: each falls back to its default and is named once.</summary>
public class GameSettingsTests
{
    /// <summary>
    /// Text that cannot be parsed is quoted in the message, while a number that parses but is out
    /// of range is shown bare. 99999999999 is above the int limit of 2147483647, so it counts as
    /// not a whole number.
    /// </summary>
    [Theory]
    [InlineData("Window:Width", "abc", "Window:Width = \"abc\" is not a whole number; using the default 1280")]
    [InlineData("Window:Height", "99999999999", "Window:Height = \"99999999999\" is not a whole number; using the default 720")]
    [InlineData("Window:Antialiasing", "yes", "Window:Antialiasing = \"yes\" is not true or false; using the default (automatic)")]
    [InlineData("Audio:MusicVolume", "NaN", "Audio:MusicVolume = \"NaN\" is not a finite number; using the default 0.6")]
    [InlineData("LogLevel", "Loud", "LogLevel = \"Loud\" is not a log level; using the default Information")]
    [InlineData("Display:UiScale", "5", "Display:UiScale = 5 is not 0 (automatic) or from 0.75 to 2; using the default 0")]
    [InlineData("Display:CameraZoom", "0.1", "Display:CameraZoom = 0.1 is not from 0.6 to 1.8; using the default 1")]
    [InlineData("Display:RenderScale", "0.2", "Display:RenderScale = 0.2 is not 0 (automatic) or from 0.5 to 1; leaving it to the machine")]
    public void An_invalid_value_keeps_its_default_and_is_named(string key, string value, string expected)
    {
        using var dir = new TempDir();
        var problems = new List<string>();
        var settings = GameSettings.Load(dir.Path, [new(key, value), new("Window:Fullscreen", "true")], problems);

        // Single also proves that the valid Window:Fullscreen pair added no line of its own.
        var line = Assert.Single(problems);
        Assert.Contains(expected, line);
        var defaults = new GameSettings();
        // The same comparisons serve each row: one can concern the spoiled key, and the others
        // show that the bad value did not spill into its neighbours.
        Assert.Equal(defaults.Window.Width, settings.Window.Width);
        Assert.Equal(defaults.Window.Height, settings.Window.Height);
        Assert.Equal(defaults.Window.Antialiasing, settings.Window.Antialiasing);
        Assert.Equal(defaults.Audio.MusicVolume, settings.Audio.MusicVolume);
        Assert.Equal(defaults.Display.UiScale, settings.Display.UiScale);
        Assert.Equal(defaults.Display.CameraZoom, settings.Display.CameraZoom);
        Assert.Equal(defaults.Display.RenderScale, settings.Display.RenderScale);
        Assert.True(settings.Window.Fullscreen); // the good value beside it still counts
    }

    [Theory]
    [InlineData("{")]
    [InlineData("[1, 2]")]
    [InlineData("\"just text\"")]
    public void An_unreadable_settings_file_is_moved_aside_and_the_defaults_are_used(string text)
    {
        using var dir = new TempDir();
        var file = Path.Combine(dir.Path, GameSettings.UserFileName);
        File.WriteAllText(file, text);
        var problems = new List<string>();

        var settings = GameSettings.Load(dir.Path, [], problems);

        Assert.Equal(1280, settings.Window.Width);
        Assert.False(File.Exists(file));
        // The end of the name varies, so a pattern finds the file; Single fails if none or several
        // were set aside.
        var aside = Assert.Single(Directory.GetFiles(dir.Path, GameSettings.UserFileName + ".damaged-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.Contains(aside, Assert.Single(problems));
    }

    [Fact]
    public void A_good_settings_file_is_read()
    {
        using var dir = new TempDir();
        // Strict JSON refuses trailing commas and comments, so this text loads only if the reader
        // allows both. The line break ends the comment before the closing brace.
        File.WriteAllText(Path.Combine(dir.Path, GameSettings.UserFileName), "{ \"Window\": { \"Width\": 900, }, // mine\n }");
        var problems = new List<string>();
        Assert.Equal(900, GameSettings.Load(dir.Path, [], problems).Window.Width);
        Assert.Empty(problems);
    }

    [Fact]
    public void The_display_check_names_headless_and_xvfb_run_when_there_is_no_display()
    {
        // On these systems the test passes without checking anything.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        // The lookup finds no variable, so advice is expected even though the probe would answer
        // yes.
        var missing = DisplayCheck.Missing(_ => null, _ => true);
        Assert.Contains("--headless", missing);
        Assert.Contains("xvfb-run", missing);
        Assert.Null(DisplayCheck.Missing(name => name == "DISPLAY" ? ":99" : null, _ => true));
        // Named but not answering: the same advice, naming the display.
        var unreachable = DisplayCheck.Missing(name => name == "DISPLAY" ? ":87" : null, _ => false);
        Assert.Contains("':87'", unreachable);
        Assert.Contains("--headless", unreachable);
    }
}
