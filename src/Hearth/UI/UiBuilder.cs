/*
 * Creates UI elements as scene objects in one World, adds the components each needs and returns a
 * handle for further changes. Larger pieces are made from smaller ones: Panel starts from Rect,
 * Label from Fill, and Button and Slider from Panel. The builder stores only the world, so the
 * tree takes its shape from the parent passed to each call.
 */
using System.Numerics;
using Hearth.Mathematics;
using Hearth.Scenes;

namespace Hearth.UI;

/// <summary>
/// Short-hands for building UI trees in code: a canvas, rounded panels, labels, buttons and sliders,
/// each placed by anchor, position and size in canvas units (y grows downwards).
/// </summary>
public sealed class UiBuilder
{
    private readonly World _world;

    public UiBuilder(World world) => _world = world;

    /// <summary>
    /// Returns the scene object, not the component, so the result can be passed straight on as the
    /// parent of other elements.
    /// </summary>
    public SceneObject Canvas(string name, int sortOrder = 0, SceneObject? parent = null)
    {
        var o = _world.CreateObject(name, parent);
        // SortOrder is set before the component is attached, so it already has its value when
        // OnEnable registers the canvas.
        o.AddComponent(new Canvas { SortOrder = sortOrder });
        return o;
    }

    public UiRect Rect(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, bool active = true)
    {
        var r = _world.CreateObject(name, parent, active).AddComponent<UiRect>();
        r.Place(anchor, position, size);
        return r;
    }

    /// <summary>A rect that fills its parent, less <paramref name="inset"/> on every side.</summary>
    public UiRect Fill(SceneObject parent, string name, float inset = 0f)
    {
        var r = _world.CreateObject(name, parent).AddComponent<UiRect>();
        r.Stretch(inset);
        return r;
    }

    public UiImage Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        float cornerRadius = 0f, float outline = 0f, Color? outlineColor = null, bool active = true)
    {
        var image = Rect(parent, name, anchor, position, size, active).SceneObject.AddComponent<UiImage>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        image.OutlineWidth = outline;
        // With no colour given, the image keeps its own default outline colour, black.
        if (outlineColor is Color oc) image.OutlineColor = oc;
        return image;
    }

    /// <summary>A label filling its parent (less <paramref name="inset"/>).</summary>
    public UiLabel Label(SceneObject parent, string text, float fontSize, Color color,
        UiHorizontalAlign align = UiHorizontalAlign.Center, UiVerticalAlign vertical = UiVerticalAlign.Middle, float inset = 0f)
    {
        var label = Fill(parent, "Label", inset).SceneObject.AddComponent<UiLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.HorizontalAlign = align;
        label.VerticalAlign = vertical;
        return label;
    }

    /// <summary>A rounded button with a centred label.</summary>
    public UiButton Button(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        string text, float fontSize, Color textColor, Action? onClick = null)
    {
        // Half the height as radius gives a wide button round ends: 60 units high means a radius
        // of 30.
        var image = Panel(parent, name, anchor, position, size, color, cornerRadius: size.Y * 0.5f);
        var button = image.SceneObject.AddComponent<UiButton>();
        button.TargetGraphic = image;
        // The label leaves RaycastTarget off while UiImage turns it on, so the pointer hits the
        // image and not the text over it.
        Label(image.SceneObject, text, fontSize, textColor);
        if (onClick != null) button.Clicked += onClick;
        return button;
    }

    /// <summary>A rounded track with a fill and a round handle.</summary>
    public UiSlider Slider(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Color track, Color fill, Color handle, bool withHandle = true)
    {
        var radius = size.Y * 0.5f;
        var trackImage = Panel(parent, name, anchor, position, size, track, radius);
        var fillImage = Fill(trackImage.SceneObject, "Fill").SceneObject.AddComponent<UiImage>();
        fillImage.Color = fill;
        fillImage.CornerRadius = radius;
        var slider = trackImage.SceneObject.AddComponent<UiSlider>();
        slider.Fill = fillImage;
        if (withHandle)
        {
            var h = _world.CreateObject("Handle", trackImage.SceneObject).AddComponent<UiRect>();
            // Both anchors sit at one point, the middle of the track's left edge, so the handle
            // does not stretch with the track.
            h.AnchorMin = new Vector2(0, 0.5f);
            h.AnchorMax = new Vector2(0, 0.5f);
            h.SizeDelta = new Vector2(size.Y * 1.6f, size.Y * 1.6f);
            var knob = h.SceneObject.AddComponent<UiImage>();
            knob.Color = handle;
            // Half the handle's size, which makes it a circle: a track 20 units high gets a handle
            // 32 across, with radius 16 and an outline of 3.
            knob.CornerRadius = size.Y * 0.8f;
            knob.OutlineWidth = size.Y * 0.15f;
            knob.OutlineColor = fill;
            slider.Handle = h;
        }
        return slider;
    }
}
