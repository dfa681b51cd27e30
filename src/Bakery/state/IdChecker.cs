using System.Collections;
using Core;
using Hearth.Routines;
using Hearth.Scenes;

/// <summary>Waits until a world object has been unlocked, looking every two seconds, then raises <see cref="OnComplete"/> once.</summary>
public sealed class IdChecker : Behaviour
{
    public const float CheckSeconds = 2f;

    /// <summary>Set in the scene: the world object to wait for.</summary>
    public int targetId;

    public event Action? OnComplete;

    private WaitForSeconds? delay;

    protected override void Awake()
    {
        delay = new WaitForSeconds(CheckSeconds);
        StartRoutine(Check());
    }

    private IEnumerator Check()
    {
        while (true)
        {
            var data = SaveManager.Instance.gameData;
            if (data != null && targetId >= 0 && targetId < data.ObjectDatas.Count && data.ObjectDatas[targetId].isOpened)
            {
                OnComplete?.Invoke();
                yield break;
            }
            yield return delay;
        }
    }
}
