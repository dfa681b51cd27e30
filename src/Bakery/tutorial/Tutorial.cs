using Hearth.Physics;
using Hearth.Scenes;

/// <summary>One checkpoint of a chain: reaching its trigger moves the chain on.</summary>
public sealed class Tutorial : Behaviour
{
    public const string PlayerTag = "Player";

    /// <summary>Set by the chain at its start-up.</summary>
    public TutorialChecker? checker;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag(PlayerTag)) checker?.SetNextTarget();
    }
}
