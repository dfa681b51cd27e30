/*
 * Requests wait in a first-in, first-out queue that one async loop drains, so they are shown in
 * turn. AddTarget enqueues a request and starts the loop, which waits the start delay, swaps the
 * main camera for the show camera, holds, and swaps back. The joystick stays off from the first
 * request until the queue is empty, and the waits run on real time.
 */
using Core;
using Hearth.Async;
using Hearth.Rendering;
using Hearth.Scenes;
using Tinlark.Scripts.Helper;

/// <summary>Briefly shows the player something (a new unlock, a guidance target), one request after another.</summary>
public sealed class CamManager : Singleton<CamManager>
{
    /// <summary>Set in the scene: the camera that normally follows the player.</summary>
    public VirtualCamera? mainCam;

    /// <summary>Set in the scene: the camera that shows targets.</summary>
    public VirtualCamera? showCam;

    public CameraBrain? brain;
    public bool isActive;
    public readonly Queue<AnimationParametres> animationParametres = new();

    private readonly CancellationTokenSource _cts = new();

    protected override void AwakeSingleton()
    {
        DestroyOthers = true;
        brain ??= CameraBrain.Of(World);
    }

    protected override void OnDestroy()
    {
        _cts.Cancel();
        _cts.Dispose();
    }

    public void AddTarget(SceneObject target, float startDelay, float duration, float camDistance)
    {
        animationParametres.Enqueue(new AnimationParametres(target, startDelay, duration, camDistance));
        RunQueueAsync(_cts.Token).Forget(World.Log, "Camera show");
    }

    private async Task RunQueueAsync(CancellationToken ct)
    {
        // A call made while the loop runs ends here; its request is already queued, and the
        // running loop finds it when it tests Count again.
        if (isActive) return;
        isActive = true;
        GameManager.Instance.SetJoystick(false);
        while (animationParametres.Count > 0)
        {
            var p = animationParametres.Dequeue();
            World.Log.Debug(p.Target.Name);
            await World.Async.DelaySeconds(p.StartDelay, ct, TimeBase.Real);
            SwitchToShowCam(p.Target.Transform, p.CamDistance);
            await World.Async.DelaySeconds(p.Duration, ct, TimeBase.Real);
            SwitchToMainCam();
            var blend = brain?.DefaultBlendTime ?? 0f;
            // Waits 70% of the default blend time before the next request: 2 s gives 1400 ms, no
            // brain gives 0.
            await World.Async.Delay((int)(0.7f * blend * 1000f), ct, TimeBase.Real);
        }
        SwitchToMainCam();
        GameManager.Instance.SetJoystick(true);
        isActive = false;
    }

    public void SwitchToShowCam(Transform targetTransform, float camDistance)
    {
        // Returns before the main camera is switched off, so a scene without a show camera keeps
        // its view.
        if (showCam == null) return;
        showCam.OrthographicSize = camDistance;
        showCam.Follow = targetTransform;
        mainCam?.SceneObject.SetActive(false);
        showCam.SceneObject.SetActive(true);
    }

    public void SwitchToMainCam()
    {
        showCam?.SceneObject.SetActive(false);
        mainCam?.SceneObject.SetActive(true);
    }

    public sealed record AnimationParametres(SceneObject Target, float StartDelay, float Duration, float CamDistance);
}
