using System.Numerics;
using Core;
using Hearth.Async;
using Hearth.Rendering;
using Hearth.Scenes;
using Tinlark.Scripts.Helper;

/// <summary>
/// First-time guidance: keeps the listed targets, shows the most urgent one with a marker over it
/// and an arrow beside the player, and swings the camera to it when it is off screen.
/// </summary>
public sealed class TutorialManager : Singleton<TutorialManager>
{
    public const float SelectionDelaySeconds = 0.25f;
    public const float ArrowHideDistance = 9f;

    /// <summary>Height of the player arrow's origin; its visual is lifted or lowered from there in the scene.</summary>
    public const float ArrowHeight = 0.5f;

    /// <summary>Set in the scene: the marker placed on the active target.</summary>
    public SceneObject? FTUEArrow;

    /// <summary>Set in the scene: the arrow that follows the player and points at the target.</summary>
    public Transform? playerArrow;

    public readonly List<FTUETarget> targets = new();

    private FTUETarget? _activeTarget;
    private bool _isActive;
    private Camera? _camera;

    public FTUETarget? ActiveTarget => _activeTarget;
    /// <summary>The arrow beside the player follows it (targets are listed).</summary>
    public bool IsArrowRoutineRunning => _isActive;

    /// <summary>
    /// Where the guidance points now: the marker's place while it shows (the arrow beside the player
    /// points there too), else nothing.
    /// </summary>
    public Vector3? MarkedPlace => FTUEArrow is { ActiveInHierarchy: true } marker ? marker.Transform.Position : null;

    protected override void AwakeSingleton()
    {
        DestroyOthers = true;
        _camera = RenderScene.Of(World).MainCamera;
    }

    public void AddTarget(FTUETarget target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (Find(target._id) != null) return;
        targets.Add(target);
        SelectAsync().Forget(World.Log, SelectionName);
    }

    /// <summary>Whether a target with <paramref name="id"/> is listed.</summary>
    public bool HasTarget(string id) => Find(id) != null;

    // Guidance changes every few seconds in play: looked up without a closure.
    private FTUETarget? Find(string id)
    {
        foreach (var t in targets)
            if (t._id == id) return t;
        return null;
    }

    private const string SelectionName = "Tutorial target selection";

    public void EndFtue(string ID)
    {
        var found = Find(ID) ?? throw new ArgumentNullException(" Doesnt have any data with this " + ID);
        targets.Remove(found);
        if (targets.Count == 0)
        {
            FTUEArrow?.SetActive(false);
            _activeTarget = null;
        }
        else if (ReferenceEquals(found, _activeTarget))
        {
            SelectAsync().Forget(World.Log, SelectionName);
        }
    }

    [System.Runtime.CompilerServices.AsyncMethodBuilder(typeof(PooledTaskBuilder))]
    private async ValueTask SelectAsync()
    {
        await World.Async.Delay(250);
        if (IsDestroyed) return;
        // Everything retired during the wait (a hint the player dealt with at once): nothing to show,
        // and nothing wrong either; the retiring has hidden the marker.
        if (targets.Count == 0) return;
        // The smallest priority wins; among equals the one listed first.
        var best = targets[0];
        foreach (var t in targets) if (t._priority < best._priority) best = t;

        if (!ReferenceEquals(best, _activeTarget))
        {
            _activeTarget = best;
            if (FTUEArrow != null)
            {
                FTUEArrow.Transform.Position = best._target.Position;
                FTUEArrow.SetActive(true);
            }
            if (best._visitWhenOffScreen && CamManager.HasInstance && !IsOnScreen(best._target.Position))
                CamManager.Instance.AddTarget(best._target.SceneObject, 0.75f, 1.8f, 12.5f);
        }
        if (!_isActive)
        {
            _isActive = true;
            playerArrow?.SceneObject.SetActive(true);
        }
    }

    /// <summary>On screen means inside the screen and below its top fifth.</summary>
    public bool IsOnScreen(Vector3 world)
    {
        if (_camera == null || _camera.IsDestroyed) _camera = RenderScene.Of(World).MainCamera;
        if (_camera == null) return true;
        var screen = Screen.Of(World);
        var p = _camera.WorldToScreen(world, screen.Size);
        var fromBottom = screen.Height - p.Y;
        World.Log.Debug($"{p.X:0.#}, {fromBottom:0.#}");
        return p.Z > 0 && p.X > 0 && fromBottom > 0 && p.X < screen.Width && fromBottom < 0.8f * screen.Height;
    }

    // The arrow follows the baker every frame while targets are listed: after everything has moved,
    // and without a routine started afresh each time the list fills again.
    protected override void LateUpdate()
    {
        if (!_isActive) return;
        if (targets.Count == 0)
        {
            playerArrow?.SceneObject.SetActive(false);
            _isActive = false;
            return;
        }
        // The arrow is only a picture: with nobody drawing the frame it can stay where it is.
        if (_activeTarget == null || !World.FramesDrawn) return;
        var player = GameManager.HasInstance ? GameManager.Instance.playerTra : null;
        if (playerArrow == null || player == null) return;
        var target = _activeTarget._target.Position;
        var p = player.Position;
        // Centred on the baker: the scene lays the arrow itself out along the way it turns.
        playerArrow.Position = new Vector3(p.X, ArrowHeight, p.Z);
        var flat = new Vector3(target.X, playerArrow.Position.Y, target.Z);
        playerArrow.LookAt(flat);
        playerArrow.SceneObject.SetActive(Vector3.Distance(target, playerArrow.Position) >= ArrowHideDistance);
    }
}
