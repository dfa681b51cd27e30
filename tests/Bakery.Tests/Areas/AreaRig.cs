using Areas;
using Core;
using DataModels;
using Hearth.Scenes;
using MoneySystem;

namespace Bakery.Tests.Areas;

/// <summary>A spend area over one world object's record, with nothing else around it.</summary>
internal sealed class RecordArea : SpendArea<TriggerHandler>
{
    public int recordId;
    public int Completions;

    public override int GetDeviceId() => recordId;

    public override float GetCost() => FirstPrice(recordId);

    public override Task OnComplete()
    {
        Completions++;
        return Task.CompletedTask;
    }
}

/// <summary>A bare world with a save, the wallet and its label, and areas added on demand; stepped 10 ms a frame.</summary>
internal sealed class AreaRig : IDisposable
{
    public AreaRig(Action<GameData>? edit = null)
    {
        T = new GameTestWorld();
        T.Host.FrameDelta = 0.01f;
        var data = DefaultGameDataCreator.Create();
        edit?.Invoke(data);
        T.WithSave(data);
        var label = T.World.CreateObject("Wallet").AddComponent(new Hearth.UI.UiLabel());
        Money = T.World.CreateObject("MoneyManager").AddComponent(new MoneyManager { coinText = label });
        T.Host.StepFrame();
    }

    public GameTestWorld T { get; }
    public MoneyManager Money { get; }

    public RecordArea Area(int recordId, int interactCount = 20)
    {
        var o = T.World.CreateObject("Area " + recordId, (SceneObject?)null, active: false);
        o.AddComponent<TriggerHandler>();
        var area = o.AddComponent(new RecordArea { recordId = recordId, interactCount = interactCount, gameData = T.Data });
        o.SetActive(true);
        T.Host.StepFrame();
        return area;
    }

    public void Steps(int frames)
    {
        for (var i = 0; i < frames; i++) T.Host.StepFrame();
    }

    public void Dispose() => T.Dispose();
}
