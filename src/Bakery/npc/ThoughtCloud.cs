using System.Numerics;
using Hearth.Rendering;
using Hearth.Scenes;
using Hearth.UI;

/// <summary>
/// The bubble over a customer: the wanted product (its own little model) and how many are still
/// missing, then the desk, then a happy or sad face. The bubble turns to the camera; a product
/// keeps standing upright, turned only about its height, so it reads as it does on the stand.
/// </summary>
public sealed class ThoughtCloud : Behaviour
{
    /// <summary>How large the icon is drawn, in the bubble's units.</summary>
    public const float IconSize = 0.55f;

    private static readonly string[] Numbers = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    /// <summary>The count badge; its object is shown and hidden with the count.</summary>
    public UiLabel? objectCounter;
    public SceneObject? counterBadge;

    /// <summary>Shows the picture of the moment.</summary>
    public MeshRenderer? Icon;

    /// <summary>A rim round the icon, shown in the colour-blind-safe mode so its shape reads on the white cloud; a child of the icon.</summary>
    public MeshRenderer? Outline;

    /// <summary>The cloud behind the icon.</summary>
    public Transform? background;

    public Mesh? deskSprite;
    public Mesh? sadSprite;
    public Mesh? happySprite;

    private Transform? _camera;
    private bool _iconUpright;

    /// <summary>What the bubble shows now, for tests and the curious.</summary>
    public Mesh? CurrentIcon => Icon?.Mesh;
    public string CounterText => objectCounter?.Text ?? "";
    public bool IsCounterShown => counterBadge?.ActiveSelf ?? false;

    protected override void Start() => _camera = World.FindObjectOfType<Camera>()?.Transform;

    // Facing the camera is for the eye only.
    [PictureOnly]
    protected override void LateUpdate()
    {
        if (_camera == null) return;
        var facing = _camera.Rotation;
        if (background != null) background.Rotation = facing;
        if (Icon == null) return;
        if (!_iconUpright)
        {
            Icon.Transform.Rotation = facing;
            return;
        }
        var f = _camera.Forward;
        var yaw = MathF.Atan2(-f.X, -f.Z);
        Icon.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
    }

    public void SetText(string text)
    {
        if (objectCounter != null) objectCounter.Text = text;
        counterBadge?.SetActive(true);
    }

    /// <summary>The count as text, without making a new string for small counts.</summary>
    public void SetCount(int count) => SetText(count >= 0 && count < Numbers.Length ? Numbers[count] : count.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Shows a product's model.</summary>
    public void SetIcon(Mesh picture)
    {
        Show(picture, upright: true);
    }

    public void SetIconToDesk() => ShowFace(deskSprite);
    public void SetIconToSad() => ShowFace(sadSprite);
    public void SetIconToHappy() => ShowFace(happySprite);

    /// <summary>Shows or hides the whole bubble.</summary>
    public void SetVisible(bool visible)
    {
        SceneObject.SetActive(visible);
        if (!visible) counterBadge?.SetActive(false);
    }

    private void ShowFace(Mesh? picture)
    {
        if (picture != null) Show(picture, upright: false);
        counterBadge?.SetActive(false);
    }

    private void Show(Mesh picture, bool upright)
    {
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        if (Icon == null) return;
        Icon.Mesh = picture;
        _iconUpright = upright;
        var size = picture.Bounds.Size;
        var extent = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        var scale = extent > 1e-4f ? IconSize / extent : 1f;
        Icon.Transform.LocalScale = new Vector3(scale);
        // Centred on the bubble whatever the model's origin.
        var centre = picture.Bounds.Center * scale;
        Icon.Transform.LocalPosition = -centre;
        if (Outline != null)
        {
            var safe = World.Services.Get<Bakery.GameSettings>() is { Display.ColourBlindSafe: true };
            if (safe) Outline.Mesh = Bakery.Art.BubbleModels.Outline(picture);
            if (Outline.SceneObject.ActiveSelf != safe) Outline.SceneObject.SetActive(safe);
        }
    }
}
