using Hearth;
using Hearth.Scenes;
using Tinlark.Scripts;

namespace Bakery;

/// <summary>Puts the sound manager, with the whole sound bank as its list, and the background music into a scene.</summary>
public static class SoundSceneSetup
{
    public const string ManagerObjectName = "SoundManager";
    public const string MusicObjectName = "BackgroundMusic";

    /// <summary>Builds the manager's object (the music channel is its child) and returns it.</summary>
    public static SceneObject Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // Built inactive and switched on once complete, so the manager wakes with its list in place.
        var obj = world.CreateObject(ManagerObjectName, (SceneObject?)null, active: false);
        var sounds = SoundBank.CreateSounds();
        // Music loops follow the music volume, the rest the effects volume (the settings set both groups).
        foreach (var s in sounds) s.group = s.loop ? AudioGroups.Music : AudioGroups.Effects;
        obj.AddComponent(new SoundManager { sounds = sounds });
        world.CreateObject(MusicObjectName, obj).AddComponent(new BackgroundMusic());
        obj.SetActive(true);
        return obj;
    }
}
