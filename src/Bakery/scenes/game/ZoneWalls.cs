using System.Numerics;
using Hearth.Scenes;
using Hearth.Tweening;

namespace Bakery.Scenes;

/// <summary>The wall between two zones: it sinks into the ground when the zone is bought.</summary>
public sealed class ZoneWalls : Behaviour
{
    public const float SinkSeconds = 1.2f;
    public const float SinkDepth = 3f;

    public List<SceneObject> segments = new();

    public bool IsOpen { get; private set; }

    /// <summary>The zone has just been bought: the wall sinks, then is gone.</summary>
    public void Sink()
    {
        if (IsOpen) return;
        IsOpen = true;
        var tweens = World.Tweens();
        foreach (var s in segments)
        {
            var segment = s;
            var to = segment.Transform.LocalPosition - new Vector3(0, SinkDepth, 0);
            tweens.LocalMove(segment.Transform, to, SinkSeconds).SetEase(Ease.InBack).SetOwner(this)
                .OnComplete(() => segment.SetActive(false));
        }
    }

    /// <summary>The zone was bought in an earlier run: no wall at all.</summary>
    public void Remove()
    {
        IsOpen = true;
        foreach (var s in segments) s.SetActive(false);
    }
}
