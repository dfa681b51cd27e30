using Microsoft.Extensions.Configuration;

namespace Bakery;

/// <summary>
/// Settings of the game, from (later wins) appsettings.json beside the program, settings.json in
/// the data folder, HOLLOWBROOK_ environment variables (e.g. HOLLOWBROOK_Window__Width) and the
/// command line.
/// </summary>
public sealed class GameSettings
{
    public const string UserFileName = "settings.json";

    public WindowSettings Window { get; set; } = new();
    public AudioSettings Audio { get; set; } = new();
    public string LogLevel { get; set; } = "Information";

    public static GameSettings Load(string dataFolder, IEnumerable<KeyValuePair<string, string?>> overrides)
    {
        var config = new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddJsonFile(Path.Combine(dataFolder, UserFileName), optional: true)
            .AddEnvironmentVariables("HOLLOWBROOK_")
            .AddInMemoryCollection(overrides)
            .Build();
        var settings = new GameSettings();
        config.Bind(settings);
        return settings;
    }

    public sealed class WindowSettings
    {
        public int Width { get; set; } = 1280;
        public int Height { get; set; } = 720;
        public bool Fullscreen { get; set; }
        public bool VSync { get; set; } = true;

        /// <summary>4x multisampling; unset chooses (on with a hardware GPU, off on a software renderer).</summary>
        public bool? Antialiasing { get; set; }
    }

    public sealed class AudioSettings
    {
        public float MasterVolume { get; set; } = 1f;
        public float MusicVolume { get; set; } = 0.6f;
        public float SfxVolume { get; set; } = 1f;
    }
}
