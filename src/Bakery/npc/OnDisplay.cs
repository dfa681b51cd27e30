using Hearth.Scenes;
using StackSystem;

namespace NPCSystem;

/// <summary>
/// Tells customers that a stand has something to sell: <see cref="sign"/>, the object the customers'
/// list pairs with the stand, comes on the first time the stand holds an item and stays on. Until
/// then its product has never been made, and a customer who came for it would only wait all day.
/// </summary>
public sealed class OnDisplay : Behaviour
{
    public Stand stand = null!;
    public SceneObject sign = null!;
    private Action? _show;

    protected override void Start()
    {
        if (stand.Repo.HasItem()) Show();
        else stand.Repo.OnAddItem += _show = Show;
    }

    private void Show()
    {
        sign.SetActive(true);
        Unsubscribe();
    }

    private void Unsubscribe()
    {
        if (_show == null) return;
        stand.Repo.OnAddItem -= _show;
        _show = null;
    }

    protected override void OnDestroy() => Unsubscribe();
}
