using Engine.Core;

namespace Zonkbox.Core;

/// <summary>
/// Base of the app's single-instance controllers. The first live instance registers itself;
/// a later one destroys its own object. Registration cannot be skipped by a subclass: its own
/// set-up goes in <see cref="OnAwake"/>, which runs only for the registered instance.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    private static T? s_instance;

    /// <summary>Keeps this object alive across scene loads (a scene value).</summary>
    public bool isDontDestroyOnLoad;

    /// <summary>The registered instance; one whose object has been destroyed counts as absent.</summary>
    public static T? Instance => s_instance != null && !s_instance.isDestroyed && GameObject.IsAlive(s_instance.gameObject) ? s_instance : null;

    protected sealed override void Awake()
    {
        bool registered = false;
        if (Instance == null)
        {
            s_instance = (T)this;
            registered = true;
        }
        else
        {
            Destroy(gameObject);
        }
        if (isDontDestroyOnLoad)
        {
            DontDestroyOnLoad(gameObject);
        }
        if (registered)
        {
            OnAwake();
        }
    }

    /// <summary>Creation steps of the registered instance.</summary>
    protected virtual void OnAwake() { }
}
