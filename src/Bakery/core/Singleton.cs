using Core;
using Hearth.Scenes;

namespace Tinlark.Scripts.Helper;

/// <summary>
/// Base of the scene managers of which one may exist, reached as <c>T.Instance</c>. The instance is
/// looked up in the loaded scenes on first request and cached; a component that is not the
/// instance removes itself when <see cref="DestroyOthers"/> is set by the time it wakes.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    private static T? _instance;

    static Singleton() => GameWorld.RegisterReset(ResetStatics);

    public static bool Persist { get; set; }
    public static bool DestroyOthers { get; set; }
    public static bool FindInactive { get; set; }
    public static bool Lazy { get; set; }

    public static T Instance
    {
        get
        {
            // A destroyed instance is let go, so a manager of a re-loaded scene can take over.
            if (_instance == null || _instance.IsDestroyed) _instance = Resolve();
            return _instance;
        }
    }

    /// <summary>True when an instance has been resolved and is alive (never creates one).</summary>
    public static bool HasInstance => _instance != null && !_instance.IsDestroyed;

    private static void ResetStatics()
    {
        _instance = null;
        Persist = false;
        DestroyOthers = false;
        FindInactive = false;
        Lazy = false;
    }

    private static T Resolve()
    {
        var world = GameWorld.Current;
        var found = world.FindObjectsOfType<T>(FindInactive).Where(c => !c.IsDestroyPending).ToList();
        if (found.Count == 1) return found[0];
        if (found.Count > 1)
        {
            world.Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[Singleton] {0} instances of '{1}'!", found.Count, "T"));
            if (DestroyOthers)
            {
                foreach (var extra in found.Skip(1))
                {
                    world.Log.Warning("[Singleton] Deleting extra 'T' instance attached to '" + extra.SceneObject.Name + "'");
                    world.Destroy(extra);
                }
            }
            return found[0];
        }

        // None yet: make one. The new component is the instance before it wakes, so its own
        // start-up check finds itself and survives.
        var obj = world.CreateObject("T [Singleton]");
        var created = new T();
        _instance = created;
        world.Log.Warning("[Singleton] An instance of 'T' is needed in the scene, so '" + obj.Name + "' was created" +
                          (Persist ? " and will survive scene loads." : "."));
        obj.AddComponent(created);
        return created;
    }

    /// <summary>The start-up check; derived managers do their own start-up in <see cref="AwakeSingleton"/>.</summary>
    protected sealed override void Awake()
    {
        if (Lazy) return;
        var instance = Instance;
        if (!ReferenceEquals(instance, this) && DestroyOthers)
        {
            World.Log.Warning("[Singleton] Deleting extra 'T' instance attached to '" + SceneObject.Name + "'");
            World.Destroy(this);
            return;
        }
        AwakeSingleton();
        if (Persist) World.MarkPersistent(SceneObject);
    }

    protected virtual void AwakeSingleton() { }
}
