using System.Text.Json;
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
    public DisplaySettings Display { get; set; } = new();
    public AnalyticsSettings Analytics { get; set; } = new();
    public Core.BackendSettings Backend { get; set; } = new();
    public string LogLevel { get; set; } = "Information";

    /// <summary>The player's key and button for each action, by name (read apart from the other settings: a table, not fields).</summary>
    public ControlsSettings Controls { get; } = new();

    /// <summary>Reads the settings; never throws for a bad file or value.</summary>
    /// <param name="problems">Receives one line for each value or file that could not be used (the game logs them
    /// once its log exists).</param>
    public static GameSettings Load(string dataFolder, IEnumerable<KeyValuePair<string, string?>> overrides,
        ICollection<string>? problems = null)
    {
        problems ??= new List<string>();
        var userFile = Path.Combine(dataFolder, UserFileName);
        var builder = new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true);
        if (UserFileUsable(userFile, problems))
            builder.AddJsonFile(userFile, optional: true);
        builder.AddEnvironmentVariables("HOLLOWBROOK_").AddInMemoryCollection(overrides);

        IConfiguration config;
        try
        {
            config = builder.Build();
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or IOException or UnauthorizedAccessException)
        {
            problems.Add($"The settings could not be read ({e.Message}); using the defaults.");
            return new GameSettings();
        }
        var settings = new GameSettings();
        SettingsBinder.Bind(config, settings, problems);
        settings.Display.Check(problems);
        settings.Controls.Read(config);
        if (!Enum.TryParse<Microsoft.Extensions.Logging.LogLevel>(settings.LogLevel, ignoreCase: true, out _))
        {
            problems.Add($"Setting LogLevel = \"{settings.LogLevel}\" is not a log level; using the default Information.");
            settings.LogLevel = "Information";
        }
        return settings;
    }

    /// <summary>A settings.json that does not parse is moved aside (like a damaged save), so the next start is clean.</summary>
    private static bool UserFileUsable(string path, ICollection<string> problems)
    {
        if (Directory.Exists(path))
        {
            problems.Add($"The settings file {path} is a folder; using the defaults.");
            return false;
        }
        if (!File.Exists(path))
            return false;
        string reason;
        try
        {
            var text = File.ReadAllText(path);
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind == JsonValueKind.Object)
                return true;
            reason = "it is not a JSON object";
        }
        catch (JsonException e)
        {
            reason = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add($"The settings file {path} could not be read ({e.Message}); using the defaults.");
            return false;
        }
        problems.Add($"The settings file {path} could not be read ({reason}); {MoveAside(path)}, using the defaults.");
        return false;
    }

    private static string MoveAside(string path) =>
        Hearth.Platform.AtomicFile.MoveAside(path) is { } target ? $"moved it to {target}" : "it could not be moved aside";

    public sealed class WindowSettings
    {
        public int Width { get; set; } = 1280;
        public int Height { get; set; } = 720;
        public bool Fullscreen { get; set; }
        public bool VSync { get; set; } = true;

        /// <summary>4x multisampling; unset chooses (on with a hardware GPU, off on a software renderer).</summary>
        public bool? Antialiasing { get; set; }

        /// <summary>The game pauses when the window loses the focus.</summary>
        public bool PauseWhenUnfocused { get; set; } = true;
    }

    public sealed class DisplaySettings
    {
        public const float MinUiScale = 0.75f;
        public const float MaxUiScale = 2f;
        /// <summary>The camera zoom's one range and step: the mouse wheel, the gamepad, the settings slider and this check all use them.</summary>
        public const float MinZoom = 0.6f;
        public const float MaxZoom = 1.8f;
        public const float ZoomStep = 0.1f;

        /// <summary>A zoom inside the range, on the step nearest it (so a notch of the wheel and a step of the slider meet).</summary>
        public static float ClampZoom(float zoom)
        {
            var z = Math.Clamp(float.IsFinite(zoom) ? zoom : 1f, MinZoom, MaxZoom);
            return MathF.Round(z, 3);
        }

        /// <summary>0 follows the monitor's own scale; otherwise a factor from 0.75 to 2 on the UI.</summary>
        public float UiScale { get; set; }

        /// <summary>Camera zoom, 1 as designed, from 0.6 (further out) to 1.8 (closer).</summary>
        public float CameraZoom { get; set; } = 1f;

        /// <summary>For players who feel sick from motion: camera visits cut, screen bounces and squash-and-stretch stay still.</summary>
        public bool ReduceMotion { get; set; }

        /// <summary>Wants and cues read without colour: outlined bubble icons, shapes on the good and bad signs.</summary>
        public bool ColourBlindSafe { get; set; }

        /// <summary>
        /// Share of the window's resolution the 3D scene is drawn at, 0.5 to 1; 0 is automatic (holds the
        /// frame rate); unset leaves it to the machine (automatic on a software renderer, full on a GPU).
        /// </summary>
        public float? RenderScale { get; set; }

        /// <summary>Out-of-range values keep their default, with one line each.</summary>
        internal void Check(ICollection<string> problems)
        {
            var c = System.Globalization.CultureInfo.InvariantCulture;
            if (UiScale != 0f && (UiScale < MinUiScale || UiScale > MaxUiScale))
            {
                problems.Add(string.Format(c, "Setting Display:UiScale = {0} is not 0 (automatic) or from {1} to {2}; using the default 0.", UiScale, MinUiScale, MaxUiScale));
                UiScale = 0f;
            }
            if (CameraZoom < MinZoom || CameraZoom > MaxZoom)
            {
                problems.Add(string.Format(c, "Setting Display:CameraZoom = {0} is not from {1} to {2}; using the default 1.", CameraZoom, MinZoom, MaxZoom));
                CameraZoom = 1f;
            }
            if (RenderScale is float r && r != 0f && !(r >= Hearth.Rendering.RenderScale.Min && r <= 1f))
            {
                problems.Add(string.Format(c, "Setting Display:RenderScale = {0} is not 0 (automatic) or from {1} to 1; leaving it to the machine.", r, Hearth.Rendering.RenderScale.Min));
                RenderScale = null;
            }
        }
    }

    public sealed class AudioSettings
    {
        public float MasterVolume { get; set; } = 1f;
        public float MusicVolume { get; set; } = 0.6f;
        public float SfxVolume { get; set; } = 1f;

        /// <summary>Silences the game while its window is in the background.</summary>
        public bool MuteWhenUnfocused { get; set; }
    }

    public sealed class ControlsSettings
    {
        public const string KeyboardSection = "Controls:Keyboard";
        public const string GamepadSection = "Controls:Gamepad";

        // Fields, not properties: the settings binder walks properties, and these are a table of names.
        internal readonly Dictionary<string, string> keyboard = new(StringComparer.OrdinalIgnoreCase);
        internal readonly Dictionary<string, string> gamepad = new(StringComparer.OrdinalIgnoreCase);

        internal void Read(IConfiguration config)
        {
            foreach (var c in config.GetSection(KeyboardSection).GetChildren()) if (c.Value != null) keyboard[c.Key] = c.Value;
            foreach (var c in config.GetSection(GamepadSection).GetChildren()) if (c.Value != null) gamepad[c.Key] = c.Value;
        }

        /// <summary>Puts the kept bindings on <paramref name="bindings"/>; one that names no action or key keeps its default, with one line.</summary>
        public void ApplyTo(Hearth.Input.InputBindings bindings, ICollection<string> problems)
        {
            ArgumentNullException.ThrowIfNull(bindings);
            ArgumentNullException.ThrowIfNull(problems);
            foreach (var (section, table, pad) in new[] { (KeyboardSection, keyboard, false), (GamepadSection, gamepad, true) })
                foreach (var (action, key) in table)
                    if (!bindings.TrySet(action, pad, key))
                        problems.Add($"Setting {section}:{action} = \"{key}\" is not {(pad ? "a gamepad button" : "a key")} for an action; using the default.");
        }
    }

    public sealed class AnalyticsSettings
    {
        /// <summary>The outbox file never grows past this; the oldest events make room.</summary>
        public long OutboxMaxBytes { get; set; } = Core.AnalyticsOutbox.DefaultMaxBytes;
    }
}
